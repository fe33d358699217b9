using Kalvora.Engine;
using Kalvora.Engine.Physics;
using System.Numerics;

namespace Kalvora.Game.vehicle;

/// <summary>
/// Walks the on-foot player: the on-screen stick ("movex", "movey") sets the body's velocity in its
/// facing, Left Shift runs, the "jump" button throws it up (at most once a second). Runs after the
/// other updates of the frame, so the look has already turned the body.
/// </summary>
public sealed class FirstPersonMovement : Component
{
    public float speed = 5f;
    public float runSpeed = 9f;
    public bool canRun = true;
    /// <summary>The bound input held to run (Left Shift on the keyboard).</summary>
    public string runningKey = Kalvora.Game.content.GameInputs.Run;
    public bool IsRunning { get; private set; }
    /// <summary>Speed providers (crouching and the like); the last one wins over walking and running.</summary>
    public List<Func<float>> speedOverrides = new();
    /// <summary>Upward speed of a jump, m/s.</summary>
    public float jump_height = 4.5f;
    public bool isjump;
    public float jump_timer;
    public Rigidbody? rigidbody;

    protected override void Awake() => rigidbody ??= GetComponent<Rigidbody>();

    protected override void LateUpdate()
    {
        if (isjump)
        {
            jump_timer += Time.DeltaTime;
            if (jump_timer >= 1f)
            {
                isjump = false;
                jump_timer = 0;
            }
        }

        IsRunning = canRun && Input.GetButton(runningKey);
        float target = IsRunning ? runSpeed : speed;
        if (speedOverrides.Count > 0) target = speedOverrides[^1]();

        float mx = Input.GetAxis("movex"), my = Input.GetAxis("movey");
        var body = rigidbody;
        if (body == null || !body.IsActiveAndEnabled || body.IsKinematic) return;

        if (!Input.GetButtonDown("jump"))
        {
            var local = new Vector3(target * mx, 0, target * my);
            var v = Vector3.Transform(local, Transform.Rotation);
            v.Y = body.Velocity.Y;
            body.Velocity = v;
        }
        else if (!isjump)
        {
            // The jump stops the walk for that frame.
            body.Velocity = new Vector3(0, jump_height, 0);
            isjump = true;
        }
    }
}
