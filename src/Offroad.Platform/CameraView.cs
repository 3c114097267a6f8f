namespace Offroad.Platform;

/// <summary>What the chase camera shows: the chase view behind the vehicle, a far chase higher and further back that
/// shows more of the land, or the view from the bonnet.</summary>
public enum CameraView { Chase, FarChase, Bonnet }
