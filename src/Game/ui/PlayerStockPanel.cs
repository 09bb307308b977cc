/*
 * Shows the stock's money with grouped digits and hides its container while the amount is
 * negative; the text is looked up on enable, so earlier updates only toggle the container.
 */
using System.Globalization;

namespace ShopYard.Gameplay;

/// <summary>The money panel at the top left of the screen.</summary>
public class PlayerStockPanel : Behaviour
{
    public SceneObject? moneyContainer;
    Text? _MoneyText;
    long _shownMoney = long.MinValue;
    string _moneyText = "";

    protected override void OnEnable() => _MoneyText = moneyContainer?.GetComponentInChildren<Text>(includeInactive: true);

    public void UpdateDisplayTexts(PlayerStock stock)
    {
        if (stock == null) return;
        moneyContainer?.SetActive(stock.money >= 0);
        if (_MoneyText == null) return;
        // Formats only on a changed amount: 1500 becomes "1,500" once, then repeat calls reuse the
        // string.
        if (stock.money != _shownMoney)
        {
            _shownMoney = stock.money;
            _moneyText = NumberStyle.Amount(stock.money);
        }
        _MoneyText.Content = _moneyText;
    }
}
