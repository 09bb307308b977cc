namespace ShopYard.Gameplay.Tests;

/// <summary>Tests that touch the game's process-wide singletons (stores, master tables, pools) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameSingletons
{
    public const string Name = "Game singletons";
}
