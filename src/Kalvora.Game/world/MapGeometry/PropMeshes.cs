using System.Numerics;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.world.MapGeometry;

/// <summary>
/// Shared meshes for repeated props, meant to be drawn instanced. Building parts are unit sized
/// (x and z in −0.5..0.5, y in 0..1) and white where the instance tint should colour them.
/// </summary>
public static class PropMeshes
{
    static readonly Color Glass = Color.FromBytes(62, 84, 104);
    static readonly Color Door = Color.FromBytes(120, 78, 48);
    static readonly Color Plinth = Color.FromBytes(120, 116, 110);
    static readonly Color Trunk = Color.FromBytes(112, 78, 50);
    static readonly Color Leaf = Color.FromBytes(54, 132, 48);
    static readonly Color LeafLight = Color.FromBytes(86, 160, 60);
    static readonly Color PalmTrunk = Color.FromBytes(150, 122, 88);
    static readonly Color Frond = Color.FromBytes(70, 146, 52);
    static readonly Color Steel = Color.FromBytes(150, 154, 160);
    static readonly Color LampGlow = Color.FromBytes(255, 240, 200);

    /// <summary>Walls with a window band and a door on the front (+Z): houses and shops.</summary>
    public static Mesh HouseWalls() => Walls("walls_house", bands: 1, bigDoor: false);

    /// <summary>Walls with a window band per storey.</summary>
    public static Mesh OfficeWalls() => Walls("walls_office", bands: 4, bigDoor: false);

    /// <summary>Walls with a roller door and a row of high windows.</summary>
    public static Mesh WarehouseWalls() => Walls("walls_warehouse", bands: 0, bigDoor: true);

    static Mesh Walls(string name, int bands, bool bigDoor)
    {
        var b = new MeshBuilder();
        b.AddBox(new(0, 0.5f, 0), new(1, 1, 1), Color.White, bottom: false);
        b.AddBox(new(0, 0.035f, 0), new(1.01f, 0.07f, 1.01f), Plinth, bottom: false);
        const float o = 0.504f;
        var front = Vector3.UnitZ * (o + 0.002f);
        var x = Vector3.UnitX;
        if (bigDoor)
            b.AddQuad(front - x * 0.3f, front + x * 0.3f, front + x * 0.3f + Y(0.7f), front - x * 0.3f + Y(0.7f), Plinth, Vector3.UnitZ);
        else
            b.AddQuad(front - x * 0.07f, front + x * 0.07f, front + x * 0.07f + Y(0.62f), front - x * 0.07f + Y(0.62f), Door, Vector3.UnitZ);
        return b.Build(name);
    }

    /// <summary>The window panes of <see cref="Walls"/>: a mesh of their own, so they can glow at night.</summary>
    public static Mesh Windows(string name, int bands, bool bigDoor)
    {
        var b = new MeshBuilder();
        const float o = 0.504f;
        for (int i = 0; i < bands; i++)
        {
            float y0 = bands == 1 ? 0.42f : 0.12f + i * 0.22f, y1 = y0 + (bands == 1 ? 0.28f : 0.12f);
            foreach (var (n, u) in Sides())
                b.AddQuad(n * o - u * 0.4f + Y(y0), n * o + u * 0.4f + Y(y0), n * o + u * 0.4f + Y(y1), n * o - u * 0.4f + Y(y1), Glass, n);
        }
        if (bigDoor)
            foreach (var (n, u) in Sides())
                b.AddQuad(n * o - u * 0.42f + Y(0.8f), n * o + u * 0.42f + Y(0.8f), n * o + u * 0.42f + Y(0.9f), n * o - u * 0.42f + Y(0.9f), Glass, n);
        return b.Build(name);
    }

    public static Mesh HouseWindows() => Windows("windows_house", bands: 1, bigDoor: false);
    public static Mesh OfficeWindows() => Windows("windows_office", bands: 4, bigDoor: false);
    public static Mesh WarehouseWindows() => Windows("windows_warehouse", bands: 0, bigDoor: true);

    /// <summary>The triangles under a pitched roof at the ±X ends; place with the roof's transform.</summary>
    public static Mesh Gables()
    {
        var b = new MeshBuilder();
        foreach (float sx in new[] { -0.5f, 0.5f })
            b.AddTriangle(new(sx, 0, -0.5f), new(sx, 0, 0.5f), new(sx, 1, 0), Color.White, new Vector3(sx, 0, 0));
        return b.Build("gables");
    }

    /// <summary>A gable roof, ridge along X, from eaves at y 0 to the ridge at y 1, with overhang.</summary>
    public static Mesh PitchedRoof()
    {
        var b = new MeshBuilder();
        const float ox = 0.54f, oz = 0.58f;
        const float eaveDrop = 0.08f;
        // In the unit roof's height; a roof is about 1.5 m high, so a few centimetres.
        const float UndersideY = 0.025f;
        foreach (float sz in new[] { -1f, 1f })
        {
            var e0 = new Vector3(-ox, -eaveDrop, sz * oz); var e1 = new Vector3(ox, -eaveDrop, sz * oz);
            var r0 = new Vector3(-ox, 1, 0); var r1 = new Vector3(ox, 1, 0);
            b.AddQuad(e0, e1, r1, r0, Color.White, new Vector3(0, 1, sz));
            // The underside just below the top, or the two fight over the same pixels (faces are drawn from both sides).
            var under = new Vector3(0, -UndersideY, 0);
            b.AddQuad(e0 + under, e1 + under, r1 + under, r0 + under, Color.White * 0.7f, new Vector3(0, -1, -sz));
        }
        return b.Build("roof_pitched");
    }

