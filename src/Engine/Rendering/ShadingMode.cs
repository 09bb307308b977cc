namespace ShopYard.Engine.Rendering;

/// <summary>How a surface is shaded: the lit pastel shader by default, or unlit for effects and UI-like sprites.</summary>
public enum ShadingMode { Lit, Unlit, Transparent, Additive }
