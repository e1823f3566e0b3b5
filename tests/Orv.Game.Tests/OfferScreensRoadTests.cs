/*
 * Plays the shop and offer screens through a whole game client and a development server, checking
 * both what the windows show and what the server saved. A test starts a GameRig, pumps it to the
 * map, resolves services, acts inside OnMain, and then either asserts at once or pumps until a
 * condition holds. The tests that buy something also flush the client's queued requests, read the
 * server's journal and player state, and restart the client to see what survived. The start-up
 * reward plan popup is hidden early on, because it is the same window the tests later open
 * themselves. The hero card, reward item and placement tests share RewardPlanRoad, which starts
 * the rig, opens that window from its map icon and reads expected texts from the localization
 * table.
 */
using System.Text.Json;
using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Game.Tests.Support;
using Orv.Inventory.Abstractions;
using Orv.Offers.Abstractions;
using Orv.Offers.Runtime.UI.HUD;
using Orv.Offers.Runtime.UI.Windows;
using Orv.Offers.Runtime.UI.Windows.Bank;
using Orv.Outpost.Abstractions;
using Orv.Ui.Runtime.Windows;
using Orv.WebService.Abstractions;

namespace Orv.Game.Tests;

/// <summary>The shop and offer screens in the whole game against the development server.</summary>
public sealed class OfferScreensRoadTests
{
    /// <summary>
    /// Reads the client's own count. An item the inventory does not know counts as 0, so balances
    /// can be compared without a null check.
    /// </summary>
    private static long Held(IInventory inventory, string type, int id) => inventory.GetItemByTypeAndId(type, id)?.Quantity ?? 0;

    /// <summary>
    /// Reads the same kind of count from the server's saved player state, so a test can set it
    /// against Held. Matching entries are summed, which gives 0 when there are none; a missing
    /// "inventory" or "items" property throws.
    /// </summary>
    private static long Stored(JsonElement root, string type, long id) => root.GetProperty("inventory").GetProperty("items").EnumerateArray()
        .Where(i => i.GetProperty("type").GetString() == type && i.GetProperty("id").GetInt64() == id).Sum(i => i.GetProperty("quantity").GetInt64());

    /// <summary>
    /// Waits for the reward window to be fully open before hiding it, then waits until it is gone.
    /// Without the second wait, a later call could be satisfied by the window that is still closing
    /// rather than by the next reward.
    /// </summary>
    private static void CloseRewardWindow(GameRig rig, IWindowManager windows)
    {
        rig.Pump(() => windows.TryGetOpenedWindow<RewardWindow>(out var w) && w is { IsOpened: true });
        rig.OnMain(() => windows.Hide<RewardWindow>());
        rig.Pump(() => !windows.IsWindowOpened(WindowKeys.RewardWindow));
    }

    /// <summary>
    /// Follows one plan from icon to purchase, then to a claim made too early, then through a
    /// restart. The gem balance taken before the purchase is the base for the later sums on the
    /// client, in the saved state and after the restart.
    /// </summary>
    [Fact]
    public void The_reward_plan_offer_opens_from_its_icon_once_is_bought_for_gems_and_a_refused_claim_shows_nothing()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var windows = rig.Service<IWindowManager>();
        var inventory = rig.Service<IInventory>();
        var plans = rig.Service<IRewardPlanModel>();
        var server = rig.Service<IGameServer>();
        // The id is the key to this player's journal and saved state on the server side of the
        // rig.
        var userId = server.InitSessionResponse!.UserId;
        // The start-up popup may come first; the icon opens the same window.
        rig.OnMain(() => windows.Hide(WindowKeys.HeroOfferRewardPlanWindow));
        // The popup has to be gone first, or the wait after the icon clicks could be met by it
        // instead of by the window the icon opens.
        rig.Pump(() => !windows.IsWindowOpened(WindowKeys.HeroOfferRewardPlanWindow));
        HeroOfferRewardPlanView? icon = null;
        // The search runs again on each check and keeps what it found in icon, so the variable is
        // set once the wait ends.
        rig.Pump(() => (icon = rig.World.FindObjectOfType<HeroOfferRewardPlanView>()) != null);

        // Both clicks happen inside one main-thread action with no pump between them, like a fast
        // double tap. The wait that follows also needs the icon's lock released, so a second
        // window would have had its chance to appear before the count is checked.
        rig.OnMain(() =>
        {
            icon!.ButtonClicked();
            icon.ButtonClicked();
        });
        rig.Pump(() => windows.IsWindowOpened(WindowKeys.HeroOfferRewardPlanWindow) && !icon!.IsLocked);
        Assert.Single(windows.OpenedWindows, w => w.GetWindowName() == WindowKeys.HeroOfferRewardPlanWindow);
        Assert.True(windows.TryGetOpenedWindow<HeroOfferRewardPlanWindowController>(out var window));
        Assert.False(window!.View!.IsBout);

        var gems = Held(inventory, "premium", 1);
        // The checks that follow run without a pump, so the client has to apply the purchase
        // itself, before the queued request is flushed to the server.
        rig.OnMain(() => window.View.BuyButton!.Button!.Press());
        Assert.True(plans.TryGetActiveRewardPlan(1, out var plan));
        Assert.Contains(1, plan!.ClaimedDays);
        // The purchase takes 100 gems and 50 come back at once along with the claimed first day: a
        // player with 1000 gems ends at 950.
        Assert.Equal(gems - 100 + 50, Held(inventory, "premium", 1));
        CloseRewardWindow(rig, windows);
        Assert.False(windows.IsWindowOpened(WindowKeys.HeroOfferRewardPlanWindow));

