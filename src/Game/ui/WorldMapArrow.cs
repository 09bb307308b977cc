namespace ShopYard.Gameplay;

/// <summary>
/// The map's arrow from the cleared state to the next: its images lie on a quarter circle that bulges to the right
/// of the way, and they light up one by one from the start to the tip, over and over.
/// </summary>
public class WorldMapArrow : Behaviour
{
    public const float FRAME_INTERVAL = 0.2f;

    /// <summary>The arrow's segments, from its start to its tip.</summary>
    public List<Image> arrowImages = new();

    protected override void OnEnable() => Blink();

    // Timers outlive a disabled component, so the motion is ended here.
    protected override void OnDisable()
    {
        foreach (var timer in _timers) timer.Cancel();
        _timers.Clear();
    }

    public void Show(Vector3 from, Vector3 to)
    {
        SceneObject.SetActive(true);
        var d = to - from;
        float length = d.Length();
        var normal = Turn(Mathf.NormalizeSafe(d));
        if (arrowImages.Count == 0) return;

        var center = from + d * 0.5f + normal * (length * 0.5f);
        Vector3 a = from - center, b = to - center;
        int n = arrowImages.Count;
        for (int k = 0; k < n; k++)
        {
            var image = arrowImages[k];
            if (!Exists(image)) continue;
            float t = (k + 1) / (n + 1.5f);
            var p = Mathf.Slerp(a, b, t);
            UiSpace.SetPosition(image.SceneObject, center + p);
            UiSpace.SetUp(image.Transform, Turn(Mathf.NormalizeSafe(p)));
        }
    }

    // A quarter turn in the screen plane, about the forward axis.
    static Vector3 Turn(Vector3 v) => new(-v.Y, v.X, v.Z);

    // Timers with callbacks made once: the arrow blinks for as long as the map is open, a round every second or so.
    void Blink()
    {
        if (arrowImages.Count == 0) return;
        foreach (var image in arrowImages) if (Exists(image)) image.SceneObject.SetActive(false);
        _timers.Clear();
        for (int k = 0; k < arrowImages.Count; k++)
            if (arrowImages[k] is { } image) _timers.Add(StartTimer((k + 1) * FRAME_INTERVAL, LightUp, image));
        _timers.Add(StartTimer((arrowImages.Count + 1) * FRAME_INTERVAL, _blink ??= Blink));
    }

    Action? _blink;
    readonly List<TimerHandle> _timers = new();
    static readonly Action<object> LightUp = static o => { if (o is Image image && Exists(image)) image.SceneObject.SetActive(true); };
}
