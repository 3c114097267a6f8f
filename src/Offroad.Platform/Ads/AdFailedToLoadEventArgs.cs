/*
 * Hands a LoadAdError to event handlers, set once at construction.
 */
namespace Offroad.Platform.Ads;

public sealed class AdFailedToLoadEventArgs(LoadAdError error) : EventArgs
{
    public LoadAdError LoadAdError { get; } = error;
}
