using System.Numerics;
using ShopYard.Engine.Core;

namespace ShopYard.Engine.Physics;

/// <summary>
/// A body moved by the character solver: each fixed step it follows its velocity and slides along solid colliders.
/// The solver never turns a body; velocity along a frozen position axis, and into a surface the body touches,
/// reads 0 after the step.
/// </summary>
public sealed class Rigidbody : Component
{
    public Vector3 Velocity { get; set; }
    public RigidbodyConstraints Constraints { get; set; }
    /// <summary>Kinematic bodies are moved by code only; they still report triggers and block other bodies.</summary>
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; }
    public float Mass { get; set; } = 1f;
    /// <summary>World position of the body (its object's position).</summary>
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }
    /// <summary>
    /// Moves the body to <paramref name="position"/> in the next physics step, through the solver: on the way it
    /// slides along the solids it meets and stops at them, as a walk would (frozen axes stay). A kinematic body goes
    /// there at once. The last call before a step wins.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (IsKinematic) { Transform.Position = position; return; }
        MoveTarget = position;
        HasMoveTarget = true;
    }
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    internal bool IsLive => !IsDestroyed && SceneObject.ActiveInHierarchy;
    internal int StepIndex = -1;
    internal Vector3 MoveTarget;
    internal bool HasMoveTarget;
    // Where the body last ended a step inside the world's bounds, and when it was last put back into them.
    internal Vector3 LastInside;
    internal bool HasLastInside;
    internal double LastRescueAt = double.NegativeInfinity;

    internal override void OnAttached() => SceneObject.World.Physics.Register(this);
    internal override void OnComponentDestroyed() => SceneObject.World.Physics.Unregister(this);
}
