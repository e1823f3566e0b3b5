/*
 * Builds the scene trees of four windows and offers them to the content catalogue. Register walks
 * All and adds each template under its window key; each template's delegate then builds its window
 * from the root down and stores the parts that change later on the window component. Parts that
 * wait for a moment of their own, such as glows, marks and button groups, are built at once and
 * left inactive. The opening's cards and the chances' cards share RarityColors and ItemPictures,
 * so a change there reaches both. Order within a build matters: later children lie over earlier
 * ones, and lists must be filled before they are copied to the window.
 */
using System.Numerics;
using Orv.Content.GameUi.Heroes;
using Orv.Game.Content.GameUi.Heroes;
using Orv.Content.GameUi.Hud;
using Orv.Game.Content.GameUi.Hud;
using Orv.Content.GameUi.Windows;
using Orv.Game.Content.GameUi.Windows;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Ui.Text;
using Orv.GachaSystem.Runtime.Ui;
using Orv.GachaSystem.Runtime.Ui.Windows;
using Orv.Localization.Runtime;
using Orv.Reward.Abstractions;
using Orv.Tools.ExtensionComponents.Runtime;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;
using static Orv.Game.Content.GameUi.Windows.Kit;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.Gacha;

/// <summary>The hero gacha's windows built in code: the gacha, the opening with its cards, the hero reveal and the chances.</summary>
public static class GachaWindowTemplates
{
    /// <summary>
    /// The opening's grid adds 22 to the width and 14 to the height, giving cells of 192 by 246. A
    /// card's inner parts are sized from these constants, but many of their offsets are plain
    /// numbers that do not follow a change here.
    /// </summary>
    public const float CardWidth = 170f;
    public const float CardHeight = 232f;
    /// <summary>A card's glow: its size and its rise above the card's middle, where the picture and the figure sit.</summary>
    public const float GlowSize = CardWidth - 16f;
    /// <summary>
    /// With a glow of 154, the top edge stands 26 + 77 = 103 above the middle, inside the 112 that
    /// the card's background has there (232 less a rim of 4 on both sides, halved).
    /// </summary>
    public const float GlowRise = 26f;
    /// <summary>
    /// Unpack builds this many cards up front; in its five columns they make two rows.
    /// </summary>
    public const int CardSlots = 10;
    public const int GroupRows = 5;
    public static readonly Color Night = Color.FromBytes(0x14, 0x10, 0x26);
    public static readonly Color Violet = Color.FromBytes(0x5B, 0x35, 0xB5);
    public static readonly Color VioletDark = Color.FromBytes(0x32, 0x1C, 0x6A);

    /// <summary>
    /// One table for three uses: the tints of the opening's cards, the tints of the chances' cards,
    /// and the sprite names of the pool rows, which take only the rarity from it.
    /// </summary>
    private static readonly (RarityColor Rarity, Color Color)[] RarityColors =
    [
        (RarityColor.None, Color.FromBytes(0x3A, 0x40, 0x52)),
        (RarityColor.Green, Color.FromBytes(0x2F, 0x7A, 0x3A)),
        (RarityColor.Blue, Color.FromBytes(0x24, 0x55, 0x9A)),
        (RarityColor.Purple, Color.FromBytes(0x5E, 0x32, 0x94)),
        (RarityColor.Gold, Color.FromBytes(0xA8, 0x6E, 0x14)),
    ];

    /// <summary>
    /// A null catalogue throws before any template is made.
    /// </summary>
    public static void Register(IContentCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        foreach (var template in All())
        {
            // A template already held under the same name stays, so content registered earlier
            // takes the place of the one built here, and a second call adds nothing.
            if (!catalogue.Contains(template.Name)) catalogue.Register(template.Name, template);
        }
    }

    /// <summary>
    /// Each call makes new Template objects. The small card of the chances window is not among
    /// them, because Probability hands it straight to its window.
    /// </summary>
    public static IEnumerable<Template> All() => [Main(), Unpack(), HeroUnlocked(), Probability()];

    // ---- the gacha ----

