using System.Numerics;
using Counterweight.Desktop;
using Counterweight.Desktop.Rendering;
using Counterweight.Desktop.Window;
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using Counterweight.Game.Interaction;
using Counterweight.Game.Levels;
using Counterweight.Game.Ui;
using Counterweight.Tooling.Scripting;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.ArtGen;

/// <summary>
/// Renders levels with the game's own renderer: the real main scene in a window, each level selected and started
/// as the level selection would, and its first frames captured (before anything is released, the structure as the
/// player first sees it). Steps are driven from the world's end-of-frame callback, one action per frame.
/// </summary>
internal sealed class LevelShots
{
    /// <summary>
    /// Frames between the start and the capture: new rope links begin at one point and take about 0.8 s to hang in
    /// line, and the countdown (3 s or so) keeps everything else still, so 1.5 s shows the structure as it will be played.
    /// </summary>
    public const int DefaultSettleFrames = 90;

    /// <summary>One picture to take: a level, the game type to start it in, where to save it, what to do once saved.</summary>
    public sealed record Shot(int Level, GameType Type, string File, bool FrameStructure, int SettleFrames = DefaultSettleFrames,
        Action<WindowHost, Shot>? Captured = null);

    private readonly Queue<Shot> m_Shots = new();
    private readonly int m_Width, m_Height;
    private readonly Language m_Lang;
    public int Failures { get; private set; }

    public LevelShots(int width, int height, Language lang = Language.EN)
    {
        m_Width = width; m_Height = height; m_Lang = lang;
    }

    /// <summary>The level rows of the table, in table order (the main scene loads the table).</summary>
    public static List<WiringTableTable> Rows() => TableManager.Instance?.GetTables<WiringTableTable>() ?? new();

    /// <summary>
    /// Runs the window until every shot that <paramref name="plan"/> lists (once the main scene and its tables are
    /// loaded) is taken; <paramref name="afterAll"/> runs with the window still open, for composing the pictures.
    /// </summary>
    public int Run(Func<WindowHost, List<Shot>> plan, Action<WindowHost>? afterAll)
    {
        string prefs = Path.Combine(Path.GetTempPath(), "counterweight-artgen-" + Environment.ProcessId);
        // A capture shows nobody its frames: waiting for a display cadence would only make it slower.
        var options = new Options { Width = m_Width, Height = m_Height, Lang = m_Lang, PrefsDir = prefs, FrameCap = 0 };
        var run = Startup.Configure(options);
        try
        {
            var host = new WindowHost(options, run.Context) { FixedFrameTime = HostDefaults.FrameTime }; // the same poses in every run
            Shot? current = null;
            int wait = 0;
            bool capturing = false;
            int exit = 0;
            void Quit(int code) { exit = code; Application.Quit(); }
            void OnFrameEnded()
            {
                if (current == null)
                {
                    if (m_Shots.Count == 0) { afterAll?.Invoke(host); Quit(Failures > 0 ? 1 : 0); return; }
                    current = m_Shots.Dequeue();
                    if (!LevelStarter.Start(current.Level, current.Type)) { Console.Error.WriteLine($"  level {current.Level}: could not be started"); Failures++; current = null; return; }
                    wait = current.SettleFrames;
                    return;
                }
                if (capturing)
                {
                    capturing = false;
                    if (host.Renderer is { LastCaptureSucceeded: true }) current.Captured?.Invoke(host, current);
                    else { Console.Error.WriteLine($"  level {current.Level}: the capture to {current.File} failed"); Failures++; }
                    current = null;
                    return;
                }
                if (NewLoader.Instance?.GetPlaced(current.Level) == null)
                {
                    // Nothing was placed (its model document is missing or broken; the game has logged why).
                    Console.Error.WriteLine($"  level {current.Level}: no level model was placed, so there is nothing to draw");
                    Failures++;
                    current = null;
                    return;
                }
                HideMenuScenery();
                if (current.FrameStructure) Frame(current.Level);
                if (--wait > 0) return;
                host.Renderer!.CapturePath = Path.GetFullPath(current.File);
                capturing = true;
            }
            host.Ready += h =>
            {
                h.Renderer!.Overlays.RemoveAll(o => o is UiOverlay); // the pictures show the world only; labels are drawn on after
                if (!RunBuilder.Open(h.World, HeadlessPlay.MainScene)) { Quit(1); return; }
                foreach (var s in plan(h)) m_Shots.Enqueue(s);
                h.World.FrameEnded += OnFrameEnded;
            };
            int code = host.Run();
            return code != 0 ? code : exit;
        }
        finally
        {
            run.Dispose();
            try { Directory.Delete(prefs, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The title's turning background model belongs to the menus; a level started directly (as here) may find it
    /// still shown, and it must not stand in the level's picture.
    /// </summary>
    private static void HideMenuScenery()
    {
        foreach (var model in EngineObject.FindObjectsOfType<BackgroundModel>()) model.Close();
    }

    /// <summary>
    /// Points the main camera at the level's structure (everything placed for it but the ground), from a little
    /// above and to the side, close enough that its bounding sphere fills the picture.
    /// </summary>
    public static void Frame(int level)
    {
        var placed = NewLoader.Instance?.GetPlaced(level);
        var cam = Camera.Main;
        if (placed == null || cam == null) return;
        var ctrl = cam.GetComponent<CameraCtrl>();
        if (ctrl != null) ctrl.Enabled = false;
        // The selection's coordinate axes are long white lines through a model; a still picture reads better without.
        foreach (var line in RenderRegistry.Current.Lines.ToArray()) // disabling takes a line out of the list
            if (line.GameObject.Name == "AxisLine") line.Enabled = false;
        var (min, max) = StructureBounds(placed.Transform);
        if (min.X > max.X) return;
        var centre = (min + max) / 2;
        cam.FieldOfView = 30;
        var forward = Vector3.Normalize(new Vector3(-0.3f, -0.14f, 1f));
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        // The nearest distance at which every corner of the bounds lies inside the view, with a margin all round.
        float tan = MathF.Tan(cam.FieldOfView * MathF.PI / 360f) * 0.88f;
        float aspectTan = tan * Math.Max(0.1f, cam.Aspect);
        float distance = 0.5f;
        for (int i = 0; i < 8; i++)
        {
            var d = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z) - centre;
            float need = Math.Max(MathF.Abs(Vector3.Dot(d, right)) / aspectTan, MathF.Abs(Vector3.Dot(d, up)) / tan) - Vector3.Dot(d, forward);
            distance = Math.Max(distance, need);
        }
        cam.Transform.Position = centre - forward * distance;
        cam.Transform.LookAt(centre);
    }

    /// <summary>World bounds of every mesh under the level's root, leaving out the ground (tag "Terrain").</summary>
    public static (Vector3 Min, Vector3 Max) StructureBounds(Transform root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var reg = RenderRegistry.Current;
        foreach (var r in reg.Renderers)
        {
            if (!r.Enabled || !r.GameObject.ActiveInHierarchy || r.Filter?.SharedMesh is not { } mesh) continue;
            if (!Under(r.Transform, root, out bool ground) || ground) continue;
            var (lo, hi) = mesh.Bounds();
            var m = r.Transform.LocalToWorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        return (min, max);
    }

    private static bool Under(Transform t, Transform root, out bool ground)
    {
        ground = false;
        for (var p = t; p != null; p = p.Parent)
        {
            if (p.GameObject.CompareTag("Terrain") || p.GameObject.Name == "Terrain") ground = true;
            if (p == root) return true;
        }
        return false;
    }
}
