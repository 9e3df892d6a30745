namespace Quillby.Ads;

/// <summary>What the consent update is told about the player.</summary>
public sealed record ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; init; }
}

/// <summary>Why the consent update or a form failed.</summary>
public sealed record FormError(int ErrorCode, string Message)
{
    public override string ToString() => $"Error {ErrorCode}: {Message}";
}

public enum PrivacyOptionsRequirementStatus { Unknown = 0, NotRequired = 1, Required = 2 }
