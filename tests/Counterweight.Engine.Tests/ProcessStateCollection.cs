namespace Counterweight.Engine.Tests;

/// <summary>
/// Tests that change what belongs to the process, not to a run (an environment variable). They run alone, after
/// the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    public const string Name = "Process state";
}
