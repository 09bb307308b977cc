/*
 * Drives the carrying code through CarryFixture and counts frames to pin down when an item, a coin
 * or a pop-up changes. Most tests build a fixture, place the character on a spot, advance a known
 * number of frames and then read the backpack, the stored counts or the scene objects. A frame is
 * 0.02 s, so 50 frames make one second. The frame in which the character enters a spot counts no
 * waiting time, which is why many counts are written as 1 + n. One test loads the real yard
 * through TestHost instead and checks its servers and templates.
 */
using System.Numerics;
using ShopYard.Engine.Core;

namespace ShopYard.Gameplay.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// PlayerServingTests or StumbleTests, which use the same collection name.
/// </summary>
[Collection(GameSingletons.Name)]
public class PickUpTests
{
    [Fact]
    public void At_grade_0_the_gauge_fills_by_a_fiftieth_per_step_and_the_item_comes_when_one_second_is_reached()
    {
        var f = new CarryFixture();
        var source = f.Source(0);
        var gauge = source.coolTimeGuage!;
        Assert.False(source.coolTimeObj!.ActiveSelf);

        f.PlaceAt(f.SpotOf(0));
        f.Frames(1);                      // the step the character enters: no wait counted yet
        var fills = new List<float>();
        // Stays -1 if no item ever comes; the loop then stops after 60 steps and the check for 50
        // fails instead of hanging.
        int pickedAt = -1;
        for (int step = 1; step <= 60 && pickedAt < 0; step++)
        {
            f.Frames(1);
            // The gauge is read only on steps before the pick-up, so a pick-up on step 50 leaves
            // 49 readings.
            if (f.Carried(ItemType.FieldItem1) > 0) pickedAt = step;
            else fills.Add(gauge.FillAmount);
        }

        Assert.Equal(50, pickedAt);
        // The first reading is 1/50 = 0.02 and the last is 49/50 = 0.98.
        for (int i = 0; i < fills.Count; i++) Assert.Equal((i + 1) / 50f, fills[i], 3);
        Assert.False(source.coolTimeObj.ActiveSelf);      // hidden again after the pick-up
        Assert.Single(f.Player.Backpack);

        // Standing on, the count starts over.
        f.Frames(49);
        // No entry frame is added this time, because the character never left: 49 frames are one
        // short and the 50th brings the second item.
        Assert.Equal(1, f.Carried(ItemType.FieldItem1));
        f.Frames(1);
        Assert.Equal(2, f.Carried(ItemType.FieldItem1));
    }

    [Fact]
    public void Leaving_the_spot_resets_the_gauge_so_an_interrupted_wait_starts_from_empty()
    {
        var f = new CarryFixture();
        var source = f.Source(0);
        f.PlaceAt(f.SpotOf(0));
        // One entry frame and 25 counted ones, so the gauge stands at 25/50 = 0.5.
        f.Frames(1 + 25);
        Assert.True(source.coolTimeObj!.ActiveSelf);
        Assert.Equal(0.5f, source.coolTimeGuage!.FillAmount, 3);

        f.PlaceAt(new Vector3(0f, 0f, -3f));
        f.Frames(1);
        Assert.False(source.coolTimeObj.ActiveSelf);

        f.PlaceAt(f.SpotOf(0));
        // If the earlier 25 frames had been kept, 25 + 49 = 74 would be past the needed 50 and an
        // item would already be carried. Having none shows that the wait began again.
        f.Frames(1 + 49);
        Assert.Equal(0, f.Carried(ItemType.FieldItem1));
        f.Frames(1);
        Assert.Equal(1, f.Carried(ItemType.FieldItem1));
    }

