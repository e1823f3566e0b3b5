/*
 * Drives the building window and the build queue inside a running game rig, from a press on a
 * button to its effect on the inventory, the building model, the layout and the server's journal.
 * The tests start a rig, pump it to the map and act through OnMain; what finishes later is awaited
 * with Pump, while an assertion right after OnMain expects the effect to be there already. Open,
 * Close and Press wrap these steps. Finished upgrades are observed through a double of the reward
 * window, which writes into a list held by the test.
 */
using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Orv.Core.Runtime.UI.BuildingWindow;
using Orv.Engine;
using Orv.Game.Tests.Support;
using Orv.Inventory.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.Reward.Abstractions;
using Orv.TimeSystem.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Windows;
using Orv.WebService.Abstractions;
using Window = Orv.Core.Runtime.UI.BuildingWindow.BuildingWindow;

namespace Orv.GameUi.Tests.BuildingWindow;

/// <summary>The reward window as the road sees it: what it was asked to announce, in the test's own list.</summary>
[WindowName(WindowKeys.RewardWindow)]
public sealed class AnnouncedRewards : WindowBase, IRewardWindow
{
    /// <summary>
    /// Settable, so that the template can swap the copy's own list for the one the test holds; what
    /// was announced then outlives the window.
    /// </summary>
    public List<IRewards> Shown { get; set; } = new();
    public override string GetWindowName() => WindowKeys.RewardWindow;
    public void UpdateRewards(IRewards rewards) => Shown.Add(rewards);
}

public sealed class BuildingWindowRoadTests
{
    /// <summary>
    /// Id of the building most of these tests work on. The upgrade test and the queue test both
    /// rely on a new player having it at level 1 with the next upgrade open to start.
    /// </summary>
    private const int Bar = 2;

    /// <summary>Replaces the game's reward window, so the road can read what it was asked to announce (every copy of
    /// the window writes to the list returned).</summary>
    private static List<IRewards> UseRewardDouble(GameRig rig)
    {
        // One list, captured by the template's lambda below, so the caller reads the same object
        // the windows write to.
        var shown = new List<IRewards>();
        rig.World.Catalogue.Register(WindowKeys.RewardWindow, new Template(WindowKeys.RewardWindow, r =>
            {
            r.AddComponent<Orv.Engine.Ui.RectTransform>();
            r.AddComponent<Orv.Engine.Ui.Canvas>();
            // The list is handed over while the copy is being built, before UpdateRewards can
            // reach it.
            r.AddComponent<AnnouncedRewards>().Shown = shown;
        }));
        return shown;
    }

    /// <summary>
    /// Opens the window for a building and waits until it can be used. ShowAsync's task is
    /// discarded, so completion is seen by polling the window manager and not by awaiting.
    /// </summary>
    private static Window Open(GameRig rig, int buildingId)
    {
        var windows = rig.Service<IWindowManager>();
        rig.OnMain(() => { _ = windows.ShowAsync(WindowKeys.TurfInfoWindow, w => ((IBuildingWindow)w).SetBuildingId(buildingId)); });
        Window? window = null;
        // The assignment inside the condition keeps the window found on the last poll. A window of
        // another type becomes null, which fails the pattern just as a window not yet opened does,
        // so the wait goes on in both cases.
        rig.Pump(() => windows.TryGetOpenedWindow(WindowKeys.TurfInfoWindow, out var w) && (window = w as Window) is { IsOpened: true });
        return window!;
    }

    /// <summary>
    /// Hides the window and waits until the manager no longer counts it as open, so that what
    /// follows really happens with the window closed.
    /// </summary>
    private static void Close(GameRig rig)
    {
        var windows = rig.Service<IWindowManager>();
        rig.OnMain(() => windows.Hide(WindowKeys.TurfInfoWindow));
        rig.Pump(() => !windows.IsWindowOpened(WindowKeys.TurfInfoWindow));
    }

