/*
 * Changes settings in a running game and checks both the effect and the stored value. A test
 * starts a GameRun, steps one frame so the scene is up, and then works through game_manager.GM,
 * either by calling its pilih_ methods or by clicking the pause menu's buttons. Start-up is
 * covered the other way round, by seeding the store before the run and looking at what the first
 * frame applied.
 */
using System.Numerics;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.core;

namespace Kalvora.Game.Tests.core;

public class SettingsTests
{
    [Theory]
    [InlineData(0, 150f, AntiAliasing.Off)]
    [InlineData(1, 175f, AntiAliasing.Off)]
    [InlineData(2, 200f, AntiAliasing.Fxaa)]
    public void Graphics_level_sets_the_far_plane_and_anti_aliasing(int level, float far, AntiAliasing aa)
    {
        using var run = new GameRun();
        run.Step();
        var gm = game_manager.GM!;
        gm.pilih_grafik(level);
        Assert.All(gm.cam, c => { Assert.Equal(far, c.FarClip); Assert.Equal(aa, c.AntiAliasing); });
        Assert.Equal(level, run.Store.GetInt("grafik"));
        // The buttons act as a radio group: the chosen one takes the selected colour and the rest
        // go back to black.
        Assert.Equal(gm.selected_button_color, gm.btn_grafik[level].Color);
        Assert.All(gm.btn_grafik.Where((_, i) => i != level), b => Assert.Equal(Color.Black, b.Color));
    }

