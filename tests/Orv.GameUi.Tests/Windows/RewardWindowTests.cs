using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Engine.Ui;
using Orv.Ui.Runtime.Windows;
using RewardValue = Orv.Reward.Model.Reward;

namespace Orv.GameUi.Tests.Windows;

public sealed class RewardWindowTests : IDisposable
{
    private readonly GameWindowsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(99_999L, "99999")]
    [InlineData(100_000L, "100K")]
    [InlineData(1_500_000L, "1500K")]
    [InlineData(250_000_000L, "250M")]
    [InlineData(-150_000L, "-150K")]
    public void Short_amounts_use_the_first_unit_that_fits_a_hundred_times(long amount, string text)
    {
        var o = _rig.Host.World.CreateObject("Item");
        var label = o.CreateChild("Amount").AddComponent<Label>();
        var item = o.AddComponent<RewardItem>();
        item.ResourceAmount = label;
        item.UseShortAmount = true;
        item.UpdateItem(new RewardValue("material", 1, amount));
        Assert.Equal(text, label.Text);
        item.UseShortAmount = false;
        item.SetAmount(amount);
        Assert.Equal(amount.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
    }

    [Fact]
    public void Items_appear_icons_fly_for_resources_only_and_heroes_are_presented_in_order_before_the_window_closes()
    {
        var window = _rig.Open<RewardWindow>(w =>
        {
            w.AutoShowItemsDelay = -1f;
            w.UpdateRewards(GameWindowsRig.Rewards(("material", 1, 10), ("hero", 7, 1)));
            w.UpdateRewards(GameWindowsRig.Rewards(("premium", 1, 5), ("hero", 9, 1)));
        });
        Assert.Equal(["material", "hero", "premium", "hero"], window.RewardItems.Select(i => i.Reward!.Type));
        Assert.Equal(["pause"], _rig.Music.Calls);

        window.ShowRewardItems();
        _rig.Host.RunFrames(120);
        Assert.All(window.RewardItems, i => Assert.True(i.IsShown));
        Assert.Equal(["material", "premium"], _rig.Layers.Flown.Select(r => r.Type));

        window.Hide();
        _rig.Host.RunFrames(2);
        Assert.Equal([7L], _rig.Heroes.Shown);
        Assert.True(window.IsOpened);
        _rig.Manager.Hide(WindowKeys.HeroUnlockedWindow);
        _rig.Host.RunFrames(30);
        Assert.Equal([7L, 9L], _rig.Heroes.Shown);
        Assert.True(window.IsOpened);
        _rig.Manager.Hide(WindowKeys.HeroUnlockedWindow);
        _rig.Host.RunFrames(30);
        Assert.False(window.IsOpened);
        Assert.Equal(["pause", "resume"], _rig.Music.Calls);
        Assert.Empty(window.RewardItems);
    }

    [Fact]
    public void A_kept_window_opened_again_lists_only_the_new_rewards_and_presents_no_old_hero()
    {
        var window = _rig.Open<RewardWindow>(w => w.UpdateRewards(GameWindowsRig.Rewards(("material", 1, 10), ("hero", 7, 1))));
        window.Hide();
        _rig.Host.RunFrames(2);
        _rig.Manager.Hide(WindowKeys.HeroUnlockedWindow);
        _rig.Host.RunFrames(30);
        Assert.False(window.IsOpened);
        _rig.Heroes.Shown.Clear();

        var again = _rig.Open<RewardWindow>(w => w.UpdateRewards(GameWindowsRig.Rewards(("premium", 2, 3))));
        Assert.Equal(["premium"], again.RewardItems.Select(i => i.Reward!.Type));
        Assert.Empty(again.HeroesQueue);
        again.Hide();
        _rig.Host.RunFrames(30);
        Assert.False(again.IsOpened);
        Assert.Empty(_rig.Heroes.Shown);
    }

    [Fact]
    public void Hiding_while_items_still_appear_stops_the_routine_and_nothing_flies()
    {
        var window = _rig.Open<RewardWindow>(w =>
        {
            w.AutoShowItemsDelay = -1f;
            w.UpdateRewards(GameWindowsRig.Rewards(("material", 1, 10), ("premium", 1, 5)));
        });
        window.ShowRewardItems();
        _rig.Host.RunFrames(2);
        window.Hide();
        _rig.Host.RunFrames(120);
        Assert.False(window.IsOpened);
        Assert.Empty(_rig.Layers.Flown);
    }
}
