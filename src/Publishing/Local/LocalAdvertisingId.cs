using Korvel.KorvelPublishing.Sdk;

namespace Korvel.KorvelPublishing.Local;

/// <summary>
/// The desktop has no advertising identifier of its own; this one is made up once and kept in the preference store,
/// and answers on the frame after the request, as a platform would.
/// </summary>
public sealed class LocalAdvertisingId : IAdvertisingId
{
    public const string PrefsKey = "KorvelPublishing.advertisingId";

    readonly ShopYard.Engine.Storage.PlayerPrefsStore _prefs;
    Action<string, bool, string>? _waiting;

    public LocalAdvertisingId(ShopYard.Engine.Storage.PlayerPrefsStore prefs) { _prefs = prefs; }

    public bool RequestAdvertisingIdentifierAsync(Action<string, bool, string> answer)
    {
        _waiting = answer;
        return true;
    }

    /// <summary>Called once a frame: answers a waiting request.</summary>
    public void Tick()
    {
        var answer = _waiting;
        if (answer == null) return;
        _waiting = null;
        var id = _prefs.GetString(PrefsKey, "");
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString();
            _prefs.SetString(PrefsKey, id);
        }
        answer(id, false, "");
    }
}
