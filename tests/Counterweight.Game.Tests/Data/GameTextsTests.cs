using System.Reflection;
using System.Text.RegularExpressions;
using Counterweight.Game.Data;

namespace Counterweight.Game.Tests.Data;

/// <summary>The game's own messages beside the panel dictionary: every notice the game can raise reads Chinese in the Chinese edition.</summary>
public sealed partial class GameTextsTests
{
    /// <summary>Every notice text the game's code holds: its constants named ...Tip, wherever they are.</summary>
    public static TheoryData<string, string> NoticeTexts()
    {
        var data = new TheoryData<string, string>();
        foreach (var type in typeof(GameTexts).Assembly.GetTypes())
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
                if (f.IsLiteral && f.FieldType == typeof(string) && f.Name.EndsWith("Tip", StringComparison.Ordinal))
                    data.Add($"{type.Name}.{f.Name}", (string)f.GetRawConstantValue()!);
        return data;
    }

    [Fact]
    public void The_notice_texts_are_found_where_the_game_raises_them()
    {
        var names = NoticeTexts().Select(row => (string)row[0]).ToHashSet();
        foreach (var known in new[] { "SceneItem.LockedTip", "GameMgr.CantDoItTip", "GameMgr.SaveFailedTip", "AnTiAddictionPanel.BadNumberTip" })
            Assert.Contains(known, names);
    }

    [Theory]
    [MemberData(nameof(NoticeTexts))]
    public void Every_notice_the_game_can_raise_has_its_chinese_text(string where, string text)
    {
        // The real-name form's own notices are written in Chinese: that form exists in the Chinese edition only.
        if (!HasLatin(text)) return;
        string? chinese = GlobalGameData.LanguageDic.TryGetValue(text, out var panel) ? panel
            : GameTexts.Chinese.TryGetValue(text, out var own) ? own : null;
        Assert.True(chinese != null, $"{where} \"{text}\" has no Chinese text");
        Assert.False(HasLatin(Placeholder().Replace(chinese!, "")), $"{where}: the Chinese text \"{chinese}\" reads English");
        Assert.Equal(Placeholder().Matches(text).Select(m => m.Value).Order(), Placeholder().Matches(chinese!).Select(m => m.Value).Order());
    }

    [Fact]
    public void Every_template_of_the_table_keeps_its_values_in_chinese()
    {
        foreach (var (english, chinese) in GameTexts.Chinese)
        {
            Assert.Equal(Placeholder().Matches(english).Select(m => m.Value).Order(), Placeholder().Matches(chinese).Select(m => m.Value).Order());
            Assert.False(GlobalGameData.LanguageDic.ContainsKey(english), $"\"{english}\" is already the panel dictionary's");
        }
    }

    private static bool HasLatin(string s) => s.Any(char.IsAsciiLetter);

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();
}
