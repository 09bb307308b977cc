using System.Globalization;
using Korvel.KorvelPublishing.Sdk;

namespace Korvel.KorvelPublishing;

/// <summary>Starts the ad-mediation service, runs the consent dialog where it applies, and turns on test mode in development builds.</summary>
public static class AppLovinMaxWrapper
{
    /// <summary>The network adapter whose data-processing options are cleared before the service starts.</summary>
    internal const string DataProcessingNetwork = "audience-network";

    public static void InitializeSdk(string sdkKey, Action onComplete, bool verbose)
    {
        var mediation = PublishingServices.AdMediation;
        if (mediation == null) return;
        if (!Build.IsEditor) mediation.SetDataProcessingOptions(DataProcessingNetwork, Array.Empty<string>());

        void OnInitialized(AdMediationConfiguration configuration)
        {
            mediation.OnSdkInitializedEvent -= OnInitialized;
            if (configuration.ConsentDialogState == ConsentDialogState.Applies)
            {
                void OnDismissed()
                {
                    mediation.OnConsentDialogDismissedEvent -= OnDismissed;
                    onComplete();
                }
                mediation.OnConsentDialogDismissedEvent += OnDismissed;
                mediation.ShowConsentDialog();
                return;
            }
            onComplete();
        }

        mediation.OnSdkInitializedEvent += OnInitialized;
        mediation.SetSdkKey(sdkKey);
        mediation.SetVerboseLogging(verbose);
        mediation.InitializeSdk();
    }

    /// <summary>Development builds: registers this device's advertising identifier as the only test device, then calls back.</summary>
    public static void AttemptToEnableTestModeAsync(Action callback)
    {
        var provider = PublishingServices.AdvertisingId;
        bool supported = provider != null && provider.RequestAdvertisingIdentifierAsync((advertisingId, trackingEnabled, error) =>
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "advertisingId: {0}, trackingEnabled: {1}, error: ", advertisingId, trackingEnabled) + error);
            PublishingServices.AdMediation?.SetTestDeviceAdvertisingIdentifiers(new[] { advertisingId });
            callback();
        });
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: {1}", "isSupportedAdvertisingId", supported));
        if (!supported) callback();
    }
}
