namespace Counterweight.Cluster;

/// <summary>
/// A shard of a stage's plays: a run of consecutive jobs from the analyser's own enumeration of the stage (the
/// choices in their order, each at its rates), numbered by its place in that run. The jobs travel as the worker
/// protocol's own lines, so a silo hands them to its worker processes exactly as the single-machine pool does.
/// </summary>
[GenerateSerializer, Immutable]
public sealed class ShardWork
{
    [Id(0)] public int Index { get; init; }
    /// <summary>The place of the shard's first job in the stage's enumeration.</summary>
    [Id(1)] public int First { get; init; }
    [Id(2)] public string[] Jobs { get; init; } = [];
}

/// <summary>A shard played: one result line of the worker protocol per job.</summary>
[GenerateSerializer, Immutable]
public sealed class ShardDone
{
    [Id(0)] public int Index { get; init; }
    [Id(1)] public string[] Results { get; init; } = [];
}

/// <summary>What the stage's ledger gives its coordinator back.</summary>
[GenerateSerializer, Immutable]
public sealed class Collected
{
    [Id(0)] public List<ShardDone> Done { get; init; } = [];
    /// <summary>Shards the coordinator still waits for that this ledger has never heard of: it was lost with its
    /// silo and started again empty, so they must be offered again.</summary>
    [Id(1)] public List<int> Unknown { get; init; } = [];
}

/// <summary>Where a stage stands, for the command's progress and for tests.</summary>
[GenerateSerializer, Immutable]
public sealed class StageStatus
{
    [Id(0)] public int Waiting { get; init; }
    /// <summary>Shards being played, by the silo playing each.</summary>
    [Id(1)] public Dictionary<int, string> Leased { get; init; } = [];
    /// <summary>Shards handed out again because the silo holding them left the cluster.</summary>
    [Id(2)] public int Rehanded { get; init; }
    /// <summary>Shards finished, by the silo that finished them.</summary>
    [Id(3)] public Dictionary<string, int> FinishedBy { get; init; } = [];
    /// <summary>The silo the ledger lives on.</summary>
    [Id(4)] public string Host { get; init; } = "";
}
