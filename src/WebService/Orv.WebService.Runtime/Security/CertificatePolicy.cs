using System.Net;
using System.Net.Http;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Orv.WebService.Abstractions;

namespace Orv.WebService.Runtime;

/// <summary>
/// The one rule for server certificates: the system's validation, and besides it, for a loopback host only,
/// exactly the pinned certificate (the development server signs its own).
/// </summary>
public sealed class CertificatePolicy
{
    private readonly string? _pinned;
    private readonly Task<string>? _pending;

    public CertificatePolicy(string? pinnedThumbprint)
        : this(pinnedThumbprint, null)
    {
    }

    /// <summary>
    /// A policy pinning <paramref name="pinnedThumbprint"/>, or without it the thumbprint <paramref name="pending"/>
    /// gives once it has completed successfully (until then nothing is pinned).
    /// </summary>
    public CertificatePolicy(string? pinnedThumbprint, Task<string>? pending)
    {
        _pinned = Normalize(pinnedThumbprint);
        _pending = _pinned is null ? pending : null;
    }

    /// <summary>The policy of a game server's settings.</summary>
    public static CertificatePolicy For(GameServerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new CertificatePolicy(settings.PinnedCertificateThumbprint, settings.PendingCertificateThumbprint);
    }

    private string? Pinned => _pinned ?? (_pending is { IsCompletedSuccessfully: true } pending ? Normalize(pending.Result) : null);

    public static bool IsLoopbackHost(string? host)
    {
        if (string.IsNullOrEmpty(host))
        {
            return false;
        }

        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        return IPAddress.TryParse(host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address);
    }

    /// <summary>Whether a certificate presented by <paramref name="host"/> is accepted.</summary>
    public bool Accept(string? host, X509Certificate? certificate, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None)
        {
            return true;
        }

        if (Pinned is null || certificate is null || !IsLoopbackHost(host))
        {
            return false;
        }

        // A name mismatch or an unknown issuer is forgiven only for the pinned certificate.
        if ((errors & SslPolicyErrors.RemoteCertificateNotAvailable) != 0)
        {
            return false;
        }

        return Matches(certificate);
    }

    /// <summary>True when the certificate is the pinned one (SHA-256 or SHA-1 thumbprint).</summary>
    public bool Matches(X509Certificate certificate)
    {
        if (Pinned is not { } pinned)
        {
            return false;
        }

        var raw = certificate.GetRawCertData();
        var sha256 = Convert.ToHexString(SHA256.HashData(raw));
        if (CryptographicOperations.FixedTimeEquals(System.Text.Encoding.ASCII.GetBytes(sha256), System.Text.Encoding.ASCII.GetBytes(pinned)))
        {
            return true;
        }

        var sha1 = Convert.ToHexString(SHA1.HashData(raw));
        return string.Equals(sha1, pinned, StringComparison.Ordinal);
    }

    /// <summary>An HTTP handler that applies this policy, with the given limits.</summary>
    public HttpMessageHandler CreateHandler()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(10),
        };
        handler.SslOptions.RemoteCertificateValidationCallback = (sender, certificate, _, errors) =>
        {
            var host = sender is SslStream { TargetHostName: { Length: > 0 } name } ? name : null;
            return Accept(host ?? TargetHostOf(sender), certificate, errors);
        };
        return handler;
    }

    /// <summary>The HTTP client shared by the gateway transport and the downloader of one game server.</summary>
    public static HttpClient CreateHttpClient(GameServerSettings settings)
    {
        var policy = For(settings);
        HttpMessageHandler handler = policy.CreateHandler();
        if (settings.ServerReady is { } ready) handler = new WaitForServerHandler(ready) { InnerHandler = handler };
        return new HttpClient(handler, disposeHandler: true)
        {
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = Math.Clamp(settings.MaxDownloadBytes, 1, int.MaxValue),
        };
    }

    private static string? TargetHostOf(object? sender) => sender switch
    {
        HttpRequestMessage request => request.RequestUri?.Host,
        _ => null,
    };

    private static string? Normalize(string? thumbprint)
    {
        if (string.IsNullOrWhiteSpace(thumbprint))
        {
            return null;
        }

        var chars = thumbprint.Where(Uri.IsHexDigit).Select(char.ToUpperInvariant).ToArray();
        return chars.Length == 0 ? null : new string(chars);
    }
}

/// <summary>Holds each request until the server has started; a server that failed to start fails the request.</summary>
internal sealed class WaitForServerHandler(Task ready) : DelegatingHandler
{
    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (!ready.IsCompletedSuccessfully)
        {
            try
            {
                await ready.WaitAsync(cancellationToken).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                throw new HttpRequestException("The server did not start: " + e.Message, e);
            }
        }

        return await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
    }
}
