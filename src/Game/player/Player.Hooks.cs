namespace ShopYard.Gameplay;

// The player's trigger reactions are dispatched in one place (Player.Triggers.cs); the neighbours' own work fills
// in these hooks in files of their own, so that each exchange lives next to the component it talks to. They are
// private partial methods, so the build fails if one loses its implementation:
//   OnEnterWaitingPlace, OnIdleStayCashier          Player.Customers.cs
//   OnEnterGradeUpArea, OnIdleStayContributionArea  Player.Unlocks.cs
//   OnIdleStayGoal                                  Player.Sales.cs
public partial class Player
{
    /// <summary>Entering a "WaitingPlace": hand over the wanted item. Sets <paramref name="handled"/> when the contact is used up.</summary>
    private partial void OnEnterWaitingPlace(Collider other, ref bool handled);

    /// <summary>Entering a "PlayerGradeUpArea": open the chest and raise the grade.</summary>
    private partial void OnEnterGradeUpArea(Collider other);

    /// <summary>Staying idle in a "ContributionArea".</summary>
    private partial void OnIdleStayContributionArea(Collider other);

    /// <summary>Staying idle at the "Goal".</summary>
    private partial void OnIdleStayGoal(Collider other);

    /// <summary>Staying idle at the "Cashier".</summary>
    private partial void OnIdleStayCashier(Collider other);
}
