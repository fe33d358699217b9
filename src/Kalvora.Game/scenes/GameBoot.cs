using Kalvora.Engine;

namespace Kalvora.Game.scenes;

/// <summary>What a run of the game needs from the program that hosts it.</summary>
public sealed class GameServices
{
    public required Kalvora.Engine.Save.SaveStore Store { get; init; }
    public required string ContentDir { get; init; }
    public required string DataDir { get; init; }
}

/// <summary>Registers the game's scenes with a host and loads the driving scene.</summary>
public static class GameBoot
{
    public static GameServices? Services { get; private set; }

    public static void Start(GameHost host, GameServices services)
    {
        Services = services;
        Application.PersistentDataPath = services.DataDir;
        host.FrameEnded += services.Store.Flush;
        host.RegisterScene("Main", _ => { });
        host.LoadSceneNow("Main");
    }
}
