using Orleans.Runtime;

namespace Counterweight.Cluster;

/// <summary>
/// Hands a stage's shards out and takes their results in. A shard stays leased to the silo that took it; once the
/// queue is empty, a shard whose silo the cluster no longer counts as active is handed to the silo asking, so a
/// machine lost mid-run costs its shards a second play and nothing else. Plays are deterministic, so which silo
/// plays a shard, or how often, does not change its results.
/// </summary>
public sealed class StageGrain : Grain, IStageGrain
{
    private readonly SortedDictionary<int, ShardWork> m_Waiting = new();
    private readonly Dictionary<int, (ShardWork Work, string Silo)> m_Leased = new();
    private readonly Dictionary<int, string[]> m_Done = new();
    private readonly HashSet<int> m_Collected = new();
    private readonly Dictionary<string, int> m_FinishedBy = new(StringComparer.Ordinal);
    private int m_Rehanded;

    public Task Offer(List<ShardWork> shards)
    {
        foreach (var s in shards)
            if (!Known(s.Index)) m_Waiting[s.Index] = s;
        return Task.CompletedTask;
    }

    private bool Known(int index) =>
        m_Waiting.ContainsKey(index) || m_Leased.ContainsKey(index) || m_Done.ContainsKey(index) || m_Collected.Contains(index);

    public async Task<ShardWork?> Take(string silo)
    {
        if (m_Waiting.Count > 0)
        {
            var (index, work) = m_Waiting.First();
            m_Waiting.Remove(index);
            m_Leased[index] = (work, silo);
            return work;
        }
        if (m_Leased.Count == 0) return null;
        var active = (await GrainFactory.GetGrain<IManagementGrain>(0).GetHosts(onlyActive: true))
            .Keys.Select(a => a.ToParsableString()).ToHashSet(StringComparer.Ordinal);
        // The lowest first, so that every silo asking agrees on which orphan goes next.
        foreach (var (index, lease) in m_Leased.OrderBy(p => p.Key))
        {
            if (active.Contains(lease.Silo)) continue;
            m_Leased[index] = (lease.Work, silo);
            m_Rehanded++;
            return lease.Work;
        }
        return null;
    }

    public Task Finish(int index, string silo, string[] results)
    {
        // Results of a shard this ledger never saw are kept too: the ledger may have been lost and started again
        // while the shard was being played, and the coordinator will ask for it.
        if (m_Done.ContainsKey(index) || m_Collected.Contains(index)) return Task.CompletedTask;
        m_Waiting.Remove(index);
        m_Leased.Remove(index);
        m_Done[index] = results;
        m_FinishedBy[silo] = m_FinishedBy.GetValueOrDefault(silo) + 1;
        return Task.CompletedTask;
    }

    public Task<Collected> Collect(int[] outstanding)
    {
        var wanted = outstanding.ToHashSet();
        foreach (var index in m_Done.Keys.Where(i => !wanted.Contains(i)).ToList())
        {
            m_Done.Remove(index);
            m_Collected.Add(index);
        }
        var done = new List<ShardDone>();
        var unknown = new List<int>();
        foreach (int index in outstanding.Order())
        {
            if (m_Done.TryGetValue(index, out var r)) done.Add(new ShardDone { Index = index, Results = r });
            else if (!Known(index)) unknown.Add(index);
        }
        return Task.FromResult(new Collected { Done = done, Unknown = unknown });
    }

    public Task<StageStatus> Status() => Task.FromResult(new StageStatus
    {
        Waiting = m_Waiting.Count,
        Leased = m_Leased.ToDictionary(p => p.Key, p => p.Value.Silo),
        Rehanded = m_Rehanded,
        FinishedBy = new Dictionary<string, int>(m_FinishedBy, StringComparer.Ordinal),
        Host = GrainContext.Address.SiloAddress?.ToParsableString() ?? "",
    });
}

/// <summary>The open stages. Lost with its silo, it is filled again by the coordinators, who open theirs each round.</summary>
public sealed class AnalysisBoardGrain : Grain, IAnalysisBoardGrain
{
    private readonly SortedSet<string> m_Stages = new(StringComparer.Ordinal);

    public Task Open(string stage) { m_Stages.Add(stage); return Task.CompletedTask; }
    public Task Close(string stage) { m_Stages.Remove(stage); return Task.CompletedTask; }
    public Task<string[]> Stages() => Task.FromResult(m_Stages.ToArray());
}
