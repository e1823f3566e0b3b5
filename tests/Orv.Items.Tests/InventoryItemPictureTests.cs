/*
 * Opens the real inventory window on a headless host and checks what each slot, the selection
 * frame, the tooltip and the use window show. An item gets its packaged sprite when the asset
 * manager has one and a drawn picture of its kind otherwise. NamesDouble supplies texts, and
 * SpritesDouble decides which asset ids have a sprite. The constructor prepares tables, stock and
 * names before it starts the windows; each test then opens the window, finds a slot by type and
 * id, and reads its parts.
 */
using System.Globalization;
using Orv.AddressablesSystem.Abstractions;
using Orv.AssetsManager.Abstractions;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Orv.Inventory.Abstractions;
using Orv.Inventory.Runtime.Windows;
using Orv.Reward.Abstractions;
using Orv.Tests.Shared;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Windows;

namespace Orv.Items.Tests;

/// <summary>A language table of a few names; any other key comes back as itself, as the real service does.</summary>
public sealed class NamesDouble : ILocalizationService
{
    /// <summary>
    /// Held by reference, so names added to the dictionary later are found too.
    /// </summary>
    private readonly Dictionary<string, string> _texts;

    public NamesDouble(Dictionary<string, string> texts) => _texts = texts;

    public event Action? OnUpdated { add { } remove { } }
    public bool IsInitialized => true;
    /// <summary>
    /// The table name is ignored, so keys from different tables share one set of texts.
    /// </summary>
    public string this[string table, string key] => Translate(key);
    public string this[string key] => Translate(key);
    public string Translate(string table, string key) => Translate(key);
    public string Translate(string key) => _texts.GetValueOrDefault(key, key);
    public string TranslateFormat(Orv.AddressablesSystem.Abstractions.LocalizationTable table, string key, params object[] args) => TranslateFormat(key, args);
    /// <summary>
    /// Formats in the invariant culture, so numbers put into a text do not follow the thread's
    /// culture.
    /// </summary>
    public string TranslateFormat(string key, params object[] args) => string.Format(CultureInfo.InvariantCulture, Translate(key), args);
    public bool HasIdent(string table, string key) => _texts.ContainsKey(key);
    public bool HasIdent(string key) => _texts.ContainsKey(key);
}

/// <summary>Packaged sprites for the listed asset ids only.</summary>
public sealed class SpritesDouble : IAssetsManager
{
    private readonly HashSet<string> _ids;

    public SpritesDouble(params string[] ids) => _ids = new HashSet<string>(ids, StringComparer.Ordinal);

    public void PrewarmAsset<T>(string id, string featureDirectory, AssetType assetType) where T : class { }
    public T? GetAsset<T>(string id, string featureDirectory, AssetType assetType) where T : class => null;
    /// <summary>
    /// The sprite carries the asset id as its name, which lets a test tell which one was drawn. An
    /// unlisted id gives null, and the slot then falls back to a drawn picture.
    /// </summary>
    public Sprite? GetSprite(string id, SpriteType type, string directoryPath, AssetType assetType) =>
        _ids.Contains(id) ? new Sprite("icons/" + id + ".png", 128, 128, name: id) : null;
    public string GetClassIconName(int classType) => string.Empty;
    public Sprite? GetClassIcon(int classType) => null;
}

