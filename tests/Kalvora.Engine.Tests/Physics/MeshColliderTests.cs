/*
 * Checks mesh colliders by building small meshes in code, running them in a PhysicsScene and
 * asking rays or resting bodies where the surface is. The cases cover a scaled static mesh, index
 * lists with errors, a convex hull on a moving body, and contact reports across many triangles.
 * Objects are created in the scene callback, which has run by the time the constructor returns, so
 * the captured variables can be used straight after it.
 */
using System.Numerics;
using Kalvora.Engine.Rendering;

namespace Kalvora.Engine.Tests.Physics;

using Kalvora.Engine.Physics;
using static PhysicsScene;

public class MeshColliderTests
{
    /// <summary>A 20 × 20 m ramp made of two triangles, rising 2 m along +Z, scaled by the object.</summary>
    static Mesh Ramp() => new()
    {
        Name = "ramp",
        Vertices = new[] { new Vector3(-10, 0, -10), new Vector3(10, 0, -10), new Vector3(10, 2, 10), new Vector3(-10, 2, 10) },
        Indices = new[] { 0, 2, 1, 0, 3, 2 },
    };

    [Fact]
    public void A_static_mesh_holds_a_box_and_answers_rays_with_its_scale()
    {
        GameObject box = null!;
        using var scene = new PhysicsScene(_ =>
        {
            var ramp = new GameObject("ramp");
            ramp.Transform.LocalScale = new Vector3(1, 2, 1); // 4 m rise
            ramp.AddComponent<MeshCollider>().Mesh = Ramp();
            box = Box("box", new Vector3(0, 6, 0), Vector3.One, body: true);
        });
        // At z = 5 the unscaled ramp is (5 + 10) × 0.1 = 1.5 m high, and the Y scale of 2 makes
        // that 3.
        Assert.True(Physics.Raycast(new Vector3(0, 20, 5), -Vector3.UnitY, out var h));
        Assert.Equal(3f, h.Point.Y, 1e-3f);
        scene.Seconds(1.5f);
        // Sliding or not, it stays on the slope surface (centre ~0.5 m above along the normal).
        var p = box.Transform.Position;
        // The scaled ramp rises 4 m over 20 m, a slope of 0.2, and passes through y = 2 at z = 0.
        float surface = 2f + p.Z * 0.2f;
        Assert.InRange(p.Y - surface, 0.4f, 0.75f);
    }

    [Fact]
    public void Broken_indices_are_left_out_with_a_warning()
    {
        using var scene = new PhysicsScene(_ =>
        {
            var mesh = Ramp();
            // The first triple is good, the second names vertex 9 of a four-vertex mesh, and the
            // last index has no partners to form a triangle.
            mesh.Indices = new[] { 0, 2, 1, 0, 3, 9, 1 };
            new GameObject("ramp").AddComponent<MeshCollider>().Mesh = mesh;
        });
        scene.Step();
        Assert.True(Log.Contains("MeshCollider on ramp: mesh 'ramp' has 1 triangles with bad indices and 1 stray indices; they were left out", LogLevel.Warning));
        // The kept triangle covers the half where x is greater than z, so (5, -5) hits and (-5, 5)
        // falls through the gap.
        Assert.True(Physics.Raycast(new Vector3(5, 9, -5), -Vector3.UnitY, out _));   // the good triangle
        Assert.False(Physics.Raycast(new Vector3(-5, 9, 5), -Vector3.UnitY, out _));  // the dropped one
    }

    [Fact]
    public void A_convex_mesh_on_a_rigidbody_falls_and_rests_as_its_hull()
    {
        GameObject rock = null!;
        using var scene = new PhysicsScene(_ =>
        {
            Ground();
            rock = new GameObject("rock");
            rock.Transform.Position = new Vector3(0, 3, 0);
            // The three low bits of i choose the corner: i = 5 gives (1, 0, 1), moved to (0.5,
            // -0.5, 0.5). The single listed triangle does not describe a cube, so resting with the
            // centre at 0.5 shows that the hull comes from the vertices.
            var cube = new Mesh
            {
                Vertices = Enumerable.Range(0, 8).Select(i => new Vector3(i & 1, (i >> 1) & 1, (i >> 2) & 1) - new Vector3(0.5f)).ToArray(),
                Indices = new[] { 0, 1, 2 },
            };
            var mc = rock.AddComponent<MeshCollider>();
            mc.Mesh = cube;
            mc.Convex = true;
            rock.AddComponent<Rigidbody>();
        });
        scene.Seconds(3);
        Assert.Equal(0.5f, rock.Transform.Position.Y, 0.04f);
    }

    [Fact]
    public void Rolling_over_many_triangles_is_one_collision_with_the_mesh()
    {
        ContactLog ball = null!;
        using var scene = new PhysicsScene(_ =>
        {
            var verts = new List<Vector3>();
            var idx = new List<int>();
            for (int i = 0; i <= 20; i++)
                for (int j = 0; j <= 20; j++)
                    verts.Add(new Vector3(i - 10, 0, j - 10));
            for (int i = 0; i < 20; i++)
                for (int j = 0; j < 20; j++)
                {
                    // Rows hold 21 vertices, so a + 21 is the neighbour along X and a + 22 the
                    // diagonal one. For i = 1, j = 2, a is 23 and the triangles are 23, 24, 45 and
                    // 23, 45, 44.
                    int a = i * 21 + j;
                    idx.AddRange(new[] { a, a + 1, a + 22, a, a + 22, a + 21 });
                }
            new GameObject("floor").AddComponent<MeshCollider>().Mesh = new Mesh { Vertices = verts.ToArray(), Indices = idx.ToArray() };
            // Starts at its radius above the floor, so it is touching from the outset and rolls
            // across triangle edges instead of bouncing.
            var b = Sphere("ball", new Vector3(-8, 0.5f, 0.3f), 0.5f, body: true);
            b.GetComponent<Rigidbody>()!.Velocity = new Vector3(4, 0, 0);
            ball = b.AddComponent<ContactLog>();
        });
        scene.Seconds(3);
        Assert.True(GameObject.Find("ball")!.Transform.Position.X > 0, "the ball did not roll");
        // Exactly one line is expected: a second enter callback at a triangle border would add
        // another.
        Assert.Equal(new[] { "ball:Collision:floor" }, ball.Lines);
    }
}
