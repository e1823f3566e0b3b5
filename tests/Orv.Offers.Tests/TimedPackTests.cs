/*
 * Tests timed packs from launch through completion to the finish dialogue, with the real provider,
 * storages, logic and service over doubles. The service takes pack definitions from the delivered
 * tables, started packs from the device store and completed ones from the server's login state.
 * Quests and missions are plain sets that a test fills to say what the player has finished. Rig
 * wires all this up and starts the service; a test then acts on Service and reads the events, the
 * store and the server requests.
 */
using Orv.QuestSystem.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.Offers.Runtime;
using Orv.Tests.Shared;
using Quest.View.TimedPack.Rpc;
using Xunit;

namespace Orv.Offers.Tests;

/// <summary>
/// A device store in memory that keeps strings only. Ints and floats are dropped on writing and
/// read back as the caller's default, so code that relies on them would see no saved value.
/// </summary>
internal sealed class MemoryStore : Orv.Engine.IKeyValueStore
{
    public Dictionary<string, string> Values { get; } = new();
    public int Saves { get; private set; }
    public int GetInt(string key, int defaultValue = 0) => defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => defaultValue;
    public string GetString(string key, string defaultValue = "") => Values.GetValueOrDefault(key, defaultValue);
    public void SetInt(string key, int value) { }
    public void SetFloat(string key, float value) { }
    /// <summary>
    /// The value can be read at once, without Save, which here only counts its calls.
    /// </summary>
    public void SetString(string key, string value) => Values[key] = value;
    public bool HasKey(string key) => Values.ContainsKey(key);
    public void DeleteKey(string key) => Values.Remove(key);
    public void DeleteAll() => Values.Clear();
    public void Save() => Saves++;
}

/// <summary>
/// A quest system in which only two things matter: Completed, which a test fills with finished
/// chain ids, and Started, which records the packs whose chains the service began. The rest returns
/// empty or neutral answers.
/// </summary>
internal sealed class QuestsDouble : IQuestSystem
{
    public HashSet<long> Completed { get; } = new();
    public List<int> Started { get; } = new();
    public bool IsChainCompleted(long questChainId) => Completed.Contains(questChainId);
    public void StartTimedPackChain(int timedPackId) => Started.Add(timedPackId);
    public void ShowQuestWindow() { }
#pragma warning disable CS0067
    public event Action? OnChangeQuestSystem;
    public event Action? OnAddDailyPoints;
#pragma warning restore CS0067
    public IReadOnlyDictionary<long, IQuest> Quests => new Dictionary<long, IQuest>();
    public IReadOnlyDictionary<long, IQuestChain> ChainsQuest => new Dictionary<long, IQuestChain>();
    public IReadOnlyDictionary<long, IQuestChapter> ChaptersQuest => new Dictionary<long, IQuestChapter>();
    public IReadOnlyList<IQuestChain> DailyChains => [];
    public IReadOnlyList<IQuestChain> DailyChest => [];
    public IQuestChapter? CurrentChapter => null;
    public IReadOnlyList<IQuestChain> GrowthChains => [];
    public IReadOnlyDictionary<int, Orv.QuestSystem.Models.OfferQuestClientDataModel> OfferQuestClientDataLib => new Dictionary<int, Orv.QuestSystem.Models.OfferQuestClientDataModel>();
    public IReadOnlyDictionary<int, IQuestChain> QuestOfferChains => new Dictionary<int, IQuestChain>();
    public IReadOnlyDictionary<long, IQuestChain> HeroStoryQuestChains => new Dictionary<long, IQuestChain>();
    public bool IsInitialized => true;
    public long DailyPoints => 0;
    public IQuest? IsHasCompleteGrowthQuest() => null;
    public IQuest? IsHasCompleteChapterQuest() => null;
    public IQuest? IsHasUncompleteGrowthQuest() => null;
    public IQuest? IsHasUncompleteChapterQuest() => null;
    public Orv.Reward.Abstractions.IRewards ClaimAllDaily() => new Orv.Reward.Model.Rewards(new List<Orv.Reward.Abstractions.IReward>());
    public IQuest? IsHasCompletedDailyQuest() => null;
    public IQuest? IsHasCompletedDailyChest() => null;
    public void AddDailyPoint(long value) { }
    public TimeSpan GetLastTimeToReset() => TimeSpan.Zero;
    public bool IsOpenDailyQuests() => false;
    public bool IsOpenGrowthQuests() => false;
    public bool IsCanOpenWindow() => false;
}

