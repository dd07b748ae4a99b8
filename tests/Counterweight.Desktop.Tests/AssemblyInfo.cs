// Each test owns its run (its world and run context), so the tests of this assembly run in parallel, except those
// of the collections below. Most of them start a game in a window of its own, whose software renderer keeps several
// cores busy. A tap's hold is counted in frame time, so on a crowded machine a frame longer than the 0.2 s an
// Explorer tap may last turns a scripted tap into a hold (seen once with fifteen at a time beside other work).
[assembly: CollectionBehavior(MaxParallelThreads = 6)]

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

/// <summary>
/// Window tests that follow the pointer pixel by pixel across frames (where a rope lights as the mouse crosses it):
/// beside other game processes the frames stretch and the pointer jumps more pixels a frame than the test can
/// tell apart. They run alone, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PointerPathCollection
{
    public const string Name = "Pointer path";
}
