namespace ShopYard.Game;

/// <summary>The settings panel. (Filled in with the settings work.)</summary>
public class ConfigPanel : Behaviour
{
}
