namespace Offroad.Tests.Support;

/// <summary>Tests that run a game run one at a time: the running engine runtime is the process's one, and the game
/// keeps the switches, the ad statuses, the tier flags and the gameplay manager's instance process-wide. The
/// collection runs beside the classes that run no game (the store, the kill harness, the levels' plans).</summary>
[CollectionDefinition(Name)]
public sealed class EngineCollection
{
    public const string Name = "engine";
}
