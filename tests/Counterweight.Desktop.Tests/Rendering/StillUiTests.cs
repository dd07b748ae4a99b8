/*
 * Builds a small canvas with an image and a label inside it, then checks when StillUi reports the
 * draw list as unchanged. Each call to Frame advances the headless host, rebuilds the list and
 * compares it with the one before. The record carries state from call to call, so the order and
 * number of Frame calls are part of the test.
 */
using System.Numerics;
using Counterweight.Desktop.Rendering;
using Counterweight.Engine;
using Counterweight.Engine.Ui;

namespace Counterweight.Desktop.Tests.Rendering;

/// <summary>
/// The UI's kept picture is shown only while nothing it was drawn from changes: each change a player could see
/// (a tint, a move, a text, a fill, the window) makes the record differ at once, and a frame without change makes it
/// equal again.
/// </summary>
public sealed class StillUiTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(width: 1280, height: 720);
    private readonly Image m_Image;
    private readonly Label m_Label;
    private readonly UiDrawList m_List = new();
    private readonly StillUi m_Record = new();

    public StillUiTests()
    {
        Log.WriteToConsole = false;
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280, 720);
        m_Image = Widget<Image>(canvas, "Button", new Vector2(300, 96));
        m_Label = Widget<Label>(m_Image, "Label", new Vector2(300, 96));
        m_Label.Text = "Play";
        m_Label.FontSize = 32;
    }

    public void Dispose() => m_Host.Dispose();

    private static T Widget<T>(Component parent, string name, Vector2 size) where T : Component, new()
    {
        // With both anchors on the same point, SizeDelta is the widget's full size and not a
        // margin around its parent's.
        var go = new GameObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        return go.AddComponent<T>();
    }

    /// <summary>
    /// The list is rebuilt after the host's frame so that it holds what that frame changed; the
    /// window size is passed separately because it is part of the comparison.
    /// </summary>
    private bool Frame(int width = 1280, int height = 720)
    {
        m_Host.Frame();
        m_List.Rebuild();
        return m_Record.SameAsLast(m_List, width, height);
    }

    public static TheoryData<string> Changes() => new() { "tint", "move", "text", "fill", "hidden", "window" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_a_player_could_see_makes_the_record_differ_for_one_frame(string change)
    {
        // The first frame only fills the record, so its result is ignored; the second must already
        // be equal, or the later difference would prove nothing.
        Frame();
        Assert.True(Frame());
        int width = 1280;
        switch (change)
        {
            case "tint": m_Image.Color = new Color(0.9f, 0.5f, 0.1f); break;
            case "move": m_Image.RectTransform.AnchoredPosition = new Vector2(0, 4); break;
            // One letter changes and the length stays the same, so comparing text lengths would
            // not be enough.
            case "text": m_Label.Text = "Plat"; break;
            case "fill": m_Image.FillMethod = FillMethod.Horizontal; m_Image.FillAmount = 0.5f; break;
            case "hidden": m_Label.GameObject.SetActive(false); break;
            // No widget is touched here: only the width given to the record changes.
            case "window": width = 1600; break;
        }
        Assert.False(Frame(width));
        // The same width is passed again, so the changed state is now the one to match.
        Assert.True(Frame(width));
    }
}
