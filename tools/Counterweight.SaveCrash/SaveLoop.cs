using Counterweight.Engine;

namespace Counterweight.SaveCrash;

/// <summary>The child: go on from the record in the folder, saving one record after another until killed (as the game saves: the folder locked, each save whole).</summary>
public static class SaveLoop
{
    public const string CounterKey = "Counter";
    public const string RecordKey = "PlayerKey";

    /// <summary>The record saved with number n: long enough that a save is more than one disk block.</summary>
    public static string Record(int n) => $"{{\"LevelId\":{1000 + n % 1000},\"Saved\":{n},\"Padding\":\"{new string((char)('a' + n % 26), 6000)}\"}}";

    public static int Run(string dir, int? parent = null)
    {
        Log.WriteToConsole = false;
        if (parent is int pid) ExitWithParent(pid);
        // Taken as the game takes its folder: the lock of the loop killed before this one must be gone.
        if (PlayerPrefs.OpenExclusive(dir) is { } refusal) { Console.Error.WriteLine(refusal); return 3; }
        for (int n = PlayerPrefs.GetInt(CounterKey) + 1; ; n++)
        {
            PlayerPrefs.SetInt(CounterKey, n);
            PlayerPrefs.SetString(RecordKey, Record(n));
            if (!PlayerPrefs.Save()) return 1;
            Console.Out.WriteLine(n);
            Console.Out.Flush();
        }
    }

    // A kill tool that is itself ended (Ctrl+C, a test run's timeout) cannot kill its last loop, and a loop writes
    // to a closed pipe without noticing: it would go on saving as fast as it can until the machine stops.
    private static void ExitWithParent(int pid)
    {
        var watch = new Thread(() =>
        {
            while (true)
            {
                Thread.Sleep(500);
                try { using var p = System.Diagnostics.Process.GetProcessById(pid); if (p.HasExited) break; }
                catch (ArgumentException) { break; }
            }
            Environment.Exit(4);
        }) { IsBackground = true, Name = "parent watch" };
        watch.Start();
    }
}
