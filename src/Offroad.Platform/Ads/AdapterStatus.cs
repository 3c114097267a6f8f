namespace Offroad.Platform.Ads;

/// <summary>One mediation adapter's state as the initialisation report gives it.</summary>
public sealed record AdapterStatus(AdapterState InitializationState, string Description);
