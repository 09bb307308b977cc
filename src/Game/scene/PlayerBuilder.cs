namespace ShopYard.Game;

/// <summary>Builds the player character's object tree. (Filled in with the movement work.)</summary>
public static class PlayerBuilder
{
    public static SceneObject Build(Vector3 position)
    {
        var player = new SceneObject("Player") { Tag = "Player" };
        player.Transform.Position = position;
        player.AddComponent<Rigidbody>();
        player.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.6f, Center = new Vector3(0, 0.8f, 0) });
        player.AddComponent<PlayerMove>();
        return player;
    }
}
