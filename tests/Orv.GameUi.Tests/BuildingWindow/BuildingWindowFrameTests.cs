/*
 * Tests how the building window chooses its opening page, offers its tabs and fills its header,
 * and how the gym page swaps its price for an unmet requirement. The fakes at the top stand for
 * the building, mission, stats and weapon services; they give fixed answers set through their
 * constructors, and the other test classes of this namespace use them too. Build makes a window
 * from its template, hands it the fakes and selects the building. It neither initializes nor shows
 * the window, so each test calls the one window method it is about and reads the resulting state.
 */
using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Com.Morvale.Tessel.Strategic.SpeedUps;
using observe.signal;
using Orv.Game.Content.GameUi.BuildingWindow;
using Orv.Cost.Abstractions;
using Orv.Engine;
using Orv.MissionSystem.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.StatsSystem.Abstractions;
using Orv.TimeSystem.Runtime;
using Orv.Ui.GameWindows;
using Orv.WeaponSystem.Abstractions;
using RewardItem = Orv.Reward.Model.Reward;
using Window = Orv.Core.Runtime.UI.BuildingWindow.BuildingWindow;

namespace Orv.GameUi.Tests.BuildingWindow;

/// <summary>
/// A building whose id, level and top level are fixed when it is made; the other answers follow
/// from these or are constants. A test that needs another level makes another instance.
/// </summary>
internal sealed class FakeBuilding(int id, int level, int maxLevel = 5) : IStrategicOutpostBuildingDetails
{
    private readonly Signal _updated = new();
    public int BuildingId => id;
    public int Level => level;
    public int CurrentLevel => level;
    public int MaxLevel => maxLevel;
    public bool HasNextLevel => level < maxLevel;
    /// <summary>
    /// At the top level this stays at the current level: level 2 of 5 gives 3, and level 5 of 5
    /// gives 5.
    /// </summary>
    public int NextLevel => HasNextLevel ? level + 1 : level;
    public string Name => "building_" + id + "_name";
    /// <summary>
    /// The same for each id. The header test expects it as Resident House, so the title is made
    /// from this label and not from Name.
    /// </summary>
    public string Label => "resident_house";
    public string? IconName => null;
    public bool Upgrading { get; set; }
    /// <summary>
    /// Upgrading is looked at first, so a building at level 0 that is being built counts as
    /// constructing, not as unbuilt.
    /// </summary>
    public StrategicBuildingConstructionState ConstructionState => Upgrading ? StrategicBuildingConstructionState.Constructing
        : level == 0 ? StrategicBuildingConstructionState.NotConstructed : StrategicBuildingConstructionState.Constructed;
    public OneShotTimer? Timer => null;
    public IReadOnlyList<CostItemModel>? UpgradeCost => null;
    public IReadOnlyList<RewardItem>? UpgradeReward { get; set; }
    public IReadOnlyList<int> CurrentBonusIds { get; set; } = [];
    public IRequirements? Requirements => null;
    public TimeSpan UpgradeDurationTimeSpan => TimeSpan.FromMinutes(1);
    public IReadOnlyList<(int buildingId, int slot)> ChildIds => [];
    public bool CanConstructWithResources => false;
    public bool CanCompleteWithResources => false;
    public ICostItem? CalculateSkipConstractionCost(IStrategicSpeedUpCalculator calculator) => null;
    public ICost? CalculateInstanteConstractionCost(IStrategicSpeedUpCalculator calculator) => null;
    /// <summary>
    /// Counts the calls of ExitFocus, so a test can check that the focus was left, and how often.
    /// </summary>
    public int Exits { get; private set; }
    public void ExitFocus() => Exits++;
    public ISignal OnUpdated => _updated;
    public void EnterFocus() { }
    public CantConstructReason GetCantConstructReason() => CantConstructReason.None;
    public bool CanUpgradeOnceChildrenFurniture() => false;
    public bool CanConstructInstantly => false;
    public bool IsUnlocked() => level == 0;
    public IReadOnlyList<IStrategicBuildingDescription> Descriptions => [];
}

/// <summary>
/// Plays the manager, its model and its service in one object, so they share the same buildings.
/// </summary>
internal sealed class FakeBuildings(params FakeBuilding[] buildings) : IStrategicOutpostBuildingsManager, IOutpostBuildingsModel, IOutpostBuildingsService
{
    public IOutpostBuildingsModel Model => this;
    public IOutpostBuildingsService Service => this;
    public int LastActiveBuildingId { get; set; }
    public IReadOnlyList<IStrategicOutpostBuildingContext> BuildingContexts => buildings;

    public bool TryGetBuildingContextById(int id, out IStrategicOutpostBuildingContext? context)
    {
        // An id that was not passed in gives null and false, so a window must be given an id from
        // this list to find its building.
        context = buildings.FirstOrDefault(b => b.BuildingId == id);
        return context != null;
    }
}

