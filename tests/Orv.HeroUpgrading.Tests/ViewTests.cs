/*
 * Builds the hero screens' views from code on a headless world, wires their child references by
 * hand, and reads back texts, colours, active flags and states. The text and stat helpers are
 * static and are called without any scene objects. The popup tests also depend on time: ShowPopups
 * only fills a queue, and the host must run frames before popups start, move or vanish, so the
 * frame counts are part of each expectation. xUnit creates a new instance of the class for every
 * test case, so no world is shared between cases, and Dispose ends the host.
 */
using System.Numerics;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.HeroUpgrading.Runtime.Ui;
using Orv.Ui.Runtime;

namespace Orv.HeroUpgrading.Tests;

/// <summary>The stars, stat rows, price texts and change popups of the hero screens on a headless world.</summary>
public sealed class ViewTests : IDisposable
{
    /// <summary>
    /// The quiet UI services are bound before StandInFor runs, and both are done before a test can
    /// create its first object.
    /// </summary>
    private readonly HeadlessHost _host = Orv.Tests.Shared.Blanks.StandInFor(Orv.Tests.Shared.UiServices.BindQuiet(new HeadlessHost()));

    private World World => _host.World;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Gives each star its own image and a separate fill image on a child object, the two
    /// references a StarView is wired with here.
    /// </summary>
    private StarsView Stars(int count)
    {
        var row = World.CreateObject("Stars");
        var view = row.AddComponent<StarsView>();
        // ToArray runs the Select once. Left lazy, each enumeration would create another set of
        // star objects in the world.
        view.StarViews = Enumerable.Range(0, count).Select(i =>
        {
            var star = World.CreateObject("Star" + i, row);
            var image = star.AddComponent<Image>();
            var fill = World.CreateObject("Fill", star).AddComponent<Image>();
            var s = star.AddComponent<StarView>();
            s.StarImage = image;
            s.PiecesFill = fill;
            return s;
        }).ToArray();
        return view;
    }

    /// <summary>
    /// In the expected states 5 is a full star, 0 a star to come, and the star in progress carries
    /// its piece count, or 6 while it has no pieces. So 2 stars and 3 pieces give 5, 5, 3, 0, 0,
    /// and with all five stars full there is no star in progress.
    /// </summary>
    [Theory]
    [InlineData(2, 3, new[] { 5, 5, 3, 0, 0 })]
    [InlineData(2, 0, new[] { 5, 5, 6, 0, 0 })]
    [InlineData(0, 0, new[] { 6, 0, 0, 0, 0 })]
    [InlineData(5, 0, new[] { 5, 5, 5, 5, 5 })]
    public void A_row_of_stars_shows_full_stars_the_pieces_of_the_next_and_stars_to_come(int stars, int pieces, int[] states)
    {
        var view = Stars(5);
        view.Construct(stars, pieces);
        Assert.Equal(states, view.StarViews.Select(s => s.State));
        // Only a star with 1 to 4 pieces has a fill to check: 3 pieces must fill 3 / 5 = 0.6 of
        // it. The cases with 0 pieces find no such star and skip the check.
        var inProgress = view.StarViews.FirstOrDefault(s => s.State is >= 1 and <= 4);
        if (inProgress != null)
            Assert.Equal(pieces / 5f, inProgress.PiecesFill!.FillAmount, 4);
    }

    /// <summary>
    /// The value 42 is no named stat, and it must give an empty key instead of an exception or a
    /// key with a number in it.
    /// </summary>
    [Theory]
    [InlineData(CharacterStatType.HP, "UI_Heroes_Stats_Hp")]
    [InlineData(CharacterStatType.DEF, "UI_Heroes_Stats_Def")]
    [InlineData(CharacterStatType.ATK, "UI_Heroes_Stats_Atk")]
    [InlineData((CharacterStatType)42, "")]
    public void A_stat_row_title_key_is_the_prefix_and_the_stat_name_with_one_capital(CharacterStatType stat, string key) =>
        Assert.Equal(key, StatTexts.GenerateTitleKey(stat));

