using System.Numerics;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using EColor = Kalvora.Engine.Rendering.Color;
using EMesh = Kalvora.Engine.Rendering.Mesh;
using static Kalvora.Desktop.Tests.Rendering.SceneShot;

namespace Kalvora.Desktop.Tests.Rendering;

/// <summary>
/// A camera that draws into a texture (a mirror): only when asked while disabled, with its own field
/// of view and layer mask, and the picture shows on whatever surface uses the texture.
/// </summary>
[Collection("gpu")]
public sealed class TargetCameraTests
{
    static readonly Material Red = new("red", color: new EColor(1, 0, 0));
    static readonly Material Blue = new("blue", color: new EColor(0, 0, 1));

    public TargetCameraTests(GpuWindow gpu) => gpu.Require();

    /// <summary>A square facing the main camera, its texture upright and unturned.</summary>
    static EMesh Screen() => new()
    {
        Vertices = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)],
        Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        UV = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        Indices = [0, 2, 1, 0, 3, 2],
    };

    [Theory]
    [InlineData(20f, false, true, false)]  // narrow: the red box fills most of the picture; blue is off its mask
    [InlineData(90f, false, false, false)] // wide: the red box is small in the middle
    [InlineData(90f, true, false, true)]   // blue in the mask: the big blue box behind shows round it
    public void The_camera_draws_its_own_field_of_view_and_layers_into_the_texture_when_asked(float fov, bool blueInMask, bool redOffCentre, bool blueShows)
    {
        using var s = new SceneShot();
        var picture = Texture.RenderTarget("mirror", 48, 48);
        var screen = new Material("screen", Material.Unlit) { MainTexture = picture };
        s.Add("screen", Screen(), screen, new Vector3(0, 0, 3.5f), new Vector3(1.5f));
        // Far off to the side, out of the main camera's view: what the mirror looks at.
        s.Add("red", Box(), Red, new Vector3(100, 0, 10), new Vector3(2), layer: 9);
        s.Add("blue", Box(), Blue, new Vector3(100, 0, 16), new Vector3(12), layer: 10);
        s.Host.MakeCurrent();
        var eye = new GameObject("mirror_camera");
        eye.Transform.Position = new Vector3(100, 0, 0);
        var cam = eye.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.CullingMask = blueInMask ? (1 << 9) | (1 << 10) : 1 << 9;
        cam.TargetTexture = picture;
        cam.Enabled = false;

        // Not asked: the texture is not drawn, so nothing of the boxes shows.
        s.Draw();
        Assert.False(Reddish(s.At(0.5f, 0.5f)), $"before any render the screen shows {s.At(0.5f, 0.5f)}");
        Assert.Equal(0, s.Renderer.TargetsDrawn);

        cam.Render();
        s.Draw();
        Assert.Equal(1, s.Renderer.TargetsDrawn);
        Assert.True(Reddish(s.At(0.5f, 0.5f)), $"the middle of the mirror shows {s.At(0.5f, 0.5f)}");
        Assert.Equal(redOffCentre, Reddish(s.At(0.648f, 0.5f)));
        Assert.Equal(blueShows, s.Count(Bluish) > 40);
        Assert.Equal(blueShows, Bluish(s.At(0.5f, 0.33f)));

        // Once drawn the picture stays; the camera does not draw again until asked.
        s.Draw();
        Assert.Equal(0, s.Renderer.TargetsDrawn);
        Assert.True(Reddish(s.At(0.5f, 0.5f)));
    }
}
