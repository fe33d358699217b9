namespace Kalvora.Engine;

/// <summary>Keyboard keys the game reads. Backends map their own codes onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, Delete,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Period, Comma, Slash, PageUp, PageDown, Home, End,
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>Gamepad buttons, in the layout of a common console pad.</summary>
public enum PadButton { South, East, West, North, LeftShoulder, RightShoulder, Back, Start, LeftStick, RightStick, DPadUp, DPadDown, DPadLeft, DPadRight }

public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, System.Numerics.Vector2 Position, System.Numerics.Vector2 DeltaPosition, TouchPhase Phase);
