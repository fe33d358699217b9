/*
 * Checks the table of layer names: how indices are given out, how masks are built from them, and
 * which registrations are refused. Each test builds a TestHost first, because LayerMask works on
 * the current host's table and a new host starts from the built-in names.
 */
namespace Kalvora.Engine.Tests.Core;

public class LayerTests
{
    [Fact]
    public void Named_layers_get_free_indices_and_masks_have_their_bits()
    {
        using var t = new TestHost();
        int fps = LayerMask.Register("fps");
        int player = LayerMask.Register("player");
        int wash = LayerMask.Register("cuci_pos1", 20);
        // Indices 0 to 7 are not handed out to a name registered without an index.
        Assert.InRange(fps, 8, 31);
        Assert.NotEqual(fps, player);
        Assert.Equal(20, wash);
        Assert.Equal(fps, LayerMask.Register("fps")); // registering again is a look-up
        Assert.Equal(("fps", player), (LayerMask.LayerToName(fps), LayerMask.NameToLayer("player")));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(-1, LayerMask.NameToLayer("nothing"));

        // An unknown name adds no bit and does not throw.
        int mask = LayerMask.GetMask("fps", "cuci_pos1", "nothing");
        Assert.Equal((1 << fps) | (1 << 20), mask);
        Assert.True(LayerMask.Contains(mask, fps));
        Assert.False(LayerMask.Contains(mask, player));
        Assert.True(LayerMask.Contains(LayerMask.Everything, 31));
        // C# takes shift counts modulo 32, so 1 << 32 is bit 0 and 1 << -1 is bit 31. Without a
        // range check both would be found in Everything.
        Assert.False(LayerMask.Contains(LayerMask.Everything, 32)); // not a layer
        Assert.False(LayerMask.Contains(LayerMask.Everything, -1));
    }

    [Theory]
    [InlineData("Default", 9, "already layer 0")]
    [InlineData("new", 0, "already \"Default\"")]
    [InlineData("new", 40, "outside 0..31")]
    [InlineData("", null, "needs a name")]
    public void A_clashing_registration_is_refused_with_a_clear_message(string name, int? index, string message)
    {
        using var t = new TestHost();
        var ex = Record.Exception(() => LayerMask.Register(name, index));
        Assert.Contains(message, Assert.IsAssignableFrom<Exception>(ex).Message);
        // A refused registration must leave the table as it was.
        Assert.Equal("Default", LayerMask.LayerToName(0));
    }

    [Fact]
    public void A_new_host_starts_from_the_built_in_names()
    {
        using (new TestHost()) LayerMask.Register("batas_pager");
        using var t = new TestHost();
        Assert.Equal(-1, LayerMask.NameToLayer("batas_pager"));
    }
}
