/*
 * Builds the chick from primitive shapes and gives its root a navigation agent and a follow
 * control aimed at the player. The visible body is a child of that root, so its bobbing and the
 * agent's walking do not disturb each other.
 */
using A = ShopYard.Gameplay.YardAssets;

namespace ShopYard.Gameplay;

/// <summary>A little chick that follows the player around the shop, walking round counters, seats and walls.</summary>
public static class Companion
{
    static readonly Material Fluff = new("ChickFluff", Color.FromHex("#ffe066"));
    static readonly Material Beak = new("ChickBeak", Color.FromHex("#ff9f43"));
    static readonly Material Eye = new("ChickEye", Color.FromHex("#4a3b32"));
    /// <summary>
    /// About 1.34 units away, just outside the agent's stopping distance of 1.1; the offset ignores
    /// the player's facing.
    /// </summary>
    static readonly Vector3 StartOffset = new(1.2f, 0f, -0.6f);

    public static SceneObject Build(SceneObject player)
    {
        var o = new SceneObject("Chick");
        o.Transform.Position = player.Transform.Position + StartOffset;
        var body = new SceneObject("Model");
        body.Transform.SetParent(o.Transform, false);
        GameScene.Shape("Body", A.Sphere, Fluff, body.Transform, new Vector3(0f, 0.22f, 0f), new Vector3(0.4f, 0.36f, 0.44f));
        GameScene.Shape("Head", A.Sphere, Fluff, body.Transform, new Vector3(0f, 0.48f, 0.1f), new Vector3(0.28f, 0.28f, 0.28f));
        GameScene.Shape("Beak", A.Cone, Beak, body.Transform, new Vector3(0f, 0.47f, 0.27f), new Vector3(0.08f, 0.1f, 0.08f)).Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        foreach (var x in new[] { -0.07f, 0.07f })
            GameScene.Shape("Eye", A.Sphere, Eye, body.Transform, new Vector3(x, 0.53f, 0.22f), new Vector3(0.04f, 0.05f, 0.03f));
        foreach (var x in new[] { -0.08f, 0.08f })
            GameScene.Shape("Foot", A.Cube, Beak, body.Transform, new Vector3(x, 0.02f, 0.05f), new Vector3(0.07f, 0.03f, 0.1f));
        // Hangs on the root, not the body, so the shadow stays on the ground while the Vibrator
        // moves the body.
        GameScene.Shape("Shadow", A.Disc, A.Shadow, o.Transform, new Vector3(0f, 0.01f, 0f), new Vector3(0.5f, 0.01f, 0.5f));
        body.AddComponent(new Vibrator { moveAngleOffset = 110f, distance = 0.03f, interval = 0.3f });

        var agent = o.AddComponent<NavigationAgent>();
        agent.Radius = 0.3f;
        agent.Height = 0.8f;
        // Slower than PlayerMove's default speed of 4, so the chick drops behind a player at full
        // speed and catches up later.
        agent.Speed = 3.6f;
        agent.StoppingDistance = 1.1f;
        var follow = o.AddComponent<NavMeshControl>();
        follow.target = player.Transform;
        return o;
    }
}
