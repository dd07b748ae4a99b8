using Counterweight.Engine;
using Counterweight.Game.Data;
using Counterweight.Game.Frame;
using Counterweight.Tooling.Analysis;
using Counterweight.Tooling.Authoring;
using Counterweight.Game.Levels;

namespace Counterweight.Tooling.Fuzzing;

// The files under assets/ the game reads at start-up or when a level starts, and the level sources of the tools.
public sealed partial class FileFuzzer
{
    private static readonly string[] Tables = { "TableConfig", "WiringTableTable", "AudioTable" };

    /// <summary>Frames a placed level model is stepped for: a body the physics cannot step fails in the first.</summary>
    private const int ModelFrames = 5;

    private FuzzFailure? Table(Damage damage, Random random)
    {
        string name = Tables[random.Next(Tables.Length)];
        string file = $"assets/Jsons/{name}.json";
        return WithDamagedAsset(Path.Combine("Jsons", name + ".json"), damage, random, damaged =>
        {
            using var host = Host();
            var store = TableManager.Instance!;
            store.Init();
            bool complete = store.GetTables<WiringTableTable>() != null && store.GetTables<AudioTable>() != null;
            if (UnnamedLine(file) is { } unnamed) return unnamed;
            if (!complete && m_Lines.Count == 0) return FuzzFailure.Silent($"a table did not load and nothing was said");
            if (complete && !IsUtf8(damaged)) return FuzzFailure.Silent("bytes that are not UTF-8 were read as a table");
            return null;
        });
    }

    private FuzzFailure? Model(Damage damage, Random random)
    {
        string name = m_Models[random.Next(m_Models.Length)];
        string file = $"assets/Models/{name}.json";
        return WithDamagedAsset(Path.Combine("Models", name + ".json"), damage, random, damaged =>
        {
            using var host = Host();
            // As the level-model loader places it: through the game's own loader, as a copy in the scene.
            var placed = ResourceMgr.GetManager(LoadType.Resource)!.Load<GameObject>("Models/" + name, AssetType.Prefab);
            if (placed == null)
                return m_Lines.Count == 0 ? FuzzFailure.Silent("the model was refused without a message") : UnnamedLine(file);
            if (!IsUtf8(damaged)) return FuzzFailure.Silent("bytes that are not UTF-8 were read as a model");
            if (FirstNonFinite(placed.Transform) is { } bad) return bad;
            // A model that builds must also be a world the physics can step: a size of 1e23 used to build and then
            // fail every step with a message that named nothing.
            m_Lines.Clear();
            host.Frames(ModelFrames);
            return m_Lines.Count > 0 ? FuzzFailure.Silent($"the model loaded, then its play logged: {m_Lines[0].Message}") : null;
        });
    }

    private static FuzzFailure? FirstNonFinite(Transform t)
    {
        var p = t.LocalPosition;
        var s = t.LocalScale;
        var r = t.LocalRotation;
        if (!(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && float.IsFinite(s.X) && float.IsFinite(s.Y) && float.IsFinite(s.Z)
              && float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Z) && float.IsFinite(r.W)))
            return FuzzFailure.Silent($"a non-finite number reached {t.GameObject.Path}");
        for (int i = 0; i < t.ChildCount; i++)
            if (FirstNonFinite(t.GetChild(i)) is { } bad) return bad;
        return null;
    }

    /// <summary>
    /// A level source through the level tools: the generator either refuses it naming the file or writes a model
    /// that builds; the analyser's reading of its solutions and candidates either refuses it naming the file or
    /// gives real places.
    /// </summary>
    private FuzzFailure? Source(Damage damage, Random random)
    {
        string name = m_Sources[random.Next(m_Sources.Length)];
        string fileName = name + ".json";
        string modelFile = Path.Combine(m_Assets, "Models", fileName);
        var goodModel = File.ReadAllBytes(modelFile);
        try
        {
            return WithDamagedAsset(Path.Combine(LevelAuthoring.SourceFolder, fileName), damage, random, damaged =>
            {
                List<LevelAuthoring.Output> outputs;
                try { outputs = LevelAuthoring.Generate(m_Assets); }
                catch (LevelSourceException e)
                {
                    return e.Message.StartsWith(fileName + ": ", StringComparison.Ordinal) ? Solutions(name, damaged) : FuzzFailure.Unnamed($"refused without naming {fileName}: {e.Message}");
                }
                if (!IsUtf8(damaged)) return FuzzFailure.Silent("bytes that are not UTF-8 were read as a level source");
                // The generated model must be a document the game builds (its id may have changed with the damage).
                foreach (var o in outputs.Where(o => o.RelativePath.StartsWith(LevelAuthoring.ModelFolder + "/", StringComparison.Ordinal)))
                {
                    string path = Path.Combine(m_Assets, o.RelativePath);
                    if (File.Exists(path) && File.ReadAllText(path) == o.Text) continue;
                    if (!File.Exists(path) || o.RelativePath != $"{LevelAuthoring.ModelFolder}/{fileName}") continue;
                    File.WriteAllText(path, o.Text);
                    using var host = Host();
                    if (Resources.Load<GameObject>($"{LevelAuthoring.ModelFolder}/{name}") == null)
                        return FuzzFailure.Silent($"the generator accepted a source whose model does not build: {Heard}");
                }
                return Solutions(name, damaged);
            });
        }
        finally { File.WriteAllBytes(modelFile, goodModel); }
    }

    private FuzzFailure? Solutions(string name, byte[] damaged)
    {
        if (!int.TryParse(name.AsSpan(1), out int id)) return null;
        var solutions = LevelSolutions.Load(id, out var error);
        if (solutions == null) return error != null && error.Contains(LevelSolutions.FileOf(id), StringComparison.Ordinal) ? null : FuzzFailure.Unnamed($"refused without naming the file: {error}");
        if (!IsUtf8(damaged)) return FuzzFailure.Silent("bytes that are not UTF-8 were read as a level's solutions");
        foreach (var c in solutions.ExplorerCandidates)
            if (!LevelLimits.IsPlace(c.Point.X) || !LevelLimits.IsPlace(c.Point.Y) || !LevelLimits.IsPlace(c.Point.Z))
                return FuzzFailure.Silent($"candidate {c.Name} got through at {c.Point}");
        return null;
    }
}
