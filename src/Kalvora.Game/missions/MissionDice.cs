using Kalvora.Engine;

namespace Kalvora.Game.missions;

/// <summary>The draws of the jobs (the picker, the log variants); a test may seed the current host's.</summary>
public static class MissionDice
{
    sealed class Dice(Random source)
    {
        public Random Source = source;
    }

    static Dice D => HostContext.Current.Services.GetOrAdd(() => new Dice(Random.Shared));

    public static Random Source { get => D.Source; set => D.Source = value; }
}
