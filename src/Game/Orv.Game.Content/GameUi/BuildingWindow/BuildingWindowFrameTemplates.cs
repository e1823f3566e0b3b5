/*
 * Builds the widget trees of the building window's pages: upgrade with its furniture panel, enemy,
 * residents, armory and gym. Each page method takes an existing page object, adds the matching
 * frame component, lays out the widgets and stores references to them in the frame's properties,
 * so the frame can reach the parts without searching the tree. Repeated rows and cells are
 * returned as Template objects whose builder action makes one item on the root it is handed.
 * Nothing here keeps state between calls; unqualified helpers such as Box, Text and Colored come
 * from the static import of BuildingWindowTemplates.
 */
using System.Numerics;
using Orv.Content.GameUi.Portraits;
using Orv.Content.GameUi.Windows;
using Orv.Game.Content.GameUi.Windows;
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
using static Orv.Game.Content.GameUi.BuildingWindow.BuildingWindowTemplates;
using Orv.Ui.Runtime;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.BuildingWindow;

/// <summary>The pages of the building window.</summary>
public static class BuildingWindowFrameTemplates
{
    /// <summary>A small house: the building icon.</summary>
    public static SceneObject HouseIcon(SceneObject parent, float scale = 1f) =>
        UiBuild.Icon(parent, "House", IconIds.Building, V(0.5f, 0.5f), Vector2.Zero, V(120f * scale, 120f * scale)).SceneObject;

    /// <summary>
    /// The building's picture in its framed panel: a backdrop of the window's blues brightening upwards behind the
    /// studio's drawing of the building (<see cref="BuildingPortraitView"/>), and the drawn house for a building
    /// without a model.
    /// </summary>
    public static BuildingPortraitView BuildingPicture(SceneObject picture, BuildingWindowFrame page)
    {
        // A bordered box may hold its face in a child named "Inner"; drawing into that child
        // leaves the border visible. When there is no such child the picture object itself takes
        // the content.
        var inner = picture.Find("Inner") ?? picture;
        // From a light dusk blue at the top to the panel's navy under the building's lot.
        PortraitKit.Backdrop(inner, DuskTop, DuskBottom);
        // The portrait gets its own stretched child, so BuildingPortraitView can change its sprite
        // and colour without touching the backdrop made just before it.
        var portraitObject = UiBuild.Child(inner, "Building");
        UiBuild.Fill(portraitObject);
        // Starts clear because it has no sprite yet, and a coloured panel without one would show
        // as a plain block. BuildingPortraitView.Refresh gives it the studio's sprite key and
        // turns it white, and Release makes it clear again.
        var portrait = UiBuild.Panel(portraitObject, Color.Clear, raycast: false);
        // Scale 2 gives an icon of 240 by 240. It is not switched off here: Refresh hides it once
        // the studio returns a sprite key and shows it when the key is null.
        var house = HouseIcon(inner, 2f);
        // Studio is left unset on purpose of the view's own lookup: its first Refresh with a
        // building to show fetches the studio of its world, so building the page creates no camera
        // or texture.
        var view = picture.AddComponent<BuildingPortraitView>();
        view.Portrait = portrait;
        view.Fallback = house;
        view.Page = page;
        return view;
    }

    /// <summary>
    /// The two ends of the blue backdrop, shared by BuildingPicture and the gym's hero card;
    /// changing them recolours both pages.
    /// </summary>
    private static readonly Color DuskTop = Color.FromBytes(0x3E, 0x50, 0x7E);
    private static readonly Color DuskBottom = Color.FromBytes(0x1A, 0x22, 0x3A);

    /// <summary>A figure drawn from shapes (head and shoulders).</summary>
    public static SceneObject Figure(SceneObject parent, string name, Vector2 anchor, Vector2 position, Color body, Color head)
    {
        // The four parts are anchored to the bottom centre of this 200 by 220 object and have
        // fixed sizes. Resizing the object would therefore not resize the drawing: a caller that
        // needs a smaller figure scales its transform, as ResidentSlot does with 0.55.
        var figure = UiBuild.Child(parent, name);
        UiBuild.Place(figure, anchor, position, V(200f, 220f));
        Box(figure, "Shoulders", V(0.5f, 0f), V(0f, 50f), V(170f, 90f), body);
        Box(figure, "Neck", V(0.5f, 0f), V(0f, 130f), V(40f, 24f), head);
        Box(figure, "Head", V(0.5f, 0f), V(0f, 176f), V(82f, 90f), head);
        Box(figure, "Hat", V(0.5f, 0f), V(0f, 214f), V(110f, 20f), Color.FromBytes(0x22, 0x22, 0x26));
        return figure;
    }

    /// <summary>
    /// Builds the boss card at the left edge of the enemy page and returns it. The card covers x 16
    /// to 316, and Enemy starts its own column at 336, which leaves a gap of 20. Enemy does not
    /// call this method, so the width here and the offsets there have to be kept in step by hand.
    /// </summary>
    public static SceneObject BossPortrait(SceneObject enemyPage)
    {
        var card = Box(enemyPage, "Boss", V(0f, 0.5f), V(16f, 0f), V(300f, 440f), Color.FromBytes(0x3A, 0x1E, 0x28), border: true);
        // With the pivot on the left edge, the offset of 16 is the margin between the page's edge
        // and the card's edge. With a centred pivot the same offset would place the card's middle
        // there and push half of it off the page. The same pairing of anchor and pivot is used
        // throughout these pages.
        UiBuild.Rect(card).Pivot = V(0f, 0.5f);
        var inner = card.Find("Inner") ?? card;
        // A red glow behind the boss, darkening to the card's maroon at his feet.
        PortraitKit.Backdrop(inner, Color.FromBytes(0x7A, 0x2C, 0x34), Color.FromBytes(0x2A, 0x12, 0x1A));
        var figure = Figure(card, "Figure", V(0.5f, 0.58f), Vector2.Zero, Color.FromBytes(0x22, 0x24, 0x30), Color.FromBytes(0xD9, 0xA5, 0x7C));
        PortraitKit.PersonPortrait(card, figure, V(0.5f, 1f), V(0f, -12f), PortraitKit.StandingSize(330f), () => PersonPicture.GangBoss);
        var caption = Text(card, "Caption", "UI_Enemy_Boss", 30f, V(0.5f, 0f), V(0f, 70f), V(280f, 40f), TextAlignment.Center, Color.FromBytes(0xFF, 0x7A, 0x6A));
        caption.FontStyle = UiFontStyle.Bold;
        return card;
    }

