using System.Collections;
using Kalvora.Engine;
using Kalvora.Engine.Animation;
using Kalvora.Engine.Platform.Vehicle;
using Kalvora.Engine.Rendering;
using Kalvora.Game.core;
using Kalvora.Game.garage;

namespace Kalvora.Game.vehicle;

/// <summary>
/// The truck's lamps, indicators, steering wheels and wipers. Keys I, O, P, U, L, F and the
/// on-screen buttons "seinl", "seinoff", "seinr", "hazzard", "light" and "wiper" work them while
/// the player drives; brake lights and steering wheels follow the vehicle controller by themselves.
/// A lamp is lit by giving its material the second shader of <see cref="lampshader"/>.
/// </summary>
public sealed class VehicleVisualEffects : Component
{
    public List<Transform> steeringWheel = new();
    /// <summary>Steering-wheel turn at full lock, degrees.</summary>
    public float degreesOfRotation = 420f;
    public VehicleController? m_vehicle;

    /// <summary>Light switch: 0 off, 1 parking, 2 low beam, 3 high beam.</summary>
    public int light_id;
    public GameObject? projectorlight, projectorlight_far;
    /// <summary>Entry 0: lamp off; entry 1: lamp lit.</summary>
    public List<LampShader> lampshader = new() { LampShader.Off, LampShader.On };
    public List<MeshRenderer> headlight = new(), citylight = new(), seinL = new(), seinR = new(), brakelight = new();

    /// <summary>0 off, 1 left, 2 right, 3 hazard.</summary>
    public int sein_id;
    /// <summary>Half period of the indicator flash, seconds.</summary>
    public float sein_delay = 0.4f;

    /// <summary>Wiper arms; bool "open" starts a sweep.</summary>
    public List<Animator> wiper_anim = new();
    public bool wiper_state;
    /// <summary>Wiper switch: 0, 1, 2 running at interval 1, 2, 3; 3 off.</summary>
    public int wiper_delay_id = 3;
    /// <summary>Pause between sweeps for positions 0, 1, 2, seconds.</summary>
    public List<float> wiper_delay_state = new() { 0.7f, 1.6f, 3f };

    public List<GameObject> kemerdekaan = new();
    /// <summary>Seconds of game time before the truck asks the page about its decorations.</summary>
    public float blog_wait_s = 3f;

    /// <summary>How long "open" stays on for one sweep, seconds.</summary>
    const float SweepStart = 0.2f;
    /// <summary>Shortest wait a flasher half takes, so a zero or broken delay cannot flicker every frame.</summary>
    const float MinDelay = 0.05f;
    static readonly string[] WiperTexts = { "ON-1", "ON-2", "ON-3", "OFF" };

    [NoClone] vehicle_kit? kit;
    [NoClone] Coroutine? flasher;

    protected override void Start() => GetBlogContent();

    /// <summary>The remote switch for the truck's festive decorations.</summary>
    public void GetBlogContent() => StartCoroutine(missions.RemoteSwitch.GetBlogContent(blog_wait_s, () => kemerdekaan));

    public static string ExtractPageContent(string html) => missions.RemoteSwitch.ExtractPageContent(html);

    protected override void Awake()
    {
        kit = GetComponent<vehicle_kit>();
        OwnLampMaterials();
        foreach (var lamps in new[] { headlight, citylight, seinL, seinR, brakelight }) set_lamp(lamps, false);
    }

    protected override void OnEnable()
    {
        m_vehicle = GetComponent<VehicleController>();
        projectorlight?.SetActive(false);
        projectorlight_far?.SetActive(false);
        wiper_delay_id = 3;
        // One flasher per truck, even when the component is switched off and on again.
        if (flasher is { IsDone: false }) StopCoroutine(flasher);
        flasher = StartCoroutine(seinon());
    }

    protected override void Update()
    {
        ReadControls();
        set_lamp(brakelight, m_vehicle != null && m_vehicle.brakeInput > 0.1f);
        TurnSteeringWheels();
    }

    void ReadControls()
    {
        if (kit != null && !kit.dalam_truk) return;
        // The on-screen buttons and their bound keys press the same names.
        if (Input.GetButtonDown("seinl")) sein_id = sein_id == 1 ? 0 : 1;
        if (Input.GetButtonDown("seinoff")) sein_id = 0;
        if (Input.GetButtonDown("seinr")) sein_id = sein_id == 2 ? 0 : 2;
        if (Input.GetButtonDown("hazzard")) sein_id = sein_id == 3 ? 0 : 3;
        if (Input.GetButtonDown("light")) SwitchLight();
        if (Input.GetButtonDown("wiper")) SwitchWiper();
    }

    /// <summary>Next light switch position: parking, low beam, high beam, off.</summary>
    public void SwitchLight()
    {
        switch (light_id)
        {
            case 0:
                set_lamp(citylight, true);
                light_id = 1;
                break;
            case 1:
                PlaceBeams();
                projectorlight?.SetActive(true);
                set_lamp(headlight, true);
                light_id = 2;
                break;
            case 2:
                PlaceBeams();
                projectorlight_far?.SetActive(true);
                projectorlight?.SetActive(false);
                light_id = 3;
                break;
            default:
                projectorlight?.SetActive(false);
                projectorlight_far?.SetActive(false);
                set_lamp(headlight, false);
                set_lamp(citylight, false);
                light_id = 0;
                break;
        }
    }