        // The owned plan: day 2 opens at the next server day, so claiming it now is refused and shows no reward.
        _ = rig.OnMain(() => windows.ShowAsync<HeroOfferRewardPlanWindowController>(w => w.Init(2)));
        rig.Pump(() => windows.TryGetOpenedWindow<HeroOfferRewardPlanWindowController>(out var w) && w is { IsOpened: true });
        // The window was closed by the purchase and shown again, so the controller is looked up
        // anew rather than reused from before.
        windows.TryGetOpenedWindow<HeroOfferRewardPlanWindowController>(out window);
        Assert.True(window!.View!.IsBout);
        Assert.Equal(2, window.View.SelectedDay);
        Assert.True(window.View.WaitTimeContainer!.ActiveSelf);
        // Day 3 opens more than a day from now: its countdown reads the whole hours.
        rig.OnMain(() => window.View.SelectDay(3));
        // The text before the first colon is the hour count. Day 3 opens two server-day starts
        // ahead, which is between 24 and 48 hours away: 31 hours must read "31:…", while a clock
        // that dropped whole days would show 7 and fail.
        Assert.InRange(int.Parse(window.View.WaitTimeText!.Text.Split(':')[0], System.Globalization.CultureInfo.InvariantCulture), 24, 48);
        // Goes back to day 2, the day whose claim is tried next.
        rig.OnMain(() => window.View.SelectDay(2));
        var rewardsOpened = 0;
        // The handler is attached before the claim and counts openings, so a reward window that
        // opened and closed again within the next frames would still be noticed.
        windows.OnOpenWindow += w => rewardsOpened += w is RewardWindow ? 1 : 0;
        rig.OnMain(() => window.ClaimReward(2));
        // There is no event to wait for when nothing should happen, so a fixed ten frames give a
        // wrong reward window time to appear.
        rig.Host.RunFrames(10);
        Assert.Equal(0, rewardsOpened);
        Assert.False(windows.IsWindowOpened(WindowKeys.HeroOfferRewardPlanWindow));
        Assert.DoesNotContain(2, plan.ClaimedDays);

        // Requests wait in the client's queue; sending them now and pumping until the claim is in
        // the journal makes sure the server has handled it before its records are read.
        rig.OnMain(server.SendAllRequestsImmediately);
        rig.Pump(() => rig.Server.ReadJournal(userId).Any(e => e.Name == "claimRewardPlanDay"));
        var journal = rig.Server.ReadJournal(userId);
        Assert.DoesNotContain("error", journal.Last(e => e.Name == "takeOffer").ResultJson);
        Assert.DoesNotContain("error", journal.Last(e => e.Name == "claimRewardPlanDay").ResultJson);
        using var state = JsonDocument.Parse(rig.Server.ReadPlayerState(userId)!);
        // The server's saved gems must match the number the client worked out for itself.
        Assert.Equal(gems - 100 + 50, Stored(state.RootElement, "premium", 1));
        Assert.False(rig.Logged("Cant find window"));

