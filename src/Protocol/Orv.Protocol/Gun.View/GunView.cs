/*
 * Pairs a gun's id with its level for GetGunsResponse.
 */
namespace Gun.View;

public record GunView(long GunId, int Level);
