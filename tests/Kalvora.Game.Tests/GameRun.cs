using Kalvora.Engine;
using Kalvora.Engine.Save;
using Kalvora.Game.content;
using Kalvora.Game.scenes;

namespace Kalvora.Game.Tests;

/// <summary>
/// The real game on the headless host: real content, a manual clock, scripted input and a save
/// store of the test's choosing. Exceptions thrown by components fail the test.
/// </summary>
public sealed class GameRun : IDisposable
{
    // Read once for the whole test run; tests run side by side and only read it.
    static readonly Lazy<ContentDb> content = new(() => ContentLoader.Load(ContentLoader.FindContentDir()));
    public static ContentDb Content => content.Value;

    public const float Frame = 1f / 60f;

    public GameHost Host { get; }
    public SaveStore Store { get; }
    public ScriptedInput Input { get; } = new();
    public NullPlatform Platform { get; } = new();
    /// <summary>The game's own sponsor breaks of this run.</summary>
    public LocalAdProvider Ads => (LocalAdProvider)Host.PlatformServices.Ads;

    /// <param name="dev">A developer run, as the program's --dev flag makes it.</param>
    /// <param name="adFill">What the sponsor breaks do (breaks, no fill, failing to open) whatever the content says.</param>
    public GameRun(SaveStore? store = null, Action<SaveStore>? seed = null, bool dev = false, AdFill? adFill = null)
    {
        Store = store ?? SaveStore.InMemory();
        seed?.Invoke(Store);
        Host = new GameHost { ExceptionPolicy = ExceptionPolicy.Rethrow };
        Host.Context.App.Platform = Platform;
        if (adFill != null) Host.PlatformServices = new PlatformServices { Ads = new LocalAdProvider { ForcedFill = adFill } };
        Host.Input.Source = Input;
        GameBoot.Start(Host, new GameServices { Store = Store, ContentDir = ContentLoader.FindContentDir(), DataDir = Path.GetTempPath(), Content = Content, Dev = dev });
    }

    public void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) Host.Step(dt);
    }

    /// <summary>Advances until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000, float dt = Frame)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Host.Step(dt);
        }
        throw new Xunit.Sdk.XunitException($"condition not met within {maxFrames} frames");
    }

    public GameObject Find(string name) => Host.FindAll(g => g.Name == name, includeInactive: true).FirstOrDefault()
        ?? throw new Xunit.Sdk.XunitException($"no object named {name}");

    public void Dispose()
    {
        Host.Dispose();
        Store.Dispose();
    }
}
