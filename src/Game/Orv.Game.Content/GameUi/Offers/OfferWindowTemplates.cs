/*
 * Builds the scenes of the shop and offer windows, the gacha panel and two offer icons in code.
 * Register walks All() and files the templates in a catalogue by name; a template pairs a key with
 * a callback that fills the root object it is given. A window callback calls OfferKit.Frame first,
 * which adds the window component and returns the inner body, then builds widgets into that body
 * and stores them in fields of the window or its view. Parts that wait for a state are built like
 * the rest and then switched off. The windows and the gacha panel are laid out in larger units and
 * shrunk by OfferKit.Scale, while the icons use screen units directly.
 */
using System.Numerics;
using Orv.Content.GameUi.Hud;
using Orv.Game.Content.GameUi.Hud;
using Orv.Content.GameUi.Windows;
using Orv.Game.Content.GameUi.Windows;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Orv.Engine.Ui.Rendering;
using Orv.Localization.Runtime;
using Orv.Offers.Runtime;
using Orv.Offers.Runtime.UI;
using Orv.Offers.Runtime.UI.HUD;
using Orv.Offers.Runtime.UI.Windows;
using Orv.Offers.Runtime.UI.Windows.Bank;
using Orv.Offers.Runtime.UI.Windows.Gacha;
using Orv.Offers.Runtime.UI.Windows.HeroOfferGoldUpgrade;
using Orv.Offers.Runtime.UI.Windows.TimedPacks;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Tools;
using Orv.Ui.Runtime.Windows;
using static Orv.Game.Content.GameUi.Windows.Kit;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.Offers;

/// <summary>
/// The shop and offer windows and the offer views, built in code: the bank, the builder offers, the reward-plan
/// offer, the timed pack, the hero gold-upgrade offer and its story, the gacha bundle and the HUD offer icons.
/// </summary>
public static class OfferWindowTemplates
{
    /// <summary>
    /// The name GachaBundle() gives its template, so it is also the name Register looks up in the
    /// catalogue. The two icon keys below work the same way, while the windows take theirs from
    /// WindowKeys.
    /// </summary>
    public const string GachaBundleKey = "offer_gacha_tickets";
    public const string HeroGoldUpgradeIconKey = "offer_hero_gold_upgrade";
    public const string StoryIconKey = "offer_quest_story";
    /// <summary>
    /// Four slots of 330 with three gaps of 26 take 1398 of the row's 1460 units; a fifth would
    /// need 1754, so raising this means resizing the row or the slots.
    /// </summary>
    public const int BankSlots = 4;
    /// <summary>
    /// Seven tabs of 86 with six gaps of 10 take 662 of the column's 700 units; an eighth would
    /// need 758. The number is also the last day's tab Id, as those run from 1.
    /// </summary>
    public const int PlanTabs = 7;
    /// <summary>
    /// Five cards of StoryCardWidth with four gaps of 22 take 1288 of the row's 1400 units; six
    /// would need 1550.
    /// </summary>
    public const int StoryCards = 5;
    /// <summary>
    /// Sets both the number of task rows and, through PackListHeight, the height of the prize plate
    /// beside them. Three rows end 388 units down; a fourth would end at 522 and run into the
    /// button strip.
    /// </summary>
    public const int PackQuests = 3;

    /// <summary>The reward plan's main tile: its centre on the stage and its scale.</summary>
    private const float PlanTileX = -380f;
    /// <summary>
    /// Shared by the tile, its glow and the text column, so the three stay level when it is
    /// changed.
    /// </summary>
    private const float PlanTileY = 10f;
    /// <summary>
    /// The tile grows about its centre, so half its scaled width has to fit in the 160 units
    /// between PlanTileX and PlanTextX, or it runs under the text.
    /// </summary>
    private const float PlanTileScale = 1.5f;

    /// <summary>The left edge and the width of the text and the other rewards beside the main tile.</summary>
    private const float PlanTextX = -220f;
    /// <summary>
    /// From -220 the column reaches 460 right of the stage's centre. The benefit badge's face
    /// begins at about 630 - 70 - 60 = 500, so a wider column would soon meet it.
    /// </summary>
    private const float PlanTextWidth = 680f;

    /// <summary>The day's other rewards are smaller than its main one.</summary>
    private const float PlanOtherScale = 0.8f;

    /// <summary>
    /// Puts the templates from All() into the catalogue under their own names. No scene is built
    /// here: the catalogue receives the templates with their callbacks.
    /// </summary>
    public static void Register(IContentCatalogue catalogue)
    {
        // Rejects a null catalogue before the templates are created.
        ArgumentNullException.ThrowIfNull(catalogue);
        foreach (var template in All())
        {
            // A name already in the catalogue keeps its template. One registered earlier under the
            // same key therefore wins over the one built here, and calling Register twice with the
            // same catalogue does no harm.
            if (!catalogue.Contains(template.Name)) catalogue.Register(template.Name, template);
        }
    }

    /// <summary>
    /// Creates new Template objects on each call. A template method added to this class has to be
    /// listed here too, or Register will not see it.
    /// </summary>
    public static IEnumerable<Template> All() =>
    [
        Bank(), SecondBuilderOffer(), SecondBuilderFree(), RewardPlanOffer(), TimedPack(), GoldUpgrade(), GoldUpgradeStory(),
        GachaBundle(), GoldUpgradeIcon(), StoryIcon(),
    ];

    // ---- bank ----

    public static Template Bank() => new(WindowKeys.BankWindow, root =>
    {
        // Frame has to run first, as it makes both the window component and the body used below.
        // The body measures 1560 - 36 = 1524 by 860 - 80 = 780, and scaled by 2/3 the card covers
        // 1040 x 573 of the 1280 x 720 screen.
        var body = OfferKit.Frame<BankWindowController>(root, new Vector2(1560f, 860f), "Bank", "UI_Bank_Title", GamePalette.Blue,
            Color.FromBytes(0x1C, 0x45, 0x80), out var window);
        // The view sits on the same root as the controller, which gets a reference to it; the
        // bank's widgets are stored on the view, not on the controller.
        var view = root.AddComponent<BankWindowView>();
        window.View = view;
        // The gems the packs give beside the cash they are paid with (the top bar is under the window's dim).
        var gems = BalancePill(body, "Gems", -170f);
        Gem(gems, Left, new Vector2(46f, 0f), 56f);
        view.DiamondsAmountText = BalanceAmount(gems);
        var cash = BalancePill(body, "Cash", 170f);
        Coin(cash, Left, new Vector2(46f, 0f), 52f);
        // Framed returns the body inside the border, so Parent is the bordered plate and the
        // component covers the whole pill. Cash gets a HudItemPanel bound to an item id, while the
        // gem amount is a plain label handed to the view.
        var cashPanel = cash.Parent!.AddComponent<HudItemPanel>();
        cashPanel.IdItem = "cash";
        cashPanel.TxtValue = BalanceAmount(cash);
        view.CashPanel = cashPanel;
        // Lowered by 70 to clear the pills: the row's top is at -70 + 280 = 210 above the body's
        // centre, and the pills end at 390 - 40 - 64 = 286.
        var row = Row(body, "Slots", Center, new Vector2(0f, -70f), new Vector2(1460f, 560f), 26f);
        // Filled in build order, so entry i of BankItems is the slot made with index i.
        var slots = new List<BankItem>();
        for (var i = 0; i < BankSlots; i++) slots.Add(BankSlot(row, i));
        view.BankItems = slots.ToArray();
    });

    /// <summary>
    /// Hangs a 300 wide pill from the body's top edge. With x at -170 and 170 the two pills end 20
    /// units either side of the middle, a gap of 40. Returns the inner body, for the icon and the
    /// amount.
    /// </summary>
    private static SceneObject BalancePill(SceneObject body, string name, float x) =>
        Framed(body, name, Top, new Vector2(x, -40f), new Vector2(300f, 64f), GamePalette.Navy, GamePalette.Border, 3f, pivot: Top);

    /// <summary>
    /// Starts 96 units in, past the icon centred at 46, whose right edge is at 74 at the most, and
    /// ends at 286 of the pill's 300.
    /// </summary>
    private static Label BalanceAmount(SceneObject pill) =>
        Text(pill, "Amount", "0", 38f, Color.White, Left, new Vector2(96f, 0f), new Vector2(190f, 56f), TextAlignment.Left, bold: true, pivot: Left);

