/*
 * Checks that a used-up chest stays away after a reload and returns when a new stage begins. Each
 * OnceOnlyObject has an index matching its record in PermanentStore.onceOnlys; Done clears that
 * record, and the chest's visibility follows it at the next scene load.
 */
namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class OnceOnlyTests
{
    [Fact]
    public void Every_chest_keeps_its_own_once_only_state_across_a_reload()
    {
        var f = new UnlockFixture { Chests = 3 };
        var host = UnlockFixture.Start(f);
        host.Step();
        Assert.Equal(new[] { 0, 1, 2 }, f.Game.onceOnlyObjects.Select(o => o.index));

        var taken = f.ChestAreas[1];
        taken.GradeUp();
        taken.GetComponent<OnceOnlyObject>()!.Done();
        Assert.False(taken.TreasureChest!.ActiveSelf);
        Assert.False(taken.GetComponent<Engine.Physics.Collider>()!.Enabled);
        // Done hides nothing by itself: the chest object stays until the next start-up.
        Assert.True(taken.SceneObject.ActiveSelf);
        Assert.Equal(new[] { true, false, true }, PermanentStore.Instance.onceOnlys.Select(o => o.isActive));
        PermanentStore.Instance.Save();

        host.World.Scenes.LoadNow("Fixture");
        host.Step();
        // Chest 1 was still active before the reload, so its absence now comes from the stored
        // record.
        Assert.Equal(new[] { true, false, true }, f.ChestAreas.Select(c => c.SceneObject.ActiveSelf));
        Assert.Equal(new[] { true, false, true }, PermanentStore.Instance.onceOnlys.Select(o => o.isActive));
    }

    [Fact]
    public void A_new_stage_brings_every_chest_back()
    {
        var f = new UnlockFixture { Chests = 2 };
        var host = UnlockFixture.Start(f);
        host.Step();
        foreach (var chest in f.ChestAreas) chest.GetComponent<OnceOnlyObject>()!.Done();
        // Clearing this flag makes the next load begin a fresh stage, which overrides the records
        // that Done has just cleared.
        PermanentStore.Instance.stageIsInitialized = false;
        PermanentStore.Instance.Save();

        host.World.Scenes.LoadNow("Fixture");
        host.Step();
        Assert.All(f.ChestAreas, c => Assert.True(c.SceneObject.ActiveSelf));
    }
}
