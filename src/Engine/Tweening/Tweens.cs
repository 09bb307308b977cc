using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.Tweening;

/// <summary>Starting and controlling tweens of the current world. Every tween captures its start value at its first update.</summary>
public static class Tweens
{
    static TweenEngine E => World.Current.Tweens;

    public static Ease DefaultEase { get => E.DefaultEase; set => E.DefaultEase = value; }
    public static int ActiveCount => E.ActiveCount;

    public static Tween TweenMove(this Transform t, Vector3 to, float duration) => E.Move(t, to, duration, local: false);
    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) => E.Move(t, to, duration, local: true);
    /// <summary>x and z follow the easing curve to <paramref name="to"/>; y rises and falls <paramref name="jumps"/> times by <paramref name="height"/>.</summary>
    public static Tween TweenJump(this Transform t, Vector3 to, float height, int jumps, float duration) => E.Jump(t, to, height, jumps, duration, local: false);
    public static Tween TweenLocalJump(this Transform t, Vector3 to, float height, int jumps, float duration) => E.Jump(t, to, height, jumps, duration, local: true);
    public static Tween TweenRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) => E.Rotate(t, euler, duration, mode, local: false);
    public static Tween TweenLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) => E.Rotate(t, euler, duration, mode, local: true);
    public static Tween TweenScale(this Transform t, Vector3 to, float duration) => E.Scale(t, to, duration);
    public static Tween TweenScale(this Transform t, float to, float duration) => E.Scale(t, new Vector3(to), duration);

    /// <summary>Kills every tween whose target is this transform.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => E.Kill(t, complete);

    /// <summary>A float from the getter's value (read at the first update) to <paramref name="to"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration) => E.Float(getter, setter, to, duration);
    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration) => E.Color(getter, setter, to, duration);
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) => E.Vector(getter, setter, to, duration);

    public static Sequence Sequence() => E.Sequence();

    public static int Kill(object target, bool complete = false) => E.Kill(target, complete);
    public static void KillAll(bool complete = false) => E.KillAll(complete);
    /// <summary>Kill all and clear: every tween ends (no completions) and the pools are dropped.</summary>
    public static void Clear() => E.Clear();
    public static void SetCapacity(int tweens, int sequences) => E.SetCapacity(tweens, sequences);
}
