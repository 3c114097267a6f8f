using System.Numerics;
using Offroad.Engine;
using Offroad.Platform;

namespace Offroad.Game.Content;

/// <summary>One vehicle of the game: the same index in the showroom, the store and the gameplay scene.</summary>
public sealed record VehicleInfo(int Index, string Name, Color Paint, VehicleHandling Handling, VehicleGeometry Geometry)
{
    /// <summary>Vehicle N costs N × 500.</summary>
    public int Price => Index * 500;
}

/// <summary>A built vehicle model: its root, its four wheels (FL, FR, RL, RR) and its number plate.</summary>
public sealed record VehicleModel(GameObject Root, Transform[] Wheels, TextMesh Plate);

/// <summary>The vehicles, shared by the showroom and the gameplay scene.</summary>
public static class VehicleCatalog
{
    private static readonly VehicleGeometry Standard = new(
        [new(-0.85f, -0.35f, 1.35f), new(0.85f, -0.35f, 1.35f), new(-0.85f, -0.35f, -1.3f), new(0.85f, -0.35f, -1.3f)],
        0.42f, new Vector3(1.9f, 0.9f, 4.0f));

    public static readonly IReadOnlyList<VehicleInfo> All =
    [
        new(0, "Scout", Color.FromHex(0xE8A33B), new VehicleHandling(95, 0.55f, 0.6f, 1300), Standard),
        new(1, "Ranger", Color.FromHex(0x3FA0D8), new VehicleHandling(105, 0.6f, 0.65f, 1400), Standard),
        new(2, "Mudcat", Color.FromHex(0x7BBF4A), new VehicleHandling(110, 0.65f, 0.7f, 1500), Standard),
        new(3, "Dune Hawk", Color.FromHex(0xD9483B), new VehicleHandling(125, 0.7f, 0.6f, 1250), Standard),
        new(4, "Ironhide", Color.FromHex(0x59606B), new VehicleHandling(100, 0.75f, 0.85f, 2100), Standard),
        new(5, "Thunder", Color.FromHex(0x9B59D0), new VehicleHandling(140, 0.85f, 0.8f, 1600), Standard),
    ];

    public static int Count => All.Count;

    /// <summary>Builds the model of vehicle <paramref name="index"/> under <paramref name="parent"/>.</summary>
    public static VehicleModel Build(int index, GameObject parent)
    {
        var info = All[index];
        var root = new GameObject(info.Name, parent);
        var paint = new Material(info.Name + " paint", info.Paint) { Shininess = 0.6f };
        var dark = new Material("tyre", new Color(30, 30, 32));
        MeshFactory.Part(root, "Body", MeshFactory.Box(info.Geometry.BodySize * new Vector3(1, 0.55f, 1)), paint, new Vector3(0, 0.1f, 0));
        MeshFactory.Part(root, "Cabin", MeshFactory.Box(new Vector3(1.6f, 0.55f, 1.8f)), paint, new Vector3(0, 0.6f, -0.2f));
        var wheels = new Transform[4];
        for (var i = 0; i < 4; i++)
            wheels[i] = MeshFactory.Part(root, "Wheel" + i, MeshFactory.Cylinder(info.Geometry.WheelRadius, 0.35f), dark,
                info.Geometry.WheelPositions[i]).Transform;
        var plateGo = new GameObject("Plate", root);
        plateGo.Transform.LocalPosition = new Vector3(0, 0.05f, -info.Geometry.BodySize.Z / 2 - 0.02f);
        var plate = plateGo.AddComponent<TextMesh>();
        plate.Background = Color.White;
        return new VehicleModel(root, wheels, plate);
    }
}
