/*
 * Lets callers hand the reward window a set of rewards without depending on the class that
 * implements it.
 */
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;

namespace Orv.Ui.GameWindows;

/// <summary>The reward window (window key "RewardWindow").</summary>
public interface IRewardWindow
{
    void UpdateRewards(IRewards rewards);
}
