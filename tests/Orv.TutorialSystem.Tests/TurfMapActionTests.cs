/*
 * Runs tutorial script actions that act on the map: camera control, the day and night cycle, cut
 * scenes, showing the first resident and focusing a building. Tests put small doubles into the
 * container of an ActionRig, hand RunOne a script written as key:arguments, and call the delegate
 * it returns. That call answers true when the action has finished, null while it is still waiting
 * and false when it has failed. A double must be in place before the script that needs it is run.
 */
using System.Numerics;
using Orv.DayNight.Abstraction;
using Orv.Engine;
using Orv.LocalMapSystem.Abstractions;
using Orv.Outpost.Abstractions;

namespace Orv.TutorialSystem.Tests;

public sealed class TurfMapActionTests
{
    private sealed class DayNight : IDayNightService
    {
        /// <summary>
        /// Both events start with an empty handler, so ResetCycle can raise them without a null
        /// check.
        /// </summary>
        public event Action<DayNightState> StateChanged = _ => { };
        public event Action<DayNightPhase> PhaseChanged = _ => { };
        public DayNightState CurrentState { get; private set; }
        /// <summary>
        /// The state is stored before the events are raised, so a handler that reads CurrentState
        /// already sees the new value.
        /// </summary>
        public void ResetCycle(DayNightState state)
        {
            CurrentState = state;
            StateChanged(state);
            PhaseChanged(DayNightPhase.Day);
        }
        public DayNightPhase CurrentPhase => DayNightPhase.Day;
        public float FullDayToSec => 240;
    }

    /// <summary>
    /// The recorded text shows how arguments are read: "0" switches control off, "0,5" switches it
    /// off but exempts 5, and with "1,5" the second argument leaves no trace in the call.
    /// </summary>
    [Theory]
    [InlineData("changemapzoom:60,0.5", "zoom 60 0.5")]
    [InlineData("mapcameracontrolactivate:0", "off")]
    [InlineData("mapcameracontrolactivate:0,5", "off except 5")]
    [InlineData("mapcameracontrolactivate:1,5", "on")]
    public void The_camera_keys_drive_the_map_camera(string script, string call)
    {
        using var rig = new ActionRig();
        Assert.True(rig.RunOne(script)());
        Assert.Equal(call, rig.Camera.Calls[^1]);
    }

    /// <summary>
    /// The state name is case sensitive: "night" does not match Night, yet the action still answers
    /// true and the cycle lands in Day.
    /// </summary>
    [Theory]
    [InlineData("changedaynightstate:Night", DayNightState.Night)]
    [InlineData("changedaynightstate:night", DayNightState.Day)]
    public void Changedaynightstate_restarts_the_cycle_in_the_named_state(string script, DayNightState state)
    {
        using var rig = new ActionRig();
        var dayNight = new DayNight();
        // Starts from the opposite state, so the final check can pass only if the action really
        // changed it. The "night" row expects Day and therefore begins in Night.
        dayNight.ResetCycle(DayNightState.Night == state ? DayNightState.Day : DayNightState.Night);
        rig.Container.BindInstance<IDayNightService>(dayNight);
        Assert.True(rig.RunOne(script)());
        Assert.Equal(state, dayNight.CurrentState);
    }

    private sealed class Scene(string name, Transform? appear) : IResidentArrivalCutScene
    {
        public string CutSceneName => name;
        public Transform? AppearResident => appear;
    }

    private sealed class CutScenes : IMapCutScenes
    {
        public List<IMapCutScene> Scenes { get; } = new();
        public Action? Finish { get; private set; }
        public IMapCutScene? GetCutSceneByName(string name) => Scenes.FirstOrDefault(s => s.CutSceneName == name);
        /// <summary>
        /// Keeps the callback instead of calling it, so the test decides when the scene ends by
        /// invoking Finish. An unknown name returns false and leaves the previous Finish in place;
        /// a later successful play overwrites it.
        /// </summary>
        public bool TryPlayCutSceneByName(string name, Action? onFinish)
        {
            if (GetCutSceneByName(name) == null) return false;
            Finish = onFinish;
            return true;
        }
    }

