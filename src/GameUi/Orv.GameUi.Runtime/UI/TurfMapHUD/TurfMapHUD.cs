using System.Globalization;
using Orv.AddressablesSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Inventory.Abstractions;
using Orv.Offers.Abstractions;
using Orv.QuestSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.StatsSystem.Abstractions;
using Orv.Ui.Layers;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Core.Runtime.UI.TurfMapHUD;

/// <summary>
/// The top panel of the turf-map HUD: resource counters, player level, settings button, bank button and the two
/// side panels of icons. Flying resource icons land on its counters.
/// </summary>
public sealed class TurfMapHUD : Component, IResourceTargetProvider, IDisposable
{
    private IInventory? _inventory;
    private IWindowManager _windowManager = null!;
    private IOffersModel? _offers;
    private IUILayersManager _layers = null!;
    private Action? _onInventoryReady;
    private bool _settingsBound;
    private ICharacterStats? _stats;
    private ICharacterStats _injectedStats = null!;
    private ITurfHudSources? _sources;
    private readonly Action<ICharacterStats> _onLevelUp;

    public TurfMapHUD() => _onLevelUp = _ => ShowPlayerLevel();

    public HudItemPanel[] HudPanels { get; set; } = [];
    public Button? SettingsButton { get; set; }
    public Image? IconPlayer { get; set; }
    public Label? PlayerLevelText { get; set; }
    public TurfMapRightScrollPanel? RightScrollPanel { get; set; }
    public TurfMapLeftScrollPanel? LeftScrollPanel { get; set; }
    public TurfMapBankButton? BankButton { get; set; }

    /// <summary>
    /// The bar along the screen's top (the player's badge, the counters, the residents, the settings button). It steps
    /// out while an open window's frame reaches into it, so that no counter shows cut in half by the frame's edge, and
    /// comes back as that window closes (in time for the rewards flying to the counters).
    /// </summary>
    public CanvasGroup? TopBar { get; set; }

    /// <summary>How long the top bar takes to fade out or back in, in seconds.</summary>
    public const float TopBarFadeTime = 0.15f;

    /// <summary>Whether an open window's frame reaches into the top bar, as of the last frame.</summary>
    public bool TopBarSteppedOut { get; private set; }

    public bool IsActive => SceneObject.ActiveInHierarchy;

    public void Inject(IWindowManager windowManager, IUILayersManager layers, ICharacterStats characterStats)
    {
        _windowManager = windowManager;
        _layers = layers;
        _injectedStats = characterStats;
    }

    /// <summary>The start of the panel: counters, settings button, resource target registration, then the side panels.</summary>
    public void Init(IInstantiator? instantiator, IInventory? inventory, IOffersModel? offersModel, ITurfHudSources? sources,
        IQuestSystem? questSystem, ITimedPackService? timedPacks, IRewardPlanModel? rewardPlans)
    {
        _offers = offersModel;
        _inventory = inventory;
        if (_inventory != null)
        {
            if (_inventory.IsInitialized) SetupCounters();
            else
            {
                if (_onInventoryReady != null) _inventory.OnInitialized -= _onInventoryReady;
                _onInventoryReady = () =>
                {
                    if (_inventory != null && _onInventoryReady != null) _inventory.OnInitialized -= _onInventoryReady;
                    SetupCounters();
                };
                _inventory.OnInitialized += _onInventoryReady;
            }
        }
        if (!_settingsBound && SettingsButton != null)
        {
            _settingsBound = true;
            SettingsButton.OnClick.AddListener(() => _ = _windowManager.ShowAsync(WindowKeys.MainSettingsWindow));
        }
        _sources = sources;
        if (_stats != null) _stats.UpgradeLevel -= _onLevelUp;
        _stats = _injectedStats;
        _stats.UpgradeLevel += _onLevelUp;
        ShowPlayerLevel();
        _layers.AddResourceTargetProvider(this);
        RightScrollPanel?.InjectServices(instantiator, offersModel, rewardPlans);
        LeftScrollPanel?.InjectServices(instantiator, questSystem, timedPacks);
    }

