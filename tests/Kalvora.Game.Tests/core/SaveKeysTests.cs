/*
 * Checks the typed save keys on in-memory stores: the default a key gives when nothing is stored,
 * a stored value winning until it is deleted, the names built for per-truck keys, and the match
 * between the declared fields and SaveKeys.All. The theories carry int, float and string keys
 * alike as SaveKey, so Read and Write at the end pick the concrete key class and box or cast the
 * value.
 */
using Kalvora.Engine.Save;
using Kalvora.Game.core;

namespace Kalvora.Game.Tests.core;

public class SaveKeysTests
{
    // What a first start sees: 30 litres, no dirt, settings 0, no truck, 200000 rupiah, white paint.
    public static TheoryData<SaveKey, object> Defaults => new()
    {
        { SaveKeys.uang, 200000 },
        { SaveKeys.bensin, 30f },
        { SaveKeys.dirt, 0f },
        { SaveKeys.jumlahtruk, 0 },
        { SaveKeys.grafik, 0 },
        { SaveKeys.modul_rgb, 2 },
        { SaveKeys.modul_rgb_fix, 15 },
        { SaveKeys.nama, "" },
        { SaveKeys.paint_velg, "#ffffff" },
        { SaveKeys.garage_pos, "-53.68,1.21,-77.51|0,-0.15212,0,0.98836" },
        { SaveKeys.home_pos, "-61.27,1.22,-78.86|0,-0.15212,0,0.98836" },
        { SaveKeys.truck_paint(0, 1), "#FFFFFF" },
        { SaveKeys.truck_skin(0, 1), "" },
    };

    [Theory, MemberData(nameof(Defaults))]
    public void An_empty_store_reads_the_declared_default(SaveKey key, object expected)
    {
        var s = SaveStore.InMemory();
        Assert.Equal(expected, Read(key, s));
        Assert.False(key.Has(s));
    }

    /// <summary>
    /// A new row needs a value other than the key's default, because the test ends by checking that
    /// a read after the delete no longer gives it. A stored uang of 0 works since its default is
    /// 200000.
    /// </summary>
    public static TheoryData<SaveKey, object> Stored => new()
    {
        { SaveKeys.uang, 0 },          // a stored 0 is not "absent"
        { SaveKeys.modul_rgb_fix, 0 },
        { SaveKeys.bensin, 0f },
        { SaveKeys.paint_body, "#12AB34" },
        { SaveKeys.garage_pos, "1,2,3|0,0,0,1" },
        { SaveKeys.truckbak(3), 2 },
    };

    [Theory, MemberData(nameof(Stored))]
    public void A_stored_value_wins_over_the_default_until_deleted(SaveKey key, object value)
    {
        var s = SaveStore.InMemory();
        Write(key, s, value);
        Assert.True(key.Has(s));
        Assert.Equal(value, Read(key, s));
        key.Delete(s);
        Assert.False(key.Has(s));
        Assert.NotEqual(value, Read(key, s));
    }

    [Fact]
    public void Read_or_store_default_writes_the_default_back_only_when_absent()
    {
        var s = SaveStore.InMemory();
        Assert.Equal(200000, SaveKeys.uang.ReadOrStoreDefault(s));
        // Read by raw name, past the key, to prove the default reached the store and was not just
        // returned.
        Assert.Equal(200000, s.GetInt("uang"));
        SaveKeys.modul_rgb_fix.Write(s, 4);
        Assert.Equal(4, SaveKeys.modul_rgb_fix.ReadOrStoreDefault(s));
        Assert.Equal("#FFFFFF", SaveKeys.truck_paint(1, 2).ReadOrStoreDefault(s));
        Assert.Equal("#FFFFFF", s.GetString("truck1paint2"));
    }

    /// <summary>
    /// Bed names set the two numbers side by side, so truck 1 with bed 2 gives truck12. Paint and
    /// skin put their word between them, and truckbak ignores n.
    /// </summary>
    [Theory]
    [InlineData("truckbak0", 0, 0, "truckbak")]
    [InlineData("truck01", 0, 1, "bed")]
    [InlineData("truck02", 0, 2, "bed")]
    [InlineData("truck12", 1, 2, "bed")]
    [InlineData("truck0paint1", 0, 1, "paint")]
    [InlineData("truck0skin1", 0, 1, "skin")]
    [InlineData("truck10paint4", 10, 4, "paint")]
    public void Composed_keys_of_the_older_garage_are_named_as_before(string name, int truck, int n, string kind)
    {
        SaveKey key = kind switch
        {
            "truckbak" => SaveKeys.truckbak(truck),
            "bed" => SaveKeys.truck_bed(truck, n),
            "paint" => SaveKeys.truck_paint(truck, n),
            _ => SaveKeys.truck_skin(truck, n),
        };
        Assert.Equal(name, key.Name);
    }

    [Fact]
    public void Fixed_keys_are_declared_once_each_under_distinct_names()
    {
        // Keys composed by a method are not fields, so reflection finds the fixed ones alone. Both
        // name lists are sorted, which leaves the declaration order free.
        var fields = typeof(SaveKeys).GetFields().Where(f => f.FieldType.IsSubclassOf(typeof(SaveKey)))
            .Select(f => (SaveKey)f.GetValue(null)!).ToList();
        Assert.Equal(fields.Select(k => k.Name).Order(), SaveKeys.All.Select(k => k.Name).Order());
        Assert.Equal(SaveKeys.All.Count, SaveKeys.All.Select(k => k.Name).Distinct().Count());
    }

    static object Read(SaveKey key, SaveStore s) => key switch
    {
        IntKey k => k.Read(s),
        FloatKey k => k.Read(s),
        StringKey k => k.Read(s),
        _ => throw new ArgumentException(key.Name),
    };

    static void Write(SaveKey key, SaveStore s, object value)
    {
        // The casts unbox, so a row's value must have exactly the key's type: an int given for a
        // float key throws.
        switch (key)
        {
            case IntKey k: k.Write(s, (int)value); break;
            case FloatKey k: k.Write(s, (float)value); break;
            case StringKey k: k.Write(s, (string)value); break;
        }
    }
}
