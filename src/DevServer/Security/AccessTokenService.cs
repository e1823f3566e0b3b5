/*
 * Issues signed tokens for an account and an optional session, and checks them when they come
 * back. Issue signs the encoded header and payload with the key; Validate answers from the tokens
 * it remembers or hands the text to Check, which verifies shape, signature, header and claims in
 * that order. Only accepted tokens are remembered, and their expiry is compared with the clock on
 * each use. Both directions share the key, the issuer and the time provider, so a token passes
 * only under the key that signed it.
 */
using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Orv.DevServer.Security;

/// <summary>What a valid token says.</summary>
internal sealed record TokenClaims(Guid AccountId, Guid SessionId, string Audience, DateTimeOffset ExpiresAt);

/// <summary>
/// Issues and checks compact JSON Web Tokens signed with HMAC-SHA256. Only "HS256" tokens signed with
/// this server's key, of the expected audience and not yet expired, are accepted.
/// </summary>
internal sealed class AccessTokenService
{
    /// <summary>
    /// These values are written into tokens and compared exactly, so changing one makes tokens
    /// already issued with it fail.
    /// </summary>
    public const string ApiAudience = "orv-api";
    public const string BrokerAudience = "orv-broker";
    public const string Issuer = "orv-devserver";

    private static readonly byte[] HeaderSegment = Encoding.ASCII.GetBytes(
        Base64Url.EncodeToString("{\"alg\":\"HS256\",\"typ\":\"JWT\"}"u8));

    /// <summary>How many checked tokens are remembered before the memory is emptied.</summary>
    private const int MaxRemembered = 4096;

    /// <summary>
    /// Holds the caller's array, not a copy: changing its bytes later would change every signature.
    /// </summary>
    private readonly byte[] _key;
    private readonly TimeProvider _time;

    // Tokens whose signature and claims were checked, by audience and text. A token's text fixes its claims,
    // so only its expiry is checked again on each use.
    private readonly ConcurrentDictionary<(string Audience, string Token), TokenClaims> _checked = new();

    public AccessTokenService(byte[] key, TimeProvider time)
    {
        if (key.Length < 32)
        {
            throw new ArgumentException("The signing key must hold at least 32 bytes.", nameof(key));
        }

        _key = key;
        _time = time;
    }

