/*
 * Checks what game_manager and akun set up when the game starts, and several of game_manager's
 * public calls, against a whole running game. A test builds a GameRun, optionally seeding its save
 * store, steps some frames, and reads the outcome from the game_manager.GM singleton, from the
 * run's store, scenes and platform, or from engine statics such as Time and QualitySettings. The
 * run has to exist before those statics are read, and values that start-up fills in are looked at
 * after at least one step.
 */
using Kalvora.Engine;
using Kalvora.Engine.Audio;
using Kalvora.Engine.Rendering;
using Kalvora.Game.core;
using Kalvora.Game.garage;
using Kalvora.Game.profile;

namespace Kalvora.Game.Tests.core;

public class GameManagerStartTests
{
    [Fact]
    public void Both_singletons_are_published_and_hold_each_other()
    {
        using var run = new GameRun();
        run.Step();
        Assert.NotNull(game_manager.GM);
        Assert.NotNull(akun._akun);
        // Same compares references, so the link has to lead to the very object the other static
        // publishes, in both directions.
        Assert.Same(akun._akun, game_manager.GM!._akun);
        Assert.Same(game_manager.GM, akun._akun!.gm);
    }

    [Fact]
    public void An_empty_store_starts_with_30_litres_and_writes_them_back()
    {
        using var run = new GameRun();
        run.Step();
        var gm = game_manager.GM!;
        Assert.Equal(30f, gm.bensin_terisi);
        Assert.True(run.Store.HasKey("bensin"));
        Assert.Equal(30f, run.Store.GetFloat("bensin"));
        // 30 litres must read as 0.3 on the gauge; five decimals absorb float rounding.
        Assert.Equal(0.3f, gm.bensin_fill!.FillAmount, 5);
        Assert.Equal(0f, gm.dirt_value);
    }

    [Fact]
    public void Stored_fuel_and_dirt_are_restored()
    {
        using var run = new GameRun(seed: s => { s.SetFloat("bensin", 72.5f); s.SetFloat("dirt", 0.5f); });
        run.Step();
        var gm = game_manager.GM!;
        Assert.Equal(72.5f, gm.bensin_terisi);
        // Reads the shader parameter of the materials, so restoring the number without passing it
        // on to the rendering would fail.
        Assert.All(gm.dirt_mat, m => Assert.Equal(0.5f, m.GetFloat("_dirt")));
    }

    [Fact]
    public void The_map_scene_is_loaded_on_top_of_main()
    {
        using var run = new GameRun();
        run.Step(2);
        // The order counts: Main comes first and stays the active scene, with Map1 added behind
        // it.
        Assert.Equal(new[] { "Main", "Map1" }, run.Host.Scenes.Select(s => s.Name));
        Assert.Equal("Main", run.Host.ActiveScene!.Name);
    }

    [Fact]
    public void Traffic_turns_on_three_seconds_after_start()
    {
        using var run = new GameRun();
        // GM is already published before the first step, so the spawner can be fetched without
        // using up a frame of the count below.
        var traffic = game_manager.GM!.traffic_spawner!;
        // 0.02 s frames: start-up runs at the beginning of frame 1, so 3 s have passed at frame 150.
        run.Step(148, 0.02f);
        // 148 frames are 2.96 s, just short of the limit; three more make 3.02 s, just past it.
        Assert.False(traffic.ActiveSelf);
        run.Step(3, 0.02f);
        Assert.True(traffic.ActiveSelf);
    }

    [Fact]
    public void Cab_and_bed_labels_show_the_plain_integer_price()
    {
        using var run = new GameRun();
        run.Step();
        var gm = game_manager.GM!;
        var kit = gm.truk!.GetComponent<vehicle_kit>()!;
        Assert.True(kit.head.Count >= 3);
        Assert.Equal(kit.head.Count, gm.txt_truck_label.Count);
        // There is one label more than there are beds, while the cab labels match the cabs one to
        // one.
        Assert.Equal(kit.loadbak.Count + 1, gm.txt_loadbak_label.Count);
        for (int i = 0; i < kit.head.Count; i++)
            Assert.Equal(kit.head[i].Name + "\nRp. " + kit.harga_head[i].ToString(System.Globalization.CultureInfo.InvariantCulture), gm.txt_truck_label[i].Value);
        Assert.Equal("Rp. " + kit.harga_loadbak[0], gm.txt_loadbak_label[0].Value);
        // Takes the part after the last line break, which is the price: a cab label carries the
        // name above it, and a label of one line is returned whole. A comma there would mean digit
        // grouping.
        Assert.All(gm.txt_truck_label.Concat(gm.txt_loadbak_label), t => Assert.DoesNotContain(",", t.Value.Split('\n').Last()));
        Assert.Equal(gm.harga_body_color.ToString(), gm.txt_harga_body_color!.Value);
        Assert.Equal(gm.harga_glass_skin.ToString(), gm.txt_harga_glass_skin!.Value);
    }

