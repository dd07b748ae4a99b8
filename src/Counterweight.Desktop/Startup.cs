using Counterweight.Engine;
using Counterweight.Engine.Compliance;

namespace Counterweight.Desktop;

/// <summary>What every run of the program sets up before its first frame, window or not, from its options.</summary>
internal static class Startup
{
    /// <summary>The folder of preferences and log: --prefs-dir, else $COUNTERWEIGHT_PREFS_DIR, else the user's data folder.</summary>
    public static string DataDirectory(Options options) =>
        Path.GetFullPath(string.IsNullOrWhiteSpace(options.PrefsDir) ? PlayerPrefs.DefaultDirectory() : options.PrefsDir);

    /// <summary>The exit code of a game refused because another one runs with the same save folder.</summary>
    public const int FolderInUseExit = 3;

    /// <summary>
    /// Configures this thread's run from the options (data folder, log, preferences, language) through the one run
    /// builder every mode uses; disposing the result ends the run.
    /// </summary>
    /// <exception cref="SaveFolderInUseException">Another game runs with the same save folder; nothing was opened.</exception>
    public static RunBuilder Configure(Options options)
    {
        var run = RunBuilder.Configure(Settings(options));
        if (run.Refusal is { } refusal) throw new SaveFolderInUseException(refusal);
        return run;
    }

    /// <summary>The run settings the options ask for.</summary>
    public static RunSettings Settings(Options options) => new()
    {
        DataDirectory = DataDirectory(options),
        DebugLog = options.DebugLog,
        FrameTime = options.FrameTime,
        Width = options.Width,
        Height = options.Height,
        Language = _ => (RunLanguage)(int)Game.Data.LanguageChoice.Resolve(options.Lang,
            Game.Data.LanguageChoice.Saved(), Environment.GetEnvironmentVariable),
    };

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

    /// <summary>Bootstraps the world with the compliance service of the options and opens <paramref name="scene"/>.</summary>
    public static bool Open(World world, Options options, string scene) =>
        RunBuilder.Open(world, scene, w => InstallCompliance(w, options));
}

/// <summary>Another game runs with this save folder: the program says so and ends without touching it.</summary>
public sealed class SaveFolderInUseException(string message) : Exception(message)
{
}
