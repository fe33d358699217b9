/*
 * Checks how the truck's RGB module, its mirrors and the dealer's searchlights behave over time,
 * in a running game. Each test starts its own JobRun, sometimes with seeded save values, then taps
 * buttons by name or waits, and reads the result from the live components, their materials and the
 * save store. The module and its materials are looked up through the static game_manager on each
 * use, so those helpers need a run in progress whose truck is already owned. Tests of a restart
 * dispose of the first run before they start a second one from a seed.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.Save;
using Kalvora.Game.core;
using Kalvora.Game.garage.TruckModel;
using Kalvora.Game.Tests.missions;
using Kalvora.Game.vehicle;
using Kalvora.Game.world;

namespace Kalvora.Game.Tests.vehicle;

/// <summary>The RGB light module's modes and saved choice, the mirrors' throttled cameras and the dealer's swinging searchlights.</summary>
public class LightModuleTests
{
    const float Dt = JobRun.Dt;
    static game_manager Gm => game_manager.GM!;

    /// <summary>
    /// Single() makes the lookup throw unless the search finds exactly one module on the owned
    /// truck.
    /// </summary>
    static modul_rgb Module => Gm.OwnedTruck!.GetComponentsInChildren<modul_rgb>().Single();
    /// <summary>
    /// A lazy query: each use walks the meshes again and gets the materials they hold at that
    /// moment.
    /// </summary>
    static IEnumerable<Material> Lights => Module.rgb_mesh.Select(r => r.Material!);

    /// <summary>
    /// The frame after the tap is what lets the game read it; without the step the asserts would
    /// see the old state.
    /// </summary>
    static void Tap(JobRun j, string button)
    {
        j.Run.Host.Input.TapButton(button);
        j.Run.Step(1, Dt);
    }

    /// <summary>
    /// Checks texture and colour together, because the rainbow mode changes both: a right colour
    /// over a leftover rainbow texture must fail.
    /// </summary>
    static void AssertFixed(int index)
    {
        Assert.All(Lights, m =>
        {
            Assert.Equal(RgbModule.FixedColours[index], m.GetColor("_warna_emisive"));
            Assert.Same(Module.white_tex, m.GetTexture("_Texture_emisive"));
        });
    }

    [Fact]
    public void At_the_first_start_the_module_shows_colour_15_and_the_light_switch_puts_it_back()
    {
        using var j = new JobRun(1);
        Assert.Equal(15, j.Run.Store.GetInt("modul_rgb_fix"));
        Assert.Equal(2, j.Run.Store.GetInt("modul_rgb"));
        Assert.Equal(2, Module.rgb_mode);
        Assert.Equal(3, Module.rgb_mesh.Count);
        AssertFixed(15);
        // The template's material is not the one that changes.
        var template = Gm.truk!.GetComponentsInChildren<modul_rgb>(true).First().rgb_mesh[0].Material;
        // If the owned truck shared the template's material, recolouring its lights would recolour
        // the template too.
        Assert.DoesNotContain(template, Lights);

        // Blackening the lights first means the check below passes only if the light switch really
        // writes the colour again.
        foreach (var m in Lights) m.SetColor("_warna_emisive", Color.Black);
        Tap(j, "light");
        AssertFixed(15);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(15)]
    public void A_fixed_colour_button_stores_its_number_and_the_next_start_shows_it(int n)
    {
        // Declared outside the first run so that it outlives it; the second run starts from the
        // same two values just asserted in the store.
        Action<SaveStore>? seed = null;
        using (var j = new JobRun(1))
        {
            // The first start is already in mode 2 with colour 15, so going through the rainbow
            // makes the button change the mode even for n = 15.
            Tap(j, "lampu_rgb");
            Tap(j, "lampu_fix_" + n);
            Assert.Equal(n, j.Run.Store.GetInt("modul_rgb_fix"));
            Assert.Equal(2, j.Run.Store.GetInt("modul_rgb"));
            Assert.Equal(2, Module.rgb_mode);
            AssertFixed(n);
            seed = s => { s.SetInt("modul_rgb", 2); s.SetInt("modul_rgb_fix", n); };
        }
        using (new JobRun(1, seed: seed))
        {
            AssertFixed(n);
            Assert.Equal(2, Module.rgb_mode);
        }
    }

    [Fact]
    public void The_rainbow_mode_scrolls_its_texture_and_comes_back_at_the_next_start()
    {
        using (var j = new JobRun(1))
        {
            Tap(j, "lampu_rgb");
            Assert.Equal(0, Module.rgb_mode);
            Assert.Equal(0, j.Run.Store.GetInt("modul_rgb"));
            Assert.All(Lights, m => Assert.Same(Module.rgb_tex, m.GetTexture("_Texture_emisive")));
            Assert.All(Lights, m => Assert.Equal(Color.White, m.GetColor("_warna_emisive")));
            // The offset is the negative of the phase, so one second of scrolling must lower it by
            // more than 0.3 of time_lampu_delay.
            float before = Lights.First().GetFloat("_offset_x_emisive");
            j.Wait(1f);
            float after = Lights.First().GetFloat("_offset_x_emisive");
            // The phase grows without a bound; the offset follows it down.
            Assert.True(after < before - 0.3f * Module.time_lampu_delay, $"offset {before} -> {after}");
            Assert.Equal(-Module.timer_lampu, after, 1);
            // "light" leaves the rainbow alone.
            Tap(j, "light");
            Assert.All(Lights, m => Assert.Same(Module.rgb_tex, m.GetTexture("_Texture_emisive")));
        }
        // Only the mode is seeded, so the rainbow must come back without a stored fixed colour.
        using (new JobRun(1, seed: s => s.SetInt("modul_rgb", 0)))
        {
            Assert.Equal(0, Module.rgb_mode);
            Assert.All(Lights, m => Assert.Same(Module.rgb_tex, m.GetTexture("_Texture_emisive")));
        }
    }

    [Fact]
    public void In_the_cycle_mode_at_speed_1_the_ramp_takes_five_seconds_and_starts_again()
    {
        using var j = new JobRun(1, seed: s => s.SetInt("modul_rgb", 1));
        Assert.Equal(1, Module.rgb_mode);
        Assert.All(Lights, m => Assert.Same(Module.white_tex, m.GetTexture("_Texture_emisive")));
        // With a delay of 1 the phase grows by 0.2 a second: 0.5 after 2.5 s, about 0.98 after 4.9
        // s, and at 5.1 s it has passed 1 and restarted near 0.02.
        Module.time_lampu_delay = 1;
        Module.timer_lampu = 0;
        j.Wait(2.5f);
        Assert.Equal(0.5f, Module.timer_lampu, 2);
        Assert.Equal(Module.rgb_color!.Evaluate(0.5f).B, Lights.First().GetColor("_warna_emisive").B, 1);
        j.Wait(2.4f);
        Assert.True(Module.timer_lampu > 0.95f, $"phase {Module.timer_lampu}");
        j.Wait(0.2f);
        Assert.True(Module.timer_lampu < 0.05f, $"phase {Module.timer_lampu}");
        // Pressing the button of the mode already running keeps mode 1 stored.
        Tap(j, "lampu_cycle");
        Assert.Equal(1, j.Run.Store.GetInt("modul_rgb"));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_stored_mode_past_the_three_leaves_the_lights_as_built(int stored)
    {
        using var j = new JobRun(1, seed: s => s.SetInt("modul_rgb", stored));
        Assert.Equal(stored, Module.rgb_mode);
        Assert.Equal(stored, j.Run.Store.GetInt("modul_rgb"));
        // No colour number is written either, unlike at a first start, where 15 is stored.
        Assert.False(j.Run.Store.HasKey("modul_rgb_fix"));
        // The template's material serves as the reference for the look the lights were built with.
        var built = Gm.truk!.GetComponentsInChildren<modul_rgb>(true).First().rgb_mesh[0].Material!;
        j.Wait(1f);
        Assert.All(Lights, m =>
        {
            Assert.Equal(built.GetColor("_warna_emisive"), m.GetColor("_warna_emisive"));
            // The scroll offset exists on a material only once something sets it, so its absence
            // after a second shows that no rainbow frame ran.
            Assert.False(m.HasFloat("_offset_x_emisive"));
        });
    }

    [Fact]
    public void Each_mirror_renders_about_once_every_tenth_of_a_second_per_mirror_enabled()
    {
        using var j = new JobRun(1);
        var mirrors = Gm.OwnedTruck!.GetComponentsInChildren<part_mirror>().ToList();
        Assert.Equal(2, mirrors.Count);
        // The cameras are disabled and draw on request only, which is why RenderRequests can be
        // counted below.
        Assert.All(mirrors, m => Assert.False(m.myCamera!.Enabled));
        Assert.All(mirrors, m => Assert.NotNull(m.myCamera!.TargetTexture));
        // Counts the active mirrors of the whole scene, since delayedSecond is static and shared
        // by them; four mirrors would give 0.4 s.
        int all = Host(j).Count;
        Assert.Equal(0.1f * all, part_mirror.delayedSecond, 3);

        // With n mirrors on, each renders once per n × 0.1 s, plus a physics step at most.
        float Interval(part_mirror m, float seconds)
        {
            // Average time between renders. Six seconds keep the error of one request at either
            // end small, and no request at all gives infinity, which fails the range check.
            int before = m.myCamera!.RenderRequests;
            j.Wait(seconds);
            return seconds / (m.myCamera.RenderRequests - before);
        }
        float share = Interval(mirrors[0], 6f);
        // The lower bound is the exact share; the upper one allows for a render that waits for the
        // next step after its time is up.
        Assert.InRange(share, 0.1f * all, 0.1f * all + Dt + 0.005f);

        // A mirror switched off stops rendering and the others render more often.
        mirrors[1].GameObject.SetActive(false);
        // Read without a step in between, so switching a mirror off must update the shared delay
        // at once.
        Assert.Equal(0.1f * (all - 1), part_mirror.delayedSecond, 3);
        int off = mirrors[1].myCamera!.RenderRequests;
        float alone = Interval(mirrors[0], 6f);
        Assert.InRange(alone, 0.1f * (all - 1), 0.1f * (all - 1) + Dt + 0.005f);
        Assert.Equal(off, mirrors[1].myCamera!.RenderRequests);
        mirrors[1].GameObject.SetActive(true);
        Assert.Equal(0.1f * all, part_mirror.delayedSecond, 3);
    }

    static List<part_mirror> Host(JobRun j) => j.Run.Host.FindAll(g => g.ActiveInHierarchy && g.GetComponent<part_mirror>() is { Enabled: true }).Select(g => g.GetComponent<part_mirror>()!).ToList();

    [Fact]
    public void The_searchlights_turn_a_fixed_step_a_frame_and_step_their_colour_at_each_reversal()
    {
        using var j = new JobRun(1);
        var beam = j.Run.Find("sorot_lampu_R").GetComponent<sorot_lampu>()!;
        var other = j.Run.Find("sorot_lampu_L").GetComponent<sorot_lampu>()!;
        // Each light scrolls its own texture offset, which a shared material would mix up.
        Assert.NotSame(beam.mat, other.mat);
        float step = beam.rotate_degre;
        // Zeroing the timer puts the next reversal a full beam.time away, clear of the ten frames
        // measured first.
        beam.timer = 0;
        beam.texoffset = 0;
        var start = beam.Transform.LocalRotation;
        // Ten frames turn ten steps, however long the frames are.
        for (int i = 0; i < 10; i++) j.Run.Step(1, i % 2 == 0 ? 0.01f : 0.03f);
        // The angle between two rotations is 2·acos|dot|; a dot of 0.9962 gives about 10°. Abs is
        // needed as q and -q are the same rotation, and Clamp stops rounding above 1 from giving
        // NaN.
        float turned = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(start, beam.Transform.LocalRotation)), 0, 1)) * 180 / MathF.PI;
        Assert.Equal(MathF.Abs(step) * 10, turned, 1);
        var offset = beam.mat!.GetTextureOffset("_BaseMap");
        // Until the reversal the colour stays; at it the swing turns back and the colour steps.
        j.Wait(beam.time - 0.2f - beam.timer);
        // The wait ended 0.2 s before the reversal; the 0.3 s wait below crosses it by about 0.1
        // s, too short for a second one.
        Assert.Equal(offset, beam.mat.GetTextureOffset("_BaseMap"));
        Assert.Equal(step, beam.rotate_degre);
        j.Wait(0.3f);
        Assert.Equal(-step, beam.rotate_degre);
        Assert.NotEqual(offset, beam.mat.GetTextureOffset("_BaseMap"));
        Assert.Equal(beam.texoffset, beam.mat.GetTextureOffset("_BaseMap").X, 1);
    }
}
