/*
 * Gives each body-kit category its own parameterless opener, a choose method taking an option id,
 * and a parameterless buy method, so a caller needs neither the category enum nor the shop object.
 * Each of these turns its name into a fixed BodykitCategory and forwards to one BodykitShop, which
 * is built on first use and then kept. The panel, camera and texture properties read and write
 * that same shop, so no second copy of them lives in the manager. The one exception is
 * select_bodykit, which only assigns selected_bodykit and does not call the shop.
 */
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.garage;

namespace Kalvora.Game.core;

/// <summary>The body-kit shop as the scene reaches it: an opener, a choose and a buy operation per category.</summary>
public sealed partial class game_manager
{
    /// <summary>
    /// Null until the Bodykits property is first read; go through the property, since this field
    /// alone may still be empty.
    /// </summary>
    BodykitShop? bodykits;
    /// <summary>
    /// The first read builds the shop with this manager as its owner and stores it; later reads
    /// return the same instance, so values set through the properties below persist.
    /// </summary>
    public BodykitShop Bodykits => bodykits ??= new BodykitShop(this);

    /// <summary>
    /// Even reading or assigning null here creates the shop, because both accessors go through
    /// Bodykits.
    /// </summary>
    public bodykit_menu? BM { get => Bodykits.BM; set => Bodykits.BM = value; }
    public GameObject? ui_bodykit { get => Bodykits.ui_bodykit; set => Bodykits.ui_bodykit = value; }
    public GameObject? camera_bodykit { get => Bodykits.camera_bodykit; set => Bodykits.camera_bodykit = value; }
    public Texture? sp_bk_roof { get => Bodykits.sp_bk_roof; set => Bodykits.sp_bk_roof = value; }
    public Texture? sp_bk_mirror { get => Bodykits.sp_bk_mirror; set => Bodykits.sp_bk_mirror = value; }
    public Texture? sp_bk_light { get => Bodykits.sp_bk_light; set => Bodykits.sp_bk_light = value; }
    public Texture? sp_bk_fbump { get => Bodykits.sp_bk_fbump; set => Bodykits.sp_bk_fbump = value; }
    public Texture? sp_bk_strobo { get => Bodykits.sp_bk_strobo; set => Bodykits.sp_bk_strobo = value; }
    public Texture? sp_bk_terpal { get => Bodykits.sp_bk_terpal; set => Bodykits.sp_bk_terpal = value; }
    public Texture? sp_bk_cover { get => Bodykits.sp_bk_cover; set => Bodykits.sp_bk_cover = value; }
    public Texture? sp_bk_lbbump { get => Bodykits.sp_bk_lbbump; set => Bodykits.sp_bk_lbbump = value; }
    public Texture? sp_bk_velg { get => Bodykits.sp_bk_velg; set => Bodykits.sp_bk_velg = value; }
    public Texture? sp_bk_tires { get => Bodykits.sp_bk_tires; set => Bodykits.sp_bk_tires = value; }

    /// <summary>Sets the choice of the open category without showing it.</summary>
    public void select_bodykit(int id) => selected_bodykit = id;
    /// <summary>
    /// The shop's result is passed back unchanged; closing reports nothing.
    /// </summary>
    public bool OpenBodykitShop() => Bodykits.OpenBodykitShop();
    public void CloseBodykitShop() => Bodykits.CloseBodykitShop();

    public void bodykit_roof() => Bodykits.open(BodykitCategory.Roof);
    public void bodykit_mirror() => Bodykits.open(BodykitCategory.Spion);
    public void bodykit_lampu() => Bodykits.open(BodykitCategory.Lampu);
    public void bodykit_bumper() => Bodykits.open(BodykitCategory.Bumper);
    public void bodykit_strobo() => Bodykits.open(BodykitCategory.Strobo);
    public void bodykit_terpal() => Bodykits.open(BodykitCategory.Terpal);
    public void bodykit_cover() => Bodykits.open(BodykitCategory.Cover);
    public void bodykit_lb_bumper() => Bodykits.open(BodykitCategory.LbBumper);
    public void bodykit_velg() => Bodykits.open(BodykitCategory.Velg);
    public void bodykit_tires() => Bodykits.open(BodykitCategory.Tires);

    /// <summary>
    /// The id goes on unchecked: pilih_bodykit_mirror(2) becomes pilih(BodykitCategory.Spion, 2),
    /// as the mirror methods use the Spion category.
    /// </summary>
    public void pilih_bodykit_roof(int id) => Bodykits.pilih(BodykitCategory.Roof, id);
    public void pilih_bodykit_mirror(int id) => Bodykits.pilih(BodykitCategory.Spion, id);
    public void pilih_bodykit_lampu(int id) => Bodykits.pilih(BodykitCategory.Lampu, id);
    public void pilih_bodykit_bumper(int id) => Bodykits.pilih(BodykitCategory.Bumper, id);
    public void pilih_bodykit_strobo(int id) => Bodykits.pilih(BodykitCategory.Strobo, id);
    public void pilih_bodykit_terpal(int id) => Bodykits.pilih(BodykitCategory.Terpal, id);
    public void pilih_bodykit_cover(int id) => Bodykits.pilih(BodykitCategory.Cover, id);
    public void pilih_bodykit_lb_bumper(int id) => Bodykits.pilih(BodykitCategory.LbBumper, id);
    public void pilih_bodykit_velg(int id) => Bodykits.pilih(BodykitCategory.Velg, id);
    public void pilih_bodykit_tires(int id) => Bodykits.pilih(BodykitCategory.Tires, id);

    /// <summary>
    /// Unlike choosing, buying passes only the category, so the option wanted must be settled
    /// before the call.
    /// </summary>
    public void beli_bodykit_roof() => Bodykits.beli(BodykitCategory.Roof);
    public void beli_bodykit_mirror() => Bodykits.beli(BodykitCategory.Spion);
    public void beli_bodykit_lampu() => Bodykits.beli(BodykitCategory.Lampu);
    public void beli_bodykit_bumper() => Bodykits.beli(BodykitCategory.Bumper);
    public void beli_bodykit_strobo() => Bodykits.beli(BodykitCategory.Strobo);
    public void beli_bodykit_terpal() => Bodykits.beli(BodykitCategory.Terpal);
    public void beli_bodykit_cover() => Bodykits.beli(BodykitCategory.Cover);
    /// <summary>
    /// LbBumper is a category apart from Bumper; swapping them would send the purchase to the wrong
    /// one.
    /// </summary>
    public void beli_bodykit_lb_bumper() => Bodykits.beli(BodykitCategory.LbBumper);
    public void beli_bodykit_velg() => Bodykits.beli(BodykitCategory.Velg);
    public void beli_bodykit_tires() => Bodykits.beli(BodykitCategory.Tires);
}
