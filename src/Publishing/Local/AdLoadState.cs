namespace Korvel.KorvelPublishing.Local;

/// <summary>Where a unit of the local mediation service stands.</summary>
public enum AdLoadState { Idle, Loading, Ready, Showing, Failed }
