namespace Offroad.Tests.Support;

/// <summary>Tests that change what the whole process shares beyond the game (standard error redirected, the
/// console's terminal test stood in) run alone, after everything else.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessCollection
{
    public const string Name = "process";
}
