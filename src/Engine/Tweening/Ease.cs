namespace ShopYard.Engine.Tweening;

/// <summary>Easing curves by their standard names. A tween that sets none uses <see cref="Tweens.DefaultEase"/> (OutQuad).</summary>
public enum Ease : byte { Unset, Linear, InSine, OutSine, InOutSine, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, OutBack, InBack, OutBounce }
