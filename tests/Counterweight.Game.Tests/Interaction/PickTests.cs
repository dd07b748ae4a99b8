using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Interaction;
using Counterweight.Game.Physics;
using Counterweight.Game.Tests.Play;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Game.Tests.Interaction;

/// <summary>
/// The forgiving pick as a player meets it: clicks a few pixels off a thin rope or a small rope point, two ropes
/// close together, a rope that swung between the two clicks of a double tap, and the hover that shows the same pick.
/// </summary>
public class PickTests : LevelFixture
{
    private Rope RopeNamed(string name) => Find<Rope>(name);

    private GameObject LinkOf(string rope, int index = 3) => RopeNamed(rope).LinkBodies[index].GameObject;

    private bool Outlined(string rope) => RopeNamed(rope).RopeHighlightRoot?.Highlighter?.Enabled == true;

    private void UseWindow(int width, int height)
    {
        Host.World.ScreenWidth = width;
        Host.World.ScreenHeight = height;
    }

    private void StartCut()
    {
        BuildMainScene();
        Mgr.GameType = GameType.Cut;
        StartLevel(CutLevel);
        Host.RunUntil(() => !Mgr.StarGameCutDowning, 5);
        Host.RunSeconds(1);
    }

    private void LookFrom(Vector3 position, Vector3 target)
    {
        Cam.Transform.Position = position;
        Cam.Transform.LookAt(target);
    }

    /// <summary>Screen pixels to the right of a link's right edge (the fixture's links are 0.1 wide and hang upright).</summary>
    private Vector2 BesideLink(GameObject link, float pixels)
    {
        var s = Cam.WorldToScreenPoint(link.Transform.Position);
        float ppu = Screen.Height * 0.5f / MathF.Tan(Cam.FieldOfView * MathF.PI / 360f);
        return new Vector2(s.X + 0.05f * ppu / s.Z + pixels, s.Y);
    }

    private void TapAt(Vector2 screen)
    {
        Host.Input.Pointer = screen;
        Host.Frame(); // the pointer arrives a frame before the press, as a mouse does
        Host.Input.Buttons[0] = true;
        Host.Frame();
        Host.Input.Buttons[0] = false;
        Host.Frame();
    }

    private void HoverAt(Vector2 screen)
    {
        Host.Input.Pointer = screen;
        Host.Frame();
    }

    [Theory]
    [InlineData(1280, 720, 6f, true)]
    [InlineData(1920, 1080, 6f, true)]
    [InlineData(1920, 1080, 10f, true)]  // the distance grows with the window: 12 px at 1080
    [InlineData(1280, 720, 10f, false)]  // beyond 8 px at 720 a click is a miss
    [InlineData(1920, 1080, 14f, false)]
    public void A_click_a_few_pixels_beside_a_rope_hits_it_within_a_distance_that_scales_with_the_window(int w, int h, float off, bool hits)
    {
        UseWindow(w, h);
        StartCut();
        TapAt(BesideLink(LinkOf("HookL"), off));
        Assert.Equal(hits, Outlined("HookL"));
        Assert.Equal(hits ? RopeNamed("HookL") : null, Mgr.RopeOutline.Rope);
    }

    [Theory]
    [InlineData(0.4f, "HookL")]
    [InlineData(0.6f, "HookR")]
    public void A_click_between_two_ropes_picks_the_nearer(float across, string nearer)
    {
        StartCut();
        // From far off the two ropes are about 12 px apart: a click between them is within reach of both.
        LookFrom(new Vector3(0, 5, -80), new Vector3(0, 5, 0));
        var l = Cam.WorldToScreenPoint(LinkOf("HookL").Transform.Position);
        var r = Cam.WorldToScreenPoint(LinkOf("HookR").Transform.Position);
        Assert.InRange(r.X - l.X, 10f, 15f);
        var at = new Vector2(float.Lerp(l.X, r.X, across), l.Y);

        var pick = Mgr.PickAt(at);
        Assert.Equal(PickKind.Link, pick.Kind);
        Assert.Same(RopeNamed(nearer), Mgr.GetRopeByChild(pick.Target!));
        TapAt(at);
        Assert.Same(RopeNamed(nearer), Mgr.RopeOutline.Rope);
    }

    [Fact]
    public void A_second_click_on_a_rope_that_swung_since_the_first_completes_the_double_tap()
    {
        StartCut();
        var link = LinkOf("HookR", 5);
        TapAt(BesideLink(link, 0f));
        Assert.True(Outlined("HookR"));
        var before = Cam.WorldToScreenPoint(link.Transform.Position);
        // A push on the plank sets the whole structure swinging, the rope with it; the second click comes at the
        // end of the swing, where the rope stays put for the few frames a click takes.
        Mgr.models![0]!.GetComponent<Rigidbody>()!.AddImpulse(new Vector3(6f, 0, 0));
        float last = before.X;
        for (int i = 0; i < 200; i++)
        {
            Host.Frame();
            float x = Cam.WorldToScreenPoint(link.Transform.Position).X;
            if (MathF.Abs(x - last) < 0.05f && MathF.Abs(x - before.X) > 3f) break;
            last = x;
        }
        var after = Cam.WorldToScreenPoint(link.Transform.Position);
        Assert.True(MathF.Abs(after.X - before.X) > 3f, $"the rope moved {after.X - before.X} px");

        // The player aims at where the rope is now and misses its edge by a little.
        TapAt(BesideLink(link, 5f));
        Assert.True(Mgr.CutRopeing);
        Assert.True(link.IsDestroyed);
    }

