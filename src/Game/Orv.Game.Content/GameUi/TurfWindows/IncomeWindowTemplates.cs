/*
 * Builds the window for collecting turf income and the window that shows how income has changed,
 * with a row template for each. Both windows take their frame and component from WindowChrome,
 * then hand the component a parent for the rows, the row template and the controls it drives. Rows
 * and windows start with placeholder icons and texts, to be filled through the assigned fields.
 * The change window also gets the figures for sizing its panel by its number of rows, so the row
 * height, list spacing and margins are tied together through shared constants.
 */
using System.Numerics;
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

/// <summary>The income collection and income-change windows, built in code.</summary>
public static class IncomeWindowTemplates
{
    public static Template ProducedRow() => new("ProducedIncomItem", root =>
    {
        UiBuild.Place(root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 170f));
        var frame = Framed(root, "Frame", Row, RowEdge);
        var face = UiBuild.Icon(root, "Icon", IconIds.Cash, new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(84f, 84f), pivot: new Vector2(0.5f, 1f));
        // Measured from the bottom, the value takes 10 to 44 and the name 44 to 66. The icon's
        // lower edge is at 170 - 14 - 84 = 72, so 6 stays free under it.
        var name = Text(root, "Name", string.Empty, 18f, WindowPalette.Muted, new Vector2(0.5f, 0f), new Vector2(0f, 44f), new Vector2(140f, 22f),
            pivot: new Vector2(0.5f, 0f));
        var value = Text(root, "Value", string.Empty, 28f, WindowPalette.Green, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(140f, 34f),
            pivot: new Vector2(0.5f, 0f), bold: true);
        // The picture and amount go through a general ItemView, while the resource's name belongs
        // to the item itself. Both components sit on the root, and the item reaches the view by
        // reference.
        var view = root.AddComponent<ItemView>();
        view.Icon = face;
        view.IconRectTransform = UiBuild.Rect(face.SceneObject);
        view.ValueText = value;
        var item = root.AddComponent<ProducedIncomItem>();
        item.View = view;
        item.ResourceName = name;
    });

    public static Template IncomeWindow() => new(WindowKeys.TurfIncomeWindow, root =>
    {
        var parts = WindowChrome.Build<BuildingIncomeWindow>(root, new Vector2(860f, 560f));
        var window = root.GetComponent<BuildingIncomeWindow>()!;
        window.ShowBlurBackground = true;
        window.CloseOnBackButton = true;
        window.CloseOnClickOutside = true;
        parts.TitleText.SetKeyNoFormat("UI_Income_Title");
        parts.Title.Text = "Turf income";
        var body = parts.Body;
        Text(body, "Caption", "UI_Income_Caption", 22f, WindowPalette.Muted, new Vector2(0.5f, 1f),
            new Vector2(0f, -16f), new Vector2(760f, 30f), pivot: new Vector2(0.5f, 1f));
        // The strip hangs from the body's top edge and is 250 - 58 = 192 high, enough for the
        // 176-high row of items inside it.
        var shelf = FramedSpan(body, "Shelf", Color.FromBytes(0x1E, 0x23, 0x30), RowEdge, new Vector2(0f, 1f), Vector2.One, new Vector2(24f, -250f), new Vector2(-24f, -58f));
        // Items are 150 wide with gaps of 18, so four take 654 of the 760 and a fifth would need
        // 822.
        window.ItemParent = HorizontalRow(shelf, "Items", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 176f), 18f, alignment: LayoutAlignment.MiddleCenter);
        // The hint covers the whole shelf as a separate object, so the window can switch it
        // without touching the items. It is left active here.
        var empty = UiBuild.Child(shelf, "Empty");
        UiBuild.Fill(empty);
        UiBuild.Text(empty, "UI_Income_Empty", 24f, WindowPalette.Muted);
        window.EmptyHint = empty;
        Text(body, "StoreCaption", "UI_Income_Store", 20f, WindowPalette.Muted, new Vector2(0f, 0f), new Vector2(40f, 126f), new Vector2(200f, 24f),
            TextAlignment.Left, new Vector2(0f, 0f), bold: true);
        // From the bottom up, the claim button takes 12 to 74, the bar 84 to 122 and its caption
        // 126 to 150, so a change in one height has to be carried to those above.
        window.ProgressBar = Bar(body, "Store", new Vector2(0.5f, 0f), new Vector2(0f, 84f), new Vector2(740f, 38f), WindowPalette.Accent, new Vector2(0.5f, 0f));
        // The time is attached to the parent of the object that Bar returns, so it keeps its place
        // when that object's own size changes. This relies on Bar returning an object that has a
        // parent.
        window.TxtOnBar = Text(window.ProgressBar.SceneObject.Transform.Parent!.SceneObject, "Time", "00:00:00", 24f, WindowPalette.Text,
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 34f), bold: true);
        var claim = Action(body, "Claim", "UI_Income_Collect", WindowPalette.Green, new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(280f, 62f), 28f,
            new Vector2(0.5f, 0f));
        window.ClaimBtn = claim.Button;
        window.ItemTemplate = ProducedRow();
    });

    /// <summary>The height of one row of the income change window.</summary>
    public const float ChangeRowHeight = 76f;

    /// <summary>The room a window's chrome takes from its panel's height (the header and the body's margins).</summary>
    public const float ChromeHeight = WindowChrome.HeaderHeight + 36f;

    /// <summary>The gap between the rows of a turf window's list.</summary>
    public const float ListSpacing = 10f;

    /// <summary>
    /// One line of the change list: the resource's icon, the rate before, an arrow and the rate
    /// after.
    /// </summary>
    public static Template ChangeRow() => new("ChangeIncomeItem", root =>
    {
        UiBuild.Rect(root).SizeDelta = new Vector2(600f, ChangeRowHeight);
        var element = root.AddComponent<LayoutElement>();
        element.PreferredHeight = ChangeRowHeight;
        // The minimum equals the preferred height, so the layout cannot squeeze a row. The
        // window's height sum counts on rows of exactly this size.
        element.MinHeight = ChangeRowHeight;
        var frame = Framed(root, "Frame", Row, RowEdge);
        var icon = UiBuild.Icon(root, "Icon", IconIds.Cash, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(56f, 56f), pivot: new Vector2(0f, 0.5f));
        // The rates stand centred in fixed columns either side of the arrow, the captions over the list in the same columns.
        var current = Text(root, "Current", string.Empty, 24f, WindowPalette.Text, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(200f, 40f),
            TextAlignment.Center, bold: true);
        // Replaces the placement given to Text with a box tied to the left half of the row. In a
        // row 600 wide it runs from 88 to 300 - 44 = 256.
        Span(current.SceneObject, new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(BeforeColumnLeft, -20f), new Vector2(-ArrowColumnHalf, 20f));
        var arrowImage = UiBuild.Icon(root, "Arrow", IconIds.ChangeArrow, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72f, 54f), WindowPalette.Green);
        var changed = Text(root, "Changed", string.Empty, 24f, WindowPalette.Text, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(200f, 40f),
            TextAlignment.Center, bold: true);
        // The counterpart in the right half: in a row 600 wide it runs from 344 to 600 - 16 = 584.
        Span(changed.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(1f, 0.5f), new Vector2(ArrowColumnHalf, -20f), new Vector2(-AfterColumnRight, 20f));
        // Each rate reads on one line ("12 per minute"), shrinking to its box rather than breaking.
        current.WordWrap = false;
        changed.WordWrap = false;
        var item = root.AddComponent<ChangeIncomeItem>();
        item.IconRes = icon;
        item.IconArrow = arrowImage;
        item.TxtCurrentIncome = current;
        item.TxtChangedIncome = changed;
    });

    /// <summary>Where a change row's rate before the change begins (past the resource's icon), and where the one after ends.</summary>
    private const float BeforeColumnLeft = 88f;
    private const float AfterColumnRight = 16f;
    /// <summary>Half the room the arrow keeps between the two rates.</summary>
    private const float ArrowColumnHalf = 44f;
    /// <summary>The room the change list keeps from the window's sides.</summary>
    private const float ChangeListMargin = 20f;

    public static Template ChangeWindow() => new(WindowKeys.ChangeIncomeWindow, root =>
    {
        var parts = WindowChrome.Build<ChangeIncomeWindow>(root, new Vector2(720f, 540f));
        var window = root.GetComponent<ChangeIncomeWindow>()!;
        // The panel takes the height of its rows: the chrome, the line and captions over the list and the button under
        // it (92 each side), and the list's padding; each row adds its height and the gap to the next.
        window.Panel = UiBuild.Rect(parts.Panel);
        // One row and the gap after it, 76 + 10 = 86.
        window.RowStep = ChangeRowHeight + ListSpacing;
        // Each row step includes a trailing gap, so one ListSpacing is taken off for the last row.
        // Besides the header this comes to 36 + 184 + 8 - 10 = 218, so three rows need 218 + 258 =
        // 476 plus the header.
        window.HeightWithoutRows = ChromeHeight + 2f * 92f + 8f - ListSpacing;
        // Five rows already pass this limit, since 218 + 5 * 86 = 648 even before the header is
        // counted.
        window.MaxHeight = 620f;
        window.ShowBlurBackground = true;
        window.CloseOnBackButton = true;
        parts.TitleText.SetKeyNoFormat("UI_Income_Changed_Title");
        parts.Title.Text = "Income changed";
        var body = parts.Body;
        window.AssignedInfo = Text(body, "Assigned", string.Empty, 26f, WindowPalette.Text, new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(640f, 40f),
            pivot: new Vector2(0.5f, 1f));
        var before = Text(body, "Before", "UI_Income_Before", 18f, WindowPalette.Muted, new Vector2(0f, 1f), Vector2.Zero, new Vector2(160f, 22f), TextAlignment.Center,
            bold: true);
        // Captions hang from the body while the rates sit in rows inset by the list's margin, so
        // the margin is added: 20 + 88 = 108. The inner edge needs no such shift because equal
        // margins keep both centres in line. The caption ends at 86, 6 above the list.
        Span(before.SceneObject, new Vector2(0f, 1f), new Vector2(0.5f, 1f), new Vector2(ChangeListMargin + BeforeColumnLeft, -86f), new Vector2(-ArrowColumnHalf, -64f));
        var after = Text(body, "After", "UI_Income_After", 18f, WindowPalette.Muted, new Vector2(1f, 1f), Vector2.Zero, new Vector2(160f, 22f), TextAlignment.Center,
            bold: true);
        Span(after.SceneObject, new Vector2(0.5f, 1f), new Vector2(1f, 1f), new Vector2(ArrowColumnHalf, -86f), new Vector2(-ChangeListMargin - AfterColumnRight, -64f));
        var list = UiBuild.Child(body, "List");
        // The 92 at top and bottom is the same 92 counted twice in HeightWithoutRows, so the two
        // must change together.
        Span(list, Vector2.Zero, Vector2.One, new Vector2(ChangeListMargin, 92f), new Vector2(-ChangeListMargin, -92f));
        window.IncomeItemsParent = List(list, "Rows");
        window.ItemTemplate = ChangeRow();
        // The button takes 14 to 76 from the bottom, which leaves 16 below the list's edge at 92.
        var ok = Action(body, "Ok", "UI_Income_Great", WindowPalette.Green, new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(240f, 62f), 28f, new Vector2(0.5f, 0f));
        window.ExitButton = ok.Button;
    });
}
