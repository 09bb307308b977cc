namespace ShopYard.Gameplay;

// What the character does with the trigger volumes it meets, checked in a fixed order per tag. The exchanges with
// waiting places, grade-up chests, contribution areas, the goal and the cashier are the neighbours' hooks.
public partial class Player
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.IsDestroyed) return;
        var tag = other.Tag;

        if (tag == Tags.WaitingPlace)
        {
            bool handled = false;
            try { OnEnterWaitingPlace(other, ref handled); }
            catch (Exception ex) { ReportHookFailure(Tags.WaitingPlace, other, ex); }
            if (handled) return;
        }
        else if (tag == Tags.Customer)
        {
            if (!IsStumbling && stumbleNum != 0)
            {
                Stumble();
                other.GetComponent<Customer>()?.Angry(Transform);
            }
        }
        else if (tag == Tags.PlayerGradeUpArea)
        {
            try { OnEnterGradeUpArea(other); }
            catch (Exception ex) { ReportHookFailure(Tags.PlayerGradeUpArea, other, ex); }
        }
        else if (tag == Tags.Collectable)
        {
            OnEnterCollectable(other);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other == null || other.IsDestroyed) return;
        var tag = other.Tag;

        if (tag == Tags.Collectable && !StayInCollectable(other)) return;
        if (!IsIdle) return;

        try
        {
            if (tag == Tags.ContributionArea) OnIdleStayContributionArea(other);
            else if (tag == Tags.Goal) OnIdleStayGoal(other);
            else if (tag == Tags.Cashier) OnIdleStayCashier(other);
        }
        catch (Exception ex) { ReportHookFailure(tag, other, ex); }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other == null || other.IsDestroyed) return;
        if (!other.CompareTag(Tags.Collectable)) return;
        var c = other.GetComponent<Collectable>();
        c?.ResetCoolTime();
        OnExitCollectable(c);
    }

    /// <summary>One physics step at a collectable; false while its cool time is still running (the idle exchange then waits too).</summary>
    bool StayInCollectable(Collider other)
    {
        var c = other.GetComponent<Collectable>();
        if (c == null || GiveBackStep(c)) return true;
        var itemType = c.ItemType;
        int n = c.PutCount;
        if (!CanPutItem(itemType, n)) return true;

        if (itemType == ItemType.Money)
        {
            c.Mow();
        }
        else
        {
            if (!c.SetCoolTime(1f / (_state.grade + 1))) return false;
            c.ResetCoolTime();
        }
        for (int i = 0; i < n; i++) PutItem(itemType, c.IsPickUp ? c : null);
        return true;
    }

    // A neighbour's fault must not stop the character's own reactions; it is logged once per occurrence instead.
    void ReportHookFailure(string tag, Collider other, Exception ex)
    {
        if (SceneObject.World.RethrowExceptions) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex).Throw();
        Log.Error($"Player: the \"{tag}\" exchange with '{other.Name}' failed: {ex}");
    }
}
