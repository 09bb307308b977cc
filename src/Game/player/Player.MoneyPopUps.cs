using System.Runtime.CompilerServices;

namespace ShopYard.Gameplay;

// The "+money" pop-ups are kept and shown again: a collection every few seconds would otherwise build a canvas,
// an image and a text each time. They outlive the scene, so the next stage starts with those the last one made.
public partial class Player
{
    static readonly ConditionalWeakTable<World, List<AddMoneyEffect>> MoneyPopUps = new();

    // Each shows for 2.5 s, and a factory's full outlet hands out a bundle every tenth of a second: on its stages the
    // pop-ups it needs are made with the scene.
    const int MONEY_POP_UPS_WITH_FACTORY = 24;

    // Elsewhere money comes only from the counter, one payment per customer on the way out: a player waiting there
    // sees a pop-up for each seat's customer at most within one pop-up's time.
    static int MoneyPopUpsAtOnce(Game game) =>
        game.nowStageNum >= FactoryArea.FromStageNum ? MONEY_POP_UPS_WITH_FACTORY : Math.Max(1, game.WaitingPlaceList.Count);

    /// <summary>Makes pop-ups ahead, put away, until <paramref name="count"/> exist, so the busiest collection builds none in play.</summary>
    void ReserveMoneyPopUps(int count)
    {
        if (addMoneyEffect == null) return;
        var popUps = MoneyPopUps.GetOrCreateValue(SceneObject.World);
        popUps.RemoveAll(static p => p.IsDestroyed);
        popUps.EnsureCapacity(count);
        while (popUps.Count < count)
        {
            var made = SceneObject.Instantiate(addMoneyEffect, null);
            SceneObject.DontDestroyOnLoad(made.SceneObject);
            made.SceneObject.SetActive(false);
            popUps.Add(made);
        }
    }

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
