/*
 * Builds two UI templates in code: the heroes list window and the hero card that the window holds
 * as a template. Window() lets WindowChrome lay out the frame, then fills its body with a top bar,
 * a scrolling grid, a scroll bar and a lower-edge hint, storing the parts that change at run time
 * on the HeroesListWindow component. Card() works the same way and ends by handing its parts to a
 * CardView. No hero data is read here; the code only creates objects, places them and passes
 * references on. Most offsets are literals worked out against their neighbours, so moving one part
 * means checking those around it.
 */
using System.Numerics;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Ui.Text;
using Orv.HeroUpgrading.Abstractions;
using Orv.HeroUpgrading.Runtime.Ui;
using Orv.HeroUpgrading.Runtime.Ui.Windows;
using Orv.Ui.Runtime;
using Orv.Content.GameUi.Heroes;
using Orv.Game.Content.GameUi.Heroes;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.Heroes;

/// <summary>The heroes list window and its hero card, built in code.</summary>
public static class HeroesListTemplates
{
    /// <summary>The "!" dots of the cards and the recruit button, the size the upgrade window's tabs use.</summary>
    private const float DotSize = 26f;

    /// <summary>How far a card's corner badge's centre stands in from the corner: a corner dot of <see cref="DotSize"/> reaches less far in.</summary>
    private const float BadgeInset = 38f;

    /// <summary>
    /// Card() sizes its root with these two constants and Window() sizes the grid cells with them,
    /// so the two agree. Widths inside the card are literals fitted to 196, such as the 184 wide
    /// name and the 176 wide progress bar, and do not follow a change here.
    /// </summary>
    public const float CardWidth = 196f;
    public const float CardHeight = 262f;
    /// <summary>
    /// The top bar's OwnedTitle label repeats this key as a literal, so renaming the key means
    /// changing both places.
    /// </summary>
    public const string TitleKey = "UI_Heroes_Title";
    public const string RecruitKey = "UI_Recruit";

