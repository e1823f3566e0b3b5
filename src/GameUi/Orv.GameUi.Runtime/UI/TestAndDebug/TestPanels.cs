using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattleService.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Localization.Runtime;
using Orv.LocalMapSystem.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.Layers;
using Orv.Ui.Runtime.Tools;
using Orv.Ui.Runtime.Windows;

namespace Orv.Core.Runtime.UI.TestAndDebug;

public static class TestWindowKeys
{
    /// <summary>The name of the test panel's picture in the tour.</summary>
    public const string TestPanel = "TestPanelWindow";
    public const string BattleTestWindow = WindowKeys.BattleTestWindow;
    public const string MissionsTestWindow = WindowKeys.MissionsTestWindow;
    public const string RaceTestWindow = WindowKeys.RaceTestWindow;
}

/// <summary>
/// The developers' canvas: a small "DEV" tab at the screen's edge that opens the test panel. Without the debug
/// option it removes its own object as soon as it wakes, with everything under it.
/// </summary>
public sealed class TestCanvas : Component
{
    private DebugOptions _options = null!;

    public void Inject(DebugOptions options) => _options = options;

    /// <summary>The tab that shows and hides the panel.</summary>
    public Button? ToggleButton { get; set; }

    /// <summary>The panel with the test entries.</summary>
    public SceneObject? Panel { get; set; }

    public bool IsPanelShown => Panel is { ActiveSelf: true };

    protected override void Awake()
    {
        if (!_options.Enabled)
        {
            SceneObject.Destroy();
            return;
        }
        Panel?.SetActive(false);
        ToggleButton?.OnClick.AddListener(() => SetPanelShown(!IsPanelShown));
    }

    public void SetPanelShown(bool shown) => Panel?.SetActive(shown);
}

/// <summary>A button of the panel that opens one window through the window manager.</summary>
public abstract class OpenWindowTestButton : Component
{
    private IWindowManager _windows = null!;

    public void Inject(IWindowManager windows) => _windows = windows;

    public Button? Button { get; set; }

    protected abstract string WindowKey { get; }

    protected override void Awake() => Button?.OnClick.AddListener(() =>
    {
        // The panel lies over every window: it steps aside for the one it opens.
        GetComponentInParent<TestCanvas>()?.SetPanelShown(false);
        _ = _windows.ShowAsync(WindowKey);
    });
}

public sealed class BattleTestButton : OpenWindowTestButton
{
    protected override string WindowKey => TestWindowKeys.BattleTestWindow;
}

public sealed class MissionsTestButton : OpenWindowTestButton
{
    protected override string WindowKey => TestWindowKeys.MissionsTestWindow;
}

public sealed class RaceTestButton : OpenWindowTestButton
{
    protected override string WindowKey => TestWindowKeys.RaceTestWindow;
}

/// <summary>An entry of the panel that opens the first developers' scene of its kind bound; inert, and says so, while none is.</summary>
public abstract class OpenSceneTestButton<TScene> : Component where TScene : ITestScene
{
    private IReadOnlyList<TScene> _scenes = [];

    public void Inject(IReadOnlyList<TScene> scenes) => _scenes = scenes;

    public Button? Button { get; set; }

    public Label? Caption { get; set; }

    /// <summary>The caption while no scene is offered.</summary>
    protected abstract string Missing { get; }

    protected override void Awake()
    {
        var scene = _scenes.FirstOrDefault();
        // Titles are text keys: the entry reads in the player's language.
        if (Caption != null) LocalizationLabel.Of(Caption).SetKeyNoFormat(scene?.Title ?? Missing);
        if (Button == null) return;
        Button.Interactable = scene != null;
        Button.OnClick.AddListener(() =>
        {
            GetComponentInParent<TestCanvas>()?.SetPanelShown(false);
            scene?.Open();
        });
    }
}

/// <summary>Opens the squad battle presentation's test scene.</summary>
public sealed class BattleTestSceneButton : OpenSceneTestButton<IBattleTestScene>
{
    public const string MissingCaption = "UI_Screens_Dev_Battle_Scene_Missing";

    protected override string Missing => MissingCaption;
}

/// <summary>Opens the preview of a hero's ultimate with its effect.</summary>
public sealed class UltimatePreviewButton : OpenSceneTestButton<IUltimatePreviewScene>
{
    public const string MissingCaption = "UI_Screens_Dev_Ultimate_Preview_Missing";

