using System.Text;
using System.Text.Json;

namespace Counterweight.Engine;

/// <summary>
/// The preferences on disk: one JSON file {"ints": {}, "floats": {}, "strings": {}} in a folder, and its backup.
/// Every file is replaced whole: written beside its final name, forced to the disk and renamed over it, the
/// backup as much as the file itself, so a kill at any moment leaves both the file and the backup readable.
/// Damage found on reading is moved aside (never deleted) and said once in the log, naming the file.
/// </summary>
internal sealed class PreferenceFile
{
    public const string FileName = "prefs.json";

    /// <summary>A preference file holds a few small values; anything this large is not one (and is not read whole).</summary>
    public const int MaxBytes = 1 << 20;

    public PreferenceFile(string directory)
    {
        Directory = directory;
        MainPath = Path.Combine(directory, FileName);
        BackupPath = MainPath + ".bak";
        TempPath = MainPath + ".tmp";
        BackupTempPath = BackupPath + ".tmp";
    }

    public string Directory { get; }
    public string MainPath { get; }
    public string BackupPath { get; }
    public string TempPath { get; }
    public string BackupTempPath { get; }

    /// <summary>
    /// Set by <see cref="Load"/> when saved values were damaged and nothing could restore them (the file and its
    /// backup both unreadable, or the file missing and the backup unreadable): what was lost, naming the files.
    /// </summary>
    public string? LostOnLoad { get; private set; }

    /// <summary>Reads the values: the file, else its backup, else nothing. Never throws; problems are logged in one line.</summary>
    public Dictionary<string, object> Load()
    {
        // A temporary file is a save that never finished: the file it was meant to replace is still intact.
        TryDelete(TempPath);
        TryDelete(BackupTempPath);
        LostOnLoad = null;
        if (Exists(MainPath))
        {
            if (TryRead(MainPath, out var values, out var reason))
            {
                // The file is good; a damaged backup would be the only copy left after the file's next damage.
                if (Exists(BackupPath) && !TryRead(BackupPath, out _, out var backupReason))
                    Log.Warning($"Preferences backup {BackupPath} unreadable ({backupReason}); {SetAside(BackupPath)}; the next save makes a new one from {FileName}");
                return values;
            }
            string keptAs = SetAside(MainPath);
            if (!Exists(BackupPath))
                return Lost($"Preferences {MainPath} unreadable ({reason}); {keptAs}; no backup, starting with empty preferences");
            if (TryRead(BackupPath, out var backup, out var backupWhy))
            {
                Log.Warning($"Preferences {MainPath} unreadable ({reason}); {keptAs}; restored from {Path.GetFileName(BackupPath)}");
                return backup;
            }
            return Lost($"Preferences {MainPath} unreadable ({reason}); {keptAs}; its backup {BackupPath} unreadable too ({backupWhy}); {SetAside(BackupPath)}; starting with empty preferences");
        }
        if (!Exists(BackupPath)) return Empty();
        if (TryRead(BackupPath, out var fromBackup, out var why))
        {
            Log.Warning($"Preferences {MainPath} missing; restored from {Path.GetFileName(BackupPath)}");
            return fromBackup;
        }
        return Lost($"Preferences {MainPath} missing and its backup {BackupPath} unreadable ({why}); {SetAside(BackupPath)}; starting with empty preferences");
    }

    private Dictionary<string, object> Lost(string message)
    {
        Log.Warning(message);
        LostOnLoad = message;
        return Empty();
    }

    private static Dictionary<string, object> Empty() => new(StringComparer.Ordinal);

    // Set when the file holds something damaged that the game could not use: the next save must not rotate it
    // over the backup, which may be the only good copy left.
    private bool m_HoldBackup;

    /// <summary>The values of the backup file, or null when there is none or it does not read.</summary>
    public Dictionary<string, object>? ReadBackup() =>
        Exists(BackupPath) && TryRead(BackupPath, out var values, out _) ? values : null;

    /// <summary>
    /// Keeps a copy of the file as it is now beside it (for a value inside it that turned out damaged) and keeps
    /// the backup as it is at the next save. The copy's path, or null when there was nothing to copy.
    /// </summary>
    public string? KeepAside()
    {
        m_HoldBackup = true;
        if (!File.Exists(MainPath) || FileKind.NotRegular(MainPath) != null) return null;
        string aside = AsidePath(MainPath);
        try
        {
            File.Copy(MainPath, aside, overwrite: true);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Why saves are refused (a read-only or full folder), or null while they are not known to be.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Saves (and start-up checks) that failed since this folder was opened.</summary>
    public int FailedSaves { get; private set; }

    // Each kind of failure (where in the save, and the system's error) is logged once: a full disk refuses every
    // save of the run, and a line per save buried the log (two games on one folder wrote 330 lines each).
    private readonly HashSet<string> m_FailuresLogged = new(StringComparer.Ordinal);

    /// <summary>
    /// Tries a small write in the folder, as a save would. Null when it works; else the reason, which is
    /// also kept as <see cref="SaveProblem"/> (saves that fail for a known reason are not reported again).
    /// </summary>
    public string? ProbeWritable()
    {
        string probe = MainPath + ".probe";
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            // A save writes a few hundred bytes; a full disk refuses them at the latest when they are flushed.
            WriteDurably(probe, new byte[512]);
            File.Delete(probe);
            SaveProblem = null;
            return null;
        }
        catch (Exception e) when (IsDiskFailure(e))
        {
            TryDelete(probe);
            m_FailuresLogged.Add(FailureKind("write", e));
            SaveProblem = e.Message;
            FailedSaves++;
            return e.Message;
        }
    }

    /// <summary>
    /// Writes the values safely; false when the disk refused (each kind of refusal logged once, as a warning: the
    /// game plays on and the next save tries again).
    /// </summary>
    public bool Save(IReadOnlyDictionary<string, object> values)
    {
        string step = "write";
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            WriteDurably(TempPath, Serialize(values));
            if (!m_HoldBackup) RefreshBackup();
            step = "replace";
            File.Move(TempPath, MainPath, overwrite: true);
            m_HoldBackup = false;
            SaveProblem = null;
            return true;
        }
        catch (Exception e) when (IsDiskFailure(e))
        {
            if (m_FailuresLogged.Add(FailureKind(step, e)))
                Log.Warning($"Preferences could not be saved to {MainPath} ({(step == "write" ? $"writing {Path.GetFileName(TempPath)}" : $"renaming {Path.GetFileName(TempPath)} over it")}): {e.Message}");
            SaveProblem = e.Message;
            FailedSaves++;
            TryDelete(TempPath);
            return false;
        }
    }

