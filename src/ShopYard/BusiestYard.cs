using System.Numerics;
using ShopYard.Engine.Audio;
using ShopYard.Engine.Core;
using ShopYard.Engine.Rendering;
using ShopYard.Engine.UI;
using ShopYard.Gameplay;

namespace ShopYard;

/// <summary>
/// The real yard as a busy late stage looks: every hidden part of the yard shown (locked areas open), the start
/// panel closed, stacks of every item kind at the servers, a tall stack in the player's hands, a seated customer
/// with items at every place and money piled by the cashier. Used by the frame benchmarks and the renderer's tests;
/// the game's process-wide state starts fresh.
/// </summary>
public static class BusiestYard
{
    public static World Build(int width, int height, int customersPerPlace = 1, int stackHeight = 12)
    {
        PermanentStore.ResetForTests();
        ConfigStore.ResetForTests();
        Sound.ResetForTests();
        GameApp.StartStageIndex = null;
        ObjectPoolManager._objPoolsList.Clear();
        var world = new World(new WorldOptions { ScreenWidth = width, ScreenHeight = height, Audio = new NullAudioBackend() }).MakeCurrent();
        GameApp.Start(world);
        world.Frame(1f / 60f);
        // A late stage has long filled its pools.
        SceneObject.FindWithTag(Tags.GameController)?.GetComponent<Game>()?.FillPoolsNow();
        OpenEverything(world);
        Populate(world, customersPerPlace, stackHeight);
        world.Frame(1f / 60f);
        return world;
    }

    static void OpenEverything(World world)
    {
        foreach (var root in world.RootObjects.ToList())
        {
            if (root.GetComponent<Canvas>() != null) continue;
            foreach (var t in Descendants(root.Transform))
                if (!t.SceneObject.ActiveSelf && t.SceneObject.GetComponent<ParticleSystem>() == null && !t.SceneObject.Name.Contains("Clone"))
                    t.SceneObject.SetActive(true);
        }
        foreach (var root in world.RootObjects)
            foreach (var t in Descendants(root.Transform))
                if (t.SceneObject.Name == "GameStartPanel") t.SceneObject.SetActive(false);
    }

    static IEnumerable<Transform> Descendants(Transform t)
    {
        yield return t;
        for (int i = 0; i < t.ChildCount; i++)
            foreach (var c in Descendants(t.GetChild(i))) yield return c;
    }

    static void Populate(World world, int customersPerPlace, int stackHeight)
    {
        var game = SceneObject.FindWithTag(Tags.GameController)!.GetComponent<Game>()!;
        var prefabs = game.fieldItemPrefabs;
        for (int s = 0; s < game.itemServers.Count && prefabs.Count > 0; s++)
        {
            var at = game.itemServers[s].Transform.Position;
            for (int k = 0; k < stackHeight; k++)
                Place(prefabs[s % prefabs.Count], at + new Vector3(-0.4f + (k % 2) * 0.8f, 0.75f + (k / 2) * 0.35f, -0.1f));
        }

        var player = SceneObject.FindWithTag(Tags.Player)!.Transform;
        for (int k = 0; k < stackHeight && prefabs.Count > 0; k++)
            Place(prefabs[k % prefabs.Count], player.Position + new Vector3(0f, 0.9f + k * 0.35f, 0.45f)).Transform.SetParent(player, true);

        int variant = 0;
        foreach (var place in SceneObject.FindAllWithTag(Tags.WaitingPlace))
        {
            var p = place.Transform.Position;
            for (int c = 0; c < customersPerPlace; c++)
            {
                var customer = HumanModelBuilder.BuildCustomer(variant++);
                customer.Transform.Position = p + new Vector3(0f, 0f, -0.8f - c * 1.2f);
                for (int k = 0; k < 3 && prefabs.Count > 0; k++)
                    Place(prefabs[(variant + k) % prefabs.Count], p + new Vector3(-0.25f + k * 0.25f, 0.8f, 0.1f));
            }
        }

        var cashier = SceneObject.FindWithTag(Tags.Cashier)?.Transform.Position ?? Vector3.Zero;
        for (int k = 0; k < 24; k++)
            Place(game.moneyPackagePrefab!, cashier + new Vector3(-0.9f + (k % 4) * 0.6f, (k / 8) * 0.2f, 1.4f + (k / 4 % 2) * 0.4f));
    }

    static SceneObject Place(Prefab<Collectable> prefab, Vector3 position)
    {
        var item = SceneObject.Instantiate(prefab, null, position, Quaternion.Identity);
        return item.SceneObject;
    }
}
