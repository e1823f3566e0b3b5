/*
 * Runs two windows that hand out a builder bonus and then carry on with the construction the
 * player came for. Init on either window picks an exchange and stores it with an optional building
 * id; the button handlers act on that stored pair, so Inject must come before Init, and a click
 * before Init does nothing. A click that goes through applies the exchange, opens the reward
 * window through BuilderOffers and hides its own window; construction starts when the reward
 * window hides. The offer window also passes a Data record to its view and leads to the bank when
 * the exchange can't be made.
 */
using System.Globalization;
using Com.Morvale.Tessel.Strategic.Bonuses;
using Orv.AddressablesSystem.Abstractions;
using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Cost.Abstractions;
using Orv.Engine;
using Orv.Localization.Runtime;
using Orv.Engine.Ui;
using Orv.ExchangeService.Abstractions;
using Orv.Offers.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Offers.Runtime.UI.Windows;

/// <summary>Rules the builder windows share: the minutes a builder bonus lasts, and starting the wanted construction.</summary>
public static class BuilderOffers
{
    /// <summary>
    /// Compared with IReward.Type; a reward of another type has no builder time, and BonusMinutes
    /// gives null for it.
    /// </summary>
    public const string BonusReward = "bonus";

    /// <summary>Whole minutes of the bonus's duration, rounded to the nearest (halves to even); null without a duration.</summary>
    public static int? BonusMinutes(IBonusesManager bonuses, IReward? reward)
    {
        // The property pattern also fails on a null reward, so callers can pass the result of
        // FirstOrDefault directly.
        if (reward is not { Type: BonusReward }) return null;
        if (!bonuses.Lib.TryGetBonusDescriptionById(reward.Id, out var description) || description?.Duration is not { } duration) return null;
        // Halves go to the even neighbour: 90 seconds are 1.5 minutes and give 2, 150 seconds are
        // 2.5 and also give 2, while 30 seconds give 0.
        return (int)Math.Round(duration.TotalMinutes, MidpointRounding.ToEven);
    }

    /// <summary>A builder's time in the player's language, in the game's one duration rule ("45 min", "24 h", "1 h 30 min").</summary>
    public static string Duration(ILocalizationService localization, int minutes)
    {
        // Checks for the key first, so a language table without it yields the English pattern.
        string Text(string key, string fallback) => localization.HasIdent(key) ? localization.Translate(key) : fallback;
        return Orv.Utils.Runtime.FormatUtils.FormatDuration(TimeSpan.FromMinutes(minutes),
            Text("UI_Duration_Minutes", "{0} min"), Text("UI_Duration_Hours", "{0} h"), Text("UI_Duration_Hours_Minutes", "{0} h {1} min"));
    }

    /// <summary>Starts the construction of the building once the reward window has closed.</summary>
    public static void BuildAfterRewardWindow(IWindowManager? windows, IStrategicOutpostBuildingsManager buildings, int? buildingId, IRewards rewards)
    {
        // Without a window manager the construction isn't started either, as it hangs on the
        // reward window being hidden.
        if (windows == null) return;
        _ = windows.ShowAsync(WindowKeys.RewardWindow, w =>
        {
            (w as IRewardWindow)?.UpdateRewards(rewards);
            // The rewards are already on screen here; without a building id, or when the service
            // offers no construction commands, the window just shows them and nothing follows.
            if (buildingId is not { } id || buildings.Service is not IStrategicOutpostBuildingCommands commands) return;
            void OnHidden(WindowBase hidden)
            {
                // The handler removes itself before starting, so showing and hiding the same
                // window instance again can't start this construction a second time.
                hidden.OnWindowHid -= OnHidden;
                commands.StartConstruction(id);
            }
            w.OnWindowHid += OnHidden;
        });
    }
}

/// <summary>The view of the second-builder offer: the try side (a timed builder, free or for a price) and the offer side.</summary>
public sealed class SecondBuilderOfferWindowView : Component
{
    /// <summary>What the view shows.</summary>
    public sealed record Data(string FreeText, ICost? TryCost, IReward? TryReward, int TryMinutes, IRewards OfferRewards, int? Benefit);

    /// <summary>
    /// Awake and Init both call Wire, in whichever order they come; the flag keeps a tap from being
    /// reported twice.
    /// </summary>
    private bool _wired;

