using L = ShopYard.Gameplay.YardLayout;
using A = ShopYard.Gameplay.YardAssets;

namespace ShopYard.Gameplay;

/// <summary>
/// The customers' side of the yard: the spawner with its six path markers, the money stack on the cashier counter
/// and the customer templates. The seats and the counter itself stand in the yard's first version.
/// </summary>
public static partial class CustomerArea
{
    const int CUSTOMER_TEMPLATES = 5;
    const int MONEY_MODELS = 10;
    static readonly Vector3 MoneySize = new(0.46f, 0.06f, 0.28f);
    static readonly Vector3 MoneyBandSize = new(0.1f, 0.065f, 0.285f);
    static readonly Material MoneyBand = new("MoneyBand", Color.FromHex("#f6e27a"));

    public static void Build(Game game)
    {
        BuildSpawner();
        BuildMoneyStack(game);
        for (int n = 1; n <= CUSTOMER_TEMPLATES; n++) game.customerPrefabs.Add(CustomerTemplate(n));
    }

    static CustomerMove BuildSpawner()
    {
        var o = new SceneObject("CustomerMove") { Tag = Tags.CustomerMove };
        var move = o.AddComponent<CustomerMove>();
        move.startStep = Marker(o, "StartStep", L.CustomerStart);
        move.firseStep = Marker(o, "FirstStep", L.CustomerFirstStep);
        move.secondStep = Marker(o, "SecondStep", L.CustomerSecondStep);
        move.thirdStep = Marker(o, "ThirdStep", L.CustomerThirdStep);
        move.cashierStep = Marker(o, "CashierStep", L.CustomerCashierStep);
        move.endStep = Marker(o, "EndStep", L.CustomerEnd);
        return move;
    }

    static Transform Marker(SceneObject parent, string name, Vector3 position)
    {
        var m = SceneObject.CreateChild(parent.Transform, name).Transform;
        m.Position = position;
        return m;
    }

    // A pile of banknotes on the counter top, bottom first, each turned a little so the pile looks hand-stacked.
    static void BuildMoneyStack(Game game)
    {
        var cashier = game.cashier;
        if (cashier == null) return;
        var stack = new SceneObject("MoneyStack");
        stack.Transform.Position = L.CashierCounter + new Vector3(0.25f, L.CashierCounterSize.Y + 0.08f, 0.05f);
        cashier.moneyModelsTransform = stack.Transform;
        for (int i = 0; i < MONEY_MODELS; i++)
        {
            var note = SceneObject.CreateChild(stack.Transform, $"Money{i}", new Vector3(0f, MoneySize.Y * (i + 0.5f), 0f));
            note.Transform.LocalEulerAngles = new Vector3(0f, (i % 3 - 1) * 9f + (i % 2) * 4f, 0f);
            GameScene.Shape("Note", A.Cube, A.Money, note.Transform, Vector3.Zero, MoneySize);
            GameScene.Shape("Band", A.Cube, MoneyBand, note.Transform, Vector3.Zero, MoneyBandSize);
            cashier.moneyModels.Add(note);
        }
    }
}
