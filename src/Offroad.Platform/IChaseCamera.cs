namespace Offroad.Platform;

/// <summary>The camera <see cref="IVehiclePackage.AttachChaseCamera"/> puts on a camera object.</summary>
public interface IChaseCamera
{
    CameraView View { get; set; }
}
