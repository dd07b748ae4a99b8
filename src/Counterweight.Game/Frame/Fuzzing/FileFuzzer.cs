using System.Diagnostics;
using System.Text;
using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame.Scripting;
using Counterweight.Game.Play;

namespace Counterweight.Game.Frame.Fuzzing;

/// <summary>What a fuzz run came to: cases tried and each failure with the case that showed it.</summary>
public sealed class FuzzReport
{
    public int Cases;
    public readonly List<string> Failures = new();
    public readonly Dictionary<string, int> CasesByTarget = new(StringComparer.Ordinal);
    public TimeSpan Slowest;

    public string Summary() =>
        $"fuzz: {Cases} cases ({string.Join(", ", CasesByTarget.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value}"))}), " +
        $"{Failures.Count} failures, slowest case {Slowest.TotalMilliseconds:0} ms";
}

/// <summary>
/// Damages the game's own files (preferences with a good backup, the tables, a level model, an input script) in
/// every way of <see cref="Damage"/> and reads each back as the game does, in a world of its own. A case fails
/// when an exception escapes, it takes too long, a damaged file is refused without a message naming it, the
/// progress silently starts over while a good backup exists, the backup is lost, the damaged bytes are not kept
/// aside, or a non-finite number gets through. The same seed tries the same cases.
/// </summary>
public sealed class FileFuzzer
{
    /// <summary>A case slower than this counts as a hang.</summary>
    public static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(10);

    private const string Record = """{"LevelId":1003,"AudioSetting":1,"GameType":0,"IsNewPalyer":0,"IsDifficultNewPalyer":1}""";
    private const string BackupRecord = """{"LevelId":1002,"AudioSetting":1,"GameType":1,"IsNewPalyer":0,"IsDifficultNewPalyer":1}""";
    private static readonly string[] Tables = { "TableConfig", "WiringTableTable", "AudioTable" };

    private readonly string m_Assets;
    private readonly string m_Scratch;
    private readonly string[] m_Models;
    private readonly string[] m_Scripts;
    private readonly List<(LogLevel Level, string Message)> m_Lines = new();

    /// <param name="shippedAssets">The game's assets folder: its tables, level models and scripts are the good files.</param>
    /// <param name="scratch">A folder the fuzzer may fill and empty (a copy of the assets lives there).</param>
    public FileFuzzer(string shippedAssets, string scratch)
    {
        m_Scratch = scratch;
        m_Assets = Path.Combine(scratch, "assets");
        CopyTree(shippedAssets, m_Assets);
        m_Models = Directory.GetFiles(Path.Combine(m_Assets, "Models"), "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToArray()!;
        m_Scripts = Directory.GetFiles(Path.Combine(m_Assets, "Scripts"), "*.json").Order(StringComparer.Ordinal).ToArray();
    }

    public FuzzReport Run(int cases, int seed)
    {
        var report = new FuzzReport();
        var random = new Random(seed);
        var damages = Enum.GetValues<Damage>();
        bool console = Log.WriteToConsole;
        string root = Resources.Root;
        Log.WriteToConsole = false;
        Log.Written += Capture;
        try
        {
            for (int i = 0; i < cases; i++)
            {
                var damage = damages[i % damages.Length];
                int target = (i / damages.Length) % 4;
                string name = target switch { 0 => "prefs", 1 => "table", 2 => "model", _ => "script" };
                var caseRandom = new Random(random.Next());
                m_Lines.Clear();
                var clock = Stopwatch.StartNew();
                string? failure;
                try
                {
                    failure = target switch
                    {
                        0 => Prefs(damage, caseRandom),
                        1 => Table(damage, caseRandom),
                        2 => Model(damage, caseRandom),
                        _ => Script(damage, caseRandom),
                    };
                }
                catch (Exception e) { failure = $"an exception escaped: {e.GetType().Name}: {e.Message}"; }
                clock.Stop();
                if (clock.Elapsed > report.Slowest) report.Slowest = clock.Elapsed;
                if (failure == null && clock.Elapsed > HangLimit) failure = $"took {clock.Elapsed.TotalSeconds:0.0} s";
                report.Cases++;
                report.CasesByTarget[name] = report.CasesByTarget.GetValueOrDefault(name) + 1;
                if (failure != null) report.Failures.Add($"case {i} ({name}, {damage}): {failure}");
            }
        }
        finally
        {
            Log.Written -= Capture;
            Log.WriteToConsole = console;
            Resources.Root = root;
        }
        return report;
    }

    private void Capture(LogLevel level, string message)
    {
        if (level is LogLevel.Warning or LogLevel.Error) lock (m_Lines) m_Lines.Add((level, message));
    }

    private bool Said(string fileName) => m_Lines.Any(l => l.Message.Contains(fileName, StringComparison.Ordinal));

    // ------------------------------------------------------------------ preferences

    private string? Prefs(Damage damage, Random random)
    {
        var dir = Path.Combine(m_Scratch, "prefs");
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        using var host = new HeadlessHost();
        PlayerPrefs.Open(dir);
        PlayerPrefs.SetString(GlobalGameData.PlayerKey, BackupRecord);
        PlayerPrefs.Save();
        PlayerPrefs.SetString(GlobalGameData.PlayerKey, Record);
        PlayerPrefs.SetInt("Volume", 7);
        PlayerPrefs.Save();
        var main = Path.Combine(dir, "prefs.json");
        var damaged = Mutations.Apply(File.ReadAllBytes(main), damage, random);
        File.WriteAllBytes(main, damaged);
        m_Lines.Clear();

        PlayerPrefs.Open(dir); // a new run
        var info = PlayerInfo.GetSaveData();
        info.SaveData(); // and its quit
        string got = info.ToJson();

        if (m_Lines.Any(l => !l.Message.Contains("prefs.json", StringComparison.Ordinal)))
            return $"a message does not name the file: {m_Lines.First(l => !l.Message.Contains("prefs.json", StringComparison.Ordinal)).Message}";
        if (got == new PlayerInfo(new PlayerInfoData()).ToJson()) return $"the progress started over although the backup held a good record; the damaged file: {Excerpt(damaged)}";
        if (m_Lines.Count > 0)
        {
            bool kept = Directory.GetFiles(dir, "prefs.json.corrupt-*").Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(damaged));
            if (!kept) return "the damaged file was not kept aside";
        }
        var backup = Path.Combine(dir, "prefs.json.bak");
        if (!File.Exists(backup)) return "the backup is gone";
        var values = PlayerPrefs.GetBackupString(GlobalGameData.PlayerKey);
        if (values == null) return "the backup no longer holds a record";
        PlayerPrefs.Open(dir);
        var again = PlayerInfo.GetSaveData().ToJson();
        if (again != got) return $"the saved record reads back as {again}, not {got}";
        return null;
    }

