using System.Globalization;
using System.Numerics;
using Orv.AddressablesSystem.Abstractions;
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;
using Orv.Inventory.Abstractions;
using Orv.LocalMapSystem.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.QuestSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.Runtime.Navigation;
using Orv.Ui.Runtime.Windows;
using User.View;

namespace Orv.Core.Runtime.UI.TurfMapHUD;

/// <summary>
/// The world-item layer of the turf-map HUD: the labels over buildings, map objects and residents (taken from
/// its own pool), the heroes, quest, inventory and income buttons, and the message line.
/// </summary>
public sealed class TurfsHUDItems : Component, IDisposable
{
    public const float MessageFadeIn = 0.2f;
    public const float MessageShowTime = 2f;
    public const float MessageFadeOut = 0.3f;

    private readonly List<BuildingUIItem> _items = new();
    private readonly List<MapObjectUIItem> _mapObjectItems = new();
    private readonly List<ResidentMapUIItem> _residentMapObjectItems = new();
    private PrefabsPool? _pool;
    private bool _messageIsShowed;
    private Tween? _messageTween;
    private ITutorialSystem _tutorial = null!;
    private IInventory _inventory = null!;
    private IQuestSystem _questSystem = null!;
    private IMapMissionsManager _mapMissions = null!;
    private IResourceLoader _loader = null!;
    private INavigationSystem _navigation = null!;
    private IInstantiator? _instantiator;
    private IWindowManager _windowManager = null!;
    private ICharacterService _characters = null!;
    private ITurfHudSources _sources = null!;
    private TurfMapCamera _camera = null!;
    private bool _heroesBound;

    public SceneObject? BtnIncomeTurfs { get; set; }
    public Button? HeroesButton { get; set; }
    public QuestButton? QuestButton { get; set; }
    public IHudInventoryButton? InventoryButton { get; set; }
    public CanvasGroup? MessageNorEnoughIncome { get; set; }
    public Label? MessageTxt { get; set; }
    public Template? PrefabItem { get; set; }
    public Template? PrefabResidentMapObjectItem { get; set; }
    public Transform? ParentItems { get; set; }

    public IReadOnlyList<BuildingUIItem> Items => _items;
    public IReadOnlyList<MapObjectUIItem> MapObjectItems => _mapObjectItems;
    public IReadOnlyList<ResidentMapUIItem> ResidentItems => _residentMapObjectItems;
    public bool MessageIsShowed => _messageIsShowed;
    public PrefabsPool Pool => _pool ??= CreatePool();
    public ITurfHudSources Sources => _sources;

    private PrefabsPool CreatePool()
    {
        var holder = SceneObject.CreateChild("ItemsPool");
        return holder.AddComponent<PrefabsPool>();
    }

    /// <summary>Binds the heroes button when the HUD becomes the live one.</summary>
    public void BindHeroesButton()
    {
        if (_heroesBound || HeroesButton == null) return;
        _heroesBound = true;
        HeroesButton.OnClick.AddListener(() => _ = _windowManager.ShowAsync(WindowKeys.HeroesListWindow));
    }

    /// <summary>The services of the layer.</summary>
    public void Inject(ITutorialSystem tutorialSystem, IInventory inventory, IQuestSystem questSystem,
        IMapMissionsManager mapMissionsManager, IResourceLoader resourceLoader, INavigationSystem navigationSystem,
        ICharacterService characterService, ITurfHudSources sources, IWindowManager windowManager, TurfMapCamera camera)
    {
        _camera = camera;
        _tutorial = tutorialSystem;
        _inventory = inventory;
        _questSystem = questSystem;
        _mapMissions = mapMissionsManager;
        _loader = resourceLoader;
        _navigation = navigationSystem;
        _characters = characterService;
        _sources = sources;
        _windowManager = windowManager;
    }

    /// <summary>
    /// Starts the layer, run by <see cref="TurfsMapHUDController.InjectHUDElements"/> once the map's services are ready:
    /// the quest and inventory buttons are set up and the buttons whose condition holds are shown.
    /// </summary>
    public void InjectServices(IInstantiator? instantiator)
    {
        _instantiator = instantiator;
        QuestButton?.Init(_questSystem, _windowManager, _navigation);
        InventoryButton?.Init(_inventory, _windowManager);
        EnabledButtons(true);
    }

