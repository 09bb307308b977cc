/*
 * Build assembles the player root with its physics body, hangs the human model under it and wires
 * PlayerMove to a joystick that lives on a separate canvas. The Player component is added bare;
 * PlayerCarrySetup.Attach later finds it and PlayerMove on the same object and fills in the
 * carrying fields, so Build has to run first.
 */
namespace ShopYard.Gameplay;

/// <summary>Builds the player character's object tree and its on-screen joystick.</summary>
public static class PlayerBuilder
{
    public const int PLAYER_LAYER = 10;
    const float SPEED = 4f;
    const float MAX_SWIPE_DISTANCE = 0.12f;

    public static SceneObject Build(Vector3 position)
    {
        var player = new SceneObject("Player") { Tag = Tags.Player, Layer = PLAYER_LAYER };
        player.Transform.Position = position;
        // Collisions can neither tip the character over nor lift it, so the height given in
        // position is kept by the physics.
        player.AddComponent(new Rigidbody { Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY });
        // Centre at half the height puts the capsule's bottom at the object's origin, level with
        // the feet.
        player.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.6f, Center = new Vector3(0, 0.8f, 0) });

        var model = HumanModelBuilder.BuildPlayer();
        model.Name = "Model";
        model.Layer = PLAYER_LAYER;
        model.Transform.SetParent(player.Transform, false);

        var move = player.AddComponent<PlayerMove>();
        move.speed = SPEED;
        move.maxSwipeDistance = MAX_SWIPE_DISTANCE;
        move.joystick = BuildJoystick();
        player.AddComponent<Player>();
        return player;
    }

    /// <summary>A full-screen canvas whose ring and knob appear where the pointer goes down.</summary>
    public static Joystick BuildJoystick()
    {
        var root = new SceneObject("JoystickCanvas");
        root.AddComponent(new Canvas { SortingOrder = 10 });
        root.AddComponent<RectTransform>().Stretch();

        var container = SceneObject.CreateChild(root.Transform, "Container");
        var containerRect = container.AddComponent<RectTransform>();
        // With no size of its own the container acts as a point; moving it carries ring and knob
        // along.
        containerRect.SizeDelta = Vector2.Zero;

        var outer = SceneObject.CreateChild(container.Transform, "Outer");
        outer.AddComponent<RectTransform>().SizeDelta = new Vector2(280, 280);
        var ring = outer.AddComponent(new Image { Sprite = new Sprite("JoystickRing", null, SpriteShape.Ring), Color = new Color(1f, 1f, 1f, 0.55f), RaycastTarget = false });

        var inner = SceneObject.CreateChild(outer.Transform, "Inner");
        inner.AddComponent<RectTransform>().SizeDelta = new Vector2(120, 120);
        var knob = inner.AddComponent(new Image { Sprite = new Sprite("JoystickKnob", null, SpriteShape.Circle), Color = new Color(1f, 1f, 1f, 0.85f), RaycastTarget = false });

        var joystick = root.AddComponent<Joystick>();
        joystick.outerImage = ring;
        joystick.innerImage = knob;
        joystick.container = containerRect;
        // Only the container is hidden. The root with the Joystick component stays active, since
        // an inactive object could not react to the first press.
        container.SetActive(false);
        return joystick;
    }
}
