using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Cost.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.ExchangeService.Abstractions;
using Orv.Game.Abstractions;
using Orv.Hints.Runtime;
using Orv.Inventory.Abstractions;
using Orv.Offers.Abstractions;
using Orv.Offers.Runtime.UI.Windows;
using Orv.Ui.Runtime;
using Orv.Reward.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Layers;
using Orv.Ui.Runtime.Windows;

namespace Orv.Offers.Runtime.UI;

/// <summary>
/// Opens the windows of one more builder for the outpost model, through the window manager of the application
/// context: the builder offer and the free temporary builder.
/// </summary>
public sealed class OfferWindowsPresenter : ServiceBase, IOfferWindowsPresenter, IService
{
    private readonly UiHost _ui;

    /// <summary>The window manager is the window host's, there once the first scene has built it.</summary>
    public OfferWindowsPresenter(UiHost ui) => _ui = ui;

    public void ShowSecondBuilderOfferWindow(int offerId, IExchangeItem? freeBuilder, int? buildingId) =>
        _ = _ui.Windows?.ShowAsync(WindowKeys.SecondBuilderOfferWindow,
            w => (w as SecondBuilderOfferWindowController)?.Init(offerId, freeBuilder, buildingId));

    public void ShowSecondBuilderFreeWindow(IExchangeItem? freeBuilder, int? buildingId) =>
        _ = _ui.Windows?.ShowAsync(WindowKeys.SecondBuilderFreeWindow,
            w => (w as SecondBuilderFreeWindow)?.Init(freeBuilder, buildingId));
}

/// <summary>A row of reward items that offer windows fill; its items are made once and reused by later fills.</summary>
public sealed class OfferRewardContainer : Component
{
    private readonly List<RewardItemWithButton> _rewardItems = new();

    /// <summary>The item every reward is shown with.</summary>
    public Template? ItemTemplate { get; set; }

    /// <summary>Where the items are made; the container's own object when none is set.</summary>
    public Transform? RewardContainer { get; set; }

    public IReadOnlyList<RewardItemWithButton> RewardItems => _rewardItems;

    public event Action<RewardItemWithButton>? OnRewardItemClicked;

    /// <summary>Shows the visible rewards in order: existing items first, new ones after; items left over are hidden.</summary>
    public void SetReward(IRewards rewards)
    {
        var visible = rewards.VisibleItems.ToList();
        for (var i = 0; i < visible.Count; i++)
        {
            RewardItemWithButton? item;
            if (i < _rewardItems.Count)
            {
                item = _rewardItems[i];
                item.SceneObject.SetActive(true);
            }
            else
            {
                if (ItemTemplate == null) return;
                var copy = World.Instantiate(ItemTemplate, RewardContainer ?? Transform);
                item = copy.GetComponent<RewardItemWithButton>();
                if (item == null)
                {
                    copy.Destroy();
                    return;
                }
                item.OnClicked += clicked => OnRewardItemClicked?.Invoke(clicked);
                _rewardItems.Add(item);
            }
            item.UpdateItem(visible[i]);
        }
        for (var i = visible.Count; i < _rewardItems.Count; i++) _rewardItems[i].SceneObject.SetActive(false);
    }

    public void SetClaimed(bool isClaimed)
    {
        foreach (var item in _rewardItems) item.SetClaimed(isClaimed);
    }
}

/// <summary>
/// The base of every window that gives one offer: it keeps the offer, takes it with the buy action (the price in
/// the game's own currencies is paid, the rewards given and the server told), shows what was received in the
/// reward window, and shows reward tooltips.
/// </summary>
public abstract class OfferRewardWindowBase : WindowBase, IOfferInitializable
{
    public const string TooltipSource = "offer_reward";

    protected IOffersModel _offersModel = null!;
    protected ITimeSystem _timeSystem = null!;
    protected IInventory _inventory = null!;
    protected int _offerId;
    private IHintsLayer? _hintsLayer;
    private TooltipType? _tooltipId;

