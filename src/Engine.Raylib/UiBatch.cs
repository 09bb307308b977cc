using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// The UI pass's own vertex and index buffers: the pass writes its quads and triangles here in drawing order, and at
/// the end they go to the driver in one upload and one draw call per run of the same texture and clip. Software GL
/// costs 10-20 µs a draw call on the calling thread; raylib's immediate mode started one at every
/// texture or state change and handed each vertex over through a native call. The arrays and the GL buffers grow when
/// a frame needs more and are reused every frame after, so a steady frame allocates nothing.
/// </summary>
sealed unsafe class UiBatch : IDisposable
{
    /// <summary>
    /// A vertex; with the UI shader, also its place about a rounded box's centre (<see cref="LocalX"/>,
    /// <see cref="LocalY"/>) and the box, the same at every vertex of a shape: half its width and height less the
    /// corner radius, and the radius. Pixels beyond the box's outline fade out over one pixel; anything not a shape
    /// lies deep inside a huge box and is drawn as it stands.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Vertex
    {
        public float X, Y, Z, U, V;
        public Color Color;
        public float LocalX, LocalY, BoxX, BoxY, Radius;
    }

    const float NoBox = 1e6f;

    struct Segment
    {
        public uint Texture;
        public int First, Count;
        public bool Clipped;
        public (int X, int Y, int W, int H) Clip;
    }

    // Indices are 16-bit (raylib draws elements as unsigned shorts), so a frame past this many vertices goes in parts.
    const int MaxVertices = 65536;
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    // Mid-depth of raylib's 2D projection (near 0, far 1), clear of both clip planes; the UI pass tests no depth.
    const float Depth = -0.5f;

    Vertex[] _vertices = new Vertex[4096];
    ushort[] _indices = new ushort[6144];
    Segment[] _segments = new Segment[32];
    int _vertexCount, _indexCount, _segmentCount;
    uint _texture;
    bool _clipped;
    (int X, int Y, int W, int H) _clip;
    uint _vao, _vbo, _ebo;
    uint _shader;
    int _mvp, _sampler;
    int _vboVertices, _eboIndices;

    // The command whose quads are being written and what its later opaque covers paint over; quads wholly under them
    // are dropped, since the cover paints every one of their pixels.
    UiOcclusion? _under;
    int _underIndex;

    /// <summary>Draw calls handed to the driver since <see cref="BeginFrame"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Quads dropped since <see cref="BeginFrame"/> as wholly under a later opaque cover.</summary>
    public int Dropped { get; private set; }

    public void BeginFrame() => DrawCalls = Dropped = 0;

    /// <summary>
    /// Quads that follow are dropped where they lie wholly under an opaque shape drawn after command
    /// <paramref name="index"/> (see <see cref="UiOcclusion.Covers"/>); null keeps every quad.
    /// </summary>
    public void DropUnder(UiOcclusion? occlusion, int index)
    {
        // Most commands have no later cover over them: their quads are not tested at all.
        _under = occlusion != null && occlusion.AnyCovers(index) ? occlusion : null;
        _underIndex = index;
    }

    /// <summary>True where the pixels of the rectangle (screen pixels, y down) will be painted over by a later opaque cover.</summary>
    public bool Hidden(float left, float top, float right, float bottom) =>
        _under != null && _under.Covers(_underIndex, left, top, right, bottom);

    /// <summary>
    /// The widest stretch of the band from <paramref name="top"/> to <paramref name="bottom"/> (screen pixels, y down)
    /// that one later opaque cover paints over; false when none does.
    /// </summary>
    public bool HiddenSpan(float top, float bottom, out float from, out float to)
    {
        from = to = 0f;
        return _under != null && _under.CoveredSpan(_underIndex, top, bottom, out from, out to);
    }

    /// <summary>The texture the primitives that follow sample.</summary>
    public void SetTexture(uint texture) => _texture = texture;

    /// <summary>Clips what follows to a window rectangle (raylib's scissor coordinates, y down), until <see cref="EndClip"/>.</summary>
    public void BeginClip(int x, int y, int width, int height)
    {
        _clipped = true;
        _clip = (x, y, width, height);
    }

