/*
 * Checks the graph component: its fixed-size store of values, the scaling of a value to a share of
 * the height, and its place in the UI. The first two need no drawing and are asked of the
 * component directly; the last goes through a canvas and its draw commands.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.UI;

namespace ShopYard.Engine.Tests.UI;

public class GraphTests
{
    [Fact]
    public void The_ring_keeps_the_last_values_oldest_first()
    {
        _ = new UiFixture();
        var g = new SceneObject("G").AddComponent(new Graph(4));
        for (int i = 1; i <= 3; i++) g.Push(i);
        Assert.Equal(new[] { 1f, 2f, 3f }, Enumerable.Range(0, g.Count).Select(i => g[i]));
        // Six pushes into four places overwrite 1 and 2, and index 0 moves on to the oldest value
        // left, 3.
        for (int i = 4; i <= 6; i++) g.Push(i);
        Assert.Equal(new[] { 3f, 4f, 5f, 6f }, Enumerable.Range(0, g.Count).Select(i => g[i]));
        Assert.Throws<ArgumentOutOfRangeException>(() => g[4]);
        g.Clear();
        Assert.Equal(0, g.Count);
    }

    /// <summary>
    /// With a scale of 20, 5 gives 0.25, while 40 would give 2 and is cut to 1. NaN needs its own
    /// care, since comparisons with it are false and an ordinary clamp lets it through.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.25f)]
    [InlineData(40f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Values_are_drawn_as_a_share_of_the_scale_cut_at_both_ends(float value, float fraction)
    {
        _ = new UiFixture();
        var g = new SceneObject("G").AddComponent(new Graph(8) { MaxValue = 20f });
        Assert.Equal(fraction, g.Fraction(value), 4);
    }

    [Fact]
    public void A_graph_becomes_one_command_that_points_at_it_and_lets_presses_through()
    {
        var f = new UiFixture();
        var canvas = f.Overlay();
        var rt = UiFixture.Element(canvas.SceneObject, "G", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 100));
        var g = rt.SceneObject.AddComponent(new Graph(240));
        var cmds = f.Draw();
        Assert.Single(cmds);
        Assert.Equal(UiDrawKind.Graph, cmds[0].Kind);
        Assert.Same(g, cmds[0].Graph);
        // The centre of the graph's own rect is asked, so a miss means that the graph does not
        // catch the pointer, not that the point lies outside.
        Assert.Null(f.World.Ui.HitTest(cmds[0].ScreenRect.Center));
        Assert.False(f.World.Ui.IsOverUi(cmds[0].ScreenRect.Center));
    }
}