    public int OfferId => _offerId;

    /// <summary>The open reward tooltip, or null.</summary>
    public TooltipType? TooltipId => _tooltipId;

    private IUILayersManager _layers = null!;

    public void Inject(IOffersModel offersModel, ITimeSystem timeSystem, IInventory inventory, IUILayersManager layers)
    {
        _offersModel = offersModel;
        _timeSystem = timeSystem;
        _inventory = inventory;
        _layers = layers;
    }

    /// <summary>The window set up for the offer by its subclass.</summary>
    public abstract void Init(int offerId);

    /// <summary>Keeps the offer and enables buying; the subclasses' own set-up calls it.</summary>
    protected void InitOffer(int offerId)
    {
        _offerId = offerId;
        SetBuyEnabled(true, false);
    }

    /// <summary>What taking the offer gives, for the reward window.</summary>
    public abstract IRewards GetCurrentRewards();

    public abstract void SetBuyEnabled(bool isEnabled, bool moveToTop);

    /// <summary>The offer's price as the buy button shows it; empty when the offer is free or not active.</summary>
    public ICost Price => _offersModel.TryGetActiveOffer(_offerId, out var offer) && offer != null
        ? OfferPrices.Cost(offer, _inventory)
        : new Orv.Cost.Abstractions.Cost();

    /// <summary>
    /// Takes the offer. An offer no longer active changes nothing; one whose price is not held leads to the bank
    /// (when it sells what is missing) and changes nothing either.
    /// </summary>
    public void Buy()
    {
        if (!_offersModel.TryGetActiveOffer(_offerId, out _)) return;
        var price = Price;
        if (price.Items.Count > 0 && !_inventory.IsHasItems(price))
        {
            _inventory.CheckNotEnoughResources(price, true, out _);
            return;
        }
        if (!_offersModel.TakeOffer(_offerId)) return;
        ShowRewardWindowEndExit(GetCurrentRewards());
    }

    /// <summary>Opens the reward window with the rewards, then hides this window.</summary>
    public virtual void ShowRewardWindowEndExit(IRewards rewards)
    {
        _ = WindowManager?.ShowAsync(WindowKeys.RewardWindow, w => (w as IRewardWindow)?.UpdateRewards(rewards));
        Hide();
    }

    public void ShowRewardTooltip(RewardItemWithButton rewardItem)
    {
        _hintsLayer ??= _layers.HintsLayer;
        var rect = rewardItem.SceneObject.GetComponent<RectTransform>();
        if (_hintsLayer == null || rect == null || rewardItem.Reward == null) return;
        _tooltipId = _hintsLayer.TryShowRewardTooltip(rect, rewardItem.Reward, TooltipSource, () => _tooltipId = null);
    }

    protected override void OnHideCallback()
    {
        base.OnHideCallback();
        if (_hintsLayer != null && _tooltipId is { } tooltip) _hintsLayer.CloseHint(tooltip);
        _tooltipId = null;
        if (_music == null) return;
        ButtonAction.StopSound(World, _music);
        _music = null;
    }

    private string? _music;

    /// <summary>Plays the window's music until it hides.</summary>
    protected void PlayMusic(string id)
    {
        if (_music == id) return;
        if (_music != null) ButtonAction.StopSound(World, _music);
        _music = id;
        ButtonAction.PlaySound(World, id);
    }

    /// <summary>Shows the price on the buy button: the cost alone when there is one, the caption when the offer is free.</summary>
    protected static void ShowPrice(Orv.Ui.Runtime.ColoredButton? button, ICost price, string freeCaption)
    {
        if (button == null) return;
        if (price.Items.Count > 0)
        {
            button.SetTitleVisible(false);
            button.ShowCost();
            button.SetCost(price, false, true, true);
        }
        else
        {
            button.HideCost();
            button.SetTitleVisible(true);
            button.SetText(freeCaption);
        }
    }

    protected static void Log(string text) => Debugger.LogError(text);
}
