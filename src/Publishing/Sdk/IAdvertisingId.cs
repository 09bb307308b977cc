namespace Korvel.KorvelPublishing.Sdk;

/// <summary>The platform's advertising identifier.</summary>
public interface IAdvertisingId
{
    /// <summary>
    /// Asks for the identifier; returns at once whether the platform supports it. When it does, <paramref name="answer"/>
    /// is called later with the identifier, whether tracking is enabled and an error text (empty when none).
    /// </summary>
    bool RequestAdvertisingIdentifierAsync(Action<string, bool, string> answer);
}
