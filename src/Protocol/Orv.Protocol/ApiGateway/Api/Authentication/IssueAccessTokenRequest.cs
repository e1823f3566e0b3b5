using System.Text;
using ApiGateway.Api.Common;

namespace ApiGateway.Api.Authentication;

/// <summary>Body of the token issue: the device secret alone.</summary>
public record IssueAccessTokenRequest([property: Secret] string Secret)
{
    protected virtual bool PrintMembers(StringBuilder builder) => false;
}
