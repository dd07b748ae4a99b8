using System.Text.RegularExpressions;
using Counterweight.Desktop;
using Counterweight.Desktop.Analysis;
using Counterweight.Tooling.Analysis;
using Microsoft.Extensions.DependencyInjection;
using Orleans.Runtime;
using Orleans.TestingHost;

namespace Counterweight.Cluster.Tests;

/// <summary>
/// Level 1001 analysed on a three-silo cluster in this process, each silo playing its shards in two worker
/// processes of its own, against the same analysis on the embedded cluster of one that the command runs by default.
/// </summary>
public sealed class ClusterAnalysisTests(EmbeddedReport embedded) : IClassFixture<EmbeddedReport>
{
    /// <summary>Small shards, so that every silo gets some of a small level and a lost one costs little.</summary>
    private const int ShardSize = 4;
    /// <summary>How long a run may take before the test gives up on it, far beyond a run on a busy machine.</summary>
    private static readonly TimeSpan Guard = TimeSpan.FromMinutes(10);

    [Fact]
    public async Task Three_silos_prove_a_level_with_the_report_of_the_embedded_run()
    {
        await using var silos = await Silos.Deploy(_ => null);
        var runner = new ClusterJobRunner(silos.Cluster.Client, "three-silos", ShardSize);
        var (code, report) = await Task.Run(() => Analysis.Run(Analysis.Level, runner)).WaitAsync(Guard);

        Assert.True(code == 0, report);
        Assert.Equal(Analysis.Timeless(embedded.Text), Analysis.Timeless(report));
        // Every silo played a part of it.
        Assert.Equal(silos.Cluster.Silos.Select(s => s.SiloAddress.ToParsableString()).Order(), runner.FinishedBy.Keys.Order());
    }

    /// <summary>
    /// The silo lost is either one that only plays (its shard is handed out again by the ledger) or the one the
    /// stage's ledger lives on (the ledger comes back empty elsewhere and the coordinator offers it again what it
    /// still waits for). Never the primary: it keeps the test cluster's membership.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_silo_lost_in_the_middle_of_a_run_changes_nothing_in_the_report(bool ledgersSilo)
    {
        ClusterJobRunner? runner = null;
        string? ledgerHost = null;
        // The first silo to take a shard that is a secondary and is (or is not) the ledger's own holds on to it
        // without playing it, until it is stopped: its shard is lost with it.
        var held = new Held(silo => silo.Name.StartsWith("Secondary", StringComparison.Ordinal)
            && (runner!.Ledger!.Status().GetAwaiter().GetResult().Host == silo.SiloAddress.ToParsableString()) == ledgersSilo);
        await using var silos = await Silos.Deploy(_ => held);
        string run = "silo-lost";
        if (ledgersSilo)
        {
            // Grains go to silos at random: a run name is looked for whose first ledger lands on a secondary.
            var secondaries = silos.Cluster.SecondarySilos.Select(s => s.SiloAddress.ToParsableString()).ToHashSet();
            for (int i = 0; ledgerHost == null || !secondaries.Contains(ledgerHost); i++)
            {
                Assert.True(i < 200, "no ledger was placed on a secondary silo");
                run = $"silo-lost-{i}";
                ledgerHost = (await silos.Cluster.Client.GetGrain<IStageGrain>($"{run}/1").Status()).Host;
            }
        }
        runner = new ClusterJobRunner(silos.Cluster.Client, run, ShardSize);
        var analysis = Task.Run(() => Analysis.Run([.. Analysis.Level, "--type", "combine"], runner));

        Assert.True(await Task.Run(() => held.Taken.Wait(Guard)), "no secondary silo took a shard");
        var lost = silos.Cluster.Silos.Single(s => s.Name == held.By);
        var status = await runner.Ledger!.Status();
        Assert.Contains(lost.SiloAddress.ToParsableString(), status.Leased.Values);
        Assert.Equal(ledgersSilo, status.Host == lost.SiloAddress.ToParsableString());
        await silos.Cluster.StopSiloAsync(lost);
        held.Release.Set();

        // Only a guard against a run that never ends: the run itself says when it is done.
        var (code, report) = await analysis.WaitAsync(Guard);
        Assert.True(code == 0, report);
        Assert.Equal(Analysis.Stage(embedded.Text, "1001 combine"), Analysis.Stage(report, "1001 combine"));
        // What it held was played again by another silo.
        Assert.True(ledgersSilo ? runner.Reoffered > 0 : runner.Rehanded > 0, $"handed out again {runner.Rehanded}, offered again {runner.Reoffered}");
    }

    /// <summary>Holds the first shard its silo takes until released, as a machine that stops answering.</summary>
    private sealed class Held(Func<ILocalSiloDetails, bool> mayHold)
    {
        public readonly ManualResetEventSlim Taken = new();
        public readonly ManualResetEventSlim Release = new();
        public string? By;

