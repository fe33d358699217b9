using System.Collections;
using Kalvora.Game.core;
using Kalvora.Game.garage;

namespace Kalvora.Game.profile;

/// <summary>
/// The profile load: fixed chains, one step per frame. Each step waits a frame, reads its key,
/// does its work and starts the next; steps started in one frame run in the order they were
/// started, so the truck count is in before the money test of the same frame.
/// </summary>
public sealed partial class akun
{
    /// <summary>Runs <paramref name="step"/> one frame from now.</summary>
    void Next(Action step) => StartCoroutine(AfterOneFrame(step));

    static IEnumerator AfterOneFrame(Action step)
    {
        yield return null;
        step();
    }

    // ---- the truck chain, with the rim chain branching off its first step ----

    void load_jumlahtruk()
    {
        jumlah_truk = Prefs.Read(SaveKeys.jumlahtruk);
        GM?.assign_truk();
        Next(load_head);
        Next(load_velg);
    }

    void load_head() { head_id = Prefs.Read(SaveKeys.head); Next(load_bumper); }
    void load_bumper() { bumper_id = Prefs.Read(SaveKeys.bumper); Next(load_lampu); }
    void load_lampu() { lampu_id = Prefs.Read(SaveKeys.lampu); Next(load_spion); }
    void load_spion() { spion_id = Prefs.Read(SaveKeys.spion); Next(load_atap); }
    void load_atap() { atap_id = Prefs.Read(SaveKeys.atap); Next(load_strobo); }

    void load_strobo()
    {
        strobo_id = Prefs.Read(SaveKeys.strobo);
        GM?.assign_head();
        Next(load_loadbak);
    }

    void load_loadbak()
    {
        loadbak_id = Prefs.Read(SaveKeys.loadbak);
        Next(load_cover);
        GM?.tutorial_on();
    }

    void load_cover() { cover_id = Prefs.Read(SaveKeys.cover); Next(load_terpal); }
    void load_terpal() { terpal_id = Prefs.Read(SaveKeys.terpal); Next(load_lb_bumper); }

    void load_lb_bumper()
    {
        lbbumper_id = Prefs.Read(SaveKeys.lb_bumper);
        GM?.assign_loadbak();
        GM?.apply_bodykit_loadbak();
        Next(load_skin_body);
    }

    void load_skin_body() { load_skin(SkinSlot.Body, SaveKeys.skin_body); Next(load_skin_loadbak); }
    void load_skin_loadbak() { load_skin(SkinSlot.Loadbak, SaveKeys.skin_loadbak); Next(load_skin_glass); }
    void load_skin_glass() => load_skin(SkinSlot.Glass, SaveKeys.skin_glass);

    void load_skin(SkinSlot slot, StringKey key) =>
        GM?.assign_skin(slot, Prefs.Has(key) ? Prefs.Get(key) : null);

    void load_velg()
    {
        velg_id = Prefs.Read(SaveKeys.velg);
        GM?.apply_velg();
        Next(load_tires);
    }

    void load_tires()
    {
        tires_id = Prefs.Read(SaveKeys.tires);
        GM?.apply_tires();
    }

    // ---- the name step ----

    void load_nama()
    {
        akun_nama = Prefs.Read(SaveKeys.nama);
        if (ui_nama != null) ui_nama.Value = akun_nama;
    }

    // ---- the colour chain ----

    void load_paint_body() { color_body = Prefs.Read(SaveKeys.paint_body); Next(load_paint_loadbak); }
    void load_paint_loadbak() { color_loadbak = Prefs.Read(SaveKeys.paint_loadbak); Next(load_paint_glass); }
    void load_paint_glass() { color_glass = Prefs.Read(SaveKeys.paint_glass); Next(load_paint_velg); }

    void load_paint_velg()
    {
        color_velg = Prefs.Read(SaveKeys.paint_velg);
        GM?.assign_all_color();
    }
}
