using System.Text.Json;
using Counterweight.Engine;

namespace Counterweight.Game.Data;

/// <summary>A run of consecutive levels of one kind that teaches one idea, its first level the teaching one.</summary>
public sealed record Chapter(bool Explorer, string Idea, string Name, string ScName, int First, int Last)
{
    public bool Holds(WiringTableTable row) => (row.IsExplorerModel > 0) == Explorer && row.Id >= First && row.Id <= Last;
}

/// <summary>
/// The chapters of the level selection (Jsons/Chapters.json): read once per list that asks, never kept by the
/// process. A missing or damaged file leaves the selection without chapters, one run of levels as before.
/// </summary>
public sealed class ChapterList
{
    public const string FileName = "Jsons/Chapters.json";

    public IReadOnlyList<Chapter> Chapters { get; }

    public ChapterList(IReadOnlyList<Chapter> chapters) => Chapters = chapters;

    /// <summary>The index of the chapter holding the row, or -1.</summary>
    public int IndexOf(WiringTableTable row)
    {
        for (int i = 0; i < Chapters.Count; i++) if (Chapters[i].Holds(row)) return i;
        return -1;
    }

    public static ChapterList Load(string assetsRoot)
    {
        string file = Path.Combine(assetsRoot, FileName);
        if (!File.Exists(file)) return new ChapterList([]);
        if (!TextFile.TryRead(file, out var text, out var reason)) { Log.Warning($"{FileName}: {reason}; the levels are shown without chapters"); return new ChapterList([]); }
        return Parse(text);
    }

    public static ChapterList Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var list = new List<Chapter>();
            foreach (var c in doc.RootElement.GetProperty("chapters").EnumerateArray())
                list.Add(new Chapter(c.GetProperty("kind").GetString() == "explorer", c.GetProperty("idea").GetString() ?? "",
                    c.GetProperty("name").GetString() ?? "", c.GetProperty("scName").GetString() ?? "",
                    c.GetProperty("first").GetInt32(), c.GetProperty("last").GetInt32()));
            return new ChapterList(list);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Warning($"{FileName}: {e.Message}; the levels are shown without chapters");
            return new ChapterList([]);
        }
    }
}
