/*
 * Places lamps in an otherwise empty scene and checks which of them LightBudget picks and what
 * data it hands to the shader. The constructor makes a host current and adds a camera; Lamp adds
 * lights to that host, and Choose builds the camera's frustum and asks for the frame's lamps. The
 * results are read by index, nearest lamp first, and the bits of a reach mask follow the same
 * order.
 */
using System.Numerics;
using Kalvora.Desktop.Backend;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;

namespace Kalvora.Desktop.Tests.Rendering;

/// <summary>Which lamps a frame lights with: the nearest that can reach what the camera sees, as many as allowed.</summary>
public sealed class LightBudgetTests : IDisposable
{
    readonly GameHost host = new() { ExceptionPolicy = ExceptionPolicy.Rethrow };
    readonly Camera cam;

    public LightBudgetTests()
    {
        host.RegisterScene("lamps", _ => { });
        host.LoadSceneNow("lamps");
        // New game objects are made without naming a host, so this one must be current before the
        // camera or a lamp is created.
        host.MakeCurrent();
        cam = new GameObject("camera").AddComponent<Camera>();
        // Far enough for the whole row of lamps in the budget test, whose last one stands at Z
        // 155.
        cam.FarClip = 200;
    }

    public void Dispose() => host.Dispose();

    Light Lamp(Vector3 at, float range = 10, LightType type = LightType.Point)
    {
        var l = new GameObject("lamp").AddComponent<Light>();
        l.Type = type;
        l.Range = range;
        l.Transform.Position = at;
        return l;
    }

    /// <summary>
    /// A new LightBudget on each call, so nothing is carried over from an earlier choice.
    /// </summary>
    FrameLamps Choose(int max)
    {
        var view = ViewMath.View(cam);
        var proj = ViewMath.Projection(cam.FieldOfView, 16f / 9f, cam.NearClip, cam.FarClip);
        return new LightBudget().Choose(host, cam.Transform.Position, new Frustum(view * proj), cam.FarClip, max);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(8, 8)]
    [InlineData(16, 10)]
    [InlineData(40, 10)] // never more than the shader holds, nor than there are
    public void The_nearest_lamps_are_chosen_up_to_the_budget(int max, int expected)
    {
        // The lamps stand at Z 20, 35, 50 and so on up to 155, already in order of distance, so
        // index i of the result must be lamp i of the row.
        for (int i = 0; i < 10; i++) Lamp(new Vector3(0, 2, 20 + 15 * i));
        var lamps = Choose(max);
        Assert.Equal(expected, lamps.Count);
        for (int i = 0; i < lamps.Count; i++) Assert.Equal(20 + 15 * i, lamps.Position[i].Z, 3);
    }

    [Fact]
    public void Switched_off_behind_the_camera_out_of_reach_and_the_sun_are_left_out()
    {
        // This one would qualify by place and range; only being switched off keeps it out.
        Lamp(new Vector3(0, 2, 30)).Enabled = false;
        Lamp(new Vector3(0, 2, -40));               // behind, its reach not in view
        Lamp(new Vector3(0, 2, 400));               // past the far clip
        Lamp(new Vector3(0, 2, 30), range: float.NaN);
        Lamp(new Vector3(0, 30, 0), type: LightType.Directional);
        // At Z -5 a range of 12 reaches to Z 7, in front of the camera, while the lamp at Z -40
        // with range 10 stops at Z -30.
        var kept = Lamp(new Vector3(0, 2, -5), range: 12); // behind, but lights the road in view
        var lamps = Choose(8);
        Assert.Equal(1, lamps.Count);
        Assert.Equal(kept.Transform.Position.Z, lamps.Position[0].Z);
    }

    [Fact]
    public void A_spot_lamp_carries_its_direction_and_cone_a_point_lamp_none()
    {
        var spot = Lamp(new Vector3(0, 1, 5), type: LightType.Spot);
        spot.SpotAngle = 60;
        spot.Transform.Rotation = MathUtil.LookRotation(new Vector3(0, -1, 1), Vector3.UnitY);
        var point = Lamp(new Vector3(0, 1, 8));
        var lamps = Choose(8);
        Assert.Equal(2, lamps.Count);
        // SpotAngle is the whole opening, so 60 degrees gives a half angle of 30 and an edge
        // cosine of about 0.866. The spot at Z 5 is nearer than the point lamp at Z 8 and so has
        // index 0.
        Assert.Equal(MathF.Cos(30 * MathF.PI / 180), lamps.Direction[0].W, 3);
        Assert.True(lamps.Color[0].W > lamps.Direction[0].W, "the full cone lies inside its edge");
        Assert.Equal(-0.7071f, lamps.Direction[0].Y, 3);
        // No cosine is below -1, so with such an edge no direction falls outside the cone.
        Assert.True(lamps.Direction[1].W < -1, "a point lamp shines every way");
        _ = point;
    }

    /// <summary>
    /// Bit 0 is the lamp at Z 10, bit 1 the one at Z 30; with range 10 their reaches meet at Z 20.
    /// The boxes are 2 units wide: at Y 13.5 the underside is at 12.5, just above the first lamp's
    /// top reach of 12.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 20, 0b11)]   // the box between both lamps: both reach it
    [InlineData(0, 0, 5, 0b01)]    // by the first lamp only
    [InlineData(0, 0, 38, 0b10)]   // by the second only
    [InlineData(30, 0, 20, 0b00)]  // off to the side: neither
    [InlineData(0, 13.5f, 10, 0b00)] // just out of the first lamp's reach above it
    public void A_draw_gets_only_the_lamps_whose_reach_touches_its_box(float x, float y, float z, uint expected)
    {
        Lamp(new Vector3(0, 2, 10), range: 10);
        Lamp(new Vector3(0, 2, 30), range: 10);
        var lamps = Choose(16);
        Assert.Equal(2, lamps.Count);
        var half = new Vector3(1);
        Assert.Equal(expected, lamps.Reaching(new Vector3(x, y, z) - half, new Vector3(x, y, z) + half));
    }

    /// <summary>
    /// The usual smoothstep with its division, kept as the reference that the cheaper form must
    /// match.
    /// </summary>
    static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    [Theory]
    [InlineData(LightType.Spot, 30f)]
    [InlineData(LightType.Spot, 90f)]
    [InlineData(LightType.Spot, 170f)]
    [InlineData(LightType.Point, 0f)]
    public void The_cone_fades_from_its_edge_to_its_full_strength_without_a_division_per_pixel(LightType type, float angle)
    {
        var l = Lamp(new Vector3(0, 2, 10), range: 10, type);
        l.SpotAngle = angle;
        var lamps = Choose(16);
        var (edge, full) = (lamps.Direction[0].W, lamps.Color[0].W);
        // The division is done once per lamp: (cos - edge) / (full - edge) equals cos * X + Y when
        // X is 1 / (full - edge) and Y is -edge * X. For a point lamp the result must be 1 at each
        // cosine tried.
        var fade = ShaderProgram.ConeFade(edge, full);
        for (float cos = -1f; cos <= 1f; cos += 0.01f)
        {
            // What the shader works out: the cosine scaled and offset, clamped and smoothed.
            float t = Math.Clamp(cos * fade.X + fade.Y, 0f, 1f);
            float got = t * t * (3 - 2 * t);
            float want = type == LightType.Point ? 1f : Smooth(edge, full, cos);
            Assert.True(MathF.Abs(got - want) < 1e-3f, $"at cosine {cos}: {got}, not {want}");
        }
    }
}
