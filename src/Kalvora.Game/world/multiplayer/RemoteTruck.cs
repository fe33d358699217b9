using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.garage;
using Kalvora.Game.garage.TruckModel;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.world.multiplayer;

/// <summary>
/// Another member's truck: drawn where that member's game said it was about a tenth of a second
/// ago, between the two states that bracket that moment (a little ahead on its speed when the next
/// one is late), with the member's cab, bed, accessories, paint and lamps. It is a kinematic body:
/// the player's truck bumps against it, and nothing here simulates it.
/// </summary>
public sealed class RemoteTruck : Component
{
    /// <summary>How far behind the newest state the truck is drawn, seconds.</summary>
    public const double Delay = 0.1;
    /// <summary>Longest a truck runs on past its last state before it stops where it is, seconds.</summary>
    public const double MaxExtrapolation = 0.25;
    /// <summary>Two states farther apart than this are a jump (a reset to the workshop): no gliding between them.</summary>
    public const float TeleportM = 25f;
    const int MaxSnapshots = 32;
    const float WheelRadiusM = 0.5f;

    public int member;
    public string member_name = "";
    public Text? name_tag;

    readonly List<(double senderS, TruckState state)> snapshots = new();
    double? offset;
    TruckLook? shownLook;
    byte shownLights, shownSignals;
    [NoClone] vehicle_kit? kit;
    [NoClone] VehicleVisualEffects? vfx;
    [NoClone] TruckRig? rig;
    [NoClone] Rigidbody? body;
    readonly Dictionary<Material, Material> ownPaint = new(ReferenceEqualityComparer.Instance);
    bool placed;

    public int SnapshotCount => snapshots.Count;
    public TruckState? Latest => snapshots.Count > 0 ? snapshots[^1].state : null;

    protected override void Awake()
    {
        kit = GetComponent<vehicle_kit>();
        vfx = GetComponent<VehicleVisualEffects>();
        rig = GetComponent<TruckRig>();
        body = GetComponent<Rigidbody>();
        OwnPaint();
        // Its mirrors would draw the road behind for a driver who is not here, at the owned truck's cost.
        foreach (var mirror in GameObject.GetComponentsInChildren<part_mirror>(includeInactive: true)) mirror.Enabled = false;
    }

    /// <summary>A state from the network, with the local real time it arrived.</summary>
    public void Receive(TruckState state, double receivedS)
    {
        double sender = state.TimeMs / 1000.0;
        // States that come late or twice are old news.
        if (snapshots.Count > 0 && sender <= snapshots[^1].senderS) return;
        snapshots.Add((sender, state));
        if (snapshots.Count > MaxSnapshots) snapshots.RemoveAt(0);
        // The quickest packet tells the two clocks apart best; the estimate creeps up slowly so a
        // clock that drifts is followed.
        double sample = receivedS - sender;
        offset = offset is not { } o || sample < o ? sample : o + (sample - o) * 0.01;
    }

    protected override void Update()
    {
        if (snapshots.Count == 0 || offset is not { } o) return;
        double at = Time.UnscaledTime - o - Delay;
        var (pos, rot, state) = Sample(at);
        if (!placed)
        {
            Transform.SetPositionAndRotation(pos, rot);
            placed = true;
        }
        else if (body != null)
        {
            body.MovePosition(pos);
            body.MoveRotation(rot);
        }
        else Transform.SetPositionAndRotation(pos, rot);
        ApplyLook(state);
        ApplyLamps(state);
        SpinWheels(state.WheelSpeed);
    }

    protected override void LateUpdate()
    {
        // After the lamps' own update, which knows no brake pedal on a truck nobody here drives.
        if (Latest is { } s && vfx != null) vfx.set_lamp(vfx.brakelight, s.Braking);
        PlaceTag();
    }

    /// <summary>The pose at sender time <paramref name="at"/> and the state that holds then.</summary>
    internal (Vector3 pos, Quaternion rot, TruckState state) Sample(double at)
    {
        var last = snapshots[^1];
        if (at >= last.senderS)
        {
            float ahead = (float)Math.Min(at - last.senderS, MaxExtrapolation);
            return (last.state.Position + last.state.Velocity * ahead, last.state.Rotation, last.state);
        }
        if (at <= snapshots[0].senderS) return (snapshots[0].state.Position, snapshots[0].state.Rotation, snapshots[0].state);
        for (int i = snapshots.Count - 1; i > 0; i--)
        {
            var (t0, a) = snapshots[i - 1];
            var (t1, b) = snapshots[i];
            if (at < t0) continue;
            if (Vector3.Distance(a.Position, b.Position) > TeleportM) return (b.Position, b.Rotation, b);
            float k = (float)((at - t0) / Math.Max(1e-6, t1 - t0));
            return (Vector3.Lerp(a.Position, b.Position, k), Quaternion.Slerp(a.Rotation, b.Rotation, k), k < 0.5f ? a : b);
        }
        return (last.state.Position, last.state.Rotation, last.state);
    }

