using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.Rendering;

/// <summary>A camera: orthographic or perspective, looking along its object's forward.</summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; } = true;
    /// <summary>Half the visible height in world units, for an orthographic camera.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float FieldOfView { get; set; } = 40f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 200f;
    public Color Background { get; set; } = new(0.75f, 0.86f, 0.95f);
    /// <summary>Pixel offset of the picture (the vibrator stand-in nudges it by a pixel or two).</summary>
    public Vector2 ShakeOffset { get; set; }

    public static Camera? Main => World.Current.MainCamera;

    internal override void OnAttached() { SceneObject.World.MainCamera ??= this; }
    internal override void OnComponentDestroyed() { if (SceneObject.World.MainCamera == this) SceneObject.World.MainCamera = null; }

    /// <summary>World point to screen pixels (origin bottom left) for a screen of the given size; z is the depth along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        Vector3 local = Transform.InverseTransformPoint(world);
        float aspect = screenWidth / (float)screenHeight;
        float halfH = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * Mathf.Deg2Rad / 2f) * MathF.Max(local.Z, 1e-4f);
        float halfW = halfH * aspect;
        return new Vector3((local.X / halfW * 0.5f + 0.5f) * screenWidth, (local.Y / halfH * 0.5f + 0.5f) * screenHeight, local.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, World.Current.Screen.Width, World.Current.Screen.Height);
}
