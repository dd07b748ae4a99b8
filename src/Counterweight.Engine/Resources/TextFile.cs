using System.Text;

namespace Counterweight.Engine;

/// <summary>
/// Text files read as strict UTF-8: a byte sequence that is not UTF-8 is an error that names where it sits,
/// never a silently replaced character (a damaged table or level would otherwise read as something else).
/// </summary>
public static class TextFile
{
    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The file's text (a leading byte-order mark dropped); throws <see cref="InvalidDataException"/> when it is not UTF-8.</summary>
    public static string Read(string file) => Decode(File.ReadAllBytes(file));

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
