using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Game.Content.GameUi.Gacha;
using Orv.Game.Content.GameUi.Heroes;
using Orv.Ui.Runtime;

namespace Orv.GameUi.Tests.Heroes;

/// <summary>The hero screens draw their marks (info, arrows, close, rarities, classes, skills, shards) as icons, never as letters.</summary>
public sealed class HeroScreenIconTests : IDisposable
{
    private readonly HeadlessHost _host = Blanks.StandInFor(UiServices.BindQuiet(new HeadlessHost()));

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, string[]> Screens => new()
    {
        { "HeroUpgradeWindow", [IconIds.Close, IconIds.ArrowLeft, IconIds.ArrowRight, IconIds.Info, IconIds.RarityNone, IconIds.ClassUnknown, IconIds.ChangeArrow, IconIds.Shard] },
        { "HeroesListWindow", [IconIds.Close, IconIds.Expand] },
        { "HeroCard", [IconIds.RarityNone, IconIds.ClassUnknown, IconIds.StarEmpty] },
        { "StarCompletedWindow", [IconIds.Close, IconIds.Star, IconIds.Rays, IconIds.ChangeArrow] },
        { "HeroUnlockedWindow", [IconIds.RarityNone, IconIds.ClassUnknown, IconIds.SkillUnknown] },
    };

    /// <summary>
    /// The last arm catches every other name, so a new row in Screens needs its own arm here or it
    /// will silently test the hero-unlocked window.
    /// </summary>
    private static Template TemplateOf(string screen) => screen switch
    {
        "HeroUpgradeWindow" => HeroUpgradeTemplates.Window(),
        "HeroesListWindow" => HeroesListTemplates.Window(),
        "HeroCard" => HeroesListTemplates.Card(),
        "StarCompletedWindow" => HeroScreenTemplates.StarCompleted(),
        _ => GachaWindowTemplates.HeroUnlocked(),
    };

    // A caption of one or two characters that is not a number or a count's sign stands for a picture ("X", "<", "S", "?", "»").
    private static bool StandsForAnIcon(string text) =>
        text.Trim() is { Length: 1 or 2 } t && t.Any(c => !char.IsAsciiDigit(c) && c != '+' && c != '!');

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_caption_of_a_hero_screen_is_a_letter_standing_for_an_icon(string screen, string[] icons)
    {
        var root = _host.World.Instantiate(TemplateOf(screen));
        // Inactive labels are searched too. "X" or "Lv" would be reported, while "12", "+1", an
        // empty caption or a word of three letters passes. The object name and text are joined so
        // that a failure shows which label to look at.
        var glyphs = root.GetComponentsInChildren<Label>(true).Where(l => StandsForAnIcon(l.Text)).Select(l => l.SceneObject.Name + " \"" + l.Text + "\"");
        Assert.Empty(glyphs);
        var drawn = root.GetComponentsInChildren<Image>(true).Select(i => i.Sprite?.TextureKey).ToHashSet();
        // Only presence is checked: a screen may draw further icons, and images without a sprite
        // merely add a null to the set.
        Assert.All(icons, id => Assert.Contains(Orv.Content.ModelKit.IconKit.KeyPrefix + id, drawn));
    }
}