    [Fact]
    public void In_Explorer_a_click_on_the_face_beside_a_rope_point_selects_the_point_instead_of_placing_another()
    {
        BuildMainScene(GameType.Explorer, m => m.AutoRopePrefab = MakeRopePointTemplate());
        StartLevel(ExplorerLevel);
        Host.RunUntil(() => !Mgr.StarGameCutDowning, 3);
        Host.RunSeconds(1);
        var plank = Mgr.models![0]!.Transform;
        var face = new Vector3(0.3f, 3f, -0.5f);
        LookFrom(new Vector3(0.3f, 3f, -10f), face);
        int before = plank.ChildCount;
        TapAt(ScreenOf(face));
        Assert.Equal(before + 1, plank.ChildCount);
        var point = plank.GetChild(before).GetComponentInChildren<Anchor>()!;

        Host.RunSeconds(2.5);
        var beside = ScreenOf(face) + new Vector2(Screen.Height / 720f * 12f, 0f); // the point's box is ~12 px wide here
        TapAt(beside);
        Assert.Equal(before + 1, plank.ChildCount);
        Assert.Same(point, Mgr.Selection.Current);
    }

    [Fact]
    public void The_pointer_lights_exactly_what_a_click_there_would_act_on_and_says_so_with_its_shape()
    {
        StartCut();
        var feedback = PointerFeedback.Of(Host.World);
        var rootL = RopeNamed("HookL").RopeHighlightRoot!.GameObject;
        var points = new (Vector2 At, GameObject? Lit)[]
        {
            (BesideLink(LinkOf("HookL"), 6f), rootL),
            (BesideLink(LinkOf("HookL"), 0f), rootL),
            (BesideLink(LinkOf("HookL"), 30f), null),
            (new Vector2(40f, 40f), null),
            (BesideLink(LinkOf("HookR", 2), -3f), RopeNamed("HookR").RopeHighlightRoot!.GameObject),
        };
        foreach (var (at, lit) in points)
        {
            HoverAt(at);
            Assert.Same(lit, Mgr.HoverTarget);
            Assert.Equal(lit != null ? PointerShape.Hand : PointerShape.Default, feedback.Shape);
            TapAt(at);
            // What was lit is what the click outlined; a click where nothing was lit outlines nothing.
            Assert.Same(lit, Mgr.RopeOutline.Rope?.RopeHighlightRoot?.GameObject);
            // An outlined rope shows its outline, not the lighter hover.
            Assert.Null(Mgr.HoverTarget);
            TapAt(new Vector2(40f, 40f)); // a click on nothing drops the outline
            Assert.Null(Mgr.RopeOutline.Rope);
            Host.RunSeconds(2.2); // past the double-tap interval: the next click is a first one
        }
    }

    [Fact]
    public void Nothing_is_lit_during_the_countdown_nor_while_the_button_is_held()
    {
        BuildMainScene();
        Mgr.GameType = GameType.Cut;
        StartLevel(CutLevel);
        Host.Frames(3);
        Assert.True(Mgr.StarGameCutDowning);
        HoverAt(BesideLink(LinkOf("HookL"), 2f));
        Assert.Null(Mgr.HoverTarget);
        Host.RunUntil(() => !Mgr.StarGameCutDowning, 5);
        Host.Frame();
        Assert.NotNull(Mgr.HoverTarget);
        Host.Input.Buttons[0] = true;
        Host.Frame();
        Assert.Null(Mgr.HoverTarget);
        Host.Input.Buttons[0] = false;
        Host.Frame();
    }

    [Fact]
    public void While_a_model_is_being_turned_the_pointer_shows_a_turn_except_over_what_a_click_acts_on()
    {
        BuildMainScene();
        StartCombineAndWaitForPlay(NoDecoyLevel);
        var feedback = PointerFeedback.Of(Host.World);
        var plank = Mgr.models![0]!;
        var onPlank = ScreenOf(plank.Transform.Position);
        var onHook = ScreenOf(Find<Anchor>("AnchorHL").Transform.Position);
        var empty = new Vector2(40f, 40f);

        HoverAt(onPlank);
        Assert.Same(plank.GameObject, Mgr.HoverTarget);
        Assert.Equal(PointerShape.Hand, feedback.Shape);
        TapAt(onPlank);
        Assert.True(plank.RotateComponent!.rotating);

        // A drag anywhere turns the selected model; a click on an anchor still does what it always does.
        var cases = new (Vector2 At, PointerShape Shape)[] { (onPlank, PointerShape.Turn), (empty, PointerShape.Turn), (onHook, PointerShape.Hand) };
        foreach (var (at, shape) in cases)
        {
            HoverAt(at);
            Assert.Equal(shape, feedback.Shape);
        }
        HoverAt(empty);
        Host.Input.Buttons[0] = true;
        Host.Frames(3);
        Assert.Equal(PointerShape.Turn, feedback.Shape);
        Host.Input.Buttons[0] = false;
        Host.Frame();

        Mgr.ResetSelectTarget();
        HoverAt(empty);
        Assert.Equal(PointerShape.Default, feedback.Shape);
    }

    private Vector2 ScreenOf(Vector3 world)
    {
        var s = Cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A player's rope point: a rope end with its anchor (a 0.2 box) as a direct child.</summary>
    private static GameObject MakeRopePointTemplate()
    {
        using (World.Current.CreatingTemplates())
        {
            var go = new GameObject("RopePoint");
            go.AddComponent<Rigidbody>().IsKinematic = true;
            go.AddComponent<Rope>();
            var anchor = new GameObject("Point");
            anchor.Transform.SetParent(go.Transform, false);
            anchor.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
            anchor.AddComponent<Anchor>();
            return go;
        }
    }
}
