/*
 * Builds the meshes and measurements of a traffic car from a small table of dimensions per shape.
 * A call to For returns the stored set or has Make build it: Make reads the row from DimsOf, fills
 * separate builders for shell, trim, lamp glass and wheel with boxes, frustums and one tapered
 * solid, then derives hubs and collider from the same numbers. The origin lies midway along the
 * car's length, so front and rear are plus and minus half the length, and a change to one
 * dimension moves every part that depends on it.
 */
using System.Numerics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using Kalvora.Game.world.MapGeometry;

namespace Kalvora.Game.world.Traffic;

/// <summary>
/// The low-poly bodies of the traffic cars, in the car's own axes (+Z ahead, +X right, the road at
/// y = 0): the painted shell (white, tinted by its material), glass and trim in their own colours,
/// the head and tail lamp glass, one wheel, and where the wheels and sensors go.
/// </summary>
public sealed record CarMeshes(Mesh Body, Mesh Trim, Mesh HeadGlass, Mesh TailGlass, Mesh Wheel,
    float WheelRadiusM, IReadOnlyList<Vector3> WheelHubs, Vector3 ColliderCenter, Vector3 ColliderSize, float FrontZ, float LampHeightM)
{
    static readonly Color Glass = Color.FromBytes(46, 58, 72);
    static readonly Color Dark = Color.FromBytes(34, 34, 36);
    static readonly Color Grey = Color.FromBytes(150, 152, 156);
    static readonly Color Tyre = Color.FromBytes(26, 26, 28);

    /// <summary>Meshes are made once per shape and shared by every car of that shape.</summary>
    static readonly Dictionary<CarShape, CarMeshes> cache = new();

    /// <summary>
    /// Make runs inside the lock, so two threads asking for the same new shape get one instance and
    /// the second waits for the first. The entry is stored only after Make returns, so a failed
    /// build leaves nothing behind and the next call tries again.
    /// </summary>
    public static CarMeshes For(CarShape shape)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(shape, out var m)) cache[shape] = m = Make(shape);
            return m;
        }
    }

    /// <summary>
    /// Heights are measured from the road and the cabin's four Z values from the car's middle,
    /// negative towards the rear. FrontOverhang runs from the nose back to the front axle.
    /// </summary>
    record Dims(float Length, float Width, float Sill, float Belt, float Roof, float CabinBack, float CabinFront, float TopBack, float TopFront,
        float WheelR, float WheelBase, float FrontOverhang);

    /// <summary>
    /// The last arm holds the box truck's numbers and also catches any shape without an arm, while
    /// Make picks the truck body by testing for BoxTruck itself. A new shape therefore needs its
    /// own arm here.
    /// </summary>
    static Dims DimsOf(CarShape s) => s switch
    {
        CarShape.Hatchback => new(3.8f, 1.68f, 0.32f, 0.92f, 1.48f, -1.75f, 0.55f, -1.6f, -0.05f, 0.3f, 2.45f, 0.7f),
        CarShape.Sedan => new(4.5f, 1.74f, 0.32f, 0.9f, 1.42f, -1.2f, 0.85f, -0.85f, 0.25f, 0.31f, 2.7f, 0.85f),
        CarShape.Minivan => new(4.4f, 1.74f, 0.34f, 1.0f, 1.78f, -2.1f, 1.0f, -2.05f, 0.45f, 0.32f, 2.7f, 0.8f),
        CarShape.Pickup => new(4.9f, 1.78f, 0.4f, 1.02f, 1.76f, -0.2f, 1.2f, -0.1f, 0.8f, 0.36f, 3.0f, 0.85f),
        _ => new(5.8f, 2.0f, 0.5f, 1.25f, 2.35f, 1.35f, 2.75f, 1.45f, 2.45f, 0.42f, 3.4f, 0.95f),
    };

    static CarMeshes Make(CarShape shape)
    {
        var d = DimsOf(shape);
        var body = new MeshBuilder();
        var trim = new MeshBuilder();
        var head = new MeshBuilder();
        var tail = new MeshBuilder();
        float hl = d.Length / 2, hw = d.Width / 2;
        var white = Color.White;

        if (shape == CarShape.BoxTruck)
        {
            // Cab ahead, the box behind it on the chassis.
            body.AddBoxMinMax(new(-hw, d.Sill, d.CabinBack), new(hw, d.Belt, hl), white);
            // The cab glass fills the gap between the lower cab and the roof slab, 1.25 to 2.15
            // high on the truck, and is inset so that the painted parts stand out around it.
            trim.AddBoxMinMax(new(-hw + 0.04f, d.Belt, d.CabinBack + 0.05f), new(hw - 0.04f, d.Roof - 0.2f, hl - 0.25f), Glass);
            body.AddBoxMinMax(new(-hw, d.Roof - 0.2f, d.CabinBack), new(hw, d.Roof, hl - 0.2f), white);
            trim.AddBoxMinMax(new(-hw * 0.95f, d.Sill - 0.05f, -hl), new(hw * 0.95f, d.Sill + 0.35f, d.CabinBack), Dark);
            // Starts at the height where the chassis ends, 0.85, and stops 0.1 short of the cab,
            // which leaves a visible gap.
            body.AddBoxMinMax(new(-hw - 0.05f, d.Sill + 0.35f, -hl), new(hw + 0.05f, d.Roof + 0.45f, d.CabinBack - 0.1f), Color.FromBytes(236, 236, 230));
        }
        else
        {
            body.AddBoxMinMax(new(-hw, d.Sill, -hl), new(hw, d.Belt, hl), white);
            // The glasshouse, a little narrower at the top, and the roof over it in the body's paint.
            Hexahedron(trim, new(-hw + 0.06f, d.Belt, d.CabinBack), new(hw - 0.06f, d.Belt, d.CabinFront),
                new(-hw + 0.18f, d.Roof - 0.06f, d.TopBack), new(hw - 0.18f, d.Roof - 0.06f, d.TopFront), Glass);
            // Rests on the glass top at Roof - 0.06 and reaches 0.02 further out on each side, so
            // the roof has a slight eave.
            body.AddBoxMinMax(new(-hw + 0.16f, d.Roof - 0.06f, d.TopBack), new(hw - 0.16f, d.Roof, d.TopFront), white);
            if (shape == CarShape.Pickup)
            {
                // The bed: two sides and a tailgate above the sill line.
                float bedTop = d.Belt + 0.38f;
                body.AddBoxMinMax(new(-hw, d.Belt, -hl), new(-hw + 0.08f, bedTop, d.CabinBack - 0.05f), white);
                body.AddBoxMinMax(new(hw - 0.08f, d.Belt, -hl), new(hw, bedTop, d.CabinBack - 0.05f), white);
                body.AddBoxMinMax(new(-hw, d.Belt, -hl), new(hw, bedTop, -hl + 0.08f), white);
                // The bed floor straddles the belt height, so its top lies 0.01 above the shell's
                // top face; at equal height the two surfaces would flicker.
                trim.AddBoxMinMax(new(-hw + 0.08f, d.Belt - 0.01f, -hl + 0.08f), new(hw - 0.08f, d.Belt + 0.01f, d.CabinBack - 0.05f), Dark);
            }
        }
        // Bumpers and the dark band round the bottom.
        trim.AddBoxMinMax(new(-hw - 0.02f, d.Sill, hl - 0.06f), new(hw + 0.02f, d.Sill + 0.2f, hl + 0.08f), Dark);
        trim.AddBoxMinMax(new(-hw - 0.02f, d.Sill, -hl - 0.08f), new(hw + 0.02f, d.Sill + 0.2f, -hl + 0.06f), Dark);
        trim.AddBoxMinMax(new(-hw * 0.45f, d.Sill + 0.24f, hl), new(hw * 0.45f, d.Sill + 0.42f, hl + 0.02f), Dark);

        float lampY = shape == CarShape.BoxTruck ? d.Sill + 0.45f : d.Belt - 0.2f;
        foreach (float sx in new[] { -1f, 1f })
        {
            // The lamps are sunk 0.02 into the nose and stand 0.03 out. On narrower bodies they
            // overlap the dark centre panel, which stands out only 0.02, so the lamp stays in
            // front.
            head.AddBoxMinMax(new(sx * hw * 0.62f - 0.17f, lampY - 0.07f, hl - 0.02f), new(sx * hw * 0.62f + 0.17f, lampY + 0.07f, hl + 0.03f), white);
            tail.AddBoxMinMax(new(sx * hw * 0.78f - 0.12f, lampY - 0.08f, -hl - 0.03f), new(sx * hw * 0.78f + 0.12f, lampY + 0.08f, -hl + 0.02f), white);
        }

        var wheel = new MeshBuilder();
        float ww = shape == CarShape.BoxTruck ? 0.26f : 0.2f;
        // The wheel is centred on its own origin with its axle along X, ready to be placed at a
        // hub. A cap on both sides lets one mesh serve left and right; the cap faces that touch
        // the tyre are left out because they can't be seen.
        wheel.AddFrustum(new(-ww / 2, 0, 0), new(ww / 2, 0, 0), d.WheelR, d.WheelR, 12, Tyre);
        wheel.AddFrustum(new(ww / 2, 0, 0), new(ww / 2 + 0.01f, 0, 0), d.WheelR * 0.6f, d.WheelR * 0.6f, 10, Grey, capFrom: false);
        wheel.AddFrustum(new(-ww / 2 - 0.01f, 0, 0), new(-ww / 2, 0, 0), d.WheelR * 0.6f, d.WheelR * 0.6f, 10, Grey, capTo: false);

        // Both axles are found from the nose: for the sedan 2.25 - 0.85 = 1.4 in front and 1.4 -
        // 2.7 = -1.3 behind.
        float frontAxle = hl - d.FrontOverhang, rearAxle = frontAxle - d.WheelBase;
        // Half the distance between left and right wheel centres, which keeps the tyre's outer
        // face 0.02 inside the body: 0.87 - 0.1 - 0.02 = 0.75 for the sedan.
        float track = hw - ww / 2 - 0.02f;
        // The order is front right, front left, rear right, rear left. The hub height equals the
        // wheel radius, so the tyres stand on the road.
        var hubs = new[]
        {
            new Vector3(track, d.WheelR, frontAxle), new Vector3(-track, d.WheelR, frontAxle),
            new Vector3(track, d.WheelR, rearAxle), new Vector3(-track, d.WheelR, rearAxle),
        };
        // The truck's collider must reach the top of its box, 0.45 above the cab roof. The
        // underside stays 0.05 above the sill, clear of the road, so the wheels carry the car.
        float top = shape == CarShape.BoxTruck ? d.Roof + 0.45f : d.Roof;
        float bottom = d.Sill + 0.05f;
        var name = shape.ToString().ToLowerInvariant();
        return new CarMeshes(body.Build($"car_{name}_body"), trim.Build($"car_{name}_trim"), head.Build($"car_{name}_head_glass"),
            tail.Build($"car_{name}_tail_glass"), wheel.Build($"car_{name}_wheel"), d.WheelR, hubs,
            new Vector3(0, (top + bottom) / 2, 0), new Vector3(d.Width, top - bottom, d.Length), hl, lampY);
    }

    /// <summary>A box whose top face is a smaller rectangle than its bottom (a car's glasshouse).</summary>
    static void Hexahedron(MeshBuilder b, Vector3 bottomMin, Vector3 bottomMax, Vector3 topMin, Vector3 topMax, Color c)
    {
        // Only the Y of the two minimum corners is used, so both rectangles are level. There is no
        // bottom face, since the shell below covers it.
        Vector3 b0 = new(bottomMin.X, bottomMin.Y, bottomMin.Z), b1 = new(bottomMax.X, bottomMin.Y, bottomMin.Z),
            b2 = new(bottomMax.X, bottomMin.Y, bottomMax.Z), b3 = new(bottomMin.X, bottomMin.Y, bottomMax.Z);
        Vector3 t0 = new(topMin.X, topMin.Y, topMin.Z), t1 = new(topMax.X, topMin.Y, topMin.Z),
            t2 = new(topMax.X, topMin.Y, topMax.Z), t3 = new(topMin.X, topMin.Y, topMax.Z);
        var mid = (bottomMin + bottomMax + topMin + topMax) / 4;
        // The last argument points from the solid's middle to the face's middle, which is outward
        // on a convex solid. For the sedan's front face its Z is 0.55 + 0.2375, so it points
        // ahead.
        void Face(Vector3 p, Vector3 q, Vector3 r, Vector3 s) => b.AddQuad(p, q, r, s, c, (p + q + r + s) / 4 - mid);
        Face(b3, b2, t2, t3); // front
        Face(b1, b0, t0, t1); // back
        Face(b2, b1, t1, t2); // right
        Face(b0, b3, t3, t0); // left
        Face(t0, t3, t2, t1); // top
    }
}
