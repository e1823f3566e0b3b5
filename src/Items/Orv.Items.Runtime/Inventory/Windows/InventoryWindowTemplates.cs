/*
 * Builds the inventory's UI objects in code: two windows, the slot, line and choice-box templates
 * they use, and the HUD button. Register hands the windows and the HUD button to the catalogue,
 * while the smaller templates travel as properties, from InventoryWindow to its line to the line's
 * slots, and from InventoryUseItemWindow to its contents. Each builder lays out children with the
 * small helpers, adds the behaviour component and assigns the parts that component reads later.
 * Texts left empty, flags left inactive and neutral colours are starting states that the
 * components overwrite when they receive an item.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Orv.Ui.Runtime.Windows;

namespace Orv.Inventory.Runtime.Windows;

/// <summary>The inventory's window templates, built in code and registered under their window keys.</summary>
public static class InventoryWindowTemplates
{
    public const string HudButtonKey = "InventoryHudButton";
    /// <summary>
    /// One value feeds the slot's rectangle, the line's SlotWidth and the window's SlotWidth, so
    /// the drawn size and the slots-per-line calculation stay in step.
    /// </summary>
    public const float SlotSize = 150f;
    public const float SlotSpacing = 16f;
    /// <summary>
    /// SlotSize plus SlotSpacing, 150 + 16, which leaves 8 above and 8 below a slot centred in its
    /// line.
    /// </summary>
    public const float LineHeight = 166f;
    /// <summary>
    /// Width left for the lines: the 1100 panel less 18 on each side for the body and 14 on each
    /// side for the scroll area. InventoryWindow divides it into slots: 1036 / 166 gives 6, and the
    /// 40 left over is too little for a seventh. Change it together with those insets.
    /// </summary>
    public const float ContentWidth = 1036f;

    private static readonly Color Frame = Color.FromBytes(0x1B, 0x1F, 0x2A);
    private static readonly Color Header = Color.FromBytes(0x3A, 0x2F, 0x5E);
    /// <summary>
    /// Also paints the scroll shades, so that items seem to fade into the window's background; the
    /// two uses must keep the same colour.
    /// </summary>
    private static readonly Color Body = Color.FromBytes(0x22, 0x27, 0x34);
    private static readonly Color Panel = Color.FromBytes(0x2A, 0x30, 0x40);
    private static readonly Color Accent = Color.FromBytes(0xF2, 0xB1, 0x3C);
    private static readonly Color Text = Color.FromBytes(0xF4, 0xF1, 0xEA);
    private static readonly Color Muted = Color.FromBytes(0xA9, 0xB0, 0xC2);
    private static readonly Color Green = Color.FromBytes(0x4C, 0xAF, 0x50);
    private static readonly Color Red = Color.FromBytes(0xC6, 0x3F, 0x3F);

    /// <summary>
    /// The window keys are the same WindowName constants that the window classes return from
    /// GetWindowName, and each template carries the key it is registered under.
    /// </summary>
    public static void Register(IContentCatalogue catalogue)
    {
        catalogue.Register(InventoryWindow.WindowName, InventoryWindowTemplate());
        catalogue.Register(InventoryUseItemWindow.WindowName, UseItemWindowTemplate());
        catalogue.Register(HudButtonKey, HudButton());
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = parent.CreateChild(name);
        child.AddComponent<RectTransform>();
        return child;
    }

    /// <summary>
    /// Objects made by Child already have a RectTransform; the fallback covers a template's root,
    /// which arrives from outside these helpers.
    /// </summary>
    private static RectTransform Rect(SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();

    /// <summary>
    /// Pins an object of fixed size to one point of its parent. Both anchors are equal, so
    /// SizeDelta is the real size and position is the offset from that point. Without a pivot the
    /// anchor is used, so an object anchored to a corner grows inwards from it: anchor (1, 1) with
    /// position (-6, -6) sits 6 inside the top right corner.
    /// </summary>
    private static RectTransform Place(SceneObject o, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = Rect(o);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Stretches an object over its parent, less inset on each side. A negative inset makes it
    /// larger: -4 around a 150 slot gives 158, which is how the selectors show as a rim.
    /// </summary>
    private static RectTransform Fill(SceneObject o, float inset = 0f)
    {
        var rt = Rect(o);
        rt.Stretch();
        rt.OffsetMin = new Vector2(inset, inset);
        rt.OffsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    /// <summary>
    /// Reuses an Image already on the object, so painting again recolours it. Pass raycast: false
    /// for decoration lying over a button, or it would take the click meant for the button below.
    /// </summary>
    private static Image Paint(SceneObject o, Color color, bool raycast = true)
    {
        var image = o.GetComponent<Image>() ?? o.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>
    /// Labels do not take raycasts, so a caption covering a button leaves it clickable. Rich text
    /// is on, so markup inside any text written here is interpreted rather than shown.
    /// </summary>
    private static Label Write(SceneObject o, string text, float size, Color color, TextAlignment alignment = TextAlignment.Center, bool wrap = true)
    {
        var label = o.GetComponent<Label>() ?? o.AddComponent<Label>();
        label.RichText = true;
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.WordWrap = wrap;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// The background image becomes the button's target graphic and is also what receives the
    /// click. The caption is returned for callers that set its text later, as the use-item window
    /// does.
    /// </summary>
    private static (Button Button, Label Caption) MakeButton(SceneObject parent, string name, string caption, Color color, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 30f)
    {
        var o = Child(parent, name);
        Place(o, anchor, position, size);
        var image = Paint(o, color);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Child(o, "Caption");
        Fill(label);
        return (button, Write(label, caption, fontSize, Text));
    }

    /// <summary>The frame of a window: full-screen root on its own canvas, dimmed backdrop, panel, header with title and close button, body.</summary>
    private static (T Window, Label Title, SceneObject Body) Chrome<T>(SceneObject root, Vector2 size) where T : WindowBase, new()
    {
        // The root covers the whole screen and its dimming image takes raycasts, so clicks beside
        // the panel land on it instead of on what lies behind the window.
        Rect(root).Stretch();
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        root.AddComponent<CanvasGroup>();
        Paint(root, new Color(0f, 0f, 0f, 0.55f));
        var panel = Child(root, "Panel");
        Place(panel, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Paint(panel, Frame);
        var header = Child(panel, "Header");
        var headerRect = Rect(header);
        // Anchored along the panel's top edge, so the width follows the panel: SizeDelta.X of -12
        // leaves 6 at each side, and an 1100 panel gets an 1088 header.
        headerRect.AnchorMin = new Vector2(0f, 1f);
        headerRect.AnchorMax = new Vector2(1f, 1f);
        headerRect.Pivot = new Vector2(0.5f, 1f);
        headerRect.SizeDelta = new Vector2(-12f, 80f);
        headerRect.AnchoredPosition = new Vector2(0f, -6f);
        Paint(header, Header);
        var titleObject = Child(header, "Title");
        Fill(titleObject, 8f);
        var title = Write(titleObject, string.Empty, 40f, Text, TextAlignment.Center, wrap: false);
        var (close, _) = MakeButton(header, "CloseButton", "X", Red, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(60f, 60f), 34f);
        Rect(close.SceneObject).Pivot = new Vector2(1f, 0.5f);
        var body = Child(panel, "Body");
        var bodyRect = Rect(body);
        bodyRect.Stretch();
        bodyRect.OffsetMin = new Vector2(18f, 18f);
        // The header ends 86 below the panel's top (6 + 80), so 104 leaves the same 18 gap as at
        // the other sides. A 780 high panel thus gets a body 658 high.
        bodyRect.OffsetMax = new Vector2(-18f, -104f);
        Paint(body, Body);
        var window = root.AddComponent<T>();
        window.Canvas = canvas;
        window.CloseButton = close;
        window.CloseOnBackButton = true;
        return (window, title, body);
    }

    /// <summary>A square reward slot: rarity background, caption, amount in the corner and the "new" mark.</summary>
    public static Template Slot() => new("InventoryWindowItem", root =>
    {
        // The top left pivot makes the anchored position that of the slot's top left corner.
        Place(root, new Vector2(0f, 1f), Vector2.Zero, new Vector2(SlotSize, SlotSize), new Vector2(0f, 1f));
        var frame = Paint(root, Frame);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = frame;
        var background = Child(root, "Background");
        // The inset leaves a rim 5 wide of the root's frame colour around the background.
        Fill(background, 5f);
        var image = Paint(background, Panel, raycast: false);
        var caption = Child(root, "Caption");
        Fill(caption, 12f);
        var captionText = Write(caption, string.Empty, 22f, Text);
        var amount = Child(root, "Amount");
        var amountRect = Rect(amount);
        amountRect.AnchorMin = Vector2.Zero;
        amountRect.AnchorMax = new Vector2(1f, 0f);
        amountRect.Pivot = new Vector2(0.5f, 0f);
        amountRect.SizeDelta = new Vector2(-18f, 34f);
        amountRect.AnchoredPosition = new Vector2(0f, 8f);
        var amountText = Write(amount, string.Empty, 26f, Text, TextAlignment.Right, wrap: false);
        var flag = Child(root, "NewFlag");
        Place(flag, new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(54f, 26f), new Vector2(1f, 1f));
        Paint(flag, Red, raycast: false);
        var flagText = Child(flag, "Text");
        Fill(flagText);
        Write(flagText, "NEW", 18f, Text, wrap: false);
        // The flag's active state is itself the "new" state: IsNew reads it, SetItem sets it and
        // ResetNewFlag clears it. It starts inactive so that an unfilled slot does not count as
        // new.
        flag.SetActive(false);
        // Frame and Icon stay unset on the component. LoadBackgroundSprite therefore gives
        // Background the bright rarity colour instead of the deep one, and SetIcon requests no
        // sprite, leaving the caption to name the item.
        var slot = root.AddComponent<InventoryWindowItem>();
        slot.Background = image;
        slot.Caption = captionText;
        slot.AmountText = amountText;
        slot.NewFlag = flag;
        slot.Button = button;
    });

    /// <summary>A line of slots.</summary>
    public static Template Line() => new("InventoryWindowItemsLine", root =>
    {
        var rt = Rect(root);
        rt.SizeDelta = new Vector2(ContentWidth, LineHeight);
        var element = root.AddComponent<LayoutElement>();
        // The content column controls its children's heights, so the line must state its own;
        // without these values the column would not know to reserve 166 for it.
        element.PreferredHeight = LineHeight;
        element.MinHeight = LineHeight;
        var row = root.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = SlotSpacing;
        // The row positions the slots but leaves their size alone, so they stay square and a
        // partly filled last line does not stretch them.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        row.ChildAlignment = LayoutAlignment.MiddleLeft;
        var line = root.AddComponent<InventoryWindowItemsLine>();
        // The line instantiates this template on demand in Show, once for each slot index it has
        // not reached before.
        line.SlotTemplate = Slot();
        line.SlotWidth = SlotSize;
        line.Spacing = SlotSpacing;
    });

    public static Template InventoryWindowTemplate() => new(InventoryWindow.WindowName, root =>
    {
        var (window, title, body) = Chrome<InventoryWindow>(root, new Vector2(1100f, 780f));
        title.Text = "Inventory";
        window.LineTemplate = Line();
        window.SlotWidth = SlotSize;
        window.SlotSpacing = SlotSpacing;
        window.ContentWidth = ContentWidth;
        // Scroll distance over which a shade fades in: UpdateScrollShade divides by it, so 30
        // gives an alpha of 0.5 and 60 or more gives 1.
        window.ShadeGap = 60f;

        var scrollObject = Child(body, "ItemsScroll");
        Fill(scrollObject, 14f);
        var scroll = scrollObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        var viewport = Child(scrollObject, "Viewport");
        Fill(viewport);
        // Invisible, but it still takes raycasts, so the gaps between slots also belong to the
        // scroll area.
        Paint(viewport, Color.Clear);
        viewport.AddComponent<RectMask>();
        var content = Child(viewport, "Content");
        var contentRect = Rect(content);
        // Anchored and pivoted at the top, so the list grows downwards and a larger
        // AnchoredPosition.Y means scrolled further down. KeepTooltipInView relies on that sign
        // when it adds its shift.
        contentRect.AnchorMin = new Vector2(0f, 1f);
        contentRect.AnchorMax = new Vector2(1f, 1f);
        contentRect.Pivot = new Vector2(0.5f, 1f);
        contentRect.SizeDelta = Vector2.Zero;
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 12f;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        var fitter = content.AddComponent<ContentSizeFitter>();
        // The height comes from the children: two lines give 2 × 166 + 12 = 344, and an open
        // tooltip adds 230 + 12 for 586. The viewport is 630 high, so three lines with the
        // tooltip, 764, need scrolling.
        fitter.VerticalFit = FitMode.PreferredSize;
        scroll.Viewport = Rect(viewport);
        scroll.Content = contentRect;
        window.ItemsScroll = scroll;

        // SelectItem moves the selector into the chosen slot and UpdateInventory brings it back
        // here before it removes any slots, so it is not destroyed with one. The stretched anchors
        // fit it to whichever parent it has.
        var selector = Child(content, "Selector");
        Fill(selector, -4f);
        // While it sits in the content, the column would otherwise treat the selector as one more
        // row and add to the scroll height.
        selector.AddComponent<LayoutElement>().IgnoreLayout = true;
        // Raycasts are off so that a click on the selected slot still reaches its button, which is
        // how a second click clears the selection.
        Paint(selector, Accent.WithAlpha(0.35f), raycast: false);
        window.Selector = selector;

        // A child of the content, beside the lines, because Show places it by sibling index
        // directly after the selected line.
        window.Tooltip = Tooltip(content);

        // The shades are created after the scroll area and in the body, so they draw over the
        // items and stay put while the content moves.
        var top = Child(body, "TopShade");
        var topRect = Rect(top);
        topRect.AnchorMin = new Vector2(0f, 1f);
        topRect.AnchorMax = new Vector2(1f, 1f);
        topRect.Pivot = new Vector2(0.5f, 1f);
        topRect.SizeDelta = new Vector2(0f, 40f);
        window.TopShade = Paint(top, Body, raycast: false);
        var bottom = Child(body, "BotShade");
        var bottomRect = Rect(bottom);
        bottomRect.AnchorMin = Vector2.Zero;
        bottomRect.AnchorMax = new Vector2(1f, 0f);
        bottomRect.Pivot = new Vector2(0.5f, 0f);
        bottomRect.SizeDelta = new Vector2(0f, 40f);
        window.BotShade = Paint(bottom, Body, raycast: false);
    });

    private static InventoryWindowTooltip Tooltip(SceneObject content)
    {
        var root = Child(content, "Tooltip");
        var element = root.AddComponent<LayoutElement>();
        // A fixed height for the column to reserve; the title and description fit within it,
        // ending at 60 and 216 below the top.
        element.PreferredHeight = 230f;
        element.MinHeight = 230f;
        Paint(root, Panel, raycast: false);
        // InventoryWindowTooltip wires its controls once and marks itself wired even if some are
        // null, so the slider and buttons must be assigned before its Awake or first Show.
        var tooltip = root.AddComponent<InventoryWindowTooltip>();
        var corner = Child(root, "Corner");
        // Only a starting place: Show replaces X to follow the selected slot and keeps the Y given
        // here.
        Place(corner, new Vector2(0f, 1f), new Vector2(SlotSize / 2f, 12f), new Vector2(28f, 16f), new Vector2(0.5f, 0f));
        Paint(corner, Panel, raycast: false);
        tooltip.Corner = Rect(corner);

        var title = Child(root, "Title");
        // The texts end at 24 + 560 = 584, and the use block starts at 1036 - 20 - 420 = 596.
        // Widening either by more than 12 makes them overlap.
        Place(title, new Vector2(0f, 1f), new Vector2(24f, -16f), new Vector2(560f, 44f), new Vector2(0f, 1f));
        tooltip.TitleLabel = Write(title, string.Empty, 32f, Accent, TextAlignment.Left, wrap: false);
        var desc = Child(root, "Description");
        Place(desc, new Vector2(0f, 1f), new Vector2(24f, -66f), new Vector2(560f, 150f), new Vector2(0f, 1f));
        tooltip.DescLabel = Write(desc, string.Empty, 24f, Muted, TextAlignment.TopLeft);

        var use = Child(root, "UseItemContainer");
        Place(use, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(420f, 200f), new Vector2(1f, 0.5f));
        // Switched as one object: UpdateUseBlock shows it for the two loot box types and hides it
        // for other items.
        tooltip.UseItemContainer = use;
        var (minus, _) = MakeButton(use, "Minus", "-", Header, new Vector2(0f, 1f), new Vector2(0f, -10f), new Vector2(56f, 56f), 36f);
        Rect(minus.SceneObject).Pivot = new Vector2(0f, 1f);
        tooltip.UseMinusButton = minus;
        var (plus, _) = MakeButton(use, "Plus", "+", Header, new Vector2(1f, 1f), new Vector2(0f, -10f), new Vector2(56f, 56f), 36f);
        Rect(plus.SceneObject).Pivot = new Vector2(1f, 1f);
        tooltip.UsePlusButton = plus;
        var sliderObject = Child(use, "Slider");
        // The slider takes 280 of the 308 left between the two 56 wide buttons. Its range is not
        // set here: the tooltip sets the minimum to 1 when wiring and the maximum to the item's
        // quantity.
        Place(sliderObject, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(280f, 20f), new Vector2(0.5f, 0.5f));
        Paint(sliderObject, Frame);
        var fill = Child(sliderObject, "Fill");
        var fillRect = Fill(fill);
        Paint(fill, Accent, raycast: false);
        var slider = sliderObject.AddComponent<Slider>();
        slider.FillRect = fillRect;
        tooltip.UseAmountSlider = slider;
        var amount = Child(use, "Amount");
        Place(amount, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(200f, 36f), new Vector2(0.5f, 1f));
        tooltip.UseAmountText = Write(amount, "1", 28f, Text, wrap: false);
        var total = Child(use, "TotalReceive");
        Place(total, new Vector2(0.5f, 1f), new Vector2(0f, -106f), new Vector2(400f, 30f), new Vector2(0.5f, 1f));
        tooltip.TotalReceiveAmountLabel = Write(total, string.Empty, 22f, Muted, wrap: false);
        var (useButton, _) = MakeButton(use, "UseButton", "Use", Green, new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(240f, 60f), 30f);
        Rect(useButton.SceneObject).Pivot = new Vector2(0.5f, 0f);
        tooltip.UseButton = useButton;
        // Starts hidden; selecting a slot activates it through Show.
        root.SetActive(false);
        return tooltip;
    }

    /// <summary>One content of a choice box.</summary>
    public static Template ChestItem() => new("InventoryWindowChestItem", root =>
    {
        Place(root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 240f));
        var frame = Paint(root, Frame);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = frame;
        var background = Child(root, "Background");
        Place(background, new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(184f, 150f), new Vector2(0.5f, 1f));
        var image = Paint(background, Panel, raycast: false);
        var caption = Child(background, "Caption");
        Fill(caption, 10f);
        var captionText = Write(caption, string.Empty, 22f, Text);
        var amount = Child(root, "Amount");
        // Room for two lines, because with no View assigned SetItem writes the total and then the
        // name: 3 boxes of 500 give a count of 1500 above the name.
        Place(amount, new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(190f, 70f), new Vector2(0.5f, 0f));
        var amountText = Write(amount, string.Empty, 22f, Text);
        var chest = root.AddComponent<InventoryWindowChestItem>();
        chest.Background = image;
        chest.Caption = captionText;
        chest.AmountText = amountText;
        chest.Button = button;
    });

    public static Template UseItemWindowTemplate() => new(InventoryUseItemWindow.WindowName, root =>
    {
        var (window, title, body) = Chrome<InventoryUseItemWindow>(root, new Vector2(900f, 560f));
        // Init fills the title with the box's name, so it is left empty here, unlike the inventory
        // window's fixed title.
        window.TitleText = title;
        window.ContentTemplate = ChestItem();
        var content = Child(body, "Content");
        // Raised by 40 to clear the use button: in the 438 high body the row starts 134 above the
        // bottom, and the button ends at 104.
        Place(content, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(840f, 250f));
        var row = content.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20f;
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        row.ChildAlignment = LayoutAlignment.MiddleCenter;
        window.Content = content.Transform;
        var selector = Child(content, "Selector");
        Fill(selector, -4f);
        // The selector starts inside the row, which would otherwise give it a place among the
        // contents and push them off centre.
        selector.AddComponent<LayoutElement>().IgnoreLayout = true;
        Paint(selector, Accent.WithAlpha(0.35f), raycast: false);
        window.Selector = selector;
        // The caption is empty until Init writes the translated text. The window disables the
        // button when wiring, and SelectReward enables it.
        var (use, caption) = MakeButton(body, "UseButton", string.Empty, Green, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(300f, 80f), 32f);
        Rect(use.SceneObject).Pivot = new Vector2(0.5f, 0f);
        // The window wires its button once, in Awake or Init, whichever comes first, so the button
        // must be assigned by then.
        window.UseButton = use;
        window.UseButtonText = caption;
    });

    /// <summary>The inventory's HUD button with its new-items count.</summary>
    public static Template HudButton() => new(HudButtonKey, root =>
    {
        Place(root, new Vector2(0f, 0f), new Vector2(24f, 24f), new Vector2(120f, 120f), Vector2.Zero);
        var image = Paint(root, Header);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = image;
        var caption = Child(root, "Caption");
        Fill(caption, 6f);
        Write(caption, "Bag", 30f, Text);
        var mark = Child(root, "RedNotification");
        // Pushed 6 beyond the button's top right corner, so the mark overlaps the edge.
        Place(mark, new Vector2(1f, 1f), new Vector2(6f, 6f), new Vector2(40f, 40f), new Vector2(1f, 1f));
        Paint(mark, Red, raycast: false);
        var count = Child(mark, "Count");
        Fill(count);
        var countText = Write(count, "0", 24f, Text, wrap: false);
        // UpdateIndicator shows the mark while there are new items and writes their number over
        // the initial "0".
        mark.SetActive(false);
        var hud = root.AddComponent<InventoryHudButton>();
        // Init attaches the click handler that opens the inventory and skips it while Button is
        // null, so the assignment must come before Init.
        hud.Button = button;
        hud.RedNotification = mark;
        hud.NewItemsAmountText = countText;
    });
}
