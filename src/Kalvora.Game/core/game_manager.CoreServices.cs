/*
 * Lets the scene reach fuel, washing, settings, tutorial and money through one game manager, while
 * the values live in the objects held by Fuel, Wash, Settings, Tutorial and Wallet. Nothing is
 * stored or checked here, so a write through the manager goes straight to the service's own
 * property. The services are built during the game manager's construction, so the forwards work
 * once its constructor has finished. Start then uses them in a fixed order: saved fuel, wash
 * levels at zero, saved dirt, control offsets, saved settings. After that Update advances a
 * running filling and the dirt step.
 */
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;

namespace Kalvora.Game.core;

/// <summary>The core services the scene reaches through the game manager: fuel station, dirt and wash, settings, tutorial and wallet. Each member forwards to the service that owns it.</summary>
public sealed partial class game_manager
{
    /// <summary>
    /// Start writes the saved SaveKeys.bensin value here and only then calls update_ui_bensin, so
    /// the refresh works from the restored amount. Code that changes the tank should keep that
    /// order: assign first, refresh after.
    /// </summary>
    public float bensin_terisi { get => Fuel.bensin_terisi; set => Fuel.bensin_terisi = value; }
    public float max_isi_bensin { get => Fuel.max_isi_bensin; set => Fuel.max_isi_bensin = value; }
    public float waktu_isi_bensin { get => Fuel.waktu_isi_bensin; set => Fuel.waktu_isi_bensin = value; }
    public float bensin_tambah { get => Fuel.bensin_tambah; set => Fuel.bensin_tambah = value; }
    public int tipe_bensin { get => Fuel.tipe_bensin; set => Fuel.tipe_bensin = value; }
    /// <summary>
    /// Update reads this flag every frame and calls Fuel.langkah_isi_bensin only while it is true.
    /// Setting it to true lets the filling step run from the next Update, and setting it to false
    /// holds the step back.
    /// </summary>
    public bool state_isi_bensin { get => Fuel.state_isi_bensin; set => Fuel.state_isi_bensin = value; }
    public Image? bensin_fill { get => Fuel.bensin_fill; set => Fuel.bensin_fill = value; }
    public GameObject? ui_isi_bensin { get => Fuel.ui_isi_bensin; set => Fuel.ui_isi_bensin = value; }
    public Text? txt_tipe_bensin { get => Fuel.txt_tipe_bensin; set => Fuel.txt_tipe_bensin = value; }
    public Text? txt_value_bensin { get => Fuel.txt_value_bensin; set => Fuel.txt_value_bensin = value; }
    public Text? txt_harga_bensin { get => Fuel.txt_harga_bensin; set => Fuel.txt_harga_bensin = value; }
    public Text? txt_liter_bensin { get => Fuel.txt_liter_bensin; set => Fuel.txt_liter_bensin = value; }
    public List<Button> btn_tipe_bensin { get => Fuel.btn_tipe_bensin; set => Fuel.btn_tipe_bensin = value; }
    public List<Button> btn_angka_bensin { get => Fuel.btn_angka_bensin; set => Fuel.btn_angka_bensin = value; }
    public List<Button> btn_P_bensin { get => Fuel.btn_P_bensin; set => Fuel.btn_P_bensin = value; }
    public Button? btn_koma_bensin { get => Fuel.btn_koma_bensin; set => Fuel.btn_koma_bensin = value; }
    public Button? btn_enter_bensin { get => Fuel.btn_enter_bensin; set => Fuel.btn_enter_bensin = value; }
    public Button? btn_reset_bensin { get => Fuel.btn_reset_bensin; set => Fuel.btn_reset_bensin = value; }
    public int FuelPricePerLitre { get => Fuel.FuelPricePerLitre; set => Fuel.FuelPricePerLitre = value; }
    public int FuelPresetStep => Fuel.FuelPresetStep;
    public Text? FuelNotice { get => Fuel.FuelNotice; set => Fuel.FuelNotice = value; }
    public Dictionary<FuelInputProblem, TextEntry> FuelNoticeTexts => Fuel.FuelNoticeTexts;
    public float FuelGaugeLitres => Fuel.FuelGaugeLitres;
    public void update_ui_bensin() => Fuel.update_ui_bensin();
    public void isi_bensin_10ltr() => Fuel.isi_bensin_10ltr();
    public void OpenFuelPanel() => Fuel.OpenFuelPanel();
    public void CloseFuelPanel() => Fuel.CloseFuelPanel();
    public void reset_isi_bensin() => Fuel.reset_isi_bensin();
    public void pilih_tipe_bensin(int mode) => Fuel.pilih_tipe_bensin(mode);
    public void input_bensin(string key) => Fuel.input_bensin(key);
    public void hapus_input_bensin() => Fuel.hapus_input_bensin();
    public void input_P_bensin(int n) => Fuel.input_P_bensin(n);
    public void isi_bensin() => Fuel.isi_bensin();
    /// <summary>
    /// Calls the FuelStation type, not the Fuel instance, so it can be used without a game manager.
    /// Two results come back: a FuelInputProblem or null as the return value, and the number
    /// through amount. An out parameter is assigned on every normal return, even when a problem is
    /// reported, so look at the return value before relying on the number.
    /// </summary>
    public static FuelInputProblem? ReadAmount(string text, int mode, out double amount) => FuelStation.ReadAmount(text, mode, out amount);
    /// <summary>
    /// Takes a double, so a float tank value widens on the way in without being rounded: 0.1f
    /// arrives as about 0.1000000015, and any tidying has to happen in FuelStation.Litres.
    /// </summary>
    public static string Litres(double litres) => FuelStation.Litres(litres);