    /// <summary>Hides the income, heroes and quest buttons, or shows each one whose condition holds now.</summary>
    public void EnabledButtons(bool isEnabled)
    {
        if (!isEnabled)
        {
            BtnIncomeTurfs?.SetActive(false);
            HeroesButton?.SceneObject.SetActive(false);
            QuestButton?.SceneObject.SetActive(false);
            return;
        }
        var tutorialOff = !_tutorial.IsActive;
        BtnIncomeTurfs?.SetActive(tutorialOff || _tutorial.GetTutorialStepStatus(TutorId.IncomeUnlock) != TutorialStatus.Unknown);
        QuestButton?.SceneObject.SetActive(tutorialOff || _tutorial.GetTutorialStepStatus(TutorId.QuestsUnlock) != TutorialStatus.Unknown);
        HeroesButton?.SceneObject.SetActive(tutorialOff || HeroesUnlocked());
    }

    private bool HeroesUnlocked()
    {
        if (_characters.GetPlayableInstances().Count == 0) return false;
        var status = _tutorial.GetTutorialStepStatus(TutorId.HeroesUnlock);
        return status is TutorialStatus.Skipped or TutorialStatus.Completed;
    }

    /// <summary>Shows a short message; one that arrives while another is on screen is dropped.</summary>
    public void ShowMessage(string text)
    {
        if (_messageIsShowed) return;
        _messageIsShowed = true;
        if (MessageTxt != null) MessageTxt.Text = text;
        var group = MessageNorEnoughIncome;
        if (group == null)
        {
            _messageTween = SceneObject.DelayedCall(MessageShowTime + MessageFadeOut, () => _messageIsShowed = false, unscaled: true);
            return;
        }
        _messageTween?.Kill();
        group.FadeTo(1f, MessageFadeIn).SetUpdate(true);
        _messageTween = SceneObject.DelayedCall(MessageShowTime, () =>
            group.FadeTo(0f, MessageFadeOut).SetUpdate(true).OnComplete(() => _messageIsShowed = false), unscaled: true);
    }

    public BuildingUIItem? CreateTurfUIItemById(long id)
    {
        if (PrefabItem == null) return null;
        var item = Pool.Get<BuildingUIItem>(PrefabItem, ParentItems ?? Transform);
        if (item == null) return null;
        item.Initialize(id);
        _items.Add(item);
        return item;
    }

    public void RemoveItem(BuildingUIItem? item)
    {
        if (item == null || !_items.Remove(item)) return;
        Unhide(item);
        item.OnReclaim();
        Pool.Reclaim(item.SceneObject);
    }

