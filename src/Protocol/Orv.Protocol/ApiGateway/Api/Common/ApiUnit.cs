namespace ApiGateway.Api.Common;

/// <summary>The empty value: written as the empty object; every instance equals every other.</summary>
public record ApiUnit
{
    public static ApiUnit Value { get; } = new();
}
