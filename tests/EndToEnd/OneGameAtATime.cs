namespace ShopYard.EndToEnd.Tests;

/// <summary>The game's progress store is one per process, so the in-process runs take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OneGameAtATime
{
    public const string Name = "One game at a time";
}
