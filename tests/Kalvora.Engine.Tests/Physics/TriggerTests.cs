/*
 * Checks which trigger and collision messages reach the objects on both sides of a contact, and in
 * what order. ContactLog components collect them as "receiver:kind:other" lines, which the tests
 * compare after stepping the scene by hand. Gate builds the fly-through scene and hands it to the
 * caller, who must dispose it, and Compact folds a log into its sequence of kinds. RunUntilEntered
 * steps to the first Enter for the test that needs an overlap still in progress.
 */
using System.Numerics;

namespace Kalvora.Engine.Tests.Physics;

using Kalvora.Engine.Physics;
using static PhysicsScene;

public class TriggerTests
{
    /// <summary>A static trigger gate at the origin and a ball flying through it along X without gravity.</summary>
    static (PhysicsScene scene, ContactLog gate, ContactLog ball) Gate(float speed = 5f, bool ballOnChild = false)
    {
        // The scene's constructor runs the callback that fills these in, so both are set by the
        // time they are returned.
        ContactLog gate = null!, ball = null!;
        var scene = new PhysicsScene(_ =>
        {
            var g = Box("gate", Vector3.Zero, new Vector3(1, 4, 4), trigger: true);
            gate = g.AddComponent<ContactLog>();
            var b = new GameObject("ballBody");
            b.Transform.Position = new Vector3(-3, 0, 0);
            var rb = b.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Velocity = new Vector3(speed, 0, 0);
            // The name "ball" goes to the object that carries the collider, while the body and its
            // log stay on b. With ballOnChild the log's own lines therefore begin with "ballBody",
            // yet the gate still reports "ball".
            var shapeObject = b;
            if (ballOnChild) shapeObject = new GameObject("ball", b.Transform);
            else b.Name = "ball";
            shapeObject.AddComponent<SphereCollider>().Radius = 0.5f;
            ball = b.AddComponent<ContactLog>();
        });
        return (scene, gate, ball);
    }

    /// <summary>
    /// Keeps the middle field of each line and folds repeats: Enter, Stay, Stay, Stay, Exit becomes
    /// "Enter Stay+ Exit". A doubled Exit would come out as "Exit+", so comparing the result also
    /// proves that there was just one.
    /// </summary>
    static string Compact(List<string> lines) =>
        string.Join(" ", lines.Select(l => l.Split(':')[1]).Aggregate(new List<string>(), (acc, k) =>
        {
            // StartsWith and not equality, so that a third Stay still matches the "Stay+" left by
            // the second.
            if (acc.Count > 0 && acc[^1].StartsWith(k)) acc[^1] = k + "+"; else acc.Add(k);
            return acc;
        }));

    [Fact]
    public void A_body_passing_a_trigger_gets_enter_then_stays_then_one_exit_on_both_sides()
    {
        var (scene, gate, ball) = Gate();
        using var _ = scene;
        // At 10 cm a step the ball goes from x = -3 to about x = 7, well past the end of the
        // overlap at x = 1, so the Exit falls inside the run.
        for (int i = 0; i < 100; i++) scene.Step();

        Assert.Equal("Enter Stay+ Exit", Compact(gate.Lines));
        Assert.Equal("Enter Stay+ Exit", Compact(ball.Lines));
        Assert.All(gate.Lines, l => Assert.EndsWith(":ball", l));
        Assert.All(ball.Lines, l => Assert.EndsWith(":gate", l));
        // Overlap runs from x = -1 to x = 1: 2 m at 5 m/s is 20 steps, give or take one at each edge.
        int stays = gate.Lines.Count(l => l.Contains(":Stay:"));
        Assert.InRange(stays, 18, 21);
        Assert.Equal(gate.Lines.Count, ball.Lines.Count);
    }

    [Fact]
    public void The_rigidbody_object_hears_about_its_child_collider()
    {
        var (scene, gate, ball) = Gate(ballOnChild: true);
        using var _ = scene;
        scene.Steps(100);
        Assert.Equal("Enter Stay+ Exit", Compact(ball.Lines));
        Assert.All(gate.Lines, l => Assert.EndsWith(":ball", l));
        Assert.All(ball.Lines, l => Assert.StartsWith("ballBody:", l));
    }

    /// <summary>
    /// Ways to end an overlap without the ball moving out of the gate.
    /// </summary>
    public enum Removal { Destroy, Deactivate, DisableCollider, DisableBody }

