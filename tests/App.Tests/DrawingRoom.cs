using System.Numerics;
using ShopYard.Engine.Audio;
using ShopYard.Engine.Core;
using ShopYard.Engine.Raylib;
using ShopYard.Engine.Rendering;

namespace ShopYard.App.Tests;

/// <summary>What the drawing checks share: a portrait window (or a skip without a display) and an empty world with a camera and a light.</summary>
static class DrawingRoom
{
    public const int Width = 540, Height = 960;

    public static RaylibWindow OpenWindow(string title)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display: the drawing checks run under Xvfb");
        var window = RaylibWindow.Open(title, Width, Height);
        Skip.If(window == null, "the window could not be opened on this display");
        return window!;
    }

    /// <summary>An orthographic camera of half height <paramref name="size"/> at <paramref name="eye"/> looking at <paramref name="target"/>, and the default light.</summary>
    public static World World(float size, Vector3 eye, Vector3 target)
    {
        var world = new World(new WorldOptions
        {
            ScreenWidth = Width,
            ScreenHeight = Height,
            Audio = new NullAudioBackend(record: false),
            LogSinks = new ILogSink[] { new MemoryLogSink() },
        }).MakeCurrent();
        var camObj = new SceneObject(world, "Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = size;
        camObj.Transform.Position = eye;
        camObj.Transform.LookAt(target);
        world.MainCamera = cam;
        new SceneObject(world, "Light").AddComponent<Light>();
        return world;
    }

    /// <summary>Pixels (RGBA rows) whose colour differs by more than <paramref name="tolerance"/> in some channel.</summary>
    public static int Different(byte[] a, byte[] b, int tolerance)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) > tolerance || Math.Abs(a[i + 1] - b[i + 1]) > tolerance || Math.Abs(a[i + 2] - b[i + 2]) > tolerance) n++;
        return n;
    }
}
