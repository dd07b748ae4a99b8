using Counterweight.Tooling.Analysis;
using Microsoft.Extensions.Hosting;
using Orleans.Runtime;

namespace Counterweight.Cluster;

/// <summary>
/// A silo's player: looks for open stages, takes their shards one after another and feeds their jobs to the silo's
/// runner (its worker processes) as a single stream, so the processes stay busy from one shard into the next. A
/// shard's results go back once all its jobs are in. Plays never run on the silo's own threads: the game's run
/// state is still one per process.
/// </summary>
public sealed class ShardWorker(IGrainFactory grains, ILocalSiloDetails silo, ShardPlayers players) : BackgroundService
{
    /// <summary>How long an idle silo waits before it looks for open stages again.</summary>
    private static readonly TimeSpan Idle = TimeSpan.FromMilliseconds(50);

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        await Task.Yield();
        var runner = players.Make();
        Task playing = Task.CompletedTask;
        try
        {
            string me = silo.SiloAddress.ToParsableString();
            var board = grains.GetGrain<IAnalysisBoardGrain>(0);
            while (!stop.IsCancellationRequested)
            {
                string[] stages;
                try { stages = await board.Stages(); }
                catch (Exception) when (!stop.IsCancellationRequested) { stages = []; }
                bool played = false;
                foreach (var stage in stages)
                {
                    var ledger = grains.GetGrain<IStageGrain>(stage);
                    var feed = new ShardFeed(ledger, me, stop);
                    playing = Task.Run(() => runner.Run(feed.Jobs(), feed.Done), CancellationToken.None);
                    // A silo told to stop leaves at once; what it was playing is lost, as with a machine switched
                    // off, and its shards are handed out again by the ledger.
                    using (var leave = CancellationTokenSource.CreateLinkedTokenSource(stop))
                    {
                        await Task.WhenAny(playing, Task.Delay(Timeout.Infinite, leave.Token));
                        // Each wait is let go, or an idle silo would pile them up on the token all night.
                        leave.Cancel();
                    }
                    if (stop.IsCancellationRequested) return;
                    await playing;
                    if (feed.Taken > 0) { played = true; break; }
                }
                if (!played)
                {
                    try { await Task.Delay(Idle, stop); }
                    catch (OperationCanceledException) { return; }
                }
            }
        }
        finally
        {
            // The runner's processes go once nothing plays on them any more.
            _ = playing.ContinueWith(_ => runner.Dispose(), TaskScheduler.Default);
        }
    }

    /// <summary>One stage's shards as one stream of jobs, and their results gathered back into shards.</summary>
    private sealed class ShardFeed(IStageGrain ledger, string me, CancellationToken stop)
    {
        private readonly Dictionary<int, (int Shard, int Slot, string[] Results)> m_ByJob = new();
        private readonly Dictionary<int, (int Left, string[] Results)> m_Shards = new();
        public int Taken;

        public IEnumerable<AnalysisJob> Jobs()
        {
            Task<ShardWork?>? next = null;
            while (!stop.IsCancellationRequested)
            {
                ShardWork? work;
                // Any failure here (the ledger's silo lost, this silo going down) only ends this stream: the silo
                // looks for work again, and a shard it held is handed out again.
                try { work = (next ?? ledger.Take(me)).GetAwaiter().GetResult(); }
                catch (Exception) { yield break; }
                if (work == null) yield break;
                // The next shard is asked for while this one plays: on a busy machine a call to the ledger takes
                // long enough to hold every worker up if they waited for it between two shards.
                next = ledger.Take(me);
                Taken++;
                var jobs = work.Jobs.Select(l => AnalysisJob.FromLine(l) ?? throw new InvalidDataException($"unreadable job in shard {work.Index}")).ToList();
                var results = new string[jobs.Count];
                lock (m_Shards)
                {
                    m_Shards[work.Index] = (jobs.Count, results);
                    for (int i = 0; i < jobs.Count; i++) m_ByJob[jobs[i].Id] = (work.Index, i, results);
                }
                foreach (var j in jobs) yield return j;
            }
        }

        /// <summary>Called one result at a time by the runner.</summary>
        public void Done(AnalysisJob job, ChoiceOutcome outcome)
        {
            int shard;
            string[] results;
            lock (m_Shards)
            {
                if (!m_ByJob.Remove(job.Id, out var at)) return;
                at.Results[at.Slot] = new JobResult(job.Id, outcome).ToLine();
                shard = at.Shard;
                var s = m_Shards[shard];
                if (--s.Left > 0) { m_Shards[shard] = s; return; }
                m_Shards.Remove(shard);
                results = s.Results;
            }
            // A stopped silo's results are dropped: its shards are already being handed out again.
            while (!stop.IsCancellationRequested)
            {
                try { ledger.Finish(shard, me, results).GetAwaiter().GetResult(); return; }
                catch (Exception) when (!stop.IsCancellationRequested) { Thread.Sleep(Idle); }
            }
        }
    }
}
