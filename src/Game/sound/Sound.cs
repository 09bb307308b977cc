namespace ShopYard.Game;

/// <summary>Music, sound effects and vibration, gated by the settings.</summary>
public class Sound
{
    public static bool PlayBGM(BGM key) { _ = key; return false; }
    public static bool StopBGM() => true;
    public static bool PlaySE(SE key) { _ = key; return false; }
    public static void PlayVibration(int milliseconds) { _ = milliseconds; }
}
