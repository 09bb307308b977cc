namespace ShopYard.Gameplay;

/// <summary>
/// A duck paddling about its pond: it keeps a heading for a while, then picks another, and leaves it to the pond's
/// rim to stop it. Its own small random stream, so the ducks never change what the rest of the yard draws.
/// </summary>
public class PondDuck : Behaviour
{
    public float speed = 0.45f;
    public float minTurnTime = 1.2f;
    public float maxTurnTime = 3f;
    /// <summary>Degrees a second the model turns toward where the duck really goes.</summary>
    public float turnSpeed = 240f;
    public int seed = 1;
    public Transform? model;

    Rigidbody? _body;
    uint _state;
    float _untilTurn;
    Vector3 _heading;
    Vector3 _last;

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _state = (uint)seed * 2654435761u | 1u;
        _last = Transform.Position;
    }

    protected override void FixedUpdate()
    {
        if (_body == null) return;
        _untilTurn -= Time.FixedDeltaTime;
        if (_untilTurn <= 0f)
        {
            float a = Next() * MathF.Tau;
            _heading = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            _untilTurn = minTurnTime + Next() * (maxTurnTime - minTurnTime);
        }
        _body.Velocity = _heading * speed;
    }

    protected override void Update()
    {
        var p = Transform.Position;
        var moved = p - _last;
        _last = p;
        if (model == null || moved.LengthSquared() < 1e-8f) return;
        float yaw = MathF.Atan2(moved.X, moved.Z) * 180f / MathF.PI;
        var target = Mathf.Euler(0f, yaw, 0f);
        model.Rotation = Mathf.RotateTowards(model.Rotation, target, turnSpeed * Time.DeltaTime);
    }

    /// <summary>Uniform in [0, 1).</summary>
    float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) / 16777216f;
    }
}
