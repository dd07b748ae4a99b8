/*
 * Plays the shipped scene through the host's own input: keys are held in a set, taps go to
 * projected screen points, and the outcome is read back from the game manager, the panels and the
 * scene tree. A play test loads the scene in a language, starts a level, builds ropes by taps
 * where it needs them, presses keys and compares the rope count, the structure record and the game
 * state. The structure record doubles as the identity of a play, so a restart shows as a different
 * object. The last test needs no scene and only parses key steps of a script.
 */
using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Play.Scripting;
using Counterweight.Game.Ui.Scripting;
using Counterweight.Game.Physics;
using Counterweight.Game.Ui;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Ui;

/// <summary>
/// The desktop keys on the shipped scene, headless: restart, undo, camera framing and confirm, each only while
/// the HUD is in front; and the key hints row and the help's key list.
/// </summary>
public sealed class DesktopKeysTests : ShippedUiFixture
{
    /// <summary>
    /// Each key goes down on a frame of its own and stays held while the next one joins, so in
    /// LeftControl, Z the Z frame already sees Control down. All are released together, and the
    /// closing frame lets the game see them up, so the same key can be pressed again at once. A
    /// single key thus takes two frames.
    /// </summary>
    private void Press(params KeyCode[] keys)
    {
        // Modifiers first, as a player's fingers go down.
        foreach (var k in keys) { Host.Input.Keys.Add(k); Host.Frame(); }
        foreach (var k in keys) Host.Input.Keys.Remove(k);
        Host.Frame();
    }

    /// <summary>
    /// The point is projected with the main camera as it stands now, so it has to be in view at the
    /// moment of the tap. The 0.3 seconds let the game act on the tap before the caller goes on.
    /// </summary>
    private void TapWorld(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        TapAt(new Vector2(p.X, p.Y));
        Host.RunSeconds(0.3);
    }

    /// <summary>
    /// The index chooses among objects that share one path. A missing object throws with its path,
    /// which tells more than a null reference further on.
    /// </summary>
    private GameObject Find(string path, int index = 0) => ScenePaths.Find(Host.World, path, index) ?? throw new Xunit.Sdk.XunitException("no " + path);

    private int RopePoints(string model) => ScenePaths.FindAll(Host.World, model + "/RopePoint").Count;

    /// <summary>
    /// The second anchor is looked up only after the first tap has played out, so its position is
    /// the current one even if the structure has moved meanwhile.
    /// </summary>
    private void JoinCombinePair(string upper, string lower)
    {
        TapWorld(Find(upper).Transform.Position);
        TapWorld(Find(lower).Transform.Position);
        Host.RunSeconds(0.3);
    }

    /// <summary>
    /// The first two taps put a rope point on the beam and one on the crate, and the next two tap
    /// the anchors of those new points to join them. The index is that of the new point on each
    /// model, so it must equal the number of points already there: 0 for the first pair.
    /// </summary>
    private void PlaceAndJoinExplorer(float x, int index)
    {
        TapWorld(Find("L2001/Beam").Transform.Position + new Vector3(x, -0.1f, -0.12f));
        TapWorld(Find("L2001/Crate").Transform.Position + new Vector3(x, 0.2f, 0f));
        TapWorld(Find("L2001/Beam/RopePoint/Anchor", index).Transform.Position);
        TapWorld(Find("L2001/Crate/RopePoint/Anchor", index).Transform.Position);
        Host.RunSeconds(0.3);
    }

    /// <summary>
    /// Public because it is a parameter of a public test method, which C# requires to be at least
    /// as accessible as the method.
    /// </summary>
    public enum Moment { Playing, Judging, Failed }

