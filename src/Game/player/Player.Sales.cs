namespace ShopYard.Gameplay;

// Standing still at the sales point: the goal takes the money itself and reports each unit through OnSellItemToGoal.
public partial class Player
{
    private partial void OnIdleStayGoal(Collider other)
    {
        var goal = other.GetComponent<Goal>() ?? other.GetComponentInParent<Goal>();
        if (goal == null) return;
        int before = Stock.money;
        goal.OnPlayerStay();
        if (Stock.money < before) _gameScript?.PlaySoldFeedback(before - Stock.money, Transform);
    }
}
