/*
 * Plays street and race missions through the game's state machine and checks where each outcome
 * leads. A test usually prepares missions and transitions in a FlowRig, enters a gameplay state
 * with a mission, runs two frames so the scene load can finish, then fires a completed or failed
 * event on the bus. The result is read from the active state and from what the rig's fakes
 * recorded: scene loads, window journal, comics and launcher calls. Waits are covered by advancing
 * the host's clock, not by real time.
 */
using Orv.Core.Runtime.StateMachine;
using Orv.Engine;
using Orv.GameEvents.Runtime;
using Orv.GameFlow.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.Game.Tests.Support;

namespace Orv.Game.Tests;

public sealed class MissionStateTests
{
    [Fact]
    public void A_street_mission_whose_scene_fails_to_load_returns_to_the_map()
    {
        using var rig = new FlowRig();
        // The failure has to be set before the state is entered, as entering starts the load.
        rig.Scenes.Failing.Add("street");
        var mission = new FakeStreetMission { Id = 5 };
        rig.Run(() => rig.Machine.Enter<DirectControlMissionGameplayState, IDirectControlMission>(mission));
        rig.Host.RunFrames(2);
        Assert.True(rig.Machine.IsStateActive<MapState>());
        // The failed attempt is recorded too, so the list shows one try at the street and then the
        // load that goes with the map, with no retry.
        Assert.Equal(["street", "#1"], rig.Scenes.Loads);
    }

    [Theory]
    [InlineData(MissionTransitionType.SkipResult, null)]
    [InlineData(MissionTransitionType.Comics, "comic_7")]
    public void A_won_street_mission_with_nothing_left_to_play_returns_to_the_map(MissionTransitionType type, string? comic)
    {
        using var rig = new FlowRig();
        var mission = new FakeStreetMission { Id = 5, BuildingId = 3 };
        // This is the only mission in the list, so after the win there is no next one to go on to.
        rig.Missions.Missions.Add(mission);
        // Transitions are looked up by mission id, so the key has to match the mission's Id of 5.
        rig.Missions.Transitions[5] = new FakeClientData { TransitionType = type, TransitionValue = comic };
        var starts = new List<MissionStartEvent>();
        var ends = new List<MissionEndEvent>();
        rig.Bus.Subscribe<MissionStartEvent>(starts.Add);
        rig.Bus.Subscribe<MissionEndEvent>(ends.Add);
        rig.Run(() => rig.Machine.Enter<DirectControlMissionGameplayState, IDirectControlMission>(mission));
        rig.Host.RunFrames(2);
        Assert.Single(starts);
        Assert.Equal(MissionType.Map, starts[0].MissionType);

        rig.Run(() => rig.Bus.Fire<DirectControlMissionCompletedEvent>());
        Assert.True(mission.IsCompleted);
        // The end event arrives at the win, before any comic is finished, and it arrives once.
        Assert.True(Assert.Single(ends).IsMissionCompleted);
        if (comic != null)
        {
            Assert.Equal([comic], rig.Comics.Shown);
            // The street state stays active while the comic is shown; only Finish lets the flow go
            // on to the map.
            Assert.True(rig.Machine.IsStateActive<DirectControlMissionGameplayState>());
            rig.Run(rig.Comics.Finish);
        }
        Assert.True(rig.Machine.IsStateActive<MapState>());
        // Neither transition type may open the completion window on the way.
        Assert.DoesNotContain(rig.Windows.Journal, j => j.StartsWith("complete", StringComparison.Ordinal));
    }

