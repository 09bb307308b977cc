using System.Runtime.InteropServices;
using Raylib_cs;
using ShopYard.Engine.Core;
using static Raylib_cs.Raylib;

namespace ShopYard.Engine.Raylib;

/// <summary>The game window: opens it, draws a world's frame into it, and reports size and focus changes.</summary>
public sealed class RaylibWindow : IDisposable
{
    readonly SceneRenderer _scene;
    readonly UiRenderer _ui;
    bool _focused = true;

    RaylibWindow(int width, int height, bool multisampled, string renderer)
    {
        GlRendererName = renderer;
        Width = width;
        Height = height;
        Multisampled = multisampled;
        _scene = new SceneRenderer();
        _ui = new UiRenderer(_scene.Textures, Console.Error.WriteLine);
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool Multisampled { get; }
    public bool CloseRequested => WindowShouldClose();
    public bool IsBorderless => IsWindowState(ConfigFlags.BorderlessWindowMode);
    public SceneRenderer Scene => _scene;
    public UiRenderer Ui => _ui;

    /// <summary>
    /// Opens a resizable window with vsync, multisampled when the driver accepts it and draws in hardware (on
    /// software GL four samples cost about as much as the whole scene); null when no window can open.
    /// </summary>
    public static RaylibWindow? Open(string title, int width, int height)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        foreach (bool msaa in new[] { true, false })
        {
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
            if (msaa) flags |= ConfigFlags.Msaa4xHint;
            SetConfigFlags(flags);
            InitWindow(width, height, title);
            if (!IsWindowReady()) { CloseWindow(); continue; }
            if (msaa && IsSoftwareRenderer()) { CloseWindow(); continue; }
            SetWindowMinSize(180, 320);
            SetExitKey(KeyboardKey.Null);
            return new RaylibWindow(GetScreenWidth(), GetScreenHeight(), msaa, Renderer);
        }
        return null;
    }

    static string Renderer
    {
        get
        {
            try { return Marshal.PtrToStringAnsi(glGetString(GlRenderer)) ?? ""; }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return ""; }
        }
    }

    static bool IsSoftwareRenderer()
    {
        var r = Renderer;
        return r.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || r.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || r.Contains("swrast", StringComparison.OrdinalIgnoreCase);
    }

    const uint GlRenderer = 0x1F01;

    [DllImport("libGL.so.1")]
    static extern IntPtr glGetString(uint name);

    /// <summary>The GL renderer's name, as the driver reports it.</summary>
    public string GlRendererName { get; }

    /// <summary>Handles the window keys and reports what changed since the last frame.</summary>
    public (bool Resized, bool? FocusChanged) Poll()
    {
        bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        if (IsKeyPressed(KeyboardKey.F11) || (alt && IsKeyPressed(KeyboardKey.Enter))) ToggleBorderlessWindowed();

        bool resized = false;
        int w = GetScreenWidth(), h = GetScreenHeight();
        if (w != Width || h != Height) { Width = w; Height = h; resized = true; }

        bool? focus = null;
        bool focused = IsWindowFocused();
        if (focused != _focused) { _focused = focused; focus = focused; }
        return (resized, focus);
    }

    /// <summary>Real time of the last frame, in seconds.</summary>
    public static float FrameTime => GetFrameTime();

    /// <summary>Ends a frame; the picture is saved as a PNG before it is shown when <paramref name="screenshot"/> is set.</summary>
    public void Present(World world, string? screenshot = null)
    {
        BeginDrawing();
        _scene.Draw(world, Width, Height);
        _ui.Draw(world.Ui, Height);
        if (screenshot != null) SaveScreenshot(screenshot);
        EndDrawing();
    }

    /// <summary>Draws one frame around a custom 2D pass (fixtures and benchmarks).</summary>
    public void Present(World world, Action<int, int> overlay, string? screenshot = null)
    {
        BeginDrawing();
        _scene.Draw(world, Width, Height);
        _ui.Draw(world.Ui, Height);
        overlay(Width, Height);
        if (screenshot != null) SaveScreenshot(screenshot);
        EndDrawing();
    }

    /// <summary>
    /// The floor a frame cannot go below on this machine: clear the window and draw one text, nothing else. Frame
    /// benchmarks measure it in the same run as the game, so that a loaded machine slows both alike.
    /// </summary>
    public void PresentFloor()
    {
        BeginDrawing();
        ClearBackground(Color.RayWhite);
        DrawText("floor", 20, 20, 20, Color.DarkGray);
        EndDrawing();
    }

    static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromScreen();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        if (!ExportImage(img, path)) Console.Error.WriteLine($"Could not write the screenshot to {path}.");
        UnloadImage(img);
    }

    public void Dispose()
    {
        _ui.Dispose();
        _scene.Dispose();
        CloseWindow();
    }
}
