namespace Haulroad.Platform;

/// <summary>
/// Who writes a cloud document: the player id and the player's secret. The secret never leaves the
/// platform layer; it is never logged, shown or printed by <see cref="ToString"/>.
/// </summary>
public sealed class PlayerCredential
{
    internal PlayerCredential(string playerId, string secret)
    {
        ArgumentException.ThrowIfNullOrEmpty(playerId);
        ArgumentException.ThrowIfNullOrEmpty(secret);
        PlayerId = playerId;
        Secret = secret;
    }

    public string PlayerId { get; }

    internal string Secret { get; }

    public override string ToString() => $"player {PlayerId}";
}
