/*
 * Builds the template of the hero upgrade window wholly in code: each method creates scene objects
 * under the parent it is given, adds the view components and hands the labels, images and buttons
 * to them. Window runs the others in a fixed order, figure panel first, then the tab bar with its
 * empty pages, then the content of each page. The figure panel's stat popup area and power popup
 * are single objects that the pages share. Nothing here reads hero data, so texts start empty or
 * with a placeholder until the window and tab components write them.
 */
using System.Numerics;
using Orv.BattlerFramework.InputModels.Enums;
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
using Orv.Ui.Runtime.Tools;
using Orv.Ui.Runtime.Windows;
using Orv.Content.GameUi.Heroes;
using Orv.Game.Content.GameUi.Heroes;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.Heroes;

/// <summary>The hero upgrade window: the hero's figure and header on the left, the attributes, skills and stars tabs on the right.</summary>
public static class HeroUpgradeTemplates
{
    /// <summary>
    /// The border takes 3 units at each side, so the children are laid out in 1194 by 674. Their
    /// offsets are fixed numbers, not shares of this size: the figure panel and the pages both end
    /// 664 units down, so a new size means moving them too.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1200f, 680f);
    /// <summary>
    /// Passed as anchor and pivot together, it makes a position the place of the element's own
    /// top-left corner, with x growing to the right and negative y going down.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>
    /// The order of the steps matters: the window component must be on the root before the pages
    /// are filled, because the attributes page looks it up among its parents, and the figure panel
    /// must exist before that page searches it for the hero arrows.
    /// </summary>
    public static Template Window() => new(HeroUpgradeWindow.WindowName, root =>
    {
        var (canvas, group) = WindowChrome.Root(root);
        var panel = UiBuild.Child(root, "Panel");
        UiBuild.Place(panel, new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);
        UiBuild.Panel(panel, HeroUi.Border);
        var inner = UiBuild.Child(panel, "Inner");
        UiBuild.Fill(inner, 3f);
        UiBuild.Panel(inner, HeroUi.Navy, raycast: false);
        var window = root.AddComponent<HeroUpgradeWindow>();
        window.Canvas = canvas;
        window.ShowBlurBackground = true;
        window.CloseOnBackButton = true;
        // The animator gets the root's canvas group for fading and the panel for scaling, so the
        // whole window fades while only the panel grows.
        window.Animator = WindowAnimation(root, group, panel);
        var close = HeroUi.Button(inner, "CloseButton", "X", HeroUi.Red, Vector2.One, new Vector2(-10f, -10f), new Vector2(56f, 56f), 30f, Vector2.One);
        window.CloseButton = close.Button;
        UiBuild.IconInPlaceOf(close.Title!.TextElement!, IconIds.Close, 10f);

        // The studio may be null here; it is passed on as it is and ends up in the figure loader's
        // Studio.
        var studio = HeroPortraitStudio.Of(root.World);
        var (figure, popups, power) = FigurePanel(inner, window, studio);
        var tabs = TabBar(inner, out var tabGroup, out var starsTab, window);
        window.TabGroup = tabGroup;
        window.StarsTabButton = starsTab;
        // One popup template serves both the attributes and the stars tab, since both receive the
        // same popup area. The skills tab gets only the power popup.
        var popupPrototype = HeroUi.StatPopup();
        popups.StatPopupItemPrototype = popupPrototype;
        window.AttributesTab = AttributesPage(tabs.Attributes, figure, popups, power);
        window.SkillsTab = SkillsPage(tabs.Skills, power);
        window.StarsTab = StarsPage(tabs.Stars, popups, power);
    });

    /// <summary>
    /// Adds the show and hide clips. Each clip is a function of its progress k, written for k
    /// running from 0 to 1, and sets the values outright, so it doesn't depend on the frame before.
    /// </summary>
    private static WindowAnimator WindowAnimation(SceneObject root, CanvasGroup group, SceneObject panel)
    {
        var animator = root.AddComponent<WindowAnimator>();
        var t = panel.Transform;
        animator.AddClip(new WindowAnimationClip("Window_Show", WindowChrome.ShowTime, k =>
        {
            // Eases out, fast at first and slow at the end: at k = 0.5, e is 1 - 0.5 * 0.5 = 0.75,
            // which gives an alpha of 0.75 and a scale of 0.92 + 0.06 = 0.98. At k = 1 both are
            // exactly 1.
            var e = 1f - (1f - k) * (1f - k);
            group.Alpha = e;
            var s = 0.92f + 0.08f * e;
            t.LocalScale = new Vector3(s, s, 1f);
        }));
        // Hiding fades evenly and leaves the scale alone; the show clip sets the scale again when
        // it next runs.
        animator.AddClip(new WindowAnimationClip("Window_Hide", WindowChrome.HideTime, k => group.Alpha = 1f - k));
        return animator;
    }

    /// <summary>
    /// Builds the left panel and fills the window's fields for it. The frame is returned as Figure
    /// because the attributes page finds the hero arrows in it by name; the two popups are returned
    /// for the tabs to share.
    /// </summary>
    private static (SceneObject Figure, StatPopupsAreaView Popups, PowerPopupItem Power) FigurePanel(SceneObject inner, HeroUpgradeWindow window,
        HeroPortraitStudio? studio)
    {
        var (frame, backdrop) = HeroUi.Framed(inner, "FigurePanel", TopLeft, new Vector2(14f, -14f), new Vector2(440f, 650f), HeroUi.NavyLight,
            HeroUi.Gold, 3f, TopLeft);
        // The strip is stretched by anchors, from 45% of the panel's height to its top. The
        // offsets of 3 match the frame's border, so the strip leaves the gold edge uncovered;
        // change them together with the border width given to Framed.
        var strip = UiBuild.Child(frame, "RarityStrip");
        var stripRect = UiBuild.Rect(strip);
        stripRect.AnchorMin = new Vector2(0f, 0.45f);
        stripRect.AnchorMax = Vector2.One;
        stripRect.OffsetMin = new Vector2(3f, 0f);
        stripRect.OffsetMax = new Vector2(-3f, -3f);
        var stripImage = UiBuild.Panel(strip, HeroUi.Gold, raycast: false);
        // The strip and the panel's fill go into separate lists, so that one rarity can give a
        // bright tone to the strip and a dark one to the backdrop.
        window.RarityTinted = [stripImage];
        window.RarityTintedDark = [backdrop];

        // The holder stands on its bottom edge, from 70 to 570 units up in the 650 high panel,
        // which keeps the hero's feet at one height next to the button row.
        var figureHolder = UiBuild.Child(frame, "FigureHolder");
        UiBuild.Place(figureHolder, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(400f, 500f), new Vector2(0.5f, 0f));
        var figureObject = UiBuild.Child(figureHolder, "Figure");
        UiBuild.Place(figureObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 500f));
        var figureImage = UiBuild.Panel(figureObject, Color.White, raycast: false);
        // Keeps a portrait's proportions when they differ from the 400 by 500 box, instead of
        // stretching it.
        figureImage.PreserveAspect = true;
        var loader = frame.AddComponent<HeroFigureLoader>();
        loader.Figure = figureImage;
        loader.Studio = studio;
        window.CharacterAnimationLoader = loader;

