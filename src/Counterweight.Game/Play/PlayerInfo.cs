using System.Text.Json;
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Play;

/// <summary>The player's progress record in use, with change notification; kept in the preference store.</summary>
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

    public void SetLevelId(int levelId)
    {
        m_Info.LevelId = levelId;
        MyTools.Notify(OnPlayerInfoChangeNotify);
    }

    public void SetAudio(bool on)
    {
        m_Info.AudioSetting = on ? 1 : 0;
        MyTools.Notify(OnPlayerInfoChangeNotify);
    }

    public void SetGameType(GameType type)
    {
        m_Info.GameType = (int)type;
        MyTools.Notify(OnPlayerInfoChangeNotify);
    }

    /// <summary>1: the Cut help was seen; 2: the Explorer help was seen. No notification.</summary>
    public void ChangePlayer(int flag)
    {
        if (flag == 1) m_Info.IsNewPalyer = 0;
        else if (flag == 2) m_Info.IsDifficultNewPalyer = 0;
    }

    /// <summary>The record as it is stored.</summary>
    public string ToJson() => JsonSerializer.Serialize(m_Info, JsonOptions);

    public void SaveData()
    {
        string json = ToJson();
        MyTools.Log(DebugColor.Green, "数据已经存储：" + json);
        PlayerPrefs.SetString(GlobalGameData.PlayerKey, json);
        PlayerPrefs.Save();
    }

    /// <summary>The saved record, or a new player's record when nothing readable is stored.</summary>
    public static PlayerInfo GetSaveData()
    {
        string text = PlayerPrefs.GetString(GlobalGameData.PlayerKey, "");
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                var data = JsonSerializer.Deserialize<PlayerInfoData>(text, JsonOptions);
                if (data != null) return new PlayerInfo(data);
            }
            catch (JsonException) { }
        }
        return new PlayerInfo(new PlayerInfoData());
    }
}
