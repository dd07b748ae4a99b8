using System.Diagnostics;
using System.Text;
using Counterweight.Cluster;
using Counterweight.Tooling.Analysis;

namespace Counterweight.Desktop.Analysis;

/// <summary>
/// Plays analysis jobs in worker processes of this same program (--analyze-worker), each fed one job line at a
/// time on its input and answering one result line, so a slow job never holds up the others. A worker that dies
/// costs its job a fault result and is replaced. The processes stay up from one run of jobs to the next (a stage
/// after a stage), so each starts and warms up once.
/// </summary>
internal sealed class WorkerPool : IJobRunner
{
    private readonly int m_Workers;
    private readonly string m_DataDir;
    private readonly Process?[] m_Processes;

    public WorkerPool(int workers, string dataDir)
    {
        m_Workers = workers;
        m_DataDir = dataDir;
        m_Processes = new Process?[Math.Max(0, workers)];
    }

    public void Dispose()
    {
        for (int i = 0; i < m_Processes.Length; i++)
        {
            if (m_Processes[i] is { } p) Stop(p);
            m_Processes[i] = null;
        }
    }

    public static int DefaultWorkers => Math.Clamp(Environment.ProcessorCount - 2, 1, 12);

    /// <summary>
    /// Plays every job, handing each result to <paramref name="done"/> (one call at a time) as it comes. The jobs
    /// are taken from the sequence only as workers get free, so a space of a million choices never holds its
    /// scripts all at once.
    /// </summary>
    public int Run(IEnumerable<AnalysisJob> jobs, Action<AnalysisJob, ChoiceOutcome> done, Action<int>? progress = null)
    {
        int count = 0;
        var gate = new object();
        void Done(AnalysisJob job, ChoiceOutcome outcome)
        {
            lock (gate)
            {
                done(job, outcome);
                count++;
                progress?.Invoke(count);
            }
        }
        if (m_Workers <= 0)
        {
            // In this process: a play after other plays has been shown to equal a play in a fresh process.
            foreach (var j in jobs) Done(j, j.Play().Outcome);
            return count;
        }
        using var source = jobs.GetEnumerator();
        bool Next(out AnalysisJob job)
        {
            lock (source)
            {
                job = source.MoveNext() ? source.Current : null!;
                return job != null;
            }
        }
        var threads = new List<Thread>();
        for (int w = 0; w < m_Workers; w++)
        {
            int index = w;
            var t = new Thread(() => Serve(index, Next, Done)) { IsBackground = true, Name = $"analysis worker {w}" };
            threads.Add(t);
            t.Start();
        }
        foreach (var t in threads) t.Join();
        return count;
    }

    private delegate bool NextJob(out AnalysisJob job);

    private void Serve(int index, NextJob next, Action<AnalysisJob, ChoiceOutcome> done)
    {
        // Each thread has its own slot: a worker is only ever used by one thread at a time.
        ref Process? worker = ref m_Processes[index];
        while (next(out var job))
        {
            worker ??= Start(index);
            ChoiceOutcome? outcome = null;
            try
            {
                worker.StandardInput.WriteLine(job.ToLine());
                worker.StandardInput.Flush();
                string? line;
                while ((line = worker.StandardOutput.ReadLine()) != null)
                    if (JobResult.FromLine(line) is { } r && r.Id == job.Id) { outcome = r.Outcome; break; }
            }
            catch (IOException) { }
            if (outcome == null)
            {
                outcome = new ChoiceOutcome("none", false, "the worker process ended during this play", null, null, 0);
                Stop(worker);
                worker = null;
            }
            done(job, outcome);
        }
    }

    private Process Start(int index)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = false, UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8, StandardInputEncoding = new UTF8Encoding(false),
        };
        // Started as "dotnet Counterweight.dll": the worker needs the program's path too.
        if (Path.GetFileNameWithoutExtension(psi.FileName) == "dotnet") psi.ArgumentList.Add(typeof(WorkerPool).Assembly.Location);
        foreach (var a in new[] { "--analyze-worker", "--prefs-dir", Path.Combine(m_DataDir, $"worker{index}") }) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException("the analysis worker could not be started");
    }

    private static void Stop(Process p)
    {
        try
        {
            p.StandardInput.Close();
            if (!p.WaitForExit(10_000)) p.Kill();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException) { }
        p.Dispose();
    }

    /// <summary>The worker's side: one job line in, one result line out, until the input ends.</summary>
    public static int Work(TextReader input, TextWriter output)
    {
        string? line;
        while ((line = input.ReadLine()) != null)
        {
            if (line.Length == 0) continue;
            var job = AnalysisJob.FromLine(line);
            var result = job?.Play() ?? new JobResult(-1, new ChoiceOutcome("none", false, "unreadable job", null, null, 0));
            output.WriteLine(result.ToLine());
            output.Flush();
        }
        return 0;
    }
}