    /// <summary>
    /// Presses the inner Button, and therefore checks the outer button's IsActive first: a greyed
    /// button fails here with its name and caption instead of as a puzzling difference later in the
    /// test.
    /// </summary>
    private static void Press(GameRig rig, Orv.Ui.Runtime.ColoredButton? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.IsActive, button.SceneObject.Name + " is greyed: " + button.SceneObject.GetComponentInChildren<Orv.Engine.Ui.Label>()?.Text);
        rig.OnMain(() => button.Button!.Press());
    }

    /// <summary>A copy of the repository's content with a richer new player, so two upgrades can be paid.</summary>
    private static CopiedContent RichPlayerContent() =>
        new(Path.Combine("newplayer", "10-items.json"), "\"quantity\": 1500", "\"quantity\": 15000");

    /// <summary>
    /// Follows one building through two upgrades in a single run: level 1 to 2 by paying to finish
    /// early, level 2 to 3 by the clock, then a restart to prove the result was kept. The steps
    /// depend on each other and can't be reordered.
    /// </summary>
    [Fact]
    public void Upgrading_from_the_window_takes_the_price_runs_the_timer_can_be_sped_up_and_is_announced_and_kept()
    {
        // Declared before the rig because using variables are disposed in reverse order: the rig,
        // which reads this folder, goes first and the copied content after it.
        using var content = RichPlayerContent();
        using var rig = new GameRig(o => o.ContentFolder = content.Folder);
        rig.Start();
        rig.PumpToMap();
        // The double has to be in place before the first upgrade completes, or its announcement
        // would miss the list and the counts of 1 and 2 below would not be reached.
        var announced = UseRewardDouble(rig);
        var inventory = rig.Service<IInventory>();
        var server = rig.Service<IGameServer>();
        var userId = server.InitSessionResponse!.UserId;

        var window = Open(rig, Bar);
        Assert.Equal("BuildingWindow", window.GetWindowName());
        // Goes through the tab's own button rather than SelectFrame, so the link from the tab to
        // its page is tested too.
        rig.OnMain(() => window.FrameBtns.First(b => b.FrameType == FrameType.BuildingUpgrade).Btn!.Press());
        Assert.Equal(FrameType.BuildingUpgrade, window.CurrentFrameType);
        var frame = window.UpgradeFrame!;
        Assert.Equal("Level 1", window.Lvl!.Text);
        // The page has two groups of buttons that take turns: this one while nothing is being
        // built, FrameUpgradingBtns while the timer runs. Both are checked at each change, since
        // showing the two together would be wrong as well.
        Assert.True(frame.FrameUpgradesBtn!.ActiveSelf);
        Assert.False(frame.FrameUpgradingBtns!.ActiveSelf);
        Assert.Single(frame.CostItems);
        Assert.StartsWith("Upgrade\n<size=46><sprite=\"Timer\" index=0> 00:01:00", frame.TxtUpgrade!.Text, StringComparison.Ordinal);

        // Upgrade: the price goes and the timer runs on the bar.
        var cash = inventory.GetItemByTypeAndId("material", 1)!.Quantity;
        Press(rig, frame.BtnUpgrade);
        // Kept for the rest of this client's run: the level is read through it again after the
        // speed-up and while the window is closed.
        var context = window.BuildingContext!;
        Assert.Equal(StrategicBuildingConstructionState.Constructing, context.ConstructionState);
        Assert.Equal(cash - 900, inventory.GetItemByTypeAndId("material", 1)!.Quantity);
        Assert.False(frame.FrameUpgradesBtn.ActiveSelf);
        Assert.True(frame.FrameUpgradingBtns.ActiveSelf);
        Assert.True(frame.ProgressBarUpgrade!.SceneObject.Parent!.ActiveSelf);
        // Time passes for the game and the server alike.
        rig.Host.Clock.Advance(TimeSpan.FromSeconds(30));
        // The upgrade lasts one minute, so 30 seconds bring the bar to about 0.5; waiting for more
        // than 0.4 doesn't demand an exact fill.
        rig.Pump(() => frame.ProgressBarUpgrade.FillAmount > 0.4f);
        // About 30 seconds are left, but frames pumped in between may take some off, so 00:00:20
        // to 00:00:39 is accepted.
        Assert.Matches(@"^<sprite=""Timer"" index=0> 00:00:[23]\d$", frame.TxtOnBarUpgrade!.Text);
        // The verb leads and the price follows, as on the instant upgrade beside it (and so in every language).
        Assert.StartsWith("Complete\n<size=46><sprite=\"gems\" index=0>", frame.TxtSkipUpgrade!.Text, StringComparison.Ordinal);

        // Speed-up: the gems go, the level is reached at once and the reward window announces it.
        var gems = inventory.GetItemByTypeAndId("premium", 1)!.Quantity;
        Press(rig, frame.ColoredBtnSkipUpgrade);
        Assert.Equal(2, context.CurrentLevel);
        Assert.True(inventory.GetItemByTypeAndId("premium", 1)!.Quantity < gems);
        // The level is asserted straight after the press, but the announcement is waited for, as
        // the reward window may open some frames later.
        rig.Pump(() => announced.Count == 1);
        Assert.Contains(announced[0].AllItems, r => r.Type == "material" && r.Id == 2);
        Assert.Equal("Level 2", window.Lvl.Text);
        Assert.True(frame.FrameUpgradesBtn.ActiveSelf);

        // The next level runs out on the clock while the window is closed.
        Press(rig, frame.BtnUpgrade);
        Assert.Equal(StrategicBuildingConstructionState.Constructing, context.ConstructionState);
        Close(rig);
        // The duration is read from the context once the second upgrade is running, so it is that
        // upgrade's own. The clock jumps past its end in one step, and the level has to rise
        // without an open window to drive it.
        rig.Host.Clock.Advance(context.UpgradeDurationTimeSpan + TimeSpan.FromMinutes(6));
        rig.Pump(() => context.CurrentLevel == 3);
        rig.Pump(() => announced.Count == 2);

        // Pushes out the requests the client still holds, so the server has the completion before
        // the restart. Two levels were gained, yet one completeConstruction entry is expected.
        rig.OnMain(server.SendAllRequestsImmediately);
        rig.Pump(() => rig.Server.ReadJournal(userId).Count(e => e.Name == "completeConstruction") == 1);

        // A restart of the game shows the level in the window.
        rig.RestartClient();
        rig.PumpToMap();
        // The restart makes a new client, so the window and context taken earlier no longer serve;
        // both are fetched afresh.
        var again = Open(rig, Bar);
        rig.OnMain(() => again.SelectFrame(FrameType.BuildingUpgrade));
        Assert.Equal("Level 3", again.Lvl!.Text);
        Assert.Equal(3, again.BuildingContext!.CurrentLevel);
    }

    /// <summary>
    /// Checks the end of the upgrade path for furniture, which has its own caption and button on
    /// the upgrade page: at the top level the caption says so and the button is greyed.
    /// </summary>
    [Fact]
    public void A_furniture_piece_at_its_top_level_reads_maximum_level_not_a_price_of_nothing()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        // The hideout's table, raised to its top level (3) at once.
        var buildings = (StrategicOutpostBuildingsManager)rig.Service<IStrategicOutpostBuildingsManager>();
        rig.OnMain(() =>
        {
            for (var i = 0; i < 3; i++) buildings.Service.ConstructInstantly(15);
        });
        // Confirms the setup first, so a later failure points at the window and not at the way the
        // level was raised.
        Assert.True(buildings.Model.TryGetBuildingContextById(15, out var table) && table!.CurrentLevel == 3);
        // Opens building 1, the hideout, and not 15: the table is a piece listed on the hideout's
        // upgrade page and is selected there.
        var window = Open(rig, 1);
        rig.OnMain(() => window.SelectFrame(FrameType.BuildingUpgrade));
        var frame = window.UpgradeFrame!;
        var item = frame.FurnitureItems.Single(i => i.FurnitureContext!.BuildingId == 15);
        rig.OnMain(item.Select);
        Assert.Equal("Maximum level", frame.TxtUpgradeFurniture!.Text);
        Assert.False(frame.BtnUpgradeFurniture!.IsActive);
    }

    /// <summary>
    /// Compares world positions of the name and the badge on two pages, then returns to the first
    /// page to show that the move can be undone.
    /// </summary>
    [Fact]
    public void The_name_sits_beside_the_holder_badge_and_takes_its_place_while_the_badge_is_hidden()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var window = Open(rig, Bar);
        // One buffer shared by Left and Right. Each call overwrites it, which does no harm because
        // both return a plain number before the other runs.
        var corners = new System.Numerics.Vector3[4];
        float Left(SceneObject o)
        {
            o.GetComponent<Orv.Engine.Ui.RectTransform>()!.GetWorldCorners(corners);
            return corners[0].X;
        }
        float Right(SceneObject o)
        {
            o.GetComponent<Orv.Engine.Ui.RectTransform>()!.GetWorldCorners(corners);
            return corners[2].X;
        }
        var badge = window.HolderFrameObj!;
        var name = window.NameTurf!.SceneObject;

        rig.OnMain(() => window.SelectFrame(FrameType.BuildingUpgrade));
        Assert.True(badge.ActiveInHierarchy);
        Assert.True(Left(name) >= Right(badge), "the name runs under the badge");
        var besideBadge = Left(name);

        // The residents' page hides the badge: the name moves up to where the badge began.
        rig.OnMain(() => window.SelectFrame(FrameType.Residents));
        Assert.False(badge.ActiveInHierarchy);
        // The hidden badge still has a rectangle to measure. The name may start up to 12 units
        // right of the badge's left edge, but not left of it.
        Assert.InRange(Left(name) - Left(badge), 0f, 12f);

        rig.OnMain(() => window.SelectFrame(FrameType.BuildingUpgrade));
        Assert.Equal(besideBadge, Left(name), 3);
    }

    /// <summary>
    /// Covers two rules of the focused building: an unknown id is logged and leaves the current
    /// context alone, and closing the window raises OnExitFocus once.
    /// </summary>
    [Fact]
    public void The_window_leaves_the_focus_on_closing_and_an_unknown_building_keeps_the_shown_one()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var window = Open(rig, Bar);
        var exits = 0;
        var context = (StrategicOutpostBuildingContext)window.BuildingContext!;
        // Held in a variable because the same delegate must be passed to add and later to remove.
        Action exit = () => exits++;
        context.OnExitFocus.add(exit);
        rig.OnMain(() => window.SetBuildingId(999));
        Assert.True(rig.Logged("Building with id 999 not found in TurfWindow"));
        Assert.Same(context, window.BuildingContext);
        Close(rig);
        // Read after both steps, so a further exit raised by the failed SetBuildingId would show
        // up here as 2.
        Assert.Equal(1, exits);
        context.OnExitFocus.remove(exit);
    }

    /// <summary>
    /// Starts the upgrade through the building service, without the building window, and then reads
    /// the queue: slot 0 holds the running work and slot 1 is free.
    /// </summary>
    [Fact]
    public void The_build_queue_shows_the_running_upgrade_and_a_free_builder_and_its_busy_slot_leads_to_the_building()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var buildings = rig.Service<IStrategicOutpostBuildingsManager>();
        rig.OnMain(() => ((IStrategicOutpostBuildingCommands)buildings.Service).StartConstruction(Bar));
        var windows = rig.Service<IWindowManager>();
        rig.OnMain(() => { _ = windows.ShowAsync(WindowKeys.BuildQueueWindow); });
        BuildQueueWindow? queue = null;
        rig.Pump(() => windows.TryGetOpenedWindow(WindowKeys.BuildQueueWindow, out var w) && (queue = w as BuildQueueWindow) is { IsOpened: true });
        var busy = queue!.QueueItems[0];
        Assert.Equal(Bar, busy.ItemData!.BuildingId);
        Assert.Equal("1", busy.FromLevelLabel!.Text);
        Assert.Equal("2", busy.ToLevelLabel!.Text);
        // Accepts 00:01:00 down to 00:00:00, since the one-minute timer may already have lost a
        // few seconds while the window opened.
        Assert.Matches(@"^00:0[01]:\d\d$", busy.BuildTimeText!.Text);
        // The speed-up names its price by the building window's own rule (its Complete button's), under the verb.
        Assert.True(buildings.Model.TryGetBuildingContextById(Bar, out var building));
        // The expected price comes from the same static rule the building window uses, so the test
        // compares the two screens and needs no fixed number of gems.
        var price = UpgradeFrame.SkipPriceText((IStrategicOutpostBuildingDetails)building!, (IStrategicOutpostBuildingCommands)buildings.Service);
        Assert.StartsWith("<sprite=\"gems\" index=0>", price, StringComparison.Ordinal);
        Assert.Equal(UpgradeFrame.PriceCaption("Speed up", price!, BuildQueueSlotItem.PriceSize), busy.ButtonText!.Text);
        // The building is drawn in its own picture, not the plain house.
        Assert.Equal(Orv.Ui.Runtime.IconIds.BuildingOf(Bar), busy.BuildingIconView!.Shown);
        Assert.Null(queue.QueueItems[1].ItemData);
        Assert.True(queue.QueueItems[1].AvailableText!.ActiveSelf);
        Assert.False(queue.SlotTimeLeftContainer!.ActiveSelf);

        rig.OnMain(() => busy.Button!.Press());
        rig.Pump(() => !windows.IsWindowOpened(WindowKeys.BuildQueueWindow));
        // Once the queue has closed, the slot must have let go of the building it showed.
        Assert.Null(busy.ItemData);
    }
}