        // A new start finds the plan owned with its first day claimed, and the gems as they were left.
        rig.RestartClient();
        rig.PumpToMap();
        Assert.True(rig.Service<IRewardPlanModel>().TryGetActiveRewardPlan(1, out var kept));
        // Compares the whole set, not just membership: the restarted client must know day 1 as
        // claimed and must not have day 2 from the refused claim.
        Assert.Equal(new[] { 1 }, kept!.ClaimedDays.Order());
        Assert.Equal(gems - 100 + 50, Held(rig.Service<IInventory>(), "premium", 1));
    }

    /// <summary>
    /// Compares the unlock times the client works out at purchase with those it has after a
    /// restart.
    /// </summary>
    [Fact]
    public void A_bought_reward_plan_opens_its_days_at_the_same_moments_after_a_restart()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var server = rig.Service<IGameServer>();
        var userId = server.InitSessionResponse!.UserId;
        // Single also checks that exactly one offer sells reward plan 1.
        var offer = rig.Service<IOffersModel>().GetOfferClientDataForEntity(1, OfferEntityType.RewardPlan).Single().OfferId;
        DateTime[] before = [];
        rig.OnMain(() =>
        {
            Assert.True(rig.Service<IOffersModel>().TakeOffer(offer));
            Assert.True(rig.Service<IRewardPlanModel>().TryGetActiveRewardPlan(1, out var plan));
            // The times are copied into an array, in day order, before the requests are sent, so
            // they are the client's own values and not something the server's answer has changed.
            before = plan!.RewardPlan.Days!.OrderBy(d => d.DayNumber).Select(d => d.UnlockedAt).ToArray();
            server.SendAllRequestsImmediately();
        });
        // Day 2 opens when the next server day starts ("serverDay": 05:00 UTC), not at midnight.
        var now = rig.ServerNow;
        // Picks the first 05:00 strictly after now. At 03:00 that is 05:00 the same day; at 07:00
        // it is 05:00 tomorrow; at exactly 05:00 the strict comparison also moves on to tomorrow.
        var nextDay = now.Date.AddHours(5) > now ? now.Date.AddHours(5) : now.Date.AddDays(1).AddHours(5);
        // The array is sorted by day number, so index 1 is day 2. The upper bound leaves one
        // second of slack.
        Assert.InRange(before[1], nextDay, nextDay.AddSeconds(1));
        // The purchase has to reach the server before the client restarts, since the new client
        // can only learn of the plan from there.
        rig.Pump(() => rig.Server.ReadJournal(userId).Any(e => e.Name == "takeOffer"));
        Assert.DoesNotContain("error", rig.Server.ReadJournal(userId).Last(e => e.Name == "takeOffer").ResultJson);

        rig.RestartClient();
        rig.PumpToMap();
        Assert.True(rig.Service<IRewardPlanModel>().TryGetActiveRewardPlan(1, out var kept));
        var after = kept!.RewardPlan.Days!.OrderBy(d => d.DayNumber).Select(d => d.UnlockedAt).ToArray();
        Assert.Equal(before.Length, after.Length);
        // Duration gives the absolute difference, so a time may be up to one second earlier or
        // later than before. The length check above keeps the index valid for both arrays.
        for (var i = 0; i < before.Length; i++) Assert.InRange((after[i] - before[i]).Duration(), TimeSpan.Zero, TimeSpan.FromSeconds(1));
    }

    /// <summary>
    /// Covers two offers in one session: the extra builder, which appears when construction is
    /// blocked, and a limited bank deal that gives way to the plain pack once it is used up. Both
    /// are then checked in the journal, and the bank again after a restart.
    /// </summary>
    [Fact]
    public void A_bank_deal_counts_down_to_the_plain_pack_and_a_busy_builder_brings_the_builder_offer()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var windows = rig.Service<IWindowManager>();
        var inventory = rig.Service<IInventory>();
        var server = rig.Service<IGameServer>();
        var buildings = rig.Service<IStrategicOutpostBuildingsManager>();
        var userId = server.InitSessionResponse!.UserId;
        rig.OnMain(() => windows.Hide(WindowKeys.HeroOfferRewardPlanWindow));

        // One builder, busy: the next upgrade offers one more builder; the free one is taken and the upgrade starts.
        rig.OnMain(() => buildings.Service.As<IStrategicOutpostBuildingCommands>().StartConstruction(2));
        rig.OnMain(() => buildings.Service.As<IStrategicOutpostBuildingCommands>().StartConstruction(4));
        rig.Pump(() => windows.TryGetOpenedWindow<SecondBuilderOfferWindowController>(out var w) && w is { IsOpened: true });
        windows.TryGetOpenedWindow<SecondBuilderOfferWindowController>(out var offer);
        // The offer remembers the building whose upgrade was held up, which is how it can start
        // that upgrade once it is accepted.
        Assert.Equal(4, offer!.BuildingId);
        Assert.Equal(6, offer.ExchangeItem!.Id);
        rig.OnMain(offer.TryClicked);
        CloseRewardWindow(rig, windows);
        Assert.True(buildings.Model.TryGetBuildingContextById(4, out var four));
        // Construction of building 4 was requested once and was held up by the offer, so any state
        // other than NotConstructed shows that accepting the offer went on with the upgrade
        // without a second request.
        Assert.NotEqual(Com.Morvale.Tessel.Strategic.Outpost.Buildings.StrategicBuildingConstructionState.NotConstructed,
            ((IStrategicOutpostBuildingDetails)four!).ConstructionState);


        // The returned task is discarded; the pump below is what waits for the window to be fully
        // open.
        _ = rig.OnMain(() => windows.ShowAsync(WindowKeys.BankWindow));
        rig.Pump(() => windows.TryGetOpenedWindow<BankWindow>(out var w) && w is { IsOpened: true });
        windows.TryGetOpenedWindow<BankWindow>(out var opened);
        // The lookup goes by BankWindow, while IsType demands exactly BankWindowController, the
        // type whose view is needed here.
        var bank = Assert.IsType<BankWindowController>(opened);
        var view = bank.View!;
        // The shop's music plays on top of the map's while the bank shows.
        var audio = rig.World.Container.Resolve<Orv.AudioSystem.Runtime.AudioManager>();
        rig.Pump(() => audio.MusicStack.Top?.Path == "event:/Music/Shop");
        // One slot per product, smallest pack first; the small gems' deal takes its product's slot.
        Assert.Equal([100L, 320, 700, 1500], view.BankItems.Where(b => b.SceneObject.ActiveSelf).Select(b => b.Data!.Amount));
        // The number is an offer id: 4 is the deal, and 1 is the plain pack that takes over the
        // same slot further down.
        Assert.True(view.TryGetBankItem(4, out var deal));
        Assert.Equal(2, deal!.Data!.Limit);
        Assert.Equal(50, deal.Data.BonusAmount);
        // Both balances are read after the builder offer has been settled, so from here on only
        // the two bank purchases should move them.
        var coins = Held(inventory, "material", 1);
        var gems = Held(inventory, "premium", 1);
        // The packs are paid in cash, so the bank counts it beside the gems; only the limited deal's card says it is limited.
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), view.CashPanel!.TxtValue!.Text);
        Assert.Equal([deal], view.BankItems.Where(b => b.DealRibbon!.ActiveSelf));

        rig.OnMain(() => deal.Button!.Button!.Press());
        // The limit falls from 2 to 1 right after the press, before the request is flushed to the
        // server.
        Assert.Equal(1, deal.Data.Limit);
        CloseRewardWindow(rig, windows);
        rig.OnMain(() => deal.Button!.Button!.Press());
        // The second purchase uses up the deal, and the same slot object now carries offer 1. A
        // null limit means the plain pack has no purchase limit, so the bonus and the ribbon must
        // go too.
        Assert.Equal(1, deal.Data.OfferId);
        Assert.Null(deal.Data.Limit);
        Assert.Equal(0, deal.Data.BonusAmount);
        Assert.False(deal.DealRibbon!.ActiveSelf);
        // Two purchases together cost 500.
        Assert.Equal(coins - 500, Held(inventory, "material", 1));
        // Each purchase gives the pack's 100 gems plus the bonus of 50, so two give 2 × 150 = 300.
        // The second still includes the bonus, although the slot shows the plain pack right after
        // it.
        Assert.Equal(gems + 300, Held(inventory, "premium", 1));
        CloseRewardWindow(rig, windows);
        rig.OnMain(bank.Hide);
        Assert.DoesNotContain(audio.MusicStack.Stack, i => i.Path == "event:/Music/Shop");

        rig.OnMain(server.SendAllRequestsImmediately);
        // Waits for every request the later checks read: two constructions, two bank purchases and
        // the builder exchange. The pattern variable j lets one journal reading serve all three
        // conditions in a check.
        rig.Pump(() => rig.Server.ReadJournal(userId) is var j && j.Count(e => e.Name == "startConstruction") >= 2 && j.Count(e => e.Name == "takeOffer") >= 2
            && j.Any(e => e.Name == "exchange"));
        var journal = rig.Server.ReadJournal(userId);
        // Entries whose result mentions an error are left out, so both purchases must have been
        // accepted.
        Assert.Equal(2, journal.Count(e => e.Name == "takeOffer" && !e.ResultJson!.Contains("error", StringComparison.Ordinal)));
        Assert.DoesNotContain("error", journal.Last(e => e.Name == "exchange").ResultJson);
        Assert.All(journal.Where(e => e.Name == "startConstruction"), e => Assert.DoesNotContain("error", e.ResultJson));
        using var state = JsonDocument.Parse(rig.Server.ReadPlayerState(userId)!);
        Assert.Contains(state.RootElement.GetProperty("temporaryBonuses").EnumerateArray(), b => b.GetProperty("id").GetInt32() == 8);

        // A new start: the deal is used up, so the bank sells its plain pack in that slot; the gems are as bought.
        rig.RestartClient();
        rig.PumpToMap();
        // The restart brings up a new client, so services are resolved again instead of using the
        // earlier references.
        windows = rig.Service<IWindowManager>();
        Assert.Equal(gems + 300, Held(rig.Service<IInventory>(), "premium", 1));
        rig.OnMain(() => windows.Hide(WindowKeys.HeroOfferRewardPlanWindow));
        _ = rig.OnMain(() => windows.ShowAsync(WindowKeys.BankWindow));
        rig.Pump(() => windows.TryGetOpenedWindow<BankWindow>(out var w) && w is { IsOpened: true });
        windows.TryGetOpenedWindow<BankWindow>(out opened);
        view = Assert.IsType<BankWindowController>(opened).View!;
        // The used-up deal must stay gone: offer 4 no longer has a slot and offer 1 has one, which
        // shows that the limit was kept across the restart.
        Assert.False(view.TryGetBankItem(4, out _));
        Assert.True(view.TryGetBankItem(1, out var plain));
        Assert.Null(plain!.Data!.Limit);
    }

    [Fact]
    public void The_timed_pack_widget_on_the_map_opens_the_pack_with_its_tasks_and_a_countdown_in_whole_hours()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var windows = rig.Service<IWindowManager>();
        rig.OnMain(() => windows.Hide(WindowKeys.HeroOfferRewardPlanWindow));
        Orv.Offers.Runtime.TimedPackWidget? widget = null;
        // Finding the widget is not enough; the wait goes on until it has been given its model.
        rig.Pump(() => (widget = rig.World.FindObjectOfType<Orv.Offers.Runtime.TimedPackWidget>()) is { Model: not null });
        // The pack runs three days: its widget counts down in hours past a day.
        rig.Pump(() => widget!.TimerText!.Text.Length > 0);
        // A freshly started three-day pack has just under 72 hours left, so the first part reads
        // 71 or so; a clock that dropped whole days would read 23 and fall outside the range.
        Assert.InRange(int.Parse(widget!.TimerText!.Text.Split(':')[0], System.Globalization.CultureInfo.InvariantCulture), 48, 72);

        rig.OnMain(() => widget.Button!.Press());
        rig.Pump(() => windows.TryGetOpenedWindow<Orv.Offers.Runtime.UI.Windows.TimedPacks.TimedPackWindow>(out var w) && w is { IsOpened: true });
        windows.TryGetOpenedWindow<Orv.Offers.Runtime.UI.Windows.TimedPacks.TimedPackWindow>(out var pack);
        // Quest items that are switched off are skipped, so the count is of the tasks a player
        // sees.
        var tasks = pack!.ActivePanel!.Quests!.QuestItems.Where(q => q.SceneObject.ActiveSelf).ToList();
        Assert.Equal(3, tasks.Count);
        Assert.All(tasks, t => Assert.False(string.IsNullOrEmpty(t.DescriptionText!.Text)));
        // Progress must be two whole numbers in brackets, such as "(3/200)".
        Assert.All(tasks, t => Assert.Matches(@"^\(\d+/\d+\)$", t.ProgressText!.Text));
        Assert.False(rig.Logged("Cant find window"));
    }

    /// <summary>
    /// Opens each pack by its id through the window manager instead of the map widget. The expected
    /// texts are compared in order, so a change in the order of a pack's tasks fails as well as a
    /// change in wording.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "Stock up 200 bricks", "Stock up 40 steel", "Save up 4000 cash" })]
    [InlineData(2, new[] { "Stock up 80 steel", "Stock up 400 bricks", "Save up 8000 cash" })]
    public void Every_timed_pack_window_lists_its_tasks(int packId, string[] tasks)
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var windows = rig.Service<IWindowManager>();
        var packs = rig.Service<ITimedPackService>();
        // The pack's data and model are fetched with null-forgiving operators below, so the test
        // first waits until the pack is active.
        rig.Pump(() => packs.IsActive(packId));
        _ = rig.OnMain(() => windows.ShowAsync<Orv.Offers.Runtime.UI.Windows.TimedPacks.TimedPackWindow>(
            w => w.Init(packs.GetLocalData(packId)!, packs.GetTimedPackClientModel(packId)!)));
        Orv.Offers.Runtime.UI.Windows.TimedPacks.TimedPackWindow? pack = null;
        rig.Pump(() => windows.TryGetOpenedWindow(out pack) && pack is { IsOpened: true });
        var shown = pack!.ActivePanel!.Quests!.QuestItems.Where(q => q.SceneObject.ActiveSelf).Select(q => q.DescriptionText!.Text).ToArray();
        Assert.Equal(tasks, shown);
    }
}

