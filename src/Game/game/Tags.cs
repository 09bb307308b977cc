namespace ShopYard.Gameplay;

/// <summary>
/// The tags of the yard's objects. Components find each other by these, so they must match letter for letter what
/// the scene sets; one place keeps a typo from silently breaking a lookup.
/// </summary>
public static class Tags
{
    public const string GameController = "GameController";
    public const string Player = "Player";
    public const string CustomerMove = "CustomerMove";
    public const string WaitingPlace = "WaitingPlace";
    public const string Customer = "Customer";
    public const string PlayerGradeUpArea = "PlayerGradeUpArea";
    public const string Collectable = "Collectable";
    public const string ContributionArea = "ContributionArea";
    public const string Goal = "Goal";
    public const string Cashier = "Cashier";
    public const string Bridge = "Bridge";
    public const string Climb = "Climb";
}
