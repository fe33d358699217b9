using System.Collections;
using Kalvora.Engine;
using Kalvora.Game.core;

namespace Kalvora.Game.missions.classic;

/// <summary>
/// The classic fixed bed: its cargo, the unload command that swings the sides open, lays the load on
/// the ground and pays, and the tarpaulin (which model, persisted, and drawn closed or folded).
/// </summary>
public sealed class fixed_unload : Component
{
    /// <summary>The current host's most recently made fixed bed.</summary>
    public static fixed_unload? FU { get => HostSlot<fixed_unload>.Value; set => HostSlot<fixed_unload>.Value = value; }

    public bool isloaded;
    public bool isopen;
    /// <summary>The unloading routine is running: the command waits for it, so one load is laid down and paid once.</summary>
    public bool isunloading;
    public float waktu = 2f;
    /// <summary>Cargo objects by cargo index; entry 0 (empty) is never shown.</summary>
    public List<GameObject?> _muatan = new();
    public int muatanid;
    /// <summary>A bound input (a key of bindings.json) of the unload command; empty for none.</summary>
    public string button_unload = "";
    public string string_unload = "unload";
    public List<Openable> unload = new();
    public List<GameObject?> terpal = new();
    public GameObject? terpal1_close, terpal1_open;
    public Transform? unloadpos;
    public List<GameObject?> template_muatan = new();
    public bool terpalonoff;

    protected override void Awake() => FU = this;

    protected override void OnDestroy()
    {
        if (FU == this) FU = null;
    }

    protected override void Start()
    {
        int v = Prefs.Get(SaveKeys.terpal);
        setterpal(v >= 0 && v < terpal.Count ? v : 0);
    }

    protected override void Update()
    {
        if (Input.GetButtonDown("terpal0")) FitTerpal(0);
        if (Input.GetButtonDown("terpal1")) FitTerpal(1);
        if (Input.GetButtonDown("terpal") || Input.GetButtonDown(Kalvora.Game.content.GameInputs.TarpKey)) ToggleTerpal();

        if ((string_unload.Length > 0 && Input.GetButtonDown(string_unload)) || (button_unload.Length > 0 && Input.GetButtonDown(button_unload)))
        {
            if (isunloading) return;
            SwingAll();
            if (isloaded)
            {
                isunloading = true;
                StartCoroutine(unloadfixed());
            }
        }
        if (Input.GetButtonDown(dump_unload.ManualButton) && !isloaded) load_unload();
    }

    void FitTerpal(int id)
    {
        setterpal(id);
        Prefs.Set(SaveKeys.terpal, id);
    }

    void ToggleTerpal()
    {
        if (terpalonoff)
        {
            terpal1_open?.SetActive(true);
            terpal1_close?.SetActive(false);
            terpalonoff = false;
        }
        else
        {
            terpal1_open?.SetActive(false);
            terpal1_close?.SetActive(true);
            terpalonoff = true;
        }
    }

    public void setterpal(int id)
    {
        foreach (var t in terpal) t?.SetActive(false);
        if (id >= 0 && id < terpal.Count) terpal[id]?.SetActive(true);
    }

    public void setterpal_open(int _)
    {
        terpal1_open?.SetActive(true);
        terpal1_close?.SetActive(false);
    }

    public void load_unload()
    {
        isopen = !isopen;
        SwingAll();
    }

    // A side's first swing runs at its own time; from then on at the bed's.
    void SwingAll()
    {
        foreach (var side in unload)
        {
            side.interact();
            side.times = waktu;
        }
    }

    public void setmuatan(int id)
    {
        foreach (var m in _muatan) m?.SetActive(false);
        if (id != 0)
        {
            if (id > 0 && id < _muatan.Count) _muatan[id]?.SetActive(true);
            isloaded = true;
        }
        muatanid = id;
    }

    public IEnumerator unloadfixed()
    {
        yield return new WaitForSeconds(waktu);
        int id = muatanid;
        if (id > 0 && id < _muatan.Count) _muatan[id]?.SetActive(false);
        if (id > 0 && id < template_muatan.Count && template_muatan[id] is { } template && unloadpos != null)
            GameObject.Instantiate(template, GroundDrop.Below(unloadpos.Position), unloadpos.Rotation);
        isloaded = false;
        Muatan.MTN?.setmuatan(0);
        yield return new WaitForSeconds(0.5f);
        var mm = Main_Manager.MM;
        mm?.misi_done(mm.id_muatan);
        mm?.enableplayercanvas(true);
        SwingAll();
        isunloading = false;
    }

    protected override void OnDisable() => isunloading = false;
}