    /// <summary>The main character's level; before the stats know it, the sources' figure, and 1 without either.</summary>
    public int PlayerLevel
    {
        get
        {
            var level = _stats is { Level: > 0 } stats ? stats.Level : _sources?.PlayerLevel ?? 0;
            return level > 0 ? level : 1;
        }
    }

    private void ShowPlayerLevel()
    {
        if (PlayerLevelText != null) PlayerLevelText.Text = PlayerLevel.ToString(CultureInfo.InvariantCulture);
    }

    private void SetupCounters()
    {
        if (_inventory == null) return;
        foreach (var panel in HudPanels) panel.Initialize(_inventory);
        BankButton?.Init(_inventory, _windowManager, _offers, () => BankButton.PanelToReplace?.SceneObject.SetActive(false));
    }

    protected override void Update()
    {
        if (TopBar == null) return;
        TopBarSteppedOut = WindowFrameReachesTopBar();
        var target = TopBarSteppedOut ? 0f : 1f;
        var step = World.Time.UnscaledDeltaTime / TopBarFadeTime;
        TopBar.Alpha = TopBar.Alpha < target ? MathF.Min(target, TopBar.Alpha + step) : MathF.Max(target, TopBar.Alpha - step);
        TopBar.BlocksRaycasts = !TopBarSteppedOut;
    }

    /// <summary>The top bar's items on the screen, gathered afresh each frame a window is open (kept to spare the garbage).</summary>
    private readonly List<RectF> _topBarItems = new();

    /// <summary>How many levels under a window's root make its frame (the panel, its header, the ribbons standing out of it).</summary>
    private const int FrameDepth = 2;

    /// <summary>
    /// Whether the frame of an open window (the parts of the window's first levels that do not cover the whole
    /// screen) overlaps one of the top bar's items on the screen.
    /// </summary>
    private bool WindowFrameReachesTopBar()
    {
        var windows = _windowManager.OpenedWindows;
        if (windows.Count == 0 || TopBar == null) return false;
        var ui = UiSystem.Of(World);
        var items = _topBarItems;
        items.Clear();
        foreach (var child in TopBar.Transform.Children)
            if (child.SceneObject.ActiveInHierarchy && ScreenRect(ui, child.SceneObject) is { } r) items.Add(r);
        if (items.Count == 0) return false;
        foreach (var window in windows)
        {
            if (!window.IsOpened || !window.SceneObject.ActiveInHierarchy) continue;
            if (FrameOverlaps(ui, window.Transform, items, depth: 0)) return true;
        }
        return false;
    }

    private static bool FrameOverlaps(UiSystem ui, Transform parent, List<RectF> items, int depth)
    {
        foreach (var child in parent.Children)
        {
            if (!child.SceneObject.ActiveInHierarchy || ScreenRect(ui, child.SceneObject) is not { } frame) continue;
            var fullScreen = frame.Width >= ui.ScreenWidth * 0.98f && frame.Height >= ui.ScreenHeight * 0.98f;
            if (!fullScreen)
                foreach (var item in items)
                    if (frame.Overlaps(item)) return true;
            // A frame's own ribbons and tabs may stand out of it; deeper parts (lists, their rows) stay inside.
            if (depth < FrameDepth && FrameOverlaps(ui, child, items, depth + 1)) return true;
        }
        return false;
    }

    /// <summary>An element's rectangle in screen pixels, as of the last UI pass (null before it was laid out).</summary>
    private static RectF? ScreenRect(UiSystem ui, SceneObject element)
    {
        var rect = element.GetComponent<RectTransform>();
        if (rect == null) return null;
        var local = rect.Rect;
        if (!ui.LocalToScreen(rect, new System.Numerics.Vector2(local.XMin, local.YMin), out var a)
            || !ui.LocalToScreen(rect, new System.Numerics.Vector2(local.XMax, local.YMax), out var b)) return null;
        return RectF.FromMinMax(System.Numerics.Vector2.Min(a, b), System.Numerics.Vector2.Max(a, b));
    }

    public void SetSidePanelsVisible(bool visible)
    {
        RightScrollPanel?.SceneObject.SetActive(visible);
        LeftScrollPanel?.SceneObject.SetActive(visible);
    }

