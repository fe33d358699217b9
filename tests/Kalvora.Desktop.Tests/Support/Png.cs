/*
 * Decodes a PNG file into RGBA bytes so that tests can look at a screenshot. Read checks the
 * signature, walks the chunks, inflates the joined image data and undoes the filter of each row,
 * with Paeth as the predictor for one filter type. Pixel and Histogram then work on the decoded
 * bytes. Unsupported formats throw InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kalvora.Desktop.Tests.Support;

/// <summary>Reads the 8-bit RGB / RGBA PNG files the program writes, enough to look at their pixels.</summary>
public sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA, row by row from the top.</summary>
    public byte[] Pixels { get; }

    Png(int w, int h, byte[] px) { Width = w; Height = h; Pixels = px; }

    /// <summary>
    /// Packs the channels as RGBA from the highest byte down: opaque red gives 0xFF0000FF.
    /// </summary>
    public uint Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (uint)(Pixels[i] << 24 | Pixels[i + 1] << 16 | Pixels[i + 2] << 8 | Pixels[i + 3]);
    }

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path} is not a PNG file");
        int w = 0, h = 0, colorType = 0;
        // The compressed image may be split over several IDAT chunks that form one zlib stream, so
        // they are joined before inflating.
        using var idat = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum, which is not
        // verified. The step is therefore 12 + len: a 13-byte IHDR moves p from 8 to 33.
        for (int p = 8; p + 8 <= data.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(p));
            string type = System.Text.Encoding.ASCII.GetString(data, p + 4, 4);
            var body = data.AsSpan(p + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNG files are read");
                colorType = body[9];
                if (colorType != 2 && colorType != 6) throw new InvalidDataException($"PNG colour type {colorType} is not read");
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            p += 12 + len;
        }
        int bpp = colorType == 6 ? 4 : 3;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        // Each row starts with one filter byte: an RGB picture 2 wide and 1 high inflates to 7
        // bytes.
        var raw = new byte[h * (w * bpp + 1)];
        z.ReadExactly(raw);
        var px = new byte[w * h * 4];
        // Stays zero for the first row, as the filters expect above the picture. The buffers swap
        // after each row, so prev holds decoded bytes, not filtered ones.
        var prev = new byte[w * bpp];
        var cur = new byte[w * bpp];
        for (int y = 0; y < h; y++)
        {
            int row = y * (w * bpp + 1);
            byte filter = raw[row];
            for (int i = 0; i < cur.Length; i++)
            {
                // The decoded neighbours one pixel to the left, above, and above-left; those
                // outside the picture count as 0.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int x = raw[row + 1 + i];
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 becomes 44.
                cur[i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + (a + b) / 2,
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG filter {filter}"),
                });
            }
            for (int i = 0; i < w; i++)
            {
                int o = (y * w + i) * 4;
                px[o] = cur[i * bpp];
                px[o + 1] = cur[i * bpp + 1];
                px[o + 2] = cur[i * bpp + 2];
                px[o + 3] = bpp == 4 ? cur[i * bpp + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new Png(w, h, px);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. For 10, 20, 12 the estimate is 18 and the
    /// distances 8, 2, 6, so 20 is chosen. Ties must go to a, then b, or decoding drifts.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>How many pixels have each colour, counting colours to the nearest step of 8 per channel.</summary>
    public Dictionary<uint, int> Histogram()
    {
        var h = new Dictionary<uint, int>();
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            // Keeps the top five bits of each channel and ignores alpha. The shift rounds down, so
            // 0 to 7 share one step and 8 starts the next.
            uint key = (uint)((Pixels[i] >> 3) << 10 | (Pixels[i + 1] >> 3) << 5 | (Pixels[i + 2] >> 3));
            h[key] = h.GetValueOrDefault(key) + 1;
        }
        return h;
    }
}
