/*
 * Checks when behaviour hooks, coroutines, calls by name, instantiation and scene loads take
 * effect. Probe appends each hook it receives to a list, Thrower fails in Update, and Routine
 * counts finished waits and pings. Each test makes a fresh world current before creating objects,
 * then advances it by calling Frame, so the number of frames and their lengths decide the expected
 * result.
 */
using System.Collections;
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;

namespace ShopYard.Engine.Tests;

public class LifecycleTests
{
    sealed class Probe : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Set after AddComponent, so it reaches the Awake entry only where waking is held back, by
        /// a batch or an inactive object.
        /// </summary>
        public string Label = "";
        protected internal override void Awake() => Calls.Add(Label + "Awake");
        protected internal override void OnEnable() => Calls.Add(Label + "OnEnable");
        protected internal override void Start() => Calls.Add(Label + "Start");
        protected internal override void Update() => Calls.Add(Label + "Update");
        protected internal override void LateUpdate() => Calls.Add(Label + "LateUpdate");
        protected internal override void FixedUpdate() => Calls.Add(Label + "FixedUpdate");
        protected internal override void OnDisable() => Calls.Add(Label + "OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Label + "OnDestroy");
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    sealed class Routine : Behaviour
    {
        public int Hits;
        public IEnumerator Wait(float s) { yield return new WaitForSeconds(s); Hits++; }
        public void Ping() => Hits++;
    }

    /// <summary>
    /// RethrowExceptions is not set here, so a failing callback ends up in the log; a test that
    /// inspects errors passes its own sink.
    /// </summary>
    static World NewWorld(MemoryLogSink? log = null) =>
        new World(new WorldOptions { LogSinks = new ILogSink[] { log ?? new MemoryLogSink() } }).MakeCurrent();

    [Fact]
    public void Frame_runs_the_hooks_in_order()
    {
        var w = NewWorld();
        var p = new SceneObject("a").AddComponent<Probe>();
        // Outside a batch, AddComponent itself runs Awake and OnEnable, while Start waits for the
        // first frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);
        w.Frame(0.02f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, p.Calls);
        SceneObject.Destroy(p.SceneObject);
        // Destroy is deferred: the object still gets this frame's Update and LateUpdate before it
        // is torn down. A frame of zero length adds no physics step, so FixedUpdate is missing
        // from the new entries.
        w.Frame(0.0f);
        Assert.Equal(new[] { "Update", "LateUpdate", "OnDisable", "OnDestroy" }, p.Calls.Skip(6));
        Assert.True(p.IsDestroyed);
    }

    [Fact]
    public void Inactive_objects_wake_at_first_activation_and_batches_wake_in_creation_order()
    {
        var w = NewWorld();
        var order = new List<string>();
        w.BeginBatch();
        var root = new SceneObject("root");
        var a = root.AddComponent<Probe>(); a.Label = "a";
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        // Switched off before the Probe is added, so ending the batch must leave b asleep.
        child.SetActive(false);
        var b = child.AddComponent<Probe>(); b.Label = "b";
        Assert.Empty(a.Calls);
        w.EndBatch();
        Assert.Equal(new[] { "aAwake", "aOnEnable" }, a.Calls);
        Assert.Empty(b.Calls);
        // The batch is over, so activation wakes b on the spot, without a frame.
        child.SetActive(true);
        Assert.Equal(new[] { "bAwake", "bOnEnable" }, b.Calls);
        // Switching off the root disables the child through the hierarchy but leaves the child's
        // own flag set, which is why ActiveInHierarchy and ActiveSelf differ below.
        root.SetActive(false);
        Assert.Equal("bOnDisable", b.Calls.Last());
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void An_exception_in_one_callback_is_logged_once_and_the_frame_goes_on()
    {
        var log = new MemoryLogSink();
        var w = NewWorld(log);
        new SceneObject("bad").AddComponent<Thrower>();
        var p = new SceneObject("good").AddComponent<Probe>();
        w.Frame(0.02f);
        // The same exception is thrown a second time, yet the log must still hold one error, while
        // the good object is updated in both frames.
        w.Frame(0.02f);
        Assert.Single(log.Errors);
        Assert.Contains("bad", log.Errors.Single());
        Assert.Equal(2, p.Calls.Count(c => c == "Update"));
    }

    [Fact]
    public void Routines_and_calls_by_name_end_with_their_object()
    {
        var w = NewWorld();
        var r = new SceneObject("r").AddComponent<Routine>();
        r.StartCoroutine(r.Wait(0.5f));
        r.Invoke(nameof(Routine.Ping), 0.5f);
        var r2 = new SceneObject("r2").AddComponent<Routine>();
        r2.StartCoroutine(r2.Wait(0.5f));
        r2.InvokeRepeating(nameof(Routine.Ping), 0.1f, 0.1f);
        // Ten frames of 0.04 s reach 0.4 s: r2 has been pinged four times, but the 0.5 s waits are
        // still open.
        for (int i = 0; i < 10; i++) w.Frame(0.04f);
        r2.SceneObject.SetActive(false);
        // Time goes on to 1.2 s, so r gets one hit from its coroutine and one from Invoke.
        for (int i = 0; i < 20; i++) w.Frame(0.04f);
        Assert.Equal(2, r.Hits);
        r2.SceneObject.SetActive(true);
        // Reactivation must not revive the old routine or repetition; a full second would expose
        // either as extra hits.
        w.Frame(1f);
        Assert.Equal(4, r2.Hits); // at 0.1, 0.2, 0.3 and 0.4 s; nothing after the deactivation
    }

    [Fact]
    public void Time_scale_zero_freezes_timed_waits()
    {
        var w = NewWorld();
        var r = new SceneObject("r").AddComponent<Routine>();
        r.StartCoroutine(r.Wait(0.1f));
        w.Clock.TimeScale = 0f;
        // Half a second of frames passes, five times the wait, but scaled time stands still.
        for (int i = 0; i < 30; i++) w.Frame(1f / 60f);
        Assert.Equal(0, r.Hits);
        w.Clock.TimeScale = 1f;
        // Seven frames give about 0.117 s; six would land right on 0.1 s and leave the result to
        // rounding.
        for (int i = 0; i < 7; i++) w.Frame(1f / 60f);
        Assert.Equal(1, r.Hits);
    }

    [Fact]
    public void Instantiate_names_the_copy_and_places_it()
    {
        var w = NewWorld();
        var prefab = new Prefab<Probe>("Thing", () => { var o = new SceneObject("Thing"); o.AddComponent<Probe>(); new SceneObject("Child").Transform.SetParent(o.Transform); return o; });
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(1, 0, 0);
        // The position is in world space: with the parent at x 1, world x 2 becomes local x 1.
        var copy = SceneObject.Instantiate(prefab, parent.Transform, new Vector3(2, 3, 4), Quaternion.Identity);
        Assert.Equal("Thing(Clone)", copy.Name);
        Assert.Equal(new Vector3(2, 3, 4), copy.Transform.Position);
        Assert.Equal(new Vector3(1, 3, 4), copy.Transform.LocalPosition);
        Assert.Equal(new[] { "Awake", "OnEnable" }, copy.Calls);
        Assert.NotNull(copy.Transform.Find("Child"));
        _ = w;
    }

    [Fact]
    public void Scene_load_keeps_survivors_and_rebuilds_the_rest()
    {
        var w = NewWorld();
        int builds = 0;
        // The counter shows how often the builder ran, and the tag lets each build's level object
        // be looked up.
        w.Scenes.Register("Game", () => { builds++; new SceneObject("level").Tag = "GameController"; });
        w.Scenes.LoadNow("Game");
        var keeper = new SceneObject("keeper");
        // Marked after the first load, so the second load must spare it while destroying the level
        // object.
        SceneObject.DontDestroyOnLoad(keeper);
        var level = SceneObject.FindWithTag("GameController");
        w.Scenes.LoadScene("Game");
        w.Frame(0.016f);
        Assert.Equal(2, builds);
        Assert.True(level!.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.NotSame(level, SceneObject.FindWithTag("GameController"));
    }
}
