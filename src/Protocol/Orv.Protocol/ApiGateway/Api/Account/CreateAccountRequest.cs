using System.Text;
using ApiGateway.Api.Common;

namespace ApiGateway.Api.Account;

/// <summary>Body of the account creation: the device secret and its description.</summary>
public record CreateAccountRequest([property: Secret] string Secret, Metadata? Metadata)
{
    protected virtual bool PrintMembers(StringBuilder builder)
    {
        builder.Append("Metadata = ").Append(Metadata);
        return true;
    }
}
