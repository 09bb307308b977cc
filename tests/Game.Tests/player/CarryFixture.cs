using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Physics;

namespace ShopYard.Gameplay.Tests;

/// <summary>
/// A small yard for carrying: a game controller with the real item templates and servers, and the real player with
/// its carrying set-up; no customers, panels or cameras. Frames are 0.02 s, one physics step each.
/// </summary>
internal sealed class CarryFixture
{
    public const float Step = 0.02f;

    public readonly TestHost Host;
    public Game Game = null!;
    public Player Player = null!;
    public PlayerMove Move = null!;
    public SceneObject PlayerObject = null!;

    public CarryFixture(int stumbleNum = 1, params ItemType[] stageItems) : this(null, stumbleNum, stageItems) { }

    /// <param name="savedProgress">Progress text found in the preference store at start, if any.</param>
    public CarryFixture(string? savedProgress, int stumbleNum = 1, params ItemType[] stageItems)
    {
        Host = new TestHost();
        Sound.ResetForTests();
        if (savedProgress != null) Host.World.Prefs.SetString(PermanentStore.PlayerPrefsKey, savedProgress);
        var items = stageItems.Length > 0 ? stageItems.ToList() : new List<ItemType> { ItemType.FieldItem1 };
        Host.Load(() =>
        {
            var controller = new SceneObject("GameController") { Tag = Tags.GameController };
            Game = controller.AddComponent<Game>();
            for (int s = 0; s < 5; s++)
            {
                Game._stageItemList.Add(new Game.StageItemList(items.ToList()));
                Game._stageCustomerList.Add(new Game.StageCustomerList(new List<int>()));
            }
            PlayerObject = PlayerBuilder.Build(new Vector3(0f, 0f, -3f));
            Game.playerMove = PlayerObject.GetComponent<PlayerMove>();
            ItemServers.Build(Game, PlayerObject);
            Player = PlayerObject.GetComponent<Player>()!;
            Player.stumbleNum = stumbleNum;
            Move = PlayerObject.GetComponent<PlayerMove>()!;
        });
        ConfigStore.Instance.vibrationEnabled = true;
        ConfigStore.Instance.soundEnabled = true;
        Frames(1);
    }

    public World World => Host.World;
    public PlayerState State => PermanentStore.Instance.player;
    public int Carried(ItemType type) => State.stock!.fieldItems[type.GetFieldItemIndex()];
    public int Money => State.stock!.money;
    /// <summary>Put sounds so far: each one comes with a 6 ms vibration.</summary>
    public int PutSounds => World.Haptics.Requests.Count(ms => ms == 6);

    public void Frames(int n)
    {
        World.MakeCurrent();
        for (int i = 0; i < n; i++) World.Frame(Step);
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s / Step));

    public Collectable Source(int fieldItemIndex) =>
        Game.itemServers[fieldItemIndex].Transform.Find("Source")!.SceneObject.GetComponent<Collectable>()!;

    /// <summary>Puts the character on a server's spot (or anywhere) at rest.</summary>
    public void PlaceAt(Vector3 position)
    {
        PlayerObject.Transform.Position = position;
        PlayerObject.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
    }

    public Vector3 SpotOf(int fieldItemIndex) => Source(fieldItemIndex).Transform.Position;

    /// <summary>Stacks n items of the type as fresh copies, without motion.</summary>
    public void Give(ItemType type, int n)
    {
        World.MakeCurrent();
        for (int i = 0; i < n; i++) Player.PutItem(type, null);
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
