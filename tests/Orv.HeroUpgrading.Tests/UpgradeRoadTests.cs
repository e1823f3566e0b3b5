/*
 * Plays the hero list, the upgrade window and the completed-star window through a GameRig, which
 * runs the client together with the development server. A test starts its own rig, pumps to the
 * map, opens a window and presses real buttons inside OnMain. Opening windows, server calls and
 * animation need time, so between presses the test pumps until a condition holds or runs a few
 * frames. Results are read from the windows, from the hero instances and, for purchases, from the
 * server's journal. In the upgrade window tab 0 is attributes, 1 skills and 2 stars.
 */
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Game.Tests;
using Orv.Game.Tests.Support;
using Orv.HeroUpgrading.Runtime.Ui.Windows;
using Orv.Ui.Runtime.Windows;
using Orv.WebService.Abstractions;

namespace Orv.HeroUpgrading.Tests;

/// <summary>The hero screens played as a player plays them, against the development server in process.</summary>
public sealed class UpgradeRoadTests
{
    private static IWindowManager Windows(GameRig rig) => rig.Service<IWindowManager>();

    /// <summary>
    /// ShowAsync is started without being awaited, so this pumps the rig until the window manager
    /// reports the window as open. It has to be called outside OnMain, between the steps that act
    /// on the window.
    /// </summary>
    private static T Opened<T>(GameRig rig) where T : WindowBase
    {
        T? window = null;
        rig.Pump(() => Windows(rig).TryGetOpenedWindow(out window) && window != null);
        return window!;
    }

