/*
 * Places trees by drawing candidate points from one random stream seeded by the layout, first over
 * the whole ground, then inside each zone's circle. Fits turns down points that are off the
 * ground, too low by the coast, or too near a road, building, place or earlier tree. Accepted
 * points go into one list shared by all passes, so zone trees also keep their distance from the
 * scattered ones.
 */
using System.Numerics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;

namespace Kalvora.Game.world.MapGeometry;

/// <summary>Seeded tree placement: the same layout always grows the same trees, never on roads, buildings, places or water.</summary>
public static class TreeScatter
{
    const float MinSpacingM = 2.5f;
    const int TriesPerTree = 30;

    public static (IReadOnlyList<PropInstance> Round, IReadOnlyList<PropInstance> Palms) Place(Terrain terrain)
    {
        var def = terrain.Layout.Trees;
        var g = terrain.Layout.Ground;
        var rng = new SeededRandom(def.Seed);
        var round = new List<PropInstance>();
        var palms = new List<PropInstance>();
        var taken = new List<Vector2>();

        void Grow(int count, float palmShare, Func<Vector2> pick)
        {
            for (int n = 0; n < count; n++)
            {
                // A count is an upper limit: when all 30 tries fail, that tree is left out, so
                // crowded ground can't stall the loop.
                for (int attempt = 0; attempt < TriesPerTree; attempt++)
                {
                    var p = pick();
                    if (!Fits(terrain, def, p, taken)) continue;
                    taken.Add(p);
                    // Each accepted tree draws from the same stream as the positions, so adding,
                    // removing or reordering a draw moves the trees after it.
                    bool palm = rng.NextFloat() < palmShare;
                    float scale = rng.Range(0.8f, 1.35f);
                    var tint = new Color(rng.Range(0.88f, 1.05f), rng.Range(0.9f, 1.1f), rng.Range(0.88f, 1f));
                    var inst = new PropInstance(new(p.X, terrain.HeightAt(p.X, p.Y) - 0.1f, p.Y), rng.Range(0, 360), new(scale), tint);
                    (palm ? palms : round).Add(inst);
                    break;
                }
            }
        }

        Grow(def.Count, def.PalmShare, () => new(rng.Range(g.MinXM, g.MaxXM), rng.Range(g.MinZM, g.MaxZM)));
        foreach (var z in def.Zones)
            Grow(z.Count, z.PalmShare, () =>
            {
                // The square root spreads trees evenly by area: a draw of 0.25 gives half the
                // radius, which encloses a quarter of the circle.
                float a = rng.Range(0, MathF.Tau), r = z.RadiusM * MathF.Sqrt(rng.NextFloat());
                return new(z.XM + MathF.Cos(a) * r, z.ZM + MathF.Sin(a) * r);
            });
        return (round, palms);
    }

    static bool Fits(Terrain terrain, TreeScatterDef def, Vector2 p, List<Vector2> taken)
    {
        var g = terrain.Layout.Ground;
        if (!g.Contains(p.X, p.Y)) return false;
        if (terrain.Layout.Terrain.Coast is { } coast && terrain.HeightAt(p.X, p.Y) < coast.WaterYM + 0.4f) return false;
        if (terrain.Index.DistanceToRoadEdge(p) < def.RoadClearanceM) return false;
        if (terrain.Index.DistanceToBuilding(p) < def.BuildingClearanceM) return false;
        if (terrain.Index.DistanceToPlace(p) < def.BuildingClearanceM) return false;
        foreach (var t in taken)
            if (Vector2.DistanceSquared(t, p) < MinSpacingM * MinSpacingM) return false;
        return true;
    }
}
