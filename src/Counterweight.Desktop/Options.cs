using System.Globalization;
using Counterweight.Engine;

namespace Counterweight.Desktop;

/// <summary>The command line of the game, parsed; an unknown or malformed option is an error (exit code 2).</summary>
public sealed class Options
{
    public bool Help;
    public bool Headless;
    public int? Frames;
    public string? PrefsDir;
    /// <summary>--lang, or null: the saved choice, else the system's locale, decides.</summary>
    public Game.Data.GlobalEnum.Language? Lang;
    public int Width = HostDefaults.ScreenWidth;
    public int Height = HostDefaults.ScreenHeight;
    /// <summary>--windowed was given: its size wins over the saved window size.</summary>
    public bool WindowedGiven;
    public bool Fullscreen;
    public string? Screenshot;
    public bool Stats;
    /// <summary>Nothing is lit under the pointer and its shape stays the default (to measure what hovering costs).</summary>
    public bool NoHover;
    /// <summary>CSV file to write every frame's time, phases, allocation and collections to at exit (window only).</summary>
    public string? FrameTrace;
    /// <summary>Frames per second the window is held to, over the player's preference (0: no cap); null: the preference.</summary>
    public int? FrameCap;
    public string? Scene;
    public int? Level;
    public Game.Data.GlobalEnum.GameType? Type;
    public string? Play;
    public bool VerifyLevels;
    public bool DebugLog;
    public string? ComplianceScript;
    /// <summary>Frames per second of a headless run (each frame lasts 1/Fps of game time); null: the default.</summary>
    public int? Fps;
    public bool PoseHash;
    /// <summary>Seconds of random play (--monkey), or null.</summary>
    public double? Monkey;
    /// <summary>Seed of the random play; the same seed gives the same actions.</summary>
    public int Seed = 1;
    public string? Record;
    public int? AnalyzeLevel;
    public bool AnalyzeLevels;
    public bool AnalyzeWorker;
    /// <summary>Worker processes of the analyser; 0 plays in this process.</summary>
    public int? Workers;
    /// <summary>Largest number of choices the analyser plays per stage before it samples; null: every choice.</summary>
    public int? Sample;
    /// <summary>The analyser plays every choice at every rate to the level's own verdict (the slow reference).</summary>
    public bool Faithful;
    /// <summary>--cluster: the membership the analyser's silo joins; null: a cluster of one in this process.</summary>
    public Counterweight.Cluster.Membership? Cluster;
    /// <summary>Folder the analyser writes its generated plays to (one script per choice).</summary>
    public string? WriteScripts;
    /// <summary>--quality: this run draws at it instead of the saved settings (not saved).</summary>
    public Engine.RenderQuality? Quality;

    public const int DefaultFps = 60;
    /// <summary>Level ids are positive: the shipped ones run from 1001, and 0 means "from the title" inside the program.</summary>
    public const int MinLevelId = 1;
    /// <summary>
    /// The longest random play: a million seconds (eleven and a half days). Headless it is counted in frames of
    /// the fixed clock, and at the highest --fps (1000) that is still within the frame counter, as --frames is.
    /// </summary>
    public const double MaxMonkeySeconds = 1_000_000;
    /// <summary>The frame rates --verify-levels plays every script at, unless --fps names one.</summary>
    public static readonly int[] VerifyFrameRates = { 30, 60, 144 };

    /// <summary>The fixed frame time of a headless run.</summary>
    public double FrameTime => 1.0 / (Fps ?? DefaultFps);

