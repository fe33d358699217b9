using System.Globalization;
using System.Numerics;
using Kalvora.Desktop.Backend;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.scenes;
using Kalvora.Game.vehicle;
using Kalvora.Game.world.Driving;
using static Kalvora.Desktop.Tests.Play.ShotChecks;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// Driving in the window as a player would: with the keys along the town's ring road and into a
/// bend, the dashboard following; a push on the on-screen gas pedal; the next camera view; the
/// lights; a fill-up at the fuel station paid by rupiah. The truck is carried from the garage to
/// the road and from the road to the station's drive.
/// </summary>
[Collection("gpu")]
public sealed class DrivingTests
{
    public DrivingTests(GpuWindow gpu) => gpu.Require();

    /// <summary>The fuel station's light blue for a lamp switched on.</summary>
    static bool LightOn(byte r, byte g, byte b) => r < 120 && g is > 120 and < 190 && b > 200;

    static float Heading(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;

    [Fact]
    public void The_truck_drives_and_turns_with_the_keys_switches_its_view_and_lights_and_fills_up_at_the_station()
    {
        using var g = WindowGame.InTruck(money: 500000);
        var gm = game_manager.GM!;
        var kit = gm.OwnedKit!;
        var truck = kit.Transform;
        var vc = kit.io_vc!;

        // On the ring road, facing along it: throttle, then a turn to the right.
        var pilot = new LoopPilot(new RoutePlanner(new MapIndex(GameBoot.Content!.Map1)).OuterLoop());
        var (at, along) = pilot.Start();
        g.PutTruck(new Vector3(at.X, truck.Position.Y, at.Y), new Vector3(at.X + along.X, truck.Position.Y, at.Y + along.Y));
        var start = truck.Position;
        var board = g.Find("dashboard").GetComponent<Dashboard>()!;
        float fuel = gm.bensin_terisi;
        g.Input.Hold(Key.W);
        g.Play(5f);
        float ahead = Vector3.Dot(truck.Position - start, new Vector3(along.X, 0, along.Y));
        Assert.True(ahead > 4f && vc.speed > 1.5f, $"W drove the truck {ahead:0.0} m ahead, at {vc.speed:0.0} m/s");
        // The dashboard follows: the speed in km/h, its needle off the rest, fuel burnt.
        int kmh = kit.io_va!.speed;
        Assert.True(kmh >= VehicleAudio.BurnFromKmh, $"{kmh} km/h");
        Assert.Equal(kmh.ToString(CultureInfo.InvariantCulture), board.txt_speed!.Value);
        Assert.True(board.speed_needle!.Rotation < board.speed_rest - 3, $"the speed needle stands at {board.speed_needle.Rotation}°");
        Assert.True(gm.bensin_terisi < fuel, "driving burnt no fuel");
        var drivingShot = g.Shot("driving");
        drivingShot.AssertDrawn("driving");
        drivingShot.AssertSome(g.Rect(board.txt_speed.GameObject), (r, gr, b) => r > 200 && gr > 200 && b > 200, 20, "the speed on the dashboard");
        float before = Heading(truck);
        g.Input.Hold(Key.D);
        g.Play(2.5f);
        g.Input.Release(Key.D);
        g.Input.Release(Key.W);
        float turned = (Heading(truck) - before + 540f) % 360f - 180f;
        Assert.True(turned > 8f, $"D turned the truck {turned:0.0}° (right is positive)");
        g.Input.Hold(Key.S);
        g.PlayUntil(() => vc.speed < 0.3f, 10, "stopping with S");
        g.Input.Release(Key.S);

        // The on-screen gas pedal, held down with the mouse, drives as well.
        var gas = g.Rect(g.FindIn("pedal_button", "gas"));
        g.Input.MousePosition = new Vector2(gas.X + gas.Width / 2f, gas.Y + gas.Height / 2f);
        g.Frames(1);
        g.Input.HoldMouse(MouseButton.Left);
        g.Play(2f);
        g.Input.ReleaseMouse(MouseButton.Left);
        Assert.True(vc.speed > 0.5f, $"the gas pedal left the truck at {vc.speed:0.0} m/s");
        g.Input.Hold(Key.S);
        g.PlayUntil(() => vc.speed < 0.3f, 10, "stopping with S");
        g.Input.Release(Key.S);

        // The next view.
        var cm = camera_manager.CM!;
        int view = cm.camid;
        var cam = cm.Transform;
        var offset = truck.InverseTransformPoint(cam.Position);
        var viewShot = g.Shot("first view");
        g.Tap(Key.C);
        g.Play(0.5f);
        Assert.NotEqual(view, cm.camid);
        var moved = truck.InverseTransformPoint(cam.Position);
        Assert.True(Vector3.Distance(offset, moved) > 1f, $"the camera stayed at {moved} from the truck");
        var nextShot = g.Shot("next view");
        nextShot.AssertDrawn("next view");
        var screen = new PixelRect(0, 0, WindowGame.Width, WindowGame.Height);
        Assert.True(Differing(viewShot, nextShot, screen) > screen.Area / 10, "the picture hardly changed with the view");

        // The on-screen cinematic button only enters the cinematic view; the view switch leaves it.
        g.Click("btn_cinematic");
        g.Play(0.3f);
        Assert.Equal(camera_manager.Cinematic, cm.camid);
        g.Click("btn_cinematic");
        g.Play(0.3f);
        Assert.Equal(camera_manager.Cinematic, cm.camid);
        g.Shot("cinematic view").AssertDrawn("cinematic view");
        g.Click("btn_camera");
        g.Play(0.3f);
        Assert.Equal(0, cm.camid);

        // Lights on with L: the lamps and the button's tell-tale.
        var lights = kit.GetComponent<VehicleVisualEffects>()!;
        Assert.Equal(0, lights.light_id);
        g.Tap(Key.L);
        g.Frames(2);
        Assert.NotEqual(0, lights.light_id);
        Assert.True(lights.IsLit(lights.citylight), "the parking lamps are off");
        var lightShot = g.Shot("lights on");
        lightShot.AssertFilled(g.Rect("light"), LightOn, 0.5, "the lit light button");

        // Into the fuel station: its panel opens; ten thousand rupiah of fuel.
        var station = g.Find("places").Transform.Find("fuel_station")!.GameObject;
        g.DriveInto(station, GameBoot.Content.Map1.Places.FuelStation, 12, "the fuel station");
        g.PlayUntil(() => gm.ui_isi_bensin!.ActiveSelf, 3, "the fuel panel");
        float litres = gm.bensin_terisi;
        int money = g.Store.GetInt("uang");
        g.Click("btn_tipe_bensin_0");
        g.Click("btn_P_bensin_1");
        var panelShot = g.Shot("fuel station");
        panelShot.AssertDrawn("fuel station");
        panelShot.AssertFilled(g.Rect("btn_enter_bensin"), Accent, 0.6, "the fill button");
        g.Click("btn_enter_bensin");
        g.PlayUntil(() => g.Store.GetInt("uang") < money, 10, "the bill for the fuel");
        Assert.Equal(money - gm.FuelPresetStep, g.Store.GetInt("uang"));
        Assert.InRange(gm.bensin_terisi - litres, gm.FuelPresetStep / (float)gm.FuelPricePerLitre - 0.05f, gm.FuelPresetStep / (float)gm.FuelPricePerLitre + 0.05f);
        g.Shot("filled").AssertDrawn("filled");
    }
}
