using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Counterweight.Desktop.Audio;

/// <summary>
/// ALSA prints each failed probe of its configuration to standard error: on a machine without a sound card,
/// opening raylib's device writes some 35 such lines before the game says once that it plays silently. While
/// quieted, ALSA's messages go nowhere; ALSA's own handler comes back afterwards.
/// </summary>
internal static unsafe partial class AlsaErrorOutput
{
    private const string Library = "libasound.so.2";

    // The handler ALSA calls is variadic (file, line, function, err, fmt, ...); one that ignores its arguments
    // can leave the variable ones out, as the C calling convention lets a callee do.
    [LibraryImport(Library)]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int err, sbyte* format) { }

    /// <summary>Sends ALSA's messages nowhere; false where there is no ALSA (nothing to quiet then).</summary>
    public static bool Quiet() => Set(&Ignore);

    /// <summary>ALSA's own handler again (standard error).</summary>
    public static void Restore() => Set(null);

    private static bool Set(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler)
    {
        try { return snd_lib_error_set_handler(handler) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
