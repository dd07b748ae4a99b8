/*
 * Assembles PCM WAVE files in memory for the decoder tests, and silent clips of a chosen length.
 * Pcm encodes the samples, lays the chunks out in a body that starts with the WAVE tag, and only
 * then writes the RIFF header, because that header holds the body's finished size. Chunk and
 * LittleEndian32 keep the tag, size and padding layout the same for each chunk.
 */
using System.Buffers.Binary;

namespace Counterweight.Engine.Tests.Audio;

/// <summary>Builds WAVE files byte by byte, independently of the engine's own writer.</summary>
internal static class WavFixture
{
    /// <summary>
    /// Samples are interleaved and given as stored, so 8-bit callers pass 0 to 255 with 128 as
    /// silence. Bit depths other than 8 are written as two bytes a sample.
    /// </summary>
    public static byte[] Pcm(int channels, int bits, int rate, int[] samples, bool extraChunk = false)
    {
        var data = new List<byte>();
        foreach (var s in samples)
        {
            // Low byte first: 1000 (0x03E8) is stored as E8 03, and -32768 as 00 80.
            if (bits == 8) data.Add((byte)s);
            else { data.Add((byte)(s & 0xFF)); data.Add((byte)((s >> 8) & 0xFF)); }
        }
        var body = new List<byte>();
        body.AddRange("WAVE"u8.ToArray());
        if (extraChunk) Chunk(body, "LIST", [1, 2, 3]); // odd size: padded
        var fmt = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, 1);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), (uint)rate);
        // Bytes per second, then bytes per frame below: 16-bit stereo at 8000 Hz gives 32000 and
        // 4.
        BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(8), (uint)(rate * channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);
        Chunk(body, "fmt ", fmt);
        Chunk(body, "data", data.ToArray());
        var file = new List<byte>();
        file.AddRange("RIFF"u8.ToArray());
        file.AddRange(LittleEndian32(body.Count));
        file.AddRange(body);
        return file.ToArray();
    }

    private static void Chunk(List<byte> into, string tag, byte[] content)
    {
        into.AddRange(tag.Select(c => (byte)c));
        into.AddRange(LittleEndian32(content.Length));
        into.AddRange(content);
        // Chunks start on even offsets, so odd content gets a zero byte that the size above leaves
        // out.
        if (content.Length % 2 == 1) into.Add(0);
    }

    private static byte[] LittleEndian32(int v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        return b;
    }

    /// <summary>A mono clip of <paramref name="seconds"/> at 1000 Hz (so lengths are exact in frames).</summary>
    public static AudioClip Clip(double seconds, string name = "test") =>
        AudioClip.Create(name, new short[(int)Math.Round(seconds * 1000)], 1, 1000)!;
}