    public Image? LockImage { get; set; }
    public ColoredButton? TryButton { get; set; }
    public RewardItemWithButton? TryRewardItem { get; set; }
    public LocalizationLabel? TryDescLabel { get; set; }
    private ILocalizationService _localization = null!;

    /// <summary>The builder's time is written in the player's language.</summary>
    public void Inject(ILocalizationService localization) => _localization = localization;
    public OfferRewardContainer? RewardContainer { get; set; }
    public Label? BenefitText { get; set; }
    public string BenefitValueFormat { get; set; } = "{0}<size=48>%</size>";
    public ColoredButton? BuyButton { get; set; }

    public event Action<RewardItemWithButton>? OnRewardItemClicked;

    protected override void Awake() => Wire();

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        if (TryRewardItem != null) TryRewardItem.OnClicked += item => OnRewardItemClicked?.Invoke(item);
        if (RewardContainer != null) RewardContainer.OnRewardItemClicked += item => OnRewardItemClicked?.Invoke(item);
    }

    public void Init(Data data)
    {
        Wire();
        InitTry(data);
        InitOffer(data);
    }

    public void InitTry(Data data)
    {
        if (TryButton != null)
        {
            // A null cost and a cost without items both count as free: the button then shows its
            // title with FreeText in place of a price.
            if (data.TryCost is { Items.Count: > 0 } cost)
            {
                TryButton.SetTitleVisible(false);
                TryButton.ShowCost();
                TryButton.SetCost(cost, false, true, true);
            }
            else
            {
                TryButton.SetTitleVisible(true);
                TryButton.SetText(data.FreeText);
                TryButton.HideCost();
            }
        }
        if (TryRewardItem != null)
        {
            // Without a try reward the item is hidden and keeps its old content, so UpdateItem
            // never receives null.
            TryRewardItem.SceneObject.SetActive(data.TryReward != null);
            if (data.TryReward != null) TryRewardItem.UpdateItem(data.TryReward);
        }
        TryDescLabel?.SetFormatValues(BuilderOffers.Duration(_localization, data.TryMinutes));
    }

    public void InitOffer(Data data)
    {
        // A benefit of 30 becomes "30<size=48>%</size>" with the default format; a null benefit
        // leaves the label's present text alone.
        if (data.Benefit is { } benefit && BenefitText != null) BenefitText.Text = string.Format(CultureInfo.InvariantCulture, BenefitValueFormat, benefit);
        BuyButton?.CheckActive(true);
        RewardContainer?.SetReward(data.OfferRewards);
    }

    public void SetBuyEnabled(bool isEnabled, bool moveToTop)
    {
        // The lock image is the inverse of isEnabled, and this method leaves BuyButton itself
        // untouched. moveToTop counts only while locking, when the largest index asks for the last
        // place among the siblings.
        if (LockImage == null) return;
        LockImage.SceneObject.SetActive(!isEnabled);
        if (!isEnabled && moveToTop) LockImage.Transform.SiblingIndex = int.MaxValue;
    }

    /// <summary>The try button shows the exchange's current price again.</summary>
    public void UpdateTryButton(ICost? tryCost)
    {
        // A null price means there is nothing to refresh, and the button stays as InitTry left it.
        if (TryButton == null || tryCost == null) return;
        TryButton.ShowCost();
        TryButton.SetCost(tryCost, false, true, true);
    }
}

/// <summary>
/// "SecondBuilderOfferWindow": two ways to one more builder side by side, a try exchange (a builder for a while,
/// free or for a price) and the builder offer itself. When the window was opened for a building, its construction
/// starts once the reward window of the new builder has closed.
/// </summary>
[WindowName(WindowKeys.SecondBuilderOfferWindow)]
public sealed class SecondBuilderOfferWindowController : OfferRewardWindowBase
{
    public const string FreeLocaleKey = "UI_free";
    public const string ShopHintTitle = "UI_Not_Enough_Gems";
    public const string ShopHintMessage = "UI_Buy_Diamonds";
    public const string ShopHintButton = "UI_Buttons_ToShop";

    private ILocalizationService _localization = null!;
    private IExchangeService _exchanges = null!;
    private IBonusesManager _bonuses = null!;
    private IStrategicOutpostBuildingsManager _buildings = null!;
    /// <summary>
    /// The exchange behind the try button, either the free builder or the one the offer names; null
    /// makes TryClicked do nothing.
    /// </summary>
    private IExchangeItem? _exchangeItem;
    private IRewards _offerRewards = new Rewards(new List<IReward>());
    /// <summary>
    /// The bank window being listened to, kept so that its handler can be removed; null when there
    /// is none.
    /// </summary>
    private WindowBase? _childWnd;
    /// <summary>
    /// The building whose construction waits for the new builder; null when the window was opened
    /// without one.
    /// </summary>
    private int? _buildingId;
    private bool _wired;

