namespace Korvel.KorvelPublishing.Tests;

/// <summary>The facade and its companions are process-wide, so the tests that use them take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PublishingSerial
{
    public const string Name = "Publishing statics";
}
