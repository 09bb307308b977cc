namespace ShopYard.Gameplay;

/// <summary>A seat where one customer at a time waits for one kind of field item.</summary>
public class WaitingPlace : Behaviour
{
    Customer? _targetCustomer;

    public bool IsRecording { get; set; }
    public int Index { get; set; }
    /// <summary>True while nobody sits here waiting; a place starts not blank, before its first customer arrives.</summary>
    public bool IsBlank { get; private set; }
    public ItemType targetItemType { get; set; } = ItemType.None;
    /// <summary>The customer that last sat down here; none before the first one has.</summary>
    public Customer? TargetCustomer => _targetCustomer;

    /// <summary>The customer has sat down.</summary>
    public void WaitForItem(Customer customer)
    {
        _targetCustomer = customer;
        IsBlank = false;
    }

    /// <summary>The player has handed the wanted item over: the seated customer is served and leaves.</summary>
    public void Passitem()
    {
        if (!Component.Exists(_targetCustomer)) return;
        _targetCustomer!.AftorMove();
        IsBlank = true;
    }
}
