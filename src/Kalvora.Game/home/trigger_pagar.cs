using Kalvora.Engine;
using Kalvora.Engine.Animation;
using Kalvora.Engine.Physics;

namespace Kalvora.Game.home;

/// <summary>The plot's gate: opens ("state" 1) when a truck or the walker comes into its volume, closes ("state" 0) when one leaves.</summary>
public sealed class trigger_pagar : Component
{
    public Animator? anim;

    static bool Opens(Collider other) => other.GameObject.CompareTag("chassis") || other.GameObject.Layer == LayerMask.NameToLayer("fps");

    protected override void OnTriggerEnter(Collider other)
    {
        if (Opens(other)) anim?.SetInteger("state", 1);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Opens(other)) anim?.SetInteger("state", 0);
    }
}
