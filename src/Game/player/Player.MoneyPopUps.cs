namespace ShopYard.Gameplay;

// The "+money" pop-ups are kept and shown again: a collection every few seconds would otherwise build a canvas,
// an image and a text each time.
public partial class Player
{
    readonly List<AddMoneyEffect> _moneyPopUps = new();

    AddMoneyEffect FreeMoneyPopUp()
    {
        for (int i = _moneyPopUps.Count - 1; i >= 0; i--)
        {
            var popUp = _moneyPopUps[i];
            if (popUp.IsDestroyed) { _moneyPopUps.RemoveAt(i); continue; }
            if (popUp.IsShowing) continue;
            popUp.SceneObject.SetActive(true);
            return popUp;
        }
        var made = SceneObject.Instantiate(addMoneyEffect!, null);
        _moneyPopUps.Add(made);
        return made;
    }
}
