using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Physics;

namespace ShopYard.Gameplay.Tests;

/// <summary>Bumps the player can avoid: none in the first stage, and no customer lane through a place the player must stand.</summary>
[Collection(GameSingletons.Name)]
public class YardFairBumpTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, PlayerCarrySetup.STUMBLE_KIND)]
    [InlineData(4, PlayerCarrySetup.STUMBLE_KIND)]
    public void Each_stage_sets_its_stumble_kind(int stageIndex, int kind)
    {
        var host = TestHost.Yard(stageIndex);
        host.Step();
        Assert.Equal(stageIndex, PermanentStore.Instance.stageIndex);
        Assert.Equal(kind, host.Find<Player>(Tags.Player).stumbleNum);
    }

    [Fact]
    public void In_the_first_stage_walking_into_a_customer_trips_nobody()
    {
        var host = TestHost.Yard();
        host.Step();
        host.Game.gameStartPanel!.startButton!.Click();
        var player = host.Find<Player>(Tags.Player);
        player.PutItem(ItemType.FieldItem1, null);
        // Wait for the first customer on its way in, then stand in its way.
        Customer? walker = null;
        for (int i = 0; i < 600 && walker == null; i++)
        {
            host.Step();
            walker = ActiveCustomers(host).FirstOrDefault(c => c.GetComponent<Collider>()!.Enabled && c.Transform.Position.Z > -5f);
        }
        Assert.NotNull(walker);
        player.Transform.Position = walker!.Transform.Position;
        host.Step(30);

        Assert.False(player.IsStumbling);
        Assert.True(host.Game.playerMove!.IsEnabled);
        Assert.Equal(1, PermanentStore.Instance.player.stock!.fieldItems[0]);
        Assert.False(walker.IsLookingAngrily);
    }

    /// <summary>
    /// Every place's customer walks its whole path, in and out; wherever its collider is on it stays out of reach of
    /// a player standing anywhere on a picking, serving or collecting spot.
    /// </summary>
    [Fact]
    public void No_customer_with_its_collider_on_comes_within_reach_of_a_spot_where_the_player_must_stand()
    {
        var host = TestHost.Yard(3);
        host.Step();
        var game = host.Game;
        var playerObject = host.FindWithTag(Tags.Player)!;
        // Out of the way, so that nobody is bumped and every walk runs to its end.
        playerObject.Transform.Position = new Vector3(YardLayout.MaxX - 0.5f, 0f, YardLayout.MaxZ - 0.5f);
        float playerRadius = ((CapsuleCollider)playerObject.GetComponent<Collider>()!).Radius;

        var spots = new List<(string name, Vector2 min, Vector2 max)>();
        foreach (var server in game.itemServers)
            foreach (var source in server.GetComponentsInChildren<Collectable>(includeInactive: true))
                spots.Add(Spot($"{server.Name} pick", source.SceneObject));
        foreach (var place in game.WaitingPlaceList) spots.Add(Spot($"{place.Name} serve", place.SceneObject));
        spots.Add(Spot("cashier collect", game.Cashier!.SceneObject));
        Assert.Equal(4 + 4 + 1, spots.Count);

        var spawner = host.FindWithTag(Tags.CustomerMove)!.GetComponent<CustomerMove>()!;
        var walked = new HashSet<WaitingPlace>();
        var exited = new HashSet<WaitingPlace>();
        var seen = new Dictionary<Customer, WaitingPlace>();
        float worst = float.PositiveInfinity;
        string worstAt = "";
        int samples = 0;
        // Only the customers of this test: the stage's own walk-ins would come again and again.
        foreach (var c in ActiveCustomers(host)) c.SceneObject.SetActive(false);
        foreach (var place in game.WaitingPlaceList) spawner.SetCustomerMove(place);

        for (int frame = 0; frame < 60 * 60 && exited.Count < game.WaitingPlaceList.Count; frame++)
        {
            host.Step();
            foreach (var c in ActiveCustomers(host))
            {
                var place = c.TargetWaitingPlace!;
                if (!seen.ContainsKey(c)) seen[c] = place;
                if (!place.IsBlank && place.TargetCustomer == c && !walked.Contains(place))
                {
                    walked.Add(place);
                    place.Passitem();
                }
                var collider = c.GetComponent<Collider>()!;
                if (!collider.Enabled) continue;
                float customerRadius = collider is CapsuleCollider cap ? cap.Radius : 0.5f;
                var p = new Vector2(c.Transform.Position.X, c.Transform.Position.Z);
                samples++;
                foreach (var (name, min, max) in spots)
                {
                    // A player touching the spot stands within its radius of it; a bump needs the two bodies to touch.
                    float gap = DistanceToBox(p, min, max) - 2f * playerRadius - customerRadius;
                    if (gap < worst) { worst = gap; worstAt = $"{place.Name}'s customer at {p} near {name}"; }
                }
            }
            // Out at the exit, whether its object is put away or already reused for the place's next customer.
            foreach (var (c, place) in seen)
                if (walked.Contains(place) && (!c.SceneObject.ActiveSelf || c.Transform.Position.Z <= YardLayout.CustomerEnd.Z + 0.05f)) exited.Add(place);
        }

        Assert.True(game.WaitingPlaceList.Count == exited.Count,
            $"walked {string.Join(",", walked.Select(p => p.Name))}; exited {string.Join(",", exited.Select(p => p.Name))}; seen {string.Join(",", seen.Select(kv => kv.Value.Name + (kv.Key.SceneObject.ActiveSelf ? "+" : "-")))}");
        Assert.True(samples > 1000, $"only {samples} samples");
        Assert.True(worst > 0f, $"a customer comes within reach: {worstAt} ({worst:0.00} short)");
    }

    static (string, Vector2, Vector2) Spot(string name, SceneObject o)
    {
        var box = o.GetComponents<Collider>().OfType<BoxCollider>().First(b => b.IsTrigger);
        var c = o.Transform.TransformPoint(box.Center);
        var half = box.Size * o.Transform.LossyScale / 2f;
        return (name, new Vector2(c.X - MathF.Abs(half.X), c.Z - MathF.Abs(half.Z)), new Vector2(c.X + MathF.Abs(half.X), c.Z + MathF.Abs(half.Z)));
    }

    static float DistanceToBox(Vector2 p, Vector2 min, Vector2 max)
    {
        float dx = MathF.Max(MathF.Max(min.X - p.X, p.X - max.X), 0f);
        float dy = MathF.Max(MathF.Max(min.Y - p.Y, p.Y - max.Y), 0f);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    static IEnumerable<Customer> ActiveCustomers(TestHost host) =>
        host.Game.CustomerPool.Children.Select(c => c.SceneObject.GetComponent<Customer>()!).Where(c => c.SceneObject.ActiveSelf).ToList();
}
