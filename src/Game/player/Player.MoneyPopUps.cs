using System.Runtime.CompilerServices;

namespace ShopYard.Gameplay;

// The "+money" pop-ups are kept and shown again: a collection every few seconds would otherwise build a canvas,
// an image and a text each time. They outlive the scene, so the next stage starts with those the last one made.
public partial class Player
{
    static readonly ConditionalWeakTable<World, List<AddMoneyEffect>> MoneyPopUps = new();

    AddMoneyEffect FreeMoneyPopUp()
    {
        var popUps = MoneyPopUps.GetOrCreateValue(SceneObject.World);
        for (int i = popUps.Count - 1; i >= 0; i--)
        {
            var popUp = popUps[i];
            if (popUp.IsDestroyed) { popUps.RemoveAt(i); continue; }
            if (popUp.IsShowing) continue;
            popUp.SceneObject.SetActive(true);
            return popUp;
        }
        var made = SceneObject.Instantiate(addMoneyEffect!, null);
        SceneObject.DontDestroyOnLoad(made.SceneObject);
        popUps.Add(made);
        return made;
    }
}
