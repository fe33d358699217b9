using System.Numerics;

namespace Kalvora.Engine;

/// <summary>Input for tests and scripted runs: hold keys, move and click the mouse, type text, use a gamepad.</summary>
public sealed class ScriptedInput : IInputSource
{
    readonly HashSet<Key> held = new();
    readonly HashSet<MouseButton> mouse = new();
    readonly Queue<Action<InputFrame>> once = new();
    readonly HashSet<PadButton> pad = new();
    readonly float[] padAxes = new float[6];
    public Vector2 MousePosition { get; set; }
    public Vector3 Acceleration { get; set; } = new(0, 0, -1);
    /// <summary>A gamepad is connected; holding a pad button or moving a pad axis connects one.</summary>
    public bool HasPad { get; set; }

    public void Hold(Key k) => held.Add(k);
    public void Release(Key k) => held.Remove(k);
    public void HoldMouse(MouseButton b) => mouse.Add(b);
    public void ReleaseMouse(MouseButton b) => mouse.Remove(b);
    public void HoldPad(PadButton b) { HasPad = true; pad.Add(b); }
    public void ReleasePad(PadButton b) => pad.Remove(b);
    public void SetPadAxis(PadAxis a, float value) { HasPad = true; padAxes[(int)a] = value; }
    public void Type(string text) => once.Enqueue(f => f.TypedText.Append(text));
    public void Scroll(float amount) => once.Enqueue(f => f.Scroll += amount);

    public void Poll(InputFrame frame)
    {
        frame.KeysHeld.Clear(); frame.KeysHeld.UnionWith(held);
        frame.MouseHeld.Clear(); frame.MouseHeld.UnionWith(mouse);
        frame.MousePosition = MousePosition;
        frame.Acceleration = Acceleration;
        frame.HasPad = HasPad;
        frame.PadHeld.Clear(); frame.PadHeld.UnionWith(pad);
        Array.Copy(padAxes, frame.PadAxes, padAxes.Length);
        while (once.Count > 0) once.Dequeue()(frame);
    }
}