    public static Template Main() => new(WindowKeys.GachaMainWindow, root =>
    {
        var (_, group) = Overlay(root);
        var window = root.AddComponent<GachaMainWindow>();
        window.Canvas = root.GetComponent<Canvas>();
        window.ShowBlurBackground = true;
        window.CloseOnBackButton = true;
        var stage = UiBuild.Child(root, "Stage");
        UiBuild.Place(stage, Center, Vector2.Zero, new Vector2(1240f, 690f));
        // The animator takes the overlay's group and the stage's transform, so the stage has to
        // exist by now.
        window.Animator = FadeAnimator(root, group, stage.Transform);
        // Framed returns the inner face, and the face's Parent is the object with the border. A
        // border of 4 on both sides leaves 1232 of the 1240, which is the width of the two bands
        // below.
        var back = Framed(stage, "Back", Center, Vector2.Zero, new Vector2(1240f, 690f), Night, Violet, 4f);
        Box(back, "Sky", Top, Vector2.Zero, new Vector2(1232f, 300f), Color.FromBytes(0x2A, 0x1C, 0x52), pivot: Top);
        Box(back, "Floor", Bottom, Vector2.Zero, new Vector2(1232f, 170f), Color.FromBytes(0x0C, 0x0A, 0x18), pivot: Bottom);

        // The hero standing on the left.
        Offers.OfferKit.Glow(back, "HeroGlow", new Vector2(0f, 0.5f), new Vector2(230f, 40f), 300f, Violet.WithAlpha(0.5f));
        var figure = UiBuild.Child(back, "Hero");
        // The pivot at the bottom centre makes the position the point where the picture stands:
        // 230 from the left and 80 above the bottom. At 400 wide, it covers 30 to 430.
        UiBuild.Place(figure, new Vector2(0f, 0f), new Vector2(230f, 80f), new Vector2(400f, 500f), new Vector2(0.5f, 0f));
        var figureImage = UiBuild.Panel(figure, Color.White, raycast: false);
        figureImage.PreserveAspect = true;
        window.Character = figureImage;
        // The studio is found through the world of the root, so the build needs a root that
        // already belongs to one.
        window.Studio = HeroPortraitStudio.Of(root.World);

        // Title and resources.
        var title = Framed(stage, "Ribbon", Top, new Vector2(-40f, -14f), new Vector2(420f, 64f), Violet, VioletDark, 4f, pivot: Top);
        Box(title, "Shine", Top, Vector2.Zero, new Vector2(412f, 22f), Color.White.WithAlpha(0.18f), pivot: Top);
        Localized(Text(title, "Title", "Hero recruiting", 36f, Color.White, Center, Vector2.Zero, new Vector2(400f, 60f), bold: true), "UI_Gacha_Title");
        // Both chips hang by their top right corner. On the 1240 stage the gems cover 810 to 970
        // and the tickets 984 to 1144, while the ribbon ends at 620 - 40 + 210 = 790, so a wider
        // ribbon would soon run under the gems.
        window.HudItems =
        [
            Counter(stage, "Gems", "gems", new Vector2(-270f, -20f)),
            Counter(stage, "Tickets", "gacha_ticket", new Vector2(-96f, -20f)),
        ];
        var (close, closeCaption) = Button(stage, "CloseButton", "X", GamePalette.Red, GamePalette.RedDark, Vector2.One, new Vector2(-20f, -20f), new Vector2(56f, 56f), 30f);
        // The button is made with a letter as its caption, and the icon then takes that caption's
        // place, so the label must be created first.
        UiBuild.IconInPlaceOf(closeCaption, IconIds.Close, 14f);
        window.CloseButton = close;
        Story.TutorialIds.Mark(close.SceneObject, Story.TutorialIds.GachaClose);

        // The chest, the buttons and the bonus in the middle.
        var middle = UiBuild.Child(stage, "Middle");
        UiBuild.Place(middle, Center, new Vector2(0f, -10f), new Vector2(520f, 560f));
        Offers.OfferKit.Glow(middle, "ChestGlow", Center, new Vector2(0f, 110f), 260f, GamePalette.Gold.WithAlpha(0.45f));
        ItemKit.Chest(middle, Center, new Vector2(0f, 110f), 230f, GamePalette.Gold);
        // The step of 2 gives only -1 and 1, so one star stands on each side of the chest at x =
        // -150 and x = 150, and none on the chest itself.
        for (var i = -1; i <= 1; i += 2) Star(middle, Center, new Vector2(i * 150f, 190f), 40f, GamePalette.Gold);
        var (info, infoCaption) = Button(middle, "InfoButton", "i", GamePalette.Blue, Color.FromBytes(0x1C, 0x45, 0x80), Center, new Vector2(218f, 214f),
            new Vector2(54f, 54f), 32f);
        UiBuild.IconInPlaceOf(infoCaption, IconIds.Info, 12f);
        window.OpenInfoButton = info;

        // Centred 130 left of the middle and 230 wide, the button covers -245 to -15; its partner
        // covers 15 to 245, so 30 stays free between them.
        var one = Offers.OfferKit.PriceButton(middle, "OpenOneButton", "Open 1", GamePalette.Green, GamePalette.GreenDark, Center, new Vector2(-130f, -70f),
            new Vector2(230f, 96f), 28f);
        SplitCaption(one);
        window.OpenOneButton = one.Button;
        Story.TutorialIds.Mark(one.SceneObject, Story.TutorialIds.GachaOpen);
        // The window gets both the plain button and the coloured one that wraps it with its title,
        // price and hint.
        window.OpenOneButtonColored = one;
        // Hung by its top edge 34 above the button's top and 30 high, the hint ends 4 above the
        // button. As a child of the button it moves and hides with it.
        var hint = Framed(one.SceneObject, "FreeHint", Top, new Vector2(0f, 34f), new Vector2(230f, 30f), GamePalette.Navy, GamePalette.Gold, 2f, pivot: Top);
        var timer = Text(hint, "Timer", "Free in 00:00:00", 18f, GamePalette.Gold, Center, Vector2.Zero, new Vector2(220f, 28f), bold: true);
        var timerLabel = timer.SceneObject.AddComponent<LocalizationLabel>();
        timerLabel.TextComponent = timer;
        // The label is set up for a formatted value starting at 0 and told not to write its text
        // on init, so the text given above stands until a value is set.
        timerLabel.Configure("UI_Gacha_FreeIn", useFormatting: true, formatValue: 0, updateTextOnInit: false);
        window.TimerLabel = timerLabel;
        // The hint is the frame, not the face: switching only the face would leave an empty border
        // on the screen.
        one.Hint = hint.Parent;
        hint.Parent!.SetActive(false);
        var more = Offers.OfferKit.PriceButton(middle, "OpenMoreButton", "Open 10", GamePalette.Orange, Color.FromBytes(0x9A, 0x4E, 0x12), Center,
            new Vector2(130f, -70f), new Vector2(230f, 96f), 28f);
        SplitCaption(more);
        window.OpenMoreButton = more.Button;
        window.OpenMoreButtonColored = more;

        // The panel's top lies at -200 + 43 = -157 and the open buttons end at -70 - 48 = -118, so
        // 39 stays free between them.
        var bonus = Framed(middle, "Bonus", Center, new Vector2(0f, -200f), new Vector2(490f, 86f), GamePalette.Navy, Violet, 3f);
        Localized(Text(bonus, "Caption", "Bonus chest", 20f, WindowPalette.Muted, new Vector2(0f, 1f), new Vector2(140f, -16f), new Vector2(300f, 24f),
            TextAlignment.Left, bold: true, pivot: new Vector2(0f, 0.5f)), "UI_Gacha_Bonus");
        var track = Framed(bonus, "Track", new Vector2(0f, 0.5f), new Vector2(140f, -14f), new Vector2(330f, 30f), Color.FromBytes(0x0B, 0x0D, 0x14),
            GamePalette.Border, 2f, pivot: new Vector2(0f, 0.5f));
        var fillObject = UiBuild.Child(track, "Fill");
        UiBuild.Fill(fillObject, 1f);
        var fill = UiBuild.Panel(fillObject, Color.FromBytes(0xB0, 0x6A, 0xF0), raycast: false);
        // A filled image is uncovered by FillAmount, from 0 for empty to 1 for full, so progress
        // is shown without resizing the object.
        fill.Type = ImageType.Filled;
        fill.FillMethod = UiFillMethod.Horizontal;
        fill.FillAmount = 0f;
        window.BonusProgress = fill;
        // Made after the fill, so that the figures lie over the bar and stay readable as it grows.
        window.BonusProgressText = Text(track, "Text", "0/10", 20f, Color.White, Center, Vector2.Zero, new Vector2(320f, 28f), bold: true);
        var bonusButtonObject = UiBuild.Child(bonus, "BonusButton");
        UiBuild.Place(bonusButtonObject, new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(76f, 76f));
        // The transparent panel is the button's target graphic and takes the pointer over the
        // whole 76 by 76 square, whatever the outline of the chest drawn on it.
        var bonusImage = UiBuild.Panel(bonusButtonObject, Color.Clear);
        ItemKit.Chest(bonusButtonObject, Center, Vector2.Zero, 70f, Color.FromBytes(0xB0, 0x6A, 0xF0));
        var bonusButton = bonusButtonObject.AddComponent<Button>();
        bonusButton.TargetGraphic = bonusImage;
        window.BonusButton = bonusButton;
        // The dot is a child of the bonus button and starts hidden; the window holds it to show
        // that the bonus is ready.
        var ready = HudArt.RedDot(bonusButtonObject, Vector2.One, new Vector2(-6f, -6f), 24f);
        ready.SetActive(false);
        window.BonusReadyMark = ready;
        var bonusHint = bonusButtonObject.AddComponent<GachaBonusButton>();
        bonusHint.BonusButton = bonusButton;
        bonusHint.RectTransform = UiBuild.Rect(bonusButtonObject);
        window.BonusHint = bonusHint;

        // The offer placed in the gacha, at the right edge, clear of the open buttons.
        var offer = UiBuild.Child(stage, "Offer");
        UiBuild.Place(offer, new Vector2(1f, 0.5f), new Vector2(-24f, -20f), new Vector2(310f, 350f));
        // Only an empty rectangle is made here; the window receives it as the place for an offer
        // to be put in.
        window.OfferContainer = UiBuild.Rect(offer);
    });

