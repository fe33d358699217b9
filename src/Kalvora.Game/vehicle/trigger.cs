using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Game.core;

namespace Kalvora.Game.vehicle;

/// <summary>
/// A service point's volume. The walking player stepping in shows the point's buttons; the truck
/// driving in shows the get-out hint, opens the fuel panel or tells the wash bay where it stands.
/// Leaving undoes each of these. Two overlapping points share the buttons.
/// </summary>
public sealed class trigger : Component
{
    public bool belitruk, jualtruk, masuktruk;
    public bool loadbak, paint, bodykit;
    /// <summary>The skin shop's door: its own button, beside the paint shop's.</summary>
    public bool skin;
    public bool home_custom, home_in;
    /// <summary>Where the player is put inside the house.</summary>
    public Transform? home_in_pos;
    public bool cuci;
    public cuci_truk? CT;
    public bool cuci_pos1, cuci_pos2;
    public bool no_show_warning;
    public bool spbu;

    static int Layer(string name) => LayerMask.NameToLayer(name);

    static game_manager? GM => game_manager.GM;

    protected override void OnTriggerEnter(Collider other)
    {
        var gm = GM;
        if (gm == null) return;
        int layer = other.GameObject.Layer;
        if (layer == Layer("fps"))
        {
            ShowButtons(gm, true);
            if (home_in && home_in_pos != null) gm.home_in_pos_temp = home_in_pos.Position;
        }
        if (layer == Layer("player") && cuci) gm.CT = CT;
        if (layer == Layer("cuci_pos1") && cuci_pos1) { gm.cuci_pos1 = true; gm.updateui_wash(); }
        if (layer == Layer("cuci_pos2") && cuci_pos2) { gm.cuci_pos2 = true; gm.updateui_wash(); }
        if (other.GameObject.CompareTag("chassis"))
        {
            if (!no_show_warning) gm.txt_turun_kendaraan?.SetActive(true);
            if (spbu) gm.ui_isi_bensin?.SetActive(true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var gm = GM;
        if (gm == null) return;
        int layer = other.GameObject.Layer;
        // The stored house position stays for the enter-house button.
        if (layer == Layer("fps")) ShowButtons(gm, false);
        if (layer == Layer("player") && cuci) gm.CT = null;
        if (layer == Layer("cuci_pos1") && cuci_pos1) { gm.cuci_pos1 = false; gm.updateui_wash(); }
        if (layer == Layer("cuci_pos2") && cuci_pos2) { gm.cuci_pos2 = false; gm.updateui_wash(); }
        if (other.GameObject.CompareTag("chassis"))
        {
            gm.txt_turun_kendaraan?.SetActive(false);
            if (spbu) gm.ui_isi_bensin?.SetActive(false);
        }
    }

    void ShowButtons(game_manager gm, bool on)
    {
        if (belitruk) gm.ui_btn_belitruk?.SetActive(on);
        if (masuktruk) gm.ui_btn_masuktruk?.SetActive(on);
        if (jualtruk) gm.ui_btn_jualtruk?.SetActive(on);
        if (loadbak) gm.ui_btn_loadbak?.SetActive(on);
        if (paint) gm.ui_btn_paint?.SetActive(on);
        if (skin) gm.ui_btn_skin?.SetActive(on);
        if (bodykit) gm.ui_btn_bodykit?.SetActive(on);
        if (home_custom) gm.ui_btn_rumah_custom?.SetActive(on);
        if (home_in) gm.ui_btn_home_in?.SetActive(on);
    }
}
