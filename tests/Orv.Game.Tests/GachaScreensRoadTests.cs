/*
 * Presses the gacha's buttons in a running game and follows the results through the windows, the
 * inventory, the roster and the server. Each test starts its own rig and reaches the map before it
 * asks for services. Window work runs through rig.OnMain, and a window counts as ready only when a
 * pumped check finds it with IsOpened true. Where the server's view matters, requests are flushed
 * and the journal is awaited before the stored state is read or the client restarted. The expected
 * numbers rest on a new player's holdings: ten tickets, two free spins and fewer than 250 gems.
 */
using System.Text.Json;
using Orv.CharacterService.Abstractions;
using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.GachaSystem.Abstractions;
using Orv.GachaSystem.Runtime.Ui.Windows;
using Orv.Game.Tests.Support;
using Orv.Inventory.Abstractions;
using Orv.Ui.Runtime.Windows;
using Orv.WebService.Abstractions;

namespace Orv.Game.Tests;

/// <summary>The gacha played through its windows in the whole game against the development server.</summary>
public sealed class GachaScreensRoadTests
{
    /// <summary>The gacha's own requirements are checked live, whoever else reads the same table row.</summary>
    [Fact]
    public void A_new_players_gacha_is_open_by_its_own_requirements()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var gacha = rig.Service<IGachaSystem>();
        Assert.True(gacha.TryGetActiveGachaModel(out var active));
        Assert.Equal(1, active!.Id);
        // The model's own answer and the requirement object's live check are asked separately, so
        // a disagreement between the two paths fails here.
        Assert.True(gacha.CheckRequirementsGachaModel(1));
        Assert.True(gacha.GetRequirementsGachaModel(1).Check());
    }

    [Fact]
    public void Ten_tickets_the_free_spins_and_the_bonus_go_through_the_windows_to_the_cards_the_roster_the_heroes_list_and_the_server()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var windows = rig.Service<IWindowManager>();
        var inventory = rig.Service<IInventory>();
        var heroes = rig.Service<ICharacterService>();
        var gacha = rig.Service<IGachaSystem>();
        var server = rig.Service<IGameServer>();
        var userId = server.InitSessionResponse!.UserId;
        rig.OnMain(() => windows.Hide(WindowKeys.HeroOfferRewardPlanWindow));
        // The item is fetched once and its Quantity is read again after the spin, so the inventory
        // has to update this same object rather than put another in its place.
        var tickets = inventory.GetItemByTypeAndId("premium", 2)!;
        Assert.Equal(10, tickets.Quantity);

        // The heroes list stays open beneath the gacha and catches up when the gacha closes.
        _ = rig.OnMain(() => windows.ShowAsync<Orv.HeroUpgrading.Runtime.Ui.Windows.HeroesListWindow>());
        rig.Pump(() => windows.TryGetOpenedWindow<Orv.HeroUpgrading.Runtime.Ui.Windows.HeroesListWindow>(out var w) && w is { IsOpened: true });
        windows.TryGetOpenedWindow<Orv.HeroUpgrading.Runtime.Ui.Windows.HeroesListWindow>(out var list);
        // The badge is lit while tickets and free spins remain. The same badge is read again at
        // the end of the spins, where it must be off.
        Assert.True(list!.GachaNotification!.Notification!.ActiveSelf);

        _ = rig.OnMain(() => windows.ShowAsync<GachaMainWindow>());
        rig.Pump(() => windows.TryGetOpenedWindow<GachaMainWindow>(out var w) && w is { IsOpened: true });
        windows.TryGetOpenedWindow<GachaMainWindow>(out var main);
        Assert.True(main!.OpenOneButtonColored!.IsActive);
        Assert.Equal(1, main.OpenOneButtonColored.CostItemViews.Count(v => v.SceneObject.ActiveSelf));

        // The bonus button below its threshold explains the progress and collects nothing.
        var collector = Assert.IsType<Orv.GachaSystem.Runtime.Ui.GachaBonusButton>(main.BonusHint);
        rig.OnMain(() => main.BonusButton!.Press());
        Assert.True(collector.IsShown);
        // No chest has been opened yet, so the points stand at zero and the press can only show
        // the hint.
        Assert.Equal(0, gacha.BonusSystem!.GetCurrentBonusPoints(1));
        Assert.False(windows.IsWindowOpened(WindowKeys.RewardWindow));
        rig.OnMain(collector.HideHints);

        // The info button: one line per hero rarity's pool, rarest first, the chances adding up to the whole.
        rig.OnMain(() => main.OpenInfoButton!.Press());
        rig.Pump(() => windows.TryGetOpenedWindow<GachaProbabilityWindow>(out var w) && w is { IsOpened: true });
        windows.TryGetOpenedWindow<GachaProbabilityWindow>(out var chances);
        // Rows that are switched off are left out, since the list can hold more rows than there
        // are pools to show.
        var lines = chances!.GroupProbabilityItems.Where(g => g.SceneObject.ActiveSelf).Select(g => g.Shown!).ToList();
        // The rows are compared with their own sorted copy, so the check holds for any number of
        // pools. It relies on the rarity enum's values rising with rarity.
        Assert.Equal(lines.Select(g => g.Rarity).OrderByDescending(r => r), lines.Select(g => g.Rarity));
        // The chances are floats, so the sum is compared after rounding to two decimals: 99.998
        // would pass as 100, 99.98 would not.
        Assert.Equal(100f, lines.Sum(g => g.Probability), 2);
        Assert.True(chances.ShortShown);
        Assert.NotEmpty(chances.SpawnedCards);
        // The roster's legendary heroes are in none of the chest's pools: a line under the last one says so.
        Assert.Contains(rig.Service<ICharacterService>().GetPlayableTemplates(), t => t.Rarity == CharacterRarityType.S);
        // This tells something only together with the assertion before it: S heroes do exist in
        // the roster, yet no pool row is Gold, which is the case the note is shown for.
        Assert.DoesNotContain(lines, g => g.Rarity == Orv.Reward.Abstractions.RarityColor.Gold);
        Assert.True(chances.NoLegendaryNote!.SceneObject.ActiveSelf);
        // The expected wording comes from the text table, so rewording the entry does not break
        // the test, while showing another entry or the bare key does.
        Assert.Equal(RewardPlanRoad.TableText("UI_Gacha_No_Legendary", "en"), chances.NoLegendaryNote.Text);
        rig.OnMain(chances.Hide);
        rig.Pump(() => !windows.IsWindowOpened(WindowKeys.GachaProbabilityWindow));

        // Ten tickets: ten face-down cards, turned at once by the skip button.
        rig.OnMain(() => main.OpenMoreButton!.Press());
        // Read straight after the press with no pump between, so the tickets must be spent by the
        // press itself, before the unpack window has opened.
        Assert.Equal(0, tickets.Quantity);
        rig.Pump(() => windows.TryGetOpenedWindow<GachaUnpackWindow>(out var w) && w is { IsOpened: true });
        windows.TryGetOpenedWindow<GachaUnpackWindow>(out var unpack);
        var cards = unpack!.GachaRewardCards.Where(c => c.SceneObject.ActiveSelf).ToList();
        Assert.Equal(10, cards.Count);
        // Compares element by element: the card at each position must carry the reward at the same
        // position in LastRewards, so a reordered set fails too.
        Assert.Equal(unpack.LastRewards, cards.Select(c => c.Reward!));
        Assert.True(unpack.SkipAnimationsButtonGroup!.ActiveSelf);
        rig.OnMain(() => unpack.SkipAnimationsButton!.Press());
        // No frames are pumped after the press, so skipping has to turn the cards at once rather
        // than let their animation run out.
        Assert.All(cards, c => Assert.True(c.IsOpen));
        Assert.True(unpack.FinishButtonGroup!.ActiveSelf);
        // Every ticket spent: the once-again button cannot be pressed and still shows its price, in tickets.
        Assert.False(unpack.OnceAgainColored!.IsActive);
        Assert.Contains("gacha_ticket", Assert.Single(unpack.OnceAgainColored.CostItemViews, v => v.SceneObject.ActiveSelf).TxtCost!.Text, StringComparison.Ordinal);
        // Rewards of other types have no roster entry and are passed over; a hero reward's id
        // doubles as the character id.
        foreach (var hero in unpack.LastRewards.Where(r => r.Type == "hero")) Assert.NotNull(heroes.GetCharacterInstance(hero.Id));
        rig.OnMain(() => unpack.FinishButton!.Press());
        // Both conditions are needed: the cards must be gone and the same main window must be on
        // top again, because the next presses go to its buttons.
        rig.Pump(() => !windows.IsWindowOpened(WindowKeys.GachaUnpackWindow) && windows.LastOpenedWindow == main);
        // No ticket left: "Open 10" still takes a press (it leads to the tickets), its price on the greyed face.
        Assert.False(main.OpenMoreButtonColored!.CanAfford);
        Assert.Equal(Orv.Ui.Runtime.ColoredButton.GreyedFace, main.OpenMoreButtonColored.Background!.Color);
        Assert.Equal(Orv.Ui.Runtime.ColoredButton.GreyedLip, main.OpenMoreButtonColored.Lip!.Color);
        // The unpack window is closed by now, but its button object is still held, and its colour
        // must match the greyed face used on the main window.
        Assert.Equal(Orv.Ui.Runtime.ColoredButton.GreyedFace, unpack.OnceAgainColored.Background!.Color);

        // No ticket left: the open-one button spends the two free spins, one at a time, its price reading "Free".
        for (var spin = 0; spin < 2; spin++)
        {
            Assert.True(main.OpenOneButtonColored.IsActive);
            // ActiveInHierarchy also demands active parents, so a price view that is switched on
            // inside a hidden group is not counted. Assert.Single then proves that exactly one
            // price is visible.
            Assert.Equal("Free", Assert.Single(main.OpenOneButtonColored.CostItemViews, v => v.SceneObject.ActiveInHierarchy).TxtCost!.Text);
            rig.OnMain(() => main.OpenOneButton!.Press());
            // The condition also acts: a drawn hero may be presented in a window of its own, and
            // each pass that finds it open presses Claim, so the presentation cannot hold up the
            // wait. The wait ends when the cards' finish button shows.
            rig.Pump(() =>
            {
                if (windows.TryGetOpenedWindow<HeroUnlockedWindow>(out var reveal) && reveal is { IsOpened: true }) rig.OnMain(() => reveal.ClaimButton!.Press());
                return windows.TryGetOpenedWindow<GachaUnpackWindow>(out var w) && w is { IsOpened: true } && w.FinishButtonGroup!.ActiveSelf;
            });
            // The window is looked up again for this spin, so the checks below read the window now
            // open and not the reference kept from the ten-card spin.
            windows.TryGetOpenedWindow<GachaUnpackWindow>(out unpack);
            Assert.Single(unpack!.GachaRewardCards, c => c.SceneObject.ActiveSelf);
            // A single card offers no skip button, unlike the ten cards above.
            Assert.False(unpack.SkipAnimationsButtonGroup!.ActiveSelf);
            rig.OnMain(() => unpack.FinishButton!.Press());
            // The next round presses a button of the main window, so it must be the last opened
            // window again.
            rig.Pump(() => windows.LastOpenedWindow == main);
        }
        // Neither: the price of one ticket on the greyed face, under the countdown to the next free spin.
        Assert.False(main.OpenOneButtonColored.IsActive);
        Assert.False(main.OpenOneButtonColored.CanAfford);
        Assert.Contains("gacha_ticket", Assert.Single(main.OpenOneButtonColored.CostItemViews, v => v.SceneObject.ActiveInHierarchy).TxtCost!.Text, StringComparison.Ordinal);
        Assert.True(main.OpenOneButtonColored.Hint!.ActiveSelf);
        // Nothing left to spin: the list's gacha badge goes out and its owned count follows the roster once the gacha closes.
        rig.OnMain(main.Hide);
        rig.Pump(() => !windows.IsWindowOpened(WindowKeys.GachaMainWindow));
        Assert.True(list.IsOpened);
        Assert.False(list.GachaNotification.Notification.ActiveSelf);
        // Only the part before the slash is checked, so the roster's total size may change without
        // breaking the test.
        Assert.StartsWith($"{heroes.GetPlayableInstances().Count()}/", list.OwnedCountText!.Text, StringComparison.Ordinal);
        _ = rig.OnMain(() => windows.ShowAsync<GachaMainWindow>());
        rig.Pump(() => windows.TryGetOpenedWindow<GachaMainWindow>(out var w) && w is { IsOpened: true });
        windows.TryGetOpenedWindow<GachaMainWindow>(out main);

        // Twelve chests: the bonus is ready and its button collects it.
        Assert.Equal(12, gacha.BonusSystem!.GetCurrentBonusPoints(1));
        Assert.True(main!.BonusReadyMark!.ActiveSelf);
        rig.OnMain(() => main.BonusButton!.Press());
        // Collecting takes ten points off and keeps the rest, 12 - 10 = 2, instead of resetting
        // the count to zero.
        Assert.Equal(2, gacha.BonusSystem.GetCurrentBonusPoints(1));
        Assert.StartsWith("2/", main.BonusProgressText!.Text, StringComparison.Ordinal);
        rig.Pump(() => windows.TryGetOpenedWindow<RewardWindow>(out var w) && w is { IsOpened: true });

        // Sends the queued requests now, so the journal wait below does not depend on when the
        // client would send them by itself.
        rig.OnMain(server.SendAllRequestsImmediately);
        string[] calls = ["gachaSpin", "gachaFreeSpin", "gachaCollectBonus"];
        rig.Pump(() => calls.All(c => rig.Server.ReadJournal(userId).Any(e => e.Name == c)));
        var journal = rig.Server.ReadJournal(userId);
        Assert.All(journal.Where(e => calls.Contains(e.Name)), e => Assert.DoesNotContain("error", e.ResultJson));
        using var state = JsonDocument.Parse(rig.Server.ReadPlayerState(userId)!);
        var view = state.RootElement.GetProperty("gachas").EnumerateArray().Single();
        // The total keeps all twelve spins after the bonus is collected, while the count since the
        // last bonus drops to two, matching the client's points.
        Assert.Equal(12, view.GetProperty("totalSpinCount").GetInt32());
        Assert.Equal(2, view.GetProperty("spinCountSinceLastBonus").GetInt32());
        // The check runs one way: each hero the client shows must be stored on the server, but an
        // extra hero held only by the server would not be noticed.
        var roster = state.RootElement.GetProperty("heroes").EnumerateArray().Select(h => h.GetProperty("id").GetInt64()).ToHashSet();
        Assert.All(heroes.GetPlayableInstances(), h => Assert.Contains(h.Template.Id, roster));
        Assert.False(rig.Logged("Cant find window"));

        // A new start shows the same roster, the one ticket the first bonus gave, and the bonus counted on from it.
        var owned = heroes.GetPlayableInstances().Select(h => h.Template.Id).Order().ToList();
        rig.RestartClient();
        rig.PumpToMap();
        var again = rig.Service<ICharacterService>();
        // A different service instance shows that the roster below was loaded anew and is not left
        // over from the old client.
        Assert.NotSame(heroes, again);
        Assert.Equal(owned, again.GetPlayableInstances().Select(h => h.Template.Id).Order());
        // All ten tickets were spent, so the one left is the bonus reward: 10 - 10 + 1 = 1.
        Assert.Equal(1, rig.Service<IInventory>().GetItemByTypeAndId("premium", 2)?.Quantity ?? 0);
        Assert.Equal(2, rig.Service<IGachaSystem>().BonusSystem!.GetCurrentBonusPoints(1));
    }

    /// <summary>
    /// Bruiser in both languages shows that the title follows the language; Killer in Russian shows
    /// that it follows the hero's class.
    /// </summary>
    [Theory]
    [InlineData("ru", Orv.BattlerFramework.InputModels.Enums.CharacterClassType.Bruiser, "ГРОМИЛА")]
    [InlineData("en", Orv.BattlerFramework.InputModels.Enums.CharacterClassType.Bruiser, "BRUISER")]
    [InlineData("ru", Orv.BattlerFramework.InputModels.Enums.CharacterClassType.Killer, "СТРЕЛОК")]
    public void A_new_hero_s_class_is_named_in_the_players_language(string language, Orv.BattlerFramework.InputModels.Enums.CharacterClassType type, string shown)
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        // Set before the window is opened, so the title is written in the chosen language from the
        // start.
        rig.OnMain(() => rig.Service<Orv.AddressablesSystem.Abstractions.ILanguageSelection>().SetLanguage(language));
        var windows = rig.Service<IWindowManager>();
        var hero = rig.Service<ICharacterService>().GetPlayableTemplates().First(t => t.Class == type);
        _ = rig.OnMain(() => windows.ShowAsync<HeroUnlockedWindow>(w => w.SetHero(hero.Id)));
        HeroUnlockedWindow? window = null;
        rig.Pump(() => windows.TryGetOpenedWindow(out window) && window is { IsOpened: true });
        Assert.Equal(shown, window!.ClassTitle!.Text);
    }

    [Fact]
    public void A_hero_drawn_twice_in_one_spin_is_new_once_and_its_second_copy_comes_as_shards()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var windows = rig.Service<IWindowManager>();
        var heroes = rig.Service<ICharacterService>();
        rig.OnMain(() => windows.Hide(WindowKeys.HeroOfferRewardPlanWindow));
        var owned = heroes.GetPlayableInstances().First().Template.Id;
        // The first hero without a roster instance; if the player owned every hero, First would
        // throw and the test would stop here.
        var fresh = heroes.GetPlayableTemplates().First(t => heroes.GetCharacterInstance(t.Id) == null).Id;
        List<Orv.Reward.Abstractions.IReward> rewards =
        [
            new Orv.Reward.Model.Reward("hero", (int)fresh, 1), new Orv.Reward.Model.Reward("hero", (int)owned, 1),
            new Orv.Reward.Model.Reward("hero", (int)fresh, 1),
        ];
        // The window gets a copy of the roster that holds the owned hero but not the fresh one.
        // The second fresh card can therefore be recognised as a duplicate only from the earlier
        // card in the same spin.
        _ = rig.OnMain(() => windows.ShowAsync<GachaUnpackWindow>(w => w.Construct(rewards, heroes.GetPlayableInstances().ToList())));
        GachaUnpackWindow? unpack = null;
        // As in the free spins, the wait itself claims a presented hero, then ends on the finish
        // button.
        rig.Pump(() =>
        {
            if (windows.TryGetOpenedWindow<HeroUnlockedWindow>(out var reveal) && reveal is { IsOpened: true }) rig.OnMain(() => reveal.ClaimButton!.Press());
            return windows.TryGetOpenedWindow(out unpack) && unpack is { IsOpened: true } && unpack.FinishButtonGroup!.ActiveSelf;
        });
        // In the order of the rewards: the fresh hero's first copy stays a hero, the owned hero
        // converts, and the fresh hero's second copy converts.
        Assert.Equal([false, true, true], unpack!.GachaRewardCards.Take(3).Select(c => c.IsConvert));
        // An owned hero's card shows its shards as a card of those shards does: the hero's own portrait under the shard
        // mark (not the faceless shard picture), with the amount the duplicate became and the owned mark under it.
        foreach (var converted in unpack.GachaRewardCards.Take(3).Where(c => c.IsConvert))
        {
            var hero = heroes.GetCharacterTemplate(converted.Reward!.Id)!;
            // The amount comes from the first visible duplicate reward of the hero's template, so
            // the test follows the table instead of fixing a number.
            var amount = hero.DuplicateRewards!.VisibleItems.First().Amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.False(converted.HeroView!.ActiveSelf);
            Assert.True(converted.ItemView!.ActiveSelf);
            Assert.True(converted.ShardPortraitView!.ActiveSelf);
            Assert.False(converted.FallbackIcons["heroShard"].ActiveSelf);
            Assert.Equal("portrait " + hero.AssetId, converted.ShardPortrait!.Sprite!.Name);
            Assert.Equal("×" + amount, converted.Value!.Text);
            Assert.True(converted.ConvertedMark!.ActiveSelf);
            Assert.False(converted.NameText!.SceneObject.ActiveSelf);
        }
        // The one new hero is presented once.
        Assert.Equal([fresh], unpack.RevealedHeroes);
    }

    [Fact]
    public void A_hero_shown_while_the_cards_close_keeps_the_shared_figure_until_its_window_closes()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var windows = rig.Service<IWindowManager>();
        var heroes = rig.Service<ICharacterService>();
        var studio = rig.World.Container.Resolve<Orv.Content.GameUi.Heroes.HeroPortraitStudio>();
        rig.OnMain(() => windows.Hide(WindowKeys.HeroOfferRewardPlanWindow));
        _ = rig.OnMain(() => windows.ShowAsync<GachaMainWindow>());
        rig.Pump(() => windows.TryGetOpenedWindow<GachaMainWindow>(out var w) && w is { IsOpened: true });
        windows.TryGetOpenedWindow<GachaMainWindow>(out var main);
        // With the gacha window open, the figure belongs to its featured hero. The asset id is
        // kept to prove the handover back at the end.
        var featured = studio.FigureAssetId;
        // It must differ from the featured hero, or the checks below could not tell which window
        // holds the figure.
        var shown = heroes.GetPlayableTemplates().First(t => t.AssetId != featured);

        rig.OnMain(() => main!.OpenMoreButton!.Press());
        rig.Pump(() =>
        {
            if (windows.TryGetOpenedWindow<HeroUnlockedWindow>(out var reveal) && reveal is { IsOpened: true }) rig.OnMain(() => reveal.ClaimButton!.Press());
            return windows.TryGetOpenedWindow<GachaUnpackWindow>(out var w) && w is { IsOpened: true } && w.FinishButtonGroup!.ActiveSelf;
        });
        windows.TryGetOpenedWindow<GachaUnpackWindow>(out var unpack);
        // The cards close while another hero is presented: the gacha's own hero must not take the figure back from it.
        rig.OnMain(() =>
        {
            unpack!.FinishButton!.Press();
            _ = windows.ShowAsync<HeroUnlockedWindow>(w => w.SetHero(shown.Id));
        });
        rig.Pump(() => !windows.IsWindowOpened(WindowKeys.GachaUnpackWindow) && windows.TryGetOpenedWindow<HeroUnlockedWindow>(out var w) && w is { IsOpened: true });
        var settle = 0;
        // Lets about thirty passes go by, so that a late attempt to take the figure back would
        // have happened before the check. The condition turns true on the 31st pass, inside the
        // limit of 40.
        rig.PumpAtMost(() => ++settle > 30, 40);
        Assert.Equal(shown.AssetId, studio.FigureAssetId);
        Assert.True(studio.FigureDrawing);

        // Closed, it gives the figure back to the gacha's hero.
        rig.OnMain(() => windows.Hide<HeroUnlockedWindow>());
        rig.Pump(() => !windows.IsWindowOpened(WindowKeys.HeroUnlockedWindow));
        // Without the reset the counter would already be past thirty and the second wait would end
        // on its first pass.
        settle = 0;
        rig.PumpAtMost(() => ++settle > 30, 40);
        Assert.Equal(featured, studio.FigureAssetId);
        Assert.True(studio.FigureDrawing);
    }

    [Fact]
    public void The_ticket_bundle_in_the_gacha_is_refused_without_its_gems_then_bought_and_kept_by_the_server()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var windows = rig.Service<IWindowManager>();
        var inventory = rig.Service<IInventory>();
        var offers = rig.Service<Orv.Offers.Abstractions.IOffersModel>();
        var server = rig.Service<IGameServer>();
        var userId = server.InitSessionResponse!.UserId;
        rig.OnMain(() => windows.Hide(WindowKeys.HeroOfferRewardPlanWindow));
        // An item the player does not hold counts as zero, so the sums below need no null checks.
        long Held(string type, int id) => inventory.GetItemByTypeAndId(type, id)?.Quantity ?? 0;

        _ = rig.OnMain(() => windows.ShowAsync<GachaMainWindow>());
        Orv.Offers.Runtime.UI.Windows.Gacha.GachaBundleOffer? bundle = null;
        rig.Pump(() => (bundle = rig.World.FindObjectOfType<Orv.Offers.Runtime.UI.Windows.Gacha.GachaBundleOffer>()) != null);
        // Each reward is named under its tile: the wild shard's crystal says nothing on its own.
        var tiles = () => bundle!.SceneObject.GetComponentsInChildren<Orv.Core.Runtime.UI.Windows.Reward.RewardItem>();
        // The tiles can exist before their rewards are set; the query runs afresh on each pass
        // until one carries a reward.
        rig.Pump(() => tiles().Any(t => t.Reward != null));
        Assert.Contains("Green Wild Shard", tiles().Select(t => t.NameText?.Text));
        var (gems, tickets) = (Held("premium", 1), Held("premium", 2));
        // The bundle costs 250 gems, so the refusal below depends on starting with less.
        Assert.True(gems < 250);

        // Too few gems: nothing is taken, and the hint's button leads to the bank.
        rig.OnMain(() => bundle!.BuyButton!.Button!.Press());
        // Comparing the pairs shows that a refused purchase takes no gems and gives no tickets.
        Assert.Equal((gems, tickets), (Held("premium", 1), Held("premium", 2)));
        Assert.True(offers.TryGetActiveOffer(3, out var before));
        Assert.Equal(3, before!.Remaining);
        rig.Pump(() => windows.TryGetOpenedWindow<MessageWindow>(out var w) && w is { IsOpened: true });
        windows.TryGetOpenedWindow<MessageWindow>(out var hint);
        rig.OnMain(() => hint!.Button!.Press());
        rig.Pump(() => windows.TryGetOpenedWindow<Orv.Offers.Runtime.UI.Windows.Bank.BankWindow>(out var w) && w is { IsOpened: true });

        // Gems from the bank's middle pack (paid in cash); back in the gacha, the bundle.
        windows.TryGetOpenedWindow<Orv.Offers.Runtime.UI.Windows.Bank.BankWindow>(out var opened);
        var bank = Assert.IsType<Orv.Offers.Runtime.UI.Windows.Bank.BankWindowController>(opened);
        Assert.True(bank.View!.TryGetBankItem(11, out var pack));
        rig.OnMain(() => pack!.Button!.Button!.Press());
        // The pack adds 320 gems during the press. Even from zero gems that covers the bundle's
        // price of 250.
        Assert.Equal(gems + 320, Held("premium", 1));
        rig.Pump(() => windows.TryGetOpenedWindow<RewardWindow>(out var w) && w is { IsOpened: true });
        rig.OnMain(() => windows.Hide<RewardWindow>());
        rig.OnMain(bank.Hide);
        // The bundle's button belongs to the gacha, so the bank and the reward window must be out
        // of the way before it is pressed again.
        rig.Pump(() => windows.LastOpenedWindow is GachaMainWindow);
        rig.OnMain(() => bundle!.BuyButton!.Button!.Press());
        // The pack's gems less the price leave the player 70 above the start: starting with 100
        // would give 100 + 320 - 250 = 170.
        Assert.Equal(gems + 320 - 250, Held("premium", 1));
        Assert.Equal(tickets + 10, Held("premium", 2));
        Assert.True(offers.TryGetActiveOffer(3, out var after));
        Assert.Equal(2, after!.Remaining);
        rig.Pump(() => windows.TryGetOpenedWindow<RewardWindow>(out var w) && w is { IsOpened: true });

        rig.OnMain(server.SendAllRequestsImmediately);
        // The pack and the bundle are two purchases, so a single journal entry is not enough to
        // end the wait.
        rig.Pump(() => rig.Server.ReadJournal(userId).Count(e => e.Name == "takeOffer") >= 2);
        Assert.All(rig.Server.ReadJournal(userId).Where(e => e.Name == "takeOffer"), e => Assert.DoesNotContain("error", e.ResultJson));

        rig.RestartClient();
        rig.PumpToMap();
        var again = rig.Service<IInventory>();
        // Read from the restarted client's inventory, so these amounts have to survive on the
        // server and not only in the first client's memory.
        Assert.Equal(tickets + 10, again.GetItemByTypeAndId("premium", 2)!.Quantity);
        Assert.Equal(gems + 320 - 250, again.GetItemByTypeAndId("premium", 1)!.Quantity);
        Assert.True(rig.Service<Orv.Offers.Abstractions.IOffersModel>().TryGetActiveOffer(3, out var kept));
        Assert.Equal(2, kept!.Remaining);
    }
}
