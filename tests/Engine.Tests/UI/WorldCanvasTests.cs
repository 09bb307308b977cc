/*
 * Checks where canvases placed in the world land on the screen, for orthographic and perspective
 * cameras and with no camera at all. Balloon builds the canvas, each test sets up its camera, and
 * the rectangles are read back through UiFixture. Expected values follow from screen pixels per
 * world unit at the canvas's depth, times 0.01 world units per canvas pixel.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Rendering;
using ShopYard.Engine.UI;

namespace ShopYard.Engine.Tests;

public class WorldCanvasTests
{
    /// <summary>
    /// The size is in canvas pixels: 100 of them make one world unit.
    /// </summary>
    static Canvas Balloon(Vector3 position, Vector2 size)
    {
        var c = new SceneObject("Balloon").AddComponent<Canvas>();
        c.RenderMode = CanvasRenderMode.WorldSpace;
        c.WorldUnitsPerPixel = 0.01f;
        c.SceneObject.AddComponent<RectTransform>().SizeDelta = size;
        c.Transform.Position = position;
        return c;
    }

    [Fact]
    public void Orthographic_camera_projects_the_balloon_to_a_screen_rect_scaled_by_the_canvas_scale()
    {
        var f = new UiFixture(540, 960);
        var cam = new SceneObject("Cam").AddComponent(new Camera { Orthographic = true, OrthographicSize = 5f });
        cam.Transform.Position = new Vector3(0, 0, -10);
        var balloon = Balloon(new Vector3(1, 2, 0), new Vector2(100, 50));
        var label = UiFixture.Image(balloon.SceneObject, "Bg", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Stretched over the whole canvas, the image must get the same screen rectangle as the
        // balloon itself.
        label.GetComponent<RectTransform>()!.Stretch();

        // 960 px over 10 world units: 96 px per unit; 100×50 canvas px are 1×0.5 units.
        var expected = new Rect(270 + 96 - 48, 480 + 192 - 24, 96, 48);
        UiFixture.Near(expected, f.RectOf(balloon.SceneObject));
        var cmd = Assert.Single(f.Draw());
        UiFixture.Near(expected, cmd.ScreenRect);
        // 0.01 units per canvas pixel × 96 px per unit = 0.96 screen pixels per canvas pixel.
        Assert.Equal(0.96f, cmd.Scale, 4);

        balloon.Transform.LocalScale = new Vector3(0.55f, 0.55f, 0.55f);
        // The balloon shrinks around its own centre at (366, 672), so only the distances to its
        // edges are scaled.
        UiFixture.Near(new Rect(366 - 48 * 0.55f, 672 - 24 * 0.55f, 96 * 0.55f, 48 * 0.55f), f.Draw()[0].ScreenRect);
    }

    [Fact]
    public void Perspective_camera_shrinks_farther_balloons_and_skips_ones_behind_it()
    {
        var f = new UiFixture(540, 960);
        var cam = new SceneObject("Cam").AddComponent(new Camera { Orthographic = false, FieldOfView = 90f });
        cam.Transform.Position = Vector3.Zero;
        var near = Balloon(new Vector3(0, 0, 5), new Vector2(100, 100));
        var far = Balloon(new Vector3(0, 0, 10), new Vector2(100, 100));
        var behind = Balloon(new Vector3(0, 0, -5), new Vector2(100, 100));
        // tan 45° = 1: at depth 5 the screen spans 10 units, 96 px each.
        Assert.Equal(96f, f.RectOf(near.SceneObject).Width, 2);
        // At depth 10 the screen spans 20 units, 48 px each, so the one-unit balloon is half as
        // wide as at depth 5.
        Assert.Equal(48f, f.RectOf(far.SceneObject).Width, 2);
        Assert.False(f.World.Ui.TryGetScreenRect(behind.SceneObject, out _));
    }

    [Fact]
    public void Without_a_camera_world_canvases_are_not_drawn()
    {
        var f = new UiFixture();
        var b = Balloon(Vector3.Zero, new Vector2(100, 100));
        // The image gives the canvas something to draw, so an empty list can only come from the
        // missing camera.
        b.SceneObject.AddComponent<Image>();
        Assert.Empty(f.Draw());
    }
}
