using System.Numerics;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.world.MapGeometry;

/// <summary>
/// The home plot's pieces, each variant in its own axes: the land and the fence in the plot's
/// (origin at the plot's middle), the garage and the house in their anchor's (front towards +Z,
/// origin on the floor in the middle). Each records its solid boxes beside the drawing.
/// </summary>
public static class HomeParts
{
    public const int LandCount = 3, FenceCount = 3, GarageCount = 3, HouseCount = 3;
    /// <summary>Half the width of the gap in the fence the gate closes.</summary>
    public const float GateHalfWidthM = 3.5f;
    public const float FenceHeightM = 1.3f;

    static readonly Color Grass = Color.FromBytes(92, 150, 70);
    static readonly Color Brick = Color.FromBytes(168, 74, 52);
    static readonly Color Tile = Color.FromBytes(214, 206, 190);
    static readonly Color Green = Color.FromBytes(46, 110, 72);
    static readonly Color White = Color.FromBytes(245, 245, 240);
    static readonly Color RoofRed = Color.FromBytes(185, 72, 31);
    static readonly Color Slate = Color.FromBytes(70, 78, 92);
    static readonly Color Teak = Color.FromBytes(150, 98, 52);

    /// <summary>The ground of the plot: a lawn, a paved yard with planters, a garden with a tiled path and palms.</summary>
    public static Mesh Land(int variant, Vector2 footprint)
    {
        var b = new MeshBuilder();
        float w = footprint.X, d = footprint.Y;
        switch (variant)
        {
            case 1:
                b.AddBox(new(0, 0.05f, 0), new(w, 0.1f, d), Structures.Concrete * 1.08f, bottom: false);
                // Paving joints every two metres, and planters along the back.
                for (float x = -w / 2 + 2; x < w / 2; x += 2) b.AddBox(new(x, 0.105f, 0), new(0.05f, 0.01f, d), Structures.Concrete * 0.8f, bottom: false);
                for (float x = -w / 2 + 2.5f; x < w / 2 - 2; x += 5)
                {
                    b.AddBox(new(x, 0.35f, -d / 2 + 1.2f), new(1.4f, 0.5f, 1.0f), Brick, bottom: false);
                    b.AddIcosahedron(new(x, 0.95f, -d / 2 + 1.2f), new(0.7f, 0.55f, 0.55f), Green);
                }
                break;
            case 2:
                b.AddBox(new(0, 0.05f, 0), new(w, 0.1f, d), Grass * 1.12f, bottom: false);
                // A tiled path from the gate to the house door and flower beds.
                b.AddBox(new(-3.5f, 0.11f, d / 4), new(1.6f, 0.02f, d / 2), Tile, bottom: false);
                foreach (float x in new[] { -w / 2 + 1.2f, w / 2 - 1.2f })
                {
                    b.AddBox(new(x, 0.15f, 0), new(1.2f, 0.1f, d - 4), Color.FromBytes(110, 70, 40), bottom: false);
                    for (float z = -d / 2 + 3; z < d / 2 - 2; z += 1.5f)
                        b.AddIcosahedron(new(x, 0.35f, z), new(0.35f), z % 3 < 1.5f ? Color.FromBytes(230, 60, 90) : Color.FromBytes(250, 200, 50));
                }
                foreach (var p in new Vector2[] { new(-w / 2 + 2.5f, -d / 2 + 2.5f), new(w / 2 - 2.5f, -d / 2 + 2.5f) })
                {
                    b.AddCylinder(new(p.X, 0.1f, p.Y), 0.22f, 0.16f, 4.5f, 6, Structures.Wood);
                    for (int i = 0; i < 6; i++)
                    {
                        float a = i * MathF.PI / 3;
                        b.AddBeam(new(p.X, 4.6f, p.Y), new(p.X + MathF.Cos(a) * 2f, 4.0f, p.Y + MathF.Sin(a) * 2f), 0.5f, 0.06f, Green * 1.2f);
                    }
                }
                break;
            default:
                b.AddBox(new(0, 0.05f, 0), new(w, 0.1f, d), Grass, bottom: false);
                break;
        }
        return b.Build("land_" + variant);
    }

