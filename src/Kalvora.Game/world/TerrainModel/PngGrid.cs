/*
 * Writes and reads the narrow part of PNG that terrain grids need, with no image library. Both
 * encoders lay their samples out as scanlines and hand them to Encode, which deflates them into
 * one IDAT chunk. Both decoders go through Decode, which walks the chunks, joins and inflates the
 * IDAT data and undoes the row filters. The caller names the side it expects, and content that
 * does not match comes back as null with a message. Calls share only tables that are never written
 * after start-up.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kalvora.Game.world.TerrainModel;

/// <summary>
/// Square grids as PNG files: 16-bit grey (a heightmap) and 8-bit RGBA (four layer weights). Reading
/// checks the signature, every chunk's CRC, the header and the image size before it allocates, so a
/// wrong or damaged file gives a message and never a half-read grid.
/// </summary>
public static class PngGrid
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    /// <summary>Larger images are refused before anything is inflated.</summary>
    public const int MaxSide = 4097;

    public static byte[] EncodeGrey16(ushort[] samples, int side)
    {
        // Each scanline starts with a filter byte, left at 0 (no filter) by the new array, so side
        // 3 takes 3 × (1 + 6) = 21 bytes. Samples are big-endian, as PNG requires.
        var raw = new byte[side * (1 + side * 2)];
        for (int y = 0; y < side; y++)
        {
            int row = y * (1 + side * 2);
            for (int x = 0; x < side; x++) BinaryPrimitives.WriteUInt16BigEndian(raw.AsSpan(row + 1 + x * 2), samples[y * side + x]);
        }
        return Encode(raw, side, 16, 0);
    }

    public static byte[] EncodeRgba8(byte[] rgba, int side)
    {
        var raw = new byte[side * (1 + side * 4)];
        for (int y = 0; y < side; y++) Buffer.BlockCopy(rgba, y * side * 4, raw, y * (1 + side * 4) + 1, side * 4);
        return Encode(raw, side, 8, 6);
    }

    /// <summary>
    /// Expects raw to hold the filter bytes already. The last three header bytes stay 0: deflate,
    /// standard filtering, no interlacing, which is what Decode insists on.
    /// </summary>
    static byte[] Encode(byte[] raw, int side, byte bitDepth, byte colourType)
    {
        using var png = new MemoryStream();
        png.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, side);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), side);
        ihdr[8] = bitDepth; ihdr[9] = colourType;
        Chunk(png, "IHDR", ihdr);
        using (var packed = new MemoryStream())
        {
            // The zlib stream must be closed before packed is read, because closing writes its
            // last block and checksum; leaveOpen keeps packed usable afterwards.
            using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
            Chunk(png, "IDAT", packed.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers type and data but not the length. The inner call's state feeds the
        // outer one, so the two spans count as one run, and the inversion comes once at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, head[4..]), data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    /// <summary>Reads a 16-bit grey square of <paramref name="side"/>; null with a reason when the file is anything else.</summary>
    public static ushort[]? DecodeGrey16(byte[] file, int side, out string error)
    {
        var raw = Decode(file, side, 16, 0, 2, out error);
        if (raw == null) return null;
        var samples = new ushort[side * side];
        // Decode has dropped the filter bytes, so a row here is side × 2 bytes, not the encoder's
        // 1 + side × 2.
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++) samples[y * side + x] = BinaryPrimitives.ReadUInt16BigEndian(raw.AsSpan(y * side * 2 + x * 2));
        return samples;
    }

    public static byte[]? DecodeRgba8(byte[] file, int side, out string error) => Decode(file, side, 8, 6, 4, out error);

    /// <summary>The unfiltered pixel bytes, row after row.</summary>
    static byte[]? Decode(byte[] file, int side, int bitDepth, int colourType, int bpp, out string error)
    {
        error = "";
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) { error = "not a PNG image"; return null; }
        int pos = 8, width = 0, height = 0;
        bool header = false;
        using var idat = new MemoryStream();
        while (true)
        {
            // 12 bytes is the smallest chunk: length, type and CRC of 4 bytes each around no data.
            if (pos + 12 > file.Length) { error = "the image ends early"; return null; }
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            // Lengths above int.MaxValue read as negative. The sum is done in long, so a huge
            // length cannot wrap round and pass.
            if (length < 0 || pos + 12L + length > file.Length) { error = "the image ends early"; return null; }
            var type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, length);
            uint crc = Crc(Crc(0xFFFFFFFFu, file.AsSpan(pos + 4, 4)), data) ^ 0xFFFFFFFFu;
            if (crc != BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + length))) { error = "the image is damaged"; return null; }
            pos += 12 + length;
            if (type == "IHDR")
            {
                if (length != 13) { error = "the image header is damaged"; return null; }
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                string kind = colourType == 0 ? "16-bit grey" : "8-bit RGBA";
                if (data[8] != bitDepth || data[9] != colourType) { error = $"the image must be {kind}"; return null; }
                if (data[10] != 0 || data[11] != 0 || data[12] != 0) { error = "the image must not be interlaced"; return null; }
                if (width != side || height != side) { error = $"the image is {width} × {height}; this terrain needs {side} × {side}"; return null; }
                header = true;
            }
            else if (type == "IDAT")
            {
                if (!header) { error = "the image has no header"; return null; }
                // One zlib stream may be split over several IDAT chunks, so their data is joined
                // before inflating. Chunks of other types pass the CRC check and are then skipped.
                idat.Write(data);
            }
            else if (type == "IEND") break;
        }
        if (!header) { error = "the image has no header"; return null; }
        // Width and height were matched to side above, so this limit bounds the image and keeps
        // the int size calculations below from overflowing.
        if (side > MaxSide) { error = "the image is too large"; return null; }
        int stride = side * bpp;
        var rows = new byte[side * (stride + 1)];
        try
        {
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            // Read may return less than asked for, so it repeats until the rows are full or the
            // stream ends.
            int read = 0, n;
            while (read < rows.Length && (n = z.Read(rows, read, rows.Length - read)) > 0) read += n;
            if (read != rows.Length) { error = "the image data is short"; return null; }
        }
        catch (InvalidDataException) { error = "the image data is damaged"; return null; }
        var pixels = new byte[side * stride];
        for (int y = 0; y < side; y++)
        {
            int filter = rows[y * (stride + 1)];
            var src = rows.AsSpan(y * (stride + 1) + 1, stride);
            var dst = pixels.AsSpan(y * stride, stride);
            // The row above the first one counts as zeros.
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // Left, above and upper left neighbours, bpp bytes back so that like bytes are
                // compared. They come from finished output, so rows and bytes must be processed in
                // ascending order.
                int a = i >= bpp ? dst[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
                // Real predictions lie in 0–255, which leaves -1 free to mark an unknown filter
                // type.
                int p = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => -1,
                };
                if (p < 0) { error = "the image data is damaged"; return null; }
                // The sum wraps at 256: 200 + 100 gives 44.
                dst[i] = (byte)(src[i] + p);
            }
        }
        return pixels;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b − c, with ties going to a, then b; another tie order
    /// would garble files. For a = 10, b = 20, c = 15 the estimate is 15, so c wins.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static readonly uint[] CrcTable = MakeTable();

    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Entry n is the byte n after eight steps of the bit-reversed CRC-32 division; 128
            // shifts down to 1 in seven steps and ends as 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Advances a running state only; callers supply the all-ones start and the final inversion.
    /// </summary>
    static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