    [Fact]
    public void The_question_mark_beside_the_power_explains_the_power_in_a_hint()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        rig.OnMain(() => _ = Windows(rig).ShowAsync(WindowKeys.HeroUpgradeWindow));
        var window = Opened<HeroUpgradeWindow>(rig);
        rig.OnMain(() =>
        {
            var info = window.SceneObject.GetComponentInChildren<Orv.HeroUpgrading.Runtime.Ui.HeroPowerInfoButton>(true);
            Assert.NotNull(info);
            var hints = rig.Service<Orv.Ui.Layers.IUILayersManager>().HintsLayer;
            // Checked before the press, so the hint found afterwards can only come from the
            // button.
            Assert.False(hints.HasHint(Orv.Hints.Runtime.TooltipType.HINT));
            info!.Button!.Press();
            Assert.True(hints.HasHint(Orv.Hints.Runtime.TooltipType.HINT));
        });
    }

    /// <summary>
    /// Follows one session from the hero list to a restart. Each purchase is checked first on the
    /// client's hero, then in the server's journal, and last on a hero loaded anew.
    /// </summary>
    [Fact]
    public void A_level_a_skill_and_a_star_bought_in_the_hero_screens_reach_the_server_and_survive_a_restart()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        // Kept outside the lambda because the journal is later read for this user.
        Guid userId = default;
        rig.OnMain(() =>
        {
            userId = rig.Service<IGameServer>().InitSessionResponse!.UserId;
            _ = Windows(rig).ShowAsync(WindowKeys.HeroesListWindow);
        });
        var list = Opened<HeroesListWindow>(rig);
        long[] order = [];
        rig.OnMain(() =>
        {
            // Owned heroes stand first on screen.
            var onScreen = list.CardsOnScreen;
            Assert.True(onScreen.Count >= 2);
            // Fixes what the new player starts with: two owned heroes at the front, and after them
            // only cards without an instance.
            Assert.All(onScreen.Take(2), c => Assert.NotNull(c.Instance));
            Assert.All(onScreen.Skip(2), c => Assert.Null(c.Instance));
            // The ids in screen order are kept to show that the upgrade window pages through
            // heroes in the same order as the list.
            order = onScreen.Select(c => c.Template!.Id).ToArray();
            onScreen.First(c => c.Template!.Id == 1).OpenHeroButton!.Press();
        });
        var window = Opened<HeroUpgradeWindow>(rig);
        rig.OnMain(() =>
        {
            Assert.Equal(1, window.CurrentCharacterTemplate!.Id);
            Assert.Equal(order, window.OrderList);
            var hero = window.CurrentCharacterInstance!;
            var attributes = window.AttributesTab!;
            Assert.True(attributes.UpgradeHeroButton!.IsActive);
            attributes.UpgradeHeroButton.Button!.Press();
            Assert.Equal(2, hero.Level.Level);
            Assert.Equal("Level 2", window.HeroLevelText!.Text);

            var skills = window.SkillsTab!;
            window.TabGroup!.SetActiveTab(1);
            // The hero's only skill yet is its basic one: the player picks it in the skill row.
            skills.SkillViews!.Buttons.First(b => b.AbilityType == AbilityType.Default).Button!.Press();
            Assert.Equal(AbilityType.Default, skills.CurrentAbilityType);
            Assert.True(skills.UpgradeAbilityButton!.IsActive);
            skills.UpgradeAbilityButton.Button!.Press();
            Assert.Equal(2, hero.Abilities[AbilityType.Default].Level.Level);

            window.TabGroup.SetActiveTab(2);
            var stars = window.StarsTab!;
            Assert.True(stars.EnoughShard);
            stars.ShardsButton!.Button!.Press();
            // One purchase buys a segment and not a whole star, so the first star in the row is in
            // state 1 and the star level stays 0, as the check after the restart confirms.
            Assert.Equal(1, hero.StarLevel.Segment);
            Assert.Equal(1, stars.StarsView!.StarViews[0].State);
            // Asks for the requests to be sent now, since the wait below ends only when the
            // journal has them.
            rig.Service<IGameServer>().SendAllRequestsImmediately();
        });
        string[] calls = ["upgradeHeroLevel", "upgradeSkillLevel", "upgradeStarLevel"];
        // Waits until the journal holds an entry for each of the three calls; the answers are
        // judged only after that.
        rig.Pump(() => calls.All(c => rig.Server.ReadJournal(userId).Any(e => e.Name == c)));
        // Takes the latest entry of each call, and expects no "error" in the server's answer.
        Assert.All(calls, c => Assert.DoesNotContain("error", rig.Server.ReadJournal(userId).Last(e => e.Name == c).ResultJson));

        rig.RestartClient();
        rig.PumpToMap();
        rig.OnMain(() =>
        {
            // The hero is fetched again from the restarted client. The instance used above belongs
            // to the earlier run and would show the purchases even if nothing had been saved.
            var hero = rig.Service<ICharacterService>().GetCharacterInstance(1)!;
            Assert.Equal(2, hero.Level.Level);
            Assert.Equal((0, 1), (hero.StarLevel.Level, hero.StarLevel.Segment));
            Assert.Equal(2, hero.Abilities[AbilityType.Default].Level.Level);
        });
    }

    /// <summary>
    /// The level-up may raise only some of the stats, so its popups need only be among the names,
    /// while a star step has to show the three of them.
    /// </summary>
    [Theory]
    [InlineData("en", new[] { "Health", "Defense", "Attack" })]
    [InlineData("ru", new[] { "Здоровье", "Защита", "Атака" })]
    public void The_stat_popups_of_a_level_up_and_a_star_step_name_their_stats_in_the_players_language(string language, string[] names)
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        rig.OnMain(() =>
        {
            // The language is set before the window opens, so its texts are made in that language
            // from the start.
            rig.Service<Orv.AddressablesSystem.Abstractions.ILanguageSelection>().SetLanguage(language);
            _ = Windows(rig).ShowAsync<HeroUpgradeWindow>(w => w.Construct(rig.Service<ICharacterService>().GetCharacterTemplate(1)!, null));
        });
        var window = Opened<HeroUpgradeWindow>(rig);
        var area = window.AttributesTab!.StatPopupsAreaView!;
        // Sorted, because the order of the popups isn't part of the rule; the expected names are
        // sorted the same way before they are compared.
        string[] Shown() => area.Popups.Where(p => p.SceneObject.ActiveSelf).Select(p => p.StatNameLabel!.Text).Order().ToArray();

        rig.OnMain(() => window.AttributesTab!.UpgradeHeroButton!.Button!.Press());
        rig.Host.RunFrames(5);
        var levelUp = Shown();
        // Assert.All passes on an empty list, so this makes sure that there were popups to check.
        Assert.NotEmpty(levelUp);
        Assert.All(levelUp, n => Assert.Contains(n, names));

        rig.OnMain(() =>
        {
            window.TabGroup!.SetActiveTab(2);
            window.StarsTab!.ShardsButton!.Button!.Press();
        });
        rig.Host.RunFrames(5);
        // Compares the whole list, so a level-up popup still active beside the same stat's star
        // popup would count as a duplicate and fail.
        Assert.Equal(names.Order().ToArray(), Shown());
    }

    /// <summary>
    /// Buys steps until a whole star is complete, then compares three places that tell the star
    /// count: the hero, the tab's gold row and the window that opens.
    /// </summary>
    [Theory]
    [InlineData("en", "UPGRADE", "CONTINUE")]
    [InlineData("ru", "УЛУЧШИТЬ", "ПРОДОЛЖИТЬ")]
    public void A_completed_star_reads_alike_in_the_tab_and_its_window_whose_continue_button_closes_it(string language, string upgrade, string continuing)
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var heroes = rig.Service<ICharacterService>();
        // The hero with the highest level is used because the steps need the shards for a whole
        // star.
        var hero = heroes.GetPlayableInstances().OrderByDescending(h => h.Level.Level).First();
        rig.OnMain(() =>
        {
            rig.Service<Orv.AddressablesSystem.Abstractions.ILanguageSelection>().SetLanguage(language);
            _ = Windows(rig).ShowAsync<HeroUpgradeWindow>(w => w.Construct(hero.Template, null));
        });
        var window = Opened<HeroUpgradeWindow>(rig);
        var stars = window.StarsTab!;
        rig.OnMain(() => window.TabGroup!.SetActiveTab(2));
        rig.Host.RunFrames(2);
        // The step button speaks in the capitals of the other tabs' main buttons.
        Assert.Equal(upgrade, stars.ShardsButton!.Title!.TextElement!.Text);
        var before = hero.StarLevel.Level;
        // Counts from the views at each call, so the same function serves before and after the
        // purchase.
        int Gold() => stars.StarsView!.StarViews.Count(v => v.State == Orv.HeroUpgrading.Runtime.Ui.StarState.Full);
        Assert.Equal(before, Gold());
        // The number of steps depends on how many segments the hero already has. The assertion
        // inside also ends the loop: without shards the press would change nothing and the loop
        // would never finish.
        while (hero.StarLevel.Level == before)
        {
            Assert.True(stars.EnoughShard, "the new player's best hero has the shards for a whole star");
            rig.OnMain(() => stars.ShardsButton!.Button!.Press());
            rig.Host.RunFrames(2);
        }

        var done = Opened<StarCompletedWindow>(rig);
        rig.Host.RunFrames(2);
        // The window's count is the tab's row of gold stars after the step: one more than before it.
        Assert.Equal(before + 1, Gold());
        Assert.Equal((before + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), done.StarsCount!.Text);
        Assert.Contains((before + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), done.StarsLabel!.TextComponent!.Text);
        var close = done.CloseButton!;
        Assert.True(close.SceneObject.ActiveInHierarchy);
        // Single also requires that the button has exactly one label.
        Assert.Equal(continuing, close.SceneObject.GetComponentsInChildren<Orv.Engine.Ui.Label>(true).Single().Text);
        rig.OnMain(() => close.Press());
        rig.Pump(() => !Windows(rig).TryGetOpenedWindow<StarCompletedWindow>(out _));
    }

    /// <summary>
    /// Taps faster than the popups fade, so some are still up when the last step opens the window;
    /// they must be gone by then, and so must those waiting their turn.
    /// </summary>
    [Fact]
    public void The_popups_of_the_star_steps_go_when_the_completed_star_opens_its_window_over_them()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var heroes = rig.Service<ICharacterService>();
        var hero = heroes.GetPlayableInstances().OrderByDescending(h => h.Level.Level).First();
        rig.OnMain(() => _ = Windows(rig).ShowAsync<HeroUpgradeWindow>(w => w.Construct(hero.Template, null)));
        var window = Opened<HeroUpgradeWindow>(rig);
        var stars = window.StarsTab!;
        var area = stars.StatPopupsAreaView!;
        var power = stars.PowerPopup!;
        rig.OnMain(() => window.TabGroup!.SetActiveTab(2));
        rig.Host.RunFrames(2);
        var star = hero.StarLevel.Level;
        // Step after step, a few frames apart, as a player taps: each step's popups are still rising as the next one comes.
        while (hero.StarLevel.Level == star)
        {
            Assert.True(stars.EnoughShard, "the new player's best hero has the shards for a whole star");
            rig.OnMain(() => stars.ShardsButton!.Button!.Press());
            // The press that completes the star is left out, as its popups are expected to go and
            // not to stay.
            if (hero.StarLevel.Level == star)
            {
                rig.Host.RunFrames(10);
                Assert.Contains(area.Popups, p => p.SceneObject.ActiveSelf);
                Assert.True(power.View!.ActiveSelf);
            }
        }

        Opened<StarCompletedWindow>(rig);
        Assert.DoesNotContain(area.Popups, p => p.SceneObject.ActiveSelf);
        // An empty queue matters as much as hidden popups: one still waiting would rise later,
        // over the window.
        Assert.Equal(0, area.QueuedCount);
        Assert.False(power.View!.ActiveSelf);
    }

    /// <summary>
    /// Starts the rig itself, so the caller passes a new one and stays responsible for disposing
    /// it. The two frames at the end let the stars tab draw before it is read.
    /// </summary>
    private static (ICharacterInstance Hero, HeroUpgradeWindow Window) BestHeroOnItsStarsTab(GameRig rig)
    {
        rig.Start();
        rig.PumpToMap();
        var hero = rig.Service<ICharacterService>().GetPlayableInstances().OrderByDescending(h => h.Level.Level).First();
        rig.OnMain(() => _ = Windows(rig).ShowAsync<HeroUpgradeWindow>(w => w.Construct(hero.Template, null)));
        var window = Opened<HeroUpgradeWindow>(rig);
        rig.OnMain(() => window.TabGroup!.SetActiveTab(2));
        rig.Host.RunFrames(2);
        return (hero, window);
    }

    [Fact]
    public void The_tab_being_looked_at_keeps_its_dot_hidden_and_shows_it_again_once_left()
    {
        using var rig = new GameRig();
        var (_, window) = BestHeroOnItsStarsTab(rig);
        var starsDot = window.StarsTabButton!.SceneObject.GetComponent<Orv.HeroUpgrading.Runtime.Ui.UpgradeNotificationView>()!;
        // Without this a hidden dot would prove nothing, since a hero short of shards might have
        // no dot to show at all.
        Assert.True(window.StarsTab!.EnoughShard, "the new player's best hero has the shards for a star step");
        Assert.False(starsDot.IsShown);

        rig.OnMain(() => window.TabGroup!.SetActiveTab(0));
        rig.Host.RunFrames(2);
        Assert.True(starsDot.IsShown);
    }

    /// <summary>
    /// Reads the three stat rows of the stars tab just before every press; the last reading is the
    /// one the completed-star window has to repeat, both current and next value.
    /// </summary>
    [Fact]
    public void The_completed_star_shows_the_figures_its_preview_promised()
    {
        using var rig = new GameRig();
        var (hero, window) = BestHeroOnItsStarsTab(rig);
        var stars = window.StarsTab!;
        var star = hero.StarLevel.Level;
        (string, string, string)[] Rows(IEnumerable<Orv.HeroUpgrading.Runtime.Ui.StatView> rows) =>
            rows.Select(r => (r.StatType.ToString(), r.CurrentValueText!.Text, r.NextValueText!.Text)).OrderBy(r => r.Item1, StringComparer.Ordinal).ToArray();
        (string, string, string)[] promised = [];
        while (hero.StarLevel.Level == star)
        {
            Assert.True(stars.EnoughShard, "the new player's best hero has the shards for a whole star");
            rig.OnMain(() =>
            {
                // Read in the same OnMain call as the press, because the press redraws the rows
                // for the step after. Each round overwrites the last, so what remains is the
                // preview before the completing step.
                promised = Rows([stars.AtkStatView!, stars.DefStatView!, stars.HpStatView!]);
                stars.ShardsButton!.Button!.Press();
            });
            rig.Host.RunFrames(3);
        }

        var done = Opened<StarCompletedWindow>(rig);
        rig.Host.RunFrames(3);
        Assert.Equal(promised, Rows(done.StatsView));
    }

    /// <summary>
    /// Compares what the rows promise before a level-up with what they show as current after it.
    /// </summary>
    [Fact]
    public void The_attributes_tab_shows_now_what_a_level_up_then_gives()
    {
        using var rig = new GameRig();
        var (hero, window) = BestHeroOnItsStarsTab(rig);
        rig.OnMain(() => window.TabGroup!.SetActiveTab(0));
        rig.Host.RunFrames(2);
        var attributes = window.AttributesTab!;
        Assert.True(attributes.UpgradeHeroButton!.IsActive, "the new player's best hero can level up");
        var level = hero.Level.Level;
        string[] promised = [];
        rig.OnMain(() =>
        {
            // A row whose next value is hidden promises no change, so its current value is the one
            // expected after the level-up.
            promised = attributes.LevelStatViews.Select(r => r.NextValueText!.SceneObject.ActiveSelf ? r.NextValueText.Text : r.CurrentValueText!.Text).ToArray();
            attributes.UpgradeHeroButton!.Button!.Press();
        });
        rig.Host.RunFrames(3);
        Assert.Equal(level + 1, hero.Level.Level);
        // Fixes the number of rows as well, since two empty lists would also be equal.
        Assert.Equal(3, promised.Length);
        Assert.Equal(promised, attributes.LevelStatViews.Select(r => r.CurrentValueText!.Text));
    }

    [Fact]
    public void The_star_price_shows_the_shard_crystal_not_a_player_picture()
    {
        using var rig = new GameRig();
        var (_, window) = BestHeroOnItsStarsTab(rig);
        // The price can have more than one row; First throws if none of them asks for hero shards.
        var shard = window.StarsTab!.ShardCostItems.First(c => c.CostItem?.Type == "heroShard");
        Assert.False(shard.ItemImage!.SceneObject.ActiveSelf);
        Assert.Equal(Orv.Ui.Runtime.IconIds.Shard, shard.IconGlyph!.Shown);
    }

    /// <summary>
    /// The path runs from a locked skill's requirement, through its go button, to a reopened window
    /// with the hand on the level-up button.
    /// </summary>
    [Fact]
    public void A_skill_waiting_for_its_heroes_level_leads_back_to_that_heroes_level_up()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        rig.OnMain(() =>
        {
            var hero = rig.Service<ICharacterService>().GetCharacterTemplate(1)!;
            _ = Windows(rig).ShowAsync<HeroUpgradeWindow>(w => w.Construct(hero, null));
        });
        var window = Opened<HeroUpgradeWindow>(rig);
        rig.OnMain(() =>
        {
            // Hero 1 is at level 1; its ultra skill opens at hero level 3.
            Assert.Equal(1, window.CurrentCharacterInstance!.Level.Level);
            window.TabGroup!.SetActiveTab(1);
            var skills = window.SkillsTab!;
            skills.SkillViews!.Buttons.First(b => b.AbilityType == AbilityType.Ultra).Button!.Press();
            Assert.True(skills.RequirementView!.SceneObject.ActiveSelf);
            Assert.True(skills.RequirementView.GoVisible);
            skills.RequirementView.BtnGo!.Press();
        });
        // The window closes at the press and opens again, on the same hero's attributes, with the hand on level-up.
        rig.Pump(() => !window.IsOpened);
        HeroUpgradeWindow? reopened = null;
        // Being found isn't enough: the window must also say it is open before its tabs and the
        // hand are read.
        rig.Pump(() => Windows(rig).TryGetOpenedWindow(out reopened) && reopened!.IsOpened);
        rig.OnMain(() =>
        {
            Assert.Equal(1, reopened!.CurrentCharacterTemplate!.Id);
            Assert.Same(reopened.TabGroup!.Tabs[0], reopened.TabGroup.ActiveTab);
            Assert.Same(reopened.AttributesTab!.UpgradeHeroButton!.Transform, reopened.LevelUpButton);
            var hand = rig.Service<Orv.Core.Runtime.UI.Layers.UILayersManager>().NavigationHandLayer!;
            Assert.True(hand.IsShowed);
            Assert.Same(reopened.LevelUpButton, hand.FollowTarget!.CurrentTarget);
        });
        // Navigation that finds no handler leaves a line in the log, so the log is checked as well
        // as the screen.
        Assert.DoesNotContain(rig.Lines, l => l.Text.Contains("NavigationSystem can't find handler", StringComparison.Ordinal));
    }

    /// <summary>
    /// Starts on the third of three heroes: next wraps to the first, previous wraps back to the
    /// third, and previous again gives the second.
    /// </summary>
    [Fact]
    public void Next_and_previous_run_over_the_list_order_and_wrap_at_both_ends()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        ICharacterTemplate[] templates = [];
        rig.OnMain(() =>
        {
            templates = rig.Service<ICharacterService>().GetPlayableTemplates().Take(3).ToArray();
            // The explicit list of three ids sets the order and its ends, so the test doesn't
            // depend on how many heroes there are.
            _ = Windows(rig).ShowAsync<HeroUpgradeWindow>(w => w.Construct(templates[2], templates.Select(t => t.Id).ToList()));
        });
        var window = Opened<HeroUpgradeWindow>(rig);
        rig.OnMain(() =>
        {
            window.OnNavigateCharacter(true);
            Assert.Equal(templates[0].Id, window.CurrentCharacterTemplate!.Id);
            window.OnNavigateCharacter(false);
            Assert.Equal(templates[2].Id, window.CurrentCharacterTemplate!.Id);
            window.OnNavigateCharacter(false);
            Assert.Equal(templates[1].Id, window.CurrentCharacterTemplate!.Id);
            // A hero not owned is drawn from its template; its stars tab is unavailable.
            var locked = rig.Service<ICharacterService>().GetPlayableTemplates().First(t => window.Characters!.GetCharacterInstance(t.Id) == null);
            // Construct only changes the hero here, with no order list; UpdateView then redraws
            // the window that is already open.
            window.Construct(locked, null);
            window.UpdateView();
            Assert.Equal("Level 0", window.HeroLevelText!.Text);
            // With no instance there is no next level to price, so the cost reads "MAX" beside
            // "Level 0", and the power is the template's base power.
            Assert.Equal("MAX", window.UpgradeCostText!.ValueText!.Text);
            Assert.False(window.StarsTabButton!.SceneObject.ActiveSelf);
            Assert.Equal(locked.BasePower.ToString(System.Globalization.CultureInfo.InvariantCulture), window.PowerView!.Text);
        });
    }
}
