using System.Globalization;

namespace Offroad.Sdk.Analytics;

/// <summary>One recorded event: when (UTC, millisecond precision) and its name.</summary>
public readonly record struct AnalyticsEvent(DateTime Time, string Name)
{
    public const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    public override string ToString() => Time.ToString(TimeFormat, CultureInfo.InvariantCulture) + "  " + Name;
}
