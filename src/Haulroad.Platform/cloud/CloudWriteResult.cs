using System.Collections;

namespace Haulroad.Platform.Cloud;

/// <summary>The end of a write, delivered on the main thread; <see cref="Attempt"/> names the upload in logs and in the store.</summary>
public sealed record CloudWriteResult(CloudFailure Failure, string? Error, Guid Attempt = default)
{
    public bool Success => Failure == CloudFailure.None;
}
