using Kalvora.Engine.Rendering;
using StbImageSharp;

namespace Kalvora.Game.garage;

/// <summary>
/// Loads a player's picture (PNG, JPEG, BMP, TGA, GIF) as a skin texture, scaled down so its longer
/// side is at most <see cref="MaxSize"/>. Returns null for anything that is not a readable image;
/// the caller says so to the player's log.
/// </summary>
public static class SkinImage
{
    public const int MaxSize = 2048;
    // Past these a picture is refused before decoding rather than filling the memory.
    const long MaxFileBytes = 64L * 1024 * 1024;
    const int MaxDecodeSide = 16384;

    public static Texture? Load(string path, int maxSize = MaxSize)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists || file.Length == 0 || file.Length > MaxFileBytes) return null;
            byte[] bytes = File.ReadAllBytes(path);
            var info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
            if (info is not { } i || i.Width <= 0 || i.Height <= 0 || i.Width > MaxDecodeSide || i.Height > MaxDecodeSide) return null;
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image?.Data == null || image.Width <= 0 || image.Height <= 0) return null;
            var (w, h, pixels) = Shrink(image.Width, image.Height, image.Data, maxSize);
            return Texture.FromPixels(Path.GetFileName(path), w, h, pixels);
        }
        // The decoder reports a broken file with plain exceptions; any of them means "not an image".
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return null;
        }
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
