/*
 * Checks what GameObject.Instantiate copies from a template and when the copy comes to life.
 * MakeTemplate builds a small truck with an active cab and an inactive child, and Wiring on its
 * root holds values, collections and references into and out of the tree. The tests clone it, then
 * compare the clone's fields or the order of lifecycle lines in the journal. Templates stay silent
 * until they are cloned or put under a scene object.
 */
using System.Numerics;

namespace Kalvora.Engine.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// Each field is a separate case for the copier: plain values, a struct, references to objects,
    /// transforms and components, and three kinds of collection.
    /// </summary>
    sealed class Wiring : Component
    {
        public int Count;
        public string Label = "";
        public GameObject? Inside, Outside;
        public Transform? InsideTransform;
        public Probe? InsideProbe;
        public List<GameObject> Parts = new();
        public Transform[] Wheels = [];
        public Dictionary<string, int> Prices = new();
        public Vector3 Offset;
        /// <summary>
        /// -1 tells an Awake that did not run from one that ran before the fields were copied,
        /// which would see 0.
        /// </summary>
        public int CountSeenInAwake = -1;
        protected internal override void Awake() => CountSeenInAwake = Count;
    }

    /// <summary>
    /// Called from the host's build callback, so that outside is an ordinary scene object while the
    /// truck tree is made of templates. The journal is shared by the cab's and the hidden child's
    /// probes, and clones write to it too.
    /// </summary>
    static (GameObject template, GameObject outside, Journal journal) MakeTemplate(Scene scene)
    {
        var j = new Journal();
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("truck");
        template.Tag = "Player";
        template.Layer = 9;
        var cab = GameObject.CreateTemplate("cab");
        cab.Transform.SetParent(template.Transform, false);
        cab.Transform.LocalPosition = new Vector3(0, 1, 2);
        var hidden = GameObject.CreateTemplate("hidden");
        hidden.Transform.SetParent(template.Transform, false);
        hidden.AddProbe(j);
        // Switched off on the template, and the clone must take over this state.
        hidden.SetActive(false);
        var probe = cab.AddProbe(j, value: 5);
        var w = template.AddComponent<Wiring>();
        w.Count = 3;
        w.Label = "kargo";
        w.Inside = cab;
        w.Outside = outside;
        w.InsideTransform = cab.Transform;
        w.InsideProbe = probe;
        // One element inside the tree and one outside, so remapping has to be decided for each
        // element.
        w.Parts = [cab, outside];
        w.Wheels = [cab.Transform];
        w.Prices["head"] = 100;
        w.Offset = new Vector3(1, 2, 3);
        return (template, outside, j);
    }

    [Fact]
    public void A_clone_copies_the_tree_its_components_and_fields_and_remaps_references_inside_it()
    {
        GameObject? template = null, outside = null;
        Journal? j = null;
        using var t = new TestHost(s => (template, outside, j) = MakeTemplate(s));
        var clone = GameObject.Instantiate(template!, new Vector3(10, 0, 0), Quaternion.Identity);

        Assert.False(clone.IsTemplate);
        Assert.Equal(("truck", "Player", 9), (clone.Name, clone.Tag, clone.Layer));
        var cab = clone.Transform.Find("cab")!.GameObject;
        // The cab's local (0, 1, 2) is added to the clone's position (10, 0, 0).
        Assert.Equal(new Vector3(10, 1, 2), cab.Transform.Position);
        var w = clone.GetComponent<Wiring>()!;
        Assert.Equal((3, "kargo", new Vector3(1, 2, 3)), (w.Count, w.Label, w.Offset));
        Assert.Equal(3, w.CountSeenInAwake); // copied before Awake
        Assert.Same(cab, w.Inside);
        Assert.Same(cab.Transform, w.InsideTransform);
        Assert.Same(cab.GetComponent<Probe>(), w.InsideProbe);
        Assert.Same(outside, w.Outside); // references outside the tree are kept
        Assert.Equal([cab, outside!], w.Parts);
        Assert.Same(cab.Transform, Assert.Single(w.Wheels));
        // The probe's value of 5 was set on the template, so it too was copied before Awake.
        Assert.Equal(5, cab.GetComponent<Probe>()!.SeenInAwake);

        // Collections are the clone's own.
        var tw = template!.GetComponent<Wiring>()!;
        // Changes the clone's list and dictionary. Had they been shared, the template would lose
        // its two parts and its price of 100.
        w.Parts.Clear();
        w.Prices["head"] = 1;
        Assert.Equal(2, tw.Parts.Count);
        Assert.Equal(100, tw.Prices["head"]);
    }

    [Fact]
    public void Inactive_children_stay_inactive_and_unawake_while_the_template_never_runs()
    {
        GameObject? template = null;
        Journal? j = null;
        using var t = new TestHost(s => (template, _, j) = MakeTemplate(s));
        t.Frame();
        Assert.Empty(j!.Lines); // a template has no lifecycle

        var clone = GameObject.Instantiate(template!);
        var hidden = clone.Transform.Find("hidden")!.GameObject;
        Assert.False(hidden.ActiveSelf);
        // Instantiate wakes the clone before it returns. The hidden child's probe adds no line, as
        // its object is inactive.
        Assert.Equal(["cab:Awake", "cab:OnEnable"], j.Take());
        t.Frame();
        Assert.Equal(["cab:Start", "cab:Update", "cab:LateUpdate"], j.Take());
        // The first activation runs the Awake that was held back, without waiting for a frame.
        hidden.SetActive(true);
        Assert.Equal(["hidden:Awake", "hidden:OnEnable"], j.Take());
    }

    [Fact]
    public void Instantiating_a_component_returns_the_clones_component_under_the_given_parent()
    {
        GameObject? template = null;
        GameObject? holder = null;
        using var t = new TestHost(s => { (template, _, _) = MakeTemplate(s); holder = new GameObject("holder"); });
        holder!.Transform.Position = new Vector3(0, 5, 0);
        // Passing a component clones its whole object and returns the matching component of the
        // clone.
        var w = GameObject.Instantiate(template!.GetComponent<Wiring>()!, holder.Transform);
        Assert.NotSame(template.GetComponent<Wiring>(), w);
        Assert.Same(holder.Transform, w.Transform.Parent);
        // The template's local position is zero, so the clone lands on its parent. Keeping the
        // world position instead would leave it at the origin.
        Assert.Equal(new Vector3(0, 5, 0), w.Transform.Position);
    }

    [Fact]
    public void A_template_put_under_a_scene_object_comes_to_life()
    {
        var j = new Journal();
        GameObject? holder = null;
        using var t = new TestHost(s => holder = new GameObject("holder"));
        var loose = GameObject.CreateTemplate("loose");
        loose.AddProbe(j);
        // Awake and OnEnable run within SetParent itself, while Start waits for the next frame.
        loose.Transform.SetParent(holder!.Transform);
        Assert.Equal(["loose:Awake", "loose:OnEnable"], j.Take());
        t.Frame();
        Assert.Equal(["loose:Start", "loose:Update", "loose:LateUpdate"], j.Take());
    }
}
