using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.UI;

/// <summary>A control the pointer can press: it takes the press on its own object's rect.</summary>
public abstract class Selectable : Behaviour
{
    public bool Interactable { get; set; } = true;
    /// <summary>True while the pointer that went down on it is still held.</summary>
    public bool IsPressed { get; internal set; }

    internal bool CanTakePointer => Interactable && IsActiveAndEnabled;

    /// <summary>A press that went down on this control came up over it again.</summary>
    internal virtual void OnPointerClick() { }
    /// <summary>The pointer went down on it or moved while held (screen pixels, in its current screen rect).</summary>
    internal virtual void OnPointerDrag(Vector2 position, Rect screenRect) { }

    protected internal override void OnDisable() => IsPressed = false;
}
