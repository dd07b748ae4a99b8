/*
 * Converts between WAVE bytes and 16-bit clips. Decode walks the chunks after the 12-byte header,
 * keeps the rate, channels and bit depth of the format chunk, and returns at the first data chunk,
 * whose bytes ReadSamples turns into 16-bit values. Chunks with other tags are skipped. Encode
 * goes the other way with a fixed 44-byte header, and writes 16-bit samples even for a clip that
 * was read from 8-bit data.
 */
using System.Buffers.Binary;

namespace Counterweight.Engine;

/// <summary>Reads and writes RIFF/WAVE files of integer PCM (8-bit unsigned or 16-bit signed, mono or stereo).</summary>
public static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>The clip in the file's bytes, or null with the reason in <paramref name="error"/>.</summary>
    public static AudioClip? Decode(string name, ReadOnlySpan<byte> data, out string? error)
    {
        error = null;
        // The length test must come first, because Tag indexes the span without checking bounds.
        if (data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE"))
        {
            error = "not a RIFF/WAVE file";
            return null;
        }
        int channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 4)..]);
            int body = pos + 8;
            if (Tag(data, pos, "fmt "))
            {
                if (size < 16 || body + 16 > data.Length) { error = "format chunk is truncated"; return null; }
                ushort format = BinaryPrimitives.ReadUInt16LittleEndian(data[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 2)..]);
                // A stored rate above int.MaxValue turns negative in this cast and is then refused
                // by the lower bound of the range check.
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(data[(body + 4)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 14)..]);
                // The extensible layout holds the real format code at offset 24. If the chunk is
                // too short for it, format stays 0xFFFE and the next check refuses the file.
                if (format == FormatExtensible && size >= 40 && body + 26 <= data.Length)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 24)..]); // the sub-format's first field
                if (format != FormatPcm) { error = $"compressed or float data (format {format}) is not supported"; return null; }
                if (bits != 8 && bits != 16) { error = $"{bits}-bit samples are not supported (8 or 16)"; return null; }
                if (channels is < 1 or > 2) { error = $"{channels} channels are not supported (1 or 2)"; return null; }
                if (rate is < 1000 or > 384000) { error = $"sample rate {rate} Hz is out of range"; return null; }
                haveFormat = true;
            }
            else if (Tag(data, pos, "data"))
            {
                // The bytes cannot be split into samples until bit depth and channel count are
                // known, so the order of chunks matters.
                if (!haveFormat) { error = "data chunk comes before the format chunk"; return null; }
                long available = data.Length - body;
                // Past this check size fits within the array length, so the cast to int below
                // cannot overflow.
                if (size > available) { error = $"data chunk is truncated ({available} of {size} bytes)"; return null; }
                var samples = ReadSamples(data.Slice(body, (int)size), bits, channels);
                // Also catches data shorter than one frame, such as 3 bytes of 16-bit stereo.
                if (samples.Length == 0) { error = "no samples"; return null; }
                return AudioClip.Create(name, samples, channels, rate);
            }
            // Summed as long because size can approach 4 GB. A 5-byte chunk with its body at 20
            // puts the next one at 26.
            long next = (long)body + size + (size & 1); // chunks are padded to even sizes
            if (next > data.Length) break;
            pos = (int)next;
        }
        error = haveFormat ? "no data chunk" : "no format chunk";
        return null;
    }

    private static short[] ReadSamples(ReadOnlySpan<byte> raw, int bits, int channels)
    {
        // For 16-bit stereo this is 4, so 10 raw bytes give 2 frames, 4 samples and 2 ignored
        // bytes.
        int bytesPerFrame = bits / 8 * channels;
        int frames = raw.Length / bytesPerFrame; // a partial last frame is dropped
        var samples = new short[frames * channels];
        // Unsigned 8-bit is centred on 128: 128 becomes 0, 0 becomes -32768 and 255 becomes 32512.
        if (bits == 8)
            for (int i = 0; i < samples.Length; i++) samples[i] = (short)((raw[i] - 128) << 8);
        else
            for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(raw[(i * 2)..]);
        return samples;
    }

    /// <summary>A 16-bit PCM WAVE file of the interleaved samples.</summary>
    public static byte[] Encode(ReadOnlySpan<short> samples, int channels, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        Write(s, 0, "RIFF");
        // The RIFF size leaves out its own tag and size field: 44 + dataBytes - 8.
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + dataBytes));
        Write(s, 8, "WAVE");
        Write(s, 12, "fmt ");
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)sampleRate);
        // Bytes per second, then bytes per frame: 44100 Hz stereo gives 176400 and 4.
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(sampleRate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        Write(s, 36, "data");
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)dataBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], samples[i]);
        return bytes;
    }

    /// <summary>The clip as a 16-bit PCM WAVE file.</summary>
    public static byte[] Encode(AudioClip clip) => Encode(clip.Samples, clip.Channels, clip.SampleRate);

    /// <summary>
    /// The caller makes sure that four bytes exist at the offset; case and the trailing space of
    /// "fmt " count.
    /// </summary>
    private static bool Tag(ReadOnlySpan<byte> d, int at, string tag) =>
        d[at] == tag[0] && d[at + 1] == tag[1] && d[at + 2] == tag[2] && d[at + 3] == tag[3];

    private static void Write(Span<byte> d, int at, string tag)
    {
        for (int i = 0; i < 4; i++) d[at + i] = (byte)tag[i];
    }
}
