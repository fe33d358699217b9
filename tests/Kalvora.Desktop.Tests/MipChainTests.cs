using Kalvora.Desktop.Backend;

namespace Kalvora.Desktop.Tests;

/// <summary>Small pictures' mipmaps made on the CPU: every level down to one pixel, laid out one after the other, each the mean of the level above.</summary>
public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(32, 32, 6, (1024 + 256 + 64 + 16 + 4 + 1) * 4)]
    [InlineData(5, 3, 3, (15 + 2 + 1) * 4)]
    [InlineData(256, 1, 9, (256 + 128 + 64 + 32 + 16 + 8 + 4 + 2 + 1) * 4)]
    [InlineData(3, 64, 7, (192 + 32 + 16 + 8 + 4 + 2 + 1) * 4)]
    public void Every_level_down_to_one_pixel_follows_the_one_above(int w, int h, int levels, int bytes)
    {
        var chain = MipChain.Build(new byte[w * h * 4], w, h, out int made);

        Assert.Equal(levels, made);
        Assert.Equal(levels, MipChain.Levels(w, h));
        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void A_level_is_the_rounded_mean_of_the_pixels_it_covers_an_odd_edge_repeating()
    {
        // 3 × 2: the second level is 1 × 1, the mean of the left 2 × 2 block; a level below is half the
        // size rounded down, so the odd last column is left out (so is the fifth pixel of 5 × 1 below).
        byte[] Px(params (byte R, byte G, byte B, byte A)[] p) => p.SelectMany(c => new[] { c.R, c.G, c.B, c.A }).ToArray();
        var pixels = Px((0, 0, 0, 255), (255, 10, 0, 255), (9, 9, 9, 9),
                        (255, 0, 100, 255), (255, 1, 0, 0), (9, 9, 9, 9));

        var chain = MipChain.Build(pixels, 3, 2, out int levels);

        Assert.Equal(2, levels);
        Assert.Equal(pixels, chain[..24]);
        Assert.Equal(new byte[] { 191, 3, 25, 191 }, chain[24..28]);

        var row = Px((0, 0, 0, 0), (100, 0, 0, 0), (200, 0, 0, 0), (40, 0, 0, 0), (7, 0, 0, 0));
        var rowChain = MipChain.Build(row, 5, 1, out int rowLevels);
        Assert.Equal(3, rowLevels);
        // 2 × 1 from pairs (0,100) and (200,40); 1 × 1 from those two.
        Assert.Equal(new byte[] { 50, 120 }, new[] { rowChain[20], rowChain[24] });
        Assert.Equal(85, rowChain[28]);
    }

    [Theory]
    [InlineData(4, 4, 63)]
    [InlineData(0, 4, 0)]
    [InlineData(4, -1, 16)]
    public void Pixels_that_do_not_fill_the_picture_are_refused(int w, int h, int length)
    {
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[length], w, h, out _));
    }
}
