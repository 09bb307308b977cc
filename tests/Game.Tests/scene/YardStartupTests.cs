/*
 * Builds the yard through TestHost and checks what stands after start-up: pools, stage-specific
 * servers and materials, tags, the camera and the hand-over from one stage to the next. A typical
 * test makes its own host, steps frames so that start-up and pool filling can run, then reads the
 * state from host.Game. The store, the start options and the pool list are reached through
 * statics, so the class joins the GameSingletons collection and its tests do not run beside others
 * of that collection. A reload builds a new game object, so host.Game must be read again after
 * one.
 */
using ShopYard.Engine.Core;
using ShopYard.Engine.Physics;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class YardStartupTests
{
    [Fact]
    public void The_real_yard_starts_and_runs_without_a_failure()
    {
        var host = TestHost.Yard();
        host.StepSeconds(3f);
        Assert.Empty(host.Log.Errors);
        var game = host.Game;
        Assert.Equal(1, game.nowStageNum);
        // 200 is a hundred of each of the first stage's two items, with no bundles, by the same
        // sum the stage theory checks.
        Assert.Equal(200, game.CollectableItemPool.ChildCount);
        Assert.Equal(28, game.EffectrPool.ChildCount);
        Assert.All(game.CollectableItemPool.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.Same(game.mainCamera, host.World.Cameras.Live);
        Assert.Same(host.FindWithTag(Tags.Player)!.Transform, game.mainCamera!.Follow);
        // Movement stays disabled until the start button is clicked, so the click has to fall
        // between the two checks.
        Assert.False(game.playerMove!.IsEnabled);
        game.gameStartPanel!.startButton!.Click();
        Assert.True(game.playerMove.IsEnabled);
        Assert.Equal(new[] { 0, 1, 2, 3 }, game.WaitingPlaceList.Select(w => w.Index));
        Assert.Equal("stage 1, money 0, sold 0", GameApp.StatusLine());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_stage_runs_its_own_item_servers_floor_and_counter(int stageIndex)
    {
        var host = TestHost.Yard(stageIndex);
        host.StepUntilPoolsFilled();
        var game = host.Game;
        var items = GameScene.StageItems[stageIndex];
        Assert.Equal(items, game.TargetItemTypes);
        // A server is active exactly when the stage's items contain the type its slot maps to, so
        // an extra server fails here as well as a missing one.
        for (int i = 0; i < 4; i++)
            Assert.Equal(items.Contains(Game.ItemTypeOfTreatmentItemIndex(i)), game.itemServers[i].ActiveSelf);
        // A hundred of each item, and on the factory's stages sixteen of its bundles.
        int bundles = stageIndex + 1 >= FactoryArea.FromStageNum ? 16 : 0;
        Assert.Equal(100 * items.Length + bundles, game.CollectableItemPool.ChildCount);
        // Compared by reference: the floor must carry the very material listed for the stage, and
        // an equal-looking copy would fail.
        Assert.Same(game.fildMaterials[stageIndex], game.filds[0].Material);
        Assert.Same(game.casherMaterials[stageIndex], game.cashers[0].Material);
    }

    [Fact]
    public void The_yard_carries_the_tags_later_work_finds()
    {
        var host = TestHost.Yard();
        foreach (var tag in new[] { Tags.GameController, Tags.Player, Tags.WaitingPlace, Tags.Cashier, Tags.Goal, Tags.Bridge, Tags.Climb })
            Assert.NotNull(host.FindWithTag(tag));
        Assert.Equal(2, SceneObject.FindAllWithTag(Tags.Climb).Count);
        Assert.All(SceneObject.FindAllWithTag(Tags.Climb), c => Assert.True(c.GetComponent<Collider>()!.IsTrigger));
        Assert.NotNull(host.FindWithTag(Tags.Climb)!.GetComponent<Climb>());
    }

    [Fact]
    public void A_reload_builds_fresh_pools_and_prunes_the_old()
    {
        var host = TestHost.Yard();
        host.Step();
        // Taken before the reload, because afterwards host.Game leads to the new pools and the old
        // object could no longer be reached.
        var oldPool = host.Game.CustomerPool.SceneObject;
        Helper.Reload();
        host.Step().StepUntilPoolsFilled();
        Assert.True(oldPool.IsDestroyed);
        Assert.NotSame(oldPool, host.Game.CustomerPool.SceneObject);
        // The list is static and outlives the scene, so entries left from the old yard would push
        // the count above 3.
        Assert.Equal(3, ObjectPoolManager._objPoolsList.Count);
        Assert.Equal(200, host.Game.CollectableItemPool.ChildCount);
    }

    [Fact]
    public void The_start_stage_option_is_ignored_outside_development_builds()
    {
        var host = new TestHost(development: false);
        // Index 3 would start stage 4, since stage numbers count from 1. Starting at stage 1 shows
        // it was ignored, and the null shows it was still cleared, so it cannot leak into a later
        // start.
        GameApp.StartStageIndex = 3;
        GameApp.Start(host.World);
        Assert.Equal(1, host.Game.nowStageNum);
        Assert.Null(GameApp.StartStageIndex);
    }

    [Fact]
    public void The_camera_looks_down_at_fifty_degrees_at_a_point_just_ahead_of_the_player()
    {
        var host = TestHost.Yard();
        var camera = host.FindByName("CM Main")!.Transform;
        var forward = camera.Forward;
        // The forward vector has length 1, so looking down by 50 degrees gives it a height of -sin
        // 50°, about -0.766.
        Assert.Equal(-MathF.Sin(50f * MathF.PI / 180f), forward.Y, 4);
        Assert.True(forward.Z > 0f, "the camera looks toward the far wall");
        var offset = YardLayout.CameraOffset;
        // The line of sight from the camera passes the ground a little north of the player, so the player stands below the centre.
        float t = -offset.Y / forward.Y;
        var aim = offset + forward * t;
        Assert.InRange(aim.Z, 1f, 2.5f);
        Assert.Equal(0f, aim.X, 4);
    }

    [Fact]
    public void No_object_of_the_yard_hangs_under_a_scaled_parent()
    {
        var host = TestHost.Yard();
        // The pool copies too, without a frame: the start panel's card pops in scaled.
        host.Game.FillPoolsNow();
        var offenders = new List<string>();
        // Names are collected instead of asserted one by one, so a failure lists all the
        // offenders. A scaled object without children is allowed, as it has nothing to distort.
        void Walk(Transform t)
        {
            if (t.LocalScale != System.Numerics.Vector3.One && t.ChildCount > 0) offenders.Add(t.SceneObject.Name);
            foreach (var c in t.Children) Walk(c);
        }
        foreach (var root in host.World.RootObjects) Walk(root.Transform);
        Assert.Empty(offenders);
    }

    [Fact]
    public void Meeting_the_goal_clears_the_stage_and_the_reload_sets_up_the_next()
    {
        var host = TestHost.Yard();
        host.Step();
        var game = host.Game;
        int goal = MasterData.SalesGoalOfStage[0][0].count;
        var sold = PermanentStore.Instance.player.soldItems;
        // A fresh store may hold no sold entry yet, and writing to index 0 of an empty list would
        // throw.
        if (sold.Count == 0) sold.Add(goal); else sold[0] = goal;
        host.Step();
        Assert.True(game.StageIsCleared);
        Assert.False(game.playerMove!.IsEnabled);
        Assert.True(game.clearStageEffect!.ActiveSelf);
        // The stored index moves from 0 to 1 at the clearing itself, before the reload, and the
        // next yard takes its stage from it.
        Assert.Equal(1, PermanentStore.Instance.stageIndex);

        Helper.Reload();
        host.Step();
        var next = host.Game;
        Assert.NotSame(game, next);
        Assert.Equal(2, next.nowStageNum);
        Assert.False(next.StageIsCleared);
        Assert.Equal(GameScene.StageItems[1], next.TargetItemTypes);
        Assert.StartsWith("stage 2, money 0, sold ", GameApp.StatusLine());
    }
}
