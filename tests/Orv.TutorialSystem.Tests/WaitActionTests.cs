/*
 * Exercises tutorial waits: for scene loads and the ready map, for a free screen, for building
 * upgrades and for quest progress. The delegate from RunOne answers true when the wait is over,
 * null while it goes on and false when it can never succeed or its arguments are refused. Tests
 * create a wait first, then change a double and raise its event or signal, then ask the same
 * delegate again. The doubles update their state before they notify, because a listener may read
 * that state at once.
 */
using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using observe.expectant;
using observe.signal;
using Orv.GameFlow.Abstractions;
using Orv.LocalMapSystem.Abstractions;
using Orv.QuestSystem.Abstractions;
using Orv.QuestSystem.Models;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Windows;
using Quest.Core.View.Rpc;

namespace Orv.TutorialSystem.Tests;

public sealed class WaitActionTests
{
    private sealed class Scenes : ISceneLoader
    {
        public int CurrentLocation => 0;
        public string? CurrentSceneName { get; private set; }
        public IReadOnlyDictionary<int, string> ScenesDic { get; } = new Dictionary<int, string> { [3] = "Gym" };
        public event Action? OnChangeLocation;
        /// <summary>
        /// The name is set before the event is raised, so a wait that compares CurrentSceneName in
        /// its handler sees the scene just loaded.
        /// </summary>
        public void Load(string name)
        {
            CurrentSceneName = name;
            OnChangeLocation?.Invoke();
        }
        public Task LoadScene(int sceneId, string? background, Action? callback) => Task.CompletedTask;
        public Task LoadFromAddressables(string scene, string? background, Action? callback) => Task.CompletedTask;
    }

    private sealed class Flow : IGameFlowStates
    {
        /// <summary>
        /// The test completes this by hand, which lets it separate "the scene has loaded" from "the
        /// map is ready".
        /// </summary>
        public Expectant Ready { get; } = new();
        public IExpectant MapReady => Ready;
        public IBattlerStage? BattlerStage => null;
    }

    [Fact]
    public void Waitscene_and_waitmaplocation_wait_for_the_next_load_and_the_ready_map()
    {
        using var rig = new ActionRig();
        var scenes = new Scenes();
        var flow = new Flow();
        rig.Container.BindInstance<ISceneLoader>(scenes);
        rig.Container.BindInstance<IGameFlowStates>(flow);
        // All three waits are created before the first load, as they react to loads that come
        // afterwards.
        var any = rig.RunOne("waitscene");
        var named = rig.RunOne("waitscene:TurfMap");
        var map = rig.RunOne("waitmaplocation");
        scenes.Load("BattleArena");
        Assert.True(any());
        // BattleArena ends the wait without a name but not the one that names TurfMap.
        Assert.Null(named());
        scenes.Load("TurfMap");
        Assert.True(named());
        // Loading TurfMap is not enough for the map wait; it holds until the flow reports the map
        // ready.
        Assert.Null(map());
        flow.Ready.setReady();
        Assert.True(map());
        // With the map already ready, a new wait is over at once and needs no further load.
        Assert.True(rig.RunOne("waitmaplocation")());
    }

    [Fact]
    public void Waitscreenunblocked_waits_for_a_free_screen_or_the_building_window_it_names()
    {
        using var rig = new ActionRig();
        var window = rig.World.CreateObject("Building").AddComponent<BuildingWindowDouble>();
        window.BuildingId = 3;
        // Nothing is blocked and no window is open yet, so the wait ends immediately.
        Assert.True(rig.RunOne("waitscreenunblocked")());

        rig.Input.BlockAllButtons();
        var free = rig.RunOne("waitscreenunblocked");
        // The two waits differ only in the building id. The window opened below shows building 3,
        // so the first ends as soon as it opens, while the one naming 4 goes on waiting for a free
        // screen.
        var skip = rig.RunOne("waitscreenunblocked:SkipIfWindowOpened,TurfInfoWindow,3");
        var other = rig.RunOne("waitscreenunblocked:SkipIfWindowOpened,TurfInfoWindow,4");
        rig.Windows.Open(window);
        Assert.True(skip());
        Assert.Null(free());
        rig.Input.UnblockAllButtons();
        // Unblocking the buttons does not free the screen while the window is still open; both
        // conditions have to hold.
        Assert.Null(free());
        rig.Windows.Close(window);
        Assert.True(free());
        Assert.True(other());

        // The option in lower case, with no window name or id after it, is refused with false even
        // though the screen is free.
        Assert.False(rig.RunOne("waitscreenunblocked:skipifwindowopened")());
        Assert.True(rig.Host.World is not null);
    }

