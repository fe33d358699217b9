using System.Collections;
using Kalvora.Engine;
using Kalvora.Game.content;
using Kalvora.Engine.Platform.Vehicle;
using Kalvora.Game.core;

namespace Kalvora.Game.vehicle;

public enum ThrottleAndBrakeInput { SingleAxis = 0, SeparateAxes = 1 }

/// <summary>
/// The driver's input: each physics step the steering and pedal axes (or the tilt) become the
/// vehicle controller's four inputs, with a latched handbrake, a timed stop command and a throttle
/// cut at an all but empty tank. The axes are the on-screen controls' named ones; on the desktop
/// <see cref="DriverAxes"/> also feeds them from the keys and the gamepad. Published in
/// <see cref="VSI"/>; the truck's get-in routine switches it on and off.
/// </summary>
public sealed class VehicleStandardInput : Component
{
    /// <summary>The current host's VehicleStandardInput.</summary>
    public static VehicleStandardInput? VSI { get => HostSlot<VehicleStandardInput>.Value; set => HostSlot<VehicleStandardInput>.Value = value; }

    public VehicleController? target;
    public bool continuousForwardAndReverse = true;
    public ThrottleAndBrakeInput throttleAndBrakeInput = ThrottleAndBrakeInput.SingleAxis;
    public string steerAxis = "Horizontal";
    public string throttleAndBrakeAxis = "Vertical";
    public string throttleAxis = "Fire2";
    public string brakeAxis = "Fire3";
    /// <summary>The bound input that resets the vehicle (Enter on the keyboard, see bindings.json).</summary>
    public string resetVehicleKey = GameInputs.ResetVehicle;
    public bool isaccelerometer;
    public bool stopvehicle;
    public float HB;
    public bool m_doReset;

    /// <summary>At this many litres or fewer the engine gets no throttle.</summary>
    public const float FuelCutLitres = 1f;
    /// <summary>Speed (m/s) and pedal demand that count as moving and as pressed.</summary>
    public const float Threshold = 0.1f;
    /// <summary>How long a stop command holds the truck, seconds of game time.</summary>
    public const float StopSeconds = 2f;

    protected override void Awake() => VSI = this;

    protected override void OnDestroy()
    {
        if (VSI == this) VSI = null;
    }

    protected override void OnEnable()
    {
        isaccelerometer = Prefs.Has(SaveKeys.accelerometer) && Prefs.Get(SaveKeys.accelerometer) == 1;
        target ??= GetComponent<VehicleController>();
    }

    public void set_accelerometer(bool on) => isaccelerometer = on;
    public void set_handbrake(float value) => HB = value;

    /// <summary>Holds the truck with the brake for two seconds (mission and service points).</summary>
    public void stopveh()
    {
        stopvehicle = true;
        StartCoroutine(disablestopveh());
    }

    public IEnumerator disablestopveh()
    {
        yield return new WaitForSeconds(StopSeconds);
        stopvehicle = false;
    }

    protected override void Update()
    {
        if (target == null) return;
        if (Input.GetButtonDown(resetVehicleKey)) m_doReset = true;
        if (Input.GetButtonDown("handbrake_on")) HB = 1;
        if (Input.GetButtonDown("handbrake_off")) HB = 0;
    }

    protected override void FixedUpdate()
    {
        if (target == null) return;
        float steer = Math.Clamp(Input.GetAxis(steerAxis), -1f, 1f);
        // Raw: a shaken device may give more than 1 g.
        float tilt = Input.Acceleration.X;

        float forward, reverse;
        if (throttleAndBrakeInput == ThrottleAndBrakeInput.SeparateAxes)
        {
            forward = Math.Clamp(Input.GetAxis(throttleAxis), 0f, 1f);
            reverse = Math.Clamp(Input.GetAxis(brakeAxis), 0f, 1f);
        }
        else
        {
            float v = Input.GetAxis(throttleAndBrakeAxis);
            forward = Math.Clamp(v, 0f, 1f);
            reverse = Math.Clamp(-v, 0f, 1f);
        }

        bool reverseHeld = Input.GetButton(GameInputs.ReverseHold);
        var (throttle, brake) = continuousForwardAndReverse
            ? Continuous(forward, reverse, target.speed)
            : reverseHeld ? (-reverse, 0f) : (forward, reverse);

        target.steerInput = isaccelerometer ? tilt : steer;
        if (stopvehicle)
        {
            target.throttleInput = 0;
            target.brakeInput = 1;
            target.handbrakeInput = 0;
        }
        else
        {
            bool fuel = game_manager.GM is not { } gm || gm.bensin_terisi > FuelCutLitres;
            target.throttleInput = fuel ? throttle : 0;
            target.brakeInput = brake;
            target.handbrakeInput = HB;
        }
        if (m_doReset)
        {
            target.ResetVehicle();
            m_doReset = false;
        }
    }

    /// <summary>
    /// One pedal pair for both ways: rolling forwards the pedals are throttle and brake; at a
    /// standstill the reverse pedal drives backwards; rolling backwards the forward pedal brakes.
    /// </summary>
    public static (float throttle, float brake) Continuous(float forward, float reverse, float speed)
    {
        if (speed > Threshold) return (forward, reverse);
        if (reverse > Threshold) return (-reverse, 0f);
        if (forward > Threshold) return speed < -Threshold ? (0f, forward) : (forward, 0f);
        return (0f, 0f);
    }
}
