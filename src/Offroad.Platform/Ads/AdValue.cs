namespace Offroad.Platform.Ads;

/// <summary>What an impression earned: an ISO currency code and a value in millionths of that currency.</summary>
public readonly record struct AdValue(string CurrencyCode, long Value);
