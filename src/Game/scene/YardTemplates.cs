namespace ShopYard.Gameplay;

/// <summary>The pooled particle effects the game controller plays (the item, money and customer templates live with their areas).</summary>
public static class YardTemplates
{
    public static Prefab<ParticleSystem> Effect(string name, Color color, SpriteShape shape, int burst, float speed, float size)
    {
        return new Prefab<ParticleSystem>(name, () =>
        {
            var o = new SceneObject(name);
            var p = o.AddComponent<ParticleSystem>();
            p.StartColor = color;
            p.EndColor = color.WithAlpha(0f);
            p.Shape = shape;
            p.BurstCount = burst;
            p.StartSpeed = speed;
            p.StartSize = size;
            p.Duration = 1f;
            p.StopAction = ParticleStopAction.Disable;
            return o;
        });
    }
}
