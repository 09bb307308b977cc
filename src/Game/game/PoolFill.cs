namespace ShopYard.Gameplay;

/// <summary>
/// The stage's pool copies, made a few at a time over the first frames instead of all in the scene load: a stage
/// clear reloads the yard, and building some four thousand objects at once made that reload the longest frame of
/// the game. Each frame makes copies until a budget of objects is spent, so no frame takes much longer than usual; a
/// copy asked for before its turn is simply made then, as any pool miss is.
/// </summary>
sealed class PoolFill
{
    readonly record struct Order(Prefab Template, Transform Pool, Quaternion Rotation, int Count, Action<SceneObject>? Prepare);

    readonly List<Order> _orders = new();
    int _next;
    int _madeOfNext;

    public bool Done => _next >= _orders.Count;

    /// <summary>Orders <paramref name="count"/> copies; <paramref name="prepare"/> finishes each one as it is put away.</summary>
    public void Add(Prefab? template, Transform pool, Quaternion rotation, int count, Action<SceneObject>? prepare = null)
    {
        if (template != null && count > 0) _orders.Add(new Order(template, pool, rotation, count, prepare));
    }

    /// <summary>Makes copies, inactive, until about <paramref name="objectBudget"/> scene objects have been built or all are made.</summary>
    public void Step(int objectBudget)
    {
        var world = World.Current;
        int start = world.LiveObjectCount;
        while (!Done && world.LiveObjectCount - start < objectBudget)
        {
            var order = _orders[_next];
            if (order.Pool.IsDestroyed) { NextOrder(); continue; }
            try
            {
                // Made under its pool and put away at once, so it never runs a Start and no pool lookup hands it out half set up.
                var copy = SceneObject.Instantiate(order.Template, order.Pool, Vector3.Zero, order.Rotation);
                if (SceneObject.Exists(copy))
                {
                    copy.SetActive(false);
                    order.Prepare?.Invoke(copy);
                }
            }
            catch (Exception ex)
            {
                // A template that cannot be built would fail the same way every frame: the others are still filled.
                Log.Error($"The pool {order.Pool.SceneObject.Name} gets no more copies of {order.Template.Name}: {ex.Message}");
                NextOrder();
                continue;
            }
            if (++_madeOfNext >= order.Count) NextOrder();
        }
    }

    public void Finish() => Step(int.MaxValue);

    void NextOrder()
    {
        _next++;
        _madeOfNext = 0;
    }
}
