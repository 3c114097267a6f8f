/*
 * Screen orientation that a caller passes to LoadAppOpen along with the ad request.
 */
namespace Offroad.Platform.Ads;

public enum ScreenOrientation
{
    Portrait = 0,
    PortraitUpsideDown = 1,
    LandscapeLeft = 2,
    LandscapeRight = 3,
}
