namespace Offroad.Tests.Support;

/// <summary>Tests that run the game in this process run one at a time: the game keeps the switches, the ad statuses,
/// the tier flags, the gameplay manager's instance and the best-run writer process-wide. The collection runs beside the
/// classes that run no game: the store, the kill harness, the levels' plans, the engine, the vehicle package and the
/// SDK stand-ins on runtimes of their own, and the built game run as a process of its own.</summary>
[CollectionDefinition(Name)]
public sealed class EngineCollection
{
    public const string Name = "engine";
}