    [Fact]
    public void A_fresh_store_applies_every_setting_as_zero()
    {
        using var run = new GameRun();
        run.Step();
        var gm = game_manager.GM!;
        // Zero is a real choice here, not a lack of one: it gives half render scale, a 150 far
        // clip, the wheel instead of the arrows, and no sun.
        Assert.Equal(0.5f, QualitySettings.RenderScale);
        Assert.All(gm.cam, c => Assert.Equal(150f, c.FarClip));
        Assert.True(gm.steering_wheel!.ActiveSelf);
        Assert.False(gm.steering_arrow!.ActiveSelf);
        Assert.False(gm.sun!.Enabled);
        foreach (var key in new[] { "shader", "grafik", "setir", "pedal", "layout", "mud", "wind", "reso", "accelerometer" })
            Assert.Equal(0, run.Store.GetInt(key));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.001f)]
    [InlineData(1f)]
    public void aturtimescale_sets_the_clock_and_puts_the_volume_back(float scale)
    {
        using var run = new GameRun();
        run.Step();
        // Silenced first, so that the 1 read below can only come from aturtimescale.
        AudioListener.Volume = 0f;
        game_manager.GM!.aturtimescale(scale);
        Assert.Equal(scale, Time.TimeScale);
        Assert.Equal(1f, AudioListener.Volume);
        double before = Time.GameTimeAsDouble;
        run.Step(10);
        // Ten frames advance the game clock by their length times the scale; at scale 0 it must
        // not move.
        Assert.Equal(before + 10 * GameRun.Frame * scale, Time.GameTimeAsDouble, 4);
    }

    [Fact]
    public void Reset_data_empties_the_store_and_starts_main_again()
    {
        using var run = new GameRun(seed: s => { s.SetString("nama", "Budi"); s.SetInt("uang", 5000); });
        run.Step();
        var first = game_manager.GM;
        first!.reset_data();
        // Checked before any step: the store is emptied within the call, while the new Main gets
        // two frames to appear.
        Assert.False(run.Store.HasKey("nama"));
        run.Step(2);
        Assert.NotSame(first, game_manager.GM);
        Assert.NotNull(game_manager.GM);
        // Looked up again after the restart, because start-up writes values of its own and must
        // not bring the old name or money back.
        Assert.False(run.Store.HasKey("nama"));
        Assert.False(run.Store.HasKey("uang"));
        Assert.Equal(new[] { "Main", "Map1" }, run.Host.Scenes.Select(s => s.Name));
    }

    [Fact]
    public void The_connectivity_gate_answers_true_after_a_tenth_of_a_second()
    {
        using var run = new GameRun();
        run.Step();
        var gm = game_manager.GM!;
        bool? answer = null;
        gm.StartCoroutine(gm.checkInternetConnection(ok => answer = ok));
        // Five frames add up to exactly 0.1 s and the callback has still not run; the sixth
        // delivers the answer. The nullable bool keeps "not answered yet" apart from false.
        run.Step(5, 0.02f);
        Assert.Null(answer);
        run.Step(1, 0.02f);
        Assert.True(answer);
    }

    [Theory]
    [InlineData("https://kalvora.example/blog", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    [InlineData("", false)]
    public void openurl_opens_only_web_addresses(string url, bool opened)
    {
        using var run = new GameRun();
        run.Step();
        game_manager.GM!.openurl(url);
        // The run's platform records opened addresses, which lets the test tell an opened address
        // from a refused one; a refusal also leaves a log entry.
        Assert.Equal(opened, run.Platform.OpenedUrls.Count == 1);
        if (!opened) Assert.Contains(Log.Entries, e => e.Message.StartsWith("openurl refused"));
    }

    [Fact]
    public void keluar_aplikasi_asks_the_program_to_quit()
    {
        using var run = new GameRun();
        run.Step();
        game_manager.GM!.keluar_aplikasi();
        Assert.True(Application.QuitRequested);
    }
}
