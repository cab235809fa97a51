namespace Haulroad.Platform.Services;

/// <summary>
/// A signed-in player as the cloud store knows it: the player id and the machine's sign-in token. The
/// token is all a store needs to reach the player's own documents, so it never leaves the platform
/// layer; it is never logged, shown or printed by <see cref="ToString"/>.
/// </summary>
public sealed class PlayerCredential
{
    internal PlayerCredential(string playerId, string token)
    {
        ArgumentException.ThrowIfNullOrEmpty(playerId);
        ArgumentException.ThrowIfNullOrEmpty(token);
        PlayerId = playerId;
        Token = token;
    }

    public string PlayerId { get; }

    internal string Token { get; }

    public override string ToString() => $"player {PlayerId}";
}
