using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Orv.DevServer.Security;

/// <summary>
/// Trust of exactly one certificate, named by its SHA-256 thumbprint: for clients of the development
/// server, which presents a self-signed certificate on the loopback interface.
/// </summary>
public static class CertificatePin
{
    /// <summary>True when the certificate's SHA-256 thumbprint is the pinned one (hexadecimal, any case, ':' allowed).</summary>
    public static bool Matches(X509Certificate? certificate, string sha256Thumbprint)
    {
        if (certificate is null || string.IsNullOrWhiteSpace(sha256Thumbprint))
        {
            return false;
        }

        var expected = sha256Thumbprint.Replace(":", "", StringComparison.Ordinal).Trim();
        byte[] expectedBytes;
        try
        {
            expectedBytes = Convert.FromHexString(expected);
        }
        catch (FormatException)
        {
            return false;
        }

        var actual = certificate.GetCertHash(HashAlgorithmName.SHA256);
        return CryptographicOperations.FixedTimeEquals(actual, expectedBytes);
    }

    /// <summary>A validation call-back that accepts exactly the pinned certificate.</summary>
    public static RemoteCertificateValidationCallback CreateValidator(string sha256Thumbprint) =>
        (_, certificate, _, _) => Matches(certificate, sha256Thumbprint);

    /// <summary>An HTTP handler that trusts exactly the pinned certificate.</summary>
    public static SocketsHttpHandler CreateHttpHandler(string sha256Thumbprint) => new()
    {
        SslOptions = new SslClientAuthenticationOptions { RemoteCertificateValidationCallback = CreateValidator(sha256Thumbprint) },
        PooledConnectionLifetime = TimeSpan.FromMinutes(1),
    };
}
