/*
 * Builds the inventory's UI templates in code: the item grid window, the window for choosing one
 * content of a box, and the HUD button, which Register puts in the catalogue. The smaller
 * templates are not registered but handed down by reference: the grid window gets Line, Line gets
 * Slot, and the choice window gets ChestItem. Each builder lays out child objects, adds the
 * component that drives them and assigns the parts to its properties, so a part left unassigned is
 * unknown to that component. Pictures, Fit and SelectionFrame are shared steps, and the size
 * constants tie slot, line, panel and shades together, so a change to one has to be followed
 * through the others.
 */
using System.Numerics;
using Orv.Core.Runtime.UI;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Ui.Text;
using Orv.Content.GameUi.Windows;
using Orv.Game.Content.GameUi.Windows;
using Orv.Inventory.Runtime.Windows;
using Orv.Localization.Runtime;
using Orv.Ui.Runtime.Windows;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;

namespace Orv.Game.Content.Windows;

/// <summary>The inventory's window templates, built in code and registered under their window keys.</summary>
public static class InventoryWindowTemplates
{
    public const string HudButtonKey = "InventoryHudButton";
    /// <summary>
    /// This is a localization key, not display text: the grid window passes it to SetKeyNoFormat
    /// for its title.
    /// </summary>
    public const string TitleKey = "Inventory";
    public const string UseKey = "UI_Use";
    public const float SlotSize = 150f;
    public const float SlotHeight = 190f;
    /// <summary>
    /// At 16 units this is the gap between slots in a line. Line uses it for the row and its
    /// centring, and the window and line components receive the same value, so their count of slots
    /// per line agrees with the layout.
    /// </summary>
    public const float SlotSpacing = 16f;
    /// <summary>
    /// A line is 190 + 16 = 206 high. The slots are centred vertically in it, which leaves 8 above
    /// and 8 below each, so stacked lines show a gap even before the list adds its own spacing.
    /// </summary>
    public const float LineHeight = SlotHeight + 16f;
    public const float PictureSize = 84f;
    /// <summary>
    /// Distance from the top of the slot's inner tile to the picture's centre, not to its top edge.
    /// With an 84 picture centred 50 down, the picture spans 8 to 92 below that edge.
    /// </summary>
    public const float PictureTop = 50f;
    /// <summary>
    /// Used twice in the tooltip, for the knob's own size and for the inset of its track, so the
    /// knob's reach follows when it is resized.
    /// </summary>
    private const float KnobSize = 36f;
    public const float NamePlateHeight = 54f;
    public const float TooltipHeight = 230f;
    /// <summary>
    /// The window's panel: it stays under the top bar's counters (and clear of the player's badge at its left) at
    /// the screen's reference height, dropped so its top edge keeps below them.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1080f, 624f);
    /// <summary>
    /// Applied as a negative vertical offset on the panel, so a larger value moves the window
    /// further down.
    /// </summary>
    public const float PanelDrop = 32f;
    /// <summary>
    /// Height of the solid part of the lower shade only. The fade strips stand on top of it, so
    /// together they cover 48 + 24 = 72 units from the bottom of the body.
    /// </summary>
    private const float BottomShadeHeight = 48f;
    private const float BottomFadeHeight = 24f;
    private const int BottomFadeSteps = 4;
    /// <summary>
    /// Comes to 1080 − 36 − 28 = 1016. The 1080 repeats PanelSize's width and the 14 matches the
    /// inset given to the items scroll, so changing either there means changing it here, or lines
    /// are centred for the wrong width.
    /// </summary>
    public const float ContentWidth = 1080f - 2f * 18f - 2f * 14f;

    /// <summary>
    /// Each key is also the name its template is created with, and the two window keys come from
    /// the window classes themselves, so a lookup by WindowName finds the matching template.
    /// </summary>
    public static void Register(IContentCatalogue catalogue)
    {
        catalogue.Register(InventoryWindow.WindowName, InventoryWindowTemplate());
        catalogue.Register(InventoryUseItemWindow.WindowName, UseItemWindowTemplate());
        catalogue.Register(HudButtonKey, HudButton());
    }

