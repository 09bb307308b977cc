/*
 * Streams the frame's collected sprite quads to Rlgl in list order, opening a new batch whenever
 * the texture changes. Billboard and Vertex turn a centre and two half axes into corners, and the
 * particle pass uses them too.
 */
using System.Numerics;
using Raylib_cs;

namespace ShopYard.Engine.Raylib;

/// <summary>The sprite pass: the quads the collection pass found, facing the camera where they are billboards.</summary>
public sealed partial class SceneRenderer
{
    void DrawSprites()
    {
        // The maximum value marks that no batch is open yet, so an empty list skips End.
        uint bound = uint.MaxValue;
        foreach (var q in _frame.Sprites)
        {
            var s = q.Renderer;
            var tex = _textures.For(s.Sprite);
            if (tex.Id != bound)
            {
                if (bound != uint.MaxValue) Rlgl.End();
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.SetTexture(tex.Id);
                bound = tex.Id;
            }
            var c = ToRl(s.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Billboard(q.Centre, q.Right, q.Up);
        }
        if (bound != uint.MaxValue) Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Billboard(Vector3 c, Vector3 r, Vector3 u)
    {
        Vertex(c - r + u, 0, 0);
        Vertex(c - r - u, 0, 1);
        Vertex(c + r - u, 1, 1);
        Vertex(c + r + u, 1, 0);
    }

    /// <summary>
    /// Z is negated only here, so callers pass world positions: (1, 2, 3) is sent as (1, 2, -3).
    /// </summary>
    static void Vertex(Vector3 p, float u, float v) { Rlgl.TexCoord2f(u, v); Rlgl.Vertex3f(p.X, p.Y, -p.Z); }
}