    /// <summary>The caption over the bar of an upgrade under way.</summary>
    public const string UnderwayKey = "UI_Turf_Upgrade_Underway";

    /// <summary>
    /// Builds the upgrade page as two panels that both fill it: "BuildingUpgrade", which starts
    /// visible, and "Furniture", which BuildFurniturePanel adds hidden. One UpgradeFrame holds the
    /// references to both. The main panel has three columns: the picture at x 16 to 356, the
    /// incomes and costs at 380 to 810, and the buttons 300 wide against the right edge.
    /// </summary>
    public static UpgradeFrame Upgrade(SceneObject page)
    {
        var frame = page.AddComponent<UpgradeFrame>();
        // GetComponent only looks the component up, so the page object must already carry a
        // CanvasGroup when it is passed in; nothing in this method adds one. The other page
        // methods rely on the same precondition.
        frame.Frame = page.GetComponent<CanvasGroup>();
        frame.FrameType = FrameType.BuildingUpgrade;
        frame.CostRowTemplate = CostRow();
        frame.RequirementRowTemplate = RequirementRow();
        frame.FurnitureTemplate = FurnitureItem();

        var panel = UiBuild.Child(page, "BuildingUpgrade");
        UiBuild.Fill(panel);
        frame.BuildingUpgradeUI = panel;
        // The picture box is bordered, and BuildingPicture below puts the backdrop and portrait
        // inside it. The frame is passed along as the page the view belongs to, so it has to exist
        // before this point.
        var picture = Box(panel, "Picture", V(0f, 0.5f), V(16f, 0f), V(340f, 440f), NavyLight, border: true);
        UiBuild.Rect(picture).Pivot = V(0f, 0.5f);
        BuildingPicture(picture, frame);
        var preview = Text(panel, "PreviewTitle", "UI_Next_Level_Caps", 30f, V(0f, 1f), V(380f, -14f), V(420f, 44f), TextAlignment.Left, Gold);
        UiBuild.Rect(preview.SceneObject).Pivot = V(0f, 1f);
        preview.FontStyle = UiFontStyle.Bold;
        frame.TxtTitleUpgradePreview = preview.SceneObject;
        var incomeTitle = Text(panel, "IncomeTitle", "UI_Income_Per_Min", 22f, V(0f, 1f), V(380f, -60f), V(430f, 30f), TextAlignment.Left, Gold);
        UiBuild.Rect(incomeTitle.SceneObject).Pivot = V(0f, 1f);
        frame.TitileIncomes = incomeTitle.SceneObject;
        // The income block is stacked by fixed offsets: the title runs from -60 to -90, this
        // column from -92 to -140, and the gold line from -146 to -149. Changing one height means
        // moving everything below it.
        var incomes = Column(panel, "Incomes", V(0f, 1f), V(380f, -92f), V(430f, 48f));
        UiBuild.Rect(incomes).Pivot = V(0f, 1f);
        frame.ParentIncomeItems = incomes;
        frame.IncomeRowTemplate = IncomeRow();
        var line = Box(panel, "IncomeLine", V(0f, 1f), V(380f, -146f), V(430f, 3f), Gold);
        UiBuild.Rect(line).Pivot = V(0f, 1f);
        frame.LineIncomes = line;
        // The costs start at -66, where the income block also stands. Lowered by 92 they start at
        // -158, which is 9 under the bottom of the gold line at -149. This value must follow any
        // change to the block's offsets.
        frame.IncomeBlockHeight = 92f;
        // The title and the line start hidden because the costs below are placed for a building
        // without income and would overlap them. The income column needs no hiding while it has no
        // rows.
        incomeTitle.SceneObject.SetActive(false);
        line.SetActive(false);
        var costs = Column(panel, "Costs", V(0f, 1f), V(380f, -66f), V(430f, 290f));
        UiBuild.Rect(costs).Pivot = V(0f, 1f);
        frame.ParentCostItems = costs;

        var right = UiBuild.Child(panel, "Right");
        UiBuild.Place(right, V(1f, 0.5f), V(-16f, 0f), V(300f, 440f), V(1f, 0.5f));
        // The upgrade under way: its caption over the bar, and on the bar only the time left, so neither crowds the other.
        // While it runs there is no price to show, so the bar takes the prices' place under the income.
        var bar = Bar(panel, "ProgressBar", V(0f, 1f), V(380f, -196f), V(430f, 52f), Green, out var fill, out var barText);
        UiBuild.Rect(bar).Pivot = V(0f, 1f);
        barText.FontSize = 24f;
        // The caption is a child of the bar, so it appears and disappears with it. Its bottom edge
        // is 6 above the bar's top at -196, so it takes -190 to -160 of the panel and clears the
        // income line that ends at -149. Moving the bar up by more than 11 would make the two
        // touch.
        var underway = Text(bar, "Caption", UnderwayKey, 22f, V(0.5f, 1f), V(0f, 6f), V(300f, 30f), TextAlignment.Center, Gold);
        UiBuild.Rect(underway.SceneObject).Pivot = V(0.5f, 0f);
        underway.FontStyle = UiFontStyle.Bold;
        underway.WordWrap = false;
        frame.ProgressBarUpgrade = fill;
        frame.TxtOnBarUpgrade = barText;
        // The bar and the "UpgradingButtons" group start hidden while "UpgradeButtons" stays
        // visible, so a freshly built page is in the state where no upgrade is running.
        bar.SetActive(false);

        // This group and "UpgradingButtons" fill the same right-hand column, and their buttons
        // overlap. Grouping them lets a whole set be switched through one object, which is why the
        // frame receives the groups as well as the single buttons.
        var upgrades = UiBuild.Child(right, "UpgradeButtons");
        UiBuild.Fill(upgrades);
        frame.FrameUpgradesBtn = upgrades;
        var (upgrade, upgradeText) = Colored(upgrades, "Upgrade", "UI_Upgrade", Green, V(0.5f, 0f), V(0f, 70f), V(290f, 104f), 30f);
        frame.ColoredBtnUpgrade = upgrade;
        frame.TxtUpgrade = upgradeText;
        Orv.Game.Content.GameUi.Story.TutorialIds.Mark(upgrade.SceneObject, Orv.Game.Content.GameUi.Story.TutorialIds.BuildingUpgrade);
        var (instant, instantText) = Colored(upgrades, "Instant", "UI_Upgrade_Now", Gold, V(0.5f, 0f), V(0f, 196f), V(290f, 104f), 30f);
        frame.ColoredBtnInstantUpgrade = instant;
        frame.TxtInstantUpgrade = instantText;

        var upgrading = UiBuild.Child(right, "UpgradingButtons");
        UiBuild.Fill(upgrading);
        frame.FrameUpgradingBtns = upgrading;
        // Level with the bar beside it.
        var (skip, skipText) = Colored(upgrading, "Skip", "UI_Complete", Gold, V(0.5f, 1f), V(0f, -160f), V(290f, 104f), 32f);
        frame.ColoredBtnSkipUpgrade = skip;
        Orv.Game.Content.GameUi.Story.TutorialIds.Mark(skip.SceneObject, Orv.Game.Content.GameUi.Story.TutorialIds.BuildingSkip);
        frame.TxtSkipUpgrade = skipText;
        upgrading.SetActive(false);

        // The visit button has a group of its own, outside the two button sets, so its visibility
        // does not depend on whether an upgrade is running. It starts hidden.
        var visitGroup = UiBuild.Child(right, "Visit");
        UiBuild.Fill(visitGroup);
        var (visit, visitText) = Colored(visitGroup, "VisitButton", "UI_Visit", Color.FromBytes(0x7B, 0x46, 0xB5), V(0.5f, 0f), V(0f, 310f), V(290f, 70f), 28f);
        frame.ColoredBtnWindow = visit;
        frame.TxtWindow = visitText;
        frame.ParentWindowBtn = visitGroup;
        visitGroup.SetActive(false);

        // Called last, when the frame exists and the main panel is complete; it fills in the
        // furniture properties of the same frame.
        BuildFurniturePanel(page, frame);
        return frame;
    }

