/*
 * Spawns a coin at a given point, turns it to a random level heading and hands it to the player's
 * GatherAroundBackpack, with a callback that destroys it.
 */
namespace ShopYard.Gameplay;

/// <summary>On a money package: sends a small coin flying from the package to the player's backpack.</summary>
public class RealMowingEffect : Behaviour
{
    public Prefab? earPrefab;
    Player? _player;

    protected override void Start() => _player = FindPlayer();

    static Player? FindPlayer() => SceneObject.FindWithTag(Tags.Player)?.GetComponent<Player>();

    public void Play(Vector3 emitPosition)
    {
        if (earPrefab == null) return;
        var r1 = Random.InsideUnitCircle;
        var r2 = Random.InsideUnitCircle;
        // Two near-zero draws can leave no direction; the prefab's own facing is then kept.
        var direction = Mathf.NormalizeSafe(new Vector3(r1.X, 0f, r2.Y));

        var ear = SceneObject.Instantiate(earPrefab, null);
        ear.Transform.Position = emitPosition;
        if (direction != Vector3.Zero) ear.Transform.Forward = direction;

        // Covers a player that was missing at Start or has gone since.
        if (!Component.Exists(_player)) _player = FindPlayer();
        if (_player == null)
        {
            SceneObject.Destroy(ear);
            return;
        }
        _player.GatherAroundBackpack(ear, () => SceneObject.Destroy(ear));
    }
}
