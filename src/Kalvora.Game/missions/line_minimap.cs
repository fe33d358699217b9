using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.core;

namespace Kalvora.Game.missions;

/// <summary>
/// A job's route: a polyline from the destination (point 0) to a moving end that follows the
/// truck. A waypoint the truck comes within <see cref="range"/> of, in x and z at any height, is
/// dropped, so the line shortens as the truck goes. <see cref="reset_posision"/> restores it.
/// </summary>
public sealed class line_minimap : Component
{
    public LineRenderer? line;
    /// <summary>What the moving end follows; the owned truck when none is set.</summary>
    public Transform? playerpos;
    public float range = 10f;
    public Vector3 last_line, player_pos;
    public List<Vector3> default_line_pos = new();

    readonly List<Vector3> points = new();

    protected override void Start()
    {
        line ??= GetComponent<LineRenderer>();
        if (playerpos == null) get_player();
        if (line == null) return;
        default_line_pos.Clear();
        for (int i = 0; i < line.Points.Count - 1; i++) default_line_pos.Add(line.Points[i]);
    }

    /// <summary>The moving end follows the owned truck.</summary>
    public void get_player() => playerpos = game_manager.GM?.OwnedTruck?.Transform;

    protected override void Update()
    {
        if (playerpos == null || !playerpos.GameObject.IsAlive()) get_player();
        if (line == null || line.Points.Count <= 1 || playerpos == null) return;
        points.Clear();
        points.AddRange(line.Points);
        var p = playerpos.Position;
        player_pos = p;
        var w = points[^2];
        last_line = w;
        points[^1] = p;
        if (w.X - range <= p.X && p.X < w.X + range && w.Z - range <= p.Z && p.Z < w.Z + range)
            points.RemoveAt(points.Count - 1);
        line.SetPositions(points);
    }

    /// <summary>The authored waypoints again, plus the moving end (placed at the truck next frame).</summary>
    public void reset_posision()
    {
        if (line == null) return;
        points.Clear();
        points.AddRange(default_line_pos);
        points.Add(default_line_pos.Count > 0 ? default_line_pos[^1] : Vector3.Zero);
        line.SetPositions(points);
    }

    /// <summary>The waypoints still ahead, destination first, without the moving end.</summary>
    public IEnumerable<Vector3> Ahead => line == null ? [] : line.Points.Take(Math.Max(0, line.Points.Count - 1));
}
