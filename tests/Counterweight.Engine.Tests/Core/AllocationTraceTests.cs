using Counterweight.Engine;

namespace Counterweight.Engine.Tests.Core;

/// <summary>The allocation trace names who allocated in a frame, and counts nested bookings once.</summary>
public sealed class AllocationTraceTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(frameTime: 0.02);
    public void Dispose() => m_Host.Dispose();

    private sealed class Allocator : Behaviour
    {
        public int Bytes;
        public int Inner;
        public object? Kept;
        protected internal override void Update()
        {
            if (Bytes > 0) Kept = new byte[Bytes];
            if (Inner == 0) return;
            // A service inside the callback books its own part, as the timer service does.
            var trace = World.Current.AllocationTrace!;
            var at = trace.Now();
            Kept = new byte[Inner];
            trace.Book(at, typeof(string), "inner");
        }
    }

    private sealed class Quiet : Behaviour
    {
        protected internal override void Update() { }
    }

    [Fact]
    public void A_frame_books_each_callbacks_bytes_under_its_name_and_nested_bytes_once()
    {
        var a = new GameObject("A").AddComponent<Allocator>();
        new GameObject("Q").AddComponent<Quiet>();
        m_Host.Frames(3);
        var trace = new AllocationTrace();
        m_Host.World.AllocationTrace = trace;
        a.Bytes = 1000;
        a.Inner = 4000;
        m_Host.Frame();

        var frame = trace.LastFrame;
        Assert.True(frame.TryGetValue("Allocator.Update", out long own), string.Join(", ", frame));
        Assert.True(frame.TryGetValue("String.inner", out long inner), string.Join(", ", frame));
        // An array of n bytes takes n plus a small header; the inner bytes are not the callback's as well.
        Assert.InRange(own, 1000, 1100);
        Assert.InRange(inner, 4000, 4100);
        Assert.DoesNotContain(frame.Keys, k => k.StartsWith("Quiet", StringComparison.Ordinal));
        Assert.True(trace.LastFrameBytes >= own + inner);

        a.Bytes = a.Inner = 0;
        m_Host.Frame();
        Assert.DoesNotContain("Allocator.Update", trace.LastFrame.Keys);
    }
}
