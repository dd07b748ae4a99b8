using System.Numerics;
using Counterweight.Engine;
using Counterweight.Game.Play.Scripting;
using Counterweight.Game.Physics;
using Counterweight.Game.Play;
using Counterweight.Game.Data;
using static Counterweight.Game.Data.GlobalEnum;
using Counterweight.Tooling.Scripting;
using Counterweight.Game.Levels;

namespace Counterweight.Tooling.Analysis;

/// <summary>A rope the player can cut: its path under the level root, and the link a tap aims at.</summary>
public sealed record RopeTarget(string Path, string LinkPath, int LinkIndex);

/// <summary>An anchor the player can join: its path under the level root and the model it belongs to.</summary>
public sealed record AnchorTarget(string Path, string Model);

/// <summary>
/// A model the player may turn in Combine before the first rope: its path, its start angles (local Euler degrees
/// about Y and X) and what its drag allows: degrees per pixel of pointer movement, the axes and the steps each
/// stands at, as the model's own drag counts them.
/// </summary>
public sealed record TurnableModel(string Path, float StartY, float StartX, float DegreesPerPixel,
    bool RotateY, TurnSteps Y, bool RotateX, TurnSteps X);

/// <summary>
/// What a player sees of a level once its countdown is over: the ropes (Cut), the anchors and the models they sit
/// on (Combine), the models and where they are (Explorer). Found by starting the level headless and looking, so
/// the choice space is the level as built, not as the designer believes it to be.
/// </summary>
public sealed class LevelLayout
{
    /// <summary>The ground under every level, a child of its root.</summary>
    public const string TerrainName = "Terrain";
    public string RootName = "";
    public int FalselineNum;
    public int ReallineNum;
    public readonly List<RopeTarget> Ropes = new();
    public readonly List<AnchorTarget> Anchors = new();
    /// <summary>World position of each model's object, by path under the root.</summary>
    public readonly Dictionary<string, Vector3> Models = new(StringComparer.Ordinal);
    /// <summary>The models a Combine player can select and turn, by path.</summary>
    public readonly List<TurnableModel> Turnables = new();
    /// <summary>
    /// The pegs an Explorer player can put rope points on, by the level's name for each, with the model they sit
    /// on and where they are: the game takes a rope point nowhere else, so these are the whole of the choice.
    /// </summary>
    public readonly List<ExplorerCandidate> Pegs = new();
    /// <summary>Every solid of the level as the physics sees it, and where each anchor is: what a mirror is found from.</summary>
    public readonly List<MirrorPart> Parts = new();
    public readonly Dictionary<string, (string Model, Vector3 At)> AnchorPoints = new(StringComparer.Ordinal);
    /// <summary>The plane the level is its own mirror image in; null when it has none (<see cref="MirrorNote"/> says why).</summary>
    public MirrorSymmetry? Mirror;
    public string MirrorNote = "";

    /// <summary>
    /// The link a player would tap: the one nearest the middle whose point on the screen a tap reaches first (a
    /// link behind a model or an anchor would send the tap to that instead). The middle link when none is clear.
    /// </summary>
    private static GameObject ReachableLink(Rope rope)
    {
        var links = rope.LinkBodies;
        int mid = links.Count / 2;
        var cam = Camera.Main;
        for (int d = 0; cam != null && d <= links.Count; d++)
            foreach (int i in new[] { mid + d, mid - d })
            {
                if (i < 0 || i >= links.Count || (d == 0 && i != mid + d)) continue;
                var go = links[i].GameObject;
                var p = cam.WorldToScreenPoint(go.Transform.Position);
                if (p.Z <= 0) continue;
                if (Counterweight.Engine.Physics.Raycast(cam.ScreenPointToRay(new Vector2(p.X, p.Y)), out var hit, float.PositiveInfinity,
                        Counterweight.Engine.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide)
                    && hit.Collider != null && hit.Collider.GameObject.Transform.IsChildOf(go.Transform))
                    return go;
            }
        return links[mid].GameObject;
    }

    /// <summary>Starts the level in the stage and looks at it; null with a reason when it cannot be started.</summary>
    public static LevelLayout? Probe(int levelId, GameType stage, out string? error)
    {
        error = null;
        LevelLayout? layout = null;
        string? why = null;
        // A script that only waits for the countdown; the look happens once it has.
        var wait = InputScript.Parse("""{"steps": [{"waitUntil": {"playing": true}, "timeout": 30}]}""", "probe", out _)!;
        var r = HeadlessPlay.Run(wait, levelId, stage, limitSeconds: 40, install: w => w.FrameEnded += () =>
        {
            if (layout != null || why != null) return;
            var mgr = GameMgr.Instance;
            if (mgr == null || mgr.StarGameCutDowning || mgr.CurStructureEntity == null) return;
            layout = Look(mgr, levelId, out why);
        });
        if (layout == null) error = why ?? r.Failure ?? $"level {levelId} did not start as {GameTypeNames.Key(stage)}";
        return layout;
    }

