namespace ShopYard.Gameplay;

/// <summary>
/// Fits the player object built by <see cref="PlayerBuilder"/> for carrying: the <see cref="Player"/> component and
/// everything it takes from the scene (the backpack container and its per-grade places on the character's back,
/// the stumble parent, the gather anchor, the money pop-up and the two particle effects).
/// </summary>
public static class PlayerCarrySetup
{
    // One stumble kind for every contact: a short forward slide, the load thrown off, up again after 2.5 s.
    public const int STUMBLE_KIND = 1;

    static readonly Vector3 BackOfHips = new(0f, 0.12f, -0.33f);

    /// <summary>Container positions per grade: each larger load sits a little higher and further back.</summary>
    static readonly Vector3[] GradePositions =
    {
        new(0f, 0f, 0f), new(0f, 0.02f, -0.02f), new(0f, 0.04f, -0.04f), new(0f, 0.06f, -0.06f),
    };

    /// <summary>Fits <paramref name="playerObject"/> for carrying; a given <paramref name="game"/> without a movement component gets the player's.</summary>
    public static Player Attach(SceneObject playerObject, Game? game = null)
    {
        var player = playerObject.GetComponent<Player>() ?? playerObject.AddComponent<Player>();
        player.playerMove = playerObject.GetComponent<PlayerMove>();
        if (game != null) game.playerMove ??= player.playerMove;
        var model = playerObject.GetComponentInChildren<HumanAnimation>(includeInactive: true);
        player.modelNormal1 = model;

        var back = model != null ? model.Transform.Find("Hips") ?? model.Transform : playerObject.Transform;
        var grades = new Transform[4];
        for (int g = 0; g < grades.Length; g++)
        {
            grades[g] = Child(back, $"BackpackGrade{g + 1}Parent", BackOfHips);
        }
        player.backpackContainerGrade1Parent = grades[0];
        player.backpackContainerGrade2Parent = grades[1];
        player.backpackContainerGrade3Parent = grades[2];
        player.backpackContainerGrade4Parent = grades[3];
        player.backpackContainerLocalPositionGrade1 = GradePositions[0];
        player.backpackContainerLocalPositionGrade2 = GradePositions[1];
        player.backpackContainerLocalPositionGrade3 = GradePositions[2];
        player.backpackContainerLocalPositionGrade4 = GradePositions[3];

        player.backpackContainer = Child(grades[0], "BackpackContainer", Vector3.Zero).SceneObject;
        // While the character tumbles the load hangs from the body, not from the falling hips.
        player.backpackreRecordingParent = Child(playerObject.Transform, "BackpackStumbleParent", new Vector3(0f, 0.6f, -0.33f));
        player.backpackLockedRotationAnchor = Child(playerObject.Transform, "BackpackGatherAnchor", Vector3.Zero);

        player.addMoneyEffect = AddMoneyPopUp();
        player.pickEffectMoney = Effect(playerObject.Transform, "PickEffectMoney", Color.FromHex("#ffd34d"), SpriteShape.Coin, new Vector3(0f, 1.2f, 0f));
        player.mowingEffect = Effect(playerObject.Transform, "MowingEffect", Color.FromHex("#8fd46a"), SpriteShape.Circle, new Vector3(0f, 0.2f, 0.5f));
        player.stumbleNum = STUMBLE_KIND;
        return player;
    }

    static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        return SceneObject.CreateChild(parent, name, localPosition).Transform;
    }

    static ParticleSystem Effect(Transform parent, string name, Color color, SpriteShape shape, Vector3 at)
    {
        var o = Child(parent, name, at).SceneObject;
        var p = o.AddComponent<ParticleSystem>();
        p.Looping = true;
        p.BurstCount = 0;
        p.RatePerSecond = 24f;
        p.StartLifetime = 0.6f;
        p.StartSpeed = 2.5f;
        p.StartSize = 0.18f;
        p.StartColor = color;
        p.EndColor = color.WithAlpha(0f);
        p.Shape = shape;
        p.StopAction = ParticleStopAction.None;
        return p;
    }

    /// <summary>The "+money" pop-up: a coin and a number on a small world canvas that faces the camera; it switches itself off once faded.</summary>
    public static Prefab<AddMoneyEffect> AddMoneyPopUp() => new("AddMoneyEffect", () =>
    {
        var root = new SceneObject("AddMoneyEffect");
        root.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, Billboard = true, WorldUnitsPerPixel = 0.01f, SortingOrder = 5 });
        root.AddComponent(new RectTransform { SizeDelta = new Vector2(320f, 110f) });

        var icon = SceneObject.CreateChild(root.Transform, "MoneyImage");
        icon.AddComponent(new RectTransform { AnchoredPosition = new Vector2(-95f, 0f), SizeDelta = new Vector2(84f, 84f) });
        var image = icon.AddComponent(new Image { Sprite = new Sprite("Coin", null, SpriteShape.Coin), Color = Color.FromHex("#ffd34d"), RaycastTarget = false });

        var label = SceneObject.CreateChild(root.Transform, "MoneyText");
        label.AddComponent(new RectTransform { AnchoredPosition = new Vector2(45f, 0f), SizeDelta = new Vector2(200f, 100f) });
        var text = label.AddComponent(new Text { Content = "+0", FontSize = 72f, Bold = true, Alignment = TextAnchor.MiddleLeft, Color = Color.FromHex("#fff6c9"), OutlineColor = Color.FromHex("#a0661a") });

        var effect = root.AddComponent<AddMoneyEffect>();
        effect.moneyImage = image;
        effect.moneyText = text;
        return root;
    });
}
