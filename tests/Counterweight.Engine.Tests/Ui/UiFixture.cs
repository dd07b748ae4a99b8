/*
 * Sets up the world that the UI tests run in. The constructor creates the host before the first
 * canvas, and xUnit builds and disposes one instance per test, so each test starts with its own
 * host and canvas. Widget relies on Rect for placement, and the pointer helpers write to
 * Host.Input and then run a frame, which is when the UI handles the input.
 */
using System.Numerics;
using Counterweight.Engine.Ui;

namespace Counterweight.Engine.Tests.Ui;

/// <summary>A headless world with one canvas (reference 1280×720) and helpers to build widgets and move the pointer.</summary>
public abstract class UiFixture : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly Canvas Canvas;

    protected UiFixture(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost(width: width, height: height);
        Log.WriteToConsole = false;
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        // Equal to the default window size, so one canvas unit is one pixel until Resize is
        // called.
        Canvas.ReferenceResolution = new Vector2(1280, 720);
    }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Runs no frame; layout read afterwards must already use the new size.
    /// </summary>
    protected void Resize(int width, int height)
    {
        Host.World.ScreenWidth = width;
        Host.World.ScreenHeight = height;
    }

    /// <summary>A child rectangle: centre anchors and pivot unless given.</summary>
    protected static RectTransform Rect(Component parent, string name, Vector2 size, Vector2 position = default,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin ?? new Vector2(0.5f, 0.5f);
        // Needs AnchorMin set first; with no anchorMax the anchors meet at one point, and
        // SizeDelta is then the size itself.
        rt.AnchorMax = anchorMax ?? rt.AnchorMin;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    protected T Widget<T>(string name, Vector2 size, Vector2 position = default, Component? parent = null) where T : Component, new()
    {
        var rt = Rect(parent ?? Canvas, name, size, position);
        return rt.GameObject.AddComponent<T>();
    }

    /// <summary>
    /// Leaves the button as it is, so after Press this is a drag.
    /// </summary>
    protected void PointerAt(Vector2 p) { Host.Input.Pointer = p; Host.Frame(); }
    protected void Press(Vector2 p) { Host.Input.Pointer = p; Host.Input.Buttons[0] = true; Host.Frame(); }
    protected void Release(Vector2 p) { Host.Input.Pointer = p; Host.Input.Buttons[0] = false; Host.Frame(); }
    /// <summary>
    /// Press and release fall in separate frames, so each is seen as a change.
    /// </summary>
    protected void Tap(Vector2 p) { Press(p); Release(p); }

    protected static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