    public static Template Window() => new(HeroesListWindow.WindowName, root =>
    {
        // Build has to run first: the next line fetches the HeroesListWindow from the root and
        // relies on it being there.
        var parts = WindowChrome.Build<HeroesListWindow>(root, new Vector2(1200f, 680f));
        var window = root.GetComponent<HeroesListWindow>()!;
        window.ShowBlurBackground = true;
        window.CloseOnBackButton = true;
        parts.TitleText.SetKeyNoFormat(TitleKey);
        window.Studio = HeroPortraitStudio.Of(root.World);
        // The window keeps the template itself, not a finished card, so one Card() call serves the
        // whole list.
        window.CardTemplate = Card();
        var body = parts.Body;

        // The top bar: owned count on the left, sorting in the middle, recruit on the right.
        var bar = UiBuild.Child(body, "TopBar");
        var barRect = UiBuild.Rect(bar);
        // Anchored to both ends of the body's top edge with a zero width delta, the bar is as wide
        // as the body and hangs 70 units down from it.
        barRect.AnchorMin = new Vector2(0f, 1f);
        barRect.AnchorMax = Vector2.One;
        barRect.Pivot = new Vector2(0.5f, 1f);
        barRect.SizeDelta = new Vector2(0f, 70f);
        UiBuild.Panel(bar, HeroUi.NavyLight, raycast: false);
        HeroUi.Text(bar, "OwnedTitle", "UI_Heroes_Title", 26f, HeroUi.Muted, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(110f, 40f), TextAlignment.Left,
            pivot: new Vector2(0f, 0.5f));
        window.OwnedCountText = HeroUi.Text(bar, "OwnedCount", "0/0", 32f, HeroUi.Gold, new Vector2(0f, 0.5f), new Vector2(125f, 0f), new Vector2(110f, 40f),
            TextAlignment.Left, bold: true, pivot: new Vector2(0f, 0.5f));
        var recruit = HeroUi.Button(bar, "RecruitButton", "UI_Recruit_Caps", HeroUi.Orange, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(220f, 56f), 28f,
            new Vector2(1f, 0.5f));
        window.RecruitButton = recruit;
        // The dot sits on the button's corner; the caption keeps clear of it at both sides, so it stays centred.
        var gachaDot = HeroUi.CornerDot(recruit.SceneObject, "GachaDot", DotSize);
        // The null-forgiving access relies on HeroUi.Button having set a Title; a button without
        // one would fail here.
        var recruitCaption = UiBuild.Rect(recruit.Title!.SceneObject);
        var room = HeroUi.CornerDotRoom(DotSize);
        // Only the X parts change. The left edge moves in by the room and the right edge by the
        // same amount, while both Y offsets keep what the button gave them.
        recruitCaption.OffsetMin = new Vector2(room, recruitCaption.OffsetMin.Y);
        recruitCaption.OffsetMax = new Vector2(-room, recruitCaption.OffsetMax.Y);
        var gachaNotification = recruit.SceneObject.AddComponent<GachaAvailabilityNotification>();
        gachaNotification.Notification = gachaDot;
        window.GachaNotification = gachaNotification;

        var scrollObject = UiBuild.Child(body, "CardsScroll");
        var scrollRect = UiBuild.Fill(scrollObject, 10f);
        // Replaces the top and right insets that Fill set to 10; left and bottom keep theirs. The
        // 80 at the top is the 70 unit bar plus a gap of 10, and the 34 at the right is the gutter
        // in which the scroll bar stands.
        scrollRect.OffsetMax = new Vector2(-34f, -80f);
        var (scroll, content, _) = UiBuild.ScrollArea(scrollObject, vertical: true);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(CardWidth, CardHeight);
        grid.Spacing = new Vector2(18f, 16f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Five columns take 5 * 196 + 4 * 18 = 1052 units plus the side padding. A wider card,
        // wider spacing or a sixth column has to be checked against the 1200 unit window less its
        // insets.
        grid.ConstraintCount = 5;
        grid.ChildAlignment = LayoutAlignment.UpperCenter;
        grid.Padding = new Padding(6, 6, 8, 8);
        // Makes the content as tall as its rows, which gives the scroll view its range. Twelve
        // cards fill three rows, so 3 * 262 + 2 * 16 = 818 units plus padding.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        window.CardsScroll = scroll;
        AddScrollBar(body, scroll);
        AddMoreBelowHint(scrollObject, scroll);

        window.Dropdown = Dropdown(bar);
    });

    /// <summary>The bar at the list's right edge showing how much of the list is in view and where; its handle drags the list.</summary>
    private static void AddScrollBar(SceneObject body, ScrollView scroll)
    {
        var track = UiBuild.Child(body, "CardsScrollBar");
        var trackRect = UiBuild.Rect(track);
        trackRect.AnchorMin = new Vector2(1f, 0f);
        trackRect.AnchorMax = Vector2.One;
        trackRect.Pivot = new Vector2(1f, 0.5f);
        // With both anchors on the right edge, the offsets give a track 14 units wide, from 26 to
        // 12 units in. It lies inside the list's 34 unit gutter, 8 units clear of the cards' area.
        trackRect.OffsetMin = new Vector2(-26f, 14f);
        trackRect.OffsetMax = new Vector2(-12f, -84f);
        // Unlike most panels here, the track and its handle leave raycast at its default, because
        // the handle has to take the pointer to be dragged.
        UiBuild.Panel(track, HeroUi.NavyLight);
        var handle = UiBuild.Child(track, "Handle");
        UiBuild.Fill(handle);
        UiBuild.Panel(handle, HeroUi.Muted);
        var bar = track.AddComponent<Orv.Ui.Runtime.ScrollBar>();
        bar.Scroll = scroll;
        bar.Handle = UiBuild.Rect(handle);
    }

    /// <summary>
    /// Split evenly over the steps below, so each fade strip is 72 / 8 = 9 units tall.
    /// </summary>
    public const float MoreBelowHeight = 72f;
    private const int MoreBelowSteps = 8;

    /// <summary>
    /// While cards wait below the list's lower edge: that edge fades into the window's body (or <paramref name="edge"/>,
    /// the colour behind the list) and a gold arrow points down. Neither takes the pointer, so the wheel and a drag
    /// over them still scroll the list.
    /// </summary>
    public static void AddMoreBelowHint(SceneObject scrollObject, ScrollView scroll, Color? edge = null)
    {
        var fade = edge ?? WindowPalette.Body;
        // Parented to the scroll object and not to its content, so the hint stays at the lower
        // edge while the cards move beneath it.
        var hint = UiBuild.Child(scrollObject, "MoreBelow");
        var rect = UiBuild.Rect(hint);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(0f, MoreBelowHeight);
        for (var i = 0; i < MoreBelowSteps; i++)
        {
            // Solid at the edge, clearing upwards in even steps.
            var step = UiBuild.Child(hint, "Fade" + i);
            var stepRect = UiBuild.Rect(step);
            // Each strip spans one eighth of the hint: step 0 runs from 0 to 0.125, step 7 from
            // 0.875 to 1. The float cast matters, since integer division would give 0 for every
            // step.
            stepRect.AnchorMin = new Vector2(0f, i / (float)MoreBelowSteps);
            stepRect.AnchorMax = new Vector2(1f, (i + 1) / (float)MoreBelowSteps);
            stepRect.OffsetMin = Vector2.Zero;
            stepRect.OffsetMax = Vector2.Zero;
            // Opacity falls from 0.92 at step 0 through 0.46 at step 4 to 0.115 at step 7.
            UiBuild.Panel(step, fade.WithAlpha(0.92f * (1f - i / (float)MoreBelowSteps)), raycast: false);
        }
        UiBuild.Icon(hint, "Arrow", IconIds.Expand, new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(40f, 28f), HeroUi.Gold, new Vector2(0.5f, 0f));
        // The component sits on the scroll object, not on the hint, so hiding the hint does not
        // switch off the component that controls it.
        var more = scrollObject.AddComponent<ScrollMoreHint>();
        more.Scroll = scroll;
        more.Hint = hint;
    }

    private const float DropdownWidth = 380f;

    private static FilterDropdown Dropdown(SceneObject bar)
    {
        var root = UiBuild.Child(bar, "SortDropdown");
        UiBuild.Place(root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(DropdownWidth, 52f));
        var (_, _) = HeroUi.Framed(root, "Frame", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(DropdownWidth, 52f), HeroUi.Navy);
        var open = root.AddComponent<Button>();
        // A fully transparent panel gives the button a graphic over the whole box; the visible
        // look comes from the frame added before it.
        open.TargetGraphic = UiBuild.Panel(root, Color.Clear);
        // The caption keeps room for the longer languages' word and ends just before the sorting's name.
        HeroUi.Text(root, "SortBy", "UI_Heroes_Sort_By", 24f, HeroUi.Muted, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(144f, 40f), TextAlignment.Right,
            pivot: new Vector2(0f, 0.5f));
        // Starts 8 units after the caption, which ends at 12 + 144 = 156, and ends at 334, just
        // short of the arrow, whose left edge is at 380 - 14 - 26 = 340. The key shown matches the
        // DefaultSortingType set below.
        var title = HeroUi.Text(root, "Title", "UI_Heroes_Sort_Power", 28f, HeroUi.TextColor, new Vector2(0f, 0.5f), new Vector2(164f, 0f), new Vector2(170f, 40f),
            TextAlignment.Left, bold: true, pivot: new Vector2(0f, 0.5f));
        UiBuild.Icon(root, "Arrow", IconIds.Expand, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(26f, 26f), HeroUi.Gold, new Vector2(1f, 0.5f));
        var body = UiBuild.Child(root, "List");
        // Hangs from the box's lower edge with a gap of 4. The height is five rows of 54 plus 12,
        // so 282; the 5 is a literal and must change along with the items array.
        UiBuild.Place(body, new Vector2(0.5f, 0f), new Vector2(0f, -4f), new Vector2(DropdownWidth, 5 * 54f + 12f), new Vector2(0.5f, 1f));
        var canvas = body.AddComponent<Canvas>();
        // The list hangs out of the top bar over the cards, which are created after the bar. Its
        // own canvas with overridden sorting lifts it above them.
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 50;
        UiBuild.Panel(body, HeroUi.Border);
        var inner = UiBuild.Child(body, "Items");
        UiBuild.Fill(inner, 3f);
        UiBuild.Panel(inner, HeroUi.Navy, raycast: false);
        (HeroSortingType Type, string Caption)[] items =
            [(HeroSortingType.Power, "Power"), (HeroSortingType.Rarity, "Rarity"), (HeroSortingType.Level, "Level"), (HeroSortingType.Class, "Class"), (HeroSortingType.Stars, "Stars")];
        for (var i = 0; i < items.Length; i++)
        {
            var row = UiBuild.Child(inner, "Item" + items[i].Caption);
            // Rows sit 54 apart and are 50 tall, leaving gaps of 4. The last one, i = 4, starts at
            // -222 and ends at -272, inside the 276 units left by the 3 unit border.
            UiBuild.Place(row, new Vector2(0.5f, 1f), new Vector2(0f, -6f - i * 54f), new Vector2(DropdownWidth - 20f, 50f), new Vector2(0.5f, 1f));
            var image = UiBuild.Panel(row, i % 2 == 0 ? HeroUi.NavyLight : HeroUi.Navy);
            var button = row.AddComponent<Button>();
            button.TargetGraphic = image;
            var label = HeroUi.Text(row, "Text", "UI_Heroes_Sort_" + items[i].Caption, 28f, HeroUi.TextColor, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 46f), bold: true);
            var item = row.AddComponent<FilterDropdownItem>();
            item.Button = button;
            item.SortingType = items[i].Type;
            item.TextLabel = label;
        }
        // The list starts closed; the dropdown component sits on the root, which stays active, and
        // receives the list as its Body.
        body.SetActive(false);
        var dropdown = root.AddComponent<FilterDropdown>();
        dropdown.OpenButton = open;
        dropdown.Body = body;
        dropdown.Title = title;
        dropdown.DefaultSortingType = HeroSortingType.Power;
        return dropdown;
    }

