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
    readonly Dictionary<(EngineMesh, EngineMaterial), Group> _groups = new();
    readonly List<Group> _live = new();
    readonly Dictionary<SceneObject, float> _bodyShadows = new();
    readonly Dictionary<EngineMesh, (int Version, Vector3 Centre, float Radius, Vector3 Min, Vector3 Max)> _bounds = new(ReferenceEqualityComparer.Instance);
    Matrix4x4 _toCamera;
    Vector2 _viewHalf;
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
    }

    internal ShapeTextures Textures => _textures;

    /// <summary>Draw calls issued by the last frame (instanced groups count once).</summary>
    public int LastDrawCalls { get; private set; }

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

        // Opaque first, then see-through groups without depth writes, then additive glow.
        foreach (var mode in stackalloc[] { ShadingMode.Lit, ShadingMode.Unlit })
            foreach (var g in _live) if (g.Material.Shading == mode) DrawGroup(g);
        foreach (var g in _live) if (g.Material.Outline) DrawOutline(g);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawShadows(world);
        foreach (var g in _live) if (g.Material.Shading == ShadingMode.Transparent) DrawGroup(g);
        DrawSprites(world);
        BeginBlendMode(BlendMode.Additive);
        foreach (var g in _live) if (g.Material.Shading == ShadingMode.Additive) DrawGroup(g);
        DrawParticles(world);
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
        foreach (var (s, loc) in new[] { (_single, _locSingle), (_instanced, _locInstanced) })
        {
            SetShaderValue(s, loc[0], Flip(dir), ShaderUniformDataType.Vec3);
            SetShaderValue(s, loc[1], new Vector3(lc.R, lc.G, lc.B), ShaderUniformDataType.Vec3);
            SetShaderValue(s, loc[2], new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
            SetShaderValue(s, loc[3], Flip(_camForward), ShaderUniformDataType.Vec3);
            SetShaderValue(s, loc[5], 0f, ShaderUniformDataType.Float);
        }
    }

    static T? FindFirst<T>(World world) where T : class
    {
        foreach (var root in world.RootObjects)
        {
            var c = root.GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    void CollectGroups(World world)
    {
        foreach (var g in _live) g.Count = 0;
        _live.Clear();
        _bodyShadows.Clear();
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
            if (!_groups.TryGetValue((mesh, mat), out var g))
                _groups[(mesh, mat)] = g = new Group { Mesh = mesh, Material = mat };
            if (g.Count == 0) _live.Add(g);
            g.Add(Matrix4x4.Transpose(Mirror * world4 * Mirror));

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

    /// <summary>Orthographic views only: objects wholly beside the picture are not sent to the GPU (software GL shades every vertex).</summary>
    bool IsOutsideView(in Matrix4x4 objectToWorld, Vector3 centre, float radius)
    {
        var worldCentre = Vector3.Transform(centre, objectToWorld);
        float scale = MathF.Max(objectToWorld.M11 * objectToWorld.M11 + objectToWorld.M12 * objectToWorld.M12 + objectToWorld.M13 * objectToWorld.M13,
            MathF.Max(objectToWorld.M21 * objectToWorld.M21 + objectToWorld.M22 * objectToWorld.M22 + objectToWorld.M23 * objectToWorld.M23,
                objectToWorld.M31 * objectToWorld.M31 + objectToWorld.M32 * objectToWorld.M32 + objectToWorld.M33 * objectToWorld.M33));
        float r = radius * MathF.Sqrt(scale);
        var local = Vector3.Transform(worldCentre, _toCamera);
        return MathF.Abs(local.X) > _viewHalf.X + r || MathF.Abs(local.Y) > _viewHalf.Y + r;
    }

    void DrawGroup(Group g)
    {
        if (!_meshes.TryGet(g.Mesh, out var gpu)) return;
        bool unlit = g.Material.Shading != ShadingMode.Lit;
        Paint(g, gpu, ToRl(g.Material.Color), unlit, 0f);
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
        if (outline != 0f) SetShaderValue(shader, loc[5], 0f, ShaderUniformDataType.Float);
    }

    void DrawShadows(World world)
    {
        var disc = _textures.SoftDisc;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(disc.Id);
        Rlgl.Color4ub(50, 45, 80, 80);
        foreach (var (root, radius) in _bodyShadows)
        {
            var p = root.Transform.Position;
            FlatQuad(p.X, p.Y + 0.03f, p.Z, MathF.Max(radius, 0.2f));
        }
        foreach (var r in world.Renderables.Renderers)
        {
            var blob = r.GetComponent<BlobShadow>();
            if (blob == null || !r.IsVisible) continue;
            var p = r.Transform.Position;
            FlatQuad(p.X, p.Y + 0.03f, p.Z, blob.Radius);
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
        foreach (var r in world.Renderables.Renderers)
        {
            if (r is not SpriteRenderer s || !s.IsVisible) continue;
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

    void DrawParticles(World world)
    {
        if (_frame % 10 == 1 || _particles.Any(p => p.IsDestroyed))
        {
            _particles.Clear();
            foreach (var root in world.RootObjects) _particles.AddRange(root.GetComponentsInChildren<ParticleSystem>());
        }
        SpriteShape? current = null;
        foreach (var ps in _particles)
        {
            if (ps.IsDestroyed || !ps.SceneObject.ActiveInHierarchy) continue;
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
    }
}