    protected override string Missing => MissingCaption;
}

/// <summary>
/// Turns the tutorial on and off. Every toggle lifts the tutorial's input filter, gives the map camera back and
/// hides the pointing hand before it sets the tutorial's state; a service the game lacks is skipped.
/// </summary>
public sealed class TutorsTestButton : Component
{
    private Optional<ITutorialSystem> _tutorial;
    private Optional<IInterceptInputService> _input;
    private TurfMapCamera _camera = null!;
    private Optional<IUILayersManager> _layers;
    public const string TutorialOnKey = "UI_Screens_Dev_Tutorial_On";
    public const string TutorialOffKey = "UI_Screens_Dev_Tutorial_Off";

    private bool _isOn = true;
    private Color _activeColor;
    private Color _inactiveColor;

    public void Inject(Optional<ITutorialSystem> tutorial, Optional<IInterceptInputService> input, TurfMapCamera camera,
        Optional<IUILayersManager> layers)
    {
        _tutorial = tutorial;
        _input = input;
        _camera = camera;
        _layers = layers;
    }

    public Button? Button { get; set; }

    public Image? ButtonImage { get; set; }

    public Label? Caption { get; set; }

    public bool IsOn => _isOn;

    protected override void Awake()
    {
        if (_tutorial.TryGet(out var tutorial)) _isOn = tutorial.IsActive;
        var color = ButtonImage?.Color ?? Color.White;
        _activeColor = color with { A = 1f };
        _inactiveColor = color with { A = 0.25f };
        if (_input.TryGet(out var input)) input.AllowAlwaysClickable([Button]);
        Button?.OnClick.AddListener(Toggle);
        UpdateActivity();
    }

    public void Toggle()
    {
        _isOn = !_isOn;
        UpdateActivity();
    }

    private void UpdateActivity()
    {
        if (ButtonImage != null) ButtonImage.Color = _isOn ? _activeColor : _inactiveColor;
        if (Caption != null) LocalizationLabel.Of(Caption).SetKeyNoFormat(_isOn ? TutorialOnKey : TutorialOffKey);
        if (_input.TryGet(out var input)) input.UnblockAllButtons();
        _camera.Instance?.ActivateController();
        if (_layers.TryGet(out var layers)) layers.HideFinger();
        if (_tutorial.TryGet(out var tutorial)) tutorial.SetActive(_isOn);
    }
}

/// <summary>Hides the windows panel when it wakes; a click shows it.</summary>
public sealed class WindowsTestButton : Component
{
    public Button? Button { get; set; }

    public WindowsTestPanel? Panel { get; set; }

    protected override void Awake()
    {
        Panel?.SceneObject.SetActive(false);
        Button?.OnClick.AddListener(() => Panel?.SceneObject.SetActive(true));
    }
}

/// <summary>One button of the windows panel.</summary>
public sealed class WindowsTestBtn : Component
{
    private Action? _showAction;

    public Label? Text { get; set; }

    public Button? Button { get; set; }

    public void Init(string text, Action showAction)
    {
        if (Text != null) Text.Text = text;
        _showAction = showAction;
    }

    protected override void Awake() => Button?.OnClick.AddListener(() => _showAction?.Invoke());
}

/// <summary>A scroll list with one button per game window, opened as it would be in play (sample rewards for the reward window).</summary>
public sealed class WindowsTestPanel : Component
{
    private IWindowManager _windows = null!;
    private int _sCounter;

    public void Inject(IWindowManager windows) => _windows = windows;

    public Button? CloseButton { get; set; }

    /// <summary>The button template.</summary>
    public Template? BtnPrefab { get; set; }

    /// <summary>Where the buttons go.</summary>
    public Transform? ListContent { get; set; }

