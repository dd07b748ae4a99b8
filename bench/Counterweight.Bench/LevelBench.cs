using System.Diagnostics;
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using Counterweight.Game.Play.Scripting;
using Counterweight.Game.Ui.Scripting;
using Counterweight.Game.Physics;
using Counterweight.Game.Play;
using Counterweight.Tooling.Scripting;
using static Counterweight.Game.Data.GlobalEnum;

namespace Counterweight.Bench;

/// <summary>
/// Cost of the largest level (the most rope links): starting it (placing the model and building its ropes),
/// and each frame while its result is judged (managed allocation, time per physics step), headless.
/// </summary>
internal static class LevelBench
{
    private const int StartRepeats = 15;

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        PlayerPrefs.Open(Directory.CreateTempSubdirectory("cw-bench-").FullName);
        var (level, links) = LargestLevel();
        Print("level", level);
        Print("rope_links", links);
        Print("start_ms", StartCost(level));
        var (alloc, stepMs, frameMs, frames) = JudgingCost(level);
        Print("judged_frames", frames);
        Print("frame_alloc_bytes", alloc);
        Print("frame_ms", frameMs);
        Print("step_ms", stepMs);
    }

    private static void Print(string name, double value) => Console.WriteLine(FormattableString.Invariant($"{name} {value:0.####}"));

    private static HeadlessHost MainScene()
    {
        var host = new HeadlessHost();
        if (!RunBuilder.Open(host.World, HeadlessPlay.MainScene)) throw new InvalidOperationException("the main scene does not load");
        host.Frame();
        return host;
    }

    /// <summary>The normal level whose authored ropes have the most links.</summary>
    private static (int Id, int Links) LargestLevel()
    {
        using var host = MainScene();
        int best = 0, bestLinks = -1;
        foreach (var row in EngineObject.FindObjectOfType<GameMgr>()!.NormalWirings)
        {
            var template = Resources.Load<GameObject>(row.PrefabPath);
            if (template == null) continue;
            int links = 0;
            foreach (var rope in template.GetComponentsInChildren<Rope>(true))
                if (rope is not ConnectWeight) links += (int)typeof(Rope).GetField("m_RopeLength", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(rope)!;
            if (links > bestLinks) { best = row.Id; bestLinks = links; }
        }
        return (best, bestLinks);
    }

    /// <summary>Median milliseconds of StartGame in Cut, over repeated starts of the same level.</summary>
    private static double StartCost(int level)
    {
        using var host = MainScene();
        var mgr = EngineObject.FindObjectOfType<GameMgr>()!;
        var row = TableManager.Instance!.GetTableById<WiringTableTable>(level)!;
        var times = new List<double>();
        for (int i = 0; i < StartRepeats; i++)
        {
            mgr.SelectScene(row);
            mgr.GameType = GameType.Cut;
            var sw = Stopwatch.StartNew();
            mgr.StartGame();
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
            host.Frames(5);
            mgr.ComeToMainMenu();
            host.Frames(2);
        }
        times.Sort();
        return times[times.Count / 2];
    }

    /// <summary>Plays the level's winning Cut script up to the judging, then measures the judged frames alone.</summary>
    private static (double Alloc, double StepMs, double FrameMs, int Frames) JudgingCost(int level)
    {
        var script = InputScript.Load(Path.Combine(Resources.Root, "Scripts", $"L{level}-cut-win.json"), out var error)
            ?? throw new InvalidOperationException(error);
        using var host = MainScene();
        var mgr = EngineObject.FindObjectOfType<GameMgr>()!;
        if (!LevelStarter.Start(level, GameType.Cut)) throw new InvalidOperationException($"level {level} does not start");
        var runner = new ScriptRunner(script, host.Input, new GameProbe(), new CameraScreen());
        runner.Attach(host.World);
        if (!host.RunUntil(() => mgr.WaitGameResulting, 60)) throw new InvalidOperationException("the judging never started");
        runner.Detach();
        host.Frames(30); // the first judged frames warm caches and pools

        int frames = 0, steps = 0;
        long bytes = 0;
        double seconds = 0;
        var sw = new Stopwatch();
        // Steady judging only: the frames up to half a second before the verdict (the verdict itself opens a
        // panel and plays a sound once).
        while (mgr.GameState == GameState.Ing && mgr.JudgePassedTime < GlobalGameData.JudgeTime - 0.5f && frames < 2000)
        {
            double fixedTime = host.World.Time.FixedTime;
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Frame();
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            seconds += sw.Elapsed.TotalSeconds;
            steps += (int)Math.Round((host.World.Time.FixedTime - fixedTime) / host.World.Time.FixedDeltaTime);
            frames++;
        }
        host.RunUntil(() => mgr.GameState != GameState.Ing, 5);
        if (mgr.GameState != GameState.Success) Console.Error.WriteLine($"level {level}: the judged play ended {mgr.GameState}");
        return (frames == 0 ? 0 : (double)bytes / frames, steps == 0 ? 0 : seconds * 1000 / steps, frames == 0 ? 0 : seconds * 1000 / frames, frames);
    }
}
