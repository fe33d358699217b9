/*
 * Builds small scenes with SceneShot, draws them on the GPU and checks colours at chosen places in
 * the picture. Most tests follow one path: add renderers, set the camera, lights or material, call
 * Draw, then sample with At, whose coordinates are fractions of the picture with Y counted from
 * the top. Some also read draw calls, lit lamps, mesh parts or the log, where the pixels alone
 * could not show how the picture came about. A change made between draws can need a second Draw
 * before it shows.
 */
using System.Numerics;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using EColor = Kalvora.Engine.Rendering.Color;
using EMesh = Kalvora.Engine.Rendering.Mesh;
using static Kalvora.Desktop.Tests.Rendering.SceneShot;

namespace Kalvora.Desktop.Tests.Rendering;

/// <summary>The scene renderer draws what the model says: where, with which camera and which material.</summary>
[Collection("gpu")]
public sealed class SceneRendererTests
{
    /// <summary>
    /// Static and shared by the tests, so none of them changes these; a test that needs a separate
    /// material clones one.
    /// </summary>
    static readonly Material Red = new("red", color: new EColor(1, 0, 0));
    static readonly Material Blue = new("blue", color: new EColor(0, 0, 1));

    public SceneRendererTests(GpuWindow gpu) => gpu.Require();

