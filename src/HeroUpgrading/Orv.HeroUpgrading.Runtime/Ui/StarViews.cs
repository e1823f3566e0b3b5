using System.Globalization;
using Orv.AbilityService.Abstractions;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Cost.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.Runtime;

namespace Orv.HeroUpgrading.Runtime.Ui;

/// <summary>One star of a row: its picture follows its state (0 to come, 1-4 pieces, 5 full, 6 started empty).</summary>
public sealed class StarView : Component
{
    /// <summary>The star's pictures by state; the colours are used when no sprite is set for a state.</summary>
    public Sprite?[] StarStateSprites { get; set; } = new Sprite?[7];
    public Image? StarImage { get; set; }
    /// <summary>The fill drawn over the star for its pieces (fill amount = pieces / 5).</summary>
    public Image? PiecesFill { get; set; }
    public Color FullColor { get; set; } = Color.FromBytes(0xFF, 0xC8, 0x3A);
    public Color EmptyColor { get; set; } = Color.FromBytes(0x3A, 0x40, 0x52);

    public int State { get; private set; }

    public void Construct(int starState)
    {
        State = starState;
        if (StarImage != null)
        {
            if (starState >= 0 && starState < StarStateSprites.Length && StarStateSprites[starState] is { } sprite)
                StarImage.Sprite = sprite;
            StarImage.Color = starState == StarState.Full ? FullColor : EmptyColor;
        }
        if (PiecesFill != null)
        {
            var pieces = starState is >= 1 and <= 4 ? starState : 0;
            PiecesFill.SceneObject.SetActive(pieces > 0);
            PiecesFill.FillAmount = pieces / (float)StarLevelKey.SegmentsPerStar;
        }
    }
}

/// <summary>A row of stars showing whole stars and the pieces of the star in progress.</summary>
public sealed class StarsView : Component
{
    public StarView[] StarViews { get; set; } = [];
    public const string StarsKey = "UI_stars_tier";
    public const string PiecesKey = "UI_Heroes_Star_Pieces";

    /// <summary>"Stars: 1 of 5": whole stars out of the row's.</summary>
    public Label? StarTierView { get; set; }
    /// <summary>"Star pieces: 4/5": the pieces of the star in progress.</summary>
    public Label? StarPiecesView { get; set; }
    public Orv.AddressablesSystem.Abstractions.ILocalizationService? Localization { get; set; }

    public void Construct(int stars, int starPieces)
    {
        if (StarTierView != null)
            StarTierView.Text = string.Format(CultureInfo.InvariantCulture, HeroServices.Text(Localization, StarsKey), stars, StarViews.Length);
        if (StarPiecesView != null)
            StarPiecesView.Text = string.Format(CultureInfo.InvariantCulture, HeroServices.Text(Localization, PiecesKey), starPieces, StarLevelKey.SegmentsPerStar);
        for (var i = 0; i < StarViews.Length; i++)
            StarViews[i].Construct(StarState.Of(i, stars, starPieces));
    }
}

/// <summary>One price item: its icon and "held/needed" coloured by whether the held amount suffices.</summary>
public sealed class UpgradeCostView : Component
{
    public Image? Icon { get; set; }
    public Label? IconText { get; set; }
    public Label? ValueText { get; set; }

    /// <summary>The coloured badge with the item's icon (its letter for an item the icons map has no icon of), shown when
    /// the item has no picture.</summary>
    public SceneObject? Badge { get; set; }

    /// <summary>The item's icon on the badge.</summary>
    public IconView? IconGlyph { get; set; }

    /// <summary>Where an item's own picture is shown, in place of the badge.</summary>
    public Image? ItemImage { get; set; }

    /// <summary>The items' pictures, by "type_id" (one item) or by type (every item of it).</summary>
    public Dictionary<string, Sprite> ItemIcons { get; } = new(StringComparer.Ordinal);

    public string NotEnoughFormat { get; set; } = UpgradeTexts.NotEnoughFormat;
    public string EnoughFormat { get; set; } = UpgradeTexts.EnoughFormat;

    public ICostItem? CostItem { get; set; }

    public void SetCostAmount(ICostItem cost, long haveAmount)
    {
        CostItem = cost;
        if (ValueText != null)
            ValueText.Text = UpgradeTexts.CostAmount(haveAmount, cost.Amount, EnoughFormat, NotEnoughFormat);
        ShowItemIcon(cost);
    }

    public void SetCustomText(string text)
    {
        if (ValueText != null)
            ValueText.Text = text;
    }

    public void SetIcon(Sprite? sprite)
    {
        if (Icon != null && sprite != null)
            Icon.Sprite = sprite;
    }

    /// <summary>The item's picture when it has one; else the badge coloured after the item's type, with the item's icon.</summary>
    public void ShowItemIcon(ICostItem cost)
    {
        var picture = ItemImage != null ? PictureOf(cost.Type, cost.Id) : null;
        ItemImage?.SceneObject.SetActive(picture != null);
        if (picture != null) ItemImage!.Sprite = picture;
        Badge?.SetActive(picture == null);
        if (picture != null && Badge != null) return;
        if (Icon != null && Icon.Sprite == null)
            Icon.Color = HeroLook.Item(cost.Type);
        var icon = IconGlyph != null ? IconIds.Item(cost.Type, cost.Id) : null;
        IconGlyph?.SceneObject.SetActive(icon != null);
        if (icon != null) IconGlyph!.Show(icon);
        if (IconText != null)
            IconText.Text = icon != null ? string.Empty : HeroLook.ItemLetter(cost.Type, cost.Id);
    }

