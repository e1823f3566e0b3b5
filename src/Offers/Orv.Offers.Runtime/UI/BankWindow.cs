/*
 * Sells gem packs through one slot per product group, where a limited better deal can stand in for
 * the plain pack. On opening, BankWindowController groups the active bank offers, builds the slot
 * contents and passes them to BankWindowView, which hands one to each BankItem. A click travels
 * back up the same way to the controller, which checks the price, takes the offer and updates the
 * slot in place. The controller also keeps the link from each limited offer to its plain one and
 * follows the gem item in the inventory until the window hides.
 */
using System.Globalization;
using Offer.View.Rpc;
using Orv.AddressablesSystem.Abstractions;
using Orv.Cost.Abstractions;
using Orv.Engine;
using Orv.Localization.Runtime;
using Orv.Engine.Ui;
using Orv.Inventory.Abstractions;
using Orv.Offers.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Offers.Runtime.UI.Windows.Bank;

/// <summary>The bank: the window of gem packs, key "BankWindow".</summary>
[WindowName(WindowKeys.BankWindow)]
public abstract class BankWindow : WindowBase
{
}

/// <summary>The slot of one product group: the plain pack, or the limited better deal while it lasts.</summary>
public sealed class BankItem : Component
{
    /// <summary>What one slot sells; changed in place as the deal is taken.</summary>
    public sealed class Item
    {
        public int OfferId { get; set; }
        /// <summary>
        /// How many times the deal is left, or null for a plain pack, which has no limit.
        /// </summary>
        public int? Limit { get; set; }
        public long Amount { get; set; }
        /// <summary>
        /// What the deal gives on top of Amount, which holds the plain pack's amount even while the
        /// deal is on sale.
        /// </summary>
        public long BonusAmount { get; set; }
        public ICost Price { get; set; } = new Orv.Cost.Abstractions.Cost();
    }

    private bool _wired;

    public LocalizationLabel? AmountText { get; set; }
    public LocalizationLabel? LimitText { get; set; }
    public SceneObject? BonusBadge { get; set; }
    public Label? BonusBadgeText { get; set; }
    /// <summary>The ribbon that marks the slot's deal as limited; shown while the slot holds one.</summary>
    public SceneObject? DealRibbon { get; set; }
    public ColoredButton? Button { get; set; }
    public Item? Data { get; private set; }

    public event Action<BankItem>? OnClicked;

    protected override void Awake() => Wire();

    private void Wire()
    {
        // Awake and SetData both come here, and the flag keeps one click from being reported
        // twice. Without a button the flag stays unset, so a later SetData tries again.
        if (_wired || Button?.Button == null) return;
        _wired = true;
        Button.Button.OnClick.AddListener(() => OnClicked?.Invoke(this));
    }

    public void SetData(Item item)
    {
        Wire();
        Data = item;
        LimitText?.SceneObject.SetActive(item.Limit != null);
        DealRibbon?.SetActive(item.Limit != null);
        if (item.Limit is { } limit) LimitText?.SetFormatValue(limit);
        // An amount of 120 reads "+120", while zero or less gives no text, in step with the badge
        // being hidden.
        var bonus = item.BonusAmount >= 1 ? "+" + item.BonusAmount.ToString(CultureInfo.InvariantCulture) : string.Empty;
        AmountText?.SetFormatValues(item.Amount, bonus);
        BonusBadge?.SetActive(item.BonusAmount > 0);
        if (BonusBadgeText != null) BonusBadgeText.Text = bonus;
        if (Button == null) return;
        // The button shows either its title or a price: an item with an empty price keeps the
        // title and hides the cost.
        Button.SetTitleVisible(item.Price.Items.Count == 0);
        if (item.Price.Items.Count > 0)
        {
            Button.ShowCost();
            Button.SetCost(item.Price, false, true, true);
        }
        else
        {
            Button.HideCost();
        }
    }
}

/// <summary>The bank's slots and its gem and cash counts.</summary>
public sealed class BankWindowView : Component
{
    /// <summary>The slots' contents, in slot order.</summary>
    public sealed record Data(IReadOnlyList<BankItem.Item> Items);

    private bool _wired;

    public BankItem[] BankItems { get; set; } = [];
    public Label? DiamondsAmountText { get; set; }
    /// <summary>The cash count: the packs are paid in cash.</summary>
    public HudItemPanel? CashPanel { get; set; }

    public event Action<BankItem>? OnItemClicked;