    private sealed class Building : ITurfBuilding
    {
        public int BuildingId => 2;
        public int Level { get; set; } = 1;
        public StrategicBuildingConstructionState ConstructionState { get; set; } = StrategicBuildingConstructionState.Constructed;
        public string Label => "bar";
        public bool IsLocked() => false;
        public bool IsUnlocked() => true;
        public IRequirements? Requirements => null;
        public float ConstructionProgress => 1;
        public Signal Updated { get; } = new();
        public Signal Started { get; } = new();
        public ISignal OnUpdated => Updated;
        public ISignal OnStartConstruction => Started;
        public ISignal OnFinishConstruction { get; } = new Signal();
        public ISignal OnInstantConstruction { get; } = new Signal();
        public ISignal OnEnterFocus { get; } = new Signal();
        public ISignal OnExitFocus { get; } = new Signal();
        public void EnterFocus() { }
        public void ExitFocus() { }
    }

    private sealed class BuildingList(Building building) : ITurfBuildings
    {
        public IReadOnlyList<ITurfBuilding> Buildings => [building];
        /// <summary>
        /// Knows building 2 only. Any other id gives null and false, which is what the row with
        /// building 9 relies on.
        /// </summary>
        public bool TryGetBuilding(int buildingId, out ITurfBuilding? found)
        {
            found = buildingId == building.BuildingId ? building : null;
            return found != null;
        }
        public bool CheckBuildingCanBeConstructedInstantly(int buildingId) => false;
        public void StartConstruction(int buildingId) { }
        public void ConstructInstantly(int buildingId) { }
        public int LastActiveBuildingId => 2;
    }

    /// <summary>
    /// The last value is the first answer, null meaning that the wait goes on. With target level 3,
    /// a building at level 2 under construction counts as started, and one at level 3 counts as
    /// finished. Level 1 at rest has not started, and level 2 under construction has not finished.
    /// An unknown building or a missing level fails.
    /// </summary>
    [Theory]
    [InlineData(2, StrategicBuildingConstructionState.Constructing, "waitstartupgradebuilding:2,3", true)]
    [InlineData(1, StrategicBuildingConstructionState.Constructed, "waitstartupgradebuilding:2,3", null)]
    [InlineData(3, StrategicBuildingConstructionState.Constructed, "waitfinishupgradebuilding:2,3", true)]
    [InlineData(2, StrategicBuildingConstructionState.Constructing, "waitfinishupgradebuilding:2,3", null)]
    [InlineData(2, StrategicBuildingConstructionState.Constructed, "waitfinishupgradebuilding:9,3", false)]
    [InlineData(2, StrategicBuildingConstructionState.Constructed, "waitstartupgradebuilding:2", false)]
    public void The_building_waits_answer_at_once_or_at_the_next_start_or_update(int level, StrategicBuildingConstructionState state, string script, bool? atOnce)
    {
        using var rig = new ActionRig();
        var building = new Building { Level = level, ConstructionState = state };
        rig.Container.BindInstance<ITurfBuildings>(new BuildingList(building));
        var run = rig.RunOne(script);
        Assert.Equal(atOnce, run());
        // Rows that were settled at once stop here; the steps below are for waits that are still
        // open.
        if (atOnce != null) return;
        building.Started.dispatch();
        // The level is raised before Updated is dispatched, so a listener that reads the building
        // on that signal finds level 3. The same sequence has to end a start wait and a finish
        // wait.
        building.Level = 3;
        building.Updated.dispatch();
        Assert.True(run());
    }

    private sealed class Quest(int id, QuestStateView state) : IQuest
    {
        public event Action<IQuest, int>? OnValueChanged;
        public event Action<IQuest>? OnComplete;
        public event Action<IQuest>? OnStart;
        public int Id => id;
        public int ChainId => 1;
        public int ChainOrder => 0;
        /// <summary>
        /// Reading the rewards or the condition throws, so a quest wait that touched either would
        /// fail its test.
        /// </summary>
        public IRewards Rewards => throw new NotSupportedException();
        public long Progress => 0;
        public QuestStateView State { get; private set; } = state;
        public IRequirement Condition => throw new NotSupportedException();
        public void ChangeProgress(int delta) => OnValueChanged?.Invoke(this, delta);
        /// <summary>
        /// State changes before OnComplete is raised, and StartQuest keeps the same order, so
        /// handlers see the state the event announces.
        /// </summary>
        public void CompleteQuest()
        {
            State = QuestStateView.Completed;
            OnComplete?.Invoke(this);
        }
        public void StartQuest()
        {
            State = QuestStateView.InProgress;
            OnStart?.Invoke(this);
        }
        public bool IsCanComplete() => false;
        public string GetProgress() => "";
        public long GetTargetProgress() => 1;
        public string ToStringQuest() => "";
        public void InitializeByServerView(QuestView? view) { }
    }

