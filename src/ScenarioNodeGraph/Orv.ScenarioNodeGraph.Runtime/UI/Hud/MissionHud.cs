using System.Globalization;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Ui;
using Orv.GameFlow.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.ScenarioNodeGraph.Abstractions;
using Orv.ScenarioNodeGraph.Runtime.Goals;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.Layers;

namespace Orv.ScenarioNodeGraph.Runtime
{
    /// <summary>
    /// The HUD of a street-mission scene. Its visibility is a counter of hide requests shared by several owners (the goal
    /// system while paused and after the outcome, scenario actions around dialogues and cut-scenes, races): it shows while
    /// no request is held. The counter never goes below 0, so a stray show request cannot keep the HUD up through a later
    /// hide. The player's controls of the scene (the joysticks, the weapon switch) live outside it and are faded out and
    /// made untouchable with it, so that nothing of the mission's play shows while it is put away; they keep running.
    /// It also offers its counters as landing points for flying resource icons.
    /// </summary>
    public sealed class DirectControlMissionHud : Component, IDirectControlMissionHud, IResourceTargetProvider
    {
        private readonly Dictionary<string, Transform> _resourceTargets = new(StringComparer.Ordinal);
        private IUILayersManager _uiLayersManager = null!;
        private int _hideCounter;

        public void Inject(IUILayersManager uiLayersManager) => _uiLayersManager = uiLayersManager;

        public int HideCounter => _hideCounter;

        /// <summary>The player's controls outside the HUD that hide and show with it.</summary>
        public List<CanvasGroup> Controls { get; } = new();

        public bool IsActive => SceneObject.ActiveSelf;

        public IReadOnlyDictionary<string, Transform> ResourceTargets => _resourceTargets;

        protected override void Start()
        {
            _uiLayersManager.AddResourceTargetProvider(this);
            foreach (var target in GetComponentsInChildren<IResourceTarget>())
            {
                if (!_resourceTargets.TryAdd(target.ID, target.Target))
                    Debugger.LogError("DirectControlMissionHud: a second resource target '" + target.ID + "' is not registered");
            }
        }

        public void RequestHide()
        {
            _hideCounter++;
            Apply();
        }

        public void RequestShow()
        {
            if (_hideCounter > 0) _hideCounter--;
            Apply();
        }

        private void Apply()
        {
            var shown = _hideCounter < 1;
            SceneObject.SetActive(shown);
            foreach (var group in Controls)
            {
                group.Alpha = shown ? 1f : 0f;
                group.Interactable = shown;
                group.BlocksRaycasts = shown;
            }
        }

        public Transform? GetTargetTransform(string label) => _resourceTargets.GetValueOrDefault(label);

        public Transform? GetFallbackTransform()
        {
            foreach (var target in _resourceTargets.Values) return target;
            return null;
        }

        protected override void OnDestroy() => _uiLayersManager.RemoveResourceTargetProvider(this);
    }
}

namespace Orv.ScenarioNodeGraph.UI.Hud
{
    using Orv.ScenarioNodeGraph.Runtime;

    /// <summary>Runs an action once a scene's graph is prepared (at once when it already is); disposing stops the wait.</summary>
    public sealed class GraphReady : IDisposable
    {
        private BaseScenarioGraph? _graph;
        private Action? _ready;

        public GraphReady(BaseScenarioGraph? graph, Action ready)
        {
            if (graph == null) return;
            if (graph.IsInitialized)
            {
                ready();
                return;
            }
            _graph = graph;
            _ready = ready;
            graph.Initialized += OnInitialized;
        }

        private void OnInitialized()
        {
            var ready = _ready;
            Dispose();
            ready?.Invoke();
        }

        public void Dispose()
        {
            if (_graph != null) _graph.Initialized -= OnInitialized;
            _graph = null;
            _ready = null;
        }
    }

    /// <summary>The mission's amount of one loot id (the storage's value plus what the inventory holds of it), and where its icons land.</summary>
    public sealed class DirectControlMissionCashPanel : Component, IResourceTarget
    {
        private ILootStorage _lootStorage = null!;
        private IInventory _inventory = null!;
        private IInventoryItem? _inventoryItem;

        public Label? ValueText { get; set; }

        public Transform? ResourceTargetPoint { get; set; }

        public string LootId { get; set; } = "cash";

        public string ID => LootId;

        public Transform Target => ResourceTargetPoint ?? Transform;

        public void Inject(ILootStorage lootStorage, IInventory inventory)
        {
            _lootStorage = lootStorage;
            _inventory = inventory;
        }

        protected override void Start()
        {
            _lootStorage.LootValueChanged += OnLootValueChanged;
            _inventoryItem = _inventory.GetItemByLabel(LootId);
            if (_inventoryItem == null) Debugger.LogError("Can't find enty in inventory for: " + LootId);
            ShowValue(_lootStorage.GetValue(LootId));
        }

        private void OnLootValueChanged(string id, long previous, long value)
        {
            if (string.Equals(id, LootId, StringComparison.Ordinal)) ShowValue(value);
        }

