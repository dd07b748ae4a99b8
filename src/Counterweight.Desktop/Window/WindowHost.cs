using System.Diagnostics;
using Counterweight.Desktop.Fonts;
using Counterweight.Desktop.Input;
using Counterweight.Desktop.Rendering;
using Counterweight.Engine;
using RL = Raylib_cs;

namespace Counterweight.Desktop.Window;

/// <summary>
/// The desktop window: opens it, runs the engine loop on real frame times, and reports focus and closing. Beside the
/// headless host it differs in its clock (the frames' own lengths), its input (raylib's) and its drawing.
/// </summary>
public sealed class WindowHost : RunHost
{
    private readonly Options m_Options;
    private readonly FramePacer m_Pacer = FramePacer.OnStopwatch();
    private readonly CpuUse m_Cpu = new();
    private FrameCap? m_Cap;

    /// <param name="context">The run's context; by default the one this thread's run has.</param>
    public WindowHost(Options options, RunContext? context = null) : base(context, options.Width, options.Height) { m_Options = options; }
    public SceneRenderer? Renderer { get; private set; }
    public FontCache? Fonts { get; private set; }
    public FontLibrary? FontLibrary { get; private set; }

    /// <summary>
    /// When set, every frame advances the game by this many seconds whatever the clock says, so a run that captures
    /// pictures (the picture tool) gives the same poses every time; null: real frame times.
    /// </summary>
    public double? FixedFrameTime { get; set; }

    /// <summary>
    /// When set, the game's real time is the sum of the frames' own (capped) lengths instead of the wall clock. Input
    /// played by a script or the monkey is paced in frames: a double tap is a few frames apart, a wait or a timeout
    /// counts frames' time. On the wall clock a busy machine stretches those frames while the game's timers (judging,
    /// the compliance service, a long press) count capped frame times, so the same play could land differently; on
    /// one clock it cannot. A player's own input keeps the wall clock (a stalled frame between two clicks is still a
    /// double click).
    /// </summary>
    public bool RealTimeFromFrames { get; set; }

    /// <summary>Called once the window and the renderer exist, before the first frame (scene set-up goes here).</summary>
    public event Action<WindowHost>? Ready;

    public int Run()
    {
        if (!DisplayCheck.HasDisplay()) { Console.Error.WriteLine(DisplayCheck.NoDisplayMessage); return 2; }
        // The application state belongs to the world: make it current first.
        MakeCurrent();
        Application.Reset();
        Application.Services = this;

        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.VSyncHint);
        RL.Raylib.InitWindow(m_Options.Width, m_Options.Height, "Counterweight");
        if (!RL.Raylib.IsWindowReady()) { Console.Error.WriteLine("Counterweight: the window could not be opened"); return 2; }
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        m_Display = new RaylibWindowDisplay(m_Options.Width, m_Options.Height);
        WindowDisplay.Install(World, m_Display);
        // The settings' window size and full screen, unless the command line asked for its own.
        if (!m_Options.WindowedGiven && Game.Data.GameSettings.WindowSize is { } saved) m_Display.SetWindowSize(saved.Width, saved.Height);
        if (m_Options.Fullscreen || (!m_Options.WindowedGiven && Game.Data.GameSettings.FullScreen)) m_Display.SetFullscreen(true);

