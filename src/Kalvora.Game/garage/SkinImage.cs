using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using StbImageSharp;

namespace Kalvora.Game.garage;

/// <summary>
/// Loads a player's picture (PNG, JPEG, BMP, TGA, GIF) as a skin, scaled down so its longer side is
/// at most <see cref="MaxSize"/>. The picture comes from outside the game, so every step has a
/// bound: only a regular file is opened (a link to /dev/zero or a pipe would read for ever), at most
/// <see cref="MaxFileBytes"/> are read whatever the file claims, and the header's size is checked
/// against <see cref="MaxPixels"/> before a pixel is decoded. Decoding runs on a worker thread, one
/// picture at a time, so no frame waits on it; the texture is made on the main thread.
/// </summary>
public static class SkinImage
{
    public const int MaxSize = 2048;
    public const long MaxFileBytes = 64L * 1024 * 1024;
    /// <summary>8192 × 8192: 256 MB of pixels while decoding, which is as far as a skin may go.</summary>
    public const long MaxPixels = 8192L * 8192;
    /// <summary>A side longer than this is refused whatever the pixel count: no picture of a truck is that long.</summary>
    public const int MaxSide = 16384;

    /// <summary>Decoded and scaled RGBA pixels, or the reason there are none.</summary>
    public sealed record Result(int Width, int Height, byte[]? Rgba, string? Problem)
    {
        public bool Ok => Rgba != null;
        public static Result Fail(string problem) => new(0, 0, null, problem);
    }

    // One decode at a time: three big skins at once would triple the peak memory.
    static readonly SemaphoreSlim OneAtATime = new(1, 1);

    /// <summary>The checks that need no reading: quick enough for the main thread. Null when the file may be read.</summary>
    public static string? Precheck(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "no path";
        return RegularFile.Stat(path, out long size) switch
        {
            FileKind.Missing => "no such file",
            FileKind.Directory => "a folder, not a picture",
            FileKind.Other => "not a regular file (a device, pipe or socket)",
            _ when size == 0 => "an empty file",
            _ when size > MaxFileBytes => $"{size} bytes, more than the {MaxFileBytes >> 20} MB a skin may have",
            _ => null,
        };
    }

    /// <summary>Checks, reads, decodes and scales on a worker thread.</summary>
    public static Task<Result> DecodeAsync(string path, int maxSize = MaxSize) => Task.Run(async () =>
    {
        await OneAtATime.WaitAsync().ConfigureAwait(false);
        try { return Decode(path, maxSize); }
        finally { OneAtATime.Release(); }
    });

    /// <summary>The whole load on the calling thread; null for anything that is not a readable picture within the bounds.</summary>
    public static Texture? Load(string path, int maxSize = MaxSize)
    {
        var r = Decode(path, maxSize);
        return r.Ok ? Texture.FromPixels(Path.GetFileName(path), r.Width, r.Height, r.Rgba!) : null;
    }

    /// <summary>Every step of the load but making the texture. Never throws; touches nothing of the engine, so any thread may call it.</summary>
    public static Result Decode(string path, int maxSize = MaxSize)
    {
        try
        {
            if (Precheck(path) is { } early) return Result.Fail(early);
            byte[]? bytes;
            int length;
            using (var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                // The path may name another file by now; what counts is the one that was opened.
                if (RegularFile.Stat(handle, out long size) != FileKind.Regular) return Result.Fail("not a regular file (a device, pipe or socket)");
                bytes = ReadAtMost(handle, size, MaxFileBytes, out length);
            }
            if (bytes == null) return Result.Fail($"more than the {MaxFileBytes >> 20} MB a skin may have");
            if (length == 0) return Result.Fail("an empty file");

            if (JpegProblem(bytes.AsSpan(0, length)) is { } broken) return Result.Fail(broken);
            var info = ImageInfo.FromStream(new MemoryStream(bytes, 0, length, writable: false));
            if (info is not { } i || i.Width <= 0 || i.Height <= 0) return Result.Fail("not a picture the game can read");
            if (i.Width > MaxSide || i.Height > MaxSide)
                return Result.Fail($"{i.Width} × {i.Height} pixels, a side longer than the {MaxSide} a skin may have");
            if ((long)i.Width * i.Height > MaxPixels)
                return Result.Fail($"{i.Width} × {i.Height} pixels, more than the {MaxPixels} a skin may have");
            if (ShortBitmap(bytes.AsSpan(0, length)) is { } lie) return Result.Fail(lie);

            // Read from the buffer as it is: a copy of a big photo's bytes would only add to the garbage.
            var image = ImageResult.FromStream(new MemoryStream(bytes, 0, length, writable: false), ColorComponents.RedGreenBlueAlpha);
            if (image?.Data == null || image.Width != i.Width || image.Height != i.Height) return Result.Fail("not a picture the game can read");
            var (w, h, pixels) = Shrink(image.Width, image.Height, image.Data, maxSize);
            return new Result(w, h, pixels, null);
        }
        catch (OutOfMemoryException)
        {
            // The picture is dropped with its buffers; the game and the other skins go on.
            return Result.Fail("not enough memory to decode it");
        }
        // The decoder reports a broken file with plain exceptions; any of them means "not a picture".
        catch (Exception ex)
        {
            return Result.Fail(ex.Message);
        }
    }

