using System.Numerics;

namespace Offroad.Game.Content;

/// <summary>The vehicles, shared by the showroom and the gameplay scene.</summary>
/// <remarks>Each model's root sits at the centre of its body box (<see cref="VehicleGeometry.BodySize"/>);
/// wheel centres are given in the root's frame, so the ground lies at wheel Y minus the wheel radius.</remarks>
public static class VehicleCatalog
{
    private static VehicleGeometry Geometry(float halfTrack, float wheelY, float frontZ, float rearZ, float radius,
        Vector3 body, float travel = 0.35f) =>
        new([new(-halfTrack, wheelY, frontZ), new(halfTrack, wheelY, frontZ), new(-halfTrack, wheelY, rearZ), new(halfTrack, wheelY, rearZ)],
            radius, body, travel);

    public static readonly IReadOnlyList<VehicleInfo> All =
    [
        new(0, "Scout", Color.FromHex(0xE8A33B), new VehicleHandling(95, 0.55f, 0.6f, 1300),
            Geometry(0.86f, -0.40f, 1.25f, -1.2f, 0.42f, new Vector3(1.8f, 1.0f, 3.8f)), "Open-top jeep"),
        new(1, "Ranger", Color.FromHex(0x3FA0D8), new VehicleHandling(108, 0.6f, 0.62f, 1650),
            Geometry(0.92f, -0.42f, 1.55f, -1.45f, 0.45f, new Vector3(1.95f, 1.1f, 4.8f)), "Pickup"),
        new(2, "Dune Hawk", Color.FromHex(0xD9483B), new VehicleHandling(135, 0.82f, 0.55f, 900),
            Geometry(0.95f, -0.30f, 1.25f, -1.2f, 0.45f, new Vector3(1.8f, 0.9f, 3.4f), 0.45f), "Dune buggy"),
        new(3, "Mudcat", Color.FromHex(0x6FAF3E), new VehicleHandling(112, 0.62f, 0.75f, 1900),
            Geometry(0.92f, -0.55f, 1.4f, -1.4f, 0.47f, new Vector3(1.95f, 1.5f, 4.4f)), "Trail SUV"),
        new(4, "Ironhide", Color.FromHex(0x59606B), new VehicleHandling(98, 0.5f, 0.88f, 3400),
            Geometry(1.02f, -0.75f, 1.85f, -1.75f, 0.56f, new Vector3(2.2f, 1.9f, 5.6f)), "Expedition truck"),
        new(5, "Thunder", Color.FromHex(0x9B59D0), new VehicleHandling(125, 0.9f, 0.8f, 2600),
            Geometry(1.18f, -0.85f, 1.45f, -1.45f, 0.85f, new Vector3(2.2f, 1.3f, 4.2f), 0.55f), "Monster truck"),
    ];

    public static int Count => All.Count;

    /// <summary>Vehicle N costs N × 500.</summary>
    public static int PriceOf(int index) => index * 500;

    /// <summary>Builds the model of vehicle <paramref name="index"/> under <paramref name="parent"/>.</summary>
    public static VehicleModel Build(int index, GameObject parent)
    {
        var info = All[index];
        var root = new GameObject(info.Name, parent);
        var (wheels, plate) = VehicleModels.Build(info, root);
        // Every plate, in the showroom and on the track, shows the player's name.
        plate.GameObject.AddComponent<numberplat>().txt = plate;
        return new VehicleModel(root, wheels, plate);
    }
}
