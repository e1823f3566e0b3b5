using Orv.Engine;
using Orv.GachaSystem.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.Refillables.Abstractions;
using Orv.Utils.Runtime;

namespace Orv.GachaSystem.Runtime;

/// <summary>
/// The attention badge on the outpost building that houses the free-spin gacha: shown while a spin is available and
/// the building is built. A badge initialised for another building stays unbound and never touches its object.
/// </summary>
public sealed class GachaNotificationIndicator : Component, INotificationIndicator
{
    private IGachaSystem? _gacha;
    private IInventory? _inventory;
    private IRefillablesSystem? _refillables;
    private IRefillableModel? _freeSpin;
    private IStrategicOutpostBuildingContext? _context;

    public event Action? StateChanged;

    /// <summary>The badge object; set on the scene object.</summary>
    public SceneObject? _indicator { get; set; }

    public SceneObject Indicator => _indicator ?? SceneObject;

    /// <summary>True once the badge belongs to its building.</summary>
    public bool IsBound => _context != null;

    public void Inject(IGachaSystem gacha, IInventory inventory, IRefillablesSystem refillables)
    {
        _gacha = gacha;
        _inventory = inventory;
        _refillables = refillables;
    }

    /// <summary>Called by the label over a building with that building's context.</summary>
    public void Initialize(IStrategicOutpostBuildingContext buildingContext)
    {
        ArgumentNullException.ThrowIfNull(buildingContext);
        var first = _gacha?.GetRequirementsGachaModel(GachaSystem.REFILLABLE_TICKET_ID).Items.FirstOrDefault();
        if (first?.Args?.EntityId != buildingContext.BuildingId) return;
        _context = buildingContext;
        _freeSpin = _refillables?.Get(GachaSystem.REFILLABLE_TICKET_ID);
        Subscribe();
        UpdateState();
    }

    public void Subscribe()
    {
        if (_context == null) return;
        _context.OnUpdated.add(UpdateState);
        if (_inventory != null) _inventory.OnChanged += UpdateState;
        if (_freeSpin != null)
        {
            _freeSpin.OnRefilled += OnFreeSpinChanged;
            _freeSpin.OnConsumed += OnFreeSpinChanged;
        }
    }

    private void OnFreeSpinChanged(int _) => UpdateState();

    public void UpdateState()
    {
        _indicator?.SetActive(IsActiveCondition());
        StateChanged?.Invoke();
    }

    public bool IsActiveCondition() => _gacha is { IsGachaSpinAvailable: true } && _context is { Level: > 0 };

    public void UnSubscribe()
    {
        StateChanged = null;
        if (_context == null) return;
        _context.OnUpdated.remove(UpdateState);
        if (_inventory != null) _inventory.OnChanged -= UpdateState;
        if (_freeSpin != null)
        {
            _freeSpin.OnRefilled -= OnFreeSpinChanged;
            _freeSpin.OnConsumed -= OnFreeSpinChanged;
        }
        _indicator?.SetActive(false);
    }

    protected override void OnDestroy() => UnSubscribe();
}