        int exit = 0;
        var stats = new FrameStats((m_Options.Frames ?? 4096) + 1);
        var trace = m_Options.FrameTrace != null ? new FrameTrace(m_Options.Frames ?? 36_000) : null;
        RaylibInputSource? input = null;
        try
        {
            Renderer = new SceneRenderer { SyncPhases = m_Options.Stats, QualityOverride = m_Options.Quality };
            Fonts = new FontCache();
            FontLibrary = new FontLibrary(Fonts);
            Engine.Ui.FontMetrics.Default = FontLibrary;
            Renderer.Overlays.Add(new UiOverlay(FontLibrary, Renderer.Textures));
            World.Renderer = Renderer;
            input = new RaylibInputSource();
            World.Input.Source = input;
            PointerFeedback.Of(World).HoverEnabled = !m_Options.NoHover;
            Audio.RaylibAudio.Install(World, libraryMessages: m_Options.DebugLog); // falls back to silence when there is no sound device
            UpdateScreenSize();
            Ready?.Invoke(this);
            FirstFramePreparation.Run(World, Renderer, FontLibrary);
            exit = Loop(stats, trace);
        }
        finally
        {
            EndRun();
            Audio.RaylibAudio.Shutdown(World);
            if (m_Options.Stats)
            {
                Console.WriteLine($"Counterweight stats: {stats.Summary()}");
                Console.WriteLine($"Counterweight phases: {stats.PhaseSummary()}");
                Console.WriteLine($"Counterweight frames: {stats.DrawSummary()}");
                Console.WriteLine($"Counterweight pacing: {m_Pacer.Summary()}; display {(m_Cap?.DisplayHz is > 0 ? $"{m_Cap.DisplayHz} Hz" : "rate unknown")}");
                Console.WriteLine($"Counterweight {m_Cpu.Summary()}");
            }
            // A trace asked for and not written fails the run, as a screenshot that cannot be saved does.
            if (trace != null && !trace.Save(m_Options.FrameTrace!)) exit = 1;
            Renderer?.Dispose();
            input?.Dispose();
            World.Input.Source = null;
            Engine.Ui.FontMetrics.Default = Engine.Ui.FallbackFontMetrics.Instance;
            FontLibrary?.Dispose();
            Fonts?.Dispose();
            RL.Raylib.CloseWindow();
        }
        return exit;
    }

    private int Loop(FrameStats stats, FrameTrace? trace)
    {
        var cursor = new PointerCursor();
        int? limit = m_Options.Frames;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        // Frame durations are capped for the game's clocks; real time (double taps, caret blink) is not.
        World.Time.RealClock = RealTimeFromFrames ? null : MonotonicSeconds;
        bool focused = true;
        // Bytes are counted over whole turns of the loop (window events, input, the frame, drawing, presenting).
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        double turnStart = 0;
        int tracedUploads = 0;
        int lastUploadStall = -UploadStallSpacing;
        var cap = m_Cap = new FrameCap(m_Options.FrameCap, DisplayRefreshRate);
        trace?.Begin();
        int frame = 0;
        for (; ; frame++)
        {
            // Before the bytes are counted: what reading the process's CPU time allocates lands in the warm-up.
            if (frame == FrameStats.WarmUpFrames) m_Cpu.Start(frame);
            long nowAllocated = GC.GetAllocatedBytesForCurrentThread();
            if (frame > 0) stats.AddAllocation(nowAllocated - allocated);
            if (trace != null)
            {
                // One row per finished turn of the loop, with the phases and bytes of that same turn.
                double turnEnd = clock.Elapsed.TotalSeconds;
                int uploads = Uploads();
                if (frame > 0) trace.Add(turnEnd - turnStart, World.Phases, nowAllocated - allocated, Renderer?.DrawCallsLastFrame ?? 0,
                    Renderer?.TrianglesLastFrame ?? 0, uploads - tracedUploads);
                tracedUploads = uploads;
                turnStart = turnEnd;
            }
            allocated = nowAllocated;
            if (RL.Raylib.WindowShouldClose() || QuitRequested) break;
            if (limit is { } n && frame >= n) break;
            bool nowFocused = RL.Raylib.IsWindowFocused();
            if (nowFocused != focused) { focused = nowFocused; Application.ReportFocus(focused); }

            UpdateScreenSize();
            double now = clock.Elapsed.TotalSeconds;
            // After a load (a level built, a scene opened) the next frame plays one ordinary frame, not the load's length.
            bool afterLoad = World.Time.TakeLoadStall();
            double dt = FixedFrameTime ?? (frame == 0 || afterLoad ? HostDefaults.FrameTime : now - last);
            // The statistics keep the real length of every frame, the load's too.
            if (frame > 0) stats.Add(FixedFrameTime ?? now - last);
            last = now;
            bool lastFrame = limit is { } l && frame == l - 1;
            if (lastFrame && m_Options.Screenshot != null && Renderer != null) Renderer.CapturePath = Path.GetFullPath(m_Options.Screenshot);
            int uploadsBefore = Uploads();
            World.RunFrame(Math.Min(dt, 0.25));
            // Read as the game reads its keys, through the latch: a tap shorter than a frame counts too.
            if (World.Input.GetKeyDown(KeyCode.F11)) ToggleFullscreen();
            cursor.Apply(World);
            // Building GPU meshes or font atlases is a load too (a level's first frame, the HUD's first text). At most
            // one such frame a second: something rebuilt every frame must not slow the game's clock down.
            if (Uploads() != uploadsBefore && frame - lastUploadStall >= UploadStallSpacing) { World.Time.LoadStalled = true; lastUploadStall = frame; }
            if (frame > 0) { stats.AddPhases(World.Phases); stats.AddDraw(Renderer?.DrawCallsLastFrame ?? 0, Renderer?.TrianglesLastFrame ?? 0); }
            if (lastFrame && m_Options.Screenshot != null && Renderer is { LastCaptureSucceeded: false }) { m_Cpu.Stop(frame + 1); return 1; }
            // The frame is presented: wait out the rest of its share of a second (the next frame's time includes the wait).
            // A frame a replay plays without drawing it is not shown: nothing to pace.
            if (World.Time.LastFrameDrawn)
            {
                cap.Apply(m_Pacer);
                m_Pacer.EndFrame();
            }
        }
        m_Cpu.Stop(frame);
        // However the window was closed, a run the game found it cannot go on with ends as a failure.
        return Application.ExitCode;
    }

    /// <summary>The refresh rate of the window's monitor, 0 where raylib does not know it.</summary>
    private static int DisplayRefreshRate() => Math.Max(0, RL.Raylib.GetMonitorRefreshRate(RL.Raylib.GetCurrentMonitor()));

    private const int UploadStallSpacing = 60;

    /// <summary>Meshes and font atlases built so far.</summary>
    private int Uploads() => (Renderer?.MeshUploads ?? 0) + (FontLibrary?.AtlasBuilds ?? 0);

    private static double MonotonicSeconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    private void UpdateScreenSize()
    {
        World.ScreenWidth = RL.Raylib.GetScreenWidth();
        World.ScreenHeight = RL.Raylib.GetScreenHeight();
    }

    private RaylibWindowDisplay? m_Display;

    /// <summary>F11: the same switch as the settings' full screen row, and saved as it is.</summary>
    private void ToggleFullscreen()
    {
        if (m_Display == null) return;
        bool on = !m_Display.IsFullscreen;
        m_Display.SetFullscreen(on);
        Game.Data.GameSettings.SetFullScreen(on);
    }
}
