/*
 * Drives the battle mission state through a fight with the simulation, view, levels and assets
 * replaced by doubles. Rig registers them with a FlowRig, and its scene-load callback creates the
 * FakeView. Tests call Enter, press the view's buttons, advance the host's clock and set the
 * outcome on the FakeCore that Factory made. Results are read from the machine's active state, the
 * event bus, the windows' journal and the view's list of calls. No core exists until a start press
 * with a filled squad.
 */
using Orv.Core.Runtime.StateMachine;
using Orv.Engine;
using Orv.BattleView.Abstractions;
using Orv.GameEvents.Runtime;
using Orv.GameFlow.Abstractions;
using Orv.BattleService.Abstractions;
using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.MissionSystem.Abstractions;
using Orv.Game.Tests.Support;
using Orv.ServiceLocator.Runtime;

namespace Orv.Game.Tests;

public sealed class BattleStateTests
{
    /// <summary>
    /// A simulation that never decides anything: its state changes only through Run and Set, so a
    /// battle lasts until the test names the outcome.
    /// </summary>
    internal sealed class FakeCore : IBattleCore
    {
        public BattleState State { get; private set; } = BattleState.Creating;
        public event Action? OnStateChanged;
        public event Action<BattleSimulationEvent>? OnEvent { add { } remove { } }
        public TimeSpan LifeTime { get; private set; }
        public uint CurrentFrame => (uint)Frames;
        public IReadOnlyList<IBattleUnit> BattleObjects { get; } = [];
        /// <summary>
        /// Counts the MoveNextFrame calls, which shows whether the state is stepping the battle at
        /// all.
        /// </summary>
        public int Frames;
        public void Run() => Set(BattleState.Running);
        public void MoveNextFrame() { Frames++; LifeTime += TimeSpan.FromSeconds(1 / 60.0); }
        public void SetPause(bool paused) { }
        public List<(long Owner, AbilityType Type)> Injected { get; } = new();
        public void InjectAbilityUse(long ownerId, AbilityType abilityType) => Injected.Add((ownerId, abilityType));
        public IUltraFreeze? UltraFreeze => null;
        /// <summary>
        /// The state is stored before the event is raised, so a handler that reads State sees the
        /// new value.
        /// </summary>
        public void Set(BattleState state) { State = state; OnStateChanged?.Invoke(); }
        public IBattleUnit? AddObject(Orv.BattlerFramework.InputModels.Objects.ObjectModel? model, int teamId) => null;
        public void SetObjectPause(IBattleUnit unit, bool paused) { }
        public void MoveObject(IBattleFighter character, System.Numerics.Vector3 position) { }
        public void AttackObjects(IBattleFighter character, AbilityType abilityType, IReadOnlyList<IBattleUnit> targets) { }
    }

    /// <summary>
    /// Stands in for both the config and the core factory, and keeps every core it makes so that a
    /// test can steer it.
    /// </summary>
    internal sealed class Factory : IBattleCoreFactory, IBattleConfigFactory, IService
    {
        public List<FakeCore> Made { get; } = new();
        public List<int> Seeds { get; } = new();
        public List<TimeSpan> FrameTimes { get; } = new();

        public BattleConfigModel Create(IBattleLevel level, IReadOnlyDictionary<int, long> playerPositions, IReadOnlyDictionary<int, long> enemyPositions,
            bool playerAutomode, bool enemyAutomode)
        {
            // Checked here because every battle start passes through: the player's side must begin
            // under manual control and the enemy's side in auto mode. A wrong flag fails the test
            // that started the battle.
            Assert.False(playerAutomode);
            Assert.True(enemyAutomode);
            return new BattleConfigModel();
        }

        /// <summary>
        /// Makes a fresh core on each call, so the length of Made is the number of battles started;
        /// a retry adds a second one.
        /// </summary>
        public IBattleCore Create(BattleConfigModel config)
        {
            Seeds.Add(config.RandomSeed);
            FrameTimes.Add(config.FrameTime);
            var core = new FakeCore();
            Made.Add(core);
            return core;
        }
    }

