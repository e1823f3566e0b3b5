using System.Globalization;
using Orv.AddressablesSystem.Abstractions;
using Orv.ExchangeService.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.QuestSystem.Abstractions;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.Layers;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Core.Runtime.UI.Windows.GetResources;

/// <summary>
/// Where to get gacha tickets when a spin cannot be paid: two exchanges that buy tickets on the spot, a link to the
/// quests window and a link to the next turf mission.
/// </summary>
[WindowName(WindowKeys.GetResourcesWindow)]
public class GetResourcesWindow : WindowBase, Orv.Ui.GameWindows.IGetResourcesWindow
{
    private readonly Dictionary<LinkItem, IExchangeItem> _exchangeLinks = new();

    public LinkItem? OneTicketExchangeLink { get; set; }
    public LinkItem? TenTicketsExchangeLink { get; set; }
    public LinkItem? QuestLink { get; set; }
    public LinkItem? MissionLink { get; set; }
    public HudItemPanel? GemPanel { get; set; }
    public HudItemPanel? TicketPanel { get; set; }
    /// <summary>The caption of an exchange link; its one value is the number of tickets it buys.</summary>
    public Dictionary<LinkItem, Orv.Engine.Ui.Label> ExchangeCaptions { get; } = new();
    /// <summary>The key of an exchange link's caption ("Buy {0} tickets" in English).</summary>
    public const string ExchangeCaptionKey = "UI_GetResources_Buy_Tickets";
    /// <summary>The key of the caption of a link that buys one ticket ("Buy {0} ticket").</summary>
    public const string ExchangeCaptionOneKey = "UI_GetResources_Buy_Ticket";

    public IInventory? Inventory { get; set; }
    public ILocalizationService? Localization { get; set; }
    public IExchangeService? Exchanges { get; set; }
    public IQuestSystem? Quests { get; set; }
    public IStrategicOutpostBuildingsManager? Buildings { get; set; }
    public IMissionSystem? Missions { get; set; }
    public IUILayersManager? Layers { get; set; }

    public event Action? OnRedirected;

    public IReadOnlyDictionary<LinkItem, IExchangeItem> ExchangeLinks => _exchangeLinks;

    public override string GetWindowName() => WindowKeys.GetResourcesWindow;

    public void Inject(IInventory inventory, ILocalizationService localization, IExchangeService exchanges, IQuestSystem quests,
        IStrategicOutpostBuildingsManager buildings, IMissionSystem missions, IUILayersManager layers)
    {
        Inventory = inventory;
        Localization = localization;
        Exchanges = exchanges;
        Quests = quests;
        Buildings = buildings;
        Missions = missions;
        Layers = layers;
    }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        Wire(OneTicketExchangeLink, HandleTicketsLink);
        Wire(TenTicketsExchangeLink, HandleTicketsLink);
        Wire(MissionLink, HandleMissionLink);
        Wire(QuestLink, HandleQuestLink);
    }

    // The window listens to the link's own button, so a press is handled once the window is set up, whenever the
    // link itself starts.
    private static void Wire(LinkItem? link, Action<LinkItem> handler)
    {
        if (link?.Button == null) return;
        link.Button.OnClick.AddListener(() => handler(link));
    }

    /// <summary>Shows the quest link exactly when the quests window can be opened now.</summary>
    public void CheckActiveQuestLink()
    {
        QuestLink?.SceneObject.SetActive(Quests?.IsCanOpenWindow() ?? false);
    }

    protected override void OnShowCallback()
    {
        base.OnShowCallback();
        foreach (var link in Links())
        {
            SetExchangeLink(link);
            if (_exchangeLinks.TryGetValue(link, out var exchange))
            {
                var amount = exchange.Reward.VisibleItems.FirstOrDefault()?.Amount ?? 0;
                if (ExchangeCaptions.TryGetValue(link, out var caption))
                    Orv.Localization.Runtime.LocalizationLabel.Of(caption).SetKeyAndFormatValue(amount == 1 ? ExchangeCaptionOneKey : ExchangeCaptionKey, amount);
                if (link.ButtonText != null) link.ButtonText.Text = exchange.Cost?.ToString(false, true) ?? string.Empty;
            }
            ShowPrice(link);
        }
        if (Inventory != null)
        {
            GemPanel?.Initialize(Inventory);
            TicketPanel?.Initialize(Inventory);
        }
    }

    /// <summary>Whether the link's price can be paid (its face lit or greyed) and whether it takes presses.</summary>
    private void ShowPrice(LinkItem link)
    {
        if (_exchangeLinks.TryGetValue(link, out var exchange))
            link.ShowPrice(exchange.Cost == null || (Inventory != null && Inventory.CheckNotEnoughResources(exchange.Cost, false, out _)));
        link.Interactable = CheckExchangeLinkAvailability(link);
    }

    private IEnumerable<LinkItem> Links()
    {
        if (OneTicketExchangeLink != null) yield return OneTicketExchangeLink;
        if (TenTicketsExchangeLink != null) yield return TenTicketsExchangeLink;
    }

    public void SetExchangeLink(LinkItem item)
    {
        _exchangeLinks.Remove(item);
        if (item.AdditionalData.Length == 0 || !long.TryParse(item.AdditionalData[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            Debugger.LogError("Exchange link hasn't exchange item id");
            return;
        }
        if (Exchanges?.Get(id) is { } exchange) _exchangeLinks[item] = exchange;
        else Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "Exchange item with id {0} not found", id));
    }

    /// <summary>Pressable when the whole price is held, or when exactly one item of it is missing and an offer sells it.</summary>
    public bool CheckExchangeLinkAvailability(LinkItem item)
    {
        if (!_exchangeLinks.TryGetValue(item, out var exchange))
        {
            Debugger.LogError("Exchange item not found");
            return false;
        }
        if (exchange.Cost == null) return true;
        if (Inventory == null) return false;
        return Inventory.CheckNotEnoughResources(exchange.Cost, false, out var canBuy) || canBuy;
    }

    public void HandleTicketsLink(LinkItem item)
    {
        if (!CheckExchangeLinkAvailability(item)) Debugger.LogError("Exchange link shouldn't be clickable");
        if (!_exchangeLinks.TryGetValue(item, out var exchange)) return;
        if (exchange.Cost != null && (Inventory == null || !Inventory.CheckNotEnoughResources(exchange.Cost, true, out _))) return;
        exchange.Apply();
        // What is left may no longer pay for a link.
        foreach (var link in Links()) ShowPrice(link);
        var from = item.ButtonText?.Transform.Position ?? item.Transform.Position;
        foreach (var reward in exchange.Reward.VisibleItems)
            Layers?.FlyFxResource(from, reward, TicketPanel?.Target);
    }

    public void HandleMissionLink(LinkItem item)
    {
        Hide();
        var next = Buildings?.Model.BuildingContexts.FirstOrDefault(b => b.IsUnlocked() && Missions?.IsCompleteMissionByBuildingId(b.BuildingId) == false);
        next?.EnterFocus();
        OnRedirected?.Invoke();
    }

    public void HandleQuestLink(LinkItem item)
    {
        Hide();
        var windows = WindowManager;
        _ = windows?.ShowAsync(WindowKeys.NewQuestWindow);
        OnRedirected?.Invoke();
    }
}
