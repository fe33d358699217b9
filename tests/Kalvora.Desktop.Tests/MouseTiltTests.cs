using Kalvora.Desktop.Backend;

namespace Kalvora.Desktop.Tests;

/// <summary>Without a gamepad the mouse stands in for the tilt: sideways by its distance from the middle of the window.</summary>
public sealed class MouseTiltTests
{
    [Theory]
    [InlineData(640f, 0f)] // the middle: straight on
    [InlineData(660f, 0f)] // just off the middle: the dead zone
    [InlineData(896f, 0.5f)] // a fifth of the width to the right: half tilt
    [InlineData(128f, -1f)] // 40 % to the left: full tilt
    [InlineData(0f, -1f)] // beyond: no more than full
    [InlineData(1280f, 1f)]
    public void The_mouse_tilts_by_its_distance_from_the_middle(float mouseX, float tilt)
    {
        var a = RaylibInput.MouseTilt(mouseX, 1280);
        Assert.Equal(tilt, a.X, 4);
        Assert.Equal(0f, a.Y);
        Assert.Equal(1f, a.Length(), 4);
    }

    [Theory]
    [InlineData(300f, 0f)]
    [InlineData(float.NaN, 1280f)]
    public void A_window_without_width_or_a_lost_pointer_gives_no_tilt(float mouseX, float width)
    {
        Assert.Equal(0f, RaylibInput.MouseTilt(mouseX, width).X);
    }
}