    /// <summary>
    /// Makes the file as it is now the backup, by the same write-and-rename as a save: copying over the backup in
    /// place empties it first, and a kill in that moment left a backup of 0 bytes. Only a file that reads cleanly
    /// becomes the backup. A backup that cannot be written does not stop the save: the file still takes it.
    /// </summary>
    private void RefreshBackup()
    {
        if (!TryReadBytes(MainPath, out var bytes, out _) || !TryParse(bytes, out _, out _)) return;
        try
        {
            WriteDurably(BackupTempPath, bytes);
            File.Move(BackupTempPath, BackupPath, overwrite: true);
        }
        catch (Exception e) when (IsDiskFailure(e))
        {
            if (m_FailuresLogged.Add(FailureKind("backup", e)))
                Log.Warning($"Preferences backup {BackupPath} could not be refreshed ({e.Message}); the older backup stays and the save goes on");
            TryDelete(BackupTempPath);
        }
    }

    private static void WriteDurably(string path, byte[] bytes)
    {
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        f.Write(bytes);
        f.Flush(flushToDisk: true);
    }

    private static string FailureKind(string step, Exception e) => $"{step} {e.GetType().Name} {e.HResult}";

    // What a disk or a folder can answer a write with: full, read-only, gone, a directory in the way, a name too long.
    private static bool IsDiskFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;

    internal static byte[] Serialize(IReadOnlyDictionary<string, object> values)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var (k, v) in values) if (v is int i) w.WriteNumber(k, i);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (k, v) in values) if (v is float f) WriteFloat(w, k, f);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in values) if (v is string s) w.WriteString(k, s);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private static void WriteFloat(Utf8JsonWriter w, string key, float f)
    {
        // JSON has no infinities or NaN; they are kept as strings so that they survive.
        if (float.IsFinite(f)) w.WriteNumber(key, f);
        else w.WriteString(key, f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    internal static bool TryRead(string path, out Dictionary<string, object> values, out string reason)
    {
        values = Empty();
        return TryReadBytes(path, out var bytes, out reason) && TryParse(bytes, out values, out reason);
    }

    /// <summary>The bytes of a regular file of at most <see cref="MaxBytes"/>; anything else is a reason, never a wait.</summary>
    internal static bool TryReadBytes(string path, out byte[] bytes, out string reason)
    {
        bytes = Array.Empty<byte>();
        if (FileKind.NotRegular(path) is { } kind) { reason = $"{kind}, not a file"; return false; }
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            if (f.Length > MaxBytes) { reason = $"{f.Length} bytes, larger than a preference file can be"; return false; }
            bytes = new byte[f.Length];
            f.ReadExactly(bytes);
            reason = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { reason = e.Message; return false; }
    }

    private static bool TryParse(byte[] bytes, out Dictionary<string, object> values, out string reason)
    {
        values = Empty();
        try
        {
            // Decoded strictly first: the JSON reader would only notice a bad byte inside a string when the
            // string is read, and then with an exception of another kind.
            var text = TextFile.Decode(bytes);
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { reason = "not a JSON object"; return false; }
            foreach (var section in root.EnumerateObject())
            {
                if (section.Value.ValueKind != JsonValueKind.Object) { reason = $"\"{section.Name}\" is not an object"; return false; }
                foreach (var p in section.Value.EnumerateObject())
                {
                    object? v = section.Name switch
                    {
                        "ints" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i) => i,
                        "floats" when p.Value.ValueKind == JsonValueKind.Number => (float)p.Value.GetDouble(),
                        "floats" when p.Value.ValueKind == JsonValueKind.String
                            && float.TryParse(p.Value.GetString(), System.Globalization.CultureInfo.InvariantCulture, out float f) => f,
                        "strings" when p.Value.ValueKind == JsonValueKind.String => p.Value.GetString()!,
                        _ => null,
                    };
                    if (v == null) { reason = $"bad value for \"{p.Name}\" in \"{section.Name}\""; values.Clear(); return false; }
                    values[p.Name] = v;
                }
            }
            reason = "";
            return true;
        }
        catch (JsonException e) { reason = $"not valid JSON: {e.Message.Split(". ")[0]}"; }
        catch (InvalidDataException e) { reason = e.Message; }
        catch (InvalidOperationException e) { reason = e.Message; }
        values.Clear();
        return false;
    }

    private static bool Exists(string path) => File.Exists(path) || System.IO.Directory.Exists(path);

    private static string AsidePath(string path) => $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmssfff}";

    /// <summary>Moves damage out of the way under a name of its own; what became of it, for the log line.</summary>
    private static string SetAside(string path)
    {
        string aside = AsidePath(path);
        try
        {
            if (System.IO.Directory.Exists(path)) System.IO.Directory.Move(path, aside);
            else File.Move(path, aside, overwrite: true);
            return $"moved to {Path.GetFileName(aside)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"left in place ({e.Message})"; }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
