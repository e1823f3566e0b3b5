/*
 * Builds developer screens out of scene objects, in code, as templates whose builder lambdas
 * receive the root object. Register puts the three test windows in the catalogue; the test canvas
 * is not among them, so its caller fetches it from TestCanvas. The windows share one path:
 * ListWindow makes the chrome and a scrolling list, then the window's component is read back from
 * the root and handed its content parent, empty label and row template. These builders lay out and
 * wire references, while filling lists and reacting to clicks is left to the attached components,
 * apart from the panel's close handler and the reward callback.
 */
using System.Numerics;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Core.Runtime.UI;
using Orv.Core.Runtime.UI.TestAndDebug;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Ui.Text;
using Tools.CheatFpsLabel.Runtime;
using Orv.Ui.Runtime;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.TestAndDebug;

/// <summary>
/// The developers' screens: the test canvas (a "DEV" tab, the test panel with its entries, the windows list, the
/// frame-rate and freeze labels) and the battle, street-mission and race test windows.
/// </summary>
public static class TestAndDebugTemplates
{
    public const string TestCanvasKey = "TestCanvas";
    /// <summary>Above the turf HUD, under every window (the panel steps aside for the windows it opens).</summary>
    public const int SortingOrder = 10;

    /// <summary>
    /// Slate marks neutral buttons and row backgrounds, Teal the buttons that start something,
    /// Amber the tab, the panel header and the simulate button.
    /// </summary>
    private static readonly Color Slate = Color.FromBytes(0x30, 0x37, 0x4A);
    private static readonly Color Teal = Color.FromBytes(0x2E, 0x7D, 0x74);
    private static readonly Color Amber = Color.FromBytes(0xB8, 0x7A, 0x1E);

    /// <summary>
    /// Adds the windows under their own template names. A name already in the catalogue is left
    /// alone, so an earlier registration wins and a second call changes nothing.
    /// </summary>
    public static void Register(IContentCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        foreach (var template in new[] { BattleTestWindow(), MissionsTestWindow(), RaceTestWindow() })
        {
            if (!catalogue.Contains(template.Name)) catalogue.Register(template.Name, template);
        }
    }

    /// <summary>
    /// Anchors are fractions of the parent with y growing upwards, so Top has y = 1 and a position
    /// under it needs a negative y.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f), Top = new(0.5f, 1f), Center = new(0.5f, 0.5f), Left = new(0f, 0.5f),
        Right = new(1f, 0.5f);

    /// <summary>
    /// Wrapping is off for text made here, so a caption has to fit its box on one line. A null
    /// pivot is handed on and leaves the choice to UiBuild.
    /// </summary>
    private static Label Text(SceneObject parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box,
        TextAlignment alignment = TextAlignment.Center, Vector2? pivot = null) =>
        UiBuild.TextAt(parent, name, text, size, color, anchor, position, box, alignment, pivot: pivot, wrap: false);

    /// <summary>
    /// Goes through UiBuild and then adds ButtonEffects to the button's object, so a button made
    /// straight from UiBuild lacks those effects. The caption is returned too, for callers that
    /// restyle it, replace it with an icon or let a component rewrite it.
    /// </summary>
    private static (Button Button, Label Caption) Button(SceneObject parent, string name, string caption, Color color, Vector2 anchor, Vector2 position,
        Vector2 size, float fontSize = 26f)
    {
        var (button, label) = UiBuild.Button(parent, name, caption, color, anchor, position, size, fontSize);
        button.SceneObject.AddComponent<Orv.Ui.Runtime.ButtonEffects>();
        return (button, label);
    }