    /// <summary>
    /// A slot: a frame in the rarity's colour around a deep rarity tile with the item's picture, the amount held on
    /// a strip under the picture, the item's name on a plate at the bottom, and the "new" mark in the corner.
    /// </summary>
    public static Template Slot() => new("InventoryWindowItem", root =>
    {
        // Anchor and pivot are both the top-left corner, so the slot's position is measured from
        // its own top-left. The row that holds it does not control child sizes, so the size set
        // here is the one that shows.
        UiBuild.Place(root, new Vector2(0f, 1f), Vector2.Zero, new Vector2(SlotSize, SlotHeight), new Vector2(0f, 1f));
        var frame = UiBuild.Panel(root, WindowPalette.Frame);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = frame;
        var background = UiBuild.Child(root, "Background");
        // The inset of 4 on every side leaves the frame's colour visible as a border and makes the
        // tile 142 by 182, which is where the SlotSize - 8 and SlotHeight - 8 below come from.
        UiBuild.Fill(background, 4f);
        var image = UiBuild.Panel(background, WindowPalette.Panel, raycast: false);
        Kit.Box(background, "Glow", Kit.Top, Vector2.Zero, new Vector2(SlotSize - 8f, 46f), Color.White.WithAlpha(0.1f), pivot: Kit.Top);
        var slot = root.AddComponent<InventoryWindowItem>();
        // The position is measured from the tile's centre: 182 / 2 − 50 = 41 units up, which puts
        // the picture's centre 50 below the tile's top.
        Pictures(slot, background, new Vector2(0f, (SlotHeight - 8f) / 2f - PictureTop), PictureSize);

        // The strip sits directly on the name plate, from 54 to 84 above the tile's bottom. Its
        // top is therefore 98 below the tile's top, 6 clear of the picture, which ends at 92. A
        // larger picture or a taller plate uses up that gap.
        var strip = Kit.Box(background, "AmountStrip", Kit.Bottom, new Vector2(0f, NamePlateHeight), new Vector2(SlotSize - 8f, 30f),
            Color.Black.WithAlpha(0.38f), pivot: Kit.Bottom);
        // The box is 128 wide in a 142 strip and shifted 4 to the left, so the right-aligned
        // number ends 11 units inside the strip's right edge.
        var amountText = Kit.Text(strip, "Amount", string.Empty, 26f, WindowPalette.Text, Kit.Center, new Vector2(-4f, 0f), new Vector2(SlotSize - 22f, 30f),
            TextAlignment.Right, bold: true);
        // Without wrapping a long amount stays on one line; the strip is only 30 high and has no
        // room for a second.
        amountText.WordWrap = false;

        var plate = Kit.Box(background, "NamePlate", Kit.Bottom, Vector2.Zero, new Vector2(SlotSize - 8f, NamePlateHeight), GamePalette.Navy, pivot: Kit.Bottom);
        var captionText = Kit.Text(plate, "Caption", string.Empty, 19f, WindowPalette.Text, Kit.Center, Vector2.Zero, new Vector2(SlotSize - 16f, NamePlateHeight - 4f),
            bold: true);

        var flag = UiBuild.Child(root, "NewFlag");
        UiBuild.Place(flag, new Vector2(1f, 1f), new Vector2(-4f, -4f), new Vector2(58f, 26f), new Vector2(1f, 1f));
        UiBuild.Panel(flag, WindowPalette.Close, raycast: false);
        var flagText = Kit.Text(flag, "Text", "UI_New_Caps", 16f, WindowPalette.Text, Kit.Center, Vector2.Zero, new Vector2(58f, 26f), bold: true);
        flagText.WordWrap = false;
        // The mark starts hidden, so a slot shows it only after something switches on the object
        // assigned to NewFlag.
        flag.SetActive(false);
        slot.Frame = frame;
        slot.Background = image;
        slot.Caption = captionText;
        slot.AmountText = amountText;
        slot.NewFlag = flag;
        slot.Button = button;
    });

