using Counterweight.Tooling.Analysis;

namespace Counterweight.Cluster;

/// <summary>
/// The coordinator's side: cuts a run of jobs into shards in their own order, keeps a window of them offered to the
/// run's ledger grain, and hands each result on as its shard comes back. It keeps the shards it still waits for,
/// so a ledger lost with its silo is simply offered them again.
/// </summary>
public sealed class ClusterJobRunner(IGrainFactory grains, string run, int shardSize = ClusterJobRunner.DefaultShardSize, int window = ClusterJobRunner.DefaultWindow) : IJobRunner
{
    /// <summary>Jobs a shard: enough that a round trip to the ledger is nothing beside its plays.</summary>
    public const int DefaultShardSize = 16;
    /// <summary>Shards offered at once: enough to keep a few dozen worker processes busy between two collections.</summary>
    public const int DefaultWindow = 64;
    /// <summary>How long the coordinator waits before it asks again when nothing came back.</summary>
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(20);

    private int m_Rounds;

    /// <summary>The ledger of the latest run of jobs (for progress and tests).</summary>
    public IStageGrain? Ledger { get; private set; }
    /// <summary>Shards offered again because the ledger had lost them.</summary>
    public int Reoffered { get; private set; }
    /// <summary>Shards handed out again after their silo left, over every run of jobs so far.</summary>
    public int Rehanded { get; private set; }
    /// <summary>Shards finished, by the silo that finished them, over every run of jobs so far.</summary>
    public Dictionary<string, int> FinishedBy { get; } = new(StringComparer.Ordinal);
    /// <summary>Called with the number of shards collected so far in this run of jobs, after each collected shard.</summary>
    public Action<int>? ShardCollected { get; set; }

    public int Run(IEnumerable<AnalysisJob> jobs, Action<AnalysisJob, ChoiceOutcome> done, Action<int>? progress = null) =>
        RunAsync(jobs, done, progress).GetAwaiter().GetResult();

    private async Task<int> RunAsync(IEnumerable<AnalysisJob> jobs, Action<AnalysisJob, ChoiceOutcome> done, Action<int>? progress)
    {
        string key = $"{run}/{++m_Rounds}";
        var ledger = Ledger = grains.GetGrain<IStageGrain>(key);
        var board = grains.GetGrain<IAnalysisBoardGrain>(0);
        var outstanding = new SortedDictionary<int, (ShardWork Work, AnalysisJob[] Jobs)>();
        using var source = jobs.GetEnumerator();
        bool exhausted = false;
        int nextShard = 0, first = 0, count = 0, collected = 0;
        try
        {
            while (true)
            {
                var fresh = new List<ShardWork>();
                while (!exhausted && outstanding.Count < window)
                {
                    var part = new List<AnalysisJob>(shardSize);
                    while (part.Count < shardSize && source.MoveNext()) part.Add(source.Current);
                    if (part.Count < shardSize) exhausted = true;
                    if (part.Count == 0) break;
                    var work = new ShardWork { Index = nextShard++, First = first, Jobs = part.Select(j => j.ToLine()).ToArray() };
                    first += part.Count;
                    outstanding[work.Index] = (work, part.ToArray());
                    fresh.Add(work);
                }
                if (outstanding.Count == 0)
                {
                    var status = await Retry(() => ledger.Status());
                    Rehanded += status.Rehanded;
                    foreach (var (silo, n) in status.FinishedBy) FinishedBy[silo] = FinishedBy.GetValueOrDefault(silo) + n;
                    return count;
                }
                await Retry(() => board.Open(key));
                if (fresh.Count > 0) await Retry(() => ledger.Offer(fresh));

                var back = await Retry(() => ledger.Collect(outstanding.Keys.ToArray()));
                foreach (var shard in back.Done)
                {
                    if (!outstanding.Remove(shard.Index, out var sent)) continue;
                    var byId = shard.Results.Select(JobResult.FromLine).Where(r => r != null).ToDictionary(r => r!.Id, r => r!.Outcome);
                    foreach (var job in sent.Jobs)
                    {
                        done(job, byId.GetValueOrDefault(job.Id) ?? new ChoiceOutcome("none", false, "the shard came back without this play's result", null, null, 0));
                        count++;
                        progress?.Invoke(count);
                    }
                    collected++;
                    ShardCollected?.Invoke(collected);
                }
                if (back.Unknown.Count > 0)
                {
                    Reoffered += back.Unknown.Count;
                    await Retry(() => ledger.Offer(back.Unknown.Select(i => outstanding[i].Work).ToList()));
                }
                if (back.Done.Count == 0) await Task.Delay(Poll);
            }
        }
        finally { await Retry(() => board.Close(key)); }
    }

    /// <summary>
    /// A call the cluster could not answer (the silo it went to was lost) is made again: the grain comes back on a
    /// silo still up. Every call here can be made twice.
    /// </summary>
    private static async Task<T> Retry<T>(Func<Task<T>> call)
    {
        for (int attempt = 0; ; attempt++)
        {
            try { return await call(); }
            catch (Exception e) when ((e is OrleansException or TimeoutException) && attempt < 100) { await Task.Delay(Poll * (1 + Math.Min(attempt, 25))); }
        }
    }

    private static Task Retry(Func<Task> call) => Retry(async () => { await call(); return 0; });

    public void Dispose() { }
}