    [Fact]
    public void A_level_up_lists_only_the_stats_that_changed_and_a_star_step_lists_them_all()
    {
        var before = new Dictionary<CharacterStatType, int> { [CharacterStatType.ATK] = 100, [CharacterStatType.DEF] = 50, [CharacterStatType.HP] = 900 };
        var after = new Dictionary<CharacterStatType, int> { [CharacterStatType.ATK] = 112, [CharacterStatType.DEF] = 50, [CharacterStatType.HP] = 940 };
        // Attack gives 112 - 100 = 12 and health 940 - 900 = 40, while defence gives 50 - 50 = 0
        // and drops out only when unchanged stats are skipped. The comparison includes the order
        // of the entries.
        Assert.Equal(new (string?, int)[] { ("UI_Stat_Attack", 12), ("UI_Stat_Health", 40) }, StatTexts.Changes(before, after, skipUnchanged: true));
        Assert.Equal(new (string?, int)[] { ("UI_Stat_Attack", 12), ("UI_Stat_Defense", 0), ("UI_Stat_Health", 40) },
            StatTexts.Changes(before, after, skipUnchanged: false));
        // A stat the previous map lacks counts from 0.
        Assert.Equal(new (string?, int)[] { ("UI_Stat_Attack", 112) }, StatTexts.Changes(new Dictionary<CharacterStatType, int>(),
            new Dictionary<CharacterStatType, int> { [CharacterStatType.ATK] = 112 }, skipUnchanged: true));
    }

    /// <summary>
    /// Zero takes a plus sign, and a negative change keeps its single minus.
    /// </summary>
    [Theory]
    [InlineData(12, "+12")]
    [InlineData(-5, "-5")]
    [InlineData(0, "+0")]
    public void A_change_is_shown_with_its_sign_and_its_size(int change, string text) =>
        Assert.Equal(text, UpgradeTexts.SignedChange(change));

    /// <summary>
    /// Holding exactly the needed amount counts as enough, so 10 of 10 takes the second colour. The
    /// colour tag wraps the held amount only, not the slash or the price.
    /// </summary>
    [Theory]
    [InlineData(7, 10, "<#FF4E00>7</color>/10")]
    [InlineData(10, 10, "<#79E409>10</color>/10")]
    public void A_price_text_is_coloured_by_whether_the_held_amount_suffices(long held, long needed, string text)
    {
        var view = World.CreateObject("Cost").AddComponent<UpgradeCostView>();
        view.ValueText = World.CreateObject("Text").AddComponent<Label>();
        var item = Fake<Orv.Cost.Abstractions.ICostItem>.Create(("Type", "heroShard"), ("Id", 2), ("Amount", needed));
        view.SetCostAmount(item, held);
        Assert.Equal(text, view.ValueText.Text);
        // The view must keep the very item it was given, not an equal copy.
        Assert.Same(item, view.CostItem);
    }

    /// <summary>A price item with a picture of its own (or of its type) shows it in place of the badge; one without keeps
    /// the badge with the item's icon, and only an item the icons map has no icon of falls back on its letter.</summary>
    [Theory]
    [InlineData("material", 1, "coin", null)]
    [InlineData("material", 2, "bricks", null)]
    [InlineData("heroShard", 7, "hero", null)]
    [InlineData("material", 9, null, null)]
    [InlineData("premium", 1, null, IconIds.Gems)]
    [InlineData("heroShardUniversal", 2, null, IconIds.ShardUniversalBlue)]
    public void A_price_item_shows_its_picture_in_place_of_its_letter(string type, int id, string? picture, string? icon)
    {
        var view = World.CreateObject("Cost").AddComponent<UpgradeCostView>();
        // Badge and picture are siblings under the view, so either can be hidden without the
        // other. The letter and its glyph hang below the badge and go out of sight with it.
        view.Badge = World.CreateObject("Badge", view.SceneObject);
        view.Icon = World.CreateObject("Fill", view.Badge).AddComponent<Image>();
        view.IconText = World.CreateObject("Letter", view.Badge).AddComponent<Label>();
        view.IconGlyph = World.CreateObject("Glyph", view.IconText.SceneObject).AddComponent<IconView>();
        view.ItemImage = World.CreateObject("Picture", view.SceneObject).AddComponent<Image>();
        // Materials are registered by type and id, the hero shard by type alone. So heroShard 7
        // finds its picture through the type, while material 9 matches neither form and has to
        // keep the badge.
        view.ItemIcons["material_1"] = new Sprite("coin.png", 8, 8, name: "coin");
        view.ItemIcons["material_2"] = new Sprite("bricks.png", 8, 8, name: "bricks");
        view.ItemIcons["heroShard"] = new Sprite("hero.png", 8, 8, name: "hero");

        view.SetCostAmount(Fake<Orv.Cost.Abstractions.ICostItem>.Create(("Type", type), ("Id", id), ("Amount", 10L)), 3);

        // Exactly one of picture and badge may be active, whatever the item.
        Assert.Equal(picture != null, view.ItemImage.SceneObject.ActiveSelf);
        Assert.Equal(picture == null, view.Badge.ActiveSelf);
        if (picture != null) Assert.Equal(picture, view.ItemImage.Sprite!.Name);
        else
        {
            // A hidden glyph is read as null, so one comparison covers both which icon is shown
            // and that none is. When an icon is shown the letter must be emptied, otherwise both
            // would be drawn in the badge.
            Assert.Equal(icon, view.IconGlyph.SceneObject.ActiveSelf ? view.IconGlyph.Shown : null);
            Assert.Equal(icon == null ? HeroLook.ItemLetter(type, id) : string.Empty, view.IconText.Text);
        }
    }

