/*
 * Describes an account's network as a platform type plus a subtype, and maps it to and from a
 * short text ident. JSON holds only that ident: the converter writes Ident and reads it back
 * through FromIdent, so the idents in both switches must stay in step.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace OPlatform.Commons.Entity;

public enum NetworkType
{
    Ios = 0,
    Android = 1,
}

/// <summary>
/// The zero value is Huawei, so a default NetworkSubtype means Huawei and not None.
/// </summary>
public enum NetworkSubtype
{
    Huawei = 0,
    None = 1,
}

/// <summary>The platform network of a player account.</summary>
[JsonConverter(typeof(AccountNetworkJsonConverter))]
public sealed record AccountNetwork(NetworkType Type, NetworkSubtype Subtype)
{
    public static readonly AccountNetwork Ios = new(NetworkType.Ios, NetworkSubtype.None);
    public static readonly AccountNetwork Android = new(NetworkType.Android, NetworkSubtype.None);
    /// <summary>
    /// Huawei is an Android network told apart by its subtype alone, so ShortType gives "an" for it
    /// while Ident gives "huawei".
    /// </summary>
    public static readonly AccountNetwork Huawei = new(NetworkType.Android, NetworkSubtype.Huawei);

    public string ShortType => Type switch
    {
        NetworkType.Ios => "io",
        NetworkType.Android => "an",
        _ => throw new InvalidOperationException($"Unknown network type {Type}"),
    };

    /// <summary>
    /// An Ios type gives "ios" with either subtype, so the subtype is lost in the text: (Ios,
    /// Huawei) reads back as (Ios, None), which is not an equal record.
    /// </summary>
    public string Ident => (Type, Subtype) switch
    {
        (NetworkType.Ios, NetworkSubtype.None or NetworkSubtype.Huawei) => "ios",
        (NetworkType.Android, NetworkSubtype.None) => "android",
        (NetworkType.Android, NetworkSubtype.Huawei) => "huawei",
        _ => throw new InvalidOperationException($"Unknown network {Type}/{Subtype}"),
    };

    /// <summary>
    /// Ignores letter case, and returns the shared instances. An unknown ident throws
    /// ApplicationException, also when it comes from JSON.
    /// </summary>
    public static AccountNetwork FromIdent(string ident)
    {
        return ident.ToLowerInvariant() switch
        {
            "ios" => Ios,
            "android" => Android,
            "huawei" => Huawei,
            _ => throw new ApplicationException("Unknown account network ident [" + ident + "]"),
        };
    }
}

public sealed class AccountNetworkJsonConverter : JsonConverter<AccountNetwork>
{
    public override AccountNetwork Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String) throw new JsonException();
        return AccountNetwork.FromIdent(reader.GetString()!);
    }

    public override void Write(Utf8JsonWriter writer, AccountNetwork value, JsonSerializerOptions options)
        => writer.WriteStringValue(value.Ident);
}
