/*
 * Runs the built game as a child process to decide whether a composed level is kept, and picks the
 * plays stored with it. The constructor copies the game to a temporary directory, which Prove
 * reuses for each candidate and Dispose deletes. Prove writes the candidate there, runs the
 * analyser and hands its output, exit code and script folder to Read. Read turns the report into
 * one StageProof a stage, then replays scripts through PlaysThrough to pick a win and two losses.
 * Calls on one prover must follow one another, because they share the level file, the plays folder
 * and check.json.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Counterweight.Tooling.Authoring;

namespace Counterweight.LevelGen.Generation;

/// <summary>What the analyser said of one candidate, and the plays it generated (choice key to script text).</summary>
public sealed record ProofResult(bool Kept, string Why, List<StageProof> Stages, Dictionary<string, Dictionary<string, string>> Scripts,
    Dictionary<string, List<string>> Winners, Dictionary<string, List<string>> Losers);

/// <summary>
/// Proves candidates with the game's own analyser, in a copy of the built game of its own: a candidate is written
/// into that copy's assets (source, model, table row) and never into the repository until it is kept, so a rejected
/// one leaves nothing behind. A candidate is kept only when every stage holds with every choice played (no
/// sampling), the analyser exits 0, and no win leans further than the limit.
/// </summary>
public sealed partial class CandidateProver : IDisposable
{
    private readonly string m_Dir;
    private readonly int m_Workers;
    private readonly GeneratorParams m_Params;

    public CandidateProver(string builtGame, int workers, GeneratorParams p)
    {
        // Checked before the temporary directory is made, so a wrong path leaves no directory
        // behind.
        if (!File.Exists(Path.Combine(builtGame, "Counterweight.dll")))
            throw new FileNotFoundException($"no built game in {builtGame}: build it first (dotnet build Counterweight.slnx -c Release)");
        m_Dir = Directory.CreateTempSubdirectory("cw-levelgen").FullName;
        Copy(builtGame, m_Dir);
        m_Workers = workers;
        m_Params = p;
    }

    public string Assets => Path.Combine(m_Dir, "assets");

    /// <summary>
    /// The id must be the one the source itself carries: it names the file, selects the level to
    /// analyse and prefixes the report lines that Read looks for.
    /// </summary>
    public ProofResult Prove(JsonObject source, int id, string kind)
    {
        // Written over the previous candidate of the same id: the copy holds the shipped levels and this one.
        File.WriteAllText(Path.Combine(Assets, "Levels", $"L{id}.json"), SourceText.Write(source));
        try
        {
            // Of the generated outputs only this level's and the shared table are written. The dot
            // ends the id, so L199. does not match L1999.json.
            foreach (var o in LevelAuthoring.Generate(Assets).Where(o => o.RelativePath.Contains($"L{id}.") || o.RelativePath == LevelAuthoring.TablePath))
                File.WriteAllText(Path.Combine(Assets, o.RelativePath), o.Text);
        }
        catch (LevelSourceException e) { return Rejected($"the source does not build: {e.Message}"); }

        // Plays left by the previous candidate would be read as this one's, so the folder goes
        // before the analyser runs.
        string scripts = Path.Combine(m_Dir, "plays");
        if (Directory.Exists(scripts)) Directory.Delete(scripts, true);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(m_Dir, "Counterweight.dll"), "--analyze-level", id.ToString(CultureInfo.InvariantCulture), "--workers", m_Workers.ToString(CultureInfo.InvariantCulture), "--write-scripts", scripts })
            psi.ArgumentList.Add(a);
        using var proc = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end;
        // read one after the other, a full error pipe would block the child and this call with it.
        var errTask = proc.StandardError.ReadToEndAsync();
        string output = proc.StandardOutput.ReadToEnd();
        proc.WaitForExit();
        errTask.Wait();
        return Read(output, proc.ExitCode, id, kind, source, scripts);
    }

    /// <summary>
    /// Turns the report into stage figures and choice keys, rejecting at the first stage that
    /// fails, then picks the plays to store. The source is only read, for its rope counts.
    /// </summary>
    private ProofResult Read(string output, int exit, int id, string kind, JsonObject source, string scriptsDir)
    {
        var lines = output.Split('\n');
        var stages = new List<StageProof>();
        var winners = new Dictionary<string, List<string>>();
        var losers = new Dictionary<string, List<string>>();
        string[] names = kind == "explorer" ? ["explorer"] : ["cut", "combine"];
        foreach (var stage in names)
        {
            string head = $"{id} {stage}:";
            var summary = lines.FirstOrDefault(l => l.StartsWith($"summary {head}", StringComparison.Ordinal));
            if (summary == null) return Rejected($"{stage}: no summary (exit {exit})");
            // The reason given is whatever follows the summary's last colon.
            if (!summary.TrimEnd().EndsWith("holds, proven", StringComparison.Ordinal)) return Rejected($"{stage}: {summary[(summary.LastIndexOf(':') + 1)..].Trim()}");
            var wins = lines.Where(l => l.StartsWith($"win {head}", StringComparison.Ordinal)).ToList();
            foreach (var w in wins)
            {
                // A win exactly at the limit passes, and a win line without a tilt figure is not
                // held against the candidate.
                var tilt = TiltRx().Match(w);
                if (tilt.Success && double.Parse(tilt.Groups[1].Value, CultureInfo.InvariantCulture) > m_Params.MaxWinTilt) return Rejected($"{stage}: a win tilts {tilt.Groups[1].Value}°");
            }
            // A line saying that more plays are all plainer stands for several plays, so it gives
            // no key and is not counted.
            var lose = lines.Where(l => l.StartsWith($"lose {head}", StringComparison.Ordinal) && !l.Contains(" more, all plainer")).ToList();
            winners[stage] = wins.Select(w => Key(w, head)).ToList();
            losers[stage] = lose.Select(w => Key(w, head)).ToList();
            int tempting = lose.Count(l => Contact(l) >= m_Params.LateContactSeconds);
            // The search starts at the phrase, so a contact time earlier in the summary cannot be
            // taken for the least one; no figure there gives 0.
            var least = ContactRx().Match(summary[summary.IndexOf("least visible failure", StringComparison.Ordinal)..]);
            double leastContact = least.Success ? double.Parse(least.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
            int choices = int.Parse(ChoicesRx().Match(summary).Groups[1].Value, CultureInfo.InvariantCulture);
            var plan = lines.First(l => l.StartsWith($"plan {head}", StringComparison.Ordinal));
            // The 9 is the length of the marker. A plan ending in "; turns: 0, 90, 180" gives 3,
            // and one without the marker counts as a single turn.
            int turns = plan.Contains("; turns: ") ? plan[(plan.IndexOf("; turns: ", StringComparison.Ordinal) + 9)..].Split(", ").Length : 1;
            // The same choice winning at several turns counts once.
            int distinct = winners[stage].Select(StripTurn).Distinct().Count();
            var row = source["row"]!;
            int ropes = stage switch
            {
                "cut" => source["ropes"]!.AsArray().Count(r => !(bool)r!["needed"]!),
                "combine" => source["ropes"]!.AsArray().Count(r => (bool)r!["needed"]!),
                _ => (int)row["ReallineNum"]!,
            };
            stages.Add(new StageProof(stage, choices, distinct, tempting, ropes, turns, leastContact));
        }
        // Tested after the stages, so that a stage's own reason is reported before the bare exit
        // code.
        if (exit != 0) return Rejected($"the analyser exited {exit}");
        var scripts = new Dictionary<string, Dictionary<string, string>>();
        // Sorted by file name, because the listing order is not guaranteed and both the first
        // script kept for a repeated key and the later picks depend on it.
        if (Directory.Exists(scriptsDir))
            foreach (var f in Directory.GetFiles(scriptsDir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            {
                var node = JsonNode.Parse(File.ReadAllText(f))!;
                string stage = (string)node["type"]!, key = (string)node["description"]!;
                if (!scripts.TryGetValue(stage, out var m)) scripts[stage] = m = new Dictionary<string, string>();
                m.TryAdd(key, File.ReadAllText(f));
            }
        // The stored plays must play to their end at every rate (a losing cut may fail before its last cut, leaving
        // nothing to tap): each is picked as the first that does, in order of preference.
        var chosen = new Dictionary<string, Dictionary<string, string>>();
        foreach (var (stage, plays) in scripts)
        {
            var wins = winners[stage];
            // Every written play that is not a listed win counts as losing, including those the
            // report gave no line of their own.
            var loses = plays.Keys.Where(k => !wins.Contains(k)).ToList();
            // Reported losses come first, in the report's order, as far as they have a script; the
            // other losing plays are the fallback.
            var tempting = losers[stage].Where(plays.ContainsKey).Concat(loses).Distinct().ToList();
            // Runs from the last play back, unturned ones first: a, [90] b, c is tried as c, a,
            // [90] b.
            var plain = loses.Where(k => !k.StartsWith('[')).Reverse().Concat(loses.AsEnumerable().Reverse()).Distinct().ToList();
            var picked = new Dictionary<string, string>();
            // The tempting loss is picked before the plain one, so when both lists share a play
            // the tempting slot gets it.
            foreach (var (suffix, order, expect) in new[] { ("win", wins.Where(w => !w.StartsWith('[')).Concat(wins).ToList(), "Success"), ("lose-tempting", tempting, "Failed"), ("lose", plain, "Failed") })
            {
                // A play already picked is skipped, so the two losses differ. At most eight are
                // tried for each slot, since every try costs three runs of the game.
                foreach (var key in order.Where(k => !picked.ContainsValue(k)).Take(8))
                {
                    string text = Stored(plays[key], id, stage, expect, key);
                    // Two entries a slot: the key, which the skip above compares, and the text,
                    // which is what is returned.
                    if (PlaysThrough(text)) { picked[suffix] = key; picked[suffix + "#text"] = text; break; }
                }
                if (!picked.ContainsKey(suffix)) return Rejected($"{stage}: no {suffix} play that plays through at every rate");
            }
            // Keeps only the texts and cuts the five characters of the marker, so "lose#text"
            // becomes "lose".
            chosen[stage] = picked.Where(kv => kv.Key.EndsWith("#text", StringComparison.Ordinal)).ToDictionary(kv => kv.Key[..^5], kv => kv.Value);
        }
        return new ProofResult(true, "proven", stages, chosen, winners, losers);
    }

    private static readonly System.Text.Json.JsonSerializerOptions s_Script = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A generated play in the stored scripts' form: level, stage, the outcome it must reach, the choice.</summary>
    private static string Stored(string generated, int id, string stage, string expect, string key)
    {
        var node = JsonNode.Parse(generated)!.AsObject();
        // Cloned because a JSON node can have only one parent, and these steps still belong to the
        // generated script.
        var steps = node["steps"]!.DeepClone();
        var stored = new JsonObject { ["level"] = id, ["type"] = stage, ["expect"] = expect, ["description"] = key, ["steps"] = steps };
        return stored.ToJsonString(s_Script) + "\n";
    }

    /// <summary>Plays a stored script headless at 30, 60 and 144 fps, as --verify-levels will; true when all pass.</summary>
    private bool PlaysThrough(string script)
    {
        string file = Path.Combine(m_Dir, "check.json");
        File.WriteAllText(file, script);
        // ToList starts all three runs at once; left lazy, each would start only when the loop
        // below reached it. Each run has its own preferences directory, so they share no saved
        // state.
        var runs = new[] { 30, 60, 144 }.Select(fps =>
        {
            string prefs = Directory.CreateTempSubdirectory("cw-levelgen-prefs").FullName;
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(m_Dir, "Counterweight.dll"), "--headless", "--prefs-dir", prefs, "--play", file, "--fps", fps.ToString(CultureInfo.InvariantCulture) })
                psi.ArgumentList.Add(a);
            return (Proc: Process.Start(psi)!, Prefs: prefs);
        }).ToList();
        bool ok = true;
        // Goes on after a failed run, so that every process has ended and its directory is cleaned
        // up before check.json is written again.
        foreach (var (proc, prefs) in runs)
        {
            var err = proc.StandardError.ReadToEndAsync();
            proc.StandardOutput.ReadToEnd();
            proc.WaitForExit();
            err.Wait();
            ok &= proc.ExitCode == 0;
            proc.Dispose();
            try { Directory.Delete(prefs, true); } catch (IOException) { }
        }
        return ok;
    }

    private static ProofResult Rejected(string why) => new(false, why, [], [], [], []);

    /// <summary>The choice of a win or lose line: between the stage's colon and the outcome in brackets at the end.</summary>
    private static string Key(string line, string head)
    {
        // For head "1999 cut:", the line "win 1999 cut: A, B (max tilt 3.2°)" gives "A, B". Only
        // the last bracket is cut, and the result must equal a script's description, since Read
        // looks plays up by it.
        string rest = line[(line.IndexOf(head, StringComparison.Ordinal) + head.Length)..].Trim();
        int open = rest.LastIndexOf(" (", StringComparison.Ordinal);
        return open < 0 ? rest : rest[..open];
    }

    /// <summary>
    /// Drops a leading turn, so "[90] A" becomes "A"; a key that starts with a bracket must also
    /// contain "] ".
    /// </summary>
    public static string StripTurn(string key) => key.StartsWith('[') ? key[(key.IndexOf("] ", StringComparison.Ordinal) + 2)..] : key;

    /// <summary>
    /// A line without a contact time counts as 0, the earliest possible, so it is tempting only if
    /// the limit is 0 or less.
    /// </summary>
    private static double Contact(string line)
    {
        var m = ContactRx().Match(line);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
    }

    /// <summary>
    /// These patterns and the line prefixes in Read follow the analyser's wording, so a change
    /// there must be made here too. The numbers use a point, hence the invariant parsing.
    /// </summary>
    [GeneratedRegex(@"max tilt ([0-9.]+)°")] private static partial Regex TiltRx();
    [GeneratedRegex(@"cargo contact ([0-9.]+) s into judging")] private static partial Regex ContactRx();
    [GeneratedRegex(@"choices played (\d+)")] private static partial Regex ChoicesRx();

    private static void Copy(string from, string to)
    {
        // Directories come first, because File.Copy does not create a missing one.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
    }

    public void Dispose()
    {
        // A file still in use must not turn a finished run into a failure, so the directory may
        // then stay behind.
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }
}
