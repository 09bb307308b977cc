/*
 * Follows the tutorial of the first stage in the real yard and checks its step number, marker,
 * hint and camera target. Step 1 shows the marker while the start panel is open, 2 begins when
 * that panel closes, 3 when the player holds a melon, 4 when the first money lies at the cashier
 * and 5 when it is gone. The nested Yard builds the host, runs one frame and offers the values to
 * read and the shortcuts that change the game's state. A change is noticed in a frame, so the
 * tests step the host after making one. The remaining tests cover the cases where the tutorial
 * must stay off, and the first customer's wish.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Rendering;
using ShopYard.Engine.UI;

namespace ShopYard.Gameplay.Tests;

/// <summary>
/// Tests in one xunit collection don't run in parallel, which matters because
/// PermanentStore.Instance is shared by the whole process.
/// </summary>
[Collection(GameSingletons.Name)]
public class TutorialTests
{
    sealed class Yard
    {
        public readonly TestHost Host;
        public readonly Game Game;
        public readonly Tutorial Tutorial;

        /// <summary>
        /// beforeFirstFrame runs when the yard is built but has not yet had its first step, so a
        /// test can alter the scene before the tutorial examines it.
        /// </summary>
        public Yard(int? stageIndex = null, Action<Yard>? beforeFirstFrame = null)
        {
            Host = TestHost.Yard(stageIndex);
            Game = Host.Game;
            Tutorial = Host.FindByName("Tutorial")!.GetComponent<Tutorial>()!;
            beforeFirstFrame?.Invoke(this);
            Host.Step();
        }

        /// <summary>
        /// Priority 100 marks the focus camera as the one in use. At another priority it may still
        /// hold an old target in Follow, so the result is null.
        /// </summary>
        public Transform? Focused => Game.facilityFocusCamera!.Priority == 100 ? Game.facilityFocusCamera.Follow : null;
        public SceneObject Instruction => Tutorial.Instruction1!;
        public int[] FieldItems => PermanentStore.Instance.player.stock!.fieldItems.ToArray();
        /// <summary>
        /// Writes the carried count straight into the save record, which spares the test the walk
        /// to the item server.
        /// </summary>
        public void Hold(int melons) => PermanentStore.Instance.player.stock!.fieldItems[0] = melons;
        public void CloseStartPanel() => Game.gameStartPanel!.Close();
        public Text Hint => Host.FindByName("TutorialHint")!.GetComponentInChildren<Text>(includeInactive: true)!;
        /// <summary>
        /// Visibility is read from the first child, since that is the object switched on and off;
        /// TutorialHint itself only holds it.
        /// </summary>
        public bool HintShown => Host.FindByName("TutorialHint")!.Transform.GetChild(0).SceneObject.ActiveSelf;
    }

    [Fact]
    public void The_first_stage_guides_from_the_marker_to_the_first_seat_the_first_money_and_the_second_seat()
    {
        var y = new Yard();
        Assert.False(y.Instruction.ActiveSelf);
        // The tutorial starts after a delay: the marker is still hidden after the first frame, and
        // step 1 is reached within 1.1 s.
        y.Host.StepSeconds(1.1f);
        Assert.Equal(1, y.Tutorial.Step);
        Assert.True(y.Instruction.ActiveInHierarchy, "the marker shows from the first step");
        Assert.Null(y.Focused);
        Assert.False(y.HintShown, "no hint over the start panel");
        // The marker stands on the first item server's spot.
        var spot = y.Game.itemServers[0].Transform.Find("Source")!.Position;
        Assert.Equal(spot.X, y.Instruction.Transform.Position.X, 3);
        Assert.Equal(spot.Z, y.Instruction.Transform.Position.Z, 3);

        y.CloseStartPanel();
        y.Host.Step();
        Assert.Equal(2, y.Tutorial.Step);
        Assert.Same(y.Tutorial.Instruction1Circle!.Transform, y.Focused);
        Assert.False(y.Game.playerMove!.IsEnabled);
        Assert.True(y.HintShown);
        Assert.Equal("Hold the mouse button and drag to walk", y.Hint.Content);
        // The look at the marker ends within 2.1 s, and only then may the player walk again.
        y.Host.StepSeconds(2.1f);
        Assert.Null(y.Focused);
        Assert.True(y.Game.playerMove.IsEnabled);

        // However long the player takes, the marker waits for the first melon.
        y.Game.playerMove.Transform.Position += new Vector3(1f, 0f, 0f);
        // Having moved changes the hint from how to walk to where to go, but the step stays at 2
        // until a melon is held.
        y.Host.StepSeconds(5f);
        Assert.Equal(2, y.Tutorial.Step);
        Assert.True(y.Instruction.ActiveSelf);
        Assert.Equal("Walk to the melons", y.Hint.Content);

        y.Hold(1);
        y.Host.Step();
        Assert.Equal(3, y.Tutorial.Step);
        Assert.False(y.Instruction.ActiveSelf);
        Assert.False(y.HintShown);
        Assert.Same(y.Game.WaitingPlaceList[0].Transform, y.Focused);
        y.Host.StepSeconds(2.1f);

        var firstMoney = y.Tutorial.firstMoney!;
        Assert.Same(y.Game.cashier!.moneyModels[0], firstMoney);
        Assert.False(firstMoney.ActiveInHierarchy);
        // The tutorial watches the cashier's own first money model, so one unit of money is enough
        // to show it and bring on step 4.
        y.Game.cashier.AddMoney(1);
        y.Host.Step();
        Assert.Equal(4, y.Tutorial.Step);
        Assert.Same(firstMoney.Transform, y.Focused);
        y.Host.StepSeconds(2.1f);

        Assert.Equal(1, y.Game.cashier.GetMoney());
        y.Host.StepSeconds(0.5f);
        Assert.False(firstMoney.ActiveInHierarchy);
        Assert.Equal(5, y.Tutorial.Step);
        Assert.Same(y.Game.WaitingPlaceList[1].Transform, y.Focused);
        y.Host.StepSeconds(3f);
        Assert.Equal(5, y.Tutorial.Step);
        Assert.Empty(y.Host.Log.Warnings);
    }

    [Fact]
    public void Holding_a_melon_when_the_start_panel_closes_goes_from_step_1_to_3_in_one_frame()
    {
        var y = new Yard();
        y.Host.StepSeconds(1.1f);
        Assert.Equal(1, y.Tutorial.Step);
        y.Hold(2);
        y.CloseStartPanel();
        // One step passes through two transitions: the closed panel leads to 2 and the melons
        // already held lead to 3, with no frame spent between them.
        y.Host.Step();
        Assert.Equal(3, y.Tutorial.Step);
        Assert.False(y.Instruction.ActiveSelf);
        // Both looks were asked for in that frame; the later one, at the first seat, is the one shown.
        Assert.Same(y.Game.WaitingPlaceList[0].Transform, y.Focused);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void Opened_areas_in_the_skip_list_skip_the_tutorial_from_two_on(int opened, bool runs)
    {
        var y = new Yard();
        Assert.True(y.Tutorial.skipCheckObjList.Count >= 2);
        // The areas must start closed, or opening them would prove nothing. The loop below takes
        // areas without a parent or with an active one, because switching on an area under a
        // hidden parent would leave it inactive in the hierarchy.
        Assert.All(y.Tutorial.skipCheckObjList, o => Assert.False(o.ActiveInHierarchy, $"{o.Name} is open in a fresh first stage"));
        // As a reload of a stage where areas were bought already shows them.
        foreach (var o in y.Tutorial.skipCheckObjList.Where(o => o.Transform.Parent?.SceneObject.ActiveInHierarchy ?? true).Take(opened)) o.SetActive(true);
        y.Host.StepSeconds(1.1f);
        y.CloseStartPanel();
        y.Host.StepSeconds(0.5f);
        Assert.Equal(runs, y.Instruction.ActiveSelf);
        Assert.Equal(runs, y.Focused != null);
        Assert.Equal(runs ? 2 : 0, y.Tutorial.Step);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Any_other_stage_shows_nothing_and_never_moves_the_camera(int stageIndex)
    {
        var y = new Yard(stageIndex);
        Assert.False(y.Tutorial.Enabled);
        // The events that drive the first stage are played here too, the panel closing at step 70
        // and a melon at 90. Checking after every step catches a marker or camera move that lasts
        // a single frame.
        for (int i = 0; i < 180; i++)
        {
            y.Host.Step();
            if (i == 70) y.CloseStartPanel();
            if (i == 90) y.Hold(1);
            Assert.False(y.Instruction.ActiveSelf);
            Assert.Null(y.Focused);
        }
        Assert.False(y.HintShown);
        Assert.Equal(0, y.Tutorial.Step);
    }

    [Fact]
    public void A_first_stage_with_fewer_than_two_waiting_places_warns_once_and_stops()
    {
        // Leaves only the first waiting place, so there is no second seat for the last step to
        // look at.
        var y = new Yard(beforeFirstFrame: y => y.Game.WaitingPlaceList.RemoveRange(1, y.Game.WaitingPlaceList.Count - 1));
        y.Host.StepSeconds(1.1f);
        y.CloseStartPanel();
        y.Hold(1);
        y.Host.StepSeconds(3f);
        // Exactly one match is allowed, so a warning repeated on every frame would fail.
        Assert.Single(y.Host.Log.Warnings, w => w.StartsWith("Tutorial:", StringComparison.Ordinal));
        Assert.False(y.Instruction.ActiveSelf);
        Assert.Equal(0, y.Tutorial.Step);
        Assert.Empty(y.Host.Log.Errors);
    }

    // The marker sends the player for melons; whatever the seed, the first customer asks for them.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_first_customer_of_the_first_stage_wants_the_item_the_marker_points_at(int seed)
    {
        // Started by hand instead of through TestHost.Yard so that the seed can be passed in.
        var host = new TestHost(seed: seed);
        GameApp.Start(host.World);
        host.Game.gameStartPanel!.Close();
        // Twelve seconds give the first customer time to reach the first waiting place; IsBlank
        // confirms that before the wish is read.
        host.StepSeconds(12f);
        var place = host.Game.WaitingPlaceList[0];
        Assert.False(place.IsBlank);
        Assert.Equal(ItemType.FieldItem1, place.targetItemType);
        // The preset wish is back at None once the first customer has it, so it doesn't carry over
        // to those who follow.
        Assert.Equal(ItemType.None, host.Find<CustomerMove>(Tags.CustomerMove).firstWish);
    }
}
