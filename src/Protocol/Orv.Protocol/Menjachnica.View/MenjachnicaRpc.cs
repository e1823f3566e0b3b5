/*
 * Names the exchange call and carries its arguments: the exchange id and the time of the exchange.
 */
namespace Menjachnica.View.Rpc;

public static class MenjachnicaRpc
{
    public const string FeatureName = "menjachnica";
    public const string Exchange = "exchange";
}

public record ExchangeArgs(long ExchangeId, DateTime ExchangedAt);