    /// <summary>
    /// Builds one pack's card and returns its BankItem with the widgets assigned. The index changes
    /// the object's name and the size of the gem pile; amounts, limit, bonus and price start with
    /// neutral values for the item to replace.
    /// </summary>
    private static BankItem BankSlot(SceneObject row, int index)
    {
        var slot = UiBuild.Child(row, "Slot" + index);
        UiBuild.Rect(slot).SizeDelta = new Vector2(330f, 540f);
        // The row's layout group goes by preferred size, so the LayoutElement repeats the
        // SizeDelta set above. Keep the two equal when the slot's size changes, and the card
        // inside with them.
        var element = slot.AddComponent<LayoutElement>();
        element.PreferredWidth = 330f;
        element.PreferredHeight = 540f;
        var card = Framed(slot, "Card", Center, Vector2.Zero, new Vector2(330f, 540f), OfferKit.Card, GamePalette.Border, 3f);
        // The card's 330 less a 3 unit border on both sides gives 324, so the tint does not cover
        // the frame.
        Box(card, "Glow", Top, Vector2.Zero, new Vector2(324f, 200f), GamePalette.Gem.WithAlpha(0.12f), pivot: Top);
        // A pile of gems, taller for the later (bigger) packs.
        var pile = UiBuild.Child(card, "Pile");
        UiBuild.Place(pile, Top, new Vector2(0f, -40f), new Vector2(260f, 200f), Top);
        // Slot 0 gets 2 small gems and slot 3 gets 5, besides the large one added after the loop.
        var count = 2 + index;
        for (var g = 0; g < count; g++)
        {
            // Centres the gems on the pile at steps of 46. Two gems stand at -23 and 23; five
            // stand at -92, -46, 0, 46 and 92.
            var x = (g - (count - 1) / 2f) * 46f;
            // Raises the odd gems by 26, to -84 instead of -110, so the pile does not look like a
            // straight line.
            var y = -110f + (g % 2) * 26f;
            Gem(pile, Top, new Vector2(x, y), 92f);
        }
        // Added after the loop, so the large gem is drawn in front of the small ones.
        Gem(pile, Top, new Vector2(0f, -60f), 120f);
        var item = slot.AddComponent<BankItem>();
        var amount = Text(card, "Amount", "0", 44f, Color.White, Center, new Vector2(0f, -20f), new Vector2(310f, 60f), bold: true);
        item.AmountText = amount.SceneObject.AddComponent<LocalizationLabel>();
        item.AmountText.TextComponent = amount;
        // The amount is not known while the template is built, hence the zero and the switched-off
        // update on init. DayCaption, whose number is final, leaves that switch out.
        item.AmountText.Configure("UI_Bank_Amount", useFormatting: true, formatValue: 0, updateTextOnInit: false);
        var limit = Framed(card, "Limit", Center, new Vector2(0f, -80f), new Vector2(200f, 40f), GamePalette.Navy, GamePalette.Gold, 2f);
        var limitLabel = Text(limit, "Text", string.Empty, 24f, GamePalette.Gold, Center, Vector2.Zero, new Vector2(190f, 36f), bold: true);
        // The label sits on the plate's object, so hiding it hides the plate.
        item.LimitText = limit.Parent!.AddComponent<LocalizationLabel>();
        item.LimitText.TextComponent = limitLabel;
        item.LimitText.Configure("UI_Bank_Limit", useFormatting: true, formatValue: 0, updateTextOnInit: false);
        // Only a limited deal's card says so, on a ribbon along its top edge.
        var deal = Framed(card, "Deal", Top, new Vector2(0f, 14f), new Vector2(250f, 42f), GamePalette.Red, GamePalette.RedDark, 3f, pivot: Top);
        Localized(Text(deal, "Text", "Limited deal", 24f, Color.White, Center, Vector2.Zero, new Vector2(240f, 38f), bold: true), "UI_Kit_Bank_LimitedDeal");
        // Parent is the bordered frame round the body that Framed returned, so switching this
        // object takes border, fill and text together.
        item.DealRibbon = deal.Parent!;
        deal.Parent!.SetActive(false);
        // Badge returns its label, not its root. This holder gives the item a single object to
        // show or hide, with the rim, the disc and the text under it.
        var badgeRoot = UiBuild.Child(card, "BonusBadge");
        UiBuild.Place(badgeRoot, new Vector2(1f, 1f), new Vector2(-50f, -50f), new Vector2(96f, 96f));
        item.BonusBadgeText = OfferKit.Badge(badgeRoot, "Badge", Center, Vector2.Zero, 96f, GamePalette.Red, "+0", 26f);
        item.BonusBadge = badgeRoot;
        badgeRoot.SetActive(false);
        item.Button = OfferKit.PriceButton(card, "BuyButton", "Buy", GamePalette.Green, GamePalette.GreenDark, Bottom, new Vector2(0f, 24f),
            new Vector2(270f, 84f), 32f, "UI_Buy");
        // With the pivot on the lower edge, the 24 above is the gap under the button. A centred
        // pivot would let the 84 tall button hang 42 - 24 = 18 units below the card's edge. The
        // other bottom buttons get the same treatment.
        UiBuild.Rect(item.Button.SceneObject).Pivot = new Vector2(0.5f, 0f);
        return item;
    }

    // ---- builders ----

    public static Template SecondBuilderOffer() => new(WindowKeys.SecondBuilderOfferWindow, root =>
    {
        // The inner body is 1464 x 720. It holds two plates side by side: a builder to try on the
        // left, one to keep on the right.
        var body = OfferKit.Frame<SecondBuilderOfferWindowController>(root, new Vector2(1500f, 800f), "One more builder", "UI_SecondBuilder_Title",
            GamePalette.Orange, Color.FromBytes(0x9A, 0x4E, 0x12), out var window);
        var view = root.AddComponent<SecondBuilderOfferWindowView>();
        window.View = view;

        // The plate covers 30 to 590 from the body's left edge and the buy plate 634 to 1434,
        // which leaves 44 between them. Widening one means narrowing the other.
        var tryPlate = OfferKit.Plate(body, "Try", Left, new Vector2(30f, -10f), new Vector2(560f, 620f));
        // Plate returns its inner body, so the rect that was placed is the Parent's. Its pivot
        // goes to the left edge to make the 30 above a margin; the buy plate mirrors this on the
        // right.
        UiBuild.Rect(tryPlate.Parent!).Pivot = Left;
        OfferKit.Caption(tryPlate, "Caption", "Try a builder", Top, new Vector2(0f, -20f), 520f, "UI_SecondBuilder_Try");
        // The reward's tile shows the builder: no loose picture of it beside.
        view.TryRewardItem = RewardCellAt(tryPlate, "TryReward", new Vector2(0f, 70f), BuilderTileScale);
        var desc = Text(tryPlate, "Description", "A builder for {0}", 30f, WindowPalette.Text, Bottom, new Vector2(0f, 195f), new Vector2(520f, 50f));
        // Localized attaches the label component for the key, and Configure then names the key
        // again to turn on formatting, which the {0} in the text needs for the trial's length.
        view.TryDescLabel = Localized(desc, "UI_SecondBuilder_TryDesc");
        view.TryDescLabel.Configure("UI_SecondBuilder_TryDesc", useFormatting: true, formatValue: 0, updateTextOnInit: false);
        view.TryButton = OfferKit.PriceButton(tryPlate, "TryButton", "UI_free", GamePalette.Blue, Color.FromBytes(0x1C, 0x45, 0x80), Bottom,
            new Vector2(0f, 30f), new Vector2(320f, 90f), 34f);
        UiBuild.Rect(view.TryButton.SceneObject).Pivot = new Vector2(0.5f, 0f);
        // The same button is kept twice: the view holds the ColoredButton, with its caption and
        // price, and the window the plain Button inside it. The buy button below is shared out in
        // the same way.
        window.TryButton = view.TryButton.Button;

        var buyPlate = OfferKit.Plate(body, "Buy", Right, new Vector2(-30f, -10f), new Vector2(800f, 620f), Color.FromBytes(0x2A, 0x24, 0x44));
        UiBuild.Rect(buyPlate.Parent!).Pivot = Right;
        OfferKit.Caption(buyPlate, "Caption", "Builder for good", Top, new Vector2(0f, -20f), 700f, "UI_SecondBuilder_Buy");
        // The glow sits behind the reward's tiles, which show what is bought.
        OfferKit.Glow(buyPlate, "Glow", Center, new Vector2(0f, 30f), 380f, GamePalette.Gold.WithAlpha(0.3f));
        view.RewardContainer = OfferKit.RewardRow(buyPlate, "Rewards", Center, new Vector2(0f, 30f), new Vector2(560f, ResultWindowTemplates.CellHeight));
        // Scaling comes on top of the width given to the row: 560 x 1.3 = 728 drawn units, inside
        // the plate's 800.
        view.RewardContainer.SceneObject.Transform.LocalScale = new Vector3(BuilderTileScale, BuilderTileScale, 1f);
        view.BenefitText = OfferKit.Badge(buyPlate, "Benefit", Vector2.One, new Vector2(-70f, -70f), 120f, GamePalette.Red, "+0%", 32f);
        view.BuyButton = OfferKit.PriceButton(buyPlate, "BuyButton", "Buy", GamePalette.Green, GamePalette.GreenDark, Bottom, new Vector2(0f, 30f),
            new Vector2(360f, 90f), 36f, "UI_Buy");
        UiBuild.Rect(view.BuyButton.SceneObject).Pivot = new Vector2(0.5f, 0f);
        window.BuyButton = view.BuyButton.Button;
        // Built last so that it covers the plate's other children, the buy button included. It
        // starts switched off, and it is the Image's object, not the Image alone, that has to be
        // activated.
        view.LockImage = OfferKit.LockImage(buyPlate);
    });

