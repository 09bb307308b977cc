namespace Korvel.KorvelPublishing.Sdk;

/// <summary>What the mediation service tells about one ad; <see cref="ImpressionId"/> tells two shows of the same unit apart.</summary>
public sealed record AdInfo(string AdUnitId, string NetworkName, long ImpressionId = 0, double Revenue = 0);
