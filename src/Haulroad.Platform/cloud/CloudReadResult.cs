using System.Collections;

namespace Haulroad.Platform.Cloud;

/// <summary>The end of a read, delivered on the main thread. <see cref="Document"/> is set when the document exists.</summary>
public sealed record CloudReadResult(CloudFailure Failure, string? Error, CloudDocument? Document)
{
    public bool Success => Failure == CloudFailure.None;

    public bool Exists => Document != null;
}
