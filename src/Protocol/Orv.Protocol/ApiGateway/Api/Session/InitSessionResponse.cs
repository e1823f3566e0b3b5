using System.Text;
using ApiGateway.Api.Common;

namespace ApiGateway.Api.Session;

/// <summary>Answer of the session start. A missing member reads as its empty value.</summary>
public record InitSessionResponse(
    Guid SessionId,
    Guid UserId,
    ConfigIndex ConfigIndex,
    DateTime ServerTime,
    TimeSpan ServerDayStartShift,
    MqttClientData MqttClientData);

/// <summary>The configuration tables of a session and the archive that packs some of them.</summary>
public record ConfigIndex(string Id, IReadOnlyDictionary<string, ClientConfigMeta> Configs, ConfigArchive? ConfigArchive);

public record ClientConfigMeta(Uri Url);

public record ConfigArchive(Uri Url, IReadOnlyList<string>? Content);

/// <summary>How to reach the broker of pushed messages.</summary>
public record MqttClientData(
    string MqttsHost,
    string WssHost,
    int Port,
    [property: Secret] string AccessToken,
    IReadOnlyList<string> Topics)
{
    protected virtual bool PrintMembers(StringBuilder builder)
    {
        builder.Append("MqttsHost = ").Append(MqttsHost)
            .Append(", WssHost = ").Append(WssHost)
            .Append(", Port = ").Append(Port)
            .Append(", Topics = ").Append(Topics);
        return true;
    }
}

public record ListBranchesResponse(IReadOnlyList<string> Branches);
