/*
 * Names the gun calls and defines their payloads; guns are referred to by GunId, and an upgrade's
 * Level may be null.
 */
namespace Gun.View.Rpc;

public static class GunRpc
{
    public const string FeatureName = "gun";
    public const string GetGuns = "getGuns";
    public const string UpgradeGunLevel = "upgradeGunLevel";
    public const string EquipGun = "equipGun";
}

public record GetGunsResponse(long EquippedGunId, IReadOnlyList<GunView>? Guns);

public record EquipGunArgs(long GunId);

public record UpgradeGunLevelArgs(long GunId, int? Level);
