using Com.Morvale.Tessel.Strategic.Bonuses;
using observe.expectant;

namespace Com.Morvale.Tessel.Strategic.Outpost.Buildings;

/// <summary>
/// Turns bonuses into a function of the buildings mechanic model. Once both the bonuses model and the
/// mechanic model are ready the controller installs its function and listens to bonuses being added and
/// removed, so that it can install it again when a bonus it cares about changes.
/// </summary>
public abstract class OutpostBuildingsBonusController
{
    private readonly Action<BonusModel> _update;
    private GroupExpectant.And? _groupExpectant;

    protected OutpostBuildingsBonusController() => _update = UpdateFunc;

    protected IStrategicOutpostBuildingsMechanicModel? MechanicModel { get; private set; }
    protected IBonusesManager? BonusesManager { get; private set; }

    public void Init(IStrategicOutpostBuildingsMechanicModel mechanicModel, IBonusesManager bonusesManager)
    {
        Unsubscribe();
        MechanicModel = mechanicModel;
        BonusesManager = bonusesManager;
        _groupExpectant = new GroupExpectant.And().with(bonusesManager.Model.Ready).with(mechanicModel.Ready);
        _groupExpectant.build();
        _groupExpectant.isReady(OnReady, true);
    }

    private void OnReady()
    {
        if (BonusesManager == null) return;
        BonusesManager.Model.BonusAdded.add(_update);
        BonusesManager.Model.BonusRemoved.add(_update);
        SetFunc();
    }

    /// <summary>Installs the controller's function in the mechanic model.</summary>
    public abstract void SetFunc();

    /// <summary>Reacts to a bonus added or removed.</summary>
    public abstract void UpdateFunc(BonusModel bonusModel);

    protected float Sum(string bonusType, BonusCalculationType calculationType) =>
        BonusesManager?.Model.GetBonusesSumOfType(bonusType, calculationType) ?? 0f;

    public void Reset() => Unsubscribe();

    private void Unsubscribe()
    {
        if (BonusesManager != null)
        {
            BonusesManager.Model.BonusAdded.remove(_update);
            BonusesManager.Model.BonusRemoved.remove(_update);
        }
        _groupExpectant?.destroy();
        _groupExpectant = null;
    }
}

/// <summary>Adds the active "buildingQueueLimit" bonuses to the number of builders.</summary>
public sealed class BuildingQueueBonusController : OutpostBuildingsBonusController
{
    private readonly Func<int, int> _func;

    public BuildingQueueBonusController() => _func = QueueLimitFunc;

    public override void SetFunc() => MechanicModel?.SetQueueLimitCalcFunc(_func);

    public override void UpdateFunc(BonusModel bonusModel)
    {
        if (bonusModel.Description.BonusType == BonusTypeName.BuildingQueueLimit) SetFunc();
    }

    /// <summary>The base count plus the absolute "buildingQueueLimit" sum, rounded half to even.</summary>
    public int QueueLimitFunc(int baseLimit) =>
        ConstructionRules.QueueLimit(baseLimit, Sum(BonusTypeName.BuildingQueueLimit, BonusCalculationType.Absolute));
}

/// <summary>Shortens construction times by the active "constructionSpeed" percentage bonuses.</summary>
public sealed class BuildingBuildDurationBonusController : OutpostBuildingsBonusController
{
    private readonly Func<long, long> _func;

    public BuildingBuildDurationBonusController() => _func = DurationFunc;

    public override void SetFunc() => MechanicModel?.SetDurationCalcFunc(_func);

    public override void UpdateFunc(BonusModel bonusModel)
    {
        if (bonusModel.Description.BonusType == BonusTypeName.ConstructionSpeed) SetFunc();
    }

    /// <summary>The effective duration of a configured one under the bonuses active now.</summary>
    public long DurationFunc(long configuredMs) =>
        ConstructionRules.EffectiveDurationMs(configuredMs, Sum(BonusTypeName.ConstructionSpeed, BonusCalculationType.Percentage));
}