    public SecondBuilderOfferWindowView? View { get; set; }
    public Button? TryButton { get; set; }
    public Button? BuyButton { get; set; }
    public string FreeLocale { get; set; } = FreeLocaleKey;

    public IExchangeItem? ExchangeItem => _exchangeItem;
    public int? BuildingId => _buildingId;

    public void Inject(ILocalizationService localization, IExchangeService exchanges, IBonusesManager bonuses, IStrategicOutpostBuildingsManager buildings)
    {
        _localization = localization;
        _exchanges = exchanges;
        _bonuses = bonuses;
        _buildings = buildings;
    }

    public override string GetWindowName() => WindowKeys.SecondBuilderOfferWindow;

    protected override void OnInitialize()
    {
        base.OnInitialize();
        Wire();
    }

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        TryButton?.OnClick.AddListener(TryClicked);
        BuyButton?.OnClick.AddListener(Buy);
        if (View != null) View.OnRewardItemClicked += ShowRewardTooltip;
    }

    /// <summary>
    /// Opened by offer id alone, the window has no free builder to prefer and no building to start,
    /// so the try side rests on the offer's EntityId.
    /// </summary>
    public override void Init(int offerId) => Init(offerId, null, null);

    public void Init(int offerId, IExchangeItem? freeBuilder, int? buildingId)
    {
        Wire();
        // The offer and its client data must both be there. The check comes before any offer state
        // is assigned, so a failed call logs and leaves the earlier exchange, rewards and building
        // in place.
        if (!_offersModel.TryGetActiveOffer(offerId, out var offer) || offer == null
            || !_offersModel.TryGetOfferClientData(offerId, out var client) || client?.Data is not { } view)
        {
            Log(string.Format(CultureInfo.InvariantCulture, "SecondBuilderOfferWindow: Offer {0} data not found", offerId));
            return;
        }
        _buildingId = buildingId;
        InitOffer(offerId);
        _offerRewards = new Rewards(offer.Reward ?? []);
        ICost? tryCost = null;
        IReward? tryReward = null;
        // Cleared first because both branches below may be skipped; otherwise a second Init could
        // leave the previous offer's exchange behind the try button.
        _exchangeItem = null;
        // A free builder that can be applied wins over the offer's own exchange. Its cost isn't
        // read, so tryCost stays null and the view shows the free text.
        if (freeBuilder != null && freeBuilder.CanApply())
        {
            _exchangeItem = freeBuilder;
            tryReward = freeBuilder.Reward.VisibleItems.FirstOrDefault();
        }
        else if (view.EntityId is { } exchangeId && _exchanges.Get(exchangeId) is { } exchange)
        {
            _exchangeItem = exchange;
            tryCost = exchange.Cost;
            tryReward = exchange.Reward.VisibleItems.FirstOrDefault();
        }
        // Minutes fall back to 0 when there is no try reward, it isn't a bonus or its bonus has no
        // duration; the description is still formatted, with a zero time.
        var data = new SecondBuilderOfferWindowView.Data(_localization.Translate(FreeLocale), tryCost, tryReward,
            BuilderOffers.BonusMinutes(_bonuses, tryReward) ?? 0, _offerRewards, view.Benefit);
        View?.InitTry(data);
        View?.InitOffer(data);
        ShowPrice(View?.BuyButton, Price, _localization.Translate(FreeLocale));
    }

    public override IRewards GetCurrentRewards() => _offerRewards;

    public override void SetBuyEnabled(bool isEnabled, bool moveToTop) => View?.SetBuyEnabled(isEnabled, moveToTop);

    public void TryClicked()
    {
        if (_exchangeItem == null) return;
        // Both conditions are asked again at the click, because what the player can afford may
        // have changed since Init. If either fails, the player gets the shop hint and this window
        // stays open.
        if (_exchangeItem.CanApply() && _exchangeItem.CanExchange())
        {
            _exchangeItem.Apply();
            ShowRewardWindowEndExit(_exchangeItem.Reward);
            return;
        }
        var windows = WindowManager;
        _ = windows?.ShowAsync(WindowKeys.MessageWindow, w => (w as IMessageWindow)?.Init(ShopHintTitle, ShopHintMessage, ShopHintButton, () =>
        {
            // The message is hidden before the bank is requested, so the hint doesn't stay open
            // along with it.
            windows.Hide(WindowKeys.MessageWindow);
            _ = windows.ShowAsync(WindowKeys.BankWindow, OnBankOpened);
        }));
    }

    private void OnBankOpened(WindowBase bank)
    {
        // Drops an earlier bank subscription first, so that at most one is held even if the bank
        // is opened repeatedly.
        ForgetBank();
        _childWnd = bank;
        bank.OnWindowHid += OnBankHidden;
    }

    private void OnBankHidden(WindowBase bank)
    {
        ForgetBank();
        // The price is read from the exchange anew once the bank has closed; with no exchange the
        // null cost makes the view skip the update.
        View?.UpdateTryButton(_exchangeItem?.Cost);
    }

    private void ForgetBank()
    {
        if (_childWnd != null) _childWnd.OnWindowHid -= OnBankHidden;
        _childWnd = null;
    }

    public override void ShowRewardWindowEndExit(IRewards rewards)
    {
        // The building id is passed by value, so the pending construction doesn't depend on this
        // window's fields after Hide.
        BuilderOffers.BuildAfterRewardWindow(WindowManager, _buildings, _buildingId, rewards);
        Hide();
    }

    protected override void OnHideCallback()
    {
        base.OnHideCallback();
        // Closing this window while the bank is still open ends the subscription, so the bank's
        // later hiding no longer reaches this view.
        ForgetBank();
    }
}

