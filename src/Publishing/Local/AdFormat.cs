namespace Korvel.KorvelPublishing.Local;

/// <summary>The three kinds of ad unit.</summary>
public enum AdFormat { Interstitial, Rewarded, Banner }
