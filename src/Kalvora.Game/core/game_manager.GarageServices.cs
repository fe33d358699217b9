/*
 * Connects the scene's buying screens to the services for purchases, trucks, beds, paint and
 * skins, so a button needs only the game manager. The game manager's constructor creates
 * Purchases, Dealer, Fleet, BedShop, Paints and Skins in that order and gives each one the manager
 * itself, through which one service can reach another. The values stay in the services; this code
 * keeps none. Start fills the shop labels but calls nothing declared here, so assigning trucks,
 * beds, colours and skins begins from other callers.
 */
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.garage;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.core;

/// <summary>The garage services the scene reaches through the game manager: purchases, the truck dealer and the fleet, the bed shop, paint and skins. Each member forwards to the service that owns it.</summary>
public sealed partial class game_manager
{
    public GameObject? ui_waitproses { get => Purchases.ui_waitproses; set => Purchases.ui_waitproses = value; }
    public GameObject? ui_uang_tidak_cukup { get => Purchases.ui_uang_tidak_cukup; set => Purchases.ui_uang_tidak_cukup = value; }
    public GameObject? ui_item_berhasil_beli { get => Purchases.ui_item_berhasil_beli; set => Purchases.ui_item_berhasil_beli = value; }
    public int selected_bodykit { get => Purchases.selected_bodykit; set => Purchases.selected_bodykit = value; }
    public int selected_custom_rumah { get => Purchases.selected_custom_rumah; set => Purchases.selected_custom_rumah = value; }
    public Texture? skin_temp { get => Purchases.skin_temp; set => Purchases.skin_temp = value; }
    public string temp_path { get => Purchases.temp_path; set => Purchases.temp_path = value; }
    public bool IsPurchasePending(string name) => Purchases.IsPurchasePending(name);
    /// <summary>
    /// Returns PurchaseDesk's own answer. The other beli_ methods here return nothing, so this is
    /// the one to call when the caller needs a result at once.
    /// </summary>
    public bool beli(PurchaseOrder order) => Purchases.beli(order);

    public int selected_truk_id { get => Dealer.selected_truk_id; set => Dealer.selected_truk_id = value; }
    public GameObject? viewtruk { get => Dealer.viewtruk; set => Dealer.viewtruk = value; }
    public GameObject? ui_belitruk { get => Dealer.ui_belitruk; set => Dealer.ui_belitruk = value; }
    public GameObject? ui_jualtruk { get => Dealer.ui_jualtruk; set => Dealer.ui_jualtruk = value; }
    public Text? txt_jualtruk { get => Dealer.txt_jualtruk; set => Dealer.txt_jualtruk = value; }
    /// <summary>
    /// Only a getter: listeners attach to the event Dealer owns, and assigning a new SceneEvent,
    /// which would drop them, does not compile.
    /// </summary>
    public SceneEvent beli_truk_done => Dealer.beli_truk_done;
    public camera_manager? cm { get => Dealer.cm; set => Dealer.cm = value; }
    public Followplayer? fp { get => Dealer.fp; set => Dealer.fp = value; }
    public GameObject? fps_player { get => Dealer.fps_player; set => Dealer.fps_player = value; }
    public GameObject? camera_play { get => Dealer.camera_play; set => Dealer.camera_play = value; }
    public GameObject? ui_fps_control { get => Dealer.ui_fps_control; set => Dealer.ui_fps_control = value; }
    public GameObject? ui_vehicle_control { get => Dealer.ui_vehicle_control; set => Dealer.ui_vehicle_control = value; }
    public void pilih_truk(int id) => Dealer.pilih_truk(id);
    public void back_pilih_truk() => Dealer.back_pilih_truk();
    /// <summary>
    /// Hands back Dealer's bool, whereas CloseCatalogue returns nothing. OpenBedShop follows the
    /// same pattern, so code that opens a screen can branch on the result.
    /// </summary>
    public bool OpenCatalogue() => Dealer.OpenCatalogue();
    public void CloseCatalogue() => Dealer.CloseCatalogue();
    public void beli_truk() => Dealer.beli_truk();
    /// <summary>
    /// Dealer names both a property and its type. C# lets a static member reach the type through
    /// that name, so this needs no game manager, while the other Dealer calls go to the instance.
    /// </summary>
    public static int harga_jual(int harga_head) => Dealer.harga_jual(harga_head);
    public void set_jual_truk() => Dealer.set_jual_truk();
    public void jual_truk() => Dealer.jual_truk();
    /// <summary>
    /// Separate from EnterTruck: the two go to different Dealer methods, so do not swap one for the
    /// other on the strength of these forwards.
    /// </summary>
    public void masuk_truk() => Dealer.masuk_truk();
    public void EnterTruck() => Dealer.EnterTruck();
    public void LeaveTruck() => Dealer.LeaveTruck();

