/*
 * Names the keys InputState tracks as held or newly pressed; the steering axis is set separately.
 */
namespace ShopYard.Engine.Input;

public enum Key { None, Escape, Space, Enter, Tab, Backspace, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, D, P, R }
