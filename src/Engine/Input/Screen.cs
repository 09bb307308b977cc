/*
 * Forwards each read to the current world's ScreenState, so a resize shows at once.
 */
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.Input;

/// <summary>The current world's screen.</summary>
public static class Screen
{
    static ScreenState S => World.Current.Screen;
    public static int Width => S.Width;
    public static int Height => S.Height;
    /// <summary>
    /// Resize resets this to the full width and height.
    /// </summary>
    public static Rect SafeArea => S.SafeArea;
    public static float Dpi => S.Dpi;
}
