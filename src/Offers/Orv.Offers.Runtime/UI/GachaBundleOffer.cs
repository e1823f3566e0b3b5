/*
 * Shows one offer and sells it through its buy button. Inject must run before Init, which reads
 * the offer from the model, builds one reward item per visible reward and sets up the button. Init
 * also remembers the gacha window if it is open. A click runs TakeOffer, which checks the price
 * against the inventory, asks the model to take the offer, then opens the reward window at once or
 * waits for OnOpenWindow to report the gacha window. OnDestroy ends that wait and closes an open
 * tooltip.
 */
using System.Globalization;
using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Hints.Runtime;
using Orv.Inventory.Abstractions;
using Orv.Offers.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.GameWindows;
using Orv.Ui.Layers;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Offers.Runtime.UI.Windows.Gacha;

/// <summary>
/// The panel of an offer placed in the gacha: its rewards, its benefit and the buy button with its price. Taking it
/// shows the rewards in the reward window, over the gacha window once that is on top again.
/// </summary>
public sealed class GachaBundleOffer : OfferViewBase
{
    public const string TooltipSource = "offer_reward";

    private IOffersModel _offersModel = null!;
    private IInventory _inventory = null!;
    private int _offerId;
    /// <summary>
    /// Starts as an empty list, so Rewards can be read before Init.
    /// </summary>
    private IRewards _rewards = new Rewards(new List<IReward>());
    private IHintsLayer? _hintsLayer;
    /// <summary>
    /// Holds the id of the tooltip this panel opened, or null. The callback passed in ShowTooltip
    /// clears it, so OnDestroy closes only a tooltip still recorded here.
    /// </summary>
    private TooltipType? _tooltipId;
    private WindowBase? _gachaWindow;
    private IWindowManager _windowManager = null!;
    private IUILayersManager _layers = null!;
    private bool _listening;
    private bool _wired;

    public Template? RewardItemTemplate { get; set; }
    public Transform? RewardContainer { get; set; }
    public ColoredButton? BuyButton { get; set; }
    public Label? BenefitText { get; set; }

    public int OfferId => _offerId;
    public IRewards Rewards => _rewards;

    public void Inject(IOffersModel offersModel, IInventory inventory, IUILayersManager layers, IWindowManager windowManager)
    {
        _offersModel = offersModel;
        _inventory = inventory;
        _layers = layers;
        _windowManager = windowManager;
    }

    protected override void Awake()
    {
        // The guard keeps a second call from adding TakeOffer to the button twice, which would run
        // the purchase twice for one click.
        if (_wired) return;
        _wired = true;
        BuyButton?.Button?.OnClick.AddListener(TakeOffer);
    }

    public override void Init(int offerId)
    {
        _offerId = offerId;
        // Without an active offer there is nothing to show, so the panel destroys its own scene
        // object and skips the rest of the setup.
        if (!_offersModel.TryGetActiveOffer(offerId, out var offer) || offer == null)
        {
            Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "GachaBundleOffer offer {0} is not active", offerId));
            SceneObject.Destroy();
            return;
        }
        if (_offersModel.TryGetOfferClientData(offerId, out var client) && client?.Data?.Benefit is { } benefit)
        {
            OfferBadge.Show(BenefitText, benefit);
        }
        else
        {
            Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "GachaBundleOffer offer {0} benefit value not found", offerId));
        }
        _hintsLayer = _layers.HintsLayer;
        _rewards = new Rewards(offer.Reward ?? []);
        if (RewardItemTemplate != null)
        {
            foreach (var reward in _rewards.VisibleItems)
            {
                var copy = World.Instantiate(RewardItemTemplate, RewardContainer ?? Transform);
                if (copy.GetComponent<RewardItem>() is not { } item)
                {
                    // A template copy without a RewardItem component can't show a reward, so it is
                    // removed rather than left blank in the row.
                    copy.Destroy();
                    continue;
                }
                item.UpdateItem(reward);
                if (item is RewardItemWithButton withButton) withButton.OnClicked += ShowTooltip;
            }
        }
        // Looked up once here, not at purchase. If the gacha window isn't open now, the field is
        // null and TakeOffer shows the rewards straight away.
        _gachaWindow = _windowManager.TryGetOpenedWindow(WindowKeys.GachaMainWindow, out var gacha) ? gacha : null;
        if (BuyButton != null)
        {
            BuyButton.Interactable = true;
            var price = OfferPrices.Cost(offer, _inventory);
            // Title and cost exclude each other: an empty price shows the title and hides the
            // cost, while a price of one item or more does the opposite.
            BuyButton.SetTitleVisible(price.Items.Count == 0);
            if (price.Items.Count > 0)
            {
                BuyButton.ShowCost();
                BuyButton.SetCost(price, false, true, true);
            }
            else
            {
                BuyButton.HideCost();
            }
        }
    }

    private void ShowTooltip(RewardItemWithButton item)
    {
        if (_hintsLayer == null || item.Reward == null || item.SceneObject.GetComponent<RectTransform>() is not { } rect) return;
        _tooltipId = _hintsLayer.TryShowRewardTooltip(rect, item.Reward, TooltipSource, () => _tooltipId = null);
    }

    public void TakeOffer()
    {
        if (_offersModel == null) return;
        if (_offersModel.TryGetActiveOffer(_offerId, out var offer) && offer != null)
        {
            var price = OfferPrices.Cost(offer, _inventory);
            // A price the player can't pay goes to CheckNotEnoughResources and ends here, before
            // the model is asked to take the offer. An empty price skips the check.
            if (price.Items.Count > 0 && !_inventory.IsHasItems(price))
            {
                _inventory.CheckNotEnoughResources(price, true, out _);
                return;
            }
        }
        if (!_offersModel.TakeOffer(_offerId)) return;
        var windows = _windowManager;
        // Waits only if the gacha window was found in Init, still exists and isn't the last opened
        // one. Otherwise the rewards open immediately.
        if (_gachaWindow is { IsDestroyed: false } gacha && windows.LastOpenedWindow != gacha)
        {
            // The rewards wait for the gacha window to be on top again.
            _listening = true;
            windows.OnOpenWindow += OnOpenWindow;
            return;
        }
        ShowRewards(windows, _rewards);
    }

    private void OnOpenWindow(WindowBase window)
    {
        // Other windows opening in the meantime are ignored, and the subscription stays until the
        // gacha window arrives.
        if (window != _gachaWindow) return;
        StopListening();
        ShowRewards(_windowManager, _rewards);
    }

    private static void ShowRewards(IWindowManager? windows, IRewards rewards) =>
        _ = windows?.ShowAsync(WindowKeys.RewardWindow, w => (w as IRewardWindow)?.UpdateRewards(rewards));

    private void StopListening()
    {
        // The flag also keeps OnDestroy from touching the window manager on a panel that was never
        // injected.
        if (_listening) _windowManager.OnOpenWindow -= OnOpenWindow;
        _listening = false;
    }

    protected override void OnDestroy()
    {
        StopListening();
        if (_hintsLayer != null && _tooltipId is { } tooltip) _hintsLayer.CloseHint(tooltip);
    }
}
