namespace ShopYard.Gameplay;

// The player's trigger reactions are dispatched in one place (the carrying work); the neighbours' own work fills
// in these hooks in files of their own, so that each exchange lives next to the component it talks to.
public partial class Player
{
    /// <summary>Entering a "WaitingPlace": hand over the wanted item. Sets <paramref name="handled"/> when the contact is used up.</summary>
    partial void OnEnterWaitingPlace(Collider other, ref bool handled);

    /// <summary>Entering a "PlayerGradeUpArea": open the chest and raise the grade.</summary>
    partial void OnEnterGradeUpArea(Collider other);

    /// <summary>Staying idle in a "ContributionArea".</summary>
    partial void OnIdleStayContributionArea(Collider other);

    /// <summary>Staying idle at the "Goal".</summary>
    partial void OnIdleStayGoal(Collider other);

    /// <summary>Staying idle at the "Cashier".</summary>
    partial void OnIdleStayCashier(Collider other);
}
