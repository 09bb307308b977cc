namespace ShopYard.Gameplay;

// An item server takes its own kind back from a character that comes to it with no room left. Without it a backpack
// full of what no seated customer wants is a dead end once nobody is walking in to trip over: every seat waits for
// another kind and there is no room to fetch it. Only a full arrival counts, so filling up and waiting there keeps
// the stack.
public partial class Player
{
    const float GIVE_BACK_TIME = 0.25f;
    // First the server shows that the stack is full; only a player who stays on gets the kind taken back.
    const float GIVE_BACK_DELAY = 2f;
    const float GIVE_BACK_JUMP = 1f;

    // The server the character came to full; it takes back its kind until the character leaves it.
    Collectable? _givingBackTo;
    float _givingBackWaited;

    /// <summary>True while standing at a server that is taking its kind back (tests read it).</summary>
    internal bool IsGivingBack => _givingBackTo != null;

    void OnEnterCollectable(Collider other)
    {
        var c = other.GetComponent<Collectable>();
        if (c == null || c.IsPickUp || !c.ItemType.IsFieldItem()) return;
        // A server that was left without an exit call (deactivated under the character) starts over here.
        if (CanPutItem(c.ItemType, c.PutCount) || !CanPopItem(c.ItemType, 1))
        {
            if (_givingBackTo == c) _givingBackTo = null;
            return;
        }
        _givingBackTo = c;
        _givingBackWaited = 0f;
    }

    void OnExitCollectable(Collectable? c)
    {
        if (c != null && _givingBackTo == c) _givingBackTo = null;
    }

    /// <summary>One physics step of giving back at <paramref name="c"/>; false when this server is not taking back (yet), so the usual full-stack handling goes on.</summary>
    bool GiveBackStep(Collectable c)
    {
        if (_givingBackTo != c) return false;
        if (!CanPopItem(c.ItemType, 1)) return true;
        if (_givingBackWaited < GIVE_BACK_DELAY)
        {
            _givingBackWaited += Time.DeltaTime;
            return false;
        }
        if (!c.SetCoolTime(1f / (_state.grade + 1))) return true;
        c.ResetCoolTime();
        var item = PopItem(c.ItemType);
        if (item != null) ReturnToServer(item, c);
        return true;
    }

    void ReturnToServer(Collectable item, Collectable server)
    {
        var o = item.SceneObject;
        Sound.PlaySE(SE.Pop);
        item.Transform.TweenJump(server.Transform.Position, GIVE_BACK_JUMP, 1, GIVE_BACK_TIME).SetEase(Ease.Linear).SetLink(o).OnComplete(() =>
        {
            if (o.IsDestroyed) return;
            o.SetActive(false);
            var pool = _gameScript?.CollectableItemPool;
            if (pool != null && !pool.IsDestroyed) item.Transform.SetParent(pool, true);
        });
    }
}
