using Kalvora.Engine;
using Kalvora.Engine.Save;
using Kalvora.Game.content;
using Kalvora.Game.core;

namespace Kalvora.Game.scenes;

/// <summary>What a run of the game needs from the program that hosts it.</summary>
public sealed class GameServices
{
    public required SaveStore Store { get; init; }
    public required string ContentDir { get; init; }
    public required string DataDir { get; init; }
    /// <summary>Content already read (tests share one copy); read from <see cref="ContentDir"/> when null.</summary>
    public ContentDb? Content { get; init; }
    /// <summary>Content being read on a worker, waited for at the boot, when <see cref="Content"/> is null.</summary>
    public Task<ContentDb>? ContentReading { get; init; }
    /// <summary>Hour of the day the map starts at, instead of the map's own (the benchmark's night runs).</summary>
    public float? StartHour { get; init; }
    /// <summary>A developer run (--dev): the classic map's debugging buttons are there.</summary>
    public bool Dev { get; init; }
    /// <summary>The remote switch's page instead of the content's; "" for none.</summary>
    public string? BlogUrl { get; init; }
}

/// <summary>Registers the game's scenes and layers with a host and loads the driving scene.</summary>
public static class GameBoot
{
    public static readonly string[] GameLayers = { "fps", "player", "cuci_pos1", "cuci_pos2", "batas_pager", "rumah_custom", "interior", "ground", "traffic" };

    /// <summary>The content the current host was started with.</summary>
    public static ContentDb? Content { get => HostSlot<ContentDb>.Value; private set => HostSlot<ContentDb>.Value = value; }

    /// <summary>The key label of a bound input for an on-screen control's corner ("" when unbound), with the player's own keys.</summary>
    public static string KeyHint(string input) => (ControlBindings.Current?.Effective ?? Content?.Bindings)?.Hint(input) ?? "";

    /// <summary>Wires the store and the scenes, then loads "Main" (which loads the map on top at its start).</summary>
    public static void Start(GameHost host, GameServices services)
    {
        Setup(host, services);
        host.LoadSceneNow("Main");
    }

    /// <summary>Everything of <see cref="Start"/> but the first load.</summary>
    public static void Setup(GameHost host, GameServices services)
    {
        host.MakeCurrent();
        ContentDb content;
        if (services.Content != null) content = services.Content;
        else if (services.ContentReading is { } reading)
            using (StartupTimeline.Phase("waiting for the content")) content = reading.GetAwaiter().GetResult();
        else
            using (StartupTimeline.Phase("content")) content = ContentLoader.Load(services.ContentDir);
        Content = content;
        Map1Geometry.Prewarm(content.Map1);
        Prefs.Store = services.Store;
        missions.RemoteSwitchPage.Current = services.BlogUrl is { } page ? new missions.RemoteSwitchPage(page) : null;
        // The game's keys with the player's own on top.
        var controls = new ControlBindings(content.Bindings, host.Input);
        ControlBindings.Current = controls;
        controls.Load();
        Application.PersistentDataPath = services.DataDir;
        Assets.Reset();
        // The game's own sponsor breaks follow ads.json; a fill forced by a test or the command line stays.
        if (Application.Services.Ads is LocalAdProvider local)
        {
            local.Fill = content.Ads.Fill;
            local.LoadSeconds = content.Ads.LoadS;
            local.ShowSeconds = content.Ads.BreakS;
            local.CardFor = n => content.Ads.Card(n, Prefs.Get(SaveKeys.bahasa) != 0);
        }
        foreach (var layer in GameLayers) LayerMask.Register(layer);
        host.FrameEnded += services.Store.EndFrame; // the frame's writes, and now and then a backup on a worker
        // Checkpoint the journal when a scene has loaded: a pause the player expects anyway.
        host.SceneLoaded += _ => services.Store.Checkpoint();
        host.RegisterScene("Main", scene => MainScene.Build(scene, content));
        foreach (var map in content.Maps.Values) host.RegisterScene(map.Name, scene => Map1Scene.Build(scene, content, map, services.StartHour));
        host.RegisterScene(ClassicScene.Name, scene => ClassicScene.Build(scene, content, services.Dev));
    }
}
