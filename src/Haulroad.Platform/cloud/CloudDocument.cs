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

    /// <summary>The document belongs to another player: the write's credential does not match.</summary>
    NotOwner,

    /// <summary>Anything else the backend reported.</summary>
    Error,
}

/// <summary>The end of a write, delivered on the main thread.</summary>
public sealed record CloudWriteResult(CloudFailure Failure, string? Error)
{
    public bool Success => Failure == CloudFailure.None;

    internal static readonly CloudWriteResult Ok = new(CloudFailure.None, null);
}

/// <summary>The end of a read, delivered on the main thread. <see cref="Document"/> is set when the document exists.</summary>
public sealed record CloudReadResult(CloudFailure Failure, string? Error, CloudDocument? Document)
{
    public bool Success => Failure == CloudFailure.None;

    public bool Exists => Document != null;
}
