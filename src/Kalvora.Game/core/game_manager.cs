using System.Collections;
using Kalvora.Engine;
using Kalvora.Engine.Audio;
using Kalvora.Engine.UI;
using Kalvora.Game.garage;
using Kalvora.Game.profile;

namespace Kalvora.Game.core;

/// <summary>
/// The spine of the driving scene: brings the scene up in a fixed order, owns the operations the
/// shop, service and settings screens call, and runs the per-frame service steps. One per scene,
/// published in <see cref="GM"/> at creation. Each service's fields and operations live in their own
/// file of this partial class.
/// </summary>
public sealed partial class game_manager : Component
{
    public static game_manager? GM;

    public akun? _akun;
    /// <summary>The truck template with the catalogue.</summary>
    public GameObject? truk;
    /// <summary>Trucks in the world; element 0 is the player's.</summary>
    public List<GameObject> truk_spawned = new();
    public GameObject? traffic_spawner;
    public List<Text> txt_truck_label = new();
    public List<Text> txt_loadbak_label = new();

    public int harga_body_color, harga_loadbak_color, harga_glass_color, harga_velg_color;
    public Text? txt_harga_body_color, txt_harga_loadbak_color, txt_harga_glass_color, txt_harga_velg_color;
    public int harga_body_skin, harga_loadbak_skin, harga_glass_skin;
    public Text? txt_harga_body_skin, txt_harga_loadbak_skin, txt_harga_glass_skin;

    public GameObject? steering_wheel;
    public GameObject? wait_nextmap, settimescale;

    /// <summary>Name of the map scene loaded on top of this one.</summary>
    public string map_scene = "Map1";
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
        record_control_offsets();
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
    }

    protected override void Update()
    {
        update_home_placement();
        if (state_isi_bensin) langkah_isi_bensin();
        update_dirt_step();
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
    public void openurl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"openurl refused: '{url}' is not an http or https address");
            return;
        }
        if (!Application.Platform.OpenUrl(uri.AbsoluteUri)) Log.Warning($"openurl: the browser could not be started for {uri.AbsoluteUri}");
    }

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
