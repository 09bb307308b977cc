namespace ShopYard.Gameplay;

/// <summary>
/// Builds the model of a customer's handed-over item when it is first shown. A customer holds up one kind at a time
/// and most kinds of most pooled customers are never shown in a stage, yet building all four made them some two
/// fifths of every pooled person's objects, all built, kept and torn down again on each stage load.
/// </summary>
public sealed class ServedItemModel : Behaviour
{
    public int fieldItemIndex;

    protected override void Awake() => ItemsModels.BuildFieldItem(fieldItemIndex, Transform);
}
