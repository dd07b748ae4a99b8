using Counterweight.Game.Data;

namespace Counterweight.Game.Tests.Data;

public sealed class GlobalGameDataTests
{
    /// <summary>
    /// The whole panel dictionary, in order: the labels, notices and instructions look their English text up in it
    /// whole and exact, so one changed character leaves that text untranslated.
    /// </summary>
    [Fact]
    public void The_dictionary_holds_every_panel_text_and_its_translation_in_order()
    {
        (string, string)[] expected =
        [
            ("Failed", "闯关失败"), ("Back", "主页"), ("Try Again", "再次尝试"), ("Start Over", "从头开始"),
            ("Cut the unnecessary ropes.", "双击剪掉不必要的绳子"),
            ("Connect the necessary anchors together.", "分别单击两个节点，拉成一条相连的绳子"),
            ("Try to balance them in different ways", "用任意一种方式使模型平衡"),
            ("Checking...", "检测中..."), ("Setting", "设置"), ("Home", "主页"), ("Help", "帮助"), ("Confirm", "确定"),
            ("Nice Work", "恭喜过关"), ("Next", "继续"), ("Normal", "普通"), ("Challenge", "困难"), ("Start", "开始"),
            ("Please Passed PreLevel !", "请先通过上一关卡!"), ("You Cant do it !", "你不能这么做!"),
            ("You Cant do it ! The point must form different GameObject!", "你不能这么做! 两个点必须连接不同物体"),
            ("You Cant do it ! This point is connected !", "你不能这么做! 这个点已经连接过了"),
            ("Play", "开始"),
        ];
        Assert.Equal(expected, GlobalGameData.LanguageDic.Select(kv => (kv.Key, kv.Value)));
        // The HUD's instructions are entries of their own: the constants it shows must be the keys.
        Assert.Equal(expected[4..7].Select(e => e.Item1), new[] { GlobalGameData.NormalText, GlobalGameData.CombineText, GlobalGameData.ExplorerText });
    }

    [Fact]
    public void Enumerations_have_their_fixed_values()
    {
        Assert.Equal(new[] { 0, 1, 2, 3 }, Enum.GetValues<GlobalEnum.GameType>().Select(v => (int)v));
        Assert.Equal(3, (int)GlobalEnum.GameState.Success);
        Assert.Equal(1, (int)GlobalEnum.Language.SC);
        Assert.Equal(GlobalEnum.Language.SC, GlobalGameData.Language);
    }
}
