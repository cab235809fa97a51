using System.Collections;

namespace Haulroad.Platform.Cloud;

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
