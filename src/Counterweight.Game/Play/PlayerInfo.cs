using System.Text.Json;
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Play;

/// <summary>
/// The player's progress record in use, with change notification; kept in the preference store. Every change is
/// saved the moment it is made, before anyone is told of it: what the player earned must not wait for a loss of
/// focus or a clean exit that a kill or a power cut never brings.
/// </summary>
public sealed class PlayerInfo
{
    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    public Action? OnPlayerInfoChangeNotify;
    private readonly PlayerInfoData m_Info;

    public PlayerInfo(PlayerInfoData info) => m_Info = info;

    public int LevelId => m_Info.LevelId;
    public bool AudioSetting => m_Info.AudioSetting > 0;
    public GameType GameType => (GameType)m_Info.GameType;
    public bool IsNewPalyer => m_Info.IsNewPalyer > 0;
    public bool IsDifficultNewPalyer => m_Info.IsDifficultNewPalyer > 0;

    /// <summary>Set when the stored record was damaged and nothing could restore it, so this is a new player's record.</summary>
    public bool StartedOver { get; private set; }

    public void SetLevelId(int levelId)
    {
        m_Info.LevelId = levelId;
        SaveData();
        MyTools.Notify(OnPlayerInfoChangeNotify);
    }

    public void SetAudio(bool on)
    {
        m_Info.AudioSetting = on ? 1 : 0;
        SaveData();
        MyTools.Notify(OnPlayerInfoChangeNotify);
    }

    public void SetGameType(GameType type)
    {
        m_Info.GameType = (int)type;
        SaveData();
        MyTools.Notify(OnPlayerInfoChangeNotify);
    }

    /// <summary>1: the Cut help was seen; 2: the Explorer help was seen. No notification.</summary>
    public void ChangePlayer(int flag)
    {
        if (flag == 1) m_Info.IsNewPalyer = 0;
        else if (flag == 2) m_Info.IsDifficultNewPalyer = 0;
        else return;
        SaveData();
    }

    /// <summary>
    /// Records the furthest level and stage reached at the moment a stage is won, and saves it, without a
    /// notification: the stage being shown stays what it is until the player moves on (the moves then find the
    /// record already where they take it).
    /// </summary>
    public void KeepProgress(int levelId, GameType stage)
    {
        if (m_Info.LevelId == levelId && m_Info.GameType == (int)stage) return;
        m_Info.LevelId = levelId;
        m_Info.GameType = (int)stage;
        SaveData();
    }

    /// <summary>The record as it is stored.</summary>
    public string ToJson() => JsonSerializer.Serialize(m_Info, JsonOptions);

    /// <summary>Writes the record to the preference store and the store to disk; false when the disk refused (logged there).</summary>
    public bool SaveData()
    {
        string json = ToJson();
        MyTools.Log(DebugColor.Green, "数据已经存储：" + json);
        PlayerPrefs.SetString(GlobalGameData.PlayerKey, json);
        return PlayerPrefs.Save();
    }

    /// <summary>
    /// The saved record, or a new player's record when nothing is stored. A stored record that does not read
    /// is kept aside with its file and replaced by the backup's record when that one reads (else a new
    /// player's record), with a warning: the damage is never saved over the good backup.
    /// </summary>
    public static PlayerInfo GetSaveData()
    {
        string text = PlayerPrefs.GetString(GlobalGameData.PlayerKey, "");
        string reason;
        if (string.IsNullOrWhiteSpace(text))
        {
            // No record: a new player, unless the last good save had one (the key itself was damaged).
            if (PlayerPrefs.GetBackupString(GlobalGameData.PlayerKey) is not { } saved || !TryParse(saved, out _, out _))
                return new PlayerInfo(new PlayerInfoData());
            reason = "the record is missing";
        }
        else if (TryParse(text, out var data, out reason)) return new PlayerInfo(data);

        var aside = PlayerPrefs.KeepDamagedAside();
        string where = $"{PlayerPrefs.FilePath}: the progress record \"{GlobalGameData.PlayerKey}\" is damaged ({reason})";
        string kept = aside != null ? $"; the file is kept as {Path.GetFileName(aside)}" : "";
        var backupText = PlayerPrefs.GetBackupString(GlobalGameData.PlayerKey);
        if (backupText != null && TryParse(backupText, out var backup, out _))
        {
            Engine.Log.Warning($"{where}{kept}; the record of the backup is used");
            return new PlayerInfo(backup);
        }
        Engine.Log.Warning($"{where}{kept}; no good backup, so a new record starts");
        return new PlayerInfo(new PlayerInfoData()) { StartedOver = true };
    }

    // The record is always written with all five keys; one missing means the text was damaged.
    private static readonly string[] RequiredKeys =
    {
        nameof(PlayerInfoData.LevelId), nameof(PlayerInfoData.AudioSetting), nameof(PlayerInfoData.GameType),
        nameof(PlayerInfoData.IsNewPalyer), nameof(PlayerInfoData.IsDifficultNewPalyer),
    };

    private static bool TryParse(string text, out PlayerInfoData data, out string reason)
    {
        data = null!;
        try
        {
            // A record without one of its keys is damaged, not a new player: defaults would reset the progress.
            using (var doc = JsonDocument.Parse(text))
            {
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) { reason = "not a record"; return false; }
                foreach (var key in RequiredKeys)
                    if (!root.TryGetProperty(key, out _)) { reason = $"no \"{key}\""; return false; }
            }
            var read = JsonSerializer.Deserialize<PlayerInfoData>(text, JsonOptions);
            if (read == null) { reason = "not a record"; return false; }
            data = read;
            reason = "";
            return true;
        }
        catch (JsonException e)
        {
            reason = e.Message.Split(". ")[0];
            return false;
        }
    }

    /// <summary>
    /// Keeps the record within the levels that exist: a level id that names none becomes the nearest level at
    /// or below it (the first level when there is none), and a stage other than Cut or Combine becomes Cut.
    /// The warning says what changed; null when nothing did.
    /// </summary>
    public string? ClampTo(IReadOnlyList<int> levelIds)
    {
        if (levelIds.Count == 0) return null;
        var changes = new List<string>();
        int level = m_Info.LevelId;
        if (!levelIds.Contains(level))
        {
            int best = int.MinValue, first = int.MaxValue;
            foreach (int id in levelIds)
            {
                if (id <= level && id > best) best = id;
                first = Math.Min(first, id);
            }
            if (best == int.MinValue) best = first;
            changes.Add($"level {level} does not exist, {best} is used");
            m_Info.LevelId = best;
        }
        if (m_Info.GameType != (int)GameType.Cut && m_Info.GameType != (int)GameType.Combine)
        {
            changes.Add($"stage {m_Info.GameType} is not a stage of a level, Cut is used");
            m_Info.GameType = (int)GameType.Cut;
        }
        return changes.Count == 0 ? null : $"Progress record \"{GlobalGameData.PlayerKey}\" in {PlayerPrefs.FilePath}: " + string.Join("; ", changes);
    }
}
