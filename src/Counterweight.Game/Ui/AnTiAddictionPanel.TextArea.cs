/*
 * Builds one screen rectangle around the drawn glyphs of the panel's active labels and the full
 * boxes of its active input fields, merging them one at a time through Add.
 */
using Counterweight.Engine.Ui;

namespace Counterweight.Game.Ui;

// Where the form's texts are, so that a notice raised while it is open (the save failure on a first start) is
// placed clear of them.
public partial class AnTiAddictionPanel : IFormPanel
{
    /// <summary>
    /// Scratch lists, refilled on each call and emptied before it returns a result, so they carry
    /// nothing between calls.
    /// </summary>
    private readonly List<Label> m_Labels = new();
    private readonly List<InputField> m_Fields = new();

    /// <summary>
    /// False when the panel is closed or nothing visible was found; the area is then only the
    /// default.
    /// </summary>
    public bool TryGetTextArea(out UiRect area)
    {
        area = default;
        bool any = false;
        if (!IsOpen) return false;
        m_Labels.Clear();
        GameObject.CollectInChildren(m_Labels, includeInactive: false);
        foreach (var label in m_Labels)
        {
            if (!label.IsActiveAndEnabled || label.Text.Length == 0) continue;
            var glyphs = label.Glyphs;
            for (int i = 0; i < glyphs.Count; i++)
                if (glyphs[i].Draws) Add(ref area, ref any, UiRect.FromMinMax(glyphs[i].Min, glyphs[i].Max));
        }
        m_Fields.Clear();
        GameObject.CollectInChildren(m_Fields, includeInactive: false);
        foreach (var field in m_Fields)
            if (field.IsActiveAndEnabled) Add(ref area, ref any, field.RectTransform.ScreenRect);
        m_Labels.Clear();
        m_Fields.Clear();
        return any;
    }

    private static void Add(ref UiRect area, ref bool any, UiRect r)
    {
        // The first rectangle replaces the default area, which would otherwise count as content;
        // (10,20)-(50,40) then (30,10)-(80,30) gives (10,10)-(80,40).
        area = any ? UiRect.FromMinMax(System.Numerics.Vector2.Min(area.Min, r.Min), System.Numerics.Vector2.Max(area.Max, r.Max)) : r;
        any = true;
    }
}
