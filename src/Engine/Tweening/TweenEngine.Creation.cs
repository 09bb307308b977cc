/*
 * Creates tweens by allocating a node for the kind and duration, storing the destination and
 * returning a handle. Start values are not read here: the first render captures them, so a tween
 * begins from the value current at that moment. Transform tweens and getter/setter tweens each
 * share one helper.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.Tweening;

/// <summary>Creation: each kind of tween gets a slot and its values.</summary>
public sealed partial class TweenEngine
{
    ref Node ForTransform(Kind kind, Transform t, Vector3 to, float duration)
    {
        // Checked before Allocate, so a null transform throws without taking a slot.
        ArgumentNullException.ThrowIfNull(t);
        ref var n = ref Allocate(kind, duration);
        n.Transform = t;
        // Lets Kill find the tween by its transform.
        Of(ref n).Target = t;
        Of(ref n).To = V4(to);
        return ref n;
    }

    internal Tween Move(Transform t, Vector3 to, float duration, bool local) =>
        Handle(ref ForTransform(local ? Kind.LocalMove : Kind.Move, t, to, duration));

    internal Tween Jump(Transform t, Vector3 to, float height, int jumps, float duration, bool local)
    {
        ref var n = ref ForTransform(local ? Kind.LocalJump : Kind.Jump, t, to, duration);
        Of(ref n).Height = height;
        // At least one jump. With 2 jumps the arc peaks at a quarter and three quarters of the
        // way.
        Of(ref n).Jumps = Math.Max(1, jumps);
        return Handle(ref n);
    }

    internal Tween Rotate(Transform t, Vector3 euler, float duration, RotateMode mode, bool local)
    {
        ref var n = ref ForTransform(local ? Kind.LocalRotate : Kind.Rotate, t, euler, duration);
        Of(ref n).RotateMode = mode;
        return Handle(ref n);
    }

    internal Tween Scale(Transform t, Vector3 to, float duration) => Handle(ref ForTransform(Kind.Scale, t, to, duration));

    internal Tween Float(Func<float> getter, Action<float> setter, float to, float duration) =>
        Accessed(Kind.Float, getter, setter, new Vector4(to, 0f, 0f, 0f), duration);

    internal Tween Color(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Accessed(Kind.Color, getter, setter, new Vector4(to.R, to.G, to.B, to.A), duration);

    internal Tween Vector(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Accessed(Kind.Vector, getter, setter, V4(to), duration);

    /// <summary>A value reached through a getter and a setter of the kind's type.</summary>
    Tween Accessed(Kind kind, object getter, object setter, Vector4 to, float duration)
    {
        // The delegates are stored as plain objects and later cast by kind with no type check, so
        // each caller must pair the kind with matching delegate types.
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ref var n = ref Allocate(kind, duration);
        Of(ref n).Getter = getter;
        n.Setter = setter;
        Of(ref n).To = to;
        return Handle(ref n);
    }

    internal Sequence Sequence()
    {
        ref var n = ref Allocate(Kind.Sequence, 0f);
        // Storage already on the slot is used first, then a pooled one, and only then is a new one
        // allocated.
        n.Seq ??= _freeSequences.Count > 0 ? _freeSequences.Pop() : new SequenceData();
        return new(Handle(ref n));
    }
}
