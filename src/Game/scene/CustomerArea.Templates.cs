namespace ShopYard.Gameplay;

public static partial class CustomerArea
{
    const float BALLOON_HEIGHT = 2.05f;
    const float BALLOON_SIZE = 0.85f;
    static readonly Vector3 ServedItemAt = new(0f, 0.95f, 0.38f);
    // Where the after model's hair bone sits on its head, and which way the hair hangs from there.
    static readonly Vector3 HairBoneAt = new(0f, 0.5f, -0.05f);
    static readonly Vector3 HairBoneAxis = new(0f, -0.6f, -0.8f);

    /// <summary>Customer number <paramref name="number"/> (1-based): a waiting look and a brighter served look of the same person.</summary>
    public static Prefab<Customer> CustomerTemplate(int number)
    {
        string name = $"Customer{number}";
        return new Prefab<Customer>(name, () => BuildCustomer(name, number - 1));
    }

    static SceneObject BuildCustomer(string name, int variant)
    {
        var root = new SceneObject(name) { Tag = Tags.Customer };
        root.AddComponent(new CapsuleCollider { IsTrigger = true, Radius = 0.35f, Height = 1.5f, Center = new Vector3(0f, 0.75f, 0f) });
        var customer = root.AddComponent<Customer>();

        // Unscaled, so that no part of the yard hangs under a scaled parent; looks still differ in colour and hair.
        var look = HumanModelBuilder.CustomerLook(variant) with { Size = 1f };
        var before = HumanModelBuilder.Build("BeforeModel", look);
        before.Transform.SetParent(root.Transform, false);
        customer.beforeAnimation = before.GetComponent<HumanAnimation>();

        var servedLook = look with { Shirt = Color.Lerp(look.Shirt, Color.White, 0.35f), Apron = true };
        var after = HumanModelBuilder.Build("AfterModel", servedLook);
        after.Transform.SetParent(root.Transform, false);
        customer.afterAnimation = after.GetComponent<HumanAnimation>();
        after.SetActive(false);

        var head = before.Transform.Find("Hips/Head");
        if (head != null)
        {
            customer.beforeHearWalk = GatherHair(head, "HairWalk");
            customer.beforeHearSit = SeatedHair(head, customer.beforeHearWalk);
        }
        var afterHead = after.Transform.Find("Hips/Head");
        if (afterHead != null)
        {
            var bone = GatherHair(afterHead, "HairBone", HairBoneAt);
            if (bone != null)
            {
                var spring = bone.AddComponent(new SpringBone { BoneAxis = HairBoneAxis, Length = 0.35f });
                spring.Enabled = false;
                customer.afterHearBones.Add(spring);
            }
        }

        for (int i = 0; i < Game.FieldItemTypes.Count; i++)
        {
            customer.waitActiveObjects.Add(WantBalloon(root.Transform, i));
            customer.aftorActionObjects.Add(ServedItem(root.Transform, i));
        }
        return root;
    }

    static readonly string[] HairParts = { "Hair", "HairBun", "Spike0", "Spike1", "Spike2", "Fringe", "Cap", "CapBrim" };

    /// <summary>Moves the head's hair pieces under one new pivot, keeping where they are; none when the head has no hair.</summary>
    static SceneObject? GatherHair(Transform head, string name, Vector3? pivotAt = null)
    {
        var parts = new List<Transform>();
        foreach (var partName in HairParts)
            if (head.Find(partName) is { } part) parts.Add(part);
        if (parts.Count == 0) return null;
        var pivot = SceneObject.CreateChild(head, name, pivotAt ?? Vector3.Zero);
        foreach (var part in parts) part.SetParent(pivot.Transform, true);
        return pivot;
    }

    // Seated, the hair is tidied a little flatter and tucked back: a copy of the walking hair, shown instead of it.
    static SceneObject? SeatedHair(Transform head, SceneObject? walkHair)
    {
        if (walkHair == null) return null;
        var sit = SceneObject.CreateChild(head, "HairSit", new Vector3(0f, -0.015f, -0.01f));
        foreach (var part in walkHair.Transform.Children)
        {
            var filter = part.SceneObject.GetComponent<MeshFilter>();
            var renderer = part.SceneObject.GetComponent<MeshRenderer>();
            if (filter?.SharedMesh == null || renderer?.Material == null) continue;
            var scale = part.LocalScale * new Vector3(1.02f, 0.94f, 1.02f);
            var copy = GameScene.Shape(part.SceneObject.Name, filter.SharedMesh, renderer.Material, sit.Transform, part.LocalPosition, scale);
            copy.Transform.LocalRotation = part.LocalRotation;
        }
        sit.SetActive(false);
        return sit;
    }

    static SceneObject WantBalloon(Transform parent, int fieldItemIndex)
    {
        var o = SceneObject.CreateChild(parent, $"WantBalloon{fieldItemIndex}", new Vector3(0f, BALLOON_HEIGHT, 0f));
        var sprite = o.AddComponent(new SpriteRenderer { Size = new Vector2(BALLOON_SIZE, BALLOON_SIZE), CastShadow = false });
        var balloon = o.AddComponent<DesiredDonutBalloon>();
        balloon.renderer = sprite;
        balloon.sprites.AddRange(ItemBalloonSprites);
        balloon.Show(fieldItemIndex);
        o.SetActive(false);
        return o;
    }

    // The handed-over item, the same model the player carried, held up in front of the chest until the pose; its
    // model is made the first time it is shown (see ServedItemModel).
    static SceneObject ServedItem(Transform parent, int fieldItemIndex)
    {
        var o = SceneObject.CreateChild(parent, $"Served{ItemServers.FieldItemNames[fieldItemIndex]}", ServedItemAt);
        o.SetActive(false);
        o.AddComponent(new ServedItemModel { fieldItemIndex = fieldItemIndex });
        return o;
    }
}