    public static Template SecondBuilderFree() => new(WindowKeys.SecondBuilderFreeWindow, root =>
    {
        // This window has no separate view: the labels, the reward and the button go straight into
        // fields of the window component.
        var body = OfferKit.Frame<SecondBuilderFreeWindow>(root, new Vector2(960f, 700f), "Free builder", "UI_SecondBuilderFree_Title",
            GamePalette.Green, GamePalette.GreenDark, out var window);
        // The text above, clear of the glow behind the reward's tile (which shows the builder).
        var text = Text(body, "Text", string.Empty, 30f, WindowPalette.Text, Top, new Vector2(0f, -40f),
            new Vector2(820f, 90f), pivot: Top);
        // Says for how long, the same time the button offers.
        window.FreeTextLabel = text.SceneObject.AddComponent<LocalizationLabel>();
        window.FreeTextLabel.TextComponent = text;
        window.FreeTextLabel.Configure("UI_SecondBuilderFree_Text", useFormatting: true, formatValue: 0, updateTextOnInit: false);
        // The radius of 165 fits between the text, whose lower edge is 620 / 2 - 40 - 90 = 180
        // above the centre, and the button, whose top is 190 below it. It is built before the tile
        // so that it lies behind it.
        OfferKit.Glow(body, "Glow", Center, new Vector2(0f, 0f), 330f, GamePalette.Gold.WithAlpha(0.3f));
        window.RewardItem = RewardCellAt(body, "Reward", new Vector2(0f, 0f), BuilderTileScale);
        var (free, caption) = Button(body, "FreeButton", "Take for {0}", GamePalette.Green, GamePalette.GreenDark, Bottom, new Vector2(0f, 30f),
            new Vector2(420f, 90f), 34f);
        UiBuild.Rect(free.SceneObject).Pivot = new Vector2(0.5f, 0f);
        window.FreeButton = free;
        // The button is made without a key because its caption contains {0}. The label is added by
        // hand so that formatting can be turned on, as for the text above.
        window.FreeButtonLabel = caption.SceneObject.AddComponent<LocalizationLabel>();
        window.FreeButtonLabel.TextComponent = caption;
        window.FreeButtonLabel.Configure("UI_SecondBuilderFree_Button", useFormatting: true, formatValue: 0, updateTextOnInit: false);
    });

    /// <summary>The builder windows' reward tiles are shown larger, as the window's picture.</summary>
    public const float BuilderTileScale = 1.3f;

    /// <summary>
    /// Puts one tappable reward cell at a point relative to the parent's centre and returns its
    /// component. An outer holder takes the position and the scale, so the cell inside keeps its
    /// natural size, CellWidth by CellHeight, and the caller can enlarge it with one number.
    /// </summary>
    private static RewardItemWithButton RewardCellAt(SceneObject parent, string name, Vector2 position, float scale = 1f)
    {
        var holder = UiBuild.Child(parent, name);
        UiBuild.Place(holder, Center, position, new Vector2(ResultWindowTemplates.CellWidth, ResultWindowTemplates.CellHeight));
        holder.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var cell = parent.World.Instantiate(OfferKit.RewardCell(), holder.Transform);
        // Places the cell over the holder explicitly, so the result does not depend on the
        // placement the cell got from its own template.
        UiBuild.Place(cell, Center, Vector2.Zero, new Vector2(ResultWindowTemplates.CellWidth, ResultWindowTemplates.CellHeight));
        // The lookup finds the component because OfferKit.RewardCell builds its cells with
        // RewardItemWithButton; switching the template to another item type would break this line.
        return cell.GetComponent<RewardItemWithButton>()!;
    }

    // ---- reward plan ----

