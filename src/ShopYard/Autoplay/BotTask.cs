using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Gameplay;

namespace ShopYard.Autoplay;

/// <summary>One errand of the bot: where to go, how close counts as there, and what it saw while doing it.</summary>
sealed class BotTask
{
    public TaskKind Kind;
    public SceneObject? Target;
    public Vector3 Point;
    public float Radius = 0.4f;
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

    public override string ToString() => Target == null ? Kind.ToString() : $"{Kind} {Target.Name}";
}