    // ------------------------------------------------------------------ tables

    private string? Table(Damage damage, Random random)
    {
        string name = Tables[random.Next(Tables.Length)];
        return WithDamagedAsset(Path.Combine("Jsons", name + ".json"), damage, random, () =>
        {
            var store = TableManager.Instance!;
            store.Init();
            bool complete = store.GetTables<WiringTableTable>() != null && store.GetTables<AudioTable>() != null;
            return complete || Said($"Jsons/{name}") ? null : $"a table did not load and no message names Jsons/{name}: {Heard}";
        });
    }

    // ------------------------------------------------------------------ level models

    private string? Model(Damage damage, Random random)
    {
        string name = m_Models[random.Next(m_Models.Length)];
        return WithDamagedAsset(Path.Combine("Models", name + ".json"), damage, random, () =>
        {
            var template = Resources.Load<GameObject>("Models/" + name);
            if (template == null)
                return Said($"assets/Models/{name}.json") ? null : $"the model was refused without a message naming it: {Heard}";
            return FirstNonFinite(template.Transform);
        });
    }

    /// <summary>
    /// Damages one file of the asset copy, reads it in a fresh run of the game's start-up, and puts the good bytes
    /// back whatever happened, so the next case starts from intact assets.
    /// </summary>
    private string? WithDamagedAsset(string relativePath, Damage damage, Random random, Func<string?> check)
    {
        var file = Path.Combine(m_Assets, relativePath);
        var good = File.ReadAllBytes(file);
        try
        {
            File.WriteAllBytes(file, Mutations.Apply(good, damage, random));
            Resources.Root = m_Assets;
            using var host = new HeadlessHost();
            EngineBootstrap.Install(host.World);
            return check();
        }
        finally { File.WriteAllBytes(file, good); }
    }

    private string Heard => string.Join(" | ", m_Lines.Select(l => l.Message));

    private static string? FirstNonFinite(Transform t)
    {
        var p = t.LocalPosition;
        var s = t.LocalScale;
        var r = t.LocalRotation;
        if (!(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && float.IsFinite(s.X) && float.IsFinite(s.Y) && float.IsFinite(s.Z)
              && float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Z) && float.IsFinite(r.W)))
            return $"a non-finite number reached {t.GameObject.Path}";
        for (int i = 0; i < t.ChildCount; i++)
            if (FirstNonFinite(t.GetChild(i)) is { } bad) return bad;
        return null;
    }

    // ------------------------------------------------------------------ scripts

    private string? Script(Damage damage, Random random)
    {
        string source = m_Scripts[random.Next(m_Scripts.Length)];
        var file = Path.Combine(m_Scratch, "script.json");
        File.WriteAllBytes(file, Mutations.Apply(File.ReadAllBytes(source), damage, random));
        var script = InputScript.Load(file, out var error);
        if (script == null) return error != null && error.StartsWith(file, StringComparison.Ordinal) ? null : $"refused without naming the file: {error}";
        foreach (var step in script.Steps)
            if (!float.IsFinite(step.Seconds)) return $"{step.Name}: a non-finite time got through";
        return null;
    }

    private static string Excerpt(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes).Replace("\n", " ");
        return text.Length <= 400 ? text : text[..400] + "...";
    }

    // Fonts and sounds play no part in reading the files under test; leaving them out keeps the copy small.
    private static readonly string[] NotCopied = { "Fonts", "Audios" };

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            if (NotCopied.Contains(relative.Split(Path.DirectorySeparatorChar)[0])) continue;
            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
