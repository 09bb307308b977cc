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
    // Two pictures: the lens sizes of a camera blend (the focus camera and back) each keep theirs.
    readonly LayerSlot[] _slots = [new(), new()];
    LayerSlot? _using, _shown;
    bool _zoomed;
    World? _layerWorld;
    LayerKey _seenKey;
    int _seenFor;
    // Lens sizes the view has kept for a while in this world, latest last: the ones a picture is drawn ahead for.
    readonly float[] _livedSizes = new float[4];
    int _lived;
    // Why the layer was given up, for the build that follows.
    string? _dropped;
    bool _layerBroken;
    int _lastBuild = int.MinValue / 2;
    int _scans;
    // This frame's eye for what is drawn live: the layer's when the frame starts from it, so that depths agree.
    int _refX, _refY;
    float _refDepth;
    Shader _copyShader, _copyColorOnly, _zoomShader, _colorCopy, _quadTested;
    int _copyColorOnlyColor, _copyColorOnlyOffset, _colorCopyColor, _colorCopyRect;
    LayerTestLocations _quadTest;
    uint _nearest;
    // This frame's live passes test themselves against the layer's depth (the copy wrote its colour only).
    bool _testing;
    // The texture unit the live passes find the layer's depth on: above the units raylib's batch binds.
    const int LayerDepthUnit = 7;
    int _copyColor, _copyDepth, _copyOffset, _zoomColor, _zoomDepth, _zoomMap, _zoomTexels;

    /// <summary>Draw renderers marked static from the cached layer (on); off draws every frame whole, as a reference.</summary>
    public bool StaticCache { get; set; } = true;

    /// <summary>
    /// How the layer is copied into the frame. By default (<see cref="StaticLayerCopy.Auto"/>) <see cref="CopyChooser"/>
    /// picks, by timing frames, among the shader copy of colour and depth, the colour alone with the live passes
    /// testing the layer's depth, and the blits: on software GL with idle cores the shader copy's cost is hidden (it
    /// is handed over first and rasterised while what moves is binned); the colour alone costs the rasteriser a sixth
    /// to a third less CPU but puts its tests on the tiles where people are drawn; the blits are a plain memory copy
    /// on this thread that costs the rasteriser nothing, which pays most where its threads wait for cores. A named
    /// copy is always used. The blit is the fallback where the shader is refused.
    /// </summary>
    public StaticLayerCopy LayerCopy { get; set; } = StaticLayerCopy.Auto;

    /// <summary>
    /// How a frame of a size blend takes the finer picture scaled: <see cref="StaticLayerCopy.Tested"/> (the default)
    /// samples its colour alone, filtered, with no depth, which software GL draws on its fast path for plain textured
    /// quads, and the live passes fetch the layer's depth through the same scaling; <see cref="StaticLayerCopy.Shader"/>
    /// writes colour and depth by the zoom shader (every pixel through the general rasteriser, 4 to 8 ms more of its
    /// CPU a frame). Where the tested shaders are refused, the zoom shader.
    /// </summary>
    public StaticLayerCopy ZoomCopy { get; set; } = StaticLayerCopy.Tested;

    /// <summary>The copy the last scaled frame started with (<see cref="StaticLayerCopy.Shader"/> or <see cref="StaticLayerCopy.Tested"/>).</summary>
    public StaticLayerCopy LastZoomCopy { get; private set; } = StaticLayerCopy.Shader;

    /// <summary>Picks the copy while <see cref="LayerCopy"/> is <see cref="StaticLayerCopy.Auto"/>; replaceable (tests, benches).</summary>
    public LayerCopyChooser CopyChooser { get; set; } = new(note: Log.Info) { Candidates = [StaticLayerCopy.Shader, StaticLayerCopy.Blit, StaticLayerCopy.Tested] };

    /// <summary>The copy the last frame started from the layer with (its own lens size; a scaled frame has its own).</summary>
    public StaticLayerCopy LastLayerCopy => _copiedBy;

    /// <summary>
    /// Rows of the layer drawn a frame while it is being drawn (0: all of it in one frame). Frames meanwhile are drawn
    /// whole, or from another picture that still serves, so no frame pays for the whole layer. A strip costs its frame
    /// about the same from 128 rows to 512 (the collection and the switch of targets, not the rows, are most of it
    /// while the rasteriser's threads have cores), so strips are large: fewer frames pay.
    /// </summary>
    public int LayerStripRows { get; set; } = 512;

    /// <summary>Layers drawn so far (counted when finished), and why the last one was.</summary>
    public int LayerBuilds { get; private set; }
    public string LastLayerBuild { get; private set; } = "";

    /// <summary>Layers drawn so far by why ("first", "view", "changed", "moved", "newcomers", "ahead"), for profiling by hand.</summary>
    public IReadOnlyDictionary<string, int> LayerBuildReasons => _buildReasons;

    /// <summary>The CPU time the slowest frame's strip of the last finished layer took on this thread, in milliseconds.</summary>
    public double LastLayerBuildMilliseconds { get; private set; }

    /// <summary>A picture is being drawn, a strip a frame.</summary>
    public bool LayerBuildInProgress => AnyBuilding();

    /// <summary>The strips (frames) the last finished layer was drawn in.</summary>
    public int LastLayerBuildStrips { get; private set; }

    /// <summary>Rows of a picture the last frame drew as its strip (0: none), and what the strip took on this thread, in milliseconds.</summary>
    public int LastStripRows { get; private set; }
    public double LastStripMilliseconds { get; private set; }

    readonly Dictionary<string, int> _buildReasons = new(8); // room for every reason: a first build of a kind allocates nothing

    /// <summary>The last frame started from the layer.</summary>
    public bool LastUsedLayer { get; private set; }

    /// <summary>The last frame started from a layer drawn at another lens size, scaled to this one (a size blend).</summary>
    public bool LastZoomedLayer { get; private set; }

    /// <summary>Mesh renderers in the last frame's picture that came from the layer.</summary>
    public int LastFromLayer => _frame.FromLayer;

    /// <summary>Renderers the layer holds now.</summary>
    public int LayerCount => _static.Count;

    /// <summary>The size in pixels of the layer shown last (0 × 0 without one).</summary>
    public (int Width, int Height) LayerSize => _shown is { Ready: true } s ? (s.Width, s.Height) : (0, 0);

    /// <summary>Lens sizes of the pictures ready now, for tests and profiling.</summary>
    public IEnumerable<float> LayerSizesReady => _slots.Where(s => s.Ready).Select(s => s.Key.Size);

    internal StaticLayer Layer => _static;

    const string TestedRefused = "The driver refused the shaders that test the static layer's depth; its depth is copied from now on.";
    int _chooserLoads;
    StaticLayerCopy _copiedBy = StaticLayerCopy.Shader;
    int _buildsSeen;
    bool _testedDrawn;

    // The first frame drawn with the colour alone has software GL build the code of its shaders for the states they
    // are drawn in (some 20 ms): the frame that finishes a layer, slow already, pays for it instead of a trial's.
    StaticLayerCopy AutoCopy() =>
        !_testedDrawn && !CopyChooser.TestedRefused && LayerBuilds != _buildsSeen ? StaticLayerCopy.Tested : CopyChooser.Current;

    // At the frame's start, before the last frame's figures are reset: the last frame counts towards its copy if it
    // was drawn from the layer the ordinary way. A load is when the tested shaders are made (a frame that takes long
    // anyway), so that no trial later pays for them.
    void ChooseCopy(World world)
    {
        if (LayerCopy != StaticLayerCopy.Auto) return;
        var chooser = CopyChooser;
        bool ordinary = LastUsedLayer && !LastZoomedLayer && _copiedBy == chooser.Current && LayerBuilds == _buildsSeen && !AnyBuilding();
        _buildsSeen = LayerBuilds;
        int loads = Loads(world);
        if (loads != _chooserLoads)
        {
            _chooserLoads = loads;
            ordinary = false;
            chooser.Loaded();
            if (!chooser.TestedRefused && !TestedShadersReady())
            {
                Log.Warning(TestedRefused);
                chooser.Refuse();
            }
        }
        chooser.FrameStarts(ordinary);
    }

    /// <summary>Whether this frame starts from a layer, drawing the next strip of one where needed.</summary>
    bool PrepareLayer(World world, EngineCamera cam, in PixelView view, in LayerKey key)
    {
        _using = null;
        _zoomed = false;
        LastZoomedLayer = false;
        if (_layerBroken) return false;
        if (world != _layerWorld)
        {
            _static.Clear();
            foreach (var s in _slots) s.Forget();
            _dropped = null;
            _layerWorld = world;
            _lived = 0;
        }
        if (key == _seenKey) _seenFor++;
        else { _seenKey = key; _seenFor = 0; }
        if (_seenFor == SteadyFrames) RememberSize(key.Size);
        // Counted in frames drawn with the layer on: a frame drawn whole in between (a reference) hides nothing.
        _static.Scan(world, ++_scans);
        ForgetOutdated();

        var exact = Exact(key, view);
        bool gap = _frameCount - _lastBuild >= RebuildGap;
        if (exact != null && _static.Newcomers > 0 && gap && !AnyBuilding())
        {
            StartBuild(exact, world, view, key, "newcomers", commit: true);
            exact = null;
        }
        else if (exact == null && gap && _seenFor >= SteadyFrames && !AnyBuilding(key))
        {
            var same = Find(key);
            string reason = same is { Ready: true } ? "moved" : _dropped ?? (LayerBuilds == 0 ? "first" : "view");
            StartBuild(same ?? Spare(Zoomable(key, view)), world, view, key, reason, commit: true);
        }
        foreach (var s in _slots)
            if (s.Building) { DrawStrip(world, cam, s); break; }

        exact ??= Exact(key, view);
        if (exact != null)
        {
            if (gap && _static.Newcomers == 0 && !AnyBuilding()) BuildAhead(world, cam, view, key, exact);
            Use(exact, zoomed: false, view);
            return true;
        }
        var zoom = Zoomable(key, view);
        if (zoom == null || !ZoomShaderReady()) return false;
        Use(zoom, zoomed: true, view);
        return true;
    }

    void Use(LayerSlot s, bool zoomed, in PixelView view)
    {
        _using = _shown = s;
        _zoomed = LastZoomedLayer = zoomed;
        s.LastUsed = _frameCount;
        // Zoomed, what moves is drawn on the frame's own pixels; either way at the layer's depth along forward.
        _refX = zoomed ? view.X : s.View.X;
        _refY = zoomed ? view.Y : s.View.Y;
        _refDepth = s.View.Depth;
    }

    // A picture of another version shows something that is no longer so.
    void ForgetOutdated()
    {
        foreach (var s in _slots)
        {
            if (!(s.Ready || s.Building) || s.Version == _static.Version) continue;
            if (s.Ready) _dropped = "changed";
            s.Forget();
        }
    }

    LayerSlot? Find(in LayerKey key)
    {
        foreach (var s in _slots) if ((s.Ready || s.Building) && s.Key == key) return s;
        return null;
    }

    LayerSlot? Exact(in LayerKey key, in PixelView view)
    {
        foreach (var s in _slots) if (s.Ready && s.Key == key && Covers(s, view)) return s;
        return null;
    }

    bool AnyBuilding()
    {
        foreach (var s in _slots) if (s.Building) return true;
        return false;
    }

    bool AnyBuilding(in LayerKey key)
    {
        foreach (var s in _slots) if (s.Building && s.Key == key) return true;
        return false;
    }

    // The slot to draw a new picture into: a free one, else the one shown least lately (never the one kept for this frame).
    LayerSlot Spare(LayerSlot? keep)
    {
        LayerSlot? best = null;
        foreach (var s in _slots)
        {
            if (s == keep) continue;
            if (!s.Ready && !s.Building) return s;
            if (best == null || s.LastUsed < best.LastUsed) best = s;
        }
        return best ?? _slots[0];
    }

    // A blend slerps between two equal rotations, which comes out a rounding away from either.
    static bool SameLens(in LayerKey a, in LayerKey b) =>
        a with { Size = b.Size, Rotation = b.Rotation } == b && MathF.Abs(Quaternion.Dot(a.Rotation, b.Rotation)) > 1f - 1e-6f;

    // A picture at a finer lens (more pixels to the world unit) that covers this frame when scaled down to it: a
    // frame of a size blend. Never a coarser one: scaled up, its pixels would show.
    LayerSlot? Zoomable(in LayerKey key, in PixelView view)
    {
        LayerSlot? best = null;
        foreach (var s in _slots)
        {
            if (!s.Ready || s.Key.Size >= key.Size || !SameLens(s.Key, key) || !CoversZoomed(s, view)) continue;
            if (best == null || s.Key.Size > best.Key.Size) best = s;
        }
        return best;
    }

    static bool Covers(LayerSlot s, in PixelView view)
    {
        int kx = view.X - s.View.X, ky = view.Y - s.View.Y;
        return kx >= s.X0 && kx + view.Width <= s.X1 && ky >= s.Y0 && ky + view.Height <= s.Y1;
    }

    /// <summary>
    /// Where the frame's pixels fall in the picture's target, in texels: x = fragX · scale + bias.x, y = fragY · -scale
    /// + bias.y (the picture is stored upside down). A frame pixel's centre lands on the world point it shows.
    /// </summary>
    static (double Scale, double BiasX, double BiasY) ZoomMap(LayerSlot s, in PixelView view)
    {
        double r = (double)view.WorldPerPixel / s.View.WorldPerPixel, cx = view.Width * 0.5, cy = view.Height * 0.5;
        double bx = (view.X - cx) * r - (s.View.X + s.X0 - cx);
        double by = s.Height - ((view.Y - cy) * r - (s.View.Y + s.Y0 - cy));
        return (r, bx, by);
    }

    // A texel of margin: linear filtering reads the neighbours of the outermost pixels.
    static bool CoversZoomed(LayerSlot s, in PixelView view)
    {
        var (r, bx, by) = ZoomMap(s, view);
        return bx >= 1 && bx + view.Width * r <= s.Width - 1 && by - view.Height * r >= 1 && by <= s.Height - 1;
    }

    float Nearer(float best, float size, in LayerKey key)
    {
        if (size <= 0f || size == key.Size || Find(key with { Size = size }) != null) return best;
        if (best == 0f) return size;
        bool finer = size < key.Size, bestFiner = best < key.Size;
        if (finer != bestFiner) return finer ? size : best;
        return MathF.Abs(size - key.Size) < MathF.Abs(best - key.Size) ? size : best;
    }

    void RememberSize(float size)
    {
        int at = Array.IndexOf(_livedSizes, size, 0, _lived);
        if (at == _lived - 1 && at >= 0) return;
        if (at < 0 && _lived == _livedSizes.Length) at = 0;
        if (at >= 0)
        {
            Array.Copy(_livedSizes, at + 1, _livedSizes, at, _lived - at - 1);
            _lived--;
        }
        _livedSizes[_lived++] = size;
    }

    // While the frame comes from a picture, another lens size (one the view has kept before, or a camera's) gets its
    // picture, drawn strip by strip behind the frames: a blend to it and back then starts from a picture all the way.
    // The nearest finer size first (it serves a blend both ways), else the nearest coarser. A picture that is ready is
    // never pushed out for one drawn ahead.
    void BuildAhead(World world, EngineCamera cam, in PixelView view, in LayerKey key, LayerSlot serving)
    {
        float size = 0f;
        for (int i = 0; i < _lived; i++) size = Nearer(size, _livedSizes[i], key);
        var cameras = world.Cameras.Cameras;
        for (int i = 0; i < cameras.Count; i++) size = Nearer(size, cameras[i].OrthographicSize, key);
        if (size == 0f) return;
        var slot = Spare(serving);
        if (slot.Ready || slot.Building) return;
        var at = new PixelView(cam, size, view.Width, view.Height, Vector2.Zero);
        StartBuild(slot, world, at, key with { Size = size }, "ahead", commit: false);
    }

    // Settles what the picture will hold (a build for this frame's view takes in the newcomers; one drawn ahead keeps
    // what the shown one holds, so that it stays right) and places it; the strips follow, one a frame.
    void StartBuild(LayerSlot slot, World world, in PixelView view, in LayerKey key, string reason, bool commit)
    {
        _lastBuild = _frameCount;
        slot.Forget();
        if (commit)
        {
            _static.Commit();
            ForgetOutdated();
        }
        _dropped = null;
        if (_static.Count == 0) return;
        slot.View = view;
        Place(slot, world, view, key.Size);
        if (!EnsureTarget(slot)) return;
        slot.Key = key;
        slot.Version = _static.Version;
        slot.Building = true;
        slot.Reason = reason;
        slot.SlowestStrip = 0;
        slot.Strips = 0;
    }

    void DrawStrip(World world, EngineCamera cam, LayerSlot slot)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        int w = slot.Width, h = slot.Height;
        int rows = LayerStripRows > 0 ? LayerStripRows : h;
        // Target rows [t0, t1): the picture is stored upside down, so these are its rows [h - t1, h - t0) from the bottom.
        int t0 = slot.RowsDone, t1 = Math.Min(h, t0 + rows);
        int bottom = slot.Y0 + h - t1, height = t1 - t0;
        var view = slot.View;
        var key = slot.Key;
        float wpp = view.WorldPerPixel;
        var eye = view.Eye();
        var centre = eye + view.Right * (((slot.X0 + slot.X1) * 0.5f - view.Width * 0.5f) * wpp) + view.Up * ((bottom + height * 0.5f - view.Height * 0.5f) * wpp);
        _layerFrame.CollectLayer(world, new ViewCull(cam, centre, new Vector2(w, height) * (0.5f * wpp), 1f / wpp), _static);
        FreeRetired(_layerFrame);
        SortForDrawing(_layerFrame);

        slot.Target!.Begin(0, t0, w, height);
        ClearBackground(ToRl(key.Background));
        // Drawn upside down, which the window's own rows are to GL: copying it into the frame is then a plain copy
        // of rows on software GL (a blit that flips is drawn pixel by pixel, as dear as drawing the scenery itself).
        BeginOrtho(view, eye, slot.X0, bottom, w, height, key.Near, key.Far, upsideDown: true);
        _frontFaces = 0;
        Rlgl.SetCullFace(_frontFaces);
        Rlgl.DisableColorBlend();
        DrawOpaque(_layerFrame, ScenePasses.Opaque | ScenePasses.Outlines);
        Rlgl.EnableColorBlend();
        _frontFaces = 1;
        Rlgl.SetCullFace(_frontFaces);
        EndMode3D();
        slot.Target.End();

        slot.RowsDone = t1;
        slot.Strips++;
        LastStripRows = height;
        LastStripMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        slot.SlowestStrip = Math.Max(slot.SlowestStrip, LastStripMilliseconds);
        if (t1 < h) return;
        slot.Building = false;
        slot.Ready = true;
        LayerBuilds++;
        LastLayerBuild = slot.Reason;
        _buildReasons[slot.Reason] = _buildReasons.GetValueOrDefault(slot.Reason) + 1;
        LastLayerBuildMilliseconds = slot.SlowestStrip;
        LastLayerBuildStrips = slot.Strips;
    }

    // The eye of the picture is the view's; it reaches as far as the cameras that follow within bounds may go, and
    // as far as the widest lens of the world's cameras shows from there (a blend out to it is scaled from this one).
    void Place(LayerSlot slot, World world, in PixelView view, float size)
    {
        int minX = 0, maxX = 0, minY = 0, maxY = 0;
        bool bounded = false;
        float widest = size;
        var cameras = world.Cameras.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            widest = Math.Max(widest, c.OrthographicSize);
            if (c is not { IsDestroyed: false, Follow: { IsDestroyed: false } follow, FollowBounds: { } b }) continue;
            bounded = true;
            float y = follow.Position.Y;
            for (int k = 0; k < 4; k++)
            {
                var p = new Vector3((k & 1) == 0 ? b.MinX : b.MaxX, y, (k & 2) == 0 ? b.MinZ : b.MaxZ) + c.FollowOffset;
                int px = (int)MathF.Floor(Vector3.Dot(p, view.Right) / view.WorldPerPixel + 0.5f) - view.X;
                int py = (int)MathF.Floor(Vector3.Dot(p, view.Up) / view.WorldPerPixel + 0.5f) - view.Y;
                minX = Math.Min(minX, px); maxX = Math.Max(maxX, px);
                minY = Math.Min(minY, py); maxY = Math.Max(maxY, py);
            }
        }
        if (!bounded && world.Cameras.LiveCamera is { IsDestroyed: false, Follow: { IsDestroyed: false } })
            (minX, maxX, minY, maxY) = (-view.Width / 2, view.Width / 2, -view.Height / 2, view.Height / 2);
        int wideX = (int)MathF.Ceiling((widest / size - 1f) * view.Width * 0.5f), wideY = (int)MathF.Ceiling((widest / size - 1f) * view.Height * 0.5f);
        int padX = Slack + wideX, padY = Slack + wideY;
        // A finer lens is a focus on something anywhere in what the widest one shows: half a screen more either way.
        if (widest > size) (padX, padY) = (padX + view.Width / 2, padY + view.Height / 2);
        // At most a screen's size beyond the screen on each axis (four screens in all), within the driver's limit.
        int limit = LayerTarget.MaxSize;
        int spanX = Math.Min(maxX - minX + 2 * padX, Math.Min(Math.Max(2 * Slack, view.Width), limit - view.Width));
        int spanY = Math.Min(maxY - minY + 2 * padY, Math.Min(Math.Max(2 * Slack, view.Height), limit - view.Height));
        slot.X0 = Math.Clamp(minX - padX, -spanX, 0);
        slot.X1 = slot.X0 + view.Width + spanX;
        slot.Y0 = Math.Clamp(minY - padY, -spanY, 0);
        slot.Y1 = slot.Y0 + view.Height + spanY;
    }

    bool EnsureTarget(LayerSlot slot) => EnsureTarget(slot, slot.Width, slot.Height, slot.View.Width, slot.View.Height);

    // Every target is made as large as any picture for this window can be (Place keeps a picture within a screen
    // beyond the screen on each axis), so that a picture of another lens size or a layer that grew never waits for
    // a new one mid-play: making one costs the driver 5 to 11 ms.
    bool EnsureTarget(LayerSlot slot, int w, int h, int viewWidth, int viewHeight)
    {
        LayerTarget.DepthFormat? format;
        try { format = LayerTarget.FormatOf(LayerTarget.DrawFramebuffer); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return GiveUp($"the GL library cannot be called directly ({ex.GetType().Name})");
        }
        if (format == null) return GiveUp("the frame has no depth buffer to copy into");
        var (largestW, largestH) = LargestPicture(viewWidth, viewHeight);
        var t = slot.Target;
        if (t != null && t.Format == format && t.Width >= w && t.Height >= h
            && ((long)t.Width * t.Height <= 2L * w * h || (t.Width <= Round(largestW) && t.Height <= Round(largestH)))) return true;
        t?.Dispose();
        w = Math.Max(w, largestW);
        h = Math.Max(h, largestH);
        slot.Target = LayerTarget.Create(Round(w), Round(h), format.Value);
        return slot.Target != null || GiveUp($"the driver refused a {w} × {h} target with a depth of {format.Value.DepthBits} bits");
    }

    // A little larger than asked, so that a window that grows by a few pixels keeps its targets.
    static int Round(int n) => (n + 63) & ~63;

    static (int Width, int Height) LargestPicture(int viewWidth, int viewHeight)
    {
        int limit = LayerTarget.MaxSize;
        return (viewWidth + Math.Max(0, Math.Min(Math.Max(2 * Slack, viewWidth), limit - viewWidth)),
                viewHeight + Math.Max(0, Math.Min(Math.Max(2 * Slack, viewHeight), limit - viewHeight)));
    }

    /// <summary>Both pictures' targets made with the world's first frame, not when a picture is first drawn mid-play.</summary>
    void MakeLayerTargets(int viewWidth, int viewHeight)
    {
        if (!StaticCache || _layerBroken) return;
        var (w, h) = LargestPicture(viewWidth, viewHeight);
        foreach (var s in _slots)
            if (!s.Building && !s.Ready && !EnsureTarget(s, w, h, viewWidth, viewHeight)) return;
    }

    bool GiveUp(string why)
    {
        Log.Warning($"The static layer is off: {why}; every frame is drawn whole.");
        _layerBroken = true;
        foreach (var s in _slots) s.Forget();
        _static.Drop();
        return false;
    }

    void CopyLayer(in PixelView view)
    {
        var s = _using!;
        if (_zoomed)
        {
            if (ZoomCopy == StaticLayerCopy.Tested && !CopyChooser.TestedRefused && CopyZoomedColor(s, view))
            {
                LastZoomCopy = StaticLayerCopy.Tested;
                return;
            }
            LastZoomCopy = StaticLayerCopy.Shader;
            CopyZoomed(s, view);
            return;
        }
        int sx = view.X - s.View.X - s.X0, sy = view.Y - s.View.Y - s.Y0;
        var copy = _copiedBy = LayerCopy == StaticLayerCopy.Auto ? AutoCopy() : LayerCopy;
        if (copy == StaticLayerCopy.Tested)
        {
            if (CopyColorForTests(s, sx, sy, view))
            {
                _testedDrawn = true;
                return;
            }
            Log.Warning(TestedRefused);
            if (LayerCopy == StaticLayerCopy.Auto) CopyChooser.Refuse(StaticLayerCopy.Tested);
            else LayerCopy = StaticLayerCopy.Shader;
            copy = _copiedBy = StaticLayerCopy.Shader;
        }
        if (copy is StaticLayerCopy.Blit or StaticLayerCopy.ColorQuad)
        {
            bool quad = copy == StaticLayerCopy.ColorQuad;
            if (s.Target!.CopyTo(LayerTarget.DrawFramebuffer, sx, sy, view.Width, view.Height, s.Height, color: !quad))
            {
                if (quad) CopyByShader(s, sx, sy, depth: false);
                return;
            }
            Log.Warning("The driver refused to blit the static layer into the frame; it is copied by a shader from now on.");
            if (LayerCopy == StaticLayerCopy.Auto) CopyChooser.Refuse(copy);
            else LayerCopy = StaticLayerCopy.Shader;
            _copiedBy = StaticLayerCopy.Shader;
        }
        CopyByShader(s, sx, sy, depth: true);
    }

    void CopyByShader(LayerSlot s, int sx, int sy, bool depth)
    {
        if (_copyShader.Id == 0)
        {
            _copyShader = LoadShaderFromMemory(Shaders.LayerCopyVertex, Shaders.LayerCopyFragment);
            _copyColor = GetShaderLocation(_copyShader, "layerColor");
            _copyDepth = GetShaderLocation(_copyShader, "layerDepth");
            _copyOffset = GetShaderLocation(_copyShader, "offset");
            _copyColorOnly = LoadShaderFromMemory(Shaders.LayerCopyVertex, Shaders.LayerCopyColorFragment);
            _copyColorOnlyColor = GetShaderLocation(_copyColorOnly, "layerColor");
            _copyColorOnlyOffset = GetShaderLocation(_copyColorOnly, "offset");
        }
        // A shader the driver refused comes back as raylib's default one, which would copy nothing.
        if (_copyShader.Id == Rlgl.GetShaderIdDefault() || _copyColorOnly.Id == Rlgl.GetShaderIdDefault())
        {
            if (LayerCopy != StaticLayerCopy.Blit)
            {
                Log.Warning("The driver refused the static layer's copy shader; it is copied by a blit from now on.");
                LayerCopy = StaticLayerCopy.Blit;
            }
            if (s.Target!.CopyTo(LayerTarget.DrawFramebuffer, sx, sy, s.View.Width, s.View.Height, s.Height)) return;
            GiveUp("the driver refuses both the blit and the copy shader");
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(depth ? _copyShader.Id : _copyColorOnly.Id);
        int* offset = stackalloc int[2] { sx, s.Height - 1 - sy };
        Rlgl.SetUniform(depth ? _copyOffset : _copyColorOnlyOffset, offset, (int)ShaderUniformDataType.IVec2, 1);
        DrawCopyQuad(s.Target!, depth ? _copyColor : _copyColorOnlyColor, depth ? _copyDepth : -1);
    }

    bool CopyColorForTests(LayerSlot s, int sx, int sy, in PixelView view)
    {
        var t = s.Target!;
        // The picture is stored upside down: the frame's bottom row is the picture's row Height - 1 - sy.
        float* rect = stackalloc float[4] { (float)sx / t.Width, (float)(s.Height - sy) / t.Height, (float)view.Width / t.Width, -(float)view.Height / t.Height };
        float* map = stackalloc float[4] { 1f, sx, -1f, s.Height - sy };
        return CopyColorTested(t, rect, map, nearest: true);
    }

    // A frame of a size blend by colour alone: the finer picture filtered through the texture's own linear sampling
    // (a textured quad with no depth, which software GL draws without its general shader path), the live passes
    // fetching the depth of the nearest picture pixel as the zoom shader would have written it.
    bool CopyZoomedColor(LayerSlot s, in PixelView view)
    {
        var t = s.Target!;
        var (r, bx, by) = ZoomMap(s, view);
        float* rect = stackalloc float[4] { (float)(bx / t.Width), (float)(by / t.Height), (float)(view.Width * r / t.Width), -(float)(view.Height * r / t.Height) };
        float* map = stackalloc float[4] { (float)r, (float)bx, (float)-r, (float)by };
        if (!CopyColorTested(t, rect, map, nearest: false)) return false;
        _testedDrawn = true;
        return true;
    }

    // Software GL builds the code for a copy with the picture's linear sampling the first time one is drawn, some 20-30
    // ms: that would be the first frame of the first size blend. One pixel of it goes with a load's first frame
    // instead (which the frame's own copy or clear then covers).
    void WarmZoomedColorCopy()
    {
        if (ZoomCopy != StaticLayerCopy.Tested || CopyChooser.TestedRefused || !TestedShadersReady()) return;
        LayerTarget? target = null;
        foreach (var s in _slots) target ??= s.Target;
        if (target == null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, 1, 1);
        float* rect = stackalloc float[4] { 0f, 0f, 1f, 1f };
        DrawColorCopy(target, rect, nearest: false);
        Rlgl.EnableDepthTest();
        Rlgl.DisableScissorTest();
    }

    // rect: the frame's corner and size in the picture, in texture coordinates; map: where a frame pixel's depth is
    // in the picture, in texels (x scale, x bias, y scale, y bias).
    bool CopyColorTested(LayerTarget target, float* rect, float* map, bool nearest)
    {
        if (!TestedShadersReady()) return false;
        LayerTarget.ClearDepth();
        DrawColorCopy(target, rect, nearest);

        Rlgl.ActiveTextureSlot(LayerDepthUnit);
        Rlgl.EnableTexture(target.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
        // One step of the depth buffer: a live pixel in the same place as the layer's passes, as the depth test's
        // less-or-equal would let it.
        float slack = target.Format.Float ? 0f : 1f / ((1 << Math.Min(target.Format.DepthBits, 24)) - 1);
        _quadTest.Set(_quadTested.Id, map, slack);
        _streamTest.Set(_streamTested.Id, map, slack);
        _batchedTested!.Test.Set(_batchedTested.Shader.Id, map, slack);
        _dissolvingTested!.Test.Set(_dissolvingTested.Shader.Id, map, slack);
        _testing = true;
        return true;
    }

    // The picture's colour over the frame (the part rect names, in texture coordinates), no blending, no depth test
    // (left off: what follows sets its own).
    void DrawColorCopy(LayerTarget target, float* rect, bool nearest)
    {
        Rlgl.EnableShader(_colorCopy.Id);
        int unit = 0;
        Rlgl.SetUniform(_colorCopyRect, rect, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(_colorCopyColor, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(target.ColorTexture);
        if (nearest) LayerTarget.BindSampler(0, _nearest);
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.LoadDrawQuad();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        if (nearest) LayerTarget.BindSampler(0, 0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    void EndTested()
    {
        EndShaderMode();
        Rlgl.ActiveTextureSlot(LayerDepthUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        _testing = false;
    }

    // Refused shaders come back as raylib's default one.
    bool TestedShadersReady()
    {
        if (_colorCopy.Id == 0)
        {
            _colorCopy = LoadShaderFromMemory(Shaders.LayerColorVertex, Shaders.LayerColorFragment);
            _colorCopyColor = GetShaderLocation(_colorCopy, "layerColor");
            _colorCopyRect = GetShaderLocation(_colorCopy, "rect");
            _quadTested = LoadShaderFromMemory(Shaders.QuadVertex, Shaders.TestedAgainstLayer(Shaders.QuadFragment));
            _quadTest = new LayerTestLocations(_quadTested);
            _nearest = LayerTarget.CreateNearestSampler();
            _batchedTested = new BatchedProgram(false, tested: true);
            _dissolvingTested = new BatchedProgram(true, tested: true);
            // The lighting reaches a program each frame before its draws; these join mid-frame.
            SetLighting(_batchedTested.Shader, _batchedTested.Loc, _lightDirection, _lightColor, _ambient);
            SetLighting(_dissolvingTested.Shader, _dissolvingTested.Loc, _lightDirection, _lightColor, _ambient);
            LoadTestedStreamShader();
        }
        uint refused = Rlgl.GetShaderIdDefault();
        return _nearest != 0 && _colorCopy.Id != refused && _quadTested.Id != refused && _streamTested.Id != refused
            && _batchedTested!.Shader.Id != refused && _dissolvingTested!.Shader.Id != refused;
    }

    /// <summary>Where a shader tested against the layer takes the layer's depth, its pixel map and the depth's slack.</summary>
    readonly struct LayerTestLocations(Shader shader)
    {
        readonly int _depth = GetShaderLocation(shader, "layerDepth"), _map = GetShaderLocation(shader, "layerMap"), _slack = GetShaderLocation(shader, "layerSlack");

        public void Set(uint program, float* map, float slack)
        {
            int unit = LayerDepthUnit;
            Rlgl.EnableShader(program);
            Rlgl.SetUniform(_depth, &unit, (int)ShaderUniformDataType.Int, 1);
            Rlgl.SetUniform(_map, map, (int)ShaderUniformDataType.Vec4, 1);
            Rlgl.SetUniform(_slack, &slack, (int)ShaderUniformDataType.Float, 1);
            Rlgl.DisableShader();
        }
    }

    // A frame of a size blend: the finer picture scaled down about the view, colour filtered, depth from the nearest pixel.
    void CopyZoomed(LayerSlot s, in PixelView view)
    {
        var (r, bx, by) = ZoomMap(s, view);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_zoomShader.Id);
        float* map = stackalloc float[4] { (float)r, (float)bx, (float)-r, (float)by };
        float* texels = stackalloc float[2] { s.Target!.Width, s.Target.Height };
        Rlgl.SetUniform(_zoomMap, map, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(_zoomTexels, texels, (int)ShaderUniformDataType.Vec2, 1);
        DrawCopyQuad(s.Target, _zoomColor, _zoomDepth);
    }

    // Without it (a driver that refuses it) a size blend is drawn whole, as before there were pictures to scale.
    bool ZoomShaderReady()
    {
        if (_zoomShader.Id == 0)
        {
            _zoomShader = LoadShaderFromMemory(Shaders.LayerCopyVertex, Shaders.LayerZoomFragment);
            _zoomColor = GetShaderLocation(_zoomShader, "layerColor");
            _zoomDepth = GetShaderLocation(_zoomShader, "layerDepth");
            _zoomMap = GetShaderLocation(_zoomShader, "map");
            _zoomTexels = GetShaderLocation(_zoomShader, "texels");
        }
        return _zoomShader.Id != Rlgl.GetShaderIdDefault();
    }

    // Every pixel's colour and depth from the picture, with the copy's shader bound: the depth test passes always,
    // so the copy needs no clear first.
    // A depth location of -1: colour only, the depth (blitted already) left as it is.
    static void DrawCopyQuad(LayerTarget target, int colorLocation, int depthLocation)
    {
        int colorUnit = 0, depthUnit = 1;
        bool depth = depthLocation >= 0;
        Rlgl.SetUniform(colorLocation, &colorUnit, (int)ShaderUniformDataType.Int, 1);
        if (depth) Rlgl.SetUniform(depthLocation, &depthUnit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(target.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(target.ColorTexture);
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        if (depth)
        {
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            LayerTarget.DepthFunction(LayerTarget.Always);
        }
        else Rlgl.DisableDepthTest();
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
        foreach (var s in _slots) s.Dispose();
        if (_copyShader.Id != 0) UnloadShader(_copyShader);
        if (_copyColorOnly.Id != 0) UnloadShader(_copyColorOnly);
        if (_zoomShader.Id != 0) UnloadShader(_zoomShader);
        if (_colorCopy.Id != 0) UnloadShader(_colorCopy);
        if (_quadTested.Id != 0) UnloadShader(_quadTested);
        LayerTarget.DeleteSampler(_nearest);
        _nearest = 0;
    }
}