        public IEnumerable<AnalysisJob> Hold(ILocalSiloDetails silo, IEnumerable<AnalysisJob> jobs)
        {
            bool asked = false;
            foreach (var j in jobs)
            {
                if (!asked && (asked = true) && By == null && mayHold(silo) && Interlocked.CompareExchange(ref By, silo.Name, null) == null)
                {
                    Taken.Set();
                    Release.Wait();
                }
                yield return j;
            }
        }
    }

    /// <summary>A three-silo test cluster whose silos play on worker processes; <c>hold</c> names the silos held.</summary>
    private sealed class Silos : IAsyncDisposable
    {
        public required TestCluster Cluster;
        private readonly List<string> m_Dirs = [];

        public static async Task<Silos> Deploy(Func<ILocalSiloDetails, Held?> hold)
        {
            var silos = new Silos { Cluster = null! };
            TestSilos.Runners = silo =>
            {
                string dir;
                lock (silos.m_Dirs) silos.m_Dirs.Add(dir = Directory.CreateTempSubdirectory("cw-silo-test").FullName);
                var pool = new WorkerPool(Analysis.WorkersPerSilo, dir);
                return hold(silo) is { } h ? new HeldRunner(pool, j => h.Hold(silo, j)) : pool;
            };
            var builder = new TestClusterBuilder(3);
            builder.AddSiloBuilderConfigurator<TestSilos>();
            silos.Cluster = builder.Build();
            await silos.Cluster.DeployAsync();
            return silos;
        }

        public async ValueTask DisposeAsync()
        {
            await Cluster.StopAllSilosAsync();
            await Cluster.DisposeAsync();
            foreach (var d in m_Dirs) try { Directory.Delete(d, recursive: true); } catch (IOException) { }
        }
    }

    private sealed class HeldRunner(IJobRunner inner, Func<IEnumerable<AnalysisJob>, IEnumerable<AnalysisJob>> hold) : IJobRunner
    {
        public int Run(IEnumerable<AnalysisJob> jobs, Action<AnalysisJob, ChoiceOutcome> done, Action<int>? progress = null) => inner.Run(hold(jobs), done, progress);
        public void Dispose() => inner.Dispose();
    }
}

/// <summary>A test silo: plays shards on the runner <see cref="Runners"/> makes for it.</summary>
public sealed class TestSilos : ISiloConfigurator
{
    // A silo is built from this type alone, so its runners come from here. Only the tests of one class set it, and
    // xunit runs a class's tests one after another, so no two clusters ever read it at once.
    public static Func<ILocalSiloDetails, IJobRunner> Runners = _ => throw new InvalidOperationException("no runner for the test silos");

    public void Configure(ISiloBuilder silo)
    {
        silo.Services.AddSingleton(sp => new ShardPlayers(() => Runners(sp.GetRequiredService<ILocalSiloDetails>())));
        silo.Services.AddHostedService<ShardWorker>();
    }
}

/// <summary>Level 1001's report from the embedded run, made once.</summary>
public sealed class EmbeddedReport
{
    public readonly string Text;

    public EmbeddedReport()
    {
        var (code, text) = Analysis.Run(Analysis.Level, null);
        if (code != 0) throw new InvalidOperationException($"the embedded analysis of 1001 failed:\n{text}");
        Text = text;
    }
}

internal static class Analysis
{
    public const int WorkersPerSilo = 2;
    public static readonly string[] Level = ["--analyze-level", "1001", "--workers", $"{WorkersPerSilo}"];

    /// <summary>Runs the analyser as the command does, on <paramref name="runner"/> (null: the embedded cluster).</summary>
    public static (int Code, string Report) Run(string[] args, IJobRunner? runner)
    {
        string dir = Directory.CreateTempSubdirectory("cw-cluster-test").FullName;
        try
        {
            var o = Options.Parse([.. args, "--prefs-dir", dir], out var error) ?? throw new ArgumentException(error);
            var output = new StringWriter();
            int code = LevelRun.RunTool(o, x => AnalyseRun.Run(x, output, runner == null ? null : (_, _) => runner));
            return (code, output.ToString());
        }
        finally { try { Directory.Delete(dir, recursive: true); } catch (IOException) { } }
    }

    /// <summary>The report without the run's time and rate, which no two runs share.</summary>
    public static string Timeless(string report) =>
        Regex.Replace(report, @" in [0-9.]+ s \((\d+) plays, [0-9.]+ a second\)", " ($1 plays)");

    /// <summary>The report's lines about one stage.</summary>
    public static string Stage(string report, string stage) =>
        string.Join("\n", report.Split('\n').Where(l => l.Contains($" {stage}", StringComparison.Ordinal)));
}
