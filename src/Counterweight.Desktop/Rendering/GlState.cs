using System.Runtime.InteropServices;

namespace Counterweight.Desktop.Rendering;

/// <summary>GL switches rlgl has no call for (clip distances, polygon offset), made straight to the system's libGL.</summary>
internal static partial class GlState
{
    private const int ClipDistance0 = 0x3000, PolygonOffsetFill = 0x8037;

    [LibraryImport("libGL.so.1", EntryPoint = "glEnable")]
    private static partial void GlEnable(int cap);

    [LibraryImport("libGL.so.1", EntryPoint = "glDisable")]
    private static partial void GlDisable(int cap);

    [LibraryImport("libGL.so.1", EntryPoint = "glPolygonOffset")]
    private static partial void GlPolygonOffset(float factor, float units);

    /// <summary>Whether libGL answered; without it the ground is drawn whole with its shadows (as before the split).</summary>
    public static bool Available { get; } = Probe();

    private static bool Probe()
    {
        try { GlDisable(PolygonOffsetFill); return true; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>The first four user clip planes on or off (a vertex stage that writes them must be bound).</summary>
    public static void ClipPlanes(bool on)
    {
        for (int i = 0; i < 4; i++) { if (on) GlEnable(ClipDistance0 + i); else GlDisable(ClipDistance0 + i); }
    }

    /// <summary>
    /// Pushes what is drawn next a little further away in depth, so that where the same surface was already drawn
    /// it loses the depth test instead of fighting it.
    /// </summary>
    public static void PushBack(bool on)
    {
        if (on) { GlPolygonOffset(1f, 4f); GlEnable(PolygonOffsetFill); }
        else GlDisable(PolygonOffsetFill);
    }
}
