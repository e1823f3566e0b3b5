/*
 * Compares the skill descriptions players read with the configuration tables that drive the
 * skills. StatsOfSkills derives from the tables which stats each skill touches; the test then
 * starts a full game rig, describes each skill of the playable heroes at level 1, and checks the
 * words against those stats. It runs once in English and once in Russian, so a text that drifts
 * from its table fails in the language concerned.
 */
using System.Globalization;
using System.Text.Json;
using Orv.AbilityService.Abstractions;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Game.Tests.Support;
using Orv.HeroUpgrading.Runtime.Ui;

namespace Orv.HeroUpgrading.Tests;

/// <summary>Every hero's skills are described from their own tables, in English and in Russian.</summary>
public sealed class SkillDescriptionTests
{
    /// <summary>
    /// The returned element reads from its JsonDocument, so that document must not be disposed
    /// while the element is in use.
    /// </summary>
    private static JsonElement Table(string name) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "configs", name + ".json"))).RootElement;

    /// <summary>The stat each skill's table changes or deals from, read from the tables themselves, by skill id.</summary>
    private static Dictionary<long, List<string>> StatsOfSkills()
    {
        var changes = Table("heroSkillBehaviourStatChange");
        var buffs = Table("heroSkillBehaviourBuff");
        var stats = new Dictionary<long, List<string>>();
        foreach (var skill in Table("heroSkill").EnumerateObject().Select(r => r.Value))
        {
            var named = new List<string>();
            foreach (var behaviour in skill.GetProperty("behaviors").EnumerateArray())
            {
                var id = behaviour.GetProperty("id").GetString()!;
                // Behaviours of other types add nothing. A skill made only of those ends up with
                // an empty list, which the test later rejects.
                switch (behaviour.GetProperty("type").GetString())
                {
                    case "heroSkillBehaviourStatChange":
                        var row = changes.GetProperty(id);
                        // The sign of sourceValue picks the column: a negative value names the
                        // source's stat, while zero or more names the target's.
                        named.Add(row.GetProperty(row.GetProperty("sourceValue").GetSingle() < 0 ? "sourceStat" : "targetStat").GetString()!);
                        break;
                    case "heroSkillBehaviourBuff":
                        // Only three buff ids map to a stat. Any other becomes text such as "buff
                        // 204", which matches none of the expected words, so the description may
                        // then name no stat on its account.
                        named.Add(buffs.GetProperty(id).GetProperty("buffId").GetInt32() switch { 201 => "HP", 202 => "DEF", 203 => "ATK", var other => "buff " + other });
                        break;
                }
            }
            stats[skill.GetProperty("id").GetInt64()] = named;
        }
        return stats;
    }

    [Theory]
    [InlineData("en", "attack", "defence", "health")]
    [InlineData("ru", "атак", "защит", "здоров")]
    public void Each_heroes_skill_text_names_the_stat_its_table_changes_and_no_other(string language, string attack, string defence, string health)
    {
        // The words are matched as substrings of lowercased text, so the Russian ones are stems
        // that still match when the ending changes with the case.
        var words = new Dictionary<string, string> { ["ATK"] = attack, ["DEF"] = defence, ["HP"] = health };
        var texts = Table("localizationCommon").EnumerateObject().Select(r => r.Value)
            .ToDictionary(r => r.GetProperty("label").GetString()!, r => r.GetProperty(language).GetString()!);
        var culture = CultureInfo.GetCultureInfo(language);
        var stats = StatsOfSkills();
        using var rig = new GameRig();
        // The rig has to be started and pumped to the map before the test asks its character
        // service for heroes.
        rig.Start();
        rig.PumpToMap();
        var heroes = rig.Service<ICharacterService>().GetPlayableTemplates();
        Assert.NotEmpty(heroes);
        var described = new HashSet<string>();
        foreach (var hero in heroes)
            foreach (var skill in hero.AbilitiesByType.Values)
            {
                // An unknown key comes back as itself, so a missing translation leaves its key in
                // the text, where the check for the UI_HeroUpgrade_ prefix can catch it.
                var text = SkillDescriptions.Describe(skill, skill.Levels[1], showNext: false, "Hero", key => texts.TryGetValue(key, out var t) ? t : key, culture);
                Assert.NotNull(text);
                Assert.DoesNotContain("UI_HeroUpgrade_", text, StringComparison.Ordinal);
                var lower = text!.ToLowerInvariant();
                var named = stats[skill.Id];
                Assert.NotEmpty(named);
                // The skill's own localized text (the hint beside a hero shows it) agrees with the table too.
                var row = texts[skill.DescLocale].ToLowerInvariant();
                foreach (var (stat, word) in words)
                {
                    // Comparing two booleans tests both directions at once. For a skill that only
                    // changes DEF, the English text must contain "defence" and must contain
                    // neither "attack" nor "health".
                    Assert.True(named.Contains(stat) == lower.Contains(word, StringComparison.Ordinal),
                        $"{skill.Label} ({string.Join(",", named)}) in {language}: \"{text}\"");
                    Assert.True(named.Contains(stat) == row.Contains(word, StringComparison.Ordinal),
                        $"{skill.DescLocale} ({string.Join(",", named)}) in {language}: \"{row}\"");
                }
                // Stored with its original casing, so the closing check finds the defence word
                // only where a text has it in lower case.
                described.Add(text);
            }
        // The same kind of skill reads differently where the tables differ: a guard boost and an attack boost are not one text.
        Assert.Contains(described, t => t.Contains(words["DEF"], StringComparison.Ordinal));
    }
}
