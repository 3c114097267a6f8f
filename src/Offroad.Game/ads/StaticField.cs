namespace Offroad.Game.Ads;

/// <summary>A process-wide field that the manager declares under its own name; the waterfall reads and writes it
/// through this reference.</summary>
public delegate ref T StaticField<T>();
