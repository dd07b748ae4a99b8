/*
 * Decodes a PNG into one RGBA array, so that tests can sample single pixels or count over a
 * rectangle. Read walks the chunks, joins the compressed data, inflates it, undoes each row's
 * filter and widens RGB to RGBA. Rows must be decoded from top to bottom, because a filter may
 * refer to the decoded row above. The counting methods go through the indexer.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Counterweight.Game.Tests.Content;

/// <summary>
/// Reads the pixels of the PNGs the picture tool writes (8-bit RGBA or RGB, not interlaced), enough to check that a
/// picture holds something and what colour its glyphs are; anything else is reported as unsupported.
/// </summary>
public sealed class PngPixels
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] m_Rgba;

    private PngPixels(int width, int height, byte[] rgba) { Width = width; Height = height; m_Rgba = rgba; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        // Pixels lie row by row, four bytes each: in a picture 10 wide, (3, 2) starts at byte (2 *
        // 10 + 3) * 4 = 92.
        get { int o = (y * Width + x) * 4; return (m_Rgba[o], m_Rgba[o + 1], m_Rgba[o + 2], m_Rgba[o + 3]); }
    }

    public static PngPixels Read(string file)
    {
        var bytes = File.ReadAllBytes(file);
        if (bytes.Length < 8 || bytes[1] != 'P' || bytes[2] != 'N' || bytes[3] != 'G') throw new InvalidDataException($"{file} is not a PNG");
        int width = 0, height = 0, channels = 0;
        // One zlib stream may be split over several IDAT chunks, so their data is joined before
        // inflating.
        using var idat = new MemoryStream();
        // Chunks follow the 8-byte signature. Each has a 4-byte length, a 4-byte type, its data
        // and a 4-byte checksum, hence the step of 12 + length; the checksum is passed over
        // unread.
        for (int at = 8; at + 8 <= bytes.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0 || (data[9] != 6 && data[9] != 2))
                    throw new InvalidDataException($"{file}: only 8-bit RGB(A), non-interlaced PNGs are read here");
                channels = data[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            at += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // A filter byte precedes each row: 10 RGB pixels take 31 bytes.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        var rgba = new byte[width * height * 4];
        // Zeros stand in for the row above the first; later the buffers swap, so this holds the
        // last decoded row.
        var prev = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, row, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The same channel of the left, upper and upper-left pixels, already decoded;
                // outside the picture they count as 0.
                int a = i >= channels ? row[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 gives 44.
                row[i] = (byte)(row[i] + filter switch
                {
                    0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{file}: unknown row filter {filter}"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = row[x * channels]; rgba[o + 1] = row[x * channels + 1]; rgba[o + 2] = row[x * channels + 2];
                rgba[o + 3] = channels == 4 ? row[x * channels + 3] : (byte)255;
            }
            (prev, row) = (row, prev);
        }
        return new PngPixels(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b. With a = 10, b = 20, c = 15, p is 15 and c wins at distance 0.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Pixels of the rectangle that are not fully transparent.</summary>
    public int VisibleIn(int x0, int y0, int w, int h)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
        for (int x = x0; x < x0 + w; x++)
            if (this[x, y].A > 0) n++;
        return n;
    }

    /// <summary>How many distinct colours the rectangle holds (a flat placeholder has one or two).</summary>
    public int ColoursIn(int x0, int y0, int w, int h)
    {
        var seen = new HashSet<int>();
        for (int y = y0; y < y0 + h; y++)
        for (int x = x0; x < x0 + w; x++)
        {
            var p = this[x, y];
            // Alpha is part of the key, so equal RGB at two opacities counts twice.
            seen.Add(p.R << 24 | p.G << 16 | p.B << 8 | p.A);
        }
        return seen.Count;
    }
}
