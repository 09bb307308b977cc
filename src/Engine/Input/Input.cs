/*
 * Forwards each call to the InputState of the world current on the calling thread; nothing is
 * cached here, so making another world current switches the input too.
 */
using System.Numerics;
using ShopYard.Engine.Core;

namespace ShopYard.Engine.Input;

/// <summary>The current world's input.</summary>
public static class Input
{
    /// <summary>
    /// Throws InvalidOperationException when no world is current on this thread.
    /// </summary>
    static InputState S => World.Current.Input;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerDown => S.PointerDown;
    public static bool PointerUp => S.PointerUp;
    public static Vector2 KeyAxis => S.KeyAxis;
    public static bool MultiTouchEnabled { get => S.MultiTouchEnabled; set => S.MultiTouchEnabled = value; }
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKey(Key key) => S.GetKey(key);
}
