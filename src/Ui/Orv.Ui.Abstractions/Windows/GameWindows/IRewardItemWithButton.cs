using Orv.Items.Abstractions;

namespace Orv.Ui.GameWindows;

/// <summary>A reward cell with a button (shown in survey and offer windows).</summary>
public interface IRewardItemWithButton
{
    void UpdateItem(IReward reward);
    event Action<IRewardItemWithButton>? OnClicked;
}
