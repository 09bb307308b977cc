/*
 * Loads, checks and hands out the publisher layer's configuration. Load parses the embedded JSON,
 * then merges the override file into a second copy of that JSON and parses the result again, so
 * both go through the same Parse and Check. A fault in the embedded asset throws, while one in the
 * override file only logs a warning and leaves the embedded values in force. ApplyTo then copies
 * the values into the facade, the ad timer and the milestone tracker.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Korvel.KorvelPublishing.Sdk;
using ShopYard.Engine.Storage;

namespace Korvel.KorvelPublishing.Settings;

/// <summary>
/// The values the publisher layer's object is built with: the facade's keys and unit ids, the ad timer, the milestone
/// tokens and the local services' behaviour. They ship as an embedded asset; a file <see cref="OverrideFileName"/>
/// in the data folder overrides any of its keys. An override that cannot be used is reported once and ignored whole.
/// </summary>
public sealed class PublishingSettings
{
    public const string RESOURCES_PATH = "KorvelPublishing/PublishingSettings";
    public const string OverrideFileName = "publishing.json";

    public sealed class Facade
    {
        public string adjustAppToken = "";
        public string adjustLogLevel = "info";
        public string maxSDKKey = "";
        public string maxIOSInterstitialAdUnitId = "";
        public string maxIOSBannerAdUnitId = "";
        public string maxIOSRewardedAdUnitId = "";
        public string maxAndroidInterstitialAdUnitId = "";
        public string maxAndroidBannerAdUnitId = "";
        public string maxAndroidRewardedAdUnitId = "";
        public bool showBannerAd;
        public bool maxVerboseLogging;
    }

    public sealed class Timer
    {
        public float interval;
        public bool autoPlay;
        public bool enabledInEditor;
        public bool enabledInDevelopmentBuild;
    }

    public sealed class Milestones
    {
        public string stage01Clear = "", stage02Clear = "", stage03Clear = "", stage04Clear = "", stage05Clear = "";
        public string stage01WaitingPlaceAreaOpen01 = "", stage01WaitingPlaceAreaOpen02 = "", stage01WaitingPlaceAreaOpen03 = "";
        public string stage02WaitingPlaceAreaOpen01 = "", stage02WaitingPlaceAreaOpen02 = "", stage02WaitingPlaceAreaOpen03 = "";
    }

    /// <summary>How the local stand-ins of the outside services behave.</summary>
    public sealed class StandIn
    {
        /// <summary>The share of ad loads that succeed, 0 to 1.</summary>
        public float fillRate = 1f;
        /// <summary>Real seconds an ad load takes.</summary>
        public float loadDelaySeconds = 1f;
        /// <summary>Whether the consent dialog is shown to a user who has not answered it yet.</summary>
        public bool consentDialogApplies;
        public float interstitialCloseDelaySeconds = 2f;
        public float rewardedSeconds = 5f;
        /// <summary>Runs with --dev, --headless or --autoplay keep the banner and the ad timer off unless this is set.</summary>
        public bool adsInTestRuns;
    }

    public Facade facade = new();
    public Timer adTimer = new();
    public Milestones milestoneTokens = new();
    /// <summary>
    /// ApplyTo does not pass these values on; they are read from the settings object itself.
    /// </summary>
    public StandIn standIn = new();

    /// <summary>The embedded values, with the override file of <paramref name="dataDirectory"/> laid over them when it is usable.</summary>
    public static PublishingSettings Load(string? dataDirectory)
    {
        // Parsed and checked even when an override follows, so there is a valid result to fall
        // back on at each exit below.
        var embedded = EmbeddedText();
        var settings = Parse(JsonNode.Parse(embedded)!.AsObject(), out var problem)
            ?? throw new InvalidOperationException("The built-in publishing settings are unreadable: " + problem);
        if (dataDirectory == null) return settings;

        string path = Path.Combine(dataDirectory, OverrideFileName);
        if (!File.Exists(path))
        {
            Log.Info($"publishing: no {OverrideFileName} in the data folder; the built-in settings apply");
            return settings;
        }
        string text;
        // The file can vanish or be locked after the existence check, so the read has its own
        // fallback.
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"publishing: {path} cannot be read ({ex.Message}); the built-in settings apply");
            return settings;
        }
        JsonObject? overrides;
        try { overrides = JsonNode.Parse(text) as JsonObject; }
        catch (JsonException ex)
        {
            Log.Warning($"publishing: {path} is not JSON ({ex.Message}); the built-in settings apply");
            return settings;
        }
        // Reached by valid JSON of another shape, such as an array, a number or a bare null.
        if (overrides == null)
        {
            Log.Warning($"publishing: {path} is not a JSON object; the built-in settings apply");
            return settings;
        }
        // Merge writes into its target as it goes and may stop halfway, so it gets a fresh tree; a
        // failed merge is dropped with it and the settings parsed above stay untouched.
        var merged = JsonNode.Parse(embedded)!.AsObject();
        // Parse runs only after a complete merge, so problem holds the reason of whichever step
        // failed first.
        if (!Merge(merged, overrides, "", out problem) || Parse(merged, out problem) is not { } result)
        {
            Log.Warning($"publishing: {path} does not fit ({problem}); the built-in settings apply");
            return settings;
        }
        Log.Info($"publishing: settings from {path}");
        return result;
    }

    static string EmbeddedText()
    {
        // The assembly is registered before the lookup because the asset is embedded in it.
        Resources.RegisterAssembly(typeof(PublishingSettings).Assembly);
        return Resources.LoadText(RESOURCES_PATH)?.Text ?? throw new InvalidOperationException("The built-in publishing settings are missing.");
    }

    // Only keys the built-in asset has may be overridden, each with a value of the same kind.
    static bool Merge(JsonObject into, JsonObject from, string prefix, out string problem)
    {
        // Values are cloned on assignment because a JsonNode can have only one parent and these
        // still belong to the override tree.
        foreach (var (key, value) in from)
        {
            if (!into.TryGetPropertyValue(key, out var current))
            {
                problem = $"unknown key '{prefix}{key}'";
                return false;
            }
            // Objects are merged key by key, so an override may name a single nested value and
            // keep its siblings. The prefix builds the path for messages: a string given for a
            // numeric interval is reported as 'adTimer.interval'.
            if (current is JsonObject inner)
            {
                if (value is not JsonObject innerFrom)
                {
                    problem = $"'{prefix}{key}' must be an object";
                    return false;
                }
                if (!Merge(inner, innerFrom, prefix + key + ".", out problem)) return false;
                continue;
            }
            // JSON null is refused on either side. True and false are two different value kinds,
            // so without the IsBool test an override could not flip a switch. Arrays match by kind
            // alone and are replaced whole.
            if (value == null || current == null
                || (value.GetValueKind() != current.GetValueKind() && !(IsBool(value) && IsBool(current))))
            {
                problem = $"'{prefix}{key}' has a value of the wrong kind";
                return false;
            }
            into[key] = value.DeepClone();
        }
        problem = "";
        return true;
    }

    static bool IsBool(JsonNode node) => node.GetValueKind() is JsonValueKind.True or JsonValueKind.False;

    /// <summary>
    /// Returns settings only when they deserialise and pass Check; otherwise null, with the reason
    /// in problem.
    /// </summary>
    static PublishingSettings? Parse(JsonObject json, out string problem)
    {
        PublishingSettings? s;
        try { s = JsonRecords.FromJson<PublishingSettings>(json.ToJsonString()); }
        catch (JsonException ex) { problem = ex.Message; return null; }
        if (s == null) { problem = "empty"; return null; }
        problem = s.Check();
        return problem.Length == 0 ? s : null;
    }

    /// <summary>
    /// Returns the first broken rule as text for the log, or an empty string when the values are
    /// usable.
    /// </summary>
    string Check()
    {
        if (!TryParseLogLevel(facade.adjustLogLevel, out _)) return $"adjustLogLevel '{facade.adjustLogLevel}' is none of verbose, debug, info, warn, error, assert, suppress";
        // Written as a negated comparison so that NaN, which compares false with everything, is
        // refused too; 0 passes.
        if (!(adTimer.interval >= 0f) || float.IsInfinity(adTimer.interval)) return "adTimer.interval must be 0 or more seconds";
        if (!(standIn.fillRate >= 0f && standIn.fillRate <= 1f)) return "standIn.fillRate must be between 0 and 1";
        // One infinity test on the sum covers all three delays, since each is already known to be
        // 0 or more and none can cancel another.
        if (!(standIn.loadDelaySeconds >= 0f) || !(standIn.interstitialCloseDelaySeconds >= 0f) || !(standIn.rewardedSeconds >= 0f)
            || float.IsInfinity(standIn.loadDelaySeconds + standIn.interstitialCloseDelaySeconds + standIn.rewardedSeconds))
            return "standIn delays must be 0 or more seconds";
        return "";
    }

    /// <summary>
    /// Enum.TryParse also accepts numbers, so "2" would pass as Info; the last test refuses it and
    /// only names count, in any letter case. Null gives false.
    /// </summary>
    internal static bool TryParseLogLevel(string? text, out AttributionLogLevel level) =>
        Enum.TryParse(text, ignoreCase: true, out level) && Enum.IsDefined(level) && !int.TryParse(text, out _);

    /// <summary>Sets the facade's and the timer's scene values and the milestone tokens.</summary>
    public void ApplyTo(KorvelPublishing publishing, AdTimer timer, bool adsOnScreen)
    {
        publishing.adjustAppToken = facade.adjustAppToken;
        // The result can be ignored for settings from Load, whose level has already passed Check.
        TryParseLogLevel(facade.adjustLogLevel, out publishing.adjustLogLevel);
        publishing.maxSDKKey = facade.maxSDKKey;
        publishing.maxIOSInterstitialAdUnitId = facade.maxIOSInterstitialAdUnitId;
        publishing.maxIOSBannerAdUnitId = facade.maxIOSBannerAdUnitId;
        publishing.maxIOSRewardedAdUnitId = facade.maxIOSRewardedAdUnitId;
        publishing.maxAndroidInterstitialAdUnitId = facade.maxAndroidInterstitialAdUnitId;
        publishing.maxAndroidBannerAdUnitId = facade.maxAndroidBannerAdUnitId;
        publishing.maxAndroidRewardedAdUnitId = facade.maxAndroidRewardedAdUnitId;
        // adsOnScreen can only switch the banner and the timer's autoplay off; when true, the
        // configured values decide.
        publishing.showBannerAd = facade.showBannerAd && adsOnScreen;
        publishing.maxVerboseLogging = facade.maxVerboseLogging;

        timer.interval = adTimer.interval;
        timer.autoPlay = adTimer.autoPlay && adsOnScreen;
        timer.enabledInEditor = adTimer.enabledInEditor;
        timer.enabledInDevelopmentBuild = adTimer.enabledInDevelopmentBuild;

        // The array carries no names, so a token is known only by its position: five stage clears,
        // then three area openings of stage 01 and three of stage 02. Reordering or inserting an
        // entry shifts the tokens after it.
        var m = milestoneTokens;
        PlayEventTracker.SetTokens(new[]
        {
            m.stage01Clear, m.stage02Clear, m.stage03Clear, m.stage04Clear, m.stage05Clear,
            m.stage01WaitingPlaceAreaOpen01, m.stage01WaitingPlaceAreaOpen02, m.stage01WaitingPlaceAreaOpen03,
            m.stage02WaitingPlaceAreaOpen01, m.stage02WaitingPlaceAreaOpen02, m.stage02WaitingPlaceAreaOpen03,
        });
    }
}
