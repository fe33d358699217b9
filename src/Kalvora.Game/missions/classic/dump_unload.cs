using System.Collections;
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Animation;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.missions.classic;

/// <summary>
/// The classic dump bed: the unload command swings its hinged parts open and, with sand aboard,
/// shrinks the heap in the body, runs a stream of sand out over the rear, grows a heap on the
/// ground and pays. The manual button opens and closes the empty bed.
/// </summary>
public sealed class dump_unload : Component
{
    /// <summary>The current host's most recently made dump bed.</summary>
    public static dump_unload? DU { get => HostSlot<dump_unload>.Value; set => HostSlot<dump_unload>.Value = value; }

    public const string ManualButton = "unload_manual";

    public int muatan_id;
    /// <summary>Base time W of the unloading, seconds; also every part's swing time.</summary>
    public float waktu = 2f;
    public List<Openable> dump = new();
    /// <summary>A bound input (a key of bindings.json) of the unload command; empty for none.</summary>
    public string button = "";
    public string keystring = "unload";
    public bool isloaded;
    public bool isopen;
    /// <summary>The unloading routine is running: the command waits for it, so one load is tipped and paid once.</summary>
    public bool isunloading;
    public Muatan? _muatan;
    public Vector3 scalepasirdumpstart = Vector3.One, scalapasirdump = new(1, 0.01f, 1);
    public Vector3 scalapasirjalanstart = Vector3.One, scalapasirjalanstop = new(0.05f, 1, 0.05f);
    public GameObject? pasir_dump, pasir_jalan;
    public List<GameObject> template_pasir_done = new();
    public Transform? position_pasir_done;
    public List<Material> muatanmat = new();

    protected override void Awake() => DU = this;

    protected override void OnDestroy()
    {
        if (DU == this) DU = null;
    }

    protected override void Start()
    {
        foreach (var part in dump) part.times = waktu;
        setmuatan(muatan_id);
    }

    protected override void Update()
    {
        if ((keystring.Length > 0 && Input.GetButtonDown(keystring)) || (button.Length > 0 && Input.GetButtonDown(button)))
        {
            if (isunloading) return;
            SwingAll();
            if (isloaded)
            {
                isunloading = true;
                StartCoroutine(unloadpasir());
            }
        }
        if (Input.GetButtonDown(ManualButton) && !isloaded)
        {
            isopen = !isopen;
            SwingAll();
        }
    }

    void SwingAll()
    {
        foreach (var part in dump) part.interact();
    }

    public void setmuatan(int id)
    {
        muatan_id = id;
        if (id == 0)
        {
            pasir_dump?.SetActive(false);
            return;
        }
        pasir_dump?.SetActive(true);
        if (id >= 0 && id < muatanmat.Count)
        {
            Paint(pasir_dump, muatanmat[id]);
            Paint(pasir_jalan, muatanmat[id]);
        }
    }

    // A routine stops with its object: a bed switched away halfway takes the next command again.
    protected override void OnDisable() => isunloading = false;

    static void Paint(GameObject? go, Material m)
    {
        if (go == null) return;
        foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true)) r.Material = m;
    }

    public void reloadukuranpasir()
    {
        if (pasir_dump != null) pasir_dump.Transform.LocalScale = scalepasirdumpstart;
        if (pasir_jalan != null) pasir_jalan.Transform.LocalScale = scalapasirjalanstart;
    }

    public IEnumerator unloadpasir()
    {
        float w = waktu;
        yield return new WaitForSeconds(0.25f * w);
        if (muatan_id >= 0 && muatan_id < template_pasir_done.Count && position_pasir_done != null)
        {
            var heap = GameObject.Instantiate(template_pasir_done[muatan_id]);
            heap.Transform.Position = GroundDrop.Below(position_pasir_done.Position);
            heap.Transform.Rotation = position_pasir_done.Rotation;
        }
        if (pasir_dump != null) Tweens.ScaleTo(pasir_dump.Transform, scalapasirdump, 2 * w);
        if (pasir_jalan != null)
        {
            pasir_jalan.SetActive(true);
            Tweens.ScaleTo(pasir_jalan.Transform, scalapasirjalanstart, w / 1.5f);
        }
        yield return new WaitForSeconds(0.5f * w);
        if (pasir_jalan != null) Tweens.ScaleTo(pasir_jalan.Transform, scalapasirjalanstop, 0.5f * w);
        yield return new WaitForSeconds(2 * w);
        pasir_jalan?.SetActive(false);
        pasir_dump?.SetActive(false);
        isloaded = false;
        isunloading = false;
        // The sand's completion code is the mission's own plus ten.
        var mm = Main_Manager.MM;
        int code = (mm?.id_muatan ?? 0) + 10;
        (_muatan ?? Muatan.MTN)?.setmuatan(0);
        mm?.misi_done(code);
        mm?.enableunloadbutton(true);
        mm?.enableplayercanvas(true);
    }
}
