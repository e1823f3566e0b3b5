/*
 * Builds the texts of a hero skill and puts them on a tooltip panel. SetSkill looks up the ability
 * and its hero, picks the level to show with LevelKey, turns that level's values into strings with
 * ForLevel and lets FillDescription insert them into the translated description. Skills other than
 * team buffs also get a line of star bonuses made by ForStarLevel. The text helpers are static and
 * keep no state, while the panel needs Inject before SetSkill because its services start out null.
 */
using System.Globalization;
using System.Text;
using Orv.AddressablesSystem.Abstractions;
using Orv.AssetsManager.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.AbilityService.Abstractions;
using Orv.CharacterService.Abstractions;
using Orv.Cost.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.Ui.Runtime;

namespace Orv.Hints.Runtime;

/// <summary>Texts of ability values.</summary>
public static class SkillValueText
{
    public const string ValueColorOpen = "<color=#6CD001>";
    public const string ValueColorClose = "</color>";

    /// <summary>One text per value of a level: absolute values as they are, others as percentages; numbers as the player's
    /// <paramref name="language"/> writes them.</summary>
    public static IReadOnlyList<string> ForLevel(IAbilityLevel level, string? language)
    {
        var culture = Orv.Utils.Runtime.FormatUtils.CultureOf(language);
        var values = level.ScaledBehaviorValues;
        // A level without values still yields one entry, so the first "%value%" of a description
        // is filled with "0%" instead of staying in the text.
        if (values.Count == 0)
            return ["0%"];
        var result = new List<string>(values.Count);
        foreach (var (behavior, value) in values)
        {
            // The sign is dropped and at most two decimals are kept: a relative -0.125 becomes
            // 12.5 and then "12.5%" in a culture with a decimal point, while an absolute 40 stays
            // "40".
            var x = behavior.IsAbsolute ? value : value * 100f;
            var text = Math.Round(Math.Abs((double)x), 2, MidpointRounding.AwayFromZero).ToString("0.##", culture);
            result.Add(behavior.IsAbsolute ? text : text + "%");
        }
        return result;
    }

    /// <summary>The text of a star level's bonus, with its sign, as the player's <paramref name="language"/> writes it.</summary>
    public static string ForStarLevel(IAbilityStarLevel star, bool templateIsAbsolute, string? language)
    {
        // The unit comes from the ability's flag, passed in by the caller, not from the star
        // level: a sum of 0.05 gives "+5%" for a relative ability, and a sum of 5 gives "+5" for
        // an absolute one.
        var x = templateIsAbsolute ? star.SumValue : star.SumValue * 100f;
        var text = "+" + Math.Round((double)x, 2, MidpointRounding.AwayFromZero).ToString("0.##", Orv.Utils.Runtime.FormatUtils.CultureOf(language));
        return templateIsAbsolute ? text : text + "%";
    }

    /// <summary>Replaces every "%name%" by the hero's name and each "%value%", in order, by the next coloured value.</summary>
    public static string FillDescription(string description, string heroName, IReadOnlyList<string> values)
    {
        var text = (description ?? string.Empty).Replace("%name%", heroName ?? string.Empty, StringComparison.Ordinal);
        // Each pass replaces the first placeholder still left, so "%value% then %value%" with
        // "10%" and "5" takes them in that order. Surplus values are dropped at the break, and
        // surplus placeholders stay in the text.
        foreach (var value in values)
        {
            var at = text.IndexOf("%value%", StringComparison.Ordinal);
            if (at < 0)
                break;
            text = text[..at] + ValueColorOpen + value + ValueColorClose + text[(at + "%value%".Length)..];
        }
        return text;
    }

    /// <summary>
    /// Team buffs and abilities without levels use 1, any other ability its highest level key, so
    /// keys 1, 2 and 5 give 5. The count is tested before Max, which throws on an empty sequence.
    /// HeroTooltip calls this for its skill slots too, which keeps the level on the card equal to
    /// the one shown here.
    /// </summary>
    public static int LevelKey(IAbilityTemplate ability) =>
        ability.Type == AbilityType.TeamBuff || ability.Levels.Count == 0 ? 1 : ability.Levels.Keys.Max();
}

