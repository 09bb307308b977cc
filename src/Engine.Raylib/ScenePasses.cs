namespace ShopYard.Engine.Raylib;

/// <summary>The scene's draw passes, for leaving some out when profiling by hand.</summary>
[Flags]
public enum ScenePasses
{
    None = 0,
    Opaque = 1,
    Outlines = 2,
    Shadows = 4,
    Transparent = 8,
    Sprites = 16,
    Particles = 32,
    All = Opaque | Outlines | Shadows | Transparent | Sprites | Particles,
}
