using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Game.core;

namespace Kalvora.Game.missions.classic;

/// <summary>
/// The classic map truck's cargo holder: which bed is fitted (shown, and its mass), and the cargo
/// aboard, passed to both unloaders. The mass comes from fixed steps: the empty truck, a bed, a load.
/// </summary>
public sealed class Muatan : Component
{
    /// <summary>The current host's most recently made holder.</summary>
    public static Muatan? MTN { get => HostSlot<Muatan>.Value; set => HostSlot<Muatan>.Value = value; }

    /// <summary>Mass a fitted bed adds, and a load on it.</summary>
    public const float BedMass = 500f, LoadMass = 3000f;

    public string id_truck = "0";
    public int beratkosong = 3000;
    public Rigidbody? RB;
    public int bak_id;
    /// <summary>Bed objects by bed id; entry 0 is what shows without a bed.</summary>
    public List<GameObject?> bak = new();
    public int _muatan_id;
    public dump_unload? muatandump;
    public fixed_unload? muatanfixed;

    protected override void Awake() => MTN = this;

    protected override void OnDestroy()
    {
        if (MTN == this) MTN = null;
    }

    int TruckNumber => int.TryParse(id_truck, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;

    protected override void Start()
    {
        bak_id = Prefs.Get(SaveKeys.truckbak(TruckNumber));
        if (bak_id >= bak.Count) bak_id = 0;
        SetMass(beratkosong);
        enablebak(bak_id);
        setmuatan(_muatan_id);
    }

    protected override void Update()
    {
        for (int k = 0; k <= 2; k++)
        {
            if (!Input.GetButtonDown("muatan" + k)) continue;
            bak_id = k;
            enablebak(k);
            if (Main_Manager.MM is { } mm)
            {
                mm.truck_bak_id = k;
                mm.reload_karoseri_stat();
                mm.terpalmenu?.SetActive(k == 1);
            }
        }
    }

    public void enablebak(int id)
    {
        foreach (var b in bak) b?.SetActive(false);
        SetMass(beratkosong);
        if (id >= 0 && id < bak.Count) bak[id]?.SetActive(true);
        if (id != 0) SetMass(Mass + BedMass);
    }

    public void setmuatan(int id)
    {
        if (id == 0)
        {
            if (bak_id != 0)
            {
                SetMass(beratkosong + BedMass);
                muatandump?.setmuatan(0);
                muatanfixed?.setmuatan(0);
            }
            else SetMass(beratkosong);
        }
        else if (bak_id != 0)
        {
            muatandump?.setmuatan(id);
            muatanfixed?.setmuatan(id);
            SetMass(beratkosong + BedMass);
            SetMass(Mass + LoadMass);
        }
        _muatan_id = id;
    }

    public float Mass => RB?.Mass ?? 0f;

    void SetMass(float m)
    {
        if (RB != null) RB.Mass = m;
    }
}
