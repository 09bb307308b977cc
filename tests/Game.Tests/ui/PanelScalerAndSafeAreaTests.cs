/*
 * Checks two layout components on small scenes: PanelScaler, which scales a panel by its height
 * over a reference height and can undo that for the direct children, and UISafeArea, which sets a
 * rectangle's anchors to the safe part of the screen. The scenes are built inside host.Load under
 * a stretched canvas. The scaler's result is read after a first Step, while the safe area's
 * anchors are already set when Load returns. Both measure once and don't follow later changes; the
 * safe area is read again when its component is switched off and on.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.UI;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class PanelScalerAndSafeAreaTests
{
    /// <summary>
    /// The stretched rectangle gives children the whole screen to anchor against, which the safe
    /// area fractions rely on.
    /// </summary>
    static SceneObject ScreenCanvas()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent(new Canvas());
        canvas.AddComponent<RectTransform>().Stretch();
        return canvas;
    }

    /// <summary>
    /// The scale is written after the parent is set, so it is the local scale that the scaler
    /// starts from.
    /// </summary>
    static SceneObject Child(Transform parent, string name, Vector3 scale)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.AddComponent<RectTransform>();
        o.Transform.LocalScale = scale;
        return o;
    }

    [Theory]
    [InlineData(2400f, 1920f, false, 1.25f, 1f)]
    [InlineData(2400f, 1920f, true, 1.25f, 0.8f)]
    [InlineData(960f, 1920f, true, 0.5f, 2f)]
    [InlineData(1000f, 1000f, true, 1f, 1f)]
    public void The_panel_takes_its_height_over_the_original_and_children_can_keep_their_size(
        float height, float originalHeight, bool keepChildrenScale, float expected, float expectedChild)
    {
        // Height 2400 over 1920 gives 1.25, and a child that keeps its size gets 1 / 1.25 = 0.8;
        // 960 over 1920 gives 0.5 and 2. Without the flag the child's local scale stays 1 and it
        // grows with the panel.
        var host = new TestHost();
        PanelScaler scaler = null!;
        SceneObject child = null!, grandchild = null!;
        host.Load(() =>
        {
            var panel = new SceneObject("Panel");
            panel.Transform.SetParent(ScreenCanvas().Transform, false);
            panel.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, height));
            child = Child(panel.Transform, "Child", Vector3.One);
            grandchild = Child(child.Transform, "Grandchild", Vector3.One);
            // Added after the children, so they are in place whenever the scaler runs.
            scaler = panel.AddComponent(new PanelScaler { originalHeight = originalHeight, keepChildrenScale = keepChildrenScale });
        });
        host.Step();

        AssertScale(new Vector3(expected), scaler.Transform.LocalScale);
        AssertScale(new Vector3(expectedChild), child.Transform.LocalScale);
        // Only direct children are corrected. A grandchild corrected too would end at 1.25 × 0.8 ×
        // 0.8 = 0.8 of its size instead of 1.
        AssertScale(Vector3.One, grandchild.Transform.LocalScale);
    }

    [Fact]
    public void Defaults_are_1920_and_children_scaled_along_and_a_later_height_change_is_not_followed()
    {
        var scaler = new PanelScaler();
        Assert.Equal((1920f, false), (scaler.originalHeight, scaler.keepChildrenScale));

        var host = new TestHost();
        RectTransform rect = null!;
        SceneObject child = null!;
        host.Load(() =>
        {
            var panel = new SceneObject("Panel");
            panel.Transform.SetParent(ScreenCanvas().Transform, false);
            rect = panel.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 2400f));
            child = Child(panel.Transform, "Child", new Vector3(2f, 2f, 1f));
            panel.AddComponent(new PanelScaler { keepChildrenScale = true });
        });
        host.Step();
        // The child's own scale is divided, not overwritten, and z is included: 2 / 1.25 = 1.6 and
        // 1 / 1.25 = 0.8.
        AssertScale(new Vector3(1.6f, 1.6f, 0.8f), child.Transform.LocalScale);

        rect.SizeDelta = new Vector2(800f, 960f);
        host.Step(3);
        // Following the new height would give 960 / 1920 = 0.5 here; the first result of 1.25 has
        // to stay.
        AssertScale(new Vector3(1.25f), rect.Transform.LocalScale);
        AssertScale(new Vector3(1.6f, 1.6f, 0.8f), child.Transform.LocalScale);
    }

    [Fact]
    public void A_collapsed_panel_is_left_alone_rather_than_shrunk_to_nothing()
    {
        var host = new TestHost();
        SceneObject panel = null!, child = null!;
        host.Load(() =>
        {
            panel = new SceneObject("Panel");
            panel.Transform.SetParent(ScreenCanvas().Transform, false);
            // A height of zero would make the factor 0 / 1920 = 0, and keeping the child's size
            // would then mean dividing by zero, so both scales must stay at 1.
            panel.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 0f));
            child = Child(panel.Transform, "Child", Vector3.One);
            panel.AddComponent(new PanelScaler { keepChildrenScale = true });
        });
        host.Step();
        AssertScale(Vector3.One, panel.Transform.LocalScale);
        AssertScale(Vector3.One, child.Transform.LocalScale);
    }

    static void AssertScale(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }

    // Screen 540 × 960, pixels from the bottom left.
    [Theory]
    [InlineData(0f, 0f, 540f, 960f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 60f, 540f, 840f, 0f, 0.0625f, 1f, 0.9375f)]
    [InlineData(0f, 0f, 540f, 900f, 0f, 0f, 1f, 0.9375f)]
    [InlineData(54f, 0f, 432f, 960f, 0.1f, 0f, 0.9f, 1f)]
    public void The_rectangle_covers_exactly_the_safe_area(float x, float y, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        // The anchors are the area's edges over the screen size. For y 60 and height 840 they are
        // 60 / 960 = 0.0625 and 900 / 960 = 0.9375; for x 54 and width 432 they are 54 / 540 = 0.1
        // and 486 / 540 = 0.9.
        var host = new TestHost();
        // Set before Load, because the component reads the safe area when it becomes enabled and
        // not afterwards.
        host.World.Screen.SafeArea = new Rect(x, y, w, h);
        SceneObject area = null!;
        host.Load(() =>
        {
            area = new SceneObject("SafeArea");
            area.Transform.SetParent(ScreenCanvas().Transform, false);
            // Starts from unrelated anchors, offset and size, all of which must be replaced; a
            // leftover offset or size would shift the rectangle off the safe area.
            area.AddComponent<RectTransform>().Place(new Vector2(0.3f, 0.3f), new Vector2(10f, 10f), new Vector2(100f, 100f));
            area.AddComponent<UISafeArea>();
        });
        var rect = area.GetComponent<RectTransform>()!;
        AssertVector(new Vector2(minX, minY), rect.AnchorMin);
        AssertVector(new Vector2(maxX, maxY), rect.AnchorMax);
        Assert.Equal(Vector2.Zero, rect.SizeDelta);

        host.Step();
        Assert.True(host.World.Ui.TryGetScreenRect(area, out var screen));
        // The tolerance of 0.01 is in pixels here, where the anchor checks above compare fractions
        // of the screen.
        AssertVector(new Vector2(x, y), new Vector2(screen.X, screen.Y), 0.01f);
        AssertVector(new Vector2(w, h), new Vector2(screen.Width, screen.Height), 0.01f);
    }

    [Fact]
    public void The_safe_area_is_read_again_only_when_enabled_again()
    {
        var host = new TestHost();
        UISafeArea fit = null!;
        host.Load(() =>
        {
            var area = new SceneObject("SafeArea");
            area.Transform.SetParent(ScreenCanvas().Transform, false);
            area.AddComponent<RectTransform>();
            fit = area.AddComponent<UISafeArea>();
        });
        var rect = fit.GetComponent<RectTransform>()!;
        AssertVector(Vector2.One, rect.AnchorMax);

        host.World.Screen.SafeArea = new Rect(0f, 48f, 540f, 864f);
        host.Step(2);
        AssertVector(Vector2.One, rect.AnchorMax);

        // The read happens within the setter, with no step after it: 48 / 960 = 0.05 and (48 +
        // 864) / 960 = 0.95.
        fit.Enabled = false;
        fit.Enabled = true;
        AssertVector(new Vector2(0f, 0.05f), rect.AnchorMin);
        AssertVector(new Vector2(1f, 0.95f), rect.AnchorMax);
    }

    static void AssertVector(Vector2 expected, Vector2 actual, float tolerance = 1e-5f)
    {
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }
}
