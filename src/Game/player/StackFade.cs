using System.Runtime.CompilerServices;

namespace ShopYard.Gameplay;

/// <summary>
/// A tall stack on the back of a character walking up the screen stands between the camera and the body: the stack
/// turns see-through while that lasts, so the character always shows. Only the items in the stack change; an item
/// that leaves the stack gets its own look back.
/// </summary>
public class StackFade : Behaviour
{
    public const int TALL_STACK = 4;
    const float AWAY = 0.35f;
    const float SEE_THROUGH = 0.4f;

    public Player? player;
    public SceneObject? container;

    // The items' materials are shared by every stage and world, so are their see-through copies: made once per
    // process, the first ones when the first stage is set up, so a stage change makes none mid-play.
    static readonly ConditionalWeakTable<Material, Material> Faded = new();
    // Room for the tallest stack's parts, so a stack that grows while faded costs no garbage either.
    readonly List<(Renderer renderer, Material own)> _swapped = new(256);
    readonly List<Renderer> _scan = new(256);
    int _lastScanFrame = int.MinValue;
    int _lastChildCount = -1;

    public bool IsFaded { get; private set; }

    protected override void Start()
    {
        foreach (var material in ItemsModels.Materials) FadedOf(material);
    }

    static Material FadedOf(Material own) => Faded.GetValue(own, static m => new Material(m)
    {
        Name = m.Name + "SeeThrough",
        Shading = ShadingMode.Transparent,
        Color = m.Color.WithAlpha(m.Color.A * SEE_THROUGH),
    });

    protected override void LateUpdate()
    {
        RestoreLeavers();
        bool fade = ShouldFade();
        if (fade != IsFaded)
        {
            IsFaded = fade;
            if (!fade) RestoreAll();
            _lastScanFrame = int.MinValue;
        }
        if (!IsFaded || container == null) return;
        int children = CountItems(container.Transform);
        if (children == _lastChildCount && _lastScanFrame != int.MinValue) return;
        _lastChildCount = children;
        _lastScanFrame = Time.FrameCount;
        FadeStack();
    }

    bool ShouldFade()
    {
        if (player == null || container == null || !container.ActiveInHierarchy) return false;
        var cam = Camera.Main;
        if (cam == null) return false;
        var view = cam.Transform.Forward;
        view.Y = 0f;
        if (view.LengthSquared() < 1e-6f) return false;
        var facing = player.Transform.Forward;
        facing.Y = 0f;
        if (facing.LengthSquared() < 1e-6f) return false;
        // Walking away from the camera puts the back, and the stack on it, toward the viewer.
        if (Vector3.Dot(Vector3.Normalize(view), Vector3.Normalize(facing)) < AWAY) return false;
        var stock = PermanentStore.Instance.player.stock;
        int carried = 0;
        if (stock != null) foreach (var n in stock.fieldItems) carried += n;
        return carried >= TALL_STACK;
    }

    static int CountItems(Transform t)
    {
        int n = t.ChildCount;
        for (int i = 0; i < t.ChildCount; i++) n += t.GetChild(i).ChildCount;
        return n;
    }

    void FadeStack()
    {
        _scan.Clear();
        Collect(container!.Transform);
        foreach (var r in _scan)
        {
            var own = r.Material;
            if (own == null || own.Shading == ShadingMode.Transparent) continue;
            r.Material = FadedOf(own);
            _swapped.Add((r, own));
        }
    }

    // Walked by hand into the one list, so that a stack that changes while faded costs no garbage.
    void Collect(Transform t)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        var r = t.SceneObject.GetComponent<Renderer>();
        if (r != null) _scan.Add(r);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    void RestoreLeavers()
    {
        for (int i = 0; i < _swapped.Count; i++)
        {
            var (r, own) = _swapped[i];
            bool inStack = !r.IsDestroyed && container != null && r.Transform.IsChildOf(container.Transform);
            if (inStack) continue;
            Restore(r, own);
            _swapped.RemoveAt(i--);
        }
    }

    void RestoreAll()
    {
        foreach (var (r, own) in _swapped) Restore(r, own);
        _swapped.Clear();
    }

    void Restore(Renderer r, Material own)
    {
        // Something else that changed the material since keeps its choice.
        if (!r.IsDestroyed && r.Material != null && Faded.TryGetValue(own, out var faded) && r.Material == faded) r.Material = own;
    }

    protected override void OnDisable() => RestoreAll();
}