        private void ShowValue(long value)
        {
            if (ValueText != null) ValueText.Text = string.Format(CultureInfo.InvariantCulture, "{0}", value + (_inventoryItem?.Quantity ?? 0));
        }

        protected override void OnDestroy()
        {
            _lootStorage.LootValueChanged -= OnLootValueChanged;
        }
    }

    /// <summary>Pauses the mission and opens the pause window, which resumes it when it closes or lets the player leave it.</summary>
    public sealed class DirectControlMissionPauseButton : Component
    {
        private IMissionWindows _windows = null!;
        private ScenarioSceneGraph _holder = null!;
        private GoalSystem? _goalSystem;
        private GraphReady? _ready;

        public Button? Button { get; set; }

        public void Inject(IMissionWindows windows, ScenarioSceneGraph holder)
        {
            _windows = windows;
            _holder = holder;
        }

        protected override void Start()
        {
            (Button ?? GetComponent<Button>())?.OnClick.AddListener(OnClick);
            _ready = new GraphReady(_holder.Graph, () => _goalSystem = _holder.Graph!.GoalSystem);
        }

        private void OnClick()
        {
            if (_goalSystem == null || _goalSystem.IsEnded || _goalSystem.IsPaused) return;
            _goalSystem.PauseScenario();
            _ = _windows.ShowSettings(_goalSystem);
        }

        protected override void OnDestroy()
        {
            _ready?.Dispose();
            (Button ?? GetComponent<Button>())?.OnClick.RemoveListener(OnClick);
        }
    }

    /// <summary>The developers' skip button: not offered in the game, it removes itself.</summary>
    public sealed class DirectControlMissionSkipButton : Component
    {
        protected override void Start() => SceneObject.Destroy();
    }

    /// <summary>The button that takes the player off a turret, with its tutorial arrow.</summary>
    public sealed class DirectControlMissionTurretExitButton : Component, IDirectControlMissionTurretExitButton
    {
        private DirectControlMissionTurretExitButtonTutorState _tutorState = DirectControlMissionTurretExitButtonTutorState.NO_TUTOR;
        private bool _isClicked;
        private bool _isVisible;

        public Button? Button { get; set; }

        public SceneObject? TutorArrow { get; set; }

        /// <summary>The object shown and hidden (the button's own unless set).</summary>
        public SceneObject? View { get; set; }

        public bool IsClicked => _isClicked;

        public DirectControlMissionTurretExitButtonTutorState TutorState => _tutorState;

        protected override void Start()
        {
            (Button ?? GetComponent<Button>())?.OnClick.AddListener(() => _isClicked = true);
            ApplyView();
        }

        public void ShowAndWait()
        {
            _isClicked = false;
            _isVisible = true;
            ApplyView();
        }

        public void Hide()
        {
            _isClicked = false;
            _isVisible = false;
            _tutorState = DirectControlMissionTurretExitButtonTutorState.NO_TUTOR;
            ApplyView();
        }

        public void SetTutorState(DirectControlMissionTurretExitButtonTutorState state)
        {
            _tutorState = state;
            ApplyView();
        }

        private void ApplyView()
        {
            var view = View ?? SceneObject;
            switch (_tutorState)
            {
                case DirectControlMissionTurretExitButtonTutorState.HIDE_BUTTON:
                    view.SetActive(false);
                    break;
                case DirectControlMissionTurretExitButtonTutorState.INDICATE_BUTTON:
                    view.SetActive(_isVisible);
                    TutorArrow?.SetActive(_isVisible);
                    break;
                default:
                    view.SetActive(_isVisible);
                    TutorArrow?.SetActive(false);
                    break;
            }
        }
    }

    /// <summary>
    /// Places the mission's one combat consumable (a med kit, a mine) at the player's feet for one unit of the mission's
    /// loot; within tutorial zones only, when they are set.
    /// </summary>
    public sealed class DirectControlMissionUseConsumableButton : Component
    {
        private IPlayer _player = null!;
        private IInstantiator _instantiator = null!;
        private ILootStorage _lootStorage = null!;
        private CombatConsumable? _config;
        private List<Collider>? _collidersToUse;

        public Template? ConsumableTemplate { get; set; }

        public Button? Button { get; set; }

        public Label? CounterLabel { get; set; }

        public string CurrentConsumableId { get; set; } = string.Empty;

        public Collider[]? TutorialColliders { get; set; }

        public bool RemoveTutorialColliderOnUse { get; set; } = true;

        public CanvasGroup? CanvasGroup { get; set; }

        /// <summary>The object shown while there is something to use (the button's own unless set).</summary>
        public SceneObject? View { get; set; }

        public void Inject(IPlayer player, IInstantiator instantiator, ICombatLootCatalog lootCatalog, ILootStorage lootStorage)
        {
            _player = player;
            _instantiator = instantiator;
            _lootStorage = lootStorage;
            _lootStorage.LootValueChanged += OnLootValueChanged;
            _config = lootCatalog.UniqueCombatConsumables.FirstOrDefault(c => c.LootId == CurrentConsumableId);
            if (_config == null)
            {
                Debugger.LogError("Invalid combat consumable Id: " + CurrentConsumableId);
                return;
            }
            if (TutorialColliders is { Length: > 0 }) _collidersToUse = TutorialColliders.ToList();
        }

