using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Haulroad.Platform.Cloud;

/// <summary>The store does not know the sign-in token (never issued, or revoked).</summary>
internal sealed class NotSignedInException() : Exception("the sign-in token is not known to the store (sign in again)");