    /// <summary>
    /// The last number is the rope count of a fresh play: cut level 1001 starts with 3 ropes
    /// connected, while the combine and explorer levels start with none.
    /// </summary>
    [Theory]
    [InlineData(1001, GameType.Cut, Moment.Playing, 3)]
    [InlineData(1001, GameType.Cut, Moment.Judging, 3)]
    [InlineData(1001, GameType.Cut, Moment.Failed, 3)]
    [InlineData(1001, GameType.Combine, Moment.Judging, 0)]
    [InlineData(1001, GameType.Combine, Moment.Failed, 0)]
    [InlineData(2001, GameType.Explorer, Moment.Judging, 0)]
    public void R_starts_the_stage_over_and_nothing_of_the_old_play_runs_on(int level, GameType type, Moment moment, int startCount)
    {
        Load(Language.EN);
        // A failure panel's Try Again (which R presses there) takes the stage from the progress, as it always has:
        // the player is at this stage, as one who reached it by play.
        if (moment == Moment.Failed) Mgr.PlayerInfo!.SetGameType(type);
        StartLevel(level, type);
        // Kept to tell the plays apart: after R the manager must hold another record, not this one
        // reset.
        var old = Mgr.CurStructureEntity!;
        switch (moment)
        {
            case Moment.Judging when type == GameType.Cut:
                old.CurConnectedCount = old.ReallineNum; // the last decoy is down: judging starts by itself
                break;
            // The other game types are judged only on confirm, so the button must be usable before
            // Space can stand for it.
            case Moment.Judging:
                Assert.True(Ui.GamePanel!.ConfirmBtn!.IsActiveAndEnabled);
                Press(KeyCode.Space);
                break;
            // The failure is not immediate after the touch, hence the wait of up to 5 seconds for
            // the state to change.
            case Moment.Failed:
                Mgr.OnTouchTerrainNotify();
                Assert.True(Host.RunUntil(() => Mgr.GameState == GameState.Failed, 5));
                break;
        }
        Host.RunSeconds(1);
        if (moment == Moment.Judging) Assert.True(Ui.GamePanel!.CheckShown);

        // The press runs two frames, and the new record must exist and the old panels be gone by
        // their end. The countdown of the new play is waited for further down.
        Press(KeyCode.R);
        Assert.NotSame(old, Mgr.CurStructureEntity);
        Assert.False(Ui.GamePanel!.CheckShown);
        Assert.False(Ui.EasyFailedPanel!.IsOpen || Ui.DifficultyFailedPanel!.IsOpen);
        Assert.True(Host.RunUntil(() => Mgr.GameState == GameState.Ing && !Mgr.StarGameCutDowning, 15));
        Assert.Equal(type, Mgr.GameType);
        Assert.Equal(startCount, Mgr.CurStructureEntity!.CurConnectedCount);
        // Longer than the judge time and a pending failure: the old play gives no result into the new one.
        Host.RunSeconds(GlobalGameData.JudgeTime + 2);
        Assert.Equal(GameState.Ing, Mgr.GameState);
        Assert.True(Ui.GamePanel.IsOpen);
        Assert.False(Ui.GamePanel.CheckShown);
    }

    /// <summary>
    /// The expected order for one joined pair is rope, crate point, beam point: (1, 1) points with
    /// the rope gone, then (1, 0), then (0, 0). Ctrl+Z with either Control key and Backspace are
    /// mixed on purpose, as they must share one undo order.
    /// </summary>
    [Fact]
    public void Undo_takes_back_the_newest_rope_then_the_rope_points_in_the_order_back()
    {
        Load(Language.EN);
        StartLevel(2001, GameType.Explorer);
        PlaceAndJoinExplorer(-0.8f, 0);
        Assert.Equal(1, Mgr.CurStructureEntity!.CurConnectedCount);
        Assert.Equal((1, 1), (RopePoints("L2001/Beam"), RopePoints("L2001/Crate")));

        Press(KeyCode.Z); // Z alone is no undo
        Assert.Equal(1, Mgr.CurStructureEntity.CurConnectedCount);
        Press(KeyCode.LeftControl, KeyCode.Z);
        Assert.Equal(0, Mgr.CurStructureEntity.CurConnectedCount);
        // An anchor without a rope counts as unconnected here, so the check holds whether the
        // undone rope is removed or only marked as disconnected.
        Assert.False(Find("L2001/Beam/RopePoint/Anchor").GetComponent<Anchor>()!.OtherRope?.Connected ?? false);
        // One more frame before counting again, so a removal that only takes effect at the end of
        // a frame would show up in the counts.
        Host.Frame();
        Assert.Equal((1, 1), (RopePoints("L2001/Beam"), RopePoints("L2001/Crate")));
        Press(KeyCode.Backspace);
        Assert.Equal((1, 0), (RopePoints("L2001/Beam"), RopePoints("L2001/Crate")));
        Press(KeyCode.RightControl, KeyCode.Z);
        Assert.Equal((0, 0), (RopePoints("L2001/Beam"), RopePoints("L2001/Crate")));
        Press(KeyCode.Backspace); // nothing left: nothing happens
        Assert.Equal(0, Mgr.CurStructureEntity.CurConnectedCount);
        Assert.Equal(GameState.Ing, Mgr.GameState);
    }