/// <summary>
/// A mission system that knows only which map objects are done. Done holds map object ids such as 7
/// and 8 from the client table, not mission or pack ids.
/// </summary>
internal sealed class MissionsDouble : IMissionSystem
{
    public HashSet<long> Done { get; } = new();
    public bool IsInitialized => true;
    public IMission? CurrentMission => null;
    public IReadOnlyList<IMission> AllMissions => [];
    public IMission? GetBuildingMissionById(long id) => null;
    public IMission? GetMapObjectMissionById(long id) => null;
    public bool IsCompleteMissionMapObjectId(long mapObjectId) => Done.Contains(mapObjectId);
    public IMission? GetCurrentMissionByBuildingId(int buildingId) => null;
    public IMission? GetCurrentMissionByMapObjectId(long mapObjectId) => null;
    public bool TryGetMissionTransition(IMission? mission, out IMissionClientData? data) { data = null; return false; }
#pragma warning disable CS0067
    public event Action? OnCompleteAnyMission;
#pragma warning restore CS0067
    public IBattleMission? GetBattlerMissionById(long battleId) => null;
    public IReadOnlyList<long> GetMissionsByBuildingId(int turfId) => [];
    public IReadOnlyList<long> GetCompletedMissionsByBuildingId(int turfId) => [];
    public IReadOnlyList<T> GetAllMissions<T>() where T : class, IMission => [];
    public bool IsCompleteMissionByBuildingId(int buildingId) => false;
    public (int Completed, int Total) GetProgressMissionsBuilding(int buildingId) => (0, 0);
    public (int Completed, int Total) GetProgressMissionsMapObject(long mapObjectId) => (0, 0);
    public IReadOnlyList<long> GetMissionsByMapObjectId(long mapObjectId) => [];
    public IReadOnlyList<long> GetCompletedMissionsByMapObjectId(long mapObjectId) => [];
}

public class TimedPackTests
{
    private sealed class Rig
    {
        public TableCacheDouble Cache { get; } = new();
        public GameServerDouble Server { get; } = new();
        public TimeDouble Time { get; } = new();
        public RewardManagerDouble Rewards { get; } = new();
        public MemoryStore Store { get; } = new();
        public QuestsDouble Quests { get; } = new();
        public MissionsDouble Missions { get; } = new();
        public TimedPackDataProvider Provider { get; }
        public TimedPackLocalStorage Local { get; }
        public TimedPackProfileStorage Profile { get; }
        public TimedPackStorageFacade Storage { get; }
        public TimedPackLogic Logic { get; }
        public TimedPackService Service { get; }

        public InventoryDouble Held { get; } = new();

