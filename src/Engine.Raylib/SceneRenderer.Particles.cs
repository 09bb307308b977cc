/*
 * Keeps a cached list of particle systems found under the world's root objects and streams their
 * live particles to Rlgl as textured quads. Each DrawParticles call draws one blend kind, but both
 * kinds share the list, which CollectParticles refills depth first. Billboard, shared with the
 * sprite pass, emits the four corners.
 */
using Raylib_cs;
using ShopYard.Engine.Core;
using ShopYard.Engine.Rendering;

namespace ShopYard.Engine.Raylib;

/// <summary>The particle passes: every live particle of the active systems as a camera-facing quad, the blended systems
/// before the additive ones.</summary>
public sealed partial class SceneRenderer
{
    readonly List<ParticleSystem> _particles = new();

    void DrawParticles(World world, bool additive)
    {
        // The blended pass rescans when the frame count is 1, 11, 21 and so on, so a newly
        // activated system may show some frames late; a destroyed entry forces a rescan in either
        // pass.
        bool stale = !additive && _frameCount % 10 == 1;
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
            // A batch opens at the first live particle and restarts only when the shape changes,
            // so null here also means there is no End to call.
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
                // Billboard takes half extents: size 2 reaches 1 unit each way.
                Billboard(pos, _camRight * size * 0.5f, _camUp * size * 0.5f);
            }
        }
        if (current != null) Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Hidden branches are skipped whole: a pooled object's particles cannot play while it is inactive.
    void CollectParticles(Core.Transform t)
    {
        if (!t.SceneObject.ActiveSelf) return;
        var ps = t.SceneObject.GetComponent<ParticleSystem>();
        if (ps != null) _particles.Add(ps);
        for (int i = 0; i < t.ChildCount; i++) CollectParticles(t.GetChild(i));
    }
}
