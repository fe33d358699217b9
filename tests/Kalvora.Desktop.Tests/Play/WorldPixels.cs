using System.Numerics;
using Kalvora.Desktop.Backend;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine.Rendering;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>Where a point of the world lands in a picture of the window, and how bright the picture is there.</summary>
public static class WorldPixels
{
    /// <summary>
    /// The pixel the camera draws <paramref name="p"/> at in a <paramref name="w"/> × <paramref name="h"/>
    /// picture; null behind the camera or within <paramref name="margin"/> pixels of the edge or beyond.
    /// </summary>
    public static (int X, int Y)? Pixel(Camera cam, Vector3 p, int w, int h, int margin)
    {
        var m = ViewMath.View(cam) * ViewMath.Projection(cam.FieldOfView, w / (float)h, cam.NearClip, cam.FarClip);
        var c = Vector4.Transform(new Vector4(p, 1), m);
        if (c.W <= 0) return null;
        int x = (int)((c.X / c.W * 0.5f + 0.5f) * w), y = (int)((0.5f - c.Y / c.W * 0.5f) * h);
        return x >= margin && x < w - margin && y >= margin && y < h - margin ? (x, y) : null;
    }

    /// <summary>Perceived brightness of a pixel, 0 to 255.</summary>
    public static float Luma(this Png png, int x, int y)
    {
        int i = (y * png.Width + x) * 4;
        return 0.3f * png.Pixels[i] + 0.59f * png.Pixels[i + 1] + 0.11f * png.Pixels[i + 2];
    }

    /// <summary>Mean brightness of the square of <paramref name="radius"/> pixels round each point (9 × 9 at radius 4).</summary>
    public static float MeanLuma(this Png png, IEnumerable<(int X, int Y)> points, int radius)
    {
        double sum = 0;
        int n = 0;
        foreach (var (x0, y0) in points)
            for (int dy = -radius; dy <= radius; dy++)
                for (int dx = -radius; dx <= radius; dx++)
                {
                    sum += png.Luma(x0 + dx, y0 + dy);
                    n++;
                }
        return n == 0 ? 0 : (float)(sum / n);
    }
}