        window.HeroNameText = HeroUi.Text(frame, "Name", string.Empty, 40f, Color.White, new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(400f, 50f),
            bold: true, pivot: new Vector2(0.5f, 1f));
        window.HeroLevelText = HeroUi.Text(frame, "Level", string.Empty, 26f, HeroUi.Gold, new Vector2(0.5f, 1f), new Vector2(0f, -66f), new Vector2(300f, 32f),
            bold: true, pivot: new Vector2(0.5f, 1f));
        // The rarity's gem carries the rarity's colour itself: its badge stays dark so the gem reads on the tinted strip.
        var (_, rarityText) = HeroUi.Badge(frame, "Rarity", TopLeft, new Vector2(40f, -40f), 52f, HeroUi.Navy, "S", 32f);
        window.RarityIconView = UiBuild.IconViewInPlaceOf(rarityText, IconIds.RarityNone, 5f);
        // Here the badge's fill is kept and given to the window along with the icon, while the
        // rarity badge above drops its fill.
        var (classIcon, classText) = HeroUi.Badge(frame, "Class", Vector2.One, new Vector2(-40f, -40f), 52f, HeroUi.Red, "B", 30f);
        window.ClassIcon = classIcon;
        window.ClassIconView = UiBuild.IconViewInPlaceOf(classText, IconIds.ClassUnknown, 7f);

        // The bottom row, below the hero's feet: the story button, the power and its info button side by side.
        var (powerFrame, _) = HeroUi.Framed(frame, "Power", Vector2.Zero, new Vector2(PowerLeft, 16f), new Vector2(PowerWidth, 58f), HeroUi.Navy, HeroUi.Gold, 3f,
            Vector2.Zero);
        HeroUi.Text(powerFrame, "Title", "UI_Power_Caps", 22f, HeroUi.Muted, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(100f, 40f), TextAlignment.Left,
            bold: true, pivot: new Vector2(0f, 0.5f));
        // The title's box runs from 18 to 118 and this one from 28 to 198, so they overlap. The
        // texts stay apart because the title is aligned left and the value right; a much longer
        // number or title would run into the other.
        window.PowerView = HeroUi.Text(powerFrame, "Value", "0", 36f, HeroUi.Gold, new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(170f, 48f),
            TextAlignment.Right, bold: true, pivot: new Vector2(1f, 0.5f));
        // The info button beside the power explains what the power is.
        var powerInfo = HeroUi.Button(powerFrame, "PowerInfoButton", "i", HeroUi.NavyLight, new Vector2(1f, 0.5f), new Vector2(12f, 0f), new Vector2(48f, 48f), 28f,
            new Vector2(0f, 0.5f));
        UiBuild.IconInPlaceOf(powerInfo.Title!.TextElement!, IconIds.Info, 7f);
        // The component sits on the button's own object and is given that object's Button.
        powerInfo.SceneObject.AddComponent<HeroPowerInfoButton>().Button = powerInfo.GetComponent<Button>();
        // The popup is parented to the panel and not to the power frame. It is returned so that
        // all three tabs announce a power change in the same spot.
        var power = HeroUi.PowerPopup(frame, new Vector2(0.5f, 0f), new Vector2(0f, 110f));

        var previous = HeroUi.Button(frame, "Previous", "<", HeroUi.NavyLight, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(54f, 90f), 40f,
            new Vector2(0f, 0.5f));
        var next = HeroUi.Button(frame, "Next", ">", HeroUi.NavyLight, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(54f, 90f), 40f,
            new Vector2(1f, 0.5f));
        UiBuild.IconInPlaceOf(previous.Title!.TextElement!, IconIds.ArrowLeft, 8f);
        UiBuild.IconInPlaceOf(next.Title!.TextElement!, IconIds.ArrowRight, 8f);
        // These names are a contract with AttributesPage, which searches the frame for
        // "PreviousHero" and "NextHero". The buttons are built under shorter names, so the
        // renaming must happen before that page is filled.
        previous.SceneObject.Name = "PreviousHero";
        next.SceneObject.Name = "NextHero";

        var story = HeroUi.Button(frame, "StoryButton", "UI_Story_Caps", HeroUi.Gold, Vector2.Zero, new Vector2(12f, 16f), new Vector2(StoryWidth, 58f), 22f, Vector2.Zero);
        // The caption fills the button's width, so the mark sits out on the top-right corner, above the caption and the power beside it.
        var storyDot = HeroUi.Dot(story.SceneObject, "StoryDot", Vector2.One, new Vector2(0f, 16f), 24f);
        // The window gets the button for clicks and, in StoryObjects, its scene object for showing
        // or hiding. The dot is a child of the button, so it disappears along with it; HeroUi.Dot
        // leaves it switched off at first.
        window.StoryButton = story.Button;
        window.StoryObjects = [story.SceneObject];
        window.HasStoryRewardNotification = storyDot;

