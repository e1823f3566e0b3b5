using Com.Morvale.Tessel.Strategic.Residents;
using Orv.Engine;
using Orv.Outpost.Abstractions;

namespace Com.Morvale.Tessel.Strategic.ResourceProduction.Notification;

/// <summary>
/// The badge on a building's label that shows while the building's resident-worked producer has free places
/// (employs fewer residents than its capacity). It updates on every change of the residents, every assignment and
/// every producer added; a change of places alone shows at the next of those.
/// </summary>
public sealed class ResidentNotificationIndicator : Component, Orv.Utils.Runtime.INotificationIndicator, IResidentPlacesBadge
{
    private StrategicResourceProductionManager _resourceProductionManager = null!;
    private IStrategicResidentManager _residentManager = null!;
    private StrategicResidentResourceProducerModel? _producerModel;
    private int _buildingId;
    private bool _initialized;

    /// <summary>Raised after every state update.</summary>
    public event Action? StateChanged;

    /// <summary>The badge object shown or hidden; set on the scene object.</summary>
    public SceneObject? _indicator { get; set; }

    public SceneObject Indicator => _indicator ?? SceneObject;

    public void Inject(StrategicResourceProductionManager resourceProductionManager, IStrategicResidentManager residentManager)
    {
        _resourceProductionManager = resourceProductionManager;
        _residentManager = residentManager;
    }

    /// <summary>Called by the building label when it is set up for a building.</summary>
    public void Initialize(int buildingId)
    {
        _buildingId = buildingId;
        if (!TryGetProducer(out var producer)) return;
        _initialized = true;
        _producerModel = producer as StrategicResidentResourceProducerModel;
        UpdateState();
        Subscribe();
    }

    private bool TryGetProducer(out StrategicResourceProducerModel? producer)
    {
        producer = null;
        var manager = _resourceProductionManager;
        return manager.Lib.TryGetProducerIdByBuildingId(_buildingId, out var producerId)
            && manager.Model.TryGetProducerById(producerId, out producer);
    }

    public void UpdateState()
    {
        _indicator?.SetActive(IsActiveCondition());
        StateChanged?.Invoke();
    }

    public void Subscribe()
    {
        _residentManager.Model.Updated.add(UpdateState);
        _resourceProductionManager.Service.ChangeFreeResidents.add(UpdateState);
        _resourceProductionManager.Model.OnProducerAdded.add(OnProducerAdded);
    }

    private void OnProducerAdded(StrategicResourceProducerModel _) => UpdateState();

    /// <summary>Returns the badge to its uninitialised look; harmless before initialisation and when repeated.</summary>
    public void UnSubscribe()
    {
        if (!_initialized) return;
        _residentManager.Model.Updated.remove(UpdateState);
        _resourceProductionManager.Service.ChangeFreeResidents.remove(UpdateState);
        _resourceProductionManager.Model.OnProducerAdded.remove(OnProducerAdded);
        _indicator?.SetActive(false);
        StateChanged = null;
        _producerModel = null;
    }

    public bool IsActiveCondition()
    {
        if (_producerModel == null && TryGetProducer(out var producer)) _producerModel = producer as StrategicResidentResourceProducerModel;
        return _producerModel != null && _producerModel.Residents.Count < _producerModel.ResidentCapacity;
    }

    protected override void OnDestroy() => UnSubscribe();
}
