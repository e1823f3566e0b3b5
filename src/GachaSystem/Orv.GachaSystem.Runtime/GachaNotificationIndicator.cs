using Orv.Core.Runtime.UI;
using Orv.Engine;
using Orv.GachaSystem.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.Refillables.Abstractions;
using Orv.Utils.Runtime;

namespace Orv.GachaSystem.Runtime;

/// <summary>
/// The attention badge on the label of the outpost building that houses the free-spin gacha (the building named by
/// the gacha's first requirement): shown while a spin is available. It follows the building, every inventory change
/// (tickets bought or spent) and the free spin's refills and consumptions. The gacha's building is open before it is
/// taken (the first session leads the newcomer to this badge), so the badge does not wait for the building's first
/// level. A badge initialised for another building stays unbound and never touches its object; labels are pooled, so
/// each initialisation first lets go of the building it was bound to.
/// </summary>
public sealed class GachaNotificationIndicator : Component, IBuildingBadge
{
    private readonly Action _updateState;
    private readonly Action<int> _onFreeSpinChanged;
    private IGachaSystem _gacha = null!;
    private IInventory _inventory = null!;
    private IRefillablesSystem _refillables = null!;
    private IRefillableModel? _freeSpin;
    private IStrategicOutpostBuildingContext? _context;
    private bool _subscribed;

    public GachaNotificationIndicator()
    {
        _updateState = UpdateState;
        _onFreeSpinChanged = _ => UpdateState();
    }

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
        if (_context != null)
        {
            RemoveListeners();
            _context = null;
        }
        var first = _gacha.GetRequirementsGachaModel((int)RefillableId.FREE_GACHA_TICKET)?.Items.FirstOrDefault();
        if (first?.Args?.EntityId != buildingContext.BuildingId) return;
        _context = buildingContext;
        _freeSpin = _refillables.Get(RefillableId.FREE_GACHA_TICKET);
        Subscribe();
        UpdateState();
    }

    public void Subscribe()
    {
        if (_context == null || _subscribed) return;
        _subscribed = true;
        _context.OnUpdated.add(_updateState);
        _inventory.OnChanged += _updateState;
        if (_freeSpin != null)
        {
            _freeSpin.OnRefilled += _onFreeSpinChanged;
            _freeSpin.OnConsumed += _onFreeSpinChanged;
        }
    }

    public void UpdateState()
    {
        _indicator?.SetActive(IsActiveCondition());
        StateChanged?.Invoke();
    }

    public bool IsActiveCondition() => _context != null && _gacha is { IsGachaSpinAvailable: true };

    public void UnSubscribe()
    {
        StateChanged = null;
        if (_context == null) return;
        RemoveListeners();
        _indicator?.SetActive(false);
    }

    private void RemoveListeners()
    {
        if (!_subscribed || _context == null) return;
        _subscribed = false;
        _context.OnUpdated.remove(_updateState);
        _inventory.OnChanged -= _updateState;
        if (_freeSpin != null)
        {
            _freeSpin.OnRefilled -= _onFreeSpinChanged;
            _freeSpin.OnConsumed -= _onFreeSpinChanged;
        }
    }

    protected override void OnDestroy() => UnSubscribe();
}
