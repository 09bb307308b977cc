using System.Globalization;

namespace ShopYard.Gameplay;

/// <summary>How the game writes amounts and levels wherever the player reads them: digits grouped by thousands.</summary>
public static class NumberStyle
{
    public static string Amount(long value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>The player's level as shown: the first grade is level 1.</summary>
    public static string Level(int grade) => "Lv." + (grade + 1).ToString(CultureInfo.InvariantCulture);
}
