using System.Numerics;
using Kalvora.Desktop.Backend;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.core;
using Kalvora.Game.vehicle;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>The truck's mirrors in the window: their cameras draw what is behind into the glass now and then, not every frame.</summary>
[Collection("gpu")]
public sealed class MirrorViewTests
{
    public MirrorViewTests(GpuWindow gpu) => gpu.Require();

    [Fact]
    public void The_mirror_glass_shows_the_view_behind_and_its_camera_draws_a_few_times_a_second()
    {
        using var g = WindowGame.InTruck();
        var truck = game_manager.GM!.OwnedTruck!.Transform;
        var glass = truck.GameObject.GetComponentsInChildren<MeshRenderer>().First(r => r.GameObject.Name == "mirror_glass_L" && r.GameObject.ActiveInHierarchy);
        var mirror = truck.GameObject.GetComponentsInChildren<part_mirror>().First(m => m.GameObject.Name == "mirror_cam_L");

        // A camera of the test's own, drawn over the others: just behind the left mirror, looking at its glass.
        var centre = glass.WorldBounds.Center;
        var eye = new GameObject("mirror_check_camera");
        var from = centre - truck.Forward * 1.1f - truck.Right * 0.25f + Vector3.UnitY * 0.05f;
        eye.Transform.Position = from;
        eye.Transform.Rotation = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, centre - from, Vector3.UnitY) is var v && Matrix4x4.Invert(v, out var inv) ? inv : Matrix4x4.Identity);
        var look = eye.AddComponent<Camera>();
        look.FieldOfView = 40;
        look.NearClip = 0.05f;
        look.Depth = 100;
        game_manager.GM.ui_vehicle_control?.SetActive(false);
        int before = mirror.myCamera!.RenderRequests;
        g.Play(2f);
        int renders = mirror.myCamera.RenderRequests - before;
        // Two mirrors share 0.2 s: about ten renders in two seconds, never one a frame.
        Assert.InRange(renders, 6, 14);
        var shot = g.Shot("the left mirror up close");
        shot.AssertDrawn("the left mirror");

        var cam = look;
        var m = ViewMath.View(cam) * ViewMath.Projection(cam.FieldOfView, g.W / (float)g.H, cam.NearClip, cam.FarClip);
        (int X, int Y) P(Vector3 p)
        {
            var c = Vector4.Transform(new Vector4(p, 1), m);
            return ((int)((c.X / c.W * 0.5f + 0.5f) * g.W), (int)((0.5f - c.Y / c.W * 0.5f) * g.H));
        }
        var b = glass.WorldBounds;
        var corners = new[] { b.Min, b.Max, new Vector3(b.Min.X, b.Max.Y, b.Min.Z), new Vector3(b.Max.X, b.Min.Y, b.Max.Z) }.Select(P).ToArray();
        int x0 = corners.Min(c => c.X), x1 = corners.Max(c => c.X), y0 = corners.Min(c => c.Y), y1 = corners.Max(c => c.Y);
        var inner = new PixelRect(x0 + (x1 - x0) / 5, y0 + (y1 - y0) / 5, (x1 - x0) * 3 / 5, (y1 - y0) * 3 / 5);
        Assert.True(inner.Area > 400, $"the glass is too small in view: {inner}");
        // A picture, not the flat grey-blue of a plain glass: many colours across it.
        var colours = new HashSet<uint>();
        for (int y = inner.Y; y < inner.Y + inner.Height; y++)
            for (int x = inner.X; x < inner.X + inner.Width; x++)
                colours.Add(shot.Pixel(x, y) >> 12);
        Assert.True(colours.Count > 12, $"the mirror glass shows {colours.Count} colours in {inner}");
    }
}
