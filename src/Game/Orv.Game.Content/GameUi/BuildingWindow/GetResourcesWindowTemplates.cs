/*
 * Builds and registers the template of one window whose body holds two item counters above a
 * column of four link rows. Window runs the build: the chrome comes first, since it brings the
 * window component, then Counter and Link each make a piece of the scene and return its component,
 * which is stored on the window. Link also writes to the window itself, adding the captions of the
 * exchange rows to ExchangeCaptions, so it needs that component before any row is made.
 */
using System.Numerics;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Core.Runtime.UI.Windows.GetResources;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Ui.Text;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;
using static Orv.Game.Content.GameUi.BuildingWindow.BuildingWindowTemplates;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.BuildingWindow;

/// <summary>The window that tells where to get gacha tickets.</summary>
public static class GetResourcesWindowTemplates
{
    /// <summary>
    /// Travels through Link as text and ends up as the single entry of the row's AdditionalData.
    /// </summary>
    public const string OneTicketExchangeId = "1";
    public const string TenTicketsExchangeId = "4";
    /// <summary>The item the window sells and counts: the gacha's own ticket, with the picture the gacha and the bag show.</summary>
    public const string TicketItem = "gacha_ticket";

    public static void Register(IContentCatalogue catalogue) => catalogue.Register(WindowKeys.GetResourcesWindow, Window());

    public static Template Window() => new(WindowKeys.GetResourcesWindow, root =>
    {
        var parts = WindowChrome.Build<GetResourcesWindow>(root, V(900f, 620f));
        parts.TitleText.SetKeyNoFormat("UI_GetTickets_Title");
        parts.Title.Text = "Get Tickets";
        // The lookup relies on Build having put the component on the root, so Build has to run
        // first.
        var window = root.GetComponent<GetResourcesWindow>()!;
        window.ShowBlurBackground = true;
        UiBuild.Panel(parts.Body, Navy);
        window.GemPanel = Counter(parts.Body, "Gems", "gems", -150f);
        window.TicketPanel = Counter(parts.Body, "Tickets", TicketItem, 150f);
        // Four rows of 88 take 352 of the 400 in height, which leaves 48 for the gaps; a fifth row
        // would need a taller column.
        var column = Column(parts.Body, "Links", V(0.5f, 1f), V(0f, -90f), V(820f, 400f), 12f);
        window.OneTicketExchangeLink = Link(column, "OneTicket", TicketItem, Gold, OneTicketExchangeId, window);
        window.TenTicketsExchangeLink = Link(column, "TenTickets", TicketItem, Gold, TenTicketsExchangeId, window);
        // The two links that lead elsewhere look alike: the same green go button under the same caption.
        // Each shows the picture of the HUD's button it leads to: the quest list's clipboard, the turf mission's target.
        window.QuestLink = Link(column, "Quests", null, Green, null, window, "UI_GetTickets_Quests", "UI_Go_Caps", hudIcon: "tasks");
        window.MissionLink = Link(column, "Mission", null, Green, null, window, "UI_GetTickets_Missions", "UI_Go_Caps", hudIcon: "target");
    });

    private static HudItemPanel Counter(SceneObject body, string name, string item, float x)
    {
        var box = Box(body, name + "Counter", V(0.5f, 1f), V(x, -16f), V(260f, 60f), NavyLight, border: true);
        // With the pivot at the top, -16 is the gap between the body's top and the box's top. With
        // a centred pivot, half of the 60 would rise from there and the box would stand 14 above
        // the body.
        UiBuild.Rect(box).Pivot = V(0.5f, 1f);
        Text(box, "Icon", "<sprite=\"" + item + "\" index=0>", 40f, V(0f, 0.5f), V(34f, 0f), V(56f, 56f));
        var value = Text(box, "Value", "0", 32f, V(0f, 0.5f), V(84f, 0f), V(160f, 50f), TextAlignment.Left);
        UiBuild.Rect(value.SceneObject).Pivot = V(0f, 0.5f);
        value.FontStyle = UiFontStyle.Bold;
        var panel = box.AddComponent<HudItemPanel>();
        panel.IdItem = item;
        panel.TxtValue = value;
        return panel;
    }

    /// <summary>
    /// The hudIcon wins when both pictures are given, and with neither the tile stays empty. A null
    /// exchangeId makes a plain row: no AdditionalData, and no caption recorded on the window.
    /// </summary>
    private static LinkItem Link(SceneObject column, string name, string? icon, Color color, string? exchangeId, GetResourcesWindow window,
        string caption = "", string button = "", string? hudIcon = null)
    {
        var row = UiBuild.Child(column, name);
        UiBuild.Rect(row).SizeDelta = V(820f, 88f);
        row.AddComponent<LayoutElement>().PreferredHeight = 88f;
        UiBuild.Panel(row, Border, raycast: false);
        var inner = UiBuild.Child(row, "Inner");
        // The inset of 3 lets the row's own panel show round the inner one as its border.
        UiBuild.Fill(inner, 3f);
        UiBuild.Panel(inner, NavyLight, raycast: false);
        // Every link's picture sits on the same dark tile (a ticket on gold would not show).
        var mark = Box(inner, "Mark", V(0f, 0.5f), V(14f, 0f), V(60f, 60f), Navy, border: true);
        UiBuild.Rect(mark).Pivot = V(0f, 0.5f);
        if (hudIcon != null) Orv.Content.GameUi.Hud.HudArt.IconAt(mark, "Icon", hudIcon, V(0.5f, 0.5f), Vector2.Zero, 48f);
        else if (icon != null) Text(mark, "Icon", "<sprite=\"" + icon + "\" index=0>", 40f, V(0.5f, 0.5f), Vector2.Zero, V(60f, 60f)).FontStyle = UiFontStyle.Bold;
        var text = Text(inner, "Caption", caption, 30f, V(0f, 0.5f), V(94f, 0f), V(440f, 60f), TextAlignment.Left);
        UiBuild.Rect(text.SceneObject).Pivot = V(0f, 0.5f);
        text.FontStyle = UiFontStyle.Bold;
        var (btn, btnText) = UiBuild.Button(inner, "Button", button, color, V(1f, 0.5f), V(-12f, 0f), V(220f, 64f), 30f);
        UiBuild.Rect(btn.SceneObject).Pivot = V(1f, 0.5f);
        btnText.FontStyle = UiFontStyle.Bold;
        var link = row.AddComponent<LinkItem>();
        link.Button = btn;
        link.ButtonText = btnText;
        link.Face = btn.SceneObject.GetComponent<Image>();
        if (exchangeId != null)
        {
            link.AdditionalData = [exchangeId];
            // Exchange rows are built with an empty caption, so the label is kept under its link,
            // where it can be found and given its text.
            window.ExchangeCaptions[link] = text;
        }
        return link;
    }
}
