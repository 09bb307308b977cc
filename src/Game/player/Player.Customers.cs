namespace ShopYard.Gameplay;

// The character's side of serving: handing the wanted item to a seated customer, and collecting the cashier.
public partial class Player
{
    const int MONEY_PER_PAYMENT = 100;

    private partial void OnEnterWaitingPlace(Collider other, ref bool handled)
    {
        var place = other.GetComponent<WaitingPlace>();
        // A place is not blank before its first customer has even sat down; handing the item over then would only
        // lose it, as nobody is there to be served.
        if (place == null || place.IsBlank || place.TargetCustomer == null) return;
        var wanted = place.targetItemType;
        if (!CanPopItem(wanted, 1)) return;

        var item = PopBackpack(wanted);
        AddStock(wanted, -1);
        if (item != null && !item.IsDestroyed)
        {
            item.SceneObject.SetActive(false);
            var pool = _gameScript?.CollectableItemPool;
            if (pool != null && !pool.IsDestroyed) item.Transform.SetParent(pool, true);
        }
        var customer = place.TargetCustomer;
        place.Passitem();
        _gameScript?.PlayServedFeedback(customer);
        handled = true;
    }

    private partial void OnIdleStayCashier(Collider other)
    {
        var cashier = _gameScript?.Cashier;
        if (cashier == null) return;
        int money = cashier.GetMoney() * MONEY_PER_PAYMENT;
        if (money == 0) return;
        // Money is only a number: added at once, the counters are refreshed once.
        AddStock(ItemType.Money, money);
        CreateAddMoneyEffect(money);
        _gameScript?.PlayCashierCoins(money / MONEY_PER_PAYMENT, Transform);
    }
}