internal static class ServiceCast
{
    /// <summary>
    /// Turns a service exposed under one interface into another that the same object implements. A
    /// mismatch, or a null service, ends in an exception that names the wanted type, rather than a
    /// null that fails later.
    /// </summary>
    public static T As<T>(this object service) where T : class => service as T ?? throw new InvalidOperationException("not a " + typeof(T).Name);
}

/// <summary>The hero card a reward's hero opens, and the skill panel each of its skill slots opens over it.</summary>
public sealed class HeroCardRoadTests
{
    private static string TableText(string key, string language) => RewardPlanRoad.TableText(key, language);

    /// <summary>
    /// Runs once per language, because the expected texts come from the same table column the game
    /// should be showing.
    /// </summary>
    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void A_skill_slot_of_the_reward_plans_hero_opens_the_skill_panel_over_the_card_filled_from_the_tables(string language)
    {
        using var rig = new GameRig();
        var window = RewardPlanRoad.Open(rig, language);
        var windows = rig.Service<IWindowManager>();

        // The day whose main reward is a hero; a tap on that hero opens its card.
        var hints = Assert.IsType<Orv.Hints.Runtime.HintsLayer>(rig.Service<Orv.Ui.Layers.IUILayersManager>().HintsLayer);
        // The hints layer already holds its tooltips and shows or hides them through IsActive, so
        // these two references stay valid through all the taps below.
        var card = hints.Tooltips.OfType<Orv.Hints.Runtime.HeroTooltip>().Single();
        var panel = hints.Tooltips.OfType<Orv.Hints.Runtime.HeroSkillTooltip>().Single();
        rig.OnMain(() =>
        {
            var view = window.View!;
            // Single requires exactly one day with a hero as its main reward; a plan with none or
            // two would throw here.
            var day = view.Days.Single(d => d.Value.MainReward?.Type == Orv.Reward.Abstractions.RewardTypeName.Hero);
            view.SelectDay(day.Key);
            view.MainReward!.ButtonClicked();
        });
        Assert.True(card.IsActive);
        Assert.False(panel.IsActive);
        var heroes = rig.Service<Orv.CharacterService.Abstractions.ICharacterService>();
        var hero = heroes.GetCharacterTemplate(3)!;
        Assert.Equal(TableText(hero.Name, language), card.TitleText!.Text);
        var slots = card.SkillItems.Where(s => s.SceneObject.ActiveSelf).ToList();
        Assert.NotEmpty(slots);

        // Each slot opens its own skill over the card, which stays open under it.
        var abilities = rig.Service<Orv.AbilityService.Abstractions.IAbilityService>();
        foreach (var slot in slots)
        {
            rig.OnMain(() => slot.Button!.Press());
            Assert.True(panel.IsActive);
            Assert.True(card.IsActive);
            // Siblings with a higher index are drawn later, and so on top.
            Assert.True(panel.Transform.SiblingIndex > card.Transform.SiblingIndex, "the skill panel is drawn over the card");
            Assert.True(abilities.TryGetAbilityTemplate(slot.SkillId, out var ability));
            Assert.Equal(TableText(ability!.Locale, language), panel.TitleText!.Text);
            // A team buff has its description in the main text. Other abilities put it in the
            // subtitle and use the main text for their star bonus, which is checked at the end of
            // the loop.
            var description = ability.Type == Orv.BattlerFramework.InputModels.Enums.AbilityType.TeamBuff ? panel.TextView!.Text : panel.SubtitleView!.Text;
            // Compares only the part before the first value, since the number itself is not worked
            // out here. With a table text of "%name% heals %value% health" and a hero called Ann,
            // the panel must start with "Ann heals ".
            Assert.StartsWith(TableText(ability.DescLocale, language).Replace("%name%", card.TitleText.Text, StringComparison.Ordinal).Split("%value%")[0], description,
                StringComparison.Ordinal);
            Assert.Contains("<color=#6CD001>", description, StringComparison.Ordinal);
            // A percentage inside the coloured value, such as "15%</color>", is legitimate and is
            // removed first. Any percent sign left after that would be a placeholder nobody filled
            // in.
            Assert.DoesNotContain("%", description.Replace("%</color>", "", StringComparison.Ordinal), StringComparison.Ordinal);
            Assert.Equal(slot.LevelText!.Text, panel.LevelText!.Text);
            if (ability.Type != Orv.BattlerFramework.InputModels.Enums.AbilityType.TeamBuff)
            {
                Assert.StartsWith(TableText(ability.StarsBonusLocale, language), panel.TextView!.Text, StringComparison.Ordinal);
                Assert.True(panel.StarImage!.ActiveSelf);
            }
        }

        // The card's window going closes both.
        rig.OnMain(() => windows.Hide(WindowKeys.HeroOfferRewardPlanWindow));
        rig.Pump(() => !windows.IsWindowOpened(WindowKeys.HeroOfferRewardPlanWindow));
        Assert.False(card.IsActive);
        Assert.False(panel.IsActive);
    }

