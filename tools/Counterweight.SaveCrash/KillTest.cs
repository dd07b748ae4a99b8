using System.Diagnostics;
using Counterweight.Engine;

namespace Counterweight.SaveCrash;

/// <summary>What the kills came to, per kind of file.</summary>
public sealed record KillResult(int Kills, int RecordsSaved, List<string> Problems, FolderCheck Folder)
{
    /// <summary>One line per kind of file and one for the progress, as the tool prints them.</summary>
    public IEnumerable<string> Summary()
    {
        yield return $"kills {Kills}, records saved {RecordsSaved}";
        yield return $"main {FileCheck.MainName}: {Folder.MainUnreadable} unreadable, {Folder.MainMissing} missing";
        yield return $"backup {FileCheck.BackupName}: {Folder.BackupUnreadable} unreadable, {Folder.BackupMissing} missing";
        yield return $"latest progress: {Folder.Lost} lost (in neither file), {Folder.ReadBackWrong} read back wrong by the game, {Folder.Warnings} starts with a warning";
    }
}

/// <summary>Counts over all kills; every count is a failure.</summary>
public sealed class FolderCheck
{
    public int MainUnreadable, MainMissing, BackupUnreadable, BackupMissing, Lost, ReadBackWrong, Warnings;
}

/// <summary>Kills a saving child process at random moments and checks its folder after each kill.</summary>
public static class KillTest
{
    public static KillResult Run(string saveCrashDll, int kills, int seed)
    {
        var random = new Random(seed);
        var dir = Directory.CreateTempSubdirectory("cw-kill9-").FullName;
        var problems = new List<string>();
        var check = new FolderCheck();
        int before = 0;
        try
        {
            for (int k = 0; k < kills; k++)
            {
                var (lastSaved, failure) = KillOnce(saveCrashDll, dir, random.Next(0, 40));
                if (failure != null) { problems.Add($"kill {k + 1}: {failure}"); continue; }
                int floor = Math.Max(before, lastSaved);
                // The files as the kill left them, read on their own before the game touches them.
                var main = FileCheck.Read(Path.Combine(dir, FileCheck.MainName));
                var backup = FileCheck.Read(Path.Combine(dir, FileCheck.BackupName));
                void Problem(string what) => problems.Add($"kill {k + 1}: {what}");
                if (main.Missing) { if (floor > 0) { check.MainMissing++; Problem("the main file is missing"); } }
                else if (main.Reason != null) { check.MainUnreadable++; Problem($"the main file is unreadable: {main.Reason}"); }
                // The first save has no earlier file to keep; every later one does.
                if (backup.Missing) { if (floor > 1) { check.BackupMissing++; Problem("the backup is missing"); } }
                else if (backup.Reason != null) { check.BackupUnreadable++; Problem($"the backup is unreadable: {backup.Reason}"); }
                // The last record reported saved, or the one being saved at the kill, must be in one of them.
                bool Latest(FileCheck f) => f.Counter == floor || f.Counter == floor + 1;
                if (floor > 0 && !Latest(main) && !Latest(backup))
                {
                    check.Lost++;
                    Problem($"record {floor} is in neither file (main {main.Counter}, backup {backup.Counter})");
                }

                // And the game reads the newest of them, without a word.
                var warnings = new List<string>();
                void Capture(LogLevel level, string message) { if (level != LogLevel.Info) warnings.Add(message); }
                bool console = Log.WriteToConsole;
                Log.WriteToConsole = false;
                Log.Written += Capture;
                try { PlayerPrefs.Open(dir); }
                finally { Log.Written -= Capture; Log.WriteToConsole = console; }
                int counter = PlayerPrefs.GetInt(SaveLoop.CounterKey);
                string record = PlayerPrefs.GetString(SaveLoop.RecordKey);
                if (warnings.Count > 0) { check.Warnings++; Problem(string.Join(" | ", warnings)); }
                if (counter != floor && counter != floor + 1) { check.ReadBackWrong++; Problem($"read record {counter}, expected {floor} or {floor + 1}"); }
                else if (counter > 0 && record != SaveLoop.Record(counter)) { check.ReadBackWrong++; Problem($"record {counter} does not match its counter"); }
                before = counter;
            }
        }
        finally
        {
            // Let go of the folder before it goes (another Open elsewhere would do; this one never saves).
            PlayerPrefs.Open(Path.Combine(dir, "after"));
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        return new KillResult(kills, before, problems, check);
    }

    /// <summary>
    /// Starts the loop, lets it save for a while, kills it (SIGKILL); the last number it reported saved, or why the
    /// loop never saved (it exits at once when the folder's lock is still held: a kill -9 must release it).
    /// </summary>
    private static (int LastSaved, string? Failure) KillOnce(string dll, string dir, int extraMilliseconds)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("loop");
        psi.ArgumentList.Add(dir);
        psi.ArgumentList.Add(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var child = Process.Start(psi)!;
        int last = 0;
        var firstSave = new ManualResetEventSlim();
        var errors = new System.Text.StringBuilder();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && int.TryParse(e.Data, out int n)) { Volatile.Write(ref last, n); firstSave.Set(); }
        };
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        child.Exited += (_, _) => firstSave.Set();
        child.EnableRaisingEvents = true;
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        // Kill only once the loop is saving, at a moment that varies from kill to kill. A busy machine can take long
        // to start the child; the limit only stops a child that never saves.
        if (!firstSave.Wait(TimeSpan.FromMinutes(10)))
        {
            child.Kill(entireProcessTree: true);
            throw new TimeoutException("the save loop never reported a save");
        }
        if (child.HasExited)
        {
            child.WaitForExit();
            lock (errors) return (Volatile.Read(ref last), $"the save loop ended by itself (exit {child.ExitCode}): {errors.ToString().Trim()}");
        }
        Thread.Sleep(extraMilliseconds);
        child.Kill(entireProcessTree: true);
        child.WaitForExit();
        return (Volatile.Read(ref last), null);
    }
}