    internal sealed class FakeView : Component, IBattleView
    {
        /// <summary>
        /// Names the calls in the order they arrive. UpdateView and UpdateHud add nothing, so the
        /// exact lists compared in the tests do not depend on how many frames have run.
        /// </summary>
        public List<string> Calls { get; } = new();
        public event Action<IReadOnlyDictionary<int, long>, IReadOnlyDictionary<int, long>>? OnStartButtonClicked;
        public event Action? OnExitButtonClicked;
        public event Action? OnPauseButtonClicked;
        public event Action<IBattleFighter, IBattleSkill>? OnAbilityButtonClicked { add { } remove { } }
        public IBattleLevel? PositionedLevel => null;
        /// <summary>
        /// Starts with one entry on each side, which is enough for the state to create a core.
        /// </summary>
        public void PressStart() => OnStartButtonClicked?.Invoke(new Dictionary<int, long> { [0] = 3 }, new Dictionary<int, long> { [0] = 9 });
        /// <summary>
        /// The same press with nobody placed; the state must not create a core for it.
        /// </summary>
        public void PressStartEmpty() => OnStartButtonClicked?.Invoke(new Dictionary<int, long>(), new Dictionary<int, long>());
        public void PressPause() => OnPauseButtonClicked?.Invoke();
        public void PressExit() => OnExitButtonClicked?.Invoke();
        public void Initialize(Orv.CharacterService.Abstractions.ICharacterService characterService, Orv.AssetsManager.Abstractions.IAssetsManager assetsManager,
            Orv.Ui.Layers.IUILayersManager uiLayersManager, Orv.Ui.Runtime.Windows.IWindowManager? windowManager) => Calls.Add("initialize");
        public void Deinitialize() => Calls.Add("deinitialize");
        public void StartPositionCharacters(IBattleLevel level) => Calls.Add("position");
        public void StopPositionCharacters() => Calls.Add("stop position");
        public void BindToCore(IBattleCore core) => Calls.Add("bind");
        public void UnbindFromCore() => Calls.Add("unbind");
        public void StartBattle() => Calls.Add("start");
        public void StopBattle() => Calls.Add("stop");
        public Task WaitAnimationsEnd() => Task.CompletedTask;
        public void LinkBattleObjects(IEnumerable<IBattleUnit> objects) => Calls.Add("link");
        public void UpdateView(TimeSpan lifeTime) { }
        public void SetPauseState(bool paused) => Calls.Add("pause " + paused);
        public void UpdateCharacterViews() => Calls.Add("refresh heroes");
        /// <summary>
        /// This and the enemy's 80 are distinct, so a start event that swapped the two powers would
        /// be noticed.
        /// </summary>
        public int GetPlayerPower() => 120;
        public int GetEnemyPower() => 80;
        public void AddNewPlayerCharacter(IBattleUnit battleObject, Orv.CharacterService.Abstractions.ICharacterInstance character, Transform transform) { }
        public void SetPriorityFinisher(long heroId) { }
        public void UpdateHud() { }
        public void ResetSelection() { }
        public ISquadPicker? SquadPicker => null;
        public bool SetAutoMode(bool availability, bool value) => false;
        public bool TryGetAbilityPanel(IBattleSkill ability, out SceneObject? panel, out SceneObject? button)
        {
            panel = button = null;
            return false;
        }
    }

    private sealed class Levels(IBattleLevel level) : Orv.BattleService.Abstractions.IBattleService, IService
    {
        public ServiceStatus Status => ServiceStatus.Initialized;
        /// <summary>
        /// Knows a single level. Any other id gives null, which is how a test enters the state with
        /// an unknown level.
        /// </summary>
        public IBattleLevel? GetBattleLevel(long id) => id == level.Id ? level : null;
        public List<IBattleLevel> GetAllBattleLevels() => [level];
    }

