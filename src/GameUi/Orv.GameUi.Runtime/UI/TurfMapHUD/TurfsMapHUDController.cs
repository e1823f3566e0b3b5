using Orv.Engine;
using Orv.Inventory.Abstractions;
using Orv.LocalMapSystem.Abstractions;
using Orv.Offers.Abstractions;
using Orv.QuestSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Runtime.UI.TurfMapHUD;

/// <summary>
/// The turf-map HUD: the top panel, the world-item layer and the HUD buttons. It is part of the turf-map scene
/// and reached through the world's <see cref="TurfMapHud"/>, whose instance is empty while no turf map is loaded. The map state injects it once its services are ready
/// (<see cref="InjectHUDElements"/>) and disposes it when the map is left.
/// </summary>
public sealed class TurfsMapHUDController : Component, ITurfMapHud, IDisposable
{
    private bool _inert;
    private bool _disposed;

    private TurfMapHud _hud = null!;
    private IInventory _inventory = null!;
    private ITurfHudSources _sources = null!;
    private ITimedPackService _timedPacks = null!;
    private IOffersModel _offers = null!;
    private IQuestSystem _quests = null!;
    private IRewardPlanModel _plans = null!;

    public void Inject(TurfMapHud hud, IInventory inventory, ITurfHudSources sources, ITimedPackService timedPacks,
        IOffersModel offers, IQuestSystem quests, IRewardPlanModel plans)
    {
        _hud = hud;
        _inventory = inventory;
        _sources = sources;
        _timedPacks = timedPacks;
        _offers = offers;
        _quests = quests;
        _plans = plans;
    }

    /// <summary>The live HUD of this world, or null.</summary>
    private ITurfMapHud? Instance => _hud.Instance;

    public TurfMapHUD? TopHUDPanel { get; set; }
    private TurfsHUDItems? _turfsHUDItems;

    public TurfsHUDItems? TurfsHUDItems
    {
        get => _turfsHUDItems;
        set
        {
            _turfsHUDItems = value;
            // Set while the scene is built, before the services arrive: the layer is bound when the HUD wakes.
            if (_live) value?.BindHeroesButton();
        }
    }

    /// <summary>Starts the timed packs whose requirements hold while the map is shown; ticked by this HUD.</summary>
    public ITimedPackLauncher? TimedPackLauncher { get; set; }

    /// <summary>Whether this is the live HUD of its world (from its wake until it is disposed or destroyed).</summary>
    private bool _live;

    public bool Ready { get; private set; }
    public bool IsInert => _inert;

    protected override void Awake()
    {
        if (Instance is TurfsMapHUDController live && !live.SceneObject.IsDestroying && !live._disposed)
        {
            Debugger.LogError("More than one instance of TurfsMapHUDController " + SceneObject.Name);
            _inert = true;
            return;
        }
        _hud.Set(this);
        _live = true;
        TurfsHUDItems?.BindHeroesButton();
    }

    protected override void OnDestroy()
    {
        if (!_inert) ClearInstance();
    }

    /// <summary>Injects the top panel, then the item layer, and marks the HUD ready.</summary>
    public void InjectHUDElements(IInstantiator? instantiator)
    {
        if (_inert) return;
        TopHUDPanel?.Init(instantiator, _inventory, _offers, _sources, _quests, _timedPacks, _plans);
        TurfsHUDItems?.InjectServices(instantiator);
        TimedPackLauncher?.Inject(_timedPacks, World.Time.Time);
        Ready = true;
    }

    protected override void Update()
    {
        if (Ready) TimedPackLauncher?.Tick(World.Time.Time);
    }

    public void SetTurfHUDBtnEnabled(bool enabled) => TurfsHUDItems?.EnabledButtons(enabled);

    public void SetSidePanelsVisible(bool visible) => TopHUDPanel?.SetSidePanelsVisible(visible);

    public void ShowMessage(string text) => TurfsHUDItems?.ShowMessage(text);

    public BuildingUIItem? CreateTurfHUDItemById(long buildingId) => TurfsHUDItems?.CreateTurfUIItemById(buildingId);

    public void RemoveTurfHUDItem(BuildingUIItem? item) => TurfsHUDItems?.RemoveItem(item);

    public void CreateMapObjectHUDItemById(long mapObjectId, Action<MapObjectUIItem> callback) =>
        TurfsHUDItems?.CreateMapObjectUIItemById(mapObjectId, callback);

    public void RemoveMapObjectHUDItem(MapObjectUIItem? item) => TurfsHUDItems?.RemoveMapObjectUIItem(item);

    public ResidentMapUIItem? CreateResidentMapObjectItemById(int residentId) => TurfsHUDItems?.CreateResidentMapUIItemById(residentId);

    public void RemoveResidentMapObjectItem(ResidentMapUIItem? item) => TurfsHUDItems?.RemoveResidentMapUIItem(item);

    IBuildingHudItem ITurfMapHud.CreateTurfHUDItemById(long buildingId) =>
        CreateTurfHUDItemById(buildingId) ?? throw new InvalidOperationException("The HUD has no building label template.");

    void ITurfMapHud.RemoveTurfHUDItem(IBuildingHudItem item) => RemoveTurfHUDItem(item as BuildingUIItem);

    void ITurfMapHud.CreateMapObjectHUDItemById(long mapObjectId, Action<IMapObjectHudItem> callback) =>
        CreateMapObjectHUDItemById(mapObjectId, item => callback(item));

    void ITurfMapHud.RemoveMapObjectHUDItem(IMapObjectHudItem item) => RemoveMapObjectHUDItem(item as MapObjectUIItem);

    IResidentHudItem ITurfMapHud.CreateResidentMapObjectItemById(int residentId) =>
        CreateResidentMapObjectItemById(residentId) ?? throw new InvalidOperationException("The HUD has no resident plate template.");

    void ITurfMapHud.RemoveResidentMapObjectItem(IResidentHudItem item) => RemoveResidentMapObjectItem(item as ResidentMapUIItem);

    public void Dispose()
    {
        if (_inert || _disposed) return;
        _disposed = true;
        TopHUDPanel?.Dispose();
        TurfsHUDItems?.Dispose();
        TimedPackLauncher?.Dispose();
        Ready = false;
        ClearInstance();
    }

    private void ClearInstance()
    {
        _live = false;
        _hud.Clear(this);
    }
}