    [Fact]
    public void What_stands_to_the_cameras_right_is_drawn_on_the_right()
    {
        using var s = new SceneShot();
        var box = Box();
        // The two boxes mirror each other about the view axis, so a picture flipped left to right
        // would swap the colours and fail.
        s.Add("right", box, Red, new Vector3(3, 0, 10), new Vector3(2));
        s.Add("left", box, Blue, new Vector3(-3, 0, 10), new Vector3(2));

        s.Draw();

        Assert.True(Reddish(s.At(0.75f, 0.5f)), $"right half shows {s.At(0.75f, 0.5f)}");
        Assert.True(Bluish(s.At(0.25f, 0.5f)), $"left half shows {s.At(0.25f, 0.5f)}");
        Assert.True(Black(s.At(0.5f, 0.1f)), "the sky above is empty");
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Cameras_draw_only_the_layers_in_their_mask(bool layerInMask, bool drawn)
    {
        using var s = new SceneShot();
        s.Add("box", Box(), Red, new Vector3(0, 0, 8), new Vector3(3), layer: 9);
        // Layer 9 is bit 1 << 9, or 512. One case keeps only that bit and the other keeps all the
        // rest, so the box's layer alone decides.
        s.Camera.CullingMask = layerInMask ? 1 << 9 : LayerMask.Everything & ~(1 << 9);

        s.Draw();

        Assert.Equal(drawn, Reddish(s.At(0.5f, 0.5f)));
    }

    [Theory]
    [InlineData(90, true)]
    [InlineData(110, false)]
    public void Nothing_past_the_far_clip_is_drawn(float distance, bool drawn)
    {
        using var s = new SceneShot();
        // The two distances lie 10 units on either side of this clip, and the box is 20 wide so
        // that it still covers the middle of the picture from there.
        s.Camera.FarClip = 100;
        s.Add("box", Box(), Red, new Vector3(0, 0, distance), new Vector3(20, 20, 1));

        s.Draw();

        Assert.Equal(drawn, Reddish(s.At(0.5f, 0.5f)));
    }

    [Fact]
    public void Shared_mesh_and_material_draws_the_same_picture_instanced_as_one_by_one()
    {
        using var instanced = new SceneShot();
        using var single = new SceneShot();
        var box = Box();
        var positions = new[] { new Vector3(-3, -1, 9), new Vector3(0, 1, 12), new Vector3(3, 0, 8) };
        foreach (var p in positions)
        {
            instanced.Add("i", box, Red, p, new Vector3(1.5f, 2, 1));
            // A clone looks the same but is a different material, so these boxes cannot share an
            // instanced draw.
            single.Add("s", box, Red.Clone(), p, new Vector3(1.5f, 2, 1)); // own material: one draw each
        }

        instanced.Draw();
        single.Draw();

        Assert.Equal(1, instanced.Renderer.DrawCalls);
        Assert.Equal(3, single.Renderer.DrawCalls);
        // Guards the comparison below: two empty pictures would be equal as well.
        Assert.True(instanced.Count(Reddish) > 200);
        // Compares each pixel exactly, so instancing may not shift an edge or a shade.
        Assert.Equal(single.Pixels().Select(p => p.c).ToList(), instanced.Pixels().Select(p => p.c).ToList());
    }

    [Fact]
    public void Moving_a_renderer_moves_its_picture()
    {
        using var s = new SceneShot();
        var r = s.Add("box", Box(), Red, new Vector3(-3, 0, 10), new Vector3(2));
        s.Draw();
        Assert.True(Reddish(s.At(0.25f, 0.5f)));

        // A position remembered from the first draw would leave the box on the left, so the old
        // place is checked for black too.
        r.Transform.Position = new Vector3(3, 0, 10);
        s.Draw();

        Assert.True(Reddish(s.At(0.75f, 0.5f)));
        Assert.True(Black(s.At(0.25f, 0.5f)));
    }

    [Fact]
    public void A_renderer_that_gets_its_mesh_later_is_drawn_from_then_on()
    {
        using var s = new SceneShot();
        // Added without a mesh, the renderer has to be accepted and draw nothing.
        var r = s.Add("box", null, Red, new Vector3(0, 0, 8), new Vector3(3));
        s.Draw();
        Assert.True(Black(s.At(0.5f, 0.5f)));

        r.Mesh = Box();
        s.Draw(); // noticed this frame, drawn from the next
        s.Draw();

        Assert.True(Reddish(s.At(0.5f, 0.5f)));
    }

    [Fact]
    public void Swapping_a_material_redraws_with_the_new_one()
    {
        using var s = new SceneShot();
        var r = s.Add("box", Box(), Red, new Vector3(0, 0, 8), new Vector3(3));
        s.Draw();

        r.Material = Blue;
        // As with a late mesh, the change may only be noticed during this draw, so the picture is
        // judged after the next one.
        s.Draw();
        s.Draw();

        Assert.True(Bluish(s.At(0.5f, 0.5f)));
    }

    [Fact]
    public void A_mesh_past_65535_vertices_is_drawn_whole()
    {
        using var s = new SceneShot();
        // 300 × 300 quads with their own corners: 360 000 vertices, a wall filling the view.
        const int n = 300;
        var v = new Vector3[n * n * 4];
        var idx = new int[n * n * 6];
        for (int q = 0; q < n * n; q++)
        {
            // Quad q stands in column q % n and row q / n, both whole numbers; quad 301 is at
            // column 1, row 1.
            float x = q % n, y = q / n;
            // The low bit of k steps right and the high bit steps up, giving the corners (0,0),
            // (1,0), (0,1) and (1,1).
            for (int k = 0; k < 4; k++) v[q * 4 + k] = new Vector3(x + (k & 1), y + (k >> 1), 0);
            // Two triangles with the same winding, 0-1-2 and 1-3-2. Quad 1 owns corners 4 to 7 and
            // writes 4, 5, 6, 5, 7, 6 from index 6 on.
            new[] { q * 4, q * 4 + 1, q * 4 + 2, q * 4 + 1, q * 4 + 3, q * 4 + 2 }.CopyTo(idx, q * 6);
        }
        var wall = new EMesh { Vertices = v, Normals = Enumerable.Repeat(-Vector3.UnitZ, v.Length).ToArray(), Indices = idx };
        var unlit = new Material("wall", Material.Unlit, new EColor(0, 1, 0));
        // Moving the wall back by half its 300 units in X and Y centres it on the view axis.
        s.Add("wall", wall, unlit, new Vector3(-n / 2f, -n / 2f, 20));

        s.Draw();

        // Cut into parts of 16-bit indices (and by area); the parts out of view need not be drawn.
        var gpu = Assert.IsType<Kalvora.Desktop.Backend.GpuMesh>(wall.BackendHandle);
        // A 16-bit index can name 65536 vertices, and 360000 / 65536 is about 5.5, so at least 6
        // parts are needed.
        Assert.True(gpu.Parts.Length >= 6, $"{gpu.Parts.Length} parts");
        Assert.InRange(s.Renderer.DrawCalls, 1, gpu.Parts.Length);
        // The wall fills the view, so a lost part or a wrong index would show as a pixel that is
        // not green.
        Assert.All(s.Pixels(), p => Assert.True(p.c.G > 200, $"hole at {p.x},{p.y}"));
    }

    [Fact]
    public void Unlit_materials_keep_their_colour_in_the_dark()
    {
        using var s = new SceneShot();
        // With the sun at zero and black ambient no light is left, so whatever still shows comes
        // from the material itself.
        s.Sun.Intensity = 0;
        RenderSettings.Ambient = EColor.Black;
        var box = Box();
        s.Add("lit", box, new Material("lit", color: new EColor(0, 1, 0)), new Vector3(-3, 0, 10), new Vector3(2));
        s.Add("unlit", box, new Material("unlit", Material.Unlit, new EColor(0, 1, 0)), new Vector3(3, 0, 10), new Vector3(2));

        s.Draw();

        Assert.True(Black(s.At(0.25f, 0.5f)), $"lit box in the dark shows {s.At(0.25f, 0.5f)}");
        Assert.InRange(s.At(0.75f, 0.5f).G, 250, 255);
    }

    [Theory]
    [InlineData(false)] // each box its own draw, given only the lamps that reach it
    [InlineData(true)]  // one instanced draw of all three: the lamps that reach any of them
    public void Each_lamp_lights_what_it_reaches_and_nothing_else(bool shared)
    {
        using var s = new SceneShot();
        s.Sun.Intensity = 0;
        RenderSettings.Ambient = EColor.Black;
        var box = Box();
        var white = new Material("white", color: EColor.White);
        // One common material lets the three boxes go into a single instanced draw; separate ones
        // force a draw for each.
        Material Paint(string name) => shared ? white : new Material(name, color: EColor.White);
        s.Add("left", box, Paint("left"), new Vector3(-3, 0, 10), new Vector3(2));
        s.Add("right", box, Paint("right"), new Vector3(3, 0, 10), new Vector3(2));
        s.Add("top", box, Paint("top"), new Vector3(0, 3, 10), new Vector3(2));
        void Lamp(Vector3 at, EColor colour)
        {
            // The lamp has to be created in this shot's host, so that host is made current first.
            s.Host.MakeCurrent();
            var l = new GameObject("lamp").AddComponent<Light>();
            l.Type = LightType.Point;
            // Each lamp is 1.5 units from the centre of its own box and 4.5 from the centre of the
            // top one. In the shared draw both lamps are handed to all three boxes, so there the
            // range has to cut off the light within the draw.
            l.Range = 2.5f;
            l.Color = colour;
            l.Transform.Position = at;
        }
        Lamp(new Vector3(-3, 0, 8.5f), new EColor(1, 0, 0));
        Lamp(new Vector3(3, 0, 8.5f), new EColor(0, 0, 1));

        s.Draw();

        Assert.Equal(2, s.Renderer.LampsLit);
        Assert.True(Reddish(s.At(0.24f, 0.5f)), $"the box by the red lamp shows {s.At(0.24f, 0.5f)}");
        Assert.True(Bluish(s.At(0.76f, 0.5f)), $"the box by the blue lamp shows {s.At(0.76f, 0.5f)}");
        Assert.True(Black(s.At(0.5f, 0.24f)), $"the box out of both lamps' reach shows {s.At(0.5f, 0.24f)}");
    }

    [Theory]
    [InlineData("ground, first layer", "red")]
    [InlineData("ground, second layer", "blue")]
    [InlineData("soap on the body", "white")]
    [InlineData("plain", "grey")]
    public void Each_material_shows_the_look_it_asks_for(string look, string expected)
    {
        // The ground's layers and the wash are parts of the shader a plain material is drawn without.
        using var s = new SceneShot();
        s.Host.MakeCurrent();
        var m = new Material(look, color: new EColor(0.5f, 0.5f, 0.5f));
        var box = Box();
        if (look.StartsWith("ground"))
        {
            // A white base, so the red or blue seen can only come from a layer.
            m.Color = EColor.White;
            m.SetFloat("_splat", 1);
            m.SetColor("_Layer0", new EColor(1, 0, 0));
            m.SetColor("_Layer1", new EColor(0, 0, 1));
            // The vertex colour holds the layers' weights: the first channel stands for _Layer0,
            // the second for _Layer1.
            var weight = look.EndsWith("first layer") ? new EColor(1, 0, 0, 0) : new EColor(0, 1, 0, 0);
            box.Colors = Enumerable.Repeat(weight, box.Vertices.Length).ToArray();
        }
        if (look == "soap on the body") m.SetFloat("_soap_in", 1);
        s.Add("box", box, m, new Vector3(0, 0, 4), new Vector3(3));

        s.Draw();

        var c = s.At(0.5f, 0.5f);
        // Grey is judged loosely in brightness, since lighting shades the box, but its channels
        // must stay within 12 of each other. Soap has to lift that same grey above 170.
        bool ok = expected switch
        {
            "red" => Reddish(c),
            "blue" => Bluish(c),
            "white" => c.R > 170 && c.G > 170 && c.B > 170,
            _ => c.R is > 30 and < 170 && Math.Abs(c.R - c.G) < 12 && Math.Abs(c.R - c.B) < 12,
        };
        Assert.True(ok, $"{look} shows {c}, not {expected}");
    }

    [Fact]
    public void Dirt_darkens_a_body_most_near_its_bottom_and_washing_takes_it_off()
    {
        using var s = new SceneShot();
        // Unlit, so differences in brightness come from the dirt and not from shading.
        var white = new Material("paint", Material.Unlit, EColor.White);
        var dirty = white.Clone("dirty");
        dirty.SetFloat("_dirt", 1);
        // Cloned from the dirty material, so _dirt is still 1 and the clean look has to come from
        // _wash.
        var washed = dirty.Clone("washed");
        washed.SetFloat("_wash", 1);
        var box = Box();
        s.Add("clean", box, white, new Vector3(-2.5f, 0, 12), new Vector3(1.6f, 6, 1));
        s.Add("dirty", box, dirty, new Vector3(0, 0, 12), new Vector3(1.6f, 6, 1));
        s.Add("washed", box, washed, new Vector3(2.5f, 0, 12), new Vector3(1.6f, 6, 1));

        s.Draw();

        var clean = s.At(0.5f - 0.18f, 0.5f).R;
        // Both samples lie on the middle box; Y counts downwards, so 0.3 is its upper part and 0.7
        // its lower part.
        var top = s.At(0.5f, 0.3f).R;
        var bottom = s.At(0.5f, 0.7f).R;
        Assert.True(clean > 240, $"clean body shows {clean}");
        Assert.True(top < clean - 40, $"dirty {top} vs clean {clean}");
        Assert.True(bottom < top, $"bottom {bottom} not darker than top {top}");
        Assert.True(s.At(0.5f + 0.18f, 0.5f).R > 240, "washed body still dirty");
    }

    [Fact]
    public void A_camera_with_a_viewport_draws_only_inside_it()
    {
        using var s = new SceneShot();
        // X, Y, width and height as fractions of the picture: the right half at full height. The
        // wall is large enough to cover the whole picture if the viewport were ignored.
        s.Camera.Viewport = new Vector4(0.5f, 0, 0.5f, 1);
        s.Add("wall", Box(), new Material("unlit", Material.Unlit, new EColor(1, 0, 0)), new Vector3(0, 0, 5), new Vector3(50, 50, 1));

        s.Draw();

        Assert.True(Reddish(s.At(0.75f, 0.5f)));
        Assert.True(Black(s.At(0.25f, 0.5f)));
    }

    [Theory]
    [InlineData(0f)]   // the whole picture
    [InlineData(0.5f)] // the right half: the sky stays inside the viewport
    public void The_sky_fills_what_the_world_leaves_empty_and_never_covers_the_world(float viewportX)
    {
        using var s = new SceneShot();
        s.Host.MakeCurrent();
        // The sky goes behind the world after the opaque draws; near and far walls must both stay in front of it.
        RenderSettings.Skybox = new Material("sky");
        s.Camera.FarClip = 200;
        s.Camera.Viewport = new Vector4(viewportX, 0, 1 - viewportX, 1);
        var red = new Material("red", Material.Unlit, new EColor(1, 0, 0));
        s.Add("near", Box(), red, new Vector3(-0.6f, 0, 3), new Vector3(0.8f));
        // Centred at 190 with the far clip at 200, so its depth is close to the largest there is
        // and a sky drawn slightly too near would cover it.
        s.Add("far", Box(), red, new Vector3(50, 0, 190), new Vector3(120, 30, 1));

        s.Draw();

        // Turns a place within the viewport into one in the picture: with the right half, 0.2
        // becomes 0.6 and 0.8 becomes 0.9.
        float left = viewportX, width = 1 - viewportX;
        // Camera x 0.2 of the viewport: the near box; x 0.8: the far wall, just inside the far clip.
        Assert.True(Reddish(s.At(left + width * 0.2f, 0.5f)), $"the near box shows {s.At(left + width * 0.2f, 0.5f)}");
        Assert.True(Reddish(s.At(left + width * 0.8f, 0.5f)), $"the far wall shows {s.At(left + width * 0.8f, 0.5f)}");
        var sky = s.At(left + width * 0.5f, 0.1f);
        // The sky's exact colour is left open; it only has to be neither the empty black nor the
        // walls' red.
        Assert.False(Black(sky) || Reddish(sky), $"the sky above shows {sky}");
        if (viewportX > 0) Assert.True(Black(s.At(0.25f, 0.1f)), $"outside the viewport shows {s.At(0.25f, 0.1f)}");
    }

    [Fact]
    public void Emission_lights_up_a_lamp_in_the_dark()
    {
        using var s = new SceneShot();
        s.Sun.Intensity = 0;
        RenderSettings.Ambient = EColor.Black;
        var lamp = new Material("lamp", color: new EColor(1, 0.8f, 0.2f));
        // The material is a lit one and there is no light, so the brightness checked below has to
        // come from the emission.
        lamp.SetFloat("_emission", 1);
        s.Add("lamp", Box(), lamp, new Vector3(0, 0, 8), new Vector3(3));

        s.Draw();

        Assert.True(s.At(0.5f, 0.5f).R > 200, $"lamp shows {s.At(0.5f, 0.5f)}");
    }

    /// <summary>
    /// A flat quad with known texture coordinates, so a test can tell which side of the texture
    /// lands on which side of the picture.
    /// </summary>
    static EMesh Quad() => new()
    {
        // Faces the camera; U runs with +X (to the right), V = 0 on the top row of the picture.
        Vertices = new[] { new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 0), new Vector3(-1, -1, 0) },
        Normals = Enumerable.Repeat(-Vector3.UnitZ, 4).ToArray(),
        UV = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
        Indices = new[] { 0, 1, 2, 0, 2, 3 },
    };

