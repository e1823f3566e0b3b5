/*
 * Builds the object tree of the quests window, of its quest rows and of its reward badges, and
 * hands the created texts, images and buttons to the components that drive them. Window() sets up
 * the chrome first, then the tab column and the chapter, growth and daily pages, and stores each
 * part in a field of QuestsWindow. RowTemplate() and RewardTemplate() are given to that window as
 * templates next to empty list parents, so no quest row is created during the build. Reward()
 * draws the badge inside rows and milestone tiles, while RewardTemplate() makes a stand-alone one
 * of fixed size. Tabs, indicators and pages are matched by position as well as by QuestType, so
 * their order has to stay chapter, growth, daily.
 */
using System.Numerics;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Core.Runtime.UI.Windows;
using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Engine;
using Orv.Ui.Runtime.Windows;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Ui.Text;
using Orv.Localization.Runtime;
using static Orv.Game.Content.GameUi.TurfWindows.TurfUiKit;
using Orv.Ui.Runtime;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.TurfWindows;

/// <summary>The quests window and its rows, built in code.</summary>
public static class QuestWindowTemplates
{
    /// <summary>The room a tab keeps on each side of its caption for the badge in its corner.</summary>
    private const float BadgeRoom = 26f;

    /// <summary>
    /// Sets both the row's own rectangle and its layout element, so the drawn height and the height
    /// the list reserves cannot drift apart.
    /// </summary>
    public const float RowHeight = 104f;
    /// <summary>
    /// The offsets inside the window are fixed units laid out for this size; they do not scale if
    /// it changes.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1140f, 660f);

    /// <summary>A reward: a gold badge with the amount under it.</summary>
    public static RewardItem Reward(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, Vector2? pivot = null)
    {
        // The proportions follow from size: at 80 the icon is 57.6 square under the top edge and
        // the amount is a 110 by 24 strip on the bottom edge. The strip is 30 wider than the
        // badge, so a long number may stick out 15 on each side, which neighbours must leave room
        // for.
        var o = UiBuild.Child(parent, name);
        UiBuild.Place(o, anchor, position, new Vector2(size, size), pivot);
        var face = UiBuild.Icon(o, "Icon", IconIds.Cash, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(size * 0.72f, size * 0.72f), pivot: new Vector2(0.5f, 1f));
        var amount = UiBuild.Child(o, "Amount");
        UiBuild.Place(amount, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(size + 30f, size * 0.3f), new Vector2(0.5f, 0f));
        var label = UiBuild.Text(amount, string.Empty, 20f, WindowPalette.Text, wrap: false);
        label.FontStyle = UiFontStyle.Bold;
        var item = o.AddComponent<RewardItem>();
        item.ResourceIcon = face;
        item.ResourceAmount = label;
        // The star gets the same size as the icon above, so it covers exactly the same spot.
        Fallback(o, item, size * 0.72f);
        return item;
    }

