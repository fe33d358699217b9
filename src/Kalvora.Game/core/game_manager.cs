using System.Collections;
using Kalvora.Engine;
using Kalvora.Engine.Audio;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.garage;
using Kalvora.Game.home;
using Kalvora.Game.missions;
using Kalvora.Game.profile;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.core;

/// <summary>
/// The spine of the driving scene: brings the scene up in a fixed order, offers the operations the
/// shop, service and settings screens call, and runs the per-frame service steps. One per scene,
/// published in <see cref="GM"/> at creation. Each service keeps its state and logic in its own
/// class in its subsystem's folder; the game manager's members of that service forward to it
/// (game_manager.*Services.cs).
/// </summary>
public sealed partial class game_manager : Component
{
    /// <summary>The current host's game_manager.</summary>
    public static game_manager? GM { get => HostSlot<game_manager>.Value; set => HostSlot<game_manager>.Value = value; }

    public FuelStation Fuel { get; }
    public TruckWash Wash { get; }
    public GameSettings Settings { get; } = new();
    public TutorialGuide Tutorial { get; }
    public Wallet Wallet { get; }
    public PurchaseDesk Purchases { get; }
    public Dealer Dealer { get; }
    public Fleet Fleet { get; }
    public BedShop BedShop { get; }
    public PaintShop Paints { get; }
    public SkinShop Skins { get; }
    public MissionPay Missions { get; }
    public HomeSetup Home { get; }
    public ServicePointButtons ServicePoints { get; } = new();
    public Kalvora.Game.ads.VehicleRecovery Recovery { get; }

    public game_manager()
    {
        Fuel = new FuelStation(this);
        Wash = new TruckWash(this);
        Tutorial = new TutorialGuide(this);
        Wallet = new Wallet(this);
        Purchases = new PurchaseDesk(this);
        Dealer = new Dealer(this);
        Fleet = new Fleet(this);
        BedShop = new BedShop(this);
        Paints = new PaintShop(this);
        Skins = new SkinShop(this);
        Missions = new MissionPay(this);
        Home = new HomeSetup(this);
        Recovery = new Kalvora.Game.ads.VehicleRecovery(this);
    }

    public akun? _akun;
    /// <summary>The truck template with the catalogue.</summary>
    public GameObject? truk;
    /// <summary>Trucks in the world; element 0 is the player's.</summary>
    public List<GameObject> truk_spawned = new();
    public GameObject? traffic_spawner;
    public List<Text> txt_truck_label = new();
    public List<Text> txt_loadbak_label = new();

    /// <summary>The paint and skin prices of prices.json.</summary>
    public PricesData Prices { get; set; } = PricesData.Default;
    public int harga_body_color { get => Prices.harga_body_color; set => Prices = Prices with { harga_body_color = value }; }
    public int harga_loadbak_color { get => Prices.harga_loadbak_color; set => Prices = Prices with { harga_loadbak_color = value }; }
    public int harga_glass_color { get => Prices.harga_glass_color; set => Prices = Prices with { harga_glass_color = value }; }
    public int harga_velg_color { get => Prices.harga_velg_color; set => Prices = Prices with { harga_velg_color = value }; }
    public int harga_body_skin { get => Prices.harga_body_skin; set => Prices = Prices with { harga_body_skin = value }; }
    public int harga_loadbak_skin { get => Prices.harga_loadbak_skin; set => Prices = Prices with { harga_loadbak_skin = value }; }
    public int harga_glass_skin { get => Prices.harga_glass_skin; set => Prices = Prices with { harga_glass_skin = value }; }
    public Text? txt_harga_body_color, txt_harga_loadbak_color, txt_harga_glass_color, txt_harga_velg_color;
    public Text? txt_harga_body_skin, txt_harga_loadbak_skin, txt_harga_glass_skin;

    public GameObject? wait_nextmap, settimescale;
    /// <summary>Where the full-size map looks; a region border moves it to the new region.</summary>
    public Transform? camera_fullsize;
    /// <summary>The HUD text the truck's wiper switch writes its position to.</summary>
    public Text? txt_wiper;
    /// <summary>The on-screen notices (set by the scene).</summary>
    public ScreenNotices? notices;

    /// <summary>Name of the map scene loaded on top of this one.</summary>
    public string map_scene = ContentLoader.Map1Name;
    /// <summary>Seconds of game time before the traffic is switched on.</summary>
    public float traffic_delay = 3f;

