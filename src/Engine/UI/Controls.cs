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

/// <summary>Raises <see cref="OnClick"/> when a press that started on it is released on it.</summary>
public sealed class Button : Selectable
{
    public event Action? OnClick;
    /// <summary>Clicks the button as the pointer would (tests and the autoplay bot use this too).</summary>
    public void Click() { if (Interactable && IsActiveAndEnabled) OnClick?.Invoke(); }
    internal override void OnPointerClick() => Click();
}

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

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by dragging along the slider's width.</summary>
public sealed class Slider : Selectable
{
    float _value;
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    /// <summary>Optional: its right anchor follows the value (a bar filling from the left).</summary>
    public RectTransform? FillRect { get; set; }
    /// <summary>Optional: its anchors sit at the value along the width.</summary>
    public RectTransform? HandleRect { get; set; }
    public event Action<float>? OnValueChanged;
    public float Value
    {
        get => _value;
        set
        {
            if (!SetValue(value)) return;
            OnValueChanged?.Invoke(_value);
        }
    }

    public void SetValueWithoutNotify(float value) => SetValue(value);

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    bool SetValue(float value)
    {
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        float v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        if (v == _value) return false;
        _value = v;
        RefreshVisuals();
        return true;
    }

    void RefreshVisuals()
    {
        float n = NormalizedValue;
        if (FillRect != null) FillRect.AnchorMax = new Vector2(n, FillRect.AnchorMax.Y);
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(n, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(n, HandleRect.AnchorMax.Y);
        }
    }

    internal override void OnPointerDrag(Vector2 position, Rect screenRect)
    {
        if (screenRect.Width <= 0f) return;
        float t = Mathf.Clamp01((position.X - screenRect.X) / screenRect.Width);
        Value = MinValue + (MaxValue - MinValue) * t;
    }
}

/// <summary>
/// A choice among <see cref="Options"/>: a click opens a list of them below the control (above when there is no room),
/// a click on an option picks it, a click anywhere else closes the list.
/// </summary>
public sealed class Dropdown : Selectable
{
    int _value;
    Text? _caption;
    public List<string> Options { get; } = new();
    public event Action<int>? OnValueChanged;
    public int Value { get => _value; set { if (_value == value) return; _value = value; RefreshCaption(); OnValueChanged?.Invoke(value); } }
    public void SetValueWithoutNotify(int value) { _value = value; RefreshCaption(); }

    /// <summary>Shows the chosen option's text.</summary>
    public Text? CaptionText { get => _caption; set { _caption = value; RefreshCaption(); } }
    public bool IsOpen { get; private set; }
    /// <summary>Height of one option row in reference pixels; 0 uses the control's own height.</summary>
    public float ItemHeight { get; set; }
    public float ItemFontSize { get; set; } = 36f;
    public Color ItemColor { get; set; } = Color.White;
    public Color SelectedItemColor { get; set; } = new(0.85f, 0.92f, 1f);
    public Color ItemTextColor { get; set; } = new(0.2f, 0.2f, 0.25f);

    public void Show()
    {
        if (!CanTakePointer || Options.Count == 0) return;
        IsOpen = true;
        SceneObject.World.Ui.Opened(this);
    }
    public void Hide() => IsOpen = false;

    void RefreshCaption()
    {
        if (_caption == null || _caption.IsDestroyed) return;
        _caption.Content = _value >= 0 && _value < Options.Count ? Options[_value] : "";
    }

    protected internal override void OnDisable() { base.OnDisable(); IsOpen = false; }
    internal override void OnPointerClick() { if (IsOpen) Hide(); else Show(); }
}
