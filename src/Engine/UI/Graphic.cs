using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.UI;

/// <summary>Something a canvas draws in its rect: a colour and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Catches pointer presses, so that the joystick does not start under it.</summary>
    public bool RaycastTarget { get; set; } = true;
}