    /// <summary>
    /// The sun's shadow map grows with the graphics level (none at the lowest); the shadows setting
    /// switches them off at every level, is kept, and is applied again at the next start, through
    /// the menu's own buttons.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 1, 1024)]
    [InlineData(2, 1, 1536)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 0, 0)]
    public void Graphics_level_and_the_shadows_setting_size_the_sun_s_shadow_map(int level, int shadows, int texels)
    {
        // The block ends this run before the second one begins. The second is seeded with the same
        // two settings and clicks nothing, so its shadow size can come from start-up alone.
        using (var run = new GameRun())
        {
            run.Step();
            // A new store has shadows on: the level alone decides.
            Assert.Equal(0, QualitySettings.ShadowResolution);
            run.Find("menu_canvas").GetComponent<PauseMenu>()!.Open();
            Assert.True(run.Find($"set_graphics_{level}").GetComponent<Button>()!.Click());
            // Shadows are still on here whatever the row says, so the expected size comes from the
            // level. In the row 1, 0, 0 it is 1024 now and drops to 0 after the shadows click
            // below.
            Assert.Equal(GameSettings.ShadowTexels[level], QualitySettings.ShadowResolution);
            // The shadows' own row is on the display screen.
            Assert.True(run.Find("btn_display").GetComponent<Button>()!.Click());
            Assert.True(run.Find($"set_shadows_{shadows}").GetComponent<Button>()!.Click());
            Assert.Equal(texels, QualitySettings.ShadowResolution);
            Assert.Equal(shadows, run.Store.GetInt("shadows"));
            var gm = game_manager.GM!;
            Assert.Equal(gm.selected_button_color, gm.btn_shadows[shadows].Color);
            // The row has two buttons, 0 for off and 1 for on, so 1 - shadows is the other one.
            Assert.Equal(Color.Black, gm.btn_shadows[1 - shadows].Color);
            // Changing the level afterwards keeps the choice.
            gm.pilih_grafik(2);
            Assert.Equal(shadows == 1 ? 1536 : 0, QualitySettings.ShadowResolution);
        }
        using var again = new GameRun(seed: s => { s.SetInt("grafik", level); s.SetInt("shadows", shadows); });
        again.Step();
        Assert.Equal(texels, QualitySettings.ShadowResolution);
    }

    [Fact]
    public void Tilt_steering_writes_the_accelerometer_flag_and_switching_back_clears_it()
    {
        using var run = new GameRun();
        run.Step();
        var gm = game_manager.GM!;
        gm.pilih_setir(2);
        Assert.Equal(2, run.Store.GetInt("setir"));
        Assert.Equal(1, run.Store.GetInt("accelerometer"));
        // Tilt replaces both on-screen ways to steer, so neither the wheel nor the arrows may stay
        // visible.
        Assert.False(gm.steering_wheel!.ActiveSelf);
        Assert.False(gm.steering_arrow!.ActiveSelf);
        gm.pilih_setir(0);
        Assert.Equal(0, run.Store.GetInt("accelerometer"));
        Assert.True(gm.steering_wheel.ActiveSelf);
    }

    [Fact]
    public void Control_side_one_mirrors_the_controls_about_the_recorded_offset()
    {
        using var run = new GameRun();
        run.Step();
        var gm = game_manager.GM!;
        float x0 = gm.sw_x;
        // Wheel and pedals share one recorded distance from their edge, which is why x0 serves for
        // both below.
        Assert.Equal(x0, gm.pb_x);
        gm.pilih_layout(1);
        var wheel = gm.steering_wheel!.GetComponent<RectTransform>()!;
        var pedals = gm.pedal_button!.GetComponent<RectTransform>()!;
        // An anchor of 1 on X is the right edge, so the offset has to change sign to point back
        // into the screen: 100 from the left becomes -100 from the right. The pedals take the
        // wheel's old place with the offset unchanged.
        Assert.Equal(new Vector2(1, 0), wheel.AnchorMin);
        Assert.Equal(-x0, wheel.AnchoredPosition.X);
        Assert.Equal(Vector2.Zero, pedals.AnchorMin);
        Assert.Equal(x0, pedals.AnchoredPosition.X);
        gm.pilih_layout(0);
        Assert.Equal(Vector2.Zero, wheel.AnchorMin);
        Assert.Equal(x0, wheel.AnchoredPosition.X);
    }

    [Fact]
    public void Control_colour_cycles_through_three_colours()
    {
        using var run = new GameRun();
        run.Step();
        var gm = game_manager.GM!;
        var seen = new List<int>();
        for (int i = 0; i < 3; i++) { gm.ui_control_color(); seen.Add(gm.control_ui_index); }
        // The index starts at 0 and moves on before it is used, so the first call gives 1 and the
        // third wraps round to 0.
        Assert.Equal(new[] { 1, 2, 0 }, seen);
        Assert.All(gm.ui_control, img => Assert.Equal(gm.color_control[0], img.Color));
    }

    /// <summary>The menu's button: every driving control, its labels and the swatch take each colour in turn; the colour is not kept.</summary>
    [Fact]
    public void The_menu_s_colour_button_colours_the_driving_controls_in_turn()
    {
        using var run = new GameRun();
        run.Step();
        var gm = game_manager.GM!;
        Assert.NotEmpty(gm.ui_control);
        Assert.NotEmpty(gm.txt_control);
        // ToList takes the colours now; a lazy query would read them again after the clicks and
        // the comparison at the end would compare the new colours with themselves.
        var before = gm.ui_control.Select(i => i.Color).ToList();
        run.Find("menu_canvas").GetComponent<PauseMenu>()!.Open();
        // The colour button is on the display screen, so that screen is opened first.
        Assert.True(run.Find("btn_display").GetComponent<Button>()!.Click());
        var button = run.Find("btn_control_color").GetComponent<Button>()!;
        var swatch = run.Find("control_color_swatch").GetComponent<Image>()!;
        foreach (int expected in new[] { 1, 2, 0 })
        {
            Assert.True(button.Click());
            var c = gm.color_control[expected];
            Assert.All(gm.ui_control, img => Assert.Equal(c, img.Color));
            Assert.All(gm.txt_control, t => Assert.Equal(c, t.Color));
            Assert.Equal(c, swatch.Color);
        }
        // Three clicks end on colour 0, yet the controls do not look as they did at the start:
        // their first look is not the first colour of the cycle.
        Assert.NotEqual(before, gm.ui_control.Select(i => i.Color).ToList());
        Assert.False(run.Store.HasKey("control_ui_index"));
    }

    [Fact]
    public void Stored_settings_are_applied_at_start()
    {
        // The seeded values are all 1, while an empty store reads 0 for reso and shader, so
        // start-up has to act on them. For reso that means a render scale of 1 where a new store
        // gives 0.5.
        using var run = new GameRun(seed: s => { s.SetInt("reso", 1); s.SetInt("shader", 1); s.SetInt("pedal", 1); s.SetInt("wind", 1); });
        run.Step();
        var gm = game_manager.GM!;
        Assert.Equal(1f, QualitySettings.RenderScale);
        Assert.True(gm.sun!.Enabled);
        Assert.True(gm.pedal_slider!.ActiveSelf);
        Assert.False(gm.pedal_button!.ActiveSelf);
        Assert.Equal(0.5f, gm.tree_mat!.GetFloat("_wind_speed"));
        Assert.All(gm.diffuse_material, m => Assert.Equal(1f, m.GetFloat("_unlit")));
    }

    [Fact]
    public void An_out_of_range_value_is_stored_but_applies_nothing()
    {
        using var run = new GameRun();
        run.Step();
        var gm = game_manager.GM!;
        gm.pilih_resolution(7);
        // 0.5 is the scale start-up applied for the default 0. Level 7 has no scale of its own, so
        // the old one stays, and no button is left marked as chosen.
        Assert.Equal(0.5f, QualitySettings.RenderScale);
        Assert.Equal(7, run.Store.GetInt("reso"));
        Assert.All(gm.btn_reso, b => Assert.Equal(Color.Black, b.Color));
    }

    [Fact]
    public void Indonesian_is_shown_at_start_when_chosen_before()
    {
        using var run = new GameRun(seed: s => s.SetInt("bahasa", 1));
        run.Step();
        var lang = run.Find("hud_canvas").GetComponent<option>()!;
        Assert.NotEmpty(lang.text_ui);
        // The two lists are matched by index, so a label added to text_ui needs its Indonesian
        // text at the same position in bahasa_indo.
        for (int i = 0; i < lang.text_ui.Count; i++) Assert.Equal(lang.bahasa_indo[i], lang.text_ui[i].Value);
    }
}
