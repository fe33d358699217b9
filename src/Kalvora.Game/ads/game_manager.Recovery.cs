/*
 * Gives callers of the game manager the repair and reset menus, the error panels and the paid
 * recovery actions in one place. No panel is stored here: a read or write goes straight to the
 * Recovery object, so both views agree. Recovery is used without a null check, so it has to exist
 * before these members are called.
 */
using Kalvora.Engine;
using Kalvora.Game.ads;

namespace Kalvora.Game.core;

/// <summary>The truck's recovery and the sponsor breaks' error panels, reached through the game manager. Each member forwards to <see cref="VehicleRecovery"/>.</summary>
public sealed partial class game_manager
{
    public GameObject? misi_ads_error { get => Recovery.misi_ads_error; set => Recovery.misi_ads_error = value; }
    public GameObject? misi_ads_error_wash { get => Recovery.misi_ads_error_wash; set => Recovery.misi_ads_error_wash = value; }
    public GameObject? misi_ads_error_reset { get => Recovery.misi_ads_error_reset; set => Recovery.misi_ads_error_reset = value; }
    public GameObject? misi_ads_error_repair { get => Recovery.misi_ads_error_repair; set => Recovery.misi_ads_error_repair = value; }
    public GameObject? ui_reset_vehicle_menu { get => Recovery.ui_reset_vehicle_menu; set => Recovery.ui_reset_vehicle_menu = value; }
    public GameObject? ui_repair_vehicle_menu { get => Recovery.ui_repair_vehicle_menu; set => Recovery.ui_repair_vehicle_menu = value; }
    /// <summary>
    /// Read from Prices rather than Recovery, and without a setter, so the price cannot be changed
    /// through this property.
    /// </summary>
    public int harga_repair => Prices.harga_repair;
    public void reset_vehicle_with_ads() => Recovery.reset_vehicle_with_ads();
    public void repair_vehicle_with_ads() => Recovery.repair_vehicle_with_ads();
    public void repair_vehicle_with_money() => Recovery.repair_vehicle_with_money();
}
