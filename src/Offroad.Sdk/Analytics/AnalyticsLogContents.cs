using System.Globalization;
using System.Text.Json;

namespace Offroad.Sdk.Analytics;

/// <summary>What a read of the event log found.</summary>
/// <param name="DamagedLines">Lines that are not a whole event (a write cut short by a kill or a crash).</param>
public sealed record AnalyticsLogContents(IReadOnlyList<AnalyticsEvent> Events, int DamagedLines);
