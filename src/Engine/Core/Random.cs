/*
 * Forwards to the random source of the current world, looked up on each call.
 */
using System.Numerics;

namespace ShopYard.Engine.Core;

/// <summary>The current world's random numbers.</summary>
public static class Random
{
    static RandomSource R => World.Current.Random;
    public static void InitState(int seed) => R.InitState(seed);
    /// <summary>
    /// Argument types choose the overload: Range(0, 3) lands here, Range(0, 3f) in the float
    /// version.
    /// </summary>
    public static int Range(int min, int maxExclusive) => R.Range(min, maxExclusive);
    public static float Range(float min, float max) => R.Range(min, max);
    public static float Value => R.Value;
    public static Vector2 InsideUnitCircle => R.InsideUnitCircle;
    public static Vector3 InsideUnitSphere => R.InsideUnitSphere;
    public static Vector3 OnUnitSphere => R.OnUnitSphere;
}
