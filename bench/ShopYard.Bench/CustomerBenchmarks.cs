using System.Numerics;
using BenchmarkDotNet.Attributes;
using ShopYard.Engine.Audio;
using ShopYard.Engine.Cameras;
using ShopYard.Engine.Core;
using ShopYard.Engine.Physics;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Rendering;
using ShopYard.Engine.Storage;
using ShopYard.Gameplay;
using Color = ShopYard.Engine.Mathematics.Color;

namespace ShopYard.Bench;

/// <summary>
/// Five waiting places whose customers cycle without end: each is served as soon as it sits, poses, walks out, pays
/// and is replaced from the pool, and the cashier is emptied every frame. The goal: no allocation per frame once
/// every customer has been round once (pools, tween storage and routine lists warmed up).
/// </summary>
[MemoryDiagnoser]
public class CustomerBenchmarks
{
    public const int FramesPerOp = 600;
    const float Frame = 1f / 60f;
    World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = Build();
        // Two minutes of play: every place has seen several customers and every pool has its size.
        for (int i = 0; i < 120 * 60; i++) _world.Frame(Frame);
    }

    /// <summary>Ten seconds of play (600 frames); divide the allocation by <see cref="FramesPerOp"/> for a frame's.</summary>
    [Benchmark]
    public void TenSecondsOfFiveCustomersCycling()
    {
        for (int i = 0; i < FramesPerOp; i++) _world.Frame(Frame);
    }

    public static World Build()
    {
        var world = new World(new WorldOptions { LogSinks = new ILogSink[] { new MemoryLogSink() }, Audio = new SilentAudio() }).MakeCurrent();
        Resources.RegisterAssembly(typeof(Game).Assembly);
        world.Scenes.Register("CustomerBench", BuildScene);
        world.Scenes.LoadNow("CustomerBench");
        // The progress save every second (about 2 KB of JSON) belongs to the game controller, not to the customers.
        SceneObject.FindWithTag(Tags.GameController)!.GetComponent<Game>()!.CancelInvoke("SavePermanentStore");
        world.Frame(Frame);
        return world;
    }

    static void BuildScene()
    {
        var controller = new SceneObject("GameController") { Tag = Tags.GameController };
        var game = controller.AddComponent<Game>();
        var items = new List<ItemType> { ItemType.FieldItem1, ItemType.FieldItem2 };
        for (int s = 0; s < 5; s++)
        {
            game._stageItemList.Add(new Game.StageItemList(items.ToList()));
            game._stageCustomerList.Add(new Game.StageCustomerList(new List<int> { 1, 2, 3, 4, 5 }));
        }
        for (int i = 0; i < 4; i++) game.itemServers.Add(new SceneObject($"Server{i}"));
        for (int i = 0; i < 4; i++) game.fieldItemPrefabs.Add(ItemServers.FieldItem(i));
        game.moneyPackagePrefab = ItemServers.MoneyPackage();
        game.customerParticle = YardTemplates.Effect("CustomerParticle", Color.White, SpriteShape.Heart, 12, 2.5f, 0.25f);

        var cashier = new SceneObject("Cashier") { Tag = Tags.Cashier };
        cashier.Transform.Position = YardLayout.CashierPlayerSpot;
        game.cashier = cashier.AddComponent<Cashier>();

        for (int i = 0; i < 5; i++)
        {
            var condition = new SceneObject($"OpenCondition{i}").AddComponent<OpenConditionController>();
            var place = new SceneObject($"WaitingPlace{i}") { Tag = Tags.WaitingPlace };
            place.Transform.Position = new Vector3(-2.5f + 2.5f * i, 0f, 3.4f);
            condition.WaitingPlace = place.AddComponent<WaitingPlace>();
            game.openConditions.Add(condition);
        }
        CustomerArea.Build(game);

        var player = new SceneObject("Player") { Tag = Tags.Player };
        player.AddComponent<Player>();
        game.playerMove = player.AddComponent<PlayerMove>();
        game.mainCamera = new SceneObject("CM Main").AddComponent<VirtualCamera>();
        game.facilityFocusCamera = new SceneObject("CM Focus").AddComponent<VirtualCamera>();
        var camera = new SceneObject("Main Camera");
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 18f, -14f), Mathf.Euler(50f, 0f, 0f));
        World.Current.MainCamera = camera.AddComponent<Camera>();
        new SceneObject("Attendant").AddComponent<Attendant>().game = game;
    }

    /// <summary>Plays nothing and, unlike the test backend, keeps no record of what it was asked to play.</summary>
    sealed class SilentAudio : IAudioBackend
    {
        public void Play(AudioSource source, AudioClip clip, float volume, float pitch, bool loop) { }
        public void Stop(AudioSource source) { }
        public bool IsPlaying(AudioSource source) => false;
        public void Update(IEnumerable<AudioSource> sources) { }
    }

    /// <summary>Opens the places the area's starter leaves closed, serves every seated customer at once and empties the cashier.</summary>
    public sealed class Attendant : Behaviour
    {
        public Game? game;
        CustomerMove? _spawner;

        protected internal override void Start()
        {
            _spawner = SceneObject.FindWithTag(Tags.CustomerMove)!.GetComponent<CustomerMove>();
            Invoke(nameof(OpenTheRest), 1.5f);
        }

        void OpenTheRest()
        {
            var places = game!.WaitingPlaceList;
            // The first place is open from the start of the stage; the bench opens the rest.
            for (int i = 1; i < places.Count; i++) _spawner!.SetCustomerMove(places[i]);
        }

        protected internal override void Update()
        {
            var places = game!.WaitingPlaceList;
            for (int i = 0; i < places.Count; i++)
                if (!places[i].IsBlank && places[i].TargetCustomer != null) places[i].Passitem();
            game.Cashier!.GetMoney();
        }
    }
}
