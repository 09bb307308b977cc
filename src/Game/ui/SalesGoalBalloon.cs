namespace ShopYard.Gameplay;

/// <summary>The balloon above the sales point that lists what is left of the sales goal, one row per goal entry.</summary>
public class SalesGoalBalloon : Behaviour
{
    /// <summary>Entry i is the background sized for i + 1 rows.</summary>
    public List<Image> balloons = new();
    public List<ItemCountRow> itemCountRows = new();
    SmoothScaler? _smoothScaler;
    readonly float _shrinkRatio = 1f;

    protected override void OnEnable()
    {
        _smoothScaler = GetComponent<SmoothScaler>();
        Transform.LocalScale = new Vector3(_shrinkRatio);
    }

    /// <summary>Prepares the balloon for <paramref name="count"/> entries; the rows stay hidden until <see cref="UpdateRequiredCounts"/>.</summary>
    public void Show(int count)
    {
        if (count <= 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        foreach (var image in balloons) image?.SceneObject.SetActive(false);
        foreach (var row in itemCountRows) row?.Hide();
        // The scene has a background for every goal length the stages use; a longer goal gets the largest one.
        int index = Math.Min(count, balloons.Count) - 1;
        if (index >= 0) balloons[index]?.SceneObject.SetActive(true);
    }

    public void UpdateRequiredCounts(List<(ItemType itemType, int count)> counts)
    {
        int n = Math.Min(counts.Count, itemCountRows.Count);
        for (int i = 0; i < n; i++) itemCountRows[i]?.Show(counts[i].itemType, counts[i].count);
    }

    public void Hide() => SceneObject.SetActive(false);

    public void Expand() => _smoothScaler?.ScaleTo(1f);

    public void Shrink() => _smoothScaler?.ScaleTo(_shrinkRatio);
}