    protected override void Awake() => Wire();

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        // The slots are hooked up once, so BankItems has to be assigned before the first Awake or
        // SetData.
        foreach (var item in BankItems) item.OnClicked += slot => OnItemClicked?.Invoke(slot);
    }

    public void SetData(Data data)
    {
        Wire();
        for (var i = 0; i < BankItems.Length; i++)
        {
            // With six slots and four items the last two slots are hidden; items beyond the number
            // of slots are not shown.
            var shown = i < data.Items.Count;
            BankItems[i].SceneObject.SetActive(shown);
            if (shown) BankItems[i].SetData(data.Items[i]);
        }
    }

    public void UpdateDiamonds(long amount)
    {
        if (DiamondsAmountText != null) DiamondsAmountText.Text = string.Format(CultureInfo.InvariantCulture, "{0}", amount);
    }

    public bool TryGetBankItem(int offerId, out BankItem? item)
    {
        // A slot that was never filled has null Data and so matches no id. The first match wins.
        item = BankItems.FirstOrDefault(b => b.Data?.OfferId == offerId);
        return item != null;
    }
}

/// <summary>
/// The bank window: every active offer placed in the bank, grouped by product into one slot per group, smallest
/// pack first. A group's limited deal takes the slot while it lasts, showing its bonus over the plain pack and how
/// many times it is left; taking it gives the rewards, shows them and counts the deal down, and the slot turns back
/// into the plain pack once the deal is used up.
/// </summary>
public sealed class BankWindowController : BankWindow
{
    /// <summary>The offers of one product group.</summary>
    public sealed record LinkedOffers(OfferView? UnlimitedOffer, OfferView? LimitedOffer);

    /// <summary>
    /// From a limited offer's id to the id of the plain pack that takes its slot once the deal is
    /// used up.
    /// </summary>
    private readonly Dictionary<int, int> _linkedOffers = new();
    /// <summary>
    /// Rewards by offer id, for the reward window after a purchase and for finding the gem item to
    /// follow.
    /// </summary>
    private readonly Dictionary<int, IRewards> _offersRewards = new();
    private IInventory _inventory = null!;
    private IOffersModel _offersModel = null!;
    /// <summary>
    /// Also marks the subscription: while it is set, InitInventoryItem does not subscribe a second
    /// time.
    /// </summary>
    private IInventoryItem? _inventoryItem;
    private bool _wired;

    public BankWindowView? View { get; set; }

    /// <summary>The sound played when the bank opens.</summary>
    public string OpenSound { get; set; } = Orv.AudioSystem.Abstractions.SoundIds.BankOpen;

    /// <summary>The window's music, played while it shows.</summary>
    public string Music { get; set; } = Orv.AudioSystem.Abstractions.SoundIds.Music.Shop;

    public IReadOnlyDictionary<int, int> Links => _linkedOffers;

    public void Inject(IInventory inventory, IOffersModel offersModel, ITimeSystem timeSystem)
    {
        _ = timeSystem;
        _inventory = inventory;
        _offersModel = offersModel;
        // Has no effect until OnInitialize has filled _offersRewards; the call made there covers
        // the first opening.
        InitInventoryItem();
    }

    public override string GetWindowName() => WindowKeys.BankWindow;

