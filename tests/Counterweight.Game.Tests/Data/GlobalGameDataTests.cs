/*
 * Pins the order and wording of the panel text dictionary and the numeric values of the
 * enumerations, so reordering or renumbering either one fails here.
 */
using Counterweight.Game.Data;

namespace Counterweight.Game.Tests.Data;

public sealed class GlobalGameDataTests
{
    [Fact]
    public void The_dictionary_holds_the_panel_texts_in_order()
    {
        var keys = GlobalGameData.LanguageDic.Keys.ToList();
        Assert.Equal(22, keys.Count);
        Assert.Equal("Failed", keys[0]);
        Assert.Equal("Play", keys[^1]);
        // Keys are read in enumeration order, so an entry inserted before index 4 shifts this key
        // and fails the test.
        Assert.Equal(GlobalGameData.NormalText, keys[4]);
        Assert.Equal("双击剪掉不必要的绳子", GlobalGameData.LanguageDic[GlobalGameData.NormalText]);
        Assert.Equal(GlobalGameData.LanguageDic["Back"], GlobalGameData.LanguageDic["Home"]);
        Assert.Equal(GlobalGameData.LanguageDic["Start"], GlobalGameData.LanguageDic["Play"]);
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
