/*
 * Checks the order and content of the draw commands that a UI tree turns into. Each test builds
 * canvases and images through UiFixture, calls Draw, and mostly compares the names of the
 * commands' source objects as one string, so a missing, extra or misplaced command shows at once.
 * Commands listed earlier lie beneath later ones. Draw is called again after a change to show that
 * the order follows the current tree.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Rendering;
using ShopYard.Engine.UI;

namespace ShopYard.Engine.Tests;

public class DrawOrderTests
{
    /// <summary>
    /// Works only for commands whose Source is a component; another kind of source, or none, makes
    /// the helper throw.
    /// </summary>
    static string Names(List<UiDrawCommand> cmds) => string.Join(",", cmds.Select(c => ((Component)c.Source!).SceneObject.Name));

    [Fact]
    public void Canvases_by_sorting_order_then_creation_and_elements_depth_first()
    {
        var f = new UiFixture();
        // Created first but sorted at 5, Top must still come last; A and B share the default
        // order, so creation decides between them.
        var top = f.Overlay("Top", sortingOrder: 5);
        var a = f.Overlay("A");
        var b = f.Overlay("B");
        UiFixture.Image(top.SceneObject, "t1", Vector2.Zero, Vector2.Zero, Vector2.One);
        var a1 = UiFixture.Image(a.SceneObject, "a1", Vector2.Zero, Vector2.Zero, Vector2.One);
        UiFixture.Image(a1.SceneObject, "a1x", Vector2.Zero, Vector2.Zero, Vector2.One);
        UiFixture.Image(a.SceneObject, "a2", Vector2.Zero, Vector2.Zero, Vector2.One);
        UiFixture.Image(b.SceneObject, "b1", Vector2.Zero, Vector2.Zero, Vector2.One);

        Assert.Equal("a1,a1x,a2,b1,t1", Names(f.Draw()));

        // Moving a1 behind a2 takes its child a1x along, because a parent is directly followed by
        // its own subtree.
        a1.Transform.SetAsLastSibling();
        Assert.Equal("a2,a1,a1x,b1,t1", Names(f.Draw()));
    }

    [Fact]
    public void Inactive_objects_and_disabled_graphics_are_not_drawn()
    {
        var f = new UiFixture();
        var c = f.Overlay();
        var hidden = UiFixture.Image(c.SceneObject, "hidden", Vector2.Zero, Vector2.Zero, Vector2.One);
        UiFixture.Image(hidden.SceneObject, "under-hidden", Vector2.Zero, Vector2.Zero, Vector2.One);
        var off = UiFixture.Image(c.SceneObject, "off", Vector2.Zero, Vector2.Zero, Vector2.One);
        UiFixture.Image(off.SceneObject, "under-off", Vector2.Zero, Vector2.Zero, Vector2.One);
        // The two ways of hiding differ: an inactive object takes its children with it, while a
        // disabled graphic hides only itself.
        hidden.SceneObject.SetActive(false);
        off.Enabled = false;

        Assert.Equal("under-off", Names(f.Draw()));

        c.SceneObject.SetActive(false);
        Assert.Empty(f.Draw());
    }

    [Fact]
    public void World_canvases_come_first_farther_ones_before_nearer()
    {
        var f = new UiFixture();
        var cam = new SceneObject("Cam").AddComponent(new Camera());
        cam.Transform.Position = new Vector3(0, 0, -10);
        // Even with a sorting order of -10 the overlay comes after the world canvases, so sorting
        // order does not mix the two kinds.
        var overlay = f.Overlay("Overlay", sortingOrder: -10);
        UiFixture.Image(overlay.SceneObject, "hud", Vector2.Zero, Vector2.Zero, Vector2.One);
        // From the camera at z = -10 the canvases are 12 and 18 away. The near one is created
        // first, so creation order alone would give the wrong answer.
        foreach (var (name, z) in new[] { ("near", 2f), ("far", 8f) })
        {
            var wc = new SceneObject(name).AddComponent<Canvas>();
            wc.RenderMode = CanvasRenderMode.WorldSpace;
            wc.SceneObject.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 50);
            wc.Transform.Position = new Vector3(0, 0, z);
            wc.SceneObject.AddComponent<Image>();
        }
        Assert.Equal("far,near,hud", Names(f.Draw()));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 30f)]
    [InlineData(-90f, -90f)]
    public void An_image_turned_about_the_screen_axis_carries_its_turn_and_keeps_its_rect(float degrees, float expected)
    {
        var f = new UiFixture();
        var c = f.Overlay();
        var image = UiFixture.Image(c.SceneObject, "turned", Vector2.Zero, Vector2.Zero, Vector2.One);
        var before = f.Draw().Single().ScreenRect;
        image.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        var cmd = f.Draw().Single();
        // The turn comes back in signed degrees, so -90 stays -90 and does not become 270.
        Assert.Equal(expected, cmd.Rotation, 3);
        // The rect is the unturned one; whoever draws the command has to apply the rotation to it.
        Assert.Equal(before, cmd.ScreenRect);
    }
}
