/*
 * Tests how a world picks its live virtual camera by priority and moves the main camera to it, by
 * snapping, damping or blending. Each test builds its own world with NewWorld, adds cameras with
 * Virtual, then advances time by hand through Frame or Run, so results depend on the given steps
 * and not on the real clock. Changes to priority, target or enabled state are checked only after a
 * further frame has run. Blend tests run one frame first, so that a camera is already live before
 * the switch.
 */
using System.Numerics;
using ShopYard.Engine.Cameras;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Rendering;

namespace ShopYard.Engine.Tests;

public class CameraBrainTests
{
    static (World w, Camera cam) NewWorld()
    {
        // The world is made current before any SceneObject is created, because the objects are not
        // handed a world themselves.
        var w = new World(new WorldOptions { RethrowExceptions = true, LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        return (w, cam);
    }

    /// <summary>
    /// Damping is zeroed so positions can be compared exactly; a test that wants lag sets it
    /// afterwards. Creation order matters when priorities are equal.
    /// </summary>
    static VirtualCamera Virtual(string name, Vector3 at, int priority, float size = 7f, float pitch = 0f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.Transform.EulerAngles = new Vector3(pitch, 0f, 0f);
        var v = o.AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.OrthographicSize = size;
        v.Damping = Vector3.Zero;
        return v;
    }

    static void Run(World w, float seconds, float dt = 1f / 60f)
    {
        // Rounded, not truncated: a float quotient just under a whole number would otherwise lose
        // a frame. 0.375 s at 0.0125 s is 30 frames.
        int n = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < n; i++) w.Frame(dt);
    }

    [Fact]
    public void The_live_camera_places_the_main_camera_at_its_target_plus_offset_with_its_rotation_and_size()
    {
        var (w, cam) = NewWorld();
        var target = new SceneObject("Player");
        target.Transform.Position = new Vector3(1f, 0f, 2f);
        var v = Virtual("Follow", new Vector3(50f, 50f, 50f), 10, size: 9f, pitch: 50f);
        v.Follow = target.Transform;
        v.FollowOffset = new Vector3(0f, 10f, -8f);
        w.Frame(0.02f);
        // (1, 0, 2) plus (0, 10, -8): the offset is added along world axes, unturned by the 50
        // degree pitch, and the camera's own place at 50, 50, 50 plays no part.
        Assert.Equal(new Vector3(1f, 10f, -6f), cam.Transform.Position);
        Assert.True(Mathf.Angle(v.Transform.Rotation, cam.Transform.Rotation) < 0.01f);
        Assert.Equal(9f, cam.OrthographicSize);
        // Damping 0 snaps every frame.
        target.Transform.Position = new Vector3(-4f, 1f, 3f);
        w.Frame(0.02f);
        Assert.Equal(new Vector3(-4f, 11f, -5f), cam.Transform.Position);
    }

    [Fact]
    public void Without_a_follow_target_the_virtual_camera_s_own_position_is_used()
    {
        var (w, cam) = NewWorld();
        Virtual("Fixed", new Vector3(3f, 4f, 5f), 10);
        w.Frame(0.02f);
        Assert.Equal(new Vector3(3f, 4f, 5f), cam.Transform.Position);
    }

    /// <summary>A damped axis closes 95 % of a jump within its damping time, whatever the frame rate.</summary>
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void Damping_lags_per_axis_independently_of_the_frame_rate(float dt)
    {
        var (w, cam) = NewWorld();
        var target = new SceneObject("Player");
        var v = Virtual("Follow", Vector3.Zero, 10);
        v.Follow = target.Transform;
        v.FollowOffset = Vector3.Zero;
        v.Damping = new Vector3(1f, 0f, 2f);
        // Settles the camera on the target at the origin first, so the move that follows is a true
        // jump of 10 on each axis.
        w.Frame(dt);
        target.Transform.Position = new Vector3(10f, 10f, 10f);
        Run(w, 1f, dt);
        var p = cam.Transform.Position;
        // After 1 s, X with damping 1 has closed 95 % of 10, and Y with damping 0 has snapped. Z
        // with damping 2 is halfway through its time, so the square root of 0.05, about 0.22,
        // remains and it stands near 7.76.
        Assert.Equal(9.5f, p.X, 1);
        Assert.Equal(10f, p.Y, 4);
        Assert.Equal(10f * (1f - MathF.Sqrt(0.05f)), p.Z, 1);
    }

    [Fact]
    public void Raising_a_priority_blends_over_three_quarters_of_a_second_with_ease_in_out()
    {
        var (w, cam) = NewWorld();
        var a = Virtual("A", Vector3.Zero, 10, size: 5f);
        var b = Virtual("B", new Vector3(10f, 0f, 0f), 5, size: 9f);
        w.Frame(0.02f);
        Assert.Same(a, w.Cameras.LiveCamera);
        // The first camera to go live is taken at once, with no blend into it.
        Assert.False(w.Cameras.IsBlending);

        b.Priority = 100;
        w.Frame(0.0125f); // the switch is seen; the blend starts from where the camera stood
        Assert.Same(b, w.Cameras.LiveCamera);
        Assert.True(w.Cameras.IsBlending);
        Assert.Equal(0f, cam.Transform.Position.X, 4);

        // 30 frames make half of the 0.75 s, where ease in-out is also at one half: X is 5 of 10
        // and the size 7, midway between 5 and 9.
        Run(w, 0.375f, 0.0125f);
        Assert.Equal(0.5f, w.Cameras.BlendProgress, 2);
        Assert.Equal(5f, cam.Transform.Position.X, 1);
        Assert.Equal(7f, cam.OrthographicSize, 1);

        Run(w, 0.1875f, 0.0125f); // three quarters of the time, ease in-out: 0.84 of the way
        // With t = 0.75, 3t² - 2t³ = 1.6875 - 0.84375 = 0.84375, times the distance of 10.
        Assert.Equal(8.4375f, cam.Transform.Position.X, 1);

        Run(w, 0.1875f, 0.0125f);
        Assert.False(w.Cameras.IsBlending);
        // Progress stays at 1 once the blend is over and does not fall back to 0.
        Assert.Equal(1f, w.Cameras.BlendProgress);
        Assert.Equal(10f, cam.Transform.Position.X, 4);
        Assert.Equal(9f, cam.OrthographicSize);
    }

    [Fact]
    public void A_paused_game_still_blends_on_unscaled_time()
    {
        var (w, cam) = NewWorld();
        var a = Virtual("A", Vector3.Zero, 10);
        var b = Virtual("B", new Vector3(10f, 0f, 0f), 5);
        w.Frame(0.02f);
        w.Clock.TimeScale = 0f;
        b.Priority = 20;
        // One second outlasts the 0.75 s blend; on scaled time the camera would still be at 0.
        Run(w, 1f);
        Assert.Equal(10f, cam.Transform.Position.X, 4);
        _ = a;
    }

    [Fact]
    public void On_a_tie_the_later_enabled_camera_is_live()
    {
        var (w, _) = NewWorld();
        var first = Virtual("First", Vector3.Zero, 10);
        var second = Virtual("Second", Vector3.One, 10);
        w.Frame(0.02f);
        Assert.Same(second, w.Cameras.LiveCamera);
        // Enabling it again makes it the latest enabled, so it wins the tie although it was
        // created first.
        first.Enabled = false;
        first.Enabled = true;
        w.Frame(0.02f);
        Assert.Same(first, w.Cameras.LiveCamera);
        first.Priority = 9;
        w.Frame(0.02f);
        Assert.Same(second, w.Cameras.LiveCamera);
    }

    [Fact]
    public void Switching_back_mid_blend_starts_from_where_the_camera_stands()
    {
        var (w, cam) = NewWorld();
        var a = Virtual("A", Vector3.Zero, 10);
        var b = Virtual("B", new Vector3(10f, 0f, 0f), 5);
        w.Frame(0.02f);
        b.Priority = 20;
        w.Frame(1f / 60f);
        Run(w, 0.375f);
        // Read, not assumed to be 5: 0.375 s is 22.5 frames at 1/60 s, so the camera stands only
        // near the middle.
        float mid = cam.Transform.Position.X;
        b.Priority = 0;
        w.Frame(1f / 60f);
        Assert.Same(a, w.Cameras.LiveCamera);
        // The frame that sees the switch leaves the camera in place; a blend starting from B's own
        // position would jump to 10.
        Assert.Equal(mid, cam.Transform.Position.X, 3);
        // The way back takes a full 0.75 s of its own, although only about half the distance is
        // left.
        Run(w, 0.75f);
        Assert.Equal(0f, cam.Transform.Position.X, 4);
    }
}
