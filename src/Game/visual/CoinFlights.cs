namespace ShopYard.Gameplay;

/// <summary>
/// Coins thrown in an arc from one place to a moving target, one after another, each with a clink as it lands.
/// A fixed set of coin models is reused; a launch that finds none free waits for the next one to land.
/// </summary>
public class CoinFlights : Behaviour
{
    public const int MAX_COINS_PER_LAUNCH = 10;
    const float FLIGHT_TIME = 0.38f;
    const float ARC_HEIGHT = 1.1f;
    const float SPIN_DEGREES_PER_SECOND = 720f;

    public List<SceneObject> coins = new();

    struct Flight
    {
        public SceneObject? Coin;
        public Vector3 From;
        public Transform? Target;
        public Vector3 Offset;
        public double Start;
        public SE Sound;
        public Action? OnLand;
    }

    readonly List<Flight> _flights = new();
    readonly List<Flight> _waiting = new();

    /// <summary>Coins in the air or waiting to leave.</summary>
    public int InFlight => _flights.Count + _waiting.Count;

    /// <summary>The coins that have landed since the scene began (tests read it).</summary>
    public int Landed { get; private set; }

    protected override void Awake()
    {
        foreach (var c in coins) c.SetActive(false);
        // A few launches' worth waiting and every coin in the air, so the lists do not grow mid-play.
        _flights.EnsureCapacity(coins.Count);
        _waiting.EnsureCapacity(MAX_COINS_PER_LAUNCH * 4);
    }

    /// <summary>Throws <paramref name="count"/> coins (at most <see cref="MAX_COINS_PER_LAUNCH"/>) <paramref name="interval"/> s apart.</summary>
    public void Launch(Vector3 from, Transform target, Vector3 offset, int count, float interval, SE sound, Action? onLand = null)
    {
        if (target == null || target.IsDestroyed) return;
        double now = SceneObject.World.Clock.FrameNow;
        count = Math.Clamp(count, 0, MAX_COINS_PER_LAUNCH);
        for (int i = 0; i < count; i++)
            _waiting.Add(new Flight { From = from, Target = target, Offset = offset, Start = now + i * interval, Sound = sound, OnLand = onLand });
    }

    protected override void Update()
    {
        double now = SceneObject.World.Clock.FrameNow;
        for (int i = 0; i < _waiting.Count; i++)
        {
            var w = _waiting[i];
            if (now + 1e-6 < w.Start) continue;
            var coin = FreeCoin();
            if (coin == null) break;
            _waiting.RemoveAt(i--);
            w.Coin = coin;
            w.Start = now;
            coin.Transform.Position = w.From;
            coin.SetActive(true);
            _flights.Add(w);
        }
        for (int i = 0; i < _flights.Count; i++)
        {
            var f = _flights[i];
            var coin = f.Coin!;
            bool targetGone = f.Target == null || f.Target.IsDestroyed;
            float t = (float)((now - f.Start) / FLIGHT_TIME);
            if (t >= 1f || targetGone || !SceneObject.Exists(coin))
            {
                _flights.RemoveAt(i--);
                if (SceneObject.Exists(coin)) coin.SetActive(false);
                if (targetGone) continue;
                Landed++;
                Sound.PlaySE(f.Sound);
                f.OnLand?.Invoke();
                continue;
            }
            var to = f.Target!.Position + f.Offset;
            var p = Vector3.Lerp(f.From, to, t * t * (3f - 2f * t));
            p.Y += ARC_HEIGHT * 4f * t * (1f - t);
            coin.Transform.Position = p;
            coin.Transform.LocalRotation = Mathf.Euler(90f, t * FLIGHT_TIME * SPIN_DEGREES_PER_SECOND, 0f);
        }
    }

    SceneObject? FreeCoin()
    {
        foreach (var c in coins)
            if (SceneObject.Exists(c) && !c.ActiveSelf) return c;
        return null;
    }
}