    public Transform? GetTargetTransform(string label)
    {
        if (BankButton != null && BankButton.SceneObject.ActiveInHierarchy && BankButton.PanelToReplace?.ID == label)
            return BankButton.Transform;
        foreach (var panel in HudPanels)
            if (panel.ID == label) return panel.Target;
        return null;
    }

    public Transform? GetFallbackTransform() => IconPlayer?.Transform;

    public void Dispose()
    {
        BankButton?.Dispose();
        RightScrollPanel?.Dispose();
        LeftScrollPanel?.Dispose();
        if (_inventory != null && _onInventoryReady != null) _inventory.OnInitialized -= _onInventoryReady;
        _onInventoryReady = null;
        if (_stats != null) _stats.UpgradeLevel -= _onLevelUp;
        _stats = null;
        _layers.RemoveResourceTargetProvider(this);
    }
}

/// <summary>The bank button: takes the place of one resource counter once a bank offer exists, and never hides again.</summary>
public sealed class TurfMapBankButton : Component, IDisposable
{
    private IInventoryItem? _item;
    private IWindowManager? _windowManager;
    private IOffersModel? _offers;
    private Action? _onShow;
    private bool _wired;
    private bool _shown;
    private readonly Action<IInventoryItem> _onValueChanged;
    private readonly Action<int> _onOfferChanged;

    public TurfMapBankButton()
    {
        _onValueChanged = ShowAmount;
        _onOfferChanged = OnOfferChanged;
    }

    public Button? Button { get; set; }
    public Label? AmountText { get; set; }
    public HudItemPanel? OldHudItem { get; set; }

    public HudItemPanel? PanelToReplace => OldHudItem;
    public bool IsShown => _shown;

    /// <summary>
    /// The button is built visible and hides itself when it wakes, so its rectangle has taken its place in the
    /// panel before it is first hidden; it then shows again at that place.
    /// </summary>
    protected override void Awake()
    {
        Wire();
        if (!_shown) SceneObject.SetActive(false);
    }

    private void Wire()
    {
        if (_wired || Button == null) return;
        _wired = true;
        Button.OnClick.AddListener(() => _ = _windowManager?.ShowAsync(WindowKeys.BankWindow));
    }

    public void Init(IInventory inventory, IWindowManager? windowManager, IOffersModel? offersModel, Action? onShow)
    {
        if (_item != null) return;
        Wire();
        _onShow = onShow;
        _item = OldHudItem != null ? inventory.GetItemByLabel(OldHudItem.ID) : null;
        if (_item != null)
        {
            ShowAmount(_item);
            _item.OnValueChanged += _onValueChanged;
        }
        _windowManager = windowManager;
        _offers = offersModel;
        if (_offers == null) return;
        foreach (var offer in _offers.GetAllActiveOffers())
        {
            if (!IsBankOffer((int)offer.OfferId)) continue;
            Show();
            return;
        }
        _offers.OnOfferChanged += _onOfferChanged;
    }

    private bool IsBankOffer(int offerId) =>
        _offers != null && _offers.TryGetOfferClientData(offerId, out var data) && data?.Placement == OfferPlacement.Bank;

    private void OnOfferChanged(int offerId)
    {
        if (_offers == null || !_offers.TryGetActiveOffer(offerId, out _) || !IsBankOffer(offerId)) return;
        _offers.OnOfferChanged -= _onOfferChanged;
        Show();
    }

    private void Show()
    {
        _shown = true;
        SceneObject.SetActive(true);
        _onShow?.Invoke();
    }

    private void ShowAmount(IInventoryItem item)
    {
        if (AmountText != null) AmountText.Text = item.Quantity.ToString(CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        if (_item != null) _item.OnValueChanged -= _onValueChanged;
        _item = null;
        if (_offers != null) _offers.OnOfferChanged -= _onOfferChanged;
    }
}

/// <summary>
/// The base of the side panels: icons by key, made asynchronously from templates. A key is reserved before its
/// template loads, so a second request for it makes nothing, and removing it while it loads cancels the icon.
/// </summary>
public abstract class TurfMapPanelBase : Component
{
    private readonly Dictionary<int, SceneObject?> _createdIcons = new();
    private IResourceLoader? _loader;
    private IInstantiator? _instantiator;