public sealed class InventoryItemPictureTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the culture from before it
    /// is changed.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly HeadlessHost _host;
    private readonly WindowManager _manager;
    private readonly TemplateTable _loader = new();
    private readonly InventoryRig _rig;

    public InventoryItemPictureTests()
    {
        // The amounts checked below are written with a comma, as in "5,000", so the culture must
        // not depend on the machine.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        SynchronizationContext.SetSynchronizationContext(null);
        // The asset ids of the game's own tables, where one type holds items that look different.
        var tables = Fixtures.Tables();
        // The second Replace finds the end of the material table by its exact text and adds rows 5
        // and 6 there. If the fixture's wording or spacing changes, it replaces nothing and raises
        // no error, and those two items go missing.
        tables["material"] = tables["material"].Replace("a_bricks", "material_2", StringComparison.Ordinal).Replace("\"n_bricks\" } }",
            "\"n_bricks\" }, \"5\": { \"id\": 5, \"label\": \"first_aid\", \"assetId\": \"material_5\", \"rarityId\": 2, \"name\": \"n_aid\" }, "
            + "\"6\": { \"id\": 6, \"label\": \"grenade\", \"assetId\": \"material_6\", \"rarityId\": 2, \"name\": \"n_grenade\" } }", StringComparison.Ordinal);
        // The boxes get ids built from type and number, like the materials above, so that boxes of
        // one type can be told apart.
        tables["lootboxChoiced"] = tables["lootboxChoiced"].Replace("a_kit", "lootboxChoiced_1", StringComparison.Ordinal)
            .Replace("a_pouch", "lootboxChoiced_2", StringComparison.Ordinal);
        tables["lootboxChanced"] = tables["lootboxChanced"].Replace("a_deep", "lootboxChanced_2", StringComparison.Ordinal);
        _rig = new InventoryRig(tables: tables, items:
        [
            ("material", 1, 1500), ("material", 2, 120), ("material", 5, 4), ("material", 6, 2), ("premium", 1, 40), ("heroShard", 8, 3),
            ("heroShardUniversal", 1, 2), ("lootboxChanced", 1, 5), ("lootboxChoiced", 3, 2),
            ("lootboxChoiced", 4, 1), ("lootboxChanced", 2, 1),
        ]);
        _rig.Inventory.Model.TabsClientData.Clear();
        // The keys are the name fields of the tables. They are filled in before the window manager
        // starts.
        foreach (var (key, text) in new Dictionary<string, string>
        {
            ["n_coins"] = "Cash", ["n_bricks"] = "Bricks", ["n_gems"] = "Gems", ["n_s8"] = "Ghost Shard",
            ["n_u1"] = "Green Wild Shard", ["n_aid"] = "First Aid Kit", ["n_grenade"] = "Grenade", ["n_crate"] = "Street Crate", ["n_kit"] = "Builder Kit",
            ["n_pouch"] = "Coin Pouch", ["n_deep"] = "Boss Chest",
        }) _rig.Names[key] = text;
        _host = new HeadlessHost();
        // Only "a_gems" has a packaged sprite, so the gems show an icon while the other items
        // checked here show drawn pictures.
        _manager = InventoryWindowsHost.Start(_host, _loader, _rig,
            container => container.Bind<IAssetsManager>().FromInstance(new SpritesDouble("a_gems")));
    }

    public void Dispose()
    {
        _host.Dispose();
        CultureInfo.CurrentCulture = _culture;
    }

    private InventoryWindow Open()
    {
        // The task is dropped because opening goes on as the host runs frames; two are run before
        // the window is read.
        _ = _manager.ShowAsync<InventoryWindow>();
        _host.RunFrames(2);
        return Assert.IsType<InventoryWindow>(_manager.LastOpenedWindow);
    }

    /// <summary>
    /// Slots without an item are passed over. Single throws when the item is missing or shown
    /// twice, so a test cannot go on with the wrong slot.
    /// </summary>
    private static InventoryWindowItem Slot(InventoryWindow window, string type, int id) =>
        window.Lines.SelectMany(l => l.Items).Single(i => i.Item is { } item && item.Type == type && item.Id == id);

    /// <summary>
    /// The type alone does not decide the picture: four materials give four pictures, and the two
    /// lootboxChanced items give a crate and a chest.
    /// </summary>
    [Theory]
    [InlineData("material", 1, "Cash", "Coin")]
    [InlineData("material", 2, "Bricks", "Bricks")]
    [InlineData("material", 5, "First Aid Kit", "MedKit")]
    [InlineData("material", 6, "Grenade", "Grenade")]
    [InlineData("heroShard", 8, "Ghost Shard", "HeroShard")]
    [InlineData("heroShardUniversal", 1, "Green Wild Shard", "WildShard")]
    [InlineData("lootboxChanced", 1, "Street Crate", "Crate")]
    [InlineData("lootboxChoiced", 3, "Builder Kit", "Toolbox")]
    [InlineData("lootboxChoiced", 4, "Coin Pouch", "Pouch")]
    [InlineData("lootboxChanced", 2, "Boss Chest", "Chest")]
    public void A_slot_shows_the_items_name_in_the_players_language_and_the_picture_of_its_kind(string type, int id, string name, string picture)
    {
        var slot = Slot(Open(), type, id);
        Assert.Equal(name, slot.Caption!.Text);
        Assert.Equal(picture, slot.ShownPicture!.Name);
        Assert.True(slot.ShownPicture.ActiveSelf);
        // Just one drawn picture may be active, and the icon object must be off, so that two
        // pictures never lie over each other.
        Assert.Single(slot.FallbackIcons.Values, p => p.ActiveSelf);
        Assert.False(slot.Icon!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_selected_slot_wears_a_hollow_gold_frame_that_leaves_its_colours_clear()
    {
        var window = Open();
        var crate = Slot(window, "lootboxChanced", 1);
        // Selecting takes the slot together with the line that holds it, so the line is looked up
        // first.
        window.SelectItem(crate, window.Lines.First(l => l.Items.Contains(crate)));
        var selector = window.Selector!;
        Assert.True(selector.ActiveInHierarchy);
        // The frame is moved under the selected slot, so it follows that slot's place on the
        // screen.
        Assert.Same(crate.Transform, selector.Transform.Parent);
        // No fill over the card: only the four opaque gold edges draw.
        Assert.Null(selector.GetComponent<Image>());
        Assert.Equal(4, selector.ChildCount);
        for (var i = 0; i < selector.ChildCount; i++) Assert.Equal(WindowPalette.Accent, selector.GetChild(i).GetComponent<Image>()!.Color);
    }

    [Fact]
    public void A_packaged_icon_takes_the_place_of_the_drawn_picture()
    {
        var gems = Slot(Open(), "premium", 1);
        Assert.Equal("Gems", gems.Caption!.Text);
        Assert.True(gems.Icon!.SceneObject.ActiveSelf);
        Assert.Equal("a_gems", gems.Icon.Sprite!.Name);
        // The reverse of a slot without a sprite: the icon is on, no drawn picture is recorded as
        // shown, and none is active.
        Assert.Null(gems.ShownPicture);
        Assert.DoesNotContain(gems.FallbackIcons.Values, p => p.ActiveSelf);
    }

    [Fact]
    public void The_frame_and_the_shard_take_the_colour_of_the_items_rarity()
    {
        var shard = Slot(Open(), "heroShard", 8);
        var gold = InventoryLook.Rarity(RarityColor.Gold);
        Assert.Equal(gold, shard.Frame!.Color);
        Assert.Equal(InventoryLook.RarityBackground(RarityColor.Gold), shard.Background!.Color);
        // Assert.All passes on an empty collection, so this makes sure there are tinted parts to
        // check.
        Assert.NotEmpty(shard.RarityTinted);
        Assert.All(shard.RarityTinted, part => Assert.Equal(gold, part.Color));
    }

    [Fact]
    public void The_tooltip_shows_the_picture_of_the_selected_item_beside_its_texts()
    {
        var window = Open();
        var crate = Slot(window, "lootboxChanced", 1);
        window.SelectItem(crate, window.Lines.First(l => l.Items.Contains(crate)));
        var preview = window.Tooltip!.Preview!;
        Assert.Equal("Crate", preview.ShownPicture!.Name);
        // This compares the key, not the translated text, which would be "Street Crate".
        Assert.Equal("n_crate", window.Tooltip.TitleLabel!.CurrentKey);

        var coins = Slot(window, "material", 1);
        window.SelectItem(coins, window.Lines.First(l => l.Items.Contains(coins)));
        // The same preview object is read again, so a second selection must replace its picture
        // rather than build another preview.
        Assert.Equal("Coin", preview.ShownPicture!.Name);
    }

    [Fact]
    public void Each_content_of_a_choice_box_shows_its_picture_amount_and_name_through_an_item_view()
    {
        // Brings the 2 boxes held to 500 before the window opens.
        _rig.Inventory.AddReward(new Orv.Reward.Model.Reward("lootboxChoiced", 3, 498), "x");
        var window = Open();
        var kit = Slot(window, "lootboxChoiced", 3);
        window.SelectItem(kit, window.Lines.First(l => l.Items.Contains(kit)));
        // Pressing the button opens another window, which needs frames to run before it becomes
        // the last one opened.
        window.Tooltip!.UseButton!.Press();
        _host.RunFrames(2);
        var use = Assert.IsType<InventoryUseItemWindow>(_manager.LastOpenedWindow);
        // Without a packaged icon the template's picture shows; with one the item view draws it.
        Assert.Equal("Coin", use.Chests[0].ShownPicture!.Name);
        var gems = use.Chests[1].View!;
        // The chest and its item view share one icon object, so a sprite set through the view
        // appears in the chest itself.
        Assert.Same(use.Chests[1].Icon, gems.Icon);
        Assert.Equal("a_gems", gems.Icon!.Sprite!.Name);
        Assert.True(gems.Icon.SceneObject.ActiveSelf);
        Assert.True(gems.IsReady);
        Assert.Equal("5,000", use.Chests[0].View!.ValueText!.Text);
        Assert.Equal("1,000", gems.ValueText!.Text);
        Assert.Equal("Cash", use.Chests[0].Caption!.Text);
        Assert.Equal("Gems", use.Chests[1].Caption!.Text);
    }
}
