/*
 * Passes the home shop's choices, purchases and placement calls to one HomePlot, which holds the
 * textures and the temporary position and rotation. That object is created on first use and kept,
 * so the forwards here work on the same state. Update also drives it each frame through
 * update_home_placement.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.home;

namespace Kalvora.Game.core;

/// <summary>The home plot's shop and placement, reached through the game manager; each member forwards to <see cref="HomePlot"/>.</summary>
public sealed partial class game_manager
{
    HomePlot? homePlot;
    /// <summary>
    /// Update reaches this property every frame, so the plot exists after the first Update at the
    /// latest. Go through the property, since homePlot is null until the first use.
    /// </summary>
    public HomePlot HomePlot => homePlot ??= new HomePlot(this);

    public rumah_menu? RM { get => HomePlot.RM; set => HomePlot.RM = value; }
    public Texture? land_spr { get => HomePlot.land_spr; set => HomePlot.land_spr = value; }
    public Texture? fence_spr { get => HomePlot.fence_spr; set => HomePlot.fence_spr = value; }
    public Texture? garage_spr { get => HomePlot.garage_spr; set => HomePlot.garage_spr = value; }
    public Texture? home_spr { get => HomePlot.home_spr; set => HomePlot.home_spr = value; }
    public Vector3 home_move_pos_temp { get => HomePlot.home_move_pos_temp; set => HomePlot.home_move_pos_temp = value; }
    public Quaternion home_move_rot_temp { get => HomePlot.home_move_rot_temp; set => HomePlot.home_move_rot_temp = value; }

    public void land_custom() => HomePlot.land_custom();
    public void fence_custom() => HomePlot.fence_custom();
    public void garage_custom() => HomePlot.garage_custom();
    public void home_custom() => HomePlot.home_custom();
    public void pilih_land(int id) => HomePlot.pilih_land(id);
    public void pilih_fence(int id) => HomePlot.pilih_fence(id);
    public void pilih_garage(int id) => HomePlot.pilih_garage(id);
    public void pilih_home(int id) => HomePlot.pilih_home(id);
    public void beli_land() => HomePlot.beli_land();
    public void beli_fence() => HomePlot.beli_fence();
    public void beli_garage() => HomePlot.beli_garage();
    public void beli_home() => HomePlot.beli_home();
    public void apply_home_pos() => HomePlot.apply_home_pos();
    public void reset_transform_home() => HomePlot.reset_transform_home();
    public void rumah_outofbound(bool stat) => HomePlot.rumah_outofbound(stat);
    public void home_in() => HomePlot.home_in();

    /// <summary>
    /// Supplies the body of the partial method that Update calls. Without a body C# removes the
    /// call and still compiles, so placement would stop advancing with no error.
    /// </summary>
    partial void update_home_placement() => HomePlot.update_placement();
}
