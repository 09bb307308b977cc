/*
 * Selects whether a Canvas takes its size from the screen or its RectTransform.
 */
namespace ShopYard.Engine.UI;

public enum CanvasRenderMode { ScreenSpaceOverlay, WorldSpace }
