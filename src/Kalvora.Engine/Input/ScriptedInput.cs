using System.Numerics;

namespace Kalvora.Engine;

/// <summary>Input for tests and scripted runs: hold keys, move and click the mouse, type text.</summary>
public sealed class ScriptedInput : IInputSource
{
    readonly HashSet<Key> held = new();
    readonly HashSet<MouseButton> mouse = new();
    readonly Queue<Action<InputFrame>> once = new();
    public Vector2 MousePosition { get; set; }
    public Vector3 Acceleration { get; set; } = new(0, 0, -1);

    public void Hold(Key k) => held.Add(k);
    public void Release(Key k) => held.Remove(k);
    public void HoldMouse(MouseButton b) => mouse.Add(b);
    public void ReleaseMouse(MouseButton b) => mouse.Remove(b);
    public void Type(string text) => once.Enqueue(f => f.TypedText.Append(text));
    public void Scroll(float amount) => once.Enqueue(f => f.Scroll += amount);

    public void Poll(InputFrame frame)
    {
        frame.KeysHeld.Clear(); frame.KeysHeld.UnionWith(held);
        frame.MouseHeld.Clear(); frame.MouseHeld.UnionWith(mouse);
        frame.MousePosition = MousePosition;
        frame.Acceleration = Acceleration;
        while (once.Count > 0) once.Dequeue()(frame);
    }
}
