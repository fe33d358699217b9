using System.Numerics;
using Kalvora.Engine;

namespace Kalvora.Game.vehicle;

/// <summary>Keeps its object over the player's truck, turned with its heading only.</summary>
public sealed class Followplayer : Component
{
    public Transform? Player;

    protected override void LateUpdate()
    {
        if (Player == null || !Player.GameObject.IsAlive()) return;
        var f = Player.Forward;
        float yaw = MathF.Atan2(f.X, f.Z);
        Transform.SetPositionAndRotation(Player.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, float.IsFinite(yaw) ? yaw : 0));
    }
}