    public const string Usage = """
        Counterweight: a physics puzzle of ropes, models and cargo.

        Usage: Counterweight [options]

          --help                 show this text and exit
          --headless             run without a window and without sound
          --frames N             run N frames, then exit 0 (1 if the game cannot start)
          --prefs-dir DIR        keep preferences and the log in DIR
                                 (default: $COUNTERWEIGHT_PREFS_DIR, else the user's data directory)
          --lang en|sc           language of this run (default: the language chosen in the
                                 settings, else the system's locale: zh_* gives sc, else en)
          --windowed WxH         window size (default 1280x720)
          --fullscreen           start in full screen (F11 toggles)
          --screenshot PATH      save the last frame as PNG (window only)
          --stats                print frame-time median, 99th percentile and frames per second at exit
          --no-hover             light nothing under the pointer and keep its default shape
          --frame-trace FILE     write every frame's time, phases, allocation and collections to FILE
                                 (CSV) at exit (window only)
          --frame-cap N          hold the window to at most N frames per second, 0 for none (default:
                                 the FrameCap preference, 60, never above the display's refresh rate)
          --quality Q            draw this run at Q instead of the settings: off|low|high[,SCALE[,auto]]
                                 (shadows, 50-100 % render scale, automatic scale) or auto; e.g. low,75
          --scene NAME           open the scene document NAME instead of the game
          --level ID             select and start level ID directly
          --type cut|combine|explorer
                                 game type for --level
          --play SCRIPT          drive the game with an input script (JSON)
          --verify-levels        play every stored level script headless at 30, 60 and 144 frames
                                 per second (or at --fps only), print a line each, exit 0 only if all match
          --fps N                frames per second of a headless run: each frame lasts 1/N s (default 60)
          --analyze-level ID     play every choice of level ID (every stage, or --type's) headless and say
                                 whether exactly the declared solutions win, at 30, 60 and 144 fps
          --analyze-levels       the same for every level of the level table
          --workers N            worker processes of the analyser (default: cores - 2, at most 12; 0: none)
          --sample N             a quick look: at most N choices per stage, a fixed sample beyond
                                 (default: every choice; a sampled stage is "sampled, not proven")
          --faithful             the analyser plays every choice at every rate to the level's verdict
                                 (slow; the reference its quick plays are checked against)
          --cluster MEMBERSHIP   the analyser joins (or starts) a cluster of silos through MEMBERSHIP
                                 (redis=HOST:PORT or postgres=CONNECTION), each playing shards in its own
                                 worker processes; without --analyze-level(s) this process only serves as a silo
          --record FILE          write this play of the level (yours, or the --play script's) as an input
                                 script that --play replays with the same result at the same frame rate
          --write-scripts DIR    the analyser also writes each generated play to DIR as a script
          --pose-hash            print "pose S HASH" after each second of physics: a hash of every body's pose
          --debug-log            also write the game's own diagnostics
          --monkey SECONDS       random taps, drags, wheel and keys for SECONDS (with --headless
                                 on the fixed clock); exit 1 if anything was logged as an error
          --seed N               seed of --monkey (default 1): the same seed plays the same run
          --compliance-script FILE
                                 messages the local compliance service sends after some play time
                                 (JSON, see the README)
        """;

