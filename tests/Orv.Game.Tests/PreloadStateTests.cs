/*
 * Runs the game's state machine in a FlowRig and checks the way from PreloadState to the map or
 * the first mission. Fakes for screens, missions, scenes and the launcher record what the states
 * ask for, and the tests compare these journals and the active state. The later tests let the
 * street scene fail, which sends the flow back to the map and so exercises leaving and re-entering
 * it.
 */
using Orv.Analytics.Abstractions;
using Orv.Core.Runtime.StateMachine;
using Orv.GameFlow.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.Game.Tests.Support;

namespace Orv.Game.Tests;

public sealed class PreloadStateTests
{
    [Fact]
    public void Consent_is_asked_once_and_stored()
    {
        using var rig = new FlowRig();
        rig.Run(() => rig.Machine.Enter<PreloadState>());
        Assert.Equal(["load screen", "privacy"], rig.Screens.Journal);
        Assert.True(rig.Machine.IsStateActive<PreloadState>());
        // The machine stays in PreloadState until this callback is run. It is kept in a variable
        // so that it can be run twice.
        var accept = rig.Screens.Accept!;
        rig.Run(accept);
        // The second acceptance must have no effect: the steps below hold AcceptPrivacy and Finish
        // once each.
        rig.Run(accept);
        Assert.Equal([LoadingStep.AcceptPrivacy, LoadingStep.Finish], rig.Analytics.Steps);
        Assert.True(rig.Machine.IsStateActive<MapState>());
        // Consent is stored as the text True, the same value the next test writes beforehand to
        // pass the form.
        Assert.Equal("True", rig.World.KeyValueStore.GetString(PreloadState.AgreePolicyKey, ""));
        Assert.True(rig.Machine.GetState<MapState>().Ready.isReady());

        // Next launch: no consent form.
        rig.Screens.Journal.Clear();
        rig.Run(() => rig.Machine.Enter<PreloadState>());
        Assert.DoesNotContain("privacy", rig.Screens.Journal);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Before_the_first_mission_is_done_it_is_launched(bool completed, bool launched)
    {
        using var rig = new FlowRig(mapObjects: [1]);
        rig.World.KeyValueStore.SetString(PreloadState.AgreePolicyKey, "True");
        rig.Missions.Missions.Add(new FakeStreetMission { Id = 1, MapObjectId = 1, IsCompleted = completed });
        rig.Run(() => rig.Machine.Enter<PreloadState>());
        Assert.Equal(launched, rig.Machine.IsStateActive<DirectControlMissionGameplayState>());
        Assert.Equal(!launched, rig.Machine.IsStateActive<MapState>());
        // Launching the mission also records its map object, 1, as the last active building; with
        // the mission completed the value stays 0.
        Assert.Equal(launched ? 1 : 0, rig.Outpost.LastActiveBuildingId);
        Assert.Equal(launched ? ["map object 1"] : [], rig.Launcher.Calls);
    }

    [Fact]
    public void Leaving_the_map_unsets_its_readiness_until_the_map_has_loaded_again()
    {
        using var rig = new FlowRig();
        rig.Run(() => rig.Machine.Enter<MapState>());
        var map = rig.Machine.GetState<MapState>();
        Assert.True(map.Ready.isReady());
        // Makes the mission's scene load fail, so that entering the mission ends in a return to
        // the map.
        rig.Scenes.Failing.Add("street");
        rig.Run(() => rig.Machine.Enter<DirectControlMissionGameplayState, IDirectControlMission>(new FakeStreetMission { Id = 2 }));
        // Only the combination is ruled out: readiness may be true here if the machine has already
        // left the mission state.
        Assert.False(map.Ready.isReady() && rig.Machine.IsStateActive<DirectControlMissionGameplayState>());
        rig.Host.RunFrames(2);
        Assert.True(rig.Machine.IsStateActive<MapState>());
        Assert.True(map.Ready.isReady());
        // The map scene is loaded once for the first entry and once more for the return.
        Assert.Equal(2, rig.Scenes.Loads.Count(l => l == "#1"));
    }

    [Fact]
    public void Bound_map_listeners_hear_the_map_entered_loaded_left_and_entered_again()
    {
        using var rig = new FlowRig();
        var listener = new JournalMapListener();
        // Bound before the map is first entered, so the listener hears that entry too.
        rig.World.Container.Bind<IMapStateListener>().FromInstance(listener);
        rig.Run(() => rig.Machine.Enter<MapState>());
        rig.Scenes.Failing.Add("street");
        rig.Run(() => rig.Machine.Enter<DirectControlMissionGameplayState, IDirectControlMission>(new FakeStreetMission { Id = 2 }));
        // The street scene fails to load, so the flow goes back to the map.
        Assert.Equal(["entered", "loaded", "exited", "entered", "loaded"], listener.Journal);
    }

    /// <summary>
    /// Keeps the calls in the order they arrive, which lets the test compare the whole sequence at
    /// once.
    /// </summary>
    private sealed class JournalMapListener : IMapStateListener
    {
        public List<string> Journal { get; } = new();
        public void OnMapEntered() => Journal.Add("entered");
        public void OnMapLoaded() => Journal.Add("loaded");
        public void OnMapExited() => Journal.Add("exited");
    }
}