    /// <summary>A hero card: rarity backdrop, the hero's figure, class and rarity badges, name, level, stars, upgrade dot; a locked face with shard progress.</summary>
    public static Template Card() => new("HeroCard", root =>
    {
        UiBuild.Place(root, new Vector2(0f, 1f), Vector2.Zero, new Vector2(CardWidth, CardHeight), new Vector2(0f, 1f));
        var frame = UiBuild.Panel(root, Color.FromBytes(0x0E, 0x10, 0x18));
        var button = root.AddComponent<Button>();
        // The frame is the card's click surface. The panels laid over it pass raycast: false so
        // that they do not take the pointer from it.
        button.TargetGraphic = frame;
        var backdrop = UiBuild.Child(root, "Backdrop");
        // The inset of 4 lets the dark frame show as a border all round.
        UiBuild.Fill(backdrop, 4f);
        var gradient = UiBuild.Panel(backdrop, HeroUi.NavyLight, raycast: false);
        var glow = UiBuild.Child(backdrop, "Glow");
        var glowRect = UiBuild.Rect(glow);
        glowRect.AnchorMin = new Vector2(0f, 0.35f);
        glowRect.AnchorMax = Vector2.One;
        glowRect.SizeDelta = Vector2.Zero;
        UiBuild.Panel(glow, new Color(1f, 1f, 1f, 0.10f), raycast: false);
        var portrait = UiBuild.Child(root, "Portrait");
        var portraitRect = UiBuild.Fill(portrait, 6f);
        // Raises only the lower edge, leaving an area of 184 by 196 units. The name band reaches
        // up to 4 + 62 = 66, so it covers the figure's lowest 6 units.
        portraitRect.OffsetMin = new Vector2(6f, 60f);
        var portraitImage = UiBuild.Panel(portrait, Color.White, raycast: false);
        portraitImage.PreserveAspect = true;

        var band = UiBuild.Child(root, "NameBand");
        var bandRect = UiBuild.Rect(band);
        bandRect.AnchorMin = Vector2.Zero;
        bandRect.AnchorMax = new Vector2(1f, 0f);
        bandRect.Pivot = new Vector2(0.5f, 0f);
        bandRect.SizeDelta = new Vector2(-8f, 62f);
        bandRect.AnchoredPosition = new Vector2(0f, 4f);
        UiBuild.Panel(band, new Color(0.04f, 0.05f, 0.09f, 0.88f), raycast: false);
        // Takes the band's upper part, from 64 down to 36 units above the card's bottom. The lower
        // part is left for level and stars on an open card, or for the shard bar on a locked one.
        var name = HeroUi.Text(band, "Name", string.Empty, 24f, HeroUi.TextColor, new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(184f, 28f), bold: true,
            pivot: new Vector2(0.5f, 1f));

        // The badges stand in from the corners far enough to leave the top-right one clear of the corner dot.
        var (classImage, classText) = HeroUi.Badge(root, "Class", new Vector2(0f, 1f), new Vector2(BadgeInset, -BadgeInset), 36f, HeroUi.Red, "B", 22f);
        var (rarityImage, rarityText) = HeroUi.Badge(root, "Rarity", new Vector2(1f, 1f), new Vector2(-BadgeInset, -BadgeInset), 36f, HeroUi.Gold, "S", 24f);

        // Open and Locked both fill the card and go to CardView as its two states. What both faces
        // share, such as portrait, name and badges, hangs on the root instead.
        var open = UiBuild.Child(root, "Open");
        UiBuild.Fill(open);
        var level = HeroUi.Text(open, "Level", string.Empty, 22f, HeroUi.Gold, new Vector2(0f, 0f), new Vector2(10f, 6f), new Vector2(80f, 24f), TextAlignment.Left,
            bold: true, pivot: Vector2.Zero);
        var stars = HeroUi.Stars(open, "Stars", new Vector2(1f, 0f), new Vector2(-10f, 8f), 14f, 4f);
        var upgradeDot = HeroUi.CornerDot(open, "UpgradeDot", DotSize);
        var dot = open.AddComponent<UpgradeNotificationView>();
        dot.Notification = upgradeDot;
        dot.UpgradeType = AvailabilityUpgradeType.AnyUpgrade;
        var storyMark = HeroUi.CornerDot(open, "StoryDot", DotSize);
        // A second view of the same type on the same object, each with its own mark and upgrade
        // type. A lookup by type could not tell them apart, so both are passed to the card in
        // UpgradeNotifications.
        var storyDot = open.AddComponent<UpgradeNotificationView>();
        storyDot.Notification = storyMark;
        storyDot.UpgradeType = AvailabilityUpgradeType.Story;

        var locked = UiBuild.Child(root, "Locked");
        UiBuild.Fill(locked);
        var shade = UiBuild.Child(locked, "Shade");
        var shadeRect = UiBuild.Fill(shade, 4f);
        // Dims the figure but stops 58 units above the bottom, so the name band stays bright apart
        // from its top 8 units.
        shadeRect.OffsetMin = new Vector2(4f, 58f);
        UiBuild.Panel(shade, new Color(0.02f, 0.03f, 0.06f, 0.45f), raycast: false);
        var bar = UiBuild.Child(locked, "Progress");
        UiBuild.Place(bar, new Vector2(0.5f, 0f), new Vector2(0f, 9f), new Vector2(176f, 22f), new Vector2(0.5f, 0f));
        UiBuild.Panel(bar, Color.FromBytes(0x0B, 0x0D, 0x14), raycast: false);
        var fillObject = UiBuild.Child(bar, "Fill");
        UiBuild.Fill(fillObject, 2f);
        var fill = UiBuild.Panel(fillObject, Color.FromBytes(0xB0, 0x6A, 0xF0), raycast: false);
        // A filled image can show the shard share by its fill amount, with its rectangle left at
        // full size.
        fill.Type = ImageType.Filled;
        fill.FillMethod = UiFillMethod.Horizontal;
        var progress = HeroUi.Text(bar, "Text", "0/0", 18f, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(176f, 22f), bold: true);
        var recruitLabel = UiBuild.Child(locked, "RecruitLabel");
        // Covers 131 to 171 units above the card's bottom. The lock box below covers 70 to 100, so
        // the two do not overlap and both stay above the name band.
        UiBuild.Place(recruitLabel, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(170f, 40f));
        UiBuild.Panel(recruitLabel, HeroUi.Green, raycast: false);
        HeroUi.Text(recruitLabel, "Text", "UI_Heroes_Recruit_Caps", 26f, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170f, 40f), bold: true);
        var readyDot = HeroUi.CornerDot(locked, "ReadyDot", DotSize);
        // Neither the box nor its text is handed to CardView, so they show and hide with the
        // locked face as a whole, while RecruitLabel and ReadyToRecruitDot can be switched
        // separately.
        var lockBox = UiBuild.Child(locked, "LockBox");
        UiBuild.Place(lockBox, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(120f, 30f), new Vector2(0.5f, 0f));
        UiBuild.Panel(lockBox, new Color(0f, 0f, 0f, 0.6f), raycast: false);
        var lockIcon = HeroUi.Text(lockBox, "Lock", "UI_Locked_Caps", 22f, HeroUi.TextColor, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 30f), bold: true);
        lockIcon.SceneObject.SetActive(true);

        var card = root.AddComponent<CardView>();
        card.OpenState = open;
        card.LockedState = locked;
        card.HeroIcon = portraitImage;
        card.NameText = name;
        card.RecruitLabel = recruitLabel;
        card.ProgressFill = fill;
        card.ProgressText = progress;
        card.ClassImage = classImage;
        // The badge's text is passed in to be replaced, and the card keeps the returned icon view,
        // so the letters given to Badge are not what CardView works with.
        card.ClassIconView = UiBuild.IconViewInPlaceOf(classText, IconIds.ClassUnknown, 5f);
        card.RarityIconView = UiBuild.IconViewInPlaceOf(rarityText, IconIds.RarityNone, 4f);
        card.ReadyToRecruitDot = readyDot;
        card.StarsView = stars;
        card.LevelText = level;
        // The rarity badge's image is grouped with the backdrop, whereas the class badge's image
        // goes in on its own as ClassImage.
        card.Gradients = [gradient, rarityImage];
        card.UpgradeNotifications = [dot, storyDot];
        card.OpenHeroButton = button;
    });
}
