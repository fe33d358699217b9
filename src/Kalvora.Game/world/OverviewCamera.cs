using System.Numerics;
using Kalvora.Engine;
using Kalvora.Game.content;

namespace Kalvora.Game.world;

/// <summary>
/// A camera that circles a point of interest and can be turned with the mouse (right button held),
/// zoomed with the wheel and moved with WASD or the arrow keys. It looks after the view until the
/// player has a truck or walks.
/// </summary>
public sealed class OverviewCamera : Component
{
    /// <summary>The view it starts from: the map's overview (its content), taken at start.</summary>
    public OverviewDef? start_view;
    public Vector3 focus;
    public float distance = 70f;
    public float yaw;
    public float pitch = 28f;
    public float auto_turn_deg_per_s = 3f;
    public float min_distance = 12f, max_distance = 220f;
    public float move_speed_m_per_s = 30f;

    protected override void OnEnable() => GameHost.Require.Input.SetContext(GameInputs.Overview, true);

    protected override void OnDisable() => GameHost.Current?.Input.SetContext(GameInputs.Overview, false);

    protected override void Start()
    {
        if (start_view is not { } v) return;
        focus = v.FocusM.ToVector3();
        distance = v.DistanceM;
        yaw = v.YawDeg;
        pitch = v.PitchDeg;
    }

    protected override void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        var host = GameHost.Require;
        bool uiBusy = host.UI.PointerOverUI;
        if (Input.GetMouseButton(MouseButton.Right) && !uiBusy)
        {
            var d = Input.MouseDelta;
            yaw += d.X * 0.25f;
            pitch = Math.Clamp(pitch + d.Y * 0.2f, 5f, 85f);
        }
        else if (Time.TimeScale > 0)
        {
            yaw += auto_turn_deg_per_s * dt;
        }
        if (!uiBusy && Input.MouseScroll != 0)
            distance = Math.Clamp(distance * MathF.Pow(0.9f, Input.MouseScroll), min_distance, max_distance);

        var move = new Vector2(Input.GetAxis(GameInputs.OverviewX), Input.GetAxis(GameInputs.OverviewY));
        if (move != Vector2.Zero)
        {
            float y = yaw * MathUtil.Deg2Rad;
            var forward = new Vector3(-MathF.Sin(y), 0, -MathF.Cos(y));
            var right = new Vector3(MathF.Cos(y), 0, -MathF.Sin(y));
            focus += (forward * move.Y + right * move.X) * move_speed_m_per_s * dt * (distance / 70f);
        }
        Place();
    }

    public void Place()
    {
        float y = yaw * MathUtil.Deg2Rad, p = pitch * MathUtil.Deg2Rad;
        var offset = new Vector3(MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p)) * distance;
        Transform.Position = focus + offset;
        Transform.LookAt(focus);
    }
}
