/*
 * Builds a headless world in which tests can open and press the game's windows, with doubles that
 * record calls or give fixed answers in place of the services. The GameWindowsRig constructor
 * binds the doubles into the world's container, registers the window templates by name and runs a
 * first frame. A test then sets the doubles, calls Open for a live window and reads back what was
 * recorded. The windows of one rig share its doubles, so lists and counts add up through a test.
 * Set what a window reads while opening before the call to Open.
 */
using Orv.Tests.Shared;
using System.Numerics;
using Orv.AddressablesSystem.Abstractions;
using Orv.AudioSystem.Abstractions;
using Orv.Content.GameUi.Windows;
using Orv.Game.Content.GameUi.Windows;
using Orv.Cost.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.GachaSystem.Abstractions;
using Orv.GameFlow.Abstractions;
using Orv.Hints.Runtime;
using Orv.LocalMapSystem.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Ui.Layers;
using Orv.Ui.Runtime.Windows;
using RewardValue = Orv.Reward.Model.Reward;
using RewardList = Orv.Reward.Model.Rewards;

namespace Orv.GameUi.Tests.Windows;

/// <summary>The hero presentation window: records the heroes it was shown.</summary>
[WindowName(WindowKeys.HeroUnlockedWindow)]
public sealed class HeroWindowDouble : WindowBase, IHeroUnlockedWindow
{
    /// <summary>
    /// Stays null until Inject runs, and SetHero then drops the id without an error. An empty
    /// HeroLog can therefore also mean that the window was not injected.
    /// </summary>
    private HeroLog? _log;
    public void Inject(HeroLog log) => _log = log;
    public override string GetWindowName() => WindowKeys.HeroUnlockedWindow;
    public void SetHero(long id) => _log?.Shown.Add(id);
}

public sealed class HeroLog
{
    public List<long> Shown { get; } = new();
}

public sealed class LayersDouble : IUILayersManager
{
    /// <summary>
    /// Filled by the reward overload of FlyFxResource, in call order. The overload that takes a
    /// cost item leaves no trace here.
    /// </summary>
    public List<IReward> Flown { get; } = new();
    public int Stops { get; private set; }
    /// <summary>
    /// Throws, so a window that reaches for the hints layer fails its test at that point.
    /// </summary>
    public IHintsLayer HintsLayer => throw new NotSupportedException();
    public void SetMovieEffectLayerVisible(bool isVisible) { }
    public void AddResourceTargetProvider(IResourceTargetProvider provider) { }
    public void RemoveResourceTargetProvider(IResourceTargetProvider provider) { }
    public void FlyFxResource(Vector3 positionFrom, ICostItem cost) { }
    public void FlyFxResource(Vector3 positionFrom, IReward reward, Transform? toTransform) => Flown.Add(reward);
    public void StopAllFlyResources() => Stops++;
    public void HideFinger() { }
    public void MoveToTarget(Transform? target, float timeShow) { }
    public void MoveToTarget(Func<Transform?>? getTargetFunc, float timeShow) { }
    public void MoveToPos(Vector3 pos, float timeShow) { }
    public void PlayVsEffect(float? delay = null) { }
}

/// <summary>Translations read "key" or "key|arg,arg".</summary>
public sealed class LocalizationDouble : ILocalizationService
{
    /// <summary>
    /// The empty accessors discard each handler, so no window is told of a language change through
    /// this double.
    /// </summary>
    public event Action? OnUpdated { add { } remove { } }
    public bool IsInitialized => true;
    /// <summary>
    /// The indexer drops the table, while Translate with a table puts it in front: this["ui", "ok"]
    /// gives "ok" and Translate("ui", "ok") gives "ui:ok".
    /// </summary>
    public string this[string table, string key] => key;
    public string this[string key] => key;
    public string Translate(string table, string key) => table + ":" + key;
    public string Translate(string key) => key;
    public string TranslateFormat(Orv.AddressablesSystem.Abstractions.LocalizationTable table, string key, params object[] args) => TranslateFormat(key, args);
    /// <summary>
    /// The arguments are joined in the invariant culture, so expected texts do not depend on the
    /// machine: key "K" with 2 and 1.5 gives "K|2,1.5". With no arguments the bar still stands, as
    /// in "K|".
    /// </summary>
    public string TranslateFormat(string key, params object[] args) =>
        key + "|" + string.Join(",", args.Select(a => Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture)));
    public bool HasIdent(string table, string key) => false;
    public bool HasIdent(string key) => false;
}

public sealed class MusicDouble : IMusicPlayer
{
    /// <summary>
    /// Keeps the calls in order, so a test can look at the last one to learn how the music was
    /// left.
    /// </summary>
    public List<string> Calls { get; } = new();
    public void PauseMusic() => Calls.Add("pause");
    public void ResumeMusic() => Calls.Add("resume");
    public void StopAllMusic() => Calls.Add("stop");
}

