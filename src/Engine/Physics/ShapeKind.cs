/*
 * Tags a WorldShape's core; Box and Mesh both count as box-like there.
 */
namespace ShopYard.Engine.Physics;

internal enum ShapeKind { Sphere, Capsule, Box, Mesh }
