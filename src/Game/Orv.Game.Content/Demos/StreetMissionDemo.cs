/*
 * Starts a street scene with no game running: Boot binds the services through Install, registers
 * the street scenes and then starts loading one. Player stats, inventory, missions and analytics
 * are small classes with fixed answers, while the guns and combat settings are read from the
 * content tables by DemoCombatData. Install also binds a series of scene dressings, and with the
 * crowd switched on one of them is CrowdDressing. It spawns walkers that share one list of target
 * points, and each CrowdWalker then steers itself every frame.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Orv.Analytics.Abstractions;
using Orv.Combat.Config;
using Orv.Content.ModelKit;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Managers;
using Orv.Core.Runtime.Weapon;
using Orv.Cost.Abstractions;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Navigation;
using Orv.GameEvents.Runtime;
using Orv.GameFlow.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.StatsSystem.Abstractions;
using Orv.Ui.Platform;
using Orv.WeaponSystem.Abstractions;
using Orv.Content.Demos;
using Orv.Game.Content.Demos;

namespace Orv.Game.Content.Demos;

/// <summary>
/// A street-mission scene on its own, without the game around it (<c>--demo street-mission</c>; with the crowd,
/// <c>--demo street-crowd</c>): the back street with the player, the training dummy and the crates, the guns of the
/// combat tables in content/, a level-1 main character with the pistol, and the combat services bound as the game binds
/// them. The crowd adds 20 people walking the street, for the frame-time target.
/// </summary>
public static class StreetMissionDemo
{
    /// <summary>
    /// Matches the 5 by 4 grid of points built in CrowdDressing.Dress, so at this size each walker
    /// starts near a different point; a larger count wraps round to the first point again.
    /// </summary>
    public const int CrowdSize = 20;

    /// <summary>Binds the demo's services, registers the street scenes and loads <paramref name="sceneName"/> (the back street by default).</summary>
    public static void Boot(World world, bool crowd = false, string? sceneName = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Comes before the scene is registered and loaded, so that the services are in the
        // container when the scene asks for them.
        Install(world, crowd);
        StreetScenes.RegisterAll(world);
        // The load is started but not awaited, so Boot can return before the scene is ready.
        world.Scenes.LoadAsync(sceneName ?? StreetLayouts.BackStreet.SceneName);
    }

    /// <summary>What the street scenes need of the game, bound into the world's container (what is bound already stays); the texts are the content folder's, in the stored language.</summary>
    public static void Install(World world, bool crowd)
    {
        var c = world.Container;
        var bus = new Orv.EventBus.Runtime.EventBus();
        Bind<Orv.EventBus.Runtime.EventBus>(c, bus);
        // AudioSetup does its own binding into the world, so the check is written out here instead
        // of going through the Bind helper.
        if (!c.HasBinding<Orv.AudioSystem.Abstractions.IAudioManager>()) Orv.AudioSystem.Runtime.AudioSetup.Install(world);
        Bind<ICharacterStats>(c, new DemoCharacterStats());
        Bind<IWeaponSystem>(c, new DemoWeaponSystem());
        Bind<IAnalytics>(c, new DemoAnalytics());
        Bind<IMissionSystem>(c, new DemoMissionSystem());
        Bind<IMissionWindows>(c, new DemoMissionWindows("Street demo"));
        Bind<Orv.Inventory.Abstractions.IInventory>(c, new DemoInventory());
        DemoMissionUi.Bind(world);
        // DemoMissionUi.Bind installs the texts only when it has to build a reward manager; this
        // call covers a world that already had one. When the texts are bound by now, Install just
        // returns them.
        DemoTexts.Install(world);
        Bind(c, new Orv.Core.Runtime.UI.TestAndDebug.DebugOptions(false));
        var data = DemoCombatData.Load(world.Catalogue);
        Bind<ICombatDataProvider>(c, data);
        Bind<ICombatTemplates>(c, StreetCombatContent.Templates);
        // The managers sit in the persistent scene, not in the street scene, which is only loaded
        // after Install has returned.
        var managers = world.Scenes.Persistent.CreateObject("CombatManagers");
        var shakes = managers.AddComponent<CameraShakingManager>();
        shakes.Impulses = CameraShakingManager.DefaultImpulses;
        var vibration = managers.AddComponent<VibrationManager>();
        var center = managers.AddComponent<GameDataCenter>();
        // The with expression copies the configuration the component already has and changes only
        // its pointers, so the other settings keep their values.
        center.uIConfig = center.uIConfig with { pointers = Orv.Game.Content.GameUi.Hud.PointerTemplates.All };
        Bind<CameraShakingManager>(c, shakes);
        Bind<IVibrationService>(c, vibration);
        Bind<IGameDataCenter>(c, center);
        // The dressings are bound directly because several share one interface: the Bind helper
        // would take the first and skip the rest, since HasBinding is true from then on.
        c.Bind<IStreetSceneDressing>().FromInstance(new StreetCityLife());
        c.Bind<IStreetSceneDressing>().FromInstance(new StreetSceneScripts());
        c.Bind<IStreetSceneDressing>().FromInstance(new StreetMissionDressing());
        if (crowd) c.Bind<IStreetSceneDressing>().FromInstance(new CrowdDressing(CrowdSize));
        c.Bind<IStreetSceneDressing>().FromInstance(new StreetMobsShowcase());
    }

    /// <summary>
    /// T is the type the service is found under. Calls name the interface because an inferred T
    /// would be the concrete class, as happens for DebugOptions above.
    /// </summary>
    private static void Bind<T>(Container c, T instance) where T : class
    {
        if (!c.HasBinding<T>()) c.Bind<T>().FromInstance(instance);
    }

    /// <summary>People walking up and down a street scene between its pavements and lanes.</summary>
    public sealed class CrowdDressing(int count) : IStreetSceneDressing
    {
        /// <summary>
        /// Accepts every scene name, so the crowd appears in whichever street scene Boot is asked
        /// to load.
        /// </summary>
        public bool Dresses(string sceneName) => true;

        /// <summary>
        /// Builds the grid of target points first, then gives each person a body, an animator, a
        /// navigation agent and a CrowdWalker, all on the same root object. The walker looks up the
        /// other two on that object in its Start.
        /// </summary>
        public void Dress(StreetSceneContext context)
        {
            var kit = new KitMaterials();
            var root = context.World.CreateObject("Crowd", context.Actors);
            // The fixed seed repeats the same starts, headings and speeds in every run, which
            // keeps frame times comparable. The draws come from one sequence, so adding or
            // removing one in the loop shifts all that follow.
            var random = new Random(17);
            // They walk the stretch of street around the player's start (the camera's view), on the road and both pavements.
            var home = context.Player.Transform.Position;
            // Z is measured from the player's start but X is not: with the player at Z 10 the rows
            // lie at Z 2, 7, 12, 17 and 22, while the columns stay at X -5.5, -2, 2 and 5.5. This
            // suits a street that runs along Z with its middle near X 0.
            var targets = new List<Vector3>();
            foreach (var dz in new[] { -8f, -3f, 2f, 7f, 12f })
                foreach (var dx in new[] { -5.5f, -2f, 2f, 5.5f })
                    targets.Add(new Vector3(dx, 0f, home.Z + dz));
            for (var i = 0; i < count; i++)
            {
                // Each offset runs from -2 up to just under 2, so a point at X -5.5 gives a start
                // between -7.5 and -3.5. The remainder keeps the index in range for any count:
                // person 20 uses point 0 again.
                var start = targets[i % targets.Count] + new Vector3((float)random.NextDouble() * 4f - 2f, 0f, (float)random.NextDouble() * 4f - 2f);
                var rig = Characters.Spawn(context.World, kit, StreetPeople.Resident(i), start, random.Next(360), root);
                // Covers the whole rig, child objects included, not just the root.
                Layers.SetLayerRecursively(rig.Root, Layers.Civil);
                var animator = rig.Root.AddComponent<Animator>();
                // The walkers borrow the player's pistol controller; CrowdWalker drives its
                // "IsMove" flag, so the two must agree on that name.
                animator.Controller = StreetPlayerBuilder.Controllers.Pistol;
                var agent = rig.Root.AddComponent<NavMeshAgent>();
                // Gives a pace from 1.6 to just under 3, so people do not walk in step.
                // CrowdWalker scales the animation to match.
                agent.Speed = 1.6f + (float)random.NextDouble() * 1.4f;
                agent.AngularSpeed = 360f;
                agent.Radius = 0.35f;
                agent.StoppingDistance = 0.3f;
                var walk = rig.Root.AddComponent<CrowdWalker>();
                // All walkers hold the same list, so a change to it would reach each of them.
                walk.Targets = targets;
                // A different seed for each person; with equal seeds they would draw the same
                // sequence of targets.
                walk.Seed = 100 + i;
            }
        }
    }

    /// <summary>Walks from one point of the scene to another for ever, its run clip slowed to its pace.</summary>
    public sealed class CrowdWalker : Component
    {
        /// <summary>
        /// These three are null until Start has run, which is why Update checks them.
        /// </summary>
        private NavMeshAgent? _agent;
        private Animator? _animator;
        private Random? _random;

        /// <summary>
        /// Read again on each Update, and the empty default simply leaves the walker idle until a
        /// list is set.
        /// </summary>
        public IReadOnlyList<Vector3> Targets { get; set; } = [];
        /// <summary>
        /// Read once, in Start, so it must be set before then; a later change has no effect.
        /// </summary>
        public int Seed { get; set; }

        protected override void Start()
        {
            _agent = GetComponent<NavMeshAgent>();
            _animator = GetComponent<Animator>();
            _random = new Random(Seed);
        }

        protected override void Update()
        {
            // Nothing can be steered while the agent is off the navigation mesh. The count check
            // also protects the draw below, because Next(0) returns 0 and indexing an empty list
            // would throw.
            if (_agent is not { IsOnNavMesh: true } || Targets.Count == 0 || _random == null) return;
            // A new target is chosen when there is no path or the walker is close enough: with a
            // stopping distance of 0.3 that is within 0.4, the extra 0.1 allowing for an agent
            // that halts slightly short. Without the PathPending check a path still being computed
            // could be replaced on the next frame, over and over.
            if (!_agent.PathPending && (!_agent.HasPath || _agent.RemainingDistance <= _agent.StoppingDistance + 0.1f))
            {
                // The same point may be drawn twice running; the offset of up to 1.5 each way
                // below still makes the exact destination differ.
                var t = Targets[_random.Next(Targets.Count)];
                _agent.SetDestination(t + new Vector3((float)_random.NextDouble() * 3f - 1.5f, 0f, (float)_random.NextDouble() * 3f - 1.5f));
            }
            // The animator is optional: without one the person still walks, only unanimated.
            if (_animator == null) return;
            // Uses the velocity the agent really has, not its set speed, so the clip follows a
            // walker that slows down or is held up.
            var speed = _agent.Velocity.Length();
            _animator.SetBool("IsMove", speed > 0.2f);
            // The clip plays at full rate for a speed of 4 and never below 0.45 while moving:
            // speed 3 gives 0.75, and speed 1.6 would give 0.4 but is raised to 0.45. At 0.2 or
            // less the rate returns to 1, so the standing animation is not slowed.
            _animator.Speed = speed > 0.2f ? MathF.Max(0.45f, speed / 4f) : 1f;
        }
    }

    private sealed class DemoCharacterStats : ICharacterStats
    {
        public event Action<ICharacterStats>? UpgradeLevel { add { } remove { } }
        /// <summary>
        /// Level equals MaxLevel, and the upgrade cost, next level and requirements are null to
        /// match IsCanUpgrade being false and IsMaxLvl being true. Raise one of them and the others
        /// have to follow.
        /// </summary>
        public int Level => 1;
        public string Label => "street_rank_1";
        public ICost? CostUpgrade => null;
        public int CurrentHp => 100;
        public float CurrentSpeed => 4.2f;
        public int CurrentStrength => 10;
        public int MaxLevel => 1;
        public CharacterLevelModel? CurrentLevelModel => null;
        public CharacterLevelModel? NextLevelModel => null;
        public IRequirements? Requirements => null;
        public bool IsInitialized => true;
        public void Upgrade() { }
        public bool IsCanUpgrade() => false;
        public bool IsMaxLvl() => true;
    }

    /// <summary>
    /// The demo player's inventory: it holds no items and offers no combat consumables (so the street's HUD has no use
    /// buttons), and it keeps nothing it is given.
    /// </summary>
    private sealed class DemoInventory : Orv.Inventory.Abstractions.IInventory
    {
        public event Action? OnChanged { add { } remove { } }
        public event Action? OnInitialized { add { } remove { } }
        public event Action? OnIndicatorUpdate { add { } remove { } }
        /// <summary>
        /// The empty dictionaries are created once with the inventory, so each read returns the
        /// same instance.
        /// </summary>
        public IReadOnlyDictionary<string, Dictionary<long, Orv.Inventory.Abstractions.IInventoryItem>> Items { get; } = new Dictionary<string, Dictionary<long, Orv.Inventory.Abstractions.IInventoryItem>>();
        public IReadOnlyDictionary<Orv.Inventory.Abstractions.TabType, List<Orv.Inventory.Abstractions.InventoryTabType>> TabsClientData { get; } = new Dictionary<Orv.Inventory.Abstractions.TabType, List<Orv.Inventory.Abstractions.InventoryTabType>>();
        public Orv.Inventory.Abstractions.IInventoryItem? GetItemByTypeAndId(string type, long id) => null;
        public Orv.Inventory.Abstractions.IInventoryItem? GetItemByLabel(string label) => null;
        public bool IsHasItems(ICost cost) => false;
        public bool IsHasItem(ICostItem costItem) => false;
        public void RemoveItem(ICost cost, string analReason) { }
        public void AddReward(Orv.Reward.Abstractions.IReward reward, string analReason) { }
        /// <summary>
        /// Reports a shortage for any cost, in line with IsHasItems being false, and canBuy rules
        /// out buying what is missing. The showBuyWindow flag is ignored, so no window opens.
        /// </summary>
        public bool CheckNotEnoughResources(ICost cost, bool showBuyWindow, out bool canBuy)
        {
            canBuy = false;
            return true;
        }
        /// <summary>
        /// The out value may not be null, so the cost passed in is handed back unchanged; false
        /// says that no universal cost applies.
        /// </summary>
        public bool CheckHeroShardUniversalCost(ICost upgradeCost, out ICost universalCost)
        {
            universalCost = upgradeCost;
            return false;
        }
        public bool IsInitialized => true;
        public IReadOnlyList<Orv.Reward.Abstractions.IReward>? GetChoiceLootBoxRewardsList(int id) => null;
        /// <summary>
        /// Opens nothing and takes nothing: the null list means that no rewards were received.
        /// </summary>
        public void OpenLootBox(ICostItem lootBox, int rewardIdx, out List<Orv.Reward.Abstractions.IReward>? receivedRewards) => receivedRewards = null;
        public IReadOnlyList<Orv.Inventory.Abstractions.CombatConsumableModel> CombatConsumables => [];
        public bool UseCombatConsumable(string lootId) => false;
        public bool IsNewItem(string type, int id) => false;
        public int GetNewItemsCount() => 0;
        public void SetItemShowed(string type, int id) { }
        public bool TryGetUniversalShard(Orv.Reward.Abstractions.RarityColor color, out Orv.Inventory.Abstractions.IInventoryItem? shard)
        {
            shard = null;
            return false;
        }
    }

    private sealed class DemoWeaponSystem : IWeaponSystem
    {
        public event Action<IWeapon>? OnUpgradedWeapon { add { } remove { } }
        public event Action<IWeapon>? OnEquipedWeapon { add { } remove { } }
        /// <summary>
        /// The map holds no entries, so the equipped id 1 below cannot be found in it; the guns
        /// themselves come from DemoCombatData.
        /// </summary>
        public IReadOnlyDictionary<long, IWeapon> WeaponsMap { get; } = new Dictionary<long, IWeapon>();
        public long EquipedWeaponID => 1;
        public bool IsInitialized => true;
        public bool IsCanUpgradeOneWeapon() => false;
        public void EquipWeapon(IWeapon weapon) { }
    }

    /// <summary>
    /// Describes a world without missions: lists are empty and lookups give null. Scene code
    /// therefore has to run with no current mission.
    /// </summary>
    private sealed class DemoMissionSystem : IMissionSystem
    {
        public bool IsInitialized => true;
        public IMission? CurrentMission => null;
        public IReadOnlyList<IMission> AllMissions => [];
        public event Action? OnCompleteAnyMission { add { } remove { } }
        public IMission? GetBuildingMissionById(long id) => null;
        public IMission? GetMapObjectMissionById(long id) => null;
        public IBattleMission? GetBattlerMissionById(long battleId) => null;
        public IReadOnlyList<long> GetMissionsByBuildingId(int turfId) => [];
        public IReadOnlyList<long> GetCompletedMissionsByBuildingId(int turfId) => [];
        public IReadOnlyList<T> GetAllMissions<T>() where T : class, IMission => [];
        /// <summary>
        /// True because with no missions nothing is left to complete. GetProgressMissionsBuilding
        /// gives 0 of 0, so code that turns it into a fraction must allow for a zero total.
        /// </summary>
        public bool IsCompleteMissionByBuildingId(int buildingId) => true;
        public IMission? GetCurrentMissionByBuildingId(int buildingId) => null;
        public (int Completed, int Total) GetProgressMissionsBuilding(int buildingId) => (0, 0);
        public IMission? GetCurrentMissionByMapObjectId(long mapObjectId) => null;
        public (int Completed, int Total) GetProgressMissionsMapObject(long mapObjectId) => (0, 0);
        public IReadOnlyList<long> GetMissionsByMapObjectId(long mapObjectId) => [];
        public IReadOnlyList<long> GetCompletedMissionsByMapObjectId(long mapObjectId) => [];
        public bool IsCompleteMissionMapObjectId(long mapObjectId) => true;
        /// <summary>
        /// False goes with null data, so a caller has no transition to follow, whichever mission it
        /// asks about.
        /// </summary>
        public bool TryGetMissionTransition(IMission? mission, out IMissionClientData? data)
        {
            data = null;
            return false;
        }
    }

    /// <summary>The guns of content/configs ("weaponData", "weaponKeeper") read with the combat tables' own definitions.</summary>
    public sealed class DemoCombatData : ICombatDataProvider
    {
        /// <summary>
        /// Lets the tables spell property names in any case, write numbers as strings ("12" reads
        /// as 12) and give enum values by name.
        /// </summary>
        private static readonly JsonSerializerOptions Options = new()
        {
            PropertyNameCaseInsensitive = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
            Converters = { new JsonStringEnumConverter() },
        };

        private readonly Dictionary<string, WeaponData> _weapons = new();
        private readonly Dictionary<string, CombatConfigSet> _configs = new();

        /// <summary>
        /// Starts empty, so it can be read without a null check; Load replaces it once the guns are
        /// known.
        /// </summary>
        public WeaponsKeeper WeaponsKeeper { get; private set; } = new(new Dictionary<WeaponType, WeaponData>());

        public IReadOnlyDictionary<string, WeaponData> Weapons => _weapons;

        /// <summary>
        /// The dictionary compares ids exactly, so a difference in upper or lower case counts as a
        /// different gun.
        /// </summary>
        public bool TryGetWeapon(string id, [NotNullWhen(true)] out WeaponData? data) => _weapons.TryGetValue(id, out data);

        public bool TryGetConfig(string id, [NotNullWhen(true)] out CombatConfigSet? config) => _configs.TryGetValue(id, out config);

        /// <summary>
        /// Reads guns, then keeper, then combat settings. A resource that comes back null is
        /// skipped, leaving that part empty, and the other tables are still read.
        /// </summary>
        public static DemoCombatData Load(IContentCatalogue catalogue)
        {
            var data = new DemoCombatData();
            var issues = new List<Orv.Commons.Configs.ConfigIssue>();
            if (catalogue.LoadBytesResource("configs/weaponData.json") is { } weapons)
                foreach (var (id, weapon) in CombatTables.Weapons.Load(weapons, Options, issues)) data._weapons[id] = weapon;
            var keeper = new Dictionary<WeaponType, WeaponData>();
            // Must follow the guns, because each entry names its gun by id. An entry is kept only
            // if its type parses, it names a gun and that gun was loaded; otherwise it is dropped,
            // and the weapon type has no gun in the keeper.
            if (catalogue.LoadBytesResource("configs/weaponKeeper.json") is { } kept)
                foreach (var (type, entry) in CombatTables.Keeper.Load(kept, Options, issues))
                    if (CombatTables.TryParseType(type, out var weaponType) && entry.Weapon != null && data._weapons.TryGetValue(entry.Weapon, out var w)) keeper[weaponType] = w;
            data.WeaponsKeeper = new WeaponsKeeper(keeper);
            // Does not depend on the two tables above: nothing here checks a settings id against
            // the guns.
            if (catalogue.LoadBytesResource("configs/combatConfig.json") is { } configs)
                foreach (var (id, set) in CombatTables.Configs.Load(configs, Options, issues)) data._configs[id] = set;
            return data;
        }
    }

    /// <summary>
    /// Internal rather than private because RaceDemo binds it as well. Each method has an empty
    /// body, so events from demo play are neither sent nor stored.
    /// </summary>
    internal sealed class DemoAnalytics : IAnalytics
    {
    public void Initialize() { }
    public void SetUserId(string userId) { }
    public void SetCompletedMission() { }
    public void SetLastStartedMission(int missionId) { }
    public void SetLastStartedQuest(int questNumber, string questName) { }
    public void MinutesTick() { }
    public void SetPlayerRank(int rankLevel) { }
    public void SendVideoAdAvailable(string placement, AdType type, string result, PlacementType placementType) { }
    public void SendVideoAdWatched(string placement, AdType type, PlacementType placementType) { }
    public void SendAgreePolicyEvent(bool isAgree) { }
    public void SendTransferDataEvent(bool isAgree) { }
    public void SendDeleteDataEvent() { }
    public void UnSubscribeEvents() { }
    public void SetTimeSinceFirstOpen() { }
    public void SetTotalPlayedTime() { }
    public void SendUpgradeEvent(int level, string unitId, UnitType unitType) { }
    public void SendArenaEvent(string arenaId, int currentGlobalRound, string actionType, bool isRewarded) { }
    public void SendTakeMoneyEvent(bool isRewarded, double moneyValue) { }
    public void SendKickEvent() { }
    public void SendUseMedkit() { }
    public void SendPickupWeapon(string weaponType) { }
    public void SendPickupMedkit() { }
    public void SendJumpOver() { }
    public void SendCollectMoney() { }
    public void SendOpenRating() { }
    public void SendOpenLockedBusiness() { }
    public void SendSettingsEvent(string settingType, bool settingValue) { }
    public void SendMissionEvent(long missionId, int missionNumber, ActionType actionType, int missionTime, MissionType missionType, int playerPower, int enemyPower) { }
    public void SendQuestEvent(string questName, int questNumber, int missionId, ActionType actionType, int currentMissionTime, string failType) { }
    public void SendCutsceneSkipped(string csName, int missionId, ActionType actionType, int currentMissionTime) { }
    public void SendDialogueEvent(long missionId, ActionType actionType, int dialogueTime, string dialogueId) { }
    public void SendButtonClicked(string buttonType) { }
    public void SendTutorEvent(string tutorScenarioName, int tutorScenarioNumber, string tutorStepName) { }
    public void SendBridgeSkipTime(string unitType, bool isRewarded) { }
    public void SendPlayerDeathEvent(long missionId, float xPosition, float yPosition) { }
    public void SendFollowerDeathEvent(long missionId, string heroName, float xPosition, float yPosition) { }
    public void SendLowFpsEvent(int currentFps) { }
    public void SendRankUpgrade(ActionType action, int level, bool useGems) { }
    public void SendResourceEvent(string resourceId, long currentValue, string reason, long resourceInc) { }
    public void SendShopBuy(int lotId) { }
    public void SendUpgradeBuilding(ActionType action, bool useGems, int level, int turfId) { }
    public void SendMainQuest(ActionType action, MainQuestType questType, string questText, int questId) { }
    public void SendGachaChest(GachaChetType type, int count) { }
    public void SendUpgradeCharacter(int unitId, int level, CharacterUpgradeType upgradeType) { }
    public void SendServerError() { }
    public void SendAppLoadingStep(LoadingStep step, int downloadedFiles, long downloadedSize) { }
    public void SendLongPause() { }
    public void SendEventFromScenarioGraph(string eventName) { }
    public void SendRaceCoordinates(float x, float y, float z) { }
    public void SendRaceTurn(string id) { }
    public void SendCutsceneSkipped(string csName) { }
    /// <summary>
    /// This event and the next have the same signatures as those of IWindowAnalytics, which
    /// DemoServices answers with a separate class; both drop them.
    /// </summary>
    public void SendWindowEvent(string type, string actionType) { }
    public void SendWindowLoadEvent(string windowName, int loadTime, int fullTime) { }
    }
}