    public static Template RewardPlanOffer() => new(WindowKeys.HeroOfferRewardPlanWindow, root =>
    {
        // The inner body is 1544 x 800: day tabs down the left side, the stage for the chosen day
        // beside them and a strip for the purchase state below the stage.
        var body = OfferKit.Frame<HeroOfferRewardPlanWindowController>(root, new Vector2(1580f, 880f), "Reward plan", "UI_RewardPlan_Title",
            OfferKit.Purple, OfferKit.PurpleDark, out var window);
        var view = root.AddComponent<HeroOfferRewardPlanWindowView>();
        window.View = view;

        var tabsColumn = Column(body, "Days", new Vector2(0f, 1f), new Vector2(110f, -40f), new Vector2(190f, 700f), 10f);
        // Moves the pivot to the middle of the top edge, so the column hangs 40 units below the
        // body's top and spans 110 - 95 = 15 to 205 from its left.
        UiBuild.Rect(tabsColumn).Pivot = new Vector2(0.5f, 1f);
        var controller = tabsColumn.AddComponent<SimpleTabsGroupController>();
        var tabs = new List<SimpleTabView>();
        // Days count from 1 while the array counts from 0: Tabs[0] has Id 1 and Tabs[6] has Id 7.
        // Code that goes from a tab to its day should use the Id, not the position.
        for (var day = 1; day <= PlanTabs; day++) tabs.Add(DayTab(tabsColumn, day));
        controller.Tabs = tabs.ToArray();
        view.TabsGroupController = controller;

        // The shift of 110 makes room for the tabs. The stage begins at 772 + 110 - 630 = 252 from
        // the body's left edge, 47 past the tab column, and ends 32 short of the right edge.
        var stage = OfferKit.Plate(body, "Stage", Center, new Vector2(110f, 40f), new Vector2(1260f, 560f), Color.FromBytes(0x26, 0x22, 0x40));
        // One composition: the day's heading across the top, under it the main reward's tile over its glow on the left
        // and, beside the tile, its name, what it is and the day's other rewards; the description along the foot.
        var dayTitle = Text(stage, "DayTitle", "Day 1", 56f, GamePalette.Gold, Top, new Vector2(0f, -30f), new Vector2(700f, 70f), bold: true);
        // Hint panels opened from the reward keep the day's title and the benefit badge in view where they can.
        dayTitle.SceneObject.AddComponent<Orv.Hints.Runtime.TooltipKeepOut>();
        view.DayTitle = dayTitle.SceneObject.AddComponent<LocalizationLabel>();
        view.DayTitle.TextComponent = dayTitle;
        // Starts at day 1. The number is a format value, so the heading can follow the selected
        // tab without a new key.
        view.DayTitle.Configure("UI_RewardPlan_Day", useFormatting: true, formatValue: 1, updateTextOnInit: false);
        // Centred on the same point as the main reward and built before it, so it shines from
        // behind the tile.
        OfferKit.Glow(stage, "Glow", Center, new Vector2(PlanTileX, PlanTileY), 380f, GamePalette.Gold.WithAlpha(0.35f));
        view.MainReward = RewardCellAt(stage, "MainReward", new Vector2(PlanTileX, PlanTileY), PlanTileScale);
        // Beside the tile a column centred on it: the name, what it is and, when the day gives more, the other rewards.
        var info = UiBuild.Stack<VerticalLayoutGroup>(stage, "Info", Center, new Vector2(PlanTextX + PlanTextWidth / 2f, PlanTileY),
            new Vector2(PlanTextWidth, 380f), 8f, LayoutAlignment.MiddleLeft).SceneObject;
        var name = Text(info, "MainName", string.Empty, 46f, Color.White, Center, Vector2.Zero, new Vector2(PlanTextWidth, 64f), TextAlignment.Left, bold: true);
        // Wrapping is off, so a long name stays on one line and shrinks from 46 down to 26 at the
        // smallest to fit the column.
        name.WordWrap = false;
        name.AutoSize = true;
        name.FontSizeMax = 46f;
        name.FontSizeMin = 26f;
        view.MainRewardName = name;
        var what = Text(info, "MainWhat", string.Empty, 28f, WindowPalette.Muted, Center, Vector2.Zero, new Vector2(PlanTextWidth, 76f), TextAlignment.Left);
        // The explanation may shrink too, from 28 to 18, but keeps the wrapping Text gave it, in a
        // box 76 units tall.
        what.AutoSize = true;
        what.FontSizeMax = 28f;
        what.FontSizeMin = 18f;
        view.MainRewardWhat = what;
        // Caption 40, gap 4, then the cells at their drawn height. The name (64), the explanation
        // (76) and two gaps of 8 leave 224 of the column's 380 for this block, so at a scale of
        // 0.8 CellHeight may be 225 at the most.
        var othersHeight = 40f + 4f + ResultWindowTemplates.CellHeight * PlanOtherScale;
        var others = UiBuild.Stack<VerticalLayoutGroup>(info, "Others", Center, Vector2.Zero, new Vector2(PlanTextWidth, othersHeight), 4f,
            LayoutAlignment.UpperLeft).SceneObject;
        var also = OfferKit.Caption(others, "OtherCaption", "Also that day", Center, Vector2.Zero, PlanTextWidth, "UI_RewardPlan_Also", 26f);
        also.Alignment = TextAlignment.Left;
        // Holds the whole block, not just the caption, so hiding it on a day with a single reward
        // removes the heading and the row together and the column centres what is left.
        view.OtherRewardsCaption = others;
        // A layout group measures a child by its rect, not by its scale. The holder has the drawn
        // size, and the scaled row sits inside it where the stack does not measure it.
        var holder = UiBuild.Child(others, "RewardsHolder");
        UiBuild.Place(holder, Center, Vector2.Zero, new Vector2(PlanTextWidth, ResultWindowTemplates.CellHeight * PlanOtherScale));
        // The width is divided by the scale so that it comes out right once shrunk: 680 / 0.8 =
        // 850, and 850 x 0.8 = 680 again. The height stays unscaled because the line below scales
        // both.
        view.RewardContainer = OfferKit.RewardRow(holder, "Rewards", Center, Vector2.Zero,
            new Vector2(PlanTextWidth / PlanOtherScale, ResultWindowTemplates.CellHeight));
        view.RewardContainer.SceneObject.Transform.LocalScale = new Vector3(PlanOtherScale, PlanOtherScale, 1f);
        // They line up under the caption, from its left edge.
        view.RewardContainer.SceneObject.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = LayoutAlignment.MiddleLeft;
        // What buying the plan gives, as a caption along the stage's foot under the rewards.
        var desc = Text(stage, "Description", string.Empty, 30f, WindowPalette.Text, Bottom, new Vector2(0f, 22f), new Vector2(1180f, 70f), pivot: Bottom);
        desc.AutoSize = true;
        desc.FontSizeMax = 30f;
        desc.FontSizeMin = 20f;
        // No key is configured here, unlike for the day's title: the description starts out empty
        // and its wording is left to the view.
        view.DescriptionLabel = desc.SceneObject.AddComponent<LocalizationLabel>();
        view.DescriptionLabel.TextComponent = desc;
        view.BenefitText = OfferKit.Badge(stage, "Benefit", Vector2.One, new Vector2(-70f, -70f), 120f, GamePalette.Red, "+0%", 32f);
        // The label's parent is the badge's root, so the keep-out takes in the 120 unit disc
        // rather than the text's box of about 79 x 60.
        view.BenefitText.SceneObject.Parent!.AddComponent<Orv.Hints.Runtime.TooltipKeepOut>();

        var states = UiBuild.Child(body, "States");
        // The strip's top is 30 + 110 = 140 above the body's lower edge, 20 below the stage, which
        // ends at 160. It shares the stage's shift of 110 and its width, so the two line up.
        UiBuild.Place(states, Bottom, new Vector2(110f, 30f), new Vector2(1260f, 110f), new Vector2(0.5f, 0f));
        // The buy button, the claim button, the claimed plate and the waiting timer are stacked on
        // the same centre. This one starts visible and the other three switched off, so showing
        // one of them means hiding the one before it.
        view.BuyButton = OfferKit.PriceButton(states, "BuyButton", "Buy", GamePalette.Green, GamePalette.GreenDark, Center, Vector2.Zero,
            new Vector2(380f, 94f), 38f, "UI_Buy");
        var (claim, _) = Button(states, "ClaimButton", "Claim", GamePalette.Gold, GamePalette.GoldDark, Center, Vector2.Zero, new Vector2(380f, 94f), 38f, "UI_Claim");
        view.ClaimButton = claim;
        claim.SceneObject.SetActive(false);
        var claimed = Framed(states, "AlreadyClaimed", Center, Vector2.Zero, new Vector2(420f, 80f), GamePalette.Navy, GamePalette.Green, 3f);
        Check(claimed, Left, new Vector2(40f, 0f), 50f, GamePalette.Green);
        Localized(Text(claimed, "Text", "Claimed", 34f, GamePalette.Green, Center, new Vector2(20f, 0f), new Vector2(300f, 70f), bold: true), "UI_Claimed");
        view.AlreadyClaimedContainer = claimed.Parent!;
        claimed.Parent!.SetActive(false);
        var wait = Framed(states, "Wait", Center, Vector2.Zero, new Vector2(460f, 80f), GamePalette.Navy, GamePalette.Gold, 3f);
        HudArt.IconAt(wait, "Clock", "clock", Left, new Vector2(44f, 0f), 52f);
        view.WaitTimeText = Text(wait, "Timer", "00:00:00", 40f, GamePalette.Gold, Center, new Vector2(24f, 0f), new Vector2(320f, 70f), bold: true);
        // The container is the outer frame, so border, clock and digits go together; WaitTimeText
        // stays separate because the digits change while the plate is up.
        view.WaitTimeContainer = wait.Parent!;
        wait.Parent!.SetActive(false);
        // Last in the strip, so it lies over whichever state is showing. It darkens the strip and
        // leaves the stage with the rewards as it is.
        view.LockImage = OfferKit.LockImage(states);
    });

    /// <summary>
    /// Builds one tab with both its looks on top of each other, the plain one on and the selected
    /// one off. The SimpleTabView gets both frames, so selecting a day is a matter of swapping two
    /// objects, with nothing rebuilt.
    /// </summary>
    private static SimpleTabView DayTab(SceneObject column, int day)
    {
        var tab = UiBuild.Child(column, "Day" + day);
        UiBuild.Rect(tab).SizeDelta = new Vector2(190f, 86f);
        var element = tab.AddComponent<LayoutElement>();
        element.PreferredWidth = 190f;
        element.PreferredHeight = 86f;
        var inactive = Framed(tab, "Inactive", Center, Vector2.Zero, new Vector2(190f, 86f), GamePalette.Navy, GamePalette.Border, 3f);
        DayCaption(Text(inactive, "Text", "Day " + day, 30f, WindowPalette.Muted, Center, Vector2.Zero, new Vector2(180f, 80f), bold: true), day);
        var active = Framed(tab, "Active", Center, Vector2.Zero, new Vector2(190f, 86f), OfferKit.Purple, GamePalette.Gold, 4f);
        DayCaption(Text(active, "Text", "Day " + day, 32f, Color.White, Center, Vector2.Zero, new Vector2(180f, 80f), bold: true), day);
        active.Parent!.SetActive(false);
        var button = tab.AddComponent<Button>();
        // The transparent panel on the tab itself gives the button a full 190 x 86 area that stays
        // the same whichever look is switched on.
        button.TargetGraphic = UiBuild.Panel(tab, Color.Clear);
        var view = tab.AddComponent<SimpleTabView>();
        view.Id = day;
        view.ActiveTab = active.Parent;
        view.InactiveTab = inactive.Parent;
        view.TabButton = button;
        return view;
    }

    // ---- timed pack ----

