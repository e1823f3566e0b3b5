/*
 * Builds the object trees of the building window and the build queue window, and hands their
 * templates to the content catalogue. Each template pairs a key with a callback that receives a
 * bare root object, adds children to it, then attaches a component and stores references to those
 * children in its fields. The small helpers for boxes, text, rows and bars do the placing, so the
 * callbacks mostly read as lists of anchors and sizes. In both windows WindowChrome.Build must run
 * first, because it supplies the title, the body and the window component that later steps use.
 * BuildSlot serves both the standalone slot template and the slots inside the queue window.
 */
using System.Numerics;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Core.Runtime.UI;
using Orv.Core.Runtime.UI.BuildingWindow;
using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Ui.Text;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.BuildingWindow;

/// <summary>The building window, its pages and the build queue window, built in code.</summary>
public static class BuildingWindowTemplates
{
    /// <summary>
    /// Navy backs the body of both windows, NavyLight the tab strip and the builder slots, and
    /// Stripe the price and requirement rows and the tabs beneath their gold highlight.
    /// </summary>
    public static readonly Color Navy = Color.FromBytes(0x16, 0x1E, 0x33);
    public static readonly Color NavyLight = Color.FromBytes(0x24, 0x2F, 0x4D);
    public static readonly Color Border = Color.FromBytes(0x5B, 0x6B, 0x92);
    public static readonly Color Gold = Color.FromBytes(0xF2, 0xA9, 0x2C);
    public static readonly Color Green = Color.FromBytes(0x43, 0xA0, 0x47);
    public static readonly Color Red = Color.FromBytes(0xC6, 0x3F, 0x3F);
    public static readonly Color Stripe = Color.FromBytes(0x2C, 0x37, 0x58);

    /// <summary>
    /// Applies to the building window alone; the queue window works out its own size from the slot
    /// height. The 1100 wide tab row has to fit inside this width.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1180f, 660f);

    /// <summary>
    /// The call at the end passes the same catalogue on, so callers get the resources window
    /// registered too. The row and slot templates are not added here; they are obtained from their
    /// own factory methods.
    /// </summary>
    public static void Register(IContentCatalogue catalogue)
    {
        catalogue.Register(WindowKeys.TurfInfoWindow, Window());
        catalogue.Register(WindowKeys.BuildQueueWindow, BuildQueueWindowTemplate());
        GetResourcesWindowTemplates.Register(catalogue);
    }

