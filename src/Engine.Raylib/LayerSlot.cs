namespace ShopYard.Engine.Raylib;

/// <summary>
/// One picture of the static layer: the view it was drawn for (lens size, light, window), where it lies, the layer's
/// version it shows, and how far its drawing has got (it is drawn in strips of rows, one strip a frame).
/// </summary>
sealed class LayerSlot : IDisposable
{
    public LayerTarget? Target;
    public SceneRenderer.LayerKey Key;
    /// <summary>The view the picture was drawn from (its eye, axes and lens); its pixels lie in that view's coordinates.</summary>
    public PixelView View;
    // The picture's pixels in the view's picture coordinates (origin bottom left).
    public int X0, Y0, X1, Y1;
    /// <summary>The static layer's version the picture shows (or is being drawn for).</summary>
    public int Version = -1;
    public bool Ready;
    /// <summary>While drawing: rows of the target drawn so far, from its first row.</summary>
    public int RowsDone;
    public bool Building;
    public string Reason = "";
    public int LastUsed = int.MinValue;
    /// <summary>The longest a single strip of the current drawing took, and the strips so far.</summary>
    public double SlowestStrip;
    public int Strips;

    public int Width => X1 - X0;
    public int Height => Y1 - Y0;

    /// <summary>The picture is no longer right: it is neither shown nor finished.</summary>
    public void Forget()
    {
        Ready = false;
        Building = false;
        RowsDone = 0;
    }

    public void Dispose()
    {
        Forget();
        Target?.Dispose();
        Target = null;
    }
}
