/*
 * Pins how feature calls travel in a batch and how their answers are read. Requests carry
 * arguments of differing types, each written with that type's own JSON names and converters.
 * Answers keep their value as raw JSON, which the caller turns into a concrete type later, after
 * finding the answer by operation id. The remaining tests cover the success, failure and equality
 * rules of FeatureResult.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using ApiGateway.Api.Common;
using ApiGateway.Api.Feature;
using OPlatform.Commons.Serialization.Converter;
using static Orv.Protocol.Tests.Gateway.GatewayJson;

namespace Orv.Protocol.Tests.Gateway;

public class FeatureRecordTests
{
    private static readonly Guid Op1 = Guid.Parse("11111111-2222-3333-4444-555555555555");
    private static readonly Guid Op2 = Guid.Parse("aaaaaaaa-bbbb-cccc-dddd-eeeeeeeeeeee");

    /// <summary>
    /// The property: target matters: without it the attributes would sit on the constructor
    /// parameters, where the serializer does not look for them.
    /// </summary>
    private sealed record ArgsWithOwnForms(
        [property: JsonPropertyName("bid")] int BuildingId,
        [property: JsonConverter(typeof(JsonUnixMsDateTimeConverter))] DateTime StartDate);

    [Fact]
    public void BatchWritesArgumentsByActualType()
    {
        // Covers three kinds of arguments: an empty unit writes {}, a record writes its own
        // members, and null drops the member. The record's date becomes 1000, milliseconds since
        // the epoch, while the batch's timestamp stays ISO text.
        var batch = new RpcBatchRequest(
            new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc),
            [
                new RpcRequest(Op1, "state-fusion", "getState", ApiUnit.Value),
                new RpcRequest(Op2, "building", "startConstruction", new ArgsWithOwnForms(7, DateTime.UnixEpoch.AddSeconds(1))),
                new RpcRequest(Op1, "x", "y", null),
            ]);
        Assert.Equal(
            "{\"timestamp\":\"2026-01-02T03:04:05Z\",\"requests\":[" +
            "{\"operationId\":\"11111111-2222-3333-4444-555555555555\",\"feature\":\"state-fusion\",\"name\":\"getState\",\"arguments\":{}}," +
            "{\"operationId\":\"aaaaaaaa-bbbb-cccc-dddd-eeeeeeeeeeee\",\"feature\":\"building\",\"name\":\"startConstruction\",\"arguments\":{\"bid\":7,\"startDate\":1000}}," +
            "{\"operationId\":\"11111111-2222-3333-4444-555555555555\",\"feature\":\"x\",\"name\":\"y\"}]}",
            Write(batch));
    }

    [Fact]
    public void BatchAnswerReadsAndValuesReadLaterAsAnswerTypes()
    {
        var answer = Read<ApiResult<ApiGatewayError, RpcBatchResponse>>(
            "{\"value\":{\"responses\":[" +
            "{\"operationId\":\"aaaaaaaa-bbbb-cccc-dddd-eeeeeeeeeeee\",\"result\":{\"error\":{\"code\":\"E_NO_GOLD\"}}}," +
            "{\"operationId\":\"11111111-2222-3333-4444-555555555555\",\"result\":{\"value\":{\"bid\":3,\"startDate\":5}}}]}}");
        // The answers arrive in the opposite order to Op1 and Op2, so they are matched by id and
        // not by position; ToDictionary would throw if an id came twice.
        var byId = answer.Value.Responses.ToDictionary(r => r.OperationId);
        Assert.False(byId[Op2].Result.IsSuccess);
        Assert.Equal("E_NO_GOLD", byId[Op2].Result.Error.Code);
        // The later read needs the same serializer options as the first. The number 5 becomes the
        // epoch plus 5 milliseconds through the record's own converter.
        var value = byId[Op1].Result.Value.Deserialize<ArgsWithOwnForms>(ApiGateway.Api.ApiJson.SerializerOptions)!;
        Assert.Equal(new ArgsWithOwnForms(3, DateTime.UnixEpoch.AddMilliseconds(5)), value);
    }

    [Fact]
    public void FeatureResultCases()
    {
        // As with ApiResult, a value beats an error and a null value counts as failure. The value
        // may be any JSON, here a plain number.
        Assert.True(Read<FeatureResult>("{\"value\":1,\"error\":{\"code\":\"x\"}}").IsSuccess);
        var nullValue = Read<FeatureResult>("{\"value\":null}");
        Assert.False(nullValue.IsSuccess);
        Assert.Equal("Result does not contain error", Assert.Throws<InvalidOperationException>(() => nullValue.Error).Message);
        Assert.Equal("{\"value\":{}}", Write(FeatureResult.Success()));
        Assert.Equal("{\"error\":{\"code\":\"E1\"}}", Write(FeatureResult.Failure("E1")));
        Assert.Equal("{\"error\":{\"code\":\"E1\"}}", FeatureResult.Failure("E1").ToString());
        // The raw value prints back as the JSON it was read from.
        Assert.Equal("{\"value\":[1,\"a\"]}", Read<FeatureResult>("{\"value\":[1,\"a\"]}").ToString());
    }

    [Fact]
    public void FeatureResultComparesRawValuesByIdentity()
    {
        Assert.Equal(FeatureResult.Failure("E"), FeatureResult.Failure("E"));
        var first = Read<FeatureResult>("{\"value\":{\"a\":1}}");
        var second = Read<FeatureResult>("{\"value\":{\"a\":1}}");
        // Two reads of the same text are unequal because raw values are not compared by content;
        // the copy holds the same raw value and so stays equal. Compare values after deserializing
        // them.
        Assert.NotEqual(first, second);
        Assert.Equal(first, first with { });
    }
}
