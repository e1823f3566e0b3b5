using System.Numerics;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Core.Runtime.UI;
using Orv.Core.Runtime.UI.TurfMapHUD;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Ui.Text;
using Orv.Inventory.Abstractions;
using Orv.Inventory.Runtime.Windows;
using Orv.LocalMapSystem.Runtime;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Navigation;
using Orv.Ui.Runtime.Windows;
using Orv.Content.GameUi.Hud;
using Orv.Game.Content.GameUi.Hud;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.Hud;

/// <summary>Hands the inventory's HUD button to the HUD layer, which binds it once its services arrive.</summary>
public sealed class InventoryHudButtonBridge : Component, IHudInventoryButton
{
    public InventoryHudButton? Button { get; set; }

    public void Init(IInventory inventory, IWindowManager windowManager) => Button?.Init(inventory, windowManager);

    public void Dispose() => Button?.Dispose();
}

/// <summary>
/// The turf-map HUD, built in code: the top panel with counters and side panels, and the world-item layer with
/// the building labels, the quest panel, the heroes, bag and income buttons and the message line. The turf-map
/// scene calls <see cref="Instantiate"/> when it is built.
/// </summary>
public static class TurfMapHudTemplates
{
    public const string HudObjectName = "TurfMapHUD";
    public const string BuildingLabelKey = "BuildingUIItem";
    public const string ResidentPlateKey = "ResidentMapUIItem";
    public const string MapObjectItemKey = "MapObjectUIItem";
    public const string NamePlateItemKey = "NamePlateObjectUIItem";
    public const int SortingOrder = -50;
    public static readonly Vector2 Reference = new(1280f, 720f);
    /// <summary>How far down from the screen's top the top panel reaches (the player's badge and its level), reference pixels.</summary>
    public const float TopPanelBottom = 108f;
    public static readonly string[] Counters = HudArt.Currencies.Select(c => c.Label).ToArray();
    private static readonly string[] CounterIcons = HudArt.Currencies.Select(c => c.Icon).ToArray();

    /// <summary>The resources' asset ids (the material and premium tables) and their HUD icons.</summary>
    internal static readonly (string AssetId, string Icon)[] ResourceIcons =
        [("material_1", "coin"), ("material_2", "bricks"), ("material_3", "steel"), ("premium_1", "gem")];

    public static void Register(IContentCatalogue catalogue)
    {
        catalogue.Register(BuildingLabelKey, BuildingLabel());
        catalogue.Register(ResidentPlateKey, ResidentPlate());
        catalogue.Register(MapObjectItemKey, MapObjectItem(named: false));
        catalogue.Register(NamePlateItemKey, MapObjectItem(named: true));
        // What shows a resource by its asset id (the resources flying to the counters, reward rows) finds its icon.
        foreach (var (assetId, icon) in ResourceIcons) catalogue.Register(assetId + "_small", HudArt.Icon(icon));
        // What flies for a reward with no picture of its own (a building's bonus).
        catalogue.Register(Orv.Core.Runtime.UI.Layers.FlyFXResources.FallbackAssetId + "_small", HudArt.Icon("star"));
        SideIconTemplates.Register(catalogue);
    }

    /// <summary>Builds the HUD into <paramref name="scene"/>; the object becomes the live HUD when the scene wakes.</summary>
    public static TurfsMapHUDController Instantiate(Scene scene)
    {
        var root = scene.CreateObject(HudObjectName);
        return Build(root);
    }

    public static TurfsMapHUDController Build(SceneObject root)
    {
        UiBuild.Rect(root).Stretch();
        root.AddComponent<CanvasScaler>().ReferenceResolution = Reference;
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var controller = root.AddComponent<TurfsMapHUDController>();
        controller.TurfsHUDItems = ItemsLayer(root);
        controller.TopHUDPanel = TopPanel(root);
        controller.TimedPackLauncher = new Orv.Offers.Runtime.TimedPackLauncher();
        return controller;
    }

    private static SceneObject Part(SceneObject root, string name)
    {
        var o = UiBuild.Child(root, name);
        UiBuild.Fill(o);
        o.AddComponent<CanvasGroup>();
        return o;
    }

    // ---- top panel ----

