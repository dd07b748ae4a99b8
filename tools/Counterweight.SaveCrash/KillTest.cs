using System.Diagnostics;
using Counterweight.Engine;

namespace Counterweight.SaveCrash;

/// <summary>What the kills came to.</summary>
public sealed record KillResult(int Kills, int RecordsSaved, List<string> Problems);

/// <summary>Kills a saving child process at random moments and reads its folder back after each kill.</summary>
public static class KillTest
{
    public static KillResult Run(string saveCrashDll, int kills, int seed)
    {
        var random = new Random(seed);
        var dir = Directory.CreateTempSubdirectory("cw-kill9-").FullName;
        var problems = new List<string>();
        int before = 0;
        try
        {
            for (int k = 0; k < kills; k++)
            {
                int lastSaved = KillOnce(saveCrashDll, dir, random.Next(0, 40));
                var warnings = new List<string>();
                void Capture(LogLevel level, string message) { if (level != LogLevel.Info) warnings.Add(message); }
                bool console = Log.WriteToConsole;
                Log.WriteToConsole = false;
                Log.Written += Capture;
                try { PlayerPrefs.Open(dir); }
                finally { Log.Written -= Capture; Log.WriteToConsole = console; }
                int counter = PlayerPrefs.GetInt(SaveLoop.CounterKey);
                string record = PlayerPrefs.GetString(SaveLoop.RecordKey);
                int floor = Math.Max(before, lastSaved);
                if (warnings.Count > 0) problems.Add($"kill {k + 1}: {string.Join(" | ", warnings)}");
                // The old record (the last one reported saved) or the new one (being saved at the kill), nothing else.
                if (counter != floor && counter != floor + 1) problems.Add($"kill {k + 1}: read record {counter}, expected {floor} or {floor + 1}");
                else if (counter > 0 && record != SaveLoop.Record(counter)) problems.Add($"kill {k + 1}: record {counter} does not match its counter");
                before = counter;
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
        return new KillResult(kills, before, problems);
    }

    /// <summary>Starts the loop, lets it save for a while, kills it (SIGKILL); the last number it reported saved.</summary>
    private static int KillOnce(string dll, string dir, int extraMilliseconds)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("loop");
        psi.ArgumentList.Add(dir);
        using var child = Process.Start(psi)!;
        int last = 0;
        var firstSave = new ManualResetEventSlim();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && int.TryParse(e.Data, out int n)) { Volatile.Write(ref last, n); firstSave.Set(); }
        };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        // Kill only once the loop is saving, at a moment that varies from kill to kill. A busy machine can take long
        // to start the child; the limit only stops a child that never saves.
        if (!firstSave.Wait(TimeSpan.FromMinutes(10)))
        {
            child.Kill(entireProcessTree: true);
            throw new TimeoutException("the save loop never reported a save");
        }
        Thread.Sleep(extraMilliseconds);
        child.Kill(entireProcessTree: true);
        child.WaitForExit();
        return Volatile.Read(ref last);
    }
}