    internal static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// With a border, the returned object carries the Border colour and the requested colour goes
    /// on an "Inner" child inset by 3. An Image fetched from the returned object is therefore the
    /// frame, not the fill. Without a border the requested colour is on the object itself.
    /// </summary>
    internal static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, bool border = false)
    {
        var o = UiBuild.Child(parent, name);
        UiBuild.Place(o, anchor, position, size);
        if (border)
        {
            UiBuild.Panel(o, Border, raycast: false);
            var inner = UiBuild.Child(o, "Inner");
            UiBuild.Fill(inner, 3f);
            UiBuild.Panel(inner, color, raycast: false);
        }
        else
        {
            UiBuild.Panel(o, color, raycast: false);
        }
        return o;
    }

    /// <summary>
    /// A null colour falls back to WindowPalette.Text. Callers that want the position measured from
    /// an edge set the pivot on the returned label's object afterwards: pivot X 0 with position X
    /// 16 puts the left edge 16 in from the anchor.
    /// </summary>
    internal static Label Text(SceneObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box,
        TextAlignment alignment = TextAlignment.Center, Color? color = null)
    {
        var o = UiBuild.Child(parent, name);
        UiBuild.Place(o, anchor, position, box);
        var label = UiBuild.Text(o, text, size, color ?? WindowPalette.Text, alignment);
        return label;
    }

    /// <summary>The room a button's caption leaves on either side.</summary>
    public const float CaptionMargin = 16f;

    /// <summary>A button in its own group object (the group is what pages show and hide), with a caption.</summary>
    internal static (ColoredButton Button, Label Caption) Colored(SceneObject parent, string name, string caption, Color color, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 30f)
    {
        var group = UiBuild.Child(parent, name + "Group");
        UiBuild.Place(group, anchor, position, size);
        var (button, label) = UiBuild.Button(group, name, caption, color, V(0.5f, 0.5f), Vector2.Zero, size, fontSize);
        label.FontStyle = UiFontStyle.Bold;
        // The caption keeps a margin from the button's sides; a longer one (another language's) shrinks to fit inside it.
        var captionRect = UiBuild.Rect(label.SceneObject);
        // Only the X offsets change, so the caption keeps its vertical placing. The right offset
        // is negative because it is measured inward from the right anchor: a caption stretched
        // over a 300 wide button ends up 268 wide.
        captionRect.OffsetMin = new Vector2(CaptionMargin, captionRect.OffsetMin.Y);
        captionRect.OffsetMax = new Vector2(-CaptionMargin, captionRect.OffsetMax.Y);
        var rim = UiBuild.Child(button.SceneObject, "Rim");
        var rimRect = UiBuild.Rect(rim);
        // Anchors running from 0 to 1 in X with a zero width delta stretch the rim across the
        // whole button; the bottom pivot makes its 6 units rise from the lower edge.
        rimRect.AnchorMin = V(0f, 0f);
        rimRect.AnchorMax = V(1f, 0f);
        rimRect.Pivot = V(0.5f, 0f);
        rimRect.SizeDelta = V(0f, 6f);
        UiBuild.Panel(rim, new Color(0f, 0f, 0f, 0.25f), raycast: false);
        // The rim is created after the caption, so without this it would be drawn over the text.
        rim.Transform.SetAsFirstSibling();
        var colored = button.SceneObject.AddComponent<ColoredButton>();
        colored.Button = button;
        // Relies on the Image being on the button's own object, not on the surrounding group. The
        // returned component sits there too, so hiding the whole control means going up to its
        // parent.
        colored.Background = button.SceneObject.GetComponent<Image>();
        return (colored, label);
    }

    /// <summary>
    /// Returns the framed group and gives the two changing parts through the out parameters. The
    /// text starts empty and is created after the fill, so it stays readable on top of it.
    /// </summary>
    internal static SceneObject Bar(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill, out Image fillImage, out Label text)
    {
        var group = Box(parent, name, anchor, position, size, Color.FromBytes(0x0E, 0x13, 0x22), border: true);
        var fillObject = UiBuild.Child(group, "Fill");
        // The inset of 5 clears the 3 wide border and leaves a gap of 2 around the fill.
        UiBuild.Fill(fillObject, 5f);
        fillImage = UiBuild.Panel(fillObject, fill, raycast: false);
        // A filled image shows progress through its fill amount, so its rectangle stays at full
        // size and must not be resized. The progress strip in BuildSlot works the other way, by
        // width.
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = UiFillMethod.Horizontal;
        var textObject = UiBuild.Child(group, "Text");
        UiBuild.Fill(textObject);
        text = UiBuild.Text(textObject, string.Empty, 24f, WindowPalette.Text, wrap: false);
        text.FontStyle = UiFontStyle.Bold;
        return group;
    }

    internal static SceneObject Column(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float spacing = 6f)
    {
        var o = UiBuild.Child(parent, name);
        // The pivot's Y of 1 makes the position that of the top edge, whatever the anchor, so the
        // list hangs down from there. Its X follows the anchor, so a left-anchored column starts
        // at its left edge.
        UiBuild.Place(o, anchor, position, size, V(anchor.X, 1f));
        var column = o.AddComponent<VerticalLayoutGroup>();
        column.Spacing = spacing;
        // Children are stretched to the column's width but keep their own height. Three rows of 46
        // with the default spacing of 6 take 3 * 46 + 2 * 6 = 150.
        column.ChildControlWidth = true;
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        column.ChildAlignment = LayoutAlignment.UpperCenter;
        return o;
    }

    internal static SceneObject Row(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float spacing = 12f)
    {
        var o = UiBuild.Child(parent, name);
        UiBuild.Place(o, anchor, position, size);
        var row = o.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = spacing;
        // Nothing resizes the children, so each must set its own size before it looks right here.
        // The group only spaces them out and centres them.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        row.ChildAlignment = LayoutAlignment.MiddleCenter;
        return o;
    }

    /// <summary>A price row: a stripe and the coloured price text.</summary>
    public static Template CostRow() => new("BuildingCostRow", root =>
    {
        UiBuild.Rect(root).SizeDelta = V(520f, 46f);
        // The height is given twice: the size delta serves a parent that leaves child heights
        // alone, as Column does, and the preferred height serves a layout that controls them.
        root.AddComponent<LayoutElement>().PreferredHeight = 46f;
        var bg = UiBuild.Child(root, "Bg");
        UiBuild.Fill(bg);
        var bgImage = UiBuild.Panel(bg, Stripe, raycast: false);
        var text = Text(root, "Text", string.Empty, 26f, V(0f, 0.5f), V(16f, 0f), V(480f, 40f), TextAlignment.Left);
        UiBuild.Rect(text.SceneObject).Pivot = V(0f, 0.5f);
        var item = root.AddComponent<CostUIItem>();
        item.Bg = bgImage;
        item.TxtCost = text;
    });

    /// <summary>A requirement row: a stripe, the styled text and its go button.</summary>
    public static Template RequirementRow() => new("BuildingRequirementRow", root =>
    {
        UiBuild.Rect(root).SizeDelta = V(520f, 46f);
        root.AddComponent<LayoutElement>().PreferredHeight = 46f;
        var bg = UiBuild.Child(root, "Bg");
        UiBuild.Fill(bg);
        var bgImage = UiBuild.Panel(bg, Stripe, raycast: false);
        // Narrower than the price text to leave room for the button. In a 520 wide row the text
        // ends at 316, and the button spans 436 to 512.
        var text = Text(root, "Text", string.Empty, 24f, V(0f, 0.5f), V(16f, 0f), V(300f, 40f), TextAlignment.Left);
        UiBuild.Rect(text.SceneObject).Pivot = V(0f, 0.5f);
        var styler = text.SceneObject.AddComponent<TextStyler>();
        styler.TextElement = text;
        var goGroup = UiBuild.Child(root, "GoGroup");
        UiBuild.Place(goGroup, V(1f, 0.5f), V(-8f, 0f), V(76f, 38f), V(1f, 0.5f));
        var (go, _) = UiBuild.Button(goGroup, "Go", "UI_Go_Caps", Gold, V(0.5f, 0.5f), Vector2.Zero, V(76f, 38f), 17f);
        var item = root.AddComponent<RequirementUIItem>();
        item.Bg = bgImage;
        // The row item receives the styler and not the label, so the styler must already point at
        // its label, as set above.
        item.TextStyler = styler;
        item.BtnGo = go;
    });

    /// <summary>A reward cell: a rarity tile, the resource's name and the amount.</summary>
    /// <summary>The template key of the enemy page's reward tiles (the game's shared reward tile).</summary>
    public const string RewardCellKey = "BuildingRewardCell";

    public static Template Window() => new(WindowKeys.TurfInfoWindow, root =>
    {
        var parts = WindowChrome.Build<Orv.Core.Runtime.UI.BuildingWindow.BuildingWindow>(root, PanelSize);
        // The chrome has just put this component on the root, which is why the result is taken as
        // non-null.
        var window = root.GetComponent<Orv.Core.Runtime.UI.BuildingWindow.BuildingWindow>()!;
        Orv.Game.Content.GameUi.Story.TutorialIds.Mark(parts.CloseButton.SceneObject, Orv.Game.Content.GameUi.Story.TutorialIds.BuildingClose);
        parts.Title.Alignment = TextAlignment.Left;
        // The name sits right of the holder badge, or in its place while the badge is hidden.
        const float badgeLeft = 14f, badgeWidth = 122f;
        // Gives 14 + 122 + 14 = 150 with the badge shown and 14 + 8 = 22 without it. Both are
        // stored on the window so that it can move the title; change the badge's size through
        // these constants to keep them in step.
        window.NameInsetBesideBadge = badgeLeft + badgeWidth + 14f;
        window.NameInset = badgeLeft + 8f;
        // The badge is active when built, so the title starts at the wider inset.
        UiBuild.Rect(parts.Title.SceneObject).OffsetMin = V(window.NameInsetBesideBadge, 8f);
        window.NameTurf = parts.Title;

        var header = parts.Title.SceneObject.Parent!;
        // Must stay borderless: the window takes this object's Image as the badge background, and
        // with a border that Image would be the frame.
        var badge = Box(header, "HolderBadge", V(0f, 0.5f), V(badgeLeft, 0f), V(badgeWidth, 56f), Green, border: false);
        UiBuild.Rect(badge).Pivot = V(0f, 0.5f);
        var badgeText = Text(badge, "Icon", string.Empty, 22f, V(0.5f, 0.5f), Vector2.Zero, V(118f, 50f));
        badgeText.FontStyle = UiFontStyle.Bold;
        window.HolderFrameObj = badge;
        window.HolderFrameBG = badge.GetComponent<Image>();
        window.HolderFrameIcon = badgeText;

        var headerInfo = UiBuild.Child(header, "HeaderInfo");
        UiBuild.Place(headerInfo, V(1f, 0.5f), V(-96f, 0f), V(420f, 60f), V(1f, 0.5f));
        var level = Text(headerInfo, "Level", string.Empty, 32f, V(1f, 0.5f), Vector2.Zero, V(300f, 56f), TextAlignment.Right, Gold);
        UiBuild.Rect(level.SceneObject).Pivot = V(1f, 0.5f);
        level.FontStyle = UiFontStyle.Bold;
        window.Lvl = level;
        // Occupies the same right-aligned spot as the level, so the two would overlap if shown
        // together. The window gets the object here, not the label, which is enough to show or
        // hide it.
        var enemy = Text(headerInfo, "EnemyTurf", "UI_Turf_Held_By_Enemy", 28f, V(1f, 0.5f), Vector2.Zero, V(320f, 56f), TextAlignment.Right, Color.FromBytes(0xFF, 0x7A, 0x6A));
        UiBuild.Rect(enemy.SceneObject).Pivot = V(1f, 0.5f);
        window.EnemyTurfTxt = enemy.SceneObject;
        window.HeaderObj = headerInfo;

        var body = parts.Body;
        UiBuild.Panel(body, Navy);
        var pages = UiBuild.Child(body, "Pages");
        var pagesRect = UiBuild.Fill(pages);
        // Keeps the pages clear of the tab strip below: 78 less the strip's height of 70 leaves a
        // gap of 8.
        pagesRect.OffsetMin = V(0f, 78f);

        var down = UiBuild.Child(body, "DownPanel");
        var downRect = UiBuild.Rect(down);
        downRect.AnchorMin = V(0f, 0f);
        downRect.AnchorMax = V(1f, 0f);
        downRect.Pivot = V(0.5f, 0f);
        downRect.SizeDelta = V(0f, 70f);
        UiBuild.Panel(down, NavyLight, raycast: false);
        var tabs = Row(down, "Tabs", V(0.5f, 0.5f), Vector2.Zero, V(1100f, 60f), 14f);
        window.DownPanel = down;
        // Tabs appear from left to right in the order they are created. Four tabs take 4 * 230 + 3
        // * 14 = 962 of the row's 1100. The enemy page has no tab.
        window.FrameBtns.Add(Tab(tabs, "Residents", FrameType.Residents, "UI_Building_Tab_Residents"));
        var upgradeTab = Tab(tabs, "Upgrade", FrameType.BuildingUpgrade, "UI_Upgrade");
        Orv.Game.Content.GameUi.Story.TutorialIds.Mark(upgradeTab.SceneObject, Orv.Game.Content.GameUi.Story.TutorialIds.BuildingUpgradeTab);
        window.FrameBtns.Add(upgradeTab);
        window.FrameBtns.Add(Tab(tabs, "Gun shop", FrameType.Armory, "UI_GunShop"));
        window.FrameBtns.Add(Tab(tabs, "Gym", FrameType.Gym, "UI_Gym"));

        var upgrade = BuildingWindowFrameTemplates.Upgrade(Page(pages, "UpgradeFrame"));
        var enemyFrame = BuildingWindowFrameTemplates.Enemy(Page(pages, "EnemyFrame"));
        var armory = BuildingWindowFrameTemplates.Armory(Page(pages, "ArmoryFrame"));
        var gym = BuildingWindowFrameTemplates.Gym(Page(pages, "GymFrame"));
        window.UpgradeFrameObj = upgrade;
        window.EnemyFrameObj = enemyFrame;
        window.ArmoryFrameObj = armory;
        window.GymFrameObj = gym;
        var residents = BuildingWindowFrameTemplates.Residents(Page(pages, "ResidentsFrame"));
        window.ResidentsFrameObj = residents;
        // This order differs from that of the tabs, so an index in one list does not fit the
        // other: the armory is at 3 here but at 2 in FrameBtns. Match them by frame type.
        window.Frames.AddRange([residents, upgrade, enemyFrame, armory, gym]);
        // Added once the enemy page is filled, and referenced by the window itself.
        var boss = BuildingWindowFrameTemplates.BossPortrait(enemyFrame.SceneObject);
        window.PersonIcon = boss;
    });

    /// <summary>
    /// Makes a page that fills the area above the tab strip. Its CanvasGroup lets the whole page be
    /// faded or made non-interactive as one.
    /// </summary>
    private static SceneObject Page(SceneObject pages, string name)
    {
        var page = UiBuild.Child(pages, name);
        UiBuild.Fill(page, 0f);
        page.AddComponent<CanvasGroup>();
        return page;
    }

    /// <summary>
    /// The caption only names the object; the text shown comes from the key. Creation order
    /// matters: the gold highlight covers the tab's own image, and the text comes after both so
    /// that it stays visible.
    /// </summary>
    private static BuildingFrameBtn Tab(SceneObject tabs, string caption, FrameType type, string key)
    {
        var o = UiBuild.Child(tabs, caption + "Tab");
        UiBuild.Rect(o).SizeDelta = V(230f, 56f);
        var image = UiBuild.Panel(o, Stripe);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        var active = UiBuild.Child(o, "Active");
        UiBuild.Fill(active);
        UiBuild.Panel(active, Gold, raycast: false);
        var textObject = UiBuild.Child(o, "Caption");
        UiBuild.Fill(textObject);
        var label = UiBuild.ButtonCaption(UiBuild.Text(textObject, key, 28f, WindowPalette.Text, wrap: false));
        label.FontStyle = UiFontStyle.Bold;
        var styler = textObject.AddComponent<TextStyler>();
        styler.TextElement = label;
        var tab = o.AddComponent<BuildingFrameBtn>();
        tab.Btn = button;
        tab.ActiveBtn = active;
        tab.StylerOnBtn = styler;
        tab.FrameType = type;
        return tab;
    }

    /// <summary>The height of a builder's slot in the build queue.</summary>
    public const float BuildSlotHeight = 340f;

    public static Template BuildQueueSlot() => new("BuildQueueSlot", BuildSlot);

    /// <summary>
    /// Expects a bare root and attaches the slot item at the end, when the parts it refers to
    /// exist. Parts for a busy and a free builder are both built, and the item holds references to
    /// each set so it can switch between them.
    /// </summary>
    private static void BuildSlot(SceneObject root)
    {
        UiBuild.Rect(root).SizeDelta = V(520f, BuildSlotHeight);
        UiBuild.Panel(root, Border, raycast: false);
        var inner = UiBuild.Child(root, "Inner");
        UiBuild.Fill(inner, 3f);
        UiBuild.Panel(inner, NavyLight, raycast: false);
        var picture = Box(inner, "Picture", V(0f, 1f), V(20f, -20f), V(150f, 150f), Gold);
        UiBuild.Rect(picture).Pivot = V(0f, 1f);
        var busyPicture = BuildingWindowFrameTemplates.HouseIcon(picture);
        // The busy builder's building in its own drawn front, from the icon map.
        var buildingIcon = busyPicture.AddComponent<IconView>();
        // The icon map is looked up through the root's world, so the root must already belong to
        // one when this runs.
        buildingIcon.Icons = IconsMap.Of(root.World);
        buildingIcon.Image = busyPicture.GetComponent<Image>();
        var freePicture = Orv.Content.GameUi.Hud.HudArt.IconAt(picture, "Builder", "hammer", V(0.5f, 0.5f), Vector2.Zero, 112f);
        // The hammer shares the picture tile with the house, so it starts hidden and the house
        // shows first.
        freePicture.SetActive(false);
        var name = Text(inner, "Name", string.Empty, 32f, V(0f, 1f), V(190f, -24f), V(310f, 44f), TextAlignment.Left);
        UiBuild.Rect(name.SceneObject).Pivot = V(0f, 1f);
        name.FontStyle = UiFontStyle.Bold;
        var levels = UiBuild.Child(inner, "Levels");
        // Inside this strip the old level takes 0 to 60, the arrow 84 to 118 and the new level 130
        // to 190, so a wider level label would run into its neighbour.
        UiBuild.Place(levels, V(0f, 1f), V(190f, -78f), V(310f, 40f), V(0f, 1f));
        var from = Text(levels, "From", string.Empty, 28f, V(0f, 0.5f), V(0f, 0f), V(60f, 40f), TextAlignment.Left, WindowPalette.Muted);
        UiBuild.Rect(from.SceneObject).Pivot = V(0f, 0.5f);
        UiBuild.Icon(levels, "Arrow", IconIds.ArrowDouble, V(0f, 0.5f), V(84f, 0f), V(34f, 34f), Green, V(0f, 0.5f));
        var to = Text(levels, "To", string.Empty, 28f, V(0f, 0.5f), V(130f, 0f), V(60f, 40f), TextAlignment.Left, Green);
        UiBuild.Rect(to.SceneObject).Pivot = V(0f, 0.5f);
        // Uses the same rectangle as the levels strip, since a free builder has no levels to show.
        var available = Text(inner, "Available", "UI_BuildQueue_Free_Builder", 28f, V(0f, 1f), V(190f, -78f), V(310f, 40f), TextAlignment.Left, Green);
        UiBuild.Rect(available.SceneObject).Pivot = V(0f, 1f);
        var progress = Box(inner, "Progress", V(0.5f, 0f), V(0f, 124f), V(480f, 36f), Color.FromBytes(0x0E, 0x13, 0x22));
        var filler = UiBuild.Child(progress, "Filler");
        var fillerRect = UiBuild.Rect(filler);
        fillerRect.AnchorMin = V(0f, 0f);
        fillerRect.AnchorMax = V(0f, 1f);
        fillerRect.Pivot = V(0f, 0.5f);
        // The filler is pinned to the left edge and starts with no width; progress is shown by
        // setting the X of its size. The -8 leaves 4 above and below. With the left offset of 4, a
        // full bar in the 480 wide strip is 472 wide, and a half-done one 236.
        fillerRect.SizeDelta = V(0f, -8f);
        fillerRect.AnchoredPosition = V(4f, 0f);
        UiBuild.Panel(filler, Green, raycast: false);
        var time = Text(progress, "Time", string.Empty, 24f, V(0.5f, 0.5f), Vector2.Zero, V(470f, 38f));
        time.FontStyle = UiFontStyle.Bold;
        // Tall enough for the verb and, while the builder is busy, the speed-up price under it.
        var (button, caption) = UiBuild.Button(inner, "Button", string.Empty, Gold, V(0.5f, 0f), V(0f, 16f), V(300f, 96f), 26f);
        UiBuild.Rect(button.SceneObject).Pivot = V(0.5f, 0f);
        caption.FontStyle = UiFontStyle.Bold;
        var slot = root.AddComponent<BuildQueueSlotItem>();
        slot.BuildingImage = picture.GetComponentInChildren<Image>();
        slot.BusyPicture = busyPicture;
        slot.BuildingIconView = buildingIcon;
        slot.FreePicture = freePicture;
        slot.NameText = name;
        slot.LevelContainer = levels;
        slot.FromLevelLabel = from;
        slot.ToLevelLabel = to;
        slot.AvailableText = available.SceneObject;
        slot.ProgressContainer = UiBuild.Rect(progress);
        slot.ProgressFiller = fillerRect;
        slot.BuildTimeText = time;
        slot.Button = button;
        slot.ButtonText = caption;
    }

    public static Template BuildQueueWindowTemplate() => new(WindowKeys.BuildQueueWindow, root =>
    {
        // The height follows the slot height: 340 + 222 = 562, where the 222 has to cover the
        // header, the margins and the time-left box.
        var parts = WindowChrome.Build<BuildQueueWindow>(root, V(1160f, BuildSlotHeight + 222f));
        parts.TitleText.SetKeyNoFormat("UI_BuildQueue_Title");
        parts.Title.Text = "BUILDERS";
        var window = root.GetComponent<BuildQueueWindow>()!;
        window.ShowBlurBackground = true;
        UiBuild.Panel(parts.Body, Navy);
        // The row is placed by its centre: -30 - 340 / 2 = -200, which puts its top edge 30 below
        // the top of the body.
        var row = Row(parts.Body, "Slots", V(0.5f, 1f), V(0f, -30f - BuildSlotHeight / 2f), V(1100f, BuildSlotHeight), 30f);
        UiBuild.Rect(row).Pivot = V(0.5f, 0.5f);
        // Two slots take 2 * 520 + 30 = 1070 of the row's 1100. A third would need 1620, so
        // raising the count also means widening the row and the window. QueueItems follows the
        // order from left to right.
        for (var i = 0; i < 2; i++)
        {
            var slot = UiBuild.Child(row, "Slot" + i);
            BuildSlot(slot);
            window.QueueItems.Add(slot.GetComponent<BuildQueueSlotItem>()!);
        }
        var left = Box(parts.Body, "TimeLeft", V(0.5f, 0f), V(0f, 18f), V(620f, 52f), NavyLight, border: true);
        UiBuild.Rect(left).Pivot = V(0.5f, 0f);
        var leftText = Text(left, "Text", string.Empty, 26f, V(0.5f, 0.5f), Vector2.Zero, V(600f, 48f), TextAlignment.Center, Gold);
        window.SlotTimeLeftContainer = left;
        window.SlotTimeLeftLabel = leftText;
        // Starts hidden. The window already holds the box and its label, so it can fill in the
        // text and show it later.
        left.SetActive(false);
    });
}
