/*
 * Builds the classic map's static scene from map data, as coloured meshes plus separate box
 * colliders. Build makes the root object, then adds the field, roads, river, trees and boundary
 * under it. The helpers gather shapes in a MeshBuilder and hand it to Draw, which turns it into
 * one rendered child object. Draw adds no collider, so whatever must stop a truck gets its own
 * BoxCollider. Build does not call Shed; a caller adds sheds under a parent of its choice.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Platform.Vehicle;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using Kalvora.Game.world.MapGeometry;

namespace Kalvora.Game.scenes;

/// <summary>
/// The classic map's ground and buildings: flat fields, roads with markings, the river between two
/// sand banks, the coachbuilder's and the paint shop's drive-in sheds, the repair pad, the timber
/// yard, the log landing and trees. Solid where a truck would run into it.
/// </summary>
public static class ClassicWorld
{
    static readonly Color Grass = Color.FromBytes(104, 150, 72), Asphalt = Color.FromBytes(62, 64, 68), Line = Color.FromBytes(236, 232, 220);
    static readonly Color Sand = Color.FromBytes(214, 186, 132), Water = Color.FromBytes(52, 112, 150), Concrete = Color.FromBytes(176, 172, 164);
    public static readonly Color Wood = Color.FromBytes(150, 104, 62), Bark = Color.FromBytes(104, 74, 48);
    /// <summary>
    /// Flat surfaces are stacked a few centimetres apart so they don't flicker through each other:
    /// field 0, sand 0.02, road 0.03, markings 0.045, water 0.05. Keep the heights distinct when
    /// changing one.
    /// </summary>
    public const float RoadY = 0.03f, MarkY = 0.045f;

    public static Vector3 At(SpotDef s, float y = 0) => new(s.XM, y, s.ZM);
    public static Quaternion Yaw(float deg) => MathUtil.FromEuler(new Vector3(0, deg, 0));

    /// <summary>
    /// The map is a square centred on the origin, reaching HalfSizeM each way, so roads, trees and
    /// the river are given in the same origin-centred metres.
    /// </summary>
    public static GameObject Build(ClassicMapData map, Assets assets)
    {
        var root = new GameObject("classic_map");
        int ground = LayerMask.NameToLayer("ground");
        float h = map.HalfSizeM;

        var field = new MeshBuilder();
        field.AddQuad(new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h), Grass, Vector3.UnitY);
        var groundGo = Draw(root, "ground", field, assets.Terrain, ground);
        // This box is the collider for all the flat ground, roads included. It is 1 thick and
        // centred at -0.5, which puts its top exactly at the drawn field's y = 0.
        var floor = groundGo.AddComponent<BoxCollider>();
        floor.Size = new Vector3(2 * h, 1, 2 * h);
        floor.Center = new Vector3(0, -0.5f, 0);
        groundGo.AddComponent<GroundMaterial>().kind = GroundKind.Hard;

        // All roads share one mesh and all markings another, since each is drawn with its own
        // material.
        var roads = new MeshBuilder();
        var marks = new MeshBuilder();
        foreach (var r in map.Roads) Road(roads, marks, At(r.From), At(r.To), r.WidthM);
        Draw(root, "roads", roads, assets.Road, ground);
        Draw(root, "markings", marks, assets.Marking, ground);

        River(root, map, assets, ground);
        Trees(root, map, assets);
        Fence(root, h, assets);
        return root;
    }

    /// <summary>
    /// The two ends must differ: normalizing a zero-length direction gives NaN corners.
    /// </summary>
    static void Road(MeshBuilder road, MeshBuilder marks, Vector3 a, Vector3 b, float width)
    {
        var along = Vector3.Normalize(b - a);
        // The direction turned a quarter in the ground plane and scaled to half the width; a road
        // along +Z gets a side of +X.
        var side = new Vector3(along.Z, 0, -along.X) * (width / 2);
        var up = Vector3.UnitY * RoadY;
        // Each end runs on half a width so crossings have no gaps.
        var a2 = a - along * (width / 2);
        var b2 = b + along * (width / 2);
        road.AddQuad(a2 - side + up, a2 + side + up, b2 + side + up, b2 - side + up, Asphalt, Vector3.UnitY);
        float len = Vector3.Distance(a, b);
        // Roads narrower than 8 get no centre line.
        if (width < 8) return;
        var thin = new Vector3(along.Z, 0, -along.X) * 0.08f;
        var m = Vector3.UnitY * MarkY;
        // Dashes are 3 long, start every 6, and stay one road width away from both ends, which
        // keeps crossings unmarked. With width 8 and length 40 they start at 8, 14, 20 and 26; one
        // at 32 would end at 35, past the limit of 32.
        for (float d = width; d + 3 < len - width; d += 6)
        {
            var p0 = a + along * d;
            var p1 = p0 + along * 3;
            marks.AddQuad(p0 - thin + m, p0 + thin + m, p1 + thin + m, p1 - thin + m, Line, Vector3.UnitY);
        }
    }

    /// <summary>
    /// The river runs straight along Z across the whole map, centred on XM.
    /// </summary>
    static void River(GameObject root, ClassicMapData map, Assets assets, int ground)
    {
        var r = map.River;
        float h = map.HalfSizeM, w = r.WidthM / 2;
        var sand = new MeshBuilder();
        foreach (float sign in new[] { -1f, 1f })
        {
            float x0 = r.XM + sign * w, x1 = r.XM + sign * (w + r.BankM);
            // On the negative side x1 lies left of x0, so the pair is sorted to give both quads
            // the same corner order. With XM 0, half width 10 and bank 5, that side runs from -15
            // to -10.
            float lo = Math.Min(x0, x1), hi = Math.Max(x0, x1);
            sand.AddQuad(new(lo, 0.02f, -h), new(lo, 0.02f, h), new(hi, 0.02f, h), new(hi, 0.02f, -h), Sand, Vector3.UnitY);
        }
        Draw(root, "sand_banks", sand, assets.Terrain, ground);
        var water = new MeshBuilder();
        water.AddQuad(new(r.XM - w, 0.05f, -h), new(r.XM - w, 0.05f, h), new(r.XM + w, 0.05f, h), new(r.XM + w, 0.05f, -h), Water, Vector3.UnitY);
        Draw(root, "river", water, assets.Water, 0);
        // The bank drops into deep water: a truck stops at the edge instead of driving across.
        var edge = new GameObject("river_edge", root.Transform);
        edge.Transform.Position = new Vector3(r.XM, 1, 0);
        // The box covers the water's full width and length from y 0 to 2 and leaves no opening;
        // the banks outside it stay drivable.
        edge.AddComponent<BoxCollider>().Size = new Vector3(r.WidthM, 2, 2 * h);
    }

    static void Trees(GameObject root, ClassicMapData map, Assets assets)
    {
        var trees = new MeshBuilder();
        var holder = new GameObject("trees", root.Transform);
        int i = 0;
        foreach (var t in map.Trees)
        {
            var at = new Vector3(t.XM, 0, t.ZM);
            // Proportions follow the height: a tree of 10 gets a trunk of 4.5 and a crown centred
            // at 6.5.
            trees.AddCylinder(at, 0.25f, 0.18f, t.HeightM * 0.45f, 6, Bark);
            trees.AddIcosahedron(at + new Vector3(0, t.HeightM * 0.65f, 0), new Vector3(t.HeightM * 0.32f, t.HeightM * 0.38f, t.HeightM * 0.32f), Color.FromBytes(58, 118, 52));
            var trunk = new GameObject($"trunk_{i++}", holder.Transform);
            // Raised by half the collider's height of 3 so it stands on the ground. Its size is
            // the same for every tree, and the crown is not solid.
            trunk.Transform.Position = at + new Vector3(0, 1.5f, 0);
            trunk.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 3, 0.5f);
        }
        Draw(holder, "tree_mesh", trees, assets.Tree, 0);
    }

    static void Fence(GameObject root, float h, Assets assets)
    {
        var rails = new MeshBuilder();
        var holder = new GameObject("boundary", root.Transform);
        foreach (var (centre, size) in new[]
        {
            (new Vector3(0, 0.6f, h), new Vector3(2 * h, 1.2f, 0.3f)), (new Vector3(0, 0.6f, -h), new Vector3(2 * h, 1.2f, 0.3f)),
            (new Vector3(h, 0.6f, 0), new Vector3(0.3f, 1.2f, 2 * h)), (new Vector3(-h, 0.6f, 0), new Vector3(0.3f, 1.2f, 2 * h)),
        })
        {
            // The same centre and size serve the drawn rail and its collider, so the two cannot
            // drift apart.
            rails.AddBox(centre, size, Concrete);
            var wall = new GameObject("wall", holder.Transform);
            wall.Transform.Position = centre;
            wall.AddComponent<BoxCollider>().Size = size;
        }
        Draw(holder, "rails", rails, assets.World, 0);
    }

    /// <summary>
    /// A drive-in shed: three walls and a roof round a bay that faces along its yaw, with a sign over the
    /// opening. Returns the shed; its walls are solid.
    /// </summary>
    public static GameObject Shed(GameObject parent, string name, SpotDef at, Color walls, Color sign, Assets assets)
    {
        var shed = new GameObject(name, parent.Transform);
        shed.Transform.Position = At(at);
        shed.Transform.Rotation = Yaw(at.YawDeg);
        const float W = 9, D = 14, H = 6;
        var b = new MeshBuilder();
        // Centres and sizes in the shed's own space, with the opening at +Z. The walls sit outside
        // the bay: a side wall centred at 4.7 and 0.4 thick has its inner face at 4.5, leaving the
        // full width of 9 clear.
        var solids = new List<(Vector3, Vector3)>
        {
            (new(-W / 2 - 0.2f, H / 2, 0), new(0.4f, H, D)),
            (new(W / 2 + 0.2f, H / 2, 0), new(0.4f, H, D)),
            (new(0, H / 2, -D / 2 - 0.2f), new(W + 0.8f, H, 0.4f)),
        };
        foreach (var (c, s) in solids) b.AddBox(c, s, walls);
        // Roof, floor slab and sign are only drawn. The sign's lower edge is at 4.9, and a taller
        // vehicle would pass through it visibly.
        b.AddBox(new(0, H + 0.15f, 0), new(W + 1.2f, 0.3f, D + 0.6f), Color.FromBytes(120, 60, 48));
        b.AddBox(new(0, 0.02f, 0), new(W, 0.04f, D), Concrete, bottom: false);
        b.AddBox(new(0, H - 0.6f, D / 2 + 0.05f), new(W * 0.8f, 1.0f, 0.1f), sign);
        Draw(shed, "shed", b, assets.Building, 0);
        int i = 0;
        foreach (var (c, s) in solids)
        {
            var wall = new GameObject($"wall_{i++}", shed.Transform);
            // Local position, because the centres are in shed space and must turn with its yaw.
            wall.Transform.LocalPosition = c;
            wall.AddComponent<BoxCollider>().Size = s;
        }
        return shed;
    }

    /// <summary>
    /// Vertices are read in the parent's space, since the new object keeps a default local
    /// transform.
    /// </summary>
    public static GameObject Draw(GameObject parent, string name, MeshBuilder b, Material m, int layer)
    {
        var go = new GameObject(name, parent.Transform) { Layer = layer };
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = b.Build(name);
        r.Material = m;
        return go;
    }
}
