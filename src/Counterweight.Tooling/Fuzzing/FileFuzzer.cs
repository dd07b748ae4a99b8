using System.Diagnostics;
using System.Text;
using Counterweight.Engine;

namespace Counterweight.Tooling.Fuzzing;

/// <summary>
/// Damages the game's own files in every way of <see cref="Damage"/> and reads each back as the game does, in a
/// world of its own: the preferences (the main file with a good backup, and the backup alone), the tables, a level
/// model, a level source (through the level tools), a stored input script, a recorded play and a compliance script.
/// A case fails as a crash when an exception escapes or it takes too long; as a silent loss when a damaged file is
/// refused with no message, bytes that are not UTF-8 or a number beyond its range are read as good, or progress
/// is lost; as an unnamed message when a message about the damage does not name the damaged file. The same seed
/// tries the same cases.
/// </summary>
public sealed partial class FileFuzzer
{
    /// <summary>A case slower than this counts as a hang.</summary>
    public static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(10);

    /// <summary>The kinds of file, in the order the cases take them.</summary>
    public static readonly string[] Targets = { "prefs", "backup", "table", "model", "source", "script", "recording", "compliance" };

    private readonly string m_Assets;
    private readonly string m_Scratch;
    private readonly string[] m_Models;
    private readonly string[] m_Sources;
    private readonly string[] m_Scripts;
    private readonly string[] m_Compliance;
    private readonly List<(LogLevel Level, string Message)> m_Lines = new();
    private RunBuilder? m_Run;

    /// <param name="shippedAssets">The game's assets folder: its tables, level models, sources and scripts are the good files.</param>
    /// <param name="scratch">A folder the fuzzer may fill and empty (a copy of the assets lives there).</param>
    public FileFuzzer(string shippedAssets, string scratch)
    {
        m_Scratch = scratch;
        m_Assets = Path.Combine(scratch, "assets");
        CopyTree(shippedAssets, m_Assets);
        m_Models = Names(Path.Combine(m_Assets, "Models"));
        m_Sources = Names(Path.Combine(m_Assets, "Levels"));
        m_Scripts = Directory.GetFiles(Path.Combine(m_Assets, "Scripts"), "*.json").Order(StringComparer.Ordinal).ToArray();
        m_Compliance = Directory.GetFiles(Path.Combine(m_Assets, "Compliance"), "*.json").Order(StringComparer.Ordinal).ToArray();
    }

    private static string[] Names(string dir) =>
        Directory.GetFiles(dir, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToArray()!;

    public FuzzReport Run(int cases, int seed)
    {
        var report = new FuzzReport();
        var random = new Random(seed);
        var damages = Enum.GetValues<Damage>();
        for (int i = 0; i < cases; i++)
        {
            var damage = damages[i % damages.Length];
            string name = Targets[(i / damages.Length) % Targets.Length];
            var caseRandom = new Random(random.Next());
            m_Lines.Clear();
            var clock = Stopwatch.StartNew();
            FuzzFailure? failure;
            try
            {
                using var run = NewRun(Path.Combine(m_Scratch, "run"));
                m_Run = run;
                failure = Case(name, damage, caseRandom);
            }
            catch (Exception e) { failure = FuzzFailure.Crash($"an exception escaped: {e.GetType().Name}: {e.Message}"); }
            finally { m_Run = null; }
            clock.Stop();
            if (clock.Elapsed > report.Slowest) report.Slowest = clock.Elapsed;
            if (failure == null && clock.Elapsed > HangLimit) failure = FuzzFailure.Crash($"took {clock.Elapsed.TotalSeconds:0.0} s");
            report.Cases++;
            report.CasesByTarget[name] = report.CasesByTarget.GetValueOrDefault(name) + 1;
            if (failure is { } f)
            {
                report.Failures.Add($"case {i} ({name}, {damage}): {f.Fault}: {f.Text}");
                report.FaultsByTarget[(name, f.Fault)] = report.Count(name, f.Fault) + 1;
            }
        }
        return report;
    }

    private FuzzFailure? Case(string target, Damage damage, Random random) => target switch
    {
        "prefs" => Prefs(damage, random),
        "backup" => Backup(damage, random),
        "table" => Table(damage, random),
        "model" => Model(damage, random),
        "source" => Source(damage, random),
        "script" => Script(damage, random),
        "recording" => Recording(damage, random),
        _ => Compliance(damage, random),
    };

    /// <summary>
    /// A run of its own, as the game starts one: the asset copy, <paramref name="dataDirectory"/> for preferences
    /// and log, and every warning heard by the case rather than printed. The caller's run is left as it was.
    /// </summary>
    private RunBuilder NewRun(string dataDirectory)
    {
        var context = new RunContext { AssetRoot = m_Assets };
        context.Log.WriteToConsole = false;
        context.Log.Written += Capture;
        var run = RunBuilder.Configure(new RunSettings { DataDirectory = dataDirectory }, context);
        if (run.Refusal == null) return run;
        run.Dispose();
        throw new InvalidOperationException($"the fuzzer's folder {dataDirectory} is taken: {run.Refusal}");
    }

    /// <summary>A headless host of the case's run with the engine's services, as a level or a table needs.</summary>
    private HeadlessHost Host()
    {
        var host = m_Run!.Headless();
        RunBuilder.Bootstrap(host.World);
        return host;
    }

    private void Capture(LogLevel level, string message)
    {
        if (level is LogLevel.Warning or LogLevel.Error) lock (m_Lines) m_Lines.Add((level, message));
    }

    private string Heard => string.Join(" | ", m_Lines.Select(l => l.Message));

    /// <summary>The first warning or error that does not name the file, as a failure; null when every one does.</summary>
    private FuzzFailure? UnnamedLine(string fileName)
    {
        foreach (var (_, message) in m_Lines)
            if (!message.Contains(fileName, StringComparison.Ordinal)) return FuzzFailure.Unnamed($"a message does not name {fileName}: {message}");
        return null;
    }

    /// <summary>
    /// Damages one file of the asset copy, runs the check, and puts the good bytes back whatever happened, so
    /// the next case starts from intact assets. The check gets the damaged bytes.
    /// </summary>
    private FuzzFailure? WithDamagedAsset(string relativePath, Damage damage, Random random, Func<byte[], FuzzFailure?> check)
    {
        var file = Path.Combine(m_Assets, relativePath);
        var good = File.ReadAllBytes(file);
        try
        {
            var damaged = Mutations.Apply(good, damage, random);
            File.WriteAllBytes(file, damaged);
            return check(damaged);
        }
        finally { File.WriteAllBytes(file, good); }
    }

    private static bool IsUtf8(byte[] bytes) => System.Text.Unicode.Utf8.IsValid(bytes);

    private static string Excerpt(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes).Replace("\n", " ");
        return text.Length <= 400 ? text : text[..400] + "...";
    }

    // Everything is copied, fonts and sounds too: a damaged model's play can reach a panel whose text needs the
    // run's font, or a model that plays a clip, and a missing one would log an error the damage did not cause.
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