    /// <summary>A practice run the mission system does not list (entered from the test panel) is the current mission
    /// while it is played, not the real mission played before it.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_practice_mission_the_system_does_not_list_is_the_current_one_while_played(bool race)
    {
        using var rig = new FlowRig();
        var earlier = new FakeStreetMission { Id = 5, BuildingId = 3 };
        rig.Missions.Missions.Add(earlier);
        // The earlier mission is set as current first, so the check fails if entering a state
        // leaves the old value in place.
        rig.Missions.CurrentMission = earlier;
        FakeMission practice = race ? new FakeRaceMission { Id = -1 } : new FakeStreetMission { Id = -1, SceneName = "back street" };

        // The variable has the base type, while each state is entered with its own mission
        // interface, hence the pattern match and the cast.
        if (practice is IRaceMission r) rig.Run(() => rig.Machine.Enter<RaceState, IRaceMission>(r));
        else rig.Run(() => rig.Machine.Enter<DirectControlMissionGameplayState, IDirectControlMission>((IDirectControlMission)practice));

        Assert.Same(practice, rig.Missions.CurrentMission);
    }

    /// <summary>
    /// Keeps only the ids passed to Stop, in order, which is enough to see that a scene's music was
    /// ended.
    /// </summary>
    private sealed class RecordingAudio : Orv.AudioSystem.Abstractions.IAudioManager
    {
        public List<string> Stopped { get; } = new();
        public void Play(string id, System.Numerics.Vector3? point = null) { }
        public void MuteSFX() { }
        public void UnmuteSFX() { }
        public void Stop(string id) => Stopped.Add(id);
    }

    /// <summary>
    /// Derives from Component so that an object in the built scene can carry it. The immediate and
    /// the timed calls leave different words, so a test can tell a hard cut from a fade.
    /// </summary>
    private sealed class RecordingFader : Component, Orv.Core.Abstractions.ICombatFader
    {
        public List<string> Calls { get; } = new();
        public void ShowImmediately() => Calls.Add("show");
        public void HideImmediately() => Calls.Add("hide");
        public void Show(float delayTime, float animationTime) => Calls.Add("fade in");
        public void Hide(float delayTime, float animationTime) => Calls.Add("fade out");
        public void ShowAndHide(float animationTime, float pauseTime) => Calls.Add("flash");
    }

    /// <summary>
    /// Remembers the mission given to Initialize and otherwise acts as an empty storage: values are
    /// 0, no budget is allowed and nothing can be used.
    /// </summary>
    private sealed class SceneLoot : ILootStorage
    {
        /// <summary>
        /// The empty accessors satisfy the interface without keeping handlers, as this double never
        /// raises the event.
        /// </summary>
        public event Action<string, long, long>? LootValueChanged { add { } remove { } }
        public IMission? Mission { get; private set; }
        public void Initialize(IMission? mission) => Mission = mission;
        public long GetValue(string id) => 0;
        public bool HaveBudgetFor(string id, long value, out long allowedBudget) { allowedBudget = 0; return false; }
        public long IncrementValue(string id, long value) => 0;
        public IReadOnlyList<ZoServer.View.ResourceView> GetMissionLootReward() => [];
        public bool TryUse(string id, int value) => false;
    }

