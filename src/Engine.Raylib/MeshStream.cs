using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Raylib_cs;
using EngineMesh = ShopYard.Engine.Rendering.Mesh;
using Mesh = Raylib_cs.Mesh;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// The opaque instances of a frame moved and lit on the CPU into one vertex stream (world position and lit colour)
/// and drawn in one call, with a shader that only projects. Software GL pays 10-20 µs per draw call
/// beyond its vertices, and each batch was one; a vertex of ours costs a small share of what the driver's vertex
/// stage spends on it. Meshes stay indexed (repeating corners would add vertices, which the driver pays for). The
/// arrays and GL buffers live as long as the stream, are rewritten in place each frame and grow by doubling. The
/// arrays come in two, this frame's and the last's, so that an instance that comes back unchanged is copied from
/// where it was written last frame (<see cref="StreamReuse"/>).
/// </summary>
sealed unsafe class MeshStream : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    public struct Vertex
    {
        public Vector3 Position;
        /// <summary>RGBA, one byte each (red in the lowest).</summary>
        public uint Color;
    }

    /// <summary>What the lit shader took as uniforms, all in GL's handedness.</summary>
    public readonly record struct Lighting(Vector3 ToLight, Vector3 ToEye, Vector3 LightColor, Vector3 Ambient);

    /// <summary>Meshes with more corners than this stay instanced: one instance would take a large share of the stream.</summary>
    public const int MaxMeshVertices = 16384;

    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401, GlTriangles = 0x0004, GlUnsignedInt = 0x1405;

    public Vertex[] Vertices = new Vertex[1024];
    public uint[] Indices = new uint[2048];
    public int VertexCount, IndexCount;
    Vertex[] _lastVertices = new Vertex[1024];
    uint[] _lastIndices = new uint[2048];
    readonly StreamReuse _reuse = new();
    Lighting _light;
    int _lightStamp;

    /// <summary>Instances of this frame copied from the last one.</summary>
    public int Reused => _reuse.Reused;
    uint _vao, _vbo, _ebo;
    int _vboVertices, _eboIndices;

    /// <summary>Index offsets at which a draw of the stream may be split (after whole batches).</summary>
    public readonly List<(int Index, int Vertices)> Cuts = new();

    public void Clear()
    {
        (Vertices, _lastVertices) = (_lastVertices, Vertices);
        (Indices, _lastIndices) = (_lastIndices, Indices);
        _reuse.NextFrame();
        VertexCount = 0;
        IndexCount = 0;
        Cuts.Clear();
    }

    /// <summary>Whether a batch of <paramref name="gpu"/> can go into the stream (indexed, not too large).</summary>
    public static bool Takes(in Mesh gpu) => gpu.Indices != null && gpu.Vertices != null && gpu.Normals != null
        && gpu.VertexCount > 0 && gpu.VertexCount <= MaxMeshVertices;

    /// <summary>Every instance of <paramref name="batch"/>, moved, pushed out along its normals by <paramref name="inflate"/> and lit as the lit shader did it.</summary>
    /// <remarks>
    /// Triangles turned clearly away from <paramref name="hidden"/>'s opposite (whose face normal points along it)
    /// are left out: GL would cull them anyway, after its vertex stage had paid for their corners. Zero keeps all.
    /// </remarks>
    public void Add(MeshBatch batch, in Mesh gpu, in Lighting light, bool unlit, float inflate, Vector3 hidden = default)
    {
        bool cull = hidden != Vector3.Zero;
        int vc = gpu.VertexCount, ic = gpu.TriangleCount * 3, n = batch.Count;
        Reserve(vc * n, ic * n);
        if (light != _light) { _light = light; _lightStamp++; }
        var key = new StreamReuse.Key { Hidden = hidden, Inflate = inflate, MeshVersion = batch.Mesh.Version, Light = _lightStamp, Unlit = unlit ? 1 : 0 };
        var items = batch.Items;
        fixed (Vertex* vbase = Vertices, lastV = _lastVertices)
        fixed (uint* ibase = Indices, lastI = _lastIndices)
        {
            for (int k = 0; k < n; k++)
            {
                ref readonly var it = ref items[k];
                uint first = (uint)VertexCount;
                var dst = vbase + VertexCount;
                key.Model = it.Model;
                key.Color = it.Color;
                if (_reuse.TryFind(key, batch.Mesh, out var was) && was.Vertices == vc)
                {
                    new ReadOnlySpan<Vertex>(lastV + was.FirstVertex, vc).CopyTo(new Span<Vertex>(dst, vc));
                    Shifted(lastI + was.FirstIndex, ibase + IndexCount, was.Indices, first - (uint)was.FirstVertex);
                    Remember(key, batch.Mesh, vc, was.Indices);
                    continue;
                }
                Positions(gpu, it.Model, inflate, dst);
                // Items in a stack share their turn and colour: the one before has the same light.
                if (k > 0 && SameLight(items[k - 1], it)) for (int v = 0; v < vc; v++) dst[v].Color = dst[v - vc].Color;
                else Colours(gpu, it.Model, it.Color, light, unlit, dst);
                ushort* src = gpu.Indices;
                uint* idst = ibase + IndexCount;
                int kept = 0;
                if (!cull)
                {
                    for (int i = 0; i < ic; i++) idst[i] = first + src[i];
                    kept = ic;
                }
                else
                    for (int i = 0; i + 2 < ic; i += 3)
                    {
                        uint i0 = src[i], i1 = src[i + 1], i2 = src[i + 2];
                        var a = dst[i0].Position;
                        var face = Vector3.Cross(dst[i1].Position - a, dst[i2].Position - a);
                        float d = Vector3.Dot(face, hidden);
                        // Only the clearly hidden: one seen edge-on is left to GL's own rounding.
                        if (d > 0f && d * d > 1e-6f * face.LengthSquared()) continue;
                        idst[kept] = first + i0;
                        idst[kept + 1] = first + i1;
                        idst[kept + 2] = first + i2;
                        kept += 3;
                    }
                Remember(key, batch.Mesh, vc, kept);
            }
        }
    }

    // Notes the instance just written at the ends of the arrays, and moves the ends past it.
    void Remember(in StreamReuse.Key key, EngineMesh mesh, int vertices, int indices)
    {
        _reuse.Remember(key, mesh, new StreamReuse.Place { FirstVertex = VertexCount, Vertices = vertices, FirstIndex = IndexCount, Indices = indices });
        VertexCount += vertices;
        IndexCount += indices;
    }

    // Last frame's indices of an instance, for where its vertices are now.
    static void Shifted(uint* src, uint* dst, int count, uint by)
    {
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var add = Vector256.Create(by);
            for (; i + 8 <= count; i += 8) Vector256.Store(Vector256.Load(src + i) + add, dst + i);
        }
        for (; i < count; i++) dst[i] = src[i] + by;
    }

    static bool SameLight(in MeshBatch.Instance a, in MeshBatch.Instance b) => a.Color == b.Color
        && a.Model.M11 == b.Model.M11 && a.Model.M12 == b.Model.M12 && a.Model.M13 == b.Model.M13
        && a.Model.M21 == b.Model.M21 && a.Model.M22 == b.Model.M22 && a.Model.M23 == b.Model.M23
        && a.Model.M31 == b.Model.M31 && a.Model.M32 == b.Model.M32 && a.Model.M33 == b.Model.M33;

    /// <summary>Marks the end of a run of batches after which the draw may be handed to the driver.</summary>
    public void Cut()
    {
        if (Cuts.Count == 0 || Cuts[^1].Index != IndexCount) Cuts.Add((IndexCount, VertexCount));
    }

    static void Positions(in Mesh gpu, in Matrix4x4 m, float inflate, Vertex* dst)
    {
        float* pos = gpu.Vertices, nrm = gpu.Normals;
        int vc = gpu.VertexCount;
        if (inflate == 0f)
            for (int v = 0; v < vc; v++) dst[v].Position = Vector3.Transform(new Vector3(pos[v * 3], pos[v * 3 + 1], pos[v * 3 + 2]), m);
        else
            for (int v = 0; v < vc; v++)
            {
                var n = Vector3.Normalize(Vector3.TransformNormal(new Vector3(nrm[v * 3], nrm[v * 3 + 1], nrm[v * 3 + 2]), m));
                dst[v].Position = Vector3.Transform(new Vector3(pos[v * 3], pos[v * 3 + 1], pos[v * 3 + 2]), m) + n * inflate;
            }
    }

    static void Colours(in Mesh gpu, in Matrix4x4 m, Vector4 tint, in Lighting light, bool unlit, Vertex* dst)
    {
        float* nrm = gpu.Normals;
        byte* col = gpu.Colors;
        int vc = gpu.VertexCount;
        if (unlit)
        {
            uint flat = Pack(tint);
            for (int v = 0; v < vc; v++)
                dst[v].Color = col == null ? flat : Pack(tint * new Vector4(col[v * 4], col[v * 4 + 1], col[v * 4 + 2], col[v * 4 + 3]) * (1f / 255f));
            return;
        }
        var halfLight = light.LightColor * 0.5f;
        var r1 = new Vector3(m.M11, m.M12, m.M13);
        var r2 = new Vector3(m.M21, m.M22, m.M23);
        var r3 = new Vector3(m.M31, m.M32, m.M33);
        float s2 = r1.LengthSquared(), tol = 1e-5f * s2;
        if (s2 > 0f && MathF.Abs(r2.LengthSquared() - s2) <= tol && MathF.Abs(r3.LengthSquared() - s2) <= tol
            && MathF.Abs(Vector3.Dot(r1, r2)) <= tol && MathF.Abs(Vector3.Dot(r1, r3)) <= tol && MathF.Abs(Vector3.Dot(r2, r3)) <= tol)
        {
            // A turn and an even scale: the world normal's products with the light, the eye and up are the (unit)
            // mesh normal's products with those turned back, worked out once for the instance.
            float inv = 1f / MathF.Sqrt(s2);
            var toLight = new Vector3(Vector3.Dot(r1, light.ToLight), Vector3.Dot(r2, light.ToLight), Vector3.Dot(r3, light.ToLight)) * inv;
            var toEye = new Vector3(Vector3.Dot(r1, light.ToEye), Vector3.Dot(r2, light.ToEye), Vector3.Dot(r3, light.ToEye)) * inv;
            var up = new Vector3(r1.Y, r2.Y, r3.Y) * inv;
            for (int v = 0; v < vc; v++)
            {
                float nx = nrm[v * 3], ny = nrm[v * 3 + 1], nz = nrm[v * 3 + 2];
                var c = col == null ? tint : tint * new Vector4(col[v * 4], col[v * 4 + 1], col[v * 4 + 2], col[v * 4 + 3]) * (1f / 255f);
                dst[v].Color = Pack(Lit(c, nx * toLight.X + ny * toLight.Y + nz * toLight.Z, nx * toEye.X + ny * toEye.Y + nz * toEye.Z,
                    nx * up.X + ny * up.Y + nz * up.Z, halfLight, light.Ambient));
            }
            return;
        }
        for (int v = 0; v < vc; v++)
        {
            var n = Vector3.Normalize(Vector3.TransformNormal(new Vector3(nrm[v * 3], nrm[v * 3 + 1], nrm[v * 3 + 2]), m));
            var c = col == null ? tint : tint * new Vector4(col[v * 4], col[v * 4 + 1], col[v * 4 + 2], col[v * 4 + 3]) * (1f / 255f);
            dst[v].Color = Pack(Lit(c, Vector3.Dot(n, light.ToLight), Vector3.Dot(n, light.ToEye), n.Y, halfLight, light.Ambient));
        }
    }

    /// <summary>The lit shader's colour of a vertex with normal <paramref name="n"/> (unit length) and base colour <paramref name="c"/>.</summary>
    public static Vector4 Lit(Vector4 c, Vector3 n, in Lighting light) =>
        Lit(c, Vector3.Dot(n, light.ToLight), Vector3.Dot(n, light.ToEye), n.Y, light.LightColor * 0.5f, light.Ambient);

    // From the normal's products with the light, the eye and up. Clamps without branches: each vertex's normal
    // decides them, which a branch would guess wrong half the time. Not clamped to 1 here: the packing does it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector4 Lit(Vector4 c, float toLight, float toEye, float up, Vector3 halfLight, Vector3 ambient)
    {
        float key = Clamp01((toLight + 0.3f) * (1f / 1.3f));
        var lit = ambient * (0.76f + 0.24f * (up * 0.5f + 0.5f)) + halfLight * key;
        float edge = 1f - Clamp01(toEye), edge2 = edge * edge;
        var rgb = new Vector3(c.X, c.Y, c.Z) * lit * (1f - 0.28f * edge2 * edge);
        rgb += new Vector3(0.16f * (edge2 * edge2) * Clamp01(toLight + 0.2f));
        return new Vector4(rgb, c.W);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Clamp01(float x) => Sse.IsSupported
        ? Sse.MinScalar(Sse.MaxScalar(Vector128.CreateScalarUnsafe(x), Vector128<float>.Zero), Vector128.CreateScalarUnsafe(1f)).ToScalar()
        : Math.Clamp(x, 0f, 1f);

    // GL's float-to-byte rule: the framebuffer stores round(c * 255), so flat faces come out exactly as before.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static uint Pack(Vector4 c)
    {
        if (Sse2.IsSupported)
        {
            var f = Sse.Min(Sse.Max(c.AsVector128(), Vector128<float>.Zero), Vector128<float>.One) * 255f + Vector128.Create(0.5f);
            var i = Sse2.ConvertToVector128Int32WithTruncation(f);
            var w = Sse2.PackSignedSaturate(i, i);
            return Sse2.PackUnsignedSaturate(w, w).AsUInt32().ToScalar();
        }
        var b = Vector4.Clamp(c, Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
        return (uint)b.X | (uint)b.Y << 8 | (uint)b.Z << 16 | (uint)b.W << 24;
    }

    void Reserve(int vertices, int indices)
    {
        if (VertexCount + vertices > Vertices.Length)
            Array.Resize(ref Vertices, Math.Max(Vertices.Length * 2, VertexCount + vertices));
        if (IndexCount + indices > Indices.Length)
            Array.Resize(ref Indices, Math.Max(Indices.Length * 2, IndexCount + indices));
    }

    /// <summary>Hands this frame's vertices and indices to GL, growing its buffers when they no longer fit.</summary>
    public void Upload()
    {
        if (IndexCount == 0) return;
        if (_vao == 0) _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (Vertex* v = Vertices)
        {
            if (_vbo == 0 || VertexCount > _vboVertices)
            {
                if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
                _vboVertices = Vertices.Length;
                _vbo = Rlgl.LoadVertexBuffer(null, _vboVertices * sizeof(Vertex), true);
                Rlgl.SetVertexAttribute(0, 3, GlFloat, false, sizeof(Vertex), 0);
                Rlgl.EnableVertexAttribute(0);
                Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, sizeof(Vertex), 12);
                Rlgl.EnableVertexAttribute(3);
            }
            Rlgl.UpdateVertexBuffer(_vbo, v, VertexCount * sizeof(Vertex), 0);
        }
        fixed (uint* i = Indices)
        {
            if (_ebo == 0 || IndexCount > _eboIndices)
            {
                if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
                _eboIndices = Indices.Length;
                _ebo = Rlgl.LoadVertexBufferElement(null, _eboIndices * sizeof(uint), true);
            }
            Rlgl.UpdateVertexBufferElements(_ebo, i, IndexCount * sizeof(uint), 0);
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws the indices [first, first + count) of the uploaded stream with the shader that is enabled.</summary>
    public void Draw(int first, int count)
    {
        if (count <= 0 || _vao == 0) return;
        Rlgl.EnableVertexArray(_vao);
        glDrawElements(GlTriangles, count, GlUnsignedInt, (void*)(first * (long)sizeof(uint)));
        Rlgl.DisableVertexArray();
    }

    // raylib's own element draws take 16-bit indices only; one stream needs 32.
    [DllImport("libGL.so.1")]
    static extern void glDrawElements(int mode, int count, int type, void* indices);

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vbo = _ebo = _vao = 0;
        _vboVertices = _eboIndices = 0;
    }
}