        /// <summary>A game over a device whose store may already hold started packs.</summary>
        public Rig(string completed = "[]", string? stored = null, string pack2Requirements = "[]")
        {
            // Seeded before the local storage is built, so that the packs look as if an earlier
            // session had left them on the device.
            if (stored != null) Store.Values[TimedPackLocalStorage.PREFS_KEY] = stored;
            Server.InitState = GameServerDouble.State($$"""{ "completedTimedPacks": {{completed}} }""");
            Provider = new TimedPackDataProvider(Cache);
            // The provider is pre-initialized before the two tables are delivered, as in
            // OffersRig; keep that order when adding a table.
            Provider.PreInitialize();
            // Pack 1 needs two quest chains and gives a reward. Pack 2 has neither, so its
            // completion depends on its mission alone.
            Cache.Deliver("timedPack", """
                { "1": { "id": 1, "questChainIds": [ 11, 12 ], "reward": [ { "type": "premium", "id": 1, "amount": 40 } ] },
                  "2": { "id": 2, "questChainIds": [], "reward": [] } }
                """);
            // Rows 100 and 101 both belong to pack 1, with 26 hours and 1 hour; the launcher test
            // expects 26, so the first row must win. Row 102 gives pack 2 an empty prefab, which
            // means no icon, and the requirements that a test may replace.
            Cache.Deliver("timedPackClientData", $$"""
                { "100": { "id": 100, "timedPackId": 1, "requirements": [], "duration": "1.02:00:00", "prefab": "tp_icon", "mapObjectId": 7, "timeFinishDialogueId": "tp_end" },
                  "101": { "id": 101, "timedPackId": 1, "requirements": [], "duration": "01:00:00" },
                  "102": { "id": 102, "timedPackId": 2, "requirements": {{pack2Requirements}}, "duration": "01:00:00", "prefab": "", "mapObjectId": 8 } }
                """);
            Local = new TimedPackLocalStorage(Store, Time);
            Profile = new TimedPackProfileStorage(Server);
            Storage = new TimedPackStorageFacade(Local, Profile);
            Logic = new TimedPackLogic(Server, Time, Local);
            // Held reaches the service through the requirements factory. A test may fill it after
            // the rig is built, because requirements are judged when a start is asked for.
            Service = new TimedPackService(Provider, Storage, Logic, Quests, Missions, Rewards, Time, TableRequirements.Factory(Held));
            Service.StartService();
        }
    }

    [Fact]
    public void Launcher_starts_packs_at_once_and_writes_them_to_the_device()
    {
        var rig = new Rig();
        var started = new List<int>();
        rig.Service.TimedPackStarted += started.Add;
        var launcher = new TimedPackLauncher();

        launcher.Inject(rig.Service, 0);
        // The later tick must not start the packs a second time: the lists below hold each pack
        // exactly once.
        launcher.Tick(5);

        Assert.Equal([1, 2], started);
        Assert.Equal([1, 2], rig.Quests.Started);
        // The started pack is stored under its id, with its start time, and that text is what a
        // later session reads back.
        Assert.Contains("\"1\":{\"startTime\"", rig.Store.Values[TimedPackLocalStorage.PREFS_KEY]);
        // "1.02:00:00" is one day and two hours, so 26 hours.
        Assert.Equal(TimeSpan.FromHours(26), rig.Service.GetTimedPackClientModel(1)!.Duration);
        Assert.False(rig.Service.GetTimedPackClientModel(2)!.NeedIconForTimedPack);
    }

    /// <summary>
    /// The player holds 3 premium, so "at least 3" lets pack 2 start and "at least 4" does not.
    /// Pack 1 has no requirements and stays startable in both cases, which shows that the check is
    /// made per pack.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void A_pack_starts_only_while_its_client_requirements_hold(int premium, bool starts)
    {
        var rig = new Rig(pack2Requirements: TableRequirements.Premium(premium));
        rig.Held.Add("premium", 1, 3);

        Assert.Equal(starts, rig.Service.CanStart(2));
        Assert.True(rig.Service.CanStart(1));
    }

    [Fact]
    public void Pack_completed_on_the_server_never_starts()
    {
        var rig = new Rig("[1]");

        // Inject alone is enough to start what can start, without a tick. Pack 2 becomes active,
        // so pack 1 is held back by the server's list and not by an idle launcher.
        new TimedPackLauncher().Inject(rig.Service, 0);

        Assert.False(rig.Service.IsActive(1));
        Assert.True(rig.Service.IsActive(2));
    }

