using System.Collections;
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.garage;

namespace Kalvora.Game.vehicle;

/// <summary>
/// The driving camera's switcher: one camera moved between five views (orbit, chase, dash cam,
/// right side, left side) by switching one behaviour on at a time or parenting the camera to an
/// anchor on the truck, and a cinematic mode that watches the truck from fixed spots on the map.
/// Published in <see cref="CM"/>.
/// </summary>
public sealed class camera_manager : Component
{
    /// <summary>The current host's camera_manager.</summary>
    public static camera_manager? CM { get => HostSlot<camera_manager>.Value; set => HostSlot<camera_manager>.Value = value; }

    /// <summary>Culling masks of the dash cam and of the outside views.</summary>
    public int interior_layer = LayerMask.Everything, exterior_layer = LayerMask.Everything;
    /// <summary>The truck's orbit pivot.</summary>
    public GameObject? truckplayer;
    public Transform? dashcam;
    public Camera? cam;
    public string cin_button = "cinematic";
    /// <summary>The bound input of the cinematic toggle (V on the keyboard).</summary>
    public string cin_key = Kalvora.Game.content.GameInputs.CinematicKey;
    public List<GameObject> cin_cam = new();
    public string tag_cin_cam = CinematicTag;
    public float distan;
    public Text? cintext;
    public CameraMove? cammove;
    public SmoothFollow? camfollow;
    public dash_cam? camdash;
    /// <summary>Next view index 0 … 4, or 100 in cinematic mode.</summary>
    public int camid;
    public Text? text_camid;
    /// <summary>The bound input of the view switch (C on the keyboard).</summary>
    public string buttonkey = Kalvora.Game.content.GameInputs.CameraKey;
    public string buttonstring = "camera";
    public Transform? Rcam, Lcam;

    /// <summary>Past this distance from the truck the cinematic camera jumps to another spot.</summary>
    public float cin_max_distance = 15f;
    /// <summary>Real seconds the cinematic camera stays on a spot before it may jump again, so it never flickers between spots that are all too far.</summary>
    public float cin_min_jump_interval = 1f;
    /// <summary>The cinematic camera aims this high above the truck's origin (its middle, not its wheels).</summary>
    public float cin_aim_height;
    /// <summary>Where the orbit view starts on getting in: degrees round from straight behind the truck, and its pitch (low enough to see under the garage's eaves).</summary>
    public float orbit_start_yaw = 145f, orbit_start_pitch = 10f;
    /// <summary>Draws the cinematic spot; a test may seed it.</summary>
    [NoClone] public Random cin_dice = Random.Shared;
    [NoClone] bool spotsWarned;
    [NoClone] double lastJump = double.NegativeInfinity;

    public const string CinematicTag = "cin_cam";
    public const int Cinematic = 100;

    protected override void Awake()
    {
        CM = this;
        cam ??= GetComponent<Camera>();
        FindBehaviours();
    }

    protected override void OnDestroy()
    {
        if (CM == this) CM = null;
    }

    void FindBehaviours()
    {
        cammove ??= GetComponent<CameraMove>();
        camfollow ??= GetComponent<SmoothFollow>();
        camdash ??= GetComponent<dash_cam>();
    }

    protected override void Start() => StartCoroutine(begin());

    IEnumerator begin()
    {
        if (cam != null) cam.CullingMask = exterior_layer;
        yield return new WaitForSeconds(0.5f);
        // A view chosen in the first half second stands.
        if (camid == 0)
        {
            SetBehaviours(orbit: true, chase: false, dash: false);
            SetLabel("1");
        }
        FindSpots();
    }

    // Each time the driver gets in, the view shown last comes back; the orbit and chase views
    // start at a front corner of the truck, which parks nose out in a garage closed at the back.
    protected override void OnEnable()
    {
        switch (camid)
        {
            case 0: AimOrbitAtFrontCorner(); break;
            case 1: camfollow?.Snap(); break;
            case 2: camdash?.setdashcam(); break;
            case 3: ParentTo(Rcam); break;
            case 4: ParentTo(Lcam); break;
        }
    }

    // While the driver is out the camera hangs on nothing: a truck sold or reset never takes it along.
    protected override void OnDisable()
    {
        if (Transform.Parent != null && !GameObject.IsDestroyed) Transform.SetParent(null, true);
    }

    void AimOrbitAtFrontCorner()
    {
        if (cammove?.target == null) return;
        var f = cammove.target.Forward;
        float heading = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        if (float.IsFinite(heading)) cammove.place(heading + orbit_start_yaw, orbit_start_pitch);
    }

    /// <summary>Points the views at the truck of <paramref name="vk"/>: orbit pivot, chase target, dash anchor of the owned cab, side anchors.</summary>
    public void assigntarget(vehicle_kit vk)
    {
        // Called while the driving camera is still off (before its Awake), so look the behaviours up here too.
        FindBehaviours();
        if (!truckplayer.IsAlive()) truckplayer = vk.GameObject;
        if (cammove != null) cammove.target = truckplayer!.Transform;
        if (camfollow != null) camfollow.target = vk.Transform;
        int head = profile.akun._akun?.head_id ?? 0;
        if (head >= 0 && head < vk.dashcam.Count) dashcam = vk.dashcam[head];
        if (camdash != null) camdash.dashcam = dashcam;
        Rcam = vk.Rcam;
        Lcam = vk.Lcam;
        // A truck assigned while the driver already sits in it (a quick first get-in) gets the view too.
        if (!GameObject.ActiveInHierarchy) return;
        if (camid == 0) AimOrbitAtFrontCorner();
        else if (camid == 2) camdash?.setdashcam();
    }

