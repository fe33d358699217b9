using Kalvora.Engine;

namespace Kalvora.Game.home;

/// <summary>The buy-truck and sell-truck spots of the plot; exactly one is active.</summary>
public sealed class rumah_custom : Component
{
    public static rumah_custom? RC;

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
