using Counterweight.Engine;

namespace Counterweight.Desktop;

/// <summary>What every run sets up before its first frame, window or not: data folder, log, preferences, run settings.</summary>
internal static class Startup
{
    /// <summary>The folder of preferences and log: --prefs-dir, else $COUNTERWEIGHT_PREFS_DIR, else the user's data folder.</summary>
    public static string DataDirectory(Options options) =>
        Path.GetFullPath(string.IsNullOrWhiteSpace(options.PrefsDir) ? PlayerPrefs.DefaultDirectory() : options.PrefsDir);

    public static void Configure(Options options)
    {
        string dir = DataDirectory(options);
        Log.GameDiagnostics = options.DebugLog;
        Log.OpenFileIn(dir);
        PlayerPrefs.Open(dir);
        PlayerPrefs.CheckWritable(); // one warning now rather than a failure at every save
        RunOptions.Language = options.Lang;
        RunOptions.Headless = options.Headless;
        RunOptions.DataDirectory = dir;
    }

    /// <summary>Ends a run however it ended: quitting handlers, then the preferences are written and the log closed.</summary>
    public static void Shutdown()
    {
        Application.ReportQuitting();
        PlayerPrefs.Save();
        Log.CloseFile();
    }
}
