using System.Globalization;

namespace ShopYard.Gameplay;

/// <summary>How the game writes amounts and levels wherever the player reads them: digits grouped by thousands.</summary>
public static class NumberStyle
{
    public static string Amount(long value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>The player's level as shown: the first grade is level 1.</summary>
    public static string Level(int grade) => grade >= 0 && grade < Levels.Length ? Levels[grade] : MakeLevel(grade);

    // Made with the type: a grade up in the middle of play then shows a text that already exists.
    static readonly string[] Levels = Enumerable.Range(0, 16).Select(MakeLevel).ToArray();

    static string MakeLevel(int grade) => "Lv." + (grade + 1).ToString(CultureInfo.InvariantCulture);
}
