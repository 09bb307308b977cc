using System.Numerics;
using ShopYard.Engine.Core;

namespace ShopYard.Engine.Rendering;

/// <summary>Makes the usual drawn part of a model: an object showing a shared mesh with a shared material.</summary>
public static class MeshObject
{
    /// <summary>A new object under <paramref name="parent"/> (or at the root) at a local position and scale, drawing <paramref name="mesh"/>.</summary>
    public static SceneObject Create(string name, Mesh mesh, Material material, Transform? parent, Vector3 localPosition, Vector3 localScale)
    {
        var o = SceneObject.CreateChild(parent, name, localPosition);
        o.Transform.LocalScale = localScale;
        o.AddComponent(new MeshFilter { SharedMesh = mesh });
        o.AddComponent(new MeshRenderer { Material = material });
        return o;
    }
}
