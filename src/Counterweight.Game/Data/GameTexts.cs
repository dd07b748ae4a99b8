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
        { "{0} does not read; still playing the level as it was", "{0} 无法读取；关卡按原样继续。" },
        { "level {0} is no longer in {1}; still playing it as it was", "关卡 {0} 已不在 {1} 中；关卡按原样继续。" },
        { "{0} does not build (see the log); still playing the level as it was", "{0} 无法生成（见日志）；关卡按原样继续。" },
        { "Leave the level?", "离开本关？" },
        { "Keep Playing", "继续游戏" },
        { "Leave", "离开" },
        { "Play time is over: the game will close.", "游戏时间已结束，游戏即将关闭。" },
        // The keys, on the HUD (one row per kind of play) and in the help.
        { "R Restart · Home/C Camera · Esc Leave · F11 Full screen", "R 重新开始 · Home/C 视角复位 · Esc 离开 · F11 全屏" },
        { "R Restart · Ctrl+Z Undo · Home/C Camera · Space Confirm · Esc Leave · F11 Full screen",
          "R 重新开始 · Ctrl+Z 撤销 · Home/C 视角复位 · 空格 确定 · Esc 离开 · F11 全屏" },
        { "R  restart the stage      Ctrl+Z / Backspace  undo the last rope or rope point\n" +
          "Home / C  camera back to the start      Space / Enter  confirm\n" +
          "Esc  close, back, leave      F11  full screen",
          "R  重新开始本关      Ctrl+Z / Backspace  撤销最后一根绳子或绳点\n" +
          "Home / C  视角回到开始      空格 / Enter  确定\n" +
          "Esc  关闭、返回、离开      F11  全屏" },
        { "Saved progress was damaged and could not be restored: a new game starts. The damaged files are kept in the save folder.", "存档已损坏且无法恢复：游戏将重新开始。损坏的文件保留在存档文件夹中。" },
        // The title's desktop buttons and the settings rows.
        { "Settings", "设置" },
        { "Quit", "退出" },
        { "Sound", "声音" },
        { "Music", "音乐" },
        { "Effects", "音效" },
        { "Full Screen", "全屏" },
        { "Window Size", "窗口大小" },
        { "Language", "语言" },
        { "Text Size", "文字大小" },
        { "One-Click Cut", "单击剪断" },
        { "Key Hints", "按键提示" },
        { "Frame Cap", "帧率上限" },
        { "On", "开" },
        { "Off", "关" },
        { "Uncapped", "不限" },
        { "Shadows", "阴影" },
        { "Low", "低" },
        { "High", "高" },
        { "Render Scale", "渲染比例" },
        { "Auto Quality", "自动画质" },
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
