using Counterweight.Engine;
using Counterweight.Game.Data;
using static Counterweight.Game.Data.GlobalEnum;
using Counterweight.Game.Play.Scripting;
using Counterweight.Tooling.Scripting;

namespace Counterweight.Desktop;

/// <summary>
/// The level options: --level ID --type T starts a level directly, --play SCRIPT drives it with an input script,
/// --verify-levels plays every stored level script headless and compares each result with the one it expects.
/// </summary>
internal static class LevelRun
{
    public const string ScriptFolder = "Scripts";
    public const int UntouchedFrames = 600;
    /// <summary>The level of a script that starts at the title and walks the panels itself.</summary>
    public const int FromStart = 0;

    public static bool Wanted(Options o) => o.Level != null || o.Play != null || o.VerifyLevels;

    public static int RunHeadless(Options o)
    {
        if (o.VerifyLevels) return RunTool(o, _ => VerifyAll(Console.Out, o.Fps is int fps ? new[] { fps } : Options.VerifyFrameRates));
        using var run = Startup.Configure(o);
        return PlayOne(o);
    }

    /// <summary>
    /// Runs a designer's tool (verification, analysis). Each of its plays ends as a run of the game does, saving
    /// the player record, so unless --prefs-dir names a folder the tool keeps its records in a folder of its own
    /// that goes when it ends: checking levels must never touch the player's own progress.
    /// </summary>
    public static int RunTool(Options o, Func<Options, int> tool)
    {
        string? scratch = null;
        if (string.IsNullOrWhiteSpace(o.PrefsDir)) o.PrefsDir = scratch = Directory.CreateTempSubdirectory("cw-tool").FullName;
        try
        {
            using var run = Startup.Configure(o);
            return tool(o);
        }
        finally
        {
            if (scratch != null) try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
        }
    }

    private static int PlayOne(Options o)
    {
        InputScript? script = null;
        if (o.Play != null && (script = LoadScript(o.Play)) == null) return 1;
        if (!Resolve(o, script, out int level, out GameType type)) return 1;
        if (script == null)
        {
            // No script: leave the level alone for --frames frames (10 s by default) and report where it got.
            double seconds = (o.Frames ?? UntouchedFrames) * o.FrameTime;
            script = InputScript.Parse(FormattableString.Invariant($"{{\"steps\": [{{\"wait\": {seconds}}}]}}"), "untouched", out _)!;
        }
        Action<World>? install = o.PoseHash ? w => _ = new PoseHashReport(w, Console.Out) : null;
        if (level == FromStart)
        {
            if (o.Record != null) Console.Error.WriteLine("Counterweight: --record needs a level: this play from the title is not recorded");
            var rs = HeadlessPlay.RunFromStart(script, install: install, frameTime: o.FrameTime);
            Console.WriteLine($"{script.Name}: {(rs.Passed ? "passed" : "failed")}, level {rs.FinalState?.ToString() ?? "not started"}");
            if (rs.Outcome != null) Console.WriteLine(rs.Outcome);
            if (!rs.Passed) Console.Error.WriteLine($"Counterweight: {script.Name}: {rs.Failure}");
            return rs.Passed ? 0 : 1;
        }
        InputRecorder? recorder = null;
        var r = HeadlessPlay.Run(script, level, type, install: install, frameTime: o.FrameTime,
            started: o.Record == null ? null : w => recorder = new InputRecorder(w));
        if (recorder != null && !SaveRecording(recorder, o.Record!, level, type, o.Width, o.Height)) return 1;
        Console.WriteLine($"{level} {GameTypeNames.Key(type)} {script.Name}: {(r.Passed ? "passed" : "failed")}, level {r.FinalState?.ToString() ?? "not started"}");
        if (r.Outcome != null) Console.WriteLine(r.Outcome);
        if (!r.Passed) Console.Error.WriteLine($"Counterweight: {script.Name}: {r.Failure}");
        return r.Passed ? 0 : 1;
    }

    /// <summary>
    /// Writes a recording next to its final name first and then moves it there, so an interrupted write never
    /// leaves half a script in place of an earlier one.
    /// </summary>
    public static bool SaveRecording(InputRecorder recorder, string file, int level, GameType type, int width, int height)
    {
        recorder.Stop();
        string path = Path.GetFullPath(file);
        string temp = path + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(temp, recorder.ToJson(level, type, width, height));
            File.Move(temp, path, overwrite: true);
            Console.WriteLine($"recorded {recorder.FrameCount} frames{(recorder.Result != null ? $" ending in {recorder.Result}" : "")} to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Counterweight: the recording could not be written to {path}: {e.Message}");
            try { File.Delete(temp); } catch (IOException) { }
            return false;
        }
    }

    /// <summary>Level and type from the options, else from the script's header; level 0 (a script without one) plays from the title.</summary>
    public static bool Resolve(Options o, InputScript? script, out int level, out GameType type)
    {
        level = o.Level ?? script?.Level ?? FromStart;
        type = o.Type ?? script?.Type ?? GameType.Cut;
        if (o.Level == null && script == null)
        {
            Console.Error.WriteLine("Counterweight: no level to play: give --level ID or --play SCRIPT");
            return false;
        }
        return true;
    }

    public static InputScript? LoadScript(string file)
    {
        var script = InputScript.Load(file, out var error);
        if (script == null) Console.Error.WriteLine($"Counterweight: {error}");
        return script;
    }

    /// <summary>The stored level scripts, in name order.</summary>
    public static string[] StoredScripts()
    {
        string dir = Path.Combine(Resources.Root, ScriptFolder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        var files = Directory.GetFiles(dir, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    /// <summary>
    /// One line per script and frame rate: level type script fps expected actual. The frame rate moves where input
    /// lands between the fixed physics steps, so a play that only works at one rate is a fault of the level.
    /// Exit 0 only when every result matches.
    /// </summary>
    public static int VerifyAll(TextWriter output, IReadOnlyList<int> frameRates)
    {
        var files = StoredScripts();
        if (files.Length == 0) { Console.Error.WriteLine($"Counterweight: no level scripts in {Path.Combine(Resources.Root, ScriptFolder)}"); return 1; }
        int bad = 0;
        foreach (var file in files)
        {
            var script = InputScript.Load(file, out var error);
            if (script == null || script.Level == null || script.Type == null || script.Expect == null)
            {
                output.WriteLine($"- - {Path.GetFileNameWithoutExtension(file)} - unreadable");
                Console.Error.WriteLine($"  {error ?? "a level script names its level, type and expected result"}");
                bad++;
                continue;
            }
            foreach (int fps in frameRates)
            {
                var r = HeadlessPlay.Run(script, script.Level.Value, script.Type.Value, frameTime: 1.0 / fps);
                string actual = r.FinalState?.ToString() ?? "none";
                bool ok = r.Passed && r.FinalState == script.Expect;
                output.WriteLine($"{script.Level} {GameTypeNames.Key(script.Type.Value)} {script.Name} {fps} {script.Expect} {actual}");
                if (!ok) { bad++; Console.Error.WriteLine($"  {script.Name} at {fps} fps: {r.Failure ?? "result differs"}"); }
            }
        }
        int plays = files.Length * frameRates.Count;
        output.WriteLine(bad == 0
            ? $"all {files.Length} level scripts give their expected result at {string.Join(", ", frameRates)} fps"
            : $"{bad} of {plays} plays ({files.Length} scripts at {string.Join(", ", frameRates)} fps) did not");
        return bad == 0 ? 0 : 1;
    }
}