    /// <summary>Parses the arguments; on failure returns null and sets <paramref name="error"/>.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            // The next argument as a whole number within [min, max], or null.
            int? Whole(int min, int max) =>
                int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max ? n : null;
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--headless": o.Headless = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--stats": o.Stats = true; break;
                case "--no-hover": o.NoHover = true; break;
                case "--verify-levels": o.VerifyLevels = true; break;
                case "--debug-log": o.DebugLog = true; break;
                case "--pose-hash": o.PoseHash = true; break;
                case "--analyze-levels": o.AnalyzeLevels = true; break;
                case "--faithful": o.Faithful = true; break;
                // Internal: the analyser starts its workers with it.
                case "--analyze-worker": o.AnalyzeWorker = true; break;
                case "--analyze-level":
                    if (Whole(MinLevelId, int.MaxValue) is not int analyzeLevel) { error = "--analyze-level needs a level id (1 or more), for example --analyze-level 1001"; return null; }
                    o.AnalyzeLevel = analyzeLevel;
                    break;
                case "--workers":
                    if (Whole(0, 64) is not int workers) { error = "--workers needs a number of processes from 0 to 64"; return null; }
                    o.Workers = workers;
                    break;
                case "--sample":
                    if (Whole(1, int.MaxValue) is not int sample) { error = "--sample needs a number of choices (1 or more)"; return null; }
                    o.Sample = sample;
                    break;
                case "--fps":
                    if (Whole(1, 1000) is not int fps) { error = "--fps needs a frame rate from 1 to 1000, for example --fps 30"; return null; }
                    o.Fps = fps;
                    break;
                case "--frame-cap":
                    if (Whole(0, 1000) is not int cap) { error = "--frame-cap needs frames per second from 0 (no cap) to 1000, for example --frame-cap 60"; return null; }
                    o.FrameCap = cap;
                    break;
                case "--frames":
                    if (Whole(0, int.MaxValue) is not int frames) { error = "--frames needs a whole number of frames (0 or more)"; return null; }
                    o.Frames = frames;
                    break;
                case "--level":
                    // 0 stands for "from the title" inside the program only: a run from the title gives no --level.
                    if (Whole(MinLevelId, int.MaxValue) is not int level) { error = "--level needs a level id (1 or more), for example --level 1001"; return null; }
                    o.Level = level;
                    break;
                case "--type":
                {
                    var v = Game.Data.GameTypeNames.Parse(Next());
                    if (v == null) { error = $"--type must be {Game.Data.GameTypeNames.Choices}"; return null; }
                    o.Type = v;
                    break;
                }
                case "--lang":
                {
                    var v = Next()?.ToLowerInvariant();
                    if (v is not ("en" or "sc")) { error = "--lang must be en or sc"; return null; }
                    o.Lang = Game.Data.LanguageChoice.FromCode(v);
                    break;
                }
                case "--windowed":
                {
                    var v = Next();
                    var parts = v?.ToLowerInvariant().Split('x');
                    if (parts is not { Length: 2 }
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                        || w < 160 || h < 120 || w > 16384 || h > 16384)
                    { error = "--windowed needs a size WxH, for example 1280x720 (at least 160x120)"; return null; }
                    o.Width = w; o.Height = h; o.WindowedGiven = true;
                    break;
                }
                case "--monkey":
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out double secs) || !double.IsFinite(secs) || secs <= 0 || secs > MaxMonkeySeconds)
                    { error = $"--monkey needs a number of seconds above 0, at most {MaxMonkeySeconds}"; return null; }
                    o.Monkey = secs;
                    break;
                case "--seed":
                    if (Whole(int.MinValue, int.MaxValue) is not int seed) { error = "--seed needs a whole number"; return null; }
                    o.Seed = seed;
                    break;
                case "--prefs-dir": if ((o.PrefsDir = Next()) == null) { error = "--prefs-dir needs a directory"; return null; } break;
                case "--frame-trace": if ((o.FrameTrace = Next()) == null) { error = "--frame-trace needs a file path"; return null; } break;
                case "--quality":
                    if (Next() is not { } qualityText || Engine.RenderQuality.Parse(qualityText) is not { } quality)
                    { error = "--quality needs off, low or high, then optionally a render scale from 50 to 100 and auto, for example low,75 or high,100,auto"; return null; }
                    o.Quality = quality;
                    break;
                case "--screenshot": if ((o.Screenshot = Next()) == null) { error = "--screenshot needs a file path"; return null; } break;
                case "--scene": if ((o.Scene = Next()) == null) { error = "--scene needs a scene name"; return null; } break;
                case "--compliance-script": if ((o.ComplianceScript = Next()) == null) { error = "--compliance-script needs a file"; return null; } break;
                case "--play": if ((o.Play = Next()) == null) { error = "--play needs a script file"; return null; } break;
                case "--write-scripts": if ((o.WriteScripts = Next()) == null) { error = "--write-scripts needs a folder"; return null; } break;
                case "--cluster":
                    if (Counterweight.Cluster.Membership.Parse(Next() ?? "", out error) is not { } joined) return null;
                    o.Cluster = joined;
                    break;
                case "--record": if ((o.Record = Next()) == null) { error = "--record needs a file to write the play to"; return null; } break;
                default:
                    error = $"unknown option '{a}' (see --help)";
                    return null;
            }
        }
        if (o.Type != null && o.Level == null && o.AnalyzeLevel == null) { error = "--type goes with --level or --analyze-level"; return null; }
        if (o.Record != null && o.Level == null && o.Play == null) { error = "--record goes with --level or --play (it records one level's play)"; return null; }
        bool analyse = o.AnalyzeLevel != null || o.AnalyzeLevels || o.AnalyzeWorker || o.Cluster != null;
        // The window's frames last as long as they take; a fixed frame time only exists without one.
        if (o.Fps != null && !o.Headless && !o.VerifyLevels && !analyse) { error = "--fps is for headless runs (add --headless)"; return null; }
        if (o.FrameTrace != null && (o.Headless || o.VerifyLevels || analyse)) { error = "--frame-trace traces the frames of a window (drop --headless)"; return null; }
        // Headless frames are counted, never waited for: a cap there would only slow the run down.
        if (o.FrameCap != null && (o.Headless || o.VerifyLevels || analyse)) { error = "--frame-cap holds a window's frames (drop --headless)"; return null; }
        return o;
    }
}