    private sealed class Resident(SceneObject sceneObject) : IMapResident
    {
        public int ResidentId => 2;
        public SceneObject SceneObject => sceneObject;
        public Transform Transform => sceneObject.Transform;
        public bool IsWaiting => true;
        public Func<Transform?> GetUIItemFunc => () => null;
    }

    private sealed class Residents(IMapResident? resident) : IMapResidents
    {
        public IMapResident? GetResidentById(int id) => id == 2 ? resident : null;
    }

    [Fact]
    public void Playmapcutscene_and_showfirstresident_hold_until_the_scene_ends_and_a_missing_resident_hides_nothing()
    {
        using var rig = new ActionRig();
        var scenes = new CutScenes();
        var spot = rig.World.CreateObject("Spot");
        spot.Transform.Position = new Vector3(-4, 0, -5.5f);
        scenes.Scenes.Add(new Scene("resident_taxi", spot.Transform));
        rig.Container.Resolve<ScenePart<IMapCutScenes>>().Set(scenes);
        Assert.False(rig.RunOne("playmapcutscene:nothing")());

        var play = rig.RunOne("playmapcutscene:resident_taxi");
        // Still null because Finish has not been invoked; the same delegate answers true once it
        // has.
        Assert.Null(play());
        scenes.Finish!();
        Assert.True(play());

        // Without resident 2 on the map the action fails before it touches anything.
        Assert.False(rig.RunOne("showfirstresident")());
        var figure = rig.World.CreateObject("Resident 2");
        rig.Container.Resolve<ScenePart<IMapResidents>>().Set(new Residents(new Resident(figure)));
        var show = rig.RunOne("showfirstresident");
        // The figure is already hidden although the delegate has not been called yet, so RunOne
        // itself starts the action. The figure comes back, at the place named by the scene's
        // AppearResident, after Finish is invoked.
        Assert.False(figure.ActiveSelf);
        scenes.Finish!();
        Assert.True(show());
        Assert.True(figure.ActiveSelf);
        Assert.Equal(spot.Transform.Position, figure.Transform.Position);
    }

    private sealed class Context(List<string> focused) : IStrategicOutpostBuildingContext
    {
        public int BuildingId => 2;
        public int Level => 1;
        public observe.signal.ISignal OnUpdated { get; } = new observe.signal.Signal();
        public void EnterFocus() => focused.Add("focus 2");
        public CantConstructReason GetCantConstructReason() => CantConstructReason.None;
        public bool CanUpgradeOnceChildrenFurniture() => false;
        public bool CanConstructInstantly => false;
        public bool IsUnlocked() => true;
        public IReadOnlyList<IStrategicBuildingDescription> Descriptions => [];
    }

    /// <summary>
    /// One object plays manager, model and service by returning itself, so a lookup through any of
    /// the three reaches the same building context.
    /// </summary>
    private sealed class Outpost(Context context) : IStrategicOutpostBuildingsManager, IOutpostBuildingsModel, IOutpostBuildingsService
    {
        public IOutpostBuildingsModel Model => this;
        public IOutpostBuildingsService Service => this;
        public int LastActiveBuildingId { get; set; }
        public IReadOnlyList<IStrategicOutpostBuildingContext> BuildingContexts => [context];
        public bool TryGetBuildingContextById(int id, out IStrategicOutpostBuildingContext? found)
        {
            found = id == context.BuildingId ? context : null;
            return found != null;
        }
    }

    [Fact]
    public void Focusonbuilding_asks_the_outpost_to_focus_a_known_building()
    {
        using var rig = new ActionRig();
        var focused = new List<string>();
        rig.Container.BindInstance<IStrategicOutpostBuildingsManager>(new Outpost(new Context(focused)));
        Assert.True(rig.RunOne("focusonbuilding:2")());
        // An id that no building has and an argument that is not a number both fail, and the
        // single entry in the focus list proves that neither reached EnterFocus.
        Assert.False(rig.RunOne("focusonbuilding:99")());
        Assert.False(rig.RunOne("focusonbuilding:x")());
        Assert.Equal(["focus 2"], focused);
        Assert.True(rig.RunOne("log:a,b")());
    }
}
