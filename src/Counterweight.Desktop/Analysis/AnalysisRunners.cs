using Counterweight.Cluster;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Counterweight.Desktop.Analysis;

/// <summary>
/// Where the analyser's plays go: through a silo in this process, which feeds the shards it takes to this
/// machine's worker processes. Without --cluster the silo is a cluster of its own (nothing to start by hand);
/// with it, the silo joins the others of the membership, and every silo's workers share the stages.
/// </summary>
internal static class AnalysisRunners
{
    public static IJobRunner Open(Membership? membership, int workers, string dataDir)
    {
        var host = AnalysisSilo.Start(membership, () => new WorkerPool(workers, dataDir));
        var grains = host.Services.GetRequiredService<IGrainFactory>();
        // A run of its own on the cluster: analyses started on two machines at once never share a ledger.
        return new Hosted(host, new ClusterJobRunner(grains, $"{Environment.MachineName}-{Environment.ProcessId}-{Guid.NewGuid():N}"), membership != null);
    }

    /// <summary>--cluster without an analysis: a silo that plays whatever stages the cluster opens, until stopped.</summary>
    public static int Serve(Options o, TextWriter output)
    {
        int workers = o.Workers ?? WorkerPool.DefaultWorkers;
        string dataDir = Directory.CreateTempSubdirectory("cw-silo").FullName;
        try
        {
            using var host = AnalysisSilo.Start(o.Cluster, () => new WorkerPool(workers, dataDir));
            output.WriteLine($"silo up in the cluster of {o.Cluster!.Kind}, playing on {(workers <= 0 ? "this process" : $"{workers} worker processes")}; Ctrl+C leaves");
            output.Flush();
            using var stop = new ManualResetEventSlim();
            ConsoleCancelEventHandler cancel = (_, e) => { e.Cancel = true; stop.Set(); };
            Console.CancelKeyPress += cancel;
            using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Set(); });
            stop.Wait();
            Console.CancelKeyPress -= cancel;
            host.StopAsync().GetAwaiter().GetResult();
            output.WriteLine("silo left the cluster");
            return 0;
        }
        finally { try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } }
    }

    private sealed class Hosted(IHost host, ClusterJobRunner runner, bool joined) : IJobRunner
    {
        public int Run(IEnumerable<Tooling.Analysis.AnalysisJob> jobs, Action<Tooling.Analysis.AnalysisJob, Tooling.Analysis.ChoiceOutcome> done, Action<int>? progress = null) =>
            runner.Run(jobs, done, progress);

        public void Dispose()
        {
            // Who played what, on a cluster of several: the report itself is the same wherever the plays ran.
            if (joined)
                Console.Error.WriteLine($"  shards played by silo: {string.Join(", ", runner.FinishedBy.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value}"))}"
                    + (runner.Rehanded + runner.Reoffered > 0 ? $"; {runner.Rehanded + runner.Reoffered} handed out again after a silo left" : ""));
            runner.Dispose();
            host.StopAsync().GetAwaiter().GetResult();
            host.Dispose();
        }
    }
}
