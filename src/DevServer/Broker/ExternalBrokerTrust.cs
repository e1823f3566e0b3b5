using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using Orv.DevServer.Security;

namespace Orv.DevServer.Broker;

/// <summary>
/// Which certificate the publishing connection to an external broker accepts: with a pin exactly that certificate;
/// with a CA file a chain to one of its authorities (the host name must still match); otherwise the system's trust.
/// </summary>
internal sealed class ExternalBrokerTrust
{
    private readonly string _pin;
    private readonly X509Certificate2Collection? _authorities;

    public ExternalBrokerTrust(ExternalBrokerOptions options)
    {
        _pin = options.CertificatePin.Trim();
        if (!string.IsNullOrWhiteSpace(options.CaFile))
        {
            _authorities = new X509Certificate2Collection();
            try
            {
                _authorities.ImportFromPemFile(options.CaFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
            {
                throw new InvalidOperationException("ExternalBroker:CaFile '" + options.CaFile + "' cannot be read as PEM certificates: " + e.Message, e);
            }

            if (_authorities.Count == 0)
            {
                throw new InvalidOperationException("ExternalBroker:CaFile '" + options.CaFile + "' holds no certificate.");
            }
        }
    }

    /// <summary>Whether the broker's certificate is trusted, given the errors of the system's own check.</summary>
    public bool Accept(X509Certificate? certificate, SslPolicyErrors errors)
    {
        if (_pin.Length > 0)
        {
            return CertificatePin.Matches(certificate, _pin);
        }

        if (_authorities is null)
        {
            return errors == SslPolicyErrors.None;
        }

        if (certificate is null || (errors & (SslPolicyErrors.RemoteCertificateNameMismatch | SslPolicyErrors.RemoteCertificateNotAvailable)) != 0)
        {
            return false;
        }

        using var chain = new X509Chain();
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.AddRange(_authorities);
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        using var leaf = X509CertificateLoader.LoadCertificate(certificate.GetRawCertData());
        return chain.Build(leaf);
    }
}