    /// <summary>An open button's caption sits above its price line.</summary>
    private static void SplitCaption(ColoredButton button)
    {
        // A button without a title, or whose title has no text element, keeps its layout; the
        // price line below is checked on its own.
        if (button.Title?.TextElement is { } caption)
        {
            var rect = UiBuild.Rect(caption.SceneObject);
            rect.AnchorMin = new Vector2(0f, 0.5f);
            rect.AnchorMax = Vector2.One;
            rect.OffsetMin = new Vector2(4f, 0f);
            rect.OffsetMax = new Vector2(-4f, -4f);
        }
        if (button.CostGroup != null)
        {
            var rect = UiBuild.Rect(button.CostGroup);
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = new Vector2(1f, 0.5f);
            rect.OffsetMin = new Vector2(4f, 8f);
            rect.OffsetMax = new Vector2(-4f, 0f);
        }
        // Set even when there is no cost group, since it is a state of the button and not of the
        // group.
        button.ShowCostGroup = true;
    }

    /// <summary>
    /// The position is that of the chip's top right corner, measured from the parent's, so both of
    /// its values are negative for a chip inside the parent.
    /// </summary>
    private static HudItemPanel Counter(SceneObject parent, string name, string item, Vector2 position)
    {
        var chip = Framed(parent, name, Vector2.One, position, new Vector2(160f, 46f), GamePalette.Navy, Violet, 2f, pivot: Vector2.One);
        Text(chip, "Icon", "<sprite=\"" + item + "\" index=0>", 34f, Color.White, new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(46f, 46f));
        var value = Text(chip, "Value", "0", 26f, Color.White, new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(90f, 40f), TextAlignment.Left, bold: true,
            pivot: new Vector2(0f, 0.5f));
        // The component sits on the frame, so the panel's object is the whole chip with its
        // border. The same item name picks the sprite and the counted item, which keeps picture
        // and number together.
        var panel = chip.Parent!.AddComponent<HudItemPanel>();
        panel.IdItem = item;
        panel.TxtValue = value;
        return panel;
    }

    // ---- the opening ----

    public static Template Unpack() => new(WindowKeys.GachaUnpackWindow, root =>
    {
        // Of the windows here that call Overlay, this one alone asks for an opaque stage. It is
        // also given no close button and no closing by the back button; its ways on are the skip,
        // finish and once-again buttons.
        var (_, group) = Overlay(root, opaqueStage: true);
        var window = root.AddComponent<GachaUnpackWindow>();
        window.Canvas = root.GetComponent<Canvas>();
        var stage = UiBuild.Child(root, "Stage");
        UiBuild.Place(stage, Center, Vector2.Zero, new Vector2(1240f, 690f));
        window.Animator = FadeAnimator(root, group, stage.Transform);
        Offers.OfferKit.Glow(stage, "Glow", Center, new Vector2(0f, 40f), 600f, Violet.WithAlpha(0.35f));
        // Despite the name of the field that takes it, this is a plain glow object, switched on
        // and off by its active state.
        var done = Offers.OfferKit.Glow(stage, "AllOpened", Center, new Vector2(0f, 40f), 700f, GamePalette.Gold.WithAlpha(0.25f));
        done.SetActive(false);
        window.AllCardsOpenedParticleSystem = done;
        Localized(Text(stage, "Title", "Your rewards", 44f, GamePalette.Gold, Top, new Vector2(0f, -6f), new Vector2(900f, 60f), bold: true), "UI_Gacha_Rewards");

        var grid = UiBuild.Child(stage, "Cards");
        UiBuild.Place(grid, Center, new Vector2(0f, 30f), new Vector2(1100f, 500f));
        var layout = grid.AddComponent<GridLayoutMiddleCenter>();
        layout.FixedColumnCount = 5;
        // Five cells of 192 take 960 of the area's 1100, and two rows of 246 take 492 of its 500.
        // There is hardly any height to spare, so a taller card or a third row needs a larger
        // area.
        layout.CellSize = new Vector2(CardWidth + 22f, CardHeight + 14f);
        window.CardsLayout = layout;
        var cards = new List<GachaRewardCard>();
        // The cards are created in slot order, so an index in the list is also the card's place in
        // the grid.
        for (var i = 0; i < CardSlots; i++) cards.Add(CardAt(grid, "Card" + i));
        window.GachaRewardCards = cards;

        var skipGroup = UiBuild.Child(stage, "SkipGroup");
        UiBuild.Place(skipGroup, new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(220f, 70f), new Vector2(1f, 0f));
        var (skip, _) = Button(skipGroup, "SkipButton", "Skip", GamePalette.Blue, Color.FromBytes(0x1C, 0x45, 0x80), Center, Vector2.Zero, new Vector2(200f, 66f), 28f, "UI_Skip");
        window.SkipAnimationsButton = skip;
        // The skip and finish buttons live in separate groups, so either group can be shown
        // without the other. The build leaves skip visible and finish hidden.
        window.SkipAnimationsButtonGroup = skipGroup;

        var finishGroup = UiBuild.Child(stage, "FinishGroup");
        UiBuild.Place(finishGroup, Bottom, new Vector2(0f, 14f), new Vector2(640f, 90f), new Vector2(0.5f, 0f));
        var (finish, _) = Button(finishGroup, "FinishButton", "Finish", GamePalette.Green, GamePalette.GreenDark, Center, new Vector2(-150f, 0f),
            new Vector2(260f, 84f), 32f, "UI_Gacha_Finish");
        window.FinishButton = finish;
        Story.TutorialIds.Mark(finish.SceneObject, Story.TutorialIds.GachaUnpackClose);
        // The same kind of priced button as in the gacha window, so it goes through SplitCaption
        // too; without that, caption and price would not get their own halves.
        var again = Offers.OfferKit.PriceButton(finishGroup, "OnceAgainButton", "Open 10", GamePalette.Orange, Color.FromBytes(0x9A, 0x4E, 0x12), Center,
            new Vector2(150f, 0f), new Vector2(260f, 84f), 26f);
        SplitCaption(again);
        window.OnceAgainButton = again.Button;
        window.OnceAgainColored = again;
        window.FinishButtonGroup = finishGroup;
        finishGroup.SetActive(false);
    });