    /// <summary>
    /// The states are made before any mission scene: what the scene builds (its music, a race's fader, a street's loot
    /// storage) reaches them through the world's scene parts once the scene has built it, and the parts are empty again
    /// once the scene is gone.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_won_mission_uses_the_music_and_fader_its_scene_built_and_the_parts_empty_with_the_scene(bool race)
    {
        using var rig = new FlowRig();
        var audio = new RecordingAudio();
        rig.World.Container.BindInstance<Orv.AudioSystem.Abstractions.IAudioManager>(audio);
        // Both variables are filled by the load callback below, so they stay null until a state
        // has loaded its scene; for a street the fader stays null throughout.
        Scene? built = null;
        RecordingFader? fader = null;
        var loot = new SceneLoot();
        // Plays the part of the scene's own setup. The fader or loot storage is bound in the
        // scene's container first, so it is already there when the installer or the hand-over is
        // added.
        rig.Scenes.OnLoaded = name =>
        {
            built = rig.World.Scenes.CreateScene(name);
            rig.World.Scenes.SetActiveScene(built);
            Orv.AudioSystem.Runtime.LocationSoundStartup.AddTo(built, "music " + name);
            if (race)
            {
                fader = built.CreateObject("Fader").AddComponent<RecordingFader>();
                built.Container.BindInstance<Orv.Core.Abstractions.ICombatFader>(fader);
                Orv.VehicleSystem.Runtime.Race.RaceMissionInstaller.InstallBindings(built);
            }
            else
            {
                built.Container.BindInstance<ILootStorage>(loot);
                Orv.Game.Content.Scenes.Street.StreetLootHandOver.AddTo(built);
            }
        };
        FakeMission mission = race ? new FakeRaceMission { Id = 7, BuildingId = 3, SceneName = "race" } : new FakeStreetMission { Id = 5, BuildingId = 3, SceneName = "street" };
        rig.Missions.Missions.Add(mission);
        // Nothing has been loaded yet, so the world must not know any music; this makes the
        // non-null check after entering meaningful.
        Assert.Null(rig.Music.Instance);
        if (mission is IRaceMission r) rig.Run(() => rig.Machine.Enter<RaceState, IRaceMission>(r));
        else rig.Run(() => rig.Machine.Enter<DirectControlMissionGameplayState, IDirectControlMission>((IDirectControlMission)mission));
        rig.Host.RunFrames(2);
        Assert.NotNull(rig.Music.Instance);
        // A race scene binds no loot storage, so its slot stays empty; a street must expose the
        // very instance its scene bound.
        Assert.Same(race ? null : loot, rig.Loot.Instance);
        // The storage must have been initialised with the mission being played.
        if (!race) Assert.Same(mission, loot.Mission);

        if (race) rig.Run(() => rig.Bus.Fire<RaceMissionCompletedEvent>());
        else rig.Run(() => rig.Bus.Fire<DirectControlMissionCompletedEvent>());
        // The id is built from the scene name, for example "music street", and must be stopped
        // once.
        Assert.Equal([race ? "music race" : "music street"], audio.Stopped);
        // A race uses the immediate show and hide, in that order. A street has no fader, so the
        // null falls back to an empty list.
        Assert.Equal(race ? ["show", "hide"] : [], fader?.Calls ?? []);
        Assert.Contains(race ? "complete 7" : "complete 5", rig.Windows.Journal);

        rig.Run(() => rig.Windows.Complete!.Value.Back());
        Assert.True(rig.Machine.IsStateActive<MapState>());
        // The loot slot has to be empty as soon as the map is active, before the test unloads the
        // built scene. Music and fader are checked only after the unload and two more frames.
        Assert.Null(rig.Loot.Instance);
        rig.Run(() => rig.World.Scenes.UnloadAsync(built!));
        rig.Host.RunFrames(2);
        Assert.Null(rig.Music.Instance);
        Assert.Null(rig.Fader.Instance);
    }

    [Fact]
    public void A_state_machine_made_without_a_service_its_states_need_fails_naming_the_states_maker_and_the_service()
    {
        using var rig = new FlowRig();
        // The service must be unbound before the first use of rig.Machine, because reading that
        // property is what creates the states and raises the error.
        rig.World.Container.Unbind<IMissionLauncher>();
        var error = Assert.Throws<ContainerException>(() => rig.Machine);
        // The exception carries both types as data, so a missing binding can be traced without
        // parsing the message.
        Assert.Equal(typeof(GameStates), error.Consumer);
        Assert.Equal(typeof(IMissionLauncher), error.Missing);
        Assert.Contains("Cannot provide 'IMissionLauncher' for 'GameStates'", error.Message);
    }

