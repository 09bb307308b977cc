namespace ShopYard.Game;

/// <summary>A seat where a customer waits to be served. (Filled in with the serving work.)</summary>
public class WaitingPlace : Behaviour
{
    public int Index { get; set; }
    public bool IsRecording { get; set; }
    public bool IsBlank => true;
    public ItemType targetItemType;
    public void Passitem() { }
}
