using System.Text.Json.Serialization.Metadata;
using ApiGateway.Api;
using Orv.Commons.Json;
using Orv.Configs;

namespace Orv.DevServer.Tests.Content;

/// <summary>The tables, the player state and the gateway's messages have generated JSON code.</summary>
public class GeneratedJsonTests
{
    /// <summary>Every object type the roots hold, the roots included (value types read by converters are left out).</summary>
    private static List<Type> ObjectTypes(IEnumerable<Type> roots)
    {
        var seen = new HashSet<Type>();
        var found = new List<Type>();
        var pending = new Stack<Type>(roots);
        while (pending.TryPop(out var type))
        {
            if (!seen.Add(type)) continue;
            var info = ApiJson.SerializerOptions.GetTypeInfo(type);
            if (info.Kind == JsonTypeInfoKind.None) continue;
            if (info.Kind == JsonTypeInfoKind.Object) found.Add(type);
            if (info.ElementType is { } element) pending.Push(element);
            if (info.KeyType is { } key) pending.Push(key);
            foreach (var property in info.Properties) pending.Push(property.PropertyType);
        }
        return found;
    }

    private static string Names(IEnumerable<Type> types) => string.Join(", ", types.Select(t => t.FullName).Order(StringComparer.Ordinal));

    [Fact]
    public void EveryTableRecordIsNamedByAGeneratedContext()
    {
        var undeclared = ObjectTypes(GameTables.All.Select(t => t.RecordType))
            .Where(t => !GeneratedJson.Instance.Declares(t, ApiJson.SerializerOptions)).ToList();
        Assert.True(undeclared.Count == 0, "no generated context names: " + Names(undeclared));
    }

    [Fact]
    public void ThePlayerStateAndTheGatewayMessagesAreReadByGeneratedCode()
    {
        var reflected = ObjectTypes([typeof(StateFusion.View.Rpc.GetStateResponse), typeof(ApiGateway.Api.Feature.RpcBatchRequest),
                typeof(ApiGateway.Api.Feature.RpcBatchResponse), typeof(ApiGateway.Api.Session.InitSessionResponse)])
            .Where(t => GeneratedJson.Instance.GetTypeInfo(t, ApiJson.SerializerOptions) is null).ToList();
        Assert.True(reflected.Count == 0, "read by reflection: " + Names(reflected));
    }
}
