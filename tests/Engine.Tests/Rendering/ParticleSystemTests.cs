/*
 * These tests run particle effects frame by frame and check emission, lifetimes, appearance and
 * what happens when an effect ends. The first class sets up an effect with Effect, starts it with
 * Play and advances the world with Run at a fixed frame time, then reads the live particles and
 * the state of the scene object. The second class measures memory instead: an effect that has been
 * through a frame must play for the first time without allocating. An effect belongs to the world
 * that is current when it is made, so the world has to come first.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Rendering;

namespace ShopYard.Engine.Tests;

public class ParticleSystemTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// The seed fixes the random spread, so a run can be repeated. MakeCurrent matters because a
    /// SceneObject is created without naming a world.
    /// </summary>
    static World NewWorld(int seed = 7) =>
        new World(new WorldOptions { Seed = seed, RethrowExceptions = true, LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();

    /// <summary>
    /// The setup runs right after the component is added and before any frame, so a setting such as
    /// PlayOnAwake is in place when the effect starts.
    /// </summary>
    static ParticleSystem Effect(Action<ParticleSystem>? setup = null)
    {
        var ps = new SceneObject("Effect").AddComponent<ParticleSystem>();
        setup?.Invoke(ps);
        return ps;
    }

    static void Run(World w, float seconds)
    {
        // Whole frames only: 0.5 s gives 30 and 0.15 s gives 9. Rounding, not truncating, keeps a
        // quotient just under a whole number from losing a frame.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) w.Frame(Dt);
    }

    [Fact]
    public void Play_emits_the_burst_at_once_within_the_cone_around_forward()
    {
        var w = NewWorld();
        var ps = Effect(p => { p.BurstCount = 25; p.ConeAngle = 20f; p.GravityModifier = 0f; p.StartSpeed = 2f; });
        // Forward turned to +x.
        ps.Transform.Rotation = Mathf.Euler(new Vector3(0, 90, 0));
        ps.Transform.Position = new Vector3(1, 2, 3);
        ps.Play();
        // No frame has run yet, so the burst must come from Play itself, with the particles still
        // at the emitter.
        Assert.Equal(25, ps.Live.Count);
        Assert.True(ps.IsPlaying && ps.IsEmitting);
        Assert.All(ps.Live, p => Assert.Equal(new Vector3(1, 2, 3), p.Position));

        w.Frame(Dt);
        // Without gravity the way travelled is the start direction. An angle of at most 20 degrees
        // means a dot product of at least cos 20°, about 0.94; the small margin is for rounding.
        float cos20 = MathF.Cos(20f * Mathf.Deg2Rad);
        Assert.All(ps.Live, p =>
        {
            var d = Vector3.Normalize(p.Position - new Vector3(1, 2, 3));
            Assert.True(Vector3.Dot(d, Vector3.UnitX) >= cos20 - 1e-4f, $"{d} outside the cone");
        });
    }

    [Theory]
    [InlineData(ParticleStopAction.Disable)]
    [InlineData(ParticleStopAction.Destroy)]
    [InlineData(ParticleStopAction.None)]
    public void After_the_duration_and_the_last_lifetime_the_stop_action_applies(ParticleStopAction action)
    {
        var w = NewWorld();
        // Emission ends at 0.5 s and the burst dies at 0.8 s. The check at 0.6 s falls between the
        // two, where the effect still plays but no longer emits, and the one at 0.9 s after both.
        var ps = Effect(p => { p.Duration = 0.5f; p.StartLifetime = 0.8f; p.StopAction = action; });
        ps.Play();
        Run(w, 0.6f);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Assert.True(ps.SceneObject.ActiveSelf);
        Run(w, 0.3f);
        Assert.False(ps.IsPlaying);
        Assert.Empty(ps.Live);
        // Destroy leaves ActiveSelf true, so a destroyed object is told from a kept one only by
        // IsDestroyed.
        Assert.Equal(action != ParticleStopAction.Disable, ps.SceneObject.ActiveSelf);
        Assert.Equal(action == ParticleStopAction.Destroy, ps.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_pooled_effect_plays_again_after_its_object_is_reactivated()
    {
        var w = NewWorld();
        // No stop action is chosen, so this also pins the default, which deactivates the object.
        var ps = Effect(p => { p.Duration = 0.1f; p.StartLifetime = 0.2f; p.BurstCount = 5; });
        ps.Play();
        Run(w, 0.5f);
        Assert.False(ps.SceneObject.ActiveSelf);

        ps.SceneObject.SetActive(true);
        ps.Play();
        Assert.Equal(5, ps.Live.Count);
        Run(w, 0.5f);
        Assert.False(ps.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Looping_repeats_the_burst_and_keeps_playing_until_stopped()
    {
        var w = NewWorld();
        // Bursts come every 0.5 s and live 0.3 s. At 0.4 s there is a gap with no particles
        // although the effect still plays; at 0.55 s the second burst is alive.
        var ps = Effect(p => { p.Looping = true; p.Duration = 0.5f; p.StartLifetime = 0.3f; p.BurstCount = 4; });
        ps.Play();
        Run(w, 0.4f);
        Assert.Empty(ps.Live);
        Assert.True(ps.IsPlaying);
        Run(w, 0.15f);
        Assert.Equal(4, ps.Live.Count);
        Run(w, 3f);
        Assert.True(ps.IsPlaying);
        Assert.True(ps.SceneObject.ActiveSelf);

        ps.Stop();
        // After Stop no burst follows, and 0.4 s outlasts the 0.3 s lifetime, so the last
        // particles are gone and the stop action has run.
        Run(w, 0.4f);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Rate_emits_over_the_duration()
    {
        var w = NewWorld();
        // With a lifetime of 5 s nothing dies during the run, so the live count is the total
        // emitted: 30 per second for 1 s. The lower bound of 29 allows for the particle due right
        // at the end.
        var ps = Effect(p => { p.BurstCount = 0; p.RatePerSecond = 30f; p.Duration = 1f; p.StartLifetime = 5f; });
        ps.Play();
        Run(w, 1.5f);
        Assert.InRange(ps.Live.Count, 29, 30);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_particles()
    {
        var w = NewWorld();
        var ps = Effect(p => { p.StartLifetime = 0.5f; p.Duration = 0.1f; });
        ps.Play();
        w.Frame(Dt);
        // A copy, since the live particles would be compared with themselves otherwise.
        var before = ps.Live.ToArray();
        w.Clock.TimeScale = 0f;
        // Two seconds would be far more than this effect needs to finish if time were still
        // running.
        Run(w, 2f);
        Assert.Equal(before, ps.Live.ToArray());
        Assert.True(ps.IsPlaying);
        w.Clock.TimeScale = 1f;
        Run(w, 1f);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Particles_fall_fade_toward_the_end_colour_and_shrink_near_the_end()
    {
        var w = NewWorld();
        var ps = Effect(p =>
        {
            // No speed and no cone, so gravity alone moves the single particle.
            p.BurstCount = 1; p.ConeAngle = 0f; p.StartSpeed = 0f; p.GravityModifier = 1f; p.StartLifetime = 1f;
            p.StartSize = 0.4f; p.StartColor = Color.Red; p.EndColor = Color.Blue;
        });
        ps.Play();
        Run(w, 0.5f);
        var mid = Assert.Single(ps.Live);
        // About ½·g·t² below the start.
        Assert.InRange(mid.Position.Y, -1.3f, -1.15f);
        // Halfway through its life the particle still has its full size, while the colour is
        // already half blended.
        Assert.Equal(0.4f, mid.Size);
        Assert.InRange(mid.Color.R, 0.45f, 0.55f);
        Run(w, 0.4f);
        var late = Assert.Single(ps.Live);
        // At 0.9 of its life it has begun to shrink but has not vanished, and the colour is about
        // nine tenths blue.
        Assert.InRange(late.Size, 0.01f, 0.3f);
        Assert.True(late.Color.B > 0.85f);
    }

    [Fact]
    public void PlayOnAwake_starts_before_the_first_frame_and_the_same_seed_repeats_the_same_spray()
    {
        // Each call builds a new world with the same seed, so equal positions show that the spread
        // depends on the seed and not on state left from the first call.
        Vector3[] Spray()
        {
            var w = NewWorld(seed: 3);
            var ps = Effect(p => { p.PlayOnAwake = true; p.BurstCount = 6; });
            // Setting PlayOnAwake does not start anything by itself; the first frame does.
            Assert.False(ps.IsPlaying);
            w.Frame(Dt);
            Assert.True(ps.IsPlaying);
            return ps.Live.Select(p => p.Position).ToArray();
        }
        Assert.Equal(Spray(), Spray());
    }
}

public class ParticleSystemFirstPlayTests
{
    // A pooled or idle effect's first play comes mid-play, long after the builder set it up: its buffers are made by then.
    [Theory]
    [InlineData(60, 0f, false)]
    [InlineData(20, 40f, true)]
    public void The_first_play_after_the_effect_has_started_allocates_nothing(int burst, float rate, bool looping)
    {
        var w = new World(new WorldOptions { Seed = 3, RethrowExceptions = true, LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();
        ParticleSystem Make()
        {
            var p = new SceneObject("Effect").AddComponent<ParticleSystem>();
            p.BurstCount = burst;
            p.RatePerSecond = rate;
            p.Looping = looping;
            // The object stays active when the effect ends, so no deactivation falls into the
            // measured frames.
            p.StopAction = ParticleStopAction.None;
            return p;
        }
        // Another effect plays first, so that what the runtime sets up once per process is not counted.
        var first = Make();
        var ps = Make();
        // This frame lets both effects start up, which may allocate. From here on the measured one
        // stays idle until its first Play.
        w.Frame(1f / 60f);
        first.Play();
        for (int i = 0; i < 30; i++) w.Frame(1f / 60f);

        // The count covers the Play call and half a second of frames, so growth during emission
        // would show as well as work done at the start.
        long allocated = ThreadAllocations.During(() =>
        {
            ps.Play();
            for (int i = 0; i < 30; i++) w.Frame(1f / 60f);
        });

        // Guards the test itself: with 16 particles or fewer, a buffer that still had to grow
        // would go unnoticed.
        Assert.True(ps.ParticleCount > 16, "too few particles to outgrow the starting buffer");
        Assert.True(allocated == 0, $"the first play allocated {allocated} B");
    }
}
