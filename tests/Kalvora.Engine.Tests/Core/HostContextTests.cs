/*
 * Checks that clock, layers, log and singletons belong to a host and not to the process. Manager
 * publishes itself through HostSlot, and WorkStarter logs from a worker task, so both depend on
 * finding the right host. Creating a host makes it current, running a frame works on its own host,
 * and MakeCurrent switches what the static names refer to. Once the hosts are gone, those names
 * fall back to a context of the thread.
 */
namespace Kalvora.Engine.Tests.Core;

public class HostContextTests
{
    /// <summary>A singleton the way the game writes one: published at creation, cleared when it goes.</summary>
    sealed class Manager : Component
    {
        /// <summary>
        /// A plain static field would be shared by the hosts; the slot gives each its own value.
        /// </summary>
        public static Manager? Instance { get => HostSlot<Manager>.Value; set => HostSlot<Manager>.Value = value; }
        public int Frames;
        protected internal override void Awake() => Instance = this;
        protected internal override void Update() => Frames++;
        /// <summary>
        /// The check keeps a manager that goes late from clearing one that has since taken its
        /// place.
        /// </summary>
        protected internal override void OnDestroy() { if (Instance == this) Instance = null; }
    }

    [Fact]
    public void Two_hosts_on_one_thread_each_see_their_own_clock_layers_log_and_singletons()
    {
        using var a = new TestHost(s => new GameObject("a").AddComponent<Manager>());
        // Read before host b is built, because that makes b current and Instance then gives b's
        // manager.
        var managerA = Manager.Instance;
        using var b = new TestHost(s => new GameObject("b").AddComponent<Manager>());
        var managerB = Manager.Instance;
        Assert.NotNull(managerA);
        Assert.NotSame(managerA, managerB);

        // The frames are interleaved without MakeCurrent, so each call must select its own host.
        // The counts end at 4 for a and 8 for b.
        for (int i = 0; i < 4; i++)
        {
            a.Frame();
            b.Frames(2);
        }
        // The static calls below now write to a's clock, layers and log. None of it may show after
        // the switch to b.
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
        // Taken before Dispose, so that the services can still be inspected afterwards.
        var contextA = a.Host.Context;
        using var b = new TestHost(s => new GameObject("b").AddComponent<Manager>());
        var managerB = Manager.Instance;

        // b is current at this point, yet the OnDestroy of a's manager has to read and clear the
        // slot of a.
        a.Dispose();

        Assert.Null(contextA.Services.Get<Manager>());
        Assert.Same(b.Host, GameHost.Current);
        Assert.Same(managerB, Manager.Instance);
    }

    [Fact]
    public void Without_a_host_the_static_names_never_reach_a_host_that_has_gone()
    {
        HostContext gone;
        using (var t = new TestHost(s => new GameObject("a").AddComponent<Manager>()))
        {
            Assert.NotNull(Manager.Instance);
            gone = t.Host.Context;
        }
        Assert.Null(GameHost.Current);
        Assert.Null(Manager.Instance);
        // Asking for the current context still gives one with no host alive, but it must not be
        // the disposed host's.
        Assert.NotSame(gone, HostContext.Current);

        Log.Warning("outside any host");
        Assert.False(gone.Log.Contains("outside any host"));
        Assert.True(HostContext.Current.Log.Contains("outside any host"));

        // A host built on that context keeps what was logged before it existed (the desktop's start).
        using var host = new GameHost(HostContext.Current);
        Assert.True(Log.Contains("outside any host"));
    }

    /// <summary>Starts a worker in its first frame that logs, as a save backup or a picture decode does.</summary>
    sealed class WorkStarter : Component
    {
        public string Line = "";
        public Task? Work;
        /// <summary>
        /// ??= starts one task however many frames run. Line is read on the worker, so it must be
        /// set before the host's first frame.
        /// </summary>
        protected internal override void Update() => Work ??= Task.Run(() => Log.Info(Line));
    }

    [Fact]
    public void Work_started_in_a_hosts_frame_logs_into_that_hosts_log()
    {
        WorkStarter a = null!, b = null!;
        using var hostA = new TestHost(s => a = new GameObject("a").AddComponent<WorkStarter>());
        a.Line = "from the worker of a";
        using var hostB = new TestHost(s => b = new GameObject("b").AddComponent<WorkStarter>());
        b.Line = "from the worker of b";

        hostA.Frame();
        hostB.Frame();
        // Both hosts have run a frame, so both tasks exist. The log checks need the workers to be
        // finished.
        Task.WaitAll(a.Work!, b.Work!);

        Assert.True(hostA.Host.Logger.Contains("from the worker of a"));
        Assert.False(hostA.Host.Logger.Contains("from the worker of b"));
        Assert.True(hostB.Host.Logger.Contains("from the worker of b"));
    }
}
