/*
 * Runs the stage-clear sequence and passes the button's click to the callback given to Open.
 * Activating the object leads to OnEnable, which hides the stamp and schedules Stamp; that tween's
 * completion then starts ShakeScreen. The stamp lands about 0.7 s after enabling (0.4 delay + 0.3
 * tween), and the shake adds 0.14 s.
 */
namespace ShopYard.Gameplay;

/// <summary>The panel shown when the stage's goal is met: a stamp lands with a short screen shake, and a pulsing button goes on.</summary>
public class GameClearPanel : Behaviour
{
    const float STAMP_DELAY = 0.4f;
    const float STAMP_START_SCALE = 3.3f;
    const float STAMP_TIME = 0.3f;
    const float SHAKE_SCALE = 0.985f;
    const float SHAKE_TIME = 0.07f;

    public SceneObject? stamp;
    public ScalingButton? nextStageButton;
    public SceneObject? shakingScreenContainer;
    Action? _onClickNextButton;
    bool _listening;

    protected override void Awake() => ListenToButton();

    void ListenToButton()
    {
        // Awake and Open both come here, so the flag keeps the handler from being subscribed
        // twice. It is set only after subscribing, so a button missing earlier is tried again on
        // the next Open.
        if (_listening || nextStageButton == null) return;
        var button = nextStageButton.GetComponent<Button>();
        if (button == null) return;
        button.OnClick += OnClickNextStageButton;
        _listening = true;
    }

    public void Open(int stageIndex, List<(int itemIndex, int count)> salesGoal, Action? onClickNextButton)
    {
        // The content is set in the scene; the stage and its goal are not shown.
        _ = (stageIndex, salesGoal);
        if (SceneObject.ActiveSelf) Log.Warning("すでに開かれている GameClearPanel をさらに Open しました");
        ListenToButton();
        SceneObject.SetActive(true);
        // Replaces the callback of an earlier Open; with null, a click does nothing.
        _onClickNextButton = onClickNextButton;
    }

    public void OnClickNextStageButton() => _onClickNextButton?.Invoke();

    protected override void OnEnable()
    {
        if (stamp == null) return;
        stamp.SetActive(false);
        StartCoroutine(Helper.DelayCoroutine(STAMP_DELAY, Stamp));
    }

    void Stamp()
    {
        // The stamp may have been destroyed during the delay, so it is checked again.
        if (!SceneObject.Exists(stamp)) return;
        stamp!.SetActive(true);
        var t = stamp.Transform;
        t.LocalScale = new Vector3(STAMP_START_SCALE);
        t.TweenScale(Vector3.One, STAMP_TIME).SetEase(Ease.InCubic).SetLink(stamp).OnComplete(ShakeScreen);
    }

    void ShakeScreen()
    {
        if (!SceneObject.Exists(shakingScreenContainer)) return;
        var t = shakingScreenContainer!.Transform;
        Tweens.Sequence()
            .Append(t.TweenScale(new Vector3(SHAKE_SCALE), SHAKE_TIME).SetEase(Ease.OutQuad))
            .Append(t.TweenScale(Vector3.One, SHAKE_TIME).SetEase(Ease.InQuad))
            .SetLink(shakingScreenContainer);
    }
}
