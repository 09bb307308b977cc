/*
 * Checks that OrderedRemoval takes exactly one item out of a list and keeps the others in order,
 * whether or not the list is sorted by key. The first two tests call it directly on small lists;
 * the last one destroys tagged objects and colliders and checks that the world's own lists keep
 * creation order.
 */
using ShopYard.Engine.Core;
using ShopYard.Engine.Physics;

namespace ShopYard.Engine.Tests;

public class OrderedRemovalTests
{
    /// <summary>
    /// Has no equality of its own, so two items with the same key remain different objects.
    /// </summary>
    sealed class Item(int key) { public int Key { get; } = key; }

    /// <summary>
    /// Each row holds a label, the keys in list order, the key to remove and the keys that must be
    /// left.
    /// </summary>
    public static TheoryData<string, int[], int, int[]> Removals => new()
    {
        { "first", new[] { 1, 2, 3, 4 }, 1, new[] { 2, 3, 4 } },
        { "middle", new[] { 1, 2, 3, 4, 5 }, 3, new[] { 1, 2, 4, 5 } },
        { "last", new[] { 1, 2, 3, 4 }, 4, new[] { 1, 2, 3 } },
        { "gaps in the numbers", new[] { 2, 9, 15, 40 }, 15, new[] { 2, 9, 40 } },
        { "the only one", new[] { 7 }, 7, Array.Empty<int>() },
        // A list that is not in order still loses the item, by a plain search.
        { "out of order", new[] { 5, 1, 4, 2 }, 2, new[] { 5, 1, 4 } },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Removes_exactly_the_item_and_keeps_the_order_of_the_rest(string _, int[] keys, int remove, int[] left)
    {
        var list = keys.Select(k => new Item(k)).ToList();
        var item = list.Single(i => i.Key == remove);
        Assert.True(OrderedRemoval.Remove(list, item, static i => i.Key));
        Assert.Equal(left, list.Select(i => i.Key));
    }

    [Fact]
    public void An_item_not_in_the_list_is_not_found_even_when_another_carries_its_number()
    {
        var list = new[] { 1, 2, 3 }.Select(k => new Item(k)).ToList();
        // Key 2 is in the list but on another instance, so a match on the key alone must not
        // remove it.
        Assert.False(OrderedRemoval.Remove(list, new Item(2), static i => i.Key));
        Assert.False(OrderedRemoval.Remove(list, new Item(9), static i => i.Key));
        Assert.Equal(new[] { 1, 2, 3 }, list.Select(i => i.Key));
    }

    [Fact]
    public void Tagged_objects_and_colliders_destroyed_in_any_order_leave_the_rest_findable_in_creation_order()
    {
        var world = new World(new WorldOptions { LogSinks = new ILogSink[] { new MemoryLogSink() } }).MakeCurrent();
        var objects = Enumerable.Range(0, 8).Select(i =>
        {
            var o = new SceneObject($"o{i}") { Tag = i % 2 == 0 ? "Even" : "Odd" };
            o.AddComponent(new BoxCollider());
            return o;
        }).ToList();
        // Retagging moves an object into its creation-order place in the other list.
        objects[3].Tag = "Even";
        foreach (int i in new[] { 6, 0, 3, 5 }) SceneObject.Destroy(objects[i]);
        // Destroy is deferred, so a frame has to run before the lists are read.
        world.Frame(1f / 60f);

        // After the retag Even holds 0, 2, 3, 4 and 6; losing 6, 0 and 3 leaves 2 and 4. Odd holds
        // 1, 5 and 7 and loses 5.
        Assert.Equal(new[] { "o2", "o4" }, SceneObject.FindAllWithTag("Even").Select(o => o.Name));
        Assert.Equal(new[] { "o1", "o7" }, SceneObject.FindAllWithTag("Odd").Select(o => o.Name));
        Assert.Equal(new[] { "o1", "o2", "o4", "o7" }, world.Physics.Colliders.Select(c => c.SceneObject.Name));
    }
}