    [Fact]
    public void Undo_passes_over_a_rope_already_cut_and_stops_once_judging_began()
    {
        Load(Language.EN);
        StartLevel(1001, GameType.Combine);
        JoinCombinePair("L1001/Ceiling/RopeA/Anchor", "L1001/Plank/EndA/Anchor");
        JoinCombinePair("L1001/Ceiling/RopeC/Anchor", "L1001/Plank/EndC/Anchor");
        Assert.Equal(2, Mgr.CurStructureEntity!.CurConnectedCount);
        // The newest rope comes down by a double tap on one of its links; undo then takes the older one.
        var link = Find("L1001/Ceiling/RopeC/RopeRoot/Link", 3);
        // The cut goes straight to the manager, with no pointer input, and brings the count from 2
        // to 1.
        Mgr.CutRope(link);
        Assert.Equal(1, Mgr.CurStructureEntity.CurConnectedCount);
        // If undo spent this press on the rope that is already down, the count would stay at 1;
        // reaching 0 shows it went on to the older rope.
        Press(KeyCode.Backspace);
        Assert.Equal(0, Mgr.CurStructureEntity.CurConnectedCount);
        Assert.False(Find("L1001/Ceiling/RopeA/Anchor").GetComponent<Anchor>()!.Rope!.Connected);

        JoinCombinePair("L1001/Ceiling/RopeA/Anchor", "L1001/Plank/EndA/Anchor");
        Press(KeyCode.Space);
        Assert.True(Mgr.WaitGameResulting);
        // The rope joined just above is the one undo would take. The count staying at 1 shows that
        // undo is closed once the result is awaited.
        Press(KeyCode.LeftControl, KeyCode.Z);
        Assert.Equal(1, Mgr.CurStructureEntity.CurConnectedCount);
    }

    [Fact]
    public void The_keys_do_nothing_while_a_panel_is_over_the_hud()
    {
        Load(Language.EN);
        StartLevel(1001, GameType.Combine);
        JoinCombinePair("L1001/Ceiling/RopeA/Anchor", "L1001/Plank/EndA/Anchor");
        var entity = Mgr.CurStructureEntity!;
        // Each key has its own trace: R would replace the record, Backspace would lower the count
        // from 1, and Space would start the wait for a result. None may appear under any of the
        // three panels.
        foreach (var panel in new BasePanel[] { Ui.GuidePanel!, Ui.SettingPanel!, Ui.LeaveLevelPanel! })
        {
            panel.Open();
            Host.Frame();
            Press(KeyCode.R);
            Press(KeyCode.Backspace);
            Press(KeyCode.Space);
            Assert.Same(entity, Mgr.CurStructureEntity);
            Assert.Equal(1, entity.CurConnectedCount);
            Assert.False(Mgr.WaitGameResulting);
            panel.Close();
            Host.Frame();
        }
        // The same key works again with the panels closed, so the silence above came from the
        // panels and not from a rope that could not be undone.
        Press(KeyCode.Backspace);
        Assert.Equal(0, entity.CurConnectedCount);
    }

    [Theory]
    [InlineData(GameType.Cut, KeyCode.Home)]
    [InlineData(GameType.Combine, KeyCode.C)]
    [InlineData(GameType.Explorer, KeyCode.Home)]
    public void Home_and_C_put_the_camera_back_to_its_pose_and_zoom_at_the_start(GameType type, KeyCode key)
    {
        Load(Language.EN);
        StartLevel(type == GameType.Explorer ? 2001 : 1001, type);
        var cam = Mgr.CameraCtrl!;
        var start = (cam.Transform.Position, cam.Transform.Rotation, Camera.Main!.FieldOfView);
        Assert.True(cam.AtStart);
        // An orbit by a drag over empty ground, then a wheel zoom.
        Host.Input.Pointer = new Vector2(100, 330);
        // A frame with the pointer in place and the button still up, so the drag starts from this
        // point and not from wherever the pointer was before.
        Host.Frame();
        Host.Input.Buttons[0] = true;
        // Twelve steps of (12, 4) move the pointer by (144, 48) in all, one step per frame, as a
        // drag rather than a jump.
        for (int i = 0; i < 12; i++) { Host.Input.Pointer += new Vector2(12, 4); Host.Frame(); }
        Host.Input.Buttons[0] = false;
        Host.Input.PendingWheel = 2;
        Host.Frame();
        Host.Frame();
        Assert.False(cam.AtStart);
        // The wheel zoom works through the field of view, so position and rotation alone would not
        // prove a full reset.
        Assert.NotEqual(start.FieldOfView, Camera.Main.FieldOfView);

        Press(key);
        Assert.True(cam.AtStart);
        Assert.True(Vector3.Distance(start.Position, cam.Transform.Position) < 1e-3f);
        Assert.Equal(start.FieldOfView, Camera.Main.FieldOfView, 3);
    }