    /// <summary>An income row: the produced resource's sprite and "Income" on the left, the value and its next-level increase on the right.</summary>
    public static Template IncomeRow() => new("BuildingIncomeRow", root =>
    {
        // The width matches the 430 of the income column in Upgrade. The height is given twice, as
        // the rect's size and as the preferred height of the LayoutElement, so that a layout group
        // asking for the preferred height gets the same 46; the two should change together.
        UiBuild.Rect(root).SizeDelta = V(430f, 46f);
        root.AddComponent<LayoutElement>().PreferredHeight = 46f;
        var bg = UiBuild.Child(root, "Bg");
        UiBuild.Fill(bg);
        UiBuild.Panel(bg, Stripe, raycast: false);
        var label = Text(root, "Income", string.Empty, 24f, V(0f, 0.5f), V(14f, 0f), V(220f, 40f), TextAlignment.Left);
        UiBuild.Rect(label.SceneObject).Pivot = V(0f, 0.5f);
        var value = Text(root, "Value", string.Empty, 26f, V(1f, 0.5f), V(-14f, 0f), V(200f, 40f), TextAlignment.Right);
        UiBuild.Rect(value.SceneObject).Pivot = V(1f, 0.5f);
        value.FontStyle = UiFontStyle.Bold;
        var item = root.AddComponent<DescIncomeItem>();
        item.ResourceIncome = label;
        item.ResourceValue = value;
    });

    /// <summary>
    /// Builds the furniture half of the upgrade page and stores its parts in the frame that Upgrade
    /// created. The panel fills the same area as "BuildingUpgrade", so it is switched off at once;
    /// with both visible they would be drawn over each other.
    /// </summary>
    private static void BuildFurniturePanel(SceneObject page, UpgradeFrame frame)
    {
        var panel = UiBuild.Child(page, "Furniture");
        UiBuild.Fill(panel);
        panel.SetActive(false);
        frame.FurnitureUI = panel;
        var header = Text(panel, "Header", string.Empty, 40f, V(0.5f, 1f), V(0f, -8f), V(1100f, 60f));
        UiBuild.Rect(header.SceneObject).Pivot = V(0.5f, 1f);
        frame.TxtOnHeader = header;
        // The row is as tall as a FurnitureItem cell, 140. Cells are 150 wide, so four take 600 of
        // the 700 before any gaps, while five would already need 750.
        var items = Row(panel, "Items", V(0f, 1f), V(16f, -80f), V(700f, 140f), 14f);
        UiBuild.Rect(items).Pivot = V(0f, 1f);
        // Relies on Row having put a HorizontalLayoutGroup on the object; without one the next
        // access would fail on null. Left alignment makes a short row start under the header's
        // left side instead of spreading from the middle.
        items.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = LayoutAlignment.MiddleLeft;
        frame.ParentFurnitureItems = items;
        var info = Box(panel, "Info", V(0f, 0f), V(16f, 16f), V(700f, 210f), NavyLight, border: true);
        UiBuild.Rect(info).Pivot = V(0f, 0f);
        var name = Text(info, "Name", string.Empty, 32f, V(0f, 1f), V(20f, -14f), V(660f, 44f), TextAlignment.Left, Gold);
        UiBuild.Rect(name.SceneObject).Pivot = V(0f, 1f);
        name.FontStyle = UiFontStyle.Bold;
        frame.TxtFurnitureName = name;
        var description = Text(info, "Description", string.Empty, 24f, V(0f, 1f), V(20f, -64f), V(660f, 130f), TextAlignment.Left, WindowPalette.Muted);
        UiBuild.Rect(description.SceneObject).Pivot = V(0f, 1f);
        frame.TxtFurnitureDescription = description;

        var right = UiBuild.Child(panel, "Right");
        UiBuild.Place(right, V(1f, 0.5f), V(-16f, -30f), V(360f, 380f), V(1f, 0.5f));
        var bar = Bar(right, "Bar", V(0.5f, 1f), V(0f, -30f), V(340f, 56f), Gold, out var fill, out var text);
        frame.Bar = bar;
        frame.ProgressBarOnFurniture = fill;
        frame.TxtOnBarFurnitureUpgrade = text;
        var (build, buildText) = Colored(right, "UpgradeFurniture", "UI_Upgrade", Green, V(0.5f, 0f), V(0f, 40f), V(320f, 110f), 30f);
        frame.BtnUpgradeFurniture = build;
        frame.TxtUpgradeFurniture = buildText;
        // The caption is fixed by its key, so the returned label is dropped and the frame only
        // gets the button. It starts hidden, while the upgrade button is visible from the start.
        var (go, _) = Colored(right, "GoToUpgrade", "UI_Upgrade_Building", Gold, V(0.5f, 0f), V(0f, 170f), V(320f, 80f), 28f);
        frame.BtnGoToUpgradeBuilding = go;
        go.SceneObject.SetActive(false);
    }