    public static Template TimedPack() => new(WindowKeys.TimedPackWindow, root =>
    {
        // As tall as the task list and the button row under it need.
        var body = OfferKit.Frame<TimedPackWindow>(root, new Vector2(1500f, 760f), "Street pack", null, OfferKit.Teal, OfferKit.TealDark,
            out var window);
        // The pack's own title replaces the caption.
        window.TitleText = root.GetComponentsInChildren<Label>(includeInactive: true).First(l => l.SceneObject.Name == "Title");

        // The body holds two pages of the same size, this one for a pack under way and Complete
        // for a finished one. The button strip is their sibling, so it does not vanish when a page
        // is switched off.
        var active = UiBuild.Child(body, "Active");
        UiBuild.Fill(active);
        var activePanel = active.AddComponent<TimedPackWindowActivePanel>();
        window.ActivePanel = activePanel;
        var header = UiBuild.Child(active, "Header");
        UiBuild.Place(header, Top, new Vector2(0f, -24f), new Vector2(700f, 70f), Top);
        var headerPanel = header.AddComponent<TimedPackWindowHeaderPanel>();
        // The timer is shifted left to leave room for the info button: it spans -230 to 150 round
        // the header's centre, and the button 177 to 243.
        var timerPlate = Framed(header, "Timer", Center, new Vector2(-40f, 0f), new Vector2(380f, 66f), GamePalette.Navy, GamePalette.Gold, 3f);
        timerPlate.Parent!.AddComponent<CanvasGroup>();
        HudArt.IconAt(timerPlate, "Clock", "clock", Left, new Vector2(40f, 0f), 50f);
        var timerPanel = header.AddComponent<TimedPackWindowHeaderTimerPanel>();
        timerPanel.TimerText = Text(timerPlate, "Text", "00:00:00", 38f, GamePalette.Gold, Center, new Vector2(26f, 0f), new Vector2(300f, 60f), bold: true);
        // Goes on the plate that was given a CanvasGroup above, so the two share one object and
        // the group covers the plate with its clock and digits.
        timerPanel.TimerBlink = timerPlate.Parent!.AddComponent<TimerBlink>();
        var (info, infoCaption) = Button(header, "InfoButton", "i", GamePalette.Blue, Color.FromBytes(0x1C, 0x45, 0x80), Center, new Vector2(210f, 0f),
            new Vector2(66f, 66f), 40f);
        UiBuild.IconInPlaceOf(infoCaption, IconIds.Info, 14f);
        timerPanel.InfoButton = info;
        headerPanel.TimerPanel = timerPanel;
        activePanel.Header = headerPanel;
        OfferKit.Caption(active, "RewardsCaption", "Pack rewards", Top, new Vector2(-360f, -120f), 500f, "UI_TimedPack_Rewards");
        // The rewards fill a plate as tall as the task list beside it, larger, over a glow.
        var prize = OfferKit.Plate(active, "Prize", Top, new Vector2(-360f, -160f), new Vector2(600f, PackListHeight), Color.FromBytes(0x26, 0x22, 0x40));
        UiBuild.Rect(prize.Parent!).Pivot = Top;
        OfferKit.Glow(prize, "Glow", Center, Vector2.Zero, 360f, GamePalette.Gold.WithAlpha(0.3f));
        activePanel.Rewards = RewardsPanel(prize, Vector2.Zero, 480f, Center);
        // 480 x 1.25 = 600, the width of the plate. Raising the scale means lowering the 480
        // passed above, or a full row will stick out.
        activePanel.Rewards.SceneObject.Transform.LocalScale = new Vector3(PackRewardScale, PackRewardScale, 1f);
        OfferKit.Caption(active, "QuestsCaption", "Tasks", Top, new Vector2(340f, -120f), 500f, "UI_TimedPack_Tasks");
        var quests = UiBuild.Child(active, "Quests");
        // The list covers -20 to 700 from the centre, 40 right of the prize plate, which ends at
        // -60. Its rows hang from the top edge, so they line up with the top of that plate.
        UiBuild.Place(quests, Top, new Vector2(340f, -160f), new Vector2(720f, 420f), Top);
        var questsPanel = quests.AddComponent<TimedPackWindowQuestsPanel>();
        var items = new List<TimedPackWindowQuestItemPanel>();
        for (var i = 0; i < PackQuests; i++) items.Add(QuestItem(quests, i));
        questsPanel.QuestItems = items.ToArray();
        activePanel.Quests = questsPanel;
        // The page has its own info panel, and so does the Complete page, because a panel inside a
        // page disappears with it.
        activePanel.Info = InfoPanel(active);

        var complete = UiBuild.Child(body, "Complete");
        UiBuild.Fill(complete);
        var completePanel = complete.AddComponent<TimedPackWindowCompletePanel>();
        OfferKit.Glow(complete, "Glow", Center, new Vector2(0f, 60f), 420f, GamePalette.Gold.WithAlpha(0.35f));
        // Sets three stars in an arc. For i = -1, 0 and 1 they stand at x -110, 0 and 110 and y
        // -86, -70 and -86, with sizes 76, 100 and 76, so the middle one is higher and larger.
        for (var i = -1; i <= 1; i++) Star(complete, Top, new Vector2(i * 110f, -70f - MathF.Abs(i) * 16f), i == 0 ? 100f : 76f, GamePalette.Gold);
        Localized(Text(complete, "Title", "Pack complete!", 50f, GamePalette.Gold, Top, new Vector2(0f, -150f), new Vector2(900f, 70f), bold: true),
            "UI_TimedPack_Complete");
        // Without an anchor the row hangs from the top edge, 250 units down and below the title.
        // It stays at its natural scale, unlike the one on the active page.
        completePanel.Rewards = RewardsPanel(complete, new Vector2(0f, -250f), 1100f);
        completePanel.Info = InfoPanel(complete);
        complete.SetActive(false);
        window.CompletePanel = completePanel;

        var buttons = UiBuild.Child(body, "Buttons");
        // The strip's top lies 680 - 26 - 100 = 554 below the body's top, and the task list ends
        // at 160 + 388 = 548. With 6 units to spare, a taller list needs a taller window.
        UiBuild.Place(buttons, Bottom, new Vector2(0f, 26f), new Vector2(800f, 100f), new Vector2(0.5f, 0f));
        var buttonPanel = buttons.AddComponent<TimedPackWindowButtonPanel>();
        var (completeButton, _) = Button(buttons, "CompleteButton", "Complete", GamePalette.Gold, GamePalette.GoldDark, Center, Vector2.Zero,
            new Vector2(380f, 94f), 38f, "UI_Complete");
        // The mission button below is placed on the same centre, so the button panel is given both
        // and should show one at a time.
        buttonPanel.CompleteButton = completeButton;
        // Wide enough for the lock to sit left of the caption.
        var (_, mission, missionCaption) = Kit.ColoredButton(buttons, "MissionButton", "UI_TimedPack_Mission", GamePalette.Red, GamePalette.RedDark, Center, Vector2.Zero,
            new Vector2(480f, 94f), 36f, "UI_TimedPack_Mission");
        // The caption keeps clear of the lock and shrinks to fit a longer translation.
        var captionRect = UiBuild.Rect(missionCaption.SceneObject);
        // The lock is centred at 36 and 50 wide, so it ends at 61 and the caption starts at 72.
        // The vertical offsets are passed through unchanged.
        captionRect.OffsetMin = new Vector2(72f, captionRect.OffsetMin.Y);
        captionRect.OffsetMax = new Vector2(-12f, captionRect.OffsetMax.Y);
        missionCaption.WordWrap = false;
        missionCaption.AutoSize = true;
        // Takes the size the caption was created with as the upper limit, so a short text looks as
        // before and a long one shrinks to 22 at the smallest.
        missionCaption.FontSizeMax = missionCaption.FontSize;
        missionCaption.FontSizeMin = 22f;
        buttonPanel.MissionButton = mission;
        var decoration = UiBuild.Child(mission.SceneObject, "Locked");
        UiBuild.Fill(decoration);
        // Does not catch raycasts, so a tap on the dimmed button still reaches the button under
        // the decoration.
        UiBuild.Panel(decoration, new Color(0.1f, 0.1f, 0.12f, 0.6f), raycast: false);
        Lock(decoration, Left, new Vector2(36f, 4f), 50f);
        buttonPanel.MissionButtonDecoration = decoration;
        window.ButtonPanel = buttonPanel;
    });

