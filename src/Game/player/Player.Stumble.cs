namespace ShopYard.Gameplay;

// Walking into a customer trips the character: it slides, drops everything it carries and gets up again.
public partial class Player
{
    const float DROP_FIRST_JUMP_SHARE = 0.7f;
    const float STUMBLE_THUD_DELAY = 0.45f;

    void Stumble()
    {
        var t = Transform;
        var position = t.Position;
        var forward = t.Forward;
        var right = t.Right;
        float time;
        switch (stumbleNum)
        {
            case 1:
                time = 2.5f;
                Slide(position + forward * 2f, 1f, null);
                StartCoroutine(Helper.DelayCoroutine(DropTime1, DropAllSheets));
                break;
            case 2:
                time = 2.5f;
                Slide(position - forward * 1.75f, 0.5f, DropAllSheets);
                StartCoroutine(Helper.DelayCoroutine(DropTime2, DropAllSheets));
                break;
            case 3:
                time = 3f;
                Slide(position + right * 2f, 1.5f, DropAllSheets);
                StartCoroutine(Helper.DelayCoroutine(DropTime3, DropAllSheets));
                break;
            default:
                // Only kinds 1 to 3 have a fall and an end; anything else would leave the character frozen.
                Log.Warning($"Player: stumble kind {stumbleNum} is not supported.");
                return;
        }
        // Counted from the frame of the contact (a trigger call comes inside a physics step, whose time is earlier):
        // the character gets up in the first frame at least this long after it.
        _stumble = StartTimerAt(SceneObject.World.Clock.FrameNow + time, _getup ??= Getup);
        AnnounceStumble();
        _activeModel?.SetIsStumble(true);
        _activeModel?.SetStumbleNum(stumbleNum);
        playerMove?.SetEnabled(false);
        if (backpackContainer != null && backpackreRecordingParent != null) backpackContainer.Transform.SetParent(backpackreRecordingParent, true);
    }

    // Heard and seen as the fall begins: a springy bump and a rock of the body, then the thud of the landing.
    void AnnounceStumble()
    {
        Sound.PlaySE(SE.Bump);
        if (_activeModel != null) Wobble.Play(_activeModel.Transform);
        StartTimerAt(SceneObject.World.Clock.FrameNow + STUMBLE_THUD_DELAY, _thud ??= () => Sound.PlaySE(SE.Thud));
    }

    Action? _thud;

    // The slide goes through the physics solver, so walls and counters stop it as they stop a walk.
    void Slide(Vector3 to, float duration, Action? onComplete)
    {
        var body = GetComponent<Rigidbody>();
        Tween slide;
        if (body == null) slide = Transform.TweenMove(to, duration);
        else
        {
            var from = Transform.Position;
            float progress = 0f;
            slide = Tweens.To(() => progress, x => { progress = x; body.MovePosition(Vector3.Lerp(from, to, x)); }, 1f, duration);
        }
        slide.SetEase(Ease.Linear).SetLink(SceneObject);
        if (onComplete != null) slide.OnComplete(onComplete);
    }

    void Getup()
    {
        _activeModel?.SetIsStumble(false);
        playerMove?.SetEnabled(true);
        UpdatePlayerModel();
    }

    /// <summary>Throws every carried field item to the ground around the character; money stays.</summary>
    void DropAllSheets()
    {
        var types = Game.FieldItemTypes;
        for (int k = 0; k < types.Count; k++)
        {
            var type = types[k];
            int n = Stock.fieldItems[type.GetFieldItemIndex()];
            for (int i = 0; i < n; i++)
            {
                if (!CanPopItem(type, 1)) continue;
                var item = PopBackpack(type);
                AddStock(type, -1);
                if (item != null) ThrowToGround(item);
            }
        }
    }

    void ThrowToGround(Collectable item)
    {
        var o = item.SceneObject;
        var t = item.Transform;
        var p = t.Position;
        var r1 = Random.InsideUnitCircle;
        var r2 = Random.InsideUnitCircle;
        var landing = new Vector3(p.X + 2f * r1.X, 0f, p.Z + 2f * r2.Y);
        var facing = landing - p;
        facing.Y = 0f;
        if (facing.LengthSquared() > 1e-8f) t.Forward = Vector3.Normalize(facing);

        Tweens.Sequence()
            .Append(t.TweenJump(p + DROP_FIRST_JUMP_SHARE * (landing - p), 2f, 1, 0.6f).SetEase(Ease.Linear).SetLink(o))
            .Append(t.TweenJump(landing, 0.5f, 1, 0.3f).SetEase(Ease.Linear).SetLink(o)
                .OnComplete(() => StartCoroutine(Helper.DelayCoroutine(1f, () => SceneObject.Destroy(o)))))
            .SetLink(o);
    }
}
