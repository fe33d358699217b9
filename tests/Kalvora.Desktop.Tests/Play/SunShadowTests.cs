using System.Numerics;
using Kalvora.Desktop.Backend;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.core;
using Kalvora.Game.vehicle;
using Kalvora.Game.world;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// Sun shadows in the window: the truck driven out of the home's yard onto the road at the middle
/// graphics level with the sun lighting; in the afternoon the ground beside it on the side away
/// from the sun is darker with shadows than without, while ground the truck does not shade is not;
/// at night the shadow map is not drawn at all.
/// </summary>
[Collection("gpu")]
public sealed class SunShadowTests
{
    public SunShadowTests(GpuWindow gpu) => gpu.Require();

    [Fact]
    public void By_day_the_truck_shades_the_ground_away_from_the_sun_and_at_night_no_shadow_map_is_drawn()
    {
        using var g = WindowGame.InTruck(more: s =>
        {
            s.SetInt("grafik", 1);
            s.SetInt("shader", 1);
        });
        var gm = game_manager.GM!;
        var kit = gm.OwnedKit!;
        g.DriveOutOfTheGate(30f);
        g.Tap(Key.Space); // handbrake on

        var cycle = g.Find("day_night_cycle").GetComponent<DayNightCycle>()!;
        var pass = g.Session.Renderer!.Scene.Shadows;
        gm.ui_vehicle_control?.SetActive(false);
        NightShotTests.SetHour(g, cycle, 12);
        LookAcrossTheShadow(g);
        g.Shot("noon");
        Assert.True(pass.Drawn && pass.Casters > 0, "no shadow map at noon");

        NightShotTests.SetHour(g, cycle, 15);
        var sun = SceneRenderer.ReadLighting(g.Host).SunDirection;
        LookAcrossTheShadow(g);
        var parts = TruckParts(kit);
        var cam = Camera.Main!;
        var (shaded, open) = GroundBeside(parts, sun, cam.Transform.Position, p => WorldPixels.Pixel(cam, p, g.W, g.H, 4));
        Assert.True(shaded.Count >= 12, $"only {shaded.Count} points of the truck's shadow are in view");
        Assert.True(open.Count >= 12, $"only {open.Count} points of ground in the sun are in view");

        var with = g.Shot("afternoon-shadows-on");
        Assert.True(pass.Drawn, "no shadow map in the afternoon");
        Assert.Equal(1024, pass.Size);
        gm.pilih_shadows(0);
        var without = g.Shot("afternoon-shadows-off");
        Assert.False(pass.Drawn, "a shadow map with the shadows switched off");
        gm.pilih_shadows(1);

        float shadedOn = Mean(with, shaded), shadedOff = Mean(without, shaded);
        float openOn = Mean(with, open), openOff = Mean(without, open);
        // The road is dark to begin with: in shadow it keeps only the sky's light.
        Assert.True(shadedOn < shadedOff * 0.8f && shadedOff - shadedOn > 8, $"the ground in the truck's shadow: {shadedOn:0} with shadows, {shadedOff:0} without");
        Assert.True(shadedOff - shadedOn > 2 * Math.Abs(openOff - openOn),
            $"the ground in the sun changed as much as the shade: {openOn:0} with shadows, {openOff:0} without");

        // Late in the afternoon, the long shadows; then night, with no shadow pass at all.
        NightShotTests.SetHour(g, cycle, 17.2f);
        LookAcrossTheShadow(g);
        g.Shot("late-afternoon");
        Assert.True(pass.Drawn, "no shadow map late in the afternoon");
        NightShotTests.SetHour(g, cycle, 22);
        g.Play(0.3f);
        g.Shot("night");
        Assert.False(pass.Drawn, "a shadow map was drawn at night");
        Assert.Equal(1024, QualitySettings.ShadowResolution);
    }

    /// <summary>The orbit view, 14 m out and looking across the way the shadows fall, so they lie beside the truck on screen.</summary>
    static void LookAcrossTheShadow(WindowGame g)
    {
        var cm = camera_manager.CM!;
        for (int i = 0; cm.camid != 0 && i < 8; i++) cm.next_view();
        Assert.Equal(0, cm.camid);
        var sun = SceneRenderer.ReadLighting(g.Host).SunDirection;
        var fall = new Vector2(sun.X, sun.Z);
        fall = fall.LengthSquared() > 1e-4f ? Vector2.Normalize(fall) : Vector2.UnitX;
        var look = new Vector2(-fall.Y, fall.X);
        var orbit = cm.cammove!;
        orbit.distance = 14f;
        orbit.place(MathF.Atan2(look.X, look.Y) * 180f / MathF.PI, 28f);
        g.Play(0.5f);
    }