    /// <summary>The window keys listed, in order.</summary>
    public static readonly IReadOnlyList<string> Windows =
    [
        WindowKeys.UnlockGameFeature, WindowKeys.InventoryWindow, WindowKeys.ChapterPresentationWindow, WindowKeys.DeadWindow, WindowKeys.GetResourcesWindow,
        WindowKeys.LoadScreenWindow, WindowKeys.MissionCompleteWindow, WindowKeys.MissionLoseWindow, WindowKeys.PrivacyPolicyWindow,
        WindowKeys.NewQuestWindow, WindowKeys.MainSettingsWindow, WindowKeys.ReadMoreWindow, WindowKeys.RewardWindow, WindowKeys.SettingWindow,
        WindowKeys.TurfInfoWindow, WindowKeys.TurfIncomeWindow, WindowKeys.UnlockWeaponWindow, WindowKeys.GunShopWindow, WindowKeys.GachaMainWindow,
        WindowKeys.GachaProbabilityWindow, WindowKeys.GachaUnpackWindow, WindowKeys.HeroUnlockedWindow, WindowKeys.HeroUpgradeWindow,
        WindowKeys.HeroesListWindow, WindowKeys.StarCompletedWindow, WindowKeys.ConnectLostWindow, WindowKeys.HeroOfferRewardPlanWindow,
        WindowKeys.GymWindow, WindowKeys.DialoguesWindow, WindowKeys.HeroStoryWindow,
    ];

    /// <summary>The reward lists the reward window is shown with, one after another.</summary>
    public static IReadOnlyList<(string Type, int Id, long Amount)> SampleRewards(int counter)
    {
        (string, int, long) p = ("premium", 1, 10), m1 = ("material", 1, 200000), m2 = ("material", 2, 15000), m3 = ("material", 3, 10000);
        return counter switch
        {
            0 => [p],
            1 => [p, m1, m2],
            2 => [p, m1, m2, m3, p, ("hero", 1, 1), ("hero", 4, 1), m3, p, m1],
            _ => [p, m1, m2, m3, p, m1, m2, m3, p, m1, p, m1, m2, m3, p, m1, m2, m3, p, m1],
        };
    }

    /// <summary>The next sample list: lists 0, 1 and 2 move the counter on, list 3 back to 0.</summary>
    public IReadOnlyList<(string Type, int Id, long Amount)> NextSampleRewards()
    {
        var list = SampleRewards(_sCounter);
        _sCounter = _sCounter >= 3 ? 0 : _sCounter + 1;
        return list;
    }

    /// <summary>Opens the reward window with a sample list (the reward window's own data comes through this callback).</summary>
    public Func<IWindowManager, IReadOnlyList<(string Type, int Id, long Amount)>, Task>? ShowRewards { get; set; }

    protected override void Awake()
    {
        CloseButton?.OnClick.AddListener(() => SceneObject.SetActive(false));
        if (BtnPrefab != null && ListContent != null)
        {
            foreach (var key in Windows)
            {
                var button = World.Instantiate(BtnPrefab, ListContent).GetComponent<WindowsTestBtn>()!;
                Action show = key == WindowKeys.RewardWindow && ShowRewards != null
                    ? () => _ = ShowRewards(_windows, NextSampleRewards())
                    : () => _ = _windows.ShowAsync(key);
                button.Init(key, () =>
                {
                    // The list and the panel lie over every window: they step aside for the one they open.
                    SceneObject.SetActive(false);
                    GetComponentInParent<TestCanvas>()?.SetPanelShown(false);
                    show();
                });
            }
        }
    }
}

/// <summary>Every street mission (or, for races, every race) with a button that starts it.</summary>
public abstract class MissionListTestWindow<TMission> : WindowBase where TMission : class, IMission
{
    private readonly List<MissionTestItem> _allItems = new();
    private IMissionSystem _missionSystem = null!;

    private MissionStatesHost _states = null!;

    /// <summary>The game states are the start-up's state machine, made after the windows' services.</summary>
    public void Inject(IMissionSystem missionSystem, MissionStatesHost states)
    {
        _missionSystem = missionSystem;
        _states = states;
    }

    public Template? ItemPrototype { get; set; }

    public Transform? Content { get; set; }

    /// <summary>Shown while there is no mission of the kind.</summary>
    public SceneObject? EmptyLabel { get; set; }

    public IReadOnlyList<MissionTestItem> Items => _allItems;

    protected abstract void Enter(IMissionStates states, TMission mission);

    /// <summary>Entries beside the game's missions (the street scenes to practise in).</summary>
    protected virtual IEnumerable<TMission> ExtraMissions() => [];