    [Fact]
    public void A_higher_grade_waits_less_and_a_full_backpack_stops_the_gauge()
    {
        var f = new CarryFixture();
        f.Player.UpdatePlayerGrade(3);            // 0.25 s
        f.State.maxTotalStock = 2;
        var source = f.Source(0);
        f.PlaceAt(f.SpotOf(0));
        // At 0.02 s a step, 12 counted steps make 0.24 s, just short of 0.25 s; the 13th makes
        // 0.26 s and brings the item.
        f.Frames(1 + 12);
        Assert.Equal(0, f.Carried(ItemType.FieldItem1));
        f.Frames(1);
        Assert.Equal(1, f.Carried(ItemType.FieldItem1));
        f.Frames(13);
        Assert.Equal(2, f.Carried(ItemType.FieldItem1));

        // The fill is remembered rather than assumed, since what matters is that it no longer
        // moves. The second that follows would be long enough for several waits of 0.25 s.
        float fill = source.coolTimeGuage!.FillAmount;
        f.Seconds(1f);
        Assert.Equal(2, f.Carried(ItemType.FieldItem1));
        Assert.Equal(fill, source.coolTimeGuage.FillAmount);
    }

    [Fact]
    public void Money_on_the_ground_is_taken_in_the_first_stay_and_sends_a_coin_to_the_backpack()
    {
        var f = new CarryFixture();
        var package = f.Game.InstantiateMoneyPackage(null, true);
        package.Transform.Position = new Vector3(-3f, 0f, -3f);
        f.Frames(1);
        f.PlaceAt(new Vector3(-3f, 0f, -3f));
        // The first frame on the package only enters it and pays nothing; the money comes with the
        // next frame, the first one of staying.
        f.Frames(1);
        Assert.Equal(0, f.Money);
        f.Frames(1);

        Assert.Equal(1, f.Money);
        Assert.True(package.IsDestroyed);
        // The coin is found by its clone name, so renaming its template breaks this lookup.
        var ear = f.Host.FindByName("MoneyEar(Clone)");
        Assert.NotNull(ear);
        // The coin's flight is over within 11 more frames, after which it must be destroyed and
        // not merely hidden.
        f.Frames(11);
        Assert.True(ear!.IsDestroyed);
    }

    [Fact]
    public void Mow_on_a_field_item_only_switches_its_collider_off()
    {
        var f = new CarryFixture();
        var item = f.Game.InstantiateCollectable(ItemType.FieldItem2, null, true);
        item.Mow();
        f.Frames(1);
        Assert.False(item.GetComponent<Engine.Physics.Collider>()!.Enabled);
        // Unlike the money package, a mown field item must not send out a coin.
        Assert.Null(f.Host.FindByName("MoneyEar(Clone)"));
        item.EnableCollider();
        Assert.True(item.GetComponent<Engine.Physics.Collider>()!.Enabled);
    }

    [Fact]
    public void The_money_pop_up_rises_and_fades_per_frame_switches_off_and_is_shown_again_by_the_next_collection()
    {
        var f = new CarryFixture();
        f.Player.CreateAddMoneyEffect(300);
        var popUp = f.Host.FindByName("AddMoneyEffect(Clone)")!.GetComponent<AddMoneyEffect>()!;
        Assert.Equal("+300", popUp.moneyText!.Content);
        var start = popUp.Transform.Position;
        CarryFixture.Near(f.PlayerObject.Transform.Position + new Vector3(0f, 2f, 0f), start);

        // Ten frames lift the pop-up by 0.5 and take 0.1 off its opacity, which is 0.05 units and
        // 0.01 alpha per frame.
        f.Frames(10);
        Assert.Equal(start.Y + 0.5f, popUp.Transform.Position.Y, 3);
        Assert.Equal(0.9f, popUp.moneyText.Color.A, 3);
        // After 110 frames at 0.01 the fade has run past its full length, so the exact zero also
        // shows that alpha does not go negative.
        f.Frames(100);
        Assert.Equal(0f, popUp.moneyImage!.Color.A);
        f.Seconds(2f);
        // The object is switched off but not destroyed, which is what lets the next collection
        // reuse it through the same reference.
        Assert.False(popUp.SceneObject.ActiveSelf);

        // The next collection shows the same object again, opaque, at the character, with its own amount.
        f.PlayerObject.Transform.Position += new Vector3(1f, 0f, 0f);
        f.Player.CreateAddMoneyEffect(100);
        Assert.True(popUp.SceneObject.ActiveSelf);
        Assert.Equal("+100", popUp.moneyText.Content);
        Assert.Equal(1f, popUp.moneyImage.Color.A);
        Assert.Equal(1f, popUp.moneyText.Color.A);
        CarryFixture.Near(f.PlayerObject.Transform.Position + new Vector3(0f, 2f, 0f), popUp.Transform.Position);
        // One still showing is not taken over: a second pop-up joins it.
        f.Player.CreateAddMoneyEffect(200);
        // Two are showing: the reused pop-up and the one made because the first was still busy.
        // The first must keep its own +100.
        Assert.Equal(2, f.Host.World.RootObjects.Count(o => o.GetComponent<AddMoneyEffect>() is { IsShowing: true }));
        Assert.Equal("+100", popUp.moneyText.Content);
    }

