/*
 * Decides when the main-character upgrade marker shows, leaving binding, inventory events and
 * redrawing to the base class, which calls the condition and the two subscription hooks supplied
 * here.
 */
using Orv.StatsSystem.Abstractions;
using Orv.WeaponSystem.Runtime.Indicator;

namespace Orv.StatsSystem.Runtime.Indicator;

/// <summary>The main-character marker of building 24: the next level can be bought and the building is above level 1.</summary>
public sealed class UpgradeStatIndicator : BuildingUpgradeIndicator
{
    public const int StatsBuildingId = 24;

    private ICharacterStats? _characterStats;

    /// <summary>
    /// Has to run before the base Initialize, which subscribes at once; while the stats are null no
    /// handler is attached and the condition is false.
    /// </summary>
    public void Inject(ICharacterStats characterStats) => _characterStats = characterStats;

    protected override int BuildingId => StatsBuildingId;

    public override bool IsActiveCondition() => _characterStats?.IsCanUpgrade() == true && BuildingContext?.Level > 1;

    protected override void SubscribeSource()
    {
        if (_characterStats != null) _characterStats.UpgradeLevel += OnUpgraded;
    }

    protected override void UnsubscribeSource()
    {
        if (_characterStats != null) _characterStats.UpgradeLevel -= OnUpgraded;
    }

    private void OnUpgraded(ICharacterStats _) => Refresh();
}