    protected override void OnShowCallback()
    {
        base.OnShowCallback();
        if (ItemPrototype != null && Content != null && _allItems.Count == 0)
        {
            foreach (var mission in _missionSystem.GetAllMissions<TMission>().Concat(ExtraMissions()))
            {
                var item = World.Instantiate(ItemPrototype, Content).GetComponent<MissionTestItem>()!;
                item.Model = mission;
                item.OnFightButtonClicked += OnFight;
                _allItems.Add(item);
            }
        }
        EmptyLabel?.SetActive(_allItems.Count == 0);
    }

    private void OnFight(MissionTestItem item)
    {
        if (item.Model is not TMission mission || _states.States is not { } states) return;
        mission.StartMission();
        Enter(states, mission);
        Hide();
    }

    protected override void OnDestroy()
    {
        foreach (var item in _allItems)
        {
            item.OnFightButtonClicked -= OnFight;
            if (!item.IsDestroying) item.SceneObject.Destroy();
        }
        _allItems.Clear();
        base.OnDestroy();
    }
}

[WindowName(TestWindowKeys.MissionsTestWindow)]
public sealed class MissionsTestWindow : MissionListTestWindow<IDirectControlMission>
{
    public override string GetWindowName() => TestWindowKeys.MissionsTestWindow;

    /// <summary>The street scenes offered for practice (no scenario, nothing reported), by scene name.</summary>
    public List<string> PracticeScenes { get; } = new();

    protected override IEnumerable<IDirectControlMission> ExtraMissions() =>
        PracticeScenes.Select((scene, i) => (IDirectControlMission)new PracticeStreetMission(-1 - i, scene));

    protected override void Enter(IMissionStates states, IDirectControlMission mission) => states.EnterDirectControlMission(mission);
}

[WindowName(TestWindowKeys.RaceTestWindow)]
public sealed class RaceTestWindow : MissionListTestWindow<IRaceMission>
{
    public override string GetWindowName() => TestWindowKeys.RaceTestWindow;

    protected override void Enter(IMissionStates states, IRaceMission mission) => states.EnterRace(mission);
}

/// <summary>
/// Every battle level: fight one, or batch-simulate several (both sides automatic) to see how often the squad wins.
/// Simulating a level adds it to the batch or takes it out again; every change runs the whole batch anew.
/// </summary>
[WindowName(TestWindowKeys.BattleTestWindow)]
public sealed class BattleTestWindow : WindowBase
{
    private readonly Dictionary<IBattleLevel, BattleTestMissionItem> _allItems = new();
    private IBattleBatchSimulatorFactory _simulators = null!;
    private IBattleService _battleService = null!;
    private IBattleBatchSimulator? _battleSimulator;
    private bool _firstStart = true;
    private bool _isInfoShowing;
    private bool _hooked;

    private MissionStatesHost _states = null!;

    /// <summary>The game states are the start-up's state machine, made after the windows' services.</summary>
    public void Inject(MissionStatesHost states) => _states = states;

    public void Inject(IBattleBatchSimulatorFactory simulators, IBattleService battleService)
    {
        _simulators = simulators;
        _battleService = battleService;
    }

    public Template? ItemPrototype { get; set; }
    public Transform? Content { get; set; }
    public Button? ShowInfoButton { get; set; }
    public Image? ShowInfoCheckBoxImage { get; set; }
    public Color CheckBoxOnColor { get; set; } = Color.FromBytes(0x4C, 0xAF, 0x50);
    public Color CheckBoxOffColor { get; set; } = Color.FromBytes(0x55, 0x5B, 0x6A);
    public Button? WipeButton { get; set; }
    public Slider? Slider { get; set; }

    public bool IsWiped { get; private set; }

    public IReadOnlyDictionary<IBattleLevel, BattleTestMissionItem> Items => _allItems;

    public IBattleBatchSimulator? Simulator => _battleSimulator;

    public override string GetWindowName() => TestWindowKeys.BattleTestWindow;

    protected override void OnInitialize()
    {
        base.OnInitialize();
        if (_hooked) return;
        _hooked = true;
        ShowInfoButton?.OnClick.AddListener(ToggleInfo);
        WipeButton?.OnClick.AddListener(Wipe);
        Slider?.OnValueChanged.AddListener(v => _battleSimulator?.SetSpeedMultiplier(v));
    }