    /// <summary>
    /// One selectable furniture cell of 150 by 140. The root's panel is both the border and the
    /// button's target graphic; the background is inset by 4, so the root shows around it as a
    /// frame. The background and the selection line take no raycasts, which leaves pointer input to
    /// the button's own panel.
    /// </summary>
    public static Template FurnitureItem() => new("FurnitureUiItem", root =>
    {
        UiBuild.Rect(root).SizeDelta = V(150f, 140f);
        var frameImage = UiBuild.Panel(root, Border);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = frameImage;
        var bg = UiBuild.Child(root, "Bg");
        UiBuild.Fill(bg, 4f);
        var bgImage = UiBuild.Panel(bg, NavyLight, raycast: false);
        Box(root, "Icon", V(0.5f, 0.62f), Vector2.Zero, V(60f, 50f), Color.FromBytes(0x9C, 0x6B, 0x3F));
        var name = Text(root, "Name", string.Empty, 20f, V(0.5f, 0f), V(0f, 6f), V(140f, 40f));
        UiBuild.Rect(name.SceneObject).Pivot = V(0.5f, 0f);
        var lvlFrame = Box(root, "LevelFrame", V(1f, 1f), V(-6f, -6f), V(40f, 34f), Gold);
        UiBuild.Rect(lvlFrame).Pivot = V(1f, 1f);
        var lvl = Text(lvlFrame, "Level", string.Empty, 22f, V(0.5f, 0.5f), Vector2.Zero, V(40f, 34f));
        lvl.FontStyle = UiFontStyle.Bold;
        var select = UiBuild.Child(root, "SelectLine");
        var selectRect = UiBuild.Rect(select);
        // Both anchors lie on the bottom edge and span its width, so a size of (0, 6) means the
        // cell's full width of 150 and a height of 6. With the pivot at its top, the line hangs
        // from 0 to -6, just under the cell, and covers none of its content. It is hidden until
        // the cell is selected.
        selectRect.AnchorMin = V(0f, 0f);
        selectRect.AnchorMax = V(1f, 0f);
        selectRect.Pivot = V(0.5f, 1f);
        selectRect.SizeDelta = V(0f, 6f);
        UiBuild.Panel(select, Gold, raycast: false);
        select.SetActive(false);
        var item = root.AddComponent<FurnitureUiItem>();
        item.BtnSelect = button;
        item.BgIcon = bgImage;
        item.NameText = name;
        item.LvlFrame = lvlFrame;
        item.LvlFurniture = lvl;
        item.SelectLine = select;
    });

    /// <summary>
    /// Builds the enemy page to the right of the 336 mark: description, mission bar, rewards and
    /// requirements from top to bottom, with the attack button in the bottom right corner. The
    /// vertical positions are fixed offsets from the page's top edge, so a taller section does not
    /// push the next one down.
    /// </summary>
    public static EnemyFrame Enemy(SceneObject page)
    {
        var frame = page.AddComponent<EnemyFrame>();
        frame.Frame = page.GetComponent<CanvasGroup>();
        frame.FrameType = FrameType.Enemy;
        frame.RewardTemplate = ResultWindowTemplates.RewardCell<RewardItem>(RewardCellKey);
        frame.RequirementRowTemplate = RequirementRow();
        var description = Text(page, "Description", string.Empty, 28f, V(0f, 1f), V(336f, -14f), V(780f, 96f), TextAlignment.Left);
        UiBuild.Rect(description.SceneObject).Pivot = V(0f, 1f);
        frame.DescriptionMission = description;
        var bar = Bar(page, "MissionBar", V(0f, 1f), V(336f, -120f), V(500f, 50f), Red, out var fill, out var text);
        UiBuild.Rect(bar).Pivot = V(0f, 1f);
        frame.ProgressBarMission = fill;
        frame.TxtOnBarMission = text;
        var rewardsGroup = UiBuild.Child(page, "Rewards");
        // The rewards are the game's shared reward tiles, so cash is the same coin on the same tile as everywhere else.
        UiBuild.Place(rewardsGroup, V(0f, 1f), V(336f, -186f), V(780f, 44f + ResultWindowTemplates.CellHeight), V(0f, 1f));
        var rewardsTitle = Text(rewardsGroup, "Title", "UI_Rewards_Caps", 26f, V(0f, 1f), Vector2.Zero, V(300f, 36f), TextAlignment.Left, Gold);
        UiBuild.Rect(rewardsTitle.SceneObject).Pivot = V(0f, 1f);
        // The group is CellHeight plus 44 tall. The title takes the top 36, and this row stands on
        // the bottom with exactly CellHeight, which leaves 8 between them whatever height the
        // shared reward tiles have.
        var rewards = Row(rewardsGroup, "Items", V(0f, 0f), V(0f, 0f), V(780f, ResultWindowTemplates.CellHeight), 12f);
        UiBuild.Rect(rewards).Pivot = V(0f, 0f);
        rewards.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = LayoutAlignment.MiddleLeft;
        frame.FrameMissionsReward = rewardsGroup;
        frame.ParentMissionRewards = rewards;
        // The rewards group starts at -186 and ends at -(230 + CellHeight), while this column is
        // fixed at -404. They stay apart as long as CellHeight is no more than 174; taller reward
        // tiles need a lower column here.
        var requirements = Column(page, "Requirements", V(0f, 1f), V(336f, -404f), V(420f, 100f));
        UiBuild.Rect(requirements).Pivot = V(0f, 1f);
        frame.ParentMissionRequirements = requirements;
        var (start, _) = Colored(page, "StartMission", "UI_Enemy_Attack", Red, V(1f, 0f), V(-16f, 16f), V(300f, 100f), 38f);
        Orv.Game.Content.GameUi.Story.TutorialIds.Mark(start.SceneObject, Orv.Game.Content.GameUi.Story.TutorialIds.BuildingStartMission);
        frame.ColoredBtnStartMission = start;
        // The locked face is added to the start button's parent, as a sibling centred in the same
        // 300 by 100 place. Being a sibling and not a child, it can be shown while the start
        // button itself is hidden. It starts hidden.
        var (locked, _) = UiBuild.Button(start.SceneObject.Parent!, "Locked", "UI_Locked_Caps", Color.FromBytes(0x55, 0x5B, 0x6B), V(0.5f, 0.5f), Vector2.Zero, V(300f, 100f), 34f);
        frame.BtnLockStartMission = locked;
        locked.SceneObject.SetActive(false);
        return frame;
    }

