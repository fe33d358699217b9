/*
 * Plays the terrain editor through scripted keys and mouse in a running game, and between its two
 * tests checks the outcome in physics raycasts, in the terrain data and in the pictures. Each test
 * has FindOpenGround choose a spot, puts the truck there, opens the panel with T, then turns a
 * screen point into a ground point with ScreenRay and a raycast. The brush is held at that same
 * screen point, so the ground point measured is the one edited. The second test runs two games in
 * turn on one seed and one data directory, carrying the heights, tree count and pad position over
 * in locals.
 */
using System.Numerics;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.core;
using Kalvora.Game.world;
using Kalvora.Game.world.TerrainModel;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// The terrain editor as a player uses it: T opens the panel, editing goes on, the largest brush
/// and the strong rate are picked, and holding the mouse on the ground in front of the truck raises
/// a hill that shows in the picture and lifts the truck standing on it.
/// </summary>
[Collection("gpu")]
public sealed class TerrainEditorWindowTests
{
    public TerrainEditorWindowTests(GpuWindow gpu) => gpu.Require();

    /// <summary>
    /// Casts from height 150 down 300 m, so it finds ground between 150 and -150 and ignores the Y
    /// passed in. A miss gives NaN, which makes every &lt; or &gt; test on the result false, so a
    /// caller's check fails instead of passing on a made-up height.
    /// </summary>
    internal static float Ground(Vector3 p) =>
        Physics.Raycast(p with { Y = 150 }, -Vector3.UnitY, out var hit, 300, LayerMask.GetMask("ground")) ? hit.Point.Y : float.NaN;

    [Fact]
    public void Holding_the_mouse_with_the_editor_on_raises_a_hill_that_shows_and_lifts_the_truck()
    {
        using var g = WindowGame.InTruck();
        // Open, level ground with nothing standing near.
        var spot = FindOpenGround();
        // FindOpenGround returns Y = 0, so the height has to be filled in here; the 0.6 m is taken
        // off again in the failure message about the truck's lift.
        g.PutTruck(spot with { Y = Ground(spot) + 0.6f }, spot + new Vector3(0, 0, 10));
        g.Play(1.5f);
        var kit = game_manager.GM!.OwnedKit!;
        float truckBefore = kit.Transform.Position.Y;

        g.Tap(Key.T);
        var panel = g.Find("ui_terrain_editor");
        Assert.True(panel.ActiveSelf, "T did not open the terrain editor");
        g.Click("btn_terrain_edit");
        g.Click("btn_terrain_raise");
        g.Click("btn_terrain_brush_3");
        g.Click("btn_terrain_strength_1");
        var editor = g.Find("terrain_editor").GetComponent<terrain_editor>()!;
        Assert.True(editor.edited);
        Assert.Equal(TerrainModificationAction.Raise, editor.modificationAction);
        // The expected size is the last entry in the content's list, so sizes can be retuned
        // freely, but a list that grows needs another button clicked above.
        Assert.Equal(Kalvora.Game.scenes.GameBoot.Content!.Map1.Terrain.Editor.BrushSizesCells[^1], editor.brushsize);

        // The ground the view shows right of the panel, a little below the middle: within the brush's reach of the truck.
        var cam = Camera.Main!;
        var px = new Vector2(g.W * 0.62f, g.H * 0.62f);
        var (origin, dir) = terrain_editor.ScreenRay(cam, px, new Vector2(g.W, g.H));
        Assert.True(Physics.Raycast(origin, dir, out var hit, 500f) && hit.Collider is TerrainCollider, $"the view at {px} shows no ground");
        var target = hit.Point;
        // Distance on the ground plane only: X and Z count, height does not.
        float reach = Vector2.Distance(new(target.X, target.Z), new(kit.Transform.Position.X, kit.Transform.Position.Z));
        Assert.True(reach < 30f, $"the ground picked is {reach:0.0} m from the truck");
        Assert.True(px.X > g.Rect(panel).X + g.Rect(panel).Width + 20, "the panel covers the picked ground");
        var before = g.Shot("ground before the hill");
        float groundBefore = target.Y;

        g.Input.MousePosition = px;
        // One frame with the pointer already at the spot before the button goes down, so the press
        // does not arrive together with the move.
        g.Frames(1);
        g.Input.HoldMouse(MouseButton.Left);
        g.Play(1.5f);
        g.Input.ReleaseMouse(MouseButton.Left);
        // Play goes on after the release so that the truck can settle before its height and the
        // picture are taken.
        g.Play(1.0f);
        var after = g.Shot("a hill raised in front of the truck");
        after.AssertDrawn("a hill raised in front of the truck");

        // Ground casts again at the same X and Z, so this is the change in height of one fixed
        // point.
        float rise = Ground(target) - groundBefore;
        Assert.True(rise > 2f, $"the ground ahead rose only {rise:0.00} m");
        float lifted = kit.Transform.Position.Y - truckBefore;
        Assert.True(lifted > 1f, $"the truck on the hill rose only {lifted:0.00} m (the ground under it by {Ground(kit.Transform.Position) - (truckBefore - 0.6f):0.00} m)");
        Assert.True(kit.Transform.Position.Y > Ground(kit.Transform.Position) - 0.3f, "the truck sank into the hill");
        // The rectangle is centred on the brush point and holds 300 × 240 = 72,000 pixels, so
        // 3,000 is about 4 % of it.
        int changed = ShotChecks.Differing(before, after, new PixelRect((int)px.X - 150, (int)px.Y - 120, 300, 240));
        Assert.True(changed > 3000, $"only {changed} pixels changed around the raised ground");

        // Closing the panel switches editing off.
        g.Tap(Key.T);
        Assert.False(panel.ActiveSelf);
        Assert.False(editor.edited);
    }

