/*
 * Names the gacha calls and defines their payloads. SpinedAt has no converter attribute, unlike
 * the building dates, so its JSON form follows the serializer options in use.
 */
namespace Gacha.View.Rpc;

public static class GachaRpc
{
    public const string FeatureName = "gacha";
    public const string GetState = "gachaGetState";
    public const string Spin = "gachaSpin";
    public const string CollectBonus = "gachaCollectBonus";
    public const string FreeSpin = "gachaFreeSpin";
}

public record GachaSpinArgs(long GachaId, int SpinCount, IReadOnlyList<GachaRewardView>? Rewards);

public record GachaFreeSpinArgs(long GachaId, DateTime SpinedAt, GachaRewardView? Reward);

public record GachaCollectBonusArgs(long GachaId, IReadOnlyList<long>? BonusIds);

public record GachaGetStateResponse(IReadOnlyList<GachaView>? Gachas);
