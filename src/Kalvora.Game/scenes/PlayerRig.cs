using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.home;
using Kalvora.Game.vehicle;
using Kalvora.Game.world;
using Kalvora.Game.world.MapGeometry;

namespace Kalvora.Game.scenes;

/// <summary>
/// The player's bodies and views in the driving scene: the walker with its first-person camera,
/// the driving camera with its rig, the follower over the truck, the catalogue's preview camera,
/// and the dealer's buy and sell spots on the home holder. The walker appears once signed in.
/// </summary>
public static class PlayerRig
{
    public static void Build(game_manager gm, PlacesDef places)
    {
        var dealer = places.BuySellSpot;
        var spot = SpotCentre(dealer);
        gm.fps_player = Walker(gm, WalkerStart(dealer), Yaw(dealer.YawDeg + 180));
        gm.camera_play = CameraRig.DrivingCamera(gm);
        gm.fp = new GameObject("follow_player").AddComponent<Followplayer>();
        PreviewCamera(gm);
        DealerSpots(dealer, spot);

        var overview = gm.cam.FirstOrDefault(c => c.GameObject.GetComponent<OverviewCamera>() != null)?.GameObject;
        if (gm._akun is { } profile)
            profile.masukgame.AddListener(() =>
            {
                overview?.SetActive(false);
                gm.fps_player?.SetActive(true);
                gm.ui_fps_control?.SetActive(true);
            });
    }

    static Quaternion Yaw(float deg) => MathUtil.FromEuler(new Vector3(0, deg, 0));

    static Vector3 SpotCentre(PlaceDef p) =>
        p.PositionM.ToVector3() + Vector3.Transform(p.TriggerLocalM?.ToVector3() ?? new Vector3(0, p.TriggerSizeM.Y / 2, 0), Yaw(p.YawDeg));

    /// <summary>A few steps out from the dealer's door, facing it.</summary>
    static Vector3 WalkerStart(PlaceDef dealer)
    {
        var local = (dealer.TriggerLocalM?.ToVector3() ?? Vector3.Zero) with { Y = 0 };
        local.Z += 5.5f;
        return dealer.PositionM.ToVector3() + Vector3.Transform(local, Yaw(dealer.YawDeg));
    }

    /// <summary>A capsule on the layer "fps", origin at the feet, eyes at 1.6 m; it never tips over.</summary>
    static GameObject Walker(game_manager gm, Vector3 at, Quaternion facing)
    {
        var go = new GameObject("fps_player") { Layer = LayerMask.NameToLayer("fps") };
        go.Transform.SetPositionAndRotation(at, facing);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 75f;
        body.FreezeRotation = true;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        go.AddComponent<FootGround>();

        var eyes = new GameObject("fps_camera", go.Transform) { Layer = go.Layer };
        eyes.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        var cam = eyes.AddComponent<Camera>();
        cam.FieldOfView = 65;
        cam.NearClip = 0.1f;
        gm.cam.Add(cam);
        eyes.AddComponent<FirstPersonLook>().character = go.Transform;
        // After the look, so a frame's walk goes the way the view faces now.
        go.AddComponent<FirstPersonMovement>();
        go.SetActive(false);
        return go;
    }

    /// <summary>Looks at the spawn point while the catalogue is open, turning slowly round the preview.</summary>
    static void PreviewCamera(game_manager gm)
    {
        var go = new GameObject("camera_preview");
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 45;
        gm.cam.Add(cam);
        go.AddComponent<PreviewOrbit>();
        go.SetActive(false);
    }

    /// <summary>The buy spot and the sell spot in the dealer's doorway, on the home holder; the truck load switches them.</summary>
    static void DealerSpots(PlaceDef dealer, Vector3 centre)
    {
        var home = GameObject.FindObjectOfType<rumah_custom>(includeInactive: true);
        if (home == null)
        {
            Log.Warning("no home holder in the scene; the truck dealer has no buy or sell spot");
            return;
        }
        home.trigger_beli = Spot(home.GameObject, "trigger_beli", dealer, centre, Color.FromBytes(245, 148, 28), t => t.belitruk = true);
        home.trigger_jual = Spot(home.GameObject, "trigger_jual", dealer, centre, Color.FromBytes(70, 200, 110), t => t.jualtruk = true);
    }

    static GameObject Spot(GameObject parent, string name, PlaceDef dealer, Vector3 centre, Color colour, Action<trigger> flags)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.SetPositionAndRotation(centre, Yaw(dealer.YawDeg));
        var box = go.AddComponent<BoxCollider>();
        box.Size = dealer.TriggerSizeM.ToVector3();
        box.IsTrigger = true;
        flags(go.AddComponent<trigger>());

        // A glowing mat on the ground shows where to stand.
        var b = new MeshBuilder();
        float floor = -dealer.TriggerSizeM.Y / 2 + 0.03f;
        var half = new Vector3(dealer.TriggerSizeM.X / 2, 0, dealer.TriggerSizeM.Z / 2);
        b.AddBox(new Vector3(0, floor, 0), new Vector3(half.X * 2, 0.04f, half.Z * 2), colour.WithAlpha(1f), bottom: false);
        var mat = new GameObject("mat", go.Transform).AddComponent<MeshRenderer>();
        mat.Mesh = b.Build(name + "_mat");
        var m = new Material(name + "_mat", Material.Lit, Color.White);
        m.SetFloat("_unlit", 1f);
        m.SetFloat("_emission", 0.6f);
        mat.Material = m;
        go.SetActive(false);
        return go;
    }
}