    /// <summary>
    /// Builds the residents page: title and slots from the top; counter, remove and add buttons and
    /// the assigned-worker panel from the bottom. Slots are 160 wide, so six take 960 of the row's
    /// 1100 before gaps and seven would need 1120. Along the bottom, the counter covers -100 to 100
    /// around the centre and the buttons start 120 away from it, so 20 stays free on either side.
    /// </summary>
    public static ResidentsFrame Residents(SceneObject page)
    {
        var frame = page.AddComponent<ResidentsFrame>();
        frame.Frame = page.GetComponent<CanvasGroup>();
        frame.FrameType = FrameType.Residents;
        frame.SlotTemplate = ResidentSlot();
        var title = Text(page, "Title", string.Empty, 32f, V(0.5f, 1f), V(0f, -14f), V(1100f, 52f), TextAlignment.Center, Gold);
        UiBuild.Rect(title.SceneObject).Pivot = V(0.5f, 1f);
        title.FontStyle = UiFontStyle.Bold;
        frame.TitleResident = title;
        var slots = Row(page, "Slots", V(0.5f, 1f), V(0f, -80f), V(1100f, 170f), 16f);
        UiBuild.Rect(slots).Pivot = V(0.5f, 1f);
        frame.ParentResidentItems = slots;
        var counter = Box(page, "Counter", V(0.5f, 0f), V(0f, 40f), V(200f, 80f), NavyLight, border: true);
        UiBuild.Rect(counter).Pivot = V(0.5f, 0f);
        var count = Text(counter, "Count", "0/0", 40f, V(0.5f, 0.5f), Vector2.Zero, V(190f, 70f), TextAlignment.Center, Gold);
        count.FontStyle = UiFontStyle.Bold;
        frame.TxtOnResidentPanel = count;
        var (remove, removeText) = Colored(page, "Remove", "UI_Residents_Remove", Red, V(0.5f, 0f), V(-250f, 40f), V(260f, 80f), 30f);
        var (add, addText) = Colored(page, "Add", "UI_Residents_Add", Green, V(0.5f, 0f), V(250f, 40f), V(260f, 80f), 30f);
        // Both captions read on one line, shrinking between the margins when the language's words are long.
        removeText.WordWrap = false;
        addText.WordWrap = false;
        frame.ColoredBtnRemoveResident = remove;
        frame.ColoredBtnAddResident = add;
        frame.AddCaption = addText;
        var panel = Box(page, "Assigned", V(0.5f, 0f), V(0f, 140f), V(760f, 90f), Navy, border: true);
        UiBuild.Rect(panel).Pivot = V(0.5f, 0f);
        // The panel is hidden by an alpha of 0 and not by SetActive, so its object and the
        // PanelAssignedWorker on it stay active. That component receives the group and can bring
        // the panel into view by changing the alpha.
        var group = panel.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        var info = Text(panel, "Info", string.Empty, 24f, V(0.5f, 1f), V(0f, -8f), V(740f, 36f));
        UiBuild.Rect(info.SceneObject).Pivot = V(0.5f, 1f);
        var change = Text(panel, "Change", string.Empty, 28f, V(0.5f, 0f), V(0f, 8f), V(740f, 40f), TextAlignment.Center, Green);
        UiBuild.Rect(change.SceneObject).Pivot = V(0.5f, 0f);
        var worker = panel.AddComponent<PanelAssignedWorker>();
        worker.CanvasGroup = group;
        worker.TxtInfoAssignedWorker = info;
        worker.TxtChangeIncome = change;
        frame.AssignedPanel = worker;
        return frame;
    }

