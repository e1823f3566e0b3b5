namespace ApiGateway.Api.Common;

/// <summary>
/// Marks a member that holds a run-time secret. It is still sent on the wire, but never appears in a
/// printed form of its record.
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Parameter, AllowMultiple = false)]
public sealed class SecretAttribute : Attribute
{
}
