namespace Counterweight.Game.Data;

/// <summary>
/// The game's own player-facing messages beyond the panel dictionary in <see cref="GlobalGameData.LanguageDic"/>,
/// which stays exactly as the panels were designed with. Keys are the English texts, as with that dictionary; a
/// message that carries a value (a file, a level id) is a template with {0}, {1}… filled by <see cref="Format"/>.
/// Every message the game shows has its Chinese text here or in the panel dictionary.
/// </summary>
public static class GameTexts
{
    public static readonly IReadOnlyDictionary<string, string> Chinese = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        { "Progress cannot be saved: the save folder is read-only or full.", "无法保存进度：存档文件夹只读或已满。" },
        { "The game cannot start: {0} is missing or damaged.", "游戏无法启动：{0} 缺失或已损坏。" },
        { "Press any key or click to close.", "按任意键或点击鼠标关闭。" },
    };

    /// <summary>The text in the run's language: the panel dictionary first, then this table; anything else unchanged.</summary>
    public static string Translate(string english)
    {
        if (GlobalGameData.Language == GlobalEnum.Language.EN) return english;
        if (GlobalGameData.LanguageDic.TryGetValue(english, out var panel)) return panel;
        return Chinese.TryGetValue(english, out var own) ? own : english;
    }

    /// <summary>A template of this table in the run's language, filled with the values (invariant culture).</summary>
    public static string Format(string englishTemplate, params object?[] values) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Translate(englishTemplate), values);
}
