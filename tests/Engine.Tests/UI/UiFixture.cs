/*
 * Gives the UI tests a running world, short builders for canvases and elements, and ways to feed
 * input and read results. Constructing the fixture makes its world current, so it must come before
 * any scene object a test creates. Pointer advances the world by a frame, while Draw and RectOf
 * read the layout without advancing it.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.UI;

namespace ShopYard.Engine.Tests;

/// <summary>A world with a screen of a given size and helpers to build canvases and elements.</summary>
sealed class UiFixture
{
    public readonly World World;
    public readonly List<UiDrawCommand> Commands = new();

    public UiFixture(int width = 540, int height = 960)
    {
        // Exceptions thrown in callbacks are rethrown, so they fail the test instead of only
        // reaching the log.
        World = new World(new WorldOptions { ScreenWidth = width, ScreenHeight = height, RethrowExceptions = true, LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();
    }

    public Canvas Overlay(string name = "Canvas", float match = 0f, int sortingOrder = 0)
    {
        var c = new SceneObject(name).AddComponent<Canvas>();
        c.MatchWidthOrHeight = match;
        c.SortingOrder = sortingOrder;
        return c;
    }

    /// <summary>
    /// The anchor is a fraction of the parent, (0.5, 0.5) being its centre; offset and size are in
    /// the canvas's reference pixels.
    /// </summary>
    public static RectTransform Element(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<RectTransform>().Place(anchor, offset, size);
    }

    public static Image Image(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = Element(parent, name, anchor, offset, size);
        return rt.SceneObject.AddComponent<Image>();
    }

    public static Button Button(SceneObject parent, string name, Vector2 center, Vector2 size)
    {
        // The image gives the button an area the pointer can hit, so it is created first and the
        // button joins it on the same object.
        var img = Image(parent, name, new Vector2(0.5f, 0.5f), center, size);
        return img.SceneObject.AddComponent<Button>();
    }

    /// <summary>
    /// Returns the shared list rather than a snapshot, so read what you need before drawing again.
    /// </summary>
    public List<UiDrawCommand> Draw()
    {
        World.Ui.BuildDrawList(Commands);
        return Commands;
    }

    public Rect RectOf(SceneObject o)
    {
        Assert.True(World.Ui.TryGetScreenRect(o, out var r), $"{o.Name} has no screen rect");
        return r;
    }

    /// <summary>One frame with the pointer at <paramref name="p"/>, held or not.</summary>
    public void Pointer(Vector2 p, bool held)
    {
        // The pointer is set before the frame so that this same frame handles it.
        World.Input.SetPointer(p, held);
        World.Frame(1f / 60f);
    }

    public static void Near(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
            && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");
    }
}
