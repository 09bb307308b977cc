namespace ShopYard.Gameplay;

/// <summary>
/// Says when the backpack is full: "MAX" pops up over the stack, the servers' rings turn grey (they give no more),
/// and a short low sound plays once when a server is refused.
/// </summary>
public class StackFullSign : Behaviour
{
    const float POP_TIME = 0.25f;
    static readonly Color Greyed = new(0.62f, 0.6f, 0.62f, 1f);

    public Player? player;
    public SceneObject? sign;
    public List<Collectable> sources = new();
    readonly List<Color> _ringColors = new();
    bool _full;
    bool _refusedSounded;

    public bool IsFull => _full;

    protected override void Start()
    {
        foreach (var s in sources) _ringColors.Add(s.coolTimeGuage != null ? s.coolTimeGuage.Color : Color.White);
        sign?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (player == null || player.IsDestroyed) return;
        var state = PermanentStore.Instance.player;
        bool full = !player.CanPutItem(ItemType.FieldItem1, 1) && state.maxTotalStock > 0;
        if (full != _full)
        {
            _full = full;
            _refusedSounded = false;
            ShowSign(full);
            if (!full) foreach (var src in sources) src.ResetCoolTime();
            for (int i = 0; i < sources.Count; i++)
            {
                var ring = sources[i].coolTimeGuage;
                if (ring != null) ring.Color = full ? Greyed : _ringColors[i];
            }
        }
        if (!_full) return;
        // A full stack never starts a server's count, so its ring would simply be gone: show it full and grey.
        bool atServer = false;
        foreach (var s in sources)
        {
            bool inside = Inside(s, player.Transform.Position);
            atServer |= inside;
            if (s.coolTimeObj == null || s.coolTimeGuage == null) continue;
            if (inside)
            {
                s.coolTimeObj.SetActive(true);
                s.coolTimeGuage.FillAmount = 1f;
            }
        }
        if (atServer && !_refusedSounded)
        {
            _refusedSounded = true;
            Sound.PlaySE(SE.Full);
        }
        if (!atServer) _refusedSounded = false;
    }

    static bool Inside(Collectable source, Vector3 p)
    {
        var box = source.GetComponent<BoxCollider>();
        if (box == null || !source.SceneObject.ActiveInHierarchy) return false;
        var c = source.Transform.TransformPoint(box.Center);
        var half = box.Size * source.Transform.LossyScale / 2f;
        return MathF.Abs(p.X - c.X) <= MathF.Abs(half.X) && MathF.Abs(p.Z - c.Z) <= MathF.Abs(half.Z);
    }

    void ShowSign(bool on)
    {
        if (sign == null) return;
        var t = sign.Transform;
        t.KillTweens();
        if (!on)
        {
            sign.SetActive(false);
            return;
        }
        sign.SetActive(true);
        t.LocalScale = new Vector3(0.2f);
        t.TweenScale(1f, POP_TIME).SetEase(Ease.OutBack).SetLink(sign);
    }
}
