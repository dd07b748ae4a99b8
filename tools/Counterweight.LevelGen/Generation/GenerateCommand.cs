using System.Diagnostics;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Counterweight.Tooling.Authoring;

namespace Counterweight.LevelGen.Generation;

/// <summary>
/// generate --seed N --count K --kind normal|explorer [--idea NAME] [--tries T] [--workers W] [--first-id ID] [--game DIR] [--compose-only DIR]
/// generate --seed N --kind normal|explorer --idea NAME --restamp   (the stored batch of a seed written again, names only)
/// Composes candidates from the seed, proves each with the analyser, keeps the first K proven ones as a chapter:
/// ordered by their measured difficulty, numbered after the kind's last level, each with a winning, a losing and the
/// most tempting losing play, and the chapter appended to the chapter list. Then models and table are regenerated.
/// </summary>
public static class GenerateCommand
{
    public static int Run(string[] args, string repo)
    {
        string? Arg(string name) { int i = Array.IndexOf(args, name); return i >= 0 && i + 1 < args.Length ? args[i + 1] : null; }
        ulong seed = ulong.Parse(Arg("--seed") ?? "1", CultureInfo.InvariantCulture);
        int count = int.Parse(Arg("--count") ?? "20", CultureInfo.InvariantCulture);
        string kind = Arg("--kind") ?? "normal";
        if (kind is not ("normal" or "explorer")) { Console.Error.WriteLine("LevelGen generate: --kind is normal or explorer"); return 2; }
        var p = GeneratorParams.Load(Path.Combine(repo, "tools", "Counterweight.LevelGen", "generator.json"));
        string idea = Arg("--idea") ?? p.Ideas(kind)[0];
        int tries = int.Parse(Arg("--tries") ?? (count * 4).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        int workers = Math.Min(6, int.Parse(Arg("--workers") ?? "6", CultureInfo.InvariantCulture));
        string game = Arg("--game") ?? Path.Combine(repo, "src", "Counterweight.Desktop", "bin", "Release", "net10.0");
        string assets = Path.Combine(repo, "assets");
        var chapterName = p.Idea(kind, idea)["chapter"]!.AsArray();

        var existing = LevelAuthoring.SourceFiles(assets).Select(f => LevelSource.Load(f, Path.GetFileName(f))).ToList();
        // Names avoid only what a composition of this seed can know again: see BatchNames.
        var names = BatchNames.Before(assets, seed);
        bool explorer = kind == "explorer";
        int firstId = Arg("--first-id") is string f0 ? int.Parse(f0, CultureInfo.InvariantCulture)
            : existing.Where(s => (s.Row.IsExplorerModel > 0) == explorer).Max(s => s.Id) + 1;
        int candidateId = explorer ? BatchSources.ExplorerCandidateId : BatchSources.CandidateId;

        if (Arg("--compose-only") is string dir)
        {
            // The structures a seed gives, without proving: to look at what the composer makes, or to compare with
            // the stored batch of this seed (whose kept candidates take their names, as they did when it was made).
            Directory.CreateDirectory(dir);
            var stored = BatchNames.Stored(assets, seed, idea).Select(s => s.Candidate).ToHashSet();
            for (int k = 0; k < tries; k++)
            {
                var source = BatchSources.Compose(p, seed, k, kind, idea, names, out var name, out _);
                if (stored.Contains(k)) names.Take(name);
                if (source != null) File.WriteAllText(Path.Combine(dir, $"candidate-{k}.json"), SourceText.Write(source));
            }
            return 0;
        }
        if (args.Contains("--restamp")) return Restamp(assets, p, seed, kind, idea);
        var kept = new List<(int K, JsonObject Source, ProofResult Proof, double Score)>();
        int composed = 0, refused = 0;
        var clock = Stopwatch.StartNew();
        double proving = 0;
        using (var prover = new CandidateProver(game, workers, p))
        {
            // --tries counts the candidates the analyser plays; one the composer itself refuses costs nothing.
            for (int k = 0; composed < tries && kept.Count < count && k < tries * 20; k++)
            {
                var source = BatchSources.Compose(p, seed, k, kind, idea, names, out var name, out string why);
                if (source == null) { refused++; Console.WriteLine($"candidate {k}: not composed ({why})"); continue; }
                composed++;
                var t = Stopwatch.StartNew();
                var proof = prover.Prove(source, candidateId, kind);
                proving += t.Elapsed.TotalSeconds;
                if (!proof.Kept) { Console.WriteLine($"candidate {k}: rejected in {t.Elapsed.TotalSeconds:0.0} s ({proof.Why})"); continue; }
                double score = LevelDifficulty.Score(proof.Stages);
                kept.Add((k, source, proof, score));
                names.Take(name);
                Console.WriteLine($"candidate {k}: proven in {t.Elapsed.TotalSeconds:0.0} s, score {score:0.0} ({name.En} / {name.Sc}); kept {kept.Count} of {count}");
            }
        }

        // The chapter in order of measured difficulty; equal scores keep the order they were drawn in.
        var ordered = kept.OrderBy(c => c.Score).ThenBy(c => c.K).ToList();
        for (int i = 0; i < ordered.Count; i++)
        {
            var (k, source, proof, score) = ordered[i];
            int id = firstId + i;
            source["id"] = id;
            var figures = new JsonObject { ["generator"] = p.Version, ["seed"] = seed, ["candidate"] = k, ["idea"] = idea, ["score"] = score };
            foreach (var s in proof.Stages)
                figures[s.Stage] = new JsonObject
                {
                    ["choices"] = s.Choices, ["winners"] = s.Winners, ["tempting"] = s.Tempting, ["ropes"] = s.Ropes, ["turns"] = s.Turns,
                    ["leastContact"] = s.LeastContact, ["score"] = LevelDifficulty.Score(s),
                };
            source[LevelDifficulty.ProofKey] = figures;
            File.WriteAllText(Path.Combine(assets, "Levels", $"L{id}.json"), SourceText.Write(source));
            WriteScripts(assets, proof, candidateId, id);
            LevelSkies.Add(assets, id, explorer);
        }
        if (ordered.Count > 0) AppendChapter(assets, kind, idea, chapterName, firstId, firstId + ordered.Count - 1);
        foreach (var o in LevelAuthoring.Generate(assets))
            if (LevelAuthoring.Stale(assets, [o]).Count > 0) File.WriteAllText(Path.Combine(assets, o.RelativePath), o.Text);

        double perCandidate = composed > 0 ? proving / composed : 0;
        Console.WriteLine(FormattableString.Invariant($"generator {p.Version}, seed {seed}, {kind}/{idea}: kept {kept.Count} of {composed} proved ({refused} not composed), {perCandidate:0.0} s a candidate, {clock.Elapsed.TotalSeconds:0} s in all"));
        if (ordered.Count > 0)
            Console.WriteLine(FormattableString.Invariant($"levels {firstId}-{firstId + ordered.Count - 1}, scores {ordered[0].Score:0.0}-{ordered[^1].Score:0.0}"));
        return kept.Count >= count ? 0 : 1;
    }

    /// <summary>
    /// Writes the stored batch of a seed again as today's generator composes it, without proving it again: allowed
    /// only where nothing but the names and the generator's version changes (the analyser never sees a name). A
    /// level whose structure differs is left as it is and named, and the exit code is 1: it needs a new proof.
    /// </summary>
    private static int Restamp(string assets, GeneratorParams p, ulong seed, string kind, string idea)
    {
        int differ = 0, written = 0;
        foreach (var (id, expected, stored) in BatchSources.Expected(assets, p, seed, kind, idea))
        {
            if (expected == stored) continue;
            if (expected.Length == 0 || !SameButNames(expected, stored))
            {
                differ++;
                Console.WriteLine($"L{id}: the structure differs from what seed {seed} composes today; prove it again");
                continue;
            }
            File.WriteAllText(Path.Combine(assets, "Levels", $"L{id}.json"), expected);
            written++;
            Console.WriteLine($"L{id}: names and version written again");
        }
        foreach (var o in LevelAuthoring.Generate(assets))
            if (LevelAuthoring.Stale(assets, [o]).Count > 0) File.WriteAllText(Path.Combine(assets, o.RelativePath), o.Text);
        Console.WriteLine($"seed {seed}: {written} written, {differ} differ in structure");
        return differ == 0 ? 0 : 1;
    }

    private static bool SameButNames(string a, string b)
    {
        JsonNode Plain(string t)
        {
            var n = JsonNode.Parse(t)!;
            n["row"]!["ChapterName"] = "";
            n["row"]!["ScName"] = "";
            n[LevelDifficulty.ProofKey]!["generator"] = 0;
            return n;
        }
        return JsonNode.DeepEquals(Plain(a), Plain(b));
    }

    /// <summary>The stage plays the prover picked (they played through at every rate), renamed to the level's id.</summary>
    private static void WriteScripts(string assets, ProofResult proof, int candidateId, int id)
    {
        foreach (var (stage, plays) in proof.Scripts)
            foreach (var (suffix, text) in plays)
            {
                var node = JsonNode.Parse(text.Replace($"\"L{candidateId}/", $"\"L{id}/"))!.AsObject();
                node["level"] = id;
                File.WriteAllText(Path.Combine(assets, "Scripts", $"L{id}-{stage}-{suffix}.json"), node.ToJsonString(s_Script) + "\n");
            }
    }

    private static readonly JsonSerializerOptions s_Script = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static void AppendChapter(string assets, string kind, string idea, JsonArray name, int first, int last)
    {
        string path = Path.Combine(assets, "Jsons", "Chapters.json");
        var root = File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path))!.AsObject() : new JsonObject { ["chapters"] = new JsonArray() };
        var chapters = root["chapters"]!.AsArray();
        var chapter = new JsonObject
        {
            ["kind"] = kind, ["idea"] = idea, ["name"] = (string)name[0]!, ["scName"] = (string)name[1]!, ["first"] = first, ["last"] = last,
        };
        // A chapter generated again over the same ids takes the old one's place in the list, so the selection's
        // order of chapters stays as it was.
        var old = chapters.FirstOrDefault(c => (string?)c!["kind"] == kind && (int?)c["first"] == first);
        if (old != null) chapters[chapters.IndexOf(old)] = chapter;
        else chapters.Add(chapter);
        File.WriteAllText(path, SourceText.Write(root));
    }
}