    /// <summary>The label shrinks, down to <paramref name="minSize"/>, until its text fits its box.</summary>
    private static void Fit(Label label, float minSize)
    {
        label.AutoSize = true;
        // The size the label has now becomes the upper limit, so Fit has to be called after the
        // label's font size is set. The chest item's amount, for example, is created at 28 and may
        // shrink to 16.
        label.FontSizeMax = label.FontSize;
        label.FontSizeMin = minSize;
    }

    /// <summary>The view's icon image and the kit's item pictures, all centred at <paramref name="position"/> of <paramref name="parent"/>.</summary>
    private static void Pictures(RewardItemView view, SceneObject parent, Vector2 position, float size)
    {
        var icon = UiBuild.Child(parent, "Icon");
        UiBuild.Place(icon, Kit.Center, position, new Vector2(size, size));
        var iconImage = UiBuild.Panel(icon, Color.White, raycast: false);
        iconImage.PreserveAspect = true;
        // The icon starts hidden and without a picture of its own, so no plain white square shows
        // before the view uses it.
        icon.SetActive(false);
        view.Icon = iconImage;
        var set = ItemKit.ItemPictures(parent, position, size);
        // Pictures are stored by key, so a repeated key replaces the earlier entry, while the
        // tinted list below only grows. Call this once per view, or the tinted entries are added
        // twice.
        foreach (var (key, picture) in set.Pictures) view.FallbackIcons[key] = picture;
        view.RarityTinted.AddRange(set.RarityTinted);
    }

    /// <summary>A line of slots.</summary>
    public static Template Line() => new("InventoryWindowItemsLine", root =>
    {
        var rt = UiBuild.Rect(root);
        rt.SizeDelta = new Vector2(ContentWidth, LineHeight);
        // Minimum and preferred height are both set to the full line height, so a layout that
        // respects them neither squeezes the line nor gives it less room than its slots need.
        var element = root.AddComponent<LayoutElement>();
        element.PreferredHeight = LineHeight;
        element.MinHeight = LineHeight;
        var row = root.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = SlotSpacing;
        // With child control and expansion off in both directions, the row only positions the
        // slots and leaves them at their 150 by 190 size. Switching these on would stretch or
        // shrink them.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        row.ChildAlignment = LayoutAlignment.MiddleLeft;
        // Full lines sit in the middle of the content; a shorter last line starts under them.
        var fit = InventoryWindow.CalculateMaxItemsCount(ContentWidth, SlotSize, SlotSpacing);
        // Half the unused width goes to the left. Six slots take 6 × 150 + 5 × 16 = 980 of 1016,
        // which gives a padding of 18. The padding is worked out from a full line whatever the
        // line really holds, and Max keeps it from going negative when the slots are wider than
        // the content.
        row.Padding = new Padding(MathF.Max(0f, (ContentWidth - fit * SlotSize - (fit - 1) * SlotSpacing) / 2f), 0f, 0f, 0f);
        var line = root.AddComponent<InventoryWindowItemsLine>();
        line.SlotTemplate = Slot();
        line.SlotWidth = SlotSize;
        line.Spacing = SlotSpacing;
    });

