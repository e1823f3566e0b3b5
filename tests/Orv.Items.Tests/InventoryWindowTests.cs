/*
 * Drives the inventory's windows on a headless host and checks layout, selection, the use block,
 * box opening and the HUD button. InventoryWindowsHost binds an InventoryRig and a WindowManager
 * into the host's container, and the tests open windows through that manager. Opening and closing
 * need frames to pass, so a test runs frames after such a step before it asserts. Selecting an
 * item fills the tooltip, whose use button either opens the box at once or leads to the use-item
 * window. Results are read from the controls and from the same rig's quantities.
 */
using Orv.Tests.Shared;
using System.Numerics;
using Orv.AddressablesSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Inventory.Abstractions;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Inventory.Runtime.Windows;
using Orv.Reward.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Windows;
using RewardValue = Orv.Reward.Model.Reward;

namespace Orv.Items.Tests;

/// <summary>The inventory's windows on a headless host: their templates, a window manager and the rig's services.</summary>
internal static class InventoryWindowsHost
{
    /// <summary>
    /// Prepares the host and returns the window manager. The manager is created first because it is
    /// itself bound as a service, and the single frame runs last, once the templates and bindings
    /// are in place. A caller can add bindings through more, which is invoked before BindQuiet.
    /// </summary>
    public static WindowManager Start(HeadlessHost host, TemplateTable loader, InventoryRig rig, Action<Container>? more = null)
    {
        host.World.CreateObject("GameContext").AddComponent<Orv.ServiceLocator.Runtime.GameContext>();
        host.World.Container.Bind<Orv.AddressablesSystem.Abstractions.IResourceLoader>().FromInstance(loader);
        Orv.Tests.Shared.UiServices.BindWindowStackKinds(host.World.Container);
        var root = host.World.CreateObject("Windows");
        root.AddComponent<Canvas>();
        var manager = root.AddComponent<WindowManager>();
        loader.Templates[InventoryWindow.WindowName] = InventoryWindowTemplates.InventoryWindowTemplate();
        loader.Templates[InventoryUseItemWindow.WindowName] = InventoryWindowTemplates.UseItemWindowTemplate();
        loader.Templates[WindowKeys.RewardWindow] = new Template(WindowKeys.RewardWindow, r => { r.AddComponent<Canvas>(); r.AddComponent<RewardWindowDouble>(); });
        var container = host.World.Container;
        container.Bind<IInventory>().FromInstance(rig.Inventory);
        container.Bind<IRewardDataManager>().FromInstance(rig.Rewards);
        container.Bind<IWindowManager>().FromInstance(manager);
        more?.Invoke(container);
        Orv.Tests.Shared.UiServices.BindQuiet(container);
        host.RunFrame();
        return manager;
    }
}

/// <summary>
/// Takes the place of the reward window and keeps what it was given, so a test can see which
/// rewards were passed on without any real layout. It is registered under the same window key that
/// its name returns.
/// </summary>
[WindowName(WindowKeys.RewardWindow)]
public sealed class RewardWindowDouble : WindowBase, IRewardWindow
{
    /// <summary>
    /// Null until UpdateRewards is called, then the latest rewards passed in.
    /// </summary>
    public IRewards? Shown { get; private set; }
    public override string GetWindowName() => WindowKeys.RewardWindow;
    public void UpdateRewards(IRewards rewards) => Shown = rewards;
}