    /// <summary>A buffer with the file's bytes at its start (<paramref name="length"/> of them), or null when it holds more than <paramref name="cap"/>, whatever its size said.</summary>
    static byte[]? ReadAtMost(Microsoft.Win32.SafeHandles.SafeFileHandle handle, long claimed, long cap, out int length)
    {
        length = 0;
        var buffer = new byte[(int)Math.Clamp(claimed, 0, cap) + 1];
        long total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > cap) return null;
                Array.Resize(ref buffer, (int)Math.Min(cap + 1, buffer.Length * 2L));
            }
            int n = RandomAccess.Read(handle, buffer.AsSpan((int)total), total);
            if (n == 0) break;
            total += n;
        }
        if (total > cap) return null;
        length = (int)total;
        return buffer;
    }

    /// <summary>
    /// A JPEG whose segments run past the end of the file, or that stops before its end marker,
    /// sends the decoder round for ever looking for a marker that never comes, which would hold the
    /// worker (and every picture after it). Its segments are walked up to the picture data first.
    /// Null when the file is no JPEG or is whole.
    /// </summary>
    static string? JpegProblem(ReadOnlySpan<byte> b)
    {
        if (b.Length < 3 || b[0] != 0xFF || b[1] != 0xD8) return null;
        const string Short = "a JPEG cut short";
        bool frame = false;
        int i = 2;
        while (true)
        {
            if (i >= b.Length) return Short;
            if (b[i] != 0xFF) return "a JPEG with bytes that belong to no segment";
            while (i < b.Length && b[i] == 0xFF) i++;
            if (i >= b.Length) return Short;
            byte marker = b[i++];
            if (marker == 0xD9) return "a JPEG that ends before its picture";
            if (marker is >= 0xD0 and <= 0xD7 or 0x01) continue;
            if (i + 2 > b.Length) return Short;
            int length = b[i] << 8 | b[i + 1];
            if (length < 2 || i + length > b.Length) return Short;
            // Start-of-frame markers: C0 to CF but for the tables C4, C8 and CC.
            if (marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC)) frame = true;
            if (marker == 0xDA)
            {
                if (!frame) return "a JPEG with picture data and no frame header";
                var data = b[(i + length)..];
                return data.LastIndexOf((ReadOnlySpan<byte>)[0xFF, 0xD9]) < 0 ? Short : null;
            }
            i += length;
        }
    }

    /// <summary>
    /// An uncompressed BMP must hold every row its header claims; the decoder would fill the missing
    /// ones with black and give no sign. Null when the file is not such a BMP or holds its rows.
    /// </summary>
    static string? ShortBitmap(ReadOnlySpan<byte> b)
    {
        if (b.Length < 26 || b[0] != 'B' || b[1] != 'M') return null;
        long offset = BitConverter.ToUInt32(b[10..]);
        uint header = BitConverter.ToUInt32(b[14..]);
        long width, height;
        int bits;
        uint compression = 0;
        if (header == 12)
        {
            width = BitConverter.ToUInt16(b[18..]);
            height = BitConverter.ToUInt16(b[20..]);
            bits = b.Length >= 26 ? BitConverter.ToUInt16(b[24..]) : 0;
        }
        else
        {
            if (b.Length < 34) return "a bitmap cut short in its header";
            width = Math.Abs((long)BitConverter.ToInt32(b[18..]));
            height = Math.Abs((long)BitConverter.ToInt32(b[22..]));
            bits = BitConverter.ToUInt16(b[28..]);
            compression = BitConverter.ToUInt32(b[30..]);
        }
        // 0 plain rows, 3 and 6 plain rows with bit masks; the run-length kinds have no fixed size.
        if (compression is not (0 or 3 or 6)) return null;
        long rowBytes = (bits * width + 31) / 32 * 4;
        long needed = offset + rowBytes * height;
        return needed > b.Length ? $"a bitmap whose header claims {width} × {height} pixels in {needed} bytes, but the file has {b.Length}" : null;
    }

    /// <summary>Averages blocks of pixels so the longer side fits <paramref name="maxSize"/>; smaller images pass as they are.</summary>
    public static (int Width, int Height, byte[] Rgba) Shrink(int width, int height, byte[] rgba, int maxSize)
    {
        int longer = Math.Max(width, height);
        if (maxSize <= 0 || longer <= maxSize) return (width, height, rgba);
        double scale = (double)maxSize / longer;
        int w = Math.Max(1, (int)Math.Round(width * scale)), h = Math.Max(1, (int)Math.Round(height * scale));
        var dst = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int y0 = (int)((long)y * height / h), y1 = Math.Max(y0 + 1, (int)((long)(y + 1) * height / h));
            for (int x = 0; x < w; x++)
            {
                int x0 = (int)((long)x * width / w), x1 = Math.Max(x0 + 1, (int)((long)(x + 1) * width / w));
                long r = 0, g = 0, b = 0, a = 0;
                for (int sy = y0; sy < y1; sy++)
                {
                    int row = sy * width * 4;
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = row + sx * 4;
                        r += rgba[i]; g += rgba[i + 1]; b += rgba[i + 2]; a += rgba[i + 3];
                    }
                }
                long n = (long)(y1 - y0) * (x1 - x0);
                int o = (y * w + x) * 4;
                dst[o] = (byte)(r / n); dst[o + 1] = (byte)(g / n); dst[o + 2] = (byte)(b / n); dst[o + 3] = (byte)(a / n);
            }
        }
        return (w, h, dst);
    }
}
