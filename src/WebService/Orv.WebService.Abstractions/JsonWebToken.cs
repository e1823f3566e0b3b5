using System.Buffers.Text;
using System.Text.Json;

namespace Orv.WebService.Abstractions;

/// <summary>
/// An access token in its compact JSON Web Token form. Only the expiry is read; the signature is the
/// server's business. The text is a secret: it is not part of the printed form.
/// </summary>
public sealed class JsonWebToken
{
    private JsonWebToken(string encoded, DateTime? expiresUtc)
    {
        EncodedToken = encoded;
        ValidTo = expiresUtc;
    }

    /// <summary>The compact text, sent as the bearer credential.</summary>
    public string EncodedToken { get; }

    /// <summary>The "exp" claim in UTC, or null when the token has none.</summary>
    public DateTime? ValidTo { get; }

    /// <summary>Reads a compact token; fails with <see cref="FormatException"/> when the text is not one.</summary>
    public static JsonWebToken Parse(string encoded)
    {
        if (string.IsNullOrWhiteSpace(encoded))
        {
            throw new FormatException("The token is empty");
        }

        var parts = encoded.Split('.');
        if (parts.Length != 3 || parts[0].Length == 0 || parts[1].Length == 0)
        {
            throw new FormatException("The token is not in compact JSON Web Token form");
        }

        DateTime? expires = null;
        try
        {
            var payload = Base64Url.DecodeFromChars(parts[1]);
            using var document = JsonDocument.Parse(payload);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("The token payload is not a JSON object");
            }

            if (document.RootElement.TryGetProperty("exp", out var exp) && exp.ValueKind == JsonValueKind.Number && exp.TryGetDouble(out var seconds)
                && seconds is > -62135596800d and < 253402300799d)
            {
                expires = DateTime.UnixEpoch.AddSeconds(seconds);
            }
        }
        catch (Exception exception) when (exception is JsonException or FormatException or ArgumentException)
        {
            throw new FormatException("The token payload cannot be read: " + exception.Message, exception);
        }

        return new JsonWebToken(encoded, expires);
    }

    public static bool TryParse(string? encoded, out JsonWebToken? token)
    {
        token = null;
        if (string.IsNullOrWhiteSpace(encoded))
        {
            return false;
        }

        try
        {
            token = Parse(encoded);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>True while the expiry lies after <paramref name="utcNow"/>.</summary>
    public bool IsValidAt(DateTime utcNow) => ValidTo is { } to && to > utcNow;

    public override string ToString() => $"JsonWebToken {{ ValidTo = {ValidTo:O} }}";
}