    /// <summary>
    /// Checks geometry only. All rectangles are converted to the hints canvas, so bounds from the
    /// window, the card and the panel can be compared directly.
    /// </summary>
    [Fact]
    public void A_skill_panel_opens_by_its_skill_pointing_at_it_inside_the_window_clear_of_the_card_name_where_it_can_and_of_the_window_title()
    {
        using var rig = new GameRig();
        var window = RewardPlanRoad.Open(rig, "en");
        var hints = Assert.IsType<Orv.Hints.Runtime.HintsLayer>(rig.Service<Orv.Ui.Layers.IUILayersManager>().HintsLayer);
        var card = hints.Tooltips.OfType<Orv.Hints.Runtime.HeroTooltip>().Single();
        var panel = hints.Tooltips.OfType<Orv.Hints.Runtime.HeroSkillTooltip>().Single();
        var canvas = hints.Canvas!.RectTransform;
        rig.OnMain(() =>
        {
            var view = window.View!;
            view.SelectDay(view.Days.Single(d => d.Value.MainReward?.Type == Orv.Reward.Abstractions.RewardTypeName.Hero).Key);
            view.MainReward!.ButtonClicked();
        });
        // The window's title is its highest ribbon.
        var title = window.SceneObject.GetComponentsInChildren<Orv.Engine.Ui.RectTransform>(true).Where(r => r.SceneObject.Name == "Ribbon")
            .Select(r => r.GetBoundsIn(canvas)).MaxBy(r => r.YMax);
        // Single relies on the window having exactly one TooltipBounds, which marks the area
        // panels must stay within.
        var frame = window.SceneObject.GetComponentsInChildren<Orv.Hints.Runtime.TooltipBounds>(true).Single().GetComponent<Orv.Engine.Ui.RectTransform>()!
            .GetBoundsIn(canvas);
        foreach (var slot in card.SkillItems.Where(s => s.SceneObject.ActiveSelf).ToList())
        {
            rig.OnMain(() => slot.Button!.Press());
            // The bounds are measured anew after each press, because the panel moves to the skill
            // that was tapped.
            var body = panel.BodyRect!.GetBoundsIn(canvas);
            var skill = slot.TooltipRoot!.GetBoundsIn(canvas);
            var arrow = panel.ArrowRect!.GetBoundsIn(canvas);
            Assert.False(body.Overlaps(skill), "the panel stands beside its skill, not over it");
            // Under its skill the panel leaves the card's name in view; with no room there inside the window it opens above it.
            var under = body.YMax <= skill.YMin + 1f;
            // The two edges may overlap by up to 1 unit. For a skill spanning 200 to 260 in
            // height, a panel whose top is at 201 counts as under it and one whose bottom is at
            // 259 counts as over it.
            Assert.True(under || body.YMin >= skill.YMax - 1f, "the panel opens under or over its skill");
            if (under)
                Assert.False(body.Overlaps(card.TitleText!.SceneObject.GetComponent<Orv.Engine.Ui.RectTransform>()!.GetBoundsIn(canvas)), "the card's name stays in view");
            Assert.False(body.Overlaps(title), "the window's title stays in view");
            Assert.True(body.XMin >= canvas.Rect.XMin && body.XMax <= canvas.Rect.XMax && body.YMin >= canvas.Rect.YMin && body.YMax <= canvas.Rect.YMax);
            Assert.True(body.XMin >= frame.XMin && body.XMax <= frame.XMax && body.YMin >= frame.YMin && body.YMax <= frame.YMax,
                "the panel stays within the window's frame, clear of its footer and buy button");
            // The arrow stands between the panel and its skill: within the skill's width over or under it, within its
            // height beside it.
            if (body.XMin >= skill.XMax || body.XMax <= skill.XMin)
            {
                Assert.InRange(arrow.Center.Y, skill.YMin, skill.YMax);
                Assert.InRange(arrow.Center.X, MathF.Min(body.XMax, skill.XMin) - 1f, MathF.Max(body.XMin, skill.XMax) + 1f);
            }
            else
            {
                Assert.InRange(arrow.Center.X, skill.XMin, skill.XMax);
                // The allowed span runs from the skill's far edge to the panel's near edge, plus 1
                // unit each way. With a skill at 200 to 260 and a panel above it at 270 to 370,
                // the arrow's centre may lie from 199 to 271.
                Assert.InRange(arrow.Center.Y, MathF.Min(body.YMax, skill.YMin) - 1f, MathF.Max(body.YMin, skill.YMax) + 1f);
            }
        }
    }
}

