/*
 * Tells how an AdSize is meant: Fixed is its default, while SmartBanner pairs Smart with height 0.
 */
namespace Offroad.Platform.Ads;

public enum AdSizeKind
{
    Fixed = 0,
    Smart = 1,
    AnchoredAdaptive = 2,
}
