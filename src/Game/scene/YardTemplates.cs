namespace ShopYard.Game;

/// <summary>
/// Templates the game controller hands out. The item and money templates are simple placeholders (a shaped,
/// coloured body with a soft shadow disc and a trigger) until the carrying work gives them their final form.
/// </summary>
public static class YardTemplates
{
    public static Prefab<Collectable> FieldItem(int fieldItemIndex)
    {
        var (name, mesh, scale, material) = YardAssets.FieldItems[fieldItemIndex];
        var itemType = Game.ItemTypeOfTreatmentItemIndex(fieldItemIndex);
        return new Prefab<Collectable>(name, () => BuildItem(name, itemType, mesh, scale, material));
    }

    public static Prefab<Collectable> MoneyPackage() =>
        new("MoneyPackage", () => BuildItem("MoneyPackage", ItemType.Money, YardAssets.Cube, new Vector3(0.5f, 0.18f, 0.34f), YardAssets.Money));

    static SceneObject BuildItem(string name, ItemType itemType, Mesh mesh, Vector3 scale, Material material)
    {
        var root = new SceneObject(name) { Tag = "Collectable" };
        root.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.5f, 0.5f, 0.5f), Center = new Vector3(0f, 0.25f, 0f) });
        var collectable = root.AddComponent<Collectable>();
        collectable.itemType = itemType;
        var body = GameScene.Shape("Body", mesh, material, root.Transform, new Vector3(0f, scale.Y * 0.5f, 0f), scale);
        body.GetComponent<MeshRenderer>()!.CastShadow = true;
        GameScene.Shape("Shadow", YardAssets.Disc, YardAssets.Shadow, root.Transform, new Vector3(0f, 0.01f, 0f), new Vector3(0.5f, 0.01f, 0.5f));
        return root;
    }

    /// <summary>A particle burst that deactivates its object when it has played, so its copy returns to the effect pool.</summary>
    public static Prefab<ParticleSystem> Effect(string name, Color color, SpriteShape shape, int burst, float speed, float size)
    {
        return new Prefab<ParticleSystem>(name, () =>
        {
            var o = new SceneObject(name);
            var p = o.AddComponent<ParticleSystem>();
            p.StartColor = color;
            p.EndColor = color.WithAlpha(0f);
            p.Shape = shape;
            p.BurstCount = burst;
            p.StartSpeed = speed;
            p.StartSize = size;
            p.Duration = 1f;
            p.StopAction = ParticleStopAction.Disable;
            return o;
        });
    }
}
