using System.Runtime.InteropServices;
using System.Text;

namespace Counterweight.Desktop.Tests.Window;

/// <summary>
/// Puts characters on spare keys of an X server's keyboard map before a program connects to it. xdotool types a
/// character missing from the map by binding a spare key just for that press and unbinding it at once; a program
/// that reads the key after the unbinding (a busy machine is enough) gets no character. A character already on a
/// key is typed with that key, and a program started after the binding knows the map from its first frame.
/// </summary>
internal static partial class XKeyboardMap
{
    private const string X11 = "libX11.so.6";

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XOpenDisplay(string name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial int XDisplayKeycodes(nint display, out int min, out int max);
    [LibraryImport(X11)] private static partial nint XGetKeyboardMapping(nint display, byte first, int count, out int perCode);
    [LibraryImport(X11)] private static partial int XChangeKeyboardMapping(nint display, int first, int perCode, [In] nuint[] keysyms, int codes);
    [LibraryImport(X11)] private static partial int XFree(nint data);
    [LibraryImport(X11)] private static partial int XSync(nint display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    /// <summary>Binds each character that is not plain ASCII to a key of its own on the display.</summary>
    public static void Bind(string display, string text)
    {
        nint d = XOpenDisplay(display);
        if (d == 0) throw new InvalidOperationException($"cannot open X display {display}");
        try
        {
            XDisplayKeycodes(d, out int min, out int max);
            nint map = XGetKeyboardMapping(d, (byte)min, max - min + 1, out int perCode);
            var spare = new Stack<int>();
            try
            {
                for (int code = min; code <= max; code++)
                {
                    bool empty = true;
                    for (int k = 0; k < perCode; k++)
                        if (Marshal.ReadIntPtr(map, ((code - min) * perCode + k) * IntPtr.Size) != 0) empty = false;
                    if (empty) spare.Push(code);
                }
            }
            finally { XFree(map); }
            foreach (var rune in text.EnumerateRunes().Where(r => r.Value > 0x7f).Distinct())
            {
                if (spare.Count == 0) throw new InvalidOperationException($"no spare key on {display} for '{rune}'");
                // Unicode keysyms: 0x01000000 plus the code point (X11's keysymdef.h); the same symbol with and without shift.
                nuint keysym = (nuint)(0x01000000 | rune.Value);
                XChangeKeyboardMapping(d, spare.Pop(), 2, [keysym, keysym], 1);
            }
            XSync(d, false);
        }
        finally { XCloseDisplay(d); }
    }
}