    /// <summary>The test canvas, laid over everything; it removes itself without the debug option.</summary>
    public static Template TestCanvas() => new(TestCanvasKey, root =>
    {
        UiBuild.Rect(root).Stretch();
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var canvas = root.AddComponent<TestCanvas>();

        // At the right edge a little above the middle, where no screen keeps its buttons or its counters (the top
        // right has the map's builders, the battle's enemy power and the missions' cash).
        var (tab, tabCaption) = Button(root, "DevTab", "UI_Screens_Dev_Tab", Amber, Right, new Vector2(-46f, 76f), new Vector2(76f, 36f), 20f);
        tabCaption.FontStyle = UiFontStyle.Bold;
        canvas.ToggleButton = tab;

        // The component sits on the root and writes into a label on its own backing strip. The
        // strip ignores raycasts, so it does not take clicks meant for what lies beneath it.
        var fps = root.AddComponent<CheatFpsLabel>();
        var fpsBack = UiBuild.Child(root, "FpsBack");
        UiBuild.Place(fpsBack, Right, new Vector2(-56f, 44f), new Vector2(96f, 24f));
        UiBuild.Panel(fpsBack, new Color(0f, 0f, 0f, 0.55f), raycast: false);
        fps.Label = Text(fpsBack, "FpsLabel", string.Empty, 18f, Color.FromBytes(0xD8, 0xF5, 0xB0), Center, Vector2.Zero, new Vector2(96f, 24f));
        var freeze = root.AddComponent<CheatFreezeLabel>();
        var freezeBack = UiBuild.Child(root, "FreezeBack");
        UiBuild.Place(freezeBack, Right, new Vector2(-123f, 20f), new Vector2(230f, 24f));
        // The backdrop starts with zero alpha and is handed to the component along with the label,
        // so the strip shows nothing until it is given a colour.
        freeze.Backdrop = UiBuild.Panel(freezeBack, new Color(0f, 0f, 0f, 0f), raycast: false);
        freeze.Label = Text(freezeBack, "FreezeLabel", string.Empty, 18f, Color.FromBytes(0xFF, 0x9E, 0x94), Center, Vector2.Zero, new Vector2(230f, 24f));
        root.AddComponent<Orv.TimeSystem.Test.TimerExample>();

        var panel = UiBuild.Child(root, "TestPanel");
        UiBuild.Place(panel, Center, Vector2.Zero, new Vector2(640f, 624f));
        UiBuild.Panel(panel, WindowPalette.Frame);
        var header = UiBuild.Child(panel, "Header");
        UiBuild.Place(header, Top, new Vector2(0f, -6f), new Vector2(628f, 76f), Top);
        UiBuild.Panel(header, Amber.WithAlpha(0.9f));
        Text(header, "Title", "UI_Screens_Dev_Title", 30f, WindowPalette.Text, Center, new Vector2(-28f, 0f), new Vector2(480f, 60f)).FontStyle = UiFontStyle.Bold;
        var (close, closeCaption) = Button(header, "CloseButton", "X", WindowPalette.Close, Right, new Vector2(-40f, 0f), new Vector2(56f, 56f), 30f);
        UiBuild.IconInPlaceOf(closeCaption, IconIds.Close, 14f);
        // Closing goes through the canvas, which also holds the toggle button, instead of
        // switching the panel off directly here.
        close.OnClick.AddListener(() => canvas.SetPanelShown(false));
        canvas.Panel = panel;

        // The order here is the order on screen, from the top down. Name is both the lookup key
        // used below and the start of the button object's name, so renaming an entry without its
        // lookups throws KeyNotFoundException while the canvas is being built.
        var rows = new (string Name, string Caption, Color Color)[]
        {
            ("Battles", "UI_Screens_Dev_Battles", Teal), ("Missions", "UI_Screens_Dev_Missions", Teal), ("Races", "UI_Screens_Dev_Races", Teal),
            ("BattleScene", BattleTestSceneButton.MissingCaption, Slate), ("UltPreview", UltimatePreviewButton.MissingCaption, Slate),
            ("Tutorial", TutorsTestButton.TutorialOnKey, Slate), ("Windows", "UI_Screens_Dev_Windows", Slate),
        };
        // Rows are 56 high and start 68 apart, which leaves a gap of 12. Seven rows run from -110
        // to -518 and leave y at -586 after the loop.
        var y = -110f;
        var buttons = new Dictionary<string, (Button Button, Label Caption)>();
        foreach (var (name, caption, color) in rows)
        {
            // The indexer overwrites, so two entries with one name would both be drawn but just
            // the later one could be wired.
            buttons[name] = Button(panel, name + "Button", caption, color, Top, new Vector2(0f, y), new Vector2(560f, 56f));
            y -= 68f;
        }
        // The entry components live on the panel, not on their buttons, so they share the panel's
        // active state and stay asleep while it is hidden.
        panel.AddComponent<BattleTestButton>().Button = buttons["Battles"].Button;
        panel.AddComponent<MissionsTestButton>().Button = buttons["Missions"].Button;
        panel.AddComponent<RaceTestButton>().Button = buttons["Races"].Button;
        // This entry, the ultimate preview and the tutorial switch also receive their caption,
        // since the text in the table is just what they start with.
        var scene = panel.AddComponent<BattleTestSceneButton>();
        scene.Button = buttons["BattleScene"].Button;
        scene.Caption = buttons["BattleScene"].Caption;
        var preview = panel.AddComponent<UltimatePreviewButton>();
        preview.Button = buttons["UltPreview"].Button;
        preview.Caption = buttons["UltPreview"].Caption;
        var tutor = panel.AddComponent<TutorsTestButton>();
        tutor.Button = buttons["Tutorial"].Button;
        // The image is looked up on the button's own object, so this relies on UiBuild.Button
        // placing the background there and not on a child.
        tutor.ButtonImage = buttons["Tutorial"].Button.SceneObject.GetComponent<Image>();
        tutor.Caption = buttons["Tutorial"].Caption;
        // The hint follows the last row, at -586 + 4 = -582 inside a panel 624 high. An eighth row
        // would push it to -650, below the panel's bottom edge, so the panel must grow with the
        // table.
        Text(panel, "Hint", "UI_Screens_Dev_Hint", 18f, WindowPalette.Muted, Top, new Vector2(0f, y + 4f),
            new Vector2(560f, 26f));

        var windows = UiBuild.Child(root, "WindowsPanel");
        UiBuild.Place(windows, Center, Vector2.Zero, new Vector2(520f, 640f));
        UiBuild.Panel(windows, WindowPalette.Frame);
        var list = windows.AddComponent<WindowsTestPanel>();
        var (closeList, _) = Button(windows, "CloseButton", "UI_Screens_Dev_Close", WindowPalette.Close, Top, new Vector2(0f, -40f), new Vector2(200f, 56f));
        list.CloseButton = closeList;
        // The reward window's type is named here and not in the panel, which just calls the
        // delegate. The entries are converted inside the callback given to ShowAsync, so they are
        // read when that callback runs, and ToList turns them into a fixed list for the window.
        list.ShowRewards = (manager, rewards) => manager.ShowAsync<Orv.Core.Runtime.UI.Windows.Reward.RewardWindow>(w => w.UpdateRewards(
            new Orv.Reward.Model.Rewards(rewards.Select(r => new Orv.Reward.Model.Reward(r.Type, r.Id, r.Amount)).ToList())));
        var listArea = UiBuild.Child(windows, "List");
        var listRect = UiBuild.Rect(listArea);
        listRect.Stretch();
        // Offsets count from the stretched corners: 16 is kept at the sides and bottom and 80 at
        // the top for the close button. In a panel 520 wide this leaves 488 for rows 480 wide.
        listRect.OffsetMin = new Vector2(16f, 16f);
        listRect.OffsetMax = new Vector2(-16f, -80f);
        var (_, content) = UiBuild.VerticalScroll(listArea, "Scroll", 8f);
        list.ListContent = content.Transform;
        // Template for one entry of the windows list. Its caption starts empty because the text
        // depends on the window the entry stands for.
        list.BtnPrefab = new Template("WindowsTestBtn", row =>
        {
            UiBuild.Rect(row).SizeDelta = new Vector2(480f, 52f);
            // The height is repeated on a LayoutElement so that the scroll's layout can read it,
            // since the size set on the rect alone may be overridden by the layout.
            row.AddComponent<LayoutElement>().PreferredHeight = 52f;
            var image = UiBuild.Panel(row, Slate);
            var button = row.AddComponent<Button>();
            // This button is added by hand and not through the Button helper, so its target
            // graphic has to be set here.
            button.TargetGraphic = image;
            var entry = row.AddComponent<WindowsTestBtn>();
            entry.Button = button;
            entry.Text = Text(row, "Caption", string.Empty, 22f, WindowPalette.Text, Center, Vector2.Zero, new Vector2(460f, 44f));
        });
        // Wired apart from the other entries because it needs the windows list, which did not
        // exist when they were set up.
        var windowsButton = panel.AddComponent<WindowsTestButton>();
        windowsButton.Button = buttons["Windows"].Button;
        windowsButton.Panel = list;
        // Both panels wake (and set themselves up) the first time they are shown.
        panel.SetActive(false);
        // Just the two panels are switched off. The tab and both labels hang from the root outside
        // them, so the panel can still be opened.
        windows.SetActive(false);
    });

