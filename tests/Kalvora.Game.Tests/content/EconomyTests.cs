using System.Numerics;
using Kalvora.Game.content;
using Kalvora.Game.core;

namespace Kalvora.Game.Tests.content;

/// <summary>
/// A new player's money: the starting balance buys the cheapest cab, the cheapest bed and a fill-up
/// with money to spare, the jobs of that bed pay for their fuel, and selling the truck never leaves
/// the player unable to buy the cheapest start again.
/// </summary>
public sealed class EconomyTests
{
    /// <summary>What the cheapest start costs and earns, from the content.</summary>
    sealed record Start(ContentDb Db)
    {
        public int Cab => Db.Catalogue.harga_head.Min();
        /// <summary>Bed id of the cheapest bed (id 0 is no bed).</summary>
        public int BedId => Enumerable.Range(1, Db.Catalogue.harga_loadbak.Count - 1).MinBy(i => Db.Catalogue.harga_loadbak[i]);
        public int Bed => Db.Catalogue.harga_loadbak[BedId];
        /// <summary>Topping the tank up from what a new player starts with to the pump's limit.</summary>
        public int FillUp => (int)Math.Ceiling((Db.Rates.Fuel.MaxIsiBensinLitres - SaveKeys.bensin.Default) * Db.Rates.Fuel.PriceRpPerLitre);
        public int Sale => game_manager.harga_jual(Cab);

        /// <summary>
        /// Rupiah of fuel burnt over a road distance: the burn is litres per second per km/h, so over a
        /// distance it does not depend on the speed (litres = rate × 3.6 × metres).
        /// </summary>
        public double FuelCost(double metres) => Db.Rates.Fuel.RateBensinLitresPerSPerKmh * 3.6 * metres * Db.Rates.Fuel.PriceRpPerLitre;

        public IEnumerable<MissionDef> Jobs => Db.Missions.Missions.Where(m => m.id_loadbak == BedId);
    }

    static readonly ContentDb Real = ContentLoader.Load(ContentLoader.FindContentDir());

    /// <summary>Road metres from one place to another: to its road, along the shortest way, off the road to the place.</summary>
    static double RoadMetres(MapLayout map, PlaceDef from, PlaceDef to)
    {
        var points = new RoutePlanner(new MapIndex(map)).Waypoints(from, to);
        Assert.NotNull(points);
        var way = points!.Append(new Vector2(from.PositionM.X, from.PositionM.Z)).ToArray();
        double sum = 0;
        for (int i = 0; i + 1 < way.Length; i++) sum += Vector2.Distance(way[i], way[i + 1]);
        return sum;
    }

    static PlaceDef Site(MapLayout map, string id) => map.MissionSites.Single(s => s.Id == id);

    /// <summary>Fuel of a job: from the bed shop to its start, then its route.</summary>
    static double JobMetres(ContentDb db, MissionDef job)
    {
        var map = db.Map1;
        return RoadMetres(map, map.Places.ShopBed, Site(map, job.StartSite)) + RoadMetres(map, Site(map, job.StartSite), Site(map, job.FinishSite));
    }

    static IEnumerable<string> Faults(ContentDb db)
    {
        var s = new Start(db);
        int start = Money.Awal;
        if (s.Cab + s.Bed + s.FillUp >= start)
            yield return $"the cheapest cab ({s.Cab}), bed ({s.Bed}) and a fill-up ({s.FillUp}) cost {s.Cab + s.Bed + s.FillUp}, not less than the starting {start}";
        if (!s.Jobs.Any(j => j.earning > s.FuelCost(JobMetres(db, j))))
            yield return $"no job of bed {s.BedId} pays for its own fuel";
        // Bought the cheapest start, sold the truck at once: the bed goes with it, the fuel stays in the tank.
        int afterSale = start - s.Cab - s.Bed - s.FillUp + s.Sale;
        if (afterSale < s.Cab + s.Bed)
            yield return $"after selling the cheapest truck the player has {afterSale}, less than the cheapest cab and bed ({s.Cab + s.Bed})";
        // The home is for later: the starting money cannot go on it instead of a first truck.
        foreach (var (key, prices) in db.Prices.HomeLists())
            for (int i = 1; i < prices.Count; i++)
                if (prices[i] <= start)
                    yield return $"home variant {key}[{i}] costs {prices[i]}, which the starting {start} can buy before any truck";
    }

    [Fact]
    public void The_real_prices_let_a_new_player_start_and_start_again()
    {
        Assert.Empty(Faults(Real));
        // Every job of the first bed pays for its fuel, not just one.
        var s = new Start(Real);
        Assert.All(s.Jobs, j => Assert.True(j.earning > s.FuelCost(JobMetres(Real, j)), $"{j.Id} pays {j.earning}"));
    }

    static ContentDb CabPrice(ContentDb db, int price) =>
        db with { Catalogue = db.Catalogue with { head = [db.Catalogue.head[0] with { harga_head = price }, .. db.Catalogue.head.Skip(1)] } };

    static ContentDb FuelPrice(ContentDb db, int price) =>
        db with { Rates = db.Rates with { Fuel = db.Rates.Fuel with { PriceRpPerLitre = price } } };

    static ContentDb FirstBedPays(ContentDb db, int pay)
    {
        int bed = new Start(db).BedId;
        return db with { Missions = db.Missions with { Missions = db.Missions.Missions.Select(m => m.id_loadbak == bed ? m with { earning = pay } : m).ToArray() } };
    }

    public static TheoryData<string, string> Broken => new()
    {
        { "cab_too_dear", "not less than the starting" },
        { "fuel_too_dear", "not less than the starting" },
        { "jobs_pay_nothing", "pays for its own fuel" },
        { "sale_strands", "after selling the cheapest truck" },
        { "home_before_truck", "before any truck" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_price_that_strands_a_new_player_is_caught(string fault, string expected)
    {
        var db = fault switch
        {
            "cab_too_dear" => CabPrice(Real, 190000),
            "fuel_too_dear" => FuelPrice(Real, 6800),
            "jobs_pay_nothing" => FirstBedPays(Real, 1),
            // Cheap enough to buy once, too dear to buy again after the 80 % sale.
            "sale_strands" => CabPrice(Real, 100000),
            "home_before_truck" => Real with { Prices = Real.Prices with { harga_garage_custom = [0, 150000, 300000] } },
            _ => throw new ArgumentException(fault),
        };
        Assert.Contains(Faults(db), f => f.Contains(expected, StringComparison.Ordinal));
    }
}
