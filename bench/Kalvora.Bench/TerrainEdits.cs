/*
 * Times terrain editing without a window and prints one summary line per measurement. The run
 * takes the largest brush from the game content, smooths random spots on a synthetic heightmap,
 * then plays the real map twice, first untouched and then with the ground being raised. Both parts
 * collect milliseconds per frame in lists, and a shared formatter turns each list into median,
 * 99th percentile and maximum.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Save;
using Kalvora.Game.content;
using Kalvora.Game.scenes;
using Kalvora.Game.world;
using Kalvora.Game.world.TerrainModel;

namespace Kalvora.Bench;

/// <summary>
/// `terrain [FRAMES]`, headless: one frame of the editor's smooth with the largest brush on a 513²
/// heightmap (the edit alone, then with the physics ground and the chunk meshes following), and on
/// Map1 a whole game frame while the largest brush raises the ground, against the same frame without.
/// </summary>
public static class TerrainEdits
{
    /// <summary>
    /// Needs at least one frame: with zero the lists stay empty and Line throws when it indexes
    /// them.
    /// </summary>
    public static int Run(int frames)
    {
        string contentDir = ContentLoader.FindContentDir();
        var content = ContentLoader.Load(contentDir);
        var def = content.Map1.Terrain.Editor;
        int brush = def.BrushSizesCells.Max();
        Smooth513(frames, brush);
        // The strength is the middle entry of the list, the upper one when the count is even: 4
        // entries give index 2.
        Map1Raise(frames, content, contentDir, brush, def.StrengthsPerS[def.StrengthsPerS.Count / 2]);
        return 0;
    }

    static void Smooth513(int frames, int brush)
    {
        const int Res = 513;
        var host = new GameHost { ExceptionPolicy = ExceptionPolicy.Rethrow };
        LiveTerrain live = null!;
        terrain_editor editor = null!;
        // This callback fills live and editor, so the scene must be loaded before either is used
        // below.
        host.RegisterScene("t", _ =>
        {
            var rng = new Random(5);
            // Seeded noise from 0.3 to just under 0.5 gives the smoothing uneven ground to work
            // on, the same from run to run.
            var heights = Enumerable.Range(0, Res * Res).Select(_ => 0.3f + 0.2f * rng.NextSingle()).ToArray();
            var data = new TerrainData(Res, new Vector3(1024, 100, 1024), new Vector3(-512, 0, -512), 4, 2, heights);
            // Drawn in 16 × 16 chunks of 32 cells, as a map would be.
            var go = new GameObject("terrain");
            var collider = go.AddComponent<TerrainCollider>();
            collider.SolverStride = 2;
            collider.SolverChunkCells = 8;
            live = go.AddComponent<LiveTerrain>();
            var renderers = new Kalvora.Engine.Rendering.MeshRenderer[16 * 16];
            for (int i = 0; i < renderers.Length; i++)
            {
                var r = new GameObject($"chunk_{i}", go.Transform).AddComponent<Kalvora.Engine.Rendering.MeshRenderer>();
                // Chunks are numbered row by row: i = 35 is column 3, row 2. 16 chunks of 32 cells
                // make 512 cells a side, which takes 513 samples.
                r.Mesh = TerrainMeshing.BuildChunk(data, i % 16, i / 16, 32);
                renderers[i] = r;
            }
            live.Attach(data, renderers, 16, collider);
            editor = new GameObject("editor").AddComponent<terrain_editor>();
            editor._terrain = live;
        });
        host.LoadSceneNow("t");
        host.Step(1 / 60f);
        editor.SetBrushSize(brush);
        var edit = new List<double>();
        var whole = new List<double>();
        var ground = new List<double>();
        var rngAt = new Random(9);
        for (int f = 0; f < frames; f++)
        {
            var p = new Vector3(rngAt.Next(-480, 480), 0, rngAt.Next(-480, 480));
            // Three consecutive spans are cut here: the edit (t0 to t1), the physics sync (t1 to
            // tp) and the pending work (tp to t2). The last has no line of its own and shows only
            // in the whole, t0 to t2.
            long t0 = Stopwatch.GetTimestamp();
            editor.SmoothTerrain(p, 0, brush, brush);
            long t1 = Stopwatch.GetTimestamp();
            Physics.SyncTransforms();
            long tp = Stopwatch.GetTimestamp();
            live.ApplyPending();
            long t2 = Stopwatch.GetTimestamp();
            edit.Add(Ms(t0, t1));
            ground.Add(Ms(t1, tp));
            whole.Add(Ms(t0, t2));
        }
        Console.WriteLine(Line($"terrain: smooth, brush {brush} cells, 513² heightmap, the edit", edit));
        Console.WriteLine(Line($"terrain: smooth, brush {brush} cells, 513² heightmap, the physics ground's patch", ground));
        Console.WriteLine(Line($"terrain: smooth, brush {brush} cells, 513² heightmap, with the physics ground and chunks", whole));
        host.Dispose();
    }

    static void Map1Raise(int frames, ContentDb content, string contentDir, int brush, float strength)
    {
        // The pass without edits is the baseline. Each pass boots its own host on a fresh
        // in-memory store, so raised ground can't carry over through either.
        foreach (bool raising in new[] { false, true })
        {
            using var store = SaveStore.InMemory();
            var host = new GameHost { ExceptionPolicy = ExceptionPolicy.Rethrow };
            GameBoot.Start(host, new GameServices { Store = store, ContentDir = contentDir, DataDir = Path.GetTempPath(), Content = content });
            // Half a simulated second runs before the objects are looked up and timing starts.
            for (int i = 0; i < 30; i++) host.Step(1 / 60f);
            var editor = GameObject.Find("terrain_editor")!.GetComponent<terrain_editor>()!;
            var live = GameObject.Find("terrain")!.GetComponent<LiveTerrain>()!;
            editor.SetBrushSize(brush);
            editor.strength = strength;
            editor.modificationAction = TerrainModificationAction.Raise;
            var at = live.Data!.WorldPoint(live.Data.Res / 2 + 20, live.Data.Res / 2 + 20);
            var times = new List<double>();
            for (int f = 0; f < frames; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                // The edit falls inside the timed span, before the step. The spot sways 20 units
                // either way along X, one cycle in about 126 frames.
                if (raising) editor.Apply(at + new Vector3(MathF.Sin(f * 0.05f) * 20, 0, 0));
                host.Step(1 / 60f);
                times.Add(Ms(t0, Stopwatch.GetTimestamp()));
            }
            Console.WriteLine(Line(raising ? $"terrain: Map1 headless frame, raising with the {brush}-cell brush" : "terrain: Map1 headless frame, no edit", times));
            // Disposed by hand at the end of the pass, so the host goes before the store, which
            // its using releases afterwards.
            host.Dispose();
        }
    }

    /// <summary>
    /// Multiplying by 1000.0 first keeps the division in floating point: 25,000 ticks at 10,000,000
    /// a second give 2.5 ms.
    /// </summary>
    static double Ms(long a, long b) => (b - a) * 1000.0 / Stopwatch.Frequency;

    static string Line(string what, List<double> ms)
    {
        var s = ms.Order().ToArray();
        // The index is rounded down, without interpolation: of 300 times, the median is s[149] and
        // the 99th percentile s[296].
        double P(double q) => s[Math.Min(s.Length - 1, (int)(q * (s.Length - 1)))];
        return string.Format(CultureInfo.InvariantCulture, "{0}: frames={1} median_ms={2:0.000} p99_ms={3:0.000} max_ms={4:0.000}", what, s.Length, P(0.5), P(0.99), s[^1]);
    }
}
