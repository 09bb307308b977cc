using ShopYard.Engine.Core;

namespace ShopYard.Gameplay.Tests;

/// <summary>
/// Moments that come once in a while in the middle of play, each the first of its kind in the scene: they find what
/// they need made with the scene and allocate nothing. Each is met once in the stage before (as play does), so that
/// what the runtime does once per process (compiling a hot path again, on the calling thread) is not counted; the
/// reload then builds the yard anew, and what the scene makes must be made again.
/// </summary>
[Collection(GameSingletons.Name)]
public class YardRareMomentsTests
{
    static (TestHost Host, Player Player) Started(TestHost host)
    {
        host.StepUntilPoolsFilled();
        host.Game.gameStartPanel!.startButton!.Click();
        host.StepSeconds(2f);
        return (host, host.Find<Player>(Tags.Player));
    }

    // Each case sets the moment up and returns it: the grade up at a chest, a burst of served customers hopping at
    // once, the first money handed over at the sales point, the area an opening shows taking its first step, a
    // customer from every seat paying at the counter one after another.
    static Action GradeUp(TestHost host, Player player, bool before) => () =>
    {
        player.UpdatePlayerGrade(PermanentStore.Instance.player.grade + 1);
        // The level's celebration: the burst, the badge's hop and the banner in and out again.
        host.StepSeconds(2.5f);
    };

    static Action HopsAtOnce(TestHost host, Player player, bool before)
    {
        // Few in the stage before: the busiest burst comes later.
        var hoppers = new List<Transform>();
        for (int i = 0; i < (before ? 2 : 20); i++) hoppers.Add(new SceneObject("Hopper" + i).Transform);
        host.Step();
        return () =>
        {
            foreach (var t in hoppers) Bounce.Play(t, System.Numerics.Vector3.One);
            host.StepSeconds(0.5f);
        };
    }

    static Action FirstSale(TestHost host, Player player, bool before)
    {
        // Been there before with nothing to hand over, as the tutorial walks a player past it.
        var start = player.Transform.Position;
        player.Transform.Position = YardLayout.SalesPoint;
        host.StepSeconds(1f);
        player.Transform.Position = start;
        host.StepSeconds(1f);
        for (int i = 0; i < 30; i++) player.PutItem(ItemType.Money, null);
        host.Step();
        return () =>
        {
            player.Transform.Position = YardLayout.SalesPoint;
            host.StepSeconds(2f);
        };
    }

    static ContributionArea AreaOf(TestHost host, BaseContributable target) =>
        host.World.RootObjects.SelectMany(r => r.GetComponentsInChildren<ContributionArea>(includeInactive: true)).Single(a => a.contributeTarget == target);

    static Action NextAreaRightAfterAnOpening(TestHost host, Player player, bool before)
    {
        // A seat whose opening shows a seat that waits only for the player's grade first: standing there, that step
        // comes while the opening's sparkles still play. Each stage takes the next such pair.
        var conditions = host.Game.OpenConditions;
        OpenConditionController? NextOf(OpenConditionController c) => c.nextArea == null ? null
            : conditions.FirstOrDefault(n => n.TargetPlayerGrade > 0 && !n.IsMaxGrade && AreaOf(host, n).Transform.IsChildOf(c.nextArea.Transform));
        var seat = conditions.First(c => !c.IsMaxGrade && c.MoneyNum > 0 && AreaOf(host, c).SceneObject.ActiveInHierarchy && NextOf(c) != null);
        var next = NextOf(seat)!;
        PermanentStore.Instance.player.grade = Math.Max(PermanentStore.Instance.player.grade, next.TargetPlayerGrade);
        var wallet = new Wallet { Money = seat.MoneyNum };
        var area = AreaOf(host, seat);
        area.Source = wallet;
        var stayer = new SceneObject("Stayer").AddComponent<Stayer>();
        stayer.Area = area;
        for (int i = 0; i < 600 && !seat.IsMaxGrade; i++) host.Step();
        Assert.True(seat.IsMaxGrade, "the seat did not open");
        // The opening itself builds (its lock's dissolve, the next area's first frame): past that, the next area is paid.
        host.Step(3);
        var nextArea = AreaOf(host, next);
        nextArea.Source = wallet;
        stayer.Area = nextArea;
        int grade = next.Grade;
        return () =>
        {
            host.StepSeconds(1.2f);
            Assert.True(next.Grade > grade, "the next area took no step");
        };
    }

    static Action PaymentsOneAfterAnother(TestHost host, Player player, bool before)
    {
        // One collection before; the measured one waits at the counter while a customer from each seat pays in turn,
        // every "+money" still up when the next comes.
        var cashier = host.Game.Cashier!;
        var start = player.Transform.Position;
        cashier.AddMoney(1);
        player.Transform.Position = YardLayout.CashierPlayerSpot;
        host.StepSeconds(1f);
        player.Transform.Position = start;
        host.StepSeconds(3f);
        int payments = before ? 1 : host.Game.WaitingPlaceList.Count;
        return () =>
        {
            player.Transform.Position = YardLayout.CashierPlayerSpot;
            for (int i = 0; i < payments; i++)
            {
                cashier.AddMoney(1);
                host.StepSeconds(0.3f);
            }
            Assert.True(cashier.PendingPayments == 0, "the counter was not collected");
        };
    }

    public static TheoryData<string> Moments => new() { nameof(GradeUp), nameof(HopsAtOnce), nameof(FirstSale), nameof(NextAreaRightAfterAnOpening), nameof(PaymentsOneAfterAnother) };

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_first_one_in_the_scene_allocates_nothing(string moment)
    {
        Func<TestHost, Player, bool, Action> setUp = moment switch
        {
            nameof(GradeUp) => GradeUp,
            nameof(HopsAtOnce) => HopsAtOnce,
            nameof(NextAreaRightAfterAnOpening) => NextAreaRightAfterAnOpening,
            nameof(PaymentsOneAfterAnother) => PaymentsOneAfterAnother,
            _ => FirstSale,
        };
        var (host, player) = Started(TestHost.Yard(recordAudio: false));
        setUp(host, player, true)();
        Helper.Reload();
        host.Step();
        (host, player) = Started(host);
        var work = setUp(host, player, false);
        long allocated = ThreadAllocations.During(work);
        Assert.Empty(host.Log.Errors);
        if (moment == nameof(FirstSale)) Assert.Equal(60, PermanentStore.Instance.player.soldItems[0]);
        Assert.True(allocated == 0, $"{moment} allocated {allocated} B");
    }
}
