using System.Security.Cryptography;
using System.Text;

namespace Orv.DevServer.Security;

/// <summary>
/// How account secrets are kept: each account stores a random salt and the secret's PBKDF2-SHA256 hash under it
/// (slow on purpose), and a short bucket tag (the first bits of an HMAC of the secret under the server's own key)
/// that narrows a login to the few accounts whose hash is worth checking. Accounts made before salting hold an
/// unsalted SHA-256 hash; they still log in and are moved to the salted form on that login.
/// </summary>
internal sealed class AccountSecrets
{
    public const int Iterations = 100_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private const int BucketBytes = 4;
    private readonly byte[] _bucketKey;

    public AccountSecrets(byte[] bucketKey) => _bucketKey = bucketKey ?? throw new ArgumentNullException(nameof(bucketKey));

    /// <summary>The bucket tag of a secret: 32 bits, shared by few accounts, useless to guess the secret from.</summary>
    public string Bucket(string secret) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(_bucketKey, Encoding.UTF8.GetBytes(secret)).AsSpan(0, BucketBytes));

    /// <summary>A new salt and the secret's hash under it.</summary>
    public static (string Salt, string Hash) Derive(string secret)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (Convert.ToHexStringLower(salt), Convert.ToHexStringLower(Hash(secret, salt)));
    }

    /// <summary>Whether <paramref name="secret"/> is the one stored as <paramref name="hash"/> under <paramref name="salt"/>.</summary>
    public static bool Verify(string secret, string salt, string hash)
    {
        byte[] saltBytes, expected;
        try
        {
            saltBytes = Convert.FromHexString(salt);
            expected = Convert.FromHexString(hash);
        }
        catch (FormatException)
        {
            return false;
        }

        return expected.Length == HashBytes && CryptographicOperations.FixedTimeEquals(Hash(secret, saltBytes), expected);
    }

    /// <summary>The unsalted form of accounts made before salting.</summary>
    public static string LegacyHash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    private static byte[] Hash(string secret, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(secret), salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
}
