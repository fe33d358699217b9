using System.Numerics;
using Kalvora.Engine;

namespace Kalvora.Game.vehicle;

/// <summary>
/// Turns the on-foot view: the look stick ("lookx", "looky") turns the body about the vertical and
/// tilts the camera, smoothed. On the desktop the mouse looks too while the right button is held.
/// </summary>
public sealed class FirstPersonLook : Component
{
    /// <summary>The body that turns with the yaw.</summary>
    public Transform? character;
    public float sensitivity = 2f;
    public float smoothing = 1.5f;
    /// <summary>Accumulated yaw (x) and pitch (y), degrees.</summary>
    public Vector2 velocity;
    public Vector2 frameVelocity;
    public float mousex, mousey;
    /// <summary>Stick units per pixel of mouse movement.</summary>
    public float mouse_per_pixel = 0.12f;
    /// <summary>Keeps the eyes under a low roof or beam the body stands below; null lets them through.</summary>
    [NoClone] public CameraPull? pull = new() { margin_m = 0.15f };
    /// <summary>The eyes' place on the body, as the scene set it.</summary>
    [NoClone] Vector3? eyes;
    /// <summary>The eyes are looked at from this high on the body (its chest).</summary>
    public float chest_height_m = 0.9f;

    protected override void Start()
    {
        // Keep the heading the body was placed with.
        if (character != null) velocity.X = MathUtil.ToEuler(character.Rotation).Y;
        eyes = Transform.LocalPosition;
    }

    protected override void LateUpdate()
    {
        mousex = Input.GetAxis("lookx");
        mousey = Input.GetAxis("looky");
        var host = GameHost.Current;
        if (host != null && Input.GetMouseButton(MouseButton.Right) && !host.UI.PointerOverUI)
        {
            var d = Input.MouseDelta;
            mousex += d.X * mouse_per_pixel;
            mousey -= d.Y * mouse_per_pixel;
        }

        var raw = new Vector2(mousex, mousey) * sensitivity;
        float t = smoothing > 0 ? Math.Clamp(1f / smoothing, 0f, 1f) : 1f;
        frameVelocity = Vector2.Lerp(frameVelocity, raw, t);
        velocity += frameVelocity;
        velocity.Y = Math.Clamp(velocity.Y, -90f, 90f);
        if (!float.IsFinite(velocity.X) || !float.IsFinite(velocity.Y)) velocity = frameVelocity = Vector2.Zero;

        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -velocity.Y * MathUtil.Deg2Rad);
        if (character != null) character.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, velocity.X * MathUtil.Deg2Rad);
        KeepEyesClear();
    }

    void KeepEyesClear()
    {
        if (pull == null || eyes is not { } local || character == null || Transform.Parent != character) return;
        Transform.LocalPosition = local;
        var wanted = Transform.Position;
        var at = pull.Apply(character.Position + character.Up * chest_height_m, wanted, Time.DeltaTime);
        if (at != wanted) Transform.Position = at;
    }
}