    [Fact]
    public void Packs_completed_on_the_server_are_read_at_each_login_after_the_services_are_made()
    {
        // The storage is made before any login, when there is no state to read; it must answer
        // false then, and pick up the list when the login comes.
        var server = new GameServerDouble { IsInitialized = false };
        var profile = new TimedPackProfileStorage(server);
        Assert.False(profile.IsCompleted(1));

        server.Login(GameServerDouble.State("""{ "completedTimedPacks": [ 1 ] }"""));
        Assert.True(profile.IsCompleted(1));
        server.Login(GameServerDouble.State("""{ "completedTimedPacks": [ 1, 2 ] }"""));
        Assert.True(profile.IsCompleted(2));

        // Once disposed, later logins no longer reach it.
        profile.Dispose();
        server.Login(GameServerDouble.State("""{ "completedTimedPacks": [] }"""));
        // The last login carried an empty list. Pack 2 still counts as completed, so the disposed
        // storage has kept its old list.
        Assert.True(profile.IsCompleted(2));
    }

    /// <summary>
    /// The chains open the mission, and the mission completes the pack. With the chains done but
    /// map object 7 not, CanStartMission is true while Complete still refuses. A refusal sends no
    /// request and leaves the pack active; a success sends one and ends it.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void Completion_needs_every_chain_and_the_mission(bool chains, bool mission, bool completes)
    {
        var rig = new Rig();
        rig.Service.Start(1);
        // Pack 1 lists chains 11 and 12, and both are marked done together.
        if (chains) rig.Quests.Completed.UnionWith([11, 12]);
        if (mission) rig.Missions.Done.Add(7);

        Assert.Equal(chains, rig.Service.CanStartMission(1));
        Assert.Equal(completes, rig.Service.Complete(1));
        Assert.Equal(completes ? 1 : 0, rig.Server.Args<CompleteTimedPacksArgs>("completeTimedPack").Count());
        Assert.Equal(!completes, rig.Service.IsActive(1));
    }

    [Fact]
    public void Pack_completes_once()
    {
        var rig = new Rig();
        rig.Service.Start(2);
        // Map object 8 belongs to pack 2, which has no quest chains, so this one entry makes it
        // ready to complete.
        rig.Missions.Done.Add(8);
        var completed = 0;
        rig.Service.TimedPackCompleted += _ => completed++;

        Assert.True(rig.Service.Complete(2));
        Assert.False(rig.Service.Complete(2));

        Assert.Equal(1, completed);
        // The single request is the completion, so neither the start nor the refused second
        // attempt sent anything.
        Assert.Single(rig.Server.Sent);
        // The completed pack can't start again in the same session, though no new login has
        // brought the server's list.
        Assert.False(rig.Service.CanStart(2));
    }

    [Fact]
    public void Finish_dialogue_comes_once_after_the_countdown()
    {
        var rig = new Rig();
        rig.Service.Start(1);
        // 26 hours is pack 1's duration, counted from the start just made, as the clock hasn't
        // moved since.
        var end = rig.Time.Now + TimeSpan.FromHours(26);

        rig.Time.Now = end;
        // At the exact end the dialogue isn't due yet; one tick later it is. The boundary differs
        // from that of offers, which are already expired at their expiry time.
        Assert.False(rig.Service.MustShowDialogue(1));
        rig.Time.Now = end.AddTicks(1);
        Assert.True(rig.Service.MustShowDialogue(1));
        // The caller must report that the dialogue was shown. That sets ComicShowed in the pack's
        // local data, and from then on MustShowDialogue answers false although the countdown is
        // still over.
        rig.Service.DialogueShown(1);
        Assert.False(rig.Service.MustShowDialogue(1));
        Assert.True(rig.Service.GetLocalData(1)!.ComicShowed);
    }

    [Fact]
    public void Started_packs_come_back_from_the_device_store()
    {
        var first = new Rig();
        first.Service.Start(1);
        // A second rig gets only the stored text, as after a restart. It must show pack 1 as
        // active without a Start call, with local data equal to that of the first rig.
        var second = new Rig(stored: first.Store.Values[TimedPackLocalStorage.PREFS_KEY]);

        Assert.True(second.Service.IsActive(1));
        Assert.Equal(first.Service.GetLocalData(1), second.Service.GetLocalData(1));
    }
}
