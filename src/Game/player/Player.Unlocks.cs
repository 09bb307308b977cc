namespace ShopYard.Gameplay;

// The player's side of the unlocks: grade-up chests and paying into contribution areas.
public partial class Player : IContributionSource
{
    private partial void OnEnterGradeUpArea(Collider other)
    {
        var area = other.GetComponent<PlayerGradeUpArea>();
        if (area == null)
        {
            Log.Warning($"{other.SceneObject.Name} is tagged \"PlayerGradeUpArea\" but has no grade-up area.");
            return;
        }
        area.GradeUp();
        other.GetComponent<OnceOnlyObject>()?.Done();

        int grade = PermanentStore.Instance.player.grade;
        if (grade + 1 >= MasterData.PlayerSpeedOfGrade.Count)
        {
            // The chest is used up all the same; the grade table has no higher row to move to.
            Log.Warning($"{other.SceneObject.Name}: the player is at the top grade {grade}; the chest raises nothing.");
            return;
        }
        UpdatePlayerGrade(grade + 1);
        SceneObject.FindWithTag(Tags.GameController)?.GetComponent<Game>()?.PlayGradeUpEffectAt(Transform.Position);
    }

    private partial void OnIdleStayContributionArea(Collider other) => other.GetComponent<ContributionArea>()?.OnPlayerStay();
}