    /// <summary>
    /// Builds the chrome for window type T, sets its title key and fills the body with a scroll.
    /// The parameter top is the room kept free above the list: 10 for a plain list, 78 where a
    /// toolbar stands over it. Callers fetch T from the root afterwards, so this must run first.
    /// </summary>
    private static (SceneObject Body, Transform Content) ListWindow<T>(SceneObject root, string title, float top) where T : Orv.Ui.Runtime.Windows.WindowBase, new()
    {
        var parts = WindowChrome.Build<T>(root, new Vector2(1040f, 660f));
        parts.TitleText.SetKeyNoFormat(title);
        var area = UiBuild.Child(parts.Body, "List");
        var rect = UiBuild.Rect(area);
        rect.Stretch();
        rect.OffsetMin = new Vector2(10f, 10f);
        // OffsetMax counts from the top right corner, so the inset is negated to move the edge
        // down and inwards.
        rect.OffsetMax = new Vector2(-10f, -top);
        var (_, content) = UiBuild.VerticalScroll(area, "Scroll", 8f);
        return (parts.Body, content.Transform);
    }

    /// <summary>A row of the street-mission or race list: the name's key comes from <paramref name="nameKey"/>, the table id stands small beside it.</summary>
    private static Template MissionRow(string name, Func<Orv.MissionSystem.Abstractions.IMission, string> nameKey, string startKey) => new(name, row =>
    {
        UiBuild.Rect(row).SizeDelta = new Vector2(960f, 64f);
        row.AddComponent<LayoutElement>().PreferredHeight = 64f;
        UiBuild.Panel(row, Slate);
        var item = row.AddComponent<MissionTestItem>();
        // The street-mission and race lists share this row and differ in this function and in the
        // caption of the start button.
        item.NameKeyOf = nameKey;
        // Left is passed as both anchor and pivot, so x is the text's left edge: the id spans 20
        // to 110 and the name 120 to 760. "0" and the empty name stand until the row is given a
        // mission.
        item.IdLabel = Text(row, "Id", "0", 18f, WindowPalette.Muted, Left, new Vector2(20f, 0f), new Vector2(90f, 40f), TextAlignment.Left, Left);
        item.NameLabel = Text(row, "Name", string.Empty, 24f, WindowPalette.Text, Left, new Vector2(120f, 0f), new Vector2(640f, 40f), TextAlignment.Left, Left);
        item.FightButton = Button(row, "FightButton", startKey, Teal, Right, new Vector2(-20f, 0f), new Vector2(160f, 48f), 24f).Button;
    });