    protected override void Update()
    {
        if (Pressed(buttonkey, buttonstring)) next_view();
        // The key is a convenience toggle; the on-screen button only enters the mode (the view switch leaves it).
        if (KeyPressed(cin_key)) toggle_cinematic();
        if (Input.GetButtonDown(cin_button)) cinematic_on();
    }

    static bool Pressed(string key, string button) => KeyPressed(key) || Input.GetButtonDown(button);

    static bool KeyPressed(string key) => Input.GetButtonDown(key);

    protected override void LateUpdate()
    {
        if (camid != Cinematic || !truckplayer.IsAlive()) return;
        distan = Vector3.Distance(Transform.Position, truckplayer!.Transform.Position);
        if (distan > cin_max_distance && Time.UnscaledTime - lastJump >= cin_min_jump_interval) nextcamcin();
        // Aim after a jump, so the frame drawn from the new spot already looks at the truck.
        var aim = truckplayer.Transform.Position + new Vector3(0, cin_aim_height, 0);
        if (Vector3.DistanceSquared(aim, Transform.Position) > 1e-8f) Transform.LookAt(aim);
    }

    /// <summary>The view switch: chase, dash cam, right side, left side, orbit, in turn; from the cinematic mode back to the orbit view.</summary>
    public void next_view()
    {
        switch (camid)
        {
            case 0:
                SetBehaviours(orbit: false, chase: true, dash: false);
                SetLabel("2");
                camid = 1;
                break;
            case 1:
                SetBehaviours(orbit: false, chase: false, dash: true);
                camdash?.setdashcam();
                SetLabel("3");
                if (cam != null) cam.CullingMask = interior_layer;
                camid = 2;
                break;
            case 2:
                SetBehaviours(orbit: false, chase: false, dash: false);
                camdash?.resetcam();
                ParentTo(Rcam);
                SetLabel("4");
                if (cam != null) cam.CullingMask = exterior_layer;
                camid = 3;
                break;
            case 3:
                ParentTo(Lcam);
                SetLabel("4");
                camid = 4;
                break;
            case Cinematic:
                camera_rot();
                if (cintext != null) cintext.Value = "OFF";
                break;
            default:
                camera_rot();
                break;
        }
    }

    /// <summary>The orbit view: unparented, orbit on, chase and dash cam off.</summary>
    public void camera_rot()
    {
        Transform.SetParent(null, true);
        SetBehaviours(orbit: true, chase: false, dash: false);
        camdash?.resetcam();
        SetLabel("1");
        camid = 0;
    }

    /// <summary>The cinematic key: into the cinematic mode, or out of it to the orbit view when it is on.</summary>
    public void toggle_cinematic()
    {
        if (camid == Cinematic) next_view();
        else cinematic_on();
    }

    /// <summary>Watches the truck from a cinematic spot.</summary>
    public void cinematic_on()
    {
        camid = Cinematic;
        SetBehaviours(orbit: false, chase: false, dash: false);
        camdash?.resetcam();
        Transform.SetParent(null, true);
        // The spot after the unparenting, or the dash anchor would carry it.
        nextcamcin();
        // A mode entered from the dash cam sees the outside again.
        if (cam != null) cam.CullingMask = exterior_layer;
        SetLabel("-");
        if (cintext != null) cintext.Value = "ON";
    }

    /// <summary>Jumps to cinematic spot 1, 2 or 3 at random (spot 0 is never used).</summary>
    public void nextcamcin()
    {
        if (cin_cam.Count == 0 || cin_cam.Exists(s => !s.IsAlive())) FindSpots();
        if (cin_cam.Count < 4)
        {
            if (!spotsWarned) Log.Warning($"nextcamcin: {cin_cam.Count} cinematic spots tagged \"{tag_cin_cam}\"; at least 4 are needed");
            spotsWarned = true;
            return;
        }
        int k = cin_dice.Next(1, 4);
        Transform.Position = cin_cam[k].Transform.Position;
        lastJump = Time.UnscaledTime;
    }

    void FindSpots() => cin_cam = GameObject.FindGameObjectsWithTag(tag_cin_cam);

    void SetBehaviours(bool orbit, bool chase, bool dash)
    {
        if (cammove != null) cammove.Enabled = orbit;
        if (camfollow != null) camfollow.Enabled = chase;
        if (camdash != null) camdash.Enabled = dash;
    }

    void ParentTo(Transform? anchor)
    {
        if (anchor == null) return;
        Transform.SetParent(anchor, false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
    }

    void SetLabel(string label)
    {
        if (text_camid != null) text_camid.Value = label;
    }
}
