using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.core;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.scenes;

/// <summary>
/// The driving camera with its views: orbit (first), chase, dash cam, the two side views and the
/// cinematic mode. The cab's window glass is on the layer "interior", which the dash cam leaves
/// out so the driver looks out through the windows; the outside views draw every layer.
/// </summary>
public static class CameraRig
{
    /// <summary>Height of the views' centre above the truck's origin, which is at its wheels.</summary>
    static readonly Vector3 TruckMiddle = new(0, 1.5f, 0);

    public static GameObject DrivingCamera(game_manager gm)
    {
        var go = DrivingCamera();
        gm.cam.Add(go.GetComponent<Camera>()!);
        gm.cm = go.GetComponent<camera_manager>();
        return go;
    }

    /// <summary>The camera with its views, switched off, for a scene of its own (the classic map has no game manager).</summary>
    public static GameObject DrivingCamera()
    {
        var go = new GameObject("camera_play");
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 55;
        cam.NearClip = 0.3f;

        var orbit = go.AddComponent<CameraMove>();
        orbit.distance = 11f;
        orbit.minDistance = 6f;
        orbit.maxDistance = 24f;
        // Turn rates per pixel of a drag, for a mouse as much as for a finger.
        orbit.xSpeed = 12f;
        orbit.ySpeed = 6f;
        orbit.pinchSpeed = 0.5f;
        orbit.yMinLimit = 5;
        orbit.yMaxLimit = 70;
        orbit.cameraSpeed = 1;
        orbit.canDrag = true;
        orbit.offset = TruckMiddle;

        var follow = go.AddComponent<SmoothFollow>();
        follow.distance = 10f;
        follow.height = 5f;
        follow.offset = TruckMiddle;
        follow.Enabled = false;

        var dash = go.AddComponent<dash_cam>();
        dash.Enabled = false;

        var cm = go.AddComponent<camera_manager>();
        cm.cam = cam;
        cm.cammove = orbit;
        cm.camfollow = follow;
        cm.camdash = dash;
        cm.exterior_layer = LayerMask.Everything;
        cm.interior_layer = LayerMask.Everything & ~LayerMask.GetMask("interior");
        cm.cin_aim_height = TruckMiddle.Y;
        go.SetActive(false);
        return go;
    }
}
