/*
 * Covers the way-finding views: the MinimapView arithmetic alone, then the minimap, its setting
 * and zoom, and the full map in a running game. Most tests start from SignedIn, a player with a
 * name but no truck; the truck test uses JobRun, and the sign-in test a game without a seed. Input
 * goes through Tap or the mouse fields, and frames must be stepped afterwards before the maps show
 * the result.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.missions;

namespace Kalvora.Game.Tests.missions;

/// <summary>Finding the way: the minimap turns with the player and zooms, the full map opens on Tab.</summary>
public class MapTests
{
    const float Dt = 0.02f;

    /// <summary>
    /// Starts a game with a stored name, so sign-in is already done, and steps 25 frames for the
    /// profile to load. The caller's seed runs last and can therefore override the name. The caller
    /// owns the returned run and must dispose it.
    /// </summary>
    static GameRun SignedIn(Action<Kalvora.Engine.Save.SaveStore>? seed = null)
    {
        var run = new GameRun(seed: s => { s.SetString("nama", "Budi"); seed?.Invoke(s); });
        run.Step(25, Dt);
        return run;
    }

    static Minimap Mini(GameRun run) => run.Find("minimap").GetComponent<Minimap>()!;

    [Theory]
    // heading of the view, a point's offset from the player (x east, z north), where it shows from the middle (x right, y down)
    [InlineData(0f, 0f, 10f, 0f, -10f)]    // north up: north is up
    [InlineData(0f, 10f, 0f, 10f, 0f)]     // and east is right
    [InlineData(90f, 10f, 0f, 0f, -10f)]   // facing east: east is up
    [InlineData(90f, 0f, 10f, -10f, 0f)]   // and north is left
    [InlineData(180f, 0f, 10f, 0f, 10f)]   // facing south: north is down
    [InlineData(-90f, 0f, 10f, 10f, 0f)]   // facing west: north is right
    public void The_view_puts_the_way_the_player_faces_up(float heading, float dx, float dz, float px, float py)
    {
        // The centre lies off the origin, so a view that ignored its centre would fail.
        var centre = new Vector2(30, -40);
        var view = new MinimapView(centre, heading, 1f, 100);
        // Facing east, a point 10 m east shows at (50, 40) in this 100-pixel view at 1 m per
        // pixel; less the middle (50, 50) that is (0, -10), which is up because y grows downwards.
        var at = view.ToPixel(centre + new Vector2(dx, dz)) - new Vector2(50, 50);
        Assert.Equal(px, at.X, 3);
        Assert.Equal(py, at.Y, 3);
        // Going to pixels and back must return the same place, so ToWorld is held to being the
        // inverse of ToPixel.
        Assert.Equal(centre + new Vector2(dx, dz), view.ToWorld(view.ToPixel(centre + new Vector2(dx, dz))), new Vec2Near(1e-3f));
        // The player's own arrow points up whatever the heading.
        Assert.Equal(0f, view.ScreenTurn(heading), 3);
    }

    /// <summary>
    /// Compares within a distance, because float positions rarely match exactly. Equality with a
    /// tolerance is not transitive, so the constant hash is the one that never parts two values
    /// counted as equal.
    /// </summary>
    sealed class Vec2Near(float within) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= within;
        public int GetHashCode(Vector2 v) => 0;
    }

    static void Face(GameObject walker, float headingDeg)
    {
        walker.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDeg * MathF.PI / 180f);
        if (walker.GetComponent<Kalvora.Game.vehicle.FirstPersonLook>() is { } look) look.velocity = new Vector2(headingDeg, 0);
    }

    [Fact]
    public void The_minimap_follows_the_walker_turns_with_it_and_keeps_north_up_when_set()
    {
        using var run = SignedIn();
        var walker = game_manager.GM!.fps_player!;
        var mini = Mini(run);
        Assert.True(mini.GameObject.ActiveInHierarchy);
        run.Step(2, Dt);
        // The map plane takes world X and Z; the height is dropped.
        Assert.Equal(new Vector2(walker.Transform.Position.X, walker.Transform.Position.Z), mini.PlayerXz, new Vec2Near(0.05f));
        float heading = MinimapView.Heading(walker.Transform.Forward);
        Assert.Equal(heading, mini.View.HeadingDeg, 1);
        // While the map turns with the walker, the arrow itself stays upright.
        Assert.Equal(0f, mini.truck_dot!.Rotation, 1);

        // Mode 1 is north up. The choice must reach the store as well as the view, since the store
        // is what a restart reads.
        game_manager.GM.pilih_minimap(1);
        run.Step(2, Dt);
        Assert.Equal(1, run.Store.GetInt("minimap"));
        Assert.Equal(0f, mini.View.HeadingDeg);
        // North up, the arrow turns instead: counter-clockwise on screen is the negative heading.
        Assert.Equal(-heading, mini.truck_dot.Rotation, 1);
        Assert.True(game_manager.GM.btn_minimap[1].Color.R > 0.5f, "the chosen mode is highlighted");
    }

    [Fact]
    public void The_minimap_setting_sits_in_the_pause_menu_clear_of_its_other_controls()
    {
        using var run = SignedIn();
        static Rect R(GameObject g) => g.GetComponent<RectTransform>()!.WorldRect;
        // The comparisons are strict, so rectangles that only share an edge do not overlap: 0 to
        // 10 beside 10 to 20 passes.
        static bool Overlap(Rect a, Rect b) => a.X < b.Max.X && b.X < a.Max.X && a.Y < b.Max.Y && b.Y < a.Max.Y;
        var box = R(run.Find("pause_menu").Transform.Find("box")!.GameObject);
        var others = new[] { "resume", "logout", "quit", "bahasa_0", "bahasa_1", "set_language" }.Select(n => R(run.Find(n))).ToList();
        foreach (var name in new[] { "set_minimap", "set_minimap_0", "set_minimap_1" })
        {
            var r = R(run.Find(name));
            // Touching the border of the box still counts as inside.
            Assert.True(r.X >= box.X && r.Y >= box.Y && r.Max.X <= box.Max.X && r.Max.Y <= box.Max.Y, $"{name} leaves the pause menu");
            Assert.All(others, o => Assert.False(Overlap(r, o), $"{name} overlaps another control"));
        }
    }

    [Fact]
    public void North_up_is_kept_across_a_restart()
    {
        // A restart is played by putting the setting in the store before the game starts;
        // pilih_minimap is not called.
        using var run = SignedIn(s => s.SetInt("minimap", 1));
        run.Step(2, Dt);
        Assert.True(Mini(run).north_up);
        Assert.Equal(0f, Mini(run).View.HeadingDeg);
    }

    [Fact]
    public void In_the_truck_the_minimap_follows_the_truck()
    {
        using var j = new JobRun(1);
        var gm = JobRun.Gm;
        gm.EnterTruck();
        // Getting in takes a while, so this steps until the kit reports the player inside, for at
        // most 400 steps or 8 s. The two frames after it let the minimap take up the truck.
        j.Run.StepUntil(() => gm.OwnedKit!.dalam_truk, 400, Dt);
        j.Run.Step(2, Dt);
        var truck = gm.OwnedTruck!.Transform;
        var mini = Mini(j.Run);
        Assert.Equal(new Vector2(truck.Position.X, truck.Position.Z), mini.PlayerXz, new Vec2Near(0.05f));
        Assert.Equal(MinimapView.Heading(truck.Forward), mini.PlayerHeadingDeg, 1);
    }

    [Fact]
    public void The_zoom_keys_and_the_wheel_over_the_minimap_zoom_within_their_limits()
    {
        using var run = SignedIn();
        var mini = Mini(run);
        float start = mini.zoom_m_per_px;
        Tap(run, Key.Equals);
        Assert.True(mini.zoom_m_per_px < start, "+ brings the map closer");
        // 30 taps are meant to run past the limit, so the value has to stop there. Fewer metres
        // per pixel means closer.
        for (int i = 0; i < 30; i++) Tap(run, Key.Equals);
        Assert.Equal(Minimap.MinZoomMPerPx, mini.zoom_m_per_px, 4);
        for (int i = 0; i < 30; i++) Tap(run, Key.Minus);
        // The zoom is left at its widest, which gives the wheel room to zoom in below.
        Assert.Equal(Minimap.MaxZoomMPerPx, mini.zoom_m_per_px, 4);

        // The wheel zooms over the minimap only.
        var canvas = mini.GameObject.GetComponentInParent<Canvas>()!;
        var r = mini.GameObject.GetComponent<RectTransform>()!.WorldRect;
        float s = canvas.ScaleFactor;
        var screen = run.Host.ScreenSize;
        // The rectangle is in canvas units with y running down, the mouse in screen pixels with y
        // running up. At scale 1.5 on a screen 1080 high, canvas y 100 becomes 1080 - 150 = 930.
        run.Input.MousePosition = new Vector2(r.Center.X * s, screen.Y - r.Center.Y * s);
        run.Input.Scroll(2);
        run.Step(1, Dt);
        float over = mini.zoom_m_per_px;
        Assert.True(over < Minimap.MaxZoomMPerPx, "the wheel over the minimap zooms it");
        run.Input.MousePosition = new Vector2(screen.X / 2, screen.Y / 2);
        run.Input.Scroll(2);
        run.Step(1, Dt);
        // Exact equality is right here: with the pointer off the minimap the value must not be
        // touched at all.
        Assert.Equal(over, mini.zoom_m_per_px);
    }

    /// <summary>
    /// One frame with the key down and one with it up, so a repeated Tap counts as a new press.
    /// Each call advances the game by two frames.
    /// </summary>
    static void Tap(GameRun run, Key key)
    {
        run.Input.Hold(key);
        run.Step(1, Dt);
        run.Input.Release(key);
        run.Step(1, Dt);
    }

    [Fact]
    public void Tab_opens_and_closes_the_full_map_with_the_places_named_and_Esc_or_the_pause_menu_closes_it()
    {
        using var run = SignedIn();
        var map = run.Find("fullmap_canvas").GetComponent<FullMap>()!;
        Assert.False(map.IsOpen);
        Tap(run, Key.Tab);
        Assert.True(map.IsOpen);
        var names = run.Find("fullmap_places").GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        foreach (var place in new[] { "Truck dealer", "Garage", "Cargo-bed shop", "Fuel station", "Truck wash", "Workshop" })
            Assert.Contains(place, names);
        // Site names come from the loaded content, so a site added there is checked without a
        // change here.
        foreach (var site in GameRun.Content.Map1.MissionSites) Assert.Contains(site.Name, names);
        // The new player's next goal, the dealer, is marked, and so is the player.
        Assert.True(run.Find("fullmap_guide").ActiveInHierarchy, "the goal is not on the full map");
        Assert.True(run.Find("fullmap_player").ActiveInHierarchy);
        Tap(run, Key.Tab);
        Assert.False(map.IsOpen);

        // Esc closes the map first, then opens the menu.
        Tap(run, Key.Tab);
        Tap(run, Key.Escape);
        Assert.False(map.IsOpen);
        Assert.False(run.Find("pause_menu").ActiveSelf);
        Tap(run, Key.Tab);
        // Opened through the component, because Escape with the map open closes the map and leaves
        // the menu shut.
        run.Find("menu_canvas").GetComponent<PauseMenu>()!.Open();
        run.Step(1, Dt);
        Assert.True(run.Find("pause_menu").ActiveSelf);
        Assert.False(map.IsOpen);
        // Not over the pause menu.
        Tap(run, Key.Tab);
        Assert.False(map.IsOpen);
    }

    [Fact]
    public void Tab_in_the_sign_in_field_does_not_open_the_map()
    {
        // Without a seed there is no stored name, so the game stays at sign-in and its name field
        // can take the focus.
        using var run = new GameRun();
        run.Step(10, Dt);
        var field = run.Find("log_user").GetComponent<InputField>()!;
        field.Focus(); // as a click on it does
        run.Step(1, Dt);
        // Makes sure the field really has the focus; otherwise the Tab below would not be pressed
        // while typing.
        Assert.True(run.Host.UI.TextFieldFocused);
        Tap(run, Key.Tab);
        Assert.False(run.Find("fullmap_canvas").GetComponent<FullMap>()!.IsOpen);
    }
}
