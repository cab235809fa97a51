using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Haulroad.Platform.Cloud;

/// <summary>
/// What an account keeps instead of its passphrase. The machine derives a key from the passphrase with
/// PBKDF2 (HMAC-SHA-256, a random salt per account, the account's iteration count); the store keeps the
/// salt, the count and only the SHA-256 of the key, so neither the passphrase nor the key is stored, and
/// the passphrase never leaves the machine. Sign-in tokens are 32 random bytes in hex; stores keep their
/// SHA-256 only.
/// </summary>
internal static class AccountKeys
{
    public const int SaltBytes = 16;
    public const int KeyBytes = 32;

    /// <summary>PBKDF2 iterations of a new account.</summary>
    public const int DefaultIterations = 600_000;

    public const int NameLimit = 24;
    public const int PassphraseMinimum = 8;
    public const int PassphraseLimit = 256;

    public static byte[] NewSalt() => RandomNumberGenerator.GetBytes(SaltBytes);

    public static byte[] DeriveKey(string passphrase, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(passphrase), salt, iterations, HashAlgorithmName.SHA256, KeyBytes);

    public static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    public static byte[] Hash(byte[] data) => SHA256.HashData(data);

    public static byte[] HashToken(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>Whether a text has the shape of a token this code makes (64 lower-case hex digits).</summary>
    public static bool IsToken(string? token) =>
        token is { Length: 64 } && token.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>The form names are compared in: trimmed, compatibility-normalised, lower case.</summary>
    public static string NameKey(string name) => name.Trim().Normalize(NormalizationForm.FormKC).ToLower(CultureInfo.InvariantCulture);

    /// <summary>Why a player name cannot be used, or null.</summary>
    public static string? NameProblem(string? name)
    {
        var n = name?.Trim() ?? "";
        if (n.Length == 0 || n.Length > NameLimit) return $"A player name has 1 to {NameLimit} characters.";
        if (n.Any(char.IsControl) || n.Any(char.IsSurrogate) && !IsWellFormed(n)) return "A player name cannot hold control characters.";
        return null;
    }

    /// <summary>Why a passphrase cannot make an account, or null.</summary>
    public static string? PassphraseProblem(string? passphrase)
    {
        if (passphrase == null || passphrase.Length < PassphraseMinimum) return $"A passphrase has at least {PassphraseMinimum} characters.";
        if (passphrase.Length > PassphraseLimit) return $"A passphrase has at most {PassphraseLimit} characters.";
        return null;
    }

    private static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            else if (char.IsSurrogate(s[i])) return false;
        }
        return true;
    }
}
