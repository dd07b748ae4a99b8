using System.Text;

namespace Counterweight.Engine;

public static partial class Tween
{
    /// <summary>
    /// Types <paramref name="endValue"/> over the text it starts from, over <paramref name="duration"/> seconds: the
    /// first n visible characters are the new text's, the rest still the old text's. With rich text a tag appears
    /// whole, together with the character after it, and tags left open in the typed part are closed. The setter runs once
    /// per visible change.
    /// </summary>
    public static Tweener Text(Func<string> getter, Action<string> setter, string endValue, float duration, bool richText = true)
    {
        var t = new TextTweener(getter, setter, endValue ?? "", duration, richText);
        TweenRunner.Current.Add(t);
        return t;
    }

    private sealed class TextTweener(Func<string> getter, Action<string> setter, string end, float duration, bool richText) : Tweener(duration)
    {
        private readonly List<(int Start, int Length, bool Tag)> m_Units = Split(end, richText);
        private readonly StringBuilder m_Text = new();
        private readonly List<string> m_Open = new();
        private string m_Start = "";
        private List<(int Start, int Length, bool Tag)> m_StartUnits = new();
        private int m_Visible;
        private int m_Shown = -1;
        private bool m_Done;

        protected override void OnStart()
        {
            m_Start = getter() ?? "";
            m_StartUnits = Split(m_Start, richText);
            m_Shown = 0; // the current text is what zero typed characters look like
            foreach (var u in m_Units) if (!u.Tag) m_Visible++;
        }

        protected override void Apply(float t)
        {
            if (t >= 1f)
            {
                if (!m_Done) { m_Done = true; setter(end); }
                return;
            }
            int show = Math.Min(m_Visible, (int)MathF.Floor(t * m_Visible + 1e-4f));
            if (show == m_Shown) return;
            m_Shown = show;
            setter(Compose(show));
        }

        private string Compose(int show)
        {
            m_Text.Clear();
            m_Open.Clear();
            int shown = 0, pendingFrom = -1;
            foreach (var u in m_Units)
            {
                if (u.Tag)
                {
                    // An opening tag waits for the character it styles; a closing tag stays with the text it closes.
                    bool closing = u.Length > 1 && end[u.Start + 1] == '/';
                    if (closing && shown > 0 && pendingFrom < 0)
                    {
                        m_Text.Append(end, u.Start, u.Length);
                        if (m_Open.Count > 0) m_Open.RemoveAt(m_Open.Count - 1);
                    }
                    else if (pendingFrom < 0) pendingFrom = u.Start;
                    continue;
                }
                if (shown == show) break;
                if (pendingFrom >= 0) { AppendTags(pendingFrom, u.Start); pendingFrom = -1; }
                m_Text.Append(end, u.Start, u.Length);
                shown++;
            }
            // Tags still open in the typed part are closed, so their style never leaks into the old text.
            for (int i = m_Open.Count - 1; i >= 0; i--) m_Text.Append("</").Append(m_Open[i]).Append('>');
            // The old text gives way one visible character per typed one; its tags in the covered part go with it.
            int covered = 0;
            foreach (var u in m_StartUnits)
            {
                if (covered < show) { if (!u.Tag) covered++; continue; }
                m_Text.Append(m_Start, u.Start, u.Length);
            }
            return m_Text.ToString();
        }

        /// <summary>Appends the tags between two positions of the end text, keeping track of which are still open.</summary>
        private void AppendTags(int from, int to)
        {
            m_Text.Append(end, from, to - from);
            for (int i = from; i < to;)
            {
                int close = end.IndexOf('>', i);
                if (close < 0 || close >= to) break;
                if (end[i + 1] == '/') { if (m_Open.Count > 0) m_Open.RemoveAt(m_Open.Count - 1); }
                else
                {
                    int nameEnd = i + 1;
                    while (nameEnd < close && end[nameEnd] is not ('=' or ' ' or '/')) nameEnd++;
                    if (end[close - 1] != '/') m_Open.Add(end.Substring(i + 1, nameEnd - i - 1));
                }
                i = close + 1;
            }
        }

        private static List<(int, int, bool)> Split(string s, bool richText)
        {
            var units = new List<(int, int, bool)>();
            for (int i = 0; i < s.Length;)
            {
                if (richText && s[i] == '<')
                {
                    int close = s.IndexOf('>', i + 1);
                    if (close > i + 1) { units.Add((i, close - i + 1, true)); i = close + 1; continue; }
                }
                int len = char.IsHighSurrogate(s[i]) && i + 1 < s.Length ? 2 : 1;
                units.Add((i, len, false));
                i += len;
            }
            return units;
        }
    }
}
