using L = ShopYard.Gameplay.YardLayout;
using A = ShopYard.Gameplay.YardAssets;

namespace ShopYard.Gameplay;

/// <summary>
/// What makes the clear worth the wait: the stage's figures counted from START and shown on the clear panel, the
/// camera closing in on the character and confetti round it before the panel opens.
/// </summary>
public static class ClearMoment
{
    public const float CloseUpSize = 5.8f;
    static readonly Vector2 TileSize = new(250f, 170f);
    const float TileSpacing = 270f;
    const float RowY = -300f;

    static readonly Color TileColor = Color.FromHex("#fff4e3");
    static readonly Color Ink = Color.FromHex("#4a3b32");
    static readonly Color Caption = Color.FromHex("#a08c7d");
    static readonly Sprite Coin = new("Coin", null, SpriteShape.Coin);
    static readonly Color CoinGold = new(1f, 0.82f, 0.3f);

    /// <summary>The tracker of the stage's figures, and its row of three tiles on the clear panel's card.</summary>
    public static void BuildFigures(Game game, SceneObject card)
    {
        var figures = new SceneObject("StageFigures").AddComponent<StageFigures>();
        figures.game = game;

        var row = PanelKit.Node(card.Transform, "Figures");
        row.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, RowY), new Vector2(TileSpacing * 3f, TileSize.Y));
        var view = row.Object.AddComponent<ClearFiguresView>();
        view.figures = figures;
        view.timeText = Tile(row.Object, "Time", "TIME", -TileSpacing, withCoin: false);
        view.servedText = Tile(row.Object, "Served", "CUSTOMERS", 0f, withCoin: false);
        view.earnedText = Tile(row.Object, "Earned", "EARNED", TileSpacing, withCoin: true);
    }

    static Text Tile(SceneObject row, string name, string caption, float x, bool withCoin)
    {
        var tile = PanelKit.Node(row.Transform, name);
        tile.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0f), TileSize);
        tile.Object.AddComponent(new Image { Color = TileColor, CornerRadius = 36f, RaycastTarget = false });
        PanelKit.Label(tile.Object.Transform, "Caption", caption, 30f, Caption, new Vector2(0f, 45f), new Vector2(TileSize.X, 50f), bold: true);
        if (withCoin) PanelKit.Icon(tile.Object.Transform, "Coin", new Vector2(-95f, -22f), new Vector2(48f, 48f), Coin, CoinGold);
        var value = PanelKit.Label(tile.Object.Transform, "Value", "0", 56f, Ink, new Vector2(withCoin ? 24f : 0f, -22f), new Vector2(TileSize.X - (withCoin ? 60f : 10f), 80f), bold: true);
        return value;
    }

    /// <summary>The close-up camera and the confetti, started by the clear effect <paramref name="clearEffect"/> when it goes on.</summary>
    public static void BuildCelebration(Game game, SceneObject clearEffect)
    {
        var camera = new SceneObject("CM ClearCloseUp");
        camera.Transform.SetPositionAndRotation(L.PlayerStart + L.CameraOffset, Mathf.Euler(L.CameraPitch, 0f, 0f));
        var closeUp = camera.AddComponent(new VirtualCamera
        {
            FollowOffset = L.CameraOffset,
            OrthographicSize = CloseUpSize,
            Damping = new Vector3(0.3f, 0.3f, 0.3f),
            Priority = 0,
        });

        var confetti = new SceneObject("Confetti");
        Color[] colours = { A.FieldItems[0].Material.Color, A.FieldItems[2].Material.Color, A.FieldItems[3].Material.Color, Color.FromHex("#8fd3ff") };
        SpriteShape[] shapes = { SpriteShape.Rectangle, SpriteShape.Star, SpriteShape.Circle, SpriteShape.Heart };
        for (int i = 0; i < colours.Length; i++)
        {
            // Two cannons low on either side, aimed up and in, and a rain from above the picture.
            Emitter(confetti, $"Left{i}", new Vector3(-3.6f, 0.3f, -3f), Mathf.Euler(-60f, 55f, 0f), colours[i], shapes[i], speed: 10f, gravity: 0.5f, cone: 18f, burst: 16, rate: 8f);
            Emitter(confetti, $"Right{i}", new Vector3(3.6f, 0.3f, -3f), Mathf.Euler(-60f, -55f, 0f), colours[i], shapes[i], speed: 10f, gravity: 0.5f, cone: 18f, burst: 16, rate: 8f);
            Emitter(confetti, $"Rain{i}", new Vector3(0f, 9f, 1.5f), Mathf.Euler(90f, 0f, 0f), colours[i], shapes[(i + 1) % shapes.Length], speed: 1.6f, gravity: 0.12f, cone: 65f, burst: 6, rate: 10f);
        }
        confetti.SetActive(false);

        var celebration = clearEffect.AddComponent<ClearCelebration>();
        celebration.game = game;
        celebration.closeUp = closeUp;
        celebration.confetti = confetti;
    }

    static void Emitter(SceneObject parent, string name, Vector3 position, Quaternion rotation, Color colour, SpriteShape shape,
        float speed, float gravity, float cone, int burst, float rate)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation;
        var p = o.AddComponent<ParticleSystem>();
        p.PlayOnAwake = true;
        p.BurstCount = burst;
        p.RatePerSecond = rate;
        p.Duration = 2.5f;
        p.Shape = shape;
        // Confetti keeps its colours over the pale floor; added light would wash it out to white.
        p.Additive = false;
        p.StartColor = colour;
        p.EndColor = colour.WithAlpha(0.6f);
        p.StartSpeed = speed;
        p.StartSize = 0.24f;
        p.StartLifetime = 3.2f;
        p.ConeAngle = cone;
        p.GravityModifier = gravity;
        p.StopAction = ParticleStopAction.None;
    }
}