    public static Template InventoryWindowTemplate() => new(InventoryWindow.WindowName, root =>
    {
        // Build is given the window type and must run before the GetComponent below, which takes
        // for granted that the component is now on the root.
        var parts = WindowChrome.Build<InventoryWindow>(root, PanelSize);
        UiBuild.Rect(parts.Panel).AnchoredPosition = new Vector2(0f, -PanelDrop);
        var window = root.GetComponent<InventoryWindow>()!;
        var body = parts.Body;
        window.ShowBlurBackground = true;
        window.CloseOnBackButton = true;
        parts.TitleText.SetKeyNoFormat(TitleKey);
        window.LineTemplate = Line();
        // These three values are the same ones Line computes its padding from. If they differed,
        // the window could put a different number of slots in a line than the padding centres.
        window.SlotWidth = SlotSize;
        window.SlotSpacing = SlotSpacing;
        window.ContentWidth = ContentWidth;
        window.ShadeGap = 60f;

        var (scroll, content) = UiBuild.VerticalScroll(body, "ItemsScroll", 12f, inset: 14f);
        window.ItemsScroll = scroll;

        // The chosen slot wears the same gold frame as the use window's chosen content, its colours left clear.
        window.Selector = SelectionFrame(content, SelectorEdge);

        window.Tooltip = Tooltip(content);

        var top = UiBuild.Child(body, "TopShade");
        var topRect = UiBuild.Rect(top);
        // Anchored across the body's whole top edge with a size delta of 0 in width, the shade
        // follows the body's width and hangs 40 units down from the top.
        topRect.AnchorMin = new Vector2(0f, 1f);
        topRect.AnchorMax = new Vector2(1f, 1f);
        topRect.Pivot = new Vector2(0.5f, 1f);
        topRect.SizeDelta = new Vector2(0f, 40f);
        // The shades do not take raycasts, so presses and drags over them still reach the list
        // beneath.
        window.TopShade = UiBuild.Panel(top, WindowPalette.Body, raycast: false);
        var bottom = UiBuild.Child(body, "BotShade");
        var bottomRect = UiBuild.Rect(bottom);
        bottomRect.AnchorMin = Vector2.Zero;
        bottomRect.AnchorMax = new Vector2(1f, 0f);
        bottomRect.Pivot = new Vector2(0.5f, 0f);
        // The lower shade ends the view under the second line: solid over the gap where the next line's top edge would
        // peek in, then clearing upwards in even steps to the line above, so the list reads as running on below.
        bottomRect.SizeDelta = new Vector2(0f, BottomShadeHeight);
        window.BotShade = UiBuild.Panel(bottom, WindowPalette.Body, raycast: false);
        // Each strip is 24 / 4 = 6 high and starts where the previous one ends, at 0, 6, 12 and 18
        // above the solid shade. They are children of the shade's object, so moving or
        // deactivating it takes them along.
        for (var i = 0; i < BottomFadeSteps; i++)
        {
            var step = UiBuild.Child(bottom, "Fade" + i);
            var stepRect = UiBuild.Rect(step);
            stepRect.AnchorMin = new Vector2(0f, 1f);
            stepRect.AnchorMax = new Vector2(1f, 1f);
            // The strip is anchored to the shade's top edge with its pivot at its own bottom, so
            // it grows upwards, outside the solid area.
            stepRect.Pivot = new Vector2(0.5f, 0f);
            stepRect.SizeDelta = new Vector2(0f, BottomFadeHeight / BottomFadeSteps);
            stepRect.AnchoredPosition = new Vector2(0f, i * BottomFadeHeight / BottomFadeSteps);
            // Opacity falls by a fifth per strip: 0.8, 0.6, 0.4 and 0.2 for i from 0 to 3.
            // Dividing by the step count plus one keeps the last strip faintly visible and the
            // first one short of solid.
            UiBuild.Panel(step, WindowPalette.Body.WithAlpha(1f - (i + 1f) / (BottomFadeSteps + 1f)), raycast: false);
        }
        // While more lines wait below, a gold arrow on the lower shade says the list scrolls on.
        Kit.Rotated(Orv.Content.GameUi.Hud.HudArt.IconAt(bottom, "MoreBelow", "arrow_up", Kit.Bottom, new Vector2(0f, 18f), 30f), 180f);
    });

    /// <summary>
    /// The selection mark: four gold edges around the card it is moved onto, <paramref name="outset"/> outside its
    /// border, hollow so the card keeps its own colours. Starts under <paramref name="parent"/>, out of its layout.
    /// </summary>
    public static SceneObject SelectionFrame(SceneObject parent, float outset)
    {
        var selector = UiBuild.Child(parent, "Selector");
        // A negative inset makes the frame larger than its parent by the outset on every side.
        // Because it fills whatever parent it has, it takes the size of the card it is put under.
        UiBuild.Fill(selector, -outset);
        // Needed because the frame starts under a layout group, which would otherwise give it a
        // place of its own among the lines or cards.
        selector.AddComponent<LayoutElement>().IgnoreLayout = true;
        UiBuild.Edges(selector, WindowPalette.Accent, SelectorEdge);
        return selector;
    }

