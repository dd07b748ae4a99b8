using System.Text;

namespace Counterweight.Engine;

/// <summary>
/// Text files read as strict UTF-8: a byte sequence that is not UTF-8 is an error that names where it sits,
/// never a silently replaced character (a damaged table or level would otherwise read as something else).
/// </summary>
public static class TextFile
{
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The largest text file the game reads: 64 MiB. The largest shipped file is a few kilobytes and a recorded
    /// play of an hour of steady pointer movement about 15 MB; a file beyond this is not one of ours, and reading
    /// it whole (a device such as /dev/zero never ends) would only run the program out of memory.
    /// </summary>
    public const long MaxBytes = 64L << 20;

    /// <summary>
    /// The file's text (a leading byte-order mark dropped); throws <see cref="InvalidDataException"/> when it is not
    /// UTF-8, not a regular file, or larger than <see cref="MaxBytes"/>.
    /// </summary>
    public static string Read(string file) => Decode(ReadBytes(file));

    /// <summary>The bytes of a regular file of at most <see cref="MaxBytes"/>; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static byte[] ReadBytes(string file)
    {
        if (SpecialKind(file) is { } kind) throw new InvalidDataException($"not a regular file ({kind})");
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > MaxBytes) throw new InvalidDataException($"larger than any file of the game can be ({stream.Length} bytes, at most {MaxBytes})");
        // The length was read before: a file that grows while it is read is still cut off at the limit.
        var buffer = new MemoryStream((int)Math.Min(stream.Length, MaxBytes));
        var chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > MaxBytes) throw new InvalidDataException($"larger than any file of the game can be (more than {MaxBytes} bytes)");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// What an existing path is when it is not a regular file (a directory, a device, a pipe, a socket), or null.
    /// Asked before the file is opened: opening a named pipe waits for a writer, which may never come.
    /// </summary>
    public static string? SpecialKind(string file)
    {
        if (OperatingSystem.IsWindows())
        {
            var attributes = File.GetAttributes(file);
            if ((attributes & FileAttributes.Directory) != 0) return "a directory";
            return (attributes & FileAttributes.Device) != 0 ? "a device" : null;
        }
        // The file's status as stat gives it, following links: a link to a script is a script.
        var info = new Mono.Unix.UnixFileInfo(file);
        if (!info.Exists) return null; // opening it says what is missing
        return info.FileType switch
        {
            Mono.Unix.FileTypes.RegularFile => null,
            Mono.Unix.FileTypes.Directory => "a directory",
            Mono.Unix.FileTypes.CharacterDevice or Mono.Unix.FileTypes.BlockDevice => "a device",
            Mono.Unix.FileTypes.Fifo => "a named pipe",
            Mono.Unix.FileTypes.Socket => "a socket",
            _ => "not a plain file",
        };
    }

    /// <summary>Decodes UTF-8 bytes (a leading byte-order mark dropped); throws <see cref="InvalidDataException"/> naming the first bad byte.</summary>
    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) bytes = bytes[3..];
        try { return Strict.GetString(bytes); }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException($"not UTF-8 text (invalid byte at offset {FirstBadByte(bytes)}): {e.Message}");
        }
    }

    /// <summary>Reads the file; false with a one-line reason (no exception) when it cannot be read or is not UTF-8.</summary>
    public static bool TryRead(string file, out string text, out string reason)
    {
        text = "";
        try
        {
            text = Read(file);
            reason = "";
            return true;
        }
        catch (InvalidDataException e) { reason = e.Message; }
        catch (FileNotFoundException) { reason = "no such file"; }
        catch (DirectoryNotFoundException) { reason = "no such file (its folder does not exist)"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { reason = "cannot be read: " + e.Message; }
        return false;
    }

    // The exception's index is relative to the decoder's own buffer; the transcoder stops right at the bad byte.
    private static int FirstBadByte(ReadOnlySpan<byte> bytes)
    {
        System.Text.Unicode.Utf8.ToUtf16(bytes, new char[bytes.Length], out int read, out _, replaceInvalidSequences: false);
        return read;
    }
}