    /// <summary>
    /// Returns the label's object and not the label, so the window can switch the whole message on
    /// or off. It is left active here.
    /// </summary>
    private static SceneObject Empty(SceneObject body, string text)
    {
        var label = Text(body, "EmptyLabel", text, 28f, WindowPalette.Muted, Center, Vector2.Zero, new Vector2(800f, 60f));
        return label.SceneObject;
    }

    public static Template MissionsTestWindow() => new(Orv.Ui.Runtime.Windows.WindowKeys.MissionsTestWindow, root =>
    {
        var (body, content) = ListWindow<MissionsTestWindow>(root, "UI_Screens_Dev_Missions", 10f);
        // ListWindow has just put the component on the root, which is why the null-forgiving
        // operator holds here and in the other two windows.
        var window = root.GetComponent<MissionsTestWindow>()!;
        window.Content = content;
        window.EmptyLabel = Empty(body, "UI_Screens_Dev_No_Missions");
        // The name function tries a practice mission with a known layout first, then a
        // direct-control mission with a known scene. If neither matches it returns an empty key.
        window.ItemPrototype = MissionRow("MissionTestItem", StreetMissionNameKey, "UI_Screens_Dev_Fight");
        // Appends to the list the window already owns, so the window must create it before this
        // builder runs.
        window.PracticeScenes.AddRange(Orv.Game.Content.Scenes.Street.StreetScenes.Names);
    });

    public static Template RaceTestWindow() => new(Orv.Ui.Runtime.Windows.WindowKeys.RaceTestWindow, root =>
    {
        var (body, content) = ListWindow<RaceTestWindow>(root, "UI_Screens_Dev_Races", 10f);
        var window = root.GetComponent<RaceTestWindow>()!;
        window.Content = content;
        window.EmptyLabel = Empty(body, "UI_Screens_Dev_No_Races");
        // A mission that is not a race gets an empty name key instead of a failed cast.
        window.ItemPrototype = MissionRow("RaceTestItem", mission => mission is Orv.MissionSystem.Abstractions.IRaceMission race ? Orv.Game.Content.Scenes.Race.RaceHud.TitleKey(race.SceneName) : string.Empty, "Dev_Race_Start");
    });

    /// <summary>A street mission's name: its HUD's title, or for a practice street the title of the practice bar.</summary>
    public static string StreetMissionNameKey(Orv.MissionSystem.Abstractions.IMission mission) => mission switch
    {
        PracticeStreetMission practice when Orv.Game.Content.Scenes.Street.StreetLayouts.All.FirstOrDefault(l => l.SceneName == practice.SceneName) is { } layout
            => Orv.Game.Content.Scenes.Street.StreetSceneBuilder.PracticeTitleKey(layout),
        Orv.MissionSystem.Abstractions.IDirectControlMission street when Orv.Game.Content.Scenes.Street.StreetMissionScenes.Find(street.SceneName) is { } scene
            => Orv.Game.Content.Scenes.Street.StreetMissionHud.TitleKey(scene),
        _ => string.Empty,
    };