    /// <summary>
    /// Builds every face a card may need and leaves the choice to the card component: a closed
    /// view, and an opened view that holds a hero view, an item view and the mark for an owned
    /// hero. One card can thus show any reward without new objects.
    /// </summary>
    private static GachaRewardCard CardAt(SceneObject parent, string name)
    {
        var o = UiBuild.Child(parent, name);
        UiBuild.Place(o, Center, Vector2.Zero, new Vector2(CardWidth, CardHeight));
        var card = o.AddComponent<GachaRewardCard>();
        card.Studio = HeroPortraitStudio.Of(parent.World);
        // Set by index, so a tint already present for a rarity is replaced rather than causing an
        // error.
        foreach (var (rarity, color) in RarityColors) card.RarityTints[rarity] = color;

        var closed = Framed(o, "Closed", Center, Vector2.Zero, new Vector2(CardWidth, CardHeight), Violet, GamePalette.Gold, 4f);
        // Turned by 45 degrees, the square of 90 measures about 127 from corner to corner, which
        // still fits the 162 inside the card's frame.
        Rotated(Box(closed, "Diamond", Center, Vector2.Zero, new Vector2(90f, 90f), VioletDark), 45f);
        Star(closed, Center, Vector2.Zero, 60f, GamePalette.Gold);
        Box(closed, "Band", Center, Vector2.Zero, new Vector2(CardWidth - 8f, 10f), GamePalette.Gold.WithAlpha(0.6f));
        // The Parent is taken so that the frame disappears together with the face when the card
        // opens.
        card.ClosedView = closed.Parent;

        var open = UiBuild.Child(o, "Opened");
        UiBuild.Fill(open);
        // This panel fills the card and the background covers it with an inset of 4, so what stays
        // visible of it is the rim.
        var edge = UiBuild.Panel(open, GamePalette.Border, raycast: false);
        _ = edge;
        var bgObject = UiBuild.Child(open, "Background");
        UiBuild.Fill(bgObject, 4f);
        card.Background = UiBuild.Panel(bgObject, WindowPalette.Panel, raycast: false);
        Box(bgObject, "Gloss", Top, Vector2.Zero, new Vector2(CardWidth - 8f, 60f), Color.White.WithAlpha(0.12f), pivot: Top);

        // Glows of rare, epic and legendary heroes, behind the figure.
        card.BlueVfx = Glow(bgObject, Color.FromBytes(0x5C, 0xA8, 0xFF));
        card.PurpleVfx = Glow(bgObject, Color.FromBytes(0xC0, 0x7C, 0xFF));
        card.Orange = Glow(bgObject, Color.FromBytes(0xFF, 0xB0, 0x3A));

        var hero = UiBuild.Child(bgObject, "Hero");
        UiBuild.Fill(hero);
        var heroImage = UiBuild.Child(hero, "Figure");
        UiBuild.Place(heroImage, Top, new Vector2(0f, -6f), new Vector2(CardWidth - 14f, CardHeight - 60f), Top);
        var image = UiBuild.Panel(heroImage, Color.White, raycast: false);
        image.PreserveAspect = true;
        card.HeroImage = image;
        // An owned hero stands between the mark at the top and its shards' amount and name at the bottom.
        card.ConvertedFigurePlace = (new Vector2(0f, -42f), new Vector2(CardWidth - 14f, CardHeight - 42f - 88f));
        var namePlate = Box(hero, "NamePlate", Bottom, new Vector2(0f, 4f), new Vector2(CardWidth - 12f, 40f), GamePalette.Navy.WithAlpha(0.85f), pivot: Bottom);
        // Three objects go into this list: the name plate, the class badge and the item's name.
        // They give up their places to the mark and the shards' amount when the hero is already
        // owned.
        card.HiddenWhenConverted.Add(namePlate);
        card.HeroName = Text(namePlate, "Name", string.Empty, 22f, Color.White, Center, Vector2.Zero, new Vector2(CardWidth - 20f, 38f), bold: true);
        var (classBadge, classLetter) = HeroUi.Badge(hero, "Class", new Vector2(0f, 1f), new Vector2(24f, -24f), 34f, HeroUi.Red, "B", 20f);
        // The owned mark takes the class badge's corner.
        card.HiddenWhenConverted.Add(classBadge.SceneObject.Parent!);
        // The badge is made with a letter, whose place the icon view takes, beginning with the
        // icon for an unknown class.
        card.ClassIconView = UiBuild.IconViewInPlaceOf(classLetter, IconIds.ClassUnknown, 4f);
        card.HeroView = hero;

        var item = UiBuild.Child(bgObject, "Item");
        UiBuild.Fill(item);
        var iconObject = UiBuild.Child(item, "Icon");
        // The icon and the drawn pictures share one place and size, so either can stand in the
        // card without moving the text below.
        UiBuild.Place(iconObject, Center, new Vector2(0f, 26f), new Vector2(110f, 110f));
        card.Icon = UiBuild.Panel(iconObject, Color.White, raycast: false);
        card.Icon.PreserveAspect = true;
        var pictures = UiBuild.Child(item, "Pictures");
        UiBuild.Place(pictures, Center, new Vector2(0f, 26f), new Vector2(110f, 110f));
        ItemPictures(card.FallbackIcons, pictures, 100f);
        // A hero's shards: the hero's portrait above the amount, the shard crystal over its lower corner.
        var shardFace = UiBuild.Child(item, "ShardPortrait");
        // The height is 232 - 8 - 88 = 136. The 88 keeps the lower part for the amount and the
        // name, the same share that ConvertedFigurePlace leaves free.
        UiBuild.Place(shardFace, Top, new Vector2(0f, -8f), new Vector2(CardWidth - 20f, CardHeight - 8f - 88f), Top);
        var portraitObject = UiBuild.Child(shardFace, "Portrait");
        UiBuild.Fill(portraitObject);
        card.ShardPortrait = UiBuild.Panel(portraitObject, Color.White, raycast: false);
        card.ShardPortrait.PreserveAspect = true;
        ItemKit.Shard(shardFace, new Vector2(1f, 0f), new Vector2(-26f, 26f), 48f, Color.FromBytes(0xB0, 0x6A, 0xF0));
        card.ShardPortraitView = shardFace;
        // Hidden at first, because most rewards use the icon or a drawn picture in this area
        // instead.
        shardFace.SetActive(false);
        // Measured from the bottom, the amount covers 44 to 84 and the name below it 12 to 42, so
        // only 2 lies between them. Raise both together if the name needs more height.
        card.Value = Text(item, "Value", "×1", 30f, Color.White, Bottom, new Vector2(0f, 44f), new Vector2(CardWidth - 16f, 40f), bold: true, pivot: Bottom);
        card.NameText = Text(item, "Name", string.Empty, 18f, WindowPalette.Text, Bottom, new Vector2(0f, 12f), new Vector2(CardWidth - 16f, 30f), pivot: Bottom);
        card.ItemView = item;
        // An owned hero's card shows its shards as any card of those shards does, at the same size; the mark "Already yours"
        // stands where the shards' name would, under the amount.
        var converted = Framed(bgObject, "Converted", Bottom, new Vector2(0f, 10f), new Vector2(CardWidth - 16f, 30f), GamePalette.Orange, GamePalette.GoldDark, 2f,
            pivot: Bottom);
        var convertedText = Text(converted, "Text", string.Empty, 16f, Color.White, Center, Vector2.Zero, new Vector2(CardWidth - 24f, 28f), bold: true);
        // A long translation shrinks to fit the narrow mark, down to size 11, while a short one
        // stays at 16.
        convertedText.AutoSize = true;
        convertedText.FontSizeMin = 11f;
        convertedText.FontSizeMax = 16f;
        card.ConvertedText = LocalizationLabel.Of(convertedText).Configure("UI_Hero_Already_Yours");
        // The mark covers 10 to 40 from the bottom and the name 12 to 42, so both at once would be
        // printed over each other.
        card.HiddenWhenConverted.Add(card.NameText.SceneObject);
        card.ConvertedMark = converted.Parent;
        converted.Parent!.SetActive(false);
        // Leaves the closed face in view. The hero view and the item view are not switched off
        // themselves; they are out of sight only through this parent, so activating it alone would
        // show both.
        open.SetActive(false);
        card.OpenedView = open;
        return card;
    }

