/*
 * Cross-checks the localization table against the skill tables in the configs copied beside the
 * test build. Texts are indexed by label and burning behaviours by row name, then every strong
 * skill with a description is tested for unique wording, a burn mention and the value placeholder.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Orv.Game.Tests;

/// <summary>The heroes' skill texts in the localization table tell each hero's own skill, as the skill tables define it.</summary>
public sealed class HeroSkillTextsTests
{
    private static JsonElement Table(string name) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "configs", name + ".json"))).RootElement;

    [Theory]
    [InlineData("en", "burn")]
    [InlineData("ru", "горит")]
    public void Each_heroes_strong_skill_has_its_own_text_and_a_burning_one_says_it_burns(string language, string burns)
    {
        var texts = Table("localizationCommon").EnumerateObject().Select(r => r.Value)
            .ToDictionary(r => r.GetProperty("label").GetString()!, r => r.GetProperty(language).GetString()!);
        // A behaviour counts as burning when its row has a dotId, whatever its value.
        var burning = Table("heroSkillBehaviourStatChange").EnumerateObject().Where(r => r.Value.TryGetProperty("dotId", out _))
            .Select(r => r.Name).ToHashSet();
        var seen = new Dictionary<string, string>();
        foreach (var skill in Table("heroSkill").EnumerateObject().Select(r => r.Value))
        {
            // For example, hero_7_ultra_strike leads to hero_7_skill_ultraStrike_desc. Skills with
            // other labels or without that text are skipped.
            var label = Regex.Match(skill.GetProperty("label").GetString()!, @"^hero_(\d+)_ultra_strike$");
            if (!label.Success || !texts.TryGetValue($"hero_{label.Groups[1].Value}_skill_ultraStrike_desc", out var text))
                continue;
            Assert.True(seen.TryAdd(text, label.Value), $"{label.Value} shares its text with {seen.GetValueOrDefault(text)}");
            var burnsToo = skill.GetProperty("behaviors").EnumerateArray().Any(b => burning.Contains(b.GetProperty("id").GetString()!));
            // Equality works both ways: a skill that does not burn must not mention it.
            Assert.Equal(burnsToo, text.Contains(burns, StringComparison.Ordinal));
            Assert.Contains("%value%", text, StringComparison.Ordinal);
        }
        // Keeps the test from passing when the loop skips nearly everything.
        Assert.True(seen.Count >= 8);
    }
}