/// <summary>The reward item panel a reward plan's item opens, filled from the items' tables and the inventory.</summary>
public sealed class RewardItemPanelRoadTests
{
    private static string TableText(string key, string language) => RewardPlanRoad.TableText(key, language);

    private static HeroOfferRewardPlanWindowController OpenRewardPlan(GameRig rig, string language) => RewardPlanRoad.Open(rig, language);

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void A_tap_on_a_reward_plan_item_opens_its_panel_with_the_name_the_held_amount_and_the_description(string language)
    {
        using var rig = new GameRig();
        var window = OpenRewardPlan(rig, language);
        var hints = Assert.IsType<Orv.Hints.Runtime.HintsLayer>(rig.Service<Orv.Ui.Layers.IUILayersManager>().HintsLayer);
        var panel = hints.Tooltips.OfType<Orv.Hints.Runtime.SimpleRewardItemTooltip>().Single();
        var inventory = rig.Service<IInventory>();
        // These reward types open the simple item panel; a hero opens the hero card instead.
        var simpleTypes = new[] { "heroShardUniversal", "premium" };
        var days = window.View!.Days.Where(d => d.Value.MainReward is { } r && simpleTypes.Contains(r.Type)).ToList();
        // Both types must occur in the plan, or the loop below could pass without having tried one
        // of them.
        Assert.Contains(days, d => d.Value.MainReward!.Type == "premium");
        Assert.Contains(days, d => d.Value.MainReward!.Type == "heroShardUniversal");
        // Collects over all days whether any held amount was above zero, so the test cannot pass
        // on panels that only ever showed 0.
        var shownHeld = false;
        foreach (var (day, tab) in days)
        {
            var reward = tab.MainReward!;
            rig.OnMain(() =>
            {
                window.View!.SelectDay(day);
                window.View.MainReward!.ButtonClicked();
            });
            Assert.True(panel.IsActive, reward.Type + " opens the reward item panel");
            var item = inventory.GetItemByTypeAndId(reward.Type, reward.Id);
            Assert.NotNull(item);
            Assert.Equal(TableText(item!.Name, language), panel.NameAndAmount!.Text);
            // The description's key is the item's name key with "_desc" added.
            Assert.Equal(TableText(item.Name + "_desc", language), panel.Description!.TextComponent!.Text);
            Assert.True(panel.HaveAmount!.SceneObject.ActiveSelf);
            // The table text is a format string, so a text like "Have: {0}" with 120 held must
            // appear as "Have: 120".
            Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, TableText("UI_RewardItem_Have", language), item.Quantity),
                panel.HaveAmount.TextComponent!.Text);
            shownHeld |= item.Quantity > 0;
            Assert.False(panel.InfoButton!.SceneObject.ActiveSelf, "only a hero shard links to a hero");
        }
        Assert.True(shownHeld, "the player holds some of a plan's items");

        rig.OnMain(() => rig.Service<IWindowManager>().Hide(WindowKeys.HeroOfferRewardPlanWindow));
        rig.Pump(() => !rig.Service<IWindowManager>().IsWindowOpened(WindowKeys.HeroOfferRewardPlanWindow));
        Assert.False(panel.IsActive);
    }

    /// <summary>
    /// Shows the shard reward by calling the hints layer directly, so the test does not depend on a
    /// plan day that offers hero shards.
    /// </summary>
    [Fact]
    public void A_hero_shards_panel_opens_the_card_of_the_hero_the_shards_recruit_over_itself()
    {
        using var rig = new GameRig();
        var window = OpenRewardPlan(rig, "en");
        var hints = Assert.IsType<Orv.Hints.Runtime.HintsLayer>(rig.Service<Orv.Ui.Layers.IUILayersManager>().HintsLayer);
        var panel = hints.Tooltips.OfType<Orv.Hints.Runtime.SimpleRewardItemTooltip>().Single();
        var card = hints.Tooltips.OfType<Orv.Hints.Runtime.HeroTooltip>().Single();
        // Heroes without an unlock cost are passed over: the null-conditional call gives null,
        // which is not equal to true.
        var hero = rig.Service<Orv.CharacterService.Abstractions.ICharacterService>().GetPlayableTemplates()
            .First(t => t.UnlockCost?.Items.Any(c => c.Type == "heroShard") == true);
        var shard = hero.UnlockCost!.Items.First(c => c.Type == "heroShard");
        var anchor = window.View!.MainReward!.SceneObject.GetComponent<Orv.Engine.Ui.RectTransform>()!;
        rig.OnMain(() => Assert.Equal(Orv.Hints.Runtime.TooltipType.SIMPLE_REWARD_ITEM,
            hints.TryShowRewardTooltip(anchor, new Orv.Reward.Model.Reward("heroShard", (int)shard.Id, 1), "test")));
        Assert.True(panel.IsActive);
        Assert.True(panel.InfoButton!.SceneObject.ActiveSelf);
        // The panel was given only the shard's id, so it must have found the hero that the shard
        // unlocks by itself.
        Assert.Equal(hero.Id, panel.HeroId);

        rig.OnMain(() => panel.InfoButton.Press());
        Assert.True(card.IsActive);
        Assert.True(panel.IsActive, "the item's panel stays under the hero card");
        Assert.Equal(TableText(hero.Name, "en"), card.TitleText!.Text);
        // Hiding the lower panel must take the card with it, though the card was opened last.
        rig.OnMain(() => panel.Hide());
        Assert.False(card.IsActive, "the card goes with the panel that opened it");
    }
}

