using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using ShopYard.Engine.Core;
using ShopYard.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineCamera = ShopYard.Engine.Rendering.Camera;
using EngineColor = ShopYard.Engine.Mathematics.Color;
using Material = Raylib_cs.Material;
using Mesh = Raylib_cs.Mesh;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// Draws a world's renderers from its main camera. One collection pass (<see cref="FrameCollection"/>) visits only
/// the renderers drawn now; objects sharing a mesh and a shading mode are grouped into batches, and the opaque ones
/// are moved and lit on the CPU into one vertex stream drawn in one call (<see cref="MeshStream"/>); what the stream
/// cannot take is drawn instanced, a call per batch. Shadows, sprites and particles go through one batched stream of
/// textured quads. The passes live in files of their own.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    static readonly EngineColor DefaultBackground = new(0.75f, 0.86f, 0.95f);

    readonly MeshCache _meshes = new();
    readonly ShapeTextures _textures = new();
    readonly FrameCollection _frame = new();
    readonly BatchedProgram _batched, _dissolving;
    // Made with the first frame copied by colour alone (see StaticLayerCopy.Tested).
    BatchedProgram? _batchedTested, _dissolvingTested;
    Light? _light;
    int _frameCount;
    Vector3 _camRight, _camUp, _camForward;
    Vector3 _lightDirection;
    EngineColor _lightColor, _ambient;

    public SceneRenderer()
    {
        _batched = new BatchedProgram(false, tested: false);
        _dissolving = new BatchedProgram(true, tested: false);
    }

    internal ShapeTextures Textures => _textures;

    /// <summary>The passes drawn; all of them but in profiling by hand, which leaves some out to see what each costs.</summary>
    public ScenePasses Passes { get; set; } = ScenePasses.All;

    /// <summary>Draw calls issued by the last frame (instanced groups count once).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Vertices sent through the vertex shader by the last frame (software GL shades them on one thread).</summary>
    public long LastVertices { get; private set; }

    /// <summary>Mesh renderers the last frame drew (after culling).</summary>
    public int LastDrawn => _frame.Drawn;

    /// <summary>The last frame's batches, heaviest first: mesh, shading, vertices × instances (for profiling by hand).</summary>
    public string DescribeBatches() => string.Join("\n", _frame.Batches
        .Select(b => (b, v: _meshes.TryGet(b.Mesh, out var g) ? g.VertexCount : 0))
        .OrderByDescending(x => (long)x.v * x.b.Count)
        .Select(x => $"{x.b.Mesh.Name,-12} {x.b.Shading,-11} {x.v,5} vertices × {x.b.Count,4} = {(long)x.v * x.b.Count}{(x.b.Streamed ? "" : " (instanced)")}"));

    static int[] Locations(Shader s) =>
        [GetShaderLocation(s, "lightDir"), GetShaderLocation(s, "lightColor"), GetShaderLocation(s, "ambient"),
         GetShaderLocation(s, "viewDir"), GetShaderLocation(s, "unlit"), GetShaderLocation(s, "outlineWidth"), GetShaderLocation(s, "dissolve")];

    public void Draw(World world, int width, int height)
    {
        _frameCount++;
        ChooseCopy(world);
        LastDrawCalls = 0;
        LastVertices = 0;
        _handedAt = 0;
        LastUsedLayer = false;
        LastStripRows = 0;
        _testing = false;
        var cam = world.MainCamera;
        var bg = cam?.Background ?? DefaultBackground;
        if (cam == null || cam.IsDestroyed)
        {
            ClearBackground(ToRl(bg));
            return;
        }
        PrepareWorld(world, width, height);

        // A tight depth range: Xvfb's visuals may carry only 16 depth bits, and shadows sit just above the floor.
        float near = Math.Max(0.01f, cam.NearClip), far = Math.Max(cam.NearClip + 1f, cam.FarClip);
        Rlgl.SetClipPlanes(near, far);
        var t = cam.Transform;
        _camForward = t.Forward; _camRight = t.Right; _camUp = t.Up;
        SetLighting(world);
        _streamCulls = cam.Orthographic;
        if (cam.Orthographic)
        {
            // On whole pixels, so that the static layer and what moves line up exactly, and still things do not shimmer.
            var view = new PixelView(cam, width, height, Shake(world, cam));
            var key = new LayerKey(t.Rotation, cam.OrthographicSize, near, far, view.Width, view.Height, _lightDirection, _lightColor, _ambient, bg);
            bool layer = StaticCache && PrepareLayer(world, cam, view, key);
            if (layer)
            {
                CopyLayer(view);
                // The copy writes every pixel: the rasteriser's threads start on it while this thread bins what moves.
                if (HandOverVertices > 0) HandOverNow();
            }
            else ClearBackground(ToRl(bg));
            int ox = layer ? _refX : view.X, oy = layer ? _refY : view.Y;
            BeginOrtho(view, view.Eye(ox, oy, layer ? _refDepth : view.Depth), view.X - ox, view.Y - oy, view.Width, view.Height, near, far);
            _frame.Collect(world, new ViewCull(cam, width, height), null, layer ? _static : null);
            LastUsedLayer = layer;
        }
        else
        {
            ClearBackground(ToRl(bg));
            BeginMode3D(MakeCamera(world, cam, width, height));
            _frame.Collect(world, new ViewCull(cam, width, height));
        }
        FreeRetired(_frame);

        // Opaque first without blending, then see-through batches without depth writes, then additive glow.
        SortForDrawing(_frame);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var passes = Passes;
        DrawOpaque(_frame, passes);
        Rlgl.EnableColorBlend();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        if (_testing) BeginShaderMode(_quadTested);
        if ((passes & ScenePasses.Shadows) != 0) DrawShadows();
        if ((passes & ScenePasses.Transparent) != 0) DrawBatches(_frame, ShadingMode.Transparent);
        if ((passes & ScenePasses.Sprites) != 0) DrawSprites();
        if ((passes & ScenePasses.Particles) != 0) DrawParticles(world, additive: false);
        BeginBlendMode(BlendMode.Additive);
        if ((passes & ScenePasses.Transparent) != 0) DrawBatches(_frame, ShadingMode.Additive);
        if ((passes & ScenePasses.Particles) != 0) DrawParticles(world, additive: true);
        EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        if (_testing) EndTested();
        Rlgl.EnableDepthMask();
        EndMode3D();
    }

    void SortForDrawing(FrameCollection frame)
    {
        frame.Batches.Sort(BySize);
        var glForward = Flip(_camForward);
        foreach (var b in frame.Batches)
            if (!b.Translucent && b.Shading is ShadingMode.Lit or ShadingMode.Unlit) b.SortNearFirst(glForward);
    }

    // The vibrator stand-in's nudge, a pixel or two back and forth, and the camera's own shake, in pixels.
    Vector2 Shake(World world, EngineCamera cam)
    {
        var shake = cam.ShakeOffset;
        if (world.Haptics.NudgeRemaining > 0f) shake += (_frameCount & 1) == 0 ? new Vector2(2f, 1f) : new Vector2(-2f, -1f);
        return shake;
    }

    Camera3D MakeCamera(World world, EngineCamera cam, int width, int height)
    {
        var t = cam.Transform;
        float worldPerPixel = cam.Orthographic ? 2f * cam.OrthographicSize / Math.Max(1, height) : 0.01f;
        var shake = Shake(world, cam);
        var pos = t.Position + (_camRight * shake.X + _camUp * shake.Y) * worldPerPixel;
        return new Camera3D
        {
            Position = Flip(pos),
            Target = Flip(pos + _camForward),
            Up = Flip(_camUp),
            FovY = cam.Orthographic ? 2f * cam.OrthographicSize : cam.FieldOfView,
            Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    void SetLighting(World world)
    {
        if (_light == null || _light.IsDestroyed || _frameCount % 60 == 0) _light = FindFirst<Light>(world);
        Vector3 dir = _light != null ? _light.Direction : Vector3.Normalize(new Vector3(-0.3f, -1f, 0.45f));
        var lc = _light != null ? _light.Color * _light.Intensity : EngineColor.White;
        var amb = _light?.Ambient ?? new EngineColor(0.55f, 0.55f, 0.6f);
        (_lightDirection, _lightColor, _ambient) = (dir, lc, amb);
        foreach (var p in (ReadOnlySpan<BatchedProgram?>)[_batched, _dissolving, _batchedTested, _dissolvingTested])
            if (p != null) SetLighting(p.Shader, p.Loc, dir, lc, amb);
    }

    void SetLighting(Shader s, int[] loc, Vector3 dir, EngineColor lc, EngineColor amb)
    {
        SetShaderValue(s, loc[0], Flip(dir), ShaderUniformDataType.Vec3);
        SetShaderValue(s, loc[1], new Vector3(lc.R, lc.G, lc.B), ShaderUniformDataType.Vec3);
        SetShaderValue(s, loc[2], new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
        SetShaderValue(s, loc[3], Flip(_camForward), ShaderUniformDataType.Vec3);
        SetShaderValue(s, loc[5], 0f, ShaderUniformDataType.Float);
    }

    static T? FindFirst<T>(World world) where T : class
    {
        var roots = world.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i].GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    // Small things first, floors last: on software GL the floor's pixels hidden under furniture then fail the depth test early.
    static readonly Comparison<MeshBatch> BySize = (a, b) => a.Size.CompareTo(b.Size);

    void DrawBatches(FrameCollection frame, ShadingMode mode)
    {
        BatchedProgram? bound = null;
        float unlit = mode == ShadingMode.Lit ? 0f : 1f;
        foreach (var b in frame.Batches)
        {
            if (b.Shading != mode || b.Streamed || !_meshes.TryGet(b.Mesh, out var gpu)) continue;
            // Only what is dissolving now pays for the shader that can cut pixels away.
            var program = Program(b.Dissolve > 0f);
            if (program != bound)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableShader(program.Shader.Id);
                Rlgl.SetUniformMatrix(program.View, Rlgl.GetMatrixModelview());
                Rlgl.SetUniformMatrix(program.Projection, Rlgl.GetMatrixProjection());
                Rlgl.SetUniform(program.Loc[4], &unlit, (int)ShaderUniformDataType.Float, 1);
                bound = program;
            }
            bool blend = b.Translucent && mode is ShadingMode.Lit or ShadingMode.Unlit;
            if (blend) Rlgl.EnableColorBlend();
            if (program == _dissolving)
            {
                float dissolve = b.Dissolve;
                Rlgl.SetUniform(program.Loc[6], &dissolve, (int)ShaderUniformDataType.Float, 1);
            }
            b.Draw(gpu);
            if (blend) Rlgl.DisableColorBlend();
            LastDrawCalls++;
            LastVertices += (long)gpu.VertexCount * b.Count;
            if (HandOver()) bound = null; // handing over unbinds the program
        }
        if (bound != null) Rlgl.DisableShader();
    }

    /// <summary>
    /// Vertices after which the frame so far goes to the driver (0: only at the swap); the static layer's copy is
    /// handed over as soon as it is made unless this is 0. Software GL bins one big scene more slowly than a few
    /// handed over as they come, and its rasteriser starts on them meanwhile; a hand-over after every batch costs
    /// more than it saves, since each wakes all the rasteriser's threads.
    /// </summary>
    public int HandOverVertices { get; set; } = 4000;

    long _handedAt;

    // The faces culled: back (1), or front (0) while the upside-down static layer is drawn.
    int _frontFaces = 1;

    bool HandOver()
    {
        if (HandOverVertices <= 0 || LastVertices - _handedAt < HandOverVertices) return false;
        HandOverNow();
        return true;
    }

    void HandOverNow()
    {
        Rlgl.DrawRenderBatchActive();
        glFlush();
        _handedAt = LastVertices;
    }

    [DllImport("libGL.so.1")]
    static extern void glFlush();

    // The variant for this frame: over the layer's colour alone, what moves meets the layer's depth in its shader.
    BatchedProgram Program(bool dissolving) => dissolving ? (_testing ? _dissolvingTested! : _dissolving) : (_testing ? _batchedTested! : _batched);

    /// <summary>The batched shader with its uniform locations.</summary>
    sealed class BatchedProgram
    {
        public readonly Shader Shader;
        public readonly int[] Loc;
        public readonly int View, Projection;
        public readonly LayerTestLocations Test;

        public BatchedProgram(bool dissolve, bool tested)
        {
            var fragment = dissolve ? Shaders.DissolveFragment : Shaders.PlainFragment;
            Shader = LoadShaderFromMemory(Shaders.BatchedVertex(dissolve), tested ? Shaders.TestedAgainstLayer(fragment) : fragment);
            Loc = Locations(Shader);
            View = GetShaderLocation(Shader, "matView");
            Projection = GetShaderLocation(Shader, "matProjection");
            Test = new LayerTestLocations(Shader);
        }
    }

    // The back faces of each outlined object pushed out along their normals, unlit and dark: a rim shows around it.
    void DrawOutlines(FrameCollection frame)
    {
        if (frame.Outlines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1 - _frontFaces);
        DrawStream(frame.Stream, _outlineFrom, frame.Stream.IndexCount, _outlineVertices);
        var program = Program(dissolving: false);
        Rlgl.EnableShader(program.Shader.Id);
        Rlgl.SetUniformMatrix(program.View, Rlgl.GetMatrixModelview());
        Rlgl.SetUniformMatrix(program.Projection, Rlgl.GetMatrixProjection());
        float unlit = 1f, width = OutlineWidth, none = 0f;
        Rlgl.SetUniform(program.Loc[4], &unlit, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(program.Loc[5], &width, (int)ShaderUniformDataType.Float, 1);
        foreach (var o in frame.Outlines)
        {
            if (o.Streamed || !_meshes.TryGet(o.Mesh, out var gpu)) continue;
            o.Draw(gpu);
            LastDrawCalls++;
            LastVertices += (long)gpu.VertexCount * o.Count;
        }
        Rlgl.SetUniform(program.Loc[5], &none, (int)ShaderUniformDataType.Float, 1);
        Rlgl.DisableShader();
        Rlgl.SetCullFace(_frontFaces);
    }

    const float OutlineWidth = 0.035f;

    static void FreeRetired(FrameCollection frame)
    {
        foreach (var b in frame.Retired) b.Dispose();
        frame.Retired.Clear();
    }

    static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    internal static Color ToRl(EngineColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        DisposeLayer();
        DisposeStream();
        FreeRetired(_frame);
        foreach (var b in _frame.AllBatches) b.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        foreach (var p in (ReadOnlySpan<BatchedProgram?>)[_batched, _dissolving, _batchedTested, _dissolvingTested])
            if (p != null) UnloadShader(p.Shader);
    }
}
