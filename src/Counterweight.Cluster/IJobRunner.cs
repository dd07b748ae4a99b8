using Counterweight.Tooling.Analysis;

namespace Counterweight.Cluster;

/// <summary>
/// Plays analysis jobs somewhere (worker processes on this machine, or shards over a cluster), handing each
/// result to <c>done</c> one call at a time; returns the number of results.
/// </summary>
public interface IJobRunner : IDisposable
{
    int Run(IEnumerable<AnalysisJob> jobs, Action<AnalysisJob, ChoiceOutcome> done, Action<int>? progress = null);
}

/// <summary>How a silo gets the runner it feeds its shards to: made once, when the silo starts playing.</summary>
public sealed class ShardPlayers(Func<IJobRunner> make)
{
    public IJobRunner Make() => make();
}
