using System.Collections;
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.vehicle;

/// <summary>
/// The orbit camera: circles <see cref="target"/> at <see cref="distance"/>, turned by dragging (a
/// touch, the left mouse button, or on the desktop the right one too) or by the on-screen axes
/// "camx" and "camy", zoomed by the wheel and by a pinch. The driving camera's orbit view, and the
/// shops' preview camera.
/// </summary>
public sealed class CameraMove : Component
{
    public bool isplayer;
    public Transform? target;
    public float distance = 1.5f;
    /// <summary>Fraction of the way moved each frame; 1 or more is at once.</summary>
    public int cameraSpeed = 5;
    public float xSpeed = 175f, ySpeed = 75f;
    public float pinchSpeed;
    public float lastDist, curDist;
    public int yMinLimit = 10, yMaxLimit = 80;
    public float minDistance = 0.5f, maxDistance = 1.5f;
    public float x, y;
    public bool canDrag;
    /// <summary>The orbit's centre above the target's origin (a truck's origin is at its wheels).</summary>
    public Vector3 offset;
    /// <summary>Wheel axis per notch of the mouse wheel.</summary>
    public float wheel_per_notch = 0.1f;
    /// <summary>Keeps the camera out of walls and roofs round the target; null lets it pass through them.</summary>
    [NoClone] public CameraPull? pull = new();
    // Where the orbit has the camera, before a wall pulls it in: the next frame moves on from here.
    [NoClone] Vector3? freePosition;

    // A drag that starts on a button is the button's, not the camera's, to its end.
    [NoClone] bool dragOnUi, rightDragOnUi;

    protected override void Start() => StartCoroutine(begin());

    // Moved while off (a view switch, a shop): the orbit goes on from where the camera is now.
    protected override void OnEnable() => freePosition = null;

    IEnumerator begin()
    {
        var angles = Transform.EulerAngles;
        x = angles.Y;
        y = angles.X;
        if (GetComponent<Rigidbody>() is { } rb) rb.FreezeRotation = true;
        yield return new WaitForSeconds(0.3f);
    }

    public void set_target(Transform? t) => target = t;
    public void candragon() => canDrag = true;
    public void candragoff() => canDrag = false;
    public void isplayeron() => isplayer = true;
    public void isplayeroff() => isplayer = false;

    /// <summary>Turns the orbit to <paramref name="yaw"/> and <paramref name="pitch"/> (degrees) and puts the camera there at once.</summary>
    public void place(float yaw, float pitch)
    {
        x = yaw;
        y = pitch;
        if (target == null) return;
        var rotation = MathUtil.FromEuler(new Vector3(pitch, yaw, 0));
        var pivot = target.Position + offset;
        var at = pivot + Vector3.Transform(new Vector3(0, 0, -distance), rotation);
        freePosition = at;
        pull?.Reset();
        Transform.SetPositionAndRotation(pull?.Apply(pivot, at, 0f) ?? at, rotation);
    }

    protected override void LateUpdate()
    {
        if (target == null) return;
        if (canDrag && GetComponent<Camera>() != null) ReadInput();
        if (y < -360) y += 360;
        if (y > 360) y -= 360;
        y = Math.Clamp(y, yMinLimit, yMaxLimit);

        var rotation = MathUtil.FromEuler(new Vector3(y, x, 0));
        var pivot = target.Position + offset;
        var wanted = pivot + Vector3.Transform(new Vector3(0, 0, -distance), rotation);
        float k = Math.Clamp(cameraSpeed, 0, 1);
        var free = Vector3.Lerp(freePosition ?? Transform.Position, wanted, k);
        freePosition = free;
        Transform.Position = pull?.Apply(pivot, free, Time.UnscaledDeltaTime) ?? free;
        Transform.Rotation = rotation;
    }

    // Screen deltas run downwards; the turn rules count upwards, as a finger pushing the view up.
    static Vector2 Up(Vector2 screenDelta) => new(screenDelta.X, -screenDelta.Y);

    void ReadInput()
    {
        // Forward on the wheel brings the view closer, as on the overview camera.
        float wheel = -Input.MouseScroll * wheel_per_notch;
        var ui = GameHost.Current?.UI;
        if (ui?.PointerOverUI == true) wheel = 0;
        distance = Math.Clamp(distance + wheel * distance, minDistance, maxDistance);
        if (isplayer)
        {
            x += Input.GetAxis("camx") * xSpeed * 0.02f * 0.5f;
            y += Input.GetAxis("camy") * ySpeed * 0.02f * 0.5f;
            return;
        }
        var touches = Input.Touches;
        if (touches.Count == 0 || touches[0].Phase == TouchPhase.Began) dragOnUi = ui?.PointerOverUI == true;
        if (touches.Count == 1 && touches[0].Phase == TouchPhase.Moved && !dragOnUi)
        {
            var d = Up(touches[0].DeltaPosition);
            x += d.X * xSpeed * 0.02f;
            y -= d.Y * ySpeed * 0.02f;
        }
        if (touches.Count >= 2 && (touches[0].Phase == TouchPhase.Moved || touches[1].Phase == TouchPhase.Moved))
        {
            curDist = Vector2.Distance(touches[0].Position, touches[1].Position);
            float v = (touches[0].DeltaPosition - touches[1].DeltaPosition).Length() * pinchSpeed / 10f;
            // Fingers spreading move the camera out.
            distance += curDist > lastDist ? v : -v;
            lastDist = curDist;
        }
        if (touches.Count == 2)
        {
            var m = Up(Input.MouseDelta);
            x += m.X * xSpeed * 0.02f;
            y -= m.Y * ySpeed * 0.02f;
        }
        // The desktop's right-button drag turns the view like a one-finger drag.
        if (Input.GetMouseButtonDown(MouseButton.Right)) rightDragOnUi = ui?.PointerOverUI == true;
        else if (touches.Count == 0 && Input.GetMouseButton(MouseButton.Right) && !rightDragOnUi)
        {
            var d = Up(Input.MouseDelta);
            x += d.X * xSpeed * 0.02f;
            y -= d.Y * ySpeed * 0.02f;
        }
    }
}
