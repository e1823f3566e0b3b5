/*
 * Covers the result type that holds either a value or an error, the argument and state checks, and
 * the operation context that stores items per user. A result is built by implicit conversion or by
 * Success and Failure, and reading the side it lacks throws. The JSON tests share one set of
 * serializer options, on which the expected texts depend. In the context tests the order of calls
 * matters, since some setters keep the first value and others accept a later one.
 */
using System.Text.Json;
using OPlatform.Commons;
using OPlatform.Commons.Context;
using OPlatform.Commons.Entity;
using OPlatform.Commons.Preconditions;

namespace Orv.Core.Tests.Commons;

public class ResultTests
{
    public enum Code
    {
        NotFound,
        InternalError,
    }

    public sealed record Payload(int N);

    /// <summary>
    /// Camel case applies to property names and, through the converter, to enum values, so
    /// InternalError is written as "internalError".
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    [Fact]
    public void SuccessAndFailure()
    {
        Result<Code, Payload> ok = new Payload(1);
        Assert.True(ok.IsSuccess);
        Assert.Equal("Result does not contain error", Assert.Throws<InvalidOperationException>(() => ok.Error).Message);
        Result<Code, Payload> failed = Code.NotFound;
        Assert.False(failed.IsSuccess);
        Assert.Equal("Result does not contain value", Assert.Throws<InvalidOperationException>(() => failed.Value).Message);
        Assert.Equal(failed, Result<Code, Payload>.Failure(Code.NotFound));
        Assert.Equal("Result { Error = Error { Code = NotFound } }", failed.ToString());
        Assert.Equal("Result { Value = Payload { N = 1 } }", ok.ToString());
    }

    [Fact]
    public void JsonShape()
    {
        // Only the side that is present is written; the other is left out, not written as null.
        Assert.Equal("{\"value\":{\"n\":1}}", JsonSerializer.Serialize(Result<Code, Payload>.Success(new Payload(1)), Options));
        Assert.Equal("{\"error\":{\"code\":\"internalError\"}}", JsonSerializer.Serialize(Result<Code, Payload>.Failure(Code.InternalError), Options));
        // When the input has both sides, the value decides success, but the error stays readable.
        var both = JsonSerializer.Deserialize<Result<Code, Payload>>("{\"error\": {\"code\": \"internalError\"}, \"value\": {}}", Options)!;
        Assert.True(both.IsSuccess);
        Assert.Equal(Code.InternalError, both.Error.Code);
        // With neither side the result is not a success, yet it has no error to read, so code that
        // checks only IsSuccess can still meet an exception.
        var none = JsonSerializer.Deserialize<Result<Code, Payload>>("{}", Options)!;
        Assert.False(none.IsSuccess);
        Assert.Throws<InvalidOperationException>(() => none.Error);
        Assert.Equal("{}", JsonSerializer.Serialize(Unit.Value, Options));
    }

    [Fact]
    public void PreconditionChecks()
    {
        var obj = new object();
        Assert.Same(obj, Preconditions.RequireNotNull(obj, "m"));
        Preconditions.RequireNull<object>(null, "m");
        // Check reports a bad argument and Require a bad state; they differ only in the exception
        // type.
        Assert.Equal("bad", Assert.Throws<ArgumentException>(() => Preconditions.Check(false, "bad")).Message);
        Assert.Equal("bad", Assert.Throws<InvalidOperationException>(() => Preconditions.Require(false, "bad")).Message);
        // An int can't be null, so RequireNull fails for it even at zero.
        Assert.Throws<InvalidOperationException>(() => Preconditions.RequireNull(0, "value types are always present"));
    }

    [Fact]
    public void OperationContextPerUserItems()
    {
        var context = new OperationContext();
        context.SetMobileClientVersion(7, new Version(1, 2));
        Assert.Equal(new Version(1, 2), context.GetMobileClientVersion(7));
        Assert.Null(context.GetMobileClientVersion(8));
        Assert.Null(context.GetGeoCountry(7));
        // The first country wins: neither "FR" nor the later null replaces "DE".
        context.SetGeoCountry(7, "DE");
        context.SetGeoCountry(7, "FR");
        context.SetGeoCountry(7, null);
        Assert.Equal("DE", context.GetGeoCountry(7));
        // Here a later value does replace the earlier one, and the null in between does not block
        // it.
        context.SetRcIndexId(7, "a");
        context.SetRcIndexId(7, null);
        context.SetRcIndexId(7, "b");
        Assert.Equal("b", context.GetRcIndexId(7));
        Assert.Null(context.GetUserTimeShift(7));
        // A shift of zero is a stored value and must stay distinct from null, which means none was
        // set.
        context.SetUserTimeShift(7, TimeSpan.Zero);
        Assert.Equal(TimeSpan.Zero, context.GetUserTimeShift(7));
        Assert.Null(context.GetUserTimeShift(new UniversalId(Guid.Empty)));
        // A null item still occupies its key, so the second put is refused and returns false.
        Assert.True(context.PutItem<string, object>("k", null));
        Assert.False(context.PutItem<string, object>("k", 1));
        context.PutItem("n", "text");
        // The stored text is cast to the requested type without conversion, so a mismatch throws.
        Assert.Throws<InvalidCastException>(() => context.GetItemVal<string, int>("n"));
    }
}