    /// <summary>Degrees into (-180, 180], as the drag keeps them.</summary>
    public static float Wrap(float degrees)
    {
        float r = degrees % 360f;
        if (r > 180f) r -= 360f;
        else if (r <= -180f) r += 360f;
        return r;
    }

    /// <summary>The world box a collider fills, from the corners of its own box.</summary>
    private static MirrorPart? PartOf(Collider c)
    {
        if (!c.Enabled) return null;
        Vector3 centre, half;
        switch (c)
        {
            case BoxCollider b: centre = b.Center; half = b.Size / 2; break;
            case SphereCollider s: centre = s.Center; half = new Vector3(s.Radius); break;
            case CapsuleCollider k:
                centre = k.Center;
                half = k.Direction switch
                {
                    0 => new Vector3(k.Height / 2, k.Radius, k.Radius),
                    2 => new Vector3(k.Radius, k.Radius, k.Height / 2),
                    _ => new Vector3(k.Radius, k.Height / 2, k.Radius),
                };
                break;
            case CylinderCollider y: centre = y.Center; half = new Vector3(y.Radius, y.Height / 2, y.Radius); break;
            case MeshCollider m when m.SharedMesh != null:
                var (lo, hi) = m.SharedMesh.Bounds();
                centre = (lo + hi) / 2; half = (hi - lo) / 2; break;
            default: return null;
        }
        var t = c.Transform;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < 8; i++)
        {
            var corner = centre + half * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var w = t.TransformPoint(corner);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        var rb = c.AttachedRigidbody;
        return new MirrorPart(c.GetType().Name + (c.IsTrigger ? " trigger" : ""), min, max, rb?.Mass ?? 0, rb != null && !rb.IsKinematic);
    }

    private static LevelLayout? Look(GameMgr mgr, int levelId, out string? error)
    {
        error = null;
        var entity = mgr.CurStructureEntity!;
        var layout = new LevelLayout { FalselineNum = entity.FalselineNum, ReallineNum = entity.ReallineNum };
        var anyModel = mgr.models?.FirstOrDefault(m => m != null);
        if (anyModel == null) { error = $"level {levelId}: the level has no model"; return null; }
        // The level model is placed at the top of the scene: its root names every path in a script.
        var root = anyModel.Transform;
        while (root.Parent != null) root = root.Parent;
        layout.RootName = root.GameObject.Path;
        string Rel(GameObject go) => go.Path.Length > layout.RootName.Length ? go.Path[(layout.RootName.Length + 1)..] : go.Path;

        var world = World.Current;
        foreach (var rope in mgr.ropes ?? Array.Empty<Rope?>())
        {
            if (rope == null || rope is ConnectWeight || rope.LinkBodies.Count == 0) continue;
            var link = ReachableLink(rope);
            int index = ScenePaths.FindAll(world, link.Path).IndexOf(link);
            layout.Ropes.Add(new RopeTarget(Rel(rope.GameObject), link.Path, index));
        }
        layout.Ropes.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));

        foreach (var model in mgr.models ?? Array.Empty<Model?>())
        {
            if (model == null) continue;
            layout.Models[Rel(model.GameObject)] = model.Transform.Position;
            var rc = model.RotateComponent;
            if (!model.CanSelect || rc == null || rc.Speed == 0 || (!rc.RotateY && !rc.RotateX)) continue;
            var e = model.Transform.LocalEulerAngles;
            layout.Turnables.Add(new TurnableModel(Rel(model.GameObject), Wrap(e.Y), Wrap(e.X), rc.Speed * InputState.PointerAxisScale,
                rc.RotateY, rc.YSteps, rc.RotateX, rc.XSteps));
        }
        layout.Turnables.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        foreach (var model in mgr.models ?? Array.Empty<Model?>())
        {
            if (model == null) continue;
            foreach (var peg in RopePeg.Of(model))
                layout.Pegs.Add(new ExplorerCandidate(peg.Label, Rel(model.GameObject), peg.Transform.Position));
        }
        layout.Pegs.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        foreach (var anchor in root.GameObject.GetComponentsInChildren<Anchor>(false))
        {
            var owner = anchor.Transform.Parent?.Parent;
            if (owner == null) continue;
            layout.Anchors.Add(new AnchorTarget(Rel(anchor.GameObject), Rel(owner.GameObject)));
            layout.AnchorPoints[Rel(anchor.GameObject)] = (Rel(owner.GameObject), anchor.Transform.Position);
        }
        layout.Anchors.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        foreach (var collider in root.GameObject.GetComponentsInChildren<Collider>(false))
            if (PartOf(collider) is { } part) layout.Parts.Add(part);
        layout.Mirror = MirrorSymmetry.Find(layout.Parts, layout.Models, layout.AnchorPoints, layout.Turnables, out layout.MirrorNote);
        return layout;
    }
}