public sealed class VolumesDouble : IAudioVolumes
{
    public float MusicVolume { get; set; } = 1f;
    public float SoundVolume { get; set; } = 1f;
    /// <summary>
    /// Anything above 0.5 counts as on: 0.6 goes to 0, while 0.5 and 0.3 go to 1. A volume in
    /// between is not restored by a second toggle.
    /// </summary>
    public void ToggleMusic() => MusicVolume = MusicVolume > 0.5f ? 0f : 1f;
    public void ToggleSound() => SoundVolume = SoundVolume > 0.5f ? 0f : 1f;
    public void SetMusicVolume(float volume) => MusicVolume = volume;
    public void SetSoundVolume(float volume) => SoundVolume = volume;
}

public sealed class CameraDouble : IMapCameraController, Orv.ServiceLocator.Runtime.IService
{
    public event Action? OnChanged;
    public bool IsActiveController { get; private set; } = true;
    public int? ExceptionBuildingId => null;
    /// <summary>
    /// The flag changes before the event is raised, so a handler reads the new state. The event is
    /// raised even when the controller was already inactive.
    /// </summary>
    public void DeactivateController() { IsActiveController = false; OnChanged?.Invoke(); }
    public void ActivateController() { IsActiveController = true; OnChanged?.Invoke(); }
    /// <summary>
    /// The building id is ignored: this acts as a plain deactivation, and ExceptionBuildingId stays
    /// null.
    /// </summary>
    public void DeactivateControllerExcept(int buildingId) => DeactivateController();
    public SceneObject CameraObject => throw new NotSupportedException();
    public void SetPositionCameraTarget(Vector3 position, float time) { }
    public void SetZoomDistance(float distance, float time) { }
}

public sealed class ControlDouble : IMissionStateControl
{
    public int Resumed { get; private set; }
    public int Aborted { get; private set; }
    public void ResumeMission() => Resumed++;
    public void AbortMission() => Aborted++;
}

public class MissionDouble : IMission
{
    public event Action<IMission>? OnMissionComplete { add { } remove { } }
    public event Action<IMission>? OnMissionStart { add { } remove { } }
    public long Id { get; init; } = 5;
    public int BuildingId { get; init; } = 3;
    public bool IsCompleted => false;
    /// <summary>
    /// Zero, the default, means that the mission belongs to no map object; IsMapObjectMission is
    /// derived from it.
    /// </summary>
    public long MapObjectId { get; init; }
    public string NpcAssetId => string.Empty;
    public int Order => 0;
    public string Description => string.Empty;
    public IRewards Rewards { get; init; } = new RewardList(new List<IReward>());
    /// <summary>
    /// Throws on reading, so a window under test must get by without a mission's requirements.
    /// </summary>
    public IRequirements Requirements => throw new NotSupportedException();
    public bool IsMapObjectMission => MapObjectId != 0;
    public void StartMission() { }
    public void DeactivateMission() { }
    public void CompleteMission() { }
    public void CleanUp() { }
}

public sealed class MissionSystemDouble : IMissionSystem
{
    /// <summary>
    /// One answer for every building and every map object, as both progress methods return it
    /// whatever id they get. The default is one mission done of three.
    /// </summary>
    public (int, int) Progress { get; set; } = (1, 3);
    /// <summary>
    /// Returned for any map object id, not just for 1.
    /// </summary>
    public bool MapObjectOneDone { get; set; } = true;
    public bool IsInitialized { get; set; } = true;
    public IMission? CurrentMission { get; set; }
    public IReadOnlyList<IMission> AllMissions => [];
    public event Action? OnCompleteAnyMission { add { } remove { } }
    public IMission? GetBuildingMissionById(long id) => null;
    public IMission? GetMapObjectMissionById(long id) => null;
    public IBattleMission? GetBattlerMissionById(long battleId) => null;
    public IReadOnlyList<long> GetMissionsByBuildingId(int turfId) => [];
    public IReadOnlyList<long> GetCompletedMissionsByBuildingId(int turfId) => [];
    public IReadOnlyList<T> GetAllMissions<T>() where T : class, IMission => [];
    public bool IsCompleteMissionByBuildingId(int buildingId) => false;
    public IMission? GetCurrentMissionByBuildingId(int buildingId) => null;
    public (int Completed, int Total) GetProgressMissionsBuilding(int buildingId) => Progress;
    public IMission? GetCurrentMissionByMapObjectId(long mapObjectId) => null;
    public (int Completed, int Total) GetProgressMissionsMapObject(long mapObjectId) => Progress;
    public IReadOnlyList<long> GetMissionsByMapObjectId(long mapObjectId) => [];
    public IReadOnlyList<long> GetCompletedMissionsByMapObjectId(long mapObjectId) => [];
    public bool IsCompleteMissionMapObjectId(long mapObjectId) => MapObjectOneDone;
    /// <summary>
    /// Finds no transition for any mission: the result is false and data is null.
    /// </summary>
    public bool TryGetMissionTransition(IMission? mission, out IMissionClientData? data)
    {
        data = null;
        return false;
    }
}

