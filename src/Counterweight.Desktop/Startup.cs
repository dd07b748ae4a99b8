using Counterweight.Engine;
using Counterweight.Engine.Compliance;

namespace Counterweight.Desktop;

/// <summary>What every run sets up before its first frame, window or not: data folder, log, preferences, run settings.</summary>
internal static class Startup
{
    /// <summary>The folder of preferences and log: --prefs-dir, else $COUNTERWEIGHT_PREFS_DIR, else the user's data folder.</summary>
    public static string DataDirectory(Options options) =>
        Path.GetFullPath(string.IsNullOrWhiteSpace(options.PrefsDir) ? PlayerPrefs.DefaultDirectory() : options.PrefsDir);

    /// <summary>The exit code of a game refused because another one runs with the same save folder.</summary>
    public const int FolderInUseExit = 3;

    /// <exception cref="SaveFolderInUseException">Another game runs with the same save folder; nothing was opened.</exception>
    public static void Configure(Options options)
    {
        string dir = DataDirectory(options);
        Log.GameDiagnostics = options.DebugLog;
        // The folder is taken before anything in it is read or written: the log too is the other game's.
        if (PlayerPrefs.OpenExclusive(dir) is { } refusal) throw new SaveFolderInUseException(refusal);
        Log.OpenFileIn(dir);
        PlayerPrefs.CheckWritable(); // one warning now rather than a failure at every save
        // The preferences are open now, so the player's own choice can win over the locale.
        RunOptions.Language = Game.Data.LanguageChoice.Resolve(options.Lang,
            PlayerPrefs.GetString(Game.Data.LanguageChoice.PrefKey, ""), Environment.GetEnvironmentVariable);
    }

    /// <summary>
    /// Puts the local compliance service on the world, with the messages of --compliance-script if given.
    /// False (after one line on standard error) when the script cannot be read.
    /// </summary>
    public static bool InstallCompliance(World world, Options options)
    {
        List<ScriptedMessage>? script = null;
        if (options.ComplianceScript != null)
        {
            script = AntiAddictionScript.Load(options.ComplianceScript, out var error);
            if (script == null) { Console.Error.WriteLine($"Counterweight: {error}"); return false; }
        }
        AntiAddictionServices.Install(world, new LocalAntiAddictionService(script));
        return true;
    }

    /// <summary>Ends a run however it ended: quitting handlers, then the preferences are written and the log closed.</summary>
    public static void Shutdown()
    {
        Application.ReportQuitting();
        PlayerPrefs.Save();
        PlayerPrefs.ReleaseLock();
        Log.CloseFile();
    }
}

/// <summary>Another game runs with this save folder: the program says so and ends without touching it.</summary>
public sealed class SaveFolderInUseException(string message) : Exception(message)
{
}
