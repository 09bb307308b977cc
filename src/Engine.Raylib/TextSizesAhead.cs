using System.Numerics;
using ShopYard.Engine.Cameras;
using ShopYard.Engine.Core;
using ShopYard.Engine.Rendering;
using ShopYard.Engine.UI;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// Bakes, when a world loads, the glyph sizes its UI can be drawn at: a size first met mid-play bakes in its frame,
/// 3 to 16 ms and up to 1.6 MB, and a world-anchored text changes size with the lens through every camera blend.
/// Each text of the world's UI trees (inactive and pooled ones too) is taken at its canvas's scale and its elements'
/// rest scales through the closest lens the world's cameras have, and every step of the ladder up to that size (and a
/// pop-in's overshoot) is baked; the whole ladder for both weights would cost seconds and a hundred megabytes.
/// </summary>
sealed class TextSizesAhead
{
    readonly List<Canvas> _canvases = new();
    readonly List<Text> _texts = new();
    readonly List<Dropdown> _dropdowns = new();
    readonly List<VirtualCamera> _cameras = new();
    readonly WorldLoads _loads = new();
    int _prepared;
    (int W, int H) _screen;
    (float Regular, float Bold) _largest;

    /// <summary>Glyph sizes baked by the last preparing, and what it took.</summary>
    public int LastBaked { get; private set; }
    public double LastMilliseconds { get; private set; }
    public long LastBytes { get; private set; }

    /// <summary>Bakes what <paramref name="world"/>'s UI can reach, once after each load and after a change of window size.</summary>
    public void Prepare(World world, FontSet fonts)
    {
        int loads = _loads.Of(world);
        var screen = (world.Screen.Width, world.Screen.Height);
        if (loads == _prepared && screen == _screen) return;
        _prepared = loads;
        _screen = screen;
        long start = System.Diagnostics.Stopwatch.GetTimestamp(), bytes = GC.GetAllocatedBytesForCurrentThread();
        int before = fonts.Baked;
        Bake(world, fonts);
        LastBaked = fonts.Baked - before;
        LastBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        LastMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    void Bake(World world, FontSet fonts)
    {
        _largest = (0f, 0f);
        float lens = SmallestLens(world);
        float height = world.Screen.Height;
        var roots = world.RootObjects;
        for (int r = 0; r < roots.Count; r++)
        {
            roots[r].GetComponentsInChildren(_canvases, includeInactive: true);
            foreach (var canvas in _canvases)
            {
                float hi;
                var root = Vector2.One;
                if (canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay) hi = canvas.ScaleFactor;
                else
                {
                    // One canvas unit on screen: its world size over the world height the lens shows, largest
                    // through the closest lens.
                    if (world.MainCamera is not { Orthographic: true } || lens <= 0f || height <= 0f) continue;
                    root = RestScale(canvas.Transform, null);
                    hi = canvas.WorldUnitsPerPixel * height / (2f * lens);
                }
                canvas.SceneObject.GetComponentsInChildren(_texts, includeInactive: true);
                foreach (var text in _texts)
                {
                    if (NearestCanvas(text.Transform) != canvas) continue;
                    float s = Mean(root * RestScale(text.Transform, canvas.Transform));
                    Reach(fonts, text.Content, text.Bold, text.FontSize * s * hi);
                }
                canvas.SceneObject.GetComponentsInChildren(_dropdowns, includeInactive: true);
                foreach (var d in _dropdowns)
                {
                    if (NearestCanvas(d.Transform) != canvas) continue;
                    float s = Mean(root * RestScale(d.Transform, canvas.Transform));
                    Reach(fonts, "", d.ItemBold, d.ItemFontSize * s * hi);
                }
            }
        }
        _canvases.Clear();
        _texts.Clear();
        _dropdowns.Clear();
        fonts.BakeUpTo(_largest.Regular, _largest.Bold);
    }

    /// <summary>
    /// How far past its rest size a text is drawn: the UI's pop-ins overshoot by a tenth and its pulses reach about as
    /// far.
    /// </summary>
    public const float Overshoot = 1.15f;

    void Reach(FontSet fonts, string content, bool bold, float max)
    {
        // Every size from the ladder's foot up is baked: elements pop in from a fraction of their size, or from nothing.
        max = MathF.Max(1f, max) * Overshoot;
        float share = 1f;
        if (!string.IsNullOrEmpty(content))
            foreach (var line in fonts.Get(content).Lines)
                foreach (var (_, s) in line.Runs)
                    share = MathF.Max(share, s);
        max *= share;
        if (bold) _largest.Bold = MathF.Max(_largest.Bold, max);
        else _largest.Regular = MathF.Max(_largest.Regular, max);
    }

    // The closest lens any of the world's cameras has; a blend only passes between two of them.
    float SmallestLens(World world)
    {
        float min = world.MainCamera is { OrthographicSize: > 0f } main ? main.OrthographicSize : float.MaxValue;
        var roots = world.RootObjects;
        for (int r = 0; r < roots.Count; r++)
        {
            roots[r].GetComponentsInChildren(_cameras, includeInactive: true);
            foreach (var c in _cameras)
                if (c.OrthographicSize > 0f) min = MathF.Min(min, c.OrthographicSize);
        }
        _cameras.Clear();
        return min < float.MaxValue ? min : 0f;
    }

    static Canvas? NearestCanvas(Transform t)
    {
        for (var at = t; at != null; at = at.Parent)
            if (at.SceneObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    // The UI pass sizes a text by the mean of its x and y scale.
    static float Mean(Vector2 v) => (v.X + v.Y) * 0.5f;

    /// <summary>
    /// The scale <paramref name="t"/> has below <paramref name="top"/> (all the way up when null): the product of the
    /// local scales. An element scaled to nothing at load is waiting to pop in and counts at its usual full size.
    /// </summary>
    static Vector2 RestScale(Transform t, Transform? top)
    {
        float x = 1f, y = 1f;
        for (var at = t; at != null && at != top; at = at.Parent)
        {
            var ls = at.LocalScale;
            float sx = MathF.Abs(ls.X), sy = MathF.Abs(ls.Y);
            if (sx < 1e-3f || sy < 1e-3f) continue;
            x *= sx;
            y *= sy;
        }
        return new Vector2(x, y);
    }
}