        // The popup area covers 150 to 510 units from the panel's bottom, over the figure and
        // clear of the button row, which ends at 74.
        var area = UiBuild.Child(frame, "StatPopups");
        UiBuild.Place(area, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(360f, 360f), new Vector2(0.5f, 0f));
        var popups = area.AddComponent<StatPopupsAreaView>();
        popups.Area = UiBuild.Rect(area);
        window.OfferContainer = frame.AddComponent<HeroOfferContainer>();
        return (frame, popups, power);
    }

    /// <summary>The story button's width at the bottom-left of the hero panel, and where the power frame beside it starts and how wide it is.</summary>
    private const float StoryWidth = 130f;
    /// <summary>
    /// 12 + 130 + 14 = 156. The 12 repeats the story button's left offset in FigurePanel and the 14
    /// is the gap between the two, so moving that button means changing this sum as well.
    /// </summary>
    private const float PowerLeft = 12f + StoryWidth + 14f;
    /// <summary>
    /// The frame ends at 156 + 216 = 372. The info button hangs outside its right edge, from 384 to
    /// 432, in a panel 440 wide, so there are only 8 units left to widen this.
    /// </summary>
    private const float PowerWidth = 216f;

    /// <summary>
    /// The page objects in the order of the tabs; TabBar creates them empty and Window passes each
    /// one to the method that fills it.
    /// </summary>
    private sealed record Pages(SceneObject Attributes, SceneObject Skills, SceneObject Stars);

    /// <summary>
    /// Builds the tab buttons and one empty page for each. The order of the tabs array decides
    /// everything after it: the first is the default tab, the last is returned as the stars tab,
    /// and the pages are returned by index.
    /// </summary>
    private static Pages TabBar(SceneObject inner, out TabGroup group, out Tab starsTab, HeroUpgradeWindow window)
    {
        var bar = UiBuild.Child(inner, "Tabs");
        // The tabs start 16 units right of the figure panel, which ends at 454, and the bar ends
        // at 470 + 640 = 1110. The close button begins at 1128, so a wider bar would run under it.
        UiBuild.Place(bar, TopLeft, new Vector2(470f, -14f), new Vector2(640f, 64f), TopLeft);
        group = bar.AddComponent<TabGroup>();
        var pagesRoot = UiBuild.Child(inner, "Pages");
        UiBuild.Place(pagesRoot, TopLeft, new Vector2(470f, -84f), new Vector2(716f, 580f), TopLeft);
        UiBuild.Panel(pagesRoot, HeroUi.Border, raycast: false);
        var pagesInner = UiBuild.Child(pagesRoot, "Inner");
        UiBuild.Fill(pagesInner, 3f);
        UiBuild.Panel(pagesInner, HeroUi.NavyLight, raycast: false);
        (string Caption, AvailabilityUpgradeType Dot)[] tabs = [("ATTRIBUTES", AvailabilityUpgradeType.Level), ("SKILLS", AvailabilityUpgradeType.Ability), ("STARS", AvailabilityUpgradeType.Star)];
        var pages = new SceneObject[3];
        var tabViews = new List<TabView>();
        // Any tab's switch re-asks every tab: the others tell what there is to do on them, and the tab being looked at
        // has no news left to tell, so its dot waits until the player leaves it.
        var dots = new List<(TabView View, UpgradeNotificationView Dot)>();
        // The function captures the list itself, not its content at this point. Every tab can
        // therefore be given it while the loop is still adding entries, and a later call goes
        // through all the tabs.
        void RefreshDots()
        {
            foreach (var (view, dot) in dots)
            {
                if (view.IsActive)
                    dot.Hide();
                else
                    dot.Show();
            }
        }
        Tab? first = null;
        Tab? last = null;
        for (var i = 0; i < tabs.Length; i++)
        {
            // The caption is also an identifier: "SKILLS" gives the objects "TabSKILLS" and
            // "PageSKILLS" and the text key "UI_Hero_Tab_SKILLS". Changing it here needs a
            // matching text key.
            var tabObject = UiBuild.Child(bar, "Tab" + tabs[i].Caption);
            UiBuild.Place(tabObject, TopLeft, new Vector2(i * 212f, 0f), new Vector2(204f, 64f), TopLeft);
            var background = UiBuild.Panel(tabObject, HeroUi.NavyLight);
            var button = tabObject.AddComponent<Button>();
            button.TargetGraphic = background;
            // The caption keeps clear of the upgrade dot in the tab's corner: it shrinks to fit between the dot's widths.
            var caption = HeroUi.Text(tabObject, "Caption", "UI_Hero_Tab_" + tabs[i].Caption, 26f, HeroUi.TextColor, new Vector2(0.5f, 0.5f), Vector2.Zero,
                new Vector2(204f - 2f * TabDotRoom, 56f), bold: true);
            // HeroUi.Text gives a fixed size on one line, so the shrinking is switched on here,
            // from 26 down to 16 at the smallest.
            caption.AutoSize = true;
            caption.FontSizeMax = 26f;
            caption.FontSizeMin = 16f;
            var dotObject = HeroUi.CornerDot(tabObject, "Dot", TabDotSize);
            // The notification view sits on the tab and not on the dot, because the dot's object
            // starts inactive and is the thing being switched.
            var dot = tabObject.AddComponent<UpgradeNotificationView>();
            dot.Notification = dotObject;
            dot.UpgradeType = tabs[i].Dot;
            var page = UiBuild.Child(pagesInner, "Page" + tabs[i].Caption);
            // The pages all fill the same rectangle and lie on top of each other, so they depend
            // on the tabs to show one at a time through TabContent.
            UiBuild.Fill(page);
            pages[i] = page;
            var tab = tabObject.AddComponent<Tab>();
            tab.Button = button;
            tab.TabContent = page;
            var view = tabObject.AddComponent<TabView>();
            view.Background = background;
            dots.Add((view, dot));
            view.RefreshUpgradeDot = RefreshDots;
            view.ActiveColor = Color.FromBytes(0xC9, 0x7A, 0x12);
            view.InactiveColor = HeroUi.NavyLight;
            tabViews.Add(view);
            // Only the first pass sets this, while the line below overwrites its variable each
            // time, so the loop ends holding the first and the last tab.
            first ??= tab;
            last = tab;
        }
        // Right only while the stars entry is last in the tabs array. The array is never empty, so
        // last is set by now.
        starsTab = last!;
        group.DefaultActiveTab = first;
        return new Pages(pages[0], pages[1], pages[2]);
    }

    /// <summary>
    /// Builds the red bar that tells an unmet requirement, with a button to go and meet it. The
    /// position is counted from the page's bottom centre to the bar's bottom edge, and the bar
    /// starts hidden.
    /// </summary>
    private static RequirementUIItem RequirementRow(SceneObject parent, Vector2 position)
    {
        var root = UiBuild.Child(parent, "Requirements");
        UiBuild.Place(root, new Vector2(0.5f, 0f), position, new Vector2(660f, 64f), new Vector2(0.5f, 0f));
        UiBuild.Panel(root, new Color(0.55f, 0.12f, 0.1f, 0.55f), raycast: false);
        var text = HeroUi.Text(root, "Text", string.Empty, 22f, HeroUi.TextColor, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(500f, 56f), TextAlignment.Left,
            pivot: new Vector2(0f, 0.5f));
        // HeroUi.Text switches wrapping off; a requirement can need two lines, so it is switched
        // back on. The text ends at 514 and the button starts at 532.
        text.WordWrap = true;
        var styler = text.SceneObject.AddComponent<TextStyler>();
        styler.TextElement = text;
        var goHolder = UiBuild.Child(root, "GoHolder");
        UiBuild.Place(goHolder, new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(120f, 50f), new Vector2(1f, 0.5f));
        var go = HeroUi.Button(goHolder, "Go", "UI_Go_Caps", HeroUi.Green, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 50f), 24f);
        var item = root.AddComponent<RequirementUIItem>();
        item.TextStyler = styler;
        item.BtnGo = go.Button;
        root.SetActive(false);
        return item;
    }

    /// <summary>
    /// Fills the attributes page. It writes to two owners: the tab gets the buttons, groups and
    /// stat views, and the window gets the three value labels and the level-up cost.
    /// </summary>
    private static AttributesTab AttributesPage(SceneObject page, SceneObject figure, StatPopupsAreaView popups, PowerPopupItem power)
    {
        var tab = page.AddComponent<AttributesTab>();
        // A missing or renamed arrow raises no error here: the lookup gives null and the tab is
        // left without that button.
        tab.NextButton = figure.Find("NextHero")?.GetComponent<Button>();
        tab.PreviousButton = figure.Find("PreviousHero")?.GetComponent<Button>();
        tab.StatPopupsAreaView = popups;
        tab.PowerPopup = power;
        // The page must already hang under the window's root, since a null result is not checked.
        // Inactive objects are included so that the lookup doesn't depend on the window being
        // shown.
        var window = page.GetComponentInParent<HeroUpgradeWindow>(includeInactive: true)!;
        HeroUi.Text(page, "Title", "UI_Hero_Stats_Title", 28f, HeroUi.Gold, TopLeft, new Vector2(28f, -22f), new Vector2(400f, 36f), TextAlignment.Left, bold: true, pivot: TopLeft);
        (string Title, string Icon, Color Color)[] rows = [("Attack", IconIds.Attack, HeroUi.Red), ("Defense", IconIds.Defense, Color.FromBytes(0x3D, 0x8B, 0xE0)), ("Health", IconIds.Health, HeroUi.Green)];
        var values = new Label[3];
        // Runs parallel to rows and values: index 0 is attack, 1 defense and 2 health in all
        // three. The window's fields below rely on the same order.
        CharacterStatType[] levelStats = [CharacterStatType.ATK, CharacterStatType.DEF, CharacterStatType.HP];
        var statViews = new StatView[3];
        for (var i = 0; i < rows.Length; i++)
        {
            // Each row is 72 high and starts 84 below the one before, which leaves gaps of 12: the
            // tops are at 74, 158 and 242, and the last row ends at 314.
            var (row, _) = HeroUi.Framed(page, "Stat" + rows[i].Title, TopLeft, new Vector2(28f, -74f - i * 84f), new Vector2(654f, 72f), HeroUi.Navy, HeroUi.Border, 2f, TopLeft);
            UiBuild.Icon(row, "Icon", rows[i].Icon, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(50f, 50f), pivot: new Vector2(0.5f, 0.5f));
            HeroUi.Text(row, "Title", "UI_Stat_" + rows[i].Title, 28f, HeroUi.Muted, new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(260f, 44f), TextAlignment.Left,
                pivot: new Vector2(0f, 0.5f));
            // Now, an arrow and after a level-up, placed like the stars tab's rows.
            values[i] = HeroUi.Text(row, "Value", "0", 38f, Color.White, new Vector2(1f, 0.5f), new Vector2(-250f, 0f), new Vector2(140f, 50f), TextAlignment.Right,
                bold: true, pivot: new Vector2(1f, 0.5f));
            var view = row.AddComponent<StatView>();
            view.StatType = levelStats[i];
            view.CurrentValueText = values[i];
            // Measured from the row's right edge, the current value ends at 250, the arrow spans
            // 236 to 194 after ChangeArrow trims its box, and the next value starts at 174. The
            // three columns therefore never touch.
            view.Arrow = HeroUi.ChangeArrow(row, new Vector2(-190f, 0f), new Vector2(50f, 40f));
            view.NextValueText = HeroUi.Text(row, "Next", "0", 38f, Color.FromBytes(0x79, 0xE4, 0x09), new Vector2(1f, 0.5f), new Vector2(-24f, 0f),
                new Vector2(150f, 50f), TextAlignment.Right, bold: true, pivot: new Vector2(1f, 0.5f));
            statViews[i] = view;
        }
        tab.LevelStatViews = statViews;
        // These are the same labels the stat views hold as their current values, so the window and
        // a stat view write to one text and the later write is the one seen.
        window.HeroDamageText = values[0];
        window.HeroDefenseText = values[1];
        window.HeroHpText = values[2];

        var upgrade = UiBuild.Child(page, "UpgradeGroup");
        UiBuild.Place(upgrade, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(660f, 150f), new Vector2(0.5f, 0f));
        tab.UpgradeGroup = upgrade;
        var cost = UiBuild.Child(upgrade, "CostGroup");
        UiBuild.Place(cost, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(300f, 80f), new Vector2(0f, 0.5f));
        HeroUi.Text(cost, "Title", "UI_Next_Level_Caps", 20f, HeroUi.Muted, TopLeft, Vector2.Zero, new Vector2(280f, 26f), TextAlignment.Left, bold: true, pivot: TopLeft);
        var costView = World_Instantiate(cost, HeroUi.CostView(240f));
        // The cost template places its root at the middle left of its parent; this second
        // placement moves it to the bottom left, under the title.
        UiBuild.Place(costView.SceneObject, new Vector2(0f, 0f), new Vector2(0f, 8f), new Vector2(240f, 40f), Vector2.Zero);
        window.UpgradeCostText = costView;
        tab.CostGroup = cost;
        tab.UpgradeHeroButton = HeroUi.Button(upgrade, "UpgradeButton", "UI_Hero_Level_Up", HeroUi.Green, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(300f, 84f),
            32f, new Vector2(1f, 0.5f));
        // It has exactly the place and size of the level-up button, so only one of the two can be
        // shown at a time.
        tab.RecruitHeroButton = HeroUi.Button(upgrade, "RecruitButton", "UI_Recruit_Caps", HeroUi.Orange, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(300f, 84f),
            32f, new Vector2(1f, 0.5f));

        // The shard progress takes 40 to 160 units from the bottom, inside the 24 to 174 of the
        // upgrade group, so the tab has to show one group or the other.
        var progress = UiBuild.Child(page, "ProgressGroup");
        UiBuild.Place(progress, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(660f, 120f), new Vector2(0.5f, 0f));
        tab.ProgressGroup = progress;
        HeroUi.Text(progress, "Title", "UI_Hero_Collect_Shards", 24f, HeroUi.Gold, TopLeft, new Vector2(10f, 0f), new Vector2(640f, 32f), TextAlignment.Left,
            bold: true, pivot: TopLeft);
        var bar = UiBuild.Child(progress, "Bar");
        UiBuild.Place(bar, new Vector2(0f, 0f), new Vector2(60f, 20f), new Vector2(580f, 44f), Vector2.Zero);
        UiBuild.Panel(bar, Color.FromBytes(0x0B, 0x0D, 0x14), raycast: false);
        var fillObject = UiBuild.Child(bar, "Fill");
        UiBuild.Fill(fillObject, 3f);
        var fill = UiBuild.Panel(fillObject, Color.FromBytes(0xB0, 0x6A, 0xF0), raycast: false);
        // The bar is drawn as a share of the full image, so progress changes the fill amount and
        // not the rectangle, which stays inset by 3 within the dark bar.
        fill.Type = ImageType.Filled;
        fill.FillMethod = UiFillMethod.Horizontal;
        var progressText = HeroUi.Text(bar, "Text", "0/0", 26f, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(580f, 44f), bold: true);
        // The icon's centre is at height 42, the middle of the bar (20 + 44 / 2). It ends at 28 +
        // 26 = 54, just before the bar's start at 60.
        var shardIcon = UiBuild.Icon(progress, "ShardIcon", IconIds.Shard, Vector2.Zero, new Vector2(28f, 42f), new Vector2(52f, 52f), pivot: new Vector2(0.5f, 0.5f))
            .SceneObject.AddComponent<IconView>();
        shardIcon.Icons = IconsMap.Of(page.World);
        shardIcon.Image = shardIcon.SceneObject.GetComponent<Image>();
        var puzzle = progress.AddComponent<PuzzleView>();
        puzzle.FillImage = fill;
        puzzle.ProgressText = progressText;
        puzzle.ShardIconView = shardIcon;
        tab.PuzzleView = puzzle;
        // At 180 to 244 from the bottom, the row fits between the upgrade group, which ends at
        // 174, and the last stat, whose lower edge is at 574 - 314 = 260.
        tab.RequirementView = RequirementRow(page, new Vector2(0f, 180f));
        return tab;
    }

    /// <summary>
    /// Creates the template under the parent and returns its cost view. The template must put an
    /// UpgradeCostView on its root, as HeroUi.CostView does; the result is not checked for null.
    /// </summary>
    private static UpgradeCostView World_Instantiate(SceneObject parent, Template template) =>
        parent.World.Instantiate(template, parent.Transform).GetComponent<UpgradeCostView>()!;

    /// <summary>
    /// Fills the skills page: a row of five skill buttons, below it one details panel that serves
    /// whichever skill is selected, and the upgrade row at the bottom.
    /// </summary>
    private static SkillsTab SkillsPage(SceneObject page, PowerPopupItem power)
    {
        var tab = page.AddComponent<SkillsTab>();
        tab.PowerPopup = power;
        var row = UiBuild.Child(page, "SkillRow");
        UiBuild.Place(row, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(660f, 120f), new Vector2(0.5f, 1f));
        var views = row.AddComponent<SkillViews>();
        // This order is the order of the buttons from left to right, and also their order in
        // SkillViews.Buttons.
        AbilityType[] kinds = [AbilityType.Default, AbilityType.Ultra, AbilityType.SoloBuff, AbilityType.Civil, AbilityType.TeamBuff];
        for (var i = 0; i < kinds.Length; i++)
        {
            var cell = UiBuild.Child(row, "Skill" + kinds[i]);
            // Cells of 112 stand 130 apart, so the fifth spans 534 to 646 in a row 660 wide; a
            // sixth would not fit.
            UiBuild.Place(cell, TopLeft, new Vector2(14f + i * 130f, 0f), new Vector2(112f, 112f), TopLeft);
            var frame = UiBuild.Panel(cell, HeroUi.Navy);
            var button = cell.AddComponent<Button>();
            button.TargetGraphic = frame;
            var iconObject = UiBuild.Child(cell, "Icon");
            // The inset leaves 7 units of the frame visible around the icon. That rim is what
            // shows the selected or deselected colour set below.
            UiBuild.Fill(iconObject, 7f);
            var icon = UiBuild.Panel(iconObject, SkillIcons.Kind(kinds[i]), raycast: false);
            var glyph = HeroUi.Text(iconObject, "Glyph", SkillIcons.Glyph(kinds[i]), 44f, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(96f, 60f), bold: true);
            var levelObject = UiBuild.Child(cell, "Level");
            UiBuild.Place(levelObject, new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(60f, 28f), new Vector2(0.5f, 0f));
            UiBuild.Panel(levelObject, new Color(0f, 0f, 0f, 0.65f), raycast: false);
            var level = HeroUi.Text(levelObject, "Text", "1", 22f, HeroUi.Gold, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 28f), bold: true);
            var lockObject = UiBuild.Child(cell, "Lock");
            // The lock label stands at the same height and centre as the level label and is wider,
            // so a cell should show only one of them. The view gets both objects to switch
            // between.
            UiBuild.Place(lockObject, new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(90f, 28f), new Vector2(0.5f, 0f));
            UiBuild.Panel(lockObject, new Color(0f, 0f, 0f, 0.7f), raycast: false);
            HeroUi.Text(lockObject, "Text", "UI_Locked_Caps", 18f, HeroUi.Muted, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 28f), bold: true);
            var dot = HeroUi.Dot(cell, "Dot", Vector2.One, new Vector2(-2f, -2f), 26f);
            var view = cell.AddComponent<SkillView>();
            view.FrameImage = frame;
            view.AbilityIcon = icon;
            // The glyph's label is made first because the icon view is built in its place, with
            // the icon for this kind of skill.
            view.IconGlyph = UiBuild.IconViewInPlaceOf(glyph, SkillIcons.Icon(kinds[i]), 10f);
            view.LevelText = level;
            view.LevelTextObject = levelObject;
            view.LockIconObject = lockObject;
            view.Notification = dot;
            view.DeselectedColor = HeroUi.Navy;
            view.SelectedColor = HeroUi.Gold;
            var abilityButton = cell.AddComponent<AbilityButton>();
            abilityButton.Button = button;
            abilityButton.SkillView = view;
            abilityButton.AbilityType = kinds[i];
            views.Buttons.Add(abilityButton);
        }
        tab.SkillViews = views;

        var (info, _) = HeroUi.Framed(page, "Info", new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(660f, 250f), HeroUi.Navy, HeroUi.Border, 2f,
            new Vector2(0.5f, 1f));
        tab.NameLabel = HeroUi.Text(info, "Name", string.Empty, 32f, HeroUi.Gold, TopLeft, new Vector2(20f, -14f), new Vector2(400f, 40f), TextAlignment.Left,
            bold: true, pivot: TopLeft);
        tab.AbilityTypeTitle = HeroUi.Text(info, "Kind", string.Empty, 22f, HeroUi.Muted, TopLeft, new Vector2(20f, -56f), new Vector2(300f, 28f), TextAlignment.Left,
            pivot: TopLeft);
        tab.AbilityLvLabel = HeroUi.Text(info, "Level", string.Empty, 28f, Color.White, Vector2.One, new Vector2(-20f, -16f), new Vector2(220f, 36f), TextAlignment.Right,
            bold: true, pivot: Vector2.One);
        var lockIcon = HeroUi.Text(info, "Lock", "UI_Locked_Caps", 26f, HeroUi.Red, Vector2.One, new Vector2(-20f, -16f), new Vector2(220f, 36f), TextAlignment.Right,
            bold: true, pivot: Vector2.One);
        // The lock text and the level label share the panel's top-right corner, so the tab gets
        // the text's whole object to switch on and off.
        tab.LockIcon = lockIcon.SceneObject;
        tab.CooldownView = HeroUi.Text(info, "Cooldown", string.Empty, 22f, HeroUi.Muted, Vector2.One, new Vector2(-20f, -56f), new Vector2(260f, 28f),
            TextAlignment.Right, pivot: Vector2.One);
        var description = HeroUi.Text(info, "Description", string.Empty, 24f, HeroUi.TextColor, TopLeft, new Vector2(20f, -94f), new Vector2(620f, 84f),
            TextAlignment.TopLeft, pivot: TopLeft);
        description.WordWrap = true;
        tab.AbilityDescription = description;
        var stars = UiBuild.Child(info, "StarBonus");
        // The bonus line takes 8 to 60 units from the panel's bottom. The description above it
        // ends 178 down in a panel 250 high, so 12 units stay free between them.
        UiBuild.Place(stars, new Vector2(0f, 0f), new Vector2(20f, 8f), new Vector2(620f, 52f), Vector2.Zero);
        tab.StarBonusContainer = stars;
        tab.StarBonusTitle = HeroUi.Text(stars, "Text", string.Empty, 21f, HeroUi.TextColor, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(620f, 52f), TextAlignment.Left,
            pivot: new Vector2(0f, 0.5f));
        tab.StarBonusTitle.WordWrap = true;

        var group = UiBuild.Child(page, "UpgradeGroup");
        UiBuild.Place(group, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(660f, 100f), new Vector2(0.5f, 0f));
        tab.UpgradeAbilityButtonGroup = group;
        var costs = UiBuild.Child(group, "Costs");
        UiBuild.Place(costs, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(330f, 44f), new Vector2(0f, 0.5f));
        var costRow = costs.AddComponent<HorizontalLayoutGroup>();
        costRow.Spacing = 10f;
        // The layout only lines the items up and leaves them the size their template gave them.
        // Two costs of 160 and the gap of 10 fill the 330 wide box exactly.
        costRow.ChildControlWidth = false;
        costRow.ChildControlHeight = false;
        costRow.ChildForceExpandWidth = false;
        costRow.ChildAlignment = LayoutAlignment.MiddleLeft;
        for (var i = 0; i < 2; i++)
            tab.CostViews.Add(World_Instantiate(costs, HeroUi.CostView(160f)));
        tab.UpgradeAbilityButton = HeroUi.Button(group, "UpgradeButton", "UI_Upgrade_Caps", HeroUi.Green, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(280f, 80f),
            30f, new Vector2(1f, 0.5f));
        // The upgrade group ends at 24 + 100 = 124, so the row starts 6 units above it.
        tab.RequirementView = RequirementRow(page, new Vector2(0f, 130f));
        return tab;
    }

    /// <summary>
    /// With 26, CornerDotRoom gives 26 * 0.7 + 10 = 28.2 for each side, which leaves a tab caption
    /// 204 - 56.4 = 147.6 units. A bigger dot makes the captions narrower.
    /// </summary>
    private const float TabDotSize = 26f;

    /// <summary>The room a tab keeps on each side of its caption for the upgrade dot on its corner.</summary>
    private static readonly float TabDotRoom = HeroUi.CornerDotRoom(TabDotSize);

    /// <summary>
    /// Fills the stars page from top to bottom: the star row with its words, the power, the three
    /// stats, the skills the next star raises, and the two ways to pay.
    /// </summary>
    private static StarsTab StarsPage(SceneObject page, StatPopupsAreaView popups, PowerPopupItem power)
    {
        var tab = page.AddComponent<StarsTab>();
        // The step buttons speak in capitals like the main buttons of the other tabs.
        tab.UpgradeLocale = "UI_Upgrade_Caps";
        tab.FindLocale = "UI_Hero_Find_Caps";
        tab.StatPopupsAreaView = popups;
        tab.PowerPopup = power;
        // The row stands left of centre to leave the stars and pieces lines room on its right.
        tab.StarsView = HeroUi.Stars(page, "Stars", new Vector2(0.5f, 1f), new Vector2(-40f, -18f), 46f, 26f);
        // Stars are whole here: earned ones filled, the rest empty; the pieces of the star in progress are told in words beside the row.
        foreach (var star in tab.StarsView.StarViews)
        {
            // HeroUi.Stars always builds the partial fill. It is hidden first and then its
            // reference is cleared, so that the star view has nothing left to fill; the other way
            // round, the object could no longer be reached.
            star.PiecesFill?.SceneObject.SetActive(false);
            star.PiecesFill = null;
        }
        // Both lines start 150 right of the page's centre and are 205 wide, so they end at 355,
        // which is exactly the right edge of the 710 wide page.
        tab.StarsView.StarTierView = HeroUi.Text(page, "StarTier", string.Empty, 18f, HeroUi.Muted, new Vector2(0.5f, 1f), new Vector2(150f, -40f), new Vector2(205f, 24f),
            TextAlignment.Left, bold: true, pivot: new Vector2(0f, 0.5f));
        tab.StarsView.StarPiecesView = HeroUi.Text(page, "StarPieces", string.Empty, 18f, HeroUi.Muted, new Vector2(0.5f, 1f), new Vector2(150f, -64f), new Vector2(205f, 24f),
            TextAlignment.Left, bold: true, pivot: new Vector2(0f, 0.5f));
        HeroUi.Text(page, "PowerTitle", "UI_Power_Caps", 22f, HeroUi.Muted, new Vector2(0.5f, 1f), new Vector2(-60f, -106f), new Vector2(110f, 36f), TextAlignment.Right,
            bold: true, pivot: new Vector2(0.5f, 1f));
        // The value starts a word's space after the title ends (the title is right-aligned to -5, the value left-aligned from +7).
        tab.PowerView = HeroUi.Text(page, "Power", "0", 30f, HeroUi.Gold, new Vector2(0.5f, 1f), new Vector2(67f, -104f), new Vector2(120f, 36f), TextAlignment.Left,
            bold: true, pivot: new Vector2(0.5f, 1f));
        (CharacterStatType Type, string Icon, Color Color)[] rows =
            [(CharacterStatType.ATK, IconIds.Attack, HeroUi.Red), (CharacterStatType.DEF, IconIds.Defense, Color.FromBytes(0x3D, 0x8B, 0xE0)), (CharacterStatType.HP, IconIds.Health, HeroUi.Green)];
        var stats = new StatView[3];
        for (var i = 0; i < rows.Length; i++)
        {
            var (row, _) = HeroUi.Framed(page, "Stat" + rows[i].Type, new Vector2(0.5f, 1f), new Vector2(0f, -160f - i * 62f), new Vector2(600f, 54f), HeroUi.Navy,
                HeroUi.Border, 2f, new Vector2(0.5f, 1f));
            UiBuild.Icon(row, "Icon", rows[i].Icon, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(40f, 40f), pivot: new Vector2(0.5f, 0.5f));
            var view = row.AddComponent<StatView>();
            view.StatType = rows[i].Type;
            // The title starts empty and is handed to the stat view, unlike on the attributes
            // page, where the title is a fixed text the view doesn't know.
            view.Title = HeroUi.Text(row, "Title", string.Empty, 24f, HeroUi.Muted, new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(200f, 40f),
                TextAlignment.Left, pivot: new Vector2(0f, 0.5f));
            view.CurrentValueText = HeroUi.Text(row, "Current", "0", 30f, Color.White, new Vector2(1f, 0.5f), new Vector2(-250f, 0f), new Vector2(120f, 40f),
                TextAlignment.Right, bold: true, pivot: new Vector2(1f, 0.5f));
            view.Arrow = HeroUi.ChangeArrow(row, new Vector2(-190f, 0f), new Vector2(50f, 40f));
            view.NextValueText = HeroUi.Text(row, "Next", "0", 30f, Color.FromBytes(0x79, 0xE4, 0x09), new Vector2(1f, 0.5f), new Vector2(-24f, 0f),
                new Vector2(150f, 40f), TextAlignment.Right, bold: true, pivot: new Vector2(1f, 0.5f));
            stats[i] = view;
        }
        // The indexes follow the order of rows above; reordering the rows without changing these
        // lines would mix up the stats.
        tab.AtkStatView = stats[0];
        tab.DefStatView = stats[1];
        tab.HpStatView = stats[2];

        // The skills the coming star raises: the title over a row of icons, each captioned with the skill's name and its gain.
        var abilities = UiBuild.Child(page, "UnlockedSkills");
        // The block reaches 128 + 84 = 212 units from the bottom. The last stat row ends 338 down,
        // or 236 from the bottom, which leaves 24 between them.
        UiBuild.Place(abilities, new Vector2(0.5f, 0f), new Vector2(0f, 128f), new Vector2(600f, BoostsHeight), new Vector2(0.5f, 0f));
        HeroUi.Text(abilities, "Title", "UI_Hero_Next_Star_Boosts", 20f, HeroUi.Muted, TopLeft, Vector2.Zero, new Vector2(600f, BoostsTitleHeight), TextAlignment.Left, bold: true,
            pivot: TopLeft);
        var unlocked = abilities.AddComponent<UnlockedAbilitiesView>();
        // Four cells of 150 fill the 600 wide block. They are anchored to its middle, so half the
        // title's height, 13, is taken off to centre them in the space below the title: 42 - 13 =
        // 29, the middle of the remaining 58.
        for (var i = 0; i < 4; i++)
            unlocked.AbilityViews.Add(BoostedSkill(abilities, new Vector2(i * BoostWidth, -BoostsTitleHeight / 2f)));
        tab.AbilityView = unlocked;

        // The tab gets the template itself and two containers in place of ready-made views, so the
        // number of costs in each row is not fixed here.
        tab.CostViewTemplate = HeroUi.CostView(150f);
        var shards = UiBuild.Child(page, "ShardRow");
        UiBuild.Place(shards, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(660f, 96f), new Vector2(0.5f, 0f));
        var shardCosts = CostRow(shards, "ShardCosts", new Vector2(10f, 0f));
        tab.ShardsCostContainer = shardCosts.Transform;
        tab.ShardsButton = HeroUi.Button(shards, "ShardsButton", "UI_Upgrade_Caps", HeroUi.Green, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(240f, 76f), 28f,
            new Vector2(1f, 0.5f));
        var universal = UiBuild.Child(page, "UniversalGroup");
        UiBuild.Place(universal, new Vector2(0.5f, 0f), new Vector2(0f, 124f), new Vector2(660f, 96f), new Vector2(0.5f, 0f));
        // This group lies at 124 to 220 from the bottom, over the skills block at 128 to 212. Its
        // panel has the page's own colour, so the block doesn't show between the costs and the
        // button.
        UiBuild.Panel(universal, HeroUi.NavyLight, raycast: false);
        var universalCosts = CostRow(universal, "UniversalCosts", new Vector2(10f, 0f));
        tab.UniversalCostContainer = universalCosts.Transform;
        tab.UniversalButton = HeroUi.Button(universal, "UniversalButton", "UI_Upgrade_Caps", HeroUi.Gold, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(240f, 76f), 28f,
            new Vector2(1f, 0.5f));
        tab.UniversalGroup = universal;
        return tab;
    }

    /// <summary>
    /// Makes an empty row for costs that are added later. It lines them up from the left with gaps
    /// of 10 and keeps their own sizes: two costs of 150 take 310 of the 380 units, while three
    /// would need 470.
    /// </summary>
    private static SceneObject CostRow(SceneObject parent, string name, Vector2 position)
    {
        var row = UiBuild.Child(parent, name);
        UiBuild.Place(row, new Vector2(0f, 0.5f), position, new Vector2(380f, 44f), new Vector2(0f, 0.5f));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10f;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildAlignment = LayoutAlignment.MiddleLeft;
        return row;
    }

    private const float BoostsHeight = 84f;
    /// <summary>
    /// One cell's width with icon and texts; four of them make up the block's width of 600 in
    /// StarsPage.
    /// </summary>
    private const float BoostWidth = 150f;
    private const float BoostsTitleHeight = 26f;

    /// <summary>One skill the coming star raises: its icon with the skill's name over the gain beside it.</summary>
    private static SimpleAbilityView BoostedSkill(SceneObject parent, Vector2 position)
    {
        // The cell is only as big as the icon. The texts are its children, but they are anchored
        // to its right edge and so stand outside it.
        var view = SimpleSkill(parent, position, 48f);
        // The icon takes 48, the gap 8 and the text 150 - 62 = 88, so a cell ends at 144 and keeps
        // 6 units from the next. The name sits 11 above the middle and the gain 11 below it.
        var name = HeroUi.Text(view.SceneObject, "Name", string.Empty, 16f, HeroUi.TextColor, new Vector2(1f, 0.5f), new Vector2(8f, 11f),
            new Vector2(BoostWidth - 62f, 22f), TextAlignment.Left, pivot: new Vector2(0f, 0.5f));
        // Skill names vary in length and have one line of 88 units, so the size may fall from 16
        // to 11 before a name no longer fits.
        name.AutoSize = true;
        name.FontSizeMax = 16f;
        name.FontSizeMin = 11f;
        view.NameText = name;
        view.BonusText = HeroUi.Text(view.SceneObject, "Bonus", string.Empty, 20f, Color.FromBytes(0x79, 0xE4, 0x09), new Vector2(1f, 0.5f), new Vector2(8f, -11f),
            new Vector2(BoostWidth - 62f, 24f), TextAlignment.Left, bold: true, pivot: new Vector2(0f, 0.5f));
        return view;
    }

    /// <summary>
    /// Builds a square skill icon without any texts; NameText and BonusText are left unset for the
    /// caller, as BoostedSkill does. The position is that of the icon's left middle, counted from
    /// the parent's left middle.
    /// </summary>
    internal static SimpleAbilityView SimpleSkill(SceneObject parent, Vector2 position, float size = 54f)
    {
        var cell = UiBuild.Child(parent, "Skill");
        UiBuild.Place(cell, new Vector2(0f, 0.5f), position, new Vector2(size, size), new Vector2(0f, 0.5f));
        UiBuild.Panel(cell, Color.FromBytes(0x0E, 0x10, 0x18), raycast: false);
        var iconObject = UiBuild.Child(cell, "Icon");
        UiBuild.Fill(iconObject, 4f);
        var icon = UiBuild.Panel(iconObject, Color.Grey, raycast: false);
        // The glyph grows with the cell: 48 gives a font size of 21.6 and the default 54 gives
        // 24.3.
        var glyph = HeroUi.Text(iconObject, "Glyph", string.Empty, size * 0.45f, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size), bold: true);
        var view = cell.AddComponent<SimpleAbilityView>();
        view.IconImage = icon;
        view.IconGlyph = UiBuild.IconViewInPlaceOf(glyph, IconIds.SkillUnknown, 3f);
        return view;
    }
}