    private Sprite? PictureOf(string type, int id) =>
        ItemIcons.TryGetValue(type + "_" + id.ToString(CultureInfo.InvariantCulture), out var one) ? one
        : ItemIcons.TryGetValue(type, out var any) ? any : null;
}

/// <summary>A bare skill icon.</summary>
public sealed class SimpleAbilityView : Component
{
    public Image? IconImage { get; set; }
    public Label? IconText { get; set; }
    public IconView? IconGlyph { get; set; }

    /// <summary>The skill's name and what a star adds to it, beside the icon; absent where the icon stands alone.</summary>
    public Label? NameText { get; set; }
    public Label? BonusText { get; set; }

    public IAbilityTemplate? Template { get; private set; }

    public void Construct(IAbilityTemplate abilityTemplate)
    {
        Template = abilityTemplate;
        SkillIcons.Draw(IconImage, IconText, IconGlyph, abilityTemplate.Type, true);
    }

    /// <summary>The icon captioned with the skill's name and the bonus the coming star adds.</summary>
    public void Construct(IAbilityTemplate abilityTemplate, string name, string bonus)
    {
        Construct(abilityTemplate);
        if (NameText != null)
            NameText.Text = name;
        if (BonusText != null)
            BonusText.Text = bonus;
    }
}

/// <summary>The row of a hero's skills other than its default one.</summary>
public sealed class UnlockedAbilitiesView : Component
{
    public List<SimpleAbilityView> AbilityViews { get; set; } = new();

    public void Show(ICharacterInstance instance)
    {
        var skills = instance.Abilities.Values.Where(a => a.Template.Type != AbilityType.Default).ToList();
        for (var i = 0; i < AbilityViews.Count; i++)
        {
            var shown = i < skills.Count;
            AbilityViews[i].SceneObject.SetActive(shown);
            if (shown)
                AbilityViews[i].Construct(skills[i].Template);
        }
    }

    /// <summary>
    /// The hero's skills (the default one aside) that the coming star raises, each captioned with its name and the gain;
    /// false when the coming star raises none of them.
    /// </summary>
    public bool ShowNextStarBoosts(ICharacterInstance instance, Func<string, string> text)
    {
        var next = instance.StarLevel.Level + 1;
        var boosts = instance.Abilities.Values
            .Select(a => (a.Template, Gain: a.Template.StarLevels.TryGetValue(next, out var star) ? star.SelfValue : 0f))
            .Where(b => b.Template.Type != AbilityType.Default && b.Gain > 0f)
            .ToList();
        for (var i = 0; i < AbilityViews.Count; i++)
        {
            var shown = i < boosts.Count;
            AbilityViews[i].SceneObject.SetActive(shown);
            if (shown)
                AbilityViews[i].Construct(boosts[i].Template, text(boosts[i].Template.Locale),
                    SkillTexts.StarBonus(boosts[i].Gain, boosts[i].Template.IsAbsolute, CultureInfo.InvariantCulture));
        }
        return boosts.Count > 0;
    }
}

/// <summary>Skill icons drawn from shapes: a coloured disc with the kind's glyph.</summary>
public static class SkillIcons
{
    public static Color Kind(AbilityType type) => type switch
    {
        AbilityType.Default => Color.FromBytes(0x26, 0xA6, 0x9A),
        AbilityType.Ultra => Color.FromBytes(0xE5, 0x4B, 0x3C),
        AbilityType.SoloBuff => Color.FromBytes(0x3C, 0xB3, 0x71),
        AbilityType.Civil => Color.FromBytes(0x3D, 0x8B, 0xE0),
        AbilityType.TeamBuff => Color.FromBytes(0xE0, 0xA8, 0x2E),
        _ => Color.FromBytes(0x50, 0x58, 0x6C),
    };

    public static string Glyph(AbilityType type) => type switch
    {
        AbilityType.Default => "D",
        AbilityType.Ultra => "U",
        AbilityType.SoloBuff => "S",
        AbilityType.Civil => "C",
        AbilityType.TeamBuff => "T",
        _ => "?",
    };

    public static string Icon(AbilityType type) => IconIds.SkillKind(type);

    /// <summary>The plate of a skill not yet open: one dark grey whatever the kind, so it never reads as available.</summary>
    public static readonly Color Locked = Color.FromBytes(0x3A, 0x3E, 0x48);

    /// <summary>Draws the icon; a locked one is drawn on the dark grey plate with a dimmed glyph.</summary>
    public static void Draw(Image? image, Label? text, IconView? glyph, AbilityType type, bool unlocked)
    {
        if (glyph != null)
        {
            glyph.Show(Icon(type));
            if (glyph.Image != null) glyph.Image.Color = unlocked ? Color.White : Color.FromBytes(0x6A, 0x6E, 0x78);
        }
        if (image != null)
        {
            image.Color = unlocked ? Kind(type) : Locked;
        }
        if (text != null)
            text.Text = Glyph(type);
    }
}