    [Theory]
    [InlineData(Language.EN, GameType.Cut)]
    [InlineData(Language.EN, GameType.Combine)]
    [InlineData(Language.SC, GameType.Explorer)]
    [InlineData(Language.SC, GameType.Cut)]
    public void The_hud_row_shows_the_keys_of_the_game_type_until_the_preference_hides_it(Language language, GameType type)
    {
        Load(language);
        StartLevel(type == GameType.Explorer ? 2001 : 1001, type);
        var probe = new GameProbe();
        // Translated after the load, because the result depends on the language just loaded.
        string expected = GameTexts.Translate(KeyHints.RowFor(type));
        Assert.Equal(expected, probe.GetLabelText("KeyHints"));
        Assert.Equal(type != GameType.Cut, expected.Contains("Ctrl+Z", StringComparison.Ordinal));
        // Makes sure a translation exists; otherwise the comparison above could pass with the
        // untranslated row on both sides.
        if (language == Language.SC) Assert.NotEqual(KeyHints.RowFor(type), expected);

        // The settings write the preference; the row follows it on the next frame, both ways.
        PlayerPrefs.SetInt(KeyHints.PrefKey, 0);
        Host.Frame();
        Assert.Null(probe.GetLabelText("KeyHints"));
        PlayerPrefs.SetInt(KeyHints.PrefKey, 1);
        Host.Frame();
        Assert.Equal(expected, probe.GetLabelText("KeyHints"));

        // The help lists every key in the run's language, whatever the preference.
        PlayerPrefs.SetInt(KeyHints.PrefKey, 0);
        Ui.GuidePanel!.Open();
        Host.Frame();
        // The help text carries markup while the probe is compared with plain text, so the
        // expected text goes through the same parser and only its visible characters are kept. The
        // list of runs is not needed.
        var visible = new System.Text.StringBuilder();
        Counterweight.Engine.Ui.RichText.Parse(GameTexts.Translate(KeyHints.HelpList), true, 18, visible, new List<Counterweight.Engine.Ui.TextRun>());
        Assert.Equal(visible.ToString(), probe.GetLabelText("HelpKeys"));
    }

    /// <summary>
    /// The key strings bring their own JSON quotes, as they are pasted unchanged into the script.
    /// Modifier names are read in any case and stand for the left-hand keys, in the order written:
    /// shift+alt+F11 gives LeftShift, LeftAlt and the key F11.
    /// </summary>
    [Theory]
    [InlineData("\"Ctrl+Z\"", KeyCode.Z, new[] { KeyCode.LeftControl }, null)]
    [InlineData("\"shift+alt+F11\"", KeyCode.F11, new[] { KeyCode.LeftShift, KeyCode.LeftAlt }, null)]
    [InlineData("\"Backspace\"", KeyCode.Backspace, new KeyCode[0], null)]
    [InlineData("\"Hyper+Z\"", KeyCode.None, new KeyCode[0], "unknown modifier")]
    [InlineData("\"Ctrl+Nope\"", KeyCode.None, new KeyCode[0], "unknown key")]
    public void A_key_step_reads_a_chord(string key, KeyCode expected, KeyCode[] held, string? error)
    {
        var script = InputScript.Parse($"{{\"level\": 1001, \"type\": \"cut\", \"steps\": [{{\"key\": {key}}}]}}", "chord", out var why);
        // A chord that cannot be read rejects the whole script: the result is null and the reason
        // names the part that was not understood.
        if (error != null)
        {
            Assert.Null(script);
            Assert.Contains(error, why);
            return;
        }
        Assert.True(script != null, why);
        Assert.Equal(expected, script!.Steps[0].Key);
        Assert.Equal(held, script.Steps[0].Modifiers);
    }
}
