namespace ShopYard.Engine.Rendering;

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
