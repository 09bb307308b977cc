/*
 * Show activates the balloon with the chosen picture, and Hide shrinks it briefly before
 * deactivating it; in between, it copies the camera's rotation each frame.
 */
namespace ShopYard.Gameplay;

/// <summary>A small picture balloon that shows one of its item pictures and always faces the camera.</summary>
public class DesiredDonutBalloon : Behaviour
{
    const string OUT_OF_RANGE_MESSAGE = "範囲外のドーナツ吹き出しを表示しようとしました。吹き出しの画像が設定されていません。";
    const float HIDE_TIME = 0.1f;
    const float HIDDEN_SCALE = 0.01f;

    public SpriteRenderer? renderer;
    public List<Sprite> sprites = new();
    Camera? _camera;
    Action? _hidden;

    protected override void OnEnable() => _camera = Camera.Main;

    protected override void LateUpdate()
    {
        if (_camera == null || _camera.IsDestroyed) return;
        Transform.Rotation = _camera.Transform.Rotation;
    }

    public void Show(int donutIndex)
    {
        // Checked before anything changes, so a bad index leaves the balloon as it was.
        if (donutIndex < 0 || donutIndex >= sprites.Count)
            throw new ArgumentOutOfRangeException(nameof(donutIndex), donutIndex, OUT_OF_RANGE_MESSAGE);
        SceneObject.SetActive(true);
        if (renderer != null) renderer.Sprite = sprites[donutIndex];
    }

    public void Hide()
    {
        // Full scale is restored only once the balloon is inactive, because Show does not set the
        // scale and would otherwise bring it back at 0.01.
        _hidden ??= () =>
        {
            SceneObject.SetActive(false);
            Transform.LocalScale = Vector3.One;
        };
        Transform.TweenScale(HIDDEN_SCALE, HIDE_TIME).OnComplete(_hidden);
    }
}
