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
    public enum Seen { Near, Far, Behind, TurnedAway, UnderPanel, UnderSeeThroughPanel }

    /// <summary>
    /// A mirror's picture is drawn only while the window's camera sees its glass, and no larger than
    /// the glass shows: far off it shrinks, out of view, turned away or under an opaque panel it waits.
    /// </summary>
    [Theory]
    [InlineData(Seen.Near, true, 160)]
    [InlineData(Seen.Far, true, 20)]
    [InlineData(Seen.Behind, false, 0)]
    [InlineData(Seen.TurnedAway, false, 0)]
    [InlineData(Seen.UnderPanel, false, 0)]
    [InlineData(Seen.UnderSeeThroughPanel, true, 160)]
    public void A_picture_is_drawn_only_where_it_shows_and_at_the_size_it_shows(Seen where, bool drawn, int rows)
    {
        using var s = new SceneShot { SizedTargets = true };
        var picture = Texture.RenderTarget("mirror", 128, 160);
        var screen = new Material("screen", Material.Unlit) { MainTexture = picture };
        var (at, scale) = where switch
        {
            Seen.Far => (new Vector3(0, 0, 60f), 0.5f),
            Seen.Behind => (new Vector3(0, 0, -5f), 1.5f),
            _ => (new Vector3(0, 0, 3.5f), 1.5f),
        };
        var glass = s.Add("screen", Screen(), screen, at, new Vector3(scale));
        if (where == Seen.TurnedAway) glass.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        s.Add("red", Box(), Red, new Vector3(100, 0, 10), new Vector3(2), layer: 9);
        s.Host.MakeCurrent();
        if (where is Seen.UnderPanel or Seen.UnderSeeThroughPanel)
        {
            s.Host.ScreenSize = new Vector2(Size, Size);
            var canvas = new GameObject("canvas");
            canvas.AddComponent<Kalvora.Engine.UI.Canvas>().ReferenceResolution = new Vector2(Size, Size);
            var panel = new GameObject("panel", canvas.Transform);
            panel.AddComponent<Kalvora.Engine.UI.RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Size, Size));
            panel.AddComponent<Kalvora.Engine.UI.Image>().Color = where == Seen.UnderPanel ? EColor.Black : EColor.Black.WithAlpha(0.6f);
        }
        var eye = new GameObject("mirror_camera");
        eye.Transform.Position = new Vector3(100, 0, 0);
        var cam = eye.AddComponent<Camera>();
        cam.CullingMask = 1 << 9;
        cam.TargetTexture = picture;
        cam.Enabled = false;

        cam.Render();
        s.Draw();
        Assert.Equal(drawn ? 1 : 0, s.Renderer.TargetsDrawn);
        Assert.Equal(drawn ? 0 : 1, s.Renderer.TargetsWaiting);
        if (drawn) Assert.Equal(rows, s.Renderer.Cache.Get(picture)!.Value.Height);
        if (drawn) return;

        // The request waits, and the picture is drawn once the glass comes into view.
        glass.Transform.Position = new Vector3(0, 0, 3.5f);
        glass.Transform.Rotation = Quaternion.Identity;
        s.Host.MakeCurrent();
        foreach (var p in s.Host.FindObjectsOfType<Kalvora.Engine.UI.Canvas>()) p.GameObject.SetActive(false);
        int frames = 0;
        while (s.Renderer.TargetsDrawn == 0 && frames++ < 20) s.Draw();
        Assert.True(s.Renderer.TargetsDrawn == 1, $"the picture was not drawn in {frames} frames once in view");
        Assert.True(Reddish(s.At(0.5f, 0.5f)), $"the middle of the glass shows {s.At(0.5f, 0.5f)}");
    }

    [Theory]
    [InlineData(128, 160, 200f, 128, 160)] // shown larger than it is: as it is
    [InlineData(128, 160, 70f, 128, 160)]  // halving would leave fewer than twice the rows shown
    [InlineData(128, 160, 30f, 64, 80)]
    [InlineData(128, 160, 2f, 16, 20)]     // tiny: no fewer than 16 rows
    [InlineData(128, 160, 0.01f, 16, 20)]
    [InlineData(48, 48, 1f, 24, 24)]
    [InlineData(16, 12, 1f, 16, 12)]       // already below the floor
    public void A_picture_shrinks_by_halves_while_it_keeps_twice_the_rows_shown(int w, int h, float shown, int expectW, int expectH)
    {
        Assert.Equal((expectW, expectH), Kalvora.Desktop.Backend.TargetViews.SizeFor(w, h, shown));
    }
}