    /// <summary>The height of the pack's task list (its rows and the gaps between).</summary>
    private const float PackListHeight = PackQuests * 134f - 14f;

    /// <summary>The pack's rewards are shown larger than a plain reward row.</summary>
    public const float PackRewardScale = 1.25f;

    /// <summary>
    /// Makes a row the pack's rewards are put into and returns its panel. The anchor, Top when none
    /// is given, also becomes the pivot: a top row grows downwards, a centred one evenly both ways.
    /// </summary>
    private static TimedPackWindowRewardsPanel RewardsPanel(SceneObject parent, Vector2 position, float width, Vector2? anchor = null)
    {
        var row = Row(parent, "Rewards", anchor ?? Top, position, new Vector2(width, ResultWindowTemplates.CellHeight), 16f);
        UiBuild.Rect(row).Pivot = anchor ?? Top;
        // Makes the row fit its tiles, so the size given above is a starting size; the pivot
        // decides which point stays put when the row resizes.
        OfferKit.TileGroup(row);
        var panel = row.AddComponent<TimedPackWindowRewardsPanel>();
        panel.Parent = row.Transform;
        panel.ItemTemplate = OfferKit.RewardCell();
        return panel;
    }

    /// <summary>
    /// Builds one task row and returns its panel. Rows are 120 tall at steps of 134, so indexes 0,
    /// 1 and 2 start at 0, -134 and -268 with gaps of 14. Changing the step means changing
    /// PackListHeight too.
    /// </summary>
    private static TimedPackWindowQuestItemPanel QuestItem(SceneObject parent, int index)
    {
        var row = Framed(parent, "Quest" + index, Top, new Vector2(0f, -index * 134f), new Vector2(720f, 120f), OfferKit.Card, GamePalette.Border, 3f,
            pivot: Top);
        // Added to the outer frame rather than the inner body, so the component's object is the
        // whole row with its border.
        var item = row.Parent!.AddComponent<TimedPackWindowQuestItemPanel>();
        item.DescriptionText = Text(row, "Description", string.Empty, 28f, WindowPalette.Text, Left, new Vector2(112f, 16f), new Vector2(400f, 44f),
            TextAlignment.Left, pivot: Left);
        item.ProgressText = Text(row, "Progress", string.Empty, 26f, GamePalette.Gold, Left, new Vector2(112f, -24f), new Vector2(400f, 40f),
            TextAlignment.Left, bold: true, pivot: Left);
        // A task under way shows the resource it asks for (an orange stopwatch for a task without one); a finished one the check below.
        item.InProgressObject = UiBuild.Icon(row, "InProgress", IconIds.Timer, Left, new Vector2(44f, 0f), new Vector2(56f, 56f), GamePalette.Orange).SceneObject;
        // Shares its centre with the stopwatch above and the check below. It starts switched off,
        // so whoever turns it on has to turn the stopwatch off, or the two overlap.
        var resource = UiBuild.Child(row, "Resource");
        UiBuild.Place(resource, Left, new Vector2(44f, 0f), new Vector2(64f, 64f));
        item.ResourceIcon = UiBuild.Panel(resource, Color.White, raycast: false);
        item.ResourceIcon.PreserveAspect = true;
        resource.SetActive(false);
        // Groups the check on the left and the word on the right under one object, so they appear
        // together. The word lies where the Go button is, so the button has to be hidden when this
        // is shown.
        var done = UiBuild.Child(row, "Done");
        UiBuild.Fill(done);
        Check(done, Left, new Vector2(44f, 0f), 56f, GamePalette.Green);
        Localized(Text(done, "Text", "Done", 30f, GamePalette.Green, Right, new Vector2(-40f, 0f), new Vector2(180f, 50f), bold: true, pivot: Right), "UI_Done");
        item.DoneObject = done;
        var (_, go, _) = Kit.ColoredButton(row, "GoButton", "UI_Go", GamePalette.Green, GamePalette.GreenDark, Right, new Vector2(-110f, 0f), new Vector2(180f, 76f), 32f);
        // PriceButton does this wiring for the buttons it makes. This one comes straight from Kit,
        // so the caption's styler has to be attached and handed over here.
        var styler = go.SceneObject.GetComponentInChildren<Label>()!.SceneObject.AddComponent<TextStyler>();
        styler.TextElement = go.SceneObject.GetComponentInChildren<Label>();
        go.Title = styler;
        go.InactiveFontStyleName = string.Empty;
        item.GoButton = go;
        return item;
    }

    /// <summary>
    /// Builds a hidden message box: a veil over the screen, a plate with a title and a body text on
    /// it, and an OK button. The veil and the plate are children of one object, which is the one to
    /// switch on.
    /// </summary>
    private static TimedPackWindowInfoPanel InfoPanel(SceneObject parent)
    {
        var o = UiBuild.Child(parent, "Info");
        UiBuild.Fill(o);
        // Made far larger than the page because it must reach past the window's card to the
        // screen's edges: at 2/3 scale it covers about 2667 units each way, against a screen of
        // 1280 x 720.
        var veil = Box(o, "Veil", Center, Vector2.Zero, new Vector2(4000f, 4000f), new Color(0f, 0f, 0f, 0.6f), raycast: true);
        var closeVeil = veil.AddComponent<Button>();
        closeVeil.TargetGraphic = veil.GetComponent<Image>();
        var plate = Framed(o, "Plate", Center, Vector2.Zero, new Vector2(900f, 520f), WindowPalette.Frame, GamePalette.Gold, 4f);
        var panel = o.AddComponent<TimedPackWindowInfoPanel>();
        panel.Background = veil;
        panel.TitleText = Text(plate, "Title", string.Empty, 42f, GamePalette.Gold, Top, new Vector2(0f, -30f), new Vector2(820f, 60f), bold: true);
        panel.BodyText = Text(plate, "Body", string.Empty, 30f, WindowPalette.Text, Center, new Vector2(0f, -20f), new Vector2(800f, 300f));
        var (ok, _) = Button(plate, "OkButton", "OK", GamePalette.Green, GamePalette.GreenDark, Bottom, new Vector2(0f, 24f), new Vector2(260f, 84f), 34f, "UI_Ok");
        UiBuild.Rect(ok.SceneObject).Pivot = new Vector2(0.5f, 0f);
        // The veil counts as a close button, so a tap beside the plate closes the panel just as OK
        // does.
        panel.CloseButtons = [ok, closeVeil];
        o.SetActive(false);
        return panel;
    }

    // ---- hero gold upgrade ----

    /// <summary>The tint that turns the offer's hero golden: warm light tones, dark ones bronze.</summary>
    public static readonly Color GoldenFigure = Color.FromBytes(0xFF, 0xD4, 0x5C);

