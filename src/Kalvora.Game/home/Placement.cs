using System.Globalization;
using System.Numerics;

namespace Kalvora.Game.home;

/// <summary>
/// A saved placement: "x,y,z|x,y,z,w", the world position and rotation of a building's anchor,
/// every number with "." as the decimal point whatever the system's language.
/// </summary>
public static class Placement
{
    public static string Format(Vector3 p, Quaternion q) =>
        string.Join(",", Num(p.X), Num(p.Y), Num(p.Z)) + "|" + string.Join(",", Num(q.X), Num(q.Y), Num(q.Z), Num(q.W));

    static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>False for anything but three finite numbers, "|", four finite numbers of a usable rotation.</summary>
    public static bool TryParse(string? text, out Vector3 position, out Quaternion rotation)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var halves = text.Split('|');
        if (halves.Length != 2) return false;
        if (!Numbers(halves[0], 3, out var p) || !Numbers(halves[1], 4, out var r)) return false;
        var q = new Quaternion(r[0], r[1], r[2], r[3]);
        if (!(q.Length() > 1e-6f)) return false;
        position = new Vector3(p[0], p[1], p[2]);
        rotation = Quaternion.Normalize(q);
        return true;
    }

    static bool Numbers(string text, int count, out float[] values)
    {
        var parts = text.Split(',');
        values = new float[count];
        if (parts.Length != count) return false;
        for (int i = 0; i < count; i++)
        {
            if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v)) return false;
            values[i] = v;
        }
        return true;
    }
}