    /// <summary>The fence line round the plot, open for <see cref="GateHalfWidthM"/> each side of <paramref name="gateX"/> on the front (+Z).</summary>
    public static Vector3[] FenceLine(Vector2 footprint, float gateX)
    {
        float hx = footprint.X / 2, hz = footprint.Y / 2;
        return [new(gateX + GateHalfWidthM, 0, hz), new(hx, 0, hz), new(hx, 0, -hz), new(-hx, 0, -hz), new(-hx, 0, hz), new(gateX - GateHalfWidthM, 0, hz)];
    }

    /// <summary>The fence: white wooden rails, a brick wall with pillars, a green steel palisade. Solid along the whole line.</summary>
    public static Mesh Fence(int variant, Vector2 footprint, float gateX, SolidList solids)
    {
        var b = new MeshBuilder();
        var line = FenceLine(footprint, gateX);
        switch (variant)
        {
            case 1:
                for (int i = 0; i + 1 < line.Length; i++)
                {
                    var a = line[i]; var c = line[i + 1];
                    b.AddBeam(a + new Vector3(0, 0.8f, 0), c + new Vector3(0, 0.8f, 0), 0.3f, 1.6f, Brick);
                    b.AddBeam(a + new Vector3(0, 1.63f, 0), c + new Vector3(0, 1.63f, 0), 0.4f, 0.06f, Structures.Concrete);
                    int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, c) / 4f));
                    for (int k = 0; k <= n; k++)
                        b.AddBox(Vector3.Lerp(a, c, k / (float)n) + new Vector3(0, 0.95f, 0), new(0.5f, 1.9f, 0.5f), White);
                }
                solids.AddWall(line, 1.9f, 0.5f);
                break;
            case 2:
                for (int i = 0; i + 1 < line.Length; i++)
                {
                    var a = line[i]; var c = line[i + 1];
                    int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, c) / 0.35f));
                    for (int k = 0; k <= n; k++)
                    {
                        var p = Vector3.Lerp(a, c, k / (float)n);
                        b.AddBox(p + new Vector3(0, 0.95f, 0), new(0.06f, 1.9f, 0.06f), Green);
                        b.AddCone(p + new Vector3(0, 1.9f, 0), 0.06f, 0.18f, 4, Color.FromBytes(220, 180, 40));
                    }
                    foreach (float y in new[] { 0.3f, 1.6f })
                        b.AddBeam(a + new Vector3(0, y, 0), c + new Vector3(0, y, 0), 0.08f, 0.1f, Green * 0.8f);
                }
                solids.AddWall(line, 2f);
                break;
            default:
                Structures.Fence(b, line, Color.White, FenceHeightM);
                solids.AddWall(line, FenceHeightM);
                break;
        }
        // The gate's two posts stand in every variant.
        foreach (float x in new[] { gateX - GateHalfWidthM, gateX + GateHalfWidthM })
            b.AddBox(new(x, 1.0f, footprint.Y / 2), new(0.35f, 2.0f, 0.35f), Structures.DarkSteel);
        return b.Build("fence_" + variant);
    }

    /// <summary>One leaf of the gate, hinged at its origin, reaching <paramref name="length"/> along +X.</summary>
    public static Mesh GateLeaf(float length)
    {
        var b = new MeshBuilder();
        foreach (float y in new[] { 0.2f, 1.5f }) b.AddBox(new(length / 2, y, 0), new(length, 0.08f, 0.06f), Structures.DarkSteel);
        int n = (int)MathF.Ceiling(length / 0.25f);
        for (int k = 1; k <= n; k++) b.AddBox(new(k * length / n - 0.04f, 0.85f, 0), new(0.04f, 1.3f, 0.04f), Structures.Steel);
        return b.Build("gate_leaf");
    }

    /// <summary>The garage's floor size (the footprint its probe covers).</summary>
    public static readonly Vector2 GarageFootprint = new(7, 10);
    public static readonly Vector2 HouseFootprint = new(6, 7);

    /// <summary>The garage: the cream shed with a corrugated gable, a brick garage with a flat roof, a steel carport. Open at the front.</summary>
    public static Mesh Garage(int variant, SolidList s)
    {
        var b = new MeshBuilder();
        float w = GarageFootprint.X, d = GarageFootprint.Y;
        b.AddBox(new(0, 0.06f, 0), new(w, 0.12f, d), Structures.Concrete, bottom: false);
        switch (variant)
        {
            case 1:
            {
                float h = 4f;
                Walls(b, s, w, d, h, 0.3f, Brick);
                b.AddBox(new(0, h + 0.2f, 0), new(w + 0.4f, 0.4f, d + 0.4f), Slate);
                s.Add(new(0, h + 0.2f, 0), new(w + 0.4f, 0.4f, d + 0.4f));
                // The roll-up door's housing over the open front, and its guide rails.
                b.AddBox(new(0, h - 0.35f, d / 2 - 0.1f), new(w - 0.6f, 0.7f, 0.35f), Color.FromBytes(40, 90, 170));
                s.Add(new(0, h - 0.35f, d / 2 - 0.1f), new(w - 0.6f, 0.7f, 0.35f));
                foreach (float x in new[] { -w / 2 + 0.35f, w / 2 - 0.35f })
                    b.AddBox(new(x, h / 2, d / 2 - 0.1f), new(0.1f, h, 0.12f), Color.FromBytes(40, 90, 170));
                break;
            }
            case 2:
            {
                float h = 3.8f;
                foreach (float x in new[] { -w / 2 + 0.2f, w / 2 - 0.2f })
                foreach (float z in new[] { -d / 2 + 0.2f, 0f, d / 2 - 0.2f })
                {
                    b.AddBox(new(x, h / 2, z), new(0.2f, h, 0.2f), Structures.Steel);
                    s.Add(new(x, h / 2, z), new(0.3f, h, 0.3f));
                }
                // A roof sloping to the back, in translucent-looking green panels.
                b.AddBox(new(0, h + 0.1f, 0), new(w + 0.6f, 0.12f, d + 0.6f), Color.FromBytes(120, 190, 150), Color.FromBytes(150, 215, 175));
                s.Add(new(0, h + 0.1f, 0), new(w + 0.6f, 0.3f, d + 0.6f));
                b.AddBox(new(0, 1.1f, -d / 2 + 0.1f), new(w, 2.2f, 0.1f), Structures.Wood);
                s.Add(new(0, 1.1f, -d / 2 + 0.1f), new(w, 2.2f, 0.3f));
                break;
            }
            default:
            {
                float h = 3.6f, rise = 1.3f;
                Walls(b, s, w, d, h, 0.2f, Structures.Cream);
                Structures.AddGableRoof(b, w + 0.6f, d + 0.6f, h, rise, Structures.Corrugated, alongZ: true);
                s.Add(new(0, h + rise / 2, 0), new(w + 0.6f, rise, d + 0.6f));
                break;
            }
        }
        return b.Build("garage_" + variant);
    }

    /// <summary>Two side walls and the back wall; solid, thickened outwards so the room inside stays as drawn.</summary>
    static void Walls(MeshBuilder b, SolidList s, float w, float d, float h, float t, Color color)
    {
        b.AddBox(new(-w / 2 + t / 2, h / 2, 0), new(t, h, d), color, bottom: false);
        b.AddBox(new(w / 2 - t / 2, h / 2, 0), new(t, h, d), color, bottom: false);
        b.AddBox(new(0, h / 2, -d / 2 + t / 2), new(w, h, t), color, bottom: false);
        s.Add(new(-w / 2 + 0.15f, h / 2, 0), new(0.3f, h, d));
        s.Add(new(w / 2 - 0.15f, h / 2, 0), new(0.3f, h, d));
        s.Add(new(0, h / 2, -d / 2 + 0.15f), new(w, h, 0.3f));
    }

    /// <summary>The house door's middle on the front wall; the entry volume stands in front of it.</summary>
    public static Vector3 HouseDoor => new(0, 0, HouseFootprint.Y / 2);

    /// <summary>The house: a cream bungalow with a red tiled roof, a white two-storey house with a flat roof, a wooden house on stilts. Closed walls with a door.</summary>
    public static Mesh House(int variant, SolidList s)
    {
        var b = new MeshBuilder();
        float w = HouseFootprint.X, d = HouseFootprint.Y;
        switch (variant)
        {
            case 1:
            {
                float h = 6.2f;
                Box(b, s, w, d, h, White, floor: 0);
                b.AddBox(new(0, 3.1f, 0), new(w + 0.3f, 0.2f, d + 0.3f), Slate);
                b.AddBox(new(0, h + 0.2f, 0), new(w + 0.5f, 0.4f, d + 0.5f), Slate);
                s.Add(new(0, h + 0.2f, 0), new(w + 0.5f, 0.4f, d + 0.5f));
                Windows(b, w, d, 1.6f);
                Windows(b, w, d, 4.6f);
                Door(b, d / 2, 0, Color.FromBytes(40, 40, 44));
                break;
            }
            case 2:
            {
                float lift = 1.2f, h = 3.0f;
                foreach (float x in new[] { -w / 2 + 0.3f, w / 2 - 0.3f })
                foreach (float z in new[] { -d / 2 + 0.3f, d / 2 - 0.3f })
                    b.AddBox(new(x, lift / 2, z), new(0.3f, lift, 0.3f), Structures.Wood * 0.8f);
                b.AddBox(new(0, lift + h / 2, 0), new(w, h, d), Teak, bottom: true);
                Box(b, s, w, d, h, Teak, floor: lift, draw: false);
                s.Add(new(0, lift - 0.15f, 0), new(w, 0.3f, d));
                Structures.AddGableRoof(b, w + 1.2f, d + 1.0f, lift + h, 2.4f, Color.FromBytes(110, 50, 30), alongZ: false);
                s.Add(new(0, lift + h + 1.2f, 0), new(w + 1.2f, 2.4f, d + 1.0f));
                // Steps up to the door.
                for (int i = 0; i < 3; i++) b.AddBox(new(0, 0.2f + i * 0.4f, d / 2 + 1.1f - i * 0.35f), new(1.4f, 0.1f, 0.35f), Structures.Wood);
                Windows(b, w, d, lift + 1.4f);
                Door(b, d / 2, lift, Color.FromBytes(90, 55, 30));
                break;
            }
            default:
            {
                float h = 3.2f;
                Box(b, s, w, d, h, Structures.Cream, floor: 0);
                Structures.AddGableRoof(b, w + 0.8f, d + 0.8f, h, 1.6f, RoofRed, alongZ: false);
                s.Add(new(0, h + 0.8f, 0), new(w + 0.8f, 1.6f, d + 0.8f));
                Windows(b, w, d, 1.5f);
                Door(b, d / 2, 0, Color.FromBytes(120, 70, 40));
                break;
            }
        }
        return b.Build("house_" + variant);
    }

    /// <summary>How wide the way out through the front door is.</summary>
    public const float DoorWidthM = 1.4f;

    /// <summary>
    /// A box of walls; solid as four walls with a way out at the door, so the room inside is free
    /// for the walker the door puts there and the walker can leave through the door again.
    /// </summary>
    static void Box(MeshBuilder b, SolidList s, float w, float d, float h, Color color, float floor, bool draw = true)
    {
        if (draw) b.AddBox(new(0, floor + h / 2, 0), new(w, h, d), color, bottom: false);
        s.AddWall([new(-DoorWidthM / 2, floor, d / 2), new(-w / 2, floor, d / 2), new(-w / 2, floor, -d / 2), new(w / 2, floor, -d / 2), new(w / 2, floor, d / 2), new(DoorWidthM / 2, floor, d / 2)], h);
        // Over the door.
        s.Add(new(0, floor + (h + 2.2f) / 2, d / 2), new(DoorWidthM, h - 2.2f, 0.3f));
    }

    static void Windows(MeshBuilder b, float w, float d, float y)
    {
        foreach (float x in new[] { -w / 4 - 0.3f, w / 4 + 0.3f })
            b.AddBox(new(x, y, d / 2 + 0.01f), new(1.1f, 1.0f, 0.03f), Structures.GlassBlue);
        foreach (float sx in new[] { -1f, 1f })
            b.AddBox(new(sx * (w / 2 + 0.01f), y, 0), new(0.03f, 1.0f, 1.4f), Structures.GlassBlue);
    }

    static void Door(MeshBuilder b, float z, float floor, Color color) =>
        b.AddBox(new(0, floor + 1.05f, z + 0.02f), new(DoorWidthM - 0.3f, 2.1f, 0.05f), color);
}
