/*
 * Checks that a served item builds its model late: nothing while it is put away, the same parts as
 * the carried item when first shown, and no second build after that. The test shows one of a
 * customer's items, builds a reference with ItemsModels and compares the two through Parts.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Rendering;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class ServedItemModelTests
{
    /// <summary>
    /// Lists each mesh part, switched-off ones included, with its offset from the root, so two
    /// models can be compared by their layout.
    /// </summary>
    static List<(string name, Mesh? mesh, Material? material, Vector3 at)> Parts(Transform t) =>
        t.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Select(r => (r.SceneObject.Name, r.SceneObject.GetComponent<MeshFilter>()!.SharedMesh, r.Material, r.Transform.Position - t.Position))
            .ToList();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_served_item_gets_the_carried_model_when_first_shown_and_keeps_it(int fieldItemIndex)
    {
        var host = new TestHost();
        var customer = SceneObject.Instantiate(CustomerArea.CustomerTemplate(1), null, Vector3.Zero, Quaternion.Identity);
        var served = customer.aftorActionObjects;
        Assert.Equal(Game.FieldItemTypes.Count, served.Count);
        // Put away, nothing of the items is built yet.
        Assert.All(served, o => Assert.Equal(0, o.Transform.ChildCount));

        var shown = served[fieldItemIndex];
        shown.SetActive(true);
        // Placed at the same world position as the shown item, so the subtracted offsets round
        // alike; the parts are compared exactly.
        var reference = SceneObject.CreateChild(null, "Reference", shown.Transform.Position);
        ItemsModels.BuildFieldItem(fieldItemIndex, reference.Transform);
        Assert.Equal(Parts(reference.Transform), Parts(shown.Transform));
        Assert.All(served.Where(o => o != shown), o => Assert.Equal(0, o.Transform.ChildCount));

        int built = shown.Transform.ChildCount;
        // Switching off and on again must leave the child count alone; a rebuild would add the
        // parts a second time.
        shown.SetActive(false);
        shown.SetActive(true);
        Assert.Equal(built, shown.Transform.ChildCount);
        Assert.Empty(host.Log.Errors);
    }
}
