/*
 * These tests check that the world's lists of visible mesh and sprite renderers match what should
 * be drawn. Build makes a small hierarchy, a row of Changes alters it, and the theory then looks
 * for both renderers in their lists. Two further tests cover a renderer added while its object is
 * hidden, and the lookups a mesh renderer keeps for its neighbouring components.
 */
using ShopYard.Engine.Core;
using ShopYard.Engine.Rendering;

namespace ShopYard.Engine.Tests;

/// <summary>The visible lists follow every way a renderer starts or stops being drawn, so drawing never walks the hidden pools.</summary>
public class RenderRegistryTests
{
    static World NewWorld() =>
        new World(new WorldOptions { RethrowExceptions = true, LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();

    /// <summary>
    /// Gives each change access to every level it may alter, and to the world for running a frame.
    /// </summary>
    public sealed record Scene(World World, SceneObject Pool, SceneObject Item, MeshRenderer Mesh, SpriteRenderer Sprite);

    /// <summary>
    /// The mesh renderer sits on Item, below Pool, and the sprite renderer on Balloon, one level
    /// deeper. Switching off Pool or Item must therefore reach the sprite through its parents.
    /// </summary>
    static Scene Build()
    {
        var w = NewWorld();
        var pool = new SceneObject("Pool");
        var item = new SceneObject("Item");
        item.Transform.SetParent(pool.Transform, false);
        var mesh = item.AddComponent<MeshRenderer>();
        var sprite = new SceneObject("Balloon").AddComponent<SpriteRenderer>();
        sprite.Transform.SetParent(item.Transform, false);
        return new Scene(w, pool, item, mesh, sprite);
    }

    /// <summary>
    /// Each row holds a name for the failure message, the change, and whether both renderers should
    /// be listed afterwards. The row that uses Destroy also runs a frame, because removal waits for
    /// the end of the frame; DestroyImmediate needs none.
    /// </summary>
    public static TheoryData<string, Action<Scene>, bool> Changes => new()
    {
        { "as built", _ => { }, true },
        { "renderer disabled", s => { s.Mesh.Enabled = false; s.Sprite.Enabled = false; }, false },
        { "disabled and enabled again", s => { s.Mesh.Enabled = false; s.Sprite.Enabled = false; s.Mesh.Enabled = true; s.Sprite.Enabled = true; }, true },
        { "object deactivated", s => s.Item.SetActive(false), false },
        { "pool root deactivated", s => s.Pool.SetActive(false), false },
        { "pool root back on", s => { s.Pool.SetActive(false); s.Pool.SetActive(true); }, true },
        { "disabled while hidden, then shown", s => { s.Pool.SetActive(false); s.Mesh.Enabled = false; s.Sprite.Enabled = false; s.Pool.SetActive(true); }, false },
        { "moved under a hidden parent", s => { var hidden = new SceneObject("Hidden"); hidden.SetActive(false); s.Item.Transform.SetParent(hidden.Transform, false); }, false },
        { "destroyed", s => SceneObject.DestroyImmediate(s.Item), false },
        { "components destroyed", s => { SceneObject.Destroy(s.Mesh); SceneObject.Destroy(s.Sprite); s.World.Frame(1f / 60f); }, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Visible_lists_follow_enable_activation_and_destroy(string what, Action<Scene> change, bool visible)
    {
        var s = Build();
        change(s);
        Assert.True(visible == s.World.Renderables.VisibleMeshes.Contains(s.Mesh), $"{what}: mesh renderer expected {(visible ? "in" : "out of")} the visible list");
        Assert.True(visible == s.World.Renderables.VisibleSprites.Contains(s.Sprite), $"{what}: sprite renderer expected {(visible ? "in" : "out of")} the visible list");
        // The two checks above only ask about this pair. Comparing the counts also catches an
        // entry listed twice or a stale one left behind.
        Assert.Equal(s.World.Renderables.Renderers.OfType<MeshRenderer>().Count(r => r.IsVisible), s.World.Renderables.VisibleMeshes.Count);
    }

    [Fact]
    public void A_renderer_added_to_a_hidden_object_waits_for_its_activation()
    {
        NewWorld();
        var pooled = new SceneObject("Pooled");
        // The object is hidden before the component exists, so no change from visible to hidden
        // ever happens; adding the component must itself respect the state.
        pooled.SetActive(false);
        var r = pooled.AddComponent<MeshRenderer>();
        Assert.DoesNotContain(r, r.SceneObject.World.Renderables.VisibleMeshes);
        pooled.SetActive(true);
        Assert.Contains(r, r.SceneObject.World.Renderables.VisibleMeshes);
    }

    [Fact]
    public void Cached_lookups_see_components_added_and_destroyed_later()
    {
        var w = NewWorld();
        var o = new SceneObject("Item");
        var r = o.AddComponent<MeshRenderer>();
        // Reading both while they are missing is deliberate: an empty result that was remembered
        // would hide the components added next.
        Assert.Null(r.Filter);
        Assert.Null(r.Blob);
        var filter = o.AddComponent<MeshFilter>();
        var blob = o.AddComponent<BlobShadow>();
        Assert.Same(filter, r.Filter);
        Assert.Same(blob, r.Blob);
        SceneObject.Destroy(blob);
        // The destroyed component goes away with the end of the frame, and the lookup must then
        // drop it.
        w.Frame(1f / 60f);
        Assert.Null(r.Blob);
    }
}
