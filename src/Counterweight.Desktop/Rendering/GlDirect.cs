using System.Runtime.InteropServices;

namespace Counterweight.Desktop.Rendering;

/// <summary>The few OpenGL calls raylib does not wrap, made straight to the system's libGL.</summary>
internal static partial class GlDirect
{
    private const int Texture2D = 0x0DE1;
    private const int TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Linear = 0x2601;
    private const int TextureCompareMode = 0x884C, TextureCompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;

    // Whether libGL loads is the dynamic loader's answer for the whole process, not a run's: once it has failed it
    // fails for every window this process opens, so the first failure is remembered (and warned of) once.
    private static bool s_Unavailable;

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void GlBindTexture(int target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void GlTexParameteri(int target, int name, int value);

    /// <summary>
    /// Waits until the GL driver has carried out every command sent so far. A software renderer rasterises only when
    /// it must, so without this a pass's cost shows up in whichever later call flushes it (usually the present).
    /// </summary>
    public static void Finish()
    {
        if (!s_Unavailable) Try(GlFinish);
    }

    /// <summary>
    /// Makes a depth texture answer shadow lookups itself: each lookup compares against the stored depths and blends
    /// the 2×2 results, so four lookups give the softness that took nine plain reads. False where libGL is not reachable.
    /// </summary>
    public static bool MakeShadowComparing(uint depthTexture) => !s_Unavailable && Try(() =>
    {
        GlBindTexture(Texture2D, depthTexture);
        GlTexParameteri(Texture2D, TextureMinFilter, Linear);
        GlTexParameteri(Texture2D, TextureMagFilter, Linear);
        GlTexParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        GlTexParameteri(Texture2D, TextureCompareFunc, LessOrEqual);
        GlBindTexture(Texture2D, 0);
    });

    private static bool Try(Action call)
    {
        try { call(); return true; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_Unavailable = true;
            Engine.Log.Warning("libGL is not reachable directly; frame phases are timed without waiting for the GPU and shadows are drawn without them");
            return false;
        }
    }
}
