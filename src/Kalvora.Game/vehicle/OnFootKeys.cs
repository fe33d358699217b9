using Kalvora.Engine;

namespace Kalvora.Game.vehicle;

/// <summary>
/// The desktop's keys for the on-foot controls: WASD or the arrows write the walking stick
/// ("movex", "movey") and Space the "jump" button. It sits on the on-foot control panel, so the
/// keys walk exactly while that panel shows; hiding the panel lets go of everything.
/// </summary>
public sealed class OnFootKeys : Component
{
    bool jumpHeld;

    protected override void Update()
    {
        var input = GameHost.Require.Input;
        if (GameHost.Require.UI.TextFieldFocused)
        {
            Release(input);
            return;
        }
        input.SetAxis("movex", Axis(Key.D, Key.Right) - Axis(Key.A, Key.Left));
        input.SetAxis("movey", Axis(Key.W, Key.Up) - Axis(Key.S, Key.Down));
        // Only the key's own edges: the on-screen jump button holds the same name.
        bool space = input.GetKey(Key.Space);
        if (space != jumpHeld)
        {
            jumpHeld = space;
            input.SetButton("jump", space);
        }
    }

    protected override void OnDisable()
    {
        if (GameHost.Current is { } host) Release(host.Input);
    }

    void Release(InputState input)
    {
        input.SetAxis("movex", 0);
        input.SetAxis("movey", 0);
        if (jumpHeld) input.SetButton("jump", false);
        jumpHeld = false;
    }

    static float Axis(Key a, Key b) => Input.GetKey(a) || Input.GetKey(b) ? 1f : 0f;
}
