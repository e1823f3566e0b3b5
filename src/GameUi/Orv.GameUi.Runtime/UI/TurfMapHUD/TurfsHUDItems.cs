using System.Globalization;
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
    private ITutorialSystem? _tutorial;
    private IInventory? _inventory;
    private IQuestSystem? _questSystem;
    private IMapMissionsManager? _mapMissions;
    private IResourceLoader? _loader;
    private INavigationSystem? _navigation;
    private Container? _container;
    private IWindowManager? _windowManager;
    private ICharacterService? _characters;
    private ITurfHudSources? _sources;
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
    public ITurfHudSources? Sources => _sources;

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
        HeroesButton.OnClick.AddListener(() => _ = _windowManager?.ShowAsync(WindowKeys.HeroesListWindow));
    }

    /// <summary>The services of the layer; the map missions are absent until they are built.</summary>
    public void Inject(ITutorialSystem tutorialSystem, IInventory inventory, IQuestSystem questSystem,
        Optional<IMapMissionsManager> mapMissionsManager, IResourceLoader resourceLoader, INavigationSystem navigationSystem,
        ICharacterService characterService, ITurfHudSources sources, IWindowManager windowManager)
    {
        _tutorial = tutorialSystem;
        _inventory = inventory;
        _questSystem = questSystem;
        _mapMissions = mapMissionsManager.Value;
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
    public void InjectServices(Container? container)
    {
        _container = container;
        if (_questSystem != null) QuestButton?.Init(_questSystem, _windowManager, _navigation);
        if (_inventory != null && _windowManager != null) InventoryButton?.Init(_inventory, _windowManager);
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
        var tutorialOff = _tutorial is not { IsActive: true };
        BtnIncomeTurfs?.SetActive(tutorialOff || _tutorial!.GetTutorialStepStatus(TutorId.IncomeUnlock) != TutorialStatus.Unknown);
        QuestButton?.SceneObject.SetActive(tutorialOff || _tutorial!.GetTutorialStepStatus(TutorId.QuestsUnlock) != TutorialStatus.Unknown);
        HeroesButton?.SceneObject.SetActive(tutorialOff || HeroesUnlocked());
    }

    private bool HeroesUnlocked()
    {
        if (_characters == null || _tutorial == null) return false;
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
        item.OnReclaim();
        Pool.Reclaim(item.SceneObject);
    }

    public async void CreateMapObjectUIItemById(long id, Action<MapObjectUIItem> callback)
    {
        try
        {
            if (_mapMissions == null || !_mapMissions.TryGetMapMissionObject(id, out var mapObject) || mapObject == null) return;
            var prefab = mapObject.IconPrefab;
            if (string.IsNullOrEmpty(prefab) || _loader == null) return;
            var template = await _loader.LoadPrefabAsync(prefab);
            if (SceneObject.IsDestroying) return;
            if (template == null)
            {
                Debugger.LogError("Cant find UIItem " + prefab);
                return;
            }
            var parent = ParentItems ?? Transform;
            var instance = _container != null ? _container.Instantiate(template, parent) : World.Instantiate(template, parent);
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
        _ = _windowManager?.ShowAsync(WindowKeys.AssigneResidentWindow, w => (w as Orv.Core.Runtime.UI.Windows.AssigneResidentWindow)?.UpdateWindow(residentId));

    public void RemoveResidentMapUIItem(ResidentMapUIItem? item)
    {
        if (item == null || !_residentMapObjectItems.Remove(item)) return;
        item.OnReclaim();
        Pool.Reclaim(item.SceneObject);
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
