namespace ShopYard.Engine.Tweening;

/// <summary>Easing curves by their standard names. A tween that sets none uses <see cref="Tweens.DefaultEase"/> (OutQuad).</summary>
public enum Ease : byte { Unset, Linear, InSine, OutSine, InOutSine, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, OutBack, InBack, OutBounce }

public enum LoopType : byte { Restart, Yoyo, Incremental }

/// <summary>How a rotation tween turns: the shortest way, or with the Euler angles interpolated as plain numbers (beyond 360).</summary>
public enum RotateMode : byte { Fast, FastBeyond360 }
