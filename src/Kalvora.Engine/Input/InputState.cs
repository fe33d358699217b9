using System.Numerics;
using System.Text;

namespace Kalvora.Engine;

/// <summary>
/// Feeds device state into the engine once per frame: the desktop reads the window, the headless
/// host a script. Positions are in window pixels with the origin at the top-left.
/// </summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}

/// <summary>What a source reports for one frame.</summary>
public sealed class InputFrame
{
    public readonly HashSet<Key> KeysHeld = new();
    public readonly HashSet<MouseButton> MouseHeld = new();
    public readonly HashSet<PadButton> PadHeld = new();
    public readonly float[] PadAxes = new float[6];
    public Vector2 MousePosition;
    public float Scroll;
    public Vector3 Acceleration = new(0, 0, -1);
    public bool HasPad;
    public readonly StringBuilder TypedText = new();
    public readonly List<Touch> ExtraTouches = new();

    public void ClearTransient()
    {
        Scroll = 0;
        TypedText.Clear();
    }
}

/// <summary>
/// Keys, mouse, gamepad, tilt, touches and the named virtual axes and buttons of the on-screen
/// controls. "Down" and "Up" hold for exactly the frame the change was seen.
/// </summary>
public sealed class InputState
{
    readonly InputFrame frame = new();
    readonly HashSet<Key> prevKeys = new();
    readonly HashSet<MouseButton> prevMouse = new();
    readonly HashSet<PadButton> prevPad = new();
    readonly Dictionary<string, float> axes = new();
    readonly Dictionary<string, float> boundAxes = new();
    readonly Dictionary<string, VirtualButton> buttons = new();
    // Keys pressed while a text field had the keyboard: kept from the game until let go.
    readonly HashSet<Key> withheld = new();
    readonly Dictionary<string, int> contexts = new(StringComparer.Ordinal);
    readonly List<Touch> touches = new();
    Vector2 prevMouse2;
    long frameNo;

    public IInputSource? Source { get; set; }

    /// <summary>The keys and pad controls behind the virtual inputs; applied each frame after the UI has seen the pointer.</summary>
    public InputBindings Bindings
    {
        get => bindings;
        set
        {
            bindings = value;
            compiled = value.All.Select(b => new Compiled(b, Button(b.Name))).ToArray();
            holdKeys = value.All.SelectMany(b => b.Hold).Distinct().ToArray();
        }
    }
    InputBindings bindings = InputBindings.Empty;
    Compiled[] compiled = [];
    Key[] holdKeys = [];

    // A binding with its sources as arrays and its button looked up once: read every frame without allocating.
    sealed class Compiled(VirtualBinding b, VirtualButton button)
    {
        public readonly VirtualBinding Binding = b;
        public readonly VirtualButton Button = button;
        public readonly Key[] PosKeys = [.. b.Positive.Keys], NegKeys = [.. b.Negative.Keys];
        public readonly PadButton[] PosPad = [.. b.Positive.Pad], NegPad = [.. b.Negative.Pad];
        public readonly PadAxis[] PosAxes = [.. b.Positive.PadAxes], NegAxes = [.. b.Negative.PadAxes];
        public readonly Key[] Hold = [.. b.Hold];
    }

    /// <summary>True in a frame where a text field had the keyboard: the bound keys did nothing.</summary>
    public bool KeysWithheld { get; private set; }

    sealed class VirtualButton
    {
        // Pressed by an on-screen control or code, and by the bound keys and pad.
        public bool Screen, Bound;
        public bool Held => Screen || Bound;
        public long DownFrame = -1, UpFrame = -1;
    }

    /// <summary>True while the host runs a frame; presses made between frames count for the next one.</summary>
    internal bool InFrame { get; set; }

    // Frame a virtual button change made now is seen in.
    long EdgeFrame => InFrame ? frameNo : frameNo + 1;

    internal void BeginFrame(long frameNumber)
    {
        frameNo = frameNumber;
        InFrame = true;
        prevKeys.Clear(); prevKeys.UnionWith(frame.KeysHeld);
        prevMouse.Clear(); prevMouse.UnionWith(frame.MouseHeld);
        prevPad.Clear(); prevPad.UnionWith(frame.PadHeld);
        prevMouse2 = frame.MousePosition;
        frame.ClearTransient();
        Source?.Poll(frame);
        NoteDevice();
        BuildTouches();
    }

    /// <summary>
    /// Keeps this frame's keys, buttons, pad and touches from the game (a full-screen ad has them);
    /// the pointer stays where it is, so nothing under it moves.
    /// </summary>
    internal void Withhold()
    {
        frame.KeysHeld.Clear();
        frame.MouseHeld.Clear();
        frame.PadHeld.Clear();
        Array.Clear(frame.PadAxes);
        frame.ExtraTouches.Clear();
        frame.ClearTransient();
        BuildTouches();
    }

