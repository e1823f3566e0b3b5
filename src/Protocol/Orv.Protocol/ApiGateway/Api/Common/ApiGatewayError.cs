using Commons.Json.Converter;

namespace ApiGateway.Api.Common;

/// <summary>Error codes of the gateway itself.</summary>
public enum ApiGatewayError
{
    [JsonEnumDefaultValue] InternalError = 0,
    Unauthorized = 1,
    BadRequest = 2,
    VersionForbidden = 3,
    NotFound = 4,
}