    /// <summary>
    /// Times are cut to whole seconds: a token issued at 12:00:00.900 for one minute expires at
    /// 12:01:00.
    /// </summary>
    public string Issue(Guid accountId, Guid sessionId, string audience, TimeSpan lifetime)
    {
        var now = _time.GetUtcNow();
        var payload = new Dictionary<string, object>
        {
            ["iss"] = Issuer,
            ["sub"] = accountId.ToString("D"),
            ["aud"] = audience,
            ["iat"] = now.ToUnixTimeSeconds(),
            ["exp"] = now.Add(lifetime).ToUnixTimeSeconds(),
            ["jti"] = Guid.NewGuid().ToString("N"),
        };
        // An empty session id is left out, and Check reads a missing "sid" back as Guid.Empty.
        if (sessionId != Guid.Empty)
        {
            payload["sid"] = sessionId.ToString("D");
        }

        var payloadSegment = Base64Url.EncodeToString(JsonSerializer.SerializeToUtf8Bytes(payload));
        var signingInput = Encoding.ASCII.GetString(HeaderSegment) + "." + payloadSegment;
        var signature = HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(signingInput));
        return signingInput + "." + Base64Url.EncodeToString(signature);
    }

    /// <summary>Checks the token; null when it is malformed, badly signed, of another audience or expired.</summary>
    public TokenClaims? Validate(string? token, string audience)
    {
        // The length limit is tested before any hashing, and it also bounds the size of a
        // remembered key.
        if (string.IsNullOrEmpty(token) || token.Length > 4096)
        {
            return null;
        }

        // The audience is part of the key, so a token accepted for one audience is not found when
        // asked about under another.
        if (_checked.TryGetValue((audience, token), out var known))
        {
            if (known.ExpiresAt > _time.GetUtcNow())
            {
                return known;
            }

            _checked.TryRemove((audience, token), out _);
            return null;
        }

        var claims = Check(token, audience);
        // Refused tokens are not stored, so they take no room but are checked in full each time.
        if (claims is not null)
        {
            if (_checked.Count >= MaxRemembered)
            {
                // Emptying costs only repeated work, since a token that is still valid passes
                // Check again and is stored anew.
                _checked.Clear();
            }

            _checked[(audience, token)] = claims;
        }

        return claims;
    }

    private TokenClaims? Check(string token, string audience)
    {

        var firstDot = token.IndexOf('.');
        var lastDot = token.LastIndexOf('.');
        // Refuses text with no dot, one dot, an empty header or an empty signature. For "a.b.c"
        // firstDot is 1 and lastDot is 3, which passes; for "a.b" both are 1.
        if (firstDot <= 0 || lastDot == firstDot || lastDot == token.Length - 1)
        {
            return null;
        }

        var signingInput = token.AsSpan(0, lastDot);
        // A dot left between the first and last means more than three segments: "a.b.c.d" leaves
        // "b.c" here.
        if (signingInput.Slice(firstDot + 1).Contains('.'))
        {
            return null;
        }

        Span<byte> expected = stackalloc byte[32];
        var inputBytes = Encoding.ASCII.GetBytes(signingInput.ToString());
        // The signature covers the segments as received, still encoded, just as Issue signed them;
        // encoding the JSON again could give different bytes.
        HMACSHA256.HashData(_key, inputBytes, expected);

        byte[] signature;
        byte[] headerBytes;
        byte[] payloadBytes;
        try
        {
            signature = Base64Url.DecodeFromChars(token.AsSpan(lastDot + 1));
            headerBytes = Base64Url.DecodeFromChars(token.AsSpan(0, firstDot));
            payloadBytes = Base64Url.DecodeFromChars(token.AsSpan(firstDot + 1, lastDot - firstDot - 1));
        }
        catch (FormatException)
        {
            return null;
        }

        // The comparison takes the same time wherever the bytes differ, and a signature that is
        // not 32 bytes long gives false. It comes before the JSON is parsed, so only signed
        // content is read.
        if (!CryptographicOperations.FixedTimeEquals(signature, expected))
        {
            return null;
        }

        try
        {
            using var header = JsonDocument.Parse(headerBytes);
            if (header.RootElement.ValueKind != JsonValueKind.Object
                || !header.RootElement.TryGetProperty("alg", out var alg)
                || alg.ValueKind != JsonValueKind.String
                || alg.GetString() != "HS256")
            {
                return null;
            }

            using var payload = JsonDocument.Parse(payloadBytes);
            var root = payload.RootElement;
            // ReadString gives null for a missing or non-string claim, which fails each
            // comparison. The kind of "exp" is tested first because TryGetInt64 throws on a value
            // that is not a number; a fraction such as 1.5 makes it return false.
            if (root.ValueKind != JsonValueKind.Object
                || ReadString(root, "iss") != Issuer
                || ReadString(root, "aud") != audience
                || !Guid.TryParseExact(ReadString(root, "sub"), "D", out var accountId)
                || !root.TryGetProperty("exp", out var exp)
                || exp.ValueKind != JsonValueKind.Number
                || !exp.TryGetInt64(out var expSeconds))
            {
                return null;
            }

            // FromUnixTimeSeconds throws outside its range, and the catch below takes only
            // JsonException. Clamping turns a negative "exp" into 0 and a huge one into the latest
            // time accepted.
            var expiresAt = DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(expSeconds, 0, 253402300799));
            // A token is already expired at the exact second of "exp", the same boundary Validate
            // applies to remembered tokens.
            if (expiresAt <= _time.GetUtcNow())
            {
                return null;
            }

            var sessionId = Guid.Empty;
            var sid = ReadString(root, "sid");
            // A missing "sid" is allowed and leaves the session empty, but one that is present as
            // a string must be a GUID in the "D" form.
            if (sid is not null && !Guid.TryParseExact(sid, "D", out sessionId))
            {
                return null;
            }

            return new TokenClaims(accountId, sessionId, audience, expiresAt);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// The root must be a JSON object, as TryGetProperty throws on other kinds; Check tests that
    /// before its first call.
    /// </summary>
    private static string? ReadString(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}