    public List<Material> dirt_mat { get => Wash.dirt_mat; set => Wash.dirt_mat = value; }
    /// <summary>
    /// Start loads SaveKeys.dirt into this property and then calls update_dirt. The assignment must
    /// come first, because update_dirt takes no argument and so cannot be given the new value by
    /// the call itself.
    /// </summary>
    public float dirt_value { get => Wash.dirt_value; set => Wash.dirt_value = value; }
    public float dirt_multiple_tambah { get => Wash.dirt_multiple_tambah; set => Wash.dirt_multiple_tambah = value; }
    public float dirt_multiple_kurang { get => Wash.dirt_multiple_kurang; set => Wash.dirt_multiple_kurang = value; }
    /// <summary>
    /// Unlike filling, which Update gates on state_isi_bensin, Wash.update_dirt_step is called
    /// every frame without a test. This flag and the ones after it therefore count only as far as
    /// Wash looks at them; clearing them does not stop the call.
    /// </summary>
    public bool add_dirt { get => Wash.add_dirt; set => Wash.add_dirt = value; }
    public bool clean_dirt { get => Wash.clean_dirt; set => Wash.clean_dirt = value; }
    public bool soap_in { get => Wash.soap_in; set => Wash.soap_in = value; }
    public bool soap_out { get => Wash.soap_out; set => Wash.soap_out = value; }
    public bool wash_dirt { get => Wash.wash_dirt; set => Wash.wash_dirt = value; }
    public float soap_in_value { get => Wash.soap_in_value; set => Wash.soap_in_value = value; }
    public float soap_out_value { get => Wash.soap_out_value; set => Wash.soap_out_value = value; }
    public float wash_dirt_value { get => Wash.wash_dirt_value; set => Wash.wash_dirt_value = value; }
    public float delay_soap { get => Wash.delay_soap; set => Wash.delay_soap = value; }
    public float delay_water { get => Wash.delay_water; set => Wash.delay_water = value; }
    public cuci_truk? CT { get => Wash.CT; set => Wash.CT = value; }
    public bool cuci_pos1 { get => Wash.cuci_pos1; set => Wash.cuci_pos1 = value; }
    public bool cuci_pos2 { get => Wash.cuci_pos2; set => Wash.cuci_pos2 = value; }
    public GameObject? ui_btn_cuci { get => Wash.ui_btn_cuci; set => Wash.ui_btn_cuci = value; }
    public void updateui_wash() => Wash.updateui_wash();
    public GameObject? ui_wash_truk { get => Wash.ui_wash_truk; set => Wash.ui_wash_truk = value; }
    public GameObject? soap_btn { get => Wash.soap_btn; set => Wash.soap_btn = value; }
    public GameObject? wash_btn { get => Wash.wash_btn; set => Wash.wash_btn = value; }
    public GameObject? washmenu_btn { get => Wash.washmenu_btn; set => Wash.washmenu_btn = value; }
    public GameObject? wash_pilih { get => Wash.wash_pilih; set => Wash.wash_pilih = value; }
    public void cuci_soap() => Wash.cuci_soap();
    public void cuci_finish() => Wash.cuci_finish();
    public void wash_with_ads() => Wash.wash_with_ads();
    public void update_dirt() => Wash.update_dirt();
    /// <summary>
    /// The level comes in as an argument. Start gives 0 to this and the next two methods before it
    /// restores the dirt, so these three begin from zero whatever dirt was saved.
    /// </summary>
    public void update_soapin(float v) => Wash.update_soapin(v);
    public void update_soapout(float v) => Wash.update_soapout(v);
    public void update_wash(float v) => Wash.update_wash(v);

