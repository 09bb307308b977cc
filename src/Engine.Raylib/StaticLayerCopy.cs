namespace ShopYard.Engine.Raylib;

/// <summary>How the static layer's picture goes into the frame.</summary>
public enum StaticLayerCopy
{
    /// <summary>Colour and depth by framebuffer blits.</summary>
    Blit,
    /// <summary>A full-screen quad that samples colour and writes depth from the picture.</summary>
    Shader,
    /// <summary>Depth by a blit (a plain copy on software GL), colour by a full-screen quad that writes no depth.</summary>
    ColorQuad,
    /// <summary>
    /// Colour only, by a quad software GL draws at about the cost of a clear; the frame's depth is cleared, and what
    /// is drawn live meets the layer's depth in its own shaders instead (only its pixels pay for it).
    /// </summary>
    Tested,
    /// <summary>
    /// <see cref="Shader"/> or <see cref="Tested"/>, whichever frames show to be faster on this machine now
    /// (<see cref="LayerCopyChooser"/>).
    /// </summary>
    Auto,
}
