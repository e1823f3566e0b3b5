/*
 * Tests how the server decides whether to trust an external broker's TLS certificate, and what an
 * admin push answers when that broker is down. The trust tests make throwaway certificates in
 * memory and pass them to Accept with the policy errors that a TLS handshake would report, so no
 * connection is opened. The push test starts a real test server that points at a closed port.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Orv.DevServer.Broker;

namespace Orv.DevServer.Tests;

public sealed class ExternalBrokerTrustTests
{
    private static X509Certificate2 SelfSigned(string name, bool authority = false)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=" + name, key, HashAlgorithmName.SHA256);
        // Marks the certificate as an authority, with no path length limit; the extension is
        // critical.
        if (authority) request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
    }

    /// <summary>
    /// The authority must hold its private key and be made first: Create throws if the new validity
    /// period reaches outside the issuer's, and 10 days fit within its 30.
    /// </summary>
    private static X509Certificate2 SignedBy(X509Certificate2 authority, string name)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=" + name, key, HashAlgorithmName.SHA256);
        return request.Create(authority, DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(10), RandomNumberGenerator.GetBytes(8));
    }

    [Fact]
    public void A_pinned_broker_certificate_is_trusted_even_self_signed_and_no_other()
    {
        using var broker = SelfSigned("broker");
        // Same name as the broker but a new key, so only the certificate's hash tells them apart.
        using var stranger = SelfSigned("broker");
        var trust = new ExternalBrokerTrust(new ExternalBrokerOptions { Host = "broker", CertificatePin = Convert.ToHexString(broker.GetCertHash(HashAlgorithmName.SHA256)) });
        Assert.True(trust.Accept(broker, SslPolicyErrors.RemoteCertificateChainErrors));
        Assert.False(trust.Accept(stranger, SslPolicyErrors.RemoteCertificateChainErrors));
        // With neither a pin nor a CA file, the same certificate is refused on its chain error.
        Assert.False(new ExternalBrokerTrust(new ExternalBrokerOptions { Host = "broker" }).Accept(broker, SslPolicyErrors.RemoteCertificateChainErrors));
    }

    [Fact]
    public void A_ca_file_trusts_what_its_authority_signed_when_the_name_matches()
    {
        using var authority = SelfSigned("Orv test authority", authority: true);
        using var other = SelfSigned("Another authority", authority: true);
        using var broker = SignedBy(authority, "broker");
        // Carries the right name but another authority's signature, so a refusal can come only
        // from the signature chain.
        using var foreign = SignedBy(other, "broker");
        var file = Path.Combine(Path.GetTempPath(), "orv-ca-" + Guid.NewGuid().ToString("N") + ".pem");
        File.WriteAllText(file, authority.ExportCertificatePem());
        try
        {
            var trust = new ExternalBrokerTrust(new ExternalBrokerOptions { Host = "broker", CaFile = file });
            Assert.True(trust.Accept(broker, SslPolicyErrors.RemoteCertificateChainErrors));
            Assert.False(trust.Accept(foreign, SslPolicyErrors.RemoteCertificateChainErrors));
            // A signature by the configured authority does not excuse a wrong host name: the
            // certificate accepted above is refused once the mismatch flag is added.
            Assert.False(trust.Accept(broker, SslPolicyErrors.RemoteCertificateChainErrors | SslPolicyErrors.RemoteCertificateNameMismatch));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public async Task A_push_the_broker_does_not_take_is_answered_with_a_clear_error_not_500()
    {
        // Port 0 lets the system choose a free port; after Stop nothing listens there, so the push
        // meets a refused connection.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var deadPort = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        await using var server = await TestServer.StartAsync(o =>
        {
            o.ExternalBroker.Host = "127.0.0.1";
            o.ExternalBroker.Port = deadPort;
        });
        var (_, session) = await server.LoginAsync();
        using var request = new HttpRequestMessage(HttpMethod.Post, "/admin/push")
        {
            Content = new StringContent("{\"userId\":\"" + session.UserId + "\",\"type\":\"offersUpdate\",\"body\":{}}", Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-Admin-Key", server.Host.AdminKey);
        using var response = await server.Http.SendAsync(request);
        // 502 tells the caller that the broker behind the server failed, not the server itself.
        Assert.Equal(HttpStatusCode.BadGateway, response.StatusCode);
        Assert.Contains("broker", await response.Content.ReadAsStringAsync());
    }
}