    /// <summary>A flat roof slab with a slight overhang, y 0..1 (scale y to its thickness).</summary>
    public static Mesh FlatRoof()
    {
        var b = new MeshBuilder();
        b.AddBox(new(0, 0.5f, 0), new(1.03f, 1f, 1.03f), Color.White * 0.85f, Color.White);
        return b.Build("roof_flat");
    }

    /// <summary>A round tropical tree about 5 m tall: trunk and two low-poly crowns.</summary>
    public static Mesh RoundTree()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.22f, 0.15f, 2.6f, 6, Trunk, bottomCap: false);
        b.AddIcosahedron(new(0, 3.5f, 0), new(1.8f, 1.5f, 1.8f), Leaf);
        b.AddIcosahedron(new(0.5f, 4.4f, 0.3f), new(1.1f, 1.0f, 1.1f), LeafLight);
        return b.Build("tree_round");
    }

    /// <summary>A coconut palm about 8 m tall: a leaning trunk and drooping fronds.</summary>
    public static Mesh Palm()
    {
        var b = new MeshBuilder();
        Vector3 Spine(float t) => new(0.9f * t * t, 7.5f * t, 0);
        const int parts = 6;
        for (int i = 0; i < parts; i++)
        {
            float t0 = i / (float)parts, t1 = (i + 1) / (float)parts;
            b.AddFrustum(Spine(t0), Spine(t1), 0.22f - 0.08f * t0, 0.22f - 0.08f * t1, 6, PalmTrunk * (i % 2 == 0 ? 1f : 0.9f), capFrom: false, capTo: false);
        }
        var top = Spine(1);
        b.AddIcosahedron(top + new Vector3(0, -0.15f, 0), new(0.45f, 0.35f, 0.45f), Color.FromBytes(96, 74, 40));
        const int fronds = 8;
        for (int i = 0; i < fronds; i++)
        {
            float a = i * MathF.Tau / fronds + 0.3f;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var side = new Vector3(-dir.Z, 0, dir.X);
            var p0 = top;
            var p1 = top + dir * 1.6f + new Vector3(0, 0.45f, 0);
            var p2 = top + dir * 3.2f + new Vector3(0, -0.6f, 0);
            var p3 = top + dir * 4.0f + new Vector3(0, -1.6f, 0);
            var c = i % 2 == 0 ? Frond : Frond * 1.12f;
            b.AddDoubleSidedQuad(p0, p1 - side * 0.55f, p1, p1 + side * 0.55f, c);
            b.AddDoubleSidedQuad(p1 - side * 0.55f, p2 - side * 0.45f, p2 + side * 0.45f, p1 + side * 0.55f, c);
            var tipUp = Vector3.Cross(p3 - (p2 - side * 0.45f), (p2 + side * 0.45f) - (p2 - side * 0.45f));
            b.AddTriangle(p2 - side * 0.45f, p3, p2 + side * 0.45f, c, tipUp);
            b.AddTriangle(p2 - side * 0.45f, p3, p2 + side * 0.45f, c, -tipUp);
        }
        return b.Build("tree_palm");
    }

    /// <summary>A street lamp; its arm reaches along +Z, over the road.</summary>
    public static Mesh StreetLamp()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.14f, 0.14f, 0.5f, 6, Steel * 0.8f);
        b.AddCylinder(new(0, 0.5f, 0), 0.09f, 0.07f, 7.0f, 6, Steel, bottomCap: false);
        b.AddBeam(new(0, 7.3f, 0), new(0, 7.6f, 1.9f), 0.09f, 0.09f, Steel);
        b.AddBox(new(0, 7.5f, 2.1f), new(0.35f, 0.16f, 0.7f), Steel * 0.9f);
        return b.Build("street_lamp");
    }

    /// <summary>Where on a lamp the light comes from, in the lamp's own axes.</summary>
    public static readonly Vector3 LampHeadM = new(0, 7.35f, 2.1f);

    /// <summary>The glass under the lamp's head, on its own so it can glow while the lamp is on.</summary>
    public static Mesh StreetLampGlass()
    {
        var b = new MeshBuilder();
        b.AddQuad(new(-0.15f, 7.415f, 1.8f), new(0.15f, 7.415f, 1.8f), new(0.15f, 7.415f, 2.4f), new(-0.15f, 7.415f, 2.4f), LampGlow, -Vector3.UnitY);
        return b.Build("street_lamp_glass");
    }

    static Vector3 Y(float y) => new(0, y, 0);

    /// <summary>The four wall normals with the horizontal axis along each wall.</summary>
    static IEnumerable<(Vector3 Normal, Vector3 Along)> Sides()
    {
        yield return (Vector3.UnitZ, Vector3.UnitX);
        yield return (-Vector3.UnitZ, Vector3.UnitX);
        yield return (Vector3.UnitX, Vector3.UnitZ);
        yield return (-Vector3.UnitX, Vector3.UnitZ);
    }
}
