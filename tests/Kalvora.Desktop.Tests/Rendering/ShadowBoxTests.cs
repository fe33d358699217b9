using System.Numerics;
using Kalvora.Desktop.Backend;

namespace Kalvora.Desktop.Tests.Rendering;

/// <summary>
/// The box of the sun's shadow map: it covers the focus and what stands between it and the sun,
/// moves a whole texel at a time as the view moves (the shadows on the ground keep still), and the
/// sun casts strongly by day, fading to nothing at the horizon and at night.
/// </summary>
public sealed class ShadowBoxTests
{
    const int Texels = 1024;
    const float Half = 40f;
    static readonly Vector3 Afternoon = Vector3.Normalize(new Vector3(0.7f, -0.7f, 0.05f));

    /// <summary>Where a world point falls in the map, in texels, and its depth from 0 (near) to 1 (far).</summary>
    static Vector3 MapTexel(ShadowBox box, Vector3 p)
    {
        var c = Vector4.Transform(new Vector4(p, 1), box.ViewProjection);
        return new Vector3((c.X * 0.5f + 0.5f) * Texels, (c.Y * 0.5f + 0.5f) * Texels, c.Z * 0.5f + 0.5f);
    }

    [Fact]
    public void The_box_holds_the_focus_and_a_tall_caster_on_the_sun_s_side()
    {
        var focus = new Vector3(120, 3, -80);
        var box = ShadowBox.Fit(focus, Afternoon, Half, Texels);
        var f = MapTexel(box, focus);
        Assert.InRange(f.X, Texels / 2 - 1, Texels / 2 + 1);
        Assert.InRange(f.Y, Texels / 2 - 1, Texels / 2 + 1);
        Assert.InRange(f.Z, 0.01f, 0.99f);
        // The top of a 25 m building 20 m towards the sun is in the box, nearer the sun than the ground it shades.
        var top = MapTexel(box, focus - Afternoon * 20f + new Vector3(0, 25, 0));
        Assert.InRange(top.Z, 0f, f.Z);
        Assert.Equal(2 * Half / Texels, box.TexelM, 5);
    }

    [Theory]
    [InlineData(0.013f, 0f, 0f)]
    [InlineData(0.3f, 0f, 0.7f)]
    [InlineData(1.7f, 0.2f, -2.9f)]
    [InlineData(-33.4f, 0f, 12.25f)]
    public void A_moving_focus_moves_the_map_by_whole_texels(float dx, float dy, float dz)
    {
        var focus = new Vector3(120, 3, -80);
        var ground = new Vector3(131.37f, 2.5f, -71.9f);
        var before = MapTexel(ShadowBox.Fit(focus, Afternoon, Half, Texels), ground);
        var after = MapTexel(ShadowBox.Fit(focus + new Vector3(dx, dy, dz), Afternoon, Half, Texels), ground);
        // The same ground point sits at the same place inside its texel, whatever the move.
        Assert.Equal(Frac(before.X), Frac(after.X), 2);
        Assert.Equal(Frac(before.Y), Frac(after.Y), 2);
    }

    static float Frac(float x) => x - MathF.Floor(x);

    [Theory]
    [InlineData(0f, -1f, 0f, 1f, 1f)]       // noon, full sun
    [InlineData(0.7f, -0.7f, 0f, 1f, 1f)]   // afternoon
    [InlineData(0.99f, -0.1f, 0f, 0.8f, -1f)] // low sun: fading
    [InlineData(1f, 0.02f, 0f, 0.6f, 0f)]   // set
    [InlineData(-0.3f, 0.95f, 0f, 0.01f, 0f)] // night: the sun below the world, its light out
    [InlineData(0f, -1f, 0f, 0.05f, 0f)]    // the soft lighting's sun, dimmed with the night
    public void The_sun_casts_fully_by_day_and_not_at_all_at_night(float x, float y, float z, float light, float expected)
    {
        float s = ShadowBox.Strength(Vector3.Normalize(new Vector3(x, y, z)), new Vector3(light));
        if (expected < 0) Assert.InRange(s, 0.01f, 0.99f);
        else Assert.Equal(expected, s, 3);
    }
}
