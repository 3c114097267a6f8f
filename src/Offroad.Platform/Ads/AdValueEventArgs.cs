/*
 * Carries an impression's earnings, in millionths of a currency, to Paid and PaidEvent handlers.
 */
namespace Offroad.Platform.Ads;

public sealed class AdValueEventArgs(AdValue value) : EventArgs
{
    public AdValue AdValue { get; } = value;
}
