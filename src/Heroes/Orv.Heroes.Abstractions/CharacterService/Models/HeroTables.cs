/*
 * Declares the configuration tables of the heroes as static fields, each tying a table name to a
 * record type and to the checks its rows must pass. A check sees one row as c.Record and reaches
 * other tables through c.Tables, so references between tables and duplicates are tested there.
 * Fail and Warn report a problem under a column name. CharacterClasses supplies the class name
 * lookup that the HeroCore check relies on, and All hands the tables on as one list, which
 * HeroModuleTables joins with those of skills, guns and character levels.
 */
using Orv.AbilityService.Abstractions.Models;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.Commons.Configs;

namespace Orv.CharacterService.Abstractions.Models;

/// <summary>The eleven hero tables. Rows are used through their values; only "heroConversion" is keyed by its row key.</summary>
public static class HeroTables
{
    public const string HeroConversionKey = "heroConversion";

    public static readonly ConfigTable<string, HeroCoreModel> HeroCore = new ConfigTable<string, HeroCoreModel>(CharacterStaticVars.HeroCore)
        .FoundByRecordId(r => r.Id)
        .Range("id", r => r.Id, 1)
        .Check(c =>
        {
            // The parsed class is discarded because only the validity of the name matters here.
            if (!CharacterClasses.TryParse(c.Record.HeroClassId, out _))
                c.Fail("heroClassId", $"'{c.Record.HeroClassId}' names no hero class");
            // The table is named inside its own initializer, which works because the lambda runs
            // only after the field is set. The count includes the row under test, so one match is
            // normal; two rows with id 7 give 2, and both fail.
            if (c.Tables.Get(HeroCore!) is { } rows
                && rows.Ordered.Count(p => p.Value.Id == c.Record.Id) > 1)
                c.Fail("id", $"hero {c.Record.Id} is listed more than once");
        });

    public static readonly ConfigTable<string, HeroModel> Hero = new ConfigTable<string, HeroModel>(CharacterStaticVars.Hero)
        .Range("summonShardAmount", r => r.SummonShardAmount, 0)
        .Range("duplicateShardAmount", r => r.DuplicateShardAmount, 0)
        .Check(c =>
        {
            // All is true on an empty sequence, so an empty HeroCore table makes every row here
            // fail, while a table that Get returns as null skips the test.
            if (c.Tables.Get(HeroCore) is { } core && core.Values.All(h => h.Id != c.Record.Id))
                c.Fail("id", $"references unknown hero '{c.Record.Id}'");
        });

    public static readonly ConfigTable<string, HeroClassModel> HeroClass = new(CharacterStaticVars.HeroClass);

    public static readonly ConfigTable<string, HeroStatModel> HeroStats = new(CharacterStaticVars.HeroStats);

    public static readonly ConfigTable<string, HeroBaseStatModel> HeroBaseStats = new ConfigTable<string, HeroBaseStatModel>(CharacterStaticVars.HeroBaseStats)
        .Check(c =>
        {
            if (!StatNames.TryParseName(c.Record.StatId, out _))
                c.Fail("statId", $"'{c.Record.StatId}' names no stat");
        });

    /// <summary>
    /// Levels are bounded from below only, by the shared MinLevel constant.
    /// </summary>
    public static readonly ConfigTable<string, HeroLevelModel> HeroLevel = new ConfigTable<string, HeroLevelModel>(CharacterStaticVars.HeroLevel)
        .Range("level", r => r.Level, CharacterStaticVars.MinLevel);

    public static readonly ConfigTable<string, HeroLevelCurveModel> HeroLevelCurve = new ConfigTable<string, HeroLevelCurveModel>(CharacterStaticVars.HeroLevelCurve)
        .Range("scaleStepLevelInterval", r => r.ScaleStepLevelInterval, 0)
        .Check(c =>
        {
            // Rows are compared by their computed Key rather than their row key, so two rows under
            // different row keys still clash when their Key is equal.
            if (c.Tables.Get(HeroLevelCurve!) is { } rows && rows.Values.Count(r => r.Key == c.Record.Key) > 1)
                c.Fail("statId", $"hero {c.Record.HeroId} has more than one curve for stat {c.Record.Stat}");
        });

    /// <summary>
    /// Segments are bounded on both sides, 1 to 5, whereas star numbers have only a lower bound.
    /// </summary>
    public static readonly ConfigTable<string, HeroStarSegmentCostModel> HeroStarSegmentCost = new ConfigTable<string, HeroStarSegmentCostModel>(CharacterStaticVars.HeroStarSegmentCost)
        .Range("starNumber", r => r.StarNumber, 1)
        .Range("segmentNumber", r => r.SegmentNumber, 1, 5)
        .Range("shardAmount", r => r.ShardAmount, 0);

    public static readonly ConfigTable<string, HeroStarStatProgressionModel> HeroStarStatProgression = new ConfigTable<string, HeroStarStatProgressionModel>(CharacterStaticVars.HeroStarStatProgression)
        .Check(c =>
        {
            // As with the level curves, the current row counts itself, so a count of 2 or more
            // means that another row has the same Key.
            if (c.Tables.Get(HeroStarStatProgression!) is { } rows && rows.Values.Count(r => r.Key == c.Record.Key) > 1)
                c.Fail("statId", $"more than one row for stat {c.Record.Stat}, rarity {c.Record.RarityId}, star {c.Record.Star}, segment {c.Record.Segment}");
        });

    public static readonly ConfigTable<string, HeroUiModel> HeroUi = new(CharacterStaticVars.HeroUi);

    public static readonly ConfigTable<int, HeroConvertModel> HeroConversion = new ConfigTable<int, HeroConvertModel>(HeroConversionKey)
        .Check(c =>
        {
            // Without the HeroCore table there is nothing to compare with, so the row passes
            // unchecked.
            if (c.Tables.Get(HeroCore) is not { } core) return;
            // One unknown side is enough to warn. This is a warning where the other checks fail,
            // so a stale conversion is reported without counting as a failed row.
            if (core.Values.All(h => h.Id != c.Record.SourceHeroId) || core.Values.All(h => h.Id != c.Record.TargetHeroId))
                c.Warn("sourceHeroId", $"conversion of hero {c.Record.SourceHeroId} into {c.Record.TargetHeroId} names an unknown hero; it is skipped");
        });

    /// <summary>Every hero table, in the order the hero service asks for them.</summary>
    public static IReadOnlyList<IConfigTable> All { get; } = new IConfigTable[]
    {
        HeroCore, Hero, HeroClass, HeroStats, HeroBaseStats, HeroLevel, HeroLevelCurve, HeroStarSegmentCost,
        HeroStarStatProgression, HeroUi, HeroConversion,
    };
}

/// <summary>Class names of the hero table, compared without regard to case.</summary>
public static class CharacterClasses
{
    public static bool TryParse(string? text, out CharacterClassType type)
    {
        // The out value is set before any return, so a failed parse yields None. Callers should
        // test the returned bool, since the text "none" matches a member and also yields None.
        type = CharacterClassType.None;
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var value in Enum.GetValues<CharacterClassType>())
        {
            // Comparing member names, instead of calling Enum.TryParse, keeps numeric text such as
            // "1" from being accepted as a class.
            if (string.Equals(value.ToString(), text, StringComparison.OrdinalIgnoreCase))
            {
                type = value;
                return true;
            }
        }
        return false;
    }
}
