using System.Numerics;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;

namespace Kalvora.Engine.Platform.Vehicle;

/// <summary>
/// Dents the truck's body meshes where it hits something and undoes the dents on repair. An impact
/// is the body's velocity change over the step a collision began (the physics layer reports no
/// contact impulse); the dent sits where a ray from the centre of mass against that change meets the
/// other collider, and pushes the nearby vertices inward. A mesh is copied before its first dent,
/// so trucks that share a mesh dent alone, and its undented vertices are kept for the repair.
/// </summary>
public sealed class VehicleDamageModel : Component
{
    /// <summary>Meshes that dent; when left empty, every renderer under the body except the wheels'.</summary>
    public List<MeshRenderer> meshes = new();
    /// <summary>Velocity change (m/s) below which an impact leaves no mark.</summary>
    public float minImpactSpeed = 2f;
    /// <summary>Metres of dent per m/s of impact above the minimum.</summary>
    public float dentPerSpeed = 0.02f;
    /// <summary>Deepest a vertex can be pushed from its place, metres.</summary>
    public float maxDent = 0.3f;
    /// <summary>Radius of the dented patch around the contact, metres.</summary>
    public float dentRadius = 1.2f;
    /// <summary>Vertices closer than this to their place count as repaired.</summary>
    public float repairTolerance = 0.002f;

    /// <summary>0 … 1: the deepest dent over <see cref="maxDent"/>.</summary>
    public float damageAmount { get; private set; }
    public bool isRepairing { get; private set; }
    /// <summary>Raised with the impact speed (m/s) and the world contact point of each denting impact.</summary>
    public event Action<float, Vector3>? impact;

    sealed class Deformed
    {
        public required MeshRenderer Renderer;
        public required Mesh Mesh;
        public required Vector3[] Original;
        public required Vector3[] OriginalNormals;
    }

    [NoClone] readonly List<Deformed> deformed = new();
    [NoClone] Rigidbody? rb;
    [NoClone] Vector3 lastVelocity;
    [NoClone] float repairRate;

    protected internal override void Start()
    {
        rb = GetComponent<Rigidbody>();
        if (meshes.Count == 0)
            foreach (var r in GetComponentsInChildren<MeshRenderer>(true))
                if (!UnderWheel(r.Transform)) meshes.Add(r);
    }