    private static TurfMapHUD TopPanel(SceneObject root)
    {
        var top = Part(root, "TopPanel");
        var hud = top.AddComponent<TurfMapHUD>();

        // The bar along the screen's top, on a group of its own: it steps out while a window's frame reaches into it.
        var o = Part(top, "TopBar");
        hud.TopBar = o.GetComponent<CanvasGroup>();

        var badge = UiBuild.Child(o, "Player");
        UiBuild.Place(badge, new Vector2(0f, 1f), new Vector2(14f, -10f), new Vector2(84f, 84f), new Vector2(0f, 1f));
        HudArt.Panel(badge, HudArt.Purple, HudArt.Gold, 4f);
        var face = HudArt.IconAt(badge, "Face", "hero", new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), 56f);
        hud.IconPlayer = face.GetComponent<Image>();
        var lvl = UiBuild.Child(badge, "Level");
        UiBuild.Place(lvl, new Vector2(0.5f, 0f), new Vector2(0f, -10f), new Vector2(56f, 28f), new Vector2(0.5f, 0f));
        HudArt.Panel(lvl, HudArt.Gold, HudArt.Navy, 2f, shadow: false, pill: true);
        var lvlText = UiBuild.Child(lvl, "Text");
        UiBuild.Fill(lvlText);
        hud.PlayerLevelText = UiBuild.Text(lvlText, "1", 20f, HudArt.Navy, wrap: false);

        var panels = new List<HudItemPanel>();
        var x = 112f;
        for (var i = 0; i < Counters.Length; i++)
        {
            var (panel, chip) = Counter(o, Counters[i], CounterIcons[i], x);
            panels.Add(panel);
            if (i == Counters.Length - 1)
            {
                var bank = BankButton(o, x, panel);
                hud.BankButton = bank;
            }
            x += 176f;
            _ = chip;
        }
        hud.HudPanels = panels.ToArray();

        var residents = UiBuild.Child(o, "Residents");
        UiBuild.Place(residents, new Vector2(0f, 1f), new Vector2(x, -16f), new Vector2(124f, 48f), new Vector2(0f, 1f));
        // The whole pill takes the click, not only its icon.
        HudArt.Panel(residents, HudArt.Navy, pill: true).RaycastTarget = true;
        HudArt.IconAt(residents, "Icon", "person", new Vector2(0f, 0.5f), new Vector2(24f, 0f), 40f);
        var count = UiBuild.Child(residents, "Count");
        UiBuild.Place(count, new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(70f, 40f), new Vector2(0f, 0.5f));
        var countText = UiBuild.Text(count, "<b>0/0</b>", 24f, WindowPalette.Text, TextAlignment.Left, wrap: false);
        var residentsButton = residents.AddComponent<Button>();
        residentsButton.TargetGraphic = residents.Transform.Children[1].SceneObject.GetComponent<Image>();
        var residentPanel = residents.AddComponent<ResidentHudPanel>();
        residentPanel.CountTxt = countText;
        residentPanel.BtnWindow = residentsButton;

        BuilderBubble(o, x + 140f);

        var (settings, _) = HudArt.RoundButton(o, "Settings", "gear", HudArt.NavyLight, string.Empty, 64f);
        UiBuild.Place(settings.SceneObject, new Vector2(1f, 1f), new Vector2(-46f, -44f), new Vector2(64f, 64f), new Vector2(0.5f, 0.5f));
        hud.SettingsButton = settings;

