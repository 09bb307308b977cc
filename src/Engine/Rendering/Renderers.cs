using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.Rendering;

/// <summary>Anything drawn: enabled flag, materials and the layer mask of cameras that see it.</summary>
public abstract class Renderer : Component
{
    readonly List<Material> _materials = new();
    bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsDestroyed && RegistryIndex >= 0) SceneObject.World.Renderables.Refresh(this);
        }
    }

    public bool CastShadow { get; set; } = true;
    internal int RegistryIndex = -1;
    internal int VisibleIndex = -1;
    BlobShadow? _blob;
    int _blobVersion = -1;

    /// <summary>The object's blob shadow, if it has one, looked up again only when the object's components changed.</summary>
    public BlobShadow? Blob
    {
        get
        {
            var owner = SceneObject;
            if (_blobVersion != owner.ComponentsVersion) { _blobVersion = owner.ComponentsVersion; _blob = owner.GetComponent<BlobShadow>(); }
            return _blob;
        }
    }

    /// <summary>The first material; setting it replaces the first slot (or adds one).</summary>
    public Material? Material
    {
        get => _materials.Count > 0 ? _materials[0] : null;
        set
        {
            if (value == null) { if (_materials.Count > 0) _materials.RemoveAt(0); return; }
            if (_materials.Count == 0) _materials.Add(value); else _materials[0] = value;
        }
    }

    public List<Material> Materials => _materials;

    /// <summary>Drawn this frame: enabled, live and on an active object.</summary>
    public bool IsVisible => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal override void OnAttached() => SceneObject.World.Renderables.Add(this);
    internal override void OnComponentDestroyed() => SceneObject.World.Renderables.Remove(this);
    internal override void OnActiveChanged(bool active) => SceneObject.World.Renderables.Refresh(this);
}

/// <summary>The mesh an object shows. <see cref="Mesh"/> gives the object its own copy on first use; <see cref="SharedMesh"/> does not.</summary>
public sealed class MeshFilter : Component
{
    Mesh? _shared;
    bool _owned;

    public Mesh? SharedMesh { get => _shared; set { _shared = value; _owned = false; } }

    public Mesh? Mesh
    {
        get
        {
            if (_shared != null && !_owned) { _shared = _shared.Copy(); _owned = true; }
            return _shared;
        }
        set { _shared = value; _owned = true; }
    }
}

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with its materials, one per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? _filter;
    int _filterVersion = -1;
    SceneObject? _root;
    Physics.Rigidbody? _rootBody;
    int _rootVersion = -1;

    /// <summary>The object's mesh filter, looked up again only when the object's components changed.</summary>
    public MeshFilter? Filter
    {
        get
        {
            var owner = SceneObject;
            if (_filterVersion != owner.ComponentsVersion) { _filterVersion = owner.ComponentsVersion; _filter = owner.GetComponent<MeshFilter>(); }
            return _filter;
        }
    }

    /// <summary>The body at the root of this renderer's tree, if the root is one (its contact shadow is drawn under the root).</summary>
    public Physics.Rigidbody? RootBody
    {
        get
        {
            var root = Transform.Root.SceneObject;
            if (root != _root || root.ComponentsVersion != _rootVersion)
            {
                _root = root;
                _rootVersion = root.ComponentsVersion;
                _rootBody = root.GetComponent<Physics.Rigidbody>();
            }
            return _rootBody;
        }
    }
}

/// <summary>A flat picture in the world, facing the camera when <see cref="Billboard"/> is set.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;
    public bool Billboard { get; set; }
}

/// <summary>A picture: a texture and the part of it to show, or a built-in shape the UI draws itself.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture? texture = null, SpriteShape shape = SpriteShape.Rectangle)
    {
        Name = name;
        Texture = texture;
        Shape = shape;
    }

    public string Name { get; }
    public Texture? Texture { get; }
    public SpriteShape Shape { get; }
    public override string ToString() => Name;
}

/// <summary>Shapes the renderer can draw without a texture, so icons can be made in code.</summary>
public enum SpriteShape { Rectangle, RoundedRectangle, Circle, Ring, Triangle, Star, Arrow, Check, Cross, Coin, Lock, Heart, Chest }

/// <summary>The soft directional light of the yard.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.55f, 0.55f, 0.6f);
    /// <summary>The light's direction is its object's forward.</summary>
    public Vector3 Direction => Transform.Forward;
}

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
