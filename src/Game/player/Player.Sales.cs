namespace ShopYard.Gameplay;

// Standing still at the sales point: the goal takes the money itself and reports each unit through OnSellItemToGoal.
public partial class Player
{
    private partial void OnIdleStayGoal(Collider other)
    {
        var goal = other.GetComponent<Goal>() ?? other.GetComponentInParent<Goal>();
        goal?.OnPlayerStay();
    }
}
