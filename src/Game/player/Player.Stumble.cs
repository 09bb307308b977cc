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
                StartTimer(DropTime1, _dropAll ??= DropAllSheets);
                break;
            case 2:
                time = 2.5f;
                Slide(position - forward * 1.75f, 0.5f, _dropAll ??= DropAllSheets);
                StartTimer(DropTime2, _dropAll ??= DropAllSheets);
                break;
            case 3:
                time = 3f;
                Slide(position + right * 2f, 1.5f, _dropAll ??= DropAllSheets);
                StartTimer(DropTime3, _dropAll ??= DropAllSheets);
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

    Action? _thud, _dropAll;

    // The slide's path through the solver, kept for the next stumble.
    sealed class BodySlide : ProgressPlay<BodySlide>
    {
        Rigidbody? _body;
        Vector3 _from, _to;
        Action? _then;

        public static void Play(Transform t, Rigidbody body, Vector3 from, Vector3 to, float duration, Action? then)
        {
            var slide = Take();
            (slide._body, slide._from, slide._to, slide._then) = (body, from, to, then);
            slide.Run(t, duration);
        }

        protected override void Apply(float x) => _body!.MovePosition(Vector3.Lerp(_from, _to, x));

        protected override void Finish()
        {
            var then = _then;
            (_body, _then) = (null, null);
            then?.Invoke();
        }
    }

    /// <summary>Slides made ahead (a stumble comes at any moment of play).</summary>
    internal static void ReserveStumbleMotions(int count) => BodySlide.Reserve(count);

    // The slide goes through the physics solver, so walls and counters stop it as they stop a walk.
    void Slide(Vector3 to, float duration, Action? onComplete)
    {
        var body = GetComponent<Rigidbody>();
        if (body == null)
        {
            var slide = Transform.TweenMove(to, duration);
            slide.SetEase(Ease.Linear).SetLink(SceneObject);
            if (onComplete != null) slide.OnComplete(onComplete);
        }
        else
        {
            BodySlide.Play(Transform, body, Transform.Position, to, duration, onComplete);
        }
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
                .OnComplete((_landed ??= new BoundCalls<SceneObject>(Landed)).Bind(o)))
            .SetLink(o);
    }

    // A dropped item lies a second where it landed, then goes; the callbacks are made once, as a stumble drops many.
    BoundCalls<SceneObject>? _landed;

    // A stumble comes at any moment of play: its landings are made with the scene, for all a full backpack drops.
    void PrepareStumble()
    {
        _landed ??= new BoundCalls<SceneObject>(Landed, MostStockOfAnyGrade);
        _dropAll ??= DropAllSheets;
        _getup ??= Getup;
    }
    Action<object>? _removeDropped;

    void Landed(SceneObject o) => StartTimer(1f, _removeDropped ??= static dropped => SceneObject.Destroy((SceneObject)dropped), o);
}
