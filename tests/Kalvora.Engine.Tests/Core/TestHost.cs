namespace Kalvora.Engine.Tests.Core;

/// <summary>A headless host on a manual clock with one scene built by the test; exceptions fail the test.</summary>
public sealed class TestHost : IDisposable
{
    public const float Dt = 1f / 16; // exact in binary, so clock boundaries are exact too

    public GameHost Host { get; }
    public ScriptedInput Input { get; } = new();
    public Scene Scene { get; private set; }

    public TestHost(Action<Scene>? build = null, ExceptionPolicy policy = ExceptionPolicy.Rethrow)
    {
        Log.Clear();
        Host = new GameHost { ExceptionPolicy = policy };
        Host.Input.Source = Input;
        Host.RegisterScene("Test", s => build?.Invoke(s));
        Scene = Host.LoadSceneNow("Test");
    }

    public void Frame(float dt = Dt) => Host.Step(dt);

    public void Frames(int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++) Host.Step(dt);
    }

    /// <summary>Steps until the condition holds after a frame; returns the frames it took, or fails past the budget.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames, float dt = Dt)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            Host.Step(dt);
            if (condition()) return i;
        }
        throw new Xunit.Sdk.XunitException($"condition not met within {maxFrames} frames");
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Lines written by probes, shared by reference (a clone writes to the same journal).</summary>
public sealed class Journal
{
    readonly List<string> lines = new();
    public void Add(string line) => lines.Add(line);
    public IReadOnlyList<string> Lines => lines;
    public void Clear() => lines.Clear();
    public List<string> Take()
    {
        var copy = lines.ToList();
        lines.Clear();
        return copy;
    }
}

/// <summary>Writes "name:Callback" for every lifecycle call, and runs optional hooks.</summary>
public class Probe : Component
{
    public Journal? Journal;
    public int Value;
    public int SeenInAwake = -1;
    public bool RecordFixed;
    public Action<Probe>? OnAwakeDo, OnEnableDo, OnStartDo, OnUpdateDo, OnLateDo;

    void Write(string what) => Journal?.Add($"{Name}:{what}");

    protected internal override void Awake() { SeenInAwake = Value; Write("Awake"); OnAwakeDo?.Invoke(this); }
    protected internal override void OnEnable() { Write("OnEnable"); OnEnableDo?.Invoke(this); }
    protected internal override void Start() { Write("Start"); OnStartDo?.Invoke(this); }
    protected internal override void Update() { Write("Update"); OnUpdateDo?.Invoke(this); }
    protected internal override void FixedUpdate() { if (RecordFixed) Write("FixedUpdate"); }
    protected internal override void LateUpdate() { Write("LateUpdate"); OnLateDo?.Invoke(this); }
    protected internal override void OnDisable() => Write("OnDisable");
    protected internal override void OnDestroy() => Write("OnDestroy");
}

public static class ProbeExtensions
{
    public static Probe AddProbe(this GameObject go, Journal journal, int value = 0)
    {
        var p = go.AddComponent<Probe>();
        p.Journal = journal;
        p.Value = value;
        return p;
    }
}
