/*
 * Carries the player's respect rank and the arguments for starting, finishing or instantly making
 * a rank upgrade.
 */
namespace ZoServer.View;

public record RespectRankView(int Rank, DateTime? UpgradeUntil);

/// <summary>
/// Rank is the whole nullable view here, so the number itself is Rank.Rank, after a null check.
/// </summary>
public record GetRespectRankResponse(RespectRankView? Rank);

public record StartUpgradeRespectRankArgs(DateTime StartedAt, int Rank);

public record InstantUpgradeRespectRankArgs(int Rank);

public record FinishUpgradeRespectRankArgs(bool SkipWaiting, int Rank);
