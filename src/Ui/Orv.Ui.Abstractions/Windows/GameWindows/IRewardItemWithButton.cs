using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;

namespace Orv.Ui.GameWindows;

/// <summary>A reward cell with a button (shown in survey and offer windows).</summary>
public interface IRewardItemWithButton
{
    void UpdateItem(IReward reward);
    event Action<IRewardItemWithButton>? OnClicked;
}
