using ShopYard.Engine.Raylib;

namespace ShopYard.App.Tests;

/// <summary>The smaller texture levels made on the CPU: sizes, layout and the mean of each four texels.</summary>
public class MipChainTests
{
    [Theory]
    [InlineData(256, 256, 9, 349524)]
    [InlineData(4, 2, 3, 44)]
    [InlineData(1, 1, 1, 4)]
    [InlineData(3, 1, 2, 16)]
    public void The_chain_runs_down_to_one_texel(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        Assert.Equal(bytes, MipChain.Bytes(width, height, levels));
    }

    [Fact]
    public void Each_texel_is_the_rounded_mean_of_the_four_beneath_it_channel_by_channel()
    {
        // 4×2: two blocks of four texels, each channel on its own (alpha not weighting colour, as a driver's halving does).
        var chain = new byte[MipChain.Bytes(4, 2, 3)];
        byte[][] top =
        [
            [0, 10, 255, 255], [255, 20, 0, 0], [1, 1, 1, 1], [2, 2, 2, 2],
            [255, 30, 0, 0], [0, 41, 255, 255], [1, 1, 1, 1], [2, 2, 2, 3],
        ];
        for (int i = 0; i < top.Length; i++) top[i].CopyTo(chain, i * 4);
        MipChain.Fill(chain, 4, 2, 3);
        Assert.Equal(new byte[] { 128, 25, 128, 128 }, chain[32..36]);
        Assert.Equal(new byte[] { 2, 2, 2, 2 }, chain[36..40]);
        Assert.Equal(new byte[] { 65, 14, 65, 65 }, chain[40..44]);
    }

    [Fact]
    public void A_side_of_one_texel_halves_only_along_the_other()
    {
        var chain = new byte[MipChain.Bytes(2, 1, 2)];
        new byte[] { 100, 0, 0, 255, 201, 0, 0, 255 }.CopyTo(chain, 0);
        MipChain.Fill(chain, 2, 1, 2);
        Assert.Equal(new byte[] { 151, 0, 0, 255 }, chain[8..12]);
    }
}
