/*
 * Builds the object trees of the residents window, the new resident's card and the window that
 * suggests ways to get more residents. Each template callback creates the chrome, fetches the
 * window component from the root, fills the body and stores the parts in that component's fields,
 * which is where run-time code finds them. The residents window nests its templates: it holds
 * ProducerRow() for its list, and each such row holds SlotIcon() for its worker places. Texts and
 * counts built here are starting values, and which parts show later depends on the window
 * components.
 */
using System.Numerics;
using Orv.Content.GameUi.Portraits;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Core.Runtime.UI;
using Orv.Core.Runtime.UI.Windows;
using Orv.Engine;
using Orv.Ui.Runtime.Windows;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Ui.Text;
using static Orv.Game.Content.GameUi.TurfWindows.TurfUiKit;
using Orv.Ui.Runtime;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.TurfWindows;

/// <summary>The residents window, the new resident's card and the get-more-residents advice, built in code.</summary>
public static class ResidentWindowTemplates
{
    /// <summary>
    /// Used for the row's rectangle and for its preferred and minimum height, so the list cannot
    /// squeeze a row below what its contents need.
    /// </summary>
    public const float ProducerRowHeight = 112f;

    public static Template SlotIcon() => new("ResidentIconItemForProducePanel", root =>
    {
        // At 46 square an icon fits the 50 high slot row. Six of them with gaps of 8 take 316 of
        // that row's 320, so a larger icon would push the sixth towards the names.
        UiBuild.Place(root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46f, 46f));
        var icon = Worker(root, "Worker", new Vector2(0.5f, 0.5f), Vector2.Zero, 46f, Grey);
        var slot = root.AddComponent<ResidentIconItemForProducePanel>();
        slot.IconResident = icon;
    });

    public static Template ProducerRow() => new("ResidentProducerUIItem", root =>
    {
        UiBuild.Rect(root).SizeDelta = new Vector2(900f, ProducerRowHeight);
        var element = root.AddComponent<LayoutElement>();
        element.PreferredHeight = ProducerRowHeight;
        element.MinHeight = ProducerRowHeight;
        var frame = Framed(root, "Frame", Row, RowEdge);
        var icon = UiBuild.Icon(root, "Building", IconIds.Building, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(84f, 84f), pivot: new Vector2(0f, 0.5f));
        var name = Text(root, "Name", string.Empty, 26f, WindowPalette.Text, new Vector2(0f, 1f), new Vector2(112f, -12f), new Vector2(300f, 34f),
            TextAlignment.Left, new Vector2(0f, 1f), bold: true);
        // The count of taken places stands just before the places it counts.
        var count = Text(root, "Count", "0/0", 24f, WindowPalette.Accent, new Vector2(0f, 0f), new Vector2(112f, 12f), new Vector2(62f, 50f),
            TextAlignment.Left, new Vector2(0f, 0f), bold: true);
        // Runs from 178 to 498, between the count that ends at 174 and the names that start at
        // 510. Moving one of the three means moving its neighbours.
        var slots = HorizontalRow(root, "Slots", new Vector2(0f, 0f), new Vector2(178f, 12f), new Vector2(320f, 50f), 8f, new Vector2(0f, 0f));
        // The workers' names beside their places, clear of the six places a producer can have.
        var names = Text(root, "Names", string.Empty, 22f, WindowPalette.Text, new Vector2(0f, 0f), new Vector2(510f, 12f), new Vector2(360f, 50f),
            TextAlignment.Left, new Vector2(0f, 0f));
        // Both buttons get an empty caption because Sign draws their symbol. Add covers the strip
        // from 94 to 20 off the right edge and Remove ends at 112, so 18 separates them.
        var remove = Action(root, "Remove", string.Empty, WindowPalette.Close, new Vector2(1f, 0.5f), new Vector2(-112f, 0f), new Vector2(74f, 74f), 40f, new Vector2(1f, 0.5f));
        var add = Action(root, "Add", string.Empty, WindowPalette.Green, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(74f, 74f), 40f, new Vector2(1f, 0.5f));
        Sign(remove.Button.SceneObject, plus: false);
        Sign(add.Button.SceneObject, plus: true);
        var item = root.AddComponent<ResidentProducerUIItem>();
        item.ProducerName = name;
        item.ResidentNames = names;
        item.TxtOnResidentPanel = count;
        item.IconBuilding = icon;
        // The view sits on the same object as the image it drives. It needs both the icon map of
        // this world and that image before it can swap the picture for the producer's own
        // building.
        var iconView = icon.SceneObject.AddComponent<IconView>();
        iconView.Icons = IconsMap.Of(root.World);
        iconView.Image = icon;
        item.BuildingIconView = iconView;
        item.ParentResidentSlotItems = slots;
        item.ColoredBtnAddResident = add.Colored;
        item.ColoredBtnRemoveResident = remove.Colored;
        // The row keeps the recipe for a place and the empty parent above, so the number of places
        // can differ from producer to producer.
        item.SlotTemplate = SlotIcon();
    });

    /// <summary>A drawn minus or plus on a square button: bars of one weight, so the two read as a pair.</summary>
    private static void Sign(SceneObject button, bool plus)
    {
        // The flat bar alone reads as a minus. A plus adds the same bar turned upright, 7 by 30,
        // crossing it at the centre.
        Stroke(button, "Bar", new Vector2(30f, 7f));
        if (plus) Stroke(button, "Upright", new Vector2(7f, 30f));
    }

    private static void Stroke(SceneObject button, string name, Vector2 size)
    {
        var stroke = UiBuild.Child(button, name);
        UiBuild.Place(stroke, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        // Does not take raycasts, so a press on the drawn sign still reaches the button under it.
        UiBuild.Panel(stroke, WindowPalette.Text, raycast: false);
    }

    public static Template ResidentsWindowTemplate() => new(WindowKeys.ResidentsWindow, root =>
    {
        // The chrome is told not to set up its close button, but the button object still exists in
        // parts; it is switched on below and given to the window, which then has to handle the
        // press.
        var parts = WindowChrome.Build<ResidentsWindow>(root, new Vector2(1140f, 660f), closeButton: false);
        var window = root.GetComponent<ResidentsWindow>()!;
        window.ShowBlurBackground = true;
        window.CloseOnBackButton = true;
        // The key is set before the plain text, so the English title is the last thing written to
        // the header during the build.
        parts.TitleText.SetKeyNoFormat("UI_Residents_Title");
        parts.Title.Text = "Residents";
        window.Title = parts.Title;
        // The header's close button hides without the press sound.
        parts.CloseButton.SceneObject.SetActive(true);
        window.BtnClose = parts.CloseButton;
        var body = parts.Body;

        // The tab spans 14 to 214 and the next one starts at 224. Each gets the FrameType of the
        // page it opens, and FrameBtns lists the two in the same order as Frames.
        var statusTab = Tab<ResidentFrameBtn>(body, "StatusTab", "UI_Residents_Tab_Work", new Vector2(0f, 1f), new Vector2(14f, -12f), new Vector2(200f, 60f), new Vector2(0f, 1f));
        statusTab.FrameType = ResidentsWindow.FrameType.ResidentStatus;
        var detailsTab = Tab<ResidentFrameBtn>(body, "DetailsTab", "UI_Residents_Tab_Mood", new Vector2(0f, 1f), new Vector2(224f, -12f), new Vector2(200f, 60f), new Vector2(0f, 1f));
        detailsTab.FrameType = ResidentsWindow.FrameType.AtributeDetails;
        window.FrameBtns = [statusTab, detailsTab];

        // The counters are laid out from the right edge inwards: the free badge from 14 to 78, its
        // caption from 90 to 170, then the working badge from 250 to 314 and its caption from 326.
        // A wider badge on the right shifts everything left of it.
        var (_, working) = Badge(body, "Working", new Vector2(1f, 1f), new Vector2(-250f, -10f), 64f, WindowPalette.Green, "0", new Vector2(1f, 1f));
        working.FontSize = 28f;
        Text(body, "WorkingCaption", "UI_Residents_At_Work", 16f, WindowPalette.Muted, new Vector2(1f, 1f), new Vector2(-326f, -30f), new Vector2(90f, 24f),
            TextAlignment.Right, new Vector2(1f, 1f), bold: true);
        var (_, free) = Badge(body, "UI_free", new Vector2(1f, 1f), new Vector2(-14f, -10f), 64f, Orange, "0", new Vector2(1f, 1f));
        free.FontSize = 28f;
        Text(body, "FreeCaption", "UI_Residents_Free", 16f, WindowPalette.Muted, new Vector2(1f, 1f), new Vector2(-90f, -30f), new Vector2(80f, 24f),
            TextAlignment.Right, new Vector2(1f, 1f), bold: true);
        window.WorkingResidentsCount = working;
        window.FreeResidentsCount = free;

        var pages = UiBuild.Child(body, "Pages");
        // The top offset of 86 clears the tabs, which end 72 below the body's top edge. Both pages
        // fill this same area.
        Span(pages, Vector2.Zero, Vector2.One, new Vector2(12f, 12f), new Vector2(-12f, -86f));
        var status = Page<ResidentFrame>(pages, "StatusPage", Vector2.Zero, Vector2.Zero);
        status.FrameType = ResidentsWindow.FrameType.ResidentStatus;
        var list = UiBuild.Child(status.SceneObject, "List");
        // Stops 84 above the page's foot, because the fill-all button reaches up to 72 there and
        // must not cover the last row.
        Span(list, Vector2.Zero, Vector2.One, new Vector2(0f, 84f), Vector2.Zero);
        window.ParentItems = List(list, "Producers");
        // Hands over the row's template; rows are made later under ParentItems.
        window.ResidentUiItem = ProducerRow();
        var optimize = Action(status.SceneObject, "FillAll", "UI_Residents_Fill_All", WindowPalette.Accent, new Vector2(0.5f, 0f), new Vector2(0f, 6f),
            new Vector2(300f, 66f), 26f, new Vector2(0.5f, 0f));
        window.OptimizeBtn = optimize.Colored;

        var details = Page<ResidentFrame>(pages, "DetailsPage", Vector2.Zero, Vector2.Zero);
        details.FrameType = ResidentsWindow.FrameType.AtributeDetails;
        // Each caption is part of the object names and of the text key, as in
        // "UI_Residents_LOYALTY", so it is not free text to reword. The order fixes the meaning of
        // indexes 0 to 2 in the lists below.
        var bars = new (string Caption, Color Color)[] { ("LOYALTY", WindowPalette.Green), ("READINESS", Blue), ("OVERALL", WindowPalette.Accent) };
        var fills = new List<Image>();
        var values = new List<Orv.Engine.Ui.Label>();
        var moods = new List<IconView?>();
        for (var i = 0; i < bars.Length; i++)
        {
            // Each attribute takes a band of 110: captions stand at -40, -150 and -260 and their
            // bars 44 lower. The offsets are measured from the page's top centre, so the 600 wide
            // bar runs from -300 to 300.
            Text(details.SceneObject, bars[i].Caption + "Caption", "UI_Residents_" + bars[i].Caption, 24f, WindowPalette.Text, new Vector2(0.5f, 1f),
                new Vector2(-300f, -40f - i * 110f), new Vector2(220f, 40f), TextAlignment.Left, new Vector2(0f, 1f), bold: true);
            fills.Add(Bar(details.SceneObject, bars[i].Caption + "Bar", new Vector2(0.5f, 1f), new Vector2(-300f, -84f - i * 110f),
                new Vector2(600f, 34f), bars[i].Color, new Vector2(0f, 1f)));
            // The pivot is the middle of the icon's right side, so the face ends 16 left of the
            // bar. The height of -101 is the bar's top at -84 less half its thickness of 34, which
            // centres the face on the bar.
            var face = UiBuild.Icon(details.SceneObject, bars[i].Caption + "Mood", IconIds.MoodNeutral, new Vector2(0.5f, 1f), new Vector2(-316f, -101f - i * 110f),
                new Vector2(56f, 56f), pivot: new Vector2(1f, 0.5f));
            // Added to the icon's own object so that the neutral face can be exchanged through the
            // icon map once the attribute's value is known.
            var mood = face.SceneObject.AddComponent<IconView>();
            mood.Icons = IconsMap.Of(face.SceneObject.World);
            mood.Image = face;
            moods.Add(mood);
            // Shares the caption's line but is pinned by its right corner to the bar's right end,
            // so a longer percentage grows to the left.
            values.Add(Text(details.SceneObject, bars[i].Caption + "Value", "0%", 24f, WindowPalette.Accent, new Vector2(0.5f, 1f),
                new Vector2(300f, -40f - i * 110f), new Vector2(160f, 40f), TextAlignment.Right, new Vector2(1f, 1f), bold: true));
        }
        // The indexes follow the bars array: loyalty, readiness, then overall, which goes to the
        // General fields.
        window.LoyaltyValue = values[0];
        window.ReadinessValue = values[1];
        window.GeneralValue = values[2];
        window.BarLoyalty = fills[0];
        window.BarReadiness = fills[1];
        window.BarGeneral = fills[2];
        // Has the same order as the values and fills, so entry 1 belongs to readiness.
        window.MoodIcons = moods.ToArray();
        window.ResidentNames = Text(details.SceneObject, "Names", string.Empty, 22f, WindowPalette.Text, new Vector2(0.5f, 0f), new Vector2(0f, 70f),
            new Vector2(900f, 30f), pivot: new Vector2(0.5f, 0f));
        window.SickCount = Text(details.SceneObject, "Sick", string.Empty, 22f, WindowPalette.Muted, new Vector2(0.5f, 0f), new Vector2(0f, 30f),
            new Vector2(600f, 30f), pivot: new Vector2(0.5f, 0f));
        // Lists the pages in the order of their tabs.
        window.Frames = [status, details];
    });

    public static Template AssignWindow() => new(WindowKeys.AssigneResidentWindow, root =>
    {
        var parts = WindowChrome.Build<AssigneResidentWindow>(root, new Vector2(640f, 600f));
        var window = root.GetComponent<AssigneResidentWindow>()!;
        window.ShowBlurBackground = true;
        window.CloseOnBackButton = true;
        parts.TitleText.SetKeyNoFormat("UI_Resident_New_Title");
        parts.Title.Text = "New resident";
        var body = parts.Body;

        // The body holds two layers of equal size: this card and the confirmation built further
        // down. Each has its own canvas group, so one can fade out while the other fades in.
        var card = UiBuild.Child(body, "Card");
        UiBuild.Fill(card);
        window.MainInfo = card.AddComponent<CanvasGroup>();
        var portrait = FramedAt(card, "Portrait", Color.FromBytes(0x3A, 0x2F, 0x5E), WindowPalette.Accent, new Vector2(0f, 1f), new Vector2(24f, -20f), new Vector2(180f, 200f), new Vector2(0f, 1f));
        // Comes before the icon and the portrait, as later children are drawn on top of earlier
        // ones.
        PortraitKit.Backdrop(portrait, Color.FromBytes(0x5C, 0x4C, 0x8E), Color.FromBytes(0x2A, 0x22, 0x46));
        // Has to be assigned before the portrait call, which attaches to this icon's object, and
        // Newcomer reads its sprite too.
        window.IconResident = Worker(portrait, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, 160f, Orange);
        // The resident as the turf map dresses them, unless the content gives the resident an icon of its own.
        PersonPicture? Newcomer() => window.ResidentId > 0 && window.IconResident?.Sprite == null ? PersonPicture.Resident(window.ResidentId) : null;
        // Newcomer is handed over as a function because no resident is known during the build; it
        // reads the window's fields whenever it is called. It gives null for an id of 0 or less,
        // and also when the icon already has a sprite, so the drawn person does not compete with a
        // supplied picture.
        PortraitKit.PersonPortrait(portrait, window.IconResident.SceneObject, new Vector2(0.5f, 0f), Vector2.Zero, PortraitKit.BustSize(170f), Newcomer);
        // The name, age, number and costs stack from the top: a line the card leaves out closes up.
        var facts = UiBuild.Stack<VerticalLayoutGroup>(card, "Facts", new Vector2(0f, 1f), new Vector2(224f, -24f), new Vector2(340f, 190f), 8f,
            LayoutAlignment.UpperLeft, new Vector2(0f, 1f)).SceneObject;
        // The positions in this group are zero because the stack places its children. With all
        // four lines shown the heights of 44, 30, 30 and 52 plus three gaps of 8 make 180, which
        // fits the stack's 190.
        window.NameResident = Text(facts, "Name", string.Empty, 34f, WindowPalette.Text, new Vector2(0f, 1f), Vector2.Zero, new Vector2(340f, 44f),
            TextAlignment.Left, new Vector2(0f, 1f), bold: true);
        window.AgeResident = Text(facts, "Age", string.Empty, 24f, WindowPalette.Muted, new Vector2(0f, 1f), Vector2.Zero, new Vector2(340f, 30f),
            TextAlignment.Left, new Vector2(0f, 1f));
        window.NumberResident = Text(facts, "Number", string.Empty, 24f, WindowPalette.Accent, new Vector2(0f, 1f), Vector2.Zero, new Vector2(340f, 30f),
            TextAlignment.Left, new Vector2(0f, 1f), bold: true);
        // Two lines high and aligned to the top, so a list of several costs can wrap without
        // moving its first line.
        window.CostsText = Text(facts, "Costs", "Taking them in costs", 20f, WindowPalette.Muted, new Vector2(0f, 1f), Vector2.Zero, new Vector2(340f, 52f),
            TextAlignment.TopLeft, new Vector2(0f, 1f));
        Text(card, "LoyaltyCaption", "UI_Residents_LOYALTY", 20f, WindowPalette.Text, new Vector2(0f, 1f), new Vector2(24f, -246f), new Vector2(200f, 28f),
            TextAlignment.Left, new Vector2(0f, 1f), bold: true);
        // The bar ends at 500 and its value starts at 510. The readiness line repeats the same
        // columns 46 lower, so a change to one line's places belongs in both.
        window.BarCostLoyalty = Bar(card, "Loyalty", new Vector2(0f, 1f), new Vector2(200f, -246f), new Vector2(300f, 28f), WindowPalette.Green, new Vector2(0f, 1f));
        window.CostLoyaltyText = Text(card, "LoyaltyValue", string.Empty, 20f, WindowPalette.Text, new Vector2(0f, 1f), new Vector2(510f, -246f), new Vector2(70f, 28f),
            TextAlignment.Right, new Vector2(0f, 1f), bold: true);
        Text(card, "ReadinessCaption", "UI_Residents_READINESS", 20f, WindowPalette.Text, new Vector2(0f, 1f), new Vector2(24f, -292f), new Vector2(200f, 28f),
            TextAlignment.Left, new Vector2(0f, 1f), bold: true);
        window.BarCostReadiness = Bar(card, "Readiness", new Vector2(0f, 1f), new Vector2(200f, -292f), new Vector2(300f, 28f), Blue, new Vector2(0f, 1f));
        window.CostReadinessText = Text(card, "ReadinessValue", string.Empty, 20f, WindowPalette.Text, new Vector2(0f, 1f), new Vector2(510f, -292f), new Vector2(70f, 28f),
            TextAlignment.Right, new Vector2(0f, 1f), bold: true);
        var decline = Action(card, "Decline", "UI_Resident_Later", Grey, new Vector2(0f, 0f), new Vector2(40f, 20f), new Vector2(220f, 64f), 26f, new Vector2(0f, 0f));
        var accept = Action(card, "Accept", "UI_Residents_Welcome", WindowPalette.Green, new Vector2(1f, 0f), new Vector2(-40f, 20f), new Vector2(240f, 64f), 26f,
            new Vector2(1f, 0f));
        // The window takes the coloured wrappers and not the plain buttons, so it can change their
        // look as well as react to them.
        window.DeclineBtn = decline.Colored;
        window.AssigneBtn = accept.Colored;

        // Created after the card and just as large, so it lies above the card in both drawing and
        // hit order.
        var panel = UiBuild.Child(body, "Confirmation");
        UiBuild.Fill(panel);
        var group = panel.AddComponent<CanvasGroup>();
        // The layer stays active but invisible. Alpha alone would not be enough: with raycasts
        // still blocked, this unseen layer would swallow the presses meant for Decline and Accept
        // under it.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        window.Panel = group;
        var badge = FramedAt(panel, "Badge", Color.FromBytes(0x24, 0x4A, 0x2C), WindowPalette.Green, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(180f, 180f));
        window.IconResidentOnPanel = Worker(badge, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, 150f, Orange);
        // Uses the same Newcomer function, so this portrait depends on the sprite of the card's
        // icon and not on that of the icon in this badge. Both pictures therefore follow one
        // decision.
        PortraitKit.PersonPortrait(badge, window.IconResidentOnPanel.SceneObject, new Vector2(0.5f, 0f), Vector2.Zero, PortraitKit.BustSize(170f), Newcomer);
        window.AssignedInfoOnPanel = Text(panel, "Info", "Welcome to the crew! Ready to work.", 30f, WindowPalette.Green, new Vector2(0.5f, 0.5f),
            new Vector2(0f, -90f), new Vector2(520f, 80f), bold: true);
    });

    public static Template GetMoreWindow() => new(WindowKeys.GetMoreResidentsWindow, root =>
    {
        // Adds the GetMoreResidentsWindow component that the next line fetches without a null
        // check. Its height of 600 is a starting size, since the window is given the panel and the
        // figures to resize it.
        var parts = WindowChrome.Build<GetMoreResidentsWindow>(root, new Vector2(700f, 600f));
        var window = root.GetComponent<GetMoreResidentsWindow>()!;
        window.ShowBlurBackground = true;
        window.CloseOnBackButton = true;
        window.CloseOnClickOutside = true;
        parts.TitleText.SetKeyNoFormat("UI_Residents_More_Title");
        parts.Title.Text = "Need more hands?";
        var body = parts.Body;
        window.CountResidents = Text(body, "Counter", string.Empty, 26f, WindowPalette.Text, new Vector2(0.5f, 1f), new Vector2(0f, -14f),
            new Vector2(600f, 36f), pivot: new Vector2(0.5f, 1f), bold: true);
        // The ways stack from the top; a way that does not apply is hidden and the others close up.
        var options = UiBuild.Child(body, "Options");
        // The counter ends 50 below the body's top, so 64 leaves 14 under it. The 64 and the 16 at
        // the foot are repeated in HeightWithoutOptions and must be changed there too.
        Span(options, Vector2.Zero, Vector2.One, new Vector2(20f, 16f), new Vector2(-20f, -64f));
        var column = options.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 14f;
        // The panel takes the height of the ways shown under the counter (64 over them, 16 under).
        window.Panel = UiBuild.Rect(parts.Panel);
        // Read back from the column, so the height sum uses the gap that is really applied between
        // the ways.
        window.OptionSpacing = column.Spacing;
        // This is what the panel needs before a single way is counted. If two ways and the line
        // are shown, the column adds 118 + 3 + 118 and two gaps of 14, which is 267, so the
        // fitting height is ChromeHeight + 80 + 267.
        window.HeightWithoutOptions = IncomeWindowTemplates.ChromeHeight + 64f + 16f;
        // Child control and expansion stay off, so each way keeps its built size and the height
        // sum above holds.
        column.ChildControlWidth = false;
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = false;
        column.ChildForceExpandHeight = false;
        column.ChildAlignment = LayoutAlignment.UpperCenter;
        // Builds one way as a framed strip with a hint on the left and a button on the right, and
        // appends it to the column. It returns the strip, so the way can be hidden as a whole, and
        // passes the button out separately. The hint ends at 380 and the button starts at 404 of
        // the 620 width.
        SceneObject Option(string name, string text, string caption, Color color, out Orv.Ui.Runtime.ColoredButton button)
        {
            var panel = FramedAt(options, name, Row, RowEdge, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(620f, 118f), new Vector2(0.5f, 1f));
            Text(panel, "Text", text, 22f, WindowPalette.Text, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(360f, 100f), TextAlignment.Left,
                new Vector2(0f, 0.5f));
            button = Action(panel, "Button", caption, color, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(200f, 64f), 24f, new Vector2(1f, 0.5f)).Colored;
            return panel;
        }
        // The order of these calls is the order on screen, because the column stacks its children
        // as they were added.
        window.PanelWelcomeIn = Option("WelcomeIn", "UI_Residents_Welcome_Hint", "UI_Residents_Welcome", WindowPalette.Green, out var welcome);
        window.BtnWelcomeIn = welcome;
        // The divider is a child of the column like the ways, so it takes its own 3 plus a gap.
        // The window gets a reference to it so that it can be hidden when it has nothing to
        // divide.
        var line = UiBuild.Child(options, "Line");
        UiBuild.Place(line, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(560f, 3f), new Vector2(0.5f, 1f));
        UiBuild.Panel(line, RowEdge, raycast: false);
        window.Line = line;
        window.PanelJobTweek = Option("JobTweak", "UI_Residents_Reassign_Hint", "UI_Residents_Reassign", Blue, out var tweak);
        window.BtnJobTweek = tweak;
        window.PanelBuild = Option("Build", "UI_Residents_Build_Hint", "UI_Residents_Build", WindowPalette.Green, out var build);
        window.BtnBuild = build;
    });
}
