using System.Numerics;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Platform.Vehicle;
using Kalvora.Engine.Rendering;

namespace Kalvora.Engine.Tests.Vehicle;

/// <summary>
/// A headless host on a manual 1/60 s clock with a scene built by the test, and a light test truck
/// built in code: a box body and four (or six) ray-cast wheels.
/// </summary>
public sealed class TruckWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    public const float EmptyMass = 3500f;
    public GameHost Host { get; }
    public VehicleController Truck { get; private set; } = null!;
    public Rigidbody Body => Truck.body!;

    public TruckWorld(Action<Scene> ground, Vector3? at = null, float yawDegrees = 0, float mass = EmptyMass, bool sixWheels = false)
    {
        Log.Clear();
        Host = new GameHost { ExceptionPolicy = ExceptionPolicy.Rethrow };
        Host.RegisterScene("road", s =>
        {
            ground(s);
            Truck = BuildTruck(at ?? new Vector3(0, 0.2f, 0), yawDegrees, mass, sixWheels);
        });
        Host.LoadSceneNow("road");
    }

    public double Time => Engine.Time.FixedTime;

    /// <summary>Runs frames of 1/60 s until <paramref name="seconds"/> of simulated time have passed.</summary>
    public void Run(float seconds, Action? everyFrame = null)
    {
        double end = Time + seconds - 1e-6;
        while (Time < end)
        {
            everyFrame?.Invoke();
            Host.Step(Frame);
        }
    }

    /// <summary>Runs until the condition holds or the simulated time runs out; returns the simulated time it took.</summary>
    public double RunUntil(Func<bool> done, float maxSeconds, Action? everyFrame = null)
    {
        double start = Time;
        while (Time - start < maxSeconds)
        {
            everyFrame?.Invoke();
            Host.Step(Frame);
            if (done()) return Time - start;
        }
        return double.PositiveInfinity;
    }

    /// <summary>Lets the truck drop onto its wheels and come to rest.</summary>
    public void Settle(float seconds = 2f)
    {
        Truck.brakeInput = 1;
        Run(seconds);
        Truck.brakeInput = 0;
    }

    public float Kmh => Truck.speed * 3.6f;

    public void Dispose() => Host.Dispose();

    public static VehicleController BuildTruck(Vector3 at, float yawDegrees, float mass, bool sixWheels)
    {
        var go = new GameObject("truck");
        go.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathUtil.Deg2Rad));
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.2f, 1.8f, sixWheels ? 7.6f : 6.4f);
        box.Center = new Vector3(0, 1.1f, sixWheels ? -0.6f : 0);
        go.AddComponent<Rigidbody>().Mass = mass;
        var axles = sixWheels ? new[] { 2.0f, -1.0f, -2.35f } : new[] { 2.0f, -1.35f };
        for (int a = 0; a < axles.Length; a++)
            foreach (var side in new[] { -1f, 1f })
            {
                var wo = new GameObject($"wheel{a}{(side < 0 ? "L" : "R")}", go.Transform);
                wo.Transform.LocalPosition = new Vector3(0.9f * side, 0.5f, axles[a]);
                var w = wo.AddComponent<WheelCollider>();
                w.steer = a == 0;
                w.drive = a > 0;
                w.handbrake = a > 0;
            }
        var cab = new GameObject("cab", go.Transform);
        cab.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        cab.AddComponent<MeshRenderer>().Mesh = BoxMesh(new Vector3(2.2f, 1.8f, 6.4f), 4);
        return go.AddComponent<VehicleController>();
    }

    /// <summary>A box mesh whose faces are split into a grid, so a dent has vertices to move.</summary>
    public static Mesh BoxMesh(Vector3 size, int cells)
    {
        var verts = new List<Vector3>();
        var idx = new List<int>();
        var h = size / 2;
        void Face(Vector3 origin, Vector3 u, Vector3 v)
        {
            int start = verts.Count;
            for (int i = 0; i <= cells; i++)
                for (int j = 0; j <= cells; j++)
                    verts.Add(origin + u * (i / (float)cells) + v * (j / (float)cells));
            for (int i = 0; i < cells; i++)
                for (int j = 0; j < cells; j++)
                {
                    int a = start + i * (cells + 1) + j, b = a + cells + 1;
                    idx.AddRange(new[] { a, b, a + 1, a + 1, b, b + 1 });
                }
        }
        Face(new Vector3(-h.X, -h.Y, h.Z), new Vector3(size.X, 0, 0), new Vector3(0, size.Y, 0));   // front
        Face(new Vector3(-h.X, -h.Y, -h.Z), new Vector3(size.X, 0, 0), new Vector3(0, size.Y, 0));  // back
        Face(new Vector3(-h.X, -h.Y, -h.Z), new Vector3(0, 0, size.Z), new Vector3(0, size.Y, 0));  // left
        Face(new Vector3(h.X, -h.Y, -h.Z), new Vector3(0, 0, size.Z), new Vector3(0, size.Y, 0));   // right
        Face(new Vector3(-h.X, h.Y, -h.Z), new Vector3(size.X, 0, 0), new Vector3(0, 0, size.Z));   // top
        return new Mesh { Name = "cab", Vertices = verts.ToArray(), Indices = idx.ToArray() };
    }

    // ---- grounds ----

    /// <summary>A flat road: a static slab (40 m wide and 4 km long unless told) whose top is at y = 0.</summary>
    public static GameObject Road(Scene _, GroundKind kind = GroundKind.Hard, float length = 4000f, float zStart = -100f, float width = 40f)
    {
        var go = new GameObject("road");
        go.Transform.Position = new Vector3(0, -0.5f, zStart + length / 2);
        go.AddComponent<BoxCollider>().Size = new Vector3(width, 1, length);
        if (kind != GroundKind.Hard) go.AddComponent<GroundMaterial>().kind = kind;
        return go;
    }

    /// <summary>A slope rising along +Z by <paramref name="degrees"/>, through the origin.</summary>
    public static GameObject Slope(float degrees, GroundKind kind = GroundKind.Hard)
    {
        var go = new GameObject("slope");
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathUtil.Deg2Rad);
        go.Transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0, -0.5f, 0), tilt), tilt);
        go.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 200);
        if (kind != GroundKind.Hard) go.AddComponent<GroundMaterial>().kind = kind;
        return go;
    }

    /// <summary>The slope angle, degrees, of a gradient given in percent (rise per 100 m along the level).</summary>
    public static float GradeDegrees(float percent) => MathF.Atan(percent / 100f) * MathUtil.Rad2Deg;

    /// <summary>Every number the truck and its wheels expose is finite.</summary>
    public bool AllFinite()
    {
        bool F(float v) => float.IsFinite(v);
        bool V(Vector3 v) => F(v.X) && F(v.Y) && F(v.Z);
        var t = Truck.Transform;
        if (!V(t.Position) || !F(t.Rotation.W) || !V(Body.Velocity) || !V(Body.AngularVelocity)) return false;
        if (!F(Truck.speed) || !F(Truck.engineRpm) || !F(Truck.steerAngle)) return false;
        foreach (var w in Truck.wheels)
        {
            w.GetWorldPose(out var p, out var q);
            if (!V(p) || !F(q.X + q.Y + q.Z + q.W) || !F(w.rpm) || !F(w.slip) || !F(w.compression)) return false;
        }
        return true;
    }
}