public sealed class InventoryWindowTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly WindowManager _manager;
    private readonly TemplateTable _loader = new();
    private readonly InventoryRig _rig;

    public InventoryWindowTests()
    {
        // With no current context, awaits started on this thread capture none, so their
        // continuations are not posted to the test runner's context.
        SynchronizationContext.SetSynchronizationContext(null);
        // Nine stacks are held, which at six per line makes one full line and one of three. The
        // quantities are the base for the sums checked below, such as 1500 coins.
        _rig = new InventoryRig(items:
        [
            ("material", 1, 1500), ("material", 2, 120), ("premium", 1, 40), ("heroShard", 7, 3), ("heroShard", 8, 1),
            ("heroShardUniversal", 1, 2), ("lootboxChanced", 1, 5), ("lootboxChoiced", 3, 2), ("lootboxChoiced", 4, 5),
        ]);
        // Without tab data the window lists every held item. This has to happen before a window is
        // opened, so that the nine stacks appear.
        _rig.Inventory.Model.TabsClientData.Clear();
        _host = new HeadlessHost();
        _manager = InventoryWindowsHost.Start(_host, _loader, _rig);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The task is not awaited, since the opening advances with the host's frames. The type check
    /// afterwards catches a window that failed to open.
    /// </summary>
    private InventoryWindow Open()
    {
        _ = _manager.ShowAsync<InventoryWindow>();
        _host.RunFrames(2);
        return Assert.IsType<InventoryWindow>(_manager.LastOpenedWindow);
    }

    private static string Slots(InventoryWindow window) =>
        string.Join(" | ", window.Lines.Select(l => string.Join(" ", l.Items.Select(i => $"{i.Item!.Type}:{i.Item.Id}"))));

    /// <summary>
    /// A line of n slots needs n slot widths and n - 1 gaps. Five slots of 150 with gaps of 16 take
    /// 5 * 150 + 4 * 16 = 814, so 814 fits exactly five while 665 fits only four, which need 648. A
    /// width of 150 holds one slot because a lone slot needs no gap.
    /// </summary>
    [Theory]
    [InlineData(1036f, 150f, 16f, 6)]
    [InlineData(814f, 150f, 16f, 5)]
    [InlineData(650f, 150f, 16f, 4)]
    [InlineData(150f, 150f, 16f, 1)]
    [InlineData(664f, 150f, 16f, 4)]
    [InlineData(665f, 150f, 16f, 4)]
    public void Fit_count_of_a_line(float width, float slot, float spacing, int expected) =>
        Assert.Equal(expected, InventoryWindow.CalculateMaxItemsCount(width, slot, spacing));

    [Fact]
    public void Without_a_tab_every_held_item_is_listed_in_inventory_order_and_with_one_by_priority_then_id()
    {
        Assert.Equal(9, InventoryWindow.GetTabItems(_rig.Inventory).Count);
        // A lower priority number comes first, so boxes (1) precede material (2). material is
        // entered twice and the first entry counts: were the second used, its priority 0 would put
        // material in front and its null list would let material 2 in. Types absent from the tab,
        // such as heroShard, are left out.
        _rig.Inventory.Model.TabsClientData[TabType.Single] =
        [
            new InventoryTabType("material", new HashSet<int> { 2 }, 2),
            new InventoryTabType("lootboxChoiced", null, 1),
            new InventoryTabType("material", null, 0),
        ];
        Assert.Equal(["lootboxChoiced:3", "lootboxChoiced:4", "material:1"],
            InventoryWindow.GetTabItems(_rig.Inventory).Select(i => $"{i.Type}:{i.Id}"));
    }

    [Fact]
    public void The_window_lays_the_items_out_in_lines_and_rebuilds_only_when_their_number_changes()
    {
        var window = Open();
        Assert.Equal(6, window.ItemsPerLine);
        Assert.Equal([6, 3], window.Lines.Select(l => l.Items.Count));
        var first = window.Lines[0];
        Assert.True(window.Lines.SelectMany(l => l.Items).Single(i => i.Item!.Type == "lootboxChanced").IsNew);
        Assert.False(first.Items[0].IsNew);

        // This spends the only heroShard 8, so the stacks fall from nine to eight and the lines
        // are laid out again as 6 and 2. The first line object is reused, not replaced.
        _rig.Inventory.RemoveItem(new Cost.Abstractions.Cost([new Cost.Abstractions.CostItem(_rig.Inventory, "heroShard", 8, 1)]), "x");
        Assert.Equal([6, 2], window.Lines.Select(l => l.Items.Count));
        Assert.Same(first, window.Lines[0]);

        var coins = first.Items[0];
        // Only a quantity changes here, so the number of stacks stays the same and the slot must
        // update its text in place, from 1500 to 1505, without being recreated.
        _rig.Inventory.AddReward(new RewardValue("material", 1, 5), "x");
        Assert.Equal("1505", coins.AmountText!.Text);
        Assert.Same(coins, window.Lines[0].Items[0]);
    }

    [Fact]
    public void Tapping_a_new_box_records_it_as_seen_and_opens_the_use_block_a_second_tap_closes_it()
    {
        var window = Open();
        var box = window.Lines.SelectMany(l => l.Items).Single(i => i.Item!.Type == "lootboxChanced");
        var line = window.Lines.First(l => l.Items.Contains(box));
        // Taken before the tap, because selecting the box marks it as seen and lowers the count by
        // one.
        var count = _rig.Inventory.GetNewItemsCount();
        window.SelectItem(box, line);
        Assert.False(box.IsNew);
        Assert.False(_rig.Inventory.IsNewItem("lootboxChanced", 1));
        Assert.Equal(count - 1, _rig.Inventory.GetNewItemsCount());
        var tooltip = window.Tooltip!;
        Assert.True(tooltip.SceneObject.ActiveSelf);
        Assert.Equal("n_crate", tooltip.TitleLabel!.TextComponent!.Text);
        Assert.Equal("n_crate_desc", tooltip.DescLabel!.TextComponent!.Text);
        Assert.True(tooltip.UseItemContainer!.ActiveSelf);
        // The amount starts at everything held, 5, which is also the upper limit. That is why plus
        // is disabled and minus is enabled.
        Assert.Equal(5, tooltip.SelectedAmount);
        Assert.False(tooltip.UsePlusButton!.Interactable);
        Assert.True(tooltip.UseMinusButton!.Interactable);
        // The tooltip is moved to the place right after the tapped line among its siblings, so its
        // position follows the line that holds the selection.
        Assert.Equal(line.Transform.SiblingIndex + 1, tooltip.Transform.SiblingIndex);

        // Selecting the item that is already selected acts as a toggle: it hides the tooltip and
        // clears the selection.
        window.SelectItem(box, line);
        Assert.False(tooltip.SceneObject.ActiveSelf);
        Assert.Null(window.SelectedItem);
    }

    [Fact]
    public void At_the_highest_amount_the_sliders_knob_stays_on_its_track_clear_of_the_plus_button()
    {
        var window = Open();
        var box = window.Lines.SelectMany(l => l.Items).Single(i => i.Item!.Type == "lootboxChanced");
        window.SelectItem(box, window.Lines.First(l => l.Items.Contains(box)));
        var tooltip = window.Tooltip!;
        // Knob, track and buttons are all measured in the use block's space, since bounds taken in
        // different spaces could not be compared.
        var space = tooltip.UseItemContainer!.GetComponent<RectTransform>()!;
        var slider = tooltip.UseAmountSlider!;
        // Both ends of the range are tried, as the knob could overrun the track on either side.
        // The 0.01 in the checks allows for rounding of floats.
        foreach (var value in new[] { slider.MinValue, slider.MaxValue })
        {
            slider.Value = value;
            var knob = slider.HandleRect!.GetBoundsIn(space);
            var track = slider.SceneObject.GetComponent<RectTransform>()!.GetBoundsIn(space);
            var plus = tooltip.UsePlusButton!.SceneObject.GetComponent<RectTransform>()!.GetBoundsIn(space);
            var minus = tooltip.UseMinusButton!.SceneObject.GetComponent<RectTransform>()!.GetBoundsIn(space);
            Assert.InRange(knob.XMin, track.XMin - 0.01f, track.XMax);
            Assert.InRange(knob.XMax, track.XMin, track.XMax + 0.01f);
            Assert.True(knob.XMax < plus.XMin && knob.XMin > minus.XMax, $"knob {knob} between {minus} and {plus}");
        }
    }

    [Fact]
    public void The_window_stays_under_the_top_bar_and_clear_of_the_players_badge_and_the_settings_button()
    {
        var window = Open();
        var root = window.SceneObject.GetComponent<RectTransform>()!;
        var panel = root.SceneObject.Find("Panel")!.GetComponent<RectTransform>()!.GetBoundsIn(root);
        // Windows are fitted whole to the screen at the 1280x720 reference, the panel centred on it.
        var centre = root.Rect.Center;
        // Panel bounds are turned into distances from the screen's edges, using half of 1280x720.
        // Y grows upwards, so a panel reaching 280 above the centre has a top distance of 360 -
        // 280 = 80, and one reaching 340 below it has a bottom distance of 360 - 340 = 20.
        var (top, bottom) = (360f - (panel.YMax - centre.Y), 360f + (panel.YMin - centre.Y));
        var (left, right) = (640f + (panel.XMin - centre.X), 640f - (panel.XMax - centre.X));
        // The top bar's counters reach 64 units down; the badge 98 across from the left, the settings button from
        // 78 before the right edge.
        Assert.True(top >= 72f, $"panel top {top} under the screen's top");
        Assert.True(left > 98f && right > 78f, $"panel {left}..{1280f - right} across");
        Assert.True(bottom >= 0f, "the panel's bottom stays on the screen");
    }

    [Fact]
    public void A_material_shows_its_texts_without_a_use_block()
    {
        var window = Open();
        var coins = window.Lines[0].Items[0];
        window.SelectItem(coins, window.Lines[0]);
        Assert.Equal("n_coins", window.Tooltip!.TitleLabel!.TextComponent!.Text);
        // The tooltip opens for a material too, but the block for choosing an amount stays hidden
        // because the item cannot be used.
        Assert.False(window.Tooltip.UseItemContainer!.ActiveSelf);
    }

    [Fact]
    public void A_choice_box_with_one_content_shows_the_total_and_opens_at_once_into_the_reward_window()
    {
        var window = Open();
        var pouch = window.Lines.SelectMany(l => l.Items).Single(i => i.Item is { Type: "lootboxChoiced", Id: 4 });
        window.SelectItem(pouch, window.Lines.First(l => l.Items.Contains(pouch)));
        var tooltip = window.Tooltip!;
        Assert.Equal(2500, tooltip.SingleRewardAmount);
        // The total is the content of one box times the selected amount, which starts at the five
        // boxes held: 5 * 2500 = 12500. Moving the slider to 1 brings it to 2500 and disables
        // minus, as 1 is the lowest amount.
        Assert.Equal("12500", tooltip.TotalReceiveAmountLabel!.TextComponent!.Text);
        tooltip.UseAmountSlider!.Value = 1;
        Assert.Equal(1, tooltip.SelectedAmount);
        Assert.False(tooltip.UseMinusButton!.Interactable);
        Assert.Equal("2500", tooltip.TotalReceiveAmountLabel.TextComponent!.Text);

        // One box is opened: 5 - 1 leaves 4, and the coins go from 1500 to 4000. The reward window
        // shows only the 2500 gained, not the new balance.
        tooltip.UseButton!.Press();
        _host.RunFrames(2);
        Assert.Equal(4, _rig.Item("lootboxChoiced", 4).Quantity);
        Assert.Equal(4000, _rig.Item("material", 1).Quantity);
        Assert.True(_manager.TryGetOpenedWindow<RewardWindowDouble>(out var rewards));
        Assert.Equal("material:1x2500", Assert.Single(rewards!.Shown!.AllItems).ToString());
    }

    [Fact]
    public void The_selected_amount_follows_the_box_quantity_down()
    {
        var window = Open();
        var box = window.Lines.SelectMany(l => l.Items).Single(i => i.Item!.Type == "lootboxChanced");
        window.SelectItem(box, window.Lines.First(l => l.Items.Contains(box)));
        // The quantity is lowered on the item itself, not through the inventory's RemoveItem, so
        // the tooltip has to follow the item's own change. With 5 - 3 = 2 left, both the selected
        // amount and the slider's maximum must drop to 2.
        _rig.Item("lootboxChanced", 1).RemoveAmount(3);
        Assert.Equal(2, window.Tooltip!.SelectedAmount);
        Assert.Equal(2, window.Tooltip.UseAmountSlider!.MaxValue);
    }

    [Fact]
    public void A_choice_box_with_several_contents_is_opened_through_the_use_item_window_which_opens_on_its_first_content()
    {
        var window = Open();
        var kit = window.Lines.SelectMany(l => l.Items).Single(i => i.Item is { Type: "lootboxChoiced", Id: 3 });
        window.SelectItem(kit, window.Lines.First(l => l.Items.Contains(kit)));
        window.Tooltip!.UseButton!.Press();
        _host.RunFrames(2);
        var use = Assert.IsType<InventoryUseItemWindow>(_manager.LastOpenedWindow);
        Assert.Equal(2, use.Chests.Count);
        // The amounts shown are for both boxes together: 2 * 10 coins and 2 * 2 gems.
        Assert.Equal(("20", "n_coins"), (use.Chests[0].View!.ValueText!.Text, use.Chests[0].Caption!.Text));
        Assert.Equal(("4", "n_gems"), (use.Chests[1].View!.ValueText!.Text, use.Chests[1].Caption!.Text));
        // The first content is chosen as the window opens: marked, and the use button ready to act on it.
        Assert.Same(use.Chests[0], use.SelectedItem);
        Assert.True(use.Selector!.ActiveInHierarchy);
        // A single marker is moved under the chosen chest, so its parent tells which content is
        // selected.
        Assert.Same(use.Chests[0].Transform, use.Selector.Transform.Parent);
        Assert.True(use.UseButton!.Interactable);
        Assert.Equal(Orv.Engine.Ui.SelectionState.Normal, use.UseButton.CurrentState);

        // Choosing the second content before pressing use shows that the choice decides the grant:
        // the premium item goes from 40 to 44 and both boxes are spent. The window then closes by
        // itself.
        use.SelectReward(use.Chests[1]);
        Assert.True(use.UseButton.Interactable);
        use.UseButton.Press();
        _host.RunFrames(2);
        Assert.Equal(0, _rig.Item("lootboxChoiced", 3).Quantity);
        Assert.Equal(44, _rig.Item("premium", 1).Quantity);
        Assert.False(use.IsOpened);
    }

    [Fact]
    public void The_hud_button_counts_new_items_and_stays_hidden_until_a_box_was_held_on_the_device()
    {
        // This button gets an inventory of its own that holds no box, while the host and its
        // key-value store are shared with the second button below.
        var empty = new InventoryRig(items: [("material", 1, 3)]);
        var hud = _host.World.Instantiate(InventoryWindowTemplates.HudButton()).GetComponent<InventoryHudButton>()!;
        hud.Init(empty.Inventory, _manager);
        Assert.False(hud.SceneObject.ActiveSelf);
        Assert.False(hud.RedNotification!.ActiveSelf);
        empty.Inventory.AddReward(new RewardValue("lootboxChanced", 1, 2), "x");
        Assert.True(hud.SceneObject.ActiveSelf);
        Assert.True(hud.RedNotification.ActiveSelf);
        // The badge counts kinds of new items and not their quantity: two boxes of one kind show
        // as 1.
        Assert.Equal("1", hud.NewItemsAmountText!.Text);
        Assert.Equal(1, _host.World.KeyValueStore.GetInt(InventoryHudButton.INVENTORY_KEY));

        // A second button on a fresh inventory is visible from the start, because the value stored
        // under INVENTORY_KEY outlives the first inventory. Once a box has been held, the button
        // no longer depends on what is held now.
        var again = _host.World.Instantiate(InventoryWindowTemplates.HudButton()).GetComponent<InventoryHudButton>()!;
        again.Init(new InventoryRig().Inventory, _manager);
        Assert.True(again.SceneObject.ActiveSelf);
        hud.Button!.Press();
        _host.RunFrames(2);
        Assert.IsType<InventoryWindow>(_manager.LastOpenedWindow);
    }
}
