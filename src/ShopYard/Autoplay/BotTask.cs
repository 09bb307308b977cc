using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Gameplay;

namespace ShopYard.Autoplay;

/// <summary>One errand of the bot: where to go, how close counts as there, and what it saw while doing it.</summary>
sealed class BotTask
{
    public const float DefaultRadius = 0.4f;

    public TaskKind Kind;
    public SceneObject? Target;
    public Vector3 Point;
    public float Radius = DefaultRadius;
    /// <summary>Stand still once there (the idle exchanges of the goal, the cashier and the areas).</summary>
    public bool Still;
    public ItemType ItemType;
    public int Want;
    public double StartedAt;
    public double ArrivedAt = -1;
    public double LastChangeAt;
    public int MoneyAtLastChange;
    public int CarriedAtStart;
    public bool MoneyMoved;
    public double Deadline;
    // Unsticking.
    public float BestDistance = float.MaxValue;
    public double LastProgressAt;
    public int Escapes;
    public double EscapeUntil = -1;
    public Vector3 EscapeDirection;
    /// <summary>Serving: the character stood in the place already and must step out before it can enter again.</summary>
    public bool StepOutFirst;

    public bool Arrived => ArrivedAt >= 0;

    /// <summary>Back to a fresh task's values, for the next errand.</summary>
    public void Reset()
    {
        Kind = default;
        Target = null;
        Point = default;
        Radius = DefaultRadius;
        Still = false;
        ItemType = default;
        Want = 0;
        StartedAt = 0;
        ArrivedAt = -1;
        LastChangeAt = 0;
        MoneyAtLastChange = 0;
        CarriedAtStart = 0;
        MoneyMoved = false;
        Deadline = 0;
        BestDistance = float.MaxValue;
        LastProgressAt = 0;
        Escapes = 0;
        EscapeUntil = -1;
        EscapeDirection = default;
        StepOutFirst = false;
    }

    public override string ToString() => Target == null ? Kind.ToString() : $"{Kind} {Target.Name}";
}
