using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.missions.classic;

/// <summary>
/// The classic map's manager: its truck with a fixed number, the money (the same "uang" as the
/// profile's, read once at start and written on every change), the drive-in coachbuilder and
/// paint shop, the paid repair, the pay of the river-sand, timber and log jobs, the driving panels,
/// the CCTV overlay and, in a developer run, three debugging buttons.
/// </summary>
public sealed partial class Main_Manager : Component
{
    /// <summary>The current host's manager.</summary>
    public static Main_Manager? MM { get => HostSlot<Main_Manager>.Value; set => HostSlot<Main_Manager>.Value = value; }

    // The job under way.
    public int id_muatan;
    public int muatanid_now;
    public int upahmuatan_now;
    public GameObject? line_now;
    public GameObject? triggerkayu_done, triggerkayulog_done;
    /// <summary>The timber loading point, which hides itself at loading: shown again once the timber is paid, so the yard takes the next job.</summary>
    public GameObject? triggerkayu_yard;
    public GameObject? misi_pasir_sungai;
    public GameObject? ui_misi_done;
    public Text? text_misi_done;
    public GameObject? unloadbutton;

    // The truck, the money and the services.
    public int truckid;
    public GameObject? truck_transform;
    public GameObject? truck_template;
    public Transform? spawnpos;
    public bool spawntruck;
    public Camera? maincamera;
    public GameObject? canvascctv;
    public int uang;
    public int harga_repair = 25000;
    public GameObject? repairwithads, adstidakkeluar, repairbutton, repaircanvas, submenu;
    public GameObject? playercanvas, karosericanvas, bengkelcatcanvas;
    public List<Text> uangdisplay = new();

    /// <summary>The three debugging buttons are read only when this is set (a developer run).</summary>
    public bool debug_buttons;
    // Panel tint cycle of "uihide".
    public int id;
    public List<Color> colorcanvas = new();
    public List<Image> image_player = new();
    public List<Text> text_canvas = new();
    public List<Image> raw_imagecanvas = new();

    /// <summary>The repair offered for an ad; null until there is an ad gate, so it grants nothing.</summary>
    public static Func<Action, bool>? ShowRewardedRepair { get => HostSlot<Func<Action, bool>>.Value; set => HostSlot<Func<Action, bool>>.Value = value; }

    protected override void Awake()
    {
        MM = this;
        if (spawntruck && truck_template != null && spawnpos != null)
            truck_transform = GameObject.Instantiate(truck_template, spawnpos.Position, spawnpos.Rotation);
    }

    protected override void OnDestroy()
    {
        if (MM == this) MM = null;
    }

    protected override void Start()
    {
        truck_transform ??= GameObject.FindWithTag("Truck");
        triggerkayu_done?.SetActive(false);
        reload_karoseri_stat();
        uang = Prefs.Get(SaveKeys.uang);
        truck_bak_id = Prefs.Get(SaveKeys.truckbak(truckid));
        EnsureBedStatus();
        truck_bak_status[1] = Prefs.Get(SaveKeys.truck_bed(truckid, 1));
        truck_bak_status[2] = Prefs.Get(SaveKeys.truck_bed(truckid, 2));
        reloaduang();
        reload_cat();
        loadskin();
        reloadbak();
    }

    protected override void Update()
    {
        PreviewPaint();
        if (!debug_buttons) return;
        if (Input.GetButtonDown("reset")) Prefs.DeleteAll();
        if (Input.GetButtonDown("uang"))
        {
            tambah_uang(1000000);
            saveuang();
            reloaduang();
        }
        if (Input.GetButtonDown("uihide")) CycleTint();
    }

    void CycleTint()
    {
        id = (id + 1) % 3;
        if (id >= colorcanvas.Count) return;
        var c = colorcanvas[id];
        foreach (var i in image_player) i.Color = c;
        foreach (var t in text_canvas) t.Color = c;
        foreach (var r in raw_imagecanvas) r.Color = c;
    }

    // Money.

    public void tambah_uang(int n) => uang = Money.AddClamped(uang, n);
    public void kurangi_uang(int n) => uang = Money.AddClamped(uang, -n);
    public void saveuang() => Prefs.Set(SaveKeys.uang, uang);

    public void reloaduang()
    {
        string label = "Money Rp. " + Money.Grouped(uang);
        foreach (var t in uangdisplay) t.Value = label;
    }

    // Jobs.

    public void misi_done(int misiid)
    {
        ui_misi_done?.SetActive(true);
        if (text_misi_done != null) text_misi_done.Value = "Rp. " + Money.Plain(upahmuatan_now);
        string name = misiid switch { 11 => "Muatan Pasir Sungai", 2 => "Muatan Kayu log", 1 => "Muatan Kayu", _ => "" };
        switch (misiid)
        {
            case 11:
                Pay(name);
                misi_pasir_sungai?.SetActive(true);
                if (dump_unload.DU is { } du)
                {
                    du.isloaded = false;
                    du.reloadukuranpasir();
                }
                break;
            case 2:
                Pay(name);
                triggerkayulog_done?.SetActive(true);
                break;
            case 1:
                line_now?.SetActive(false);
                Pay(name);
                triggerkayu_yard?.SetActive(true);
                break;
        }
        id_muatan = 0;
    }

    void Pay(string name)
    {
        Log.Info(name + "misi" + Money.Plain(muatanid_now) + " _selesai_ ");
        Log.Info("uang bertambah" + Money.Plain(upahmuatan_now));
        tambah_uang(upahmuatan_now);
        saveuang();
        reloaduang();
    }

    // Repair.

    public void repair(int which)
    {
        if (which == 1)
        {
            repairwithads?.SetActive(false);
            return;
        }
        if (which != 0) return;
        if (uang < harga_repair)
        {
            repairbutton?.SetActive(false);
            repairwithads?.SetActive(true);
            return;
        }
        VehicleDamage.VD?.repair();
        kurangi_uang(harga_repair);
        saveuang();
        reloaduang();
        repaircanvas?.SetActive(false);
        submenu?.SetActive(true);
    }

    /// <summary>The ad offer's button: the repair comes only from a rewarded ad; without one, the panel says no ad came.</summary>
    public void repair_ad()
    {
        if (ShowRewardedRepair is not { } show || !show(_repairwithads)) adsnotshow();
    }

    public void _repairwithads()
    {
        VehicleDamage.VD?.repair();
        repaircanvas?.SetActive(false);
        submenu?.SetActive(true);
        Log.Info("repairwithads");
    }

    public void adsnotshow() => adstidakkeluar?.SetActive(true);

    /// <summary>Puts the truck back at the spawn point, standing still.</summary>
    public void reset_position_truck()
    {
        if (truck_transform == null || spawnpos == null) return;
        if (truck_transform.GetComponent<Kalvora.Engine.Physics.Rigidbody>() is { } rb)
        {
            rb.Velocity = System.Numerics.Vector3.Zero;
            rb.AngularVelocity = System.Numerics.Vector3.Zero;
        }
        truck_transform.Transform.Position = spawnpos.Position;
        truck_transform.Transform.Rotation = spawnpos.Rotation;
    }

    // Panels.

    public void cameracctv(bool on)
    {
        if (maincamera != null) maincamera.Enabled = !on;
        canvascctv?.SetActive(on);
    }

    public void enableunloadbutton(bool on) => unloadbutton?.SetActive(on);
    public void enableplayercanvas(bool on) => playercanvas?.SetActive(on);
}
