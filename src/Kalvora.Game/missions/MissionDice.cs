namespace Kalvora.Game.missions;

/// <summary>The draws of the jobs (the picker, the log variants); a test may seed it.</summary>
public static class MissionDice
{
    public static Random Source { get; set; } = Random.Shared;
}