    /// <summary>Next wiper position: interval 1, 2, 3, off.</summary>
    public void SwitchWiper()
    {
        switch (wiper_delay_id)
        {
            case 0: wiper_delay_id = 1; break;
            case 1: wiper_delay_id = 2; break;
            case 2:
                wiper_state = false;
                wiper_delay_id = 3;
                break;
            default:
                wiper_state = true;
                wiper_delay_id = 0;
                StartCoroutine(wiperon());
                break;
        }
        if (game_manager.GM?.txt_wiper is { } text) text.Value = WiperTexts[wiper_delay_id];
    }

    public IEnumerator seinon()
    {
        yield return new WaitForSeconds(FlashDelay);
        switch (sein_id)
        {
            case 1: set_lamp(seinL, true); break;
            case 2: set_lamp(seinR, true); break;
            case 3: set_lamp(seinL, true); set_lamp(seinR, true); break;
        }
        flasher = StartCoroutine(seinoff());
    }

    public IEnumerator seinoff()
    {
        yield return new WaitForSeconds(FlashDelay);
        set_lamp(seinL, false);
        set_lamp(seinR, false);
        flasher = StartCoroutine(seinon());
    }

    public IEnumerator wiperon()
    {
        foreach (var a in wiper_anim) a?.SetBool("open", true);
        yield return new WaitForSeconds(SweepStart);
        StartCoroutine(wiperoff());
    }

    public IEnumerator wiperoff()
    {
        if (!wiper_state) yield break;
        foreach (var a in wiper_anim) a?.SetBool("open", false);
        yield return new WaitForSeconds(WiperPause);
        StartCoroutine(wiperon());
    }

    float FlashDelay => float.IsFinite(sein_delay) ? Math.Max(sein_delay, MinDelay) : MinDelay;

    float WiperPause
    {
        get
        {
            if (wiper_delay_state.Count == 0) return MinDelay;
            float s = wiper_delay_state[Math.Clamp(wiper_delay_id, 0, wiper_delay_state.Count - 1)];
            return float.IsFinite(s) ? Math.Max(s, MinDelay) : MinDelay;
        }
    }

    /// <summary>Lights or unlights every lamp of a list by swapping its material's shader.</summary>
    public void set_lamp(List<MeshRenderer> lamps, bool on)
    {
        var look = Look(on);
        foreach (var r in lamps)
            if (r != null && r.Material is { } m) look.ApplyTo(m);
    }

    /// <summary>True when the first lamp of the list shows the lit shader.</summary>
    public bool IsLit(List<MeshRenderer> lamps)
    {
        foreach (var r in lamps)
            if (r != null && r.Material is { } m) return m.Shader == Look(true).Shader;
        return false;
    }

    LampShader Look(bool on) => lampshader.Count > (on ? 1 : 0) && lampshader[on ? 1 : 0] is { } s ? s : on ? LampShader.On : LampShader.Off;

    void TurnSteeringWheels()
    {
        float ratio = m_vehicle != null && m_vehicle.maxSteerAngle > 0 ? m_vehicle.steerAngle / m_vehicle.maxSteerAngle : 0f;
        float z = -0.5f * degreesOfRotation * ratio;
        if (!float.IsFinite(z)) z = 0;
        foreach (var t in steeringWheel)
        {
            if (t == null) continue;
            var e = t.LocalEulerAngles;
            t.LocalEulerAngles = new(e.X, e.Y, z);
        }
    }

    /// <summary>
    /// Gives this truck its own copy of each lamp material (lamps of one kind keep sharing one), so
    /// another truck made from the same template does not flash or brake with it.
    /// </summary>
    void OwnLampMaterials()
    {
        var copies = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        foreach (var lamps in new[] { headlight, citylight, seinL, seinR, brakelight })
            foreach (var r in lamps)
            {
                if (r?.Material is not { } m) continue;
                if (!copies.TryGetValue(m, out var own)) copies[m] = own = m.Clone();
                r.Material = own;
            }
    }

    /// <summary>Puts the beams at the headlamps of the cab that is shown; cabs differ in length and height.</summary>
    void PlaceBeams()
    {
        float front = float.NegativeInfinity, low = float.PositiveInfinity;
        foreach (var r in headlight)
        {
            if (!r.IsAlive() || !r.GameObject.ActiveInHierarchy || r.Mesh == null) continue;
            // Lamp objects sit at their part's origin; the glass is where the mesh is.
            var p = Transform.InverseTransformPoint(r.Transform.TransformPoint(r.Mesh.Bounds.Center));
            front = Math.Max(front, p.Z);
            low = Math.Min(low, p.Y);
        }
        if (!float.IsFinite(front) || !float.IsFinite(low)) return;
        foreach (var beam in new[] { projectorlight, projectorlight_far })
            if (beam != null) beam.Transform.LocalPosition = new(0, low, front);
    }
}