    void BuildTouches()
    {
        touches.Clear();
        bool held = frame.MouseHeld.Contains(MouseButton.Left);
        bool was = prevMouse.Contains(MouseButton.Left);
        if (held || was)
        {
            var delta = frame.MousePosition - prevMouse2;
            var phase = !was ? TouchPhase.Began : !held ? TouchPhase.Ended : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            touches.Add(new Touch(0, frame.MousePosition, phase == TouchPhase.Began ? Vector2.Zero : delta, phase));
        }
        touches.AddRange(frame.ExtraTouches);
    }

    // keys
    public bool GetKey(Key k) => frame.KeysHeld.Contains(k);
    public bool GetKeyDown(Key k) => frame.KeysHeld.Contains(k) && !prevKeys.Contains(k);
    public bool GetKeyUp(Key k) => !frame.KeysHeld.Contains(k) && prevKeys.Contains(k);
    public bool AnyKeyDown => frame.KeysHeld.Except(prevKeys).Any();

    // mouse
    public Vector2 MousePosition => frame.MousePosition;
    public Vector2 MouseDelta => frame.MousePosition - prevMouse2;
    public float MouseScroll => frame.Scroll;
    public bool GetMouseButton(MouseButton b) => frame.MouseHeld.Contains(b);
    public bool GetMouseButtonDown(MouseButton b) => frame.MouseHeld.Contains(b) && !prevMouse.Contains(b);
    public bool GetMouseButtonUp(MouseButton b) => !frame.MouseHeld.Contains(b) && prevMouse.Contains(b);
    public string TypedText => frame.TypedText.ToString();

    /// <summary>
    /// True while a controls screen waits for the key or pad button a player chooses: the bindings
    /// press nothing, and the keys pressed meanwhile stay out of the game until let go.
    /// </summary>
    public bool Capturing { get; set; }

    /// <summary>Keys that went down this frame.</summary>
    public IEnumerable<Key> KeysPressed => frame.KeysHeld.Where(k => !prevKeys.Contains(k));
    /// <summary>Pad axes pushed past <paramref name="threshold"/> either way this frame.</summary>
    public IEnumerable<PadAxis> PadAxesPushed(float threshold) =>
        Enum.GetValues<PadAxis>().Where(a => frame.PadAxes[(int)a] is var v && float.IsFinite(v) && MathF.Abs(v) > threshold);

    /// <summary>Pad buttons that went down this frame.</summary>
    public IEnumerable<PadButton> PadButtonsPressed => frame.PadHeld.Where(b => !prevPad.Contains(b));

    /// <summary>The device the player touched last: the pad once a button or stick moves, the keyboard or mouse once one is used.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Keyboard;

    void NoteDevice()
    {
        if (frame.PadHeld.Count > 0 && frame.PadHeld.Any(b => !prevPad.Contains(b))) LastDevice = InputDevice.Pad;
        else if (frame.PadAxes.Any(a => float.IsFinite(a) && MathF.Abs(a) > 0.5f)) LastDevice = InputDevice.Pad;
        if (frame.KeysHeld.Any(k => !prevKeys.Contains(k)) || frame.MouseHeld.Any(b => !prevMouse.Contains(b)) || frame.Scroll != 0)
            LastDevice = InputDevice.Keyboard;
    }

    // gamepad
    public bool HasGamepad => frame.HasPad;
    public bool GetPadButton(PadButton b) => frame.PadHeld.Contains(b);
    public bool GetPadButtonDown(PadButton b) => frame.PadHeld.Contains(b) && !prevPad.Contains(b);
    public float GetPadAxis(PadAxis a) => frame.PadAxes[(int)a];

    // tilt and touches
    public Vector3 Acceleration => frame.Acceleration;
    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;

    // virtual axes and buttons: the on-screen controls and code set them, the bindings add the keys and the pad
    public void SetAxis(string name, float value) => axes[name] = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    public float GetAxis(string name)
    {
        float set = axes.TryGetValue(name, out var v) ? v : 0f;
        return boundAxes.TryGetValue(name, out var b) ? Math.Clamp(set + b, -1f, 1f) : set;
    }

    public void SetButton(string name, bool held) => Press(Button(name), screen: held, bound: null);

    /// <summary>A press and release in one call (a tap): down, held and up all in the same frame.</summary>
    public void TapButton(string name)
    {
        var b = Button(name);
        b.Screen = false;
        b.DownFrame = b.UpFrame = EdgeFrame;
    }

    VirtualButton Button(string name)
    {
        if (!buttons.TryGetValue(name, out var b)) buttons[name] = b = new VirtualButton();
        return b;
    }

