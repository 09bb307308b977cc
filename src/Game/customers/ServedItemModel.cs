namespace ShopYard.Gameplay;

/// <summary>
/// The model of a customer's handed-over item, built only for the kinds the stage sells (as the pool is filled) or,
/// for any other, the first time it is shown: customers wish only for the stage's items, and building all four kinds
/// for every pooled customer made the unsold ones some fifth of every pooled person's objects on the early stages, all
/// built and torn down again on each stage load.
/// </summary>
public sealed class ServedItemModel : Behaviour
{
    public int fieldItemIndex;
    bool _built;

    protected override void Awake() => Build();

    public void Build()
    {
        if (_built) return;
        _built = true;
        ItemsModels.BuildFieldItem(fieldItemIndex, Transform);
    }
}
