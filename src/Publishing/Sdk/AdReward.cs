namespace Korvel.KorvelPublishing.Sdk;

/// <summary>The reward a rewarded ad grants once it has been watched.</summary>
public sealed record AdReward(string Label, int Amount);
