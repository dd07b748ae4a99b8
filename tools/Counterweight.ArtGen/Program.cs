using Counterweight.ArtGen;
using RL = Raylib_cs;

// Draws the game's pictures with raylib in a hidden window (run it under Xvfb on a machine without a desktop):
//   Counterweight.ArtGen [sprites|level-icons|guides|all] [--assets DIR] [--out DIR]
// The recipe and what each picture is for: assets/Sprites/README.md.
// Side-by-side pictures of a renderer change take their own arguments (see QualityShots).
if (args.Length > 0 && args[0] == "compare") return args.Length == 3 ? QualityShots.Compare(args[1], args[2]) : 2;
if (args.Length > 0 && args[0] == "quality-shots")
{
    int o = Array.IndexOf(args, "--out");
    if (o < 0 || o + 1 >= args.Length) { Console.Error.WriteLine("Counterweight.ArtGen: quality-shots needs --out DIR"); return 2; }
    Assets.Out = Path.GetFullPath(args[o + 1]);
    Counterweight.Engine.Resources.Root = Assets.Root;
    return QualityShots.Run(args[1..]);
}
var jobs = new List<string>();
string? outDir = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] is "--out" or "--assets")
    {
        if (i + 1 >= args.Length) { Console.Error.WriteLine($"Counterweight.ArtGen: {args[i]} needs a folder"); return 2; }
        if (args[i] == "--out") outDir = Path.GetFullPath(args[++i]);
        else Assets.Root = Path.GetFullPath(args[++i]);
        continue;
    }
    if (args[i] is "sprites" or "level-icons" or "guides" or "all") { jobs.Add(args[i]); continue; }
    Console.Error.WriteLine($"Counterweight.ArtGen: unknown argument '{args[i]}'; use sprites, level-icons, guides or all, --assets DIR and --out DIR");
    return 2;
}
Assets.Out = outDir ?? Assets.Root;
// The game reads the checkout's assets, not the copy made at build time, so a level edited a moment ago is the one drawn.
Counterweight.Engine.Resources.Root = Assets.Root;
if (jobs.Count == 0 || jobs.Contains("all")) jobs = ["sprites", "level-icons", "guides"];
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
{
    Console.Error.WriteLine("Counterweight.ArtGen: needs a display; run it as: xvfb-run -a -s \"-screen 0 1920x1080x24\" dotnet run --project tools/Counterweight.ArtGen");
    return 2;
}

// Each job that plays the game gets a process of its own: the game's services live for one run of the window.
if (jobs.Count > 1)
{
    foreach (var job in jobs)
    {
        int code = Jobs.RunInChild(job);
        if (code != 0) return code;
    }
    return 0;
}
if (!File.Exists(Assets.FontFile))
{
    Console.Error.WriteLine($"Counterweight.ArtGen: {Assets.Root} is not an assets folder of the game (no {Path.GetRelativePath(Assets.Root, Assets.FontFile)})");
    return 2;
}
Console.WriteLine($"{jobs[0]}:");
try
{
    return jobs[0] switch
    {
        "sprites" => Window.Run(SpriteArt.MakeAll),
        "level-icons" => LevelIcons.Run(),
        _ => GuideArt.Run(),
    };
}
catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Counterweight.ArtGen: {jobs[0]}: {e.Message}");
    return 1;
}

namespace Counterweight.ArtGen
{
    internal static class Jobs
    {
        /// <summary>Runs this tool again for one job, with the same output folder, and waits for it.</summary>
        public static int RunInChild(string job)
        {
            string self = Environment.ProcessPath!;
            var start = new System.Diagnostics.ProcessStartInfo(self) { UseShellExecute = false };
            // Started as "dotnet Counterweight.ArtGen.dll": the assembly comes first.
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(Jobs).Assembly.Location);
            start.ArgumentList.Add(job);
            start.ArgumentList.Add("--assets");
            start.ArgumentList.Add(Assets.Root);
            start.ArgumentList.Add("--out");
            start.ArgumentList.Add(Assets.Out);
            using var child = System.Diagnostics.Process.Start(start)!;
            child.WaitForExit();
            if (child.ExitCode != 0) Console.Error.WriteLine($"Counterweight.ArtGen: {job} failed (exit code {child.ExitCode})");
            return child.ExitCode;
        }
    }

    /// <summary>A small hidden raylib window that only serves as the drawing context.</summary>
    internal static class Window
    {
        public static int Run(Action draw)
        {
            RL.Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("ARTGEN_TRACE") != null ? RL.TraceLogLevel.All : RL.TraceLogLevel.Warning);
            RL.Raylib.SetConfigFlags(RL.ConfigFlags.HiddenWindow);
            RL.Raylib.InitWindow(320, 200, "Counterweight pictures");
            if (!RL.Raylib.IsWindowReady()) { Console.Error.WriteLine("Counterweight.ArtGen: the window could not be opened"); return 2; }
            try { draw(); return 0; }
            finally { RL.Raylib.CloseWindow(); }
        }
    }
}
