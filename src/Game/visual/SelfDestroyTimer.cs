namespace ShopYard.Gameplay;

/// <summary>Destroys its object <see cref="destroyTime"/> seconds of game time after its first frame.</summary>
public class SelfDestroyTimer : Behaviour
{
    public float destroyTime;
    bool _isSetTimer;

    protected override void Update()
    {
        if (_isSetTimer) return;
        StartTimer(destroyTime, DestroyObject, SceneObject);
        _isSetTimer = true;
    }

    static readonly Action<object> DestroyObject = static o => SceneObject.Destroy((SceneObject)o);
}
