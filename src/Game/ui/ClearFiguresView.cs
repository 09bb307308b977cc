using System.Globalization;

namespace ShopYard.Gameplay;

/// <summary>The stage's figures on the clear panel, written when the panel opens.</summary>
public class ClearFiguresView : Behaviour
{
    public StageFigures? figures;
    public Text? timeText;
    public Text? servedText;
    public Text? earnedText;

    protected override void OnEnable()
    {
        if (figures == null || figures.IsDestroyed) return;
        if (timeText != null) timeText.Content = TimeLine(figures.Seconds);
        if (servedText != null) servedText.Content = figures.Served.ToString(CultureInfo.InvariantCulture);
        if (earnedText != null) earnedText.Content = MoneyLine(figures.Earned);
    }

    /// <summary>Minutes and seconds, as "4:05"; an hour or more as "1:02:03".</summary>
    public static string TimeLine(float seconds)
    {
        int t = (int)MathF.Max(0f, seconds);
        return t >= 3600
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", t / 3600, t / 60 % 60, t % 60)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", t / 60, t % 60);
    }

    public static string MoneyLine(int money) => NumberStyle.Amount(money);
}
