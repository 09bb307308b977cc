using System.Numerics;
using ShopYard.Engine.Core;

namespace ShopYard.Engine.Physics;

/// <summary>The current world's physics settings and queries.</summary>
public static class Physics
{
    public const int AllLayers = ~0;

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.Current.Physics.IgnoreLayerCollision(a, b, ignore);
    public static bool GetIgnoreLayerCollision(int a, int b) => World.Current.Physics.GetIgnoreLayerCollision(a, b);

    /// <summary>The nearest collider hit by the ray within <paramref name="maxDistance"/>; a collider the ray starts inside is not hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true) =>
        World.Current.Physics.Raycast(origin, direction, maxDistance, layerMask, out hit, includeTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true) =>
        World.Current.Physics.Raycast(origin, direction, maxDistance, layerMask, out hit, includeTriggers);

    /// <summary>Every live collider touching the sphere, in creation order (a new array; see <see cref="OverlapSphereNonAlloc"/>).</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = true) =>
        World.Current.Physics.OverlapSphere(center, radius, layerMask, includeTriggers);

    /// <summary>Fills <paramref name="results"/> with colliders touching the sphere, in creation order; returns how many were written.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, bool includeTriggers = true) =>
        World.Current.Physics.OverlapSphereNonAlloc(center, radius, results, layerMask, includeTriggers);
}
