using System.Numerics;
using Counterweight.Engine;
using Counterweight.Engine.Ui;
using Counterweight.Game.Data;
using Counterweight.Game.Play.Scripting;
using Counterweight.Tooling.Scripting;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Ui;

/// <summary>
/// Clicks and key taps whose press and release both come between two frames, as a touchpad's tap-to-click or a
/// quick finger gives them: the panels take every one, as they take a press held over a frame.
/// </summary>
public sealed class QuickInputTests : ShippedUiFixture
{
    /// <summary>Pointer on the point for a frame, then a press and release before the next frame.</summary>
    private void QuickClick(Vector2 at)
    {
        Host.Input.Pointer = at;
        Host.Frame();
        Host.Input.ClickWithinFrame();
        Host.Frames(2);
    }

    [Fact]
    public void Quick_clicks_on_the_page_arrows_turn_a_page_each()
    {
        Load(Language.EN);
        var first = Mgr.NormalWirings[0];
        int next = Mgr.NormalWirings.Max(r => r.Id) + 1;
        for (int i = 0; i < 40; i++)
            Mgr.NormalWirings.Add(new WiringTableTable { Id = next + i, ChapterName = $"Level x{i}", ScName = $"第x{i}关", ResPath = first.ResPath, PrefabPath = first.PrefabPath });
        Ui.BeginPanel!.Open();
        Host.Frame();
        UiInput.Click(Ui.BeginPanel.PlayBtn);
        Host.Frame();
        var pager = Ui.SelectScenePanel!.Pager!;
        Assert.True(pager.PageCount >= 3, $"only {pager.PageCount} pages");
        for (int i = 0; i < 8; i++)
        {
            bool forward = i % 4 < 2;
            int before = pager.Page;
            QuickClick(UiInput.ScreenCenter(forward ? pager.NextBtn! : pager.PrevBtn!));
            Assert.Equal(before + (forward ? 1 : -1), pager.Page);
        }
    }

    [Fact]
    public void A_quick_click_on_next_after_a_won_cut_stage_plays_the_combine_stage()
    {
        Load(Language.EN);
        StartLevel(1001, GameType.Cut);
        Mgr.GameSuccess();
        Host.Frame();
        Assert.True(Ui.VictoryPanel!.IsOpen);
        QuickClick(UiInput.ScreenCenter(Ui.VictoryPanel.NextBtn!));
        Assert.False(Ui.VictoryPanel.IsOpen);
        Assert.Equal(GameType.Combine, Mgr.GameType);
        Assert.True(Host.RunUntil(() => Mgr.GameState == GameState.Ing, 5), $"the combine stage did not start: {Mgr.GameState}");
    }

    [Fact]
    public void A_quick_tap_of_return_presses_the_open_panel_s_main_button()
    {
        Load(Language.EN);
        Ui.BeginPanel!.Open();
        Host.Frame();
        Host.Input.TapKeyWithinFrame(KeyCode.Return);
        Host.Frames(2);
        Assert.False(Ui.BeginPanel.IsOpen);
        Assert.True(Ui.SelectScenePanel!.IsOpen);
    }

    /// <summary>
    /// A stored winning play with every tap made a quick one (pressed and let go before one frame): double taps still
    /// cut, anchor taps still join, model taps still place rope points, so the level is won as before.
    /// </summary>
    [Theory]
    [InlineData("L1001-cut-win", 1001, GameType.Cut)]
    [InlineData("L1001-combine-win", 1001, GameType.Combine)]
    [InlineData("L2001-explorer-win", 2001, GameType.Explorer)]
    public void A_winning_play_with_quick_taps_still_wins(string name, int level, GameType type)
    {
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Scripts", name + ".json")))!;
        int quick = 0;
        foreach (var step in json["steps"]!.AsArray())
            if (step!["tap"] != null || step["doubleTap"] != null) { step["hold"] = 0; quick++; }
        Assert.True(quick > 0);
        var script = InputScript.Parse(json.ToJsonString(), name, out var error);
        Assert.True(script != null, error);
        var r = HeadlessPlay.Run(script!, level, type);
        Assert.True(r.Passed, r.Failure);
        Assert.Equal(GameState.Success, r.FinalState);
    }
}