/// <summary>The hero card and the reward item panel a reward plan's tile opens stand beside that tile, clear of the window's title.</summary>
public sealed class RewardTilePanelsPlacementRoadTests
{
    /// <summary>
    /// One case for the hero card and two for the item panel, held to the same placement rules.
    /// </summary>
    [Theory]
    [InlineData("hero")]
    [InlineData("premium")]
    [InlineData("heroShardUniversal")]
    public void A_reward_tiles_panel_opens_beside_the_tile_inside_the_screen(string rewardType)
    {
        using var rig = new GameRig();
        var window = RewardPlanRoad.Open(rig, "en");
        var hints = Assert.IsType<Orv.Hints.Runtime.HintsLayer>(rig.Service<Orv.Ui.Layers.IUILayersManager>().HintsLayer);
        var canvas = hints.Canvas!.RectTransform;
        // Declared as the shared base type, so the checks below work for either panel.
        Orv.Hints.Runtime.TooltipBase panel = rewardType == "hero"
            ? hints.Tooltips.OfType<Orv.Hints.Runtime.HeroTooltip>().Single()
            : hints.Tooltips.OfType<Orv.Hints.Runtime.SimpleRewardItemTooltip>().Single();
        rig.OnMain(() =>
        {
            var view = window.View!;
            // Takes the first matching day, because a reward type may be the main reward on
            // several days.
            view.SelectDay(view.Days.First(d => d.Value.MainReward?.Type == rewardType).Key);
            view.MainReward!.ButtonClicked();
        });
        Assert.True(panel.IsActive);
        var tile = window.View!.MainReward!.SceneObject.GetComponent<Orv.Engine.Ui.RectTransform>()!.GetBoundsIn(canvas);
        var body = panel.BodyRect!.GetBoundsIn(canvas);
        Assert.False(body.Overlaps(tile), "the panel leaves the tile it describes in view");
        var titles = window.GetComponentsInChildren<Orv.Hints.Runtime.TooltipKeepOut>();
        // Without any keep-out area the loop below would check nothing and pass.
        Assert.NotEmpty(titles);
        foreach (var title in titles)
            Assert.False(body.Overlaps(title.GetComponent<Orv.Engine.Ui.RectTransform>()!.GetBoundsIn(canvas)), "the panel covers the window's title");
        Assert.True(body.XMin >= canvas.Rect.XMin && body.XMax <= canvas.Rect.XMax && body.YMin >= canvas.Rect.YMin && body.YMax <= canvas.Rect.YMax);
    }
}

