/*
 * Checks when CertificatePolicy accepts a server certificate that normal TLS validation has
 * rejected. Tests make throwaway certificates with SelfSigned, pin the SHA-256 hash of one
 * certificate's raw bytes as hex, and call Accept with a host, a certificate and the validation
 * errors. The pin arrives either as a string or through a task that may still be running or have
 * failed. No connection is opened: the errors are passed in as plain values.
 */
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
        // Lower-case hex here and upper-case in the tests below must both match, so the comparison
        // cannot depend on case.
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

    public enum Pending
    {
        Made,
        StillMaking,
        Failed,
    }

    /// <summary>A pin known only once the certificate is made pins it then; before, or when making it failed, nothing is forgiven.</summary>
    [Theory]
    [InlineData(Pending.Made, true, true)]
    [InlineData(Pending.Made, false, false)]
    [InlineData(Pending.StillMaking, true, false)]
    [InlineData(Pending.Failed, true, false)]
    public void A_pending_pin_forgives_the_pinned_certificate_once_it_is_known(Pending pending, bool pinnedOne, bool accepted)
    {
        using var pinned = SelfSigned("pinned");
        using var other = SelfSigned("other");
        var making = new TaskCompletionSource<string>();
        var policy = new CertificatePolicy(null, making.Task);
        if (pending == Pending.Made) making.SetResult(Convert.ToHexString(SHA256.HashData(pinned.RawData)));
        // The failed task's exception must stay inside Accept, which has to answer false. For
        // StillMaking the task never completes, so an Accept that waited for it would hang the
        // test.
        if (pending == Pending.Failed) making.SetException(new CryptographicException("no key"));

        Assert.Equal(accepted, policy.Accept("127.0.0.1", pinnedOne ? pinned : other, SslPolicyErrors.RemoteCertificateChainErrors));
    }

    [Fact]
    public void A_pin_given_outright_is_the_one_pinned_whatever_a_pending_one_says()
    {
        using var pinned = SelfSigned("pinned");
        using var other = SelfSigned("other");
        // The two pins name different certificates, so the asserts show which one wins.
        var policy = new CertificatePolicy(Convert.ToHexString(SHA256.HashData(pinned.RawData)),
            Task.FromResult(Convert.ToHexString(SHA256.HashData(other.RawData))));

        Assert.True(policy.Accept("127.0.0.1", pinned, SslPolicyErrors.RemoteCertificateChainErrors));
        Assert.False(policy.Accept("127.0.0.1", other, SslPolicyErrors.RemoteCertificateChainErrors));
    }
}
