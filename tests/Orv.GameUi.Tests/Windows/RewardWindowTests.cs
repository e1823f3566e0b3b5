/*
 * Covers the reward window and its single items: how amounts are shortened, what a missing rarity
 * does, and the sequence from showing items to closing. The item tests build a RewardItem by hand
 * and inject doubles where texts or rarities matter. The window tests go through the rig, whose
 * music, layer and hero doubles record what the window asked of them. Closing is spread over
 * frames and may wait on hero windows, so the order of Hide calls and RunFrames matters.
 */
using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Reward.Abstractions;
using Orv.Ui.Runtime.Windows;
using RewardValue = Orv.Reward.Model.Reward;

namespace Orv.GameUi.Tests.Windows;

public sealed class RewardWindowTests : IDisposable
{
    private readonly GameWindowsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A unit is used once the amount reaches a hundred of it. 99,999 is short of 100 thousands and
    /// stays plain, 1,500,000 is short of 100 millions and reads 1500K, and 250,000,000 reads 250M.
    /// The size without the sign decides, so -150,000 becomes -150K.
    /// </summary>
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
        // With short amounts off, the same number must come out as plain digits without group
        // separators, so one item can switch between both forms.
        item.SetAmount(amount);
        Assert.Equal(amount.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
    }

    [Fact]
    public void A_short_amount_takes_its_unit_from_the_players_language()
    {
        var o = _rig.Host.World.CreateObject("Item");
        var label = o.CreateChild("Amount").AddComponent<Label>();
        var item = o.AddComponent<RewardItem>();
        // The text double holds just the million unit, so the label can only match if the item
        // looked up that key and filled in the shortened 250.
        item.Inject(new Rarities(), new Orv.Tests.Shared.UiServices.NoAssets(),
            new Orv.Tests.Shared.UiServices.KeyTexts(new Dictionary<string, string> { ["UI_Fix2_Unit_Million"] = "{0} млн" }));
        item.ResourceAmount = label;
        item.UseShortAmount = true;
        item.SetAmount(250_000_000L);
        Assert.Equal("250 млн", label.Text);
    }

    /// <summary>Rewards as the registry describes them: the rarity of the types that have an info helper, none for the others.</summary>
    private sealed class Rarities(params (string Type, RarityColor Rarity)[] known) : IRewardDataManager
    {
        public void RegisterProvider(IRewardProvider provider, IRewardInfoHelper? infoHelper) { }
        public void GiveReward(IReward reward, string analReason) { }
        public void GiveRewards(IRewards rewards, string analReason) { }
        public void GiveRewards(IEnumerable<IReward> rewards, string analReason) { }
        public string GetAssetId(long id, string type) => string.Empty;
        public string GetLabel(long id, string type) => string.Empty;
        public string GetNameLocale(long id, string type) => string.Empty;
        public string GetDescriptionLocale(long id, string type) => string.Empty;
        public string? GetResourceAmountText(long id, string type) => null;
        /// <summary>
        /// For an unknown type FirstOrDefault yields a default tuple, not null, so the rarity comes
        /// back as the enum's zero value, which the expected log text prints as None. The id plays
        /// no part.
        /// </summary>
        public RarityColor GetRarity(int id, string type) => known.FirstOrDefault(k => k.Type == type).Rarity;
        public string GetName(long id, string type) => string.Empty;
    }

    // A resident has no rarity: it keeps the plain background; any other reward without a rarity is not supported.
    [Theory]
    [InlineData("resident", 4, false)]
    [InlineData("material", 1, false)]
    [InlineData("gun", 3, true)]
    public void A_reward_without_a_rarity_is_an_error_unless_its_type_has_none(string type, int id, bool error)
    {
        // The recorder has to exist before UpdateItem runs, or the error line would be missed.
        using var log = new Orv.Tests.Shared.LogRecorder();
        var o = _rig.Host.World.CreateObject("Item");
        var item = o.AddComponent<RewardItem>();
        item.BgIcon = o.CreateChild("Background").AddComponent<Image>();
        // Green is the one rarity given a tint here, matching the one the registry double knows
        // for "material".
        item.RarityTints[RarityColor.Green] = Color.FromBytes(0x2F, 0x7A, 0x3A);
        item.Inject(new Rarities(("material", RarityColor.Green)), new Orv.Tests.Shared.UiServices.NoAssets(), new Orv.Tests.Shared.UiServices.KeyTexts());

        item.UpdateItem(new RewardValue(type, id, 1));

        Assert.Null(item.BgIcon.Sprite);
        // The whole list of error lines is compared, so a second or unrelated error fails the case
        // too. "gun" expects one line, while "resident" and "material" expect none.
        Assert.Equal(error ? [$"RewardItem: Unsupported reward ({type}, {id}) rarity: None"] : [],
            log.Lines.Where(l => l.Level == Orv.SimpleDebugger.Runtime.DebugLogLevel.Error).Select(l => l.Text));
    }

    [Fact]
    public void Items_appear_icons_fly_for_resources_only_and_heroes_are_presented_in_order_before_the_window_closes()
    {
        var window = _rig.Open<RewardWindow>(w =>
        {
            // With the delay at -1 the test itself starts the items through ShowRewardItems below.
            w.AutoShowItemsDelay = -1f;
            w.UpdateRewards(GameWindowsRig.Rewards(("material", 1, 10), ("hero", 7, 1)));
            // A second update before opening adds to the first instead of replacing it, which
            // gives four items in the order they were passed.
            w.UpdateRewards(GameWindowsRig.Rewards(("premium", 1, 5), ("hero", 9, 1)));
        });
        Assert.Equal(["material", "hero", "premium", "hero"], window.RewardItems.Select(i => i.Reward!.Type));
        Assert.Equal(["pause"], _rig.Music.Calls);

        window.ShowRewardItems();
        // 120 frames are enough for the four items to appear one after another.
        _rig.Host.RunFrames(120);
        Assert.All(window.RewardItems, i => Assert.True(i.IsShown));
        // The two heroes are shown as items but send no flying icon; they are presented in their
        // own window on closing.
        Assert.Equal(["material", "premium"], _rig.Layers.Flown.Select(r => r.Type));

        window.Hide();
        _rig.Host.RunFrames(2);
        Assert.Equal([7L], _rig.Heroes.Shown);
        // Hide has been called, yet the window stays open while heroes wait. Closing the window of
        // hero 7 brings up hero 9, and closing that one finally lets this window close, resume the
        // music and drop its items.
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
        // Clearing the record makes the last check count heroes from the second opening alone.
        _rig.Heroes.Shown.Clear();

        var again = _rig.Open<RewardWindow>(w => w.UpdateRewards(GameWindowsRig.Rewards(("premium", 2, 3))));
        Assert.Equal(["premium"], again.RewardItems.Select(i => i.Reward!.Type));
        // An entry left over from the first opening would present hero 7 again when this window is
        // hidden.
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
        // Two frames are too few for the items to finish, so Hide interrupts the routine midway.
        _rig.Host.RunFrames(2);
        window.Hide();
        // The wait is as long as the one that suffices for four items in the full sequence test,
        // so a routine still running would have sent its icons by now.
        _rig.Host.RunFrames(120);
        Assert.False(window.IsOpened);
        Assert.Empty(_rig.Layers.Flown);
    }
}
