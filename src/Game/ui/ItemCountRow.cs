using System.Globalization;

namespace ShopYard.Gameplay;

/// <summary>An icon and a count text. Writes the text only when it changes, since some callers refresh it every frame.</summary>
public class ItemCountRow : Behaviour
{
    public Image? iconMoney;
    public Text? countText;
    ItemType _currentItemType = ItemType.None;
    string _currentText = "";
    // The numbers behind _currentText, so that showing the same count again formats nothing.
    int _shownA = int.MinValue, _shownB = int.MinValue;
    bool _shownFraction;

    /// <summary>The type and text last shown (tests and the bot read them).</summary>
    public ItemType CurrentItemType => _currentItemType;
    public string CurrentText => _currentText;

    protected override void OnEnable() => ShowText(_currentItemType, _currentText);

    public void Show(ItemType itemType, int count)
    {
        bool same = !_shownFraction && _shownA == count && _currentText.Length > 0;
        ShowText(itemType, same ? _currentText : CountTexts.Of(count));
        _shownFraction = false;
        _shownA = count;
    }

    public void ShowAsFraction(ItemType itemType, int numerator, int denominator)
    {
        bool same = _shownFraction && _shownA == numerator && _shownB == denominator && _currentText.Length > 0;
        ShowText(itemType, same ? _currentText : CountTexts.Fraction(numerator, denominator));
        _shownFraction = true;
        _shownA = numerator;
        _shownB = denominator;
    }

    /// <summary>The cached type and text stay, so showing the same again later does not touch the UI text.</summary>
    public void Hide() => SceneObject.SetActive(false);

    void ShowText(ItemType itemType, string text)
    {
        SceneObject.SetActive(true);
        if (itemType != _currentItemType)
        {
            _currentItemType = itemType;
            if (iconMoney != null)
            {
                iconMoney.SceneObject.SetActive(false);
                if (itemType == ItemType.Money) iconMoney.SceneObject.SetActive(true);
            }
        }
        if (!string.Equals(text, _currentText, StringComparison.Ordinal))
        {
            _currentText = text;
            if (countText != null) countText.Content = text;
        }
    }
}