    [Fact]
    public void A_pad_flattened_painted_sand_and_planted_is_exported_and_comes_back_after_a_restart()
    {
        // Both games get this directory, which is how the second one can import what the first
        // exported.
        var dir = KalvoraProcess.TempDir("terrain-keep");
        var Seed = WindowGame.Owner();
        float[] exported;
        int trees;
        Vector3 pad;
        using (var g = new WindowGame(Seed, dataDir: dir))
        {
            g.UntilSignedInWithTruck();
            g.GetIn();
            var spot = FindOpenGround();
            g.PutTruck(spot with { Y = Ground(spot) + 0.6f }, spot + new Vector3(0, 0, 10));
            g.Play(1f);
            var live = g.Find("terrain").GetComponent<LiveTerrain>()!;
            int treesBefore = live.Data!.Trees.Count;
            g.Tap(Key.T);
            g.Click("btn_terrain_edit");
            var cam = Camera.Main!;
            var px = new Vector2(g.W * 0.62f, g.H * 0.6f);
            var (origin, dir2) = terrain_editor.ScreenRay(cam, px, new Vector2(g.W, g.H));
            Assert.True(Physics.Raycast(origin, dir2, out var hit, 500f) && hit.Collider is TerrainCollider, "no ground in view");
            pad = hit.Point;
            var before = g.Shot("open ground");

            // Presses the brush at px for the given play time with whichever tool was clicked
            // last. The frame after the release lets the game see the button up before the next
            // click.
            void Hold(float seconds)
            {
                g.Input.MousePosition = px;
                g.Frames(1);
                g.Input.HoldMouse(MouseButton.Left);
                g.Play(seconds);
                g.Input.ReleaseMouse(MouseButton.Left);
                g.Frames(1);
            }
            // Pick the height, then flatten a pad at it; paint it sand; plant round trees on it.
            g.Click("btn_terrain_sample");
            Hold(0.1f);
            g.Click("btn_terrain_brush_2");
            g.Click("btn_terrain_flatten");
            Hold(0.2f);
            g.Click("btn_terrain_ground_2");
            Hold(0.2f);
            g.Play(0.3f);
            var after = g.Shot("a sand pad");
            after.AssertDrawn("a sand pad");
            // Sand is a warm beige: much more red than blue, unlike the grass.
            var around = new PixelRect((int)px.X - 40, (int)px.Y - 30, 80, 60);
            // For example (200, 180, 130) passes all three tests, while a green such as (90, 140,
            // 60) already fails on red.
            static bool SandLike(byte r, byte gr, byte b) => r > 120 && r > b + 40 && gr > b + 15;
            // The rectangle holds 80 × 60 = 4,800 pixels, so nearly a third of it must have turned
            // sand-like; counting against the earlier picture discounts ground that already looked
            // so.
            Assert.True(after.Count(around, SandLike) > before.Count(around, SandLike) + 1500,
                $"the painted pad does not look like sand ({before.Count(around, SandLike)} sand-like pixels before, {after.Count(around, SandLike)} after)");
            g.Click("btn_terrain_trees_0");
            Hold(0.3f);
            g.Play(0.3f);
            g.Shot("trees planted on the pad").AssertDrawn("trees planted on the pad");
            Assert.True(live.Data.Trees.Count > treesBefore, "no trees were planted");

            g.Click("btn_terrain_export");
            Assert.StartsWith("Saved to ", g.Find("txt_terrain_status").GetComponent<Kalvora.Engine.UI.Text>()!.Value);
            // ToArray takes a copy, which stays valid after this game is disposed.
            exported = live.Data.RawHeights.ToArray();
            trees = live.Data.Trees.Count;
        }

        using (var g = new WindowGame(Seed, dataDir: dir))
        {
            g.UntilSignedInWithTruck(settle: 0, "signing in again");
            var live = g.Find("terrain").GetComponent<LiveTerrain>()!;
            // Without this difference the comparison after the import would prove nothing, as it
            // could pass with no import at all.
            Assert.NotEqual(exported, live.Data!.RawHeights.ToArray()); // a new start shows the ground as authored
            g.Tap(Key.T);
            g.Click("btn_terrain_import");
            Assert.StartsWith("Loaded from ", g.Find("txt_terrain_status").GetComponent<Kalvora.Engine.UI.Text>()!.Value);
            var now = live.Data.RawHeights.ToArray();
            for (int i = 0; i < now.Length; i++) Assert.Equal(exported[i], now[i], 1e-5f);
            Assert.Equal(trees, live.Data.Trees.Count);
            // Compares the terrain data with a raycast to two decimals, so the import must have
            // reached the collider as well as the height array.
            Assert.Equal(live.Data.SampleWorldHeight(pad.X, pad.Z), Ground(pad), 2);
        }
    }