    [Fact]
    public void Each_stage_switches_on_the_servers_of_its_items()
    {
        var f = new CarryFixture(1, ItemType.FieldItem2, ItemType.Money, ItemType.FieldItem4);
        // The flags follow the server order, so FieldItem2 lights index 1 and FieldItem4 index 3.
        // Money is in the stage's list but has no server.
        Assert.Equal(new[] { false, true, false, true }, f.Game.itemServers.Select(s => s.ActiveSelf));
        Assert.Equal(4, f.Game.fieldItemPrefabs.Count);
        // Distinct names rule out one template being listed several times.
        Assert.Equal(4, f.Game.fieldItemPrefabs.Select(p => p.Name).Distinct().Count());
    }

    [Fact]
    public void The_real_yard_has_four_servers_along_the_far_wall_and_the_carrying_templates()
    {
        var host = TestHost.Yard();
        host.Step();
        var game = host.Game;

        Assert.Equal(new[] { "ItemServer1", "ItemServer2", "ItemServer3", "ItemServer4" }, game.itemServers.Select(s => s.Name));
        Assert.Equal(new[] { true, true, false, false }, game.itemServers.Select(s => s.ActiveSelf));
        // IndexOf pairs a server with the layout position of the same index, so the order of both
        // lists matters.
        Assert.All(game.itemServers, s => Assert.Equal(YardLayout.ItemServers[game.itemServers.IndexOf(s)], s.Transform.Position));
        Assert.Equal(ItemServers.FieldItemNames, game.fieldItemPrefabs.Select(p => p.Name));
        Assert.Equal("MoneyPackage", game.moneyPackagePrefab!.Name);
        Assert.Single(host.World.RootObjects, o => o.Name == "ItemServers");

        var player = host.Find<Player>(Tags.Player);
        Assert.NotNull(player.backpackContainer);
        Assert.Equal(0, player.stumbleNum); // the first stage has no bumps
        Assert.NotNull(player.addMoneyEffect);
    }

    [Fact]
    public void Two_coins_from_one_point_leave_in_their_own_directions_and_each_ends_with_its_flight()
    {
        var f = new CarryFixture();
        var package = f.Game.InstantiateMoneyPackage(null, true);
        f.Frames(1);
        var effect = package.GetComponent<RealMowingEffect>()!;
        effect.Play(new Vector3(2f, 0f, 2f));
        f.Frames(5);
        effect.Play(new Vector3(2f, 0f, 2f));
        // A coin may hang at the root of the world or under the backpack's anchor, so both places
        // are searched. The checks below need ears[0] to be the older coin.
        var ears = f.World.RootObjects.Concat(f.Player.backpackLockedRotationAnchor!.Children.Select(c => c.SceneObject))
            .Where(o => o.Name == "MoneyEar(Clone)").ToList();
        Assert.Equal(2, ears.Count);
        Assert.NotEqual(ears[0].Transform.Forward, ears[1].Transform.Forward);

        // The first coin has now flown 5 + 6 = 11 frames and is gone, while the second has flown
        // 6. Five more bring the second to 11 too, so the flights do not share one timer.
        f.Frames(6);
        Assert.True(ears[0].IsDestroyed);
        Assert.False(ears[1].IsDestroyed);
        f.Frames(5);
        Assert.True(ears[1].IsDestroyed);
    }
}
