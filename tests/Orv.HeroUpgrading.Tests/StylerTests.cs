/*
 * Checks how the stylers give images and tabs their sprites, by hero rarity or by a numbered
 * interface preset. The tests place images in a headless world, apply a style and read back which
 * sprite each image holds. HeroUpgradeWindowStyler and TabStyle choose by rarity, and WindowStyler
 * chooses by preset. Where nothing matches, rarity leaves an image as it was, while a preset
 * number falls back to the first preset.
 */
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.HeroUpgrading.Runtime.Ui;
using Xunit;

namespace Orv.HeroUpgrading.Tests;

public sealed class StylerTests
{
    private readonly HeadlessHost _host = Orv.Tests.Shared.Blanks.StandInFor(Orv.Tests.Shared.UiServices.BindQuiet(new HeadlessHost()));
    /// <summary>
    /// The first argument is the texture key that the assertions read back, so "s" and "s2" tell
    /// the two S sprites apart.
    /// </summary>
    private static readonly Sprite Plain = new("plain", 8, 8), AGold = new("a", 8, 8), SRed = new("s", 8, 8), SBlue = new("s2", 8, 8);

    private Image NewImage() => _host.World.CreateObject("Image").AddComponent<Image>();

    /// <summary>
    /// S is listed twice and the earlier entry wins, giving "s" and not "s2". C has no entry, so
    /// the image keeps "plain". The null in the image list has to be passed over.
    /// </summary>
    [Theory]
    [InlineData(CharacterRarityType.S, "s")]
    [InlineData(CharacterRarityType.A, "a")]
    [InlineData(CharacterRarityType.C, "plain")]
    public void Images_take_the_first_sprite_of_the_rarity_or_stay(CharacterRarityType rarity, string expected)
    {
        var image = NewImage();
        image.Sprite = Plain;
        var style = new ImageStyle(new Image?[] { image, null }, new[]
        {
            new RaritySprites(CharacterRarityType.A, AGold),
            new RaritySprites(CharacterRarityType.S, SRed),
            new RaritySprites(CharacterRarityType.S, SBlue),
        });
        new HeroUpgradeWindowStyler(new[] { style }, Array.Empty<TabStyle>()).ApplyPreset(rarity);
        Assert.Equal(expected, image.Sprite!.TextureKey);
    }

    [Fact]
    public void A_tab_shows_the_active_or_inactive_sprite_of_the_rarity_and_rechecks_its_dot()
    {
        var tab = _host.World.CreateObject("Tab").AddComponent<TabView>();
        tab.Background = NewImage();
        var rechecks = 0;
        tab.RefreshUpgradeDot = () => rechecks++;
        var style = new TabStyle(new TabView?[] { tab }, new[] { new RarityTabSprites(CharacterRarityType.B, AGold, Plain) });
        // The tab isn't active yet, so it takes the second sprite. Activating it below swaps in
        // the first without another Apply, so the tab must remember both.
        style.Apply(CharacterRarityType.B);
        Assert.Same(Plain, tab.Background.Sprite);
        tab.IsActive = true;
        Assert.Same(AGold, tab.Background.Sprite);
        // One recheck in total, counted over both the Apply and the activation.
        Assert.Equal(1, rechecks);
    }

    /// <summary>
    /// Presets are numbered 1 to 4, so 7 matches none and gives "bg1", while 3 gives "bg3".
    /// </summary>
    [Fact]
    public void An_unknown_preset_number_applies_the_first_preset()
    {
        var background = NewImage();
        var presets = Enumerable.Range(1, 4).Select(i => new InterfacePreset($"p{i}", i) { BackgroundSprite = new Sprite($"bg{i}", 1, 1) }).ToList();
        var styler = new WindowStyler(presets, Array.Empty<TabView>()) { Background = background };
        styler.ApplyPreset(7);
        Assert.Equal("bg1", background.Sprite!.TextureKey);
        styler.ApplyPreset(3);
        Assert.Equal("bg3", background.Sprite!.TextureKey);
    }

    [Fact]
    public void A_preset_sets_the_button_and_separator_sprites()
    {
        var back = NewImage();
        var attributes = NewImage();
        var separator = NewImage();
        // The attributes button is expected to take the active sprite; the back button and the
        // separators share the inactive one.
        var preset = new InterfacePreset("one", 1) { ActiveButtonSprite = AGold, InactiveButtonSprite = Plain };
        new WindowStyler(new[] { preset }, Array.Empty<TabView>()) { BackButton = back, AttributesButton = attributes, Separators = new[] { separator } }
            .ApplyInterfacePreset(preset);
        Assert.Same(Plain, back.Sprite);
        Assert.Same(AGold, attributes.Sprite);
        Assert.Same(Plain, separator.Sprite);
    }
}
