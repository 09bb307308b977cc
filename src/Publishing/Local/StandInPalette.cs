namespace Korvel.KorvelPublishing.Local;

/// <summary>
/// The colours the stand-in screens are drawn in. The host hands over the game's own palette, so an ad or a dialog
/// looks like the game's panels; <see cref="Plain"/> serves where there is none (tests).
/// </summary>
public sealed record StandInPalette(Color Shade, Color Card, Color Header, Color HeaderOutline, Color Accept, Color AcceptOutline,
    Color Decline, Color DeclineOutline, Color Ink)
{
    public static readonly StandInPalette Plain = new(
        new Color(0f, 0f, 0f, 0.5f), Color.White, Color.Gray, Color.Black, Color.Gray, Color.Black, Color.Gray, Color.Black, Color.Black);
}
