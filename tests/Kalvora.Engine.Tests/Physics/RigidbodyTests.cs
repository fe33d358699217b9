/*
 * Checks how rigid bodies fall, rest, get pushed and follow their transforms, by running scenes
 * for a set time and comparing positions and velocities. Objects are built in the PhysicsScene
 * callback, then changed between steps through Transform, Rigidbody or component calls, and a
 * change is usually checked after further steps. Expected heights come from geometry: a resting
 * body's centre lies half its height above the support. Tolerances leave room for the solver's
 * small contact errors.
 */
using System.Numerics;

namespace Kalvora.Engine.Tests.Physics;

using Kalvora.Engine.Physics;
using static PhysicsScene;

public class RigidbodyTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(1f, 3f)]
    public void A_box_dropped_on_the_ground_comes_to_rest_on_it(float height, float mass)
    {
        GameObject box = null!;
        using var scene = new PhysicsScene(_ =>
        {
            Ground();
            box = Box("box", new Vector3(1, 4, -2), new Vector3(1, height, 1), body: true, mass: mass);
        });
        // Long enough for the drop from y = 4, for settling and for the body to fall asleep, which
        // the last assert needs.
        scene.Seconds(4);
        var rb = box.GetComponent<Rigidbody>()!;
        // A box of height 0.5 must rest with its centre at 0.25, and its mass must not change
        // that.
        Assert.Equal(height / 2, box.Transform.Position.Y, 0.03f);
        Assert.Equal(1f, box.Transform.Position.X, 0.01f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        Assert.True(Quaternion.Dot(box.Transform.Rotation, Quaternion.Identity) > 0.999f);
        Assert.True(rb.IsSleeping);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_falls_once_switched_to_dynamic()
    {
        GameObject box = null!;
        using var scene = new PhysicsScene(_ =>
        {
            Ground();
            box = Box("box", new Vector3(0, 5, 0), Vector3.One, body: true);
            // Set while the scene is being built, so the box is kinematic before the first step
            // and gravity does not move it.
            box.GetComponent<Rigidbody>()!.IsKinematic = true;
        });
        var rb = box.GetComponent<Rigidbody>()!;
        scene.Seconds(1);
        Assert.Equal(new Vector3(0, 5, 0), box.Transform.Position);

        box.Transform.Position = new Vector3(3, 6, 0);
        scene.Step();
        // Reads the position from the body and not the Transform, so it shows that one step
        // carried the new position over to the physics side.
        Assert.Equal(new Vector3(3, 6, 0), rb.WorldCenterOfMass);
        Assert.True(Physics.Raycast(new Vector3(3, 20, 0), -Vector3.UnitY, out var hit));
        // Centre 6 plus half the unit box gives a top at 6.5: queries also see the move.
        Assert.Equal(6.5f, hit.Point.Y, 0.01f);

        rb.IsKinematic = false;
        scene.Seconds(0.5f);
        Assert.True(box.Transform.Position.Y < 5.5f, $"did not fall: {box.Transform.Position}");
        // Half a second was enough to show that it falls; this gives it time to land.
        scene.Seconds(3);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void A_kinematic_move_ends_on_its_target_and_pushes_a_dynamic_body()
    {
        GameObject pusher = null!, ball = null!;
        using var scene = new PhysicsScene(_ =>
        {
            Ground();
            pusher = Box("pusher", new Vector3(-3, 1, 0), new Vector3(1, 2, 4), body: true);
            pusher.GetComponent<Rigidbody>()!.IsKinematic = true;
            ball = Sphere("ball", new Vector3(0, 0.5f, 0), 0.5f, body: true);
        });
        var rb = pusher.GetComponent<Rigidbody>()!;
        for (int i = 1; i <= 100; i++)
        {
            // Needs a new target before each step. The targets advance 0.05 m at a time, and the
            // hundredth is -3 + 5 = 2.
            rb.MovePosition(new Vector3(-3 + i * 0.05f, 1, 0));
            scene.Step();
        }
        Assert.Equal(new Vector3(2, 1, 0), pusher.Transform.Position);
        // The pusher's front face ends at 2 + 0.5 = 2.5, so a ball that had been passed through
        // instead of pushed would still be near 0.
        Assert.True(ball.Transform.Position.X > 2.4f, $"ball at {ball.Transform.Position}");
    }

    /// <summary>
    /// Force and Acceleration are scaled by the step time, Impulse and VelocityChange are not;
    /// Force and Impulse are divided by mass. So Force on 4 kg gives 10 × 0.02 / 4 = 0.05, and
    /// Impulse on 2 kg gives 10 / 2 = 5.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 1f, 0.2f)]          // 10 N over one 0.02 s step on 1 kg
    [InlineData(ForceMode.Force, 4f, 0.05f)]
    [InlineData(ForceMode.Impulse, 2f, 5f)]
    [InlineData(ForceMode.Acceleration, 4f, 0.2f)]   // mass plays no part
    [InlineData(ForceMode.VelocityChange, 4f, 10f)]
    public void One_push_changes_velocity_by_mode_and_mass(ForceMode mode, float mass, float expected)
    {
        Rigidbody rb = null!;
        using var scene = new PhysicsScene(_ =>
        {
            rb = Box("box", new Vector3(0, 10, 0), Vector3.One, body: true, mass: mass).GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
        });
        rb.AddForce(new Vector3(10, 0, 0), mode);
        // No step runs between the push and this read, so AddForce must change the velocity at
        // once.
        Assert.Equal(expected, rb.Velocity.X, 1e-4f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(5f)]
    public void The_same_force_accelerates_a_heavier_body_less(float mass)
    {
        GameObject box = null!;
        using var scene = new PhysicsScene(_ =>
        {
            box = Box("box", new Vector3(0, 10, 0), Vector3.One, body: true, mass: mass);
            box.GetComponent<Rigidbody>()!.UseGravity = false;
            // Pusher adds the force in each fixed step, which makes it a constant push and not a
            // single one.
            box.AddComponent<Pusher>().Force = new Vector3(10, 0, 0);
        });
        var rb = box.GetComponent<Rigidbody>()!;
        scene.Steps(50); // one second
        Assert.Equal(10f / mass, rb.Velocity.X, 1e-3f);
        // A push in FixedUpdate moves the body from the very next step: x = a·dt²·n(n−1)/2.
        float a = 10f / mass;
        // The first step adds speed but no distance, so the sum runs over 0 to 49 and gives 1225.
        // For 1 kg that is 10 × 0.0004 × 1225 = 4.9 m.
        Assert.Equal(a * 0.02f * 0.02f * 50 * 49 / 2, box.Transform.Position.X, 2e-3f);
    }

    [Fact]
    public void A_collider_on_a_child_is_part_of_its_rigidbody()
    {
        GameObject root = null!;
        using var scene = new PhysicsScene(_ =>
        {
            Ground();
            root = new GameObject("car");
            root.Transform.Position = new Vector3(0, 4, 0);
            root.AddComponent<Rigidbody>();
            var wheelBase = new GameObject("chassis", root.Transform);
            wheelBase.Transform.LocalPosition = new Vector3(0, -1, 0);
            wheelBase.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2);
        });
        scene.Seconds(4);
        // The chassis centre is 1 m below the root and its underside another 0.5 m, so the root
        // rests at 1.5.
        Assert.Equal(1.5f, root.Transform.Position.Y, 0.03f);
        // The root has no collider of its own, so the centre of mass has to come from the child's
        // offset.
        Assert.Equal(new Vector3(0, -1, 0), root.GetComponent<Rigidbody>()!.CenterOfMass);
    }

    [Fact]
    public void Switching_the_ground_off_and_moving_it_changes_what_the_box_stands_on()
    {
        GameObject ground = null!, box = null!, ledge = null!;
        using var scene = new PhysicsScene(_ =>
        {
            ground = Ground();
            // Starts far below, out of the way, so the box first rests on the ground.
            ledge = Box("ledge", new Vector3(0, -20, 0), new Vector3(4, 1, 4));
            box = Box("box", new Vector3(0, 2, 0), Vector3.One, body: true);
        });
        scene.Seconds(3);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.03f);

        ledge.Transform.Position = new Vector3(0, -3.5f, 0); // top at -3
        ground.GetComponent<BoxCollider>()!.Enabled = false;
        // A body that has come to rest may be asleep, so the box is woken explicitly after its
        // support is switched off.
        box.GetComponent<Rigidbody>()!.WakeUp();
        scene.Seconds(3);
        // The ledge top at -3 plus half the box gives -2.5, which proves that the static collider
        // moved with its Transform.
        Assert.Equal(-2.5f, box.Transform.Position.Y, 0.03f);

        GameObject.Destroy(ledge);
        // No WakeUp call comes before this, so losing the ledge must by itself set the box
        // falling.
        scene.Seconds(1);
        Assert.True(box.Transform.Position.Y < -4, $"box stayed at {box.Transform.Position}");
    }

    [Fact]
    public void Moving_a_dynamic_body_by_its_transform_teleports_it()
    {
        GameObject box = null!;
        using var scene = new PhysicsScene(_ =>
        {
            Ground();
            box = Box("box", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
        });
        scene.Seconds(1);
        box.Transform.Position = new Vector3(10, 3, 5);
        scene.Seconds(3);
        // X and Z must stay at the new place: a teleport may not leave sideways speed behind, and
        // the box then simply drops from y = 3.
        Assert.Equal(new Vector3(10, 0.5f, 5).X, box.Transform.Position.X, 0.02f);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.03f);
        Assert.Equal(5f, box.Transform.Position.Z, 0.02f);
    }

    [Fact]
    public void Bad_values_are_refused_with_a_message()
    {
        Rigidbody rb = null!;
        using var scene = new PhysicsScene(_ => rb = Box("box", new Vector3(0, 3, 0), Vector3.One, body: true).GetComponent<Rigidbody>()!);
        // Three bad values in a row: a negative mass, a NaN velocity and an infinite force. Each
        // has to be turned down with a warning of its own, which makes the count of 3 below.
        rb.Mass = -2;
        rb.Velocity = new Vector3(float.NaN, 0, 0);
        rb.AddForce(new Vector3(float.PositiveInfinity, 0, 0));
        // Steps on, so that a bad value that had got into the simulation would spread to the
        // position and be caught.
        scene.Steps(5);
        // Still the mass that Box sets by default.
        Assert.Equal(1f, rb.Mass);
        Assert.True(JitterFinite(rb.Velocity) && JitterFinite(rb.Transform.Position));
        Assert.Equal(3, Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Rigidbody on box")));
    }

    /// <summary>
    /// One NaN or infinite component is enough to make this false.
    /// </summary>
    static bool JitterFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Fact]
    public void A_child_collider_moved_on_its_body_moves_with_it()
    {
        GameObject truck = null!, bed = null!;
        using var scene = new PhysicsScene(_ =>
        {
            Ground();
            truck = Box("truck", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4), body: true, mass: 1000);
            bed = new GameObject("bed", truck.Transform);
            bed.Transform.LocalPosition = new Vector3(0, 1, 0);
            bed.AddComponent<BoxCollider>().Size = new Vector3(2, 0.2f, 4);
        });
        scene.Seconds(2);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 1), -Vector3.UnitY, out var h));
        Assert.Equal("bed", h.Collider.Name);
        // Truck centre 0.5, bed offset 1 and half the bed's thickness 0.1 add up to 1.6. After the
        // move to offset 2 the same sum gives 2.6.
        Assert.Equal(1.6f, h.Point.Y, 0.03f);

        bed.Transform.LocalPosition = new Vector3(0, 2, 0);
        // A single step must be enough to bring the moved child shape up to date in the body.
        scene.Step();
        Assert.True(Physics.Raycast(new Vector3(0, 10, 1), -Vector3.UnitY, out h));
        Assert.Equal(2.6f, h.Point.Y, 0.03f);
        scene.Seconds(1);
        // Moving the bed must not lift or sink the truck, whose own box still rests on the ground.
        Assert.Equal(0.5f, truck.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void A_copy_of_a_live_body_is_a_body_of_its_own()
    {
        GameObject box = null!;
        using var scene = new PhysicsScene(_ =>
        {
            Ground();
            box = Box("box", new Vector3(0, 3, 0), Vector3.One, body: true);
        });
        // Lets the box start falling, so the copy is taken from a body that is already live in the
        // simulation.
        scene.Seconds(0.2f);
        var copy = GameObject.Instantiate(box, new Vector3(5, 3, 0), Quaternion.Identity);
        scene.Seconds(3);
        Assert.Equal(new Vector3(0, 0.5f, 0).Y, box.Transform.Position.Y, 0.03f);
        // Each box must land under its own starting point, 5 m apart, so neither drags the other
        // along.
        Assert.Equal(0f, box.Transform.Position.X, 0.02f);
        Assert.Equal(0.5f, copy.Transform.Position.Y, 0.03f);
        Assert.Equal(5f, copy.Transform.Position.X, 0.02f);
        // Separate Entry objects show that the copy did not take over the original's link to the
        // simulation.
        Assert.NotSame(box.GetComponent<Rigidbody>()!.Entry, copy.GetComponent<Rigidbody>()!.Entry);
    }

    [Fact]
    public void Adding_a_rigidbody_at_run_time_makes_a_static_collider_fall_and_removing_it_holds_it()
    {
        GameObject crate = null!;
        using var scene = new PhysicsScene(_ =>
        {
            Ground();
            crate = Box("crate", new Vector3(0, 6, 0), Vector3.One);
        });
        scene.Seconds(1);
        // Compared without tolerance, since a static collider must not move at all.
        Assert.Equal(6f, crate.Transform.Position.Y);

        crate.AddComponent<Rigidbody>();
        scene.Seconds(0.5f);
        Assert.InRange(crate.Transform.Position.Y, 4f, 5.5f);

        // Destroys the component alone; the crate and its collider stay in the scene.
        GameObject.Destroy(crate.GetComponent<Rigidbody>());
        scene.Step(); // the body goes at the end of this frame
        // Read after the step, because the crate can still move during the frame in which the body
        // is removed.
        float midAir = crate.Transform.Position.Y;
        scene.Seconds(1);
        Assert.Equal(midAir, crate.Transform.Position.Y, 0.05f);
        Assert.True(Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var h));
        Assert.Equal("crate", h.Collider.Name);
        // The collider is still hit but belongs to no body, so it has gone back to being static.
        Assert.Null(h.Rigidbody);
    }
}
