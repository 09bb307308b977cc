namespace ShopYard.Gameplay;

/// <summary>
/// The moment of the clear, before the panel opens: the camera closes in on the character, and confetti shoots up
/// from both sides of the picture and rains from above. It runs when the clear effect it sits on is switched on.
/// </summary>
public class ClearCelebration : Behaviour
{
    const int Priority = 200;

    public Game? game;
    /// <summary>Follows the character a little closer than the main camera; live only from the clear on.</summary>
    public VirtualCamera? closeUp;
    /// <summary>The confetti emitters, placed round the character when the clear comes.</summary>
    public SceneObject? confetti;

    protected override void OnEnable()
    {
        var player = game?.playerMove?.Transform;
        if (player == null || player.IsDestroyed) return;
        if (closeUp != null && !closeUp.IsDestroyed)
        {
            closeUp.Follow = player;
            closeUp.Priority = Priority;
        }
        if (SceneObject.Exists(confetti))
        {
            confetti!.Transform.Position = new Vector3(player.Position.X, 0f, player.Position.Z);
            confetti.SetActive(true);
        }
    }
}
