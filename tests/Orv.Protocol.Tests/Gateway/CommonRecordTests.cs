/*
 * Pins the JSON, printed form and equality of the records that gateway calls have in common:
 * results, errors, the empty unit and client metadata. Read and Write come from GatewayJson, so
 * the tests see the gateway's own serializer options. Expected JSON is compared as whole strings,
 * which makes member order and omitted members part of the contract. ApiResult is the centre of
 * it: the presence of a non-null value alone decides between success and failure.
 */
using System.Text.Json;
using ApiGateway.Api.Authentication;
using ApiGateway.Api.Common;
using static Orv.Protocol.Tests.Gateway.GatewayJson;

namespace Orv.Protocol.Tests.Gateway;

public class CommonRecordTests
{
    [Fact]
    public void SuccessWithErrorMemberIsStillSuccess()
    {
        // Both members are present, and the value wins: the error does not turn the result into a
        // failure.
        var result = Read<ApiResult<ApiGatewayError, IssueAccessTokenResponse>>("{\"error\":{\"code\":\"notFound\"},\"value\":{\"accessToken\":\"t\"}}");
        Assert.True(result.IsSuccess);
        Assert.Equal("t", result.Value.AccessToken);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"value\":null}")]
    public void NoValueIsFailureWithoutError(string json)
    {
        // An absent value and an explicit null read alike. With no error either, the result is a
        // failure whose Error and Value both throw, so IsSuccess being false does not guarantee an
        // error to read.
        var result = Read<ApiResult<ApiGatewayError, IssueAccessTokenResponse>>(json);
        Assert.False(result.IsSuccess);
        Assert.Equal("Result does not contain error", Assert.Throws<InvalidOperationException>(() => result.Error).Message);
        Assert.Equal("Result does not contain value", Assert.Throws<InvalidOperationException>(() => result.Value).Message);
    }

    /// <summary>
    /// Names match in any letter case, digits inside a string count as the enum's number ("4" is
    /// NotFound), and an unknown name falls back to InternalError, so a new server code does not
    /// break the read.
    /// </summary>
    [Theory]
    [InlineData("\"notFound\"", ApiGatewayError.NotFound)]
    [InlineData("\"NOTFOUND\"", ApiGatewayError.NotFound)]
    [InlineData("\"NotFound\"", ApiGatewayError.NotFound)]
    [InlineData("\"4\"", ApiGatewayError.NotFound)]
    [InlineData("\"versionForbidden\"", ApiGatewayError.VersionForbidden)]
    [InlineData("\"somethingElse\"", ApiGatewayError.InternalError)]
    public void ErrorCodesRead(string code, ApiGatewayError expected)
    {
        // The code argument brings its own JSON quotes; doubled braces stand for single ones in an
        // interpolated string.
        var result = Read<ApiResult<ApiGatewayError, ApiUnit>>($"{{\"error\":{{\"code\":{code}}}}}");
        Assert.Equal(expected, result.Error.Code);
    }

    [Fact]
    public void NumericErrorCodeFailsTheRead()
    {
        // The bare number 4 is refused although the string "4" is accepted: the code must be a
        // JSON string.
        Assert.Throws<JsonException>(() => Read<ApiResult<ApiGatewayError, ApiUnit>>("{\"error\":{\"code\":4}}"));
    }

    [Fact]
    public void ResultFactoriesAndForms()
    {
        // A success without data still writes "value":{}, because a missing value would be read
        // back as a failure.
        Assert.Equal("{\"value\":{}}", Write(ApiResult.Success<ApiGatewayError>()));
        Assert.Equal("{\"error\":{\"code\":\"versionForbidden\"}}", Write(ApiResult<ApiGatewayError, ApiUnit>.Failure(ApiGatewayError.VersionForbidden)));
        // A code or a value converts implicitly to a result, so a method can return either one
        // directly.
        ApiResult<ApiGatewayError, ApiUnit> fromCode = ApiGatewayError.NotFound;
        ApiResult<ApiGatewayError, ApiUnit> fromValue = ApiUnit.Value;
        Assert.Equal(ApiGatewayError.NotFound, fromCode.Error.Code);
        Assert.True(fromValue.IsSuccess);
        Assert.Equal(ApiResult<ApiGatewayError, ApiUnit>.Failure(ApiGatewayError.NotFound), fromCode);
        Assert.Equal("{\"error\":{\"code\":\"notFound\"}}", fromCode.ToString());
    }

    [Fact]
    public void UnitIsEmptyObjectAndAllUnitsAreEqual()
    {
        Assert.Equal("{}", Write(ApiUnit.Value));
        // Members inside a unit are skipped, and the outcome equals any other unit.
        var a = Read<ApiUnit>("{\"anything\":[1,2]}");
        var b = Read<ApiUnit>("{}");
        Assert.Equal(a, b);
        Assert.Equal(ApiUnit.Value, a);
        Assert.Equal("ApiUnit { }", ApiUnit.Value.ToString());
    }

    [Fact]
    public void MetadataLeavesOutAbsentMembers()
    {
        // The null Os is omitted altogether, not written as null.
        Assert.Equal("{\"model\":\"Pixel\",\"width\":1080,\"height\":2400,\"ram\":8000}", Write(new DeviceInfo("Pixel", 1080, 2400, 8000, null)));
        Assert.Equal("{\"androidId\":\"a\",\"gpsAdId\":\"g\",\"firebaseId\":\"f\",\"appsflyerId\":\"s\"}", Write(new UserInfo(null, null, null, "a", "g", "f", "s", null)));
        var metadata = new Metadata(new DeviceInfo("m", 1, 2, 3, new DeviceOs("14", "Android")), new UserInfo(null, null, null, null, null, null, null, null), new AppDescription("en", "Google Play"));
        // UserInfo has only null members but is itself present, so it stays as an empty object.
        Assert.Equal("{\"deviceInfo\":{\"model\":\"m\",\"width\":1,\"height\":2,\"ram\":3,\"os\":{\"version\":\"14\",\"name\":\"Android\"}},\"userInfo\":{},\"appInfo\":{\"language\":\"en\",\"store\":\"Google Play\"}}", Write(metadata));
        Assert.Equal(metadata, Read<Metadata>(Write(metadata)));
    }

    [Fact]
    public void ReadsCaseInsensitiveNamesAndQuotedNumbers()
    {
        // Names match in any case, the quoted "7" reads as a number, the unknown member is ignored
        // and absent ones become null.
        Assert.Equal(new DeviceInfo("x", 7, null, null, null), Read<DeviceInfo>("{\"MODEL\":\"x\",\"Width\":\"7\",\"extra\":true}"));
    }

    [Fact]
    public void PrintedForms()
    {
        Assert.Equal("ApiError { Code = NotFound }", ApiError.Create(ApiGatewayError.NotFound).ToString());
        // Null members keep their name in the printed form with nothing after the equals sign,
        // unlike in the JSON.
        Assert.Equal("DeviceInfo { Model = m, Width = 1, Height = , Ram = , Os = DeviceOs { Version = 14, Name = A } }", new DeviceInfo("m", 1, null, null, new DeviceOs("14", "A")).ToString());
    }

    [Fact]
    public void EqualityFollowsValuesButListsByIdentity()
    {
        Assert.Equal(ApiResult<ApiGatewayError, ApiUnit>.Failure(ApiGatewayError.BadRequest), ApiResult<ApiGatewayError, ApiUnit>.Failure(ApiGatewayError.BadRequest));
        var a = new ApiGateway.Api.Session.ListBranchesResponse(new List<string> { "trunk" });
        var b = new ApiGateway.Api.Session.ListBranchesResponse(new List<string> { "trunk" });
        // Record equality compares the list member by reference, so equal contents in two lists
        // are not enough; the copy made by with shares the list and stays equal.
        Assert.NotEqual(a, b);
        Assert.Equal(a, a with { });
        Assert.Equal(a.GetHashCode(), (a with { }).GetHashCode());
    }
}
