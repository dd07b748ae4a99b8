using System.Runtime.InteropServices;

namespace Counterweight.Engine;

/// <summary>
/// What kind of thing a path names, asked before opening it: opening a FIFO for reading waits for a writer that
/// may never come, and a device such as /dev/zero never ends, so a file the game reads must be a regular file.
/// .NET reports a FIFO or a device as a plain file (its attributes are "Normal"), hence the one call to statx.
/// </summary>
public static class FileKind
{
    /// <summary>
    /// Null when the path is a regular file (symbolic links followed), does not exist, or its kind cannot be
    /// asked on this system; otherwise what it is instead ("a FIFO", "a directory", ...).
    /// </summary>
    public static string? NotRegular(string path)
    {
        if (Directory.Exists(path)) return "a directory";
        if (!OperatingSystem.IsLinux()) return null;
        int mode;
        try
        {
            var buffer = new byte[StatxSize];
            if (statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return null;
            mode = BitConverter.ToUInt16(buffer, StatxModeOffset);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        return (mode & TypeMask) switch
        {
            Regular => null,
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x4000 => "a directory",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a regular file",
        };
    }

    // struct statx is the same on every Linux architecture (unlike struct stat): stx_mode is the u16 at byte 28.
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int TypeMask = 0xF000;
    private const int Regular = 0x8000;

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
