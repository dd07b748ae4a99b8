using System.Text;

namespace Counterweight.Engine.Ui;

/// <summary>
/// A stretch of visible text in one style. <see cref="Color"/> is null where no colour tag applies (the label's
/// colour is used); <see cref="Size"/> is in the label's units.
/// </summary>
public readonly record struct TextRun(int Start, int Length, Color? Color, float Size, bool Bold, bool Italic);

/// <summary>
/// Reads the tags of rich text: &lt;color=#RRGGBB(AA)&gt; or &lt;color=name&gt;, &lt;b&gt;, &lt;i&gt; and
/// &lt;size=N&gt;, each closed by its &lt;/tag&gt; and nestable. Tags are not characters of the visible text. A tag
/// that is not understood, or a closing tag with nothing open, stays in the text as written; tags left open run to
/// the end.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Hex(0x00ffff), ["black"] = Hex(0x000000), ["blue"] = Hex(0x0000ff), ["brown"] = Hex(0xa52a2a),
        ["cyan"] = Hex(0x00ffff), ["darkblue"] = Hex(0x0000a0), ["fuchsia"] = Hex(0xff00ff), ["green"] = Hex(0x008000),
        ["grey"] = Hex(0x808080), ["gray"] = Hex(0x808080), ["lightblue"] = Hex(0xadd8e6), ["lime"] = Hex(0x00ff00),
        ["magenta"] = Hex(0xff00ff), ["maroon"] = Hex(0x800000), ["navy"] = Hex(0x000080), ["olive"] = Hex(0x808000),
        ["orange"] = Hex(0xffa500), ["purple"] = Hex(0x800080), ["red"] = Hex(0xff0000), ["silver"] = Hex(0xc0c0c0),
        ["teal"] = Hex(0x008080), ["white"] = Hex(0xffffff), ["yellow"] = Hex(0xffff00),
    };

    private static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    /// <summary>A colour from a tag value: "#RRGGBB", "#RRGGBBAA" or a colour name (quotes allowed).</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        value = value.Trim().Trim('"', '\'');
        if (value.StartsWith('#')) return Color.TryParseHex(value, out color);
        return Names.TryGetValue(value, out color);
    }

    // Tag stacks reused by every parse of one run (its UI runs on its own thread), so retyping a label each frame
    // stays cheap.
    private sealed class Stacks
    {
        public readonly List<Color> Colors = new();
        public readonly List<float> Sizes = new();
    }

    private struct State
    {
        public int Bold, Italic, RunStart;
        public float BaseSize;
        public List<Color> Colors;
        public List<float> Sizes;
    }

    /// <summary>Splits <paramref name="text"/> into visible characters and style runs (tags read only when <paramref name="rich"/>).</summary>
    public static void Parse(string text, bool rich, float baseSize, StringBuilder visible, List<TextRun> runs)
    {
        visible.Clear();
        runs.Clear();
        var stacks = World.Current.GetOrAddService<Stacks>();
        stacks.Colors.Clear();
        stacks.Sizes.Clear();
        var st = new State { BaseSize = baseSize, Colors = stacks.Colors, Sizes = stacks.Sizes };
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (rich && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i + 1 && TryApply(text.AsSpan(i + 1, close - i - 1), ref st, visible, runs))
                {
                    i = close;
                    continue;
                }
            }
            visible.Append(ch);
        }
        Flush(ref st, visible, runs);
    }

    private static void Flush(ref State st, StringBuilder visible, List<TextRun> runs)
    {
        int len = visible.Length - st.RunStart;
        if (len > 0)
            runs.Add(new TextRun(st.RunStart, len, st.Colors.Count > 0 ? st.Colors[^1] : null,
                st.Sizes.Count > 0 ? st.Sizes[^1] : st.BaseSize, st.Bold > 0, st.Italic > 0));
        st.RunStart = visible.Length;
    }

    private static bool TryApply(ReadOnlySpan<char> tag, ref State st, StringBuilder visible, List<TextRun> runs)
    {
        var t = tag.Trim();
        if (t.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseColor(t[6..].ToString(), out var c)) return false;
            Flush(ref st, visible, runs); st.Colors.Add(c); return true;
        }
        if (t.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            if (!float.TryParse(t[5..].Trim().Trim('"'), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var sz) || sz <= 0) return false;
            Flush(ref st, visible, runs); st.Sizes.Add(sz); return true;
        }
        if (Is(t, "b")) { Flush(ref st, visible, runs); st.Bold++; return true; }
        if (Is(t, "i")) { Flush(ref st, visible, runs); st.Italic++; return true; }
        if (Is(t, "/b") && st.Bold > 0) { Flush(ref st, visible, runs); st.Bold--; return true; }
        if (Is(t, "/i") && st.Italic > 0) { Flush(ref st, visible, runs); st.Italic--; return true; }
        if (Is(t, "/color") && st.Colors.Count > 0) { Flush(ref st, visible, runs); st.Colors.RemoveAt(st.Colors.Count - 1); return true; }
        if (Is(t, "/size") && st.Sizes.Count > 0) { Flush(ref st, visible, runs); st.Sizes.RemoveAt(st.Sizes.Count - 1); return true; }
        return false;
    }

    private static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);
}
