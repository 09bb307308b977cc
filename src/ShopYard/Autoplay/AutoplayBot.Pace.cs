using System.Globalization;
using System.Numerics;
using System.Text;
using ShopYard.Engine.Core;
using ShopYard.Gameplay;

namespace ShopYard.Autoplay;

// The bot stands in for a person, so it plays at a person's pace: a moment to react before turning to another kind
// of errand, now and then a longer look around the yard, and a first stage played as someone new to it (reading
// each tutorial hint, slower to decide, shorter drags). Every pause comes from the bot's own random numbers drawn
// from the world's seed, so a seed plays the same game every time. It also keeps a tally of where its time goes, written once a stage in development builds.
public sealed partial class AutoplayBot
{
    const float REACTION_MIN = 0.2f;
    const float REACTION_MAX = 0.6f;
    const float LOOK_AROUND_CHANCE = 0.1f;
    const float LOOK_AROUND_MIN = 1f;
    const float LOOK_AROUND_MAX = 2.5f;
    // A first-time player in the first stage: a steady moment more to work out what to do next, and a pause to read
    // each new tutorial hint.
    const float NEWCOMER_THINK_MIN = 2.3f;
    const float NEWCOMER_THINK_MAX = 3.1f;
    // ...and a shorter drag than the one for full speed, walking a little slower.
    const float NEWCOMER_DRAG = 0.6f;
    const float TUTORIAL_READ_MIN = 2f;
    const float TUTORIAL_READ_MAX = 3.5f;

    System.Random _rng = new(1);
    Tutorial? _tutorial;
    int _tutorialStepSeen = -1;
    double _tutorialLookedFor = double.NegativeInfinity;
    bool _pausing;
    double _pauseUntil = -1;
    TaskKind _lastErrandKind;
    Vector3 _lastErrandSpot;
    float _pendingPause;
    Vector3 _pendingPauseSpot;
    // Clear of a server's or an area's trigger, centre to centre.
    const float OFF_THE_SPOT = 1.6f;

    // Where the time of the current stage went, by errand kind: on the way and at the spot.
    readonly double[] _walking = new double[TaskKindCount];
    readonly double[] _atSpot = new double[TaskKindCount];
    double _pausedFor;
    double _stageStartedAt;
    int _stageBumps;
    int _stageServed;
    bool _wasStumbling;

    static readonly int TaskKindCount = Enum.GetValues<TaskKind>().Length;

    /// <summary>Times the character was knocked down by walking into a customer.</summary>
    public int Bumps { get; private set; }

    /// <summary>Seconds of pause the bot took as a person would (reactions, looks around, tutorial reading).</summary>
    public double PausedFor { get; private set; }

    void SeedPace(int seed) => _rng = new System.Random(seed);

    bool Newcomer => _view.Game is { } g && g.nowStageNum == 1;

    /// <summary>
    /// The moment a person takes before a new errand: on every errand for a newcomer, and otherwise when the errand
    /// is of another kind than the last (serving one seat after another goes on in one sweep).
    /// </summary>
    void PauseBefore(BotTask task)
    {
        if (task.Kind == TaskKind.Wait) return;
        _pendingPause = 0f;
        bool switching = task.Kind != _lastErrandKind;
        // Servers, areas and the sales point go on exchanging while the character stands in them: a pause after one of
        // those errands waits until the character has walked off the spot.
        bool onSpot = _lastErrandKind is TaskKind.Fetch or TaskKind.GiveBack or TaskKind.Unlock or TaskKind.Pay or TaskKind.Sell;
        var spot = _lastErrandSpot;
        _lastErrandKind = task.Kind;
        _lastErrandSpot = task.Point;
        if (!switching && !Newcomer) return;
        float seconds = Range(REACTION_MIN, REACTION_MAX);
        if (_rng.NextDouble() < LOOK_AROUND_CHANCE) seconds += Range(LOOK_AROUND_MIN, LOOK_AROUND_MAX);
        if (Newcomer) seconds += Range(NEWCOMER_THINK_MIN, NEWCOMER_THINK_MAX);
        if (onSpot)
        {
            // Staying on the same spot for the next errand: no walk off it, no pause.
            if (Distance(task.Point, spot) < OFF_THE_SPOT) return;
            _pendingPause = seconds;
            _pendingPauseSpot = spot;
            return;
        }
        PauseNow(task, seconds);
    }