    public static Template GoldUpgrade() => new(WindowKeys.HeroOfferGoldUpgradeWindow, root =>
    {
        var body = OfferKit.Frame<HeroOfferGoldUpgradeWindowController>(root, new Vector2(1400f, 800f), "Hero gold upgrade", "UI_GoldUpgrade_Title",
            GamePalette.Gold, GamePalette.GoldDark, out var window);
        var view = root.AddComponent<HeroOfferGoldUpgradeWindowView>();
        window.View = view;
        var stage = OfferKit.Plate(body, "Stage", Top, new Vector2(0f, -30f), new Vector2(1300f, 470f), Color.FromBytes(0x33, 0x28, 0x1A));
        UiBuild.Rect(stage.Parent!).Pivot = Top;
        // The glow, the floor shadow and the hero share the same line, 230 from the stage's left
        // edge, and are built from back to front. To move the hero, move all three.
        OfferKit.Glow(stage, "Glow", Left, new Vector2(230f, 10f), 420f, GamePalette.Gold.WithAlpha(0.4f));
        var floor = Box(stage, "Floor", Left, new Vector2(230f, -170f), new Vector2(300f, 50f), new Color(0f, 0f, 0f, 0.35f));
        // A round sprite stretched to 300 x 50 becomes a flat ellipse, which reads as a shadow
        // under the hero's feet.
        floor.GetComponent<Image>()!.Sprite = HudArt.Icon("circle");
        var figure = UiBuild.Child(stage, "Hero");
        UiBuild.Place(figure, Left, new Vector2(230f, 10f), new Vector2(330f, 440f));
        // Starts as a white image without a picture. The view also gets the world's portrait
        // studio and the golden tint below, so the figure can be filled in once the hero is known.
        view.HeroFigure = UiBuild.Panel(figure, Color.White, raycast: false);
        view.HeroFigure.PreserveAspect = true;
        view.Studio = Orv.Content.GameUi.Heroes.HeroPortraitStudio.Of(root.World);
        view.FigureTint = GoldenFigure;
        view.HeroName = Text(stage, "HeroName", string.Empty, 44f, GamePalette.Gold, Top, new Vector2(200f, -40f), new Vector2(700f, 60f), bold: true);
        OfferKit.Caption(stage, "RewardsCaption", "In the deal", Top, new Vector2(200f, -110f), 700f, "UI_GoldUpgrade_Rewards");
        // Built before the reward row so that it lies behind the tiles, and hidden to begin with.
        // The view gets the object itself as GlowView.
        var glow = Box(stage, "ConversionGlow", Center, Vector2.Zero, new Vector2(190f, 210f), GamePalette.Gold.WithAlpha(0.45f));
        glow.SetActive(false);
        view.GlowView = glow;
        // The row spans -180 to 580 round the stage's centre, right of the hero, whose box ends at
        // -255. The cells are the named kind, with the reward's name under the tile.
        view.RewardContainer = OfferKit.RewardRow(stage, "Rewards", Center, new Vector2(200f, -20f), new Vector2(760f, ResultWindowTemplates.CellHeight),
            named: true);
        view.BenefitText = OfferKit.Badge(stage, "Benefit", Vector2.One, new Vector2(-80f, -80f), 130f, GamePalette.Red, "+0%", 34f);
        var desc = Text(body, "Text", "Turn your hero golden and keep the shards.", 30f, WindowPalette.Text, Bottom, new Vector2(0f, 150f), new Vector2(1100f, 50f));
        Localized(desc, "UI_GoldUpgrade_Text");
        view.BuyButton = OfferKit.PriceButton(body, "BuyButton", "Buy", GamePalette.Green, GamePalette.GreenDark, Bottom, new Vector2(0f, 36f),
            new Vector2(400f, 96f), 38f, "UI_Buy");
        UiBuild.Rect(view.BuyButton.SceneObject).Pivot = new Vector2(0.5f, 0f);
        // A child of the button here, so it darkens the button and the hero and the rewards stay
        // in view.
        view.LockImage = OfferKit.LockImage(view.BuyButton.SceneObject);
    });

    /// <summary>
    /// Lays the offer's quest chain out as a row of cards with one shared button under it. The view
    /// keeps the cards in chain order, so QuestCards[0] is the card numbered 1.
    /// </summary>
    public static Template GoldUpgradeStory() => new(WindowKeys.HeroOfferGoldUpgradeStoryWindow, root =>
    {
        var body = OfferKit.Frame<HeroOfferGoldUpgradeStoryWindowController>(root, new Vector2(1500f, 780f), "Sugar run", "UI_GoldUpgradeStory_Title",
            GamePalette.Gold, GamePalette.GoldDark, out var window);
        var view = root.AddComponent<HeroOfferGoldUpgradeStoryWindowView>();
        window.View = view;
        var text = Text(body, "Text", "Bring what each job asks for and the crew pays you back.", 30f, WindowPalette.Text, Top, new Vector2(0f, -40f),
            new Vector2(1300f, 50f));
        Localized(text, "UI_GoldUpgradeStory_Text");
        var row = Row(body, "Cards", Center, new Vector2(0f, 10f), new Vector2(1400f, StoryCardHeight + 20f), 22f);
        // The target is the row as a whole, not a single card.
        view.HintTarget = row;
        var cards = new List<HeroOfferGoldUpgradeStoryWindowCard>();
        for (var i = 0; i < StoryCards; i++) cards.Add(StoryCard(row, i));
        view.QuestCards = cards.ToArray();
        var (main, caption) = Button(body, "MainButton", "UI_Find", GamePalette.Green, GamePalette.GreenDark, Bottom, new Vector2(0f, 36f),
            new Vector2(400f, 96f), 38f);
        UiBuild.Rect(main.SceneObject).Pivot = new Vector2(0.5f, 0f);
        window.MainButton = main;
        // The button goes to the window and its caption to the view. The caption is created
        // without a key, so its wording can change with the state of the chain.
        view.ButtonText = caption;
    });

    public const float StoryCardWidth = 240f;
    public const float StoryCardHeight = 400f;
    private const float StoryPaysScale = 0.6f;
    /// <summary>
    /// A key of its own, because this cell is built with the plain RewardItem; sharing
    /// OfferKit.RewardCellKey would give one key to two different cells.
    /// </summary>
    private const string StoryPaysCellKey = "OfferStoryPaysCell";

    /// <summary>
    /// Builds one quest's card in layers, from back to front: the number, the job with its pay, the
    /// ready strip, the done cover and the hidden cover. The later layers start switched off, and
    /// the card component gets a reference to each for showing the quest's state.
    /// </summary>
    private static HeroOfferGoldUpgradeStoryWindowCard StoryCard(SceneObject row, int index)
    {
        var o = UiBuild.Child(row, "Card" + index);
        UiBuild.Rect(o).SizeDelta = new Vector2(StoryCardWidth, StoryCardHeight);
        var element = o.AddComponent<LayoutElement>();
        element.PreferredWidth = StoryCardWidth;
        element.PreferredHeight = StoryCardHeight;
        var frame = Framed(o, "Frame", Center, Vector2.Zero, new Vector2(StoryCardWidth, StoryCardHeight), OfferKit.Card, GamePalette.Border, 3f);
        // Cards are numbered from 1, so index 0 shows "1". The invariant culture keeps the digits
        // the same on every device.
        Text(frame, "Number", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 30f, WindowPalette.Muted, Top, new Vector2(0f, -20f),
            new Vector2(200f, 40f), bold: true);
        // What the job asks for, how many the player has of how many it needs, and below what it pays.
        var image = UiBuild.Child(frame, "Image");
        UiBuild.Fill(image);
        // The resource's own picture, as the top bar and the reward tiles draw it; a crate while it has none.
        var crate = UiBuild.Child(image, "Crate");
        UiBuild.Fill(crate);
        ItemKit.Crate(crate, Center, new Vector2(0f, 92f), 104f);
        // Takes the same 104 unit square as the crate and starts off while the crate is on. The
        // card holds both, as AsksIcon and AsksFallback, and should show one of them.
        var asks = UiBuild.Child(image, "Asks");
        UiBuild.Place(asks, Center, new Vector2(0f, 92f), new Vector2(104f, 104f));
        var asksIcon = UiBuild.Panel(asks, Color.White, raycast: false);
        asksIcon.PreserveAspect = true;
        asks.SetActive(false);
        var card = o.AddComponent<HeroOfferGoldUpgradeStoryWindowCard>();
        card.QuestImage = image;
        card.AsksIcon = asksIcon;
        card.AsksFallback = crate;
        card.CountText = Text(image, "Count", "0/0", 34f, Color.White, Center, new Vector2(0f, 18f), new Vector2(220f, 44f), bold: true);
        // The two colours are for the count: one for a player who has enough, one for a player who
        // is still short.
        card.EnoughColor = GamePalette.Green;
        card.ShortColor = Color.White;
        Localized(Text(image, "PaysCaption", "Rewards", 22f, WindowPalette.Muted, Center, new Vector2(0f, -16f), new Vector2(220f, 30f), bold: true), "UI_Rewards");
        var pays = UiBuild.Child(image, "Pays");
        // The cell is centred 84 below the card's middle, with 53 units up to the caption's edge
        // at -31 and 56 down to the ready strip at -140. Its drawn height, 0.6 of CellHeight, has
        // to fit there.
        UiBuild.Place(pays, Center, new Vector2(0f, -84f), new Vector2(ResultWindowTemplates.CellWidth, ResultWindowTemplates.CellHeight));
        pays.Transform.LocalScale = new Vector3(StoryPaysScale, StoryPaysScale, 1f);
        var paysCell = row.World.Instantiate(ResultWindowTemplates.RewardCell<RewardItem>(StoryPaysCellKey), pays.Transform);
        UiBuild.Place(paysCell, Center, Vector2.Zero, new Vector2(ResultWindowTemplates.CellWidth, ResultWindowTemplates.CellHeight));
        card.PaysItem = paysCell.GetComponent<RewardItem>();
        var can = Box(frame, "CanComplete", Bottom, new Vector2(0f, 14f), new Vector2(200f, 46f), GamePalette.Green, pivot: Bottom);
        Localized(Text(can, "Text", "Ready!", 28f, Color.White, Center, Vector2.Zero, new Vector2(190f, 44f), bold: true), "UI_Ready");
        can.SetActive(false);
        card.CanCompleteView = can;
        // Covers the card with a half-dark sheet and a large check. The sheet does not catch
        // raycasts, so the card can still be tapped; the hidden cover below follows the same rule.
        var done = UiBuild.Child(frame, "Done");
        UiBuild.Fill(done);
        UiBuild.Panel(done, new Color(0f, 0f, 0f, 0.5f), raycast: false);
        Check(done, Center, Vector2.Zero, 120f, GamePalette.Green);
        done.SetActive(false);
        card.DoneView = done;
        var hidden = UiBuild.Child(frame, "Hidden");
        UiBuild.Fill(hidden);
        UiBuild.Panel(hidden, GamePalette.Navy, raycast: false);
        UiBuild.Icon(hidden, "Mark", IconIds.Hidden, Center, Vector2.Zero, new Vector2(150f, 150f));
        hidden.SetActive(false);
        card.HiddenView = hidden;
        var button = o.AddComponent<Button>();
        // The clear panel belongs to the card's root, so the tap area is the full 240 x 400
        // whichever layers are switched on.
        button.TargetGraphic = UiBuild.Panel(o, Color.Clear);
        card.Button = button;
        return card;
    }

