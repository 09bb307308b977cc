/*
 * Gives the derived tween tests a current world, a log to inspect, a way to step time and
 * comparisons with tolerance. xUnit builds a new instance for each test, so the constructor
 * replaces the current world before the test body uses Tweens.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Tweening;

namespace ShopYard.Engine.Tests;

/// <summary>A fresh world per test, stepped in quarter seconds unless a test says otherwise, and tolerant comparisons.</summary>
public abstract class TweenFixture
{
    protected readonly MemoryLogSink _log = new();
    protected readonly World _world;

    protected TweenFixture()
    {
        _world = new World(new WorldOptions { LogSinks = new ILogSink[] { _log } }).MakeCurrent();
    }

    protected void Run(float seconds, float step = 0.25f)
    {
        // Rounds to whole frames: 0.125 s at the default step is 0.5, which rounds to 0 frames, so
        // shorter times need a smaller step.
        int frames = (int)MathF.Round(seconds / step);
        for (int i = 0; i < frames; i++) _world.Frame(step);
    }

    protected static Transform NewTransform(string name = "t") => new SceneObject(name).Transform;

    protected static void Near(float expected, float actual, string what, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what}: expected {expected}, got {actual}");

    protected static void Near(Vector3 expected, Vector3 actual, string what, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value.
    /// </summary>
    protected static void SameRotation(Quaternion expected, Quaternion actual, string what) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"{what}: expected {Mathf.ToEuler(expected)}, got {Mathf.ToEuler(actual)}");
}
