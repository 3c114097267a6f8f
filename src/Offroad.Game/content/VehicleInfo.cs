namespace Offroad.Game.Content;

/// <summary>One vehicle of the game: the same index in the showroom, the store and the gameplay scene.</summary>
/// <param name="Kind">What sort of vehicle it is, as the showroom names it.</param>
public sealed record VehicleInfo(int Index, string Name, Color Paint, VehicleHandling Handling, VehicleGeometry Geometry,
    string Kind = "")
{
    /// <summary>Vehicle N costs N × 500.</summary>
    public int Price => VehicleCatalog.PriceOf(Index);
}
