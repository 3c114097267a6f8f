/*
 * Hands an AdError to event handlers, set once at construction.
 */
namespace Offroad.Platform.Ads;

public sealed class AdErrorEventArgs(AdError error) : EventArgs
{
    public AdError AdError { get; } = error;
}
