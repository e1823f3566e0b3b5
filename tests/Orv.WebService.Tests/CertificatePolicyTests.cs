using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Orv.WebService.Runtime;

namespace Orv.WebService.Tests;

public sealed class CertificatePolicyTests
{
    private static X509Certificate2 SelfSigned(string name)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=" + name, key, HashAlgorithmName.SHA256);
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
    }

    [Theory]
    [InlineData("127.0.0.1", true, SslPolicyErrors.RemoteCertificateChainErrors, true)]
    [InlineData("localhost", true, SslPolicyErrors.RemoteCertificateChainErrors | SslPolicyErrors.RemoteCertificateNameMismatch, true)]
    [InlineData("[::1]", true, SslPolicyErrors.RemoteCertificateChainErrors, true)]
    [InlineData("127.0.0.1", false, SslPolicyErrors.RemoteCertificateChainErrors, false)]
    [InlineData("gateway.example", true, SslPolicyErrors.RemoteCertificateChainErrors, false)]
    [InlineData("10.0.0.1", true, SslPolicyErrors.RemoteCertificateChainErrors, false)]
    [InlineData("gateway.example", false, SslPolicyErrors.None, true)]
    public void Only_the_pinned_certificate_of_a_loopback_host_is_forgiven(string host, bool pinnedOne, SslPolicyErrors errors, bool accepted)
    {
        using var pinned = SelfSigned("pinned");
        using var other = SelfSigned("other");
        var policy = new CertificatePolicy(Convert.ToHexString(SHA256.HashData(pinned.RawData)).ToLowerInvariant());

        Assert.Equal(accepted, policy.Accept(host, pinnedOne ? pinned : other, errors));
    }

    [Fact]
    public void Without_a_pin_nothing_is_forgiven()
    {
        using var certificate = SelfSigned("any");
        Assert.False(new CertificatePolicy(null).Accept("127.0.0.1", certificate, SslPolicyErrors.RemoteCertificateChainErrors));
        Assert.False(new CertificatePolicy("  ").Accept("127.0.0.1", certificate, SslPolicyErrors.RemoteCertificateChainErrors));
    }
}