    [Fact]
    public void The_next_street_mission_runs_in_the_same_state_with_one_subscription()
    {
        using var rig = new FlowRig();
        var first = new FakeStreetMission { Id = 5, BuildingId = 3, SceneName = "street-a" };
        var second = new FakeStreetMission { Id = 6, BuildingId = 3, SceneName = "street-b" };
        // Both missions share building 3, so the second one is available as the next after the
        // first is won.
        rig.Missions.Missions.AddRange([first, second]);
        // Only mission 5 skips its result. Mission 6 has no transition entry and therefore ends
        // with the completion window.
        rig.Missions.Transitions[5] = new FakeClientData { TransitionType = MissionTransitionType.SkipResult };
        var ends = 0;
        rig.Bus.Subscribe<MissionEndEvent>(_ => ends++);
        rig.Run(() => rig.Machine.Enter<DirectControlMissionGameplayState, IDirectControlMission>(first));
        rig.Host.RunFrames(2);
        rig.Run(() => rig.Bus.Fire<DirectControlMissionCompletedEvent>());
        rig.Host.RunFrames(2);
        Assert.Equal(["street-a", "street-b"], rig.Scenes.Loads);
        Assert.Equal(1, second.Starts);
        // The state object is the same one, now holding the second mission, so anything it keeps
        // per mission must be replaced.
        Assert.Same(second, rig.Machine.GetState<DirectControlMissionGameplayState>().CurrentMission);

        rig.Run(() => rig.Bus.Fire<DirectControlMissionCompletedEvent>());
        // One end per win makes 2. If the first mission's subscription were still alive beside a
        // new one, the second win would be handled twice and the count would go higher.
        Assert.Equal(2, ends);
        Assert.Contains("complete 6", rig.Windows.Journal);
        // No mission is left after the second, so Continue leads to the map.
        rig.Run(() => rig.Windows.Complete!.Value.Continue());
        Assert.True(rig.Machine.IsStateActive<MapState>());
    }

    [Fact]
    public void A_death_shows_the_dead_window_for_two_seconds_then_after_one_more_the_lose_window()
    {
        using var rig = new FlowRig();
        // Takes the slot for the building views while it is still empty; the test fills it later
        // to imitate a map that sets up late.
        var viewsSlot = rig.BuildingViews;
        var mission = new FakeStreetMission { Id = 5 };
        rig.Run(() => rig.Machine.Enter<DirectControlMissionGameplayState, IDirectControlMission>(mission));
        rig.Host.RunFrames(2);
        // True brings up the dead window first. The letterbox test below passes false and gets the
        // lose window after two frames.
        rig.Run(() => rig.Bus.Fire(new DirectControlMissionFailedEvent(true)));
        Assert.Equal(["hide building", "dead"], rig.Windows.Journal);
        // The steps stay off the exact limits: 1.9 s is just before the two seconds, 2.1 s just
        // after, and the last step ends at 3.2 s, past the further second even if that began only
        // at 2.1 s.
        rig.Host.Advance(TimeSpan.FromSeconds(1.9));
        Assert.DoesNotContain("hide dead", rig.Windows.Journal);
        rig.Host.Advance(TimeSpan.FromSeconds(0.2));
        Assert.Contains("hide dead", rig.Windows.Journal);
        Assert.DoesNotContain("lose 5", rig.Windows.Journal);
        rig.Host.Advance(TimeSpan.FromSeconds(1.1));
        Assert.Contains("lose 5", rig.Windows.Journal);

        // The gym button opens the map and focuses the gym once the map's building views have set up.
        rig.Run(() => rig.Windows.Lose!.Gym!());
        Assert.True(rig.Machine.IsStateActive<MapState>());
        rig.Host.RunFrames(3);
        // The map is active but has no building views yet, so the focus request must wait instead
        // of being dropped or run early.
        Assert.Empty(rig.Outpost.Focused);
        var views = rig.World.CreateObject("Buildings").AddComponent<ViewsDouble>();
        viewsSlot.Set(views);
        rig.Host.RunFrames(2);
        // The request is carried out once, after the slot is filled. The double finds no item for
        // any id, so a present manager is all the wait needs.
        Assert.Equal([24], rig.Outpost.Focused);
    }

