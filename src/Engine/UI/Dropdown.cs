using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.UI;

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
    public bool ItemBold { get; set; }
    /// <summary>Corner radius of each option row, in reference pixels.</summary>
    public float ItemCornerRadius { get; set; }
    /// <summary>When set, the rows sit on a panel of this colour that reaches <see cref="ListPadding"/> beyond them.</summary>
    public Color? ListColor { get; set; }
    public float ListPadding { get; set; }
    public float ListCornerRadius { get; set; }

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
