namespace ShopYard.Game;

/// <summary>A locked area that opens when its price is paid. (Filled in with the unlocking work.)</summary>
public class OpenConditionController : Behaviour
{
    public int openConditionIndex;
    public WaitingPlace? WaitingPlace;
}
