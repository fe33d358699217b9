/*
 * Projects world points through a camera to check handedness and depth range, and checks which
 * camera Camera.Main picks. Clip does the projecting, and the first test divides its result by W
 * to get picture coordinates. Camera.Main is asked between changes to tag and state with no frame
 * run, so it must reflect them at once.
 */
using System.Numerics;
using Kalvora.Engine.Rendering;

namespace Kalvora.Engine.Tests.Core;

public class CameraTests
{
    /// <summary>
    /// Vectors are rows here, so the view matrix comes before the projection. The result is not
    /// divided by W, because the sign of W tells front from behind.
    /// </summary>
    static Vector4 Clip(Camera cam, Vector3 world) =>
        Vector4.Transform(new Vector4(world, 1), cam.ViewMatrix * cam.ProjectionMatrix(16f / 9));

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(225f)]
    public void What_is_right_of_and_above_the_camera_lands_right_and_up_in_the_picture(float yaw)
    {
        using var t = new TestHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(3, 2, 1);
        cam.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var ahead = cam.Transform.Position + cam.Transform.Forward * 10;
        var c = Clip(cam, ahead + cam.Transform.Right * 2 + cam.Transform.Up);
        Assert.True(c.W > 0, "in front of the camera");
        Assert.True(c.X / c.W > 0.05f, $"right of centre, got {c.X / c.W}");
        Assert.True(c.Y / c.W > 0.05f, $"above centre, got {c.Y / c.W}");

        var near = Clip(cam, cam.Transform.Position + cam.Transform.Forward * cam.NearClip);
        var far = Clip(cam, cam.Transform.Position + cam.Transform.Forward * cam.FarClip);
        // Depth runs from 0 at the near plane to 1 at the far plane.
        Assert.Equal(0f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
        Assert.True(Clip(cam, cam.Transform.Position - cam.Transform.Forward).W < 0, "behind the camera");
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one_else_the_lowest_depth_and_never_a_texture_camera()
    {
        using var t = new TestHost();
        var mirror = new GameObject("mirror").AddComponent<Camera>();
        // -5 is the lowest depth of the three, so this camera would win if texture cameras were
        // considered.
        mirror.Depth = -5;
        mirror.TargetTexture = new Texture();
        var high = new GameObject("high").AddComponent<Camera>();
        high.Depth = 2;
        var low = new GameObject("low").AddComponent<Camera>();
        low.Depth = 1;
        Assert.Same(low, Camera.Main);
        high.GameObject.Tag = "MainCamera";
        Assert.Same(high, Camera.Main);
        // A disabled camera is passed over even when tagged, so the choice falls back to depth.
        high.Enabled = false;
        Assert.Same(low, Camera.Main);
    }
}
