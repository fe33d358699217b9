namespace Kalvora.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform. Renderers sharing mesh and material are drawn instanced.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    public bool CastShadows { get; set; } = true;
    /// <summary>Beyond this distance from the camera (scaled by the level-of-detail bias) the renderer is skipped. 0 = always drawn.</summary>
    public float CullDistance { get; set; }

    public Bounds WorldBounds => Mesh == null ? default : Mesh.Bounds.Transformed(Transform.LocalToWorld);
}

/// <summary>A line strip drawn in world space (route guides, debug lines).</summary>
public sealed class LineRenderer : Component
{
    public List<System.Numerics.Vector3> Points { get; } = new();
    public Color Color { get; set; } = Color.White;
    public float Width { get; set; } = 0.5f;
    public bool UseWorldSpace { get; set; } = true;
    public int Version { get; private set; }

    public void SetPositions(IEnumerable<System.Numerics.Vector3> points)
    {
        Points.Clear();
        Points.AddRange(points);
        Version++;
    }
}
