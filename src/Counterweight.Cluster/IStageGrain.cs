namespace Counterweight.Cluster;

/// <summary>
/// The ledger of one stage of one analysis run: shards offered by the coordinator wait here until a silo takes
/// one, and its results wait until the coordinator collects them.
/// </summary>
public interface IStageGrain : IGrainWithStringKey
{
    /// <summary>Adds shards to the queue; one already known (waiting, being played or done) is left as it is.</summary>
    Task Offer(List<ShardWork> shards);

    /// <summary>The next shard for <paramref name="silo"/> to play, or null when there is none to hand out.</summary>
    Task<ShardWork?> Take(string silo);

    /// <summary>A shard's results; the first to arrive counts (a shard played twice gives the same results).</summary>
    Task Finish(int index, string silo, string[] results);

    /// <summary>
    /// The results among <paramref name="outstanding"/> (the shards the coordinator still waits for); those it no
    /// longer lists are in its hands and are forgotten here.
    /// </summary>
    Task<Collected> Collect(int[] outstanding);

    Task<StageStatus> Status();
}

/// <summary>The stages now open for play, for silos looking for work.</summary>
public interface IAnalysisBoardGrain : IGrainWithIntegerKey
{
    Task Open(string stage);
    Task Close(string stage);
    Task<string[]> Stages();
}
