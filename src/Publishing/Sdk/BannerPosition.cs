namespace Korvel.KorvelPublishing.Sdk;

/// <summary>Where on the screen the mediation service places a banner.</summary>
public enum BannerPosition { TopCenter, BottomCenter }