    /// <summary>A level spot on open ground with nothing standing within 16 m.</summary>
    internal static Vector3 FindOpenGround()
    {
        for (int x = -8; x <= 8; x++)
            for (int z = -8; z <= 8; z++)
            {
                // Grid points lie 20 m apart from -155 to 165 on both axes; the first that
                // qualifies wins, lowest X first, then lowest Z.
                var at = new Vector3(x * 20 + 5, 0, z * 20 + 5);
                float y = Ground(at);
                // Colliders under a Rigidbody are left out, so vehicles and other movable bodies
                // do not rule a spot out.
                var near = Physics.OverlapSphere(at with { Y = y + 1 }, 16, LayerMask.Everything, QueryTriggerInteraction.Ignore)
                    .Where(c => c is not TerrainCollider && c.GameObject.GetComponentInParent<Rigidbody>() == null).ToArray();
                // Level means under 0.3 m between the points 6 m to either side in X, and between
                // the centre and 16 m along +Z, the direction in which the tests point the truck.
                // Missing ground gives NaN and is rejected.
                if (near.Length == 0 && MathF.Abs(Ground(at + new Vector3(6, 0, 0)) - Ground(at - new Vector3(6, 0, 0))) < 0.3f
                    && MathF.Abs(Ground(at + new Vector3(0, 0, 16)) - y) < 0.3f)
                    return at;
            }
        throw new Xunit.Sdk.XunitException("no open ground found");
    }
}
