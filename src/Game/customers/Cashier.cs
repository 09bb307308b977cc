namespace ShopYard.Gameplay;

/// <summary>
/// The counter past which served customers walk: it keeps their payments, shows them as a stack of money models,
/// and hands them all to the player at once, the models flying into the player.
/// </summary>
public class Cashier : Behaviour
{
    const float FLIGHT_TIME = 0.2f;
    const float HEADING_SPREAD = 1.5f;

    List<int> _moneys = new();
    public List<SceneObject> moneyModels = new();
    public Transform? moneyModelsTransform;
    List<Vector3> moneyModelsPositions = new();
    List<Vector3> moneyModelsLocalEulerAngles = new();
    Transform? _playerTransform;
    Action[] _landed = Array.Empty<Action>();

    /// <summary>Payments not yet collected.</summary>
    public int PendingPayments => _moneys.Count;

    const int PendingRoom = 128;

    protected override void Start()
    {
        _playerTransform = SceneObject.FindWithTag(Tags.Player)?.GetComponent<Player>()?.Transform;
        // A collection parents the whole pile to the player at once: room for it among the player's children now.
        _playerTransform?.ReserveChildren(_playerTransform.ChildCount + moneyModels.Count);
        // Room for a long wait's payments: customers keep paying while the player is away.
        _moneys = new List<int>(PendingRoom);
        moneyModelsPositions = new List<Vector3>();
        moneyModelsLocalEulerAngles = new List<Vector3>();
        _landed = new Action[moneyModels.Count];
        for (int i = 0; i < moneyModels.Count; i++)
        {
            var model = moneyModels[i];
            moneyModelsPositions.Add(model != null ? model.Transform.Position : Vector3.Zero);
            moneyModelsLocalEulerAngles.Add(model != null ? model.Transform.LocalEulerAngles : Vector3.Zero);
            model?.SetActive(false);
            _landed[i] = () => { if (SceneObject.Exists(model)) model!.SetActive(false); };
        }
    }

    /// <summary>Records one payment and lays the stack out again from the recorded layout, recalling models in flight.</summary>
    public void AddMoney(int addMoney)
    {
        _moneys.Add(addMoney);
        int laidOut = Math.Min(moneyModels.Count, moneyModelsPositions.Count);
        for (int i = 0; i < laidOut; i++)
        {
            var model = moneyModels[i];
            if (!SceneObject.Exists(model)) continue;
            model.SetActive(i < _moneys.Count);
            model.Transform.KillTweens(false);
            if (moneyModelsTransform != null && !moneyModelsTransform.IsDestroyed) model.Transform.SetParent(moneyModelsTransform, true);
            model.Transform.Position = moneyModelsPositions[i];
            model.Transform.LocalEulerAngles = moneyModelsLocalEulerAngles[i];
        }
    }

    /// <summary>Hands every payment over and returns their sum (0 when there is none); the stack flies to the player.</summary>
    public int GetMoney()
    {
        int sum = 0;
        for (int i = 0; i < _moneys.Count; i++) sum += _moneys[i];
        if (sum == 0) return 0;

        var player = _playerTransform;
        for (int i = 0; i < moneyModels.Count; i++)
        {
            var model = moneyModels[i];
            if (!SceneObject.Exists(model) || !model.ActiveSelf) break;
            Vector2 a = Random.InsideUnitCircle, b = Random.InsideUnitCircle;
            var heading = Mathf.NormalizeSafe(new Vector3(HEADING_SPREAD * a.X, 0f, HEADING_SPREAD * b.Y));
            if (heading != Vector3.Zero) model.Transform.Forward = heading;
            if (player == null || player.IsDestroyed) { model.SetActive(false); continue; }
            model.Transform.SetParent(player, true);
            model.Transform.TweenLocalMove(Vector3.Zero, FLIGHT_TIME).SetEase(Ease.InSine).SetLink(model).OnComplete(_landed[i]);
        }
        _moneys.Clear();
        return sum;
    }
}