    /// <summary>
    /// One resident slot. The resident, the plus sign and the padlock each fill the same inner area
    /// as separate objects, and the BuildingResidentSlot added at the end receives all three, so a
    /// state can be shown by switching whole objects. The inner face is inset by 3, which leaves
    /// the root's panel visible as the border.
    /// </summary>
    public static Template ResidentSlot() => new("BuildingResidentSlot", root =>
    {
        UiBuild.Rect(root).SizeDelta = V(160f, 170f);
        var frameImage = UiBuild.Panel(root, Border);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = frameImage;
        var inner = UiBuild.Child(root, "Inner");
        UiBuild.Fill(inner, 3f);
        UiBuild.Panel(inner, NavyLight, raycast: false);
        var resident = UiBuild.Child(inner, "Resident");
        UiBuild.Fill(resident);
        var figure = Figure(resident, "Figure", V(0.5f, 0.55f), V(0f, -30f), Color.FromBytes(0x8E, 0x5A, 0x2E), Color.FromBytes(0xD9, 0xA5, 0x7C));
        // The figure is made of fixed sizes, so it is scaled as a whole: 200 by 220 becomes 110 by
        // 121, which fits the inner face of 154 by 164.
        figure.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1f);
        // The portrait needs a function that knows the slot, but the slot component is only added
        // after the parts it refers to. The lambda captures this variable and reads it when
        // called: it gives null until the assignment at the end of the builder, and also while the
        // slot has no resident. The variable is local to one run of the builder, so slots do not
        // share it.
        BuildingResidentSlot? slotOfPicture = null;
        PortraitKit.PersonPortrait(resident, figure, V(0.5f, 1f), V(0f, -4f),
            PortraitKit.BustSize(139f),
            () => slotOfPicture?.Resident is { } r ? PersonPicture.Resident(r.Id) : null);
        var name = Text(resident, "Name", string.Empty, 22f, V(0.5f, 0f), V(0f, 6f), V(150f, 30f));
        UiBuild.Rect(name.SceneObject).Pivot = V(0.5f, 0f);
        var empty = UiBuild.Child(inner, "Empty");
        UiBuild.Fill(empty);
        var plus = Text(empty, "Plus", "+", 80f, V(0.5f, 0.5f), Vector2.Zero, V(150f, 150f), TextAlignment.Center, Green);
        plus.FontStyle = UiFontStyle.Bold;
        var locked = UiBuild.Child(inner, "Locked");
        UiBuild.Fill(locked);
        UiBuild.Panel(locked, new Color(0f, 0f, 0f, 0.45f), raycast: false);
        UiBuild.Icon(locked, "Padlock", IconIds.Lock, V(0.5f, 0.5f), Vector2.Zero, V(76f, 76f));
        var slot = root.AddComponent<BuildingResidentSlot>();
        slot.Button = button;
        slot.ResidentObj = resident;
        slot.EmptyObj = empty;
        slot.LockObj = locked;
        slot.NameText = name;
        slot.PlusText = plus;
        slot.OfferedColor = Green;
        // Completes the portrait's lambda above; without this assignment it would keep returning
        // null and no resident's picture would ever be chosen.
        slotOfPicture = slot;
    });

    /// <summary>The height of a gun row of the armory.</summary>
    public const float WeaponRowHeight = 132f;

    /// <summary>The room between a gun row's right edge and its price button, and that button's width.</summary>
    public const float RowButtonMargin = 16f;
    /// <summary>
    /// Together with the margin of 16 and the gap of 14 this puts EquipRight at 260. In a row 1080
    /// wide the equip button, 160 wide, then covers x 660 to 820, and the stats end at 656. Only 4
    /// are left between them, so a wider price button pushes the equip button into the stats.
    /// </summary>
    public const float RowPriceWidth = 230f;
    /// <summary>Where the equip button's right side stands from the row's right edge: just left of the price button.</summary>
    public const float EquipRight = RowButtonMargin + RowPriceWidth + 14f;

    /// <summary>
    /// One gun row. Several parts are built as alternatives in the same place: the normal and
    /// equipped backgrounds, the equip button and the "Equipped" face, the price button and the
    /// "Max" face, the stats and the requirements. The WeaponUIItem added at the end gets both
    /// sides of these pairs; a part moved on one side must be moved on the other too.
    /// </summary>
    public static Template WeaponRow() => new("WeaponUIItem", root =>
    {
        // Three whole rows fill the page; the next one's edge peeks under them, so the list reads as one to scroll
        // and no row is cut through its numbers.
        UiBuild.Rect(root).SizeDelta = V(1080f, WeaponRowHeight);
        root.AddComponent<LayoutElement>().PreferredHeight = WeaponRowHeight;
        var normal = Box(root, "BgNormal", V(0.5f, 0.5f), Vector2.Zero, V(1080f, WeaponRowHeight), NavyLight, border: true);
        UiBuild.Fill(normal);
        var equipped = Box(root, "BgEquipped", V(0.5f, 0.5f), Vector2.Zero, V(1080f, WeaponRowHeight), Color.FromBytes(0x2E, 0x4A, 0x2F), border: true);
        UiBuild.Fill(equipped);
        var iconCard = Box(root, "IconCard", V(0f, 0.5f), V(16f, 0f), V(180f, 108f), Navy);
        UiBuild.Rect(iconCard).Pivot = V(0f, 0.5f);
        // The gun shop's drawing of the row's gun, in its own colours while the gun is the player's and faded while it
        // is not (the row colours a hidden image; the picture takes its colour).
        WeaponUIItem? rowOfPicture = null;
        // The lambda reads rowOfPicture only when it is called. The chain of null checks gives
        // null as long as the item is not assigned or has no weapon, so the picture can be created
        // before the row's component exists.
        var gun = Kit.GunPicture(iconCard, V(0.5f, 0.5f), V(0f, -4f), 116f, () => rowOfPicture?.Weapon?.Label);
        var tint = UiBuild.Child(iconCard, "GunTint");
        tint.SetActive(false);
        var slide = UiBuild.Panel(tint, Color.White, raycast: false);
        gun.TintFrom = slide;
        var lockMark = Kit.Lock(iconCard, V(1f, 1f), V(-6f, -6f), 40f);
        var check = Kit.Check(iconCard, V(0f, 1f), V(8f, -8f), 34f, Green);
        var name = Text(root, "Name", string.Empty, 30f, V(0f, 1f), V(216f, -6f), V(420f, 50f), TextAlignment.Left);
        UiBuild.Rect(name.SceneObject).Pivot = V(0f, 1f);
        var stats = UiBuild.Child(root, "Stats");
        UiBuild.Place(stats, V(0f, 0f), V(216f, 6f), V(440f, 70f), V(0f, 0f));
        // The stats keep the names the gun shop gives them.
        var damage = StatCell(stats, "DMG", "UI_Damage", 0f, out var damageNext);
        // The cells start at 0, 128 and 256, so the three columns end at 384, inside the 440 of
        // the stats object. A fourth would end at 512, and the equip button begins 444 from the
        // stats' left edge.
        var speed = StatCell(stats, "SPD", "UI_Speed", StatColumnWidth, out var speedNext);
        var crit = StatCell(stats, "CRIT", "UI_Crit", 2f * StatColumnWidth, out var critNext);
        // The unmet requirements of the next level take the stat cells' place under the name, so a gun that cannot be
        // bought or raised yet says why.
        var reqs = Column(root, "Requirements", V(0f, 1f), V(216f, -58f), V(430f, 68f), 2f);
        UiBuild.Rect(reqs).Pivot = V(0f, 1f);
        // The buttons close the row at its right edge (placed by their right sides): the price button against the
        // row's margin, the equip state beside it.
        var (equip, _) = Colored(root, "Equip", "UI_Equip", Color.FromBytes(0x2F, 0x6F, 0xB8), V(1f, 0.5f), V(-EquipRight, 0f), V(160f, 80f), 28f);
        var equippedFace = Box(root, "Equipped", V(1f, 0.5f), V(-EquipRight, 0f), V(160f, 80f), Color.FromBytes(0x2E, 0x4A, 0x2F), border: true);
        Text(equippedFace, "Text", "UI_Equipped", 26f, V(0.5f, 0.5f), Vector2.Zero, V(150f, 70f), TextAlignment.Center, Green);
        var (upgrade, upgradeTitle) = Colored(root, "Upgrade", "UI_Upgrade", Green, V(1f, 0.5f), V(-RowButtonMargin, 0f), V(RowPriceWidth, 112f), 26f);
        // Raises the lower edge of the title to 50, which is exactly the top of the price strip:
        // it starts at 10 and is 40 tall. The title and the price then never share a line of the
        // button.
        UiBuild.Rect(upgradeTitle.SceneObject).OffsetMin = V(0f, 50f);
        // The price sits on a dark strip, so its held and missing colours read on the green button.
        var costBack = Box(upgrade.SceneObject, "CostBack", V(0.5f, 0f), V(0f, 10f), V(206f, 40f), Color.FromBytes(0x10, 0x14, 0x1C, 0xB8));
        UiBuild.Rect(costBack).Pivot = V(0.5f, 0f);
        // The label covers 8 to 52 and the strip 10 to 50, so both are centred on 30; move them
        // together.
        var cost = Text(upgrade.SceneObject, "Cost", string.Empty, 24f, V(0.5f, 0f), V(0f, 8f), V(220f, 44f));
        UiBuild.Rect(cost.SceneObject).Pivot = V(0.5f, 0f);
        var maxFace = Box(root, "Max", V(1f, 0.5f), V(-RowButtonMargin, 0f), V(RowPriceWidth, 112f), Navy, border: true);
        Text(maxFace, "Text", "UI_Max_Caps", 40f, V(0.5f, 0.5f), Vector2.Zero, V(220f, 110f), TextAlignment.Center, Gold).FontStyle = UiFontStyle.Bold;
        var item = root.AddComponent<WeaponUIItem>();
        item.BgNormal = normal;
        item.BgEquipped = equipped;
        // Connects the row to the gun picture's lambda, which has returned null until now.
        rowOfPicture = item;
        // The item is given the hidden tint image, not the gun picture. A colour the item sets on
        // it reaches the picture through TintFrom, so passing the picture here would bypass that
        // link.
        item.IconWeapon = slide;
        item.IconColor = Color.White;
        // Dimmed, yet clear on the dark card.
        item.ColorFade = new Color(0.62f, 0.62f, 0.68f, 1f);
        item.LockItem = lockMark;
        item.EquipCheck = check;
        item.NameWeapon = name;
        item.DamageCurrentValue = damage;
        item.DamageNextValue = damageNext;
        item.SpeedCurrentValue = speed;
        item.SpeedNextValue = speedNext;
        item.CritCurrentValue = crit;
        item.CritNextValue = critNext;
        item.ParentReq = reqs;
        item.StatsGroup = stats;
        item.RequirementTemplate = RequirementRow();
        item.BtnEquip = equip;
        item.EquipedBtnObj = equippedFace;
        item.BtnUpgrade = upgrade;
        item.UpgradeTitle = upgradeTitle;
        item.CostTxt = cost;
        item.MaxLvlBtnObj = maxFace;
    });

    /// <summary>The column of the stats' grid each stat's caption and value start at.</summary>
    public const float StatColumnWidth = 128f;

    /// <summary>Where a stat's arrow and next value start, from its column's left edge.</summary>
    public const float StatNextOffset = 56f;

    /// <summary>The one size of every stat's value and next value.</summary>
    public const float StatValueSize = 24f;

    // One stat of the row's grid: the caption over the value, the arrow and next value beside it, every stat in the
    // same sizes at the same offsets of its column.
    private static Label StatCell(SceneObject stats, string caption, string key, float x, out Label next)
    {
        // Worked out for a column of 128: the caption is 122 wide, the value takes 0 to 52, and
        // the next value 56 to 122. The 6 left over separate it from the following column. All
        // widths derive from the two constants, so a wider column gives its extra room to the
        // caption and the next value, not to the current one.
        var title = Text(stats, caption + "Title", key, 20f, V(0f, 1f), V(x, 0f), V(StatColumnWidth - 6f, 26f), TextAlignment.Left, WindowPalette.Muted);
        UiBuild.Rect(title.SceneObject).Pivot = V(0f, 1f);
        var value = Text(stats, caption + "Value", string.Empty, StatValueSize, V(0f, 0f), V(x, 0f), V(StatNextOffset - 4f, 40f), TextAlignment.Left);
        value.FontStyle = UiFontStyle.Bold;
        // Kept on one line: a value that wrapped in its 52 would grow into the caption above it.
        value.WordWrap = false;
        UiBuild.Rect(value.SceneObject).Pivot = V(0f, 0f);
        next = Text(stats, caption + "Next", string.Empty, StatValueSize, V(0f, 0f), V(x + StatNextOffset, 0f), V(StatColumnWidth - StatNextOffset - 6f, 40f),
            TextAlignment.Left, Green);
        next.FontStyle = UiFontStyle.Bold;
        next.WordWrap = false;
        UiBuild.Rect(next.SceneObject).Pivot = V(0f, 0f);
        return value;
    }

    /// <summary>
    /// Builds the armory page as a single scrolling list. No rows are made here: the frame receives
    /// the row template and the scroll's content object as the parent for them, along with the
    /// scroll itself.
    /// </summary>
    public static ArmoryFrame Armory(SceneObject page)
    {
        var frame = page.AddComponent<ArmoryFrame>();
        frame.Frame = page.GetComponent<CanvasGroup>();
        frame.FrameType = FrameType.Armory;
        frame.ItemTemplate = WeaponRow();
        var (scroll, content) = UiBuild.VerticalScroll(page, "Scroll", 12f, inset: 12f);
        // A row peeking in under the list's edge is announced by the game's more-below sign.
        Orv.Game.Content.GameUi.Heroes.HeroesListTemplates.AddMoreBelowHint(scroll.SceneObject, scroll, Navy);
        frame.ScrollRect = scroll;
        frame.ParentItems = content;
        return frame;
    }

    /// <summary>
    /// Builds the gym page: the player's portrait card at x 16 to 356 and the column of figures at
    /// 380 to 1120. The level line ends at -74, and the stat rows of 60 start at -84, -152 and
    /// -220, a step of 68 that leaves 8 between them. The price and the button are placed from the
    /// bottom edge instead.
    /// </summary>
    public static GymFrame Gym(SceneObject page)
    {
        var frame = page.AddComponent<GymFrame>();
        frame.Frame = page.GetComponent<CanvasGroup>();
        frame.FrameType = FrameType.Gym;
        frame.RequirementRowTemplate = RequirementRow();
        var card = Box(page, "Hero", V(0f, 0.5f), V(16f, 0f), V(340f, 440f), NavyLight, border: true);
        UiBuild.Rect(card).Pivot = V(0f, 0.5f);
        PortraitKit.Backdrop(card.Find("Inner") ?? card, DuskTop, DuskBottom);
        var figure = Figure(card, "Figure", V(0.5f, 0.55f), Vector2.Zero, Color.FromBytes(0x2F, 0x6F, 0xB8), Color.FromBytes(0xD9, 0xA5, 0x7C));
        PortraitKit.PersonPortrait(card, figure, V(0.5f, 0.5f), Vector2.Zero, PortraitKit.StandingSize(420f), () => PersonPicture.Player);
        // Laid out as the gym's own window: the level line, the three stats in title case with the value and its
        // rise side by side, then the price and the button centred on the figures' column.
        var level = Text(page, "Level", string.Empty, 40f, V(0f, 1f), V(GymColumnLeft, -14f), V(GymColumnWidth, 60f), TextAlignment.Left);
        UiBuild.Rect(level.SceneObject).Pivot = V(0f, 1f);
        level.FontStyle = UiFontStyle.Bold;
        frame.LevelTxt = level;
        (frame.CurrentValueHealth, frame.NextValueHealth) = StatRow(page, "Health", "UI_Health", -84f, Red);
        (frame.CurrentValueSpeed, frame.NextValueSpeed) = StatRow(page, "Speed", "UI_MoveSpeed", -152f, Color.FromBytes(0x3F, 0xA7, 0xD6));
        (frame.CurrentValueStrength, frame.NextValueStrength) = StatRow(page, "Strength", "UI_Strength", -220f, Gold);
        // 380 plus half of 740 is 750. The parts placed at this x are anchored to the page's left
        // edge and need a horizontal pivot of 0.5, or they would start at the middle instead of
        // being centred on it.
        var columnMiddle = GymColumnLeft + GymColumnWidth / 2f;
        // An unmet requirement stands where the price does, over the button.
        var reqs = Column(page, "Requirements", V(0f, 0f), V(columnMiddle, 120f), V(520f, 46f), 4f);
        UiBuild.Rect(reqs).Pivot = V(0.5f, 0f);
        frame.ParentRequirements = reqs;
        // Training the player is not upgrading the building (the tab beside): the button says what the gym window says.
        var (upgrade, _) = Colored(page, "Upgrade", "UI_Train", Green, V(0f, 0f), V(columnMiddle, 16f), V(320f, 96f), 36f);
        // The pivot is set on the button's parent, because that is the object Colored has placed
        // on the page; the button sits inside it. Changing the button's own pivot would shift it
        // within that holder and leave the holder off centre.
        UiBuild.Rect(upgrade.SceneObject.Parent!).Pivot = V(0.5f, 0f);
        // The button's top is at 112, so the price stands 12 above it, from 124 to 168. The
        // requirements column covers 120 to 166 and thus the same place, which means that only one
        // of the two can be readable at a time.
        var cost = Text(page, "Cost", string.Empty, 30f, V(0f, 0f), V(columnMiddle, 124f), V(GymColumnWidth, 44f), TextAlignment.Center);
        UiBuild.Rect(cost.SceneObject).Pivot = V(0.5f, 0f);
        cost.FontStyle = UiFontStyle.Bold;
        frame.CostTxt = cost;
        frame.ColoredBtnUpgrade = upgrade;
        // Has the same position and size as the train button, so it replaces it without moving
        // anything. It starts hidden, leaving the button visible.
        var max = Box(page, "MaxBadge", V(0f, 0f), V(columnMiddle, 16f), V(320f, 96f), Navy, border: true);
        UiBuild.Rect(max).Pivot = V(0.5f, 0f);
        Text(max, "Text", "UI_Max_Level_Caps", 36f, V(0.5f, 0.5f), Vector2.Zero, V(300f, 96f), TextAlignment.Center, Gold).FontStyle = UiFontStyle.Bold;
        frame.MaxLvlBtn = max;
        max.SetActive(false);
        return frame;
    }

    /// <summary>The left edge and the width of the gym page's figures column, right of the portrait.</summary>
    public const float GymColumnLeft = 380f;
    /// <summary>
    /// Also the width of the stat rows, whose inner offsets are fixed numbers reaching 730, so a
    /// narrower column would cut into the rise at the end of a row.
    /// </summary>
    public const float GymColumnWidth = 740f;

    /// <summary>A stat of the gym page, as in the gym window: the accent, the caption, the value right-aligned and the rise after it.</summary>
    private static (Label Current, Label Next) StatRow(SceneObject page, string name, string key, float y, Color accent)
    {
        // The parts run left to right at fixed places: the caption at 36 to 336, the value at 340
        // to 510 and the rise at 530 to 730. The value is aligned right and the rise left, so the
        // space between them stays 20 however many digits either has.
        var row = Box(page, name + "Row", V(0f, 1f), V(GymColumnLeft, y), V(GymColumnWidth, 60f), NavyLight, border: true);
        UiBuild.Rect(row).Pivot = V(0f, 1f);
        Box(row, "Accent", V(0f, 0.5f), V(14f, 0f), V(10f, 42f), accent);
        var title = Text(row, "Title", key, 28f, V(0f, 0.5f), V(36f, 0f), V(300f, 50f), TextAlignment.Left, WindowPalette.Muted);
        UiBuild.Rect(title.SceneObject).Pivot = V(0f, 0.5f);
        var current = Text(row, "Current", string.Empty, 32f, V(0f, 0.5f), V(340f, 0f), V(170f, 50f), TextAlignment.Right);
        UiBuild.Rect(current.SceneObject).Pivot = V(0f, 0.5f);
        current.FontStyle = UiFontStyle.Bold;
        var next = Text(row, "Next", string.Empty, 30f, V(0f, 0.5f), V(530f, 0f), V(200f, 50f), TextAlignment.Left, Green);
        UiBuild.Rect(next.SceneObject).Pivot = V(0f, 0.5f);
        next.FontStyle = UiFontStyle.Bold;
        // Only the two changing labels are returned; Gym unpacks the pair straight into the
        // frame's current and next properties for that stat. Both start empty.
        return (current, next);
    }
}

