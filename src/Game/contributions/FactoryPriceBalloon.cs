namespace ShopYard.Gameplay;

/// <summary>
/// The floor balloon of a factory's contribution area: the money still missing for the next grade, grown to full size
/// while the player stands on the area paying in. (The contribution balloon shows only area steps; building and
/// grading a factory are not among them.)
/// </summary>
public class FactoryPriceBalloon : Behaviour
{
    public ContributionArea? area;
    public ItemCountBalloon? balloon;

    protected override void Update()
    {
        if (area == null || balloon == null) return;
        var target = area.contributeTarget;
        bool show = target != null && target.IsContributable && area.NextRequirements.Count > 0;
        if (balloon.SceneObject.ActiveSelf != show) balloon.SceneObject.SetActive(show);
        if (!show) return;
        var (itemType, count) = area.NextRequirements[0];
        var given = target!.Contributions;
        balloon.itemCountRow?.Show(itemType, count - (given.Count > 0 ? given[0] : 0));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Player)) balloon?.Expand();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Tags.Player)) balloon?.Shrink();
    }
}