    public IReadOnlyDictionary<int, SceneObject?> CreatedIcons => _createdIcons;

    public void Inject(IResourceLoader loader) => _loader = loader;

    /// <summary>The instantiator the icons are made with.</summary>
    public void Init(IInstantiator? instantiator) => _instantiator = instantiator;

    public bool HaveIcon(int key) => _createdIcons.ContainsKey(key);

    public void RemoveIcon(int key)
    {
        if (!_createdIcons.Remove(key, out var icon)) return;
        if (icon != null && !icon.IsDestroying) icon.Destroy();
    }

    public async Task AddIcon<T>(int key, string? templateName, Action<T> init) where T : class
    {
        if (!_createdIcons.TryAdd(key, null)) return;
        if (string.IsNullOrEmpty(templateName)) return;
        try
        {
            if (_loader == null) return;
            var template = await _loader.LoadPrefabAsync(templateName);
            if (SceneObject.IsDestroying || !_createdIcons.ContainsKey(key)) return;
            if (template == null)
            {
                Debugger.LogError("Cant find icon " + templateName);
                return;
            }
            var icon = _instantiator != null ? _instantiator.Instantiate(template, Transform) : World.Instantiate(template, Transform);
            if (icon.GetComponent<T>() is not { } component)
            {
                Debugger.LogError("Cant find OfferViewBase on prefab " + templateName);
                icon.Destroy();
                return;
            }
            init(component);
            _createdIcons[key] = icon;
        }
        catch (Exception exception)
        {
            Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "Add icon with id {0} error: {1}", key, exception));
        }
    }
}

/// <summary>The left side panel: one icon per started quest-offer chain and per active timed pack.</summary>
public sealed class TurfMapLeftScrollPanel : TurfMapPanelBase, IDisposable
{
    public const int TIMED_PACK_ID_ADDER = 10000;

    private IQuestSystem? _questSystem;
    private ITimedPackService? _timedPacks;
    private readonly Action _refresh;

    private readonly Action<int> _packStarted;
    private readonly Action<int> _packCompleted;

    public TurfMapLeftScrollPanel()
    {
        _refresh = RefreshQuests;
        _packStarted = TryAddTimedPack;
        _packCompleted = packId => RemoveIcon(packId + TIMED_PACK_ID_ADDER);
    }

    public void InjectServices(IInstantiator? instantiator, IQuestSystem? questSystem, ITimedPackService? timedPackService)
    {
        Init(instantiator);
        _questSystem = questSystem;
        _timedPacks = timedPackService;
        RefreshQuests();
        if (_timedPacks != null)
        {
            foreach (var packId in _timedPacks.GetPacks()) TryAddTimedPack(packId);
            _timedPacks.TimedPackStarted += _packStarted;
            _timedPacks.TimedPackCompleted += _packCompleted;
        }
        if (_questSystem != null) _questSystem.OnChangeQuestSystem += _refresh;
    }

    /// <summary>An active timed pack with a template gets its icon under key pack id + <see cref="TIMED_PACK_ID_ADDER"/>.</summary>
    private void TryAddTimedPack(int packId)
    {
        if (_timedPacks == null || !_timedPacks.IsActive(packId)) return;
        if (_timedPacks.GetTimedPackClientModel(packId) is not { NeedIconForTimedPack: true } client) return;
        if (_timedPacks.GetLocalData(packId) is not { } local) return;
        _ = AddIcon<ITimedPackInitializable>(packId + TIMED_PACK_ID_ADDER, client.Prefab, icon => icon.Init(local, client));
    }

    /// <summary>A quest-offer chain needs an icon when its client data places it on the map with a template and it is started, not complete.</summary>
    public bool NeedsChainIcon(int chainId, IQuestChain chain)
    {
        if (_questSystem == null || !_questSystem.OfferQuestClientDataLib.TryGetValue(chainId, out var data)) return false;
        if (data.Placement != Orv.QuestSystem.Models.OfferQuestPlacement.TurfMap || string.IsNullOrEmpty(data.Prefab) || chain.IsComplete()) return false;
        foreach (var quest in chain.Quests)
            if (quest.State != Quest.Core.View.Rpc.QuestStateView.Unknown) return true;
        return false;
    }

