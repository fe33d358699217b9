using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;

namespace Kalvora.Game.vehicle;

/// <summary>
/// The chase view: behind and above the truck, turning after it more tightly the faster it goes
/// (a truck at rest does not swing the view round). A wall or roof between the truck and the
/// view brings the view in front of it.
/// </summary>
public sealed class SmoothFollow : Component
{
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping;
    public Vector3 offset;
    public Rigidbody? CarRigidBody;
    /// <summary>Keeps the view out of walls; null lets it pass through them.</summary>
    [NoClone] public CameraPull? pull = new();
    // The height the view damps from: the unobstructed one, not where a wall pulled it in to.
    [NoClone] float freeHeight = float.NaN;

    protected override void LateUpdate()
    {
        if (target == null || !target.GameObject.IsAlive()) return;
        // A new truck brings its own body.
        if (!CarRigidBody.IsAlive()) CarRigidBody = target.GameObject.GetComponent<Rigidbody>();
        if (CarRigidBody == null) return;
        float dt = Time.DeltaTime;

        float wantedYaw = Yaw(target.Rotation);
        var pivot = Pivot(wantedYaw);
        float wantedHeight = pivot.Y + height;

        float v = CarRigidBody.Velocity.Length();
        rotationDamping = 3f * MathF.Min(3f * (float.IsFinite(v) ? v : 0f) / 40f, 1f);
        float yaw = Yaw(Transform.Rotation);
        yaw += MathUtil.DeltaAngle(yaw, wantedYaw) * MathUtil.Clamp01(rotationDamping * dt);

        var position = pivot - Vector3.Transform(Vector3.UnitZ, YawRotation(yaw)) * distance;
        float currentHeight = float.IsFinite(freeHeight) ? freeHeight : Transform.Position.Y;
        position.Y = currentHeight + (wantedHeight - currentHeight) * MathUtil.Clamp01(heightDamping * dt);
        if (!float.IsFinite(position.X + position.Y + position.Z)) return;
        freeHeight = position.Y;
        Transform.Position = pull?.Apply(pivot, position, dt) ?? position;
        Transform.LookAt(pivot);
    }

    /// <summary>
    /// Where round the truck the view starts when the driver gets in, degrees from straight behind:
    /// the truck parks nose out in a garage closed at the back, so the view starts at a front corner
    /// and swings behind once the truck drives off.
    /// </summary>
    public float start_yaw_offset = 145f;

    /// <summary>Puts the view at its starting corner at its full height (when the driver gets in).</summary>
    public void Snap()
    {
        if (target == null) return;
        float yaw = Yaw(target.Rotation) + start_yaw_offset;
        var pivot = Pivot(yaw);
        var position = pivot - Vector3.Transform(Vector3.UnitZ, YawRotation(yaw)) * distance;
        position.Y = pivot.Y + height;
        freeHeight = position.Y;
        pull?.Reset();
        Transform.Position = pull?.Apply(pivot, position, 0f) ?? position;
        Transform.LookAt(pivot);
    }

    Vector3 Pivot(float yaw) => target!.Position + Vector3.Transform(offset, YawRotation(yaw));

    static Quaternion YawRotation(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg * MathUtil.Deg2Rad);

    static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }
}