    void Press(VirtualButton b, bool? screen, bool? bound)
    {
        bool was = b.Held;
        if (screen is { } s) b.Screen = s;
        if (bound is { } k) b.Bound = k;
        if (b.Held == was) return;
        if (b.Held) b.DownFrame = EdgeFrame; else b.UpFrame = EdgeFrame;
    }

    /// <summary>
    /// Works the bound virtual inputs from the keys and the pad. While <paramref name="keyboardTaken"/>
    /// (a text field has the keyboard) no key counts, and a key pressed then stays out until released.
    /// </summary>
    internal void ApplyBindings(bool keyboardTaken)
    {
        if (Capturing)
        {
            // A key being chosen for an action moves nothing, and stays out of the game until let go.
            KeysWithheld = true;
            withheld.UnionWith(frame.KeysHeld);
            foreach (var c in compiled) Drive(c, 0f);
            return;
        }
        KeysWithheld = keyboardTaken;
        if (keyboardTaken) withheld.UnionWith(frame.KeysHeld);
        if (withheld.Count > 0) withheld.RemoveWhere(k => !frame.KeysHeld.Contains(k));
        bool chordHeld = AnyHeld(holdKeys);
        foreach (var c in compiled)
        {
            bool keysCount = c.Hold.Length == 0 ? !chordHeld : AnyHeld(c.Hold);
            float value = IsContextOn(c.Binding.Context)
                ? Sum(c.PosKeys, c.PosPad, c.PosAxes, c.Binding.WhileTyping, keysCount) - Sum(c.NegKeys, c.NegPad, c.NegAxes, c.Binding.WhileTyping, keysCount) : 0f;
            Drive(c, value);
        }
    }

    void Drive(Compiled c, float value)
    {
        if (c.Binding.IsAxis) boundAxes[c.Binding.Name] = value;
        else Press(c.Button, screen: null, bound: value > 0.5f);
    }

    public bool IsContextOn(string context) => context.Length == 0 || contexts.GetValueOrDefault(context) > 0;

    /// <summary>
    /// Turns a binding context on or off; calls nest (two owners turning it on need two offs). Off
    /// lets go of its bound inputs at once, so a hidden panel leaves no key held down.
    /// </summary>
    public void SetContext(string context, bool on)
    {
        if (context.Length == 0) return;
        int n = Math.Max(0, contexts.GetValueOrDefault(context) + (on ? 1 : -1));
        contexts[context] = n;
        if (n > 0) return;
        foreach (var c in compiled)
            if (c.Binding.Context == context) Drive(c, 0f);
    }

    bool AnyHeld(Key[] keys)
    {
        foreach (var k in keys)
            if (frame.KeysHeld.Contains(k)) return true;
        return false;
    }

    float Sum(Key[] keys, PadButton[] pad, PadAxis[] padAxes, bool whileTyping, bool keysCount)
    {
        float v = 0;
        if (keysCount)
            foreach (var k in keys)
                if (frame.KeysHeld.Contains(k) && (whileTyping || !withheld.Contains(k))) { v += 1; break; }
        foreach (var p in pad)
            if (frame.PadHeld.Contains(p)) { v += 1; break; }
        foreach (var a in padAxes)
        {
            float x = frame.PadAxes[(int)a];
            if (float.IsFinite(x)) v += x;
        }
        return v;
    }

    public bool GetButton(string name) => buttons.TryGetValue(name, out var b) && (b.Held || b.DownFrame == frameNo);
    public bool GetButtonDown(string name) => buttons.TryGetValue(name, out var b) && b.DownFrame == frameNo;
    public bool GetButtonUp(string name) => buttons.TryGetValue(name, out var b) && b.UpFrame == frameNo;
}

public enum InputDevice { Keyboard, Pad }

/// <summary>Static access to the current host's input, as game code expects.</summary>
public static class Input
{
    static InputState S => GameHost.Require.Input;
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    /// <summary>The characters typed this frame.</summary>
    /// <summary>Text typed this frame, for the game: empty while a text field has the keyboard (the field gets it).</summary>
    public static string TypedText => S.KeysWithheld ? "" : S.TypedText;
    public static Vector2 MousePosition => S.MousePosition;
    public static Vector2 MouseDelta => S.MouseDelta;
    public static float MouseScroll => S.MouseScroll;
    public static bool GetMouseButton(MouseButton b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(MouseButton b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(MouseButton b) => S.GetMouseButtonUp(b);
    public static Vector3 Acceleration => S.Acceleration;
    public static IReadOnlyList<Touch> Touches => S.Touches;
    public static int TouchCount => S.TouchCount;
    public static float GetAxis(string name) => S.GetAxis(name);
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);
}
