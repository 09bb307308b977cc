namespace Korvel.KorvelPublishing.Sdk;

/// <summary>
/// The outside services the publisher layer talks to. The host installs them before the facade's object is created;
/// tests install fakes. Unset services do nothing.
/// </summary>
public static class PublishingServices
{
    public static IAdMediation? AdMediation { get; set; }
    public static IAttribution? Attribution { get; set; }
    public static IAnalytics? Analytics { get; set; }
    public static IAdvertisingId? AdvertisingId { get; set; }
}
