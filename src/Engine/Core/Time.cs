namespace ShopYard.Engine.Core;

/// <summary>Game time of the current world, in seconds.</summary>
public static class Time
{
    static Clock C => World.Current.Clock;

    /// <summary>Game (scaled) time; inside FixedUpdate the fixed step's time.</summary>
    public static float Now => (float)C.Now;
    public static double NowPrecise => C.Now;
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float UnscaledNow => (float)C.UnscaledNow;
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float RealtimeSinceStartup => (float)C.RealtimeSinceStartup;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static int FrameCount => C.FrameCount;
}
