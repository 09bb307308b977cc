using ShopYard.Engine.Core;

namespace ShopYard.Engine.UI;

/// <summary>Flips on a click; <see cref="Graphic"/>, when set, is shown only while on.</summary>
public sealed class Toggle : Selectable
{
    bool _isOn;
    Graphic? _graphic;
    public event Action<bool>? OnValueChanged;
    public bool IsOn { get => _isOn; set { if (_isOn == value) return; _isOn = value; Refresh(); OnValueChanged?.Invoke(value); } }
    public void SetIsOnWithoutNotify(bool value) { _isOn = value; Refresh(); }
    /// <summary>The check mark: enabled while the toggle is on.</summary>
    public Graphic? Graphic { get => _graphic; set { _graphic = value; Refresh(); } }

    void Refresh() { if (_graphic != null && !_graphic.IsDestroyed) _graphic.Enabled = _isOn; }
    internal override void OnPointerClick() => IsOn = !IsOn;
}
