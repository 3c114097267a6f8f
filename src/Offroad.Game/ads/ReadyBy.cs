namespace Offroad.Game.Ads;

/// <summary>How a format answers its ready check.</summary>
public enum ReadyBy
{
    /// <summary>The format's loaded flag.</summary>
    LoadedFlag,
    /// <summary>The current tier's object (Low when neither High nor Medium is set) exists and reports a loaded ad.</summary>
    CurrentObject,
    /// <summary>Any tier holds an object whose own loaded flag is set; the tier flags are not consulted.</summary>
    AnyTier,
}
