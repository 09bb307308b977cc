namespace ShopYard.Game;

/// <summary>The money panel at the top left. (Filled in with the selling work.)</summary>
public class PlayerStockPanel : Behaviour
{
    public void UpdateDisplayTexts(PlayerStock stock) { _ = stock; }
}
