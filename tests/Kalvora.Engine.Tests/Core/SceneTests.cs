/*
 * Covers loading scenes and finding objects in them. Scenes are registered with a build callback;
 * LoadSceneNow runs it on the spot, while LoadScene and ReloadActiveScene queue the load for the
 * end of the frame. Most load tests use WithScenes, whose probes write their lifecycle calls to a
 * journal shared with the build callbacks, so one list shows the order of teardown, build and
 * wake-up. The search tests at the end build their own small scene instead.
 */
namespace Kalvora.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// The object "first" lives in the scene "Test" that TestHost loads in its constructor. Its
    /// wake-up lines are cleared, so a test sees only what its own loads cause. A and B are just
    /// registered here; nothing is built until a test loads them.
    /// </summary>
    static TestHost WithScenes(Journal j)
    {
        var t = new TestHost(s => new GameObject("first").AddProbe(j));
        t.Host.RegisterScene("A", s => { j.Add("build A"); new GameObject("a").AddProbe(j); });
        t.Host.RegisterScene("B", s => { j.Add("build B"); new GameObject("b").AddProbe(j); });
        j.Clear();
        return t;
    }

    [Fact]
    public void A_single_load_replaces_every_loaded_scene_and_an_additive_load_adds_one()
    {
        var j = new Journal();
        using var t = WithScenes(j);
        t.Host.LoadSceneNow("A", LoadSceneMode.Additive);
        Assert.Equal(["Test", "A"], t.Host.Scenes.Select(s => s.Name));
        Assert.Equal("Test", t.Host.ActiveScene!.Name); // additive keeps the active scene
        Assert.NotNull(GameObject.Find("first"));
        Assert.NotNull(GameObject.Find("a"));
        j.Clear();

        t.Host.LoadSceneNow("B");
        // The old scenes are torn down completely, in load order, before the new build runs. Awake
        // and OnEnable wait until the build is over, and Start is absent because no frame has been
        // stepped yet.
        Assert.Equal(["first:OnDisable", "first:OnDestroy", "a:OnDisable", "a:OnDestroy", "build B", "b:Awake", "b:OnEnable"], j.Take());
        Assert.Equal(["B"], t.Host.Scenes.Select(s => s.Name));
        Assert.Equal("B", t.Host.ActiveScene!.Name);
        Assert.Null(GameObject.Find("first"));
        Assert.Null(GameObject.Find("a"));
    }

    [Fact]
    public void Reloading_the_active_scene_rebuilds_it_at_the_end_of_the_frame()
    {
        var j = new Journal();
        using var t = WithScenes(j);
        t.Host.LoadSceneNow("A");
        var old = GameObject.Find("a")!;
        // Lets the first Start pass, so it does not show up in the journal compared below.
        t.Frame();
        j.Clear();
        var p = old.GetComponent<Probe>()!;
        GameObject? inLate = null;
        // The hooks sit on the old probe only. The rebuilt object has a new probe without them, so
        // the reload does not repeat itself.
        p.OnUpdateDo = _ => t.Host.ReloadActiveScene();
        p.OnLateDo = _ => inLate = GameObject.Find("a");
        t.Frame();
        Assert.Same(old, inLate); // a load queued during the frame waits for its end
        Assert.True(old.IsDestroyed);
        var fresh = GameObject.Find("a");
        Assert.NotNull(fresh);
        Assert.NotSame(old, fresh);
        Assert.Equal(["a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy", "build A", "a:Awake", "a:OnEnable"], j.Take());
    }

    [Fact]
    public void Objects_made_while_a_scene_wakes_belong_to_that_scene()
    {
        var j = new Journal();
        using var t = WithScenes(j);
        t.Host.RegisterScene("C", s =>
        {
            var p = new GameObject("c").AddComponent<Probe>();
            // The hook is set after AddComponent and still runs, because Awake is held back until
            // the build callback has returned.
            p.OnAwakeDo = _ => new GameObject("made in awake");
        });
        // An additive load leaves "Test" as the active scene, so this tells the scene being woken
        // apart from the active one: the new object must go to C.
        var c = t.Host.LoadSceneNow("C", LoadSceneMode.Additive);
        Assert.Same(c, GameObject.Find("made in awake")!.Scene);
    }

    [Fact]
    public void A_build_that_switches_objects_already_awake_calls_their_OnDisable_and_OnEnable_at_once()
    {
        var j = new Journal();
        using var t = WithScenes(j);
        var first = GameObject.Find("first")!;
        t.Host.RegisterScene("Switch", s =>
        {
            first.SetActive(false);
            j.Add("built");
        });
        t.Host.LoadSceneNow("Switch", LoadSceneMode.Additive);
        // OnDisable comes before "built", so the call was made inside SetActive. Only objects
        // created by the build have their callbacks held back; "first" was awake long before.
        Assert.Equal(["first:OnDisable", "built"], j.Take());
        t.Host.RegisterScene("Back", s => first.SetActive(true));
        t.Host.LoadSceneNow("Back", LoadSceneMode.Additive);
        Assert.Equal(["first:OnEnable"], j.Take());
    }

    [Fact]
    public void An_unknown_scene_is_reported_and_nothing_changes()
    {
        var j = new Journal();
        using var t = WithScenes(j);
        t.Host.LoadScene("Nowhere");
        // LoadScene only queues the name, so the error is logged when the frame that handles the
        // queue is stepped.
        t.Frame();
        Assert.True(Log.Contains("scene 'Nowhere' is not registered", LogLevel.Error));
        Assert.NotNull(GameObject.Find("first"));
    }

    /// <summary>
    /// A bare name matches at any depth, while a path must run from parent to child, which is why
    /// "door/garage" finds nothing. A leading slash makes no difference to a path from a root.
    /// </summary>
    [Theory]
    [InlineData("door", "door")]
    [InlineData("garage/door", "door")]  // a path from a root
    [InlineData("/garage/door", "door")]
    [InlineData("garage/hidden", null)]  // inactive objects are not found
    [InlineData("hidden", null)]
    [InlineData("garage/nothing", null)]
    [InlineData("door/garage", null)]
    public void Find_by_name_or_path_sees_only_active_objects(string query, string? found)
    {
        using var t = new TestHost(s =>
        {
            var garage = new GameObject("garage");
            new GameObject("door", garage.Transform);
            new GameObject("hidden", garage.Transform).SetActive(false);
        });
        Assert.Equal(found, GameObject.Find(query)?.Name);
    }

    [Fact]
    public void FindWithTag_returns_an_active_object_with_that_tag()
    {
        using var t = new TestHost(s =>
        {
            // Created first and with the same tag, so a search that ignored the active state would
            // have this object to return as well.
            new GameObject("off") { Tag = "Player" }.SetActive(false);
            new GameObject("truck") { Tag = "Player" };
            new GameObject("cam") { Tag = "MainCamera" };
        });
        Assert.Equal("truck", GameObject.FindWithTag("Player")?.Name);
        Assert.Equal(["truck"], GameObject.FindGameObjectsWithTag("Player").Select(g => g.Name));
        // No match gives null, not an exception.
        Assert.Null(GameObject.FindWithTag("Finish"));
    }
}
