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
    /// <summary>Keeps the seat's view out of a wall the cab is pressed into; null lets it through.</summary>
    [NoClone] public CameraPull? pull = new();

    // The seat is looked at from the cab's middle line at the seat's height: a wall between the two
    // (the cab pressed into it) brings the view back inside the cab.
    protected override void LateUpdate()
    {
        if (pull == null || dashcam == null || Transform.Parent != dashcam || dashcam.Parent is not { } cab) return;
        Transform.LocalPosition = Vector3.Zero;
        var seat = dashcam.Position;
        var up = cab.Up;
        var pivot = cab.Position + up * Vector3.Dot(seat - cab.Position, up);
        var at = pull.Apply(pivot, seat, Time.DeltaTime);
        if (at != seat) Transform.Position = at;
    }

    /// <summary>Parents the camera to <see cref="dashcam"/> at zero local position and rotation.</summary>
    public void setdashcam()
    {
        if (dashcam == null) return;
        Transform.SetParent(dashcam, false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        pull?.Reset();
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
