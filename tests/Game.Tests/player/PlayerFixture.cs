/*
 * Sets up a world with a camera and the built player, and plays the finger for the movement tests.
 * The pointer position and its held state are kept between calls, and Step sends them to the input
 * before each frame. Press, DragTo and Release change that state and then run one frame, so the
 * game sees them in separate frames. The remaining members read back the joystick and compare
 * vectors with a tolerance.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Input;
using ShopYard.Engine.Physics;
using ShopYard.Engine.Rendering;
using ShopYard.Engine.UI;

namespace ShopYard.Gameplay.Tests;

/// <summary>A small yard for the walking character: a world, a camera looking down the +z axis and the built player.</summary>
internal sealed class PlayerFixture
{
    public readonly World World;
    public readonly MemoryLogSink Log = new();
    public readonly SceneObject Player;
    public readonly PlayerMove Move;
    public readonly Rigidbody Body;
    public readonly Joystick Joystick;
    /// <summary>
    /// These two last until changed, so a plain Step during a drag keeps the finger down where it
    /// was.
    /// </summary>
    Vector2 _pointer;
    bool _held;

    public PlayerFixture(int screenWidth = 540, int screenHeight = 960, float cameraYaw = 0f, float maxSwipeDistance = 0.1f, float speed = 4f)
    {
        // The world is made current before the scene objects are created, since they are not
        // handed a world. Rethrowing makes an exception inside a frame fail the test.
        World = new World(new WorldOptions { ScreenWidth = screenWidth, ScreenHeight = screenHeight, RethrowExceptions = true, LogSinks = new ILogSink[] { Log } }).MakeCurrent();
        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 10, -8);
        cam.Transform.EulerAngles = new Vector3(50f, cameraYaw, 0f);
        World.MainCamera = cam.AddComponent<Camera>();
        Player = PlayerBuilder.Build(Vector3.Zero);
        Move = Player.GetComponent<PlayerMove>()!;
        Move.maxSwipeDistance = maxSwipeDistance;
        Move.speed = speed;
        Body = Player.GetComponent<Rigidbody>()!;
        Joystick = Move.joystick!;
        // One frame runs with the pointer up, so a test begins after the first frame. What the
        // player takes from the camera before then, such as its yaw, must be passed to this
        // constructor.
        Step();
    }

    public Vector2 Center => new(World.Screen.Width / 2f, World.Screen.Height / 2f);

    /// <summary>Pixels of a drag measured in fractions of the screen's shorter side.</summary>
    public Vector2 DragPixels(Vector2 v) => v * Math.Min(World.Screen.Width, World.Screen.Height);

    public void Step(int frames = 1, float dt = 0.02f)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Input.SetPointer(_pointer, _held);
            World.Frame(dt);
        }
    }

    public void Press(Vector2 at) { _pointer = at; _held = true; Step(); }
    public void DragTo(Vector2 at) { _pointer = at; Step(); }
    public void Release() { _held = false; Step(); }

    /// <summary>Touches down at the centre and drags by a vector given in fractions of the screen's shorter side.</summary>
    public void Drag(Vector2 delta)
    {
        // Touch-down and movement take one frame each, because the drag is measured from the point
        // pressed. On a 540 x 960 screen a delta of 0.1 is 54 pixels along either axis.
        Press(Center);
        DragTo(Center + DragPixels(delta));
    }

    public bool JoystickShown => Joystick.container!.SceneObject.ActiveSelf;
    public Vector2 Knob => Joystick.innerImage!.GetComponent<RectTransform>()!.AnchoredPosition;
    public Vector2 RingSize => Joystick.outerImage!.GetComponent<RectTransform>()!.SizeDelta;

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The tolerance is wider than for world positions, as these vectors are in canvas units or
    /// pixels.
    /// </summary>
    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-2f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
