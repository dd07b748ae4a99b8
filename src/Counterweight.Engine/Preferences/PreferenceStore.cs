namespace Counterweight.Engine;

/// <summary>
/// One run's preferences: small typed values kept between runs (progress, settings). Values stay in memory until <see cref="Save"/>;
/// a key holds one type at a time, and asking for another type gives the default.
/// The folder is set by <see cref="Open"/>; without it, the first use opens <see cref="PlayerPrefs.DefaultDirectory"/>.
/// </summary>
public sealed class PreferenceStore
{
    private readonly object Gate = new();
    private PreferenceFile? m_File;
    private Dictionary<string, object> m_Values = new(StringComparer.Ordinal);
    private bool m_Dirty;
    private PreferenceFolderLock? m_Lock;
    private int m_Version;

    /// <summary>
    /// Grows whenever a value changes or another folder is opened: what follows a setting (the window's frame cap)
    /// compares it once a frame instead of reading every value it cares about.
    /// </summary>
    public int Version { get { lock (Gate) return m_Version; } }

    /// <summary>The folder in use (opening the default one if none was set).</summary>
    public string Directory { get { lock (Gate) return Store().Directory; } }

    /// <summary>The preferences file in use.</summary>
    public string FilePath { get { lock (Gate) return Store().MainPath; } }

    /// <summary>Uses the preferences in <paramref name="directory"/> from now on (unsaved changes of the previous folder are dropped).</summary>
    public void Open(string directory)
    {
        lock (Gate)
        {
            ReleaseLock();
            m_File = new PreferenceFile(Path.GetFullPath(directory));
            m_Values = m_File.Load();
            m_Dirty = false;
            m_Version++;
        }
    }

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    /// <summary>The stored value of any type as text (numbers in the invariant culture), or null when there is none.</summary>
    public string? GetAsText(string key)
    {
        lock (Gate)
        {
            Store();
            return m_Values.TryGetValue(key, out var v) ? Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) : null;
        }
    }

    public bool HasKey(string key)
    {
        lock (Gate) { Store(); return m_Values.ContainsKey(key); }
    }

    public void DeleteKey(string key)
    {
        lock (Gate) { Store(); if (m_Values.Remove(key)) { m_Dirty = true; m_Version++; } }
    }

    public void DeleteAll()
    {
        lock (Gate) { Store(); if (m_Values.Count > 0) { m_Values.Clear(); m_Dirty = true; m_Version++; } }
    }

    /// <summary>Writes the values if anything changed since the last save; false when the disk refused (logged).</summary>
    public bool Save()
    {
        lock (Gate)
        {
            var file = Store();
            if (!m_Dirty && File.Exists(file.MainPath)) return true;
            if (!file.Save(m_Values)) return false;
            m_Dirty = false;
            return true;
        }
    }

    /// <summary>Why the preferences cannot be saved (a read-only or full folder), or null while saves work.</summary>
    public string? SaveProblem { get { lock (Gate) return Store().SaveProblem; } }

    /// <summary>Saves (and the start-up check) that failed since the folder was opened; a later save that works does not take them back.</summary>
    public int FailedSaves { get { lock (Gate) return Store().FailedSaves; } }

    /// <summary>
    /// When the folder was opened, saved values were found damaged and nothing could restore them (the file and
    /// its backup both unreadable, or the file missing and its backup unreadable): the log line that said so,
    /// naming the files. Null when everything read or there was nothing saved yet.
    /// </summary>
    public string? LostOnLoad { get { lock (Gate) return Store().LostOnLoad; } }

    /// <summary>
    /// <see cref="Open"/>, keeping other processes of the game out of the folder for as long as this one runs (until
    /// <see cref="ReleaseLock"/> or another <see cref="Open"/>): two games saving into one folder undo each other's
    /// progress, and a starting game removes the other's half-written save. The lock is taken before anything is
    /// read. Null when the folder is this process's now (also when it cannot hold a lock file at all: then nothing
    /// can be saved there either); otherwise why not, for the player, and nothing was opened.
    /// </summary>
    public string? OpenExclusive(string directory)
    {
        lock (Gate)
        {
            ReleaseLock();
            string full = Path.GetFullPath(directory);
            var taken = PreferenceFolderLock.TryTake(full, out var refusal);
            if (refusal != null) return refusal;
            Open(full);
            m_Lock = taken;
            return null;
        }
    }

    /// <summary>Lets other processes use the folder again (the end of a run).</summary>
    public void ReleaseLock()
    {
        lock (Gate)
        {
            m_Lock?.Dispose();
            m_Lock = null;
        }
    }

    /// <summary>
    /// Checks at start-up that the folder takes saves: null when it does, else the reason, after one warning
    /// in the log. The values stay usable in memory either way.
    /// </summary>
    public string? CheckWritable()
    {
        lock (Gate)
        {
            var file = Store();
            var problem = file.ProbeWritable();
            if (problem != null) Log.Warning($"Preferences folder {file.Directory} cannot be written ({problem}): nothing will be saved in this run");
            return problem;
        }
    }

    /// <summary>The text under the key in the backup file (the last good save before this one), or null.</summary>
    public string? GetBackupString(string key)
    {
        lock (Gate) return Store().ReadBackup() is { } values && values.TryGetValue(key, out var v) && v is string s ? s : null;
    }

    /// <summary>
    /// For a stored value that turned out damaged: copies the file as it is aside (its path is returned, or
    /// null) and keeps the backup out of the next save's rotation, so the damage never replaces a good copy.
    /// </summary>
    public string? KeepDamagedAside()
    {
        lock (Gate) return Store().KeepAside();
    }

    private T Get<T>(string key, T defaultValue)
    {
        lock (Gate)
        {
            Store();
            return m_Values.TryGetValue(key, out var v) && v is T t ? t : defaultValue;
        }
    }

    private void Set(string key, object value)
    {
        if (string.IsNullOrEmpty(key)) { Log.Error("PlayerPrefs: a key cannot be empty"); return; }
        lock (Gate)
        {
            Store();
            if (m_Values.TryGetValue(key, out var old) && old.Equals(value)) return;
            m_Values[key] = value;
            m_Dirty = true;
            m_Version++;
        }
    }

    private PreferenceFile Store()
    {
        if (m_File != null) return m_File;
        m_File = new PreferenceFile(PlayerPrefs.DefaultDirectory());
        m_Values = m_File.Load();
        return m_File;
    }
}
