using System.Globalization;

namespace ShopYard.Game;

/// <summary>The money panel at the top left of the screen.</summary>
public class PlayerStockPanel : Behaviour
{
    public SceneObject? moneyContainer;
    Text? _MoneyText;

    protected override void OnEnable() => _MoneyText = moneyContainer?.GetComponentInChildren<Text>(includeInactive: true);

    public void UpdateDisplayTexts(PlayerStock stock)
    {
        if (stock == null) return;
        moneyContainer?.SetActive(stock.money >= 0);
        if (_MoneyText != null) _MoneyText.Content = string.Format(CultureInfo.InvariantCulture, "{0:N0}", stock.money);
    }
}
