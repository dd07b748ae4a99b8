/*
 * Plays one short click on a rope with the one-click setting absent, 0 and 1, and checks whether
 * the rope is cut. The setting is stored before the scene is built, and the click waits until the
 * countdown is over and the rope has had a second to settle.
 */
using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Physics;
using Counterweight.Game.Play;
using Counterweight.Game.Tests.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Interaction;

/// <summary>The settings' one-click cut: a single short click on a rope cuts it; without it the double tap is needed.</summary>
public sealed class OneClickCutTests : LevelFixture
{
    private GameObject LinkOf(string rope, int index = 3) => Find<Rope>(rope).LinkBodies[index].GameObject;

    /// <summary>
    /// Holds the button for one frame and releases it for the next, so the game sees both the press
    /// and the release.
    /// </summary>
    private void Tap(GameObject target)
    {
        var p = Cam.WorldToScreenPoint(target.Transform.Position);
        Host.Input.Pointer = new Vector2(p.X, p.Y);
        Host.Input.Buttons[0] = true;
        Host.Frame();
        Host.Input.Buttons[0] = false;
        Host.Frame();
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_single_click_cuts_a_rope_only_with_the_setting_on(int? stored, bool cuts)
    {
        // Null leaves the key unwritten, which tests the default.
        if (stored is int v) PlayerPrefs.SetInt(GameSettings.OneClickCutKey, v);
        BuildMainScene(GameType.Cut);
        Mgr.GameType = GameType.Cut;
        StartLevel(CutLevel);
        Host.RunUntil(() => !Mgr.StarGameCutDowning, 5);
        Host.RunSeconds(1);

        var link = LinkOf("HookL");
        Tap(link);
        Assert.Equal(cuts, Mgr.CutRopeing);
        Assert.Equal(cuts, link.IsDestroyed);
        // The link goes at once, but Connected is checked after a further 1.6 s of play.
        Host.RunSeconds(1.6);
        Assert.Equal(!cuts, Find<Rope>("HookL").Connected);
    }
}
