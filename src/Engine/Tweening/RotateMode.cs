namespace ShopYard.Engine.Tweening;

/// <summary>How a rotation tween turns: the shortest way, or with the Euler angles interpolated as plain numbers (beyond 360).</summary>
public enum RotateMode : byte { Fast, FastBeyond360 }
