using Kalvora.Engine;

namespace Kalvora.Game.ads;

/// <summary>
/// Where play asks for an interstitial ad (the arrival in a new map region). Until the ad gate is in
/// the game this only counts the requests; the ad gate shows its interstitial from here.
/// </summary>
public sealed class InterstitialSeam
{
    public static InterstitialSeam Current => HostSlot<InterstitialSeam>.Value ??= new InterstitialSeam();

    public int Requests { get; private set; }

    public void Show()
    {
        Requests++;
    }
}