        hud.LeftScrollPanel = SidePanel(top, "LeftPanel", new Vector2(0f, 1f), new Vector2(14f, -150f)).AddComponent<TurfMapLeftScrollPanel>();
        hud.RightScrollPanel = SidePanel(top, "RightPanel", new Vector2(1f, 1f), new Vector2(-14f, -118f)).AddComponent<TurfMapRightScrollPanel>();
        return hud;
    }

    /// <summary>The builders' pill, "free/all" like the residents' one; its plus, shown while the player has no extra
    /// builder, offers one more.</summary>
    private static void BuilderBubble(SceneObject parent, float x)
    {
        var o = UiBuild.Child(parent, "BuilderBubble");
        UiBuild.Place(o, new Vector2(0f, 1f), new Vector2(x, -16f), new Vector2(150f, 48f), new Vector2(0f, 1f));
        // The whole pill takes the press, its plus included.
        var body = HudArt.Panel(o, HudArt.Orange, HudArt.Gold, pill: true);
        body.RaycastTarget = true;
        HudArt.IconAt(o, "Icon", "hammer", new Vector2(0f, 0.5f), new Vector2(24f, 0f), 40f);
        var count = UiBuild.Child(o, "Count");
        UiBuild.Place(count, new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(58f, 40f), new Vector2(0f, 0.5f));
        o.AddComponent<BuildersHudPanel>().CountTxt = UiBuild.Text(count, "<b>0/0</b>", 24f, WindowPalette.Text, TextAlignment.Left, wrap: false);
        var plus = PlusBadge(o);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = body;
        o.AddComponent<Orv.Offers.Runtime.UI.HUD.SecondBuilderBubbleButton>().Button = button;
        o.AddComponent<Orv.Offers.Runtime.UI.HUD.SecondBuilderOfferBubbleVisibility>().Bubble = plus;
    }

    /// <summary>The green plus at a pill's right end: pressing the pill gets more.</summary>
    private static SceneObject PlusBadge(SceneObject pill)
    {
        var plus = UiBuild.Child(pill, "Plus");
        UiBuild.Place(plus, new Vector2(1f, 0.5f), new Vector2(-4f, 0f), new Vector2(38f, 38f), new Vector2(1f, 0.5f));
        UiBuild.Panel(plus, HudArt.Green, raycast: false).Sprite = HudArt.Icon("circle");
        HudArt.IconAt(plus, "Icon", "plus", new Vector2(0.5f, 0.5f), Vector2.Zero, 24f);
        return plus;
    }

    private static (HudItemPanel Panel, SceneObject Chip) Counter(SceneObject parent, string label, string icon, float x)
    {
        var chip = UiBuild.Child(parent, "Counter_" + label);
        UiBuild.Place(chip, new Vector2(0f, 1f), new Vector2(x + 18f, -16f), new Vector2(150f, 48f), new Vector2(0f, 1f));
        HudArt.Panel(chip, HudArt.Navy, pill: true);
        var iconObject = HudArt.IconAt(chip, "Icon", icon, new Vector2(0f, 0.5f), new Vector2(-2f, 0f), 54f);
        var value = UiBuild.Child(chip, "Value");
        UiBuild.Place(value, new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(104f, 40f), new Vector2(0f, 0.5f));
        var text = UiBuild.Text(value, "<b>0</b>", 26f, WindowPalette.Text, TextAlignment.Center, wrap: false);
        var panel = chip.AddComponent<HudItemPanel>();
        panel.IdItem = label;
        panel.TxtValue = text;
        // The icon stays the packaged one: the counter's own image slot is a transparent target on top of it.
        var target = UiBuild.Child(iconObject, "Target");
        UiBuild.Fill(target);
        panel.IconRes = UiBuild.Panel(target, Color.Clear, raycast: false);
        return (panel, chip);
    }

    private static TurfMapBankButton BankButton(SceneObject parent, float x, HudItemPanel replaced)
    {
        var o = UiBuild.Child(parent, "BankButton");
        UiBuild.Place(o, new Vector2(0f, 1f), new Vector2(x + 18f, -16f), new Vector2(150f, 48f), new Vector2(0f, 1f));
        // The whole pill takes the press, its plus included.
        var body = HudArt.Panel(o, HudArt.Navy, HudArt.Gold, pill: true);
        body.RaycastTarget = true;
        UiBuild.Icon(o, "Icon", IconIds.Gems, new Vector2(0f, 0.5f), new Vector2(-2f, 0f), new Vector2(54f, 54f), pivot: new Vector2(0.5f, 0.5f));
        var value = UiBuild.Child(o, "Value");
        UiBuild.Place(value, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(80f, 40f), new Vector2(0f, 0.5f));
        var text = UiBuild.Text(value, "<b>0</b>", 26f, WindowPalette.Text, TextAlignment.Center, wrap: false);
        PlusBadge(o);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = body;
        var bank = o.AddComponent<TurfMapBankButton>();
        bank.Button = button;
        bank.AmountText = text;
        bank.OldHudItem = replaced;
        return bank;
    }

    private static SceneObject SidePanel(SceneObject parent, string name, Vector2 anchor, Vector2 position)
    {
        var o = UiBuild.Child(parent, name);
        UiBuild.Place(o, anchor, position, new Vector2(88f, 460f), new Vector2(anchor.X, 1f));
        var column = o.AddComponent<VerticalLayoutGroup>();
        // Room under each icon for the countdown that hangs from it.
        column.Spacing = 48f;
        column.ChildControlWidth = false;
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = false;
        column.ChildForceExpandHeight = false;
        column.ChildAlignment = LayoutAlignment.UpperCenter;
        return o;
    }

    // ---- world items and buttons ----

    private static TurfsHUDItems ItemsLayer(SceneObject root)
    {
        var o = Part(root, "WorldItems");
        var layer = o.AddComponent<TurfsHUDItems>();
        var items = UiBuild.Child(o, "Items");
        UiBuild.Fill(items);
        layer.ParentItems = items.Transform;
        layer.PrefabItem = BuildingLabel();
        layer.PrefabResidentMapObjectItem = ResidentPlate();

        layer.QuestButton = QuestPanel(o);

        var row = UiBuild.Child(o, "Buttons");
        // High enough above the bottom edge for the buttons' captions, their glow rings and red dots to stay whole.
        UiBuild.Place(row, new Vector2(1f, 0f), new Vector2(-16f, 58f), new Vector2(340f, 100f), new Vector2(1f, 0f));
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 16f;
        h.ChildControlWidth = false;
        h.ChildControlHeight = false;
        h.ChildForceExpandWidth = false;
        h.ChildForceExpandHeight = false;
        h.ChildAlignment = LayoutAlignment.LowerRight;

        var (heroes, heroesRoot) = HudArt.RoundButton(row, "HeroesButton", "hero", HudArt.Purple, "UI_Heroes_Title");
        var heroDot = HudArt.RedDot(heroesRoot, new Vector2(1f, 1f), new Vector2(-10f, -10f));
        heroDot.SetActive(false);
        heroesRoot.AddComponent<HeroesBtnIndicator>().IndicatorObject = heroDot;
        layer.HeroesButton = heroes;

        layer.InventoryButton = Bag(row);

        var (income, incomeRoot) = HudArt.RoundButton(row, "IncomeButton", "cash", HudArt.GreenDark, "UI_Hud_Income");
        var incomeIcon = incomeRoot.Transform.Children.First(c => c.SceneObject.Name == "Icon").SceneObject;
        var incomeOn = HudArt.IconAt(incomeRoot, "IconReady", "coin", new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), 58f);
        var glow = UiBuild.Child(incomeRoot, "Glow");
        UiBuild.Fill(glow, -8f);
        UiBuild.Panel(glow, HudArt.Gold.WithAlpha(0.9f), raycast: false).Sprite = HudArt.Icon("ring");
        glow.AddComponent<SimpleScaleLoop>().Scale = 1.08f;
        glow.Transform.SetAsFirstSibling();
        var incomeDot = HudArt.RedDot(incomeRoot, new Vector2(1f, 1f), new Vector2(-10f, -10f));
        Orv.Game.Content.GameUi.Story.TutorialIds.Mark(incomeRoot, Orv.Game.Content.GameUi.Story.TutorialIds.HudIncome);
        var claim = incomeRoot.AddComponent<ClaimIncomeBtnIndicator>();
        claim.BtnClaim = income;
        claim.IconCaseDisable = incomeIcon;
        claim.IconCaseEnable = incomeOn;
        claim.FxCase = glow;
        claim.RedNotification = incomeDot;
        claim.UpdateState(false);
        layer.BtnIncomeTurfs = incomeRoot;

        NavigationMarkers(o, heroesRoot.Transform, layer.QuestButton.Transform);

        var message = UiBuild.Child(o, "Message");
        UiBuild.Place(message, new Vector2(0.5f, 0.5f), new Vector2(0f, 150f), new Vector2(640f, 64f));
        HudArt.Panel(message, HudArt.Navy, HudArt.Gold, pill: true);
        var messageText = UiBuild.Child(message, "Text");
        UiBuild.Fill(messageText, 12f);
        layer.MessageTxt = UiBuild.Text(messageText, string.Empty, 26f, WindowPalette.Text, wrap: false);
        var group = message.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        layer.MessageNorEnoughIncome = group;
        return layer;
    }

    /// <summary>
    /// The turf map's targets of the navigation guidance: the heroes button for the heroes, the quest panel for the
    /// chapters, and the map itself for the guidance that leads to a building, its mission, its frames or a map
    /// object (those handlers point at the building's own label or window button instead). The gacha and the
    /// upgradable-building guidance point at buttons of windows this HUD does not hold, so they have none here.
    /// </summary>
    private static void NavigationMarkers(SceneObject layer, Transform heroes, Transform quests)
    {
        var root = UiBuild.Child(layer, "NavigationMarkers");
        void Marker(NavigationType type, Transform target)
        {
            var marker = UiBuild.Child(root, "Marker_" + type).AddComponent<NavigationMarker>();
            marker.Id = type;
            marker.TargetToFinger = target;
        }
        Marker(NavigationType.BattlerHeroes, heroes);
        Marker(NavigationType.Chapter, quests);
        foreach (var type in new[]
                 {
                     NavigationType.Building, NavigationType.BuildingMission, NavigationType.BattlerMission, NavigationType.Resource,
                     NavigationType.Gun, NavigationType.Gym, NavigationType.MapMissionObject, NavigationType.HireResident,
                 })
            Marker(type, layer.Transform);
    }

    private static InventoryHudButtonBridge Bag(SceneObject row)
    {
        var (button, bagRoot) = HudArt.RoundButton(row, "InventoryButton", "bag", HudArt.Blue, "UI_Hud_Bag");
        var dot = HudArt.RedDot(bagRoot, new Vector2(1f, 1f), new Vector2(-10f, -10f), 30f);
        var count = UiBuild.Child(dot, "Count");
        UiBuild.Fill(count);
        var countText = UiBuild.Text(count, "0", 16f, WindowPalette.Text, wrap: false);
        dot.SetActive(false);
        var hudButton = bagRoot.AddComponent<InventoryHudButton>();
        hudButton.Button = button;
        hudButton.RedNotification = dot;
        hudButton.NewItemsAmountText = countText;
        var bridge = bagRoot.AddComponent<InventoryHudButtonBridge>();
        bridge.Button = hudButton;
        return bridge;
    }

    private static QuestButton QuestPanel(SceneObject parent)
    {
        var o = UiBuild.Child(parent, "QuestButton");
        UiBuild.Place(o, new Vector2(0f, 0f), new Vector2(16f, 24f), new Vector2(440f, 104f), Vector2.Zero);
        var body = HudArt.Panel(o, HudArt.Navy, HudArt.Border);
        var quest = o.AddComponent<QuestButton>();

        var window = UiBuild.Child(o, "Desk");
        UiBuild.Place(window, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(84f, 84f), new Vector2(0f, 0.5f));
        HudArt.Sliced(window, HudArt.NavyLight);
        Orv.Game.Content.GameUi.Story.TutorialIds.Mark(window, Orv.Game.Content.GameUi.Story.TutorialIds.HudQuests);
        var windowButton = window.AddComponent<Button>();
        windowButton.TargetGraphic = window.GetComponent<Image>();
        var desk = HudArt.IconAt(window, "Icon", "tasks", new Vector2(0.5f, 0.5f), Vector2.Zero, 66f);
        quest.IconDesk = desk.Transform;
        quest.ButtonQuestWindow = windowButton;
        var daily = HudArt.RedDot(window, new Vector2(1f, 1f), new Vector2(-4f, -4f));
        daily.SetActive(false);
        quest.DailyIndicator = daily;

        var desc = UiBuild.Child(o, "Desc");
        UiBuild.Place(desc, new Vector2(0f, 1f), new Vector2(106f, -12f), new Vector2(200f, 56f), new Vector2(0f, 1f));
        quest.DescQuest = UiBuild.Text(desc, QuestButton.DailyQuestsText, 20f, WindowPalette.Text, TextAlignment.TopLeft);
        var progress = UiBuild.Child(o, "Progress");
        UiBuild.Place(progress, new Vector2(0f, 0f), new Vector2(106f, 10f), new Vector2(200f, 28f), Vector2.Zero);
        quest.ProgressQuest = UiBuild.Text(progress, string.Empty, 20f, HudArt.Gold, TextAlignment.Left, wrap: false);

        var done = HudArt.IconAt(o, "Done", "check", new Vector2(0f, 0f), new Vector2(124f, 34f), 34f);
        done.SetActive(false);
        quest.IconDone = done;
        var line = UiBuild.Child(o, "GreenLine");
        // Inside the panel's frame and clear of its rounded corners, so the bar shows whole.
        UiBuild.Place(line, new Vector2(0.5f, 0f), new Vector2(0f, 9f), new Vector2(396f, 7f), new Vector2(0.5f, 0f));
        HudArt.Sliced(line, HudArt.Green, pill: true, raycast: false);
        line.SetActive(false);
        quest.GreenLine = line;

        var (claim, claimCaption) = UiBuild.Button(o, "Claim", "UI_Claim_Caps", HudArt.Green, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(118f, 60f), 24f);
        claim.SceneObject.GetComponent<Image>()!.Sprite = HudArt.Rounded();
        claim.SceneObject.GetComponent<Image>()!.Type = ImageType.Sliced;
        UiBuild.Rect(claim.SceneObject).Pivot = new Vector2(1f, 0.5f);
        // A done quest's claim button gives a short shake now and then until it is pressed.
        claim.SceneObject.AddComponent<SimpleShakingLoop>();
        claim.SceneObject.SetActive(false);
        quest.ButtonClaimQuest = claim;
        Orv.Game.Content.GameUi.Story.TutorialIds.Mark(claim.SceneObject, Orv.Game.Content.GameUi.Story.TutorialIds.HudQuestClaim);
        claimCaption.FontStyle = UiFontStyle.Bold;
        var (go, _) = UiBuild.Button(o, "Navigate", "UI_Go_Caps", HudArt.Orange, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(118f, 60f), 24f);
        go.SceneObject.GetComponent<Image>()!.Sprite = HudArt.Rounded();
        go.SceneObject.GetComponent<Image>()!.Type = ImageType.Sliced;
        UiBuild.Rect(go.SceneObject).Pivot = new Vector2(1f, 0.5f);
        quest.ButtonNavigateQuest = go;
        _ = body;
        return quest;
    }

    // ---- labels ----

    /// <summary>The label over a building: name plate with level and icon, marks above it, progress under it.</summary>
    public static Template BuildingLabel() => new(BuildingLabelKey, root =>
    {
        UiBuild.Place(root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(230f, 48f), new Vector2(0.5f, 0f));
        var label = root.AddComponent<BuildingUIItem>();
        label.RectTransform = UiBuild.Rect(root);

        var plate = UiBuild.Child(root, "Plate");
        UiBuild.Fill(plate);
        HudArt.Panel(plate, HudArt.Navy, HudArt.Border, 3f);
        var lvl = UiBuild.Child(plate, "Level");
        UiBuild.Place(lvl, new Vector2(0f, 0.5f), new Vector2(-6f, 0f), new Vector2(42f, 42f), new Vector2(0f, 0.5f));
        UiBuild.Panel(lvl, HudArt.Navy, raycast: false).Sprite = HudArt.Icon("circle");
        var lvlIn = UiBuild.Child(lvl, "In");
        UiBuild.Fill(lvlIn, 3f);
        UiBuild.Panel(lvlIn, HudArt.Gold, raycast: false).Sprite = HudArt.Icon("circle");
        var lvlText = UiBuild.Child(lvl, "Text");
        UiBuild.Fill(lvlText);
        label.LvlTxt = UiBuild.Text(lvlText, "1", 22f, HudArt.Navy, wrap: false);
        var iconTitle = UiBuild.Child(plate, "IconTitle");
        UiBuild.Place(iconTitle, new Vector2(0f, 0.5f), new Vector2(-6f, 0f), new Vector2(42f, 42f), new Vector2(0f, 0.5f));
        label.IconTitle = iconTitle;
        label.IconLocked = HudArt.IconAt(iconTitle, "Locked", "lock", new Vector2(0.5f, 0.5f), Vector2.Zero, 40f);
        label.IconGun = KitIcon(iconTitle, "Mission", IconIds.EnemyTurf, 40f);
        label.IconBuilding = HudArt.IconAt(iconTitle, "Building", "house", new Vector2(0.5f, 0.5f), Vector2.Zero, 40f);
        var name = UiBuild.Child(plate, "Name");
        UiBuild.Place(name, new Vector2(0f, 0.5f), new Vector2(42f, 0f), new Vector2(180f, 40f), new Vector2(0f, 0.5f));
        label.NameTitle = UiBuild.Text(name, string.Empty, 21f, Color.White, TextAlignment.Left, wrap: false);

        var mention = HudArt.IconAt(root, "MentionUpgrade", "arrow_up", new Vector2(1f, 1f), new Vector2(-4f, 10f), 40f);
        mention.SetActive(false);
        label.MentionUpgrade = mention;

        var upgrading = UiBuild.Child(root, "Upgrading");
        UiBuild.Place(upgrading, new Vector2(0.5f, 0f), new Vector2(0f, -6f), new Vector2(210f, 28f), new Vector2(0.5f, 1f));
        HudArt.Sliced(upgrading, HudArt.Navy, pill: true, raycast: false);
        var fill = UiBuild.Child(upgrading, "Fill");
        UiBuild.Fill(fill, 4f);
        var fillImage = UiBuild.Panel(fill, HudArt.Orange, raycast: false);
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = UiFillMethod.Horizontal;
        fillImage.FillAmount = 0f;
        label.ProgressBarUpgrade = fillImage;
        HudArt.IconAt(upgrading, "Clock", "clock", new Vector2(0f, 0.5f), new Vector2(4f, 0f), 30f);
        var time = UiBuild.Child(upgrading, "Time");
        UiBuild.Fill(time);
        label.TxtOnProgressBarUpgrade = UiBuild.Text(time, "00:00:00", 19f, Color.White, wrap: false);
        upgrading.SetActive(false);
        label.UpgradingPanel = upgrading;

        // The mission mark is the label's one target: a round button over the plate's icon place (the plate's own
        // target hides while it shows), so it never floats over a neighbour's plot.
        var mission = UiBuild.Child(root, "MissionMention");
        UiBuild.Place(mission, new Vector2(0f, 0.5f), new Vector2(-22f, 0f), new Vector2(64f, 64f), new Vector2(0f, 0.5f));
        UiBuild.Panel(mission, HudArt.Navy).Sprite = HudArt.Icon("circle");
        KitIcon(mission, "Icon", IconIds.EnemyTurf, 56f);
        label.BtnMissionMention = mission.AddComponent<Button>();
        label.BtnMissionMention.TargetGraphic = mission.GetComponent<Image>();
        mission.SetActive(false);
        label.MissionMention = mission;

        var capture = UiBuild.Child(root, "CaptureMention");
        UiBuild.Place(capture, new Vector2(0.5f, 1f), new Vector2(0f, 8f), new Vector2(168f, 52f), new Vector2(0.5f, 0f));
        var captureBody = HudArt.Panel(capture, HudArt.Orange, HudArt.Navy, 3f, pill: true);
        // The mark's body takes the tap: without a hit target it would fall through to the building under it.
        captureBody.RaycastTarget = true;
        label.BtnCaptureMention = capture.AddComponent<Button>();
        label.BtnCaptureMention.TargetGraphic = captureBody;
        var captureIcon = UiBuild.Child(capture, "Icon");
        UiBuild.Place(captureIcon, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(44f, 44f), new Vector2(0.5f, 0.5f));
        label.IconCaptureMention = captureIcon;
        label.CaptureIcon = KitIcon(captureIcon, "Capture", IconIds.EnemyTurf, 42f);
        label.BuildIcon = HudArt.IconAt(captureIcon, "Build", "hammer", new Vector2(0.5f, 0.5f), Vector2.Zero, 42f);
        label.CallImage = HudArt.IconAt(capture, "Call", "phone", new Vector2(0f, 0.5f), new Vector2(24f, 0f), 40f);
        var captureText = UiBuild.Child(capture, "Text");
        UiBuild.Place(captureText, new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(112f, 44f), new Vector2(0f, 0.5f));
        label.TxtOnCaptureMention = UiBuild.Text(captureText, string.Empty, 22f, Color.White, wrap: false);
        capture.SetActive(false);
        label.CaptureMention = capture;

        var badges = UiBuild.Child(root, "Badges");
        // The badge sits on the plate's top right corner, its middle just past it, so it reads as the label's own and
        // leaves the end of a long name (Russian ones reach the plate's end) uncovered.
        UiBuild.Place(badges, new Vector2(1f, 1f), new Vector2(6f, 0f), new Vector2(40f, 40f), new Vector2(0.5f, 0.5f));
        // The resident badge follows the building's free places in the outpost's own production and residents.
        var resident = BadgeObject(badges, "Resident", "person", HudArt.Blue, out var residentButton);
        label.BtnResidentMention = residentButton;
        var residentBadge = resident.AddComponent<Com.Morvale.Tessel.Strategic.ResourceProduction.Notification.ResidentNotificationIndicator>();
        residentBadge._indicator = resident;
        label.ResidentNotification = residentBadge;
        // The gacha badge binds itself to the gacha's building and follows the tickets and the free spin there.
        var gacha = BadgeObject(badges, "Gacha", "star", HudArt.Purple, out var gachaButton);
        label.BtnGachaNotification = gachaButton;
        var gachaBadge = gacha.AddComponent<Orv.GachaSystem.Runtime.GachaNotificationIndicator>();
        gachaBadge._indicator = gacha;
        label.GachaNotification = gachaBadge;
        Orv.Game.Content.GameUi.Story.TutorialIds.Mark(gacha, Orv.Game.Content.GameUi.Story.TutorialIds.ClubGacha);
        (label.UpgradeStatNotification, label.BtnUpgradeStatNotification) = Badge(badges, "Stat", "dumbbell", HudArt.Orange);
        (label.UpgradeWeaponIndicator, label.BtnUpgradeWeaponNotification) = Badge(badges, "Weapon", "gun", HudArt.Red);

        var clue = UiBuild.Child(root, "Clue");
        UiBuild.Place(clue, new Vector2(0f, 1f), new Vector2(4f, 4f), new Vector2(40f, 40f), new Vector2(0.5f, 0f));
        UiBuild.Panel(clue, HudArt.Gold, raycast: false).Sprite = HudArt.Icon("circle");
        var clueIcon = UiBuild.Child(clue, "Icon");
        UiBuild.Fill(clueIcon, 5f);
        var marker = clue.AddComponent<SugarClueMarker>();
        marker.ClueImage = UiBuild.Panel(clueIcon, Color.White, raycast: false);
        marker.QuestChainId = 1;
        clue.SetActive(false);
        label.SugarClueMarker = marker;

        var finger = UiBuild.Child(root, "Finger");
        UiBuild.Place(finger, new Vector2(0.5f, 1f), new Vector2(0f, 40f), new Vector2(10f, 10f), new Vector2(0.5f, 0.5f));
        label.FingerPositionRect = UiBuild.Rect(finger);
    });

    /// <summary>An icon of the kit, square, in the middle of <paramref name="parent"/>.</summary>
    private static SceneObject KitIcon(SceneObject parent, string name, string iconId, float size) =>
        UiBuild.Icon(parent, name, iconId, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size), pivot: new Vector2(0.5f, 0.5f)).SceneObject;

    private static (HudBadge, Button) Badge(SceneObject parent, string name, string icon, Color color)
    {
        var o = BadgeObject(parent, name, icon, color, out var button);
        return (o.AddComponent<HudBadge>(), button!);
    }

    /// <summary>A round badge button, hidden until its indicator shows it.</summary>
    private static SceneObject BadgeObject(SceneObject parent, string name, string icon, Color color, out Button? button)
    {
        var o = UiBuild.Child(parent, name);
        UiBuild.Fill(o);
        UiBuild.Panel(o, Color.White).Sprite = HudArt.Icon("circle");
        var inner = UiBuild.Child(o, "Inner");
        UiBuild.Fill(inner, 3f);
        UiBuild.Panel(inner, color, raycast: false).Sprite = HudArt.Icon("circle");
        HudArt.IconAt(o, "Icon", icon, new Vector2(0.5f, 0.5f), Vector2.Zero, 28f);
        button = o.AddComponent<Button>();
        button.TargetGraphic = o.GetComponent<Image>();
        o.SetActive(false);
        return o;
    }

    /// <summary>The name plate over a resident waiting for work.</summary>
    public static Template ResidentPlate() => new(ResidentPlateKey, root =>
    {
        UiBuild.Place(root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f), new Vector2(0.5f, 0f));
        UiBuild.Panel(root, Color.White).Sprite = HudArt.Icon("circle");
        var inner = UiBuild.Child(root, "Inner");
        UiBuild.Fill(inner, 4f);
        UiBuild.Panel(inner, HudArt.Blue, raycast: false).Sprite = HudArt.Icon("circle");
        HudArt.IconAt(root, "Icon", "person", new Vector2(0.5f, 0.5f), Vector2.Zero, 42f);
        var plus = HudArt.RedDot(root, new Vector2(1f, 1f), new Vector2(-6f, -6f), 24f);
        HudArt.IconAt(plus, "Plus", "plus", new Vector2(0.5f, 0.5f), Vector2.Zero, 14f);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = root.GetComponent<Image>();
        var item = root.AddComponent<ResidentMapUIItem>();
        item.BtnMention = button;
        item.RectTransform = UiBuild.Rect(root);
        var finger = UiBuild.Child(root, "Finger");
        // The hand's tip rests on the plate's bottom edge, the glove below it, so the plate stays in sight.
        UiBuild.Place(finger, new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(10f, 10f), new Vector2(0.5f, 0.5f));
        item.FingerPositionRect = UiBuild.Rect(finger);
    });

    /// <summary>The item over a map mission object, optionally with the object's name.</summary>
    public static Template MapObjectItem(bool named) => new(named ? NamePlateItemKey : MapObjectItemKey, root =>
    {
        // The round mark stands right over the object (the name runs on to its right), so the mark and the thing it
        // marks stay together whichever side of a road the object is on.
        const float markSize = 72f;
        var width = named ? 200f : markSize;
        UiBuild.Place(root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, markSize), new Vector2(markSize * 0.5f / width, 0f));
        var ring = UiBuild.Child(root, "Mark");
        UiBuild.Place(ring, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(72f, 72f), new Vector2(0f, 0.5f));
        UiBuild.Panel(ring, HudArt.Navy).Sprite = HudArt.Icon("circle");
        KitIcon(ring, "Icon", IconIds.MissionGiver, 54f);
        var button = ring.AddComponent<Button>();
        button.TargetGraphic = ring.GetComponent<Image>();
        MapObjectUIItem item;
        if (named)
        {
            var plate = UiBuild.Child(root, "Name");
            UiBuild.Place(plate, new Vector2(0f, 0.5f), new Vector2(66f, 0f), new Vector2(134f, 40f), new Vector2(0f, 0.5f));
            HudArt.Sliced(plate, HudArt.Navy, pill: true, raycast: false);
            var text = UiBuild.Child(plate, "Text");
            UiBuild.Fill(text, 6f);
            var named2 = root.AddComponent<NamePlateObjectUIItem>();
            named2.NameTitle = UiBuild.Text(text, string.Empty, 20f, Color.White, wrap: false);
            named2.NamePlate = UiBuild.Rect(plate);
            named2.MarkSize = markSize;
            item = named2;
        }
        else item = root.AddComponent<MapObjectUIItem>();
        item.BtnMissionMention = button;
        item.RectTransform = UiBuild.Rect(root);
        var finger = UiBuild.Child(root, "Finger");
        // The hand's tip rests on the mark's bottom edge, the glove below it, so the mark stays in sight.
        UiBuild.Place(finger, new Vector2(0f, 0f), new Vector2(36f, 6f), new Vector2(10f, 10f), new Vector2(0.5f, 0.5f));
        item.FingerPositionRect = UiBuild.Rect(finger);
    });
}
