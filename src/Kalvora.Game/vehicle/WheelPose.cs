using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Platform.Vehicle;

namespace Kalvora.Game.vehicle;

/// <summary>
/// Puts a wheel's drawn object where its wheel collider says (down on the suspension, steered,
/// spinning) while the truck drives; a parked truck shows its wheels as built.
/// </summary>
public sealed class WheelPose : Component
{
    /// <summary>The drawn wheel, a sibling of this collider's object.</summary>
    public Transform? wheel;

    [NoClone] WheelCollider? collider;
    [NoClone] Vector3 restPosition;
    [NoClone] Quaternion restRotation;
    [NoClone] bool rested = true;

    protected override void Awake()
    {
        collider = GetComponent<WheelCollider>();
        if (wheel == null) return;
        restPosition = wheel.LocalPosition;
        restRotation = wheel.LocalRotation;
    }

    protected override void LateUpdate()
    {
        if (wheel == null || collider == null) return;
        var body = collider.GameObject.GetComponentInParent<VehicleController>()?.body;
        if (body == null || body.IsKinematic || !body.IsActiveAndEnabled)
        {
            if (rested) return;
            wheel.LocalPosition = restPosition;
            wheel.LocalRotation = restRotation;
            rested = true;
            return;
        }
        collider.GetWorldPose(out var pos, out var rot);
        wheel.SetPositionAndRotation(pos, rot);
        rested = false;
    }
}
