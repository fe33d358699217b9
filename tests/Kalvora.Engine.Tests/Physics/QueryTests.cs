/*
 * Checks what rays, sphere casts and overlap tests report: which collider, at what distance, and
 * with which body. Several tests share the row of boxes built by Lane and vary the mask, the
 * trigger setting or the ray itself; the others build a scene of their own. Many query right after
 * the scene is built, without a step, so colliders must be visible to queries as soon as they
 * exist.
 */
using System.Numerics;

namespace Kalvora.Engine.Tests.Physics;

using Kalvora.Engine.Physics;
using static PhysicsScene;

public class QueryTests
{
    /// <summary>Along +X from the origin: a trigger at 3, "near" on layer 8 at 6, "far" on layer 9 at 10 (near faces).</summary>
    static PhysicsScene Lane() => new(_ =>
    {
        // Boxes are placed by their centre, so a unit box at 3.5 has its near face at 3; the same
        // half metre gives 6 and 10 for the other two.
        Box("zone", new Vector3(3.5f, 0, 0), Vector3.One, trigger: true);
        Box("near", new Vector3(6.5f, 0, 0), Vector3.One).Layer = 8;
        Box("far", new Vector3(10.5f, 0, 0), Vector3.One).Layer = 9;
    });

    /// <summary>
    /// A null name means the ray must miss. With both layer bits set the closer box wins, and with
    /// bit 9 alone the ray passes through "near" to reach "far".
    /// </summary>
    [Theory]
    [InlineData(LayerMask.Everything, "near")]
    [InlineData(1 << 8, "near")]
    [InlineData(1 << 9, "far")]
    [InlineData(1 << 0, null)]          // only the trigger is on Default, and queries skip triggers
    [InlineData((1 << 8) | (1 << 9), "near")]
    public void Layer_masks_pick_what_a_ray_can_hit(int mask, string? expected)
    {
        using var scene = Lane();
        bool hit = Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var h, 100, mask);
        Assert.Equal(expected != null, hit);
        if (hit) Assert.Equal(expected, h.Collider.Name);
    }

    /// <summary>
    /// UseGlobal follows Physics.QueriesHitTriggers, while Collide and Ignore override it in either
    /// direction.
    /// </summary>
    [Theory]
    [InlineData(false, QueryTriggerInteraction.UseGlobal, 6f)]
    [InlineData(true, QueryTriggerInteraction.UseGlobal, 3f)]
    [InlineData(false, QueryTriggerInteraction.Collide, 3f)]
    [InlineData(true, QueryTriggerInteraction.Ignore, 6f)]
    public void Triggers_are_hit_only_when_asked(bool global, QueryTriggerInteraction q, float distance)
    {
        using var scene = Lane();
        Assert.False(Physics.QueriesHitTriggers); // the game's default, reset by every host
        Physics.QueriesHitTriggers = global;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var h, 100, LayerMask.Everything, q));
        Assert.Equal(distance, h.Distance, 1e-3f);
        // A first hit at 6 means the trigger was skipped, leaving two boxes in the lane; a first
        // hit at 3 means all three are counted.
        Assert.Equal(distance > 4 ? 2 : 3, Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 100, LayerMask.Everything, q).Length);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void A_ray_from_inside_a_shape_skips_it_and_never_gives_NaN(string shape)
    {
        using var scene = new PhysicsScene(_ =>
        {
            var go = new GameObject("inner");
            Collider c = shape switch
            {
                "box" => go.AddComponent<BoxCollider>(),
                "sphere" => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
            // Its near face is at z = 5 and the rays start at z = 0.1, hence the distance of 4.9.
            Box("outer", new Vector3(0, 0, 5.5f), Vector3.One);
        });
        // Only +Z leads to the outer box, so a hit in another direction would have to come from
        // the shape around the origin. The last direction is deliberately not of unit length.
        foreach (var dir in new[] { Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitY, new Vector3(1, 1, 1) })
        {
            bool hit = Physics.Raycast(new Vector3(0, 0.1f, 0.1f), dir, out var h);
            Assert.Equal(dir == Vector3.UnitZ, hit);
            if (hit)
            {
                Assert.Equal("outer", h.Collider.Name);
                Assert.Equal(-Vector3.UnitZ, h.Normal);
                Assert.Equal(4.9f, h.Distance, 1e-3f);
            }
            // Asks the enclosing collider directly, without the scene query; even on a miss the
            // out value must hold no NaN.
            Assert.False(GameObject.Find("inner")!.GetComponent<Collider>()!.Raycast(new Vector3(0, 0.1f, 0.1f), dir, out var own));
            Assert.False(float.IsNaN(own.Distance) || float.IsNaN(own.Normal.X));
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f)]
    [InlineData(1f, float.PositiveInfinity, 0f)]
    public void A_ray_with_no_usable_direction_hits_nothing(float x, float y, float z)
    {
        using var scene = Lane();
        // The lane has boxes to hit, so a miss here is due to the direction. The asserts after it
        // repeat this for RaycastAll, for a NaN origin and for a negative maximum distance.
        Assert.False(Physics.Raycast(Vector3.Zero, new Vector3(x, y, z), out _));
        Assert.Empty(Physics.RaycastAll(Vector3.Zero, new Vector3(x, y, z)));
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitX, out _));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, -1f));
    }

    [Fact]
    public void A_hit_names_the_collider_its_rigidbody_and_the_body_transform()
    {
        GameObject car = null!;
        using var scene = new PhysicsScene(_ =>
        {
            car = new GameObject("car");
            car.Transform.Position = new Vector3(0, 5, 0);
            // Without gravity the step below leaves the car at y = 5, which keeps the expected
            // point exact.
            car.AddComponent<Rigidbody>().UseGravity = false;
            var cab = new GameObject("cab", car.Transform);
            cab.Transform.LocalPosition = new Vector3(2, 0, 0);
            cab.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
        });
        scene.Step();
        Assert.True(Physics.Raycast(new Vector3(2, 20, 0), -Vector3.UnitY, out var h, 100));
        Assert.Equal("cab", h.Collider.Name);
        // The collider sits on the child, but the hit must report the parent's Rigidbody and the
        // parent's Transform.
        Assert.Same(car.GetComponent<Rigidbody>(), h.Rigidbody);
        Assert.Same(car.Transform, h.Transform);
        // The cab is 2 m tall around y = 5, so its top is at 6, and a ray from 20 travels 14.
        Assert.Equal(new Vector3(2, 6, 0), h.Point);
        Assert.Equal(Vector3.UnitY, h.Normal);
        Assert.Equal(14f, h.Distance, 1e-3f);
    }

    [Fact]
    public void Overlap_sphere_and_sphere_cast_see_the_exact_shapes()
    {
        using var scene = new PhysicsScene(_ =>
        {
            var turned = Box("turned", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
            turned.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
            Sphere("ball", new Vector3(5, 0, 0), 1f);
        });
        // The turned box reaches √2 along X; its bounding box would also touch a sphere at (1.2, 0, 1.2).
        Assert.Equal(new[] { "turned" }, Physics.OverlapSphere(new Vector3(2, 0, 0), 0.7f).Select(c => c.Name));
        // The turned box ends where x + z = √2, about 0.7 m from this centre, so a radius of 0.2
        // does not reach it.
        Assert.Empty(Physics.OverlapSphere(new Vector3(1.2f, 0, 1.2f), 0.2f));
        // This sphere spans x from 0.9 to 4.1, past the box corner at 1.41 and the ball's edge at
        // 4. The assert also fixes the order of the results.
        Assert.Equal(new[] { "turned", "ball" }, Physics.OverlapSphere(new Vector3(2.5f, 0, 0), 1.6f).Select(c => c.Name));

        Assert.True(Physics.SphereCast(new Vector3(5, 10, 0), 0.5f, -Vector3.UnitY, out var h, 20));
        Assert.Equal("ball", h.Collider.Name);
        // The centres are 0.5 + 1 = 1.5 apart at contact, so the cast stops at y = 8.5 below its
        // start of 10, touching the top of the ball.
        Assert.Equal(8.5f, h.Distance, 0.01f);
        Assert.Equal(1f, h.Point.Y, 0.01f);
        Assert.Equal(1f, h.Normal.Y, 0.01f);
    }

    [Fact]
    public void Queries_see_colliders_added_this_frame_and_not_those_destroyed()
    {
        using var scene = Lane();
        // Added after the scene was built and queried with no step between; its near face at 1
        // puts it ahead of the rest.
        var wall = Box("wall", new Vector3(1.5f, 0, 0), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var h));
        Assert.Equal("wall", h.Collider.Name);
        GameObject.Destroy(wall);
        // The destroyed wall is gone after this step, and the next ray passes the trigger and
        // reaches "near" again.
        scene.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out h));
        Assert.Equal("near", h.Collider.Name);
    }
}
