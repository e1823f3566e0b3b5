using Orv.Engine;
using Orv.Inventory.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.Utils.Runtime;
using Orv.WeaponSystem.Abstractions;

namespace Orv.WeaponSystem.Runtime.Indicator;

/// <summary>
/// A marker on one outpost building's label, shown while an upgrade it stands for is possible. It binds only to
/// its own building; on any other building it stays idle, also when it is released.
/// </summary>
public abstract class BuildingUpgradeIndicator : Component, INotificationIndicator
{
    private bool _bound;

    public event Action? StateChanged;

    /// <summary>The marker object, set in the scene.</summary>
    public SceneObject? IndicatorObject { get; set; }

    public SceneObject Indicator => IndicatorObject ?? SceneObject;

    protected IStrategicOutpostBuildingContext? BuildingContext { get; private set; }

    protected IInventory? Inventory { get; private set; }

    /// <summary>The building this marker belongs to.</summary>
    protected abstract int BuildingId { get; }

    /// <summary>Binds the marker to the label's building; a marker of another building stays idle.</summary>
    public void Initialize(IStrategicOutpostBuildingContext buildingContext, IInventory inventory)
    {
        if (buildingContext.BuildingId != BuildingId || _bound) return;
        BuildingContext = buildingContext;
        Inventory = inventory;
        _bound = true;
        Subscribe();
        Refresh();
    }

    public void Subscribe()
    {
        if (!_bound) return;
        Inventory!.OnChanged += Refresh;
        SubscribeSource();
    }

    public void UnSubscribe()
    {
        if (!_bound) return;
        Inventory!.OnChanged -= Refresh;
        UnsubscribeSource();
        IndicatorObject?.SetActive(false);
        StateChanged = null;
        _bound = false;
    }

    public abstract bool IsActiveCondition();

    /// <summary>Shows the marker exactly while the condition holds, then tells the label.</summary>
    public void Refresh()
    {
        if (!_bound) return;
        IndicatorObject?.SetActive(IsActiveCondition());
        StateChanged?.Invoke();
    }

    protected abstract void SubscribeSource();

    protected abstract void UnsubscribeSource();

    protected override void OnDestroy() => UnSubscribe();
}

/// <summary>The gun marker of building 25: some gun can be upgraded and the building is built.</summary>
public sealed class UpgradeWeaponIndicator : BuildingUpgradeIndicator
{
    public const int GunBuildingId = 25;

    private IWeaponSystem? _weaponSystem;

    public void Inject(IWeaponSystem weaponSystem) => _weaponSystem = weaponSystem;

    protected override int BuildingId => GunBuildingId;

    public override bool IsActiveCondition() => _weaponSystem?.IsCanUpgradeOneWeapon() == true && BuildingContext?.Level > 0;

    protected override void SubscribeSource()
    {
        if (_weaponSystem != null) _weaponSystem.OnUpgradedWeapon += OnUpgraded;
    }

    protected override void UnsubscribeSource()
    {
        if (_weaponSystem != null) _weaponSystem.OnUpgradedWeapon -= OnUpgraded;
    }

    private void OnUpgraded(IWeapon _) => Refresh();
}
