/*
 * Checks what the gacha and shop screens draw when no packaged art is there, and that their
 * buttons are not captioned by lone characters. The first class fills reward cards and pool lines
 * with data and reads which fallback picture or rarity gem they show. The second goes through the
 * gacha, offer and gun shop screens by name and inspects the label texts under each button. Both
 * create a fresh headless host for each case.
 */
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.GachaSystem.Runtime.Ui;
using Orv.GachaSystem.Runtime.Ui.Windows;
using Orv.Game.Content.GameUi.Gacha;
using Orv.Reward.Abstractions;
using Orv.Tests.Shared;

namespace Orv.GameUi.Tests.Windows;

public sealed class GachaCardPictureTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public GachaCardPictureTests() => Blanks.StandInFor(UiServices.BindQuiet(_host));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Uses each picture's own active flag, so an inactive parent does not matter. Comparing the
    /// whole list with one name also fails when a second picture is left on.
    /// </summary>
    private static string[] Shown(Dictionary<string, SceneObject> pictures) => pictures.Values.Where(p => p.ActiveSelf).Select(p => p.Name).ToArray();

    [Theory]
    [InlineData("material", 5, "MedKit")]
    [InlineData("material", 6, "Grenade")]
    [InlineData("material", 2, "Bricks")]
    [InlineData("material", 1, "Coin")]
    [InlineData("premium", 1, "Gem")]
    public void A_gacha_card_without_packaged_art_shows_the_items_own_picture(string type, int id, string picture)
    {
        var unpack = _host.World.Instantiate(GachaWindowTemplates.Unpack()).GetComponent<GachaUnpackWindow>()!;
        var card = unpack.GachaRewardCards[0];
        // The card gets its services before Initialize, which needs them to choose a picture;
        // UiServices.NoAssets takes the place of the loader, so the fallback is what shows.
        card.Inject(new RewardManagerDouble(), Blank<ICharacterService>.Create(), new UiServices.NoAssets());
        card.Initialize(new Orv.Reward.Model.Reward(type, id, 3), false, false);
        Assert.Equal([picture], Shown(card.FallbackIcons));

        var chances = _host.World.Instantiate(GachaWindowTemplates.Probability()).GetComponent<GachaProbabilityWindow>()!;
        // The probability window builds its cards from this prototype, and the same reward must
        // lead to the same picture as on the unpack card.
        var chance = _host.World.Instantiate(chances.RewardProbabilityCard!).GetComponent<RewardProbabilityCard>()!;
        chance.Initialize(new RewardProbabilityCard.Data(type, id, 12.5f, RarityColor.Green, null, false, 3, null));
        Assert.Equal([picture], Shown(chance.FallbackIcons));
    }

    [Theory]
    [InlineData(RarityColor.Purple, Orv.Ui.Runtime.IconIds.RarityA)]
    [InlineData(RarityColor.Blue, Orv.Ui.Runtime.IconIds.RarityB)]
    [InlineData(RarityColor.Green, Orv.Ui.Runtime.IconIds.RarityC)]
    [InlineData(RarityColor.None, Orv.Ui.Runtime.IconIds.RarityNone)]
    public void A_pool_line_without_packaged_art_shows_the_drawn_gem_of_its_rarity(RarityColor rarity, string gem)
    {
        var chances = _host.World.Instantiate(GachaWindowTemplates.Probability()).GetComponent<GachaProbabilityWindow>()!;
        var line = chances.GroupProbabilityItems[0];
        line.Initialize(new GroupProbabilityItem.Data("Pool", 10f, rarity));
        Assert.True(line.Icon!.SceneObject.ActiveSelf);
        // Shown gives the gem's id, and the next check compares the sprite by reference with this
        // world's icon map, so a right id with a wrong sprite still fails.
        Assert.Equal(gem, line.RarityGem!.Shown);
        Assert.Same(Orv.Ui.Runtime.IconsMap.Of(_host.World)[gem], line.Icon.Sprite);
    }
}

public sealed class ShopScreenGlyphTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ShopScreenGlyphTests() => Blanks.StandInFor(UiServices.BindQuiet(_host));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The cases are names and not templates, because xUnit can list and report strings as separate
    /// cases; Find turns a name back into its template.
    /// </summary>
    public static TheoryData<string> Screens() =>
    [
        .. GachaWindowTemplates.All().Select(t => t.Name),
        .. Orv.Game.Content.GameUi.Offers.OfferWindowTemplates.All().Select(t => t.Name),
        Orv.Game.Content.GameUi.Windows.ShopWindowTemplates.GunShop().Name,
    ];

    /// <summary>
    /// Must cover the same sets as Screens, or First throws for a listed name. Names also have to
    /// be unique across the sets, since only the first match is tested.
    /// </summary>
    private static Template Find(string name) =>
        GachaWindowTemplates.All().Concat(Orv.Game.Content.GameUi.Offers.OfferWindowTemplates.All())
            .Append(Orv.Game.Content.GameUi.Windows.ShopWindowTemplates.GunShop()).First(t => t.Name == name);

    /// <summary>A button's mark ("i", "X", an arrow) is a drawn icon: no button of these screens is captioned by one glyph.</summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void No_button_of_the_shop_screens_is_captioned_by_a_single_glyph(string screen)
    {
        var root = _host.World.Instantiate(Find(screen));
        // Pairs each button's name with the trimmed text of each label under it and keeps single
        // characters other than digits: "X" and " i " are caught, while "3", "OK" and an empty
        // caption pass. The button's name is kept so that a failure shows which one it was.
        var glyphs = root.GetComponentsInChildren<Orv.Engine.Ui.Button>(true)
            .SelectMany(b => b.SceneObject.GetComponentsInChildren<Orv.Engine.Ui.Label>(true).Select(l => (b.SceneObject.Name, l.Text.Trim())))
            .Where(c => c.Item2.Length == 1 && !char.IsDigit(c.Item2[0]))
            .ToList();
        Assert.Empty(glyphs);
    }
}