/// <summary>
/// The one flag answers for each building id alike, and it decides whether a turf counts as won or
/// still held by the enemy.
/// </summary>
internal sealed class FakeMissions(bool complete) : IMissionSystem
{
    public bool IsCompleteMissionByBuildingId(int buildingId) => complete;
    public bool IsInitialized => true;
    public IMission? CurrentMission => null;
    public IReadOnlyList<IMission> AllMissions => [];
    /// <summary>
    /// Subscribers are accepted and dropped, so no handler runs. The events of the stats and weapon
    /// fakes work the same way.
    /// </summary>
    public event Action? OnCompleteAnyMission { add { } remove { } }
    public IMission? GetBuildingMissionById(long id) => null;
    public IMission? GetMapObjectMissionById(long id) => null;
    public IBattleMission? GetBattlerMissionById(long battleId) => null;
    public IReadOnlyList<long> GetMissionsByBuildingId(int turfId) => [];
    public IReadOnlyList<long> GetCompletedMissionsByBuildingId(int turfId) => [];
    public IReadOnlyList<T> GetAllMissions<T>() where T : class, IMission => [];
    public IMission? GetCurrentMissionByBuildingId(int buildingId) => null;
    public (int Completed, int Total) GetProgressMissionsBuilding(int buildingId) => (0, 0);
    public IMission? GetCurrentMissionByMapObjectId(long mapObjectId) => null;
    public (int Completed, int Total) GetProgressMissionsMapObject(long mapObjectId) => (0, 0);
    public IReadOnlyList<long> GetMissionsByMapObjectId(long mapObjectId) => [];
    public IReadOnlyList<long> GetCompletedMissionsByMapObjectId(long mapObjectId) => [];
    /// <summary>
    /// Does not follow the flag: missions of map objects count as complete even when those of
    /// buildings do not.
    /// </summary>
    public bool IsCompleteMissionMapObjectId(long mapObjectId) => true;
    public bool TryGetMissionTransition(IMission? mission, out IMissionClientData? data)
    {
        data = null;
        return false;
    }
}

/// <summary>
/// The upgrade answer and the requirements are set apart from each other, so a test for an unmet
/// requirement must pass both in agreement.
/// </summary>
internal sealed class FakeStats(bool canUpgrade, IRequirements? requirements = null) : ICharacterStats
{
    public event Action<ICharacterStats>? UpgradeLevel { add { } remove { } }
    public int Level => 1;
    public string Label => "hero";
    public ICost? CostUpgrade => null;
    public int CurrentHp => 12500;
    public float CurrentSpeed => 5f;
    public int CurrentStrength => 40;
    public int MaxLevel => 10;
    public CharacterLevelModel? CurrentLevelModel => null;
    public CharacterLevelModel? NextLevelModel => null;
    public IRequirements? Requirements => requirements;
    public bool IsInitialized => true;
    public void Upgrade() { }
    public bool IsCanUpgrade() => canUpgrade;
    public bool IsMaxLvl() => false;
}

/// <summary>
/// Holds no weapons at all; whether one can be upgraded comes from the flag and not from the map.
/// </summary>
internal sealed class FakeWeapons(bool canUpgrade) : IWeaponSystem
{
    public event Action<IWeapon>? OnUpgradedWeapon { add { } remove { } }
    public event Action<IWeapon>? OnEquipedWeapon { add { } remove { } }
    public IReadOnlyDictionary<long, IWeapon> WeaponsMap => new Dictionary<long, IWeapon>();
    public long EquipedWeaponID => 0;
    public bool IsInitialized => true;
    public bool IsCanUpgradeOneWeapon() => canUpgrade;
    public void EquipWeapon(IWeapon weapon) { }
}

public sealed class BuildingWindowFrameTests : IDisposable
{
    private readonly HeadlessHost _host = Blanks.StandInFor(UiServices.BindQuiet(new HeadlessHost()));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The defaults describe a won turf with nothing to upgrade in the gym or the armory, so a test
    /// names just what differs from that.
    /// </summary>
    private Window Build(FakeBuilding building, bool missionsComplete = true, bool statsCan = false, bool weaponsCan = false)
    {
        var root = _host.World.Instantiate(BuildingWindowTemplates.Window());
        var window = root.GetComponent<Window>()!;
        window.BuildingsManager = new FakeBuildings(building);
        window.MissionSystem = new FakeMissions(missionsComplete);
        window.CharacterStats = new FakeStats(statsCan);
        window.WeaponSystem = new FakeWeapons(weaponsCan);
        window.SetBuildingId(building.BuildingId);
        return window;
    }

