using System.Globalization;

namespace Orv.HeroUpgrading.Runtime.Ui;

/// <summary>How one star of a row of stars is drawn; the value indexes the star's sprites.</summary>
public static class StarState
{
    public const int ToCome = 0;
    public const int Full = 5;
    public const int StartedEmpty = 6;

    /// <summary>The state of star <paramref name="index"/> for a hero with <paramref name="stars"/> whole stars and <paramref name="starPieces"/> pieces of the next.</summary>
    public static int Of(int index, int stars, int starPieces)
    {
        if (index == stars)
            return starPieces == 0 ? StartedEmpty : starPieces;
        return index < stars ? Full : ToCome;
    }
}

/// <summary>The caption of the two star-step buttons and which parts of the stars tab show.</summary>
public readonly record struct StarButtonsState(
    bool ShowShardPrice,
    bool ShardsButtonActive,
    string? ShardsCaptionKey,
    bool ShowUniversalGroup,
    string? UniversalCaptionKey)
{
    public const string FindLocale = "UI_Find";
    public const string UpgradeLocale = "UI_Upgrade";

    /// <summary>
    /// Decides the buttons from the last step flag, whether the hero shards cover the next step, whether a gacha is
    /// active and whether universal shards cover the missing hero shards.
    /// </summary>
    public static StarButtonsState Decide(bool isLastStep, bool enoughShards, bool gachaActive, bool enoughUniversal,
        string findLocale = FindLocale, string upgradeLocale = UpgradeLocale)
    {
        if (isLastStep)
            return new StarButtonsState(false, false, null, false, null);
        if (enoughShards)
            return new StarButtonsState(true, true, upgradeLocale, false, null);
        var shardsCaption = gachaActive ? findLocale : upgradeLocale;
        if (!gachaActive && !enoughUniversal)
            return new StarButtonsState(true, false, shardsCaption, false, null);
        return new StarButtonsState(true, gachaActive, shardsCaption, true, enoughUniversal ? upgradeLocale : findLocale);
    }
}

/// <summary>The texts of price rows and change popups of the hero screens.</summary>
public static class UpgradeTexts
{
    public const string NotEnoughFormat = "<#FF4E00>{0}</color>/{1}";
    public const string EnoughFormat = "<#79E409>{0}</color>/{1}";

    /// <summary>The held and needed amounts of one price item, coloured by whether the held amount suffices.</summary>
    public static string CostAmount(long haveAmount, long amount, string enoughFormat = EnoughFormat, string notEnoughFormat = NotEnoughFormat) =>
        string.Format(CultureInfo.InvariantCulture, haveAmount < amount ? notEnoughFormat : enoughFormat, haveAmount, amount);

    /// <summary>A change as a popup shows it: "+" for no change or a rise, "-" for a fall, then its size.</summary>
    public static string SignedChange(float change) =>
        (change >= 0 ? "+" : "-") + MathF.Abs(change).ToString(CultureInfo.InvariantCulture);

    /// <summary>The progress of a price in shards: "held/needed".</summary>
    public static string Progress(long held, long needed) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", held, needed);

    /// <summary>The share of a price held, 0 when nothing is needed.</summary>
    public static float ProgressFill(long held, long needed) => needed > 0 ? (float)held / needed : 0f;

    /// <summary>A hero's level as its card shows it.</summary>
    public static string LevelText(int level) => string.Format(CultureInfo.InvariantCulture, "Lv. {0}", level);

    /// <summary>The key of a hero card's level ("Lv. {0}" in English), shown in the player's language.</summary>
    public const string LevelKey = "UI_Battle_Level";
}
