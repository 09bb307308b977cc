using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using ShopYard.Engine.Rendering;
using EngineMesh = ShopYard.Engine.Rendering.Mesh;
using Mesh = Raylib_cs.Mesh;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// Every instance of one mesh in one shading mode this frame, each with its own model matrix and colour, so a
/// hundred objects of a dozen materials cost one instanced call instead of a dozen (a call costs about 60 µs on
/// software GL, most of the frame once the yard fills up). The instance buffer lives as long as the batch and is
/// rewritten in place each frame, grown by doubling when the instances outnumber it.
/// </summary>
sealed unsafe class MeshBatch : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    public struct Instance
    {
        /// <summary>Row-vector model matrix already mirrored into GL's handedness; its rows are GLSL's columns.</summary>
        public Matrix4x4 Model;
        public Vector4 Color;
    }

    /// <summary>Vertex attribute locations of the instance data (a mat4 takes four).</summary>
    public const uint ModelLocation = 8, ColorLocation = 12;
    const int GlFloat = 0x1406;
    const uint IndexBuffer = 6;

    public EngineMesh Mesh = null!;
    public ShadingMode Shading;
    /// <summary>The "_Dissolve" cut-off shared by the batch's instances (materials are grouped by it in steps).</summary>
    public float Dissolve;
    /// <summary>The cut-off as the collection's step (0: not dissolving).</summary>
    public int Step;
    public Instance[] Items = new Instance[16];
    public int Count;
    /// <summary>The largest world radius among this frame's instances.</summary>
    public float Size;
    /// <summary>Some instance of an opaque mode is see-through (a fading object): the batch is drawn blended.</summary>
    public bool Translucent;
    /// <summary>Given up by its collection (unused for a while): nothing may be added to it again.</summary>
    public bool Retired;
    /// <summary>Moves on each time the batch is handed to another mesh or cut-off, so that a renderer's remembered batch no longer fits.</summary>
    public int Generation;
    /// <summary>This frame's instances went into the opaque stream and are not drawn instanced.</summary>
    public bool Streamed;
    uint _vbo;
    int _vboBytes;
    float[] _depth = new float[16];

    /// <summary>
    /// Orders the instances nearest the eye first along <paramref name="glForward"/> (GL's handedness), so that
    /// software GL rejects the hidden parts of the ones behind at its early depth test instead of shading them
    /// over again (an item stack seen from above, drawn bottom up, shades each item's top and then covers it).
    /// </summary>
    public void SortNearFirst(Vector3 glForward)
    {
        if (Count < 2) return;
        if (_depth.Length < Items.Length) _depth = new float[Items.Length];
        for (int i = 0; i < Count; i++)
        {
            ref readonly var m = ref Items[i].Model;
            _depth[i] = m.M41 * glForward.X + m.M42 * glForward.Y + m.M43 * glForward.Z;
        }
        Array.Sort(_depth, Items, 0, Count);
    }

    public void Add(in Matrix4x4 model, Vector4 color)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
        Items[Count].Model = model;
        Items[Count].Color = color;
        Translucent |= color.W < 0.999f;
        Count++;
    }

    /// <summary>Draws the instances with the shader that is enabled; the caller has set its uniforms.</summary>
    public void Draw(in Mesh gpu)
    {
        if (Count == 0 || !Rlgl.EnableVertexArray(gpu.VaoId)) return;
        int bytes = Count * sizeof(Instance);
        fixed (Instance* p = Items)
        {
            if (_vbo == 0 || bytes > _vboBytes)
            {
                if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
                _vboBytes = Items.Length * sizeof(Instance);
                // Sized for the whole array (the instances to come), filled with this frame's.
                _vbo = Rlgl.LoadVertexBuffer(null, _vboBytes, true);
            }
            else Rlgl.EnableVertexBuffer(_vbo);
            Rlgl.UpdateVertexBuffer(_vbo, p, bytes, 0);
        }
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute(ModelLocation + i);
            Rlgl.SetVertexAttribute(ModelLocation + i, 4, GlFloat, false, sizeof(Instance), (int)(i * 16));
            Rlgl.SetVertexAttributeDivisor(ModelLocation + i, 1);
        }
        Rlgl.EnableVertexAttribute(ColorLocation);
        Rlgl.SetVertexAttribute(ColorLocation, 4, GlFloat, false, sizeof(Instance), 64);
        Rlgl.SetVertexAttributeDivisor(ColorLocation, 1);
        if (gpu.Colors == null)
        {
            var white = Vector4.One;
            Rlgl.SetVertexAttributeDefault(3, &white, (int)ShaderAttributeDataType.Vec4, 1);
        }

        if (gpu.Indices != null)
        {
            Rlgl.EnableVertexBufferElement(gpu.VboId[IndexBuffer]);
            Rlgl.DrawVertexArrayElementsInstanced(0, gpu.TriangleCount * 3, null, Count);
        }
        else Rlgl.DrawVertexArrayInstanced(0, gpu.VertexCount, Count);

        // The mesh's vertex array is shared with raylib's own draws, which must not find our instance data enabled.
        for (uint i = 0; i < 4; i++) Rlgl.DisableVertexAttribute(ModelLocation + i);
        Rlgl.DisableVertexAttribute(ColorLocation);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
        _vboBytes = 0;
    }
}
