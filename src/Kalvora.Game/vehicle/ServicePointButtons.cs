using System.Numerics;
using Kalvora.Engine;

namespace Kalvora.Game.vehicle;

/// <summary>What the service points' volumes switch: the on-foot buttons and the get-out hint.</summary>
public sealed class ServicePointButtons
{
    public GameObject? ui_btn_belitruk, ui_btn_masuktruk, ui_btn_jualtruk;
    public GameObject? ui_btn_loadbak, ui_btn_paint, ui_btn_skin, ui_btn_bodykit, ui_btn_rumah_custom, ui_btn_home_in;
    /// <summary>Where the enter-house button puts the player; kept after leaving the door's volume.</summary>
    public Vector3 home_in_pos_temp;
    /// <summary>"Get out of the truck to use this place."</summary>
    public GameObject? txt_turun_kendaraan;
}
