using System.Collections;
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.vehicle;

/// <summary>
/// The orbit camera: circles <see cref="target"/> at <see cref="distance"/>, turned by dragging (a
/// touch or the mouse) or by the on-screen axes "camx" and "camy", zoomed by the wheel and by a
/// pinch. The shops use it as their preview camera.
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

    protected override void Start() => StartCoroutine(begin());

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

    protected override void LateUpdate()
    {
        if (target == null) return;
        if (canDrag && GetComponent<Camera>() != null) ReadInput();
        if (y < -360) y += 360;
        if (y > 360) y -= 360;
        y = Math.Clamp(y, yMinLimit, yMaxLimit);

        var rotation = MathUtil.FromEuler(new Vector3(y, x, 0));
        var wanted = target.Position + Vector3.Transform(new Vector3(0, 0, -distance), rotation);
        float k = Math.Clamp(cameraSpeed, 0, 1);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, k);
        Transform.Rotation = rotation;
    }

    void ReadInput()
    {
        distance = Math.Clamp(distance + Input.MouseScroll * distance, minDistance, maxDistance);
        if (isplayer)
        {
            x += Input.GetAxis("camx") * xSpeed * 0.02f * 0.5f;
            y += Input.GetAxis("camy") * ySpeed * 0.02f * 0.5f;
            return;
        }
        var touches = Input.Touches;
        // A drag that starts on a button is the button's, not the camera's.
        bool overUi = GameHost.Current?.UI.PointerOverUI ?? false;
        if (touches.Count == 1 && touches[0].Phase == TouchPhase.Moved && !overUi)
        {
            x += touches[0].DeltaPosition.X * xSpeed * 0.02f;
            y -= touches[0].DeltaPosition.Y * ySpeed * 0.02f;
        }
        if (touches.Count >= 2 && (touches[0].Phase == TouchPhase.Moved || touches[1].Phase == TouchPhase.Moved))
        {
            curDist = Vector2.Distance(touches[0].Position, touches[1].Position);
            float v = (touches[0].DeltaPosition - touches[1].DeltaPosition).Length() * pinchSpeed / 10f;
            distance += curDist > lastDist ? v : -v;
            lastDist = curDist;
        }
        if (touches.Count == 2)
        {
            x += Input.MouseDelta.X * xSpeed * 0.02f;
            y -= Input.MouseDelta.Y * ySpeed * 0.02f;
        }
    }
}
