using ShopYard.Engine.Core;

namespace ShopYard.Engine.UI;

/// <summary>Raises <see cref="OnClick"/> when a press that started on it is released on it.</summary>
public sealed class Button : Selectable
{
    public event Action? OnClick;
    /// <summary>Clicks the button as the pointer would (tests and the autoplay bot use this too).</summary>
    public void Click() { if (Interactable && IsActiveAndEnabled) OnClick?.Invoke(); }
    internal override void OnPointerClick() => Click();
}
