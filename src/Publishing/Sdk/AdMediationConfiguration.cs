namespace Korvel.KorvelPublishing.Sdk;

/// <summary>What the mediation service reports once it is initialised.</summary>
public sealed record AdMediationConfiguration(ConsentDialogState ConsentDialogState, bool IsSuccessfullyInitialized = true);