    [Theory]
    [InlineData(Removal.Destroy)]
    [InlineData(Removal.Deactivate)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DisableBody)]
    public void An_overlapping_collider_that_goes_away_leaves_with_one_exit(Removal how)
    {
        // At 0.5 m/s the overlap lasts about 200 steps, so in the few steps run after the Enter
        // the ball cannot fly out by itself, and the Exit must come from the removal.
        var (scene, gate, ball) = Gate(speed: 0.5f);
        using var _ = scene;
        scene.RunUntilEntered(gate);
        // Compact writes "Stay+" only from the second Stay on, so the ball has to remain inside
        // for a few steps before it is removed.
        scene.Steps(3);
        var go = ball.GameObject;
        switch (how)
        {
            case Removal.Destroy: GameObject.Destroy(go); break;
            case Removal.Deactivate: go.SetActive(false); break;
            case Removal.DisableCollider: go.GetComponent<SphereCollider>()!.Enabled = false; break;
            case Removal.DisableBody:
                // Without its rigidbody the ball is a static collider, and a static trigger ignores static ones.
                go.GetComponent<Rigidbody>()!.Enabled = false; break;
        }
        // More steps than one Exit needs, so that a repeated Exit or a late Enter would show up in
        // the log.
        scene.Steps(10);
        Assert.Equal("Enter Stay+ Exit", Compact(gate.Lines));
    }

    [Fact]
    public void Exits_come_before_enters_within_a_step()
    {
        ContactLog gate = null!;
        GameObject early = null!, late = null!;
        using var scene = new PhysicsScene(_ =>
        {
            gate = Box("gate", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).AddComponent<ContactLog>();
            early = Sphere("early", new Vector3(10, 0, 0), 0.5f, body: true); // created first, so sorted first
            late = Sphere("late", Vector3.Zero, 0.5f, body: true);
            early.GetComponent<Rigidbody>()!.UseGravity = false;
            late.GetComponent<Rigidbody>()!.UseGravity = false;
        });
        scene.Steps(2);
        // Drops the Enter of "late", leaving only what the next step reports.
        gate.Lines.Clear();
        // Both moves happen between two steps, so one step sees an Exit and an Enter together. In
        // creation order "early" would report first; the expected list has the Exit of "late"
        // ahead of it.
        late.Transform.Position = new Vector3(-10, 0, 0);
        early.Transform.Position = Vector3.Zero;
        scene.Step();
        Assert.Equal(new[] { "gate:Exit:late", "gate:Enter:early" }, gate.Lines);
    }

    [Fact]
    public void A_trigger_pushes_nothing_and_pairs_only_with_colliders_that_can_move()
    {
        ContactLog zone = null!;
        GameObject box = null!;
        using var scene = new PhysicsScene(_ =>
        {
            Ground();
            zone = Box("zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true).AddComponent<ContactLog>();
            Box("wall", new Vector3(1, 1, 0), new Vector3(0.2f, 2, 3));                 // static, inside the zone
            Box("otherZone", new Vector3(-1, 1, 0), new Vector3(1, 1, 1), trigger: true); // trigger, inside the zone
            box = Box("box", new Vector3(0, 6, 0), new Vector3(0.5f, 0.5f, 0.5f), body: true);
        });
        scene.Seconds(3);
        // Half the box's height of 0.5 puts its centre at 0.25 when it lies on the ground; resting
        // on top of the zone it would be near 2.25.
        Assert.Equal(0.25f, box.Transform.Position.Y, 0.03f); // fell through the zone onto the ground
        Assert.All(zone.Lines, l => Assert.EndsWith(":box", l));
        // Only the start is compared, because the box comes to rest inside the zone and no Exit is
        // due.
        Assert.StartsWith("Enter Stay+", Compact(zone.Lines));
    }

    [Fact]
    public void A_falling_box_reports_its_first_contact_to_both_sides()
    {
        ContactLog ground = null!, box = null!;
        using var scene = new PhysicsScene(_ =>
        {
            ground = Ground().AddComponent<ContactLog>();
            box = Box("box", new Vector3(0, 2, 0), Vector3.One, body: true).AddComponent<ContactLog>();
        });
        scene.Seconds(3);
        // The whole list is compared, so a resting contact that reported again on later steps
        // would fail here.
        Assert.Equal(new[] { "box:Collision:ground" }, box.Lines);
        Assert.Equal(new[] { "ground:Collision:box" }, ground.Lines);
    }
}

static class TriggerSceneExtensions
{
    /// <summary>
    /// Runs no step if the log already holds an Enter. The cap of 500 turns an overlap that never
    /// starts into a failed assertion instead of an endless loop.
    /// </summary>
    public static void RunUntilEntered(this PhysicsScene scene, ContactLog log)
    {
        for (int i = 0; i < 500 && !log.Lines.Any(l => l.Contains(":Enter:")); i++) scene.Step();
        Assert.Contains(log.Lines, l => l.Contains(":Enter:"));
    }
}
