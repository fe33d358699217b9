/*
 * Puts unfit values under raw key names and checks what the typed keys make of them, first one key
 * at a time in memory and then in a whole game started from a save folder. Store writes past the
 * key, so a key can hold a type its own class would not write; Read, ReadOrStoreDefault and Write
 * then go through the key, and Describe shows whether the stored value changed. The warnings are
 * counted in the shared Log, so it has to be empty when a test begins.
 */
using Kalvora.Engine;
using Kalvora.Engine.Save;
using Kalvora.Game.core;
using Kalvora.Game.profile;

namespace Kalvora.Game.Tests.core;

/// <summary>
/// Every key is read through its declared type and range. A value that does not fit is logged
/// once with the key and the value, the default is used for the run, and the stored value stays
/// as it is until the game really changes that key.
/// </summary>
public class SaveValueCheckTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every row. Without it,
    /// warnings left by an earlier row would break the Assert.Single and Assert.Empty checks.
    /// </summary>
    public SaveValueCheckTests() => Log.Clear();

    // key, how the bad value is stored, the stored value, what the reader gets
    public static TheoryData<SaveKey, string, object, object> Unfit => new()
    {
        { SaveKeys.uang, "text", "1500000", 200000 },
        { SaveKeys.uang, "float", 5000.5f, 200000 },
        { SaveKeys.uang, "int", -1, 200000 },
        { SaveKeys.bensin, "float", float.NaN, 30f },
        { SaveKeys.bensin, "float", float.PositiveInfinity, 30f },
        { SaveKeys.bensin, "float", float.NegativeInfinity, 30f },
        { SaveKeys.bensin, "float", -40f, 30f },
        { SaveKeys.bensin, "float", 1e9f, 30f },
        { SaveKeys.bensin, "int", 50, 30f },
        { SaveKeys.dirt, "float", float.NaN, 0f },
        { SaveKeys.dirt, "float", -3f, 0f },
        { SaveKeys.dirt, "float", 12f, 0f },
        { SaveKeys.shader, "int", 2, 0 },
        { SaveKeys.grafik, "int", 3, 0 },
        { SaveKeys.grafik, "int", -1, 0 },
        { SaveKeys.setir, "int", 3, 0 },
        { SaveKeys.reso, "int", int.MaxValue, 0 },
        { SaveKeys.bahasa, "int", 2, 0 },
        { SaveKeys.tutorial, "int", 3, 0 },
        { SaveKeys.modul_rgb_fix, "int", 16, 15 },
        { SaveKeys.modul_rgb, "text", "2", 2 },
        { SaveKeys.jumlahtruk, "int", 2, 0 },
        { SaveKeys.paint_velg, "int", 16777215, "#ffffff" },
        { SaveKeys.truckbak(0), "int", 3, 0 },
        { SaveKeys.nama, "int", 42, "" },
    };

    [Theory, MemberData(nameof(Unfit))]
    public void A_value_that_does_not_fit_reads_as_the_default_is_logged_and_stays_stored(SaveKey key, string storedAs, object stored, object expected)
    {
        var s = SaveStore.InMemory();
        Store(s, key.Name, storedAs, stored);
        // The description names the type as well as the value, as in text '1500000', so the
        // comparisons below would also notice a value rewritten as another type.
        string before = s.Describe(key.Name);

        Assert.Equal(expected, Read(key, s));
        // The second read is there for the next check: two reads of the same bad value must still
        // leave a single warning.
        Assert.Equal(expected, Read(key, s));
        var warning = Assert.Single(Log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains($"\"{key.Name}\"", warning.Message);
        Assert.Contains(before, warning.Message);

        // Start-up writing the default back (as the settings and the wallet do) leaves the stored value.
        Write(key, s, expected);
        Assert.Equal(before, s.Describe(key.Name));
        Assert.Equal(expected, ReadOrStoreDefault(key, s));
        Assert.Equal(before, s.Describe(key.Name));
    }

    public static TheoryData<SaveKey, object, object> Changes => new()
    {
        { SaveKeys.uang, 350000, 350000 },
        { SaveKeys.grafik, 2, 2 },
        { SaveKeys.bensin, 12.5f, 12.5f },
        { SaveKeys.paint_body, "#00FF00", "#00FF00" },
        { SaveKeys.garage_pos, "1,2,3|0,0,0,1", "1,2,3|0,0,0,1" },
    };

    /// <summary>
    /// The values here differ from their keys' defaults, which is what makes the write count as a
    /// change. Writing 200000 to uang would leave the old text in place, as the test above shows,
    /// while 350000 replaces it and clears the rejected mark.
    /// </summary>
    [Theory, MemberData(nameof(Changes))]
    public void A_real_change_replaces_the_unfit_value(SaveKey key, object value, object expected)
    {
        var s = SaveStore.InMemory();
        Store(s, key.Name, "text", "from another version");
        Read(key, s);
        Write(key, s, value);
        Assert.Equal(expected, Read(key, s));
        Assert.False(s.IsRejected(key.Name));
    }

    [Theory]
    [InlineData(100.4f, 100.4f)] // the last frame of filling may pass the tank; that fuel stays
    [InlineData(-0.01f, 0f)]     // the last frame of burning may pass empty
    [InlineData(99.5f, 99.5f)]
    [InlineData(0f, 0f)]
    public void Fuel_a_frame_past_a_limit_reads_without_a_warning(float stored, float expected)
    {
        var s = SaveStore.InMemory();
        s.SetFloat("bensin", stored);
        Assert.Equal(expected, SaveKeys.bensin.Read(s));
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void The_fuel_range_is_the_station_tank_of_the_content()
    {
        // The key's upper limit and the tank size in the content are set in two places; a change
        // to one alone fails here.
        Assert.Equal(GameRun.Content.Rates.Fuel.MaxIsiBensinLitres, SaveKeys.bensin.Max);
    }

    [Fact]
    public void A_ten_megabyte_name_is_cut_to_what_the_sign_in_field_takes_and_kept_whole_in_the_store()
    {
        var s = SaveStore.InMemory();
        // 10 << 20 is 10,485,760 characters.
        string huge = new('N', 10 << 20);
        s.SetString("nama", huge);
        string shown = SaveKeys.nama.Read(s);
        Assert.Equal(SaveKeys.NameMaxLength, shown.Length);
        Assert.Equal(huge.Length, s.GetString("nama").Length);
        var warning = Assert.Single(Log.Entries);
        Assert.Contains("\"nama\"", warning.Message);
        // The warning quotes the stored value, so this bound makes sure a huge one is shortened
        // before it reaches the log.
        Assert.True(warning.Message.Length < 300);
    }

    [Fact]
    public void The_game_starts_on_a_save_full_of_unfit_values_and_leaves_them_in_the_file()
    {
        using var dir = new TempFolder();
        // The block closes this store before the game opens the same folder, so the run starts
        // from what was written to disk.
        using (var s = SaveStore.Open(dir.Path))
        {
            s.SetString("nama", "Budi");
            s.SetString("uang", "1500000");   // money as text
            s.SetFloat("bensin", float.NaN);
            s.SetFloat("dirt", -5f);
            s.SetInt("grafik", 7);
            s.SetInt("tutorial", 2);
            s.SetString("nama_long", new string('x', 1 << 20));
        }

        using (var run = new GameRun(SaveStore.Open(dir.Path)))
        {
            // Name and money are filled in some frames after the start, so wait for both, at most
            // 600 steps. The name fits its key and must come through even though its neighbours do
            // not.
            run.StepUntil(() => akun._akun!.akun_nama == "Budi" && akun._akun.akun_uang != 0, 600);
            run.Step(30);
            var gm = game_manager.GM!;
            Assert.Equal(200000, akun._akun!.akun_uang);
            Assert.Equal(30f, gm.bensin_terisi);
            Assert.Equal(0f, gm.dirt_value);
            Assert.NotEmpty(gm.cam);
            Assert.All(gm.cam, c => Assert.Equal(150f, c.FarClip)); // graphics level 0
            // Other warnings may be logged during the run, so each key is looked for by its quoted
            // name and the total is not counted.
            foreach (string key in new[] { "uang", "bensin", "dirt", "grafik" })
                Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"\"{key}\""));
            Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
        }

        // Opened again after the run has ended, so these are the values left on disk after
        // everything the game saved while starting and stepping. They are read by raw name,
        // because the typed keys would give the defaults instead.
        using var after = SaveStore.Open(dir.Path);
        Assert.Equal("text '1500000'", after.Describe("uang"));
        Assert.True(float.IsNaN(after.GetFloat("bensin")));
        Assert.Equal(-5f, after.GetFloat("dirt"));
        Assert.Equal(7, after.GetInt("grafik"));
    }

    /// <summary>
    /// The storedAs word chooses the setter and must match the boxed type of the value, or the cast
    /// throws. Any word other than int and float stores text.
    /// </summary>
    static void Store(SaveStore s, string name, string storedAs, object value)
    {
        switch (storedAs)
        {
            case "int": s.SetInt(name, (int)value); break;
            case "float": s.SetFloat(name, (float)value); break;
            default: s.SetString(name, (string)value); break;
        }
    }

    static object Read(SaveKey key, SaveStore s) => key switch
    {
        IntKey k => k.Read(s),
        FloatKey k => k.Read(s),
        StringKey k => k.Read(s),
        _ => throw new ArgumentException(key.Name),
    };

    /// <summary>
    /// Boxes the result so that rows of all three key types can share one Assert.Equal.
    /// </summary>
    static object ReadOrStoreDefault(SaveKey key, SaveStore s) => key switch
    {
        IntKey k => k.ReadOrStoreDefault(s),
        FloatKey k => k.ReadOrStoreDefault(s),
        StringKey k => k.ReadOrStoreDefault(s),
        _ => throw new ArgumentException(key.Name),
    };

    static void Write(SaveKey key, SaveStore s, object value)
    {
        switch (key)
        {
            case IntKey k: k.Write(s, (int)value); break;
            case FloatKey k: k.Write(s, (float)value); break;
            case StringKey k: k.Write(s, (string)value); break;
        }
    }

    /// <summary>
    /// Tests declare it before the stores they open in it. Using variables are disposed in reverse
    /// order, so the last store is closed before its folder is deleted.
    /// </summary>
    sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("kalvora-values-").FullName;
        public void Dispose()
        {
            // A folder that cannot be deleted because of an IOException is left behind and does
            // not fail a test that has passed.
            try { Directory.Delete(Path, true); }
            catch (IOException) { }
        }
    }
}
