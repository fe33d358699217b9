using System.Numerics;

namespace Kalvora.Game.world.MapGeometry;

/// <summary>A box that trucks, walkers and the cameras stop at, in the axes of the structure it belongs to; turned by yaw about Y.</summary>
public readonly record struct SolidBox(Vector3 Center, Vector3 Size, float YawDeg = 0f);

/// <summary>
/// The solid boxes of one structure, recorded beside the drawing with the same numbers. Only what
/// a truck could hit or a camera could sink into is recorded: walls, posts, roofs, piles; open
/// fronts, lanes and service volumes stay free.
/// </summary>
public sealed class SolidList
{
    readonly List<SolidBox> boxes = new();
    public IReadOnlyList<SolidBox> Boxes => boxes;

    /// <summary>Thinner boxes are made this thick, so a fast truck cannot pass through one in a physics step.</summary>
    public const float MinThicknessM = 0.3f;

    public void Add(Vector3 center, Vector3 size, float yawDeg = 0f) =>
        boxes.Add(new SolidBox(center, Vector3.Max(size, new Vector3(MinThicknessM)), yawDeg));

    public void AddMinMax(Vector3 min, Vector3 max) => Add((min + max) / 2, max - min);

    /// <summary>A wall along the polyline on the ground, <paramref name="height"/> high.</summary>
    public void AddWall(IReadOnlyList<Vector3> line, float height, float thickness = MinThicknessM)
    {
        for (int i = 0; i + 1 < line.Count; i++)
        {
            var a = line[i];
            var c = line[i + 1];
            var d = c - a;
            float length = new Vector2(d.X, d.Z).Length();
            if (length < 1e-3f) continue;
            float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            // Along local Z once turned by yaw; a little longer so corners close.
            Add((a + c) / 2 + new Vector3(0, height / 2, 0), new Vector3(thickness, height, length + thickness), yaw);
        }
    }
}