    public List<Transform> truk_spawn_pos { get => Fleet.truk_spawn_pos; set => Fleet.truk_spawn_pos = value; }
    public List<Button> ui_btn_loadbak_state { get => Fleet.ui_btn_loadbak_state; set => Fleet.ui_btn_loadbak_state = value; }
    public Material? tires_mat { get => Fleet.tires_mat; set => Fleet.tires_mat = value; }
    /// <summary>
    /// Asked of Fleet on every read, with nothing cached here, and it can be null. Test it, or
    /// OwnsTruck, before using the result, and fetch it again after a truck is bought or sold.
    /// </summary>
    public GameObject? OwnedTruck => Fleet.OwnedTruck;
    public vehicle_kit? OwnedKit => Fleet.OwnedKit;
    public vehicle_kit? TemplateKit => Fleet.TemplateKit;
    public bool OwnsTruck => Fleet.OwnsTruck;
    public void assign_truk() => Fleet.assign_truk();
    public void assign_head() => Fleet.assign_head();
    public void apply_bodykit() => Fleet.apply_bodykit();
    public void assign_loadbak() => Fleet.assign_loadbak();
    public void show_loadbak(int id) => Fleet.show_loadbak(id);
    public void apply_bodykit_loadbak() => Fleet.apply_bodykit_loadbak();
    public void apply_velg() => Fleet.apply_velg();
    public void apply_tires() => Fleet.apply_tires();

    /// <summary>
    /// Belongs to BedShop, while selected_truk_id belongs to Dealer and selected_bodykit to
    /// Purchases. The selections are stored apart, so writing one through the game manager does not
    /// write the others.
    /// </summary>
    public int selected_loadbak_id { get => BedShop.selected_loadbak_id; set => BedShop.selected_loadbak_id = value; }
    public GameObject? ui_loadbak { get => BedShop.ui_loadbak; set => BedShop.ui_loadbak = value; }
    public GameObject? camera_loadbak { get => BedShop.camera_loadbak; set => BedShop.camera_loadbak = value; }
    public SceneEvent beli_loadbak_done => BedShop.beli_loadbak_done;
    public void pilih_loadbak(int id) => BedShop.pilih_loadbak(id);
    public void reset_loadbak() => BedShop.reset_loadbak();
    public void beli_loadbak() => BedShop.beli_loadbak();
    public void targetview_loadbak() => BedShop.targetview_loadbak();
    public bool OpenBedShop() => BedShop.OpenBedShop();
    public void CloseBedShop() => BedShop.CloseBedShop();

    public List<Material> body_mat { get => Paints.body_mat; set => Paints.body_mat = value; }
    public List<Material> loadbak_mat { get => Paints.loadbak_mat; set => Paints.loadbak_mat = value; }
    public List<Material> glass_mat { get => Paints.glass_mat; set => Paints.glass_mat = value; }
    public List<Material> velg_mat { get => Paints.velg_mat; set => Paints.velg_mat = value; }
    public Color body_color { get => Paints.body_color; set => Paints.body_color = value; }
    public Color loadbak_color { get => Paints.loadbak_color; set => Paints.loadbak_color = value; }
    public Color glass_color { get => Paints.glass_color; set => Paints.glass_color = value; }
    public Color velg_color { get => Paints.velg_color; set => Paints.velg_color = value; }
    public void assign_all_color() => Paints.assign_all_color();
    /// <summary>
    /// Goes to the PaintShop type, since the instance lives under the different name Paints. It is
    /// given its materials by the caller and needs no game manager.
    /// </summary>
    public static void Paint(IEnumerable<Material> materials, Color colour) => PaintShop.Paint(materials, colour);
    public ColorPicker? fcp_body { get => Paints.fcp_body; set => Paints.fcp_body = value; }
    public ColorPicker? fcp_loadbak { get => Paints.fcp_loadbak; set => Paints.fcp_loadbak = value; }
    public ColorPicker? fcp_glass { get => Paints.fcp_glass; set => Paints.fcp_glass = value; }
    public ColorPicker? fcp_velg { get => Paints.fcp_velg; set => Paints.fcp_velg = value; }
    public void select_color_body() => Paints.select_color_body();
    public void select_color_loadbak() => Paints.select_color_loadbak();
    public void select_color_glass() => Paints.select_color_glass();
    public void select_color_velg() => Paints.select_color_velg();
    public void reset_color_body() => Paints.reset_color_body();
    public void reset_color_loadbak() => Paints.reset_color_loadbak();
    public void reset_color_glass() => Paints.reset_color_glass();
    public void reset_color_velg() => Paints.reset_color_velg();
    /// <summary>
    /// The price that goes with this is harga_body_color on the game manager. Its setter replaces
    /// the whole Prices value using with, so a Prices value read earlier keeps the old figure. The
    /// shop label is written in Start, so a later price change does not reach it by itself.
    /// </summary>
    public void beli_color_body() => Paints.beli_color_body();
    public void beli_color_loadbak() => Paints.beli_color_loadbak();
    public void beli_color_glass() => Paints.beli_color_glass();
    public void beli_color_velg() => Paints.beli_color_velg();

    public Texture? skin_body { get => Skins.skin_body; set => Skins.skin_body = value; }
    public Texture? skin_loadbak { get => Skins.skin_loadbak; set => Skins.skin_loadbak = value; }
    public Texture? skin_glass { get => Skins.skin_glass; set => Skins.skin_glass = value; }
    public List<Material> SkinMaterials(SkinSlot slot) => Skins.SkinMaterials(slot);
    public Texture? OwnedSkin(SkinSlot slot) => Skins.OwnedSkin(slot);
    /// <summary>
    /// Takes a path, where set_owned_skin takes a texture that is already loaded. Both the path and
    /// that texture may be null by their types, and null is passed on for SkinShop to handle.
    /// </summary>
    public void assign_skin(SkinSlot slot, string? path) => Skins.assign_skin(slot, path);
    public int skin_loads => Skins.skin_loads;
    public Texture? default_skin(int headId) => Skins.default_skin(headId);
    public void set_owned_skin(SkinSlot slot, Texture? texture) => Skins.set_owned_skin(slot, texture);
}
