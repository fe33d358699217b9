/*
 * Plays one job from the saved start to the paid claim, checking both the game's state and the
 * pixels drawn. GamePicture owns the host, an in-memory save, scripted input and the two
 * renderers. Play, Tap, Click and PutTruck advance the simulation without drawing; Draw renders
 * the present state and copies it into the pixel array that Count reads, so a Draw must come
 * before counting. Rect turns a named UI object into picture pixels with the origin at the top
 * left, the form that both Count and Click take.
 */
using System.Numerics;
using Kalvora.Desktop.Backend;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Save;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.missions;
using Kalvora.Game.scenes;
using Raylib_cs;

namespace Kalvora.Desktop.Tests.Rendering;

/// <summary>
/// One hauling job of the real game, drawn by the real renderers: get in with the key, load at the
/// start point, follow the route on the minimap, unload at the finish and claim the pay with the mouse.
/// The truck is put on the job's points rather than driven the whole way there.
/// </summary>
[Collection("gpu")]
public sealed class JobPlayTests
{
    public JobPlayTests(GpuWindow gpu) => gpu.Require();

    [Fact]
    public void A_job_played_in_the_window_loads_shows_its_route_and_pays_on_the_claim()
    {
        // The save is filled before the game boots, so the boot already finds the name, the money
        // and the truck. The 200000 is the base for the pay check at the end.
        using var p = new GamePicture(seed: s =>
        {
            s.SetString("nama", "Budi");
            s.SetInt("uang", 200000);
            s.SetInt("jumlahtruk", 1);
            s.SetInt("loadbak", 1);
        });
        p.Play(1.5f);
        var gm = game_manager.GM!;
        var kit = gm.OwnedKit!;

        // On foot at the driver's door, the get-in key.
        gm.fps_player!.Transform.Position = kit.player_pos_out!.Position;
        // A few steps at the new position before the key, so the game can notice the driver
        // standing at the door.
        p.Play(0.3f);
        p.Tap(Key.E);
        p.Play(1.5f);
        Assert.True(kit.dalam_truk);

        // The start point, the finish point and the earning checked below all come from this one
        // job.
        var job = Misi_Manager.MisiM!.list_misi[1].GetComponent<list_misi_bak>()!.list_misi[0].GetComponent<misi>()!;
        p.PutTruck(job.start_trigger!);
        // The truck stands at the start for 2.5 s; the finish trigger becoming active is the sign
        // that loading is done.
        p.Play(2.5f);
        Assert.True(job.finish_trigger!.ActiveSelf);
        // The sponsor break between jobs covers the screen and takes the input; closed as a player would.
        var ads = (LocalAdProvider)p.Host.PlatformServices.Ads;
        Assert.True(ads.IsShowing, "no sponsor break at the job's start");
        ads.Close();
        p.Play(0.1f);
        p.Draw();
        var map = p.Rect("minimap_map");
        // Counts pixels in an orange range inside the minimap only, so the same colour elsewhere
        // in the picture has no effect.
        int route = p.Count(map, c => c.R > 230 && c.G is > 130 and < 190 && c.B < 70);
        Assert.True(route > 40, $"{route} route pixels on the minimap");

        // A little way with the throttle held.
        var before = kit.Transform.Position;
        p.Input.Hold(Key.W);
        p.Play(2f);
        p.Input.Release(Key.W);
        // Projecting the movement on the truck's forward axis means that sliding sideways adds
        // nothing and rolling back counts as negative.
        float ahead = Vector3.Dot(kit.Transform.Position - before, kit.Transform.Forward);
        Assert.True(ahead > 1f, $"the truck went {ahead} m forward");

        p.PutTruck(job.finish_trigger);
        p.Play(2.3f);
        p.Draw();
        var claim = p.Rect("claim_misi");
        // More than half of the button's area must have the button's orange, which leaves room for
        // its label and edges.
        Assert.True(p.Count(claim, c => c.R > 220 && c.G is > 120 and < 180 && c.B < 60) > claim.Width * claim.Height / 2, "no claim button drawn");

        p.Click(claim);
        Assert.Equal(200000 + job.earning, p.Store.GetInt("uang"));
        p.Draw();
        // The same rectangle and the same threshold after a fresh Draw: the button must be gone
        // from the picture, not only the money paid.
        Assert.False(p.Count(claim, c => c.R > 220 && c.G is > 120 and < 180 && c.B < 60) > claim.Width * claim.Height / 2);
    }

    /// <summary>The real game on a host of its own, drawn into a 640 × 360 picture on demand.</summary>
    sealed class GamePicture : IDisposable
    {
        const int W = 640, H = 360;
        const float Dt = 1f / 50f;
        public GameHost Host { get; }
        public SaveStore Store { get; } = SaveStore.InMemory();
        public ScriptedInput Input { get; } = new();
        readonly SceneRenderer scene;
        readonly UIRenderer ui;
        /// <summary>
        /// Created together with the object, so the raylib window must already be open.
        /// </summary>
        readonly RenderTexture2D target = Raylib.LoadRenderTexture(W, H);
        Raylib_cs.Color[] pixels = new Raylib_cs.Color[W * H];