        protected override void Start()
        {
            if (_config != null) OnLootValueChanged(_config.LootId, 0, _lootStorage.GetValue(_config.LootId));
            (Button ?? GetComponent<Button>())?.OnClick.AddListener(OnClick);
        }

        private void OnLootValueChanged(string id, long previous, long value)
        {
            if (_config == null || id != _config.LootId) return;
            (View ?? SceneObject).SetActive(value > 0);
            if (value >= 1 && CounterLabel != null) CounterLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", value, _config.Limit);
        }

        public bool IsUsable => _config != null && (_collidersToUse is not { Count: > 0 } || InsideCollider() != null);

        /// <summary>How many units this button has spent (a press that found none left, or was outside its zones, spends none).</summary>
        public int Spent { get; private set; }

        protected override void Update()
        {
            if (CanvasGroup != null) CanvasGroup.Alpha = IsUsable ? 1f : 0.5f;
        }

        private Collider? InsideCollider()
        {
            if (_collidersToUse == null || _player.TargetPoint == null) return null;
            var position = _player.TargetPoint.Position;
            for (var i = _collidersToUse.Count - 1; i >= 0; i--)
            {
                var collider = _collidersToUse[i];
                if (collider == null || collider.IsDestroyed)
                {
                    _collidersToUse.RemoveAt(i);
                    continue;
                }
                if (CombatColliderUtils.IsPointInside(collider, position)) return collider;
            }
            return null;
        }

        private void OnClick()
        {
            if (_config == null || _player.TargetPoint == null) return;
            var position = _player.TargetPoint.Position;
            if (_collidersToUse is { Count: > 0 })
            {
                var collider = InsideCollider();
                if (collider == null) return;
                Use(position);
                if (!RemoveTutorialColliderOnUse) return;
                _collidersToUse.Remove(collider);
                collider.SceneObject.Destroy();
                return;
            }
            Use(position);
        }

        private void Use(System.Numerics.Vector3 position)
        {
            if (!_lootStorage.TryUse(_config!.LootId, 1))
            {
                (View ?? SceneObject).SetActive(false);
                return;
            }
            Spent++;
            if (ConsumableTemplate != null)
                _instantiator.Instantiate(ConsumableTemplate, position, System.Numerics.Quaternion.Identity, Orv.Core.Runtime.PrefabsPool.GetDefault(World).Transform.Parent);
        }

        protected override void OnDestroy()
        {
            _lootStorage.LootValueChanged -= OnLootValueChanged;
        }
    }

    /// <summary>
    /// The hint that shows while a wall or a blocking prop (a barrier, a parked car) stands in the player's straight way
    /// to the goal (<see cref="GoalTargetProvider.IsWayBlocked"/>): a line telling the player to go around, in the
    /// player's language, while the goal arrow shows the way.
    /// </summary>
    public sealed class DirectControlMissionBlockedHint : Component
    {
        public const string LOC_KEY = "UI_Goal_Blocked";

        private GoalTargetProvider _provider = null!;
        private Orv.AddressablesSystem.Abstractions.ILocalizationService _localization = null!;

        /// <summary>The object shown and hidden (a child: the hint's own object keeps running).</summary>
        public SceneObject? View { get; set; }

        public Label? Text { get; set; }

        public void Inject(GoalTargetProvider provider, Orv.AddressablesSystem.Abstractions.ILocalizationService localization)
        {
            _provider = provider;
            _localization = localization;
        }

        protected override void Start()
        {
            if (Text != null) Text.Text = _localization.Translate(LOC_KEY);
            View?.SetActive(false);
        }

        protected override void Update()
        {
            if (View == null) return;
            var shown = _provider.IsWayBlocked;
            if (View.ActiveSelf != shown) View.SetActive(shown);
        }
    }

    /// <summary>The player's health on the HUD: a bar and "current / max", kept up every frame.</summary>
    public sealed class DirectControlMissionHealthPanel : Component
    {
        private ICombatPlayer _player = null!;
        private int _shownCurrent = -1;
        private int _shownMax = -1;

        public Image? Fill { get; set; }

        public Label? ValueText { get; set; }

        public void Inject(ICombatPlayer player) => _player = player;

        protected override void Update()
        {
            var max = Math.Max(0f, _player.MaxHealth);
            var current = Math.Clamp(_player.CurrentHealth, 0f, max);
            if (Fill != null) Fill.FillAmount = max > 0 ? current / max : 0f;
            var c = (int)MathF.Ceiling(current);
            var m = (int)MathF.Ceiling(max);
            if (c == _shownCurrent && m == _shownMax) return;
            _shownCurrent = c;
            _shownMax = m;
            if (ValueText != null) ValueText.Text = c.ToString(CultureInfo.InvariantCulture) + " / " + m.ToString(CultureInfo.InvariantCulture);
        }
    }
}
