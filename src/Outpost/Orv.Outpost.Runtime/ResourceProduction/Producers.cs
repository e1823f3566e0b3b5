/*
 * Models the sources that accumulate a resource over time until it is collected. The base class
 * keeps the last collection time, the cap on accumulating time and the current speed, and works
 * out the amount on demand. The two kinds differ in how a maximum speed becomes the current one:
 * the resident kind scales it by the places filled, the autonomous kind takes it unchanged. Every
 * change of speed is signalled.
 */
using Com.Morvale.Tessel.Strategic.ResourceProduction.Lib;
using Com.Morvale.Tessel.Strategic.Residents;
using observe.signal;

namespace Com.Morvale.Tessel.Strategic.ResourceProduction;

/// <summary>The joined description of one producer.</summary>
public sealed class StrategicResourceProducerDescription
{
    public StrategicResourceProducerDescription(ResourceProducerConfig config)
    {
        Config = config;
        Id = config.Id;
        ProducerType = config.ProducerType;
        StrategicResourceType = config.ResourceType;
        ResourceId = config.ResourceId;
    }

    public ResourceProducerConfig Config { get; }
    public int Id { get; }
    public ResourceProducerType ProducerType { get; }
    public string StrategicResourceType { get; }
    public long ResourceId { get; }
    /// <summary>
    /// A row without bonus keys gives an empty list, so callers need no null check.
    /// </summary>
    public IReadOnlyList<string> ProducerSpeedUps => Config.SpeedBonuses ?? [];
    public IReadOnlyList<string> ProducerCapacityUps => Config.ResidentCapacityBonuses ?? [];
}

/// <summary>A source of one resource that accumulates from its last collection up to a cap.</summary>
public abstract class StrategicResourceProducerModel
{
    private readonly Signal _productionSpeedChanged = new();
    private readonly Signal<int> _collected = new();

    protected StrategicResourceProducerModel(StrategicResourceProducerDescription description, long lastCollectDate)
    {
        Description = description;
        LastCollectDate = lastCollectDate;
    }

    public ISignal ProductionSpeedChanged => _productionSpeedChanged;
    public ISignal<int> Collected => _collected;
    public long LastCollectDate { get; private set; }
    /// <summary>
    /// Stays 0 until the production model or a bonus controller sets it.
    /// </summary>
    public long MaxProductionDuration { get; private set; }
    public float MaxProductionSpeed { get; protected set; }
    public StrategicResourceProducerDescription Description { get; }
    public float ProductionSpeed { get; protected set; }

    /// <summary>
    /// Worked out from the current speed on each call and stored nowhere, so asking does not
    /// collect. The speed is applied to the whole span since the last collection, so collect before
    /// changing it if the past must keep its old rate.
    /// </summary>
    public int GetCollectedAmount(long collectTime) =>
        ProductionRules.Amount(ProductionSpeed, LastCollectDate, collectTime, MaxProductionDuration);

    public bool HasCollectedEnough(long collectTime) => GetCollectedAmount(collectTime) > 0;

    public int Collect(long collectTime)
    {
        // Taken before the date moves, since afterwards no elapsed time would be left to count.
        var amount = GetCollectedAmount(collectTime);
        // The date only moves forward. A clock that has gone back cannot reopen a span that was
        // already paid out.
        if (collectTime > LastCollectDate) LastCollectDate = collectTime;
        _collected.dispatch(amount);
        return amount;
    }

    public void SetMaxProductionDuration(long duration) => MaxProductionDuration = duration;

    public void UpdateProductionSpeed(float speed)
    {
        ProductionSpeed = speed;
        _productionSpeedChanged.dispatch();
    }

    /// <summary>
    /// The base stores the limit only; each producer kind overrides this to bring ProductionSpeed
    /// into line.
    /// </summary>
    public virtual void SetMaxProductionSpeed(float speed) => MaxProductionSpeed = speed;

    protected void RaiseSpeedChanged() => _productionSpeedChanged.dispatch();
}

/// <summary>A producer worked by residents: its speed is the full speed times the share of places filled.</summary>
public sealed class StrategicResidentResourceProducerModel : StrategicResourceProducerModel, Orv.Outpost.Abstractions.IStrategicResidentProducer
{
    private readonly Signal _residentsCountChanged = new();
    private readonly Signal _residentCapacityChanged = new();
    private List<StrategicResidentModel> _residents = new();

    public StrategicResidentResourceProducerModel(StrategicResourceProducerDescription description, long lastCollectDate)
        : base(description, lastCollectDate)
    {
    }

    public ISignal ResidentsCountChanged => _residentsCountChanged;
    public ISignal ResidentCapacityChanged => _residentCapacityChanged;
    public IReadOnlyList<StrategicResidentModel> Residents => _residents;
    /// <summary>
    /// Starts at 1 and SetResidentCapacity refuses less, so dividing by it is always possible.
    /// </summary>
    public int ResidentCapacity { get; private set; } = 1;

    /// <summary>
    /// Keeps the caller's list itself, so the caller must not alter it afterwards: the speed would
    /// not follow. Swapping one resident for another signals the speed but not the count.
    /// </summary>
    public void SetResidents(List<StrategicResidentModel> residents)
    {
        var before = _residents.Count;
        _residents = residents;
        CalculateProductionSpeed();
        if (before != residents.Count) _residentsCountChanged.dispatch();
    }

    /// <summary>
    /// Values below 1 are ignored and the former capacity stays. The speed is recalculated before
    /// the capacity signal, so its listeners read matching values.
    /// </summary>
    public void SetResidentCapacity(int capacity)
    {
        if (capacity < 1) return;
        var changed = capacity != ResidentCapacity;
        ResidentCapacity = capacity;
        CalculateProductionSpeed();
        if (changed) _residentCapacityChanged.dispatch();
    }

    public override void SetMaxProductionSpeed(float speed)
    {
        MaxProductionSpeed = speed;
        CalculateProductionSpeed();
    }

    public void CalculateProductionSpeed()
    {
        ProductionSpeed = ProductionRules.Speed(MaxProductionSpeed, _residents.Count, ResidentCapacity);
        RaiseSpeedChanged();
    }

    int Orv.Outpost.Abstractions.IStrategicResidentProducer.ProducerId => Description.Id;

    /// <summary>
    /// A forecast that changes nothing. With a full speed of 60 and 3 places, 2 residents give 40.
    /// The count is not limited to the places.
    /// </summary>
    public float GetSpeedForCountResidents(int countResidents) => MaxProductionSpeed * countResidents / ResidentCapacity;
}

/// <summary>A producer that produces by itself at its full speed.</summary>
public sealed class StrategicAutonomousResourceProducerModel : StrategicResourceProducerModel
{
    public StrategicAutonomousResourceProducerModel(StrategicResourceProducerDescription description, long lastCollectDate)
        : base(description, lastCollectDate)
    {
    }

    public override void SetMaxProductionSpeed(float speed)
    {
        MaxProductionSpeed = speed;
        // Passing through UpdateProductionSpeed also raises the speed signal, which setting the
        // property would not.
        UpdateProductionSpeed(speed);
    }
}
