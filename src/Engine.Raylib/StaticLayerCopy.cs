namespace ShopYard.Engine.Raylib;

/// <summary>How the static layer's picture goes into the frame: a framebuffer blit, or a full-screen quad that samples colour and depth.</summary>
public enum StaticLayerCopy
{
    Blit,
    Shader,
}
