// Each test owns its run (its world and run context), so the tests of this assembly run in parallel, except those
// of the collection below.

namespace Counterweight.Desktop.Tests;

/// <summary>
/// Tests that change what belongs to the process, not to a run: environment variables (the locale, the data folder)
/// and the console's writers. They run alone, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    public const string Name = "Process state";
}
