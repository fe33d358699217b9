using Kalvora.Engine;

namespace Kalvora.Game.home;

/// <summary>The buy-truck and sell-truck spots of the plot; exactly one is active.</summary>
public sealed class rumah_custom : Component
{
    /// <summary>The current host's rumah_custom.</summary>
    public static rumah_custom? RC { get => HostSlot<rumah_custom>.Value; set => HostSlot<rumah_custom>.Value = value; }

    public GameObject? trigger_beli, trigger_jual;

    protected override void Awake()
    {
        RC = this;
    }

    protected override void OnDestroy()
    {
        if (RC == this) RC = null;
    }
}