    [Fact]
    public void Textured_materials_show_their_pixels()
    {
        using var s = new SceneShot();
        var mat = new Material("picture", Material.Unlit);
        // Two pixels of four bytes each: an opaque red one, then an opaque blue one. The samples
        // at 0.3 and 0.7 keep clear of the seam in the middle, where filtering could mix them.
        mat.MainTexture = Texture.FromPixels("two", 2, 1, new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 });
        s.Add("quad", Quad(), mat, new Vector3(0, 0, 5), new Vector3(4, 4, 1));

        s.Draw();

        Assert.True(Reddish(s.At(0.3f, 0.5f)), $"left shows {s.At(0.3f, 0.5f)}");
        Assert.True(Bluish(s.At(0.7f, 0.5f)), $"right shows {s.At(0.7f, 0.5f)}");
    }

    [Fact]
    public void A_texture_file_that_cannot_be_read_is_reported_once_and_the_colour_still_drawn()
    {
        using var s = new SceneShot();
        // The log is shared with other tests, so it is emptied first to make the count of one mean
        // this scene's draws.
        Log.Clear();
        var mat = new Material("poster", Material.Unlit, new EColor(1, 0, 0));
        mat.MainTexture = new Texture { Name = "poster", Path = "no/such/poster.png" };
        s.Add("quad", Quad(), mat, new Vector3(0, 0, 5), new Vector3(4, 4, 1));

        s.Draw();
        // The second draw shows that the failure is remembered; a retry on each frame would log
        // the path again.
        s.Draw();

        Assert.True(Reddish(s.At(0.5f, 0.5f)));
        Assert.Single(Log.Entries, e => e.Message.Contains("no/such/poster.png"));
    }
}