/// <summary>The reward plan's window as a player opens it on the map, and the localization table's texts.</summary>
internal static class RewardPlanRoad
{
    /// <summary>The text of a key in a language, read from the content's localization table.</summary>
    public static string TableText(string key, string language)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "configs", "localizationCommon.json");
        // The file is read and parsed on each call, and the document is disposed on return; the
        // returned string does not depend on it.
        using var table = JsonDocument.Parse(File.ReadAllText(path));
        // The table's property names are ignored and rows are found by their "label". Single
        // throws for a key that is missing or listed twice, and a language the row lacks throws as
        // well, so a wrong key never yields an empty expected text.
        return table.RootElement.EnumerateObject().Select(r => r.Value)
            .Single(r => r.GetProperty("label").GetString() == key).GetProperty(language).GetString()!;
    }

    /// <summary>Starts the game in <paramref name="language"/> and opens the reward plan's window from its map icon.</summary>
    public static HeroOfferRewardPlanWindowController Open(GameRig rig, string language)
    {
        // Starts the rig itself, so callers pass in one that has not been started.
        rig.Start();
        rig.PumpToMap();
        var windows = rig.Service<IWindowManager>();
        // The language is set before the icon is pressed, so the window is opened with it already
        // in force.
        rig.OnMain(() => rig.Service<Orv.AddressablesSystem.Abstractions.ILanguageSelection>().SetLanguage(language));
        rig.OnMain(() => windows.Hide(WindowKeys.HeroOfferRewardPlanWindow));
        // Waits for the start-up popup to close, so the window found at the end is the one the
        // icon opened.
        rig.Pump(() => !windows.IsWindowOpened(WindowKeys.HeroOfferRewardPlanWindow));
        HeroOfferRewardPlanView? icon = null;
        rig.Pump(() => (icon = rig.World.FindObjectOfType<HeroOfferRewardPlanView>()) != null);
        rig.OnMain(() => icon!.ButtonClicked());
        HeroOfferRewardPlanWindowController? window = null;
        rig.Pump(() => windows.TryGetOpenedWindow(out window) && window is { IsOpened: true });
        return window!;
    }
}
