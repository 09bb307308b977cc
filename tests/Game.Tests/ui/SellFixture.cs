using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.UI;

namespace ShopYard.Gameplay.Tests;

/// <summary>Small pieces for the selling tests: count rows and balloons on a screen canvas, and a sales scene around one game controller.</summary>
internal static class SellFixture
{
    /// <summary>Marks the whole goal of the stage being played as sold, and steps once: the stage clears.</summary>
    public static void SellAll(TestHost host)
    {
        var goal = MasterData.SalesGoalOfStage[PermanentStore.Instance.stageIndex];
        var sold = PermanentStore.Instance.player.soldItems;
        foreach (var (index, count) in goal) sold[index] = count;
        host.Step();
    }

    public static SceneObject Canvas()
    {
        var o = new SceneObject("Canvas");
        o.AddComponent(new Canvas());
        o.AddComponent(new RectTransform()).Stretch();
        return o;
    }

    public static ItemCountRow Row(SceneObject parent, string name = "Row")
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent(new RectTransform());
        var row = o.AddComponent<ItemCountRow>();
        var icon = new SceneObject("IconMoney");
        icon.Transform.SetParent(o.Transform, false);
        row.iconMoney = icon.AddComponent(new Image());
        var text = new SceneObject("Count");
        text.Transform.SetParent(o.Transform, false);
        row.countText = text.AddComponent(new Text());
        return row;
    }

    public static SalesGoalBalloon GoalBalloon(int backgrounds, int rows)
    {
        var o = new SceneObject("SalesGoalBalloon");
        o.Transform.SetParent(Canvas().Transform, false);
        o.AddComponent(new RectTransform());
        o.AddComponent<SmoothScaler>();
        var balloon = o.AddComponent<SalesGoalBalloon>();
        for (int i = 0; i < backgrounds; i++)
        {
            var b = new SceneObject($"Balloon{i + 1}");
            b.Transform.SetParent(o.Transform, false);
            balloon.balloons.Add(b.AddComponent(new Image()));
        }
        for (int i = 0; i < rows; i++) balloon.itemCountRows.Add(Row(o, $"Row{i}"));
        return balloon;
    }

    /// <summary>
    /// The game controller of <see cref="GameFixture"/>, the real sales area, and a plain player whose carried money
    /// and sold counts live in the save record as usual. Stage 1's money goal is replaced by <paramref name="goal"/>.
    /// </summary>
    public static (TestHost host, Game game, Player player) Sales(int goal, int sold = 0, int money = 0)
    {
        var host = new TestHost(development: true);
        GameApp.StartStageIndex = 0;
        var fixture = new GameFixture();
        Player player = null!;
        host.Load(() =>
        {
            fixture.Build();
            var playerObject = SceneObject.FindWithTag(Tags.Player)!;
            player = playerObject.AddComponent<Player>();
            SalesArea.Build(fixture.Game!, null);
        });
        var goals = MasterData.SalesGoalOfStage[0];
        goals.Clear();
        goals.Add((0, goal));
        var state = PermanentStore.Instance.player;
        while (state.soldItems.Count < 1) state.soldItems.Add(0);
        state.soldItems[0] = sold;
        state.stock ??= new PlayerStock();
        state.stock.money = money;
        return (host, fixture.Game!, player);
    }

    public static int Sold => PermanentStore.Instance.player.soldItems[0];
    public static int Money => PermanentStore.Instance.player.stock!.money;

    public static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
