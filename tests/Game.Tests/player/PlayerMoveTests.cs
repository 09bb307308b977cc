/*
 * Checks how PlayerMove turns a finger drag or the steering keys into a move vector, a body
 * velocity and a joystick picture. Most tests use PlayerFixture, whose defaults are a full drag of
 * 0.1 of the screen's shorter side and a speed of 4. A drag goes in through Press and DragTo, and
 * the result is read from GetMoveVector, the body or the knob. The last tests cover the bridge
 * layers and the built player tree.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Physics;
using ShopYard.Engine.UI;

namespace ShopYard.Gameplay.Tests;

public class PlayerMoveTests
{
    /// <summary>
    /// Deflection is the drag over the full-drag length, capped at 1, times the speed. A drag of
    /// 0.05 gives 0.05 / 0.1 = 0.5 and so 2 units per second, while 0.3 is capped and gives 4.
    /// </summary>
    [Theory]
    // drag (viewport units) with maxSwipeDistance 0.1 and speed 4 → move vector
    [InlineData(0f, 0.1f, 0f, 4f)]       // full drag up: the camera's ground forward
    [InlineData(0f, 0.3f, 0f, 4f)]       // longer than full: still full speed
    [InlineData(0f, 0.05f, 0f, 2f)]      // half drag: half speed
    [InlineData(-0.1f, 0f, -4f, 0f)]     // left: the camera's left
    [InlineData(0.05f, 0f, 2f, 0f)]      // half right
    [InlineData(0f, -0.1f, 0f, -4f)]     // down: toward the camera
    public void Drag_gives_direction_and_deflection_and_puts_the_knob_along_it(float dx, float dy, float mx, float mz)
    {
        var f = new PlayerFixture();
        f.Drag(new Vector2(dx, dy));

        var m = f.Move.GetMoveVector();
        PlayerFixture.Near(new Vector3(mx, 0, mz), m);
        Assert.True(f.JoystickShown, "the joystick shows during a drag");
        var d = Vector2.Normalize(new Vector2(dx, dy));
        // Dividing by the speed of 4 turns the move vector back into a deflection from 0 to 1. The
        // knob travels that share of half the ring's size, so a full drag puts it on the rim and a
        // half drag midway.
        var knob = d * (m.Length() / 4f);
        PlayerFixture.Near(new Vector2(knob.X * f.RingSize.X * 0.5f, knob.Y * f.RingSize.Y * 0.5f), f.Knob);
    }

    [Theory]
    // A 45° drag on the glass walks at 45°, and a drag of the same pixel length reaches the same speed, in a
    // portrait and a landscape window alike.
    [InlineData(540, 960, 1f, 1f)]
    [InlineData(540, 960, -1f, 1f)]
    [InlineData(1280, 720, 1f, 1f)]
    [InlineData(1280, 720, 1f, -1f)]
    [InlineData(360, 640, -1f, -1f)]
    public void A_diagonal_drag_walks_along_its_own_direction_in_any_window(int width, int height, float sx, float sy)
    {
        var f = new PlayerFixture(width, height, maxSwipeDistance: 0.5f);
        // A quarter of the shorter side against a full drag of half of it gives a deflection of
        // 0.5, hence a speed of 2 in any window.
        float pixels = 0.25f * Math.Min(width, height);
        f.Press(f.Center);
        // Dividing by the square root of 2 keeps the diagonal itself at the wanted length. On 540
        // x 960 that is 135 pixels, or about 95.5 along each axis.
        f.DragTo(f.Center + new Vector2(sx, sy) * (pixels / MathF.Sqrt(2f)));

        var m = f.Move.GetMoveVector();
        float angle = MathF.Atan2(m.Z, m.X) * 180f / MathF.PI;
        float expected = MathF.Atan2(sy, sx) * 180f / MathF.PI;
        // The angles can be subtracted directly because the cases lie at 45 and 135 degrees to
        // either side, far from the jump at 180.
        Assert.True(MathF.Abs(angle - expected) < 0.5f, $"{width}x{height}: walked at {angle}°, dragged at {expected}°");
        // Half the full-speed length, whichever way it points.
        Assert.InRange(m.Length(), 1.99f, 2.01f);
        var knob = f.Knob;
        Assert.True(MathF.Abs(MathF.Atan2(knob.Y, knob.X) * 180f / MathF.PI - expected) < 0.5f, $"knob at {knob}");
    }

    [Fact]
    public void The_same_pixel_drag_up_and_sideways_gives_the_same_speed_on_a_portrait_screen()
    {
        var f = new PlayerFixture(540, 960, maxSwipeDistance: 0.5f);
        f.Press(f.Center);
        // Both drags are 100 pixels of the 270 that mean full speed, about 1.48 units per second.
        // Measuring each axis by its own screen side would make the upward drag slower.
        f.DragTo(f.Center + new Vector2(0, 100));
        float up = f.Move.GetMoveVector().Length();
        f.Release();
        f.Press(f.Center);
        f.DragTo(f.Center + new Vector2(100, 0));
        Assert.Equal(up, f.Move.GetMoveVector().Length(), 3);
    }

    [Fact]
    public void Steering_follows_the_camera_taken_before_the_first_frame()
    {
        // With a yaw of 90 degrees the camera's ground forward is +x, so a full drag up must give
        // (4, 0, 0).
        var f = new PlayerFixture(cameraYaw: 90f);
        f.Drag(new Vector2(0, 0.1f));
        PlayerFixture.Near(new Vector3(4, 0, 0), f.Move.GetMoveVector());
        f.Release();

        // A camera that turns later does not change the steering; a drag left is the camera's left (+z here).
        f.World.MainCamera!.Transform.EulerAngles = new Vector3(50, 0, 0);
        // Had the steering followed the turned camera, this drag would give (-4, 0, 0) instead.
        f.Drag(new Vector2(-0.1f, 0));
        PlayerFixture.Near(new Vector3(0, 0, 4), f.Move.GetMoveVector());
    }

    [Fact]
    public void A_tap_shows_the_joystick_with_the_knob_centred_and_release_hides_it()
    {
        var f = new PlayerFixture();
        Assert.False(f.JoystickShown);
        // The point is off-centre on both axes, so a ring fixed to the middle of the screen or
        // with its axes swapped would be noticed.
        var at = f.Center + new Vector2(-120, 200);
        f.Press(at);
        f.Step(3);

        Assert.Equal(Vector3.Zero, f.Move.GetMoveVector());
        Assert.True(f.JoystickShown);
        Assert.Equal(Vector2.Zero, f.Knob);
        // The ring sits under the touch-down point, in the joystick canvas's units.
        var canvas = f.Joystick.GetComponent<Canvas>()!.ReferenceSize;
        // Canvas positions count from the centre: x is 150 / 540 - 0.5, about -0.222 of the canvas
        // width, and y is 680 / 960 - 0.5, about 0.208 of its height.
        var expected = new Vector2((at.X / 540f - 0.5f) * canvas.X, (at.Y / 960f - 0.5f) * canvas.Y);
        PlayerFixture.Near(expected, f.Joystick.container!.AnchoredPosition);
        // The draw list gives the pixels the ring really covers, which checks the canvas scaling
        // as well as the stored anchor position.
        var drawn = new List<UiDrawCommand>();
        f.World.Ui.BuildDrawList(drawn);
        var ring = drawn.Single(c => c.Sprite?.Name == "JoystickRing");
        PlayerFixture.Near(at, ring.ScreenRect.Center, 1f);

        f.Release();
        Assert.False(f.JoystickShown);
        // Without a drag the height is frozen too; during one the body is free to move vertically,
        // as the next test shows.
        Assert.Equal(RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY, f.Body.Constraints);
    }

    [Fact]
    public void Disabling_during_a_drag_ends_it_and_enabling_needs_a_new_touch_down()
    {
        var f = new PlayerFixture();
        f.Drag(new Vector2(0, 0.1f));
        Assert.Equal(RigidbodyConstraints.FreezeRotation, f.Body.Constraints);

        // Disabling takes effect while the finger stays down, so the move vector has to be cleared
        // without a release.
        f.Move.SetEnabled(false);
        f.Step();
        Assert.False(f.JoystickShown);
        Assert.Equal(Vector3.Zero, f.Move.GetMoveVector());

        // Still held: the ring shows again, but the drag does not resume.
        f.Move.SetEnabled(true);
        // 150 pixels is well beyond the 54 of a full drag, so a zero vector here can only mean
        // that the old touch is not taken up again.
        f.DragTo(f.Center + new Vector2(0, 150));
        Assert.Equal(Vector3.Zero, f.Move.GetMoveVector());
        Assert.Equal(Vector2.Zero, f.Knob);

        f.Release();
        f.Drag(new Vector2(0, 0.1f));
        PlayerFixture.Near(new Vector3(0, 0, 4), f.Move.GetMoveVector());
    }

    [Fact]
    public void The_steering_keys_drive_like_a_full_drag_without_the_joystick()
    {
        var f = new PlayerFixture();
        // A key axis of length 1 counts as full deflection: -1 times the speed of 4 gives -4 along
        // x.
        f.World.Input.SetKeyAxis(new Vector2(-1, 0));
        f.Step();
        PlayerFixture.Near(new Vector3(-4, 0, 0), f.Move.GetMoveVector());
        Assert.False(f.JoystickShown);

        f.World.Input.SetKeyAxis(Vector2.Zero);
        f.Step();
        Assert.Equal(Vector3.Zero, f.Move.GetMoveVector());
    }

    /// <summary>
    /// The factor is 0.6 to the power of the hundredths in the step. For 0.02 s it is 0.36, so 5
    /// falls to 1.8 and -3 to -1.08.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 1)]
    [InlineData(0.02f, 2)]
    [InlineData(0.05f, 5)]
    public void After_release_the_horizontal_velocity_decays_by_0_6_every_hundredth_of_a_second(float fixedStep, int hundredths)
    {
        var f = new PlayerFixture();
        f.World.Clock.FixedDeltaTime = fixedStep;
        f.Body.Velocity = new Vector3(5, 0, -3);
        // The frame is as long as the fixed step, so it covers one physics step and the decay is
        // applied once.
        f.Step(1, fixedStep);

        float k = MathF.Pow(0.6f, hundredths);
        var v = f.Body.Velocity;
        Assert.Equal(5f * k, v.X, 3);
        Assert.Equal(-3f * k, v.Z, 3);
    }

    [Fact]
    public void While_dragging_the_body_closes_the_gap_to_the_asked_velocity()
    {
        var f = new PlayerFixture();
        f.Drag(new Vector2(0, 0.1f));
        // The drag's own frames have already sped the body up, so it is stopped again to measure
        // one step from rest.
        f.Body.Velocity = Vector3.Zero;
        f.Step();
        // One 0.02 s step leaves 0.6 squared = 0.36 of the gap and closes 0.64 of it. The asked
        // velocity includes 1.5 downward, so from rest the result is (0, -0.96, 2.56).
        PlayerFixture.Near(new Vector3(0, -1.5f, 4) * 0.64f, f.Body.Velocity);
    }

    [Fact]
    public void IsSlowerThan_looks_at_both_the_body_and_the_finger()
    {
        var f = new PlayerFixture();
        // The length counts, not the single axes: about 0.707, which is below 1, with no finger
        // down.
        f.Body.Velocity = new Vector3(0.5f, 0, 0.5f);
        Assert.True(f.Move.IsSlowerThan(1));
        f.Body.Velocity = new Vector3(1.2f, 0, 0);
        Assert.False(f.Move.IsSlowerThan(1));
        Assert.True(f.Move.IsFasterThan(1));

        // Blocked by a wall: the body stands still but the finger asks for speed.
        f.Drag(new Vector2(0, 0.1f));
        f.Body.Velocity = Vector3.Zero;
        Assert.False(f.Move.IsSlowerThan(1));
        // The finger asks for 4, so a limit just above 4 is the first to count as slower.
        Assert.True(f.Move.IsSlowerThan(4.001f));
    }

    [Fact]
    public void A_press_on_a_ui_control_does_not_start_a_drag_until_it_is_released()
    {
        var f = new PlayerFixture();
        var panel = GameStartPanel.Create();
        panel.Open(0, new List<(int, int)> { (0, 100) }, null);
        f.Step();

        // The open panel covers the centre where this touch lands, so the interface owns the press
        // and the joystick stays hidden.
        f.Drag(new Vector2(0, 0.1f));
        Assert.True(f.World.Ui.PointerOverUi);
        Assert.False(f.JoystickShown);
        Assert.Equal(Vector3.Zero, f.Move.GetMoveVector());
        f.Release();

        panel.Close();
        f.Step();
        // Once the panel is closed and the finger has been lifted, the same gesture steers
        // normally.
        f.Drag(new Vector2(0, 0.1f));
        Assert.True(f.JoystickShown);
        PlayerFixture.Near(new Vector3(0, 0, 4), f.Move.GetMoveVector());
    }

    [Fact]
    public void Bridge_triggers_switch_the_layer_between_10_and_11()
    {
        var f = new PlayerFixture();
        Assert.Equal(10, f.Player.Layer);
        var bridge = new SceneObject("Bridge") { Tag = Tags.Bridge };
        var trigger = bridge.AddComponent(new BoxCollider { IsTrigger = true });

        // The trigger methods are called directly, which tests the layer change apart from the
        // physics; the next test goes through a real overlap.
        f.Move.EnterTrigger(trigger);
        Assert.Equal(11, f.Player.Layer);
        Assert.False(f.Move.Climbing);
        f.Move.ExitTrigger(trigger);
        Assert.Equal(10, f.Player.Layer);
    }

    [Fact]
    public void Standing_in_a_bridge_volume_puts_the_player_on_layer_11_until_it_leaves()
    {
        var f = new PlayerFixture();
        var bridge = new SceneObject("Bridge") { Tag = Tags.Bridge };
        bridge.Transform.Position = new Vector3(0, 0.5f, 0);
        // The box reaches one unit to each side of x = 0 and z = 0, so the player at the origin
        // starts inside it and x = 10 is well outside.
        bridge.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2) });
        f.Step(2);
        Assert.Equal(11, f.Player.Layer);

        f.Player.Transform.Position = new Vector3(10, 0, 0);
        f.Step(2);
        Assert.Equal(10, f.Player.Layer);
    }

    [Fact]
    public void Player_tree_has_the_tag_layer_body_collider_and_model()
    {
        var f = new PlayerFixture();
        Assert.Equal(Tags.Player, f.Player.Tag);
        // Looking the player up by its tag must give this very object, as other code finds it that
        // way.
        Assert.Same(f.Player, SceneObject.FindWithTag(Tags.Player));
        Assert.NotNull(f.Player.GetComponent<CapsuleCollider>());
        var human = f.Player.GetComponentInChildren<HumanAnimation>();
        Assert.NotNull(human);
        Assert.NotNull(human!.controller);
    }
}
