using Orv.RequirementSystem.Abstractions;

namespace Orv.RequirementFactoty.Abstraction;

/// <summary>Creates a new visitor for a requirement kind; an unknown kind gets a visitor that never holds.</summary>
public interface IFactoryVisitor
{
    IRequirementVisitor CreateVisitor(string requirementName);
}

/// <summary>
/// Where the module that owns a requirement kind registers the creator of its visitor while it is built. Only the
/// kinds of <see cref="RequirementKinds.All"/> are accepted; the first registration of a kind stays.
/// </summary>
public interface IRequirementVisitorRegistry
{
    bool RegisterVisitor(string kind, Func<IRequirementVisitor> creator);
}

/// <summary>The requirement kind keys of the game, in table order.</summary>
public static class RequirementKinds
{
    public const string BuildingLevel = "buildingLevel";
    public const string BuildingLevelUpdateAny = "buildingLevelUpdateAny";
    public const string TurfMissionCompleted = "turfMissionCompleted";
    public const string MapObjectMissionCompleted = "mapObjectMissionCompleted";
    public const string QuestChainCompleted = "questChainCompleted";
    public const string QuestChapterCompleted = "questChapterCompleted";
    public const string QuestCompleted = "questCompleted";
    public const string HeroLevel = "heroLevel";
    public const string HeroStarCount = "heroStarCount";
    public const string HeroSkillLevel = "heroSkillLevel";
    public const string DailyPointsTotal = "dailyPointsTotal";
    public const string DailyLogin = "dailyLogin";
    public const string BattlerLevelLoaded = "battlerLevelLoaded";
    public const string BattlerLevelNotLoaded = "battlerLevelNotLoaded";
    public const string MissionComplete = "missionComplete";
    public const string BattlerMissionComplete = "battlerMissionComplete";
    public const string GachaUse = "gachaUse";
    public const string GachaUseTotal = "gachaUseTotal";
    public const string AddHeroAny = "addHeroAny";
    public const string BattlerWinTotal = "battlerWinTotal";
    public const string HeroLevelUpgradeAny = "heroLevelUpgradeAny";
    public const string HeroLevelXUpgradeAny = "heroLevelXUpgradeAny";
    public const string HeroStarXUpgradeAny = "heroStarXUpgradeAny";
    public const string HeroAbilityLevelXUpgradeAny = "heroAbilityLevelXUpgradeAny";
    public const string HasHeroUpgrade = "hasHeroUpgrade";
    public const string HeroCanRecruit = "heroCanRecruit";
    public const string HeroCanRecruitAny = "heroCanRecruitAny";
    public const string HeroCanRecruitAnyExcept = "heroCanRecruitAnyExcept";
    public const string AllPopupsClosed = "allPopupsClosed";
    public const string HeroOwnership = "heroOwnership";
    public const string HeroOwnershipAmount = "heroOwnershipAmount";
    public const string GunLevel = "gunLevel";
    public const string GunLevelUpgradeAny = "gunLevelUpgradeAny";
    public const string CharacterLevel = "characterLevel";
    public const string CharacterLevelUpgrade = "characterLevelUpgrade";
    public const string ResourceProductionResidentsCount = "resourceProductionResidentsCount";
    public const string HasResource = "hasResource";
    public const string HasOfferClientOnly = "hasOfferClientOnly";
    public const string HasGachaBonusClientOnly = "hasGachaBonusClientOnly";
    public const string CanCompleteChapterClientOnly = "canCompleteChapterClientOnly";
    public const string BuildingInConstructionClientOnly = "buildingInConstructionClientOnly";

    /// <summary>The hero-level kinds with a fixed target level, and that level.</summary>
    public static IReadOnlyList<(string Kind, int Target)> FixedHeroLevelKinds { get; } =
        new[] { 5, 10, 15, 20, 25, 30, 35, 40, 45, 50 }.Select(t => ("heroLevel" + t + "UpgradeAny", t)).ToArray();

    /// <summary>All 51 kinds, in table order.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        BuildingLevel, BuildingLevelUpdateAny, TurfMissionCompleted, MapObjectMissionCompleted, QuestChainCompleted,
        QuestChapterCompleted, QuestCompleted, HeroLevel, HeroStarCount, HeroSkillLevel, DailyPointsTotal, DailyLogin,
        BattlerLevelLoaded, BattlerLevelNotLoaded, MissionComplete, BattlerMissionComplete, GachaUse, GachaUseTotal,
        AddHeroAny, BattlerWinTotal, HeroLevelUpgradeAny, HeroLevelXUpgradeAny,
        "heroLevel5UpgradeAny", "heroLevel10UpgradeAny", "heroLevel15UpgradeAny", "heroLevel20UpgradeAny",
        "heroLevel25UpgradeAny", "heroLevel30UpgradeAny", "heroLevel35UpgradeAny", "heroLevel40UpgradeAny",
        "heroLevel45UpgradeAny", "heroLevel50UpgradeAny",
        HeroStarXUpgradeAny, HeroAbilityLevelXUpgradeAny, HasHeroUpgrade, HeroCanRecruit, HeroCanRecruitAny,
        HeroCanRecruitAnyExcept, AllPopupsClosed, HeroOwnership, HeroOwnershipAmount, GunLevel, GunLevelUpgradeAny,
        CharacterLevel, CharacterLevelUpgrade, ResourceProductionResidentsCount, HasResource, HasOfferClientOnly,
        HasGachaBonusClientOnly, CanCompleteChapterClientOnly, BuildingInConstructionClientOnly,
    ];
}

/// <summary>
/// Builds a live requirement list from configured requirements: copies of them bound to the visitor factory, in
/// order; the configured objects themselves are not changed.
/// </summary>
public interface IRequirementsFactory
{
    IRequirements Create(IReadOnlyList<Requirement>? requirements);
}
