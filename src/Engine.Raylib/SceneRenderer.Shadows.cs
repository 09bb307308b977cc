using Raylib_cs;

namespace ShopYard.Engine.Raylib;

/// <summary>The shadow pass: soft discs under bodies, blob shadows and the scene's own flat shadow shapes, one quad stream.</summary>
public sealed partial class SceneRenderer
{
    // Shadows are a cool, dark lilac rather than grey, so they read as shade on pastel floors instead of dirt.
    const byte ShadowR = 48, ShadowG = 40, ShadowB = 78;
    const float ShadowAlpha = 0.34f;

    void DrawShadows()
    {
        var disc = _textures.SoftDisc;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(disc.Id);
        byte body = (byte)(ShadowAlpha * 255f);
        Rlgl.Color4ub(ShadowR, ShadowG, ShadowB, body);
        foreach (var (root, radius) in _frame.BodyShadows)
        {
            if (_frame.RootsWithDisc.Contains(root)) continue;
            var p = root.Transform.Position;
            FlatQuad(p.X, p.Y + 0.03f, p.Z, MathF.Max(radius, 0.2f) * ShapeTextures.SoftDiscReach);
        }
        foreach (var d in _frame.Discs)
        {
            // The scene's own discs are faint (about a fifth opaque); ours carry the look, theirs the size.
            Rlgl.Color4ub(ShadowR, ShadowG, ShadowB, (byte)(Math.Clamp(d.Alpha * 1.55f, 0.12f, 0.5f) * 255f));
            FlatQuad(d.Position.X, d.Position.Y + 0.02f, d.Position.Z, d.Radius * ShapeTextures.SoftDiscReach);
        }
        Rlgl.Color4ub(ShadowR, ShadowG, ShadowB, body);
        foreach (var (p, radius) in _frame.Blobs) FlatQuad(p.X, p.Y + 0.03f, p.Z, radius * ShapeTextures.SoftDiscReach);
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
}
