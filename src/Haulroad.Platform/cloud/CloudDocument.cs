using System.Collections;

namespace Haulroad.Platform.Cloud;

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
