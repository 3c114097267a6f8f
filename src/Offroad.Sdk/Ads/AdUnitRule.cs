using System.Text.Json;

namespace Offroad.Sdk.Ads;

/// <summary>What a config file says of one ad unit; an absent value falls back to the fill mode.</summary>
public sealed record AdUnitRule(double? Fill = null, double? LatencySeconds = null, int? ErrorCode = null, string? ErrorMessage = null);