    public static Template BattleTestWindow() => new(Orv.Ui.Runtime.Windows.WindowKeys.BattleTestWindow, root =>
    {
        // The toolbar's buttons start 12 down and are 52 high, so they end at 64. Starting the
        // list at 78 leaves 14 between them.
        var (body, content) = ListWindow<BattleTestWindow>(root, "UI_Screens_Dev_Squad_Battles", 78f);
        var window = root.GetComponent<BattleTestWindow>()!;
        window.Content = content;
        // The toolbar: positions are the top-left corners of its parts.
        var (info, _) = Button(body, "ShowInfoButton", "UI_Screens_Dev_Info", Slate, TopLeft, new Vector2(12f, -12f), new Vector2(170f, 52f), 24f);
        // The check box is a child of the info button and ignores raycasts, so a click on it still
        // reaches the button. It starts in the window's own off colour.
        var box = UiBuild.Child(info.SceneObject, "CheckBox");
        UiBuild.Place(box, Left, new Vector2(22f, 0f), new Vector2(28f, 28f));
        window.ShowInfoCheckBoxImage = UiBuild.Panel(box, window.CheckBoxOffColor, raycast: false);
        window.ShowInfoButton = info;
        window.WipeButton = Button(body, "WipeButton", "UI_Screens_Dev_Wipe", WindowPalette.Close, TopLeft, new Vector2(196f, -12f), new Vector2(150f, 52f), 24f).Button;
        Text(body, "SpeedCaption", "UI_Screens_Dev_Sim_Speed", 22f, WindowPalette.Muted, TopLeft, new Vector2(380f, -12f), new Vector2(200f, 52f), TextAlignment.Left);
        var sliderObject = UiBuild.Child(body, "Slider");
        // Starting 27 down and 22 high, the slider has its middle at 38, level with the middle of
        // the 52-high buttons that start at 12.
        UiBuild.Place(sliderObject, TopLeft, new Vector2(590f, -27f), new Vector2(380f, 22f));
        UiBuild.Panel(sliderObject, Slate);
        var fill = UiBuild.Child(sliderObject, "Fill");
        var fillRect = UiBuild.Rect(fill);
        // Both anchors sit on the left edge and span the full height, so with a zero SizeDelta the
        // fill has no width, which agrees with a slider at its minimum.
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = new Vector2(0f, 1f);
        fillRect.SizeDelta = Vector2.Zero;
        UiBuild.Panel(fill, Teal, raycast: false);
        var slider = sliderObject.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.MinValue = 1f;
        slider.MaxValue = 20f;
        // Set after the range and without notification, so building the window does not report a
        // speed change to listeners.
        slider.SetValueWithoutNotify(1f);
        window.Slider = slider;
        window.ItemPrototype = new Template("BattleTestMissionItem", row =>
        {
            UiBuild.Rect(row).SizeDelta = new Vector2(960f, 72f);
            row.AddComponent<LayoutElement>().PreferredHeight = 72f;
            UiBuild.Panel(row, Slate);
            var item = row.AddComponent<BattleTestMissionItem>();
            item.IdLabel = Text(row, "Id", "0", 24f, WindowPalette.Accent, Left, new Vector2(20f, 0f), new Vector2(100f, 40f), TextAlignment.Left, Left);
            var (info, infoCaption) = Button(row, "InfoButton", string.Empty, WindowPalette.Header, Left, new Vector2(150f, 0f), new Vector2(48f, 48f), 26f);
            UiBuild.IconInPlaceOf(infoCaption, IconIds.Info, 10f);
            // This info is the row's own button and hides the toolbar button of the same name
            // inside the lambda.
            item.InfoButton = info;
            var (simulate, simulateCaption) = Button(row, "SimulateButton", string.Empty, Amber, Center, new Vector2(20f, 0f), new Vector2(420f, 60f), 20f);
            item.SimulateButton = simulate;
            // The caption starts empty and is handed to the item, so the wide button can carry
            // text that changes.
            item.SimulateLabel = simulateCaption;
            item.FightButton = Button(row, "FightButton", "UI_Screens_Dev_Fight", Teal, Right, new Vector2(-20f, 0f), new Vector2(160f, 52f), 24f).Button;
        });
    });
}
