namespace Kalvora.Engine.Tests.Core;

public class HostContextTests
{
    /// <summary>A singleton the way the game writes one: published at creation, cleared when it goes.</summary>
    sealed class Manager : Component
    {
        public static Manager? Instance { get => HostSlot<Manager>.Value; set => HostSlot<Manager>.Value = value; }
        public int Frames;
        protected internal override void Awake() => Instance = this;
        protected internal override void Update() => Frames++;
        protected internal override void OnDestroy() { if (Instance == this) Instance = null; }
    }

    [Fact]
    public void Two_hosts_on_one_thread_each_see_their_own_clock_layers_log_and_singletons()
    {
        using var a = new TestHost(s => new GameObject("a").AddComponent<Manager>());
        var managerA = Manager.Instance;
        using var b = new TestHost(s => new GameObject("b").AddComponent<Manager>());
        var managerB = Manager.Instance;
        Assert.NotNull(managerA);
        Assert.NotSame(managerA, managerB);

        for (int i = 0; i < 4; i++)
        {
            a.Frame();
            b.Frames(2);
        }
        a.Host.MakeCurrent();
        Time.TimeScale = 0.5f;
        LayerMask.Register("only_in_a");
        Log.Info("line of a");

        Assert.Same(managerA, Manager.Instance);
        Assert.Equal(4, Time.FrameCount);
        Assert.Equal(4, managerA!.Frames);
        Assert.True(LayerMask.NameToLayer("only_in_a") >= 0);

        b.Host.MakeCurrent();
        Assert.Same(managerB, Manager.Instance);
        Assert.Equal(8, Time.FrameCount);
        Assert.Equal(8, managerB!.Frames);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(-1, LayerMask.NameToLayer("only_in_a"));
        Assert.False(Log.Contains("line of a"));
        Assert.True(a.Host.Logger.Contains("line of a"));
    }

    [Fact]
    public void Disposing_a_host_that_is_not_current_clears_its_own_singletons_and_leaves_the_other_current()
    {
        var a = new TestHost(s => new GameObject("a").AddComponent<Manager>());
        var contextA = a.Host.Context;
        using var b = new TestHost(s => new GameObject("b").AddComponent<Manager>());
        var managerB = Manager.Instance;

        a.Dispose();

        Assert.Null(contextA.Services.Get<Manager>());
        Assert.Same(b.Host, GameHost.Current);
        Assert.Same(managerB, Manager.Instance);
    }

    [Fact]
    public void Without_a_host_the_static_names_use_a_context_of_the_thread_and_never_another_hosts()
    {
        using (new TestHost(s => new GameObject("a").AddComponent<Manager>()))
            Assert.NotNull(Manager.Instance);
        Assert.Null(GameHost.Current);
        Assert.Null(Manager.Instance);

        Log.Clear();
        Log.Warning("outside any host");
        Assert.True(HostContext.Detached.Log.Contains("outside any host"));

        // A host built on the thread's context keeps what was logged before it existed.
        var context = HostContext.Detached;
        using var host = new GameHost(context);
        Assert.True(Log.Contains("outside any host"));
    }
}
