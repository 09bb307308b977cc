/*
 * Checks four visual components by stepping a world with fixed frame lengths and reading
 * transforms, materials and destroyed flags afterwards. NewWorld makes a fresh world current for
 * each test, and Run turns a span of seconds into whole frames. The expected values follow from
 * frame counts times frame length, so changing a frame length or a loop count shifts the moment
 * that is being checked.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Mathematics;
using ShopYard.Engine.Rendering;

namespace ShopYard.Gameplay.Tests;

public class VisualComponentTests
{
    /// <summary>
    /// A tenth of a second is exactly 20 of these frames, so the vibrator's turning points fall on
    /// frame ends, where they can be read.
    /// </summary>
    const float Frame = 0.005f;

    /// <summary>
    /// The tests create scene objects without naming a world and set the static Time, so the new
    /// world has to be the current one first.
    /// </summary>
    static World NewWorld() => new World(new WorldOptions { RethrowExceptions = true, LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();

    static void Run(World w, float seconds)
    {
        // Rounding guards against a quotient that lands just under a whole number and would lose a
        // frame; 0.033 s becomes 7 frames and 0.3 s becomes 60.
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++) w.Frame(Frame);
    }

    [Fact]
    public void A_vibrator_at_offset_20_shakes_along_x_by_four_hundredths_each_way_in_tenth_second_halves()
    {
        var w = NewWorld();
        var o = new SceneObject("Mill");
        o.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var vibrator = new Vibrator { moveAngleOffset = 20f };
        o.AddComponent(vibrator);
        Assert.Equal(0.2f, vibrator.interval);
        // The distance spans the whole swing, so the peaks checked below lie at half of it, 0.04
        // on either side of the start.
        Assert.Equal(0.08f, vibrator.distance);

        var start = new Vector3(1f, 2f, 3f);
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity;
        // Eighty frames make 0.4 s, two full intervals of 0.2 s, so both extremes are reached more
        // than once.
        for (int i = 0; i < 80; i++)
        {
            w.Frame(Frame);
            var d = o.Transform.LocalPosition - start;
            Assert.True(MathF.Abs(d.Y) < 1e-6f && MathF.Abs(d.Z) < 1e-6f, $"left the x axis: {d}");
            minX = MathF.Min(minX, d.X);
            maxX = MathF.Max(maxX, d.X);
            // Time is counted at the end of the frame, so i = 19 gives 0.1 s. The 1e-4 tolerance
            // is far below one frame and picks out a single frame per turning point.
            float t = (i + 1) * Frame;
            if (MathF.Abs(t - 0.1f) < 1e-4f) Assert.Equal(0.04f, d.X, 4);
            if (MathF.Abs(t - 0.2f) < 1e-4f) Assert.Equal(-0.04f, d.X, 4);
            if (MathF.Abs(t - 0.3f) < 1e-4f) Assert.Equal(0.04f, d.X, 4);
        }
        Assert.Equal(0.04f, maxX, 4);
        Assert.Equal(-0.04f, minX, 4);

        // Seven more frames stop the object between turning points, so there is a real offset for
        // the disable to undo.
        Run(w, 0.033f);
        Assert.NotEqual(start, o.Transform.LocalPosition);
        vibrator.Enabled = false;
        Assert.Equal(start, o.Transform.LocalPosition);
        Run(w, 0.3f);
        Assert.Equal(start, o.Transform.LocalPosition);
    }

    [Fact]
    public void A_self_destroy_timer_counts_game_time_from_its_first_frame()
    {
        var w = NewWorld();
        var o = new SceneObject("Effect");
        o.AddComponent(new SelfDestroyTimer { destroyTime = 2f });
        Time.TimeScale = 0f;
        // This is 6 s of unscaled time, three times the destroy time, so a timer counting real
        // time would have fired.
        for (int i = 0; i < 300; i++) w.Frame(0.02f);
        Assert.False(o.IsDestroyed, "destroyed while the time scale was 0");
        Time.TimeScale = 1f;
        // 99 frames come to 1.98 s, just short of 2 s. The three frames that follow reach 2.04 s,
        // which leaves room for rounding in the sum.
        for (int i = 0; i < 99; i++) w.Frame(0.02f);
        Assert.False(o.IsDestroyed, "destroyed before 2 s of game time");
        for (int i = 0; i < 3; i++) w.Frame(0.02f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Launching_a_dissolve_twice_restarts_it_from_the_start_value_on_each_objects_own_material()
    {
        var w = NewWorld();
        // Four renderers share this one material, so a dissolve value written to it directly would
        // also appear on the unrelated object.
        var shared = new Material("Lock", Color.White);
        var lockObject = new SceneObject("Lock");
        var body = lockObject.AddComponent(new MeshRenderer { Material = shared });
        var child = new SceneObject("Shackle");
        child.Transform.SetParent(lockObject.Transform, false);
        var shackle = child.AddComponent(new MeshRenderer { Material = shared });
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(lockObject.Transform, false);
        hidden.AddComponent(new MeshRenderer { Material = shared });
        // The child is switched off before the dissolve is added, which is why the skin count
        // below is 2 and not 3.
        hidden.SetActive(false);
        var other = new SceneObject("Other").AddComponent(new MeshRenderer { Material = shared });
        var dissolve = new DissolveScript { startDissolveValue = 0.1f, endDissolveValue = 0.9f, delay = 1f };
        lockObject.AddComponent(dissolve);
        w.Frame(0.02f);

        Assert.Equal(2, dissolve.skin.Length);
        Assert.Equal(0.1f, body.Material!.GetFloat(DissolveScript.DissolveProperty));
        Assert.NotSame(shared, body.Material);
        Assert.Same(shared, other.Material);
        Assert.False(shared.HasProperty(DissolveScript.DissolveProperty));

        dissolve.LaunchDissolve();
        // Half a second of a 1 s dissolve puts the value halfway, 0.1 + 0.8 * 0.5 = 0.5.
        for (int i = 0; i < 25; i++) w.Frame(0.02f);
        Assert.Equal(0.1f + 0.8f * 0.5f, shackle.Material!.GetFloat(DissolveScript.DissolveProperty), 3);
        // Relaunching midway must drop the old progress: one frame later the value is 0.116, where
        // carrying on would have given 0.516.
        dissolve.LaunchDissolve();
        w.Frame(0.02f);
        Assert.Equal(0.1f + 0.8f * 0.02f, shackle.Material!.GetFloat(DissolveScript.DissolveProperty), 3);
        // 1.2 s overruns the 1 s dissolve, so the value has to stop at the end value and not pass
        // it.
        for (int i = 0; i < 60; i++) w.Frame(0.02f);
        Assert.Equal(0.9f, body.Material!.GetFloat(DissolveScript.DissolveProperty), 5);
        Assert.False(dissolve.action);
    }

    [Fact]
    public void Random_turns_are_about_the_vertical_axis_only_and_billboards_turn_with_the_camera()
    {
        var w = NewWorld();
        var camera = new SceneObject("Camera").AddComponent(new Camera());
        camera.Transform.Rotation = Mathf.Euler(50f, 10f, 0f);
        w.MainCamera = camera;
        var deco = new SceneObject("Deco");
        deco.AddComponent<RandomRota>();
        var sign = new SceneObject("Sign");
        sign.AddComponent<LookAtMainCamera>();
        w.Frame(0.02f);
        // A turn about the vertical leaves the up vector where it was, while pitch or roll would
        // tilt it, so the check holds for whatever angle was drawn.
        var up = Vector3.Transform(Vector3.UnitY, deco.Transform.LocalRotation);
        Assert.True(Vector3.Distance(Vector3.UnitY, up) < 1e-5f);
        // The camera turns again after the sign has had a frame, so a sign that aligned itself
        // just once at the start would fail.
        camera.Transform.Rotation = Mathf.Euler(30f, -20f, 0f);
        w.Frame(0.02f);
        Assert.True(Quaternion.Dot(camera.Transform.Rotation, sign.Transform.Rotation) > 0.99999f);
    }
}