    /// <summary>
    /// The drawn pictures of the items a gacha card may show while the assets give no icon, inactive, centred in
    /// <paramref name="parent"/> at about <paramref name="size"/>: by "type_id" where one material differs from the
    /// others (a med kit is "material_5", a grenade "material_6"), else by type, "" for any other item.
    /// </summary>
    private static void ItemPictures(Dictionary<string, SceneObject> pictures, SceneObject parent, float size)
    {
        // Keys follow the scheme told above, and a key set twice keeps the later picture. The
        // earlier object would then be missed by the loop at the end and stay visible.
        pictures["material"] = Coin(parent, Center, Vector2.Zero, size * 0.96f);
        pictures["material_2"] = ItemKit.Bricks(parent, Center, Vector2.Zero, size);
        pictures["material_3"] = ItemKit.SteelBars(parent, Center, Vector2.Zero, size);
        pictures["material_4"] = ItemKit.Ticket(parent, Center, Vector2.Zero, size, GamePalette.Orange);
        pictures["material_5"] = ItemKit.MedKit(parent, Center, Vector2.Zero, size);
        pictures["material_6"] = ItemKit.Grenade(parent, Center, Vector2.Zero, size);
        pictures["premium"] = Gem(parent, Center, Vector2.Zero, size * 0.96f);
        pictures["premium_2"] = ItemKit.GachaTicket(parent, Center, Vector2.Zero, size);
        pictures["heroShard"] = ItemKit.HeroShard(parent, Center, Vector2.Zero, size * 1.04f, Color.FromBytes(0xB0, 0x6A, 0xF0));
        // Takes the dictionary itself instead of returning one picture, so it can enter several
        // under keys of its own.
        ItemKit.WildShards(pictures, parent, Center, Vector2.Zero, size);
        pictures[string.Empty] = Star(parent, Center, Vector2.Zero, size * 0.8f, GamePalette.Gold);
        // Hides whatever is in the dictionary at this moment. A caller that adds a picture
        // afterwards has to hide it too, as ProbabilityCard does with its hero.
        foreach (var picture in pictures.Values) picture.SetActive(false);
    }

    /// <summary>
    /// Returns the glow inactive; CardAt makes one for each of the three rarities that have it, all
    /// in the same spot.
    /// </summary>
    private static SceneObject Glow(SceneObject parent, Color color)
    {
        // Centred on the card's picture and inside its frame.
        var o = Offers.OfferKit.Glow(parent, "Glow", Center, new Vector2(0f, GlowRise), GlowSize, color.WithAlpha(0.8f));
        o.SetActive(false);
        return o;
    }

    // ---- the hero reveal ----

