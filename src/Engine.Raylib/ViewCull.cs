using System.Numerics;
using EngineCamera = ShopYard.Engine.Rendering.Camera;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// What the collection pass needs of the view: for an orthographic camera, the half size of the picture in world
/// units (with a margin) and the pixels per world unit, so that objects wholly beside the picture are skipped and
/// small round ones get fewer segments. A perspective view culls nothing.
/// </summary>
readonly struct ViewCull
{
    public readonly Matrix4x4 ToCamera;
    /// <summary>The middle of the picture in the camera's own x and y (zero but for the static layer's larger picture).</summary>
    public readonly Vector2 Centre;
    public readonly Vector2 Half;
    public readonly float PixelsPerUnit;
    public readonly bool Culls;
    public readonly Vector3 Right, Up;

    public ViewCull(EngineCamera cam, int width, int height, bool cull = true)
    {
        var t = cam.Transform;
        ToCamera = t.WorldToLocalMatrix;
        Culls = cull && cam.Orthographic;
        float halfH = cam.Orthographic ? cam.OrthographicSize : 0f;
        Half = new Vector2(halfH * width / Math.Max(1, height) + 0.25f, halfH + 0.25f);
        PixelsPerUnit = cam.Orthographic ? height / (2f * MathF.Max(0.01f, cam.OrthographicSize)) : 0f;
        Right = t.Right;
        Up = t.Up;
    }

    /// <summary>A picture of the camera's orientation and scale, <paramref name="halfSize"/> world units either way of <paramref name="worldCentre"/>.</summary>
    public ViewCull(EngineCamera cam, Vector3 worldCentre, Vector2 halfSize, float pixelsPerUnit)
    {
        var t = cam.Transform;
        ToCamera = t.WorldToLocalMatrix;
        Culls = true;
        var local = Vector3.Transform(worldCentre, ToCamera);
        Centre = new Vector2(local.X, local.Y);
        Half = halfSize + new Vector2(0.25f);
        PixelsPerUnit = pixelsPerUnit;
        Right = t.Right;
        Up = t.Up;
    }

    /// <summary>A sphere (world centre and radius) lies wholly beside the picture.</summary>
    public bool IsOutside(Vector3 worldCentre, float worldRadius)
    {
        if (!Culls) return false;
        var local = Vector3.Transform(worldCentre, ToCamera);
        return MathF.Abs(local.X - Centre.X) > Half.X + worldRadius || MathF.Abs(local.Y - Centre.Y) > Half.Y + worldRadius;
    }
}
