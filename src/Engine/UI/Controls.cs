using ShopYard.Engine.Core;

namespace ShopYard.Engine.UI;

/// <summary>A control the pointer can press: it takes the press on its own object's rect.</summary>
public abstract class Selectable : Behaviour
{
    public bool Interactable { get; set; } = true;
    /// <summary>True while the pointer that went down on it is still held.</summary>
    public bool IsPressed { get; internal set; }
}

/// <summary>Raises <see cref="OnClick"/> when a press that started on it is released on it.</summary>
public sealed class Button : Selectable
{
    public event Action? OnClick;
    /// <summary>Clicks the button as the pointer would (tests and the autoplay bot use this too).</summary>
    public void Click() { if (Interactable && IsActiveAndEnabled) OnClick?.Invoke(); }
}

public sealed class Toggle : Selectable
{
    bool _isOn;
    public event Action<bool>? OnValueChanged;
    public bool IsOn { get => _isOn; set { if (_isOn == value) return; _isOn = value; OnValueChanged?.Invoke(value); } }
    public void SetIsOnWithoutNotify(bool value) => _isOn = value;
}

public sealed class Slider : Selectable
{
    float _value;
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public event Action<float>? OnValueChanged;
    public float Value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, MinValue, MaxValue);
            if (WholeNumbers) v = MathF.Round(v);
            if (v == _value) return;
            _value = v;
            OnValueChanged?.Invoke(v);
        }
    }
}

public sealed class Dropdown : Selectable
{
    int _value;
    public List<string> Options { get; } = new();
    public event Action<int>? OnValueChanged;
    public int Value { get => _value; set { if (_value == value) return; _value = value; OnValueChanged?.Invoke(value); } }
}
