using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.vehicle;

/// <summary>The view from the driver's seat: the camera sits on the cab's dash-cam anchor.</summary>
public sealed class dash_cam : Component
{
    public Transform? dashcam;
    /// <summary>Near clip inside the cab, so the dashboard and the steering wheel are not cut away.</summary>
    public float near_clip = 0.05f;

    [NoClone] float outsideNearClip = -1;

    /// <summary>Parents the camera to <see cref="dashcam"/> at zero local position and rotation.</summary>
    public void setdashcam()
    {
        if (dashcam == null) return;
        Transform.SetParent(dashcam, false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        if (GetComponent<Camera>() is { } cam && outsideNearClip < 0)
        {
            outsideNearClip = cam.NearClip;
            cam.NearClip = near_clip;
        }
    }

    /// <summary>Takes the camera off the anchor, where it stands.</summary>
    public void resetcam()
    {
        if (Transform.Parent != null) Transform.SetParent(null, true);
        if (GetComponent<Camera>() is { } cam && outsideNearClip >= 0)
        {
            cam.NearClip = outsideNearClip;
            outsideNearClip = -1;
        }
    }
}
