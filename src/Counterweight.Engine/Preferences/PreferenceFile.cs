using System.Text;
using System.Text.Json;

namespace Counterweight.Engine;

/// <summary>
/// The preferences on disk: one JSON file {"ints": {}, "floats": {}, "strings": {}} in a folder.
/// A save writes a temporary file beside it, forces it to the disk and renames it over the file, keeping the
/// previous good file as a backup, so a crash at any moment leaves a readable file or its backup.
/// </summary>
internal sealed class PreferenceFile
{
    public const string FileName = "prefs.json";

    public PreferenceFile(string directory)
    {
        Directory = directory;
        MainPath = Path.Combine(directory, FileName);
        BackupPath = MainPath + ".bak";
        TempPath = MainPath + ".tmp";
    }

    public string Directory { get; }
    public string MainPath { get; }
    public string BackupPath { get; }
    public string TempPath { get; }

    /// <summary>Reads the values: the file, else its backup, else nothing. Never throws; problems are logged in one line.</summary>
    public Dictionary<string, object> Load()
    {
        // A temporary file is a save that never finished: the file it was meant to replace is still intact.
        TryDelete(TempPath);
        if (File.Exists(MainPath))
        {
            if (TryRead(MainPath, out var values, out var reason)) return values;
            string aside = $"{MainPath}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmssfff}";
            bool moved = TryMove(MainPath, aside);
            string keptAs = moved ? $"moved to {Path.GetFileName(aside)}" : "left in place";
            if (File.Exists(BackupPath) && TryRead(BackupPath, out var backup, out _))
            {
                Log.Warning($"Preferences {MainPath} unreadable ({reason}); {keptAs}; restored from {Path.GetFileName(BackupPath)}");
                return backup;
            }
            Log.Warning($"Preferences {MainPath} unreadable ({reason}); {keptAs}; starting with empty preferences");
            return new Dictionary<string, object>(StringComparer.Ordinal);
        }
        if (File.Exists(BackupPath) && TryRead(BackupPath, out var fromBackup, out _))
        {
            Log.Warning($"Preferences {MainPath} missing; restored from {Path.GetFileName(BackupPath)}");
            return fromBackup;
        }
        return new Dictionary<string, object>(StringComparer.Ordinal);
    }

    // Set when the file holds something damaged that the game could not use: the next save must not rotate it
    // over the backup, which may be the only good copy left.
    private bool m_HoldBackup;

    /// <summary>The values of the backup file, or null when there is none or it does not read.</summary>
    public Dictionary<string, object>? ReadBackup() =>
        File.Exists(BackupPath) && TryRead(BackupPath, out var values, out _) ? values : null;

    /// <summary>
    /// Keeps a copy of the file as it is now beside it (for a value inside it that turned out damaged) and keeps
    /// the backup as it is at the next save. The copy's path, or null when there was nothing to copy.
    /// </summary>
    public string? KeepAside()
    {
        m_HoldBackup = true;
        if (!File.Exists(MainPath)) return null;
        string aside = $"{MainPath}.corrupt-{DateTime.UtcNow:yyyyMMdd'T'HHmmssfff}";
        try
        {
            File.Copy(MainPath, aside, overwrite: true);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Why saves are refused (a read-only or full folder), or null while they are not known to be.</summary>
    public string? SaveProblem { get; private set; }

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
            using (var f = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                // A save writes a few hundred bytes; a full disk refuses them at the latest when they are flushed.
                f.Write(new byte[512]);
                f.Flush(flushToDisk: true);
            }
            File.Delete(probe);
            SaveProblem = null;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(probe);
            SaveProblem = e.Message;
            return e.Message;
        }
    }

    /// <summary>Writes the values safely; false when the disk refused (reported once, as a warning: the game plays on).</summary>
    public bool Save(IReadOnlyDictionary<string, object> values)
    {
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            var bytes = Serialize(values);
            using (var f = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            if (!m_HoldBackup && File.Exists(MainPath) && TryRead(MainPath, out _, out _)) File.Copy(MainPath, BackupPath, overwrite: true);
            File.Move(TempPath, MainPath, overwrite: true);
            m_HoldBackup = false;
            SaveProblem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (SaveProblem == null) Log.Warning($"Preferences could not be saved to {MainPath}: {e.Message}");
            SaveProblem = e.Message;
            TryDelete(TempPath);
            return false;
        }
    }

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
        values = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            // Decoded strictly first: the JSON reader would only notice a bad byte inside a string when the
            // string is read, and then with an exception of another kind.
            var text = TextFile.Decode(File.ReadAllBytes(path));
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
                    if (v == null) { reason = $"bad value for \"{p.Name}\" in \"{section.Name}\""; return false; }
                    values[p.Name] = v;
                }
            }
            reason = "";
            return true;
        }
        catch (JsonException e) { reason = $"not valid JSON: {e.Message.Split(". ")[0]}"; }
        catch (InvalidDataException e) { reason = e.Message; }
        catch (InvalidOperationException e) { reason = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { reason = e.Message; }
        values.Clear();
        return false;
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool TryMove(string from, string to)
    {
        try { File.Move(from, to, overwrite: true); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
