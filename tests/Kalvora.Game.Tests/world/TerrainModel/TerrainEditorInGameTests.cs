/*
 * Runs the terrain editor inside the full game, where its edits must reach the collider, the drawn
 * chunks, the trees and the truck's physics. The pointer test goes the whole way from mouse
 * position to changed heights; the others call Apply with a world point and so need neither the
 * mouse nor the editor's switch. Ground reads the result from physics, while the terrain data and
 * chunk meshes are read through LiveTerrain. Tests with the truck first settle it with
 * ParkInTheOpen, since their measurements are relative to a truck at rest.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.Tests.vehicle;
using Kalvora.Game.world;
using Kalvora.Game.world.TerrainModel;

namespace Kalvora.Game.Tests.world.TerrainModel;

/// <summary>The editor on Map1's real terrain: the pointer, the physics ground, the chunks, the trees and the truck.</summary>
public sealed class TerrainEditorInGameTests
{
    /// <summary>
    /// Casts from Y = 150 down to −150 against the ground layer alone, so trucks and buildings
    /// don't count. A miss gives NaN, which no range assertion accepts.
    /// </summary>
    static float Ground(Vector3 p) =>
        Physics.Raycast(p with { Y = 150 }, -Vector3.UnitY, out var hit, 300, LayerMask.GetMask("ground")) ? hit.Point.Y : float.NaN;

    /// <summary>
    /// Projects a world point to pixels: clip space, division by W, then −1..1 scaled to the screen
    /// with Y flipped, because pixels count down from the top. NDC (0, 0) lands at the screen's
    /// middle. The point must be in front of the camera, or the division mirrors it.
    /// </summary>
    static Vector2 ToScreen(Camera cam, Vector3 p, Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(p, 1), cam.ViewMatrix * cam.ProjectionMatrix(screen.X / screen.Y));
        var ndc = new Vector2(clip.X, clip.Y) / clip.W;
        return new Vector2((ndc.X + 1) / 2 * screen.X, (1 - (ndc.Y + 1) / 2) * screen.Y);
    }

    /// <summary>Parks the truck on open, level ground with nothing else within 14 m.</summary>
    static Vector3 ParkInTheOpen(DrivingRun d)
    {
        // Candidates lie 20 m apart from −155 to 165 on both axes, and the first that passes is
        // taken, so the same map gives the same spot.
        var spots = from x in Enumerable.Range(-8, 17) from z in Enumerable.Range(-8, 17) select new Vector3(x * 20 + 5, 0, z * 20 + 5);
        foreach (var at in spots)
        {
            // Colliders under a Rigidbody are left out, or the truck itself could rule out the
            // place where it stands.
            var near = Physics.OverlapSphere(at with { Y = Ground(at) + 1 }, 14, LayerMask.Everything, QueryTriggerInteraction.Ignore)
                .Where(c => c is not TerrainCollider && c.GameObject.GetComponentInParent<Rigidbody>() == null).ToArray();
            if (near.Length > 0 || MathF.Abs(Ground(at + new Vector3(5, 0, 0)) - Ground(at - new Vector3(5, 0, 0))) > 0.3f) continue;
            var body = d.Kit.io_rb!;
            d.Kit.Transform.SetPositionAndRotation(at with { Y = Ground(at) + 0.6f }, Quaternion.Identity);
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            // The pose was written directly, so physics must be told before it steps; the 100
            // steps then let the truck drop from 0.6 m and settle on its suspension.
            Physics.SyncTransforms();
            d.Step(100);
            return d.Kit.Transform.Position;
        }
        throw new Xunit.Sdk.XunitException("no open ground found");
    }

    [Fact]
    public void Holding_the_pointer_on_the_ground_raises_it_only_while_the_editor_is_on_and_not_over_a_panel_or_the_sky()
    {
        using var d = new DrivingRun();
        var run = d.Run;
        var editor = run.Find("terrain_editor").GetComponent<terrain_editor>()!;
        var live = run.Find("terrain").GetComponent<LiveTerrain>()!;
        var truck = ParkInTheOpen(d);
        var cam = Camera.Main!;
        // The camera's heading is flattened before normalizing, so its pitch does not shorten the
        // 14 m and the target lies beyond the truck in the view.
        var target = (truck + Vector3.Normalize(new Vector3(cam.Transform.Forward.X, 0, cam.Transform.Forward.Z)) * 14f);
        target.Y = Ground(target);
        float before = target.Y;
        run.Input.MousePosition = ToScreen(cam, target, run.Host.ScreenSize);
        run.Input.HoldMouse(MouseButton.Left);
        editor.modificationAction = TerrainModificationAction.Raise;
        editor.strength = 0.02f;

        // The button is already down here, so switching the editor on later must act on a held
        // button without a new press.
        d.Step(30); // switched off
        Assert.Equal(before, Ground(target), 3);

        editor.edited = true;
        d.Step(30);
        float raised = Ground(target);
        // Full coverage would give 0.02 × 96 × 0.6 ≈ 1.15 m; the range also allows for the brush
        // missing the target in some frames.
        Assert.InRange(raised - before, 0.3f, 2.5f); // 0.02 × 96 m a second for 0.6 s, where the brush covers

        // Pointing at the sky hits nothing and changes nothing.
        run.Input.MousePosition = new Vector2(run.Host.ScreenSize.X / 2, 2);
        var heights = live.Data!.RawHeights.ToArray();
        d.Step(20);
        Assert.Equal(heights, live.Data.RawHeights.ToArray());

        // A press over a panel of the HUD does not reach the ground.
        var ui = run.Host.UI;
        Vector2? overPanel = null;
        for (float y = 5; y < run.Host.ScreenSize.Y && overPanel == null; y += 20)
            for (float x = 5; x < run.Host.ScreenSize.X && overPanel == null; x += 20)
            {
                run.Input.MousePosition = new Vector2(x, y);
                // The button is up during the search, so sweeping the pointer neither edits the
                // ground nor presses a control; the step lets the UI update what is under the
                // pointer.
                run.Input.ReleaseMouse(MouseButton.Left);
                d.Step(1);
                // The ray behind the panel must hit terrain too, otherwise the ground would stay
                // unchanged even if the panel blocked nothing.
                if (ui.PointerOverUI && ui.Pressed == null && Physics.Raycast(terrain_editor.ScreenRay(cam, new(x, y), run.Host.ScreenSize).Origin,
                        terrain_editor.ScreenRay(cam, new(x, y), run.Host.ScreenSize).Direction, out var h) && h.Collider is TerrainCollider)
                    overPanel = new Vector2(x, y);
            }
        Assert.NotNull(overPanel);
        heights = live.Data.RawHeights.ToArray();
        run.Input.HoldMouse(MouseButton.Left);
        d.Step(20);
        Assert.Equal(heights, live.Data.RawHeights.ToArray());
    }

    [Fact]
    public void A_parked_truck_rises_with_a_hill_raised_under_it_and_never_sinks_into_it()
    {
        using var d = new DrivingRun();
        var editor = d.Run.Find("terrain_editor").GetComponent<terrain_editor>()!;
        var at = ParkInTheOpen(d);
        float ground0 = Ground(at);
        float rest = at.Y - ground0; // where the truck's origin sits over level ground, at rest
        editor.modificationAction = TerrainModificationAction.Raise;
        editor.strength = 0.02f;
        editor.SetBrushSize(16);
        float lowest = float.MaxValue;
        for (int i = 0; i < 100; i++)
        {
            editor.Apply(at);
            // The ground is the new one at once, before the next step.
            d.Step(1);
            var p = d.Kit.Transform.Position;
            // Clearance is taken over the truck's current position, since it may slide while the
            // ground moves.
            lowest = MathF.Min(lowest, p.Y - Ground(p));
        }
        d.Step(100);
        float rise = Ground(at) - ground0;
        Assert.InRange(rise, 3.0f, 4.5f);   // 0.02 × 96 m/s for 2 s
        var end = d.Kit.Transform.Position;
        Assert.InRange(end.Y - at.Y, rise - 0.5f, rise + 0.5f);
        // The suspension gives a little while the ground pushes up; the body never sinks into it.
        Assert.True(lowest > rest - 0.3f, $"the truck's origin went {rest - lowest:0.00} m lower over the ground than at rest ({rest:0.00})");
        Assert.InRange(Vector2.Distance(new(end.X, end.Z), new(at.X, at.Z)), 0f, 1.5f);
    }

    [Fact]
    public void An_edit_rebuilds_only_the_chunks_it_touches_in_a_copy_of_its_own_and_another_run_keeps_the_authored_ground()
    {
        using var a = new GameRun();
        a.Step(3);
        var live = a.Find("terrain").GetComponent<LiveTerrain>()!;
        var editor = a.Find("terrain_editor").GetComponent<terrain_editor>()!;
        var data = live.Data!;
        // A point in the middle of chunk (3, 4).
        int n = live.CellsPerChunk;
        // The chunk's middle keeps the small brush away from the border vertices, whose edit would
        // concern the neighbouring chunks as well.
        var p = data.WorldPoint(3 * n + n / 2, 4 * n + n / 2);
        var meshes = Enumerable.Range(0, live.ChunksPerSide * live.ChunksPerSide)
            .Select(i => live.ChunkRenderer(i % live.ChunksPerSide, i / live.ChunksPerSide).Mesh!).ToArray();
        // A rebuild may swap the mesh object or refill the same one, so both the reference and the
        // version are kept for comparison.
        var versions = meshes.Select(m => m.Version).ToArray();
        editor.SetBrushSize(6);
        editor.modificationAction = TerrainModificationAction.Raise;
        editor.strength = 0.05f;
        a.Step(1);
        editor.Apply(p);
        a.Step(1);
        for (int i = 0; i < meshes.Length; i++)
        {
            var now = live.ChunkRenderer(i % live.ChunksPerSide, i / live.ChunksPerSide).Mesh!;
            // The list runs row by row, so chunk (3, 4) has index 4 × ChunksPerSide + 3.
            bool touched = i == 4 * live.ChunksPerSide + 3;
            Assert.Equal(touched, !ReferenceEquals(now, meshes[i]) || now.Version != versions[i]);
        }
        var edited = live.ChunkRenderer(3, 4).Mesh!;
        float drawn = edited.Vertices.Where(v => MathF.Abs(v.X - p.X) < 0.1f && MathF.Abs(v.Z - p.Z) < 0.1f).Single().Y;
        Assert.Equal(data.SampleWorldHeight(p.X, p.Z), drawn, 3);
        Assert.True(drawn > p.Y + 0.01f);

        // A run started beside it (and the next start) sees the ground as authored.
        using var b = new GameRun();
        b.Step(3);
        var other = b.Find("terrain").GetComponent<LiveTerrain>()!;
        Assert.Equal(p.Y, other.Data!.SampleWorldHeight(p.X, p.Z), 4);
        // Both runs share the authored mesh object, so an edit written into it in place would have
        // shown up here.
        Assert.Same(meshes[4 * live.ChunksPerSide + 3], other.ChunkRenderer(3, 4).Mesh);
    }

    [Fact]
    public void Trees_follow_the_ground_they_stand_on()
    {
        using var run = new GameRun();
        run.Step(3);
        var live = run.Find("terrain").GetComponent<LiveTerrain>()!;
        var editor = run.Find("terrain_editor").GetComponent<terrain_editor>()!;
        var tree = live.TreeObjects[0];
        float y0 = tree.Transform.Position.Y;
        editor.SetBrushSize(8);
        editor.modificationAction = TerrainModificationAction.Raise;
        editor.strength = 0.05f;
        // The position is read anew each frame, as the tree climbs with the ground.
        for (int i = 0; i < 20; i++) { editor.Apply(tree.Transform.Position); run.Step(1); }
        var p = tree.Transform.Position;
        Assert.True(p.Y > y0 + 1f, $"the tree stayed at {p.Y:0.00} (was {y0:0.00})");
        Assert.Equal(live.Data!.SampleWorldHeight(p.X, p.Z) - live.TreeSinkM, p.Y, 3);
    }
}
