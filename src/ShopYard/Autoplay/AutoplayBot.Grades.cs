using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Gameplay;

namespace ShopYard.Autoplay;

// Areas behind a padlock: it lifts only while the character stands in the area with the grade it asks for, and the
// grades come from the chests. Without these errands the bot never saw a price on them and stopped at two seats.
public sealed partial class AutoplayBot
{
    const float UNLOCK_WAIT = 3.5f;

    /// <summary>Starts an errand for a padlocked area when there is one to lift or a chest to raise the grade; true if it did.</summary>
    bool PlanGrades(Vector3 position)
    {
        int grade = _view.State.grade;
        SceneObject? lift = null;
        bool gradeMissing = false;
        foreach (var o in _view.Tagged(Tags.ContributionArea))
        {
            if (Usable(o) == null || YardView.GradeAsked(o) is not { } asked) continue;
            if (asked > grade) { gradeMissing = true; continue; }
            if (lift == null || Distance(position, o.Transform.Position) < Distance(position, lift.Transform.Position)) lift = o;
        }
        if (lift != null) { Start(Unlock(lift)); return true; }

        // The climb to a chest spills whatever is carried, so it waits for empty hands.
        if (!gradeMissing || _view.CarriedTotal != 0) return false;
        var chest = NearestUsableChest(position);
        if (chest == null) return false;
        Start(Chest(chest));
        return true;
    }

    /// <summary>The nearest chest not yet opened and not blacklisted, the first of equals; null when there is none.</summary>
    SceneObject? NearestUsableChest(Vector3 position)
    {
        SceneObject? chest = null;
        float chestDistance = float.PositiveInfinity;
        foreach (var c in _view.Chests())
        {
            if (Usable(c) == null) continue;
            float d = Distance(position, c.Transform.Position);
            if (chest != null && !(d < chestDistance)) continue;
            chest = c;
            chestDistance = d;
        }
        return chest;
    }

    BotTask Unlock(SceneObject area) =>
        Renew(TaskKind.Unlock, area, YardView.TriggerPoint(area), YardView.TriggerRadius(area, 0.8f) * 0.5f, true, default);

    bool UnlockDone(BotTask t)
    {
        if (!t.Arrived) return false;
        if (YardView.GradeAsked(t.Target!) == null) return true;
        if (Now - t.ArrivedAt > UNLOCK_WAIT) { Blacklist(t.Target); return true; }
        return false;
    }
}
