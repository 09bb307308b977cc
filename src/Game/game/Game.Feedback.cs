namespace ShopYard.Gameplay;

// What the player sees and hears for each exchange, beyond the exchange itself.
public partial class Game
{
    const int SOLD_UNITS_PER_COIN = 50;
    const float SELL_COIN_INTERVAL = 0.08f;
    const float LEFTOVER_COIN_WAIT = 0.25f;
    const float CASHIER_COIN_INTERVAL = 0.07f;
    static readonly Vector3 StackOffset = new(0f, 1.3f, 0f);

    public CoinFlights? coinFlights;
    public GoalProgressBar? goalProgressBar;
    int _soldSinceCoin;
    double _lastSellCoin = double.NegativeInfinity;
    // Made with the controller, not at the first sale, which may come in the middle of play.
    readonly Action _sellCoinLanded;

    public Game() => _sellCoinLanded = () => goalProgressBar?.Hop();

    /// <summary>A customer got what it wanted: a cheer, and it hops in its seat.</summary>
    public void PlayServedFeedback(Customer? customer)
    {
        Sound.PlaySE(SE.Cheer);
        if (customer == null || customer.IsDestroyed) return;
        var body = customer.beforeAnimation != null ? customer.beforeAnimation.Transform : customer.Transform;
        Bounce.Play(body, body.LocalScale, 0.3f, 0.35f);
    }

    /// <summary>The cashier's payments go to the player: one coin per payment flies from the counter into the stack.</summary>
    public void PlayCashierCoins(int payments, Transform player)
    {
        if (coinFlights == null || payments <= 0) return;
        var from = cashier != null && cashier.moneyModelsTransform != null ? cashier.moneyModelsTransform.Position : player.Position;
        coinFlights.Launch(from + new Vector3(0f, 0.3f, 0f), player, StackOffset, payments, CASHIER_COIN_INTERVAL, SE.Coin);
    }

    /// <summary>Money went into the sales point: now and then a coin flies from the player up into the goal balloon.</summary>
    public void PlaySoldFeedback(int units, Transform player)
    {
        if (coinFlights == null || salesGoalBalloon == null) return;
        _soldSinceCoin += units;
        double now = SceneObject.World.Clock.FrameNow;
        bool enough = _soldSinceCoin >= SOLD_UNITS_PER_COIN && now - _lastSellCoin >= SELL_COIN_INTERVAL;
        bool leftover = _soldSinceCoin > 0 && now - _lastSellCoin >= LEFTOVER_COIN_WAIT;
        if (!enough && !leftover) return;
        _soldSinceCoin = Math.Max(0, _soldSinceCoin - SOLD_UNITS_PER_COIN);
        _lastSellCoin = now;
        coinFlights.Launch(player.Position + StackOffset, salesGoalBalloon.Transform, Vector3.Zero, 1, 0f, SE.Sell, _sellCoinLanded);
    }
}