    private sealed class AssetsService : Orv.AssetsManager.Abstractions.IAssetsManager
    {
        public void PrewarmAsset<T>(string id, string featureDirectory, Orv.AssetsManager.Abstractions.AssetType assetType) where T : class { }
        public T? GetAsset<T>(string id, string featureDirectory, Orv.AssetsManager.Abstractions.AssetType assetType) where T : class => null;
        public Orv.Engine.Ui.Sprite? GetSprite(string id, Orv.AssetsManager.Abstractions.SpriteType type, string directoryPath, Orv.AssetsManager.Abstractions.AssetType assetType) => null;
        public string GetClassIconName(int classType) => "";
        public Orv.Engine.Ui.Sprite? GetClassIcon(int classType) => null;
    }

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// With missionWindows false the flow lacks its result windows. A nonzero mapObjectId ties
        /// the mission to a map object instead of a building.
        /// </summary>
        public Rig(bool missionWindows = true, long mapObjectId = 0)
        {
            Flow = new FlowRig(missionWindows);
            Flow.Context.Bind(new Levels(Level));
            // What the state hands the battle view.
            Flow.Context.Bind(new Orv.Tests.Shared.Battle.Roster());
            Flow.Context.Bind(new AssetsService());
            Flow.Ui.Attach(null, new Orv.Tests.Shared.Battle.UiLayersDouble());
            Flow.Context.Bind(Factory);
            // Takes the place of loading the battle scene: each load creates a new FakeView, so
            // View is null before the first visit and a later visit replaces it.
            Flow.Scenes.OnLoaded = _ =>
            {
                var scene = Flow.World.Scenes.CreateScene("battle");
                View = scene.CreateObject("BattleView").AddComponent<FakeView>();
            };
            // The mission belongs to one place only: building 4 when mapObjectId is 0, otherwise
            // building 0 and the given map object. Its id 8 and order 2 return in the events and
            // the journal.
            Mission = new FakeBattleMission { Id = 8, Order = 2, BuildingId = mapObjectId == 0 ? 4 : 0, MapObjectId = mapObjectId, Battle = Level };
            Flow.Missions.Missions.Add(Mission);
            Flow.Missions.CurrentMission = Mission;
        }

        public FlowRig Flow { get; }
        public FakeLevel Level { get; } = new() { Id = 11 };
        public Factory Factory { get; } = new();
        public FakeBattleMission Mission { get; }
        public FakeView? View { get; private set; }
        public BattlerMissionGameplayState State => Flow.Machine.GetState<BattlerMissionGameplayState>();

        /// <summary>
        /// The default id is that of Level. The two frames let the entry, with its scene load,
        /// finish before the test goes on.
        /// </summary>
        public void Enter(long id = 11)
        {
            Flow.Run(() => Flow.Machine.Enter<BattlerMissionGameplayState, long>(id));
            Flow.Host.RunFrames(2);
        }

