using System.Security.Cryptography;
using System.Text;

namespace KelvoChase.Leaderboard.Protocol;

/// <summary>
/// A write or read code compared in constant time. Both sides are hashed first, so neither
/// the position of the first wrong character nor the code's length shows in the timing.
/// </summary>
public sealed class AccessCode
{
    public const int MinLength = 16;
    public const int MaxLength = 128;

    private readonly byte[] _hash;

    public AccessCode(string code)
    {
        _hash = SHA256.HashData(Encoding.UTF8.GetBytes(code));
    }

    public bool Matches(string candidate) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(candidate)), _hash);

    /// <summary>
    /// Codes are path segments of a plain address: letters, digits, '-' and '_' only. At least
    /// 16 of them, so a code cannot be guessed and is never a common piece of text (the log
    /// redactor replaces every copy of the write code, which would otherwise eat ordinary words).
    /// </summary>
    public static bool IsWellFormed(string code) =>
        code.Length is >= MinLength and <= MaxLength && code.All(c => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '_');

    public override string ToString() => "(hidden)";
}