    protected override void Awake()
    {
        GM = this;
    }

    protected override void OnDestroy()
    {
        if (GM == this) GM = null;
    }

    protected override void Start()
    {
        // 1-2: fuel and the station panel
        bensin_terisi = Prefs.Read(SaveKeys.bensin);
        update_ui_bensin();
        reset_isi_bensin();
        // 3: traffic
        StartCoroutine(start_traffic());
        // 4-5: wash materials, then dirt
        update_soapin(0);
        update_soapout(0);
        update_wash(0);
        dirt_value = Prefs.Read(SaveKeys.dirt);
        update_dirt();
        // 6: control layout offsets, all taken from the steering wheel
        Settings.record_control_offsets();
        // 7: the map
        SceneManager.LoadScene(map_scene, LoadSceneMode.Additive);
        // 8-9: shop labels
        write_shop_labels();
        // 10: settings, in their fixed order
        pilih_shader(Prefs.Get(SaveKeys.shader));
        pilih_grafik(Prefs.Get(SaveKeys.grafik));
        pilih_setir(Prefs.Get(SaveKeys.setir));
        pilih_pedal(Prefs.Get(SaveKeys.pedal));
        pilih_layout(Prefs.Get(SaveKeys.layout));
        pilih_mud(Prefs.Get(SaveKeys.mud));
        pilih_wind(Prefs.Get(SaveKeys.wind));
        pilih_resolution(Prefs.Get(SaveKeys.reso));
        pilih_minimap(Prefs.Get(SaveKeys.minimap));
        pilih_shadows(Prefs.Read(SaveKeys.shadows));
    }

    protected override void Update()
    {
        update_home_placement();
        if (state_isi_bensin) Fuel.langkah_isi_bensin();
        Wash.update_dirt_step();
    }

    void write_shop_labels()
    {
        var kit = truk?.GetComponent<vehicle_kit>();
        if (kit != null)
        {
            for (int i = 0; i < kit.head.Count && i < txt_truck_label.Count; i++)
                txt_truck_label[i].Value = kit.head[i].Name + "\nRp. " + Price(kit.harga_head, i);
            for (int i = 0; i <= kit.loadbak.Count && i < txt_loadbak_label.Count; i++)
                txt_loadbak_label[i].Value = "Rp. " + Price(kit.harga_loadbak, i);
        }
        SetPrice(txt_harga_body_color, harga_body_color);
        SetPrice(txt_harga_loadbak_color, harga_loadbak_color);
        SetPrice(txt_harga_glass_color, harga_glass_color);
        SetPrice(txt_harga_velg_color, harga_velg_color);
        SetPrice(txt_harga_body_skin, harga_body_skin);
        SetPrice(txt_harga_loadbak_skin, harga_loadbak_skin);
        SetPrice(txt_harga_glass_skin, harga_glass_skin);
    }

    static string Price(IReadOnlyList<int> prices, int i) =>
        i < prices.Count ? Money.Plain(prices[i]) : "?";

    static void SetPrice(Text? label, int price)
    {
        if (label != null) label.Value = Money.Plain(price);
    }

    /// <summary>Sets the game clock's time scale and puts the master volume back to full.</summary>
    public void aturtimescale(float scale)
    {
        Time.TimeScale = scale;
        AudioListener.Volume = 1f;
    }

    /// <summary>Wipes every saved value and starts the driving scene again.</summary>
    public void reset_data()
    {
        Prefs.DeleteAll();
        SceneManager.LoadScene("Main");
    }

    public void keluar_aplikasi() => Application.Quit();

    /// <summary>Opens a web address in the system browser; only http and https addresses are opened.</summary>
    public void openurl(string url) => world.openurl.Open(url);

    /// <summary>The connectivity gate in front of purchases: waits 0.1 s of game time, then reports connected.</summary>
    public IEnumerator checkInternetConnection(Action<bool> action)
    {
        yield return new WaitForSeconds(0.1f);
        action(true);
    }

    /// <summary>Switches the traffic on once the scene has settled.</summary>
    public IEnumerator start_traffic()
    {
        yield return new WaitForSeconds(traffic_delay);
        traffic_spawner?.SetActive(true);
    }

    /// <summary>House placement controls; the home plot fills this in when a placement is running.</summary>
    partial void update_home_placement();
}
