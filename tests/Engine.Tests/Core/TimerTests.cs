/*
 * Checks when timers fire, on which clock, in what order, and what ends them early. NewWorld gives
 * each test a current world with one Owner, whose Fired list records the callbacks, and Frames
 * advances the time. A started timer is followed through its handle, which must turn inert once
 * the timer has fired, been cancelled or lost its owner. Calls by name are tested here too, since
 * they follow the same rules.
 */
using ShopYard.Engine.Core;

namespace ShopYard.Engine.Tests;

public class TimerTests
{
    sealed class Owner : Behaviour
    {
        public readonly List<string> Fired = new();
        /// <summary>
        /// Returns a callback that records its label, so the order of entries in Fired is the order
        /// of firing.
        /// </summary>
        public Action Note(string label) => () => Fired.Add(label);
        public void Ping() => Fired.Add("Ping");
        /// <summary>
        /// Cancels its own repetition from inside the call, so it should be recorded once.
        /// </summary>
        public void PingOnce() { Fired.Add("PingOnce"); CancelInvoke(nameof(PingOnce)); }
    }

    static (World world, Owner owner) NewWorld(MemoryLogSink? log = null)
    {
        var w = new World(new WorldOptions { LogSinks = new ILogSink[] { log ?? new MemoryLogSink() } }).MakeCurrent();
        return (w, new SceneObject("owner").AddComponent<Owner>());
    }

    static void Frames(World w, int n, float dt = 0.02f) { for (int i = 0; i < n; i++) w.Frame(dt); }

    /// <summary>
    /// The second value is the frame that must fire the timer: 2.5 s / 0.02 s = 125. Zero and
    /// negative delays are due at once but still wait for the first frame.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 125)]
    [InlineData(0.02f, 1)]
    [InlineData(0f, 1)]
    [InlineData(-1f, 1)]
    public void A_timer_fires_in_the_first_frame_whose_time_has_reached_its_due_time(float seconds, int frame)
    {
        var (w, o) = NewWorld();
        var timer = o.StartTimer(seconds, o.Note("done"));
        Assert.True(timer.IsPending);
        // Stops one frame short, to prove the timer does not fire early.
        Frames(w, frame - 1);
        Assert.Empty(o.Fired);
        Assert.True(timer.IsPending, "not due yet");
        Frames(w, 1);
        Assert.Equal(new[] { "done" }, o.Fired);
        Assert.False(timer.IsPending);
        // Runs far past the due time to show that the timer does not repeat.
        Frames(w, 200);
        Assert.Single(o.Fired);
    }

    [Fact]
    public void A_timer_runs_after_the_routines_and_before_the_tweens_and_late_update()
    {
        var (w, o) = NewWorld();
        var order = new List<string>();
        var probe = new SceneObject("probe").AddComponent<OrderProbe>();
        probe.Order = order;
        w.Frame(0.02f);
        order.Clear();
        probe.StartTimer(0f, () => order.Add("timer"));
        probe.StartCoroutine(OneFrame(order));
        // The setter may run more than once, so only its first call is recorded.
        ShopYard.Engine.Tweening.Tweens.To(() => 0f, _ => { if (!order.Contains("tween")) order.Add("tween"); }, 1f, 1f);
        // Drops whatever the set-up itself recorded, leaving one frame's order to compare.
        order.Clear();
        w.Frame(0.02f);
        Assert.Equal(new[] { "Update", "routine", "timer", "tween", "LateUpdate" }, order);
    }

    /// <summary>
    /// The yield puts the entry off until the routine is resumed in a frame; without it the entry
    /// would be made while the routine starts.
    /// </summary>
    static System.Collections.IEnumerator OneFrame(List<string> order) { yield return null; order.Add("routine"); }

    sealed class OrderProbe : Behaviour
    {
        public List<string> Order = new();
        protected internal override void Update() => Order.Add("Update");
        protected internal override void LateUpdate() => Order.Add("LateUpdate");
    }

    [Fact]
    public void Game_time_stops_with_the_time_scale_and_real_time_does_not()
    {
        var (w, o) = NewWorld();
        o.StartTimer(0.1f, o.Note("game"));
        o.StartTimer(0.1f, o.Note("real"), TimerClock.Real);
        w.Clock.TimeScale = 0f;
        // Five frames are 0.1 s of real time, enough for the real timer, while game time stays at
        // zero.
        Frames(w, 5);
        Assert.Equal(new[] { "real" }, o.Fired);
        w.Clock.TimeScale = 1f;
        Frames(w, 5);
        Assert.Equal(new[] { "real", "game" }, o.Fired);
    }

