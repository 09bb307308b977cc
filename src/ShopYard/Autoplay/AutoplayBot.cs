using ShopYard.Engine.Core;
using ShopYard.Engine.Input;
using ShopYard.Gameplay;

namespace ShopYard.Autoplay;

/// <summary>
/// A bot that plays the yard through the pointer alone, as a player would: it fetches the items seated customers
/// want, serves them, collects at the cashier, pays into areas it can afford, opens chests, sells at the sales point
/// and presses the panels' buttons. It is the world's input source, so it acts at the start of every frame, before
/// anything reads the pointer; the keys of the source it replaces still reach the game. It never throws: a failure
/// is logged once and the bot starts over with its next errand.
/// </summary>
public sealed partial class AutoplayBot : IInputSource
{
    const float THINK_INTERVAL = 0.25f;
    const float STUCK_TIME = 2f;
    const float ESCAPE_TIME = 0.6f;
    const int MAX_ESCAPES = 4;
    const float TASK_TIME_LIMIT = 40f;
    const float BLACKLIST_TIME = 20f;
    const float CHEST_RETRY_TIME = 90f;
    const float PANEL_READ_TIME = 1.2f;
    // Payments on the counter worth a walk to the cashier before anything else (when the money is not needed sooner).
    const int PILE_WORTH_A_TRIP = 3;
    const float MAX_SPEED = 5.5f;

    readonly World _world;
    readonly IInputSource? _inner;
    readonly InputState _innerState = new();
    readonly List<Key> _keys = new();
    readonly YardView _view;
    readonly PointerDriver _pointer;
    // Room for every object of the yard it may give up on, so a new one late in play grows nothing.
    readonly Dictionary<SceneObject, double> _blacklist = new(256);
    readonly Dictionary<ItemType, int> _need = new(16);
    readonly List<(ItemType type, int n)> _missing = new(16);
    readonly BotTask _renewed = new();
    BotTask _task = new() { Kind = TaskKind.Wait };
    double _nextThink;
    double _panelSeenAt = -1;
    SceneObject? _panelSeen;
    int _stairTrip;
    bool _reportedFailure;
    int _stageNum;

    public AutoplayBot(World world, IInputSource? inner = null)
    {
        _world = world;
        _inner = inner;
        _view = new YardView(world);
        _pointer = new PointerDriver(world);
        // The bot's own numbers, drawn once from the world's: the game's later draws do not shift its pauses.
        SeedPace(world.Random.Range(0, int.MaxValue));
        world.Scenes.Loaded += _ => Reset();
    }

    /// <summary>Makes a bot the input source of <paramref name="world"/>, keeping the current source for the keys.</summary>
    public static AutoplayBot Attach(World world)
    {
        var bot = new AutoplayBot(world, world.InputSource);
        world.InputSource = bot;
        return bot;
    }

    /// <summary>The current errand, for logs and tests.</summary>
    public string Doing => _task.ToString();
    public int Served { get; private set; }
    public int ButtonsPressed { get; private set; }
    /// <summary>Sidesteps taken because the character made no headway, and errands given up.</summary>
    public int Sidesteps { get; private set; }
    public int GivenUp { get; private set; }

    double Now => _world.Clock.FrameNow;
    static readonly Key[] AllKeys = Enum.GetValues<Key>();

    /// <summary>
    /// Set by the host: whether something covers the yard of a world (an ad, a dialog) and the button a player would
    /// press on it (null while there is none yet). The bot waits under a cover and presses its button.
    /// </summary>
    public static Func<World, (bool Covered, SceneObject? Button)>? Cover { get; set; }

    public void Poll(InputState state)
    {
        PollInner(state);
        try
        {
            Tick(state);
        }
        catch (Exception ex)
        {
            if (!_reportedFailure)
            {
                _reportedFailure = true;
                _world.Logger.Write(LogLevel.Warning, $"autoplay: {ex.GetType().Name}: {ex.Message}; starting over");
            }
            _task = WaitTask(0.5f);
            _pointer.Release(state);
        }
    }

    // The replaced source (the window's) fills a state of its own, so its pointer cannot undo the bot's drag; its keys carry over.
    void PollInner(InputState state)
    {
        if (_inner == null) return;
        try
        {
            _inner.Poll(_innerState);
            _keys.Clear();
            foreach (var key in AllKeys)
                if (key != Key.None && _innerState.GetKey(key)) _keys.Add(key);
            state.SetKeys(_keys);
        }
        catch (Exception ex)
        {
            _world.Logger.Write(LogLevel.Warning, $"autoplay: the window's input failed: {ex.Message}");
        }
    }

    void Reset()
    {
        WriteStageTally(_stageNum);
        StartStageTally();
        _view.ForgetCustomers();
        _factory = null;
        _factoryLookedFor = double.NegativeInfinity;
        _blacklist.Clear();
        _task = WaitTask(0.5f);
        _panelSeen = null;
        _stairTrip = 0;
    }

    void Tick(InputState state)
    {
        if (_pointer.ContinueTap(state)) return;
        if (Cover?.Invoke(_world) is (true, var button))
        {
            if (button == null || !_pointer.Tap(state, button)) _pointer.Release(state);
            else ButtonsPressed++;
            return;
        }
        var game = _view.Game;
        var player = _view.Player;
        if (game == null || player == null) { _pointer.Release(state); return; }
        _stageNum = game.nowStageNum;
        Tally(player.GetComponent<Player>()?.IsStumbling ?? false);

        if (PressPanels(state, game)) return;
        if (game.StageIsCleared || game.playerMove is { IsEnabled: false })
        {
            _pointer.Release(state);
            return;
        }

        var position = player.Transform.Position;
        PauseOffTheSpot(position);
        if (Now >= _pauseUntil && (Follow(position) || !_pausing && Now >= _nextThink && _task.Kind == TaskKind.Wait))
        {
            if (ReadTutorial() is { } read) Start(read);
            else
            {
                Plan(game, position);
                PauseBefore(_task);
            }
        }
        Steer(state, position);
    }

    bool PressPanels(InputState state, Game game)
    {
        var clear = game.gameClearPanel;
        if (clear != null && !clear.IsDestroyed && clear.SceneObject.ActiveInHierarchy)
            return PressOnceRead(state, clear.SceneObject, clear.nextStageButton?.SceneObject);
        var map = game.worldMapPanel;
        if (map != null && !map.IsDestroyed && map.SceneObject.ActiveInHierarchy)
            return PressOnceRead(state, map.SceneObject, map.nextStageButton?.SceneObject);
        _panelSeen = null;
        var start = YardView.OpenPanelButton(game.gameStartPanel);
        if (start == null) return false;
        if (_pointer.Tap(state, start.SceneObject)) ButtonsPressed++;
        return true;
    }

    // Let the panel play in first (the clear panel's stamp, the map's arrow), as a player would watch it.
    bool PressOnceRead(InputState state, SceneObject panel, SceneObject? next)
    {
        _pointer.Release(state);
        if (_panelSeen != panel) { _panelSeen = panel; _panelSeenAt = Now; }
        if (Now - _panelSeenAt >= PANEL_READ_TIME && next != null && _pointer.Tap(state, next)) ButtonsPressed++;
        return true;
    }
}