    private static InventoryWindowTooltip Tooltip(SceneObject content)
    {
        var root = UiBuild.Child(content, "Tooltip");
        // The tooltip is a row of the scrolled list, and this reserves its 230 units of height
        // there while it is active.
        var element = root.AddComponent<LayoutElement>();
        element.PreferredHeight = TooltipHeight;
        element.MinHeight = TooltipHeight;
        UiBuild.Panel(root, WindowPalette.Panel, raycast: false);
        var tooltip = root.AddComponent<InventoryWindowTooltip>();
        // The pointer spans a slot's width from the slot's left edge, so its arrow sits over the slot's middle.
        var corner = UiBuild.Child(root, "Corner");
        // The pivot is the bottom-left corner and the anchor the tooltip's top-left, so this strip
        // stands on the top edge, outside the panel.
        UiBuild.Place(corner, new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(SlotSize, 16f), Vector2.Zero);
        // A 24 square turned by 45 degrees and centred on the panel's top edge: about 17 units of
        // its tip rise above, and the lower half blends into the panel because both have the same
        // colour.
        Kit.Rotated(Kit.Box(corner, "Arrow", Kit.Bottom, Vector2.Zero, new Vector2(24f, 24f), WindowPalette.Panel, pivot: Kit.Center), 45f);
        tooltip.Corner = UiBuild.Rect(corner);

        var tile = Kit.Framed(root, "Picture", new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(150f, 150f), WindowPalette.Body, GamePalette.Border, 4f,
            new Vector2(0f, 0.5f));
        // Framed returns the inner tile, and its border is the parent object. Both are expected to
        // carry an Image, and the view needs them separately, one as background and one as frame.
        var tileImage = tile.GetComponent<Image>()!;
        var frameImage = tile.Parent!.GetComponent<Image>()!;
        var preview = tile.AddComponent<RewardItemView>();
        Pictures(preview, tile, Vector2.Zero, 104f);
        preview.Background = tileImage;
        preview.Frame = frameImage;
        tooltip.Preview = preview;

        var title = UiBuild.Child(root, "Title");
        // The text column starts at 196, which is the picture's offset of 24 plus its width of 150
        // and a gap of 22. The description below uses the same start, so move both if the
        // picture's size changes.
        UiBuild.Place(title, new Vector2(0f, 1f), new Vector2(196f, -22f), new Vector2(390f, 44f), new Vector2(0f, 1f));
        UiBuild.Text(title, string.Empty, 32f, WindowPalette.Accent, TextAlignment.Left, wrap: false).FontStyle = UiFontStyle.Bold;
        // The localization label is added to the object that already holds the text, and the
        // tooltip keeps this label rather than the text, so titles are set through localization.
        tooltip.TitleLabel = title.AddComponent<LocalizationLabel>();
        var desc = UiBuild.Child(root, "Description");
        UiBuild.Place(desc, new Vector2(0f, 1f), new Vector2(196f, -74f), new Vector2(390f, 136f), new Vector2(0f, 1f));
        UiBuild.Text(desc, string.Empty, 24f, WindowPalette.Text, TextAlignment.TopLeft);
        tooltip.DescLabel = desc.AddComponent<LocalizationLabel>();

        var use = UiBuild.Child(root, "UseItemContainer");
        UiBuild.Place(use, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(420f, 200f), new Vector2(1f, 0.5f));
        tooltip.UseItemContainer = use;
        var (minus, _) = UiBuild.Button(use, "Minus", "-", WindowPalette.Header, new Vector2(0f, 1f), new Vector2(0f, -10f), new Vector2(56f, 56f), 36f);
        // The pivot is set after the button is made so that its top-left corner, not its middle,
        // lines up with the container's left edge. Plus does the same with its top-right corner.
        UiBuild.Rect(minus.SceneObject).Pivot = new Vector2(0f, 1f);
        tooltip.UseMinusButton = minus;
        var (plus, _) = UiBuild.Button(use, "Plus", "+", WindowPalette.Header, new Vector2(1f, 1f), new Vector2(0f, -10f), new Vector2(56f, 56f), 36f);
        UiBuild.Rect(plus.SceneObject).Pivot = new Vector2(1f, 1f);
        tooltip.UsePlusButton = plus;
        var sliderObject = UiBuild.Child(use, "Slider");
        // The track is 280 wide in a container of 420, leaving 70 on each side. The 56 wide
        // buttons fit there with 14 to spare.
        UiBuild.Place(sliderObject, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(280f, 20f), new Vector2(0.5f, 0.5f));
        UiBuild.Panel(sliderObject, WindowPalette.Frame);
        var fill = UiBuild.Child(sliderObject, "Fill");
        var fillRect = UiBuild.Fill(fill);
        UiBuild.Panel(fill, WindowPalette.Accent, raycast: false);
        var slider = sliderObject.AddComponent<Slider>();
        slider.FillRect = fillRect;
        // The knob's centre travels a knob's radius inside either end, so at the ends it stays on its track and clear
        // of the buttons beside it.
        var knobTrack = UiBuild.Child(sliderObject, "HandleSlideArea");
        var knobTrackRect = UiBuild.Fill(knobTrack);
        // Half the knob, 18 units, is taken off each end of the track. The right side needs a
        // negative value because OffsetMax is measured from the right edge.
        knobTrackRect.OffsetMin = new Vector2(KnobSize / 2f, 0f);
        knobTrackRect.OffsetMax = new Vector2(-KnobSize / 2f, 0f);
        UiBuild.SliderKnob(slider, knobTrack, 20f, KnobSize, Color.White);
        tooltip.UseAmountSlider = slider;
        var amount = UiBuild.Child(use, "Amount");
        UiBuild.Place(amount, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(200f, 36f), new Vector2(0.5f, 1f));
        tooltip.UseAmountText = UiBuild.Text(amount, "1", 28f, WindowPalette.Text, wrap: false);
        var total = UiBuild.Child(use, "TotalReceive");
        UiBuild.Place(total, new Vector2(0.5f, 1f), new Vector2(0f, -106f), new Vector2(400f, 30f), new Vector2(0.5f, 1f));
        UiBuild.Text(total, string.Empty, 22f, WindowPalette.Muted, wrap: false);
        tooltip.TotalReceiveAmountLabel = total.AddComponent<LocalizationLabel>();
        var (useButton, useCaption) = Kit.Button(use, "UseButton", UseKey, GamePalette.Green, GamePalette.GreenDark, new Vector2(0.5f, 0f), new Vector2(0f, 6f),
            new Vector2(240f, 64f), 30f, UseKey);
        UiBuild.Rect(useButton.SceneObject).Pivot = new Vector2(0.5f, 0f);
        // The caption keeps the text from UseKey, so the tooltip gets no reference to it, unlike
        // the choice window, which is given its button's caption to fill.
        _ = useCaption;
        tooltip.UseButton = useButton;
        // Hidden last, once all parts are in place, so the list opens without a tooltip row.
        root.SetActive(false);
        return tooltip;
    }

