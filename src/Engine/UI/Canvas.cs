using ShopYard.Engine.Core;

namespace ShopYard.Engine.UI;

public enum CanvasRenderMode { ScreenSpaceOverlay, WorldSpace }

/// <summary>
/// The root of a UI tree. A screen overlay is laid out in reference pixels scaled to the window
/// (<see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/>, matched by <see cref="MatchWidthOrHeight"/>); a
/// world-space canvas is placed by its transform, one canvas unit being <see cref="WorldUnitsPerPixel"/> world units.
/// </summary>
public sealed class Canvas : Behaviour
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;
    public int SortingOrder { get; set; }
    public float ReferenceWidth { get; set; } = 1080f;
    public float ReferenceHeight { get; set; } = 1920f;
    /// <summary>0 scales with the width, 1 with the height, in between a logarithmic mix.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public float WorldUnitsPerPixel { get; set; } = 0.01f;
    /// <summary>World-space canvases turn to face the camera.</summary>
    public bool Billboard { get; set; } = true;

    protected internal override void OnEnable() => SceneObject.World.Ui.Register(this);
    protected internal override void OnDisable() => SceneObject.World.Ui.Unregister(this);
}
