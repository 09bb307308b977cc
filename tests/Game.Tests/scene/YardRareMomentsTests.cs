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
    // once, the first money handed over at the sales point.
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

    public static TheoryData<string> Moments => new() { nameof(GradeUp), nameof(HopsAtOnce), nameof(FirstSale) };

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_first_one_in_the_scene_allocates_nothing(string moment)
    {
        Func<TestHost, Player, bool, Action> setUp = moment switch
        {
            nameof(GradeUp) => GradeUp,
            nameof(HopsAtOnce) => HopsAtOnce,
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
