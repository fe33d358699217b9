using Kalvora.Engine;

namespace Kalvora.Game.ads;

/// <summary>
/// Where play asks for an interstitial ad (the arrival in a new map region): counted, and handed to
/// the ad gate, which shows its sponsor break when one is loaded.
/// </summary>
public sealed class InterstitialSeam
{
    public static InterstitialSeam Current => HostSlot<InterstitialSeam>.Value ??= new InterstitialSeam();

    public int Requests { get; private set; }

    public void Show()
    {
        Requests++;
        Adsmanager.Interstitial();
    }
}
