namespace ShopYard.Engine.Rendering;

/// <summary>The index width a mesh declares: 16 bits (up to 65,535 vertices) or 32 bits.</summary>
public enum IndexFormat
{
    UInt16,
    UInt32,
}