    static bool UnderWheel(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<WheelCollider>() != null) return true;
        return false;
    }

    protected internal override void FixedUpdate()
    {
        rb ??= GetComponent<Rigidbody>();
        if (rb != null) lastVelocity = rb.Velocity;
    }

    protected internal override void Update()
    {
        if (isRepairing) RepairStep(MathUtil.Clamp01(repairRate * Time.DeltaTime));
    }

    protected internal override void OnCollisionEnter(Collider other)
    {
        if (rb == null || other.IsTrigger || other.AttachedRigidbody == rb) return;
        var dv = rb.Velocity - lastVelocity - Physics.Physics.Gravity * Time.FixedDeltaTime;
        float hit = dv.Length();
        if (!float.IsFinite(hit) || hit < minImpactSpeed) return;
        var push = dv / hit;
        var com = rb.WorldCenterOfMass;
        var point = other.Raycast(com, -push, out var h, 30f) ? h.Point : Support(-push);
        Dent(point, push, MathF.Min((hit - minImpactSpeed) * dentPerSpeed, maxDent));
        impact?.Invoke(hit, point);
    }

    /// <summary>The body's mesh vertex farthest along a world direction (where a hit from there lands).</summary>
    Vector3 Support(Vector3 dir)
    {
        var best = rb?.WorldCenterOfMass ?? Transform.Position;
        float far = float.NegativeInfinity;
        foreach (var r in meshes)
        {
            if (r.Mesh is not { } m || r.GameObject.IsDestroyed) continue;
            var toWorld = r.Transform.LocalToWorld;
            foreach (var v in m.Vertices)
            {
                var p = Vector3.Transform(v, toWorld);
                float d = Vector3.Dot(p, dir);
                if (d > far) { far = d; best = p; }
            }
        }
        return best;
    }

    /// <summary>Pushes the vertices near a world point along <paramref name="push"/> by up to <paramref name="depth"/> metres.</summary>
    public void Dent(Vector3 worldPoint, Vector3 push, float depth)
    {
        if (!WheelCollider.IsFinite(worldPoint) || !WheelCollider.IsFinite(push) || !(depth > 0) || push.LengthSquared() < 1e-8f) return;
        push = Vector3.Normalize(push);
        float radius = MathF.Max(dentRadius, 0.01f), limit = MathF.Max(maxDent, 0);
        foreach (var r in meshes)
        {
            if (r.Mesh is not { Vertices.Length: > 0 } || r.GameObject.IsDestroyed) continue;
            var toWorld = r.Transform.LocalToWorld;
            if (!Matrix4x4.Invert(toWorld, out var toLocal)) continue;
            var d = Own(r);
            var verts = d.Mesh.Vertices;
            bool moved = false;
            for (int i = 0; i < verts.Length; i++)
            {
                var p = Vector3.Transform(verts[i], toWorld);
                float dist = Vector3.Distance(p, worldPoint);
                if (dist >= radius) continue;
                float q = 1 - dist * dist / (radius * radius);
                var target = Vector3.Transform(p + push * (depth * q * q), toLocal);
                var offset = target - d.Original[i];
                float len = offset.Length();
                if (len > limit) target = d.Original[i] + offset * (limit / len);
                if (!WheelCollider.IsFinite(target)) continue;
                verts[i] = target;
                moved = true;
            }
            if (!moved) continue;
            d.Mesh.RecalculateNormals();
            d.Mesh.MarkChanged();
        }
        damageAmount = Measure();
    }

    /// <summary>Starts undoing the dents: each frame every vertex moves <paramref name="ratePerSecond"/>·dt of the way back.</summary>
    public void Repair(float ratePerSecond = 2f)
    {
        if (!float.IsFinite(ratePerSecond) || ratePerSecond <= 0) { Log.Warning($"VehicleDamageModel on {Name}: repair rate {ratePerSecond} must be positive; ignored"); return; }
        repairRate = ratePerSecond;
        isRepairing = true;
    }

    /// <summary>Moves every dented vertex <paramref name="fraction"/> of the way back; true once all are in place (the repair ends).</summary>
    public bool RepairStep(float fraction)
    {
        fraction = float.IsFinite(fraction) ? MathUtil.Clamp01(fraction) : 0;
        float tol = MathF.Max(repairTolerance, 0);
        bool done = true;
        foreach (var d in deformed)
        {
            var verts = d.Mesh.Vertices;
            bool changed = false;
            for (int i = 0; i < verts.Length && i < d.Original.Length; i++)
            {
                if (verts[i] == d.Original[i]) continue;
                var v = Vector3.Lerp(verts[i], d.Original[i], fraction);
                if (Vector3.Distance(v, d.Original[i]) <= tol) v = d.Original[i];
                else done = false;
                verts[i] = v;
                changed = true;
            }
            if (!changed) continue;
            d.Mesh.RecalculateNormals();
            d.Mesh.MarkChanged();
        }
        if (done)
        {
            // Every mesh is back: restore all normals, end the repair.
            foreach (var d in deformed) d.Mesh.Normals = (Vector3[])d.OriginalNormals.Clone();
            isRepairing = false;
            damageAmount = 0;
        }
        else damageAmount = Measure();
        return done;
    }

    Deformed Own(MeshRenderer r)
    {
        foreach (var d in deformed)
            if (d.Renderer == r && r.Mesh == d.Mesh) return d;
        var src = r.Mesh!;
        var copy = new Mesh
        {
            Name = src.Name, Vertices = (Vector3[])src.Vertices.Clone(), Normals = (Vector3[])src.Normals.Clone(),
            Colors = (Color[])src.Colors.Clone(), UV = (Vector2[])src.UV.Clone(), Indices = (int[])src.Indices.Clone(),
        };
        r.Mesh = copy;
        var own = new Deformed { Renderer = r, Mesh = copy, Original = (Vector3[])src.Vertices.Clone(), OriginalNormals = (Vector3[])src.Normals.Clone() };
        deformed.RemoveAll(d => d.Renderer == r);
        deformed.Add(own);
        return own;
    }

    float Measure()
    {
        float deepest = 0;
        foreach (var d in deformed)
        {
            var verts = d.Mesh.Vertices;
            for (int i = 0; i < verts.Length && i < d.Original.Length; i++)
                deepest = MathF.Max(deepest, Vector3.Distance(verts[i], d.Original[i]));
        }
        return maxDent > 0 ? MathUtil.Clamp01(deepest / maxDent) : 0;
    }
}