    [Fact]
    public void Timers_due_in_one_frame_fire_in_due_order_then_in_the_order_they_were_started()
    {
        var (w, o) = NewWorld();
        // StartTimerAt takes a time on the clock, not a delay. One frame brings the new world to
        // 0.02 s, past 0.010 and 0.015; b and c share a due time, so their starting order decides.
        o.StartTimerAt(0.015, o.Note("b"));
        o.StartTimerAt(0.010, o.Note("a"));
        o.StartTimerAt(0.015, o.Note("c"));
        o.StartTimerAt(0.5, o.Note("later"));
        w.Frame(0.02f);
        Assert.Equal(new[] { "a", "b", "c" }, o.Fired);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    public void A_timer_whose_owner_is_destroyed_or_deactivated_never_fires(string how)
    {
        var (w, o) = NewWorld();
        var timer = o.StartTimer(0.1f, o.Note("done"));
        w.Frame(0.02f);
        if (how == "destroy") SceneObject.DestroyImmediate(o.SceneObject);
        else o.SceneObject.SetActive(false);
        // The handle is dead at once, before any further frame.
        Assert.False(timer.IsPending);
        Assert.Equal(0f, timer.Remaining);
        // Activating the owner again must not bring the timer back.
        if (how == "deactivate") o.SceneObject.SetActive(true);
        Frames(w, 20);
        Assert.Empty(o.Fired);
    }

    [Fact]
    public void Disabling_only_the_component_keeps_its_timers_as_it_keeps_its_routines()
    {
        var (w, o) = NewWorld();
        o.StartTimer(0.1f, o.Note("kept"));
        // The object stays active, and it is the object's state, not the component's, that ends
        // timers.
        o.Enabled = false;
        Frames(w, 10);
        Assert.Equal(new[] { "kept" }, o.Fired);
    }

    [Fact]
    public void Starting_a_timer_on_an_inactive_or_destroyed_owner_gives_a_handle_that_never_fires()
    {
        var (w, o) = NewWorld();
        o.SceneObject.SetActive(false);
        var timer = o.StartTimer(0f, o.Note("done"));
        // An inactive owner gets the empty handle, so nothing is left to fire when it is activated
        // later.
        Assert.Equal(TimerHandle.None, timer);
        o.SceneObject.SetActive(true);
        Frames(w, 3);
        Assert.Empty(o.Fired);
    }

    [Fact]
    public void A_stale_handle_is_ignored_even_once_its_storage_serves_another_timer()
    {
        var (w, o) = NewWorld();
        var fired = o.StartTimer(0f, o.Note("first"));
        var cancelled = o.StartTimer(1f, o.Note("never"));
        cancelled.Cancel();
        w.Frame(0.02f);
        Assert.Equal(new[] { "first" }, o.Fired);

        // Both slots are free again; new timers take them.
        var a = o.StartTimer(0.1f, o.Note("a"));
        var b = o.StartTimer(0.1f, o.Note("b"));
        // A reused slot must still give a handle unequal to the old one; otherwise the stale
        // Cancel calls below would stop a and b.
        Assert.NotEqual(fired, a);
        Assert.NotEqual(cancelled, b);
        fired.Cancel();
        cancelled.Cancel();
        fired.Cancel();
        Assert.False(fired.IsPending);
        Assert.False(cancelled.IsPending);
        Assert.True(a.IsPending && b.IsPending);
        Frames(w, 5);
        Assert.Equal(new[] { "first", "a", "b" }, o.Fired);
        Assert.Equal(0, w.Timers.Count);
    }

    [Fact]
    public void A_callback_may_cancel_itself_or_a_timer_due_in_the_same_frame_and_may_start_new_ones()
    {
        var (w, o) = NewWorld();
        // Declared ahead of the callbacks, which capture the variables and so see the handles
        // assigned later.
        TimerHandle self = default, second = default, third = default, again = default;
        self = o.StartTimer(0f, () =>
        {
            o.Fired.Add("first");
            self.Cancel();                              // stale inside its own callback: no effect
            second.Cancel();                            // due in this frame too: skipped
            again = o.StartTimer(0f, o.Note("again"));  // due at once, but waits for the next frame
            o.StartTimer(0f, () => third.Cancel());
        });
        second = o.StartTimer(0f, o.Note("second"));
        third = o.StartTimer(0.02f, o.Note("third"));
        w.Frame(0.01f);
        Assert.Equal(new[] { "first" }, o.Fired);
        Assert.True(again.IsPending);
        // Time is now 0.02 s. The canceller started in the first frame was due at 0.01 s, so it
        // runs ahead of third, due at 0.02 s, and stops it.
        w.Frame(0.01f);
        Assert.Equal(new[] { "first", "again" }, o.Fired);
        Frames(w, 5);
        Assert.Equal(new[] { "first", "again" }, o.Fired);
        Assert.Equal(0, w.Timers.Count);
    }

    [Fact]
    public void Remaining_counts_down_on_the_timers_clock()
    {
        var (w, o) = NewWorld();
        // A timer without a callback serves as a plain countdown, read through its handle.
        var timer = o.StartTimer(1f);
        Assert.Equal(1f, timer.Remaining, 5);
        Frames(w, 10);
        Assert.Equal(0.8f, timer.Remaining, 5);
        // Fifty frames of 0.02 s in all make up the full second.
        Frames(w, 40);
        Assert.False(timer.IsPending);
        Assert.Equal(0f, timer.Remaining);
        Assert.Equal(0f, TimerHandle.None.Remaining);
        // Cancelling the empty handle must do nothing and not throw.
        TimerHandle.None.Cancel();
    }

    sealed class Pacer : Behaviour
    {
        public float Pause;
        public int Passes;
        TimerHandle _wait;
        protected internal override void FixedUpdate()
        {
            // The default handle has nothing remaining, so the first step passes; later steps
            // return until the wait has run out on the step's own time.
            if (_wait.Remaining > 0f) return;
            Passes++;
            _wait = StartTimer(Pause);
        }
    }

    [Theory]
    [InlineData(0.005f, 50)]  // shorter than a step: every step passes, though the timer pass runs only after Update
    [InlineData(0.05f, 17)]   // three steps apart
    public void A_wait_polled_from_physics_steps_opens_on_the_steps_time(float pause, int passes)
    {
        var w = new World(new WorldOptions { LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();
        var p = new SceneObject("pacer").AddComponent<Pacer>();
        p.Pause = pause;
        // One second holds 50 steps of 0.02 s. A 0.005 s pause is over by the next step, giving 50
        // passes; 0.05 s needs three steps (0.06 s), so steps 1, 4, ... 49 pass, which is 17.
        Frames(w, 60, 1f / 60f);
        Assert.Equal(passes, p.Passes);
    }

    [Fact]
    public void A_failing_callback_is_logged_once_and_the_others_of_the_frame_still_run()
    {
        var log = new MemoryLogSink();
        var (w, o) = NewWorld(log);
        // Started first and due in the same frame, so its exception comes before the other
        // callback has run.
        o.StartTimer(0f, () => throw new InvalidOperationException("boom"));
        o.StartTimer(0f, o.Note("after"));
        w.Frame(0.02f);
        Assert.Equal(new[] { "after" }, o.Fired);
        var error = Assert.Single(log.Errors);
        Assert.Contains("owner (Owner).timer failed", error);
    }

    [Fact]
    public void Calls_by_name_ride_on_timers_and_a_call_may_cancel_its_own_repetition()
    {
        var (w, o) = NewWorld();
        o.InvokeRepeating(nameof(Owner.PingOnce), 0.02f, 0.02f);
        o.InvokeRepeating(nameof(Owner.Ping), 0.04f, 0.04f);
        Assert.True(o.IsInvoking(nameof(Owner.PingOnce)));
        // Eight frames make 0.16 s, room for four Pings 0.04 s apart, while PingOnce stops after
        // its first call.
        Frames(w, 8);
        Assert.Equal(1, o.Fired.Count(f => f == "PingOnce"));
        Assert.Equal(4, o.Fired.Count(f => f == "Ping"));
        Assert.False(o.IsInvoking(nameof(Owner.PingOnce)));
        // Without a name it cancels the calls that are left, here the Ping repetition.
        o.CancelInvoke();
        Assert.False(o.IsInvoking(nameof(Owner.Ping)));
        Frames(w, 8);
        Assert.Equal(4, o.Fired.Count(f => f == "Ping"));
    }

    [Fact]
    public void Starting_firing_and_cancelling_timers_allocates_nothing_once_warm()
    {
        var (w, o) = NewWorld();
        // Both delegates are made once, outside Round, and the second gets its owner as an
        // argument instead of capturing it, so the test's own code adds nothing to the count.
        Action onDone = () => { };
        Action<object> withState = _ => { };
        var handles = new TimerHandle[256];
        void Round()
        {
            for (int i = 0; i < handles.Length; i++)
                handles[i] = i % 2 == 0 ? o.StartTimer(0.01f * (i % 7), onDone) : o.StartTimer(0.05f, withState, o);
            for (int i = 0; i < handles.Length; i += 3) handles[i].Cancel();
            // The longest delay is 0.06 s and five frames cover 0.1 s, so each round ends with its
            // timers fired or cancelled and their storage free for the next.
            Frames(w, 5);
        }
        // Warm-up rounds let the storage grow and the code compile before measuring.
        Round();
        Round();
        long allocated = ThreadAllocations.During(() =>
        {
            for (int r = 0; r < 10; r++) Round();
        });
        Assert.True(allocated == 0, $"{allocated} B allocated by 2,560 timers after warm-up");
    }
}
