/*
 * Checks that an item resolves to one and the same texture wherever it is drawn, and that tiles
 * and gacha cards show that picture properly. Each picture test takes the reference texture from
 * the icon kit, builds the real templates in a headless world and compares by reference. TextureOf
 * turns a key into the loaded texture, and Shown finds the image a scene object displays and
 * passes its key on. The last test covers the layout of the gacha rewards screen instead: an
 * opaque veil, and glows that stay inside their card.
 */
using System.Numerics;
using Orv.CharacterService.Abstractions;
using Orv.Content.GameUi.Windows;
using Orv.Content.ModelKit;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.GachaSystem.Runtime.Ui;
using Orv.GachaSystem.Runtime.Ui.Windows;
using Orv.Game.Content.GameUi.Gacha;
using Orv.Game.Content.GameUi.Windows;
using Orv.Tests.Shared;
using Orv.Ui.Runtime;

namespace Orv.GameUi.Tests.Windows;

/// <summary>An item has one picture: counters, prices, item tiles and gacha cards all show the same texture.</summary>
public sealed class ItemPictureOneLookTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ItemPictureOneLookTests() => Blanks.StandInFor(UiServices.BindQuiet(_host));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns the instance the UI system holds for the key. The tests compare with Assert.Same, so
    /// an identical-looking texture held as a second instance would fail them.
    /// </summary>
    private TextureData TextureOf(string key)
    {
        Assert.True(UiSystem.Of(_host.World).Textures.TryGet(key, out var texture), $"no texture \"{key}\"");
        return texture;
    }

    private TextureData Shown(SceneObject picture)
    {
        // An image on the object itself is taken first. Otherwise exactly one image below it may
        // carry a sprite: with none or two of them Single throws, so an ambiguous picture fails
        // the test.
        var image = picture.GetComponent<Image>() ?? picture.GetComponentsInChildren<Image>(true).Single(i => i.Sprite != null);
        Assert.NotNull(image.Sprite);
        return TextureOf(image.Sprite!.TextureKey);
    }

    [Fact]
    public void The_gacha_ticket_is_the_same_picture_in_counters_prices_tiles_and_gacha_cards()
    {
        // The icons are installed first, because the reference texture is looked up through the
        // sprite the kit made for the ticket.
        var icons = IconKit.Install(_host.World);
        var ticket = TextureOf(icons[IconIds.Ticket].TextureKey);

        // Counters and prices name the ticket as an inline sprite ("gacha_ticket").
        Assert.True(new InlineIcons(_host.World.Catalogue).TryResolve("gacha_ticket", 0, null, out var inline));
        Assert.Same(ticket, TextureOf(inline.TextureKey));
        Assert.Equal(IconIds.Ticket, IconIds.Item(GachaMainWindow.TicketType, GachaMainWindow.TicketId));
        // The type alone does not name a picture: "premium" with id 1 is the gems, while the tile
        // under "premium_2" below has to show the ticket.
        Assert.Equal(IconIds.Gems, IconIds.Item("premium", 1));

        var root = _host.World.CreateObject("Root");
        Assert.Same(ticket, Shown(ItemKit.ItemPictures(root, Vector2.Zero, 100f).Pictures["premium_2"]));

        var unpack = _host.World.Instantiate(GachaWindowTemplates.Unpack()).GetComponent<GachaUnpackWindow>()!;
        var card = unpack.GachaRewardCards[0];
        // The card gets its services by hand before Initialize, since this test instantiates the
        // template directly instead of opening a window.
        card.Inject(new RewardManagerDouble(), Blank<ICharacterService>.Create(), new UiServices.NoAssets());
        card.Initialize(new Orv.Reward.Model.Reward(GachaMainWindow.TicketType, GachaMainWindow.TicketId, 1), false, false);
        // Single also proves that exactly one fallback picture is lit; a second one left on over
        // the ticket would throw.
        Assert.Same(ticket, Shown(card.FallbackIcons.Values.Single(p => p.ActiveSelf)));
    }

    [Theory]
    [InlineData(1, IconIds.ShardUniversal)]
    [InlineData(2, IconIds.ShardUniversalBlue)]
    [InlineData(3, IconIds.ShardUniversalPurple)]
    [InlineData(4, IconIds.ShardUniversalGold)]
    public void A_wild_shard_is_the_same_picture_in_prices_tiles_reward_cells_and_gacha_cards(int id, string icon)
    {
        var icons = IconKit.Install(_host.World);
        Assert.Equal(icon, IconIds.Item("heroShardUniversal", id));
        var shard = TextureOf(icons[icon].TextureKey);
        // Pictures of this type are keyed by type and id, so id 3 gives "heroShardUniversal_3".
        // The item tiles and the reward cell are both looked up under this key.
        var key = "heroShardUniversal_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var root = _host.World.CreateObject("Root");
        Assert.Same(shard, Shown(ItemKit.ItemPictures(root, Vector2.Zero, 100f).Pictures[key]));
        var cell = _host.World.Instantiate(ResultWindowTemplates.RewardCell<Orv.Core.Runtime.UI.Windows.Reward.RewardItem>("Cell"))
            .GetComponent<Orv.Core.Runtime.UI.Windows.Reward.RewardItem>()!;
        // The cell has had no reward set at this point: the check is on the picture its template
        // holds under the key, whether lit or not.
        Assert.Same(shard, Shown(cell.FallbackIcons[key]));

        var unpack = _host.World.Instantiate(GachaWindowTemplates.Unpack()).GetComponent<GachaUnpackWindow>()!;
        var card = unpack.GachaRewardCards[0];
        card.Inject(new RewardManagerDouble(), Blank<ICharacterService>.Create(), new UiServices.NoAssets());
        card.Initialize(new Orv.Reward.Model.Reward("heroShardUniversal", id, 5), false, false);
        Assert.Same(shard, Shown(card.FallbackIcons.Values.Single(p => p.ActiveSelf)));
    }

    [Theory]
    [InlineData("heroShardUniversal", 1, "heroShardUniversal_1")]
    [InlineData("premium", 2, "premium_2")]
    [InlineData("material", 1, "material")]
    public void A_reward_tile_told_to_show_its_icon_shows_the_drawn_picture_without_a_bare_square_behind_it(string type, int id, string picture)
    {
        var cell = _host.World.Instantiate(ResultWindowTemplates.RewardCell<Orv.Core.Runtime.UI.Windows.Reward.RewardItemWithButton>("Cell"))
            .GetComponent<Orv.Core.Runtime.UI.Windows.Reward.RewardItemWithButton>()!;
        cell.Inject(new RewardManagerDouble(), new UiServices.NoAssets(), Blank<Orv.AddressablesSystem.Abstractions.ILocalizationService>.Create());
        var reward = new Orv.Reward.Model.Reward(type, id, 5);
        // The order matters: the reward and its icon are set first, then the visibility. That way
        // the asserts catch a visibility call that switches on the bare icon image next to the
        // drawn picture.
        cell.Init(reward);
        cell.SetIcon(reward);
        // A reward plan shows the icon and the amount of any reward but a hero.
        cell.SetElementsVisible(true, true);
        Assert.False(cell.ResourceIcon!.SceneObject.ActiveSelf, "the icon image without a sprite is an opaque white square");
        // The expected list has one key, so this checks both which picture is lit and that no
        // other is. The "material" case has a key without an id, unlike "premium_2".
        Assert.Equal([picture], cell.FallbackIcons.Where(p => p.Value.ActiveSelf).Select(p => p.Key));
        // A hero's tile shows neither: the plan's own figure stands there.
        cell.SetElementsVisible(false, false);
        Assert.False(cell.ResourceIcon.SceneObject.ActiveSelf);
        Assert.DoesNotContain(cell.FallbackIcons.Values, p => p.ActiveSelf);
        // Nothing sets the reward again before this call, so the tile has to remember its picture
        // while hidden and bring back that one alone.
        cell.SetElementsVisible(true, true);
        Assert.Equal([picture], cell.FallbackIcons.Where(p => p.Value.ActiveSelf).Select(p => p.Key));
    }

    [Fact]
    public void The_rewards_screen_hides_the_window_below_and_keeps_each_cards_glows_centred_inside_the_card()
    {
        var root = _host.World.Instantiate(GachaWindowTemplates.Unpack());
        var veil = root.GetComponentsInChildren<Image>(true).First(i => i.SceneObject.Name == "Veil");
        // An alpha of 1 is fully opaque, so nothing of the window below shines through.
        Assert.Equal(1f, veil.Color.A);

        var card = root.GetComponent<GachaUnpackWindow>()!.GachaRewardCards[0];
        // The fallback pictures' parent gives the centre each glow is held to.
        var picture = card.FallbackIcons.Values.First().Parent!.GetComponent<RectTransform>()!;
        // Leaves 4 units free on either side of the card. The height check below keeps the same
        // margin at the top: on a card 300 high, a glow raised by 20 may be at most 2 * (150 - 4 -
        // 20) = 252 high.
        var frame = GachaWindowTemplates.CardWidth - 8f;
        foreach (var glow in new[] { card.BlueVfx!, card.PurpleVfx!, card.Orange! })
        {
            var rect = glow.GetComponent<RectTransform>()!;
            Assert.Equal(picture.AnchoredPosition, rect.AnchoredPosition);
            Assert.True(rect.SizeDelta.X <= frame && rect.SizeDelta.Y / 2f + rect.AnchoredPosition.Y <= GachaWindowTemplates.CardHeight / 2f - 4f,
                $"glow {rect.SizeDelta} at {rect.AnchoredPosition} spills past the card");
        }
    }
}
