namespace Korvel.KorvelPublishing.Local;

public enum AdFormat { Interstitial, Rewarded, Banner }