    /// <summary>
    /// Settings is built by a property initializer and gets no game manager through its
    /// constructor, unlike Fuel, Wash, Tutorial and Wallet. These properties are how the scene
    /// hands it the objects to work on.
    /// </summary>
    public GameObject? steering_wheel { get => Settings.steering_wheel; set => Settings.steering_wheel = value; }
    public List<Image> btn_shader { get => Settings.btn_shader; set => Settings.btn_shader = value; }
    public List<Image> btn_grafik { get => Settings.btn_grafik; set => Settings.btn_grafik = value; }
    public List<Image> btn_setir { get => Settings.btn_setir; set => Settings.btn_setir = value; }
    public List<Image> btn_pedal { get => Settings.btn_pedal; set => Settings.btn_pedal = value; }
    public List<Image> btn_layout { get => Settings.btn_layout; set => Settings.btn_layout = value; }
    public List<Image> btn_mud { get => Settings.btn_mud; set => Settings.btn_mud = value; }
    public List<Image> btn_wind { get => Settings.btn_wind; set => Settings.btn_wind = value; }
    public List<Image> btn_reso { get => Settings.btn_reso; set => Settings.btn_reso = value; }
    public Color selected_button_color { get => Settings.selected_button_color; set => Settings.selected_button_color = value; }
    public Light? sun { get => Settings.sun; set => Settings.sun = value; }
    public List<Material> diffuse_material { get => Settings.diffuse_material; set => Settings.diffuse_material = value; }
    public List<Material> terrain_material { get => Settings.terrain_material; set => Settings.terrain_material = value; }
    public float diffuse_float { get => Settings.diffuse_float; set => Settings.diffuse_float = value; }
    public float terrain_float { get => Settings.terrain_float; set => Settings.terrain_float = value; }
    public List<Camera> cam { get => Settings.cam; set => Settings.cam = value; }
    public GameObject? steering_arrow { get => Settings.steering_arrow; set => Settings.steering_arrow = value; }
    public GameObject? pedal_slider { get => Settings.pedal_slider; set => Settings.pedal_slider = value; }
    public GameObject? pedal_button { get => Settings.pedal_button; set => Settings.pedal_button = value; }
    public GameObject? dial { get => Settings.dial; set => Settings.dial = value; }
    public float sw_x { get => Settings.sw_x; set => Settings.sw_x = value; }
    public float sa_x { get => Settings.sa_x; set => Settings.sa_x = value; }
    public float ps_x { get => Settings.ps_x; set => Settings.ps_x = value; }
    public float pb_x { get => Settings.pb_x; set => Settings.pb_x = value; }
    public float d_x { get => Settings.d_x; set => Settings.d_x = value; }
    public int mud_id { get => Settings.mud_id; set => Settings.mud_id = value; }
    public Material? grass_mat { get => Settings.grass_mat; set => Settings.grass_mat = value; }
    public Material? tree_mat { get => Settings.tree_mat; set => Settings.tree_mat = value; }
    public List<Image> ui_control { get => Settings.ui_control; set => Settings.ui_control = value; }
    public List<Text> txt_control { get => Settings.txt_control; set => Settings.txt_control = value; }
    public RawImage? raw_control { get => Settings.raw_control; set => Settings.raw_control = value; }
    public List<Color> color_control { get => Settings.color_control; set => Settings.color_control = value; }
    public int control_ui_index { get => Settings.control_ui_index; set => Settings.control_ui_index = value; }
    /// <summary>
    /// Plain assignment replaces the handler already set, while += through this property reads the
    /// delegate from Settings, combines it and writes it back. The type is nullable, so reading
    /// code must allow for no handler.
    /// </summary>
    public Action<int>? MM_lighting { get => Settings.MM_lighting; set => Settings.MM_lighting = value; }
    /// <summary>
    /// Start applies the saved choices in one order: shader, grafik, setir, pedal, layout, mud,
    /// wind, reso, minimap, shadows. Keep it when adding a setting, since a later call can
    /// overwrite something an earlier one set.
    /// </summary>
    public void pilih_shader(int v) => Settings.pilih_shader(v);
    public void pilih_grafik(int v) => Settings.pilih_grafik(v);
    public void pilih_setir(int v) => Settings.pilih_setir(v);
    public List<Image> btn_shadows { get => Settings.btn_shadows; set => Settings.btn_shadows = value; }
    public void pilih_shadows(int v) => Settings.pilih_shadows(v);
    public Action<bool>? set_tilt_steering { get => Settings.set_tilt_steering; set => Settings.set_tilt_steering = value; }
    public void pilih_pedal(int v) => Settings.pilih_pedal(v);
    /// <summary>
    /// Runs in Start after Settings.record_control_offsets and after the wheel and pedal choices.
    /// Moving it ahead of the recording would apply a layout before the offsets were taken from the
    /// steering wheel.
    /// </summary>
    public void pilih_layout(int v) => Settings.pilih_layout(v);
    public void pilih_mud(int v) => Settings.pilih_mud(v);
    public void pilih_wind(int v) => Settings.pilih_wind(v);
    public void pilih_resolution(int v) => Settings.pilih_resolution(v);
    public void ui_control_color() => Settings.ui_control_color();

