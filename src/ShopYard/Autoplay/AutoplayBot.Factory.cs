using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Gameplay;

namespace ShopYard.Autoplay;

// The factory of the later stages: the bot takes its bundles once a few are waiting, walks carried carrots and milk
// through its receivers, and fetches more for it when the customers want nothing.
public sealed partial class AutoplayBot
{
    const int BUNDLES_WORTH_A_TRIP = 2;

    DonutsFactory? _factory;

    DonutsFactory? Factory()
    {
        if (_factory != null && !_factory.IsDestroyed) return _factory;
        _factory = null;
        foreach (var root in _world.RootObjects)
        {
            var found = root.GetComponentInChildren<DonutsFactory>();
            if (found != null) return _factory = found;
        }
        return null;
    }

    /// <summary>Taking bundles and feeding what is carried (<paramref name="fetch"/> false), or fetching for the factory (true).</summary>
    BotTask? FactoryErrand(Vector3 position, bool fetch)
    {
        var factory = Factory();
        if (factory == null || !factory.SceneObject.ActiveInHierarchy || !factory.IsBuilt || factory.State is not { } state) return null;
        var controller = factory.controller;
        if (controller == null) return null;

        if (!fetch && factory.outlet != null && factory.ProductsWaiting >= BUNDLES_WORTH_A_TRIP)
        {
            var outlet = factory.outlet.SceneObject.Transform.Parent?.SceneObject ?? factory.outlet.SceneObject;
            if (Usable(outlet) != null) return new BotTask { Kind = TaskKind.Unload, Target = outlet, Point = YardView.TriggerPoint(outlet), Radius = 0.3f };
        }

        var max = factory.MaxStock;
        int best = -1, bestRoom = 0;
        var receivers = controller.SceneObject.Transform.Root.SceneObject.GetComponentsInChildren<FactorySourceReceiver>();
        for (int i = 0; i < factory.SourceItemTypes.Count; i++)
        {
            int room = max.sources[i] - (i < state.stock.sources.Count ? state.stock.sources[i] : 0);
            var type = factory.SourceItemTypes[i];
            if (room <= 0) continue;
            if (!fetch && _view.Carried(type) > 0)
            {
                var receiver = receivers.FirstOrDefault(r => r.receiverIndex == i);
                if (receiver != null && Usable(receiver.SceneObject) != null)
                    return new BotTask { Kind = TaskKind.Feed, Target = receiver.SceneObject, Point = YardView.TriggerPoint(receiver.SceneObject), Radius = 0.3f, ItemType = type };
            }
            if (room > bestRoom) { bestRoom = room; best = i; }
        }
        if (!fetch || best < 0 || _view.FreeCapacity == 0) return null;
        var wanted = factory.SourceItemTypes[best];
        if (Usable(_view.ServerFor(wanted)) is not { } server) return null;
        return Fetch(server, wanted, _view.Carried(wanted) + Math.Min(bestRoom, _view.FreeCapacity));
    }

    /// <summary>Whether a factory errand is over.</summary>
    bool FollowFactory(BotTask t)
    {
        if (t.Kind == TaskKind.Unload) return (Factory()?.ProductsWaiting ?? 0) == 0 || t.Arrived && Now - t.ArrivedAt > 2.0;
        int carried = _view.Carried(t.ItemType);
        if (carried == 0) return true;
        if (carried != t.CarriedAtStart) { t.CarriedAtStart = carried; t.LastChangeAt = Now; }
        return t.Arrived && Now - t.LastChangeAt > 1.5;
    }
}