    public static Template HeroUnlocked() => new(WindowKeys.HeroUnlockedWindow, root =>
    {
        var (_, group) = Overlay(root);
        var window = root.AddComponent<HeroUnlockedWindow>();
        window.Canvas = root.GetComponent<Canvas>();
        var stage = UiBuild.Child(root, "Stage");
        UiBuild.Place(stage, Center, Vector2.Zero, new Vector2(1240f, 690f));
        window.Animator = FadeAnimator(root, group, stage.Transform);
        Box(stage, "Night", Center, Vector2.Zero, new Vector2(1240f, 690f), Night);
        var backdrop = Box(stage, "Backdrop", Center, Vector2.Zero, new Vector2(1240f, 690f), Color.FromBytes(0x2F, 0x7F, 0xD0).WithAlpha(0.3f));
        // Gathers the images that take the rarity's colour: the backdrop, the burst of rays and
        // later the ribbon. The list is copied to the window near the end of the build, so further
        // images must be added before that.
        var rays = new List<Image> { backdrop.GetComponent<Image>()! };
        rays.AddRange(LightRays(stage));
        var fx = stage.AddComponent<FxRarityView>();
        // The four bursts share one place and size, differ only in colour, and start inactive, so
        // one at a time is meant to be lit.
        fx.DefaultFx = RarityBurst(stage, Color.White);
        fx.RareFx = RarityBurst(stage, Color.FromBytes(0x5C, 0xA8, 0xFF));
        fx.EpicFx = RarityBurst(stage, Color.FromBytes(0xC0, 0x7C, 0xFF));
        fx.LegendaryFx = RarityBurst(stage, Color.FromBytes(0xFF, 0xB0, 0x3A));
        window.FxRarityView = fx;

        // The shadow lies where the figure's feet stand in its picture.
        var floor = UiBuild.Child(stage, "Floor");
        // RevealFeetY counts from the figure's middle: 10 + 600 * (0.5 - the feet's share from the
        // top). With a share of 0.9, for example, that gives -230. Moving or resizing the figure
        // through its constants carries the shadow along.
        UiBuild.Place(floor, Center, new Vector2(RevealFigure.X, RevealFeetY), new Vector2(360f, 64f));
        UiBuild.Panel(floor, new Color(0f, 0f, 0f, 0.45f), raycast: false).Sprite = HudArt.Icon("circle");
        var figure = UiBuild.Child(stage, "Figure");
        // The figure covers -220 - 240 = -460 to 20 across the stage, and the info column starts
        // at 300 - 280 = 20. They meet without overlapping, so widening either one needs a shift
        // of the other.
        UiBuild.Place(figure, Center, RevealFigure, RevealFigureSize);
        var image = UiBuild.Panel(figure, Color.White, raycast: false);
        image.PreserveAspect = true;
        window.Figure = image;
        window.Studio = HeroPortraitStudio.Of(root.World);

        var info = UiBuild.Child(stage, "Info");
        UiBuild.Place(info, Center, new Vector2(300f, 30f), new Vector2(560f, 520f));
        var newRibbon = Framed(info, "New", Top, Vector2.Zero, new Vector2(420f, 64f), GamePalette.Gold, GamePalette.GoldDark, 4f, pivot: Top);
        // This is the ribbon's inner face, so its border keeps the dark gold whatever the rarity.
        rays.Add(newRibbon.GetComponent<Image>()!);
        Localized(Text(newRibbon, "Text", "NEW HERO!", 38f, Color.White, Center, Vector2.Zero, new Vector2(400f, 60f), bold: true), "UI_Hero_New");
        window.CharacterName = Text(info, "Name", string.Empty, 64f, Color.White, Top, new Vector2(0f, -84f), new Vector2(560f, 80f), bold: true);
        // The rarity's gem carries the rarity's colour itself: its badge stays dark so the gem reads.
        // One row under the name: the rarity's gem, then the class as a pair, its icon with the class's name just right of it.
        var (_, rarityLetter) = HeroUi.Badge(info, "Rarity", Top, new Vector2(-136f, -200f), 70f, HeroUi.Navy, "S", 42f);
        window.RarityIconView = UiBuild.IconViewInPlaceOf(rarityLetter, IconIds.RarityNone, 8f);
        var (_, classLetter) = HeroUi.Badge(info, "Class", Top, new Vector2(-26f, -200f), 70f, HeroUi.Red, "B", 40f);
        window.ClassIconView = UiBuild.IconViewInPlaceOf(classLetter, IconIds.ClassUnknown, 8f);
        // Anchored by its left edge at 21, while the class badge of 70 centred at -26 ends at 9.
        // The gap of 12 stays the same for a class name of any length.
        window.ClassTitle = Text(info, "ClassTitle", "BRUISER", 30f, GamePalette.Gold, Top, new Vector2(21f, -200f), new Vector2(240f, 50f), TextAlignment.Left,
            bold: true, pivot: new Vector2(0f, 0.5f));

        Localized(Text(info, "SkillsCaption", "Skills", 24f, WindowPalette.Muted, Top, new Vector2(0f, -262f), new Vector2(500f, 32f), bold: true), "UI_Skills");
        var skills = new List<IconView>();
        var names = new List<Label>();
        for (var i = 0; i < 4; i++)
        {
            var cell = UiBuild.Child(info, "Skill" + i);
            // The cells stand at -195, -65, 65 and 195, even about the middle; each is 120 wide,
            // which leaves 10 between neighbours. Another number of skills needs a new first
            // position as well as a new loop limit.
            UiBuild.Place(cell, Top, new Vector2(-195f + i * 130f, -300f), new Vector2(120f, 120f), Top);
            // The skills wear the dark plate they have in the hero's tooltip: the icon's own colours carry the kind.
            var (_, letter) = HeroUi.Badge(cell, "Icon", Top, new Vector2(0f, -38f), 68f, HeroUi.Navy, "?", 36f);
            skills.Add(UiBuild.IconViewInPlaceOf(letter, IconIds.SkillUnknown, 8f));
            names.Add(Text(cell, "Name", string.Empty, 17f, WindowPalette.Text, Bottom, new Vector2(0f, 0f), new Vector2(126f, 40f), pivot: Bottom));
        }
        // The two arrays run in parallel: the same index gives the icon and the name of one skill.
        window.AbilityIconViews = skills.ToArray();
        window.AbilityNames = names.ToArray();
        window.RarityImages = rays.ToArray();
        var (claim, _) = Button(info, "ClaimButton", "Claim", GamePalette.Green, GamePalette.GreenDark, Bottom, new Vector2(0f, -10f), new Vector2(300f, 88f), 36f, "UI_Claim");
        // With the pivot at the bottom, the button's lower edge hangs 10 below the info column and
        // its 88 in height rise from there.
        UiBuild.Rect(claim.SceneObject).Pivot = new Vector2(0.5f, 0f);
        window.ClaimButton = claim;
    });

