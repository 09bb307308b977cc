namespace Korvel.KorvelPublishing.Sdk;

/// <summary>The analytics service's component; exactly one scene object carries it once analytics is initialised.</summary>
public sealed class AnalyticsSdkObject : Behaviour
{
    /// <summary>The name of the scene object that carries the component.</summary>
    public const string ObjectName = "Analytics";
}
