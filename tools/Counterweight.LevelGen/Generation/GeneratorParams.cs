/*
 * Parses the JSON parameter file once and serves typed values from it. Load reads only the version
 * up front and keeps the whole tree in Root; the other members look their keys up there on each
 * call, so a missing parameter shows up at first use, not at load.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Counterweight.LevelGen.Generation;

/// <summary>The generator's parameters, read from generator.json next to this tool's project (one file, checked in).</summary>
public sealed class GeneratorParams
{
    public required int Version { get; init; }
    public required JsonObject Root { get; init; }

    public double RopeMinSpacing => Num(Root, "ropeMinSpacing");
    public double WrongLineMinOffset => Num(Root, "wrongLineMinOffset");
    public double MaxWinTilt => Num(Root, "maxWinTilt");
    public double LateContactSeconds => Num(Root, "lateContactSeconds");
    /// <summary>
    /// Casting drops any fraction, so [-30.7, 45.2] gives (-30, 45).
    /// </summary>
    public IReadOnlyList<(int Min, int Max)> TurnLimits =>
        Root["turnLimits"]!.AsArray().Select(a => ((int)a![0]!.GetValue<double>(), (int)a[1]!.GetValue<double>())).ToList();

    /// <summary>The ideas of a kind ("normal", "explorer"), in file order.</summary>
    public IReadOnlyList<string> Ideas(string kind) => Root[kind]!.AsObject().Select(kv => kv.Key).ToList();

    /// <summary>
    /// An idea whose value is not an object is refused like a missing one.
    /// </summary>
    public JsonObject Idea(string kind, string idea) =>
        Root[kind]?[idea] as JsonObject ?? throw new ArgumentException($"generator.json has no {kind} idea \"{idea}\" (it has: {string.Join(", ", Ideas(kind))})");

    public IReadOnlyList<string> Words(string list) => Root["names"]![list]!.AsArray().Select(w => w!.GetValue<string>()).ToList();

    /// <summary>
    /// A null node, an absent key and a JSON null all end in the same exception.
    /// </summary>
    public static double Num(JsonNode? o, string key) => o?[key]?.GetValue<double>() ?? throw new KeyNotFoundException($"generator.json: \"{key}\" is missing");

    /// <summary>
    /// Keeps file order, which callers rely on when they take [0] as minimum and [1] as maximum.
    /// </summary>
    public static double[] Nums(JsonNode? o, string key) => o?[key]?.AsArray().Select(n => n!.GetValue<double>()).ToArray() ?? throw new KeyNotFoundException($"generator.json: \"{key}\" is missing");

    public static GeneratorParams Load(string path)
    {
        // Without Skip the parser throws on comments.
        var root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        return new GeneratorParams { Version = (int)Num(root, "version"), Root = root };
    }
}
