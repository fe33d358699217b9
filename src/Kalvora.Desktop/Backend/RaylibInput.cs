using System.Numerics;
using Kalvora.Engine;
using Raylib_cs;

namespace Kalvora.Desktop.Backend;

/// <summary>Reads the window's keyboard, mouse and first gamepad into the engine's input frame.</summary>
public sealed class RaylibInput : IInputSource
{
    static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeys();

    static readonly (PadButton pad, GamepadButton raylib)[] PadButtons =
    {
        (PadButton.South, GamepadButton.RightFaceDown),
        (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft),
        (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp),
        (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DPadRight, GamepadButton.LeftFaceRight),
    };

    const float StickDeadZone = 0.12f;

    static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++)
        {
            list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
            list.Add((Key.Alpha0 + i, KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Enter, KeyboardKey.KpEnter),
            (Key.Escape, KeyboardKey.Escape), (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Delete, KeyboardKey.Delete), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightShift, KeyboardKey.RightShift), (Key.LeftControl, KeyboardKey.LeftControl),
            (Key.RightControl, KeyboardKey.RightControl), (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Minus, KeyboardKey.KpSubtract), (Key.Equals, KeyboardKey.Equal),
            (Key.Equals, KeyboardKey.KpAdd), (Key.Period, KeyboardKey.Period), (Key.Comma, KeyboardKey.Comma),
            (Key.Slash, KeyboardKey.Slash), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
        });
        return list.ToArray();
    }

    static readonly Dictionary<KeyboardKey, Key> ByRaylib = Keys.GroupBy(k => k.raylib).ToDictionary(g => g.Key, g => g.First().key);

    public void Poll(InputFrame frame)
    {
        frame.KeysHeld.Clear();
        foreach (var (key, rk) in Keys)
            if (Raylib.IsKeyDown(rk)) frame.KeysHeld.Add(key);
        // A tap pressed and released between two frames still counts as down for one frame.
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
            if (ByRaylib.TryGetValue(k, out var key)) frame.KeysHeld.Add(key);

        frame.MouseHeld.Clear();
        if (Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left)) frame.MouseHeld.Add(Kalvora.Engine.MouseButton.Left);
        if (Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right)) frame.MouseHeld.Add(Kalvora.Engine.MouseButton.Right);
        if (Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle)) frame.MouseHeld.Add(Kalvora.Engine.MouseButton.Middle);
        frame.MousePosition = Raylib.GetMousePosition();
        frame.Scroll = Raylib.GetMouseWheelMove();

        // Typed characters queue up between frames; take them all.
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (ch is >= 32 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) frame.TypedText.Append(char.ConvertFromUtf32(ch));

        PollPad(frame);
    }

    void PollPad(InputFrame frame)
    {
        frame.PadHeld.Clear();
        Array.Clear(frame.PadAxes);
        frame.HasPad = Raylib.IsGamepadAvailable(0);
        if (!frame.HasPad)
        {
            // The mouse stands in for the tilt; held while the left button is down, so clicking a pedal does not steer.
            if (!frame.MouseHeld.Contains(Kalvora.Engine.MouseButton.Left)) mouseTilt = MouseTilt(frame.MousePosition.X, Raylib.GetScreenWidth());
            frame.Acceleration = mouseTilt;
            return;
        }
        foreach (var (pad, rb) in PadButtons)
            if (Raylib.IsGamepadButtonDown(0, rb)) frame.PadHeld.Add(pad);
        frame.PadAxes[(int)PadAxis.LeftX] = Dead(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
        frame.PadAxes[(int)PadAxis.LeftY] = Dead(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        frame.PadAxes[(int)PadAxis.RightX] = Dead(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX));
        frame.PadAxes[(int)PadAxis.RightY] = Dead(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
        // Raylib reports triggers from -1 (released) to 1 (pressed).
        frame.PadAxes[(int)PadAxis.LeftTrigger] = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
        frame.PadAxes[(int)PadAxis.RightTrigger] = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));
        frame.Acceleration = Tilt(frame.PadAxes[(int)PadAxis.LeftX], frame.PadAxes[(int)PadAxis.LeftY]);
    }

    /// <summary>Share of the window's width from its middle at which the mouse tilts fully.</summary>
    const float MouseTiltReach = 0.4f;

    Vector3 mouseTilt = new(0, 0, -1);

    /// <summary>The mouse as a device tilt without a gamepad: sideways by its distance from the middle of the window.</summary>
    public static Vector3 MouseTilt(float mouseX, float width)
    {
        if (!(width >= 1) || !float.IsFinite(mouseX)) return new Vector3(0, 0, -1);
        float x = (mouseX - width / 2) / (width * MouseTiltReach);
        // A small dead zone round the middle, so the truck can run straight.
        if (MathF.Abs(x) < 0.04f) x = 0;
        return Tilt(x, 0);
    }

    /// <summary>The left stick as a device tilt: right is +X, pushed forward tips the top away.</summary>
    public static Vector3 Tilt(float x, float y)
    {
        x = Math.Clamp(x, -1, 1);
        y = Math.Clamp(y, -1, 1);
        float z = -MathF.Sqrt(Math.Max(0, 1 - x * x - y * y));
        return new Vector3(x, -y, z);
    }

    static float Dead(float v) => float.IsFinite(v) && MathF.Abs(v) > StickDeadZone ? Math.Clamp(v, -1, 1) : 0f;

    static float Trigger(float v) => float.IsFinite(v) ? Math.Clamp((v + 1) / 2, 0, 1) : 0f;
}
