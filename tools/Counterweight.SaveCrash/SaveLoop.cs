using Counterweight.Engine;

namespace Counterweight.SaveCrash;

/// <summary>The child: go on from the record in the folder, saving one record after another until killed (as the game saves: the folder locked, each save whole).</summary>
public static class SaveLoop
{
    public const string CounterKey = "Counter";
    public const string RecordKey = "PlayerKey";

    /// <summary>The record saved with number n: long enough that a save is more than one disk block.</summary>
    public static string Record(int n) => $"{{\"LevelId\":{1000 + n % 1000},\"Saved\":{n},\"Padding\":\"{new string((char)('a' + n % 26), 6000)}\"}}";

    public static int Run(string dir)
    {
        Log.WriteToConsole = false;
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
}
