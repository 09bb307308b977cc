/*
 * Each Poll reads raylib's current mouse and keyboard state and pushes it into the caller's
 * InputState as pointer, steering axis and held keys, carrying no input over from the previous
 * poll.
 */
using System.Numerics;
using Raylib_cs;
using ShopYard.Engine.Input;
using static Raylib_cs.Raylib;

namespace ShopYard.Engine.Raylib;

/// <summary>The left mouse button is the touch; WASD and the arrows steer as a full-deflection drag.</summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// D is also a steering key, so holding it both reports Key.D and pushes the axis right.
    /// </summary>
    static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
        (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4),
        (Key.F5, KeyboardKey.F5), (Key.F6, KeyboardKey.F6), (Key.F7, KeyboardKey.F7), (Key.F8, KeyboardKey.F8),
        (Key.F9, KeyboardKey.F9), (Key.F10, KeyboardKey.F10), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
        (Key.D, KeyboardKey.D), (Key.P, KeyboardKey.P), (Key.R, KeyboardKey.R),
    ];

    readonly List<Key> _held = new();

    public void Poll(InputState state)
    {
        var mouse = GetMousePosition();
        // raylib measures y down from the top; the subtraction makes it grow upwards, so 100 in a
        // 720-high window becomes 620.
        state.SetPointer(new Vector2(mouse.X, GetScreenHeight() - mouse.Y), IsMouseButtonDown(MouseButton.Left));

        float x = 0f, y = 0f;
        if (IsKeyDown(KeyboardKey.D) || IsKeyDown(KeyboardKey.Right)) x += 1f;
        if (IsKeyDown(KeyboardKey.A) || IsKeyDown(KeyboardKey.Left)) x -= 1f;
        if (IsKeyDown(KeyboardKey.W) || IsKeyDown(KeyboardKey.Up)) y += 1f;
        if (IsKeyDown(KeyboardKey.S) || IsKeyDown(KeyboardKey.Down)) y -= 1f;
        var axis = new Vector2(x, y);
        // W with D gives (1, 1), scaled to about (0.71, 0.71) so diagonals are no stronger; zero
        // skips Normalize, which would yield NaN.
        state.SetKeyAxis(axis.LengthSquared() > 1f ? Vector2.Normalize(axis) : axis);

        _held.Clear();
        foreach (var (key, rl) in Keys) if (IsKeyDown(rl)) _held.Add(key);
        state.SetKeys(_held);
    }
}
