using System.Collections;

namespace Haulroad.Platform.Cloud;

/// <summary>The end of creating an account or signing in, delivered on the main thread.</summary>
public sealed record CloudAccountResult(CloudFailure Failure, string? Error, PlayerCredential? Credential, string? PlayerName)
{
    public bool Success => Failure == CloudFailure.None;
}
