namespace Offroad.Game.Ads;

/// <summary>One tier of a format: its unit, its load's line and member, its show's lines and member.</summary>
public sealed record TierLines(Func<AdmobId, string> Unit, string LoadLine, AdmobGAEvents LoadMember, string ShowLine,
    AdmobGAEvents ShowMember, string WillDisplay, AdmobGAEvents? WillDisplayMember = null, string? NotLoadedLine = null);