    /// <summary>
    /// A gym (24) or armory (25) opens on its own page when it is built and has something to
    /// upgrade; for the gym this wins even over unfinished missions. Otherwise unfinished missions
    /// lead to the enemy page and finished ones to the upgrade page. At level 0 with the missions
    /// done, the upgrade page comes first whatever the stats and weapons allow.
    /// </summary>
    [Theory]
    [InlineData(3, 0, false, false, false, FrameType.Enemy)]
    [InlineData(2, 1, true, false, false, FrameType.BuildingUpgrade)]
    [InlineData(24, 0, true, true, false, FrameType.BuildingUpgrade)]
    [InlineData(24, 1, true, true, false, FrameType.Gym)]
    [InlineData(24, 1, false, true, false, FrameType.Gym)]
    [InlineData(24, 1, true, false, true, FrameType.BuildingUpgrade)]
    [InlineData(25, 1, true, false, true, FrameType.Armory)]
    [InlineData(25, 1, false, false, false, FrameType.Enemy)]
    [InlineData(25, 0, true, true, true, FrameType.BuildingUpgrade)]
    public void The_window_opens_on_the_page_of_the_building_kind(int id, int level, bool missionsComplete, bool statsCan, bool weaponsCan, FrameType expected)
    {
        var window = Build(new FakeBuilding(id, level), missionsComplete, statsCan, weaponsCan);
        Assert.Equal(expected, window.ChooseDefaultFrame());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_gym_pages_price_stands_over_its_button_and_an_unmet_requirement_takes_its_place(bool unmet)
    {
        var window = Build(new FakeBuilding(24, 1), statsCan: !unmet);
        var gym = window.GymFrame!;
        // The gym page has its own stats service beside the window's, so both are given the same
        // upgrade answer. It is set before Initialize and before the page is selected.
        gym.CharacterStats = new FakeStats(!unmet, unmet ? new ArmoryRowLockTests.Requirements(new ArmoryRowLockTests.Requirement(false)) : null);
        gym.Initialize(window);
        window.SelectFrame(FrameType.Gym);
        Assert.True(gym.IsInitialized);
        Assert.Equal(unmet ? 1 : 0, gym.ReqItems.Count);
        Assert.Equal(!unmet, gym.CostTxt!.SceneObject.ActiveSelf);
        // The button's parent stays active in both cases; an unmet requirement hides the price,
        // not the button's place.
        Assert.True(gym.ColoredBtnUpgrade!.SceneObject.Parent!.ActiveSelf);
    }

    /// <summary>
    /// The missions are complete in all cases, so the level and the kind decide: at level 0 none of
    /// the three tabs is offered, and from there on the gym and the armory each add their own tab
    /// to the upgrade one.
    /// </summary>
    [Theory]
    [InlineData(24, 1, true, false, true)]
    [InlineData(24, 0, false, false, false)]
    [InlineData(25, 1, true, true, false)]
    [InlineData(25, 0, false, false, false)]
    [InlineData(7, 0, false, false, false)]
    public void Tabs_are_offered_only_where_they_apply(int id, int level, bool upgrade, bool armory, bool gym)
    {
        var window = Build(new FakeBuilding(id, level));
        window.UpdateAvailableFrames();
        // Single throws when a page has no tab or more than one, so this also checks that each of
        // the three has exactly one.
        bool Shown(FrameType type) => window.FrameBtns.Single(b => b.FrameType == type).SceneObject.ActiveSelf;
        Assert.Equal(upgrade, Shown(FrameType.BuildingUpgrade));
        Assert.Equal(armory, Shown(FrameType.Armory));
        Assert.Equal(gym, Shown(FrameType.Gym));
    }

    /// <summary>
    /// Level 0 with unfinished missions is what makes the turf an enemy one here; the level tests
    /// below use a built one with the missions done.
    /// </summary>
    [Fact]
    public void The_header_of_an_enemy_turf_shows_the_boss_and_the_red_badge_and_hides_the_level_and_the_tabs()
    {
        var window = Build(new FakeBuilding(3, 0), missionsComplete: false);
        window.UpdateHeader(false);
        Assert.Equal("Resident House", window.NameTurf!.Text);
        Assert.False(window.Lvl!.SceneObject.ActiveSelf);
        Assert.True(window.PersonIcon!.ActiveSelf);
        Assert.True(window.EnemyTurfTxt!.ActiveSelf);
        Assert.Equal(window.RedHolderFrame, window.HolderFrameBG!.Color);
        Assert.Equal("ENEMY", window.HolderFrameIcon!.Text);
        Assert.True(window.HeaderObj!.ActiveSelf);
        Assert.False(window.DownPanel!.ActiveSelf);
    }

    /// <summary>
    /// The mark depends on the level reaching the building's own top: 2 of 5 is written plainly,
    /// while 5 of 5 gets the styled suffix.
    /// </summary>
    [Theory]
    [InlineData(2, 5, "Level 2")]
    [InlineData(5, 5, "Level 5 <style=Style 5 Oswald>(MAX)</style>")]
    public void The_level_text_marks_the_top_level(int level, int max, string expected)
    {
        var window = Build(new FakeBuilding(2, level, max));
        window.UpdateHeader(false);
        Assert.Equal(expected, window.Lvl!.Text);
        Assert.True(window.Lvl.SceneObject.ActiveSelf);
        Assert.Equal(window.GreenHolderFrame, window.HolderFrameBG!.Color);
        Assert.False(window.PersonIcon!.ActiveSelf);
    }
}