/// <summary>A hero skill with its values and star bonuses.</summary>
public sealed class HeroSkillTooltip : TooltipBase
{
    private IAbilityService _abilityService = null!;
    private ICharacterService _characterService = null!;
    private IAssetsManager _assetsManager = null!;
    private ILocalizationService _localizationService = null!;
    private ILanguageSelection _languages = null!;

    /// <summary>The services this component uses.</summary>
    public void Inject(IAbilityService abilityService, ICharacterService characterService, IAssetsManager assetsManager, ILocalizationService localizationService,
        ILanguageSelection languages)
    {
        _languages = languages;
        _abilityService = abilityService;
        _characterService = characterService;
        _assetsManager = assetsManager;
        _localizationService = localizationService;
    }
    public Label? TitleText { get; set; }
    public Label? TextView { get; set; }
    public Image? IconView { get; set; }
    /// <summary>The skill's kind, shown where the skill has no picture of its own.</summary>
    public IconView? KindIcon { get; set; }
    public Label? SubtitleView { get; set; }
    public Label? LevelText { get; set; }
    public SceneObject? StarImage { get; set; }

    public void SetSkill(long skillId)
    {
        // An id without a template returns before any view is touched.
        if (!_abilityService.TryGetAbilityTemplate(skillId, out var ability) || ability == null)
            return;
        var hero = _characterService.GetCharacterTemplate(ability.HeroId);
        string T(string key) => _localizationService.Translate(key);

        HintIcons.Show(IconView, KindIcon, _assetsManager.GetSprite(ability.Label, SpriteType.Small, "", AssetType.None), HintIcons.Skill(ability.Type));
        if (TitleText != null)
            TitleText.Text = T(ability.Locale);
        var levelKey = SkillValueText.LevelKey(ability);
        var language = _languages.CurrentLanguage;
        // LevelKey can answer 1 without that key being in the table, so a missing level falls back
        // to "0%" here.
        var values = ability.Levels.TryGetValue(levelKey, out var level) ? SkillValueText.ForLevel(level, language) : (IReadOnlyList<string>)["0%"];
        var description = SkillValueText.FillDescription(T(ability.DescLocale), hero == null ? string.Empty : T(hero.Name), values);

        // The two layouts use the labels differently: a team buff has its description in TextView
        // and hides the subtitle and star, while other skills put the star bonuses in TextView and
        // the description in SubtitleView. Both branches set the active flags because the panel is
        // reused from one skill to the next.
        if (ability.Type == AbilityType.TeamBuff)
        {
            SetText(TextView, description);
            SubtitleView?.SceneObject.SetActive(false);
            StarImage?.SetActive(false);
        }
        else
        {
            var s = new StringBuilder(T(ability.StarsBonusLocale) + " <alpha=#66>");
            // Without star levels the loop below does not run, and the placeholder value only
            // avoids calling Max on an empty sequence.
            var top = ability.StarLevels.Count == 0 ? int.MinValue : ability.StarLevels.Keys.Max();
            // Ascending order puts the top star last, so the line ends without a slash. Sums of
            // 0.05, 0.1 and 0.15 read "+5%/+10%/+15%", the first two dimmed and the last in full
            // colour. The zero-width space after each slash gives the text a place to wrap. This
            // relies on each dictionary key matching its entry's Level.
            foreach (var star in ability.StarLevels.Values.OrderBy(v => v.Level))
            {
                var value = SkillValueText.ForStarLevel(star, ability.IsAbsolute, language);
                if (star.Level == top)
                    s.Append("<color=#6CD001><alpha=#FF>").Append(value);
                else
                    s.Append(value).Append('/').Append('\u200B');
            }
            SetText(TextView, s.ToString());
            SubtitleView?.SceneObject.SetActive(true);
            SetText(SubtitleView, description);
            StarImage?.SetActive(true);
        }
        SetText(LevelText, levelKey.ToString(CultureInfo.InvariantCulture));
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
            label.Text = text;
    }
}
