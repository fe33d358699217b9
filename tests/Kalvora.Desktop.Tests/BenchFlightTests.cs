/*
 * Checks the benchmark's camera flight and the frame figures it reports. The flight tests sample
 * poses by time and test height, direction and the closing of the lap, on a small made-up map or
 * on no map at all. The figure tests feed known frame times to FrameStats and compare the
 * percentiles and the printed line.
 */
using System.Numerics;
using Kalvora.Desktop.Backend;
using Kalvora.Engine.Rendering;

namespace Kalvora.Desktop.Tests;

public sealed class BenchFlightTests
{
    /// <summary>
    /// The ground spans -300 to 300 in X and Z with its top at 0; the position limits in the first
    /// test are these same edges, so change them together.
    /// </summary>
    static readonly Bounds[] Map =
    {
        Bounds.FromMinMax(new Vector3(-300, -2, -300), new Vector3(300, 0, 300)), // ground
        Bounds.FromMinMax(new Vector3(10, 0, 10), new Vector3(20, 30, 20)),       // buildings standing on it
        Bounds.FromMinMax(new Vector3(-50, 0, 40), new Vector3(-40, 12, 50)),
        Bounds.FromMinMax(new Vector3(100, 0, -80), new Vector3(110, 8, -70)),
    };

    [Fact]
    public void The_flight_stays_over_the_map_about_40_m_up_and_looks_ahead_and_down()
    {
        var flight = new BenchFlight(Map, 30);

        for (double t = 0; t < 30; t += 0.25)
        {
            var (p, r) = flight.Pose(t);
            Assert.InRange(p.X, -300, 300);
            Assert.InRange(p.Z, -300, 300);
            Assert.Equal(BenchFlight.Altitude, p.Y, 2);
            var forward = Vector3.Transform(Vector3.UnitZ, r);
            // For a forward vector of length 1 this is a downward tilt of about 17 to 53 degrees.
            Assert.InRange(forward.Y, -0.8f, -0.3f);
            var (next, _) = flight.Pose(t + 0.1);
            var travel = new Vector2(next.X - p.X, next.Z - p.Z);
            // A dot product above 0.5 keeps the view within 60 degrees of the way ahead, seen from
            // above. Steps shorter than a millimetre are left out, since normalizing a zero vector
            // gives NaN.
            if (travel.Length() > 1e-3f)
                Assert.True(Vector2.Dot(Vector2.Normalize(travel), Vector2.Normalize(new Vector2(forward.X, forward.Z))) > 0.5f, $"looking away from the way ahead at {t}s");
        }
    }

    [Fact]
    public void The_lap_closes_so_the_flight_is_smooth_at_the_end()
    {
        var flight = new BenchFlight(Map, 12);
        Assert.True(Vector3.Distance(flight.Pose(0).position, flight.Pose(12).position) < 0.01f);
    }

    [Fact]
    public void An_empty_scene_still_gets_a_flight()
    {
        var (p, _) = new BenchFlight(Array.Empty<Bounds>(), 10).Pose(3);
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z));
    }

    /// <summary>
    /// The rank is the share times the count, rounded up: 0.5 of 4 values is the 2nd, 0.9 of 10 the
    /// 9th, and 0.99 of 10 is 9.9, so the 10th, which is 100. Nothing is averaged between
    /// neighbours.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 0.5, 5)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 0.5, 2)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 100 }, 0.99, 100)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 100 }, 0.9, 9)]
    public void Percentiles_pick_the_rank_that_covers_the_share(double[] sorted, double p, double expected)
    {
        Assert.Equal(expected, FrameStats.Percentile(sorted, p));
    }

    [Fact]
    public void The_bench_line_has_every_figure_in_a_fixed_format()
    {
        var stats = new FrameStats();
        foreach (var ms in new[] { 10.0, 12.5, 11.0 }) stats.Add(ms);

        // The times go in unsorted, so the median of 11 shows they are put in order first. Memory
        // use differs from run to run, hence any digits there.
        Assert.Matches(@"^bench: frames=3 median_ms=11\.00 p99_ms=12\.50 startup_ms=1234 rss_mb=\d+$", stats.Line(1234.4));
    }
}