    public async void CreateMapObjectUIItemById(long id, Action<MapObjectUIItem> callback)
    {
        try
        {
            if (!_mapMissions.TryGetMapMissionObject(id, out var mapObject) || mapObject == null) return;
            var prefab = mapObject.IconPrefab;
            if (string.IsNullOrEmpty(prefab)) return;
            var template = await _loader.LoadPrefabAsync(prefab);
            if (SceneObject.IsDestroying) return;
            if (template == null)
            {
                Debugger.LogError("Cant find UIItem " + prefab);
                return;
            }
            var parent = ParentItems ?? Transform;
            var instance = _instantiator != null ? _instantiator.Instantiate(template, parent) : World.Instantiate(template, parent);
            var item = instance.GetComponent<MapObjectUIItem>();
            if (item == null)
            {
                Debugger.LogError("Cant find MapObjectUIItem on prefab " + prefab);
                instance.Destroy();
                return;
            }
            item.Initialize(mapObject);
            _mapObjectItems.Add(item);
            callback(item);
        }
        catch (Exception exception)
        {
            Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "Add UIItem with for map object {0} error: {1}", id, exception));
        }
    }

    public void RemoveMapObjectUIItem(MapObjectUIItem? item)
    {
        if (item == null || !_mapObjectItems.Remove(item)) return;
        Unhide(item);
        item.Reclaim();
        Pool.Reclaim(item.SceneObject);
    }

    public ResidentMapUIItem? CreateResidentMapUIItemById(int residentId)
    {
        if (PrefabResidentMapObjectItem == null) return null;
        var item = Pool.Get<ResidentMapUIItem>(PrefabResidentMapObjectItem, ParentItems ?? Transform);
        if (item == null) return null;
        item.Initialize(residentId, OpenAssignWindow);
        _residentMapObjectItems.Add(item);
        return item;
    }

    private void OpenAssignWindow(int residentId) =>
        _ = _windowManager.ShowAsync(WindowKeys.AssigneResidentWindow, w => (w as Orv.Core.Runtime.UI.Windows.AssigneResidentWindow)?.UpdateWindow(residentId));

    public void RemoveResidentMapUIItem(ResidentMapUIItem? item)
    {
        if (item == null || !_residentMapObjectItems.Remove(item)) return;
        Unhide(item);
        item.OnReclaim();
        Pool.Reclaim(item.SceneObject);
    }

    /// <summary>Whether the labels make room for each other and for the HUD (<see cref="MapLabelLayout"/>).</summary>
    public bool LayOutLabels { get; set; } = true;

    /// <summary>Labels of this rank or higher are never held back by lower ones: the residents waiting for a job.</summary>
    public const int ResidentPriority = 3;
    public const int MapObjectPriority = 2;
    public const int MarkedLabelPriority = 2;
    public const int PlainLabelPriority = 1;

    /// <summary>A HUD part larger than this share of the screen (a backdrop, a dimmer) does not push labels away.</summary>
    private const float MaxBlockerShare = 0.2f;

    private readonly List<MapLabel> _labels = new();
    private readonly List<Component> _labelItems = new();
    private readonly List<RectF> _blockers = new();
    private readonly List<bool> _shown = new();
    private readonly List<Vector2> _shifts = new();
    private readonly List<int> _order = new();
    private readonly List<RectF> _placed = new();

    /// <summary>The labels stepped aside last frame: where the layout put each one and where its view had placed it.</summary>
    private readonly Dictionary<Component, (Vector3 Set, Vector3 Placed)> _stepped = new();

    /// <summary>After the labels were placed this frame: those crowded by a higher-ranked label, by the HUD or by the
    /// screen's edge step aside a short way, or wait when there is no free place near.</summary>
    protected override void LateUpdate()
    {
        if (!LayOutLabels)
        {
            if (_labelItems.Count == 0) return;
            foreach (var item in _labelItems) Unhide(item);
            _labelItems.Clear();
            return;
        }
        _labels.Clear();
        _labelItems.Clear();
        TakeBackSteps();
        var ui = UiSystem.Of(World);
        _labelScale = LabelScale(_camera.Instance?.ZoomOut ?? 0f, ui.ScreenHeight);
        foreach (var item in _items)
            if (item.SceneObject.ActiveInHierarchy) AddLabel(item, PriorityOf(item));
        foreach (var item in _mapObjectItems)
            if (item.SceneObject.ActiveInHierarchy) AddLabel(item, MapObjectPriority);
        foreach (var item in _residentMapObjectItems)
            if (item.SceneObject.ActiveInHierarchy) AddLabel(item, ResidentPriority);
        if (_labels.Count == 0) return;
        CollectBlockers();
        MapLabelLayout.Pick(_labels, _blockers, MapLabelLayout.Room(ui.ScreenWidth, ui.ScreenHeight), _shown, _shifts, _order, _placed,
            MapLabelLayout.Gap(ui.ScreenHeight));
        for (var i = 0; i < _labelItems.Count; i++)
        {
            Show(_labelItems[i], _shown[i]);
            if (_shown[i] && _shifts[i] != Vector2.Zero) StepAside(_labelItems[i], _shifts[i]);
        }
    }

    /// <summary>A label the layout stepped aside last frame goes back where its view placed it, unless the view has
    /// placed it anew since, so the layout measures it there.</summary>
    private void TakeBackSteps()
    {
        foreach (var (item, (set, placed)) in _stepped)
            if (!item.SceneObject.IsDestroyed && item.Transform.Position == set) item.Transform.Position = placed;
        _stepped.Clear();
    }

    private void StepAside(Component item, Vector2 shift)
    {
        var placed = item.Transform.Position;
        var set = placed + new Vector3(shift, 0f);
        item.Transform.Position = set;
        _stepped[item] = (set, placed);
    }

    /// <summary>The hideout's label outranks every other; then a mark waiting for a tap, then a label with marks.</summary>
    private static int PriorityOf(BuildingUIItem item) =>
        item.Id == BuildingUIItem.HideoutBuildingId ? MapLabelLayout.NeverHidden
        : item.WaitsForTap ? MapLabelLayout.AlwaysShown
        : item.HasMarks ? MarkedLabelPriority : PlainLabelPriority;

    private void AddLabel(Component item, int priority)
    {
        item.Transform.LocalScale = new Vector3(_labelScale, _labelScale, 1f);
        var box = VisibleBounds(item.Transform);
        if (box.IsEmpty) return;
        // Among equals the lower on the screen (the nearer on the tilted map) keeps its place.
        _labels.Add(new MapLabel(box, priority, box.Y));
        _labelItems.Add(item);
    }

    /// <summary>The labels' size this frame (see <see cref="LabelScale"/>).</summary>
    private float _labelScale = 1f;

    /// <summary>The smallest share of their full size the labels shrink to when the map is zoomed all the way out.</summary>
    public const float MinLabelScale = 0.7f;

    /// <summary>The fewest screen pixels a label's name keeps in height however far the map is zoomed out.</summary>
    public const float MinNamePixels = 12f;

    /// <summary>The name plates' text size, reference pixels at 720 lines.</summary>
    private const float NameReferenceSize = 21f;

    /// <summary>
    /// The labels' size for a map zoomed out by <paramref name="zoomOut"/> (0 nearest, 1 farthest) on a screen
    /// <paramref name="screenHeight"/> pixels high: full size zoomed in, shrinking with the zoom down to
    /// <see cref="MinLabelScale"/>, never so far that a name drops under <see cref="MinNamePixels"/>; so the city
    /// reads between the labels of a zoomed-out map and the layout has room to keep more of them.
    /// </summary>
    public static float LabelScale(float zoomOut, float screenHeight)
    {
        var floor = MinLabelScale;
        if (screenHeight > 0f) floor = MathF.Max(floor, MinNamePixels / (NameReferenceSize * screenHeight / TurfHudReferenceHeight));
        var scale = 1f - (1f - MinLabelScale) * Math.Clamp(zoomOut, 0f, 1f);
        return Math.Clamp(MathF.Max(scale, floor), MinLabelScale, 1f);
    }

    private const float TurfHudReferenceHeight = 720f;

    /// <summary>A label leaving the map (back to the pool) or the layout shows again wherever it is used next.</summary>
    private void Unhide(Component item)
    {
        if (!item.SceneObject.IsDestroyed) item.Transform.LocalScale = Vector3.One;
        if (_stepped.Remove(item, out var step) && !item.SceneObject.IsDestroyed && item.Transform.Position == step.Set)
            item.Transform.Position = step.Placed;
        if (item.GetComponent<CanvasGroup>() is not null && !item.SceneObject.IsDestroyed) Show(item, true);
    }

    private static void Show(Component item, bool shown)
    {
        var group = item.GetComponent<CanvasGroup>() ?? item.SceneObject.AddComponent<CanvasGroup>();
        if (group.Alpha == (shown ? 1f : 0f) && group.BlocksRaycasts == shown) return;
        group.Alpha = shown ? 1f : 0f;
        group.BlocksRaycasts = shown;
        group.Interactable = shown;
    }

    /// <summary>What the HUD shows around the labels: its visible parts outside the labels' layer, in UI space.</summary>
    private void CollectBlockers()
    {
        _blockers.Clear();
        var root = Transform.Parent ?? Transform;
        var ui = UiSystem.Of(World);
        var limit = ui.ScreenWidth * ui.ScreenHeight * MaxBlockerShare;
        CollectBlockers(root, 1f, limit);
    }

    private void CollectBlockers(Transform node, float alpha, float limit)
    {
        if (!node.SceneObject.ActiveInHierarchy || ReferenceEquals(node, ParentItems)) return;
        if (node.SceneObject.GetComponent<CanvasGroup>() is { } group) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0.05f) return;
        if (node.SceneObject.GetComponent<Graphic>() is { Enabled: true } graphic && graphic.Alpha > 0.05f)
        {
            var box = ScreenPlacement.WorldBox(graphic.RectTransform);
            if (!box.IsEmpty && box.Width * box.Height <= limit) _blockers.Add(box);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) CollectBlockers(children[i], alpha, limit);
    }

    /// <summary>The box around what an item shows: its visible graphics, whatever its own group's alpha.</summary>
    private static RectF VisibleBounds(Transform item)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Grow(item, ref min, ref max);
        return min.X <= max.X ? RectF.FromMinMax(min, max) : default;
    }

    private static void Grow(Transform node, ref Vector2 min, ref Vector2 max)
    {
        if (!node.SceneObject.ActiveInHierarchy) return;
        if (node.SceneObject.GetComponent<Graphic>() is { Enabled: true } graphic && graphic.Alpha > 0.05f)
        {
            var box = ScreenPlacement.WorldBox(graphic.RectTransform);
            if (!box.IsEmpty)
            {
                min = Vector2.Min(min, box.Min);
                max = Vector2.Max(max, box.Max);
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Grow(children[i], ref min, ref max);
    }

    public void Dispose()
    {
        foreach (var item in _items)
        {
            item.OnReclaim();
            if (_pool != null && !item.SceneObject.IsDestroying) _pool.Reclaim(item.SceneObject);
        }
        foreach (var item in _mapObjectItems)
            if (_pool != null && !item.SceneObject.IsDestroying) _pool.Reclaim(item.SceneObject);
        _items.Clear();
        _mapObjectItems.Clear();
        _residentMapObjectItems.Clear();
        InventoryButton?.Dispose();
        QuestButton?.StopCheck();
        _messageTween?.Kill();
    }
}