    protected override void OnShowCallback()
    {
        base.OnShowCallback();
        if (_firstStart)
        {
            var levels = _battleService.GetAllBattleLevels();
            if (ItemPrototype != null && Content != null)
            {
                foreach (var level in levels)
                {
                    var item = World.Instantiate(ItemPrototype, Content).GetComponent<BattleTestMissionItem>()!;
                    item.Model = level;
                    item.OnFightButtonClicked += OnFight;
                    item.OnSimulateButtonClicked += OnSimulate;
                    item.OnInfoActiveChanged += OnItemInfoChanged;
                    _allItems[level] = item;
                }
            }
            _battleSimulator = _simulators.Create();
            _battleSimulator.SetSpeedMultiplier(Slider?.Value ?? 1f);
            _battleSimulator.OnSimulationFinished += OnSimulationFinished;
        }
        SetCheckBox();
        _firstStart = false;
    }

    private void SetCheckBox()
    {
        if (ShowInfoCheckBoxImage != null) ShowInfoCheckBoxImage.Color = _isInfoShowing ? CheckBoxOnColor : CheckBoxOffColor;
    }

    private void ToggleInfo()
    {
        _isInfoShowing = !_isInfoShowing;
        SetCheckBox();
        foreach (var item in _allItems.Values) item.UpdateInfoActive(_isInfoShowing);
    }

    private void OnItemInfoChanged(bool _)
    {
        _isInfoShowing = _allItems.Values.All(i => i.IsInfoShowing);
        SetCheckBox();
    }

    private void OnFight(BattleTestMissionItem item)
    {
        if (item.Model is not { } level) return;
        Hide();
        _states.States?.EnterBattlerMission(level.Id);
    }

    public void OnSimulate(BattleTestMissionItem item)
    {
        if (item.Model is not { } level || _battleSimulator is not { } simulator) return;
        if (simulator.SimulationModels.Contains(level))
        {
            simulator.RemoveSimulationModel(level);
        }
        else
        {
            simulator.AddSimulationModel(level);
            item.Wipe();
            item.SaveFinishResults(BattleState.None);
        }
        IsWiped = false;
        simulator.Stop();
        simulator.Run();
    }

    public void Wipe()
    {
        _battleSimulator?.Stop();
        _battleSimulator?.ClearSimulationModels();
        foreach (var item in _allItems.Values) item.Wipe();
        IsWiped = true;
    }

    private void OnSimulationFinished(IBattleLevel level, BattleState state)
    {
        if (!_allItems.TryGetValue(level, out var item)) return;
        if (IsWiped) item.Wipe();
        else item.SaveFinishResults(state);
    }

    protected override void OnDestroy()
    {
        _battleSimulator?.Stop();
        base.OnDestroy();
    }
}

/// <summary>
/// A street scene entered for practice from the test panel: a street mission with no rewards, no requirements and no
/// scenario, which the server never hears of (completing it changes nothing).
/// </summary>
public sealed class PracticeStreetMission(long id, string sceneName) : IDirectControlMission
{
    private static readonly Orv.Reward.Abstractions.IRewards NoRewards = new Orv.Reward.Model.Rewards(new List<Orv.Reward.Abstractions.IReward>());

    public event Action<IMission>? OnMissionComplete;
    public event Action<IMission>? OnMissionStart;
    public long Id { get; } = id;
    public int BuildingId => 0;
    public bool IsCompleted => false;
    public long MapObjectId => 0;
    public string NpcAssetId => string.Empty;
    public int Order => 1;
    public string Description => SceneName + " (practice)";
    public Orv.Reward.Abstractions.IRewards Rewards => NoRewards;
    public Orv.RequirementSystem.Abstractions.IRequirements Requirements { get; } = new Orv.RequirementSystem.Abstractions.Requirements(0);
    public bool IsMapObjectMission => false;
    public string SceneName { get; } = sceneName;
    public Orv.Reward.Abstractions.IRewards AdditionalRewardLimits => NoRewards;
    public Orv.Reward.Abstractions.IRewards PaidLoot => NoRewards;
    public void StartMission() => OnMissionStart?.Invoke(this);
    public void DeactivateMission() { }
    public void CompleteMission() => OnMissionComplete?.Invoke(this);
    public void CleanUp()
    {
        OnMissionComplete = null;
        OnMissionStart = null;
    }
}
