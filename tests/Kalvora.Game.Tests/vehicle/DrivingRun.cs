using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Platform.Vehicle;
using Kalvora.Engine.Save;
using Kalvora.Game.core;
using Kalvora.Game.garage;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.Tests.vehicle;

/// <summary>
/// A signed-in player with the truck the profile load spawns, got in through the get-in routine
/// and driving, one physics step per frame.
/// </summary>
internal sealed class DrivingRun : IDisposable
{
    public const float Dt = 0.02f;

    public GameRun Run { get; }
    public game_manager Gm { get; }
    public vehicle_kit Kit { get; }
    public VehicleController Vc => Kit.io_vc!;
    public VehicleStandardInput Vsi => Kit.io_vsi!;
    public VehicleAudio Va => Kit.io_va!;
    public VehicleDamage Vd => Kit.io_vd!;
    public ScriptedInput Input => Run.Input;
    public InputState Virtual => Run.Host.Input;

    public DrivingRun(Action<SaveStore>? seed = null, bool getIn = true, AdFill? adFill = null)
    {
        Run = new GameRun(seed: s =>
        {
            s.SetString("nama", "Budi");
            s.SetInt("jumlahtruk", 1);
            s.SetFloat("bensin", 50f);
            seed?.Invoke(s);
        }, adFill: adFill);
        Run.StepUntil(() => game_manager.GM?.OwnedTruck != null, 600);
        Gm = game_manager.GM!;
        Kit = Gm.OwnedKit!;
        if (!getIn) return;
        Gm.EnterTruck();
        Run.StepUntil(() => Kit.dalam_truk, 200, Dt);
        Step(5);
    }

    public void Step(int frames = 1) => Run.Step(frames, Dt);

    /// <summary>Holds a key for <paramref name="frames"/> frames.</summary>
    public void Hold(Key key, int frames)
    {
        Input.Hold(key);
        Step(frames);
        Input.Release(key);
    }

    public void Tap(Key key)
    {
        Hold(key, 1);
        Step();
    }

    /// <summary>Moves the scaled clock to <paramref name="time"/> in steps of at most <see cref="Dt"/> of game time, landing on it exactly.</summary>
    public void AdvanceTo(double time)
    {
        while (Time.GameTimeAsDouble < time - 1e-9)
            Run.Step(1, (float)Math.Min(Dt / Time.TimeScale, (time - Time.GameTimeAsDouble) / Time.TimeScale));
    }

    /// <summary>A body high above the map that keeps a velocity for good: the gauges read it in place of the truck's.</summary>
    public Rigidbody Probe(Vector3 velocity)
    {
        var go = new GameObject("speed_probe");
        go.Transform.Position = new Vector3(0, 800, 0);
        go.AddComponent<SphereCollider>().Radius = 0.2f;
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = velocity;
        Va.rb = body;
        return body;
    }

    /// <summary>The window pixel over the middle of a UI object.</summary>
    public Vector2 PixelOf(GameObject ui)
    {
        var canvas = ui.GetComponentInParent<Kalvora.Engine.UI.Canvas>()!;
        var r = ui.GetComponent<Kalvora.Engine.UI.RectTransform>()!.WorldRect;
        return CanvasToPixel(canvas, r.Center);
    }

    public Vector2 CanvasToPixel(Kalvora.Engine.UI.Canvas canvas, Vector2 p)
    {
        float s = canvas.ScaleFactor;
        return new Vector2(p.X * s, Run.Host.ScreenSize.Y - p.Y * s);
    }

    public void Dispose()
    {
        Time.TimeScale = 1;
        Run.Dispose();
    }
}
