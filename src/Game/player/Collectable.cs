namespace ShopYard.Gameplay;

/// <summary>
/// An item object the player can take: a server that hands out fresh copies (<see cref="isPickUp"/> false) or a
/// pick-up that is taken itself. Standing in its trigger fills the cool-time gauge one physics step at a time.
/// </summary>
public class Collectable : Behaviour
{
    const float COOL_TIME_SLACK = 1e-4f;

    public ItemType itemType;
    public int putCount = 1;
    public SceneObject? coolTimeObj;
    public Image? coolTimeGuage;
    float _cooltime;
    public bool isPickUp;
    public Renderer? materialChangeModel;
    Collider? _collider;
    RealMowingEffect? _realMowingEffect;

    public ItemType ItemType => itemType;
    public int PutCount => putCount;
    public bool IsPickUp => isPickUp;

    protected override void Start()
    {
        _collider ??= GetComponent<Collider>();
        _realMowingEffect ??= GetComponent<RealMowingEffect>();
        if (coolTimeGuage != null)
        {
            coolTimeObj?.SetActive(false);
            coolTimeGuage.FillAmount = 0f;
        }
    }

    // A copy that has not had its first frame yet has not taken its collider: look it up now.
    Collider? OwnCollider => _collider ??= GetComponent<Collider>();

    public void EnableCollider()
    {
        var c = OwnCollider;
        if (c != null) c.Enabled = true;
    }

    public void DisableCollider()
    {
        var c = OwnCollider;
        if (c != null) c.Enabled = false;
    }

    public void Mow()
    {
        DisableCollider();
        if (itemType != ItemType.Money) return;
        _realMowingEffect ??= GetComponent<RealMowingEffect>();
        if (_realMowingEffect == null)
        {
            Log.Warning($"Money collectable '{Name}' has no RealMowingEffect.");
            return;
        }
        _realMowingEffect.Play(Transform.Position);
    }

    /// <summary>One physics step of the pick-up wait; true when the pick-up may happen now.</summary>
    public bool SetCoolTime(float cooltime)
    {
        if (coolTimeObj == null) return true;
        coolTimeObj.SetActive(true);
        _cooltime += Time.DeltaTime;
        if (coolTimeGuage != null) coolTimeGuage.FillAmount = cooltime > 0f ? _cooltime / cooltime : 1f;
        // Fifty float steps of 0.02 s add up to a hair under 1 s; without the slack the pick-up would come a step late.
        return _cooltime + COOL_TIME_SLACK >= cooltime;
    }

    public void ResetCoolTime()
    {
        if (coolTimeObj == null) return;
        coolTimeObj.SetActive(false);
        _cooltime = 0f;
    }

    public void changeMaterial(Material material)
    {
        if (materialChangeModel != null) materialChangeModel.Material = material;
    }
}
