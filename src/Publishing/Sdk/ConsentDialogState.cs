namespace Korvel.KorvelPublishing.Sdk;

/// <summary>Whether the consent dialog has to be shown to this user before ads may start.</summary>
public enum ConsentDialogState { Unknown, Applies, DoesNotApply }