    /// <summary>The letterbox is a screen-wide layer: a street mission left while its cut-scene shows the bars takes
    /// them down, whichever way it is left.</summary>
    [Theory]
    [InlineData("map")]
    [InlineData("lose window exit")]
    public void A_street_mission_left_during_a_cut_scene_takes_its_letterbox_down(string way)
    {
        using var rig = new FlowRig();
        var mission = new FakeStreetMission { Id = 5 };
        rig.Run(() => rig.Machine.Enter<DirectControlMissionGameplayState, IDirectControlMission>(mission));
        rig.Host.RunFrames(2);
        // The mission's cut-scene shows the bars.
        rig.Run(() => rig.Windows.SetMovieEffectLayerVisible(true));
        // One way enters the map directly, the other goes through a failed mission and the lose
        // window's exit, so the bars must come down on both paths.
        if (way == "map")
        {
            rig.Run(() => rig.Machine.Enter<MapState>());
        }
        else
        {
            rig.Run(() => rig.Bus.Fire(new DirectControlMissionFailedEvent(false)));
            rig.Host.RunFrames(2);
            rig.Run(() => rig.Windows.Lose!.Exit!());
        }
        Assert.True(rig.Machine.IsStateActive<MapState>());
        // The journal keeps the whole history, including the entry for showing the bars, so only
        // the last "movie" entry tells the final state.
        Assert.Equal("movie False", rig.Windows.Journal.Last(j => j.StartsWith("movie", StringComparison.Ordinal)));
    }

    private sealed class ViewsDouble : Component, Orv.Ui.GameWindows.IBuildingViewsManager
    {
        public Orv.Ui.GameWindows.IBuildingViewItem? GetItemById(int id) => null;
    }

    /// <summary>
    /// Ids 1 and 2 restart, with and without a reason; id 3 is the first to get the lose window.
    /// </summary>
    [Theory]
    [InlineData(1, "race_lost_time", false)]
    [InlineData(2, "", false)]
    [InlineData(3, "race_lost_time", true)]
    public void A_lost_race_restarts_the_first_two_missions_and_offers_the_lose_window_later(long id, string reason, bool loseWindow)
    {
        using var rig = new FlowRig();
        var mission = new FakeRaceMission { Id = id };
        rig.Run(() => rig.Machine.Enter<RaceState, IRaceMission>(mission));
        rig.Host.RunFrames(2);
        rig.Run(() => rig.Bus.Fire(new RaceMissionFailedEvent(reason)));
        // A reason is shown for a while before the flow goes on, so that case needs 6.1 s; with an
        // empty reason 0.1 s is enough.
        var wait = string.IsNullOrEmpty(reason) ? 0.1 : 6.1;
        rig.Host.Advance(TimeSpan.FromSeconds(wait));
        rig.Host.RunFrames(2);
        Assert.Equal(!string.IsNullOrEmpty(reason), rig.Windows.Journal.Contains("reason " + reason));
        Assert.Equal(loseWindow, rig.Windows.Journal.Contains("lose " + id));
        // The lose window is told why.
        Assert.Equal(loseWindow ? reason : null, rig.Windows.Lose?.Reason);
        // A restart loads the scene again, which makes 2 loads; with the lose window only the
        // first load has happened.
        Assert.Equal(loseWindow ? 1 : 2, rig.Scenes.Loads.Count);
        // True for both outcomes: a restart ends up in the race state again, and the lose window
        // opens without leaving it.
        Assert.True(rig.Machine.IsStateActive<RaceState>());
    }

    [Fact]
    public void A_won_race_with_a_comic_and_no_mission_left_returns_to_the_map()
    {
        using var rig = new FlowRig();
        var mission = new FakeRaceMission { Id = 4, BuildingId = 9 };
        rig.Missions.Missions.Add(mission);
        // The background image belongs to the transition data of the mission being entered, and
        // the load is recorded as scene name, "@" and image.
        rig.Missions.Transitions[4] = new FakeClientData { TransitionType = MissionTransitionType.Comics, TransitionValue = "c1", LoaderBgImage = "bg_race" };
        rig.Run(() => rig.Machine.Enter<RaceState, IRaceMission>(mission));
        rig.Host.RunFrames(2);
        Assert.Equal(["race@bg_race"], rig.Scenes.Loads);
        rig.Run(() => rig.Bus.Fire<RaceMissionCompletedEvent>());
        // The win alone only starts the comic; the return to the map waits for its end.
        rig.Run(rig.Comics.Finish);
        Assert.True(rig.Machine.IsStateActive<MapState>());
        // With no further mission listed, nothing may be handed to the launcher.
        Assert.Empty(rig.Launcher.Calls);
    }
}
