using System.Numerics;
using Raylib_cs;
using ShopYard.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// The opaque pass and the outlines: every batch the stream can take is moved and lit on the CPU into the frame's
/// <see cref="MeshStream"/> and drawn in one call (the outlines in a second, with the other faces culled); what it
/// cannot take (dissolving, see-through, very large meshes) is drawn instanced after it, as before.
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    Shader _streamShader, _streamTested;
    int _streamView, _streamProjection, _streamTestedView, _streamTestedProjection;
    LayerTestLocations _streamTest;

    /// <summary>Opaque objects drawn through the CPU stream (on); off draws every batch instanced, as a reference.</summary>
    public bool StreamOpaque { get; set; } = true;

    // The view is orthographic: a triangle's facing is the same for every pixel, and the stream leaves out the hidden.
    bool _streamCulls;

    // A triangle GL culls has its face normal (GL's handedness, counter-clockwise fronts) along the view; outlines
    // keep their back faces, so theirs is the other way.
    Vector3 HiddenSide => Flip(_camForward);

    // Where the outlines start in the stream this frame, and the vertices before them.
    int _outlineFrom, _outlineVertices;

    void DrawOpaque(FrameCollection frame, ScenePasses passes)
    {
        bool opaque = (passes & ScenePasses.Opaque) != 0, outlines = (passes & ScenePasses.Outlines) != 0;
        var s = frame.Stream;
        s.Clear();
        foreach (var b in frame.Batches) b.Streamed = false;
        foreach (var o in frame.Outlines) o.Streamed = false;
        _outlineFrom = _outlineVertices = 0;
        if (StreamOpaque)
        {
            var light = new MeshStream.Lighting(-Flip(_lightDirection), -Flip(_camForward),
                new Vector3(_lightColor.R, _lightColor.G, _lightColor.B), new Vector3(_ambient.R, _ambient.G, _ambient.B));
            if (opaque)
            {
                Fill(s, frame.Batches, ShadingMode.Lit, light, 0f);
                Fill(s, frame.Batches, ShadingMode.Unlit, light, 0f);
            }
            _outlineFrom = s.IndexCount;
            _outlineVertices = s.VertexCount;
            if (outlines) Fill(s, frame.Outlines, null, light, OutlineWidth);
            s.Upload();
        }
        if (opaque)
        {
            DrawStream(s, 0, _outlineFrom, 0);
            DrawBatches(frame, ShadingMode.Lit);
            DrawBatches(frame, ShadingMode.Unlit);
        }
        if (outlines) DrawOutlines(frame);
    }

    void Fill(MeshStream s, List<MeshBatch> batches, ShadingMode? mode, in MeshStream.Lighting light, float inflate)
    {
        int since = 0;
        foreach (var b in batches)
        {
            if (mode != null && b.Shading != mode) continue;
            // Outlines are drawn unblended whatever their alpha; the lit batches only when no instance is see-through.
            if (b.Dissolve > 0f || (mode != null && b.Translucent)) continue;
            if (!_meshes.TryGet(b.Mesh, out var gpu) || !MeshStream.Takes(gpu)) continue;
            s.Add(b, gpu, light, mode != ShadingMode.Lit, inflate, _streamCulls ? (mode == null ? -HiddenSide : HiddenSide) : default);
            b.Streamed = true;
            since += gpu.VertexCount * b.Count;
            if (HandOverVertices > 0 && since >= HandOverVertices) { s.Cut(); since = 0; }
        }
        s.Cut();
    }

    /// <summary>Draws the stream's indices [from, to), split where it was cut when the frame is handed over on the way.</summary>
    void DrawStream(MeshStream s, int from, int to, int firstVertex)
    {
        if (to <= from) return;
        LoadStreamShaders();
        Rlgl.DrawRenderBatchActive();
        Bind();
        int start = from, vertices = firstVertex;
        foreach (var (cut, cutVertices) in s.Cuts)
        {
            if (cut <= start) { vertices = Math.Max(vertices, cutVertices); continue; }
            if (cut > to) break;
            s.Draw(start, cut - start);
            LastDrawCalls++;
            LastVertices += cutVertices - vertices;
            (start, vertices) = (cut, cutVertices);
            if (cut < to && HandOver()) Bind();
        }
        Rlgl.DisableShader();

        void Bind()
        {
            Rlgl.EnableShader(_testing ? _streamTested.Id : _streamShader.Id);
            Rlgl.SetUniformMatrix(_testing ? _streamTestedView : _streamView, Rlgl.GetMatrixModelview());
            Rlgl.SetUniformMatrix(_testing ? _streamTestedProjection : _streamProjection, Rlgl.GetMatrixProjection());
        }
    }

    void LoadStreamShaders()
    {
        if (_streamShader.Id != 0) return;
        _streamShader = LoadShaderFromMemory(Shaders.StreamVertex, Shaders.PlainFragment);
        _streamView = GetShaderLocation(_streamShader, "matView");
        _streamProjection = GetShaderLocation(_streamShader, "matProjection");
    }

    // Only with the first frame copied by colour alone.
    void LoadTestedStreamShader()
    {
        _streamTested = LoadShaderFromMemory(Shaders.StreamVertex, Shaders.TestedAgainstLayer(Shaders.PlainFragment));
        _streamTestedView = GetShaderLocation(_streamTested, "matView");
        _streamTestedProjection = GetShaderLocation(_streamTested, "matProjection");
        _streamTest = new LayerTestLocations(_streamTested);
    }

    void DisposeStream()
    {
        _frame.Stream.Dispose();
        _layerFrame.Stream.Dispose();
        if (_streamShader.Id != 0) UnloadShader(_streamShader);
        if (_streamTested.Id != 0) UnloadShader(_streamTested);
        _streamShader = _streamTested = default;
    }
}
