namespace ShopYard.Engine.Rendering;

/// <summary>Shapes the renderer can draw without a texture, so icons can be made in code.</summary>
public enum SpriteShape { Rectangle, RoundedRectangle, Circle, Ring, Triangle, Star, Arrow, Check, Cross, Coin, Lock, Heart, Chest }