    public static Template RewardTemplate() => new("QuestRewardItem", root =>
    {
        // The icon of 58 and the amount of 24 add up to 82 of the 84 height, so the two never
        // touch. The width of 76 also decides how many rewards fit in the chapter banner's row.
        UiBuild.Place(root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76f, 84f));
        var face = UiBuild.Icon(root, "Icon", IconIds.Cash, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(58f, 58f), pivot: new Vector2(0.5f, 1f));
        var amount = UiBuild.Child(root, "Amount");
        UiBuild.Place(amount, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(96f, 24f), new Vector2(0.5f, 0f));
        var label = UiBuild.Text(amount, string.Empty, 20f, WindowPalette.Text, wrap: false);
        label.FontStyle = UiFontStyle.Bold;
        var item = root.AddComponent<RewardItem>();
        item.ResourceIcon = face;
        item.ResourceAmount = label;
        // Must repeat the icon's side given above, or the star would be larger or smaller than the
        // picture it replaces.
        Fallback(root, item, 58f);
    });

    // A reward without a picture of its own (the daily points) shows a star in its place, not a blank square.
    private static void Fallback(SceneObject o, RewardItem item, float size)
    {
        // Hangs from the top centre like the callers' icon and is created after it, so it is drawn
        // over that icon when shown.
        var star = UiBuild.Icon(o, "Fallback", IconIds.Star, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(size, size), pivot: new Vector2(0.5f, 1f));
        // Starts hidden, so a reward with a picture never flashes the star before it is filled.
        star.SceneObject.SetActive(false);
        // The map keeps the scene object and not the image, because the star is shown and hidden
        // through its active state.
        item.FallbackIcons[string.Empty] = star.SceneObject;
    }

    public static Template RowTemplate() => new("QuestWindowRow", root =>
    {
        UiBuild.Rect(root).SizeDelta = new Vector2(800f, RowHeight);
        // The minimum equals the preferred height, so a list short of space has to scroll or
        // overflow instead of squeezing the rows.
        var element = root.AddComponent<LayoutElement>();
        element.PreferredHeight = RowHeight;
        element.MinHeight = RowHeight;
        // The edge colour covers the whole row and the Face, inset by 2, covers all but a thin rim
        // of it. That makes the border without a separate outline, and it depends on the Face
        // being created after this panel.
        UiBuild.Panel(root, RowEdge, raycast: false);
        var face = UiBuild.Child(root, "Face");
        UiBuild.Fill(face, 2f);
        UiBuild.Panel(face, Row, raycast: false);
        var stripe = UiBuild.Child(root, "Stripe");
        var stripeRect = UiBuild.Rect(stripe);
        // Anchored to both left corners with a height delta of 0, the stripe follows the row's
        // full height, and only its width of 8 is fixed.
        stripeRect.AnchorMin = Vector2.Zero;
        stripeRect.AnchorMax = new Vector2(0f, 1f);
        stripeRect.Pivot = new Vector2(0f, 0.5f);
        stripeRect.SizeDelta = new Vector2(8f, 0f);
        UiBuild.Panel(stripe, WindowPalette.Accent, raycast: false);

        var task = Text(root, "Task", string.Empty, 24f, WindowPalette.Text, new Vector2(0f, 1f), new Vector2(28f, -12f), new Vector2(470f, 46f),
            TextAlignment.TopLeft, new Vector2(0f, 1f), bold: true);
        var fill = Bar(root, "Progress", new Vector2(0f, 0f), new Vector2(28f, 16f), new Vector2(360f, 26f), WindowPalette.Green, new Vector2(0f, 0f));
        // Bar returns the moving fill, so the label is attached to the fill's parent. That centres
        // the text on the whole bar and keeps it still while the fill grows. It relies on Bar
        // placing the fill under a parent object.
        var progress = Text(fill.SceneObject.Transform.Parent!.SceneObject, "Value", string.Empty, 18f, WindowPalette.Text,
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340f, 24f), bold: true);

        // The badge's right edge lies 220 from the row's end and the buttons reach in to 188,
        // which leaves 32. The amount strip uses up to 15 of that.
        var reward = Reward(root, "Reward", new Vector2(1f, 0.5f), new Vector2(-220f, 0f), 80f, new Vector2(1f, 0.5f));

        // Claim, Go and Done occupy the same 170 by 64 place at the right edge. They are
        // alternatives for one row state, and two shown together would cover each other.
        var claim = Action(root, "Claim", "UI_Claim_Caps", WindowPalette.Green, new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(170f, 64f), 26f, new Vector2(1f, 0.5f));
        var go = Action(root, "Go", "UI_Go_Caps", Orange, new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(170f, 64f), 26f, new Vector2(1f, 0.5f));
        var done = UiBuild.Child(root, "Done");
        UiBuild.Place(done, new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(170f, 64f), new Vector2(1f, 0.5f));
        UiBuild.Panel(done, Color.FromBytes(0x24, 0x4A, 0x2C), raycast: false);
        var doneText = UiBuild.Child(done, "Text");
        UiBuild.Fill(doneText);
        UiBuild.Text(doneText, "UI_Done_Caps", 24f, WindowPalette.Green, wrap: false).FontStyle = UiFontStyle.Bold;
        // Only the mark is switched off here; both buttons leave the template active, so binding a
        // row has to settle which one stays.
        done.SetActive(false);

        // The component goes on last, once the parts it refers to exist. Claim passes on its
        // coloured wrapper and Go its plain button, as the two fields ask for different types.
        var row = root.AddComponent<QuestWindowRow>();
        row.TaskText = task;
        row.ProgressFill = fill;
        row.ProgressText = progress;
        row.RewardView = reward;
        row.ClaimButton = claim.Colored;
        row.BtnGo = go.Button;
        row.DoneMark = done;
    });

    /// <summary>The height of the daily page's rewards track, along the page's foot.</summary>
    public const float TrackHeight = 150f;

    /// <summary>The milestones the rewards track has room for.</summary>
    public const int TrackTiles = 5;

    // The day's rewards track: a caption and a row of milestone tiles, each the points it asks for (a star and the
    // number), its reward and a tick once claimed.
    private static DailyMilestoneTile[] DailyTrack(SceneObject page)
    {
        // Stretched along the page's bottom edge: the width follows the page and the height is
        // fixed at TrackHeight. The daily list adds the same constant to its lower offset, so the
        // two stay apart when it changes.
        var track = FramedSpan(page, "Track", Color.FromBytes(0x26, 0x2C, 0x3C), RowEdge, Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero,
            new Vector2(0f, TrackHeight));
        Text(track, "Caption", "UI_Rewards", 20f, WindowPalette.Muted, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(130f, 30f),
            TextAlignment.Left, new Vector2(0f, 0.5f), bold: true);
        // Tile i starts at 150 + i * 138, so the five stand at 150, 288, 426, 564 and 702 and the
        // last ends at 828. The caption ends at 148, just before the first one.
        const float tileWidth = 126f, gap = 12f, left = 150f;
        var tiles = new DailyMilestoneTile[TrackTiles];
        for (var i = 0; i < TrackTiles; i++)
        {
            var tile = UiBuild.Child(track, "Milestone" + (i + 1));
            // Taking 24 off the track height and centring the tile leaves 12 free above and below
            // it.
            UiBuild.Place(tile, new Vector2(0f, 0.5f), new Vector2(left + i * (tileWidth + gap), 0f), new Vector2(tileWidth, TrackHeight - 24f), new Vector2(0f, 0.5f));
            UiBuild.Panel(tile, RowEdge, raycast: false);
            var face = UiBuild.Child(tile, "Face");
            UiBuild.Fill(face, 2f);
            // Kept for the tile component, which needs this inner face to recolour; the rim behind
            // it keeps its colour.
            var background = UiBuild.Panel(face, Row, raycast: false);
            UiBuild.Icon(tile, "Star", IconIds.Star, new Vector2(0f, 1f), new Vector2(10f, -8f), new Vector2(28f, 28f), pivot: new Vector2(0f, 1f));
            // Begins at 42, right of the star that ends at 38, and its width of 76 stops 8 short
            // of the tile's edge.
            var target = Text(tile, "Target", string.Empty, 22f, WindowPalette.Text, new Vector2(0f, 1f), new Vector2(42f, -8f), new Vector2(tileWidth - 50f, 28f),
                TextAlignment.Left, new Vector2(0f, 1f), bold: true);
            var reward = Reward(tile, "Reward", new Vector2(0.5f, 0f), new Vector2(0f, 6f), 64f, new Vector2(0.5f, 0f));
            var done = Orv.Game.Content.GameUi.Windows.Kit.Check(tile, new Vector2(1f, 1f), new Vector2(-18f, -18f), 30f, WindowPalette.Green);
            done.SetActive(false);
            var item = tile.AddComponent<DailyMilestoneTile>();
            item.TargetText = target;
            item.RewardView = reward;
            item.Background = background;
            item.DoneMark = done;
            // The same colour the face is built with, so an untouched tile already looks locked.
            item.LockedColor = Row;
            // Tiles are made up front and hidden, so a slot without a milestone shows nothing.
            // There is no tile for a sixth milestone unless TrackTiles is raised.
            tile.SetActive(false);
            tiles[i] = item;
        }
        return tiles;
    }

    public static Template Window() => new(WindowKeys.NewQuestWindow, root =>
    {
        // Has to run first: it puts the QuestsWindow component on the root, which the next line
        // fetches without a null check, and it creates the body that everything else hangs from.
        var parts = WindowChrome.Build<QuestsWindow>(root, PanelSize);
        var window = root.GetComponent<QuestsWindow>()!;
        window.ShowBlurBackground = true;
        window.CloseOnBackButton = true;
        window.MainTitle = parts.Title;
        // The window receives the recipes for rows and rewards, not finished objects, and can make
        // as many as the quest data calls for.
        window.QuestItemTemplate = RowTemplate();
        window.RewardItemTemplate = RewardTemplate();
        var body = parts.Body;

        var tabs = UiBuild.Child(body, "Tabs");
        Span(tabs, Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(220f, 0f));
        UiBuild.Panel(tabs, WindowPalette.Frame, raycast: false);
        // The first item of each pair forms both the object name and the text key, so "Daily"
        // gives "DailyTab" and "UI_Quests_Tab_Daily"; renaming one changes the key that is looked
        // up. The order decides which indicator field gets which dot below.
        var captions = new[] { ("Chapter", QuestsWindow.QuestType.Chapter), ("Growth", QuestsWindow.QuestType.Growth), ("Daily", QuestsWindow.QuestType.Daily) };
        // The group only positions the tabs. With child control and expansion off they keep their
        // 196 by 72, and 196 plus two paddings of 12 fills the 220 column exactly.
        var column = tabs.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 12f;
        column.Padding = new Padding(12f, 12f, 14f, 14f);
        column.ChildControlWidth = false;
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = false;
        column.ChildForceExpandHeight = false;
        column.ChildAlignment = LayoutAlignment.UpperCenter;
        var buttons = new List<QuestWindowBtn>();
        var dots = new List<SceneObject>();
        for (var i = 0; i < captions.Length; i++)
        {
            var tab = Tab<QuestWindowBtn>(tabs, captions[i].Item1 + "Tab", "UI_Quests_Tab_" + captions[i].Item1, new Vector2(0.5f, 1f),
                Vector2.Zero, new Vector2(196f, 72f), new Vector2(0.5f, 1f));
            tab.QuestType = captions[i].Item2;
            buttons.Add(tab);
            dots.Add(Dot(tab.SceneObject));
            // The caption keeps clear of the "!" badge in the tab's corner (it shrinks to fit between the badge's widths).
            if (tab.StylerOnBtn?.TextElement is { } caption)
            {
                // Only the horizontal offsets change, and the vertical ones are read back and
                // kept. With 26 off each side, a 196 wide tab leaves 144 for the caption.
                var area = UiBuild.Rect(caption.SceneObject);
                area.OffsetMin = new Vector2(BadgeRoom, area.OffsetMin.Y);
                area.OffsetMax = new Vector2(-BadgeRoom, area.OffsetMax.Y);
                // The size the tab was built with becomes the upper limit, so a long translation
                // shrinks towards 16 and a short one is not enlarged.
                caption.AutoSize = true;
                caption.FontSizeMax = caption.FontSize;
                caption.FontSizeMin = 16f;
            }
        }
        window.FrameBtns = buttons.ToArray();
        // These indexes follow the captions array; reordering it without changing them would light
        // the badge on the wrong tab.
        window.ChapterIndicator = dots[0];
        window.GrowthIndicator = dots[1];
        window.DailyIndicator = dots[2];

        var pages = UiBuild.Child(body, "Pages");
        // Starts 12 to the right of the 220 wide tab column and keeps 10 free on the other three
        // sides. The three pages share this area and lie on top of each other.
        Span(pages, Vector2.Zero, Vector2.One, new Vector2(232f, 10f), new Vector2(-10f, -10f));

        // Chapter page: banner with the number, the name, the reward and the completion; the quests under it.
        var chapter = Page<QuestWindowFrame>(pages, "ChapterPage", Vector2.Zero, Vector2.Zero);
        // Carries the same value as the chapter tab, which is how a page and its tab can be
        // matched.
        chapter.QuestType = QuestsWindow.QuestType.Chapter;
        chapter.NameTitle = "UI_Quests_Title_Story";
        // Anchored to the page's top edge and 150 high. The quest list below stops 160 from the
        // top, which leaves a gap of 10.
        var banner = FramedSpan(chapter.SceneObject, "Banner", Color.FromBytes(0x3A, 0x2F, 0x5E), WindowPalette.Accent, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -150f), Vector2.Zero);
        var bannerImage = UiBuild.Child(banner, "Image");
        Span(bannerImage, Vector2.Zero, new Vector2(0f, 1f), new Vector2(6f, 6f), new Vector2(150f, -6f));
        window.ChapterImage = UiBuild.Panel(bannerImage, Color.FromBytes(0x8A, 0x3B, 0x2A), raycast: false);
        var bannerGlyph = UiBuild.Child(bannerImage, "Glyph");
        UiBuild.Fill(bannerGlyph);
        UiBuild.Text(bannerGlyph, "UI_Story_Caps", 30f, WindowPalette.Accent, wrap: false).FontStyle = UiFontStyle.Bold;
        var number = Text(banner, "Number", string.Empty, 22f, WindowPalette.Accent, new Vector2(0f, 1f), new Vector2(168f, -16f), new Vector2(340f, 30f),
            TextAlignment.Left, new Vector2(0f, 1f), bold: true);
        // The number is a format value and not part of the key, so one text serves every chapter;
        // 1 is only the starting value.
        window.ChapterNumber = number.SceneObject.AddComponent<LocalizationLabel>().Configure("CHAPTER {0}", useFormatting: true, formatValue: 1);
        window.ChapterNumber.TextComponent = number;
        var name = Text(banner, "Name", string.Empty, 34f, WindowPalette.Text, new Vector2(0f, 1f), new Vector2(168f, -48f), new Vector2(360f, 46f),
            TextAlignment.Left, new Vector2(0f, 1f), bold: true);
        // Here the placeholder belongs to the key itself: chapter 3 would look up
        // "chapter_name_3". Until a number is supplied there is no usable key, so the update on
        // init is turned off and the name stays empty.
        window.ChapterDescription = name.SceneObject.AddComponent<LocalizationLabel>().Configure("chapter_name_{0}", updateTextOnInit: false);
        window.ChapterDescription.TextComponent = name;
        Text(banner, "RewardCaption", "UI_Quests_Chapter_Reward", 18f, WindowPalette.Muted, new Vector2(0f, 0f), new Vector2(168f, 12f), new Vector2(200f, 24f),
            TextAlignment.Left, new Vector2(0f, 0f));
        // Ends 18 before the Complete button, and right alignment keeps a single reward next to
        // it. Three rewards of 76 with gaps of 8 take 244 of the 260; a fourth would need 328.
        window.ParentRewardChapter = HorizontalRow(banner, "Rewards", new Vector2(1f, 0.5f), new Vector2(-230f, 0f), new Vector2(260f, 90f), 8f,
            new Vector2(1f, 0.5f), LayoutAlignment.MiddleRight);
        var complete = Action(banner, "Complete", "UI_Complete_Caps", WindowPalette.Green, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(196f, 70f), 26f,
            new Vector2(1f, 0.5f));
        window.ColoredBtnCompleteChapter = complete.Colored;
        window.BtnCompleteChapter = complete.Button;
        var chapterList = UiBuild.Child(chapter.SceneObject, "List");
        Span(chapterList, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, -160f));
        window.ParentChapterQuests = List(chapterList, "Quests");

        // Growth page: the open growth quests.
        var growth = Page<QuestWindowFrame>(pages, "GrowthPage", Vector2.Zero, Vector2.Zero);
        growth.QuestType = QuestsWindow.QuestType.Growth;
        growth.NameTitle = "UI_Quests_Title_Growth";
        // This page has no header, so its list takes the whole page.
        window.ParentGrowthQuests = List(growth.SceneObject, "Quests");

        // Daily page: points, the bar with its five chests, the reset countdown and claim-all; the quests under it.
        var daily = Page<QuestWindowFrame>(pages, "DailyPage", Vector2.Zero, Vector2.Zero);
        daily.QuestType = QuestsWindow.QuestType.Daily;
        daily.NameTitle = "UI_Quests_Title_Daily";
        var head = FramedSpan(daily.SceneObject, "Points", Color.FromBytes(0x26, 0x2C, 0x3C), RowEdge, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -150f), Vector2.Zero);
        // Only the badge's text is kept, as the points change while the badge itself does not.
        var (_, pointsGlyph) = Badge(head, "PointsBadge", new Vector2(0f, 0.5f), new Vector2(16f, 4f), 84f, Blue, "0", new Vector2(0f, 0.5f));
        pointsGlyph.FontSize = 34f;
        window.CurrentDailyPoints = pointsGlyph;
        Text(head, "PointsCaption", "UI_Quests_Points", 16f, WindowPalette.Muted, new Vector2(0f, 0f), new Vector2(16f, 6f), new Vector2(84f, 18f),
            TextAlignment.Center, new Vector2(0f, 0f), bold: true);
        var barWidth = 470f;
        window.DailyProgress = Bar(head, "Bar", new Vector2(0f, 0.5f), new Vector2(124f, -8f), new Vector2(barWidth, 24f), WindowPalette.Accent, new Vector2(0f, 0.5f));
        var chests = new List<DailyChestItem>();
        for (var i = 0; i < 5; i++)
        {
            var chest = UiBuild.Child(head, "Chest" + (i + 1));
            // The centres fall at fifths of the bar: 218, 312, 406, 500 and 594, the last on the
            // bar's right end. The places come from the index and not from the point thresholds.
            UiBuild.Place(chest, new Vector2(0f, 0.5f), new Vector2(124f + barWidth * (0.2f + 0.2f * i), 26f), new Vector2(56f, 52f), new Vector2(0.5f, 0.5f));
            // Left open to raycasts, unlike the face and the other panels here, because this image
            // is what catches the press on the chest.
            UiBuild.Panel(chest, WindowPalette.Text);
            var chestFace = UiBuild.Child(chest, "Face");
            UiBuild.Fill(chestFace, 3f);
            // The tile's colour tells the chest's state (locked, ready, claimed); the chest itself stands on it.
            var chestImage = UiBuild.Panel(chestFace, Grey, raycast: false);
            Orv.Game.Content.GameUi.Windows.ItemKit.Chest(chestFace, new Vector2(0.5f, 0.5f), new Vector2(0f, 1f), 46f);
            var claimed = UiBuild.Child(chest, "Claimed");
            UiBuild.Fill(claimed);
            UiBuild.Text(claimed, "UI_Ok_Caps", 20f, WindowPalette.Text, wrap: false).FontStyle = UiFontStyle.Bold;
            claimed.SetActive(false);
            // Repeats the chest's horizontal formula, so both must change together. The label
            // hangs from the header and not from the chest, so hiding a chest does not hide its
            // number.
            var threshold = Text(head, "Threshold" + (i + 1), string.Empty, 18f, WindowPalette.Text, new Vector2(0f, 0.5f),
                new Vector2(124f + barWidth * (0.2f + 0.2f * i), -38f), new Vector2(70f, 22f), bold: true);
            var button = chest.AddComponent<Button>();
            // Finds the image that the chest's own panel call added, so that call has to come
            // before this one.
            button.TargetGraphic = chest.GetComponent<Image>();
            var item = chest.AddComponent<DailyChestItem>();
            // Points at the object of the same label as ThresholdText, which lets the item switch
            // the label as a whole as well as set its text.
            item.Marker = threshold.SceneObject;
            item.Background = chestImage;
            item.Button = button;
            item.ClaimedMark = claimed;
            item.ThresholdText = threshold;
            chests.Add(item);
        }
        window.DailyQuestChests = chests.ToArray();
        Text(head, "TimerCaption", "UI_Quests_Resets_In", 16f, WindowPalette.Muted, new Vector2(1f, 1f), new Vector2(-16f, -14f), new Vector2(200f, 20f),
            TextAlignment.Right, new Vector2(1f, 1f));
        window.TimerDaily = Text(head, "Timer", "00:00:00", 26f, WindowPalette.Text, new Vector2(1f, 1f), new Vector2(-16f, -36f), new Vector2(200f, 32f),
            TextAlignment.Right, new Vector2(1f, 1f), bold: true);
        var claimAll = Action(head, "ClaimAll", "UI_Quests_Claim_All", WindowPalette.Green, new Vector2(1f, 0f), new Vector2(-16f, 14f), new Vector2(200f, 60f), 24f,
            new Vector2(1f, 0f));
        window.ColoredBtnClaimAll = claimAll.Colored;
        window.BtnClaimAll = claimAll.Button;
        var dailyList = UiBuild.Child(daily.SceneObject, "List");
        // Sits between the header and the rewards track: 160 off the bottom for a track of 150 and
        // 160 off the top for a header of 150, so 10 stays free at both ends.
        Span(dailyList, Vector2.Zero, Vector2.One, new Vector2(0f, TrackHeight + 10f), new Vector2(0f, -160f));
        window.ParentDailyQuests = List(dailyList, "Quests");
        window.DailyTrack = DailyTrack(daily.SceneObject);

        // Kept in the same order as the tab buttons in FrameBtns.
        window.Frames = [chapter, growth, daily];
    });
}
