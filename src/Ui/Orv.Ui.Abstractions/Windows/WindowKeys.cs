/*
 * Holds the window keys as compile-time strings, so WindowNameAttribute can take them as
 * arguments; the same text names the window template, so changing a value here means renaming the
 * template content too. ByClassName maps a class name to its key and is filled by hand: a new
 * keyed class needs both a constant and an entry. Thirteen of its entries have a key that differs
 * from the class name, so look a key up rather than deriving it from the class. WindowType is a
 * separate numbered list, and nothing here converts it to a key.
 */
namespace Orv.Ui.Runtime.Windows;

/// <summary>
/// Every window key of the game. Window classes carry these through <see cref="WindowNameAttribute"/>;
/// the keys are also the content keys of the window templates.
/// </summary>
public static class WindowKeys
{
    /// <summary>
    /// From here down to MessageWindow, the constant, its value and the class name are the same
    /// text. ByClassName takes the class name from nameof of the constant, not of the class, so
    /// renaming only the constant moves the lookup entry to the new name while the key stays as it
    /// was, and a lookup by the real class name then misses.
    /// </summary>
    public const string AssigneResidentWindow = "AssigneResidentWindow";
    public const string ChangeIncomeWindow = "ChangeIncomeWindow";
    public const string ChapterPresentationWindow = "ChapterPresentationWindow";
    public const string NewChapterWindow = "NewChapterWindow";
    public const string DeadWindow = "DeadWindow";
    public const string GetMoreResidentsWindow = "GetMoreResidentsWindow";
    public const string LoadScreenWindow = "LoadScreenWindow";
    /// <summary>
    /// A different key from SettingWindow below; the two are separate entries in ByClassName and
    /// open different templates.
    /// </summary>
    public const string MainSettingsWindow = "MainSettingsWindow";
    public const string MissionCompleteWindow = "MissionCompleteWindow";
    public const string MissionLoseWindow = "MissionLoseWindow";
    public const string PrivacyPolicyWindow = "PrivacyPolicyWindow";
    /// <summary>
    /// This value has no "Window" suffix, and neither has UnlockGameFeature, so a key can't be
    /// recognised or built by its ending.
    /// </summary>
    public const string RaceLoseMessage = "RaceLoseMessage";
    public const string ReadMoreWindow = "ReadMoreWindow";
    public const string ResidentsWindow = "ResidentsWindow";
    public const string SettingWindow = "SettingWindow";
    public const string UnlockWeaponWindow = "UnlockWeaponWindow";
    public const string BuildQueueWindow = "BuildQueueWindow";
    public const string HeroesListWindow = "HeroesListWindow";
    public const string HeroStoryWindow = "HeroStoryWindow";
    public const string HeroUpgradeWindow = "HeroUpgradeWindow";
    public const string StarCompletedWindow = "StarCompletedWindow";
    public const string GachaMainWindow = "GachaMainWindow";
    public const string GachaProbabilityWindow = "GachaProbabilityWindow";
    public const string GachaUnpackWindow = "GachaUnpackWindow";
    public const string HeroUnlockedWindow = "HeroUnlockedWindow";
    /// <summary>
    /// Here the class name equals the key, while the similar SecondBuilderOfferWindow belongs to a
    /// class whose name ends in "Controller".
    /// </summary>
    public const string SecondBuilderFreeWindow = "SecondBuilderFreeWindow";
    /// <summary>
    /// Singular "Dialogue", unlike the key DialoguesWindow, whose class is DialogueWindow; a key
    /// guessed from one of these names would miss the other.
    /// </summary>
    public const string DialogueWithPictureWindow = "DialogueWithPictureWindow";
    public const string ComicWindow = "ComicWindow";
    public const string BattleTestWindow = "BattleTestWindow";
    public const string MissionsTestWindow = "MissionsTestWindow";
    public const string RaceTestWindow = "RaceTestWindow";
    public const string InventoryUseItemWindow = "InventoryUseItemWindow";
    public const string InventoryWindow = "InventoryWindow";
    public const string BankWindow = "BankWindow";
    public const string TimedPackWindow = "TimedPackWindow";
    public const string MapMissionObjectWindow = "MapMissionObjectWindow";
    /// <summary>
    /// Also the name of a WindowType member, as are SettingWindow and DeadWindow. Qualify the name
    /// where both types are in use: this one is a string, the other a number.
    /// </summary>
    public const string RewardWindow = "RewardWindow";
    public const string GetResourcesWindow = "GetResourcesWindow";
    public const string SurveyWindow = "SurveyWindow";
    /// <summary>
    /// Last of the constants that ByClassName enters through nameof. The entries after it use
    /// literal class names, which the compiler does not check, so renaming such a class means
    /// editing its string by hand. The initializer assigns by index, so a repeated class name would
    /// silently replace the earlier entry instead of throwing.
    /// </summary>
    public const string MessageWindow = "MessageWindow";

