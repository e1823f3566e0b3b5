/*
 * Builds the inventory's object trees in code: the main window, the use-item window and the HUD
 * button. Register puts these three in the catalogue, while the smaller templates travel inside
 * them: InventoryWindowTemplate carries Line, which carries Slot, and UseItemWindowTemplate
 * carries ChestItem. Each template's delegate receives a root object, adds children to it, and
 * then stores references to them on the component that drives that piece. The size constants are
 * shared between the layout groups and the window components, so both work from the same measures.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Orv.Inventory.Runtime.Windows;
using Orv.Localization.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Content.Windows;

/// <summary>The inventory's window templates, built in code and registered under their window keys.</summary>
public static class InventoryWindowTemplates
{
    public const string HudButtonKey = "InventoryHudButton";
    public const string TitleKey = "Inventory";
    public const float SlotSize = 150f;
    public const float SlotSpacing = 16f;
    /// <summary>
    /// One slot plus one gap: 150 + 16 = 166. Change it together with SlotSize and SlotSpacing.
    /// </summary>
    public const float LineHeight = 166f;
    /// <summary>
    /// Six slots with their gaps need 6 × 150 + 5 × 16 = 980 and fit; a seventh would need 1146.
    /// </summary>
    public const float ContentWidth = 1036f;

    public static void Register(IContentCatalogue catalogue)
    {
        catalogue.Register(InventoryWindow.WindowName, InventoryWindowTemplate());
        catalogue.Register(InventoryUseItemWindow.WindowName, UseItemWindowTemplate());
        catalogue.Register(HudButtonKey, HudButton());
    }

    /// <summary>A square reward slot: rarity background, caption, amount in the corner and the "new" mark.</summary>
    public static Template Slot() => new("InventoryWindowItem", root =>
    {
        UiBuild.Place(root, new Vector2(0f, 1f), Vector2.Zero, new Vector2(SlotSize, SlotSize), new Vector2(0f, 1f));
        var frame = UiBuild.Panel(root, WindowPalette.Frame);
        var button = root.AddComponent<Button>();
        // The frame is the button's graphic. The panels laid over it are built with raycast: false
        // so that they don't take the pointer from it.
        button.TargetGraphic = frame;
        var background = UiBuild.Child(root, "Background");
        // The inset of 5 leaves the frame showing as a border around the background.
        UiBuild.Fill(background, 5f);
        var image = UiBuild.Panel(background, WindowPalette.Panel, raycast: false);
        var caption = UiBuild.Child(root, "Caption");
        UiBuild.Fill(caption, 12f);
        var captionText = UiBuild.Text(caption, string.Empty, 22f, WindowPalette.Text);
        var amount = UiBuild.Child(root, "Amount");
        var amountRect = UiBuild.Rect(amount);
        // The anchors stretch the amount along the bottom edge. A size delta of -18 then makes it
        // 150 - 18 = 132 wide, and it stands 34 high, 8 above the edge.
        amountRect.AnchorMin = Vector2.Zero;
        amountRect.AnchorMax = new Vector2(1f, 0f);
        amountRect.Pivot = new Vector2(0.5f, 0f);
        amountRect.SizeDelta = new Vector2(-18f, 34f);
        amountRect.AnchoredPosition = new Vector2(0f, 8f);
        var amountText = UiBuild.Text(amount, string.Empty, 26f, WindowPalette.Text, TextAlignment.Right, wrap: false);
        var flag = UiBuild.Child(root, "NewFlag");
        UiBuild.Place(flag, new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(54f, 26f), new Vector2(1f, 1f));
        UiBuild.Panel(flag, WindowPalette.Close, raycast: false);
        var flagText = UiBuild.Child(flag, "Text");
        UiBuild.Fill(flagText);
        UiBuild.Text(flagText, "NEW", 18f, WindowPalette.Text, wrap: false);
        // The mark starts hidden and is handed over as NewFlag, so that the item can switch it on.
        flag.SetActive(false);
        // The component gets its parts by reference, so these links don't depend on the children's
        // names or order.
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
        var rt = UiBuild.Rect(root);
        rt.SizeDelta = new Vector2(ContentWidth, LineHeight);
        // The layout element states the line's height to the parent's layout; the minimum equals
        // the preferred height, so a line isn't squeezed when space is short.
        var element = root.AddComponent<LayoutElement>();
        element.PreferredHeight = LineHeight;
        element.MinHeight = LineHeight;
        var row = root.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = SlotSpacing;
        // With child control and forced expansion off, slots keep their own 150 × 150 size and
        // stay packed to the left.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        row.ChildAlignment = LayoutAlignment.MiddleLeft;
        var line = root.AddComponent<InventoryWindowItemsLine>();
        // The line receives the slot template along with the width and gap used here; Spacing has
        // to agree with the row's own spacing above.
        line.SlotTemplate = Slot();
        line.SlotWidth = SlotSize;
        line.Spacing = SlotSpacing;
    });

    public static Template InventoryWindowTemplate() => new(InventoryWindow.WindowName, root =>
    {
        var parts = WindowChrome.Build<InventoryWindow>(root, new Vector2(1100f, 640f));
        // WindowChrome.Build puts the window component on the root, so this lookup must come after
        // it.
        var window = root.GetComponent<InventoryWindow>()!;
        var body = parts.Body;
        window.ShowBlurBackground = true;
        window.CloseOnBackButton = true;
        parts.TitleText.SetKeyNoFormat(TitleKey);
        // The window gets the same slot width, gap and content width that the line template is
        // built from, so its figures match the real layout.
        window.LineTemplate = Line();
        window.SlotWidth = SlotSize;
        window.SlotSpacing = SlotSpacing;
        window.ContentWidth = ContentWidth;
        window.ShadeGap = 60f;

        var (scroll, content) = UiBuild.VerticalScroll(body, "ItemsScroll", 12f, inset: 14f);
        window.ItemsScroll = scroll;

        // The selector lives in the scroll content and so moves with the items. IgnoreLayout keeps
        // it from taking a row of its own, and the inset of -4 lets it reach 4 units beyond its
        // parent on each side.
        var selector = UiBuild.Child(content, "Selector");
        UiBuild.Fill(selector, -4f);
        selector.AddComponent<LayoutElement>().IgnoreLayout = true;
        UiBuild.Panel(selector, WindowPalette.Accent.WithAlpha(0.35f), raycast: false);
        window.Selector = selector;

        // The tooltip is also a child of the scroll content, but it does take part in the layout,
        // as a row among the lines.
        window.Tooltip = Tooltip(content);

        // Both shades are added to the body after the scroll, so they draw over its edges. They
        // take no raycasts, which leaves dragging and tapping to the items below. This one spans
        // the full width at the top, 40 high.
        var top = UiBuild.Child(body, "TopShade");
        var topRect = UiBuild.Rect(top);
        topRect.AnchorMin = new Vector2(0f, 1f);
        topRect.AnchorMax = new Vector2(1f, 1f);
        topRect.Pivot = new Vector2(0.5f, 1f);
        topRect.SizeDelta = new Vector2(0f, 40f);
        window.TopShade = UiBuild.Panel(top, WindowPalette.Body, raycast: false);
        var bottom = UiBuild.Child(body, "BotShade");
        var bottomRect = UiBuild.Rect(bottom);
        bottomRect.AnchorMin = Vector2.Zero;
        bottomRect.AnchorMax = new Vector2(1f, 0f);
        bottomRect.Pivot = new Vector2(0.5f, 0f);
        bottomRect.SizeDelta = new Vector2(0f, 40f);
        window.BotShade = UiBuild.Panel(bottom, WindowPalette.Body, raycast: false);
    });

    /// <summary>
    /// Builds the tooltip directly into the given content and returns its component, not a
    /// template, because the window holds just one. It is left inactive at the end, after its parts
    /// are wired.
    /// </summary>
    private static InventoryWindowTooltip Tooltip(SceneObject content)
    {
        var root = UiBuild.Child(content, "Tooltip");
        var element = root.AddComponent<LayoutElement>();
        // The fixed height is what the tooltip claims between the lines of the scroll.
        element.PreferredHeight = 230f;
        element.MinHeight = 230f;
        UiBuild.Panel(root, WindowPalette.Panel, raycast: false);
        var tooltip = root.AddComponent<InventoryWindowTooltip>();
        var corner = UiBuild.Child(root, "Corner");
        // The corner sits above the tooltip's top edge, centred at 150 / 2 = 75 from the left,
        // which is half a slot in. It is kept as a reference so the tooltip can reach it.
        UiBuild.Place(corner, new Vector2(0f, 1f), new Vector2(SlotSize / 2f, 12f), new Vector2(28f, 16f), new Vector2(0.5f, 0f));
        UiBuild.Panel(corner, WindowPalette.Panel, raycast: false);
        tooltip.Corner = UiBuild.Rect(corner);

        var title = UiBuild.Child(root, "Title");
        UiBuild.Place(title, new Vector2(0f, 1f), new Vector2(24f, -16f), new Vector2(560f, 44f), new Vector2(0f, 1f));
        // The text goes on first and the localization label is added to the same object after it.
        // The description and the total below follow the same order.
        UiBuild.Text(title, string.Empty, 32f, WindowPalette.Accent, TextAlignment.Left, wrap: false);
        tooltip.TitleLabel = title.AddComponent<LocalizationLabel>();
        var desc = UiBuild.Child(root, "Description");
        UiBuild.Place(desc, new Vector2(0f, 1f), new Vector2(24f, -66f), new Vector2(560f, 150f), new Vector2(0f, 1f));
        UiBuild.Text(desc, string.Empty, 24f, WindowPalette.Muted, TextAlignment.TopLeft);
        tooltip.DescLabel = desc.AddComponent<LocalizationLabel>();

        var use = UiBuild.Child(root, "UseItemContainer");
        // With a tooltip 1036 wide, this block starts at 1036 - 20 - 420 = 596, clear of the title
        // and description, which end at 24 + 560 = 584.
        UiBuild.Place(use, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(420f, 200f), new Vector2(1f, 0.5f));
        tooltip.UseItemContainer = use;
        var (minus, _) = UiBuild.Button(use, "Minus", "-", WindowPalette.Header, new Vector2(0f, 1f), new Vector2(0f, -10f), new Vector2(56f, 56f), 36f);
        // The pivot is set after the button is built and matches its anchor corner, so the button
        // lies inside the container. The plus and use buttons do the same at their own edges.
        UiBuild.Rect(minus.SceneObject).Pivot = new Vector2(0f, 1f);
        tooltip.UseMinusButton = minus;
        var (plus, _) = UiBuild.Button(use, "Plus", "+", WindowPalette.Header, new Vector2(1f, 1f), new Vector2(0f, -10f), new Vector2(56f, 56f), 36f);
        UiBuild.Rect(plus.SceneObject).Pivot = new Vector2(1f, 1f);
        tooltip.UsePlusButton = plus;
        var sliderObject = UiBuild.Child(use, "Slider");
        // Centred in the 420-wide container, the slider runs from 70 to 350, leaving 14 units to
        // the buttons on either side.
        UiBuild.Place(sliderObject, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(280f, 20f), new Vector2(0.5f, 0.5f));
        UiBuild.Panel(sliderObject, WindowPalette.Frame);
        var fill = UiBuild.Child(sliderObject, "Fill");
        var fillRect = UiBuild.Fill(fill);
        // The fill takes no raycasts, so the pointer reaches the track that carries the slider.
        UiBuild.Panel(fill, WindowPalette.Accent, raycast: false);
        var slider = sliderObject.AddComponent<Slider>();
        slider.FillRect = fillRect;
        tooltip.UseAmountSlider = slider;
        var amount = UiBuild.Child(use, "Amount");
        UiBuild.Place(amount, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(200f, 36f), new Vector2(0.5f, 1f));
        tooltip.UseAmountText = UiBuild.Text(amount, "1", 28f, WindowPalette.Text, wrap: false);
        var total = UiBuild.Child(use, "TotalReceive");
        UiBuild.Place(total, new Vector2(0.5f, 1f), new Vector2(0f, -106f), new Vector2(400f, 30f), new Vector2(0.5f, 1f));
        UiBuild.Text(total, string.Empty, 22f, WindowPalette.Muted, wrap: false);
        tooltip.TotalReceiveAmountLabel = total.AddComponent<LocalizationLabel>();
        var (useButton, _) = UiBuild.Button(use, "UseButton", "Use", WindowPalette.Green, new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(240f, 60f), 30f);
        UiBuild.Rect(useButton.SceneObject).Pivot = new Vector2(0.5f, 0f);
        tooltip.UseButton = useButton;
        root.SetActive(false);
        return tooltip;
    }

    /// <summary>One content of a choice box.</summary>
    public static Template ChestItem() => new("InventoryWindowChestItem", root =>
    {
        // The size matters here: the row that holds these items doesn't control its children's
        // sizes.
        UiBuild.Place(root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 240f));
        var frame = UiBuild.Panel(root, WindowPalette.Frame);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = frame;
        var background = UiBuild.Child(root, "Background");
        UiBuild.Place(background, new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(184f, 150f), new Vector2(0.5f, 1f));
        var image = UiBuild.Panel(background, WindowPalette.Panel, raycast: false);
        // The caption is a child of the background, not of the root as in Slot, so it stays within
        // the picture.
        var caption = UiBuild.Child(background, "Caption");
        UiBuild.Fill(caption, 10f);
        var captionText = UiBuild.Text(caption, string.Empty, 22f, WindowPalette.Text);
        var amount = UiBuild.Child(root, "Amount");
        // Below the picture 240 - 8 - 150 = 82 units remain; the amount fills 6 to 76 of them.
        UiBuild.Place(amount, new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(190f, 70f), new Vector2(0.5f, 0f));
        var amountText = UiBuild.Text(amount, string.Empty, 22f, WindowPalette.Text);
        var chest = root.AddComponent<InventoryWindowChestItem>();
        chest.Background = image;
        chest.Caption = captionText;
        chest.AmountText = amountText;
        chest.Button = button;
    });

    public static Template UseItemWindowTemplate() => new(InventoryUseItemWindow.WindowName, root =>
    {
        var parts = WindowChrome.Build<InventoryUseItemWindow>(root, new Vector2(900f, 560f));
        // As in the inventory window, the component exists only once the chrome has been built.
        var window = root.GetComponent<InventoryUseItemWindow>()!;
        var body = parts.Body;
        window.ShowBlurBackground = true;
        window.CloseOnBackButton = true;
        window.TitleText = parts.Title;
        window.ContentTemplate = ChestItem();
        var content = UiBuild.Child(body, "Content");
        // Three items take 3 × 200 + 2 × 20 = 640 of the 840 units; a fourth would bring it to
        // 860.
        UiBuild.Place(content, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(840f, 250f));
        var row = content.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20f;
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        row.ChildAlignment = LayoutAlignment.MiddleCenter;
        window.Content = content.Transform;
        var selector = UiBuild.Child(content, "Selector");
        UiBuild.Fill(selector, -4f);
        // Without this the selector would count as an item in the row and push the centred choices
        // aside.
        selector.AddComponent<LayoutElement>().IgnoreLayout = true;
        UiBuild.Panel(selector, WindowPalette.Accent.WithAlpha(0.35f), raycast: false);
        window.Selector = selector;
        // The caption starts empty and is passed on as UseButtonText, so the window supplies the
        // wording.
        var (use, caption) = UiBuild.Button(body, "UseButton", string.Empty, WindowPalette.Green, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(300f, 80f), 32f);
        UiBuild.Rect(use.SceneObject).Pivot = new Vector2(0.5f, 0f);
        window.UseButton = use;
        window.UseButtonText = caption;
    });

    /// <summary>The inventory's HUD button with its new-items count.</summary>
    public static Template HudButton() => new(HudButtonKey, root =>
    {
        UiBuild.Place(root, new Vector2(0f, 0f), new Vector2(24f, 24f), new Vector2(120f, 120f), Vector2.Zero);
        var image = UiBuild.Panel(root, WindowPalette.Header);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = image;
        var caption = UiBuild.Child(root, "Caption");
        UiBuild.Fill(caption, 6f);
        UiBuild.Text(caption, "Bag", 30f, WindowPalette.Text);
        var mark = UiBuild.Child(root, "RedNotification");
        // The offset of 6 on both axes lets the mark stick out past the button's top right corner.
        UiBuild.Place(mark, new Vector2(1f, 1f), new Vector2(6f, 6f), new Vector2(40f, 40f), new Vector2(1f, 1f));
        UiBuild.Panel(mark, WindowPalette.Close, raycast: false);
        var count = UiBuild.Child(mark, "Count");
        UiBuild.Fill(count);
        var countText = UiBuild.Text(count, "0", 24f, WindowPalette.Text, wrap: false);
        // Hiding the mark hides the count too, since the count is its child.
        mark.SetActive(false);
        var hud = root.AddComponent<InventoryHudButton>();
        hud.Button = button;
        hud.RedNotification = mark;
        hud.NewItemsAmountText = countText;
    });
}
