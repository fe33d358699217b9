using System.Numerics;
using Kalvora.Engine;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.core;

/// <summary>What the service points' volumes switch: the on-foot buttons, the get-out hint and the wash bay's place flags.</summary>
public sealed partial class game_manager
{
    public GameObject? ui_btn_belitruk, ui_btn_masuktruk, ui_btn_jualtruk;
    public GameObject? ui_btn_loadbak, ui_btn_paint, ui_btn_bodykit, ui_btn_rumah_custom, ui_btn_home_in;
    /// <summary>Where the enter-house button puts the player; kept after leaving the door's volume.</summary>
    public Vector3 home_in_pos_temp;
    /// <summary>"Get out of the truck to use this place."</summary>
    public GameObject? txt_turun_kendaraan;

    /// <summary>The wash bay the truck stands in, or none.</summary>
    public cuci_truk? CT;
    /// <summary>The truck's two wash markers are in their places in the bay.</summary>
    public bool cuci_pos1, cuci_pos2;
    /// <summary>The start-wash button.</summary>
    public GameObject? ui_btn_cuci;

    /// <summary>The wash can start exactly when the truck stands in both places.</summary>
    public void updateui_wash() => ui_btn_cuci?.SetActive(cuci_pos1 && cuci_pos2);
}
