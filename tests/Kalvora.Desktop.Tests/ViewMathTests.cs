/*
 * Pins down the conventions of the camera maths: handedness, depth range, frustum culling and the
 * matrix layout given to raylib. The first three use one camera at (10, 2, 5) looking along +Z,
 * and Ndc projects world points through it.
 */
using System.Numerics;
using Kalvora.Desktop.Backend;
using Kalvora.Engine.Rendering;

namespace Kalvora.Desktop.Tests;

public sealed class ViewMathTests
{
    static readonly Matrix4x4 View = ViewMath.View(new Vector3(10, 2, 5), Vector3.UnitZ, Vector3.UnitY);
    static readonly Matrix4x4 Proj = ViewMath.Projection(60, 16f / 9f, 0.3f, 500);

    static Vector3 Ndc(Vector3 world)
    {
        // System.Numerics multiplies row vectors from the left, so the view must come before the
        // projection. Dividing by W then gives normalised coordinates.
        var clip = Vector4.Transform(new Vector4(world, 1), View * Proj);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Fact]
    public void What_is_to_the_cameras_right_is_drawn_on_the_right()
    {
        // Looking along +Z, +X is to the right (the engine's left-handed layout).
        Assert.True(Ndc(new Vector3(13, 2, 20)).X > 0);
        Assert.True(Ndc(new Vector3(7, 2, 20)).X < 0);
        Assert.True(Ndc(new Vector3(10, 5, 20)).Y > 0);
    }

    [Fact]
    public void Depth_runs_from_the_near_plane_to_the_far_plane()
    {
        // The camera stands at z = 5, so the near plane is at 5 + 0.3 and the far plane at 5 +
        // 500.
        Assert.Equal(-1f, Ndc(new Vector3(10, 2, 5.3f)).Z, 3);
        Assert.Equal(1f, Ndc(new Vector3(10, 2, 505)).Z, 3);
    }

    [Theory]
    [InlineData(10, 2, 50, true)]      // ahead
    [InlineData(10, 2, -50, false)]    // behind
    [InlineData(10, 2, 700, false)]    // past the far plane
    [InlineData(400, 2, 50, false)]    // far off to the right
    [InlineData(10, 2, 4.9f, true)]    // box straddles the camera
    public void Frustum_keeps_boxes_the_camera_can_see(float x, float y, float z, bool visible)
    {
        // The box at 4.9 has its centre behind the camera but reaches past the near plane, so
        // testing centres alone would wrongly drop it.
        var frustum = new Frustum(View * Proj);

        Assert.Equal(visible, frustum.Intersects(new Bounds(new Vector3(x, y, z), new Vector3(1, 1, 1))));
    }

    [Fact]
    public void Raylib_layout_is_the_transpose_with_the_translation_in_the_last_column()
    {
        var m = Matrix4x4.CreateTranslation(1, 2, 3);
        var r = ViewMath.ToRaylib(m);
        // System.Numerics stores the translation in M41, M42 and M43; transposing moves it to
        // these fields.
        Assert.Equal((1f, 2f, 3f), (r.M14, r.M24, r.M34));
    }
}
