using System.Numerics;

namespace Counterweight.Engine.Ui;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// One character of a label as laid out on screen, in pixels (origin bottom-left, y up). Min/Max is the
/// character's cell: its advance wide, from the descent below the baseline to the ascent above it. Draw the glyph
/// of <see cref="Codepoint"/> at <see cref="FontSize"/> pixels with its top-left at (Min.X, Max.Y).
/// Line breaks, other control characters and the second half of a surrogate pair have <see cref="Codepoint"/>
/// 0 or below 32 and draw nothing.
/// </summary>
public readonly record struct GlyphQuad(int Codepoint, Vector2 Min, Vector2 Max, float Baseline, float FontSize, Color Color, bool Bold, bool Italic, int Line)
{
    public bool Draws => Codepoint > 32;
}

/// <summary>Places the characters of a parsed text in a rectangle: lines, word wrap, alignment.</summary>
internal static class TextLayout
{
    private struct Line { public int Start, End; public float Width, Height, Ascent; }

    // Scratch buffers of one run's labels (a run's UI lays out on its own thread): a moving label lays out again
    // every frame without allocating.
    private sealed class Scratch
    {
        public float[] Adv = new float[64];
        public float[] Size = new float[64];
        public int[] Cps = new int[64];
        public readonly List<Line> Lines = new();
    }

    public static void Build(string visible, List<TextRun> runs, UiRect rect, Vector2 pixelScale, Color labelColor, Color tint,
        FontAsset? font, TextAnchor alignment, bool wrap, float baseSize, List<GlyphQuad> glyphs)
    {
        glyphs.Clear();
        var metrics = FontMetrics.For(font);
        float sy = pixelScale.Y <= 0 ? 1f : pixelScale.Y;
        float xRatio = pixelScale.X / sy;
        int n = visible.Length;
        var scratch = World.Current.GetOrAddService<Scratch>();
        if (scratch.Adv.Length < n) { int cap = Math.Max(n, scratch.Adv.Length * 2); scratch.Adv = new float[cap]; scratch.Size = new float[cap]; scratch.Cps = new int[cap]; }
        var adv = scratch.Adv;
        var size = scratch.Size;
        var cps = scratch.Cps;
        int runIndex = 0;
        for (int i = 0; i < n; i++)
        {
            while (runIndex < runs.Count - 1 && i >= runs[runIndex].Start + runs[runIndex].Length) runIndex++;
            float s = (runs.Count > 0 ? runs[runIndex].Size : baseSize) * sy;
            size[i] = s;
            char c = visible[i];
            int cp = c;
            if (char.IsHighSurrogate(c) && i + 1 < n && char.IsLowSurrogate(visible[i + 1])) cp = char.ConvertToUtf32(c, visible[i + 1]);
            else if (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(visible[i - 1])) cp = 0;
            cps[i] = cp;
            adv[i] = cp == 0 || c == '\n' ? 0f : metrics.Advance(font, cp, s) * xRatio;
        }

        var lines = BreakLines(scratch.Lines, visible, n, adv, wrap ? rect.Width : float.PositiveInfinity);
        float baseLine = metrics.LineHeight(font, baseSize * sy), baseAscent = metrics.Ascent(font, baseSize * sy);
        float total = 0;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            line.Height = baseLine;
            line.Ascent = baseAscent;
            bool sized = false;
            for (int i = line.Start; i < line.End; i++)
            {
                float lh = metrics.LineHeight(font, size[i]), asc = metrics.Ascent(font, size[i]);
                if (!sized) { line.Height = lh; line.Ascent = asc; sized = true; }
                else { line.Height = Math.Max(line.Height, lh); line.Ascent = Math.Max(line.Ascent, asc); }
            }
            lines[l] = line;
            total += line.Height;
        }

        int col = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + total * 0.5f,
            _ => rect.Y + total,
        };
        runIndex = 0;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float x = col switch
            {
                0 => rect.X,
                1 => rect.Center.X - line.Width * 0.5f,
                _ => rect.XMax - line.Width,
            };
            float baseline = top - line.Ascent;
            for (int i = line.Start; i < line.End; i++)
            {
                while (runIndex < runs.Count - 1 && i >= runs[runIndex].Start + runs[runIndex].Length) runIndex++;
                var run = runs.Count > 0 ? runs[runIndex] : default;
                // A colour tag replaces the label's colour; state tint and fading apply to both.
                var c = run.Color ?? labelColor;
                var color = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
                float asc = metrics.Ascent(font, size[i]);
                float desc = metrics.LineHeight(font, size[i]) - asc;
                glyphs.Add(new GlyphQuad(visible[i] == '\n' ? '\n' : cps[i], new Vector2(x, baseline - desc), new Vector2(x + adv[i], baseline + asc),
                    baseline, size[i], color, run.Bold, run.Italic, l));
                x += adv[i];
            }
            top -= line.Height;
        }
    }

    /// <summary>Lines end at '\n' (which belongs to its line) and, with a finite width, before the word that would overflow.</summary>
    private static List<Line> BreakLines(List<Line> lines, string text, int n, float[] adv, float width)
    {
        lines.Clear();
        int start = 0, lastSpace = -1;
        float x = 0;
        for (int i = 0; i < n; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                lines.Add(new Line { Start = start, End = i + 1, Width = x });
                start = i + 1; x = 0; lastSpace = -1;
                continue;
            }
            if (x + adv[i] > width + 0.001f && i > start && c != ' ')
            {
                // Break after the last space of the line when there is one, else before this character.
                int breakAt = lastSpace >= start ? lastSpace + 1 : i;
                lines.Add(new Line { Start = start, End = breakAt, Width = Measure(adv, start, breakAt, text) });
                start = breakAt; lastSpace = -1;
                x = 0;
                for (int k = start; k < i; k++) x += adv[k];
            }
            if (c == ' ') lastSpace = i;
            x += adv[i];
        }
        lines.Add(new Line { Start = start, End = n, Width = x });
        // Trailing spaces of a wrapped line do not count for alignment.
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            line.Width = Measure(adv, line.Start, line.End, text);
            lines[l] = line;
        }
        return lines;
    }

    private static float Measure(float[] adv, int start, int end, string text)
    {
        while (end > start && (text[end - 1] == ' ' || text[end - 1] == '\n')) end--;
        float w = 0;
        for (int i = start; i < end; i++) w += adv[i];
        return w;
    }
}