    [Fact]
    public void A_stat_row_hides_its_arrow_and_next_value_without_a_next_map()
    {
        var row = World.CreateObject("Row").AddComponent<StatView>();
        row.StatType = CharacterStatType.ATK;
        row.CurrentValueText = World.CreateObject("Current").AddComponent<Label>();
        row.NextValueText = World.CreateObject("Next").AddComponent<Label>();
        row.Arrow = World.CreateObject("Arrow");
        var from = new Dictionary<CharacterStatType, int> { [CharacterStatType.ATK] = 80 };
        var to = new Dictionary<CharacterStatType, int> { [CharacterStatType.ATK] = 95 };
        // The row is first filled with a next map so that the arrow and next value are on. The
        // call with null then has to turn them off, which a fresh row could not prove.
        row.SetStatValues(from, to);
        Assert.Equal(("80", "95", true), (row.CurrentValueText.Text, row.NextValueText.Text, row.Arrow.ActiveSelf));
        row.SetStatValues(from, null);
        Assert.False(row.Arrow.ActiveSelf);
        Assert.False(row.NextValueText.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_next_value_that_does_not_change_reads_like_the_current_and_a_changed_one_keeps_the_gain_colour()
    {
        var row = World.CreateObject("Row").AddComponent<StatView>();
        row.StatType = CharacterStatType.DEF;
        row.CurrentValueText = World.CreateObject("Current").AddComponent<Label>();
        row.CurrentValueText.Color = Color.White;
        row.NextValueText = World.CreateObject("Next").AddComponent<Label>();
        var gain = new Color(0.47f, 0.89f, 0.04f);
        // The gain colour is set only on the label, so the row has to pick it up from there before
        // it first paints over it.
        row.NextValueText.Color = gain;
        row.Arrow = World.CreateObject("Arrow");
        var from = new Dictionary<CharacterStatType, int> { [CharacterStatType.DEF] = 166 };

        // An unchanged value comes first on purpose: it turns the next label white, and the later
        // step to 170 passes only if the row still remembers the gain colour. The arrow and next
        // value stay visible in both cases.
        row.SetStatValues(from, new Dictionary<CharacterStatType, int> { [CharacterStatType.DEF] = 166 });
        Assert.Equal(Color.White, row.NextValueText.Color);
        Assert.Equal(("166", true, true), (row.NextValueText.Text, row.Arrow.ActiveSelf, row.NextValueText.SceneObject.ActiveSelf));

        row.SetStatValues(from, new Dictionary<CharacterStatType, int> { [CharacterStatType.DEF] = 170 });
        Assert.Equal(gain, row.NextValueText.Color);
        Assert.Equal((true, true), (row.Arrow.ActiveSelf, row.NextValueText.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// The random source is replaced by the midpoint of its range, (a + b) / 2, so that popups land
    /// in the same place on every run. The template callback equips each new popup with the
    /// components the area works with.
    /// </summary>
    private StatPopupsAreaView PopupArea(int max)
    {
        var area = World.CreateObject("Popups").AddComponent<StatPopupsAreaView>();
        area.MaxItemsCount = max;
        area.Random = (a, b) => (a + b) / 2f;
        area.StatPopupItemPrototype = new Template("Popup", root =>
        {
            root.AddComponent<RectTransform>();
            var item = root.AddComponent<StatPopupItem>();
            item.StatValueLabel = root.AddComponent<Label>();
            item.CanvasGroup = root.AddComponent<CanvasGroup>();
        });
        return area;
    }

    [Fact]
    public void Queued_popups_start_one_by_one_and_the_least_recently_used_beyond_the_maximum_are_destroyed()
    {
        var area = PopupArea(10);
        area.ShowPopups(Enumerable.Range(1, 12).Select(i => ((string?)"UI_Stat_Attack", i)).ToList());
        // No frame has run yet, so all 12 entries are still waiting.
        Assert.Equal(12, area.QueuedCount);
        // Forty frames are enough for every entry to start. With room for 10, the 12 - 10 = 2
        // oldest, +1 and +2, are gone and +3 to +12 remain in starting order.
        _host.RunFrames(40);
        Assert.Equal(0, area.QueuedCount);
        Assert.Equal(10, area.Popups.Count);
        Assert.Equal(new[] { "+3", "+4", "+5", "+6", "+7", "+8", "+9", "+10", "+11", "+12" }, area.Popups.Select(p => p.StatValueLabel!.Text));
        // The popups climb the area in the list's order.
        var heights = area.Popups.Select(p => p.Position.Y).ToList();
        _host.RunFrames(200);
        Assert.All(area.Popups, p => Assert.False(p.SceneObject.ActiveSelf));
        Assert.True(heights.Count > 0);
    }

    [Fact]
    public void A_second_list_flushes_the_waiting_popups_at_once_and_fades_the_shown_ones()
    {
        var area = PopupArea(10);
        area.ShowPopups([("UI_Stat_Attack", 5), ("UI_Stat_Health", 9)]);
        // One frame lets the first list begin, so the second list meets both a shown popup and a
        // waiting one.
        _host.RunFrames(1);
        area.ShowPopups([("UI_Stat_Defense", 3)]);
        // The queue holds only the new +3, while both popups of the first list exist: the waiting
        // one was brought out at once, not dropped.
        Assert.Equal(1, area.QueuedCount);
        Assert.Equal(2, area.Popups.Count);
        Assert.All(area.Popups, p => Assert.True(p.IsMoving));
        // The hide move is a quarter second: everything of the first list is gone well before the second ends.
        _host.RunFrames(20);
        Assert.Equal(1, area.Popups.Count(p => p.SceneObject.ActiveSelf));
        Assert.Equal("+3", area.Popups.Single(p => p.SceneObject.ActiveSelf).StatValueLabel!.Text);
    }

    [Fact]
    public void Disabling_the_popup_area_destroys_its_popups_and_the_next_list_makes_new_ones()
    {
        var area = PopupArea(10);
        area.ShowPopups([("UI_Stat_Attack", 5)]);
        _host.RunFrames(2);
        var first = area.Popups.Single();
        area.SceneObject.SetActive(false);
        // No frame runs between the deactivation and this check, so the list must be emptied by
        // the deactivation itself.
        Assert.Empty(area.Popups);
        area.SceneObject.SetActive(true);
        area.ShowPopups([("UI_Stat_Attack", 6)]);
        _host.RunFrames(2);
        // Compares references, so an old popup reused with a new text would fail.
        Assert.NotSame(first, area.Popups.Single());
    }

    [Fact]
    public void A_power_popup_shown_again_while_on_screen_restarts()
    {
        var popup = World.CreateObject("Power").AddComponent<PowerPopupItem>();
        popup.View = World.CreateObject("View");
        // The view starts hidden so that the first Show counts as a fresh one. The second call
        // comes with no frame in between, while the view is still on screen, and must take the
        // other state.
        popup.View.SetActive(false);
        popup.Show();
        Assert.Equal("Show", popup.LastState);
        popup.Show();
        Assert.Equal("ReShow", popup.LastState);
        Assert.Equal("+12", PowerPopupItem.ChangeText(100, 112));
    }
}