/// <summary>A headless world with the window manager, the game window templates and the services doubles.</summary>
public sealed class GameWindowsRig : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public WindowManager Manager { get; }
    public TemplateTable Loader { get; } = new();
    public LayersDouble Layers { get; } = new();
    public MusicDouble Music { get; } = new();
    public VolumesDouble Volumes { get; } = new();
    public CameraDouble Camera { get; } = new();
    public MissionSystemDouble Missions { get; } = new();
    public HeroLog Heroes { get; } = new();

    public GameWindowsRig(Action<Container>? bind = null)
    {
        // Clears the context the test runner may have set on this thread, so that awaits begun
        // here do not post their continuations back to the runner.
        SynchronizationContext.SetSynchronizationContext(null);
        Host.World.Container.Bind<Orv.AddressablesSystem.Abstractions.IResourceLoader>().FromInstance(Loader);
        Context = Host.World.CreateObject("GameContext").AddComponent<Orv.ServiceLocator.Runtime.GameContext>();
        // The windows find the map's camera in the application context, where the map binds it.
        Context.Bind(Camera);
        UiServices.BindWindowStackKinds(Host.World.Container);
        var root = Host.World.CreateObject("Windows");
        root.AddComponent<Canvas>();
        Manager = root.AddComponent<WindowManager>();
        foreach (var template in GameWindowTemplates.All()) Loader.Templates[template.Name] = template;
        // Written after the loop, so the recording double wins over any template that
        // GameWindowTemplates.All gives under the same name.
        Loader.Templates[WindowKeys.HeroUnlockedWindow] = new Template(WindowKeys.HeroUnlockedWindow, r => { r.AddComponent<Canvas>(); r.AddComponent<HeroWindowDouble>(); });
        var container = Host.World.Container;
        container.Bind<IUILayersManager>().FromInstance(Layers);
        container.Bind<IMusicPlayer>().FromInstance(Music);
        container.Bind<IAudioVolumes>().FromInstance(Volumes);
        container.Bind<Orv.Ui.Platform.IVibrationSettings>().FromInstance(new Orv.Core.Runtime.UI.Windows.StoredVibrationSettings(Host.World.KeyValueStore));
        container.Bind<IMapCameraController>().FromInstance(Camera);
        // This holder, the container's IMapCameraController and the game context all lead to the
        // same CameraDouble, so a test sees one camera state whichever way a window reaches it.
        var mapCamera = new TurfMapCamera();
        mapCamera.Set(Camera);
        container.BindInstance(mapCamera);
        container.Bind<IMissionSystem>().FromInstance(Missions);
        container.Bind<IWindowManager>().FromInstance(Manager);
        container.Bind<HeroLog>().FromInstance(Heroes);
        container.Bind<ILocalizationService>().FromInstance(new LocalizationDouble());
        // Made on each request, so that a login state the test puts in later names the player.
        container.Bind<Orv.Core.Runtime.UI.Windows.EmailSender>().FromMethod(c =>
            new Orv.Core.Runtime.UI.Windows.EmailSender(c.Resolve<IExternalBrowser>(), c.Resolve<Orv.WebService.Abstractions.IGameServer>()));
        // The caller's bindings come after the rig's own and before BindQuiet and the first frame,
        // so they are in place when that frame runs. A caller that replaces a type bound above has
        // to unbind it first, as Use does.
        bind?.Invoke(container);
        UiServices.BindQuiet(container);
        Blanks.StandInFor(Host);
        Host.RunFrame();
    }

    public Orv.ServiceLocator.Runtime.GameContext Context { get; }

    /// <summary>Binds <paramref name="service"/> as the world's <typeparamref name="T"/> for the windows made from now on.</summary>
    public void Use<T>(T service) where T : class
    {
        // Unbinding first makes the new service replace the old binding instead of standing beside
        // it.
        Host.World.Container.Unbind<T>();
        Host.World.Container.BindInstance(service);
    }

    /// <summary>
    /// Starts the show without awaiting it, then runs two frames in which the opening can finish,
    /// and asserts that the window is there. As the task is discarded, an error inside it is not
    /// rethrown here and shows up as the failed assertion. The init action goes to ShowAsync, so it
    /// can fill the window as part of the opening.
    /// </summary>
    public T Open<T>(Action<T>? init = null) where T : WindowBase
    {
        _ = Manager.ShowAsync(init);
        Host.RunFrames(2);
        Assert.True(Manager.TryGetOpenedWindow<T>(out var window));
        return window!;
    }

    /// <summary>
    /// Turns tuples into a reward list without merging: two entries of the same type and id stay
    /// two here. A call with no arguments gives an empty list, which the tests use for a mission
    /// that pays nothing.
    /// </summary>
    public static IRewards Rewards(params (string Type, int Id, long Amount)[] items) =>
        new RewardList(items.Select(i => new RewardValue(i.Type, i.Id, i.Amount)));

    public void Dispose() => Host.Dispose();
}
