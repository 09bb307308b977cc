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
        _ui = new UiRenderer(_scene.Textures, Log.Warning);
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool Multisampled { get; }
    public bool CloseRequested => WindowShouldClose();
    public bool IsBorderless => IsWindowState(ConfigFlags.BorderlessWindowMode);
    public SceneRenderer Scene => _scene;
    public UiRenderer Ui => _ui;

    /// <summary>A resizable window with vsync and no multisampling (benchmarks and fixtures); null when none opens.</summary>
    public static RaylibWindow? Open(string title, int width, int height) => Open(title, width, height, false, out _);

    /// <summary>
    /// Opens a resizable window with vsync, multisampled when <paramref name="multisample"/> asks for it. The choice
    /// is made before the window exists: closing a window to open another with other settings fails now and then
    /// on a virtual X server. A failed open is tried once more, without multisampling, a moment later; null when
    /// that fails too, with <paramref name="failure"/> saying what failed.
    /// </summary>
    public static RaylibWindow? Open(string title, int width, int height, bool multisample, out string? failure)
    {
        RaylibLog.Install();
        failure = null;
        for (int attempt = 0; attempt < 2; attempt++)
        {
#pragma warning disable RS0030 // before any frame runs: the X server gets a moment before the second try to open the window
            if (attempt > 0) Thread.Sleep(RetryDelayMilliseconds);
#pragma warning restore RS0030
            using var held = X11Display.Connect();
            if (held == null)
            {
                failure = "the X display could not be reached";
                continue;
            }
            bool msaa = multisample && attempt == 0;
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
            if (msaa) flags |= ConfigFlags.Msaa4xHint;
            SetConfigFlags(flags);
            RaylibLog.BeginGathering();
            InitWindow(width, height, title);
            var lines = RaylibLog.EndGathering();
            if (IsWindowReady())
            {
                SetWindowMinSize(180, 320);
                SetExitKey(KeyboardKey.Null);
                return new RaylibWindow(GetScreenWidth(), GetScreenHeight(), msaa, Renderer);
            }
            CloseWindow();
            failure = Reason(lines);
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        failure = $"the window could not be opened (tried twice): {failure}; DISPLAY is {(string.IsNullOrEmpty(display) ? "not set" : display)}, "
                  + "and the game needs an X display with OpenGL 3.3";
        return null;
    }

    const int RetryDelayMilliseconds = 300;

    // GLFW's own description is the useful part ("X11: Failed to open display :99"); raylib's follow-on lines about
    // textures and shaders only restate that there is no context.
    static string Reason(List<string> lines)
    {
        const string marker = "Description: ";
        foreach (var line in lines)
        {
            var at = line.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0) return line[(at + marker.Length)..].Trim();
        }
        foreach (var line in lines)
            if (line.Contains("GLFW", StringComparison.Ordinal)) return line.Trim();
        return lines.Count > 0 ? lines[0].Trim() : "raylib gave no reason";
    }

    /// <summary>True when the GL driver draws in software (Mesa's llvmpipe and kin), where multisampling costs about as much as the whole scene.</summary>
    public bool SoftwareRenderer => IsSoftwareRenderer(GlRendererName);

    static string Renderer
    {
        get
        {
            try { return Marshal.PtrToStringAnsi(glGetString(GlRenderer)) ?? ""; }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return ""; }
        }
    }

    static bool IsSoftwareRenderer(string r)
    {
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
        DrawWorld(world);
        if (screenshot != null) SaveScreenshot(screenshot);
        EndDrawing();
    }

    /// <summary>Draws one frame around a custom 2D pass (fixtures and benchmarks).</summary>
    public void Present(World world, Action<int, int> overlay, string? screenshot = null)
    {
        BeginDrawing();
        DrawWorld(world);
        overlay(Width, Height);
        if (screenshot != null) SaveScreenshot(screenshot);
        EndDrawing();
    }

    // Each part is timed and reported to the world's frame figures; the GPU may finish later, so these are the
    // CPU's share (on software GL nearly all of it).
    void DrawWorld(World world)
    {
        long start = FrameStats.Now();
        _scene.Draw(world, Width, Height);
        Rlgl.DrawRenderBatchActive();
        long uiStart = FrameStats.Now();
        world.RecordDraw(uiStart - start, _scene.LastDrawCalls);
        int commands = _ui.Draw(world.Ui, Height);
        world.RecordUi(FrameStats.Since(uiStart), commands);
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
        if (!ExportImage(img, path)) Log.Error($"Could not write the screenshot to {path}.");
        UnloadImage(img);
    }

    public void Dispose()
    {
        _ui.Dispose();
        _scene.Dispose();
        CloseWindow();
    }
}
