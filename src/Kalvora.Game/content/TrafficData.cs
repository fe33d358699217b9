namespace Kalvora.Game.content;

/// <summary>
/// The traffic of a map (traffic.json): how its checkpoint graph is laid along the roads, the cars
/// and where they come from. The graph itself is worked out from the map's road network.
/// </summary>
public sealed record TrafficData
{
    /// <summary>The map this traffic drives on.</summary>
    public required string Map { get; init; }
    /// <summary>Distance between checkpoints along a lane, metres (shorter edges get one at each end).</summary>
    public required float CheckpointSpacingM { get; init; }
    /// <summary>Checkpoints float this high over the road, about where the cars' sensors are.</summary>
    public required float CheckpointHeightM { get; init; }
    public required int SpeedLimitKmh { get; init; }
    /// <summary>The limit on roads of four lanes or more.</summary>
    public required int AvenueSpeedLimitKmh { get; init; }
    /// <summary>The limit across a junction and round a dead end's turning circle.</summary>
    public required int JunctionSpeedLimitKmh { get; init; }
    /// <summary>Length of the zone before a junction where a red light holds the cars, metres.</summary>
    public required float StopZoneLengthM { get; init; }
    /// <summary>Green time of each approach, seconds.</summary>
    public required float GreenS { get; init; }
    /// <summary>Range of each car's standstill sensor reach, metres.</summary>
    public required float DistanceKeptMinM { get; init; }
    public required float DistanceKeptMaxM { get; init; }
    /// <summary>Range of km/h over the limit; the upper bound is not drawn.</summary>
    public required int RecklessnessMinKmh { get; init; }
    public required int RecklessnessMaxKmh { get; init; }
    public required float SpawnIntervalS { get; init; }
    public required IReadOnlyList<CarModelDef> Cars { get; init; }
    public required IReadOnlyList<SpawnerDef> Spawners { get; init; }
    public required IReadOnlyList<TaxiRouteDef> Taxis { get; init; }

    /// <summary>Cars placed by the spawners, the taxis left out.</summary>
    public int TotalCars => Spawners.Sum(s => s.Cars);

    /// <summary>
    /// The same traffic with <paramref name="cars"/> cars in all, taxis included: a spawner on every
    /// lane of the map, the cars shared out among them (for measuring what each car costs).
    /// </summary>
    public TrafficData WithCars(int cars, MapLayout map)
    {
        var lanes = map.Roads.Edges.SelectMany(e => new[] { (e.From, e.To), (e.To, e.From) }).ToList();
        int spread = Math.Max(0, cars - Taxis.Count);
        var spawners = new List<SpawnerDef>();
        for (int i = 0; i < lanes.Count && spread > 0; i++)
        {
            int here = spread / lanes.Count + (i < spread % lanes.Count ? 1 : 0);
            if (here > 0) spawners.Add(new SpawnerDef { From = lanes[i].Item1, To = lanes[i].Item2, Cars = here });
        }
        return this with { Spawners = spawners, Taxis = cars >= Taxis.Count ? Taxis : Taxis.Take(cars).ToList() };
    }
}

/// <summary>A car model: its body shape, the paints it comes in, and how it pulls and brakes.</summary>
public sealed record CarModelDef
{
    public required string Id { get; init; }
    public required CarShape Shape { get; init; }
    /// <summary>"#RRGGBB" paints; each spawned car takes one.</summary>
    public required IReadOnlyList<string> Colors { get; init; }
    public required float MassKg { get; init; }
    /// <summary>Motor torque on each front wheel when speeding up.</summary>
    public required float AccelerationNm { get; init; }
    /// <summary>Brake torque on each wheel when slowing down.</summary>
    public required float BreakingNm { get; init; }
}

public enum CarShape { Hatchback, Sedan, Minivan, Pickup, BoxTruck }

/// <summary>A spawner on the lane of the edge from <see cref="From"/> to <see cref="To"/>, driving that way.</summary>
public sealed record SpawnerDef
{
    public required string From { get; init; }
    public required string To { get; init; }
    public required int Cars { get; init; }
}

/// <summary>A taxi that starts on the lane from <see cref="From"/> to <see cref="To"/> and drives the shortest way to the stand at the dead end <see cref="StandAt"/>.</summary>
public sealed record TaxiRouteDef
{
    public required string From { get; init; }
    public required string To { get; init; }
    public required string StandAt { get; init; }
    public required string Color { get; init; }
}
