using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.UI;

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
