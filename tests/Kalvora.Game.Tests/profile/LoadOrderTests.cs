/*
 * Pins down which load steps have run at the end of each frame. Steps pairs every step with a test
 * of its visible effect, and ByFrame lists the steps that each frame adds; the main test advances
 * one frame at a time and compares the two. Several chains run side by side, so early frames
 * finish more than one step and later ones a single step. A step added to the load or moved within
 * it needs the same change in both tables and, if it reads a key, in FullProfile.
 */
using Kalvora.Engine;
using Kalvora.Engine.Save;
using Kalvora.Game.core;
using Kalvora.Game.profile;

namespace Kalvora.Game.Tests.profile;

/// <summary>The profile load runs one step per frame, in its fixed chains, after sign-in.</summary>
public class LoadOrderTests
{
    /// <summary>
    /// Every value has to differ from what the profile holds before the load, otherwise its step
    /// would look finished too early. That is why the ids are 1 or 2 and not 0.
    /// </summary>
    static void FullProfile(SaveStore s)
    {
        s.SetString("nama", "Budi");
        s.SetInt("uang", 5000);
        s.SetInt("jumlahtruk", 1);
        s.SetInt("head", 1);
        s.SetInt("bumper", 1);
        s.SetInt("lampu", 1);
        s.SetInt("spion", 1);
        s.SetInt("atap", 1);
        s.SetInt("strobo", 1);
        s.SetInt("loadbak", 2);
        s.SetInt("cover", 1);
        s.SetInt("terpal", 1);
        s.SetInt("lb_bumper", 1);
        s.SetInt("velg", 1);
        s.SetInt("tires", 1);
        s.SetString("paint_body", "#112233");
        s.SetString("paint_loadbak", "#223344");
        s.SetString("paint_glass", "#334455");
        s.SetString("paint_velg", "#445566");
        // The skin files do not exist on purpose: the failure logged for each path is the sign
        // that its step has run.
        s.SetString("skin_body", "/nowhere/body.png");
        s.SetString("skin_loadbak", "/nowhere/bed.png");
        s.SetString("skin_glass", "/nowhere/glass.png");
    }

    // What each step has done once it ran; none holds before the load.
    static readonly (string step, Func<akun, bool> done)[] Steps =
    {
        ("jumlahtruk", p => p.jumlah_truk == 1),
        ("nama", p => p.akun_nama == "Budi"),
        ("uang", p => p.akun_uang == 5000),
        ("paint_body", p => p.color_body == "#112233"),
        ("head", p => p.head_id == 1),
        ("velg", p => p.velg_id == 1),
        ("paint_loadbak", p => p.color_loadbak == "#223344"),
        ("bumper", p => p.bumper_id == 1),
        ("tires", p => p.tires_id == 1),
        ("paint_glass", p => p.color_glass == "#334455"),
        ("lampu", p => p.lampu_id == 1),
        ("paint_velg", p => p.color_velg == "#445566"),
        ("spion", p => p.spion_id == 1),
        ("atap", p => p.atap_id == 1),
        ("strobo", p => p.strobo_id == 1),
        ("loadbak", p => p.loadbak_id == 2),
        ("cover", p => p.cover_id == 1),
        ("terpal", p => p.terpal_id == 1),
        ("lb_bumper", p => p.lbbumper_id == 1),
        ("skin_body", _ => Log.Contains("Couldn't load texture from /nowhere/body.png")),
        ("skin_loadbak", _ => Log.Contains("Couldn't load texture from /nowhere/bed.png")),
        ("skin_glass", _ => Log.Contains("Couldn't load texture from /nowhere/glass.png")),
    };

    // The steps done by the end of each frame after the sign-in frame.
    static readonly string[][] ByFrame =
    {
        new[] { "jumlahtruk", "nama", "uang", "paint_body" },
        new[] { "head", "velg", "paint_loadbak" },
        new[] { "bumper", "tires", "paint_glass" },
        new[] { "lampu", "paint_velg" },
        new[] { "spion" },
        new[] { "atap" },
        new[] { "strobo" },
        new[] { "loadbak" },
        new[] { "cover" },
        new[] { "terpal" },
        new[] { "lb_bumper" },
        new[] { "skin_body" },
        new[] { "skin_loadbak" },
        new[] { "skin_glass" },
    };

    [Fact]
    public void Each_frame_after_sign_in_runs_exactly_the_next_steps_of_every_chain()
    {
        using var run = new GameRun(seed: FullProfile);
        TruckFixture.Install(game_manager.GM!);
        var profile = akun._akun!;
        run.Step(2); // start, then the sign-in frame
        Assert.True(Log.Contains("berhasil login"));
        // Guards the tables themselves, since a check that is already true here would prove
        // nothing about order in the loop below.
        Assert.All(Steps, s => Assert.False(s.done(profile), s.step + " ran before the load"));

        // Effects last once they have happened, so the expected set grows and is never cleared.
        // After the second frame it holds the four steps of the first and the three of the second,
        // seven in all.
        var expected = new HashSet<string>();
        for (int frame = 0; frame < ByFrame.Length; frame++)
        {
            run.Step();
            expected.UnionWith(ByFrame[frame]);
            var done = Steps.Where(s => s.done(profile)).Select(s => s.step).ToHashSet();
            // Comparing the sets for equality catches a step that runs too early as well as one
            // that runs late; a subset test would miss one of the two.
            Assert.True(expected.SetEquals(done),
                $"frame {frame + 1} after sign-in: expected [{string.Join(", ", expected.Order())}], got [{string.Join(", ", done.Order())}]");
        }
    }

    [Fact]
    public void The_truck_count_is_in_before_the_money_test_of_the_same_frame()
    {
        // 0 rupiah with a truck: the low-money test must see the truck, loaded earlier in that frame.
        using var run = new GameRun(seed: s => { s.SetString("nama", "x"); s.SetInt("uang", 0); s.SetInt("jumlahtruk", 1); });
        TruckFixture.Install(game_manager.GM!);
        // Three frames are the start, the sign-in and the first load frame, the one in which both
        // the truck count and the money are read.
        run.Step(3);
        Assert.Equal(0, akun._akun!.akun_uang);
        // With the count read after the money, the test would see 0 rupiah and no truck, and this
        // panel would open.
        Assert.False(run.Find("ui_uang_awal_tidak_cukup").ActiveSelf);
    }
}