    /// <summary>The middle of the revealed hero's figure on the stage, and the figure's size (the figure texture's shape).</summary>
    public static readonly Vector2 RevealFigure = new(-220f, 10f);
    public static readonly Vector2 RevealFigureSize = new(480f, 600f);

    /// <summary>The height on the stage of the revealed hero's feet.</summary>
    public static float RevealFeetY => RevealFigure.Y + RevealFigureSize.Y * (0.5f - HeroPortraitStudio.FigureFeetFromTop);

    /// <summary>The middle of the light behind the hero: his chest.</summary>
    private static readonly Vector2 RevealLight = new(-220f, 60f);

    /// <summary>The stage's rectangle: the light rays end at its edges.</summary>
    public static readonly Vector2 RevealRaysCentre = Vector2.Zero;
    /// <summary>
    /// Has to equal the size given to the stage in HeroUnlocked, which is written there as plain
    /// numbers.
    /// </summary>
    public static readonly Vector2 RevealRaysSize = new(1240f, 690f);

    /// <summary>How far the burst of light rays reaches across, and its turn: the icon's wedges stand 30° apart from
    /// level, so half that leaves none of them level or upright.</summary>
    public const float RevealRaysReach = 980f;
    public const float RevealRaysTurn = 15f;

    /// <summary>
    /// A burst of light rays behind the hero, widening outwards and ending at the stage's edges; its image takes the
    /// rarity's colour with the backdrop.
    /// </summary>
    private static IEnumerable<Image> LightRays(SceneObject stage)
    {
        var area = UiBuild.Child(stage, "Rays");
        UiBuild.Place(area, Center, RevealRaysCentre, RevealRaysSize);
        // The burst is larger than the stage: before its turn it runs from 60 - 490 = -430 to 550
        // in height, while the stage ends at 345 both ways. The mask cuts off the rest.
        area.AddComponent<RectMask>();
        // The light's place is given in stage coordinates and the burst sits in the area, so the
        // area's centre is taken off. That centre is zero now, but the subtraction keeps the burst
        // behind the hero if the area moves.
        var burst = UiBuild.Icon(area, "Burst", IconIds.Rays, Center, RevealLight - RevealRaysCentre, new Vector2(RevealRaysReach, RevealRaysReach),
            Color.FromBytes(0x2F, 0x7F, 0xD0).WithAlpha(0.22f));
        Rotated(burst.SceneObject, RevealRaysTurn);
        return [burst];
    }

    /// <summary>
    /// Centred on the same point as the light rays, so the burst and the rays seem to come from one
    /// source behind the hero.
    /// </summary>
    private static SceneObject RarityBurst(SceneObject parent, Color color)
    {
        var glow = Offers.OfferKit.Glow(parent, "Fx", Center, RevealLight, 460f, color.WithAlpha(0.45f));
        glow.SetActive(false);
        return glow;
    }

    // ---- the chances ----

    public static Template Probability() => new(WindowKeys.GachaProbabilityWindow, root =>
    {
        var parts = WindowChrome.Build<GachaProbabilityWindow>(root, new Vector2(1160f, 660f));
        parts.TitleText.SetKeyNoFormat("UI_Gacha_Chances_Title");
        parts.Title.Text = "Chances";
        // Build has put the window component on the root, so this lookup has to come after it.
        var window = root.GetComponent<GachaProbabilityWindow>()!;
        window.ShowBlurBackground = true;
        window.CloseOnBackButton = true;
        window.Studio = HeroPortraitStudio.Of(root.World);
        var body = parts.Body;
        (window.ShortDescriptionButton, window.ShortDescriptionImage, window.ShortDescriptionText) = Tab(body, "ShortTab", "Pools", "UI_Gacha_Pools", -150f);
        (window.BigDescriptionButton, window.BigDescriptionImage, window.BigDescriptionText) = Tab(body, "BigTab", "All rewards", "UI_Gacha_AllRewards", 150f);

        var shortPanel = UiBuild.Child(body, "Short");
        var shortRect = UiBuild.Fill(shortPanel, 10f);
        // Fill leaves 10 on all sides, then the top is lowered to 76. The tabs start 12 down and
        // are 56 high, so they end at 68 and the panel begins 8 below them.
        shortRect.OffsetMax = new Vector2(-10f, -76f);
        var rows = new List<GroupProbabilityItem>();
        // A fixed set of rows is made here; the window holds them as a list in order from top to
        // bottom.
        for (var i = 0; i < GroupRows; i++) rows.Add(GroupRow(shortPanel, i));
        window.GroupProbabilityItems = rows;
        // Told under the last shown row when the chest gives no legendary hero.
        var note = Text(shortPanel, "NoLegendary", string.Empty, 24f, WindowPalette.Text, Top, Vector2.Zero, new Vector2(1060f, 36f), pivot: Top);
        Localized(note, "UI_Gacha_No_Legendary");
        note.SceneObject.SetActive(false);
        window.NoLegendaryNote = note;
        window.ShortDescription = shortPanel;

        var bigPanel = UiBuild.Child(body, "Big");
        var bigRect = UiBuild.Fill(bigPanel, 10f);
        bigRect.OffsetMax = new Vector2(-10f, -76f);
        var (_, content) = UiBuild.VerticalScroll(bigPanel, "Scroll", 10f, new Padding(6, 6, 6, 6));
        window.HeroesGrid = Section(content, "Heroes", "Heroes", "UI_Gacha_Heroes");
        window.ItemsGrid = Section(content, "Items", "Items", "UI_Gacha_Items");
        // Handed over as a template, not as a built object, so the window can make a card for each
        // reward and put it in one of the two grids.
        window.RewardProbabilityCard = ProbabilityCard();
        window.BigDescription = bigPanel;
        // The window starts on the pools; both panels take the same space, so only one of them may
        // be active.
        bigPanel.SetActive(false);
    });

    /// <summary>
    /// Returns the button with its image and label, which the caller spreads over three window
    /// fields, so the window can restyle a tab as well as hear its click.
    /// </summary>
    private static (Button, Image, Label) Tab(SceneObject body, string name, string caption, string key, float x)
    {
        var o = UiBuild.Child(body, name);
        UiBuild.Place(o, Top, new Vector2(x, -12f), new Vector2(280f, 56f), Top);
        var image = UiBuild.Panel(o, HeroUi.NavyLight);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = UiBuild.ButtonCaption(Text(o, "Caption", caption, 26f, Color.White, Center, Vector2.Zero, new Vector2(270f, 52f), bold: true));
        Localized(label, key);
        return (button, image, label);
    }

