/*
 * Plays single exchanges in the real yard and reads what the player would notice from the audio
 * record, the coin flights, the HUD and object scales. Each test gets its yard and player from
 * Started, sets up stock or payments directly, then puts the player on a spot and steps the game.
 * The step counts between assertions matter: effects are caught while they run and checked again
 * once they should be over.
 */
using System.Numerics;
using ShopYard.Engine.Core;

namespace ShopYard.Gameplay.Tests;

/// <summary>What the player sees and hears for each exchange in the real yard.</summary>
[Collection(GameSingletons.Name)]
public class YardFeedbackTests
{
    /// <summary>
    /// Presses the start button and steps once more, so the click has been handled before a test
    /// moves the player.
    /// </summary>
    static (TestHost host, Player player) Started()
    {
        var host = TestHost.Yard();
        host.Step();
        host.Game.gameStartPanel!.startButton!.Click();
        host.Step();
        return (host, host.Find<Player>(Tags.Player));
    }

    /// <summary>
    /// Keeps the order of the host's record, which the rising coin pitches are checked by.
    /// </summary>
    static List<(string Clip, float Pitch)> Clips(TestHost host, string clip) =>
        host.Audio.Played.Where(p => p.Clip == clip).Select(p => (p.Clip, p.Pitch)).ToList();

    /// <summary>
    /// Steps until the first place has both stopped being blank and been given its customer. It
    /// gives up after 1800 steps, and a place still blank then fails here rather than later in the
    /// calling test.
    /// </summary>
    static Customer SeatedCustomer(TestHost host)
    {
        var place = host.Game.WaitingPlaceList[0];
        for (int i = 0; i < 60 * 30 && (place.IsBlank || place.TargetCustomer == null); i++) host.Step();
        Assert.False(place.IsBlank);
        return place.TargetCustomer!;
    }

    [Fact]
    public void Serving_cheers_and_the_customer_hops_in_its_seat()
    {
        var (host, player) = Started();
        var customer = SeatedCustomer(host);
        var place = host.Game.WaitingPlaceList[0];
        player.PutItem(place.targetItemType, null);
        var body = customer.beforeAnimation!.Transform;
        // Taken before serving, because the hop is measured against this scale and has to end on
        // exactly the same one.
        var rest = body.LocalScale;

        player.Transform.Position = place.Transform.Position + new Vector3(0f, 0f, YardLayout.WaitingPlaceTriggerCenter.Z);
        host.Step(3);
        Assert.True(place.IsBlank);
        Assert.Single(Clips(host, "cheer"));
        // Nine steps after the player arrives the body should be stretched more than 5% in height;
        // half a second later the hop must be over.
        host.Step(6);
        Assert.True(body.LocalScale.Y > rest.Y * 1.05f, $"no hop: {body.LocalScale}");
        host.StepSeconds(0.5f);
        Assert.Equal(rest, body.LocalScale);
    }

    [Fact]
    public void Collecting_at_the_cashier_throws_one_coin_a_payment_into_the_stack_each_clink_higher()
    {
        var (host, player) = Started();
        var cashier = host.Game.Cashier!;
        // Four payments are booked without any customer, so all of them wait when the player
        // arrives.
        for (int i = 0; i < 4; i++) cashier.AddMoney(1);
        var flights = host.Game.coinFlights!;
        player.Transform.Position = YardLayout.CashierPlayerSpot;
        host.Step(3);
        // The money is credited in full, 4 * 100, while the four coins are still in the air; the
        // flights only show it.
        Assert.Equal(400, PermanentStore.Instance.player.stock!.money);
        Assert.Equal(4, flights.InFlight);

        host.StepSeconds(1f);
        Assert.Equal(0, flights.InFlight);
        Assert.Equal(4, flights.Landed);
        var pitches = Clips(host, "coin").Select(c => c.Pitch).ToList();
        Assert.Equal(4, pitches.Count);
        // Each clink is compared with the one before it, so two equal pitches fail as well.
        for (int i = 1; i < pitches.Count; i++) Assert.True(pitches[i] > pitches[i - 1], $"pitches {string.Join(", ", pitches)}");
    }

