namespace Hero.View.Rpc;

public static class HeroRpc
{
    public const string FeatureName = "hero";
    public const string GetHeroes = "getHeroes";
    public const string UpgradeHeroLevel = "upgradeHeroLevel";
    public const string UpgradeStarLevel = "upgradeStarLevel";
    public const string UpgradeSkillLevel = "upgradeSkillLevel";
    public const string SummonHero = "summonHero";
}

public record GetHeroesResponse(IReadOnlyList<HeroView>? Heroes);

public record UpgradeHeroLevelArgs(long HeroId, int Level);

/// <summary>One filled star segment: the star it belongs to (from 1) and its place within it (1 to 5).</summary>
public record UpgradeStarLevelArgs(long HeroId, int Star, int StarSegment, UpgradeStarLevelCost? Cost)
{
    /// <summary>Segments that make up one star.</summary>
    public const int SegmentsPerStar = 5;

    /// <summary>
    /// The argument for the segment just filled, from the hero's whole stars and segments after the step:
    /// with segments toward the next star, that next star and the segment count; when the step completed
    /// a star (no segments left over), the completed star and its last segment.
    /// </summary>
    public static UpgradeStarLevelArgs ForFilledSegment(long heroId, int starCount, int starSegmentCount, UpgradeStarLevelCost cost)
    {
        return starSegmentCount > 0
            ? new UpgradeStarLevelArgs(heroId, starCount + 1, starSegmentCount, cost)
            : new UpgradeStarLevelArgs(heroId, starCount, SegmentsPerStar, cost);
    }
}

public record UpgradeStarLevelCost(long HeroShardAmount, long UniversalShardAmount);

public record UpgradeSkillLevelArgs(long HeroId, long SkillId, int Level);

public record SummonHeroArgs(long HeroId);
