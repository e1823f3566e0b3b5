/*
 * Drives an AttributesTab inside a HeroUpgradeWindow on a headless host and checks which groups
 * and buttons each hero state turns on. Tests first shape a Roster (owned or not, price held or
 * not, requirements met or not), then call Open to wire the window and tab, and finally trigger
 * the refresh under test. The window holds the HeroData that the tab reads, so the window has to
 * load the hero before the tab is refreshed.
 */
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.HeroUpgrading.Runtime.Ui;
using Orv.HeroUpgrading.Runtime.Ui.Windows;
using Orv.RequirementSystem.Abstractions;
using Orv.Ui.Runtime;

namespace Orv.HeroUpgrading.Tests;

/// <summary>The groups and buttons of the attributes tab for each state of the shown hero.</summary>
public sealed class AttributesTabTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so every case has its own host and
    /// world, which Dispose releases afterwards.
    /// </summary>
    private readonly HeadlessHost _host = Orv.Tests.Shared.Blanks.StandInFor(Orv.Tests.Shared.UiServices.BindQuiet(new HeadlessHost()));

    public void Dispose() => _host.Dispose();

    private World World => _host.World;

    private ColoredButton Button(string name)
    {
        // The ColoredButton and its inner Button sit on one scene object, so a test can read the
        // enabled state through IsActive and the visibility through SceneObject.ActiveSelf.
        var o = World.CreateObject(name);
        var colored = o.AddComponent<ColoredButton>();
        colored.Button = o.AddComponent<Button>();
        return colored;
    }

    /// <summary>
    /// Builds the smallest window and tab the tests need. Services are injected first, the tab's
    /// views are assigned before Initialize, and the hero is loaded last, so the caller only has to
    /// ask for a refresh.
    /// </summary>
    private (AttributesTab Tab, HeroUpgradeWindow Window) Open(Roster roster, ICharacterTemplate template)
    {
        var root = World.CreateObject("Window");
        var window = root.AddComponent<HeroUpgradeWindow>();
        window.Inject(roster.Service, roster.Inventory, new Orv.Tests.Shared.UiServices.KeyTexts(), new Orv.Tests.Shared.UiServices.Language("en"));
        var tab = World.CreateObject("Attributes", root).AddComponent<AttributesTab>();
        tab.UpgradeHeroButton = Button("Upgrade");
        tab.RecruitHeroButton = Button("Recruit");
        tab.UpgradeGroup = World.CreateObject("UpgradeGroup");
        tab.ProgressGroup = World.CreateObject("ProgressGroup");
        tab.CostGroup = World.CreateObject("CostGroup");
        var row = World.CreateObject("Requirements");
        tab.RequirementView = row.AddComponent<RequirementUIItem>();
        // The tab receives the window's own HeroData object here, before any hero is loaded; the
        // two calls that follow choose the template and fill the data from it.
        tab.Initialize(window, roster.Inventory, window.HeroData);
        window.Construct(template, null);
        window.UpdateHeroDataFromCharacter();
        return (tab, window);
    }

    /// <summary>
    /// Both the set and its single item answer false. Items has to be supplied because an
    /// unconfigured list member of a Fake reads as null, leaving no unmet requirement for the row
    /// to show.
    /// </summary>
    private static IRequirements Failing() => Fake<IRequirements>.Create(("Check", (Func<object?[]?, object?>)(_ => false)),
        ("Items", (IReadOnlyList<IRequirement>)[Fake<IRequirement>.Create(("Check", (Func<object?[]?, object?>)(_ => false)))]));

    /// <summary>
    /// Covers all four pairings of price and requirements. The button is active only for true and
    /// true, while the requirement row depends on the second flag alone: with the price held but
    /// requirements unmet, the row still replaces the price.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, false)]
    [InlineData(false, true, false, false)]
    [InlineData(true, false, false, true)]
    [InlineData(false, false, false, true)]
    public void An_owned_hero_can_level_only_with_the_price_and_the_requirements_and_unmet_requirements_replace_the_price(
        bool priceHeld, bool requirementsHold, bool active, bool requirementRow)
    {
        var roster = new Roster();
        var cost = Roster.NewCost();
        if (priceHeld)
            roster.Held.Add(cost);
        var template = Roster.Template(4);
        // The price and requirements belong to the next level, not to the current level 1, because
        // they are what reaching that level demands.
        roster.Own(template, Roster.Level(1, Roster.NextLevel(cost, requirementsHold ? Roster.Requirements(true) : Failing())));
        var (tab, _) = Open(roster, template);
        tab.UpdateUpgradeButtonVisibility();
        Assert.Equal(active, tab.UpgradeHeroButton!.IsActive);
        Assert.Equal(requirementRow, tab.RequirementView!.SceneObject.ActiveSelf);
        Assert.Equal(!requirementRow, tab.CostGroup!.ActiveSelf);
        Assert.True(tab.UpgradeGroup!.ActiveSelf);
        Assert.False(tab.ProgressGroup!.ActiveSelf);
        Assert.False(tab.RecruitHeroButton!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hero_not_owned_shows_its_shard_progress_until_the_unlock_price_is_held_then_the_recruit_button(bool held)
    {
        var roster = new Roster();
        var cost = Roster.NewCost();
        if (held)
            roster.Held.Add(cost);
        // The hero is never passed to Own, so the roster returns no instance for it. StarLevels
        // and BaseStats are given as empty dictionaries because an unconfigured one would read as
        // null.
        var template = Fake<ICharacterTemplate>.Create(("Id", 9L), ("UnlockCost", cost),
            ("StarLevels", (IReadOnlyDictionary<StarLevelKey, ICharacterStarLevel>)new Dictionary<StarLevelKey, ICharacterStarLevel>()),
            ("BaseStats", (IReadOnlyDictionary<Orv.BattlerFramework.InputModels.Enums.CharacterStatType, int>)new Dictionary<Orv.BattlerFramework.InputModels.Enums.CharacterStatType, int>()));
        var (tab, _) = Open(roster, template);
        tab.UpdateUpgradeButtonVisibility();
        // The one flag splits the screen in two: holding the price shows the recruit button and
        // its group, and lacking it shows the progress and cost groups instead.
        Assert.Equal(held, tab.RecruitHeroButton!.SceneObject.ActiveSelf);
        Assert.Equal(held, tab.UpgradeGroup!.ActiveSelf);
        Assert.Equal(!held, tab.ProgressGroup!.ActiveSelf);
        Assert.Equal(!held, tab.CostGroup!.ActiveSelf);
        if (held)
            Assert.True(tab.RecruitHeroButton.IsActive);
    }

    [Theory]
    [InlineData(CharacterRarityType.S, IconIds.RarityS)]
    [InlineData(CharacterRarityType.B, IconIds.RarityB)]
    [InlineData(CharacterRarityType.None, IconIds.RarityNone)]
    public void The_window_shows_the_heroes_rarity_as_its_badge_icon_and_follows_the_next_hero(CharacterRarityType rarity, string icon)
    {
        var roster = new Roster();
        var first = Fake<ICharacterTemplate>.Create(("Id", 4L), ("Rarity", CharacterRarityType.C));
        var second = Fake<ICharacterTemplate>.Create(("Id", 5L), ("Rarity", rarity));
        roster.Own(first, Roster.Level(1, null));
        roster.Own(second, Roster.Level(1, null));
        var (_, window) = Open(roster, first);
        // The badge view is attached only after Open has loaded the first hero, so UpdateUI must
        // run again before the view can show an icon.
        window.RarityIconView = World.CreateObject("Rarity", window.SceneObject).AddComponent<IconView>();
        window.UpdateUI();
        Assert.Equal(IconIds.RarityC, window.RarityIconView.Shown);
        // The first hero is rarity C, which no data row uses, so an icon left over from it fails
        // the last assertion. Switching takes the same three steps in order: choose the template,
        // reload the data, redraw.
        window.Construct(second, null);
        window.UpdateHeroDataFromCharacter();
        window.UpdateUI();
        Assert.Equal(icon, window.RarityIconView.Shown);
    }

    [Fact]
    public void A_hero_at_its_last_level_cannot_level()
    {
        var roster = new Roster();
        var template = Roster.Template(2);
        // A null next level marks the end of the chain. With nothing to buy there are also no
        // requirements to list, so the row must stay hidden as well.
        roster.Own(template, Roster.Level(30, null));
        var (tab, _) = Open(roster, template);
        tab.UpdateUpgradeButtonVisibility();
        Assert.False(tab.UpgradeHeroButton!.IsActive);
        Assert.False(tab.RequirementView!.SceneObject.ActiveSelf);
    }
}
