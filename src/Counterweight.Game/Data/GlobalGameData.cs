namespace Counterweight.Game.Data;

/// <summary>Constants and settings of the whole game.</summary>
public static class GlobalGameData
{
    /// <summary>
    /// Display language: the one the player switched to in this run (<see cref="LanguageChoice"/>), else the one
    /// the run started in (<see cref="Engine.RunContext.Language"/>: Simplified Chinese unless the start chose English).
    /// </summary>
    public static GlobalEnum.Language Language => LanguageChoice.OfRun ?? LanguageChoice.OfStart;

    public const string PackageItemTag = "PackageItem";
    public const string TerrainTag = "Terrain";
    public const string LinkTag = "Link";
    public const string ModelTag = "Model";
    public const string SeparateRooTag = "SeparateRoot";
    public const string RopeTag = "Rope";
    public const string AnchorTag = "Anchor";

    /// <summary>The game's client identifier at the play-time compliance service (18 letters and digits).</summary>
    public static string AntiAddictionClientId { get; } = "cw2026localclient1";

    /// <summary>Preference key of the saved player record.</summary>
    public static string PlayerKey { get; } = "PlayerKey";
    /// <summary>Seconds a structure must survive to win.</summary>
    public static int JudgeTime { get; } = 10;
    /// <summary>Rope links per unit of distance.</summary>
    public static float PerLinkToDistance { get; } = 4.45f;
    /// <summary>Turns the hundredths of the level table's integer columns into world units and degrees.</summary>
    public static float I2F { get; } = 0.01f;

    /// <summary>The click sound, played by path rather than through the audio table.</summary>
    public const string BtnAudioId = "Audios/2007";
    public const int BmgId = 2001;
    public const int CutDownId = 2002;
    public const int CutRopeId = 2004;
    public const int ConnectRopeId = 2005;
    /// <summary>A turned model reaching its next step: the short button click.</summary>
    public const int TurnStepAudioId = 2007;
    public const int ModelBrokeId = 2006;
    public const int FailedId = 2008;
    public const int SuccessId = 2009;
    /// <summary>The sound that plays while the result is being checked.</summary>
    public const int CheckResltId = 2010;

    public const string NormalText = "Cut the unnecessary ropes.";
    public const string CombineText = "Connect the necessary anchors together.";
    public const string ExplorerText = "Try to balance them in different ways";

    /// <summary>English panel texts to Simplified Chinese, exact whole-string keys.</summary>
    public static readonly IReadOnlyDictionary<string, string> LanguageDic = new Dictionary<string, string>
    {
        { "Failed", "闯关失败" },
        { "Back", "主页" },
        { "Try Again", "再次尝试" },
        { "Start Over", "从头开始" },
        { NormalText, "双击剪掉不必要的绳子" },
        { CombineText, "分别单击两个节点，拉成一条相连的绳子" },
        { ExplorerText, "用任意一种方式使模型平衡" },
        { "Checking...", "检测中..." },
        { "Setting", "设置" },
        { "Home", "主页" },
        { "Help", "帮助" },
        { "Confirm", "确定" },
        { "Nice Work", "恭喜过关" },
        { "Next", "继续" },
        { "Normal", "普通" },
        { "Challenge", "困难" },
        { "Start", "开始" },
        { "Please Passed PreLevel !", "请先通过上一关卡!" },
        { "You Cant do it !", "你不能这么做!" },
        { "You Cant do it ! The point must form different GameObject!", "你不能这么做! 两个点必须连接不同物体" },
        { "You Cant do it ! This point is connected !", "你不能这么做! 这个点已经连接过了" },
        { "Play", "开始" },
    };
}