        public GamePicture(Action<SaveStore> seed)
        {
            // Order matters: the save and the input source are in place before GameBoot.Start, and
            // the UI renderer is built on the scene renderer's cache.
            seed(Store);
            Host = new GameHost { ExceptionPolicy = ExceptionPolicy.Rethrow, ScreenSize = new Vector2(W, H) };
            Host.Input.Source = Input;
            string content = ContentLoader.FindContentDir();
            scene = new SceneRenderer(content);
            ui = new UIRenderer(scene.Cache);
            GameBoot.Start(Host, new GameServices { Store = Store, ContentDir = content, DataDir = Path.GetTempPath() });
        }

        /// <summary>
        /// Runs whole steps of 0.02 s, so 2.3 s is about 115 steps; nothing is drawn meanwhile.
        /// </summary>
        public void Play(float seconds)
        {
            for (float t = 0; t < seconds; t += Dt) Host.Step(Dt);
        }

        /// <summary>
        /// The key is down for one step and up for the next, so the game sees both the press and
        /// the release.
        /// </summary>
        public void Tap(Key key)
        {
            Input.Hold(key);
            Host.Step(Dt);
            Input.Release(key);
            Host.Step(Dt);
        }

        /// <summary>
        /// Puts the truck at the middle of the point's box, but at the height of the point itself,
        /// and turns it the point's way. The speed is cleared so that the truck does not roll on,
        /// and the physics is synced before the step so that triggers see the new place.
        /// </summary>
        public void PutTruck(GameObject point)
        {
            var truck = game_manager.GM!.OwnedTruck!;
            var box = point.GetComponent<BoxCollider>()!;
            truck.Transform.SetPositionAndRotation(point.Transform.TransformPoint(box.Center) with { Y = point.Transform.Position.Y }, point.Transform.Rotation);
            if (truck.GetComponent<Rigidbody>() is { IsKinematic: false } body) body.Velocity = Vector3.Zero;
            Physics.SyncTransforms();
            Host.Step(Dt);
        }

        /// <summary>A UI object's rectangle in picture pixels (origin top-left).</summary>
        public (int X, int Y, int Width, int Height) Rect(string name)
        {
            // Inactive objects are found as well, so finding a rectangle does not prove that the
            // object is visible; a missing name throws.
            var go = Host.FindAll(g => g.Name == name, includeInactive: true).First();
            var canvas = go.GetComponentInParent<Canvas>()!;
            var r = go.GetComponent<RectTransform>()!.WorldRect;
            float s = canvas.ScaleFactor;
            // Canvas Y runs upwards and picture Y downwards, so the top is taken from the upper
            // edge. With scale 0.5, Y 20 and height 100, the top is 360 - 120 * 0.5 = 300 and the
            // height 50.
            return ((int)(r.X * s), (int)(H - (r.Y + r.Height) * s), (int)(r.Width * s), (int)(r.Height * s));
        }

        /// <summary>
        /// Moving, pressing and releasing each get a step of their own, so the UI sees the pointer
        /// arrive before the button goes down.
        /// </summary>
        public void Click((int X, int Y, int Width, int Height) r)
        {
            Input.MousePosition = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
            Host.Step(Dt);
            Input.HoldMouse(Kalvora.Engine.MouseButton.Left);
            Host.Step(Dt);
            Input.ReleaseMouse(Kalvora.Engine.MouseButton.Left);
            Host.Step(Dt);
        }

        public void Draw()
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            scene.Draw(Host, W, H);
            ui.Draw(Host, W, H);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            // A render texture reads back bottom row first; flipping makes row 0 the top, as Rect
            // expects.
            Raylib.ImageFlipVertical(ref image);
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                    pixels[y * W + x] = Raylib.GetImageColor(image, x, y);
            Raylib.UnloadImage(image);
        }

        /// <summary>
        /// The rectangle is clipped to the picture, so one lying partly outside counts fewer pixels
        /// instead of reading past the array.
        /// </summary>
        public int Count((int X, int Y, int Width, int Height) r, Func<Raylib_cs.Color, bool> match)
        {
            int n = 0;
            for (int y = Math.Max(0, r.Y); y < Math.Min(H, r.Y + r.Height); y++)
                for (int x = Math.Max(0, r.X); x < Math.Min(W, r.X + r.Width); x++)
                    if (match(pixels[y * W + x])) n++;
            return n;
        }

        public void Dispose()
        {
            Raylib.UnloadRenderTexture(target);
            // The UI renderer goes before the scene renderer whose cache it was given.
            ui.Dispose();
            scene.Dispose();
            Host.Dispose();
            Store.Dispose();
            // The time scale is static and outlives this host, so it is put back to 1 for the
            // tests that follow.
            Time.TimeScale = 1;
        }
    }
}
