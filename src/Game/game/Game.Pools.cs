/*
 * Takes collectables, customers and particle effects out of the pools instead of building each one
 * anew. Each request picks a template and passes it to ObjectPoolManager.InstObjInPool, which
 * wakes an inactive copy with a matching name or instantiates another. The pool transforms and the
 * customer list are set in Awake, so nothing here may be called before it. The search looks only
 * at a pool's direct children, so a copy moved under another parent must be put back and
 * deactivated before it can be reused.
 */
namespace ShopYard.Gameplay;

public partial class Game
{
    public Collectable InstantiateCollectable(ItemType itemType, Transform? parent, bool withCollider)
    {
        // Money has its own template and field items are looked up by field item index, so
        // FieldItem2 takes fieldItemPrefabs[1]. None belongs to neither group and throws.
        Prefab<Collectable>? template = itemType == ItemType.Money ? moneyPackagePrefab
            : itemType.IsFieldItem() ? fieldItemPrefabs[itemType.GetFieldItemIndex()]
            : throw new ArgumentOutOfRangeException(nameof(itemType), itemType, null);
        if (template == null) throw new InvalidOperationException($"No template is set for {itemType}.");
        var copy = ObjectPoolManager.InstObjInPool(template, CollectableItemPool, Vector3.Zero, Quaternion.Identity);
        var collectable = copy.GetComponent<Collectable>()!;
        if (parent != null) copy.Transform.SetParent(parent, true);
        if (!withCollider) collectable.DisableCollider();
        return collectable;
    }

    public Collectable InstantiateMoneyPackage(Transform? parent, bool withCollider) =>
        InstantiateCollectable(ItemType.Money, parent, withCollider);

    public Customer InstantiateCustomer(Transform? parent, bool withCollider)
    {
        int r = Random.Range(0, _customerNumList.Count);
        // Customer numbers are 1-based and Awake keeps only those from 1 to customerPrefabs.Count,
        // so number 3 takes customerPrefabs[2].
        var template = customerPrefabs[_customerNumList[r] - 1];
        var copy = ObjectPoolManager.InstObjInPool(template, CustomerPool, Vector3.Zero, Quaternion.Identity);
        var customer = copy.GetComponent<Customer>()!;
        if (parent != null) copy.Transform.SetParent(parent, true);
        if (!withCollider) customer.DisableCollider();
        return customer;
    }

    public void PlayActivatedEffectAt(Vector3 position)
    {
        Sound.PlaySE(SE.Build);
        PlayEffect(activatedParticle, position);
    }

    public void PlayGradeUpEffectAt(Vector3 position)
    {
        Sound.PlaySE(SE.GradeUp);
        PlayEffect(gradeUpParticle, position);
    }

    public void PlayCustomerEffectAt(Vector3 position)
    {
        Sound.PlaySE(SE.GradeUp);
        PlayEffect(customerParticle, position);
    }

    public void PlayAreaActivatedEffectsAt(List<Vector3> positions)
    {
        // Played once for the whole list, so an area with many points does not stack the same
        // sound.
        Sound.PlaySE(SE.Build);
        foreach (var p in positions) PlayEffect(activatedAreaParticle, p);
    }

    void PlayEffect(Prefab<ParticleSystem>? template, Vector3 position)
    {
        if (template == null) return;
        var copy = ObjectPoolManager.InstObjInPool(template, EffectrPool, position, EffectRotation);
        copy.GetComponent<ParticleSystem>()?.Play();
    }
}