    private void RefreshQuests()
    {
        if (_questSystem == null) return;
        foreach (var (chainId, chain) in _questSystem.QuestOfferChains)
        {
            var need = NeedsChainIcon(chainId, chain);
            if (need == HaveIcon(chainId)) continue;
            var id = chainId;
            if (need) _ = AddIcon<IHeroOfferQuestView>(chainId, _questSystem.OfferQuestClientDataLib[chainId].Prefab, icon => icon.Init(id));
            else RemoveIcon(chainId);
        }
    }

    public void Dispose()
    {
        if (_questSystem != null) _questSystem.OnChangeQuestSystem -= _refresh;
        if (_timedPacks == null) return;
        _timedPacks.TimedPackStarted -= _packStarted;
        _timedPacks.TimedPackCompleted -= _packCompleted;
    }
}

/// <summary>The right side panel: one icon per offer placed on the turf map and per offer of an active reward plan.</summary>
public sealed class TurfMapRightScrollPanel : TurfMapPanelBase, IDisposable
{
    public const int CLIENT_WND_ID_SHIFT = 10000;

    private IOffersModel? _offers;
    private IRewardPlanModel? _plans;
    private readonly Action<int> _onOfferChanged;
    private readonly Action<int> _onPlanChanged;

    public TurfMapRightScrollPanel()
    {
        _onOfferChanged = UpdateOffer;
        _onPlanChanged = OnPlanChanged;
    }

    public void InjectServices(IInstantiator? instantiator, IOffersModel? offersModel, IRewardPlanModel? rewardPlanModel)
    {
        Init(instantiator);
        _offers = offersModel;
        _plans = rewardPlanModel;
        if (_offers == null) return;
        foreach (var offer in _offers.GetAllActiveOffers()) TryAddOffer((int)offer.OfferId);
        if (_plans != null)
        {
            foreach (var plan in _plans.GetAllActiveRewardPlans())
                foreach (var data in _offers.GetOfferClientDataForEntity((int)plan.RewardPlan.RewardPlanId, OfferEntityType.RewardPlan)) TryAddOffer(data.OfferId);
            _plans.OnRewardPlanChanged += _onPlanChanged;
        }
        _offers.OnOfferChanged += _onOfferChanged;
    }

    private bool Placed(int offerId, out OfferClientData? data) =>
        _offers!.TryGetOfferClientData(offerId, out data) && data?.Placement == OfferPlacement.TurfMap && !string.IsNullOrEmpty(data.Data?.Prefab);

    private void TryAddOffer(int offerId)
    {
        if (_offers == null || !Placed(offerId, out var data)) return;
        _ = AddIcon<IOfferInitializable>(offerId, data!.Data!.Prefab, icon => icon.Init(offerId));
    }

    private void OnPlanChanged(int planId)
    {
        if (_offers == null) return;
        foreach (var data in _offers.GetOfferClientDataForEntity(planId, OfferEntityType.RewardPlan)) UpdateOffer(data.OfferId);
    }

    private void UpdateOffer(int offerId)
    {
        if (_offers == null || !Placed(offerId, out var data)) return;
        var wanted = _offers.TryGetActiveOffer(offerId, out _);
        if (!wanted)
        {
            var entityId = data!.Data?.EntityId;
            if (entityId == null || data.Data?.EntityType != OfferEntityType.RewardPlan)
            {
                RemoveIcon(offerId);
                return;
            }
            wanted = _plans != null && _plans.TryGetActiveRewardPlan(entityId.Value, out _);
        }
        if (wanted == HaveIcon(offerId)) return;
        if (wanted) TryAddOffer(offerId);
        else RemoveIcon(offerId);
    }

    public void Dispose()
    {
        if (_offers != null) _offers.OnOfferChanged -= _onOfferChanged;
        if (_plans != null) _plans.OnRewardPlanChanged -= _onPlanChanged;
    }
}
