/*
 * Checks raycasts and sphere overlaps against hand-placed colliders whose surface distances are
 * easy to work out. The queries are static and take no world, so each test calls NewWorld first to
 * make a fresh one current. No step is run here: a query has to see colliders as they stand at the
 * moment of the call.
 */
using System.Numerics;
using ShopYard.Engine.Physics;
using Phys = ShopYard.Engine.Physics.Physics;
using static ShopYard.Engine.Tests.PhysicsFixture;

namespace ShopYard.Engine.Tests;

public class QueryTests
{
    [Fact]
    public void A_ray_hits_the_nearest_collider_the_mask_allows()
    {
        NewWorld();
        var near = Box(new Vector3(3f, 0f, 0f), new Vector3(1f, 1f, 1f), name: "Near", layer: 2);
        var far = Box(new Vector3(6f, 0f, 0f), new Vector3(1f, 1f, 1f), name: "Far", layer: 3);
        // The direction is 5 long, yet the distance expected is 2.5 units, the near face at 3 -
        // 0.5, so the length of the direction must not scale the result.
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitX * 5f, out var hit));
        Assert.Same(near, hit.Collider.SceneObject);
        Assert.Equal(2.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(2.5f, 0f, 0f), hit.Point);
        Assert.Equal(-Vector3.UnitX, hit.Normal);

        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitX, 10f, 1 << 3, out hit));
        Assert.Same(far, hit.Collider.SceneObject);
        // The far box's face is at 5.5, just out of a range of 5; the near box is nearer but its
        // layer is not in the mask.
        Assert.False(Phys.Raycast(Vector3.Zero, Vector3.UnitX, 5f, 1 << 3, out _));
        Assert.False(Phys.Raycast(Vector3.Zero, -Vector3.UnitX, 100f, Phys.AllLayers, out _));
    }

    [Theory]
    [InlineData("sphere", 2.5f)]
    [InlineData("capsule", 2.5f)]
    [InlineData("rotated box", 3f - 0.70710677f)]
    public void Rays_hit_every_shape_at_its_surface(string kind, float distance)
    {
        NewWorld();
        var o = new ShopYard.Engine.Core.SceneObject(kind);
        o.Transform.Position = new Vector3(3f, 0f, 0f);
        switch (kind)
        {
            case "sphere": o.AddComponent(new SphereCollider { Radius = 0.5f }); break;
            case "capsule": o.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 3f }); break;
            // Turned by 45°, the box meets the ray with an edge, half a diagonal from its centre:
            // sqrt(0.5) = 0.7071 for a default box one unit wide.
            default: o.Transform.EulerAngles = new Vector3(0f, 45f, 0f); o.AddComponent(new BoxCollider()); break;
        }
        Assert.True(Phys.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitX, 10f, Phys.AllLayers, out var hit));
        Assert.Equal(distance, hit.Distance, 3);
    }

    [Fact]
    public void Rays_skip_triggers_when_asked_and_colliders_they_start_inside()
    {
        NewWorld();
        Box(new Vector3(2f, 0f, 0f), Vector3.One, trigger: true, name: "Area");
        Box(Vector3.Zero, Vector3.One, name: "Around");
        var wall = Box(new Vector3(4f, 0f, 0f), Vector3.One, name: "Wall");
        // The ray starts inside "Around", which must not count as a hit. Without triggers the wall
        // at 3.5 is next; with them, as by default, the area at 1.5 comes first.
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitX, 10f, Phys.AllLayers, out var hit, includeTriggers: false));
        Assert.Same(wall, hit.Collider.SceneObject);
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitX, 10f, Phys.AllLayers, out hit));
        Assert.Equal("Area", hit.Collider.SceneObject.Name);
    }

    [Fact]
    public void Queries_see_colliders_moved_or_disabled_since_the_last_step()
    {
        NewWorld();
        var box = Box(new Vector3(50f, 0f, 0f), Vector3.One, name: "Box");
        // Moved with no step in between, so a query that relied on positions stored by the last
        // step would still look at x = 50.
        box.Transform.Position = new Vector3(2f, 0f, 0f);
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitX, 10f, Phys.AllLayers, out _));
        box.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(Phys.Raycast(Vector3.Zero, Vector3.UnitX, 10f, Phys.AllLayers, out _));
    }

    [Fact]
    public void Overlap_sphere_finds_touching_colliders_in_creation_order()
    {
        NewWorld();
        var a = Box(new Vector3(1.2f, 0f, 0f), Vector3.One, name: "A");           // face at 0.7
        Box(new Vector3(0f, 0f, 3f), Vector3.One, name: "Out");
        var b = Box(new Vector3(0f, 0f, -1f), Vector3.One, trigger: true, name: "B", layer: 5);
        var result = Phys.OverlapSphere(Vector3.Zero, 0.8f);
        // B's face is 0.5 away and A's 0.7, so an order by distance would put B first; creation
        // order gives A, B.
        Assert.Equal(new[] { a, b }, result.Select(c => c.SceneObject));
        Assert.Equal(new[] { a }, Phys.OverlapSphere(Vector3.Zero, 0.8f, 1 << 0).Select(c => c.SceneObject));
        Assert.Equal(new[] { a }, Phys.OverlapSphere(Vector3.Zero, 0.8f, includeTriggers: false).Select(c => c.SceneObject));
        var buffer = new Collider[1];
        // Two colliders match but the buffer holds one: the return value counts the entries
        // written, not the matches found.
        Assert.Equal(1, Phys.OverlapSphereNonAlloc(Vector3.Zero, 0.8f, buffer));
        Assert.Empty(Phys.OverlapSphere(Vector3.Zero, 0.45f));
    }
}
