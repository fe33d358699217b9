using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;

namespace Kalvora.Game.vehicle;

/// <summary>
/// The walking body's ground check. Until there is ground under it (the map loads after the
/// driving scene) the body waits, held in place; then it is stood on the ground. A body that has
/// slipped through the ground (a frame drop, a teleport into a slope) is put back on top of it.
/// The object's origin is at the feet.
/// </summary>
public sealed class FootGround : Component
{
    public Rigidbody? body;
    /// <summary>Feet this far below the ground count as fallen through.</summary>
    public float fallen_through_m = 1.5f;
    public bool isGrounded { get; private set; }
    /// <summary>True once the body has been stood on the ground for the first time.</summary>
    public bool placed { get; private set; }

    const float ProbeFromAbove = 60f;

    protected override void Awake() => body ??= GetComponent<Rigidbody>();

    int Mask => LayerMask.Everything & ~(1 << LayerMask.NameToLayer("fps"));
    /// <summary>Placing and the fall-through test look for the map's ground only, never a roof or a truck.</summary>
    static int GroundMask => LayerMask.GetMask("ground");

    protected override void FixedUpdate()
    {
        if (body == null) return;
        var feet = Transform.Position;
        if (!placed)
        {
            if (!GroundBelow(feet + Vector3.UnitY * ProbeFromAbove, out float y))
            {
                body.IsKinematic = true;
                return;
            }
            Transform.Position = feet with { Y = y + 0.02f };
            body.IsKinematic = false;
            body.Velocity = Vector3.Zero;
            placed = true;
            return;
        }
        if (body.IsKinematic) return;
        isGrounded = Physics.Raycast(feet + Vector3.UnitY * 0.2f, -Vector3.UnitY, 0.35f, Mask, QueryTriggerInteraction.Ignore);
        if (!isGrounded && GroundBelow(feet + Vector3.UnitY * ProbeFromAbove, out float ground) && feet.Y < ground - fallen_through_m)
        {
            Transform.Position = feet with { Y = ground + 0.02f };
            body.Velocity = Vector3.Zero;
        }
    }

    bool GroundBelow(Vector3 from, out float y)
    {
        y = 0;
        if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, ProbeFromAbove * 3, GroundMask, QueryTriggerInteraction.Ignore)) return false;
        y = hit.Point.Y;
        return float.IsFinite(y);
    }
}
