using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Haulroad.Platform.Cloud;

/// <summary>A stored document that is not a flat map of texts.</summary>
internal sealed class MalformedDocumentException(string message) : Exception("Malformed document: " + message);