    public void EndClip() => _clipped = false;

    public static Vertex At(float x, float y, float u, float v, Color color) =>
        new() { X = x, Y = y, Z = Depth, U = u, V = v, Color = color, BoxX = NoBox, BoxY = NoBox };

    /// <summary>A vertex of a rounded box centred at (<paramref name="cx"/>, <paramref name="cy"/>): see <see cref="Vertex"/>.</summary>
    public static Vertex InBox(float x, float y, float u, float v, Color color, float cx, float cy, float boxX, float boxY, float radius) =>
        new() { X = x, Y = y, Z = Depth, U = u, V = v, Color = color, LocalX = x - cx, LocalY = y - cy, BoxX = boxX, BoxY = boxY, Radius = radius };

    /// <summary>
    /// Loads the UI shader (see <see cref="Shaders.UiVertex"/>); false when the driver refuses it, and raylib's default
    /// shader is used instead, which draws no box's edge.
    /// </summary>
    public bool LoadShader()
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.UiVertex, Shaders.UiFragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return false;
        _shader = shader.Id;
        _mvp = Raylib_cs.Raylib.GetShaderLocation(shader, "mvp");
        _sampler = Raylib_cs.Raylib.GetShaderLocation(shader, "texture0");
        return true;
    }

    /// <summary>raylib's default shader even with ours loaded (for comparing; it draws no box's edge).</summary>
    internal bool DefaultShader { get; set; }

    /// <summary>A quad split along its first vertex, (a, b, c) and (a, c, d), as raylib's batch splits one.</summary>
    public void Quad(in Vertex a, in Vertex b, in Vertex c, in Vertex d)
    {
        if (_under != null && Hidden(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y))))
        {
            Dropped++;
            return;
        }
        int v = Reserve(4, 6);
        _vertices[v] = a;
        _vertices[v + 1] = b;
        _vertices[v + 2] = c;
        _vertices[v + 3] = d;
        QuadIndices(v, v + 1, v + 2, v + 3);
    }

    /// <summary>
    /// Room for a mesh of <paramref name="vertices"/> vertices set with <see cref="SetVertex"/> and exactly
    /// <paramref name="indices"/> indices added with <see cref="QuadIndices"/>, which may share vertices: software GL
    /// shades a vertex once however many triangles name it. Returns the first vertex's number.
    /// </summary>
    public int BeginMesh(int vertices, int indices) => Reserve(vertices, indices);

    public void SetVertex(int at, in Vertex v) => _vertices[at] = v;

    /// <summary>A quad of vertices set after <see cref="BeginMesh"/>, split as <see cref="Quad"/> splits one.</summary>
    public void QuadIndices(int a, int b, int c, int d)
    {
        var ix = _indices;
        int i = _indexCount;
        ix[i] = (ushort)a;
        ix[i + 1] = (ushort)b;
        ix[i + 2] = (ushort)c;
        ix[i + 3] = (ushort)a;
        ix[i + 4] = (ushort)c;
        ix[i + 5] = (ushort)d;
        _indexCount += 6;
    }

    public void Triangle(in Vertex a, in Vertex b, in Vertex c)
    {
        int v = Reserve(3, 3);
        _vertices[v] = a;
        _vertices[v + 1] = b;
        _vertices[v + 2] = c;
        int i = _indexCount;
        _indices[i] = (ushort)v;
        _indices[i + 1] = (ushort)(v + 1);
        _indices[i + 2] = (ushort)(v + 2);
        _indexCount += 3;
    }

    // Room for a primitive, in the segment of the current texture and clip; returns its first vertex.
    int Reserve(int vertices, int indices)
    {
        if (_vertexCount + vertices > MaxVertices) Flush();
        if (_vertexCount + vertices > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        if (_indexCount + indices > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
        if (_segmentCount == 0 || Breaks(in _segments[_segmentCount - 1]))
        {
            if (_segmentCount == _segments.Length) Array.Resize(ref _segments, _segmentCount * 2);
            _segments[_segmentCount++] = new Segment { Texture = _texture, First = _indexCount, Clipped = _clipped, Clip = _clip };
        }
        _segments[_segmentCount - 1].Count += indices;
        int first = _vertexCount;
        _vertexCount += vertices;
        return first;
    }

    bool Breaks(in Segment last) => last.Texture != _texture || last.Clipped != _clipped || (_clipped && last.Clip != _clip);

    /// <summary>Hands everything written so far to the driver, in order, and empties the batch.</summary>
    public void Flush()
    {
        if (_indexCount == 0)
        {
            Reset();
            return;
        }
        // Anything still in raylib's own batch was drawn before ours.
        Rlgl.DrawRenderBatchActive();
        Upload();
        Bind();
        bool clipped = false;
        (int X, int Y, int W, int H) clip = default;
        for (int s = 0; s < _segmentCount; s++)
        {
            ref var seg = ref _segments[s];
            if (seg.Clipped != clipped || (clipped && seg.Clip != clip))
            {
                // raylib's scissor calls flush its own (empty) batch, which unbinds our program and vertex array.
                if (clipped) Raylib_cs.Raylib.EndScissorMode();
                if (seg.Clipped) Raylib_cs.Raylib.BeginScissorMode(seg.Clip.X, seg.Clip.Y, seg.Clip.W, seg.Clip.H);
                (clipped, clip) = (seg.Clipped, seg.Clip);
                Bind();
            }
            Rlgl.EnableTexture(seg.Texture);
            Rlgl.DrawVertexArrayElements(seg.First, seg.Count, null);
            DrawCalls++;
        }
        if (clipped) Raylib_cs.Raylib.EndScissorMode();
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Reset();
    }

    void Reset()
    {
        _vertexCount = _indexCount = _segmentCount = 0;
    }

    void Upload()
    {
        if (_vao == 0 || _vertexCount > _vboVertices || _indexCount > _eboIndices) MakeBuffers();
        Rlgl.EnableVertexArray(_vao);
        fixed (Vertex* v = _vertices) Rlgl.UpdateVertexBuffer(_vbo, v, _vertexCount * sizeof(Vertex), 0);
        fixed (ushort* i = _indices) Rlgl.UpdateVertexBufferElements(_ebo, i, _indexCount * sizeof(ushort), 0);
    }

    // Sized for the whole arrays (what frames to come may need), attributes laid out once in the vertex array.
    void MakeBuffers()
    {
        Release();
        _vboVertices = Math.Min(_vertices.Length, MaxVertices);
        _eboIndices = _indices.Length;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, _vboVertices * sizeof(Vertex), true);
        // raylib's default shader binds position to 0, texture coordinates to 1 and colour to 3.
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, sizeof(Vertex), 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, sizeof(Vertex), 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, sizeof(Vertex), 20);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.SetVertexAttribute(6, 2, GlFloat, false, sizeof(Vertex), 24);
        Rlgl.EnableVertexAttribute(6);
        Rlgl.SetVertexAttribute(7, 3, GlFloat, false, sizeof(Vertex), 32);
        Rlgl.EnableVertexAttribute(7);
        _ebo = Rlgl.LoadVertexBufferElement(null, _eboIndices * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
    }

    // Our shader (or raylib's default one) with the matrices raylib's own batch would use now.
    void Bind()
    {
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        int unit = 0;
        if (_shader != 0 && !DefaultShader)
        {
            Rlgl.EnableShader(_shader);
            Rlgl.SetUniformMatrix(_mvp, mvp);
            Rlgl.SetUniform(_sampler, &unit, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableVertexArray(_vao);
            return;
        }
        uint shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableVertexArray(_vao);
    }

    void Release()
    {
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        _vao = _vbo = _ebo = 0;
    }

    public void Dispose()
    {
        Release();
        if (_shader != 0) Rlgl.UnloadShaderProgram(_shader);
        _shader = 0;
    }
}
