/*
 * Turns each active line renderer that the culling mask lets through into a ribbon, one flat quad
 * per pair of neighbouring points. Draw takes the points to world space, lifts them, gets the
 * direction across each segment from Side and emits two triangles.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Raylib_cs;

namespace Kalvora.Desktop.Backend;

/// <summary>Draws line renderers as flat ribbons lying on the ground plane (route guides), inside the 3D pass.</summary>
public sealed class LineDrawer
{
    // Lifted a little so a guide on a road does not flicker against it.
    const float Lift = 0.04f;

    public void Draw(GameHost host, int cullingMask)
    {
        foreach (var c in host.Tracked<LineRenderer>())
        {
            var line = (LineRenderer)c;
            if (!line.IsActiveAndEnabled || line.Points.Count < 2 || !LayerMask.Contains(cullingMask, line.GameObject.Layer & 31)) continue;
            var color = ShaderProgram.ToRaylib(line.Color);
            var m = line.Transform.LocalToWorld;
            float half = Math.Max(line.Width, 0.01f) / 2;
            Vector3 World(Vector3 p) => (line.UseWorldSpace ? p : Vector3.Transform(p, m)) + new Vector3(0, Lift, 0);
            var prev = World(line.Points[0]);
            for (int i = 1; i < line.Points.Count; i++)
            {
                var next = World(line.Points[i]);
                // Worked out per segment, so neighbouring quads share a centre point but not their
                // corners where the line bends.
                var side = Side(prev, next) * half;
                var a = prev - side; var b = prev + side; var c2 = next + side; var d = next - side;
                Raylib.DrawTriangle3D(a, b, c2, color);
                Raylib.DrawTriangle3D(a, c2, d, color);
                prev = next;
            }
        }
    }

    static Vector3 Side(Vector3 from, Vector3 to)
    {
        var dir = to - from;
        // A segment along +Z gives +X, which is level. A vertical one gives zero, so the X axis
        // stands in for up; coincident points fail both and get UnitX, avoiding a NaN from
        // Normalize.
        var side = Vector3.Cross(Vector3.UnitY, dir);
        if (side.LengthSquared() < 1e-10f) side = Vector3.Cross(Vector3.UnitX, dir);
        return side.LengthSquared() < 1e-10f ? Vector3.UnitX : Vector3.Normalize(side);
    }
}
