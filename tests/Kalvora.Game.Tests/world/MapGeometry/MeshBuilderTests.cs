/*
 * Builds small meshes with MeshBuilder and checks their triangles and normals using the helpers
 * imported from MapFixture. Closed shapes are tested against a point inside them, a plain box
 * against its exact triangle count and normals, and a flat quad against its winding as seen from
 * above.
 */
using System.Numerics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.world.MapGeometry;
using static Kalvora.Game.Tests.world.MapGeometry.MapFixture;

namespace Kalvora.Game.Tests.world.MapGeometry;

public sealed class MeshBuilderTests
{
    public static TheoryData<string> Shapes => new() { "box", "turned_scaled_box", "cylinder", "cone", "icosahedron", "prism", "beam" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_face_outward_with_unit_normals(string shape)
    {
        var b = new MeshBuilder();
        // Must lie inside the shape for the outward test to mean anything; cases that build
        // elsewhere move it.
        var center = new Vector3(3, 2, -1);
        switch (shape)
        {
            case "box": b.AddBox(center, new(2, 1, 4), Color.White); break;
            case "turned_scaled_box":
                // Row-vector order: scale first, then turn, then move. The uneven scale matters,
                // because normals transformed like plain directions would tilt off their faces.
                b.Transform = Matrix4x4.CreateScale(1, 3, 0.5f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(center);
                b.AddBox(Vector3.Zero, new(2, 1, 4), Color.White);
                center = Vector3.Transform(Vector3.Zero, b.Transform);
                break;
            // The base is placed 1 below the centre and the height is 2, so the centre sits at
            // mid-height.
            case "cylinder": b.AddCylinder(center - new Vector3(0, 1, 0), 1, 0.6f, 2, 7, Color.White); break;
            case "cone": b.AddCone(center - new Vector3(0, 1, 0), 1, 2, 6, Color.White); break;
            case "icosahedron": b.AddIcosahedron(center, new(2, 1, 2), Color.White); break;
            // The centre is the mean of the five corners, (15/5, -3/5) = (3, -0.6), at half height
            // between 1 and 3.
            case "prism": b.AddExtrudedPolygon([new(2, -2), new(4, -2), new(5, 0), new(3, 1), new(1, 0)], 1, 3, Color.White, Color.White, bottom: true); center = new(3, 2, -0.6f); break;
            case "beam": b.AddBeam(new(0, 0, 0), new(6, 4, 3), 0.5f, 0.3f, Color.White); center = new(3, 2, 1.5f); break;
        }
        var m = b.Build(shape);

        Assert.Empty(MeshFaults(m));
        Assert.NotEmpty(m.Indices);
        foreach (var (p, q, r) in Triangles(m))
        {
            var face = Vector3.Cross(q - p, r - p);
            // The face's cross product must point the same way as the line from the inner point to
            // the triangle's middle.
            Assert.True(Vector3.Dot(face, (p + q + r) / 3 - center) > 0, $"{shape}: a face looks inward");
        }
    }

    [Fact]
    public void A_box_is_twelve_triangles_whose_normals_match_their_winding()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One, Color.White);
        var m = b.Build("box");
        // Six sides of two triangles each.
        Assert.Equal(12, m.TriangleCount);
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            var (p, q, r) = (m.Vertices[m.Indices[i]], m.Vertices[m.Indices[i + 1]], m.Vertices[m.Indices[i + 2]]);
            Assert.Equal(Vector3.Normalize(Vector3.Cross(q - p, r - p)), m.Normals[m.Indices[i]]);
        }
    }

    /// <summary>
    /// Checks the sign of the cross product on the screen. For p (0,0,0), q (0,0,1), r (1,0,1) it
    /// is 0 * -1 - -1 * 1 = 1, which is counter-clockwise.
    /// </summary>
    [Fact]
    public void Upward_quads_wind_counter_clockwise_seen_from_above()
    {
        var b = new MeshBuilder();
        b.AddQuad(new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0), Color.White, Vector3.UnitY);
        var m = b.Build("quad");
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
        // Seen from +Y looking down, with +X to the right, +Z points down the screen: (x, -z) is the screen.
        foreach (var (p, q, r) in Triangles(m))
            Assert.True((q.X - p.X) * -(r.Z - p.Z) - -(q.Z - p.Z) * (r.X - p.X) > 0);
    }
}
