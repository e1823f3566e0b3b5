using System.Text;
using ApiGateway.Api.Common;

namespace ApiGateway.Api.Authentication;

/// <summary>Answer of account creation and token issue: the bearer token.</summary>
public record IssueAccessTokenResponse([property: Secret] string AccessToken)
{
    protected virtual bool PrintMembers(StringBuilder builder) => false;
}
