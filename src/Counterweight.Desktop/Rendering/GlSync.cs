using System.Runtime.InteropServices;

namespace Counterweight.Desktop.Rendering;

/// <summary>
/// Waits until the GL driver has carried out every command sent so far. A software renderer rasterises only when
/// it must, so without this a pass's cost shows up in whichever later call flushes it (usually the present).
/// </summary>
internal static partial class GlSync
{
    private static bool s_Unavailable;

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    public static void Finish()
    {
        if (s_Unavailable) return;
        try { GlFinish(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_Unavailable = true;
            Engine.Log.Warning("glFinish is not available here; frame phases are timed without waiting for the GPU");
        }
    }
}
