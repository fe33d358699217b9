using System.Numerics;
using Kalvora.Engine;
using Kalvora.Game.core;

namespace Kalvora.Game.vehicle;

/// <summary>The catalogue's view: circles the truck spawn point slowly, a little above the cab.</summary>
public sealed class PreviewOrbit : Component
{
    public float distance = 12f;
    public float height = 3.2f;
    public float yaw = 40f;
    public float turn_deg_per_s = 12f;

    protected override void LateUpdate()
    {
        var gm = game_manager.GM;
        if (gm == null || gm.truk_spawn_pos.Count == 0 || gm.truk_spawn_pos[0] == null) return;
        var spot = gm.truk_spawn_pos[0];
        yaw = (yaw + turn_deg_per_s * Time.UnscaledDeltaTime) % 360f;
        var heading = spot.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        var focus = spot.Position + new Vector3(0, 1.6f, 0);
        Transform.Position = focus - Vector3.Transform(Vector3.UnitZ, heading) * distance + new Vector3(0, height, 0);
        Transform.LookAt(focus);
    }
}
