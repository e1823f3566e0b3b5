/*
 * Dresses one window's images and tabs in a ready-made set of sprites, picked by a rarity number.
 * ApplyPreset finds the set in the list given to the constructor and hands it to
 * ApplyInterfacePreset, which writes the image sprites through Set and gives each tab its active
 * and inactive pair. The image slots are optional, and the styler does not remember which preset
 * it applied last.
 */
using Orv.Engine.Ui;

namespace Orv.HeroUpgrading.Runtime.Ui;

/// <summary>A whole look of the hero window, chosen by number.</summary>
public sealed class InterfacePreset
{
    public InterfacePreset(string name, int rarity)
    {
        Name = name;
        Rarity = rarity;
    }

    /// <summary>For the template's authors only.</summary>
    public string Name { get; }
    public int Rarity { get; }
    public Sprite? BackgroundSprite { get; init; }
    public Sprite? BackgroundCornerSprite { get; init; }
    public Sprite? PopupSprite { get; init; }
    public Sprite? GradientSprite { get; init; }
    public Sprite? SkillPopupSprite { get; init; }
    public Sprite? SkillGradientSprite { get; init; }
    public Sprite? TitleSprite { get; init; }
    public Sprite? InactiveButtonSprite { get; init; }
    public Sprite? ActiveButtonSprite { get; init; }
    public Sprite? RaritySprite { get; init; }
}

/// <summary>Restyles a hero window of the upgrade window's layout with whole presets.</summary>
public sealed class WindowStyler
{
    private readonly IReadOnlyList<InterfacePreset> _presets;

    public WindowStyler(IReadOnlyList<InterfacePreset> presets, IReadOnlyList<TabView> tabs)
    {
        // ApplyPreset falls back to the first preset, so an empty list is refused here instead of
        // failing at the first draw. The list is kept by reference and must stay non-empty
        // afterwards.
        if (presets.Count == 0)
            throw new ArgumentException("A window styler needs at least one preset.", nameof(presets));
        _presets = presets;
        Tabs = tabs;
    }

    public Image? Background { get; init; }
    public Image? BackgroundCorner { get; init; }
    public Image? Popup { get; init; }
    public Image? Stats { get; init; }
    public Image? Gradient { get; init; }
    public Image? RarityImage { get; init; }
    public Image? SkillPopup { get; init; }
    public Image? SkillGradient { get; init; }
    public Image? TabsPopup { get; init; }
    public Image? ProgressPopup { get; init; }
    public Image? BackButton { get; init; }
    public Image? AttributesButton { get; init; }
    public Image? SkillButton { get; init; }
    public IReadOnlyList<Image> Separators { get; init; } = Array.Empty<Image>();
    public IReadOnlyList<TabView> Tabs { get; }

    /// <summary>The first preset numbered <paramref name="presetIndex"/>, or the first of the list when none is.</summary>
    public void ApplyPreset(int presetIndex)
    {
        // With presets numbered 1, 2 and 3, a call with 2 takes the second and a call with 7 takes
        // the first. Of two presets with the same number, the earlier one wins.
        var preset = _presets.FirstOrDefault(p => p.Rarity == presetIndex) ?? _presets[0];
        ApplyInterfacePreset(preset);
    }

    public void ApplyInterfacePreset(InterfacePreset preset)
    {
        Set(Background, preset.BackgroundSprite);
        Set(BackgroundCorner, preset.BackgroundCornerSprite);
        Set(Popup, preset.PopupSprite);
        Set(Stats, preset.TitleSprite);
        Set(Gradient, preset.GradientSprite);
        Set(SkillPopup, preset.SkillPopupSprite);
        Set(SkillGradient, preset.SkillGradientSprite);
        Set(BackButton, preset.InactiveButtonSprite);
        Set(AttributesButton, preset.ActiveButtonSprite);
        Set(SkillButton, preset.InactiveButtonSprite);
        Set(RarityImage, preset.RaritySprite);
        Set(TabsPopup, preset.PopupSprite);
        Set(ProgressPopup, preset.PopupSprite);
        foreach (var separator in Separators)
            Set(separator, preset.InactiveButtonSprite);
        foreach (var tab in Tabs)
            tab.UpdateSprite(preset.ActiveButtonSprite, preset.InactiveButtonSprite);
    }

    /// <summary>
    /// A slot the window lacks is skipped, but a null sprite is written through, so a picture
    /// missing from the preset clears the image instead of leaving the previous preset's one.
    /// </summary>
    private static void Set(Image? image, Sprite? sprite)
    {
        if (image is not null)
            image.Sprite = sprite;
    }
}
