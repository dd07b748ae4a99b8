namespace Counterweight.Engine;

/// <summary>
/// The preferences of the run this thread plays (<see cref="RunContext.Preferences"/>): small typed values kept
/// between runs (progress, settings). Two runs in one process each have their own folder and values.
/// </summary>
public static class PlayerPrefs
{
    /// <summary>Environment variable that moves the preferences (and the log) to another folder.</summary>
    public const string DirectoryVariable = "COUNTERWEIGHT_PREFS_DIR";

    /// <summary>This thread's run's store.</summary>
    public static PreferenceStore Store => World.Current.Context.Preferences;

    /// <summary>$COUNTERWEIGHT_PREFS_DIR, else the user's data folder ($XDG_DATA_HOME or ~/.local/share on Linux) + Counterweight.</summary>
    public static string DefaultDirectory()
    {
        var env = Environment.GetEnvironmentVariable(DirectoryVariable);
        if (!string.IsNullOrWhiteSpace(env)) return env;
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(data)) data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(data, "Counterweight");
    }

    /// <inheritdoc cref="PreferenceStore.Version"/>
    public static int Version => Store.Version;
    public static string Directory => Store.Directory;
    public static string FilePath => Store.FilePath;
    public static void Open(string directory) => Store.Open(directory);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static string? GetAsText(string key) => Store.GetAsText(key);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static bool Save() => Store.Save();
    public static string? SaveProblem => Store.SaveProblem;
    public static int FailedSaves => Store.FailedSaves;
    public static string? LostOnLoad => Store.LostOnLoad;
    public static string? OpenExclusive(string directory) => Store.OpenExclusive(directory);
    public static void ReleaseLock() => Store.ReleaseLock();
    public static string? CheckWritable() => Store.CheckWritable();
    public static string? GetBackupString(string key) => Store.GetBackupString(key);
    public static string? KeepDamagedAside() => Store.KeepDamagedAside();
}
