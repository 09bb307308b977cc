namespace ShopYard.Gameplay.Tests;

/// <summary>Tests that use the process-wide singletons and master tables run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SingletonCollection
{
    public const string Name = "Singletons";
}