        public void Dispose() => Flow.Dispose();
    }

    [Fact]
    public void An_unknown_level_returns_to_the_map()
    {
        using var rig = new Rig();
        // Levels returns null for 99, so the state has no battle to set up and must leave by
        // itself.
        rig.Enter(99);
        Assert.True(rig.Flow.Machine.IsStateActive<MapState>());
        Assert.Equal(["#1"], rig.Flow.Scenes.Loads);
    }

    [Fact]
    public void The_battle_runs_two_seconds_of_game_time_after_the_start_press_and_a_pause_holds_the_delay()
    {
        using var rig = new Rig();
        var starts = new List<MissionStartEvent>();
        rig.Flow.Bus.Subscribe<MissionStartEvent>(starts.Add);
        var levelLoaded = 0;
        rig.State.OnLevelLoaded += () => levelLoaded++;
        rig.Enter();
        Assert.Equal(1, levelLoaded);
        // An exact list: the view is initialized first, then given the level for placing, and
        // nothing else happens before a button is pressed.
        Assert.Equal(["initialize", "position"], rig.View!.Calls);

        // An empty squad must not start the mission, so the single core and single start event
        // below come from the second press alone.
        rig.Flow.Run(rig.View.PressStartEmpty);
        Assert.Empty(rig.Factory.Made);
        rig.Flow.Run(rig.View.PressStart);
        var core = Assert.Single(rig.Factory.Made);
        var start = Assert.Single(starts);
        // Id, order and type come from the rig's mission, the powers from FakeView.
        Assert.Equal((8, 2, MissionType.Battle, 120, 80), (start.MissionId, start.MissionOrder, start.MissionType, start.PlayerPower, start.EnemyPower));

        // One second passes, then five while paused, then 1.2 after resuming. Only 1 + 1.2 = 2.2
        // seconds count, just past the two-second delay. Had the paused time counted, the core
        // would already be running at the check in the middle.
        rig.Flow.Host.Advance(TimeSpan.FromSeconds(1));
        rig.Flow.Run(rig.View.PressPause);
        Assert.Equal(0f, rig.Flow.World.Time.TimeScale);
        rig.Flow.Host.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(BattleState.Creating, core.State);
        Assert.Equal(0, core.Frames);
        rig.Flow.Run(rig.State.ResumeMission);
        rig.Flow.Host.Advance(TimeSpan.FromSeconds(1.2));
        Assert.Equal(BattleState.Running, core.State);
        Assert.True(core.Frames > 0);
        Assert.Contains("link", rig.View.Calls);
    }

    [Fact]
    public void Leaving_the_battle_lets_go_of_its_view_and_level_so_the_scene_can_go_and_the_next_visit_finds_them_again()
    {
        using var rig = new Rig();
        rig.Enter();
        var first = rig.View!;
        Assert.Same(first, rig.State.BattleView);
        rig.Flow.Run(first.PressExit);
        rig.Flow.Host.RunFrames(2);
        Assert.True(rig.Flow.Machine.IsStateActive<MapState>());
        Assert.Contains("deinitialize", first.Calls);
        // The state object is kept for its next visit: it must not keep the last battle scene's objects alive.
        Assert.Null(rig.State.BattleView);
        Assert.Null(rig.State.BattleLevel);

        // A second visit loads the scene again and so gets another FakeView, while the level is
        // looked up anew and is the same object.
        rig.Enter();
        Assert.NotNull(rig.State.BattleView);
        Assert.Same(rig.Level, rig.State.BattleLevel);
    }

    [Fact]
    public void A_won_battle_with_a_skipped_result_and_no_mission_left_returns_to_the_map()
    {
        using var rig = new Rig();
        // Keyed by the mission's id: winning mission 8 shows no result window.
        rig.Flow.Missions.Transitions[8] = new FakeClientData { TransitionType = MissionTransitionType.SkipResult };
        // Matches the mission's own building, where the mission being won is the only one, so
        // nothing is left to go on to.
        rig.Flow.Outpost.LastActiveBuildingId = 4;
        var ends = new List<MissionEndEvent>();
        rig.Flow.Bus.Subscribe<MissionEndEvent>(ends.Add);
        rig.Enter();
        rig.Flow.Run(rig.View!.PressStart);
        // Slightly more than the two-second start delay, so the core is running when the win is
        // set.
        rig.Flow.Host.Advance(TimeSpan.FromSeconds(2.1));
        var core = rig.Factory.Made[0];
        rig.Flow.Run(() => core.Set(BattleState.HostWin));
        rig.Flow.Host.RunFrames(2);
        Assert.True(Assert.Single(ends).IsMissionCompleted);
        Assert.True(rig.Mission.IsCompleted);
        Assert.True(rig.Flow.Machine.IsStateActive<MapState>());
        // The skipped result must also leave no trace of a complete window that opened and closed
        // again.
        Assert.DoesNotContain(rig.Flow.Windows.Journal, j => j.StartsWith("complete", StringComparison.Ordinal));
        Assert.Equal(1f, rig.Flow.World.Time.TimeScale);
    }

    [Theory]
    // The opening: the result of the first is skipped, the next one of map object 1 follows at once.
    [InlineData(MissionTransitionType.SkipResult)]
    // The complete window's next button.
    [InlineData(MissionTransitionType.Default)]
    public void A_won_map_object_mission_goes_on_to_its_map_objects_next_mission_though_the_last_building_has_none(MissionTransitionType transition)
    {
        // Both missions have building 0 and map object 1, while the last active building is 1. A
        // search by building would find nothing and end on the map, so the next mission can only
        // be found through the map object.
        using var rig = new Rig(mapObjectId: 1);
        var next = new FakeBattleMission { Id = 9, Order = 3, BuildingId = 0, MapObjectId = 1, Battle = rig.Level };
        rig.Flow.Missions.Missions.Add(next);
        rig.Flow.Missions.Transitions[8] = new FakeClientData { TransitionType = transition };
        rig.Flow.Outpost.LastActiveBuildingId = 1;
        rig.Enter();
        rig.Flow.Run(rig.View!.PressStart);
        rig.Flow.Host.Advance(TimeSpan.FromSeconds(2.1));
        rig.Flow.Run(() => rig.Factory.Made[0].Set(BattleState.HostWin));
        rig.Flow.Host.RunFrames(2);
        // The complete window opens only for the default transition, and its Next callback has to
        // be called by hand. With a skipped result there is no window to press.
        if (transition == MissionTransitionType.Default) rig.Flow.Run(() => rig.Flow.Windows.Complete!.Value.Next());
        rig.Flow.Host.RunFrames(2);
        // Exactly one start: moving on must not launch the next mission twice.
        Assert.Equal(1, next.Starts);
        Assert.True(rig.Flow.Machine.IsStateActive<BattlerMissionGameplayState>());
        Assert.Same(next, rig.Flow.Missions.CurrentMission);
    }

    [Fact]
    public void A_game_without_the_mission_result_windows_is_refused_when_its_flow_is_made_naming_them()
    {
        // A finished battle could never leave without its result windows: the flow is not made at all.
        using var rig = new Rig(missionWindows: false);
        // The rig itself is built without complaint; the exception comes when the flow's machine
        // is asked for.
        var refused = Assert.Throws<ContainerException>(() => rig.Flow.Machine);
        Assert.Equal(typeof(IMissionWindows), refused.Missing);
        Assert.Contains(nameof(IMissionWindows), refused.Message);
    }

    [Fact]
    public void A_lost_battle_shows_the_lose_window_three_seconds_later_unless_the_state_is_left()
    {
        using var rig = new Rig();
        rig.Enter();
        rig.Flow.Run(rig.View!.PressStart);
        rig.Flow.Host.Advance(TimeSpan.FromSeconds(2.1));
        rig.Flow.Run(() => rig.Factory.Made[0].Set(BattleState.HostLose));
        // 2.9 seconds after the defeat the window must still be closed, and 0.2 later, at 3.1, it
        // must be open.
        rig.Flow.Host.Advance(TimeSpan.FromSeconds(2.9));
        Assert.DoesNotContain("lose 8", rig.Flow.Windows.Journal);
        rig.Flow.Host.Advance(TimeSpan.FromSeconds(0.2));
        Assert.Contains("lose 8", rig.Flow.Windows.Journal);

        // Retry: back to squad selection in the same scene, a new core with a new seed.
        rig.Flow.Run(() => rig.Flow.Windows.Lose!.Retry!());
        rig.Flow.Run(rig.View.PressStart);
        Assert.Equal(2, rig.Factory.Made.Count);
        // Still one scene load after the retry, so the same FakeView serves both battles.
        Assert.Single(rig.Flow.Scenes.Loads);

        // The second battle ends and is left at once, while its three-second wait is running. Four
        // seconds later the journal still holds only the first battle's entry, so leaving the
        // state cancels the wait.
        rig.Flow.Run(() => rig.Factory.Made[1].Set(BattleState.TimeIsUp));
        rig.Flow.Run(rig.View.PressExit);
        rig.Flow.Host.Advance(TimeSpan.FromSeconds(4));
        Assert.Single(rig.Flow.Windows.Journal, "lose 8");
        Assert.True(rig.Flow.Machine.IsStateActive<MapState>());
    }

    [Fact]
    public void Aborting_from_the_settings_fires_the_interrupted_event_and_returns_to_the_map()
    {
        using var rig = new Rig();
        var interrupted = new List<MissionInterruptedEvent>();
        rig.Flow.Bus.Subscribe<MissionInterruptedEvent>(interrupted.Add);
        rig.Enter();
        rig.Flow.Run(rig.View!.PressStart);
        // The reported time is the full 3 seconds since the start press, so the two-second start
        // delay is part of it.
        rig.Flow.Host.Advance(TimeSpan.FromSeconds(3));
        rig.Flow.Run(rig.State.AbortMission);
        var e = Assert.Single(interrupted);
        Assert.True(e.IsHeroesBattle);
        Assert.Equal(3f, e.MissionTimeInSeconds);
        Assert.True(rig.Flow.Machine.IsStateActive<MapState>());
    }
}
