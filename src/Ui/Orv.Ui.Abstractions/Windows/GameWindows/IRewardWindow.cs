using Orv.Items.Abstractions;

namespace Orv.Ui.GameWindows;

/// <summary>The reward window (window key "RewardWindow").</summary>
public interface IRewardWindow
{
    void UpdateRewards(IRewards rewards);
}
