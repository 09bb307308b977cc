using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Mesh = Raylib_cs.Mesh;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// The opaque instances of a frame moved and lit on the CPU into one vertex stream (world position and lit colour)
/// and drawn in one call, with a shader that only projects. Software GL pays tens of microseconds per draw call
/// beyond its vertices, and each batch was one; a vertex of ours costs a small share of what the driver's vertex
/// stage spends on it. Meshes stay indexed (repeating corners would add vertices, which the driver pays for). The
/// arrays and GL buffers live as long as the stream, are rewritten in place each frame and grow by doubling.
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
    uint _vao, _vbo, _ebo;
    int _vboVertices, _eboIndices;

    /// <summary>Index offsets at which a draw of the stream may be split (after whole batches).</summary>
    public readonly List<(int Index, int Vertices)> Cuts = new();

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        Cuts.Clear();
    }

    /// <summary>Whether a batch of <paramref name="gpu"/> can go into the stream (indexed, not too large).</summary>
    public static bool Takes(in Mesh gpu) => gpu.Indices != null && gpu.Vertices != null && gpu.Normals != null
        && gpu.VertexCount > 0 && gpu.VertexCount <= MaxMeshVertices;

    /// <summary>Every instance of <paramref name="batch"/>, moved, pushed out along its normals by <paramref name="inflate"/> and lit as the lit shader did it.</summary>
    public void Add(MeshBatch batch, in Mesh gpu, in Lighting light, bool unlit, float inflate)
    {
        int vc = gpu.VertexCount, ic = gpu.TriangleCount * 3, n = batch.Count;
        Reserve(vc * n, ic * n);
        var items = batch.Items;
        fixed (Vertex* vbase = Vertices)
        fixed (uint* ibase = Indices)
        {
            for (int k = 0; k < n; k++)
            {
                ref readonly var it = ref items[k];
                uint first = (uint)VertexCount;
                Transform(gpu, it.Model, it.Color, light, unlit, inflate, vbase + VertexCount);
                ushort* src = gpu.Indices;
                uint* dst = ibase + IndexCount;
                for (int i = 0; i < ic; i++) dst[i] = first + src[i];
                VertexCount += vc;
                IndexCount += ic;
            }
        }
    }

    /// <summary>Marks the end of a run of batches after which the draw may be handed to the driver.</summary>
    public void Cut()
    {
        if (Cuts.Count == 0 || Cuts[^1].Index != IndexCount) Cuts.Add((IndexCount, VertexCount));
    }

    static void Transform(in Mesh gpu, in Matrix4x4 m, Vector4 tint, in Lighting light, bool unlit, float inflate, Vertex* dst)
    {
        float* pos = gpu.Vertices, nrm = gpu.Normals;
        byte* col = gpu.Colors;
        int vc = gpu.VertexCount;
        bool needNormal = !unlit || inflate != 0f;
        uint flat = col == null ? Pack(unlit ? tint : default) : 0;
        for (int v = 0; v < vc; v++)
        {
            var p = new Vector3(pos[v * 3], pos[v * 3 + 1], pos[v * 3 + 2]);
            var world = Vector3.Transform(p, m);
            Vector3 nn = default;
            if (needNormal)
            {
                nn = Vector3.Normalize(Vector3.TransformNormal(new Vector3(nrm[v * 3], nrm[v * 3 + 1], nrm[v * 3 + 2]), m));
                world += nn * inflate;
            }
            dst[v].Position = world;
            if (unlit && col == null) { dst[v].Color = flat; continue; }
            var baseColour = col == null ? tint : tint * new Vector4(col[v * 4], col[v * 4 + 1], col[v * 4 + 2], col[v * 4 + 3]) * (1f / 255f);
            dst[v].Color = Pack(unlit ? baseColour : Lit(baseColour, nn, light));
        }
    }

    /// <summary>The lit shader's colour of a vertex with normal <paramref name="n"/> (unit length) and base colour <paramref name="c"/>.</summary>
    public static Vector4 Lit(Vector4 c, Vector3 n, in Lighting light)
    {
        float toLight = Vector3.Dot(n, light.ToLight);
        float key = Math.Clamp((toLight + 0.3f) / 1.3f, 0f, 1f);
        var sky = light.Ambient * (0.76f + (1f - 0.76f) * (n.Y * 0.5f + 0.5f));
        var lit = sky + light.LightColor * (key * 0.5f);
        float facing = Math.Clamp(Vector3.Dot(n, light.ToEye), 0f, 1f);
        float edge = 1f - facing, edge2 = edge * edge;
        var rgb = new Vector3(c.X, c.Y, c.Z) * lit * (1f - 0.28f * edge2 * edge);
        rgb += new Vector3(0.16f * (edge2 * edge2) * Math.Clamp(toLight + 0.2f, 0f, 1f));
        rgb = Vector3.Min(rgb, Vector3.One);
        return new Vector4(rgb, c.W);
    }

    // GL's float-to-byte rule: the framebuffer stores round(c * 255), so flat faces come out exactly as before.
    static uint Pack(Vector4 c)
    {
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
