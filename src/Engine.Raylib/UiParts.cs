namespace ShopYard.Engine.Raylib;

/// <summary>Parts of the UI pass that a bench can leave out, to measure what each costs the rasteriser.</summary>
[Flags]
enum UiParts
{
    /// <summary>Panels and bars: rectangles and rounded rectangles without a picture.</summary>
    Shapes = 1,
    /// <summary>Every other image: round badges, icon masks, pictures of their own.</summary>
    Icons = 2,
    Text = 4,
    /// <summary>Text outlines alone.</summary>
    Outlines = 8,
    /// <summary>Soft rims: the geometry's fringes, or the rims of shapes drawn edge-only.</summary>
    Fringes = 16,
}
