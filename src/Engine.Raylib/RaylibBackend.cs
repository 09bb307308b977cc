namespace ShopYard.Engine.Raylib;

/// <summary>The window, renderer, input and audio over raylib.</summary>
public static class RaylibBackend
{
}
