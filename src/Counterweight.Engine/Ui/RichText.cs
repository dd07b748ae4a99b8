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

    /// <summary>Splits <paramref name="text"/> into visible characters and style runs (tags read only when <paramref name="rich"/>).</summary>
    public static void Parse(string text, bool rich, float baseSize, StringBuilder visible, List<TextRun> runs)
    {
        visible.Clear();
        runs.Clear();
        var colors = new List<Color>();
        var sizes = new List<float>();
        int bold = 0, italic = 0, runStart = 0;

        void Flush()
        {
            int len = visible.Length - runStart;
            if (len > 0)
                runs.Add(new TextRun(runStart, len, colors.Count > 0 ? colors[^1] : null, sizes.Count > 0 ? sizes[^1] : baseSize, bold > 0, italic > 0));
            runStart = visible.Length;
        }

        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (rich && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i + 1)
                {
                    var tag = text.Substring(i + 1, close - i - 1);
                    if (TryApply(tag, colors, sizes, ref bold, ref italic, Flush))
                    {
                        i = close;
                        continue;
                    }
                }
            }
            visible.Append(ch);
        }
        Flush();
    }

    private static bool TryApply(string tag, List<Color> colors, List<float> sizes, ref int bold, ref int italic, Action flush)
    {
        string t = tag.Trim();
        if (t.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseColor(t[6..], out var c)) return false;
            flush(); colors.Add(c); return true;
        }
        if (t.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            if (!float.TryParse(t[5..].Trim().Trim('"'), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) || s <= 0) return false;
            flush(); sizes.Add(s); return true;
        }
        switch (t.ToLowerInvariant())
        {
            case "b": flush(); bold++; return true;
            case "i": flush(); italic++; return true;
            case "/b" when bold > 0: flush(); bold--; return true;
            case "/i" when italic > 0: flush(); italic--; return true;
            case "/color" when colors.Count > 0: flush(); colors.RemoveAt(colors.Count - 1); return true;
            case "/size" when sizes.Count > 0: flush(); sizes.RemoveAt(sizes.Count - 1); return true;
            default: return false;
        }
    }
}
