using System.Security.Cryptography;
using System.Text;

namespace KelvoChase.Leaderboard.Protocol;

/// <summary>
/// A write or read code compared in constant time. Both sides are hashed first, so neither
/// the position of the first wrong character nor the code's length shows in the timing.
/// </summary>
public sealed class AccessCode
{
    private readonly byte[] _hash;

    public AccessCode(string code)
    {
        _hash = SHA256.HashData(Encoding.UTF8.GetBytes(code));
    }

    public bool Matches(string candidate) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(candidate)), _hash);

    /// <summary>Codes are path segments of a plain address: letters, digits, '-' and '_' only.</summary>
    public static bool IsWellFormed(string code) =>
        code.Length is > 0 and <= 128 && code.All(c => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '_');

    public override string ToString() => "(hidden)";
}