    protected override void Awake()
    {
        base.Awake();
        if (_wired || View == null) return;
        _wired = true;
        View.OnItemClicked += OnItemClicked;
    }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        var groups = new List<(string Sku, OfferView? Unlimited, OfferView? Limited)>();
        foreach (var offer in _offersModel.GetAllActiveOffers().ToList())
        {
            var id = (int)offer.OfferId;
            // An offer without client data, or one placed elsewhere, is not sold here.
            if (!_offersModel.TryGetOfferClientData(id, out var client) || client?.Placement != OfferPlacement.Bank) continue;
            _offersRewards[id] = new Rewards(offer.Reward ?? []);
            var sku = offer.SkuGroupId ?? string.Empty;
            var index = groups.FindIndex(g => g.Sku == sku);
            if (index < 0)
            {
                groups.Add((sku, null, null));
                index = groups.Count - 1;
            }
            var group = groups[index];
            // Remaining below 1 marks the plain pack and anything else the limited deal. If a
            // group has two of one kind, the later one stays.
            groups[index] = offer.Remaining < 1 ? group with { Unlimited = offer } : group with { Limited = offer };
        }
        var items = new List<BankItem.Item>();
        foreach (var (sku, unlimited, limited) in groups)
        {
            // Without a plain pack there is no amount to measure the bonus from and nothing to
            // fall back to, so the group gets no slot.
            if (unlimited == null)
            {
                Debugger.Log("BankWindowController: Sku " + sku + " has no unlimited offer");
                continue;
            }
            var amount = FirstAmount(unlimited);
            if (limited != null)
            {
                // Kept for UpdateBoutItem, which needs the plain pack's id when the deal runs out.
                _linkedOffers[(int)limited.OfferId] = (int)unlimited.OfferId;
                // With a plain pack of 100 and a deal of 150 the slot shows 100 and a bonus of 50,
                // while its id and price are the deal's, so a click takes the deal.
                items.Add(new BankItem.Item
                {
                    OfferId = (int)limited.OfferId, Limit = limited.Remaining, Amount = amount, BonusAmount = FirstAmount(limited) - amount,
                    Price = OfferPrices.Cost(limited, _inventory),
                });
            }
            else
            {
                items.Add(new BankItem.Item { OfferId = (int)unlimited.OfferId, Amount = amount, Price = OfferPrices.Cost(unlimited, _inventory) });
            }
        }
        // Sorted by the plain amount, so a deal does not move its slot. Equal amounts keep the
        // order in which their groups were found.
        View?.SetData(new BankWindowView.Data(items.OrderBy(i => i.Amount).ToList()));
        View?.CashPanel?.Initialize(_inventory);
        InitInventoryItem();
        ButtonAction.PlaySound(World, Music);
        ButtonAction.PlaySound(World, OpenSound);
    }

    /// <summary>
    /// Only the first reward counts towards the shown amount; an offer without rewards counts as 0.
    /// </summary>
    private static long FirstAmount(OfferView offer) => offer.Reward is { Count: > 0 } list ? list[0].Amount : 0;

    /// <summary>The gem count follows the item the first bank offer gives, while the window is shown.</summary>
    private void InitInventoryItem()
    {
        if (_offersRewards.Count == 0 || _inventoryItem != null) return;
        var first = _offersRewards.Values.First().VisibleItems.FirstOrDefault();
        if (first == null || _inventory.GetItemByTypeAndId(first.Type, first.Id) is not { } item) return;
        _inventoryItem = item;
        item.OnValueChanged += UpdateGemsAmount;
        // The event reports only later changes, so the current amount is shown once by hand.
        UpdateGemsAmount(item);
    }

    private void UpdateGemsAmount(IInventoryItem item) => View?.UpdateDiamonds(item.Quantity);

    private void OnItemClicked(BankItem slot)
    {
        // A null limit does not match the "below 1" pattern, so plain packs pass and only a
        // used-up deal is ignored.
        if (slot.Data is not { } item || item.Limit is < 1) return;
        if (_offersModel == null) return;
        // A free item skips this check. A price the player cannot cover ends here, before the
        // offer is taken.
        if (item.Price.Items.Count > 0 && !_inventory.IsHasItems(item.Price))
        {
            _inventory.CheckNotEnoughResources(item.Price, false, out _);
            return;
        }
        // A refused offer leaves the slot as it was, with no reward window and no countdown.
        if (!_offersModel.TakeOffer(item.OfferId)) return;
        UpdateBoutItem(item.OfferId);
    }

    private void UpdateBoutItem(int offerId)
    {
        if (View == null || !View.TryGetBankItem(offerId, out var slot) || slot?.Data is not { } item) return;
        // Looked up by the id just taken, before the code below may switch the slot to the plain
        // pack's id.
        if (_offersRewards.TryGetValue(offerId, out var rewards))
            _ = WindowManager?.ShowAsync(WindowKeys.RewardWindow, w => (w as IRewardWindow)?.UpdateRewards(rewards));
        if (item.Limit is { } limit)
        {
            item.Limit = limit - 1;
            // A limit of 2 drops to 1 and the deal stays. The next purchase brings it to 0, and
            // Remove then both yields the plain id and deletes the link, so the switch happens
            // once.
            if (item.Limit < 1 && _linkedOffers.Remove(offerId, out var plain))
            {
                item.OfferId = plain;
                item.Limit = null;
                // Amount needs no change, as it already holds the plain pack's amount.
                item.BonusAmount = 0;
                // If the plain offer is no longer active, the slot keeps the price it had.
                if (_offersModel.TryGetActiveOffer(plain, out var offer) && offer != null) item.Price = OfferPrices.Cost(offer, _inventory);
            }
        }
        slot.SetData(item);
    }

    protected override void OnHideCallback()
    {
        base.OnHideCallback();
        ButtonAction.StopSound(World, Music);
        // A hidden window must not go on receiving inventory changes. Clearing the field
        // afterwards lets the next opening subscribe again.
        if (_inventoryItem != null) _inventoryItem.OnValueChanged -= UpdateGemsAmount;
        _inventoryItem = null;
    }
}