    private sealed class QuestList : IQuestSystem
    {
        public event Action? OnChangeQuestSystem;
        public event Action? OnAddDailyPoints;
        public Dictionary<long, IQuest> All { get; } = new();
        /// <summary>
        /// The test sets this to say whether a finished chapter quest is still uncollected;
        /// IsHasCompleteChapterQuest returns it unchanged, and null means nothing is left to
        /// collect.
        /// </summary>
        public IQuest? ToCollect { get; set; }
        /// <summary>
        /// Raises both events one after the other, so a single call can reach the same wait twice
        /// if it listens to both.
        /// </summary>
        public void Changed()
        {
            OnChangeQuestSystem?.Invoke();
            OnAddDailyPoints?.Invoke();
        }
        public IReadOnlyDictionary<long, IQuest> Quests => All;
        public IReadOnlyDictionary<long, IQuestChain> ChainsQuest => new Dictionary<long, IQuestChain>();
        public IReadOnlyDictionary<long, IQuestChapter> ChaptersQuest => new Dictionary<long, IQuestChapter>();
        public IReadOnlyList<IQuestChain> DailyChains => [];
        public IReadOnlyList<IQuestChain> DailyChest => [];
        public IQuestChapter? CurrentChapter => null;
        public IReadOnlyList<IQuestChain> GrowthChains => [];
        public IReadOnlyDictionary<int, OfferQuestClientDataModel> OfferQuestClientDataLib => new Dictionary<int, OfferQuestClientDataModel>();
        public IReadOnlyDictionary<int, IQuestChain> QuestOfferChains => new Dictionary<int, IQuestChain>();
        public IReadOnlyDictionary<long, IQuestChain> HeroStoryQuestChains => new Dictionary<long, IQuestChain>();
        public bool IsInitialized => true;
        public long DailyPoints => 0;
        public IQuest? IsHasCompleteGrowthQuest() => null;
        public IQuest? IsHasCompleteChapterQuest() => ToCollect;
        public IQuest? IsHasUncompleteGrowthQuest() => null;
        public IQuest? IsHasUncompleteChapterQuest() => null;
        public IRewards ClaimAllDaily() => throw new NotSupportedException();
        public IQuest? IsHasCompletedDailyQuest() => null;
        public IQuest? IsHasCompletedDailyChest() => null;
        public void AddDailyPoint(long value) { }
        public TimeSpan GetLastTimeToReset() => TimeSpan.Zero;
        public bool IsOpenDailyQuests() => false;
        public bool IsOpenGrowthQuests() => false;
        public void ShowQuestWindow() { }
        public bool IsCanOpenWindow() => true;
        public void StartTimedPackChain(int packId) { }
        public bool IsChainCompleted(long chainId) => false;
    }

    [Fact]
    public void The_quest_waits_follow_a_quests_state_and_the_collecting_of_finished_ones()
    {
        using var rig = new ActionRig();
        var quests = new QuestList();
        var done = new Quest(12, QuestStateView.Completed);
        var open = new Quest(13, QuestStateView.Unknown);
        quests.All[12] = done;
        quests.All[13] = open;
        rig.Container.BindInstance<IQuestSystem>(quests);
        // The state name is accepted in lower case here. Asking for InProgress on a quest that is
        // already completed fails instead of waiting, and so does an id that is not in the list.
        Assert.True(rig.RunOne("waitqueststate:12,completed")());
        Assert.False(rig.RunOne("waitqueststate:12,InProgress")());
        Assert.False(rig.RunOne("waitqueststate:99,Completed")());
        // Both waits begin while quest 13 is in the Unknown state. Starting the quest ends the
        // first only; completing it ends the second.
        var started = rig.RunOne("waitqueststate:13,InProgress");
        var finished = rig.RunOne("waitqueststate:13,Completed");
        open.StartQuest();
        Assert.True(started());
        Assert.Null(finished());
        open.CompleteQuest();
        Assert.True(finished());

        quests.ToCollect = done;
        var farmed = rig.RunOne("waitallquestsfarmed");
        quests.Changed();
        // The answer is read after a few frames, which gives work that the event put off to a
        // later frame time to run. It must still be null, because a quest is waiting to be
        // collected.
        rig.Frames(3);
        Assert.Null(farmed());
        quests.ToCollect = null;
        quests.Changed();
        // Notifying twice in a row checks that repeated changes do not upset a wait that is about
        // to finish.
        quests.Changed();
        rig.Frames(3);
        Assert.True(farmed());
    }
}
