/*
 * Holds one ray hit; body and transform are read through the collider, and are null without one.
 */
using System.Numerics;
using ShopYard.Engine.Core;

namespace ShopYard.Engine.Physics;

public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider?.Transform;
}
