using System.Numerics;
using Raylib_cs;
using ShopYard.Engine.Core;
using ShopYard.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineCamera = ShopYard.Engine.Rendering.Camera;
using EngineColor = ShopYard.Engine.Mathematics.Color;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// The static layer: the renderers marked static are drawn once into an offscreen picture larger than the screen,
/// with the same lens and the same depth range, and each frame starts from a copy of it at the camera's pixel
/// offset (colour and depth), so that only what moves is drawn again. The layer covers every place the live camera's
/// follow bounds let it go, plus a margin; it is drawn again when what it shows changed, when the camera leaves it,
/// and once the lens, the window or the light has changed and keeps still again (until then frames are drawn whole).
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    internal readonly record struct LayerKey(Quaternion Rotation, float Size, float Near, float Far, int Width, int Height,
        Vector3 LightDirection, EngineColor Light, EngineColor Ambient, EngineColor Background);

    /// <summary>Frames the view keeps still before a layer is drawn for it (a blend or a zoom changes it every frame).</summary>
    const int SteadyFrames = 3;
    /// <summary>Drawn frames between two builds at least: a burst of changes is drawn whole meanwhile, not rebuilt each frame.</summary>
    const int RebuildGap = 30;
    /// <summary>Pixels the layer reaches beyond the camera's reach on every side (a climb, a nudge).</summary>
    const int Slack = 48;

    readonly StaticLayer _static = new();
    readonly FrameCollection _layerFrame = new();
    LayerTarget? _target;
    World? _layerWorld;
    LayerKey _builtKey, _seenKey;
    int _seenFor;
    // Why the layer was given up, for the build that follows.
    string? _dropped;
    bool _built, _layerBroken;
    int _lastBuild = int.MinValue / 2;
    // The reference picture's eye, and the layer's pixels in that picture's coordinates (origin bottom left).
    int _refX, _refY;
    float _refDepth;
    int _x0, _y0, _x1, _y1;
    Shader _copyShader;
    int _copyColor, _copyDepth, _copyOffset;

    /// <summary>Draw renderers marked static from the cached layer (on); off draws every frame whole, as a reference.</summary>
    public bool StaticCache { get; set; } = true;

    /// <summary>How the layer is copied into the frame; the shader is the fallback where the driver refuses the blit.</summary>
    public StaticLayerCopy LayerCopy { get; set; } = StaticLayerCopy.Blit;

    /// <summary>Layers drawn so far, and why the last one was.</summary>
    public int LayerBuilds { get; private set; }
    public string LastLayerBuild { get; private set; } = "";

    /// <summary>Layers drawn so far by why ("first", "view", "changed", "moved", "newcomers"), for profiling by hand.</summary>
    public IReadOnlyDictionary<string, int> LayerBuildReasons => _buildReasons;

    /// <summary>The CPU time the last build took on this thread (the GPU's share may land in a later frame), in milliseconds.</summary>
    public double LastLayerBuildMilliseconds { get; private set; }

    readonly Dictionary<string, int> _buildReasons = new(8); // room for every reason: a first build of a kind allocates nothing

    /// <summary>The last frame started from the layer.</summary>
    public bool LastUsedLayer { get; private set; }

    /// <summary>Mesh renderers in the last frame's picture that came from the layer.</summary>
    public int LastFromLayer => _frame.FromLayer;

    /// <summary>Renderers the layer holds now.</summary>
    public int LayerCount => _static.Count;

    /// <summary>The layer's size in pixels (0 × 0 without one).</summary>
    public (int Width, int Height) LayerSize => _built ? (_x1 - _x0, _y1 - _y0) : (0, 0);

    internal StaticLayer Layer => _static;

    /// <summary>Whether this frame starts from the layer, drawing it first where needed.</summary>
    bool PrepareLayer(World world, EngineCamera cam, in PixelView view, in LayerKey key)
    {
        if (_layerBroken) return false;
        if (world != _layerWorld)
        {
            _static.Clear();
            _built = false;
            _dropped = null;
            _layerWorld = world;
        }
        if (key == _seenKey) _seenFor++;
        else { _seenKey = key; _seenFor = 0; }
        _static.Scan(world, _frameCount);

        string reason;
        if (_built && key == _builtKey && !_static.Stale && Covers(view))
        {
            if (_static.Newcomers == 0 || _frameCount - _lastBuild < RebuildGap) return true;
            reason = "newcomers";
        }
        else
        {
            reason = !_built ? _dropped ?? "first" : key != _builtKey ? "view" : _static.Stale ? "changed" : "moved";
            if (_seenFor < SteadyFrames || _frameCount - _lastBuild < RebuildGap)
            {
                if (_built) { _static.Drop(); _built = false; _dropped = reason; }
                return false;
            }
        }
        return BuildLayer(world, cam, view, key, reason);
    }

    bool Covers(in PixelView view)
    {
        int kx = view.X - _refX, ky = view.Y - _refY;
        return kx >= _x0 && kx + view.Width <= _x1 && ky >= _y0 && ky + view.Height <= _y1;
    }

    bool BuildLayer(World world, EngineCamera cam, in PixelView view, in LayerKey key, string reason)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        _lastBuild = _frameCount;
        _built = false;
        if (_static.Commit() == 0) return false;
        Place(world, view);
        int w = _x1 - _x0, h = _y1 - _y0;
        if (!EnsureTarget(w, h)) return false;

        float wpp = view.WorldPerPixel;
        var eye = view.Eye(_refX, _refY, _refDepth);
        var centre = eye + view.Right * (((_x0 + _x1) * 0.5f - view.Width * 0.5f) * wpp) + view.Up * (((_y0 + _y1) * 0.5f - view.Height * 0.5f) * wpp);
        _layerFrame.CollectLayer(world, new ViewCull(cam, centre, new Vector2(w, h) * (0.5f * wpp), 1f / wpp), _static);
        FreeRetired(_layerFrame);
        SortForDrawing(_layerFrame);

        _target!.Begin(w, h);
        ClearBackground(ToRl(key.Background));
        // Drawn upside down, which the window's own rows are to GL: copying it into the frame is then a plain copy
        // of rows on software GL (a blit that flips is drawn pixel by pixel, as dear as drawing the scenery itself).
        BeginOrtho(view, eye, _x0, _y0, w, h, key.Near, key.Far, upsideDown: true);
        _frontFaces = 0;
        Rlgl.SetCullFace(_frontFaces);
        Rlgl.DisableColorBlend();
        DrawOpaque(_layerFrame, ScenePasses.Opaque | ScenePasses.Outlines);
        Rlgl.EnableColorBlend();
        _frontFaces = 1;
        Rlgl.SetCullFace(_frontFaces);
        EndMode3D();
        _target!.End();

        _built = true;
        _builtKey = key;
        LayerBuilds++;
        LastLayerBuild = reason;
        _buildReasons[reason] = _buildReasons.GetValueOrDefault(reason) + 1;
        _dropped = null;
        LastLayerBuildMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return true;
    }

    // The eye of the reference picture is this frame's; the layer reaches as far as the live camera may follow.
    void Place(World world, in PixelView view)
    {
        _refX = view.X;
        _refY = view.Y;
        _refDepth = view.Depth;
        int minX = 0, maxX = 0, minY = 0, maxY = 0;
        var live = world.Cameras.LiveCamera;
        if (live is { IsDestroyed: false, Follow: { IsDestroyed: false } follow })
        {
            if (live.FollowBounds is { } b)
            {
                float y = follow.Position.Y;
                for (int k = 0; k < 4; k++)
                {
                    var p = new Vector3((k & 1) == 0 ? b.MinX : b.MaxX, y, (k & 2) == 0 ? b.MinZ : b.MaxZ) + live.FollowOffset;
                    int px = (int)MathF.Floor(Vector3.Dot(p, view.Right) / view.WorldPerPixel + 0.5f) - view.X;
                    int py = (int)MathF.Floor(Vector3.Dot(p, view.Up) / view.WorldPerPixel + 0.5f) - view.Y;
                    minX = Math.Min(minX, px); maxX = Math.Max(maxX, px);
                    minY = Math.Min(minY, py); maxY = Math.Max(maxY, py);
                }
            }
            else (minX, maxX, minY, maxY) = (-view.Width / 2, view.Width / 2, -view.Height / 2, view.Height / 2);
        }
        // At most a screen's size beyond the screen on each axis (four screens in all), within the driver's limit.
        int limit = LayerTarget.MaxSize;
        int spanX = Math.Min(maxX - minX + 2 * Slack, Math.Min(Math.Max(2 * Slack, view.Width), limit - view.Width));
        int spanY = Math.Min(maxY - minY + 2 * Slack, Math.Min(Math.Max(2 * Slack, view.Height), limit - view.Height));
        _x0 = Math.Clamp(minX - Slack, -spanX, 0);
        _x1 = _x0 + view.Width + spanX;
        _y0 = Math.Clamp(minY - Slack, -spanY, 0);
        _y1 = _y0 + view.Height + spanY;
    }

    bool EnsureTarget(int w, int h)
    {
        LayerTarget.DepthFormat? format;
        try { format = LayerTarget.FormatOf(LayerTarget.DrawFramebuffer); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return GiveUp($"the GL library cannot be called directly ({ex.GetType().Name})");
        }
        if (format == null) return GiveUp("the frame has no depth buffer to copy into");
        var t = _target;
        if (t != null && t.Format == format && t.Width >= w && t.Height >= h && (long)t.Width * t.Height <= 2L * w * h) return true;
        t?.Dispose();
        // A little larger than asked, so that a layer that grows by a few pixels keeps its target.
        _target = LayerTarget.Create((w + 63) & ~63, (h + 63) & ~63, format.Value);
        return _target != null || GiveUp($"the driver refused a {w} × {h} target with a depth of {format.Value.DepthBits} bits");
    }

    bool GiveUp(string why)
    {
        Log.Warning($"The static layer is off: {why}; every frame is drawn whole.");
        _layerBroken = true;
        _built = false;
        _static.Drop();
        return false;
    }

    void CopyLayer(in PixelView view)
    {
        int sx = view.X - _refX - _x0, sy = view.Y - _refY - _y0;
        if (LayerCopy == StaticLayerCopy.Blit)
        {
            if (_target!.CopyTo(LayerTarget.DrawFramebuffer, sx, sy, view.Width, view.Height, _y1 - _y0)) return;
            Log.Warning("The driver refused to blit the static layer into the frame; it is copied by a shader from now on.");
            LayerCopy = StaticLayerCopy.Shader;
        }
        CopyByShader(sx, sy);
    }

    // Every pixel's colour and depth from the layer: the depth test passes always, so the copy needs no clear first.
    void CopyByShader(int sx, int sy)
    {
        if (_copyShader.Id == 0)
        {
            _copyShader = LoadShaderFromMemory(Shaders.LayerCopyVertex, Shaders.LayerCopyFragment);
            _copyColor = GetShaderLocation(_copyShader, "layerColor");
            _copyDepth = GetShaderLocation(_copyShader, "layerDepth");
            _copyOffset = GetShaderLocation(_copyShader, "offset");
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_copyShader.Id);
        int colorUnit = 0, depthUnit = 1;
        int* offset = stackalloc int[2] { sx, _y1 - _y0 - 1 - sy };
        Rlgl.SetUniform(_copyColor, &colorUnit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniform(_copyDepth, &depthUnit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniform(_copyOffset, offset, (int)ShaderUniformDataType.IVec2, 1);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(_target!.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_target.ColorTexture);
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        LayerTarget.DepthFunction(LayerTarget.Always);
        Rlgl.LoadDrawQuad();
        LayerTarget.DepthFunction(LayerTarget.LessOrEqual);
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// An orthographic view from <paramref name="eye"/> of the pixels [left, left + width) × [bottom, bottom + height)
    /// of the picture that eye sees centred: the frame (offset from the layer's eye by whole pixels) and the layer
    /// (larger) come out of one formula, so their pixels fall on one grid.
    /// </summary>
    static void BeginOrtho(in PixelView view, Vector3 eye, int left, int bottom, int width, int height, float near, float far, bool upsideDown = false)
    {
        float wpp = view.WorldPerPixel, cx = view.Width * 0.5f, cy = view.Height * 0.5f;
        float low = (bottom - cy) * wpp, high = (bottom + height - cy) * wpp;
        if (upsideDown) (low, high) = (high, low);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho((left - cx) * wpp, (left + width - cx) * wpp, low, high, near, far));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(Flip(eye), Flip(eye + view.Forward), Flip(view.Up)));
        Rlgl.EnableDepthTest();
    }

    void DisposeLayer()
    {
        FreeRetired(_layerFrame);
        foreach (var b in _layerFrame.AllBatches) b.Dispose();
        _target?.Dispose();
        _target = null;
        if (_copyShader.Id != 0) UnloadShader(_copyShader);
    }
}
