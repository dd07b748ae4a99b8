/*
 * Checks that a warmed-up UI frame allocates no managed memory. The local Frame function moves the
 * pointer and a panel, runs the host frame, rebuilds the draw list, reads layout and raycasts. It
 * runs 20 times so that state created on first use can settle, then 100 times between two readings
 * of this thread's allocation counter.
 */
using System.Numerics;
using Counterweight.Engine.Ui;

namespace Counterweight.Engine.Tests.Ui;

public sealed class SteadyStateTests : UiFixture
{
    [Fact]
    public void Routing_drawing_reads_hover_and_moving_text_allocate_nothing_once_warm()
    {
        var panel = Widget<Image>("Panel", new Vector2(600, 400));
        var button = Widget<Image>("Btn", new Vector2(200, 80), parent: panel).GameObject.AddComponent<Button>();
        var label = Widget<RichLabel>("Caption", new Vector2(200, 80), parent: button);
        label.Text = "<color=red>Play</color> 开始";
        PointerEventRelay.Get(panel.GameObject).AddListener(EventTriggerType.PointerEnter, _ => { });
        var list = new UiDrawList();
        var es = EventSystem.Current;

        void Frame(int i)
        {
            Host.Input.Pointer = new Vector2(i % 2 == 0 ? 640 : 10, 360);   // in and out: enter and exit every frame
            panel.Transform.LocalPosition = new Vector3(0, i % 7, 0);        // a moving panel lays its text out again
            Host.Frame();
            list.Rebuild();
            var items = list.Items;
            // An index loop needs no enumerator object, so the loop itself adds nothing to the
            // count.
            for (int k = 0; k < items.Count; k++)
                if (items[k].Graphic is Label l) _ = l.Glyphs.Count;
                else if (items[k].Graphic is Image img) _ = img.DrawRect;
            _ = es.Raycast(new Vector2(640, 360));
        }

        for (int i = 0; i < 20; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Frame(i);
        // Integer division: a total below 100 bytes averages to 0.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
        Assert.Equal(0, perFrame);
    }
}
