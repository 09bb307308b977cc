namespace Korvel.KorvelPublishing;

/// <summary>The facade's scene object as a scene carries it: the ad timer, the three ad units, then the facade, woken together.</summary>
public static class PublishingObject
{
    public const string Name = "KorvelPublishing";

    /// <summary>
    /// Builds the object in <paramref name="world"/>; <paramref name="configure"/> sets the scene values before anything
    /// wakes. <paramref name="ahead"/> puts the host's own components on the object first, so they update before the timer.
    /// </summary>
    public static SceneObject Build(World world, Action<KorvelPublishing, AdTimer>? configure = null, Action<SceneObject>? ahead = null)
    {
        world.BeginBatch();
        try
        {
            var o = new SceneObject(world, Name);
            ahead?.Invoke(o);
            var timer = o.AddComponent<AdTimer>();
            o.AddComponent<InterstitialAdBehaviour>();
            o.AddComponent<BannerAdBehaviour>();
            o.AddComponent<RewardedAdBehaviour>();
            var facade = new KorvelPublishing();
            configure?.Invoke(facade, timer);
            o.AddComponent(facade);
            return o;
        }
        finally { world.EndBatch(); }
    }
}
