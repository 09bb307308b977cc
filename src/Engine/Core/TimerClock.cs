namespace ShopYard.Engine.Core;

/// <summary>Which time a timer runs on: game time stops while the time scale is 0, real time does not.</summary>
public enum TimerClock
{
    Game,
    Real,
}