    // Keys that differ from their class names.
    /// <summary>Key of <c>BuildingIncomeWindow</c>.</summary>
    public const string TurfIncomeWindow = "TurfIncomeWindow";
    /// <summary>Key of <c>QuestsWindow</c>.</summary>
    public const string NewQuestWindow = "NewQuestWindow";
    /// <summary>Key of <c>StatsWindow</c>.</summary>
    public const string GymWindow = "GymWindow";
    /// <summary>Key of <c>UnlockGameFeatureWindow</c>.</summary>
    public const string UnlockGameFeature = "UnlockGameFeature";
    /// <summary>Key of <c>WeaponsWindow</c>.</summary>
    public const string GunShopWindow = "GunShopWindow";
    /// <summary>Key of <c>BuildingWindow</c>.</summary>
    public const string TurfInfoWindow = "TurfInfoWindow";
    /// <summary>Key of <c>ConnectionLostWindow</c>.</summary>
    public const string ConnectLostWindow = "ConnectLostWindow";
    /// <summary>Key of <c>SecondBuilderOfferWindowController</c>.</summary>
    public const string SecondBuilderOfferWindow = "SecondBuilderOfferWindow";
    /// <summary>Key of <c>HeroOfferRewardPlanWindowController</c>.</summary>
    public const string HeroOfferRewardPlanWindow = "HeroOfferRewardPlanWindow";
    /// <summary>Key of <c>HeroOfferGoldUpgradeStoryWindowController</c>.</summary>
    public const string HeroOfferGoldUpgradeStoryWindow = "HeroOfferGoldUpgradeStoryWindow";
    /// <summary>Key of <c>HeroOfferGoldUpgradeWindowController</c>.</summary>
    public const string HeroOfferGoldUpgradeWindow = "HeroOfferGoldUpgradeWindow";
    /// <summary>Key of <c>DialogueWindow</c>.</summary>
    public const string DialoguesWindow = "DialoguesWindow";
    /// <summary>Key of <c>PreBattlerHUD</c>, a scene component of the squad-battle scene that is never opened as a window.</summary>
    public const string BattlePreparingWindow = "BattlePreparingWindow";

