using ShopYard.Engine.Core;

namespace ShopYard.Engine.Rendering;

/// <summary>A soft dark disc drawn on the ground under this object (its position, at its own height), for objects that are not bodies.</summary>
public sealed class BlobShadow : Component
{
    public float Radius { get; set; } = 0.5f;
}
