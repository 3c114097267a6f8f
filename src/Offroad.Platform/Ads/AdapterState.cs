/*
 * Readiness of one mediation adapter within its AdapterStatus; an unset value reads as NotReady.
 */
namespace Offroad.Platform.Ads;

public enum AdapterState
{
    NotReady = 0,
    Ready = 1,
}