    /// <summary>Starts a pause put off until the character was clear of the spot of its last errand.</summary>
    void PauseOffTheSpot(Vector3 position)
    {
        if (_pendingPause <= 0f || _task.Kind == TaskKind.Wait) return;
        if (Distance(position, _pendingPauseSpot) < OFF_THE_SPOT) return;
        PauseNow(_task, _pendingPause);
        _pendingPause = 0f;
    }

    void PauseNow(BotTask task, float seconds)
    {
        _pauseUntil = Now + seconds;
        // The errand's clocks start once the pause is over.
        task.Deadline += seconds;
        task.LastProgressAt = _pauseUntil;
        task.LastChangeAt = _pauseUntil;
    }

    /// <summary>A new tutorial hint is read before anything else is done.</summary>
    BotTask? ReadTutorial()
    {
        if (FindNowAndThen(ref _tutorial, ref _tutorialLookedFor) is not { } tutorial) return null;
        if (!tutorial.SceneObject.ActiveInHierarchy || tutorial.Step == _tutorialStepSeen) return null;
        _tutorialStepSeen = tutorial.Step;
        return PauseTask(Range(TUTORIAL_READ_MIN, TUTORIAL_READ_MAX));
    }

    BotTask PauseTask(float seconds)
    {
        var t = WaitTask(seconds);
        _pausing = true;
        return t;
    }

    float Range(float min, float max) => min + (max - min) * (float)_rng.NextDouble();

    /// <summary>One frame of the tally: the errand's kind, on the way or at the spot, or a pause.</summary>
    void Tally(bool stumbling)
    {
        double dt = _world.Clock.FrameDeltaTime;
        if (stumbling && !_wasStumbling)
        {
            Bumps++;
            _stageBumps++;
            if (_world.IsDevelopmentBuild)
                _world.Logger.Write(LogLevel.Info, FormattableString.Invariant($"autoplay {Now:F1}s: bumped into a customer, {(_pausing || Now < _pauseUntil ? "pausing before" : _task.Arrived ? "at" : "on the way to")} {_task}"));
        }
        _wasStumbling = stumbling;
        if (_task.Kind == TaskKind.Wait && _pausing || Now < _pauseUntil) { _pausedFor += dt; PausedFor += dt; return; }
        int k = (int)_task.Kind;
        if (_task.Kind != TaskKind.Wait && !_task.Arrived) _walking[k] += dt;
        else _atSpot[k] += dt;
    }

    void StartStageTally()
    {
        Array.Clear(_walking);
        Array.Clear(_atSpot);
        _pausedFor = 0;
        _stageBumps = 0;
        _stageServed = Served;
        _stageStartedAt = Now;
        _tutorialStepSeen = -1;
        _tutorial = null;
        _tutorialLookedFor = double.NegativeInfinity;
        _pauseUntil = -1;
        _pendingPause = 0f;
        _lastErrandKind = TaskKind.Wait;
    }

    /// <summary>Development builds: one line on the stage just left, where its time went.</summary>
    void WriteStageTally(int stageNum)
    {
        if (!_world.IsDevelopmentBuild || Now - _stageStartedAt < 1) return;
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"autoplay stage {stageNum}: {Now - _stageStartedAt:F0}s, served {Served - _stageServed}, bumps {_stageBumps}, paused {_pausedFor:F0}s");
        for (int k = 0; k < TaskKindCount; k++)
        {
            if (_walking[k] + _atSpot[k] < 0.5) continue;
            s.Append(CultureInfo.InvariantCulture, $", {(TaskKind)k} {_walking[k]:F0}+{_atSpot[k]:F0}s");
        }
        _world.Logger.Write(LogLevel.Info, s.ToString());
    }
}