    void ApplyLook(TruckState s)
    {
        if (kit == null || (shownLook != null && shownLook.SameAs(s.Look))) return;
        shownLook = s.Look;
        var look = s.Look;
        int head = look[TruckLook.Head] < kit.head.Count ? look[TruckLook.Head] : 0;
        Variants.ShowOnly(kit.head, head, "head");
        foreach (var bed in kit.loadbak) bed?.SetActive(false);
        int bedId = look[TruckLook.Loadbak];
        if (bedId >= 1 && bedId <= kit.loadbak.Count)
        {
            kit.loadbak[bedId - 1].SetActive(true);
            if (kit.loadbak[bedId - 1].GetComponent<kit_loadbak>() is { } b)
            {
                Variants.ShowOnly(b.kit_terpal, Fit(look[TruckLook.Terpal], b.kit_terpal.Count), "terpal");
                Variants.ShowOnly(b.kit_cover, Fit(look[TruckLook.Cover], b.kit_cover.Count), "cover");
                Variants.ShowOnly(b.kit_lbbump, Fit(look[TruckLook.LbBumper], b.kit_lbbump.Count), "lb_bumper");
            }
        }
        if (kit.head[head].GetComponent<kit_head>() is { } cab)
        {
            Variants.ShowOnly(cab.kit_lampu, Fit(look[TruckLook.Lampu], cab.kit_lampu.Count), "lampu");
            Variants.ShowOnly(cab.kit_atap, Fit(look[TruckLook.Atap], cab.kit_atap.Count), "atap");
            Variants.ShowOnly(cab.kit_spion, Fit(look[TruckLook.Spion], cab.kit_spion.Count), "spion");
            Variants.ShowOnly(cab.kit_hbump, Fit(look[TruckLook.Bumper], cab.kit_hbump.Count), "bumper");
            Variants.ShowOnly(cab.kit_strobo, Fit(look[TruckLook.Strobo], cab.kit_strobo.Count), "strobo");
        }
        if (kit.wheel_custom is { } wheels)
            foreach (var w in wheels.all_wheel)
                if (w != null) Variants.ShowOnly(w.wheel_custom, Fit(look[TruckLook.Velg], w.wheel_custom.Count), "velg");
        if (rig != null)
        {
            Paint(rig.paint_body, look.Body);
            Paint(rig.paint_loadbak, look.Bed);
            Paint(rig.paint_glass, look.Glass);
            Paint(rig.paint_velg, look.Rims);
            rig.Fit();
        }
    }

    // A stock choice for an option this game's catalogue does not have.
    static int Fit(int id, int count) => id < count ? id : 0;

    void Paint(Material? shared, Color c)
    {
        if (shared != null && ownPaint.TryGetValue(shared, out var own)) own.Color = c;
    }

    /// <summary>Copies of the paint materials for this truck alone, so painting it leaves every other truck as it is.</summary>
    void OwnPaint()
    {
        if (rig == null) return;
        foreach (var m in new[] { rig.paint_body, rig.paint_loadbak, rig.paint_glass, rig.paint_velg })
            if (m != null && !ownPaint.ContainsKey(m)) ownPaint[m] = m.Clone();
        foreach (var r in GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.Material is { } m && ownPaint.TryGetValue(m, out var own)) r.Material = own;
    }

    void ApplyLamps(TruckState s)
    {
        if (vfx == null) return;
        for (int i = 0; i < 4 && vfx.light_id != s.Lights; i++) vfx.SwitchLight();
        if (s.Signals != shownSignals || vfx.sein_id != s.Signals) vfx.sein_id = s.Signals;
        shownSignals = s.Signals;
        shownLights = s.Lights;
    }

    void SpinWheels(float wheelSpeed)
    {
        if (kit?.wheel_custom is not { } wheels) return;
        float degrees = wheelSpeed / WheelRadiusM * Time.DeltaTime * MathUtil.Rad2Deg;
        if (!float.IsFinite(degrees) || degrees == 0) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.Deg2Rad);
        foreach (var w in wheels.all_wheel)
            if (w != null) w.Transform.LocalRotation *= turn;
    }

    /// <summary>The member's name over the cab, where the camera sees it; hidden behind the camera or far off.</summary>
    void PlaceTag()
    {
        if (name_tag == null) return;
        var cam = Camera.Main;
        var host = GameHost.Current;
        var canvas = name_tag.GameObject.GetComponentInParent<Canvas>();
        bool shown = false;
        if (cam != null && host != null && canvas != null)
        {
            var top = Transform.Position + Vector3.UnitY * 4.2f;
            var screen = host.ScreenSize;
            var clip = Vector4.Transform(new Vector4(top, 1), cam.ViewMatrix * cam.ProjectionMatrix(screen.X / Math.Max(1, screen.Y)));
            float distance = Vector3.Distance(cam.Transform.Position, top);
            if (clip.W > 0.1f && distance < 160f)
            {
                float x = (clip.X / clip.W * 0.5f + 0.5f) * screen.X, y = (clip.Y / clip.W * 0.5f + 0.5f) * screen.Y;
                if (x > -100 && x < screen.X + 100 && y > -40 && y < screen.Y + 40)
                {
                    float s = canvas.ScaleFactor;
                    name_tag.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(x / s, y / s);
                    shown = true;
                }
            }
        }
        if (name_tag.GameObject.ActiveSelf != shown) name_tag.GameObject.SetActive(shown);
    }

    protected override void OnDestroy()
    {
        if (name_tag.IsAlive()) GameObject.Destroy(name_tag!.GameObject);
    }
}