    [Fact]
    public void Selling_flies_coins_to_the_goal_balloon_and_its_bar_fills()
    {
        var (host, player) = Started();
        var goalTotal = MasterData.SalesGoalOfStage[0][0].count;
        // Puts in 600 single units of money, which are all expected to be sold within the three
        // seconds at the sales point.
        for (int i = 0; i < 600; i++) player.PutItem(ItemType.Money, null);
        host.Step();
        var bar = host.Game.goalProgressBar!;
        Assert.Equal(0f, bar.Shown);

        player.Transform.Position = YardLayout.SalesPoint;
        host.StepSeconds(3f);
        int sold = PermanentStore.Instance.player.soldItems[0];
        Assert.Equal(600, sold);
        // At least one coin for every 50 sold, so 12 here.
        Assert.True(host.Game.coinFlights!.Landed >= 600 / 50, $"{host.Game.coinFlights.Landed} coins landed");
        Assert.NotEmpty(Clips(host, "sell"));
        // The bar shows the share of the stage's first goal that is sold, compared to two
        // decimals.
        Assert.Equal((float)sold / goalTotal, bar.Shown, 2);
    }

    [Fact]
    public void A_full_stack_shows_max_greys_the_rings_and_sounds_once_at_a_server()
    {
        var (host, player) = Started();
        var sign = host.FindByName("StackFullSign")!;
        Assert.False(sign.ActiveSelf);
        int capacity = PermanentStore.Instance.player.maxTotalStock;
        // Fills the stack to exactly its capacity, the point at which the sign must appear.
        for (int i = 0; i < capacity; i++) player.PutItem(ItemType.FieldItem1, null);
        host.Step();
        Assert.True(sign.ActiveSelf);

        var source = host.Game.itemServers[0].GetComponentInChildren<Collectable>()!;
        player.Transform.Position = source.Transform.Position;
        host.StepSeconds(1.5f);
        // The player stands at the server for 1.5 seconds, so a sound repeated while waiting would
        // be counted more than once.
        Assert.Single(Clips(host, "full"));
        Assert.True(source.coolTimeObj!.ActiveSelf, "the ring stays in sight");
        // Grey is recognised by a red below 0.7 that lies within 0.05 of the green.
        Assert.True(source.coolTimeGuage!.Color.R < 0.7f && MathF.Abs(source.coolTimeGuage.Color.R - source.coolTimeGuage.Color.G) < 0.05f, $"not grey: {source.coolTimeGuage.Color}");
        // The total is still the capacity, so the server added nothing to the full stack.
        Assert.Equal(capacity, PermanentStore.Instance.player.stock!.fieldItems.Sum());
    }

    [Fact]
    public void The_level_is_in_the_hud_and_a_grade_up_shows_it_big_and_opens_the_badges_at_once()
    {
        var (host, player) = Started();
        var hud = host.FindByName("GradePanel")!.GetComponent<GradeHud>()!;
        Assert.Equal("Lv.1", hud.levelText!.Content);
        var badges = host.World.RootObjects.SelectMany(r => r.GetComponentsInChildren<RequiredGradeBadge>(includeInactive: true)).ToList();
        Assert.NotEmpty(badges);
        // Picked out before the grade rises and kept as a list, so the same badges are checked
        // closed now and open afterwards.
        var levelOne = badges.Where(b => b.requiredGrade == 1 && b.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(levelOne);
        Assert.All(levelOne, b => Assert.False(b.IsOpen));

        // Grades count from 0 and the label from 1, so grade 1 reads Lv.2. It opens the badges
        // that require 1 and leaves those requiring more closed.
        player.UpdatePlayerGrade(1);
        host.Step();
        Assert.Equal("Lv.2", hud.levelText.Content);
        Assert.Equal(1, hud.Celebrations);
        Assert.True(hud.banner!.ActiveSelf);
        Assert.Equal("Lv.2", hud.bannerLevelText!.Content);
        Assert.All(levelOne, b => Assert.True(b.IsOpen));
        Assert.All(badges.Where(b => b.requiredGrade > 1 && b.SceneObject.ActiveInHierarchy), b => Assert.False(b.IsOpen));
        host.StepSeconds(0.5f);
        // Half a second in, the opened badges must be caught away from their normal scale, which
        // shows that the opening is animated.
        Assert.All(levelOne, b => Assert.NotEqual(Vector3.One, b.Transform.LocalScale));

        host.StepSeconds(2f);
        Assert.False(hud.banner.ActiveSelf);
        Assert.Empty(host.Log.Errors);
    }
}
