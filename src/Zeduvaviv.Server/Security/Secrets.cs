using System.Security.Cryptography;
using System.Text;

namespace Zeduvaviv.Server.Security;

/// <summary>
/// Tokens and pairing codes: made from the system's random source, handed out once, kept only
/// as SHA-256 hashes. They carry 256 and 50 bits of chance, so a fast hash is enough; the
/// pairing code also expires and its endpoint is rate limited.
/// </summary>
public static class Secrets
{
    // No 0/O, 1/I/L: a code read off a screen and typed by an adult.
    private const string CodeAlphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";
    public const int PairingCodeLength = 10;

    public static string NewToken() => "zv_" + Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))
        .TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>A pairing code shown as "ABCDE-FGHJK".</summary>
    public static string NewPairingCode()
    {
        var code = RandomNumberGenerator.GetString(CodeAlphabet, PairingCodeLength);
        return code[..5] + "-" + code[5..];
    }

    /// <summary>The code as typed, upper case, without spaces or dashes.</summary>
    public static string NormalisePairingCode(string typed) =>
        new(typed.Where(char.IsLetterOrDigit).Select(char.ToUpperInvariant).ToArray());

    public static string Hash(string secret) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));
}
