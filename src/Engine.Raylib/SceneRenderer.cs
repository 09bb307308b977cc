using System.Numerics;
using Raylib_cs;
using ShopYard.Engine.Core;
using ShopYard.Engine.Physics;
using ShopYard.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineCamera = ShopYard.Engine.Rendering.Camera;
using EngineColor = ShopYard.Engine.Mathematics.Color;
using EngineMaterial = ShopYard.Engine.Rendering.Material;
using EngineMesh = ShopYard.Engine.Rendering.Mesh;
using Material = Raylib_cs.Material;
using Mesh = Raylib_cs.Mesh;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// Draws a world's renderers from its main camera. Objects sharing a mesh and a material are drawn in one
/// instanced call (one call per object costs about 60 µs on software GL); shadows, sprites and particles go
/// through one batched stream of textured quads.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
    static readonly EngineColor DefaultBackground = new(0.75f, 0.86f, 0.95f);

    sealed class Group
    {
        public EngineMesh Mesh = null!;
        public EngineMaterial Material = null!;
        public Matrix4x4[] Matrices = new Matrix4x4[16];
        public int Count;
        public void Add(in Matrix4x4 m)
        {
            if (Count == Matrices.Length) Array.Resize(ref Matrices, Count * 2);
            Matrices[Count++] = m;
        }
    }

    readonly MeshCache _meshes = new();
    readonly ShapeTextures _textures = new();
    // Outlined materials keep a group of their own: the outline pass draws them a second time, inflated.
    readonly Dictionary<(EngineMesh, EngineMaterial), Group> _groups = new();
    readonly List<Group> _live = new();
    readonly Dictionary<(EngineMesh, ShadingMode), MeshBatch> _batches = new();
    readonly List<MeshBatch> _liveBatches = new();
    readonly Shader _batched;
    readonly int[] _locBatched;
    readonly int _locBatchedView, _locBatchedProjection;
    readonly Dictionary<SceneObject, float> _bodyShadows = new();
    internal readonly record struct Disc(Vector3 Position, float Radius, float Alpha);
    readonly List<Disc> _discs = new();
    readonly HashSet<SceneObject> _rootsWithDisc = new();
    readonly Dictionary<EngineMesh, (int Version, Vector3 Centre, float Radius, Vector3 Min, Vector3 Max)> _bounds = new(ReferenceEqualityComparer.Instance);
    Matrix4x4 _toCamera;
    Vector2 _viewHalf;
    float _pixelsPerUnit;
    readonly MeshDetail _detail = new();
    bool _cullOrtho;
    readonly List<ParticleSystem> _particles = new();
    readonly Shader _single, _instanced;
    Material _singleMat, _instancedMat;
    readonly int[] _locSingle, _locInstanced;
    Light? _light;
    int _frame;
    Vector3 _camRight, _camUp, _camForward;

    public SceneRenderer()
    {
        _single = LoadShaderFromMemory(Shaders.LitVertex(false), Shaders.LitFragment);
        _instanced = LoadShaderFromMemory(Shaders.LitVertex(true), Shaders.LitFragment);
        _instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_instanced, "instanceTransform");
        _singleMat = LoadMaterialDefault();
        _singleMat.Shader = _single;
        _instancedMat = LoadMaterialDefault();
        _instancedMat.Shader = _instanced;
        _locSingle = Locations(_single);
        _locInstanced = Locations(_instanced);
        _batched = LoadShaderFromMemory(Shaders.BatchedVertex(), Shaders.LitFragment);
        _locBatched = Locations(_batched);
        _locBatchedView = GetShaderLocation(_batched, "matView");
        _locBatchedProjection = GetShaderLocation(_batched, "matProjection");
    }

    internal ShapeTextures Textures => _textures;

    /// <summary>Draw calls issued by the last frame (instanced groups count once).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Vertices sent through the vertex shader by the last frame (software GL shades them on one thread).</summary>
    public long LastVertices { get; private set; }

    static int[] Locations(Shader s) =>
        [GetShaderLocation(s, "lightDir"), GetShaderLocation(s, "lightColor"), GetShaderLocation(s, "ambient"),
         GetShaderLocation(s, "viewDir"), GetShaderLocation(s, "unlit"), GetShaderLocation(s, "outlineWidth")];

    public void Draw(World world, int width, int height)
    {
        _frame++;
        var cam = world.MainCamera;
        var bg = cam?.Background ?? DefaultBackground;
        ClearBackground(ToRl(bg));
        if (cam == null || cam.IsDestroyed) return;

        // A tight depth range: Xvfb's visuals may carry only 16 depth bits, and shadows sit just above the floor.
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.NearClip), Math.Max(cam.NearClip + 1f, cam.FarClip));
        BeginMode3D(MakeCamera(world, cam, width, height));
        SetLighting(world);
        CollectGroups(world);
        LastDrawCalls = 0;
        LastVertices = 0;

        // Opaque first without blending, then see-through batches without depth writes, then additive glow.
        _liveBatches.Sort(BySize);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawBatches(ShadingMode.Lit);
        DrawBatches(ShadingMode.Unlit);
        foreach (var g in _live) DrawOutline(g);
        Rlgl.EnableColorBlend();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawShadows(world);
        DrawBatches(ShadingMode.Transparent);
        DrawSprites(world);
        DrawParticles(world, additive: false);
        BeginBlendMode(BlendMode.Additive);
        DrawBatches(ShadingMode.Additive);
        DrawParticles(world, additive: true);
        EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        EndMode3D();
    }

    Camera3D MakeCamera(World world, EngineCamera cam, int width, int height)
    {
        var t = cam.Transform;
        _toCamera = t.WorldToLocalMatrix;
        _cullOrtho = cam.Orthographic;
        float halfH = cam.Orthographic ? cam.OrthographicSize : 0f;
        _viewHalf = new Vector2(halfH * width / Math.Max(1, height) + 0.25f, halfH + 0.25f);
        _pixelsPerUnit = cam.Orthographic ? height / (2f * MathF.Max(0.01f, cam.OrthographicSize)) : 0f;
        _camForward = t.Forward; _camRight = t.Right; _camUp = t.Up;
        float worldPerPixel = cam.Orthographic ? 2f * cam.OrthographicSize / Math.Max(1, height) : 0.01f;
        Vector3 shift = _camRight * cam.ShakeOffset.X + _camUp * cam.ShakeOffset.Y;
        if (world.Haptics.NudgeRemaining > 0f)
        {
            float px = (_frame & 1) == 0 ? 1.5f : -1.5f;
            shift += (_camRight * px + _camUp * px * 0.5f) * worldPerPixel;
        }
        var pos = t.Position + shift;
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
        if (_light == null || _light.IsDestroyed || _frame % 60 == 0) _light = FindFirst<Light>(world);
        Vector3 dir = _light != null ? _light.Direction : Vector3.Normalize(new Vector3(-0.3f, -1f, 0.45f));
        var lc = _light != null ? _light.Color * _light.Intensity : EngineColor.White;
        var amb = _light?.Ambient ?? new EngineColor(0.55f, 0.55f, 0.6f);
        SetLighting(_single, _locSingle, dir, lc, amb);
        SetLighting(_instanced, _locInstanced, dir, lc, amb);
        SetLighting(_batched, _locBatched, dir, lc, amb);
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

    void CollectGroups(World world)
    {
        foreach (var g in _live) g.Count = 0;
        _live.Clear();
        foreach (var b in _liveBatches) b.Count = 0;
        _liveBatches.Clear();
        _bodyShadows.Clear();
        _discs.Clear();
        _rootsWithDisc.Clear();
        var renderers = world.Renderables.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r || !r.IsVisible) continue;
            var mesh = r.GetComponent<MeshFilter>()?.SharedMesh;
            var mat = r.Material;
            if (mesh == null || mat == null) continue;
            var world4 = r.Transform.LocalToWorldMatrix;
            var b = BoundsOf(mesh);
            if (_cullOrtho && IsOutsideView(world4, b.Centre, b.Radius)) continue;
            if (IsShadowDisc(mat, world4, b.Min, b.Max, out var disc))
            {
                _discs.Add(disc);
                _rootsWithDisc.Add(r.Transform.Root.SceneObject);
                continue;
            }
            var colour = mat.Color;
            if (colour.A <= 0f) continue;
            float worldRadius = b.Radius * MaxScale(world4);
            // Primitives are one unit across, so half the largest scale is their round radius.
            if (_cullOrtho) mesh = _detail.For(mesh, 0.5f * MaxScale(world4) * _pixelsPerUnit);
            var model = Mirrored(world4);
            if (!_batches.TryGetValue((mesh, mat.Shading), out var batch))
                _batches[(mesh, mat.Shading)] = batch = new MeshBatch { Mesh = mesh, Shading = mat.Shading };
            if (batch.Count == 0) { _liveBatches.Add(batch); batch.Size = 0f; batch.Translucent = false; }
            batch.Size = MathF.Max(batch.Size, worldRadius);
            batch.Add(model, new Vector4(colour.R, colour.G, colour.B, colour.A));
            if (mat.Outline)
            {
                if (!_groups.TryGetValue((mesh, mat), out var g))
                    _groups[(mesh, mat)] = g = new Group { Mesh = mesh, Material = mat };
                if (g.Count == 0) _live.Add(g);
                g.Add(Matrix4x4.Transpose(model));
            }

            if (r.CastShadow)
            {
                var root = r.Transform.Root.SceneObject;
                if (root.GetComponent<Rigidbody>() != null)
                {
                    var (min, max) = (b.Min, b.Max);
                    var s = r.Transform.LossyScale;
                    float radius = MathF.Max(MathF.Abs((max.X - min.X) * s.X), MathF.Abs((max.Z - min.Z) * s.Z)) * 0.9f;
                    _bodyShadows[root] = MathF.Max(radius, _bodyShadows.GetValueOrDefault(root));
                }
            }
        }
        if (_groups.Count > 4 * Math.Max(16, _live.Count))
            foreach (var key in _groups.Where(kv => kv.Value.Count == 0).Select(kv => kv.Key).ToList()) _groups.Remove(key);
        if (_batches.Count > 4 * Math.Max(16, _liveBatches.Count))
            foreach (var key in _batches.Where(kv => kv.Value.Count == 0).Select(kv => kv.Key).ToList()) _batches.Remove(key);
    }

    (int Version, Vector3 Centre, float Radius, Vector3 Min, Vector3 Max) BoundsOf(EngineMesh mesh)
    {
        if (_bounds.TryGetValue(mesh, out var b) && b.Version == mesh.Version) return b;
        if (_bounds.Count > 4096) _bounds.Clear(); // meshes of destroyed objects must not pile up
        var (min, max) = mesh.Bounds;
        b = (mesh.Version, (min + max) * 0.5f, (max - min).Length() * 0.5f, min, max);
        _bounds[mesh] = b;
        return b;
    }

    /// <summary>
    /// A flat, dark, see-through shape lying on the floor is a contact shadow: it is drawn as a soft disc in the
    /// batched shadow stream (four vertices, soft edge) rather than as a hard-edged mesh of a hundred or more.
    /// </summary>
    internal static bool IsShadowDisc(EngineMaterial mat, in Matrix4x4 m, Vector3 min, Vector3 max, out Disc disc)
    {
        disc = default;
        if (mat.Shading != ShadingMode.Transparent) return false;
        var c = mat.Color;
        if (c.A <= 0f || MathF.Max(c.R, MathF.Max(c.G, c.B)) > 0.15f) return false;
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23);
        if ((max.Y - min.Y) * sy > 0.06f) return false;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13);
        float sz = MathF.Sqrt(m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33);
        float radius = 0.5f * MathF.Max((max.X - min.X) * sx, (max.Z - min.Z) * sz);
        disc = new Disc(Vector3.Transform((min + max) * 0.5f, m), radius, c.A);
        return true;
    }

    /// <summary>Our mirror in z on both sides of a matrix (the same as Mirror * m * Mirror, without the products).</summary>
    static Matrix4x4 Mirrored(Matrix4x4 m)
    {
        m.M13 = -m.M13; m.M23 = -m.M23; m.M43 = -m.M43;
        m.M31 = -m.M31; m.M32 = -m.M32; m.M34 = -m.M34;
        return m;
    }

    // Small things first, floors last: on software GL the floor's pixels hidden under furniture then fail the depth test early.
    static readonly Comparison<MeshBatch> BySize = (a, b) => a.Size.CompareTo(b.Size);

    static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));

    /// <summary>Orthographic views only: objects wholly beside the picture are not sent to the GPU (software GL shades every vertex).</summary>
    bool IsOutsideView(in Matrix4x4 objectToWorld, Vector3 centre, float radius)
    {
        var worldCentre = Vector3.Transform(centre, objectToWorld);
        float r = radius * MaxScale(objectToWorld);
        var local = Vector3.Transform(worldCentre, _toCamera);
        return MathF.Abs(local.X) > _viewHalf.X + r || MathF.Abs(local.Y) > _viewHalf.Y + r;
    }

    void DrawBatches(ShadingMode mode)
    {
        bool any = false;
        foreach (var b in _liveBatches)
        {
            if (b.Shading != mode || !_meshes.TryGet(b.Mesh, out var gpu)) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableShader(_batched.Id);
                Rlgl.SetUniformMatrix(_locBatchedView, Rlgl.GetMatrixModelview());
                Rlgl.SetUniformMatrix(_locBatchedProjection, Rlgl.GetMatrixProjection());
                float unlit = mode == ShadingMode.Lit ? 0f : 1f;
                Rlgl.SetUniform(_locBatched[4], &unlit, (int)ShaderUniformDataType.Float, 1);
                any = true;
            }
            bool blend = b.Translucent && mode is ShadingMode.Lit or ShadingMode.Unlit;
            if (blend) Rlgl.EnableColorBlend();
            b.Draw(gpu);
            if (blend) Rlgl.DisableColorBlend();
            LastDrawCalls++;
            LastVertices += (long)gpu.VertexCount * b.Count;
        }
        if (any) Rlgl.DisableShader();
    }

    void DrawOutline(Group g)
    {
        if (!_meshes.TryGet(g.Mesh, out var gpu)) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0);
        var c = g.Material.Color;
        Paint(g, gpu, ToRl(new EngineColor(c.R * 0.35f, c.G * 0.3f, c.B * 0.35f, c.A)), true, 0.035f);
        Rlgl.SetCullFace(1);
    }

    void Paint(Group g, Mesh gpu, Color color, bool unlit, float outline)
    {
        bool one = g.Count == 1;
        var shader = one ? _single : _instanced;
        var loc = one ? _locSingle : _locInstanced;
        SetShaderValue(shader, loc[4], unlit ? 1f : 0f, ShaderUniformDataType.Float);
        SetShaderValue(shader, loc[5], outline, ShaderUniformDataType.Float);
        if (one)
        {
            _singleMat.Maps[0].Color = color;
            DrawMesh(gpu, _singleMat, g.Matrices[0]);
        }
        else
        {
            _instancedMat.Maps[0].Color = color;
            fixed (Matrix4x4* m = g.Matrices) DrawMeshInstanced(gpu, _instancedMat, m, g.Count);
        }
        LastDrawCalls++;
        LastVertices += (long)gpu.VertexCount * g.Count;
        if (outline != 0f) SetShaderValue(shader, loc[5], 0f, ShaderUniformDataType.Float);
    }

    // Shadows are a cool, dark lilac rather than grey, so they read as shade on pastel floors instead of dirt.
    const byte ShadowR = 48, ShadowG = 40, ShadowB = 78;
    const float ShadowAlpha = 0.34f;

    void DrawShadows(World world)
    {
        var disc = _textures.SoftDisc;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(disc.Id);
        byte body = (byte)(ShadowAlpha * 255f);
        Rlgl.Color4ub(ShadowR, ShadowG, ShadowB, body);
        foreach (var (root, radius) in _bodyShadows)
        {
            if (_rootsWithDisc.Contains(root)) continue;
            var p = root.Transform.Position;
            FlatQuad(p.X, p.Y + 0.03f, p.Z, MathF.Max(radius, 0.2f) * ShapeTextures.SoftDiscReach);
        }
        foreach (var d in _discs)
        {
            // The scene's own discs are faint (about a fifth opaque); ours carry the look, theirs the size.
            Rlgl.Color4ub(ShadowR, ShadowG, ShadowB, (byte)(Math.Clamp(d.Alpha * 1.55f, 0.12f, 0.5f) * 255f));
            FlatQuad(d.Position.X, d.Position.Y + 0.02f, d.Position.Z, d.Radius * ShapeTextures.SoftDiscReach);
        }
        Rlgl.Color4ub(ShadowR, ShadowG, ShadowB, body);
        var renderers = world.Renderables.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible) continue;
            var blob = r.GetComponent<BlobShadow>();
            if (blob == null) continue;
            var p = r.Transform.Position;
            FlatQuad(p.X, p.Y + 0.03f, p.Z, blob.Radius * ShapeTextures.SoftDiscReach);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void FlatQuad(float x, float y, float z, float r)
    {
        z = -z;
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(x - r, y, z - r);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(x - r, y, z + r);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(x + r, y, z + r);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(x + r, y, z - r);
    }

    void DrawSprites(World world)
    {
        var renderers = world.Renderables.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not SpriteRenderer s || !s.IsVisible) continue;
            var t = s.Transform;
            var scale = t.LossyScale;
            Vector3 right = s.Billboard ? _camRight : t.Right, up = s.Billboard ? _camUp : t.Up;
            var half = new Vector2(s.Size.X * scale.X, s.Size.Y * scale.Y) * 0.5f;
            var tex = _textures.For(s.Sprite);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(tex.Id);
            var c = ToRl(s.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Billboard(t.Position, right * half.X, up * half.Y);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    void DrawParticles(World world, bool additive)
    {
        bool stale = !additive && _frame % 10 == 1;
        for (int i = 0; i < _particles.Count && !stale; i++) stale = _particles[i].IsDestroyed;
        if (stale)
        {
            _particles.Clear();
            var roots = world.RootObjects;
            for (int i = 0; i < roots.Count; i++) CollectParticles(roots[i].Transform);
        }
        SpriteShape? current = null;
        foreach (var ps in _particles)
        {
            if (ps.IsDestroyed || !ps.SceneObject.ActiveInHierarchy || ps.Additive != additive) continue;
            var live = ps.Live;
            if (live.Count == 0) continue;
            if (current != ps.Shape)
            {
                if (current != null) Rlgl.End();
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.SetTexture(_textures.For(ps.Shape).Id);
                current = ps.Shape;
            }
            for (int i = 0; i < live.Count; i++)
            {
                var (pos, size, color) = live[i];
                var c = ToRl(color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Billboard(pos, _camRight * size * 0.5f, _camUp * size * 0.5f);
            }
        }
        if (current != null) Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void CollectParticles(Core.Transform t)
    {
        if (!t.SceneObject.ActiveSelf) return;
        var ps = t.SceneObject.GetComponent<ParticleSystem>();
        if (ps != null) _particles.Add(ps);
        for (int i = 0; i < t.ChildCount; i++) CollectParticles(t.GetChild(i));
    }

    static void Billboard(Vector3 c, Vector3 r, Vector3 u)
    {
        Vertex(c - r + u, 0, 0);
        Vertex(c - r - u, 0, 1);
        Vertex(c + r - u, 1, 1);
        Vertex(c + r + u, 1, 0);
    }

    static void Vertex(Vector3 p, float u, float v) { Rlgl.TexCoord2f(u, v); Rlgl.Vertex3f(p.X, p.Y, -p.Z); }

    static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    internal static Color ToRl(EngineColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        UnloadShader(_single);
        UnloadShader(_instanced);
        UnloadShader(_batched);
    }
}
