using System.Collections;
using Kalvora.Engine;
using Kalvora.Engine.Platform.Vehicle;
using Kalvora.Game.core;

namespace Kalvora.Game.vehicle;

public enum ThrottleAndBrakeInput { SingleAxis = 0, SeparateAxes = 1 }

/// <summary>
/// The driver's input: each physics step the steering and pedal axes (or the tilt) become the
/// vehicle controller's four inputs, with a latched handbrake, a timed stop command and a throttle
/// cut at an empty tank. On the desktop the arrow keys or WASD drive too and Space holds the
/// handbrake. Published in <see cref="VSI"/>; the truck's get-in routine switches it on and off.
/// </summary>
public sealed class VehicleStandardInput : Component
{
    public static VehicleStandardInput? VSI;

    public VehicleController? target;
    public bool continuousForwardAndReverse = true;
    public ThrottleAndBrakeInput throttleAndBrakeInput = ThrottleAndBrakeInput.SingleAxis;
    public string steerAxis = "Horizontal";
    public string throttleAndBrakeAxis = "Vertical";
    public string throttleAxis = "Fire2";
    public string brakeAxis = "Fire3";
    public Key resetVehicleKey = Key.Enter;
    public bool isaccelerometer;
    public bool stopvehicle;
    public float HB;
    public bool m_doReset;

    /// <summary>Below this many litres the engine gets no throttle.</summary>
    const float FuelCutLitres = 1f;
    const float Threshold = 0.1f;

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
        yield return new WaitForSeconds(2f);
        stopvehicle = false;
    }

    protected override void Update()
    {
        if (target == null) return;
        if (Input.GetKeyDown(resetVehicleKey) && !TypingText) m_doReset = true;
        if (Input.GetButtonDown("handbrake_on")) HB = 1;
        if (Input.GetButtonDown("handbrake_off")) HB = 0;
    }

    protected override void FixedUpdate()
    {
        if (target == null) return;
        bool keys = !TypingText;
        float steer = Math.Clamp(Input.GetAxis(steerAxis) + (keys ? KeyAxis(Key.D, Key.Right, Key.A, Key.Left) : 0) + ButtonAxis("right", "left"), -1f, 1f);
        float tilt = Input.Acceleration.X;

        float forward, reverse;
        if (throttleAndBrakeInput == ThrottleAndBrakeInput.SeparateAxes)
        {
            forward = Math.Clamp(Input.GetAxis(throttleAxis), 0f, 1f);
            reverse = Math.Clamp(Input.GetAxis(brakeAxis), 0f, 1f);
        }
        else
        {
            float v = Input.GetAxis(throttleAndBrakeAxis) + (keys ? KeyAxis(Key.W, Key.Up, Key.S, Key.Down) : 0) + ButtonAxis("gas", "brake");
            forward = Math.Clamp(v, 0f, 1f);
            reverse = Math.Clamp(-v, 0f, 1f);
        }

        float throttle, brake;
        if (continuousForwardAndReverse)
        {
            float s = target.speed;
            if (s > Threshold) { throttle = forward; brake = reverse; }
            else if (reverse > Threshold) { throttle = -reverse; brake = 0; }
            else if (forward > Threshold)
            {
                if (s < -Threshold) { throttle = 0; brake = forward; }
                else { throttle = forward; brake = 0; }
            }
            else { throttle = 0; brake = 0; }
        }
        else if (Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl))
        {
            throttle = -reverse;
            brake = 0;
        }
        else
        {
            throttle = forward;
            brake = reverse;
        }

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
            target.handbrakeInput = keys && Input.GetKey(Key.Space) ? 1 : HB;
        }
        if (m_doReset)
        {
            target.ResetVehicle();
            m_doReset = false;
        }
    }

    static bool TypingText => GameHost.Current?.UI.TextFieldFocused ?? false;

    static float KeyAxis(Key plus, Key plusAlt, Key minus, Key minusAlt) =>
        (Input.GetKey(plus) || Input.GetKey(plusAlt) ? 1 : 0) - (Input.GetKey(minus) || Input.GetKey(minusAlt) ? 1 : 0);

    static float ButtonAxis(string plus, string minus) => (Input.GetButton(plus) ? 1 : 0) - (Input.GetButton(minus) ? 1 : 0);
}