    public int id_tutorial { get => Tutorial.id_tutorial; set => Tutorial.id_tutorial = value; }
    /// <summary>
    /// C# tells names apart by case: tutorial is this list of scene objects, while Tutorial is the
    /// guide that holds it.
    /// </summary>
    public List<GameObject> tutorial { get => Tutorial.tutorial; set => Tutorial.tutorial = value; }
    public GameObject? cover_bodykit { get => Tutorial.cover_bodykit; set => Tutorial.cover_bodykit = value; }
    public GameObject? waypoint_loadbak { get => Tutorial.waypoint_loadbak; set => Tutorial.waypoint_loadbak = value; }
    /// <summary>
    /// Start restores fuel, dirt and settings but does not call this, so the tutorial stage is not
    /// part of the fixed start-up order.
    /// </summary>
    public void tutorial_set(int stage) => Tutorial.tutorial_set(stage);
    public void tutorial_on() => Tutorial.tutorial_on();

    public GameObject? ui_uang_awal_tidak_cukup { get => Wallet.ui_uang_awal_tidak_cukup; set => Wallet.ui_uang_awal_tidak_cukup = value; }
    /// <summary>
    /// The amount is handed on as it stands, so zero and negative values reach Wallet unchanged.
    /// </summary>
    public void tambah_uang(int amount) => Wallet.tambah_uang(amount);
}