    /// <summary>The boxes of the truck's drawn parts (cab, chassis, wheels), each on its own: together far tighter than one box.</summary>
    static List<Bounds> TruckParts(Kalvora.Game.garage.vehicle_kit kit)
    {
        var parts = kit.GameObject.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.IsActiveAndEnabled && r.Mesh != null && r.CastShadows && r.Material is { Color.A: > 0.99f })
            .Select(r => r.WorldBounds).ToList();
        Assert.NotEmpty(parts);
        return parts;
    }

    /// <summary>The HUD's corner panels (name and money, the minimap, the fuel gauge) stand over the world there.</summary>
    static bool UnderHud(int x, int y, int w) => (x < 290 && y < 370) || (x > w - 290 && y < 90);

    /// <summary>
    /// Ground points round the truck that the camera sees past it: those whose way to the sun the
    /// truck's box blocks (in its shadow), and those in the open sun, off its footprint.
    /// </summary>
    static (List<(int X, int Y)> Shaded, List<(int X, int Y)> Open) GroundBeside(List<Bounds> parts, Vector3 sun, Vector3 eye, Func<Vector3, (int X, int Y)?> project)
    {
        var truck = parts.Aggregate((a, b) => Bounds.FromMinMax(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max)));
        var shaded = new List<(int, int)>();
        var open = new List<(int, int)>();
        var c = truck.Center;
        int ground = LayerMask.GetMask("ground");
        for (float dx = -10; dx <= 10; dx += 0.5f)
            for (float dz = -10; dz <= 10; dz += 0.5f)
            {
                var above = new Vector3(c.X + dx, truck.Max.Y + 5, c.Z + dz);
                if (!Physics.Raycast(above, -Vector3.UnitY, out var hit, 30f, ground)) continue;
                var p = hit.Point;
                // Off the footprint, with a margin for the wheels and the box's slack.
                if (p.X > truck.Min.X - 0.6f && p.X < truck.Max.X + 0.6f && p.Z > truck.Min.Z - 0.6f && p.Z < truck.Max.Z + 0.6f) continue;
                if (parts.Any(b => Hits(b, eye, p - eye))) continue;
                if (project(p) is not { } px || UnderHud(px.X, px.Y, 1280)) continue;
                var foot = p + Vector3.UnitY * 0.05f;
                // Well inside a part's shadow, away from its soft edge.
                bool inShadow = parts.Any(b => Hits(Shrink(b, 0.15f), foot, -sun * 50f));
                bool clear = !Hits(Grow(truck, 1.0f), foot, -sun * 50f);
                if (inShadow) shaded.Add(px);
                else if (clear && Vector2.Distance(new(p.X, p.Z), new(c.X, c.Z)) < 8f) open.Add(px);
            }
        return (shaded, open);
    }

    static Bounds Grow(Bounds b, float m) => Bounds.FromMinMax(b.Min - new Vector3(m), b.Max + new Vector3(m));

    static Bounds Shrink(Bounds b, float m) => new(b.Center, Vector3.Max(b.Extents - new Vector3(m), b.Extents * 0.5f));

    /// <summary>Whether the segment from <paramref name="from"/> along <paramref name="along"/> passes through the box.</summary>
    static bool Hits(Bounds b, Vector3 from, Vector3 along)
    {
        float t0 = 0, t1 = 1;
        for (int a = 0; a < 3; a++)
        {
            float o = a == 0 ? from.X : a == 1 ? from.Y : from.Z;
            float d = a == 0 ? along.X : a == 1 ? along.Y : along.Z;
            float lo = a == 0 ? b.Min.X : a == 1 ? b.Min.Y : b.Min.Z;
            float hi = a == 0 ? b.Max.X : a == 1 ? b.Max.Y : b.Max.Z;
            if (MathF.Abs(d) < 1e-6f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float ta = (lo - o) / d, tb = (hi - o) / d;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>Mean brightness of the 5 × 5 pixels round each point.</summary>
    static float Mean(Png png, List<(int X, int Y)> points) => png.MeanLuma(points, 2);
}
