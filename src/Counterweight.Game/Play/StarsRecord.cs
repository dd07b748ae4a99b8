using System.Text;
using System.Text.Json;
using Counterweight.Engine;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Play;

/// <summary>
/// The best stars earned per level and stage, kept beside the progress record under a key of its own:
/// a JSON object of "LEVEL-Stage" to stars, for example {"1001-Cut":3,"1001-Combine":2,"2001-Explorer":1}.
/// A stage not solved yet is not listed. Saved the moment stars are earned.
/// </summary>
public sealed class StarsRecord
{
    public const string Key = "StarsKey";

    private readonly SortedDictionary<string, int> m_Best;

    private StarsRecord(SortedDictionary<string, int> best) => m_Best = best;

    public StarsRecord() : this(new SortedDictionary<string, int>(StringComparer.Ordinal)) { }

    public static string EntryKey(int level, GameType stage) => $"{level}-{stage}";

    /// <summary>The best stars of a stage, 0 while it is unsolved.</summary>
    public int Get(int level, GameType stage) => m_Best.TryGetValue(EntryKey(level, stage), out int n) ? n : 0;

    /// <summary>Keeps the stars when they beat the best so far and saves at once; true when the best changed.</summary>
    public bool Offer(int level, GameType stage, int stars)
    {
        stars = Math.Clamp(stars, 1, StarRule.Most);
        if (Get(level, stage) >= stars) return false;
        m_Best[EntryKey(level, stage)] = stars;
        Save();
        return true;
    }

    public void Save()
    {
        PlayerPrefs.SetString(Key, ToJson());
        PlayerPrefs.Save();
    }

    public string ToJson()
    {
        var sb = new StringBuilder("{");
        foreach (var (k, v) in m_Best)
        {
            if (sb.Length > 1) sb.Append(',');
            sb.Append('"').Append(k).Append("\":").Append(v);
        }
        return sb.Append('}').ToString();
    }

    /// <summary>
    /// The saved stars, or none for a player who has earned none. A record that does not read is reported, its file
    /// kept aside, and the backup's record used when that one reads: as with the progress record, the damage is
    /// never saved over the good backup.
    /// </summary>
    public static StarsRecord Load()
    {
        string text = PlayerPrefs.GetString(Key, "");
        string reason;
        if (string.IsNullOrWhiteSpace(text))
        {
            if (PlayerPrefs.GetBackupString(Key) is not { } saved || !TryParse(saved, out _, out _)) return new StarsRecord();
            reason = "the record is missing";
        }
        else if (TryParse(text, out var read, out reason)) return read;

        var aside = PlayerPrefs.KeepDamagedAside();
        string where = $"{PlayerPrefs.FilePath}: the stars record \"{Key}\" is damaged ({reason})";
        string kept = aside != null ? $"; the file is kept as {Path.GetFileName(aside)}" : "";
        if (PlayerPrefs.GetBackupString(Key) is { } backupText && TryParse(backupText, out var backup, out _))
        {
            Engine.Log.Warning($"{where}{kept}; the record of the backup is used");
            return backup;
        }
        Engine.Log.Warning($"{where}{kept}; no good backup, so the stars start over");
        return new StarsRecord();
    }

    public static bool TryParse(string text, out StarsRecord record, out string reason)
    {
        record = null!;
        var best = new SortedDictionary<string, int>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { reason = "not a record"; return false; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!ValidKey(p.Name)) { reason = $"\"{p.Name}\" names no level and stage"; return false; }
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int n) || n < 1 || n > StarRule.Most)
                {
                    reason = $"\"{p.Name}\" is not 1 to {StarRule.Most} stars";
                    return false;
                }
                best[p.Name] = n;
            }
        }
        catch (JsonException e)
        {
            reason = e.Message.Split(". ")[0];
            return false;
        }
        record = new StarsRecord(best);
        reason = "";
        return true;
    }

    private static bool ValidKey(string key)
    {
        int dash = key.IndexOf('-');
        if (dash <= 0 || !int.TryParse(key.AsSpan(0, dash), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _))
            return false;
        string stage = key[(dash + 1)..];
        return stage == nameof(GameType.Cut) || stage == nameof(GameType.Combine) || stage == nameof(GameType.Explorer);
    }
}