    /// <summary>Window class name → window key, for all 53 keyed classes.</summary>
    public static IReadOnlyDictionary<string, string> ByClassName { get; } = new Dictionary<string, string>
    {
        [nameof(AssigneResidentWindow)] = AssigneResidentWindow,
        [nameof(ChangeIncomeWindow)] = ChangeIncomeWindow,
        [nameof(ChapterPresentationWindow)] = ChapterPresentationWindow,
        [nameof(NewChapterWindow)] = NewChapterWindow,
        [nameof(DeadWindow)] = DeadWindow,
        [nameof(GetMoreResidentsWindow)] = GetMoreResidentsWindow,
        [nameof(LoadScreenWindow)] = LoadScreenWindow,
        [nameof(MainSettingsWindow)] = MainSettingsWindow,
        [nameof(MissionCompleteWindow)] = MissionCompleteWindow,
        [nameof(MissionLoseWindow)] = MissionLoseWindow,
        [nameof(PrivacyPolicyWindow)] = PrivacyPolicyWindow,
        [nameof(RaceLoseMessage)] = RaceLoseMessage,
        [nameof(ReadMoreWindow)] = ReadMoreWindow,
        [nameof(ResidentsWindow)] = ResidentsWindow,
        [nameof(SettingWindow)] = SettingWindow,
        [nameof(UnlockWeaponWindow)] = UnlockWeaponWindow,
        [nameof(BuildQueueWindow)] = BuildQueueWindow,
        [nameof(HeroesListWindow)] = HeroesListWindow,
        [nameof(HeroStoryWindow)] = HeroStoryWindow,
        [nameof(HeroUpgradeWindow)] = HeroUpgradeWindow,
        [nameof(StarCompletedWindow)] = StarCompletedWindow,
        [nameof(GachaMainWindow)] = GachaMainWindow,
        [nameof(GachaProbabilityWindow)] = GachaProbabilityWindow,
        [nameof(GachaUnpackWindow)] = GachaUnpackWindow,
        [nameof(HeroUnlockedWindow)] = HeroUnlockedWindow,
        [nameof(SecondBuilderFreeWindow)] = SecondBuilderFreeWindow,
        [nameof(DialogueWithPictureWindow)] = DialogueWithPictureWindow,
        [nameof(ComicWindow)] = ComicWindow,
        [nameof(BattleTestWindow)] = BattleTestWindow,
        [nameof(MissionsTestWindow)] = MissionsTestWindow,
        [nameof(RaceTestWindow)] = RaceTestWindow,
        [nameof(InventoryUseItemWindow)] = InventoryUseItemWindow,
        [nameof(InventoryWindow)] = InventoryWindow,
        [nameof(BankWindow)] = BankWindow,
        [nameof(TimedPackWindow)] = TimedPackWindow,
        [nameof(MapMissionObjectWindow)] = MapMissionObjectWindow,
        [nameof(RewardWindow)] = RewardWindow,
        [nameof(GetResourcesWindow)] = GetResourcesWindow,
        [nameof(SurveyWindow)] = SurveyWindow,
        [nameof(MessageWindow)] = MessageWindow,
        ["BuildingIncomeWindow"] = TurfIncomeWindow,
        ["QuestsWindow"] = NewQuestWindow,
        ["StatsWindow"] = GymWindow,
        ["UnlockGameFeatureWindow"] = UnlockGameFeature,
        ["WeaponsWindow"] = GunShopWindow,
        ["BuildingWindow"] = TurfInfoWindow,
        ["ConnectionLostWindow"] = ConnectLostWindow,
        ["SecondBuilderOfferWindowController"] = SecondBuilderOfferWindow,
        ["HeroOfferRewardPlanWindowController"] = HeroOfferRewardPlanWindow,
        ["HeroOfferGoldUpgradeStoryWindowController"] = HeroOfferGoldUpgradeStoryWindow,
        ["HeroOfferGoldUpgradeWindowController"] = HeroOfferGoldUpgradeWindow,
        ["DialogueWindow"] = DialoguesWindow,
        ["PreBattlerHUD"] = BattlePreparingWindow,
    };
}

/// <summary>Window kinds kept for scene objects that open a window by kind.</summary>
public enum WindowType
{
    /// <summary>
    /// Zero is the enum's default, so a WindowType field that was never set reads as JoyStickWindow
    /// rather than as "no window".
    /// </summary>
    JoyStickWindow = 0,
    HUDWindow = 1,
    /// <summary>
    /// Converting this member to text gives "SettingWindow", which happens to equal a key. That
    /// does not hold for the whole enum: HUDWindow, for example, matches no key.
    /// </summary>
    SettingWindow = 2,
    /// <summary>
    /// Not the name of a key: the class WeaponsWindow, with an "s", is opened under GunShopWindow.
    /// </summary>
    WeaponWindow = 3,
    /// <summary>
    /// No key has this name either; the class StatsWindow is keyed as GymWindow.
    /// </summary>
    PlayerStatsWindow = 4,
    RaidWindow = 5,
    DeadWindow = 6,
    HouseUpgradeWindow = 7,
    /// <summary>
    /// Kept apart from RewardMoneyWindow, which has its own number, 12, and no key of that name.
    /// </summary>
    RewardWindow = 8,
    HitWindow = 9,
    NavigationWindow = 10,
    TimerWindow = 11,
    RewardMoneyWindow = 12,
    ArenaWindow = 13,
    LoseArenaWindow = 14,
    ReviveWindow = 15,
    ExitArenaWindow = 16,
    /// <summary>
    /// The highest number in use, so a new kind can take 18. Giving it a number already listed
    /// would compile but make the two members equal, and renumbering the existing ones would change
    /// what a stored number means.
    /// </summary>
    WinArenaWindow = 17,
}
