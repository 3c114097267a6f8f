namespace Offroad.Platform;

/// <summary>What the analytics SDK's dependency check found on the device. Only <see cref="Available"/> lets it run.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}
