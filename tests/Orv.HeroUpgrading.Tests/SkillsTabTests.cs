/*
 * Exercises a SkillsTab with faked abilities on a headless world: how it picks the skill to show,
 * how its texts and cooldowns read, and which plate a skill icon gets. Two tests go through Open,
 * which builds the window and tab but leaves LoadAbilities to the test, since that call makes the
 * choice being checked. Skill and Level supply the faked templates and levels that a Roster can
 * hold as owned. The text and cooldown tests call static methods and need no window.
 */
using Orv.AbilityService.Abstractions;
using Orv.AbilityService.Abstractions.Effect;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Cost.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.HeroUpgrading.Runtime.Ui;
using Orv.HeroUpgrading.Runtime.Ui.Windows;

namespace Orv.HeroUpgrading.Tests;

/// <summary>Which skill the skills tab shows first, and that a redraw keeps it.</summary>
public sealed class SkillsTabTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each case gets a world of
    /// its own and Dispose ends it.
    /// </summary>
    private readonly HeadlessHost _host = Orv.Tests.Shared.Blanks.StandInFor(Orv.Tests.Shared.UiServices.BindQuiet(new HeadlessHost()));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The level table is derived from one level: entry 2 is that level's Next, or the same level
    /// again when Next is null, so both keys exist even for a skill that can't rise.
    /// </summary>
    private static IAbilityTemplate Skill(AbilityType type, IAbilityLevel level) => Fake<IAbilityTemplate>.Create(
        ("Type", type), ("Locale", "skill_" + type), ("DescLocale", "skill_" + type + "_desc"), ("StarsBonusLocale", "skill_" + type + "_bonus"),
        ("Levels", (IReadOnlyDictionary<int, IAbilityLevel>)new Dictionary<int, IAbilityLevel> { [1] = level, [2] = level.Next ?? level }),
        ("StarLevels", (IReadOnlyDictionary<int, IAbilityStarLevel>)new Dictionary<int, IAbilityStarLevel>()),
        ("Effect", Fake<IAbilityEffect>.Create(("Cooldown", TimeSpan.FromSeconds(8)))));

    /// <summary>
    /// A null cost gives a level without a Next, the top of the skill; a cost gives level 1 with a
    /// level 2 at that price.
    /// </summary>
    private static IAbilityLevel Level(ICost? nextCost) => Fake<IAbilityLevel>.Create(("Level", 1),
        ("ScaledBehaviorValues", (IReadOnlyDictionary<IAbilityBehavior, float>)new Dictionary<IAbilityBehavior, float>()),
        ("Next", nextCost == null ? null : Fake<IAbilityLevel>.Create(("Level", 2), ("Cost", nextCost),
            ("ScaledBehaviorValues", (IReadOnlyDictionary<IAbilityBehavior, float>)new Dictionary<IAbilityBehavior, float>()))));

    /// <summary>
    /// Services go into the window before the tab is bound to it, and the hero comes last. The null
    /// passed to Construct means no list of heroes to page through.
    /// </summary>
    private (HeroUpgradeWindow Window, SkillsTab Tab) Open(Roster roster, ICharacterTemplate template)
    {
        var root = _host.World.CreateObject("Window");
        var window = root.AddComponent<HeroUpgradeWindow>();
        window.Inject(roster.Service, roster.Inventory, new Orv.Tests.Shared.UiServices.KeyTexts(), new Orv.Tests.Shared.UiServices.Language("en"));
        var tab = _host.World.CreateObject("Skills", root).AddComponent<SkillsTab>();
        tab.Initialize(window);
        window.Construct(template, null);
        return (window, tab);
    }

    [Fact]
    public void The_tab_opens_on_the_first_affordable_kind_of_ultra_solo_buff_and_civil_and_keeps_it_on_redraws()
    {
        var roster = new Roster();
        var affordable = Roster.NewCost();
        roster.Held.Add(affordable);
        // This price is never added to roster.Held, so ultra can't be paid for and the choice
        // moves on to the solo buff, whose price is held.
        var ultraLevel = Level(Roster.NewCost());
        var buffLevel = Level(affordable);
        var ultra = Skill(AbilityType.Ultra, ultraLevel);
        var buff = Skill(AbilityType.SoloBuff, buffLevel);
        var template = Fake<ICharacterTemplate>.Create(("Id", 5L), ("Name", "hero_5_name"),
            ("AbilitiesByType", (IReadOnlyDictionary<AbilityType, IAbilityTemplate>)new Dictionary<AbilityType, IAbilityTemplate> { [AbilityType.Ultra] = ultra, [AbilityType.SoloBuff] = buff }));
        roster.Own(template, null, null,
            Fake<IAbilityInstance>.Create(("Template", ultra), ("Level", ultraLevel)),
            Fake<IAbilityInstance>.Create(("Template", buff), ("Level", buffLevel)));
        var (_, tab) = Open(roster, template);
        tab.LoadAbilities();
        Assert.Equal(AbilityType.SoloBuff, tab.CurrentAbilityType);
        Assert.Equal("UI_Lv_Green_With_Max", tab.LevelKey);
        // Ultra is picked by hand while the buff is still the affordable one, so a LoadAbilities
        // that chose afresh would go back to SoloBuff and fail the last assertion.
        tab.SetAbilityInformation(AbilityType.Ultra);
        tab.LoadAbilities();
        Assert.Equal(AbilityType.Ultra, tab.CurrentAbilityType);
    }

    [Fact]
    public void A_hero_not_owned_shows_its_ultra_skill()
    {
        var roster = new Roster();
        var ultra = Skill(AbilityType.Ultra, Level(Roster.NewCost()));
        var template = Fake<ICharacterTemplate>.Create(("Id", 6L), ("Name", "hero_6_name"),
            ("AbilitiesByType", (IReadOnlyDictionary<AbilityType, IAbilityTemplate>)new Dictionary<AbilityType, IAbilityTemplate> { [AbilityType.Ultra] = ultra }));
        // Nothing was passed to roster.Own, so hero 6 has a template but no instance, and its
        // skill can't be raised whatever the price.
        var (_, tab) = Open(roster, template);
        tab.LoadAbilities();
        Assert.Equal(AbilityType.Ultra, tab.CurrentAbilityType);
        Assert.False(tab.CanUpdateAbility(AbilityType.Ultra));
        Assert.Equal("8", SkillsTab.GetAbilityCooldown(Skill(AbilityType.Ultra, Level(null)), "en"));
    }

    [Fact]
    public void Skill_texts_are_drawn_with_the_colours_and_arrow_the_labels_know() =>
        Assert.Equal("<color=#FFFFFF>+5%</color> → 6", SkillsTab.ForLabel(SkillTexts.WhiteColorTag + "+5%" + SkillTexts.ColorTagEnd + " " + SkillTexts.ArrowSprite + " 6"));

    [Theory]
    [InlineData("ru", "9,5")]
    [InlineData("en", "9.5")]
    public void The_cooldown_is_written_as_the_players_language_writes_it(string language, string seconds)
    {
        var skill = Fake<IAbilityTemplate>.Create(("Effect", Fake<IAbilityEffect>.Create(("Cooldown", TimeSpan.FromSeconds(9.5)))));
        Assert.Equal(seconds, SkillsTab.GetAbilityCooldown(skill, language));
    }

    /// <summary>
    /// The unit is a format text, so its place and spacing belong to the language: 9.5 seconds
    /// through "{0}s" gives "9.5s", which then follows the title and a colon.
    /// </summary>
    [Theory]
    [InlineData("ru", "Перезарядка", "{0} с", "Перезарядка: 9,5 с")]
    [InlineData("en", "Cooldown", "{0}s", "Cooldown: 9.5s")]
    public void The_cooldown_names_its_unit_in_the_players_language(string language, string title, string unit, string expected)
    {
        var texts = new Orv.Tests.Shared.UiServices.KeyTexts(new Dictionary<string, string> { ["UI_Heroes_Cooldown"] = title, [SkillsTab.SecondsKey] = unit });
        var skill = Fake<IAbilityTemplate>.Create(("Effect", Fake<IAbilityEffect>.Create(("Cooldown", TimeSpan.FromSeconds(9.5)))));
        Assert.Equal(expected, SkillsTab.CooldownText(texts, skill, language));
    }

    [Theory]
    [InlineData(AbilityType.SoloBuff)]
    [InlineData(AbilityType.Civil)]
    [InlineData(AbilityType.TeamBuff)]
    public void A_locked_skill_is_drawn_on_the_grey_plate_not_its_kind_colour(AbilityType type)
    {
        // One image is drawn twice, so the second draw also shows that unlocking replaces the grey
        // left by the first.
        var image = _host.World.CreateObject("Icon").AddComponent<Image>();
        SkillIcons.Draw(image, null, null, type, unlocked: false);
        Assert.Equal(SkillIcons.Locked, image.Color);
        SkillIcons.Draw(image, null, null, type, unlocked: true);
        Assert.Equal(SkillIcons.Kind(type), image.Color);
    }
}