    // ---- views ----

    /// <summary>The gacha's offer panel: the rewards of the offer, its benefit and the price button.</summary>
    public static Template GachaBundle() => new(GachaBundleKey, root =>
    {
        // There is no Frame here, so the panel does its own scaling. The root has the drawn size,
        // about 307 x 347, for whatever places it, and the child is laid out at 460 x 520 and
        // shrunk by the same factor. Keep the two sizes equal.
        UiBuild.Place(root, Center, Vector2.Zero, new Vector2(460f, 520f) * OfferKit.Scale);
        var scaled = UiBuild.Child(root, "Scaled");
        UiBuild.Place(scaled, Center, Vector2.Zero, new Vector2(460f, 520f));
        scaled.Transform.LocalScale = new Vector3(OfferKit.Scale, OfferKit.Scale, 1f);
        var frame = Framed(scaled, "Frame", Center, Vector2.Zero, new Vector2(460f, 520f), Color.FromBytes(0x2C, 0x1F, 0x4A), GamePalette.Gold, 4f);
        var ribbon = Framed(frame, "Ribbon", Top, new Vector2(0f, 20f), new Vector2(380f, 64f), GamePalette.Red, GamePalette.RedDark, 3f, pivot: Top);
        Localized(Text(ribbon, "Text", "Ticket bundle", 32f, Color.White, Center, Vector2.Zero, new Vector2(360f, 60f), bold: true), "UI_GachaBundle_Title");
        OfferKit.Glow(frame, "Glow", Center, new Vector2(0f, 20f), 240f, GamePalette.Gold.WithAlpha(0.3f));
        var offer = root.AddComponent<GachaBundleOffer>();
        var row = Row(frame, "Rewards", Center, new Vector2(0f, 20f), new Vector2(430f, ResultWindowTemplates.CellHeight), 12f);
        OfferKit.TileGroup(row);
        // The offer component fills the row itself, so it is handed the row's transform and a cell
        // template; there is no OfferRewardContainer as in OfferKit.RewardRow.
        offer.RewardContainer = row.Transform;
        offer.RewardItemTemplate = OfferKit.RewardCell(named: true);
        offer.BenefitText = OfferKit.Badge(frame, "Benefit", Vector2.One, new Vector2(-40f, -60f), 100f, GamePalette.Red, "+0%", 28f);
        offer.BuyButton = OfferKit.PriceButton(frame, "BuyButton", "Buy", GamePalette.Green, GamePalette.GreenDark, Bottom, new Vector2(0f, 26f),
            new Vector2(320f, 86f), 34f, "UI_Buy");
        UiBuild.Rect(offer.BuyButton.SceneObject).Pivot = new Vector2(0.5f, 0f);
    });

    /// <summary>The hero screens' icon of the gold-upgrade offer.</summary>
    public static Template GoldUpgradeIcon() => new(HeroGoldUpgradeIconKey, root =>
    {
        // Sized in screen units, without OfferKit.Scale. The 76 unit button hangs from the top
        // edge, which leaves 24 of the 100 units free under it.
        UiBuild.Place(root, Center, Vector2.Zero, new Vector2(84f, 100f));
        var (button, round) = HudArt.RoundButton(root, "Button", "star", GamePalette.Gold, "UI_Hud_Offer", 76f);
        UiBuild.Place(round, Top, Vector2.Zero, new Vector2(76f, 76f), Top);
        var icon = root.AddComponent<HeroOfferGoldUpgradeIcon>();
        icon.Button = button;
    });

    /// <summary>The map's icon of an offer quest chain: its progress and a mark while a quest can be completed.</summary>
    public static Template StoryIcon() => new(StoryIconKey, root =>
    {
        // Anchor and pivot are both the middle of the top edge, so the icon hangs down from its
        // parent's top.
        UiBuild.Place(root, new Vector2(0.5f, 1f), Vector2.Zero, SideIconTemplates.IconSize, new Vector2(0.5f, 1f));
        var (button, round) = HudArt.RoundButton(root, "Button", "tasks", GamePalette.Gold, string.Empty, 80f);
        UiBuild.Place(round, new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(80f, 80f), new Vector2(0.5f, 1f));
        var icon = root.AddComponent<HeroOfferGoldUpgradeStoryIcon>();
        icon.Button = button;
        var bar = UiBuild.Child(round, "Progress");
        // The bar's centre is 44 below that of the 80 unit button, 4 past its lower edge, so the
        // bar lies across the rim.
        UiBuild.Place(bar, new Vector2(0.5f, 0.5f), new Vector2(0f, -44f), new Vector2(88f, 28f), new Vector2(0.5f, 0.5f));
        HudArt.Sliced(bar, HudArt.Navy, pill: true, raycast: false);
        var fill = UiBuild.Child(bar, "Fill");
        var fillRect = UiBuild.Rect(fill);
        // Pinned to the bar's left edge and stretched over its height. With the pivot on the left
        // as well, changing the width makes the fill grow to the right.
        fillRect.AnchorMin = new Vector2(0f, 0f);
        fillRect.AnchorMax = new Vector2(0f, 1f);
        fillRect.Pivot = new Vector2(0f, 0.5f);
        fillRect.OffsetMin = new Vector2(3f, 3f);
        // The same 3 in X as in OffsetMin gives a width of zero, so the bar starts empty, 3 units
        // in. In Y the offsets leave a margin of 3 above and below, a fill 22 tall in the 28 unit
        // bar.
        fillRect.OffsetMax = new Vector2(3f, -3f);
        fillRect.SizeDelta = new Vector2(0f, -6f);
        HudArt.Sliced(fill, HudArt.Green, pill: true, raycast: false);
        icon.ProgressFiller = fillRect;
        // The bar's own rect goes along with the fill, as the length a full bar is measured
        // against; with a margin of 3 at both ends that is 88 - 6 = 82 units.
        icon.ProgressSize = UiBuild.Rect(bar);
        // Built after the fill so that the count stays readable on top of it.
        var text = UiBuild.Child(bar, "Text");
        UiBuild.Fill(text, 2f);
        var label = UiBuild.Text(text, "0/0", 17f, Color.White, wrap: false);
        icon.TitleLabel = text.AddComponent<LocalizationLabel>();
        icon.TitleLabel.TextComponent = label;
        icon.TitleLabel.Configure("UI_OfferQuest_Progress", useFormatting: true, formatValue: 0, updateTextOnInit: false);
        // Hangs on the root rather than on the button, 10 units in from the top right corner, and
        // stays hidden until there is something to report.
        var dot = HudArt.RedDot(root, new Vector2(1f, 1f), new Vector2(-10f, -10f));
        dot.SetActive(false);
        icon.Notification = dot;
    });

    /// <summary>A day tab's caption, "Day N" in the player's language.</summary>
    private static void DayCaption(Label label, int day)
    {
        // The day of a tab does not change, so the number is given once and the update on init
        // keeps its default, unlike for the labels whose values come later.
        var localized = label.SceneObject.AddComponent<LocalizationLabel>();
        localized.TextComponent = label;
        localized.Configure("UI_Reward_Plan_Day", useFormatting: true, formatValue: day);
    }
}