/// <summary>"SecondBuilderFreeWindow": a free builder for a while from an exchange, taken with one button.</summary>
[WindowName(WindowKeys.SecondBuilderFreeWindow)]
public sealed class SecondBuilderFreeWindow : WindowBase
{
    private IBonusesManager _bonuses = null!;
    private IStrategicOutpostBuildingsManager _buildings = null!;
    private IExchangeItem? _exchangeItem;
    private int? _buildingId;
    private bool _wired;

    public Button? FreeButton { get; set; }
    public LocalizationLabel? FreeButtonLabel { get; set; }

    /// <summary>The window's line, which names the time the builder works as the button does.</summary>
    public LocalizationLabel? FreeTextLabel { get; set; }
    public RewardItemWithButton? RewardItem { get; set; }

    public IExchangeItem? ExchangeItem => _exchangeItem;

    private ILocalizationService _localization = null!;

    public void Inject(IBonusesManager bonuses, IStrategicOutpostBuildingsManager buildings, ILocalizationService localization)
    {
        _bonuses = bonuses;
        _buildings = buildings;
        _localization = localization;
    }

    public override string GetWindowName() => WindowKeys.SecondBuilderFreeWindow;

    protected override void OnInitialize()
    {
        base.OnInitialize();
        if (_wired) return;
        _wired = true;
        FreeButton?.OnClick.AddListener(GetFreeBonus);
    }

    public void Init(IExchangeItem? freeBuilder, int? buildingId)
    {
        // A missing or no longer applicable builder closes the window at once, before the fields
        // are set, so a refused exchange is never stored for the button.
        if (freeBuilder == null || !freeBuilder.CanApply())
        {
            Hide();
            return;
        }
        _exchangeItem = freeBuilder;
        _buildingId = buildingId;
        // The time comes from the first of all rewards, the picture below from the first visible
        // one; the two can be different rewards.
        var first = freeBuilder.Reward.AllItems.FirstOrDefault();
        // Without a known duration both labels keep the text they have. Otherwise they get the
        // same string, so button and line can't disagree.
        if (BuilderOffers.BonusMinutes(_bonuses, first) is { } minutes)
        {
            var duration = BuilderOffers.Duration(_localization, minutes);
            FreeButtonLabel?.SetFormatValues(duration);
            FreeTextLabel?.SetFormatValues(duration);
        }
        if (RewardItem != null && freeBuilder.Reward.VisibleItems.FirstOrDefault() is { } shown) RewardItem.UpdateItem(shown);
    }

    public void GetFreeBonus()
    {
        if (_exchangeItem == null) return;
        _exchangeItem.Apply();
        // The exchange has been applied by now; this call displays its rewards and queues the
        // construction for when their window hides.
        BuilderOffers.BuildAfterRewardWindow(WindowManager, _buildings, _buildingId, _exchangeItem.Reward);
        Hide();
    }
}
