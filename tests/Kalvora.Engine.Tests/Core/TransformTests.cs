/*
 * Checks the transform hierarchy: local and world poses, reparenting, Euler angles and LookAt.
 * Forward is +Z, up is +Y and right is +X at zero rotation, and angles are in degrees. Pair
 * supplies a parent that is moved, turned and scaled all at once, so a step left out or applied in
 * the wrong order changes the result. Near and SameRotation compare with a tolerance, since the
 * results pass through float trigonometry.
 */
using System.Numerics;

namespace Kalvora.Engine.Tests.Core;

public class TransformTests
{
    const float Eps = 1e-4f;

    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// A quaternion and its negative describe the same rotation, hence the absolute value of the
    /// dot product. A dot above 0.9999 allows a difference of about 1.6 degrees, so this check is
    /// much coarser than Near.
    /// </summary>
    static void SameRotation(Quaternion expected, Quaternion actual)
    {
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - Eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The caller must dispose the returned host. The child keeps its default local pose, so its
    /// world pose comes from the parent alone.
    /// </summary>
    static (TestHost, Transform parent, Transform child) Pair()
    {
        Transform? p = null, c = null;
        var t = new TestHost(s =>
        {
            p = new GameObject("parent").Transform;
            c = new GameObject("child", p).Transform;
        });
        p!.Position = new Vector3(10, 0, 0);
        p.EulerAngles = new Vector3(0, 90, 0); // facing +X
        p.LocalScale = new Vector3(2, 2, 2);
        return (t, p, c!);
    }

    [Fact]
    public void A_child_is_placed_by_its_parents_position_rotation_and_scale()
    {
        var (t, p, c) = Pair();
        using var _ = t;
        c.LocalPosition = new Vector3(0, 1, 1); // one up and one ahead of the parent, in its units
        c.LocalEulerAngles = new Vector3(0, 90, 0);
        // Scale, then rotation, then position: (0, 1, 1) doubles to (0, 2, 2), a yaw of 90 turns
        // it to (2, 2, 0), and adding (10, 0, 0) gives (12, 2, 0).
        Near(new Vector3(12, 2, 0), c.Position);
        Near(new Vector3(0, 0, -1), c.Forward); // 90 + 90 of yaw
        Near(Vector3.UnitX, p.Forward);
        Near(Vector3.UnitZ, p.Right * -1);
        Near(c.Position, p.TransformPoint(c.LocalPosition));
        Near(c.LocalPosition, p.InverseTransformPoint(c.Position));
        Near(new Vector3(2, 2, 2), c.LossyScale);

        c.Position = new Vector3(10, 0, 4); // world setters go through the parent
        // The same steps undone: the offset (0, 0, 4) turns back to (-4, 0, 0), and halving it
        // gives (-2, 0, 0).
        Near(new Vector3(-2, 0, 0), c.LocalPosition);
        c.Rotation = Quaternion.Identity;
        // To face world forward under a parent turned by 90, the child has to turn by -90.
        SameRotation(MathUtil.FromEuler(new Vector3(0, -90, 0)), c.LocalRotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_pose_unless_asked_not_to(bool keepWorld)
    {
        var (t, p, _) = Pair();
        using var __ = t;
        var loose = new GameObject("loose").Transform;
        loose.Position = new Vector3(10, 0, 6);
        loose.EulerAngles = new Vector3(0, 90, 0);
        loose.SetParent(p, keepWorld);
        if (keepWorld)
        {
            Near(new Vector3(10, 0, 6), loose.Position);
            SameRotation(MathUtil.FromEuler(new Vector3(0, 90, 0)), loose.Rotation);
            // The parent doubles its children, so keeping the world size means the local scale has
            // become one half.
            Near(Vector3.One, loose.LossyScale);
        }
        else
        {
            Near(new Vector3(10, 0, 6), loose.LocalPosition);
            // Here the old numbers are read as local ones, so the object moves: (10, 0, 6) under
            // this parent lands at (22, 0, -20).
            Near(p.TransformPoint(new Vector3(10, 0, 6)), loose.Position);
        }
        loose.SetParent(null);
        // Detaching makes the object a root of the scene again; it does not drop out of the scene.
        Assert.Contains(loose.GameObject, t.Scene.Roots);
    }

    [Fact]
    public void A_transform_cannot_become_a_child_of_its_own_descendant()
    {
        var (t, p, c) = Pair();
        using var _ = t;
        var ex = Assert.Throws<InvalidOperationException>(() => p.SetParent(c));
        Assert.Contains("own descendant", ex.Message);
        // The refused call must leave the existing link between parent and child as it was.
        Assert.Same(p, c.Parent);
    }

    /// <summary>
    /// Angles come back in the range they were given in: a pitch of 350 must read as 350, not as
    /// -10, although both are the same rotation.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 15)]
    [InlineData(80, 300, 270)]
    public void Euler_angles_round_trip_in_zero_to_360(float x, float y, float z)
    {
        using var t = new TestHost();
        var tr = new GameObject("a").Transform;
        tr.LocalEulerAngles = new Vector3(x, y, z);
        var back = tr.LocalEulerAngles;
        Near(new Vector3(x, y, z), back);
        SameRotation(tr.LocalRotation, MathUtil.FromEuler(back));
    }

    /// <summary>
    /// A pitch of 30 gives a forward of (0, -sin 30, cos 30), which is (0, -0.5, 0.866).
    /// </summary>
    [Theory]
    [InlineData(30, 0, 0, 0, -0.5f, 0.8660254f)] // positive pitch looks down
    [InlineData(0, 90, 0, 1, 0, 0)]              // positive yaw turns right
    [InlineData(0, 0, 90, 0, 0, 1)]              // roll keeps the heading
    public void Euler_angles_turn_forward_like_a_driver_expects(float x, float y, float z, float fx, float fy, float fz)
    {
        using var t = new TestHost();
        var tr = new GameObject("a").Transform;
        tr.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), tr.Forward);
    }

    [Theory]
    [InlineData(0, 0, 10)]
    [InlineData(5, 0, 0)]
    [InlineData(-3, 4, -2)]
    [InlineData(0, -7, 0.001f)] // almost straight down
    public void LookAt_points_forward_at_the_target_and_keeps_up_upward(float x, float y, float z)
    {
        using var t = new TestHost();
        var tr = new GameObject("a").Transform;
        // Away from the origin, a target point and a direction are different values, so confusing
        // the two would show.
        tr.Position = new Vector3(1, 1, 1);
        var target = tr.Position + new Vector3(x, y, z);
        tr.LookAt(target);
        Near(Vector3.Normalize(target - tr.Position), tr.Forward);
        // When looking almost straight down, up is nearly horizontal and its Y close to zero, so
        // rounding may take it slightly below.
        Assert.True(tr.Up.Y >= -Eps);
        Assert.True(MathF.Abs(tr.Right.Y) < Eps); // no roll
    }
}
