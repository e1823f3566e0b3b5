using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Orv.DevServer.Security;

/// <summary>
/// The server's self-signed TLS certificate for 127.0.0.1 and localhost, made on first start and kept in
/// the data folder (owner-only file). It is made again when it is missing, unreadable or near its end.
/// </summary>
internal static class CertificateStore
{
    public const string FileName = "tls-certificate.pfx";
    private static readonly TimeSpan Lifetime = TimeSpan.FromDays(825);
    private static readonly TimeSpan RenewBefore = TimeSpan.FromDays(7);

    public static X509Certificate2 LoadOrCreate(string dataFolder, TimeProvider time)
    {
        var path = Path.Combine(dataFolder, FileName);
        var bytes = SecretFile.TryReadBytes(path);
        if (bytes is { Length: > 0 })
        {
            try
            {
                var loaded = X509CertificateLoader.LoadPkcs12(bytes, password: null, X509KeyStorageFlags.Exportable);
                var now = time.GetUtcNow().UtcDateTime;
                if (loaded.HasPrivateKey && loaded.NotAfter.ToUniversalTime() - RenewBefore > now
                    && loaded.NotBefore.ToUniversalTime() <= now + TimeSpan.FromDays(1))
                {
                    return loaded;
                }

                loaded.Dispose();
            }
            catch (CryptographicException)
            {
                // Unreadable file: make a new certificate below.
            }
        }

        // The file holds the same PKCS#12 export the certificate is loaded from (one export instead of two).
        var created = Create(time);
        SecretFile.WriteBytes(path, created);
        return X509CertificateLoader.LoadPkcs12(created, password: null, X509KeyStorageFlags.Exportable);
    }

    /// <summary>
    /// Reads the system's trusted root certificates, which the process keeps for every later chain it builds (the
    /// server certificate's set-up, a client's check of it). Nothing is changed; a store that cannot be read is left to
    /// the chain build that needs it to report.
    /// </summary>
    public static void ReadSystemTrust()
    {
        try
        {
            using var roots = new X509Store(StoreName.Root, StoreLocation.LocalMachine);
            roots.Open(OpenFlags.ReadOnly | OpenFlags.OpenExistingOnly);
            foreach (var certificate in roots.Certificates) certificate.Dispose();
        }
        catch (CryptographicException)
        {
        }
    }

    /// <summary>A new certificate with its private key as PKCS#12 without a password.</summary>
    private static byte[] Create(TimeProvider time)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=Orv development server", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddIpAddress(IPAddress.IPv6Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(
            new OidCollection { new Oid("1.3.6.1.5.5.7.3.1") }, false));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));

        var now = time.GetUtcNow();
        using var ephemeral = request.CreateSelfSigned(now.AddDays(-1), now.Add(Lifetime));
        // Loaded back from PKCS#12 (by the caller) so that the key is usable by every TLS stack.
        return ephemeral.Export(X509ContentType.Pkcs12);
    }

    /// <summary>The SHA-256 thumbprint of the certificate, upper-case hexadecimal without separators.</summary>
    public static string Sha256Thumbprint(X509Certificate2 certificate) =>
        certificate.GetCertHashString(HashAlgorithmName.SHA256);
}
