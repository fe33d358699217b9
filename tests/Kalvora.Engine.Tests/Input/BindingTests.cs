/*
 * Exercises how key, pad and code-set input are combined into named buttons and axes. Host
 * installs the table from Table on a TestHost; a test then changes the scripted devices, steps a
 * frame so the input is read, and queries the virtual input by name. A binding may belong to a
 * context, and then the devices reach it only while that context is on. The overlay test works on
 * the tables alone and needs no host.
 */
using Kalvora.Engine.Tests.Core;

namespace Kalvora.Engine.Tests.Input;

/// <summary>The bindings table between the devices and the named virtual inputs.</summary>
public class BindingTests
{
    static BindingSources Keys(params Key[] keys) => new(keys, [], []);

    /// <summary>
    /// "light" names no context and works at any time; the other two need theirs switched on first.
    /// Horizontal has keys on both sides, while the pad stick is listed once, on the positive side,
    /// and brings its own sign.
    /// </summary>
    static InputBindings Table() => new([
        new VirtualBinding("light", false, new([Key.L], [PadButton.West], []), BindingSources.None),
        new VirtualBinding("Horizontal", true, new([Key.D, Key.Right], [], [PadAxis.LeftX]), Keys(Key.A, Key.Left), "driving"),
        new VirtualBinding("jump", false, Keys(Key.Space), BindingSources.None, "on_foot"),
    ]);

    /// <summary>
    /// The frame stepped here reads the devices with nothing held, so a key pressed later counts as
    /// a new press.
    /// </summary>
    static TestHost Host()
    {
        var t = new TestHost();
        t.Host.Input.Bindings = Table();
        t.Frame();
        return t;
    }

    [Fact]
    public void A_bound_key_and_the_on_screen_control_of_the_same_name_make_one_press()
    {
        using var t = Host();
        var input = t.Host.Input;
        var seen = new List<(bool down, bool held, bool up)>();
        // Samples the three queries once per frame, because down and up are true only in the frame
        // of the change.
        void Frame() { t.Frame(); seen.Add((input.GetButtonDown("light"), input.GetButton("light"), input.GetButtonUp("light"))); }

        t.Input.Hold(Key.L);
        Frame();
        input.SetButton("light", true); // the on-screen button joins while the key is down
        Frame();
        t.Input.Release(Key.L);
        Frame();                        // still held by the button
        input.SetButton("light", false);
        Frame();
        t.Input.HoldPad(PadButton.West);
        Frame();
        // The key and the on-screen button overlap, so there is one down and one up for both. The
        // pad then starts a second press.
        Assert.Equal([(true, true, false), (false, true, false), (false, true, false), (false, false, true), (true, true, false)], seen);
    }

    /// <summary>
    /// The sum is keys + stick + set value, clamped to 1: A with the stick at 0.3 gives -1 + 0.3 =
    /// -0.7, and the last row's 1 + 0.5 + 0.5 = 2 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 0f, 0f, 1f)]
    [InlineData(new[] { Key.D, Key.Right }, 0f, 0f, 1f)]    // two keys of one side count once
    [InlineData(new[] { Key.D, Key.A }, 0f, 0f, 0f)]
    [InlineData(new[] { Key.A }, 0.3f, 0f, -0.7f)]          // the pad stick adds to the keys
    [InlineData(new Key[0], -0.4f, 0.25f, -0.15f)]         // and the value code set
    [InlineData(new[] { Key.D }, 0.5f, 0.5f, 1f)]           // clamped
    public void An_axis_sums_its_sides_the_pad_and_what_code_set(Key[] held, float stick, float set, float expected)
    {
        using var t = Host();
        // Without this the keys and the stick would not reach Horizontal at all.
        t.Host.Input.SetContext("driving", true);
        foreach (var k in held) t.Input.Hold(k);
        t.Input.SetPadAxis(PadAxis.LeftX, stick);
        t.Host.Input.SetAxis("Horizontal", set);
        t.Frame();
        Assert.Equal(expected, t.Host.Input.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void A_context_that_is_off_binds_nothing_and_turning_it_off_lets_go_at_once()
    {
        using var t = Host();
        var input = t.Host.Input;
        t.Input.Hold(Key.D);
        t.Input.Hold(Key.Space);
        t.Frame();
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.False(input.GetButton("jump"));

        input.SetContext("driving", true);
        input.SetContext("on_foot", true);
        // Contexts are counted, so "on_foot" now takes two calls with false before it goes off.
        input.SetContext("on_foot", true); // two owners
        t.Frame();
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        // The key has been down since before the context came on; switching the context on is what
        // makes it a press.
        Assert.True(input.GetButtonDown("jump"));

        input.SetContext("driving", false);
        input.SetContext("on_foot", false);
        Assert.Equal(0f, input.GetAxis("Horizontal")); // before the next frame
        Assert.True(input.GetButton("jump"));         // the other owner still has it on
        input.SetContext("on_foot", false);
        t.Frame();
        // Space is still physically held. Losing the last owner of the context releases the button
        // and reports it like a normal key release.
        Assert.True(input.GetButtonUp("jump"));
        Assert.False(input.GetButton("jump"));
    }

    [Fact]
    public void An_overlay_replaces_the_entries_it_names_and_keeps_the_rest()
    {
        var mine = new InputBindings([new VirtualBinding("light", false, Keys(Key.K), BindingSources.None)]);
        var table = Table().Overlay(mine);
        Assert.Equal([Key.K], table.Find("light")!.Positive.Keys);
        // An entry is replaced as a whole, not merged: the overlay lists no pad button, so the one
        // from the base table is gone.
        Assert.Empty(table.Find("light")!.Positive.Pad);
        Assert.Equal([Key.Space], table.Find("jump")!.Positive.Keys);
        // The replaced entry keeps its place in the order.
        Assert.Equal(["light", "Horizontal", "jump"], table.All.Select(b => b.Name));
        // Two entries of the same name within one table are refused; replacing by name is allowed
        // only through Overlay.
        Assert.Throws<ArgumentException>(() => new InputBindings([Table().All[0], Table().All[0]]));
    }

    [Theory]
    [InlineData(new[] { Key.Enter }, false, true)]
    [InlineData(new[] { Key.LeftAlt, Key.Enter }, true, false)]
    [InlineData(new[] { Key.RightAlt, Key.Enter }, true, false)]
    [InlineData(new[] { Key.LeftAlt }, false, false)]
    public void A_chord_presses_only_with_its_hold_key_and_keeps_the_plain_key_quiet(Key[] held, bool chord, bool plain)
    {
        using var t = new TestHost();
        // Both bindings use Enter. Either Alt key satisfies Hold, and then Enter belongs to
        // "fullscreen" alone; without Alt it goes to "reset". Alt by itself presses neither.
        t.Host.Input.Bindings = new InputBindings([
            new VirtualBinding("fullscreen", false, Keys(Key.Enter), BindingSources.None) { Hold = [Key.LeftAlt, Key.RightAlt] },
            new VirtualBinding("reset", false, new([Key.Enter], [PadButton.North], []), BindingSources.None),
        ]);
        t.Frame();
        foreach (var k in held) t.Input.Hold(k);
        t.Frame();
        Assert.Equal(chord, t.Host.Input.GetButtonDown("fullscreen"));
        Assert.Equal(plain, t.Host.Input.GetButtonDown("reset"));

        // The pad is no key: Alt held does not keep it from the plain binding.
        t.Input.HoldPad(PadButton.North);
        t.Frame();
        // Asks for held, not down: in the row with plain Enter the button was already pressed a
        // frame earlier.
        Assert.True(t.Host.Input.GetButton("reset"));
    }
}
