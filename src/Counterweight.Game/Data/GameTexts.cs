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
        { "<color=#F4B942>Drag on empty space</color>  orbit the camera      <color=#F4B942>Mouse wheel</color>  zoom\n" +
          "<color=#F4B942>Double click a rope</color>  cut it, or remove a rope you built\n" +
          "<color=#F4B942>Click a model, then drag on it</color>  turn it (Combine)\n" +
          "<color=#F4B942>R</color>  restart the stage      <color=#F4B942>Ctrl+Z / Backspace</color>  undo the last rope or rope point\n" +
          "<color=#F4B942>Home / C</color>  camera back to the start      <color=#F4B942>Space / Enter</color>  confirm\n" +
          "<color=#F4B942>F held</color>  judge at 2× (Shift+F 4×)      <color=#F4B942>P</color>  pause the judging\n" +
          "<color=#F4B942>Esc</color>  close, back, leave      <color=#F4B942>F11</color>  full screen",
          "<color=#F4B942>拖动空白处</color>  转动视角      <color=#F4B942>鼠标滚轮</color>  缩放\n" +
          "<color=#F4B942>双击绳子</color>  剪断它，或拆掉你接上的绳子\n" +
          "<color=#F4B942>单击模型，再在它上面拖动</color>  转动模型（连接关卡）\n" +
          "<color=#F4B942>R</color>  重新开始本关      <color=#F4B942>Ctrl+Z / Backspace</color>  撤销最后一根绳子或绳点\n" +
          "<color=#F4B942>Home / C</color>  视角回到开始      <color=#F4B942>空格 / Enter</color>  确定\n" +
          "<color=#F4B942>按住 F</color>  两倍速判定（Shift+F 四倍速）      <color=#F4B942>P</color>  暂停判定\n" +
          "<color=#F4B942>Esc</color>  关闭、返回、离开      <color=#F4B942>F11</color>  全屏" },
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

        // Why a play failed: "{piece} hit {what}." built from the words below.
        { "{0} hit {1}.", "{0}碰到了{1}。" },
        { "The {0} {1}", "{0}{1}" },
        { "The {0}", "{0}" },
        { "the {0} {1}", "{0}{1}" },
        { "the {0}", "{0}" },
        { "another {0} {1}", "另一个{0}{1}" },
        { "another {0}", "另一个{0}" },
        { "a {0}", "{0}" },
        { "the ground", "地面" },
        { "You cut a needed rope: rope {0} from the left.", "你剪断了一根需要的绳子：左起第{0}根。" },
        { "crate", "箱子" },
        { "box", "盒子" },
        { "ball", "球" },
        { "wall", "墙" },
        { "post", "柱子" },
        { "beam", "横梁" },
        { "plank", "木板" },
        { "board", "挡板" },
        { "block", "方块" },
        { "red", "红色" },
        { "orange", "橙色" },
        { "yellow", "黄色" },
        { "green", "绿色" },
        { "blue", "蓝色" },
        { "purple", "紫色" },
        { "brown", "棕色" },
        { "grey", "灰色" },
        { "white", "白色" },
        { "black", "黑色" },

        // The judging's speed on the HUD.
        { "Paused", "已暂停" },

        // Hints: the button, the nudge in words per game type, and what the lit steps say.
        { "Hint", "提示" },
        { "Keep {0} of the {1} ropes; one {2} is needed.", "{1}根绳子里要留下{0}根，{2}的一根是需要的。" },
        { "Join {0} ropes; one {1} is needed.", "需要连接{0}根绳子，{1}的一根是需要的。" },
        { "Tie {0} ropes; one is tied on the {1}, at its {2}.", "需要系{0}根绳子，其中一根系在{1}的{2}。" },
        { "on the left", "左边" },
        { "in the middle", "中间" },
        { "on the right", "右边" },
        { "left end", "左端" },
        { "middle", "中间" },
        { "right end", "右端" },
        { "The lit rope is needed: keep it.", "亮起的绳子是需要的：留着它。" },
        { "Join the two lit anchors.", "把亮起的两个锚点连起来。" },
        { "Tie a rope between the two lit points.", "在亮起的两个点之间系一根绳子。" },
        { "All of one solution is lit.", "一种解法已全部亮起。" },

        // Watching a play again from the result panels.
        { "Watch It Again", "再看一遍" },
        { "Solution", "看解法" },
        { "A solution played out · Esc or a click skips it", "演示一种解法 · 按退出键或单击跳过" },
        { "Replay at half speed · Esc or a click skips to the end", "半速回放 · 按退出键或单击跳到结尾" },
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
