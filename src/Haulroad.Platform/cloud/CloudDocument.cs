using System.Collections;

namespace Haulroad.Platform;

/// <summary>
/// The content of a cloud document: a flat map from field name to text, kept in the order the fields
/// were added (the order they are sent in; a server may hand them back in its own order).
/// </summary>
public sealed class CloudDocument : IEnumerable<KeyValuePair<string, string>>
{
    private readonly OrderedDictionary<string, string> _fields = new(StringComparer.Ordinal);

    public CloudDocument()
    {
    }

    public CloudDocument(IEnumerable<KeyValuePair<string, string>> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        foreach (var (k, v) in fields) this[k] = v;
    }

    public int Count => _fields.Count;

    /// <summary>Field names in order.</summary>
    public IReadOnlyList<string> Keys => _fields.Keys.ToArray();

    /// <summary>The field's text; setting an existing field keeps its place.</summary>
    public string this[string field]
    {
        get => _fields[field];
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(field);
            _fields[field] = value ?? throw new ArgumentNullException(nameof(value), $"Field '{field}' needs a text.");
        }
    }

    public void Add(string field, string value) => this[field] = value;

    public bool ContainsKey(string field) => _fields.ContainsKey(field);

    public bool TryGetValue(string field, out string value) => _fields.TryGetValue(field, out value!);

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => _fields.GetEnumerator();

    /// <summary>Most UTF-8 bytes of field names and texts together that a store keeps.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>
    /// Why no store keeps this document, or null when every store does: a NUL character or a broken
    /// surrogate pair in a name or text (a server's text type has no room for either), or more than
    /// <see cref="MaxBytes"/> in all. Both stores refuse the same documents.
    /// </summary>
    public string? Problem()
    {
        long bytes = 0;
        foreach (var (k, v) in _fields)
        {
            if (TextProblem(k) is { } kp) return $"field name {kp}";
            if (TextProblem(v) is { } vp) return $"field '{Shown(k)}' {vp}";
            bytes += System.Text.Encoding.UTF8.GetByteCount(k) + System.Text.Encoding.UTF8.GetByteCount(v);
            if (bytes > MaxBytes) return $"the document is over {MaxBytes} bytes";
        }
        return null;
    }

    private static string? TextProblem(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\0') return "holds a NUL character";
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            else if (char.IsSurrogate(c)) return "holds a broken surrogate pair";
        }
        return null;
    }

    private static string Shown(string k) => k.Length > 40 ? k[..40] + "..." : k.Replace('\0', ' ');

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>Why a cloud operation did not complete.</summary>
public enum CloudFailure
{
    None,

    /// <summary>No server or database file could be reached.</summary>
    Unreachable,

    /// <summary>The server turned the client away (credentials, permissions).</summary>
    Refused,

    /// <summary>No answer within <see cref="CloudStore.OperationTimeout"/>.</summary>
    TimedOut,

    /// <summary>The stored document is not a flat map of texts.</summary>
    Malformed,

    /// <summary>The sign-in token is unknown to the store or was revoked: the player must sign in again.</summary>
    NotSignedIn,

    /// <summary>The store keeps no such document or account data (see <see cref="CloudDocument.Problem"/>).</summary>
    Rejected,

    /// <summary>The player name is taken (creating an account).</summary>
    NameTaken,

    /// <summary>No account has that player name (signing in).</summary>
    UnknownName,

    /// <summary>The passphrase does not match the account (signing in).</summary>
    WrongPassphrase,

    /// <summary>A write gave up and whether it landed could not be learnt in time.</summary>
    NotKnown,

    /// <summary>Anything else the backend reported.</summary>
    Error,
}

/// <summary>The end of a write, delivered on the main thread; <see cref="Attempt"/> names the upload in logs and in the store.</summary>
public sealed record CloudWriteResult(CloudFailure Failure, string? Error, Guid Attempt = default)
{
    public bool Success => Failure == CloudFailure.None;
}

/// <summary>The end of creating an account or signing in, delivered on the main thread.</summary>
public sealed record CloudAccountResult(CloudFailure Failure, string? Error, PlayerCredential? Credential, string? PlayerName)
{
    public bool Success => Failure == CloudFailure.None;
}

/// <summary>The end of a read, delivered on the main thread. <see cref="Document"/> is set when the document exists.</summary>
public sealed record CloudReadResult(CloudFailure Failure, string? Error, CloudDocument? Document)
{
    public bool Success => Failure == CloudFailure.None;

    public bool Exists => Document != null;
}