    /// <summary>One content of a choice box: its picture on a rarity tile, then the amount received and its name.</summary>
    public static Template ChestItem() => new("InventoryWindowChestItem", root =>
    {
        UiBuild.Place(root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 250f));
        var frame = UiBuild.Panel(root, WindowPalette.Frame);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = frame;
        var inner = UiBuild.Child(root, "Inner");
        UiBuild.Fill(inner, 4f);
        UiBuild.Panel(inner, GamePalette.Navy, raycast: false);
        var background = UiBuild.Child(inner, "Background");
        // The picture tile takes the upper 156 of the inner card's 242 units. The remaining 86
        // hold the amount, from 44 to 78 above the bottom, and under it the name, from 6 to 44.
        UiBuild.Place(background, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(192f, 156f), new Vector2(0.5f, 1f));
        var image = UiBuild.Panel(background, WindowPalette.Panel, raycast: false);
        Kit.Box(background, "Glow", Kit.Top, Vector2.Zero, new Vector2(192f, 50f), Color.White.WithAlpha(0.1f), pivot: Kit.Top);
        var chest = root.AddComponent<InventoryWindowChestItem>();
        // This has to come before the ItemView below is filled, because it is what sets
        // chest.Icon, which that view shares.
        Pictures(chest, background, Vector2.Zero, 112f);
        var amountText = Kit.Text(inner, "Amount", string.Empty, 28f, WindowPalette.Text, new Vector2(0.5f, 0f), new Vector2(0f, 44f), new Vector2(176f, 34f),
            bold: true, pivot: new Vector2(0.5f, 0f));
        amountText.WordWrap = false;
        // The amount stays on one line, so a long one can fit its 176 wide box only by shrinking,
        // down to 16.
        Fit(amountText, 16f);
        var nameText = Kit.Text(inner, "Name", string.Empty, 20f, WindowPalette.Muted, new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(176f, 38f),
            pivot: new Vector2(0.5f, 0f));
        Fit(nameText, 12f);
        // The card carries two components over the same parts: the chest item and a general item
        // view it refers to through View. Both hold the same icon and amount label, so a change
        // made through one shows in the other.
        var view = root.AddComponent<ItemView>();
        view.Icon = chest.Icon;
        view.IconRectTransform = chest.Icon == null ? null : UiBuild.Rect(chest.Icon.SceneObject);
        view.ValueText = amountText;
        chest.View = view;
        chest.Frame = frame;
        chest.Background = image;
        chest.AmountText = amountText;
        chest.Caption = nameText;
        chest.Button = button;
    });

    /// <summary>How far the chosen content's frame stands out of its card, and the frame's width.</summary>
    public const float SelectorOutset = 8f;
    /// <summary>
    /// Width of the gold edges in both windows. The grid window also uses it as the outset, whereas
    /// the choice window places its frame SelectorOutset away.
    /// </summary>
    public const float SelectorEdge = 6f;

    public static Template UseItemWindowTemplate() => new(InventoryUseItemWindow.WindowName, root =>
    {
        var parts = WindowChrome.Build<InventoryUseItemWindow>(root, new Vector2(900f, 560f));
        var window = root.GetComponent<InventoryUseItemWindow>()!;
        var body = parts.Body;
        window.ShowBlurBackground = true;
        window.CloseOnBackButton = true;
        window.TitleText = parts.Title;
        window.ContentTemplate = ChestItem();
        var content = UiBuild.Child(body, "Content");
        // Lifted 40 above the body's middle to leave room for the use button at the bottom.
        UiBuild.Place(content, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(840f, 260f));
        var row = content.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20f;
        // The row leaves the cards at their own size and only spaces and centres them: three take
        // 3 × 200 + 2 × 20 = 640 of the 840 available.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        row.ChildAlignment = LayoutAlignment.MiddleCenter;
        window.Content = content.Transform;
        // The chosen content wears a bold gold frame around its card, its own colours left clear inside.
        var selector = SelectionFrame(content, SelectorOutset);
        window.Selector = selector;
        // The player takes one of the contents.
        UiBuild.TextAt(body, "Prompt", "UI_Choose_One", 26f, WindowPalette.Muted, new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(800f, 34f),
            pivot: new Vector2(0.5f, 1f));
        // The button is made without a caption, and the label is passed to the window as
        // UseButtonText so that the window can supply the words.
        var (use, caption) = UiBuild.Button(body, "UseButton", string.Empty, WindowPalette.Green, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(300f, 80f), 32f);
        caption.FontStyle = UiFontStyle.Bold;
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
        UiBuild.Text(caption, "UI_Hud_Bag", 30f, WindowPalette.Text);
        var mark = UiBuild.Child(root, "RedNotification");
        // Anchor and pivot are the top-right corner and the offset is positive, so the mark sticks
        // out 6 units beyond the button's corner.
        UiBuild.Place(mark, new Vector2(1f, 1f), new Vector2(6f, 6f), new Vector2(40f, 40f), new Vector2(1f, 1f));
        UiBuild.Panel(mark, WindowPalette.Close, raycast: false);
        var count = UiBuild.Child(mark, "Count");
        UiBuild.Fill(count);
        var countText = UiBuild.Text(count, "0", 24f, WindowPalette.Text, wrap: false);
        // Hidden with a count of 0 to begin with; the HUD component receives the mark and the
        // number separately, so showing one and updating the other are two steps.
        mark.SetActive(false);
        var hud = root.AddComponent<InventoryHudButton>();
        hud.Button = button;
        hud.RedNotification = mark;
        hud.NewItemsAmountText = countText;
    });
}