    private static GroupProbabilityItem GroupRow(SceneObject parent, int index)
    {
        // Rows are 76 high and start every 86, so 10 lies between them. Row 0 begins at -10, and
        // row 4 at -10 - 344 = -354, ending 430 below the panel's top.
        var row = Framed(parent, "Group" + index, Top, new Vector2(0f, -10f - index * 86f), new Vector2(1060f, 76f), OfferKitCard, GamePalette.Border, 2f, pivot: Top);
        var item = row.Parent!.AddComponent<GroupProbabilityItem>();
        // The pool's rarity gem, drawn while the assets give no sprite.
        var iconObject = UiBuild.Child(row, "Icon");
        UiBuild.Place(iconObject, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(60f, 60f), new Vector2(0.5f, 0.5f));
        item.Icon = UiBuild.SetIcon(iconObject, IconIds.RarityNone);
        item.RarityGem = iconObject.AddComponent<IconView>();
        item.RarityGem.Icons = IconsMap.Of(parent.World);
        // The gem's view and the item's Icon share one Image, so whatever is set last through
        // either of them is what shows.
        item.RarityGem.Image = item.Icon;
        // The sprite name comes from the enum member, so Green gives "rarity_green" and renaming a
        // member changes the sprite asked for. The invariant lower case keeps the names the same
        // under any system language.
        item.RarityImages = RarityColors.Select(r => new GroupProbabilityItem.RarityImage(r.Rarity, "rarity_" + r.Rarity.ToString().ToLowerInvariant())).ToList();
        item.NameText = Text(row, "Name", string.Empty, 30f, Color.White, new Vector2(0f, 0.5f), new Vector2(106f, 0f), new Vector2(600f, 50f), TextAlignment.Left,
            bold: true, pivot: new Vector2(0f, 0.5f));
        // Fixed to the right edge and aligned right, so the percent signs line up from row to row
        // whatever the number of digits.
        item.ProbabilityText = Text(row, "Probability", "0%", 34f, GamePalette.Gold, new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(240f, 50f),
            TextAlignment.Right, bold: true, pivot: new Vector2(1f, 0.5f));
        return item;
    }

    private static readonly Color OfferKitCard = Color.FromBytes(0x22, 0x29, 0x3D);

    /// <summary>
    /// Adds a caption and a grid one after the other to the scroll's content and returns the grid's
    /// transform, under which the cards are placed.
    /// </summary>
    private static Transform Section(SceneObject content, string name, string caption, string key)
    {
        var title = UiBuild.Child(content, name + "Caption");
        title.AddComponent<LayoutElement>().PreferredHeight = 40f;
        Localized(UiBuild.Text(title, caption, 26f, GamePalette.Gold, TextAlignment.Left, wrap: false), key).TextComponent!.FontStyle = UiFontStyle.Bold;
        var grid = UiBuild.Child(content, name);
        var layout = grid.AddComponent<GridLayoutGroup>();
        // Must match the size of ProbabilityCard, whose parts are placed for exactly 150 by 196.
        // Six columns with five gaps of 14 take 970 in width.
        layout.CellSize = new Vector2(150f, 196f);
        layout.Spacing = new Vector2(14f, 14f);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 6;
        layout.ChildAlignment = LayoutAlignment.UpperLeft;
        // Makes the grid as high as its rows, so the content below moves down as cards are added:
        // two rows need 196 * 2 + 14 = 406.
        grid.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return grid.Transform;
    }

    private static Template ProbabilityCard() => new("GachaProbabilityCard", root =>
    {
        UiBuild.Place(root, Center, Vector2.Zero, new Vector2(150f, 196f));
        var card = root.AddComponent<RewardProbabilityCard>();
        var frame = Framed(root, "Frame", Center, Vector2.Zero, new Vector2(150f, 196f), Color.FromBytes(0x1B, 0x20, 0x30), GamePalette.Border, 2f);
        var bgObject = UiBuild.Child(frame, "Background");
        UiBuild.Fill(bgObject);
        card.Background = UiBuild.Panel(bgObject, WindowPalette.Panel, raycast: false);
        // The same tints as on the opening's cards, so a rarity looks alike in both windows.
        foreach (var (rarity, color) in RarityColors) card.RarityTints[rarity] = color;
        var figure = UiBuild.Child(frame, "Figure");
        UiBuild.Place(figure, Top, new Vector2(0f, -2f), new Vector2(120f, 140f), Top);
        card.HeroFigure = UiBuild.Panel(figure, Color.White, raycast: false);
        card.HeroFigure.PreserveAspect = true;
        // The hero's figure starts hidden, while the object for the item's icon below starts
        // visible.
        figure.SetActive(false);
        var iconObject = UiBuild.Child(frame, "Icon");
        UiBuild.Place(iconObject, Center, new Vector2(0f, 24f), new Vector2(90f, 90f));
        card.Icon = UiBuild.Panel(iconObject, Color.White, raycast: false);
        var pictures = UiBuild.Child(frame, "Pictures");
        UiBuild.Place(pictures, Center, new Vector2(0f, 24f), new Vector2(90f, 90f));
        ItemPictures(card.FallbackIcons, pictures, 84f);
        // Added after ItemPictures has hidden its own pictures, so this one has to be switched off
        // by hand on the next line.
        card.FallbackIcons["hero"] = HeroBust(pictures, Center, Vector2.Zero, 88f);
        card.FallbackIcons["hero"].SetActive(false);
        card.ValueText = Text(frame, "Value", "1", 24f, Color.White, Bottom, new Vector2(-30f, 40f), new Vector2(80f, 30f), TextAlignment.Left, bold: true);
        card.ResAmountText = Text(frame, "ResAmount", string.Empty, 16f, WindowPalette.Muted, Bottom, new Vector2(30f, 40f), new Vector2(80f, 30f));
        // 146 is the card's 150 less the frame's 2 on each side, so the plate reaches the border
        // without covering it.
        var plate = Box(frame, "ChancePlate", Bottom, Vector2.Zero, new Vector2(146f, 36f), GamePalette.Navy, pivot: Bottom);
        card.ProbabilityText = Text(plate, "Chance", "0%", 24f, GamePalette.Gold, Center, Vector2.Zero, new Vector2(140f, 34f), bold: true);
    });
}
