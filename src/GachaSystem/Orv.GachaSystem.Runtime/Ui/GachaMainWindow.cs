using System.Globalization;
using Orv.AddressablesSystem.Abstractions;
using Orv.CharacterService.Abstractions;
using Orv.Cost.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.GachaSystem.Abstractions;
using Orv.HeroUpgrading.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.Localization.Runtime;
using Orv.Offers.Abstractions;
using Orv.Refillables.Abstractions;
using Orv.Reward.Abstractions;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;
using Orv.Ui.GameWindows;
using Orv.Utils.Runtime;
using User.View;

namespace Orv.GachaSystem.Runtime.Ui.Windows;

/// <summary>
/// "GachaMainWindow": the hero gacha. It shows the premium tickets and the free spin, opens one chest or up to ten
/// at once, the progress towards the next bonus, the time until the next free spin, a hero standing in the
/// background and, when the server granted one, the offer placed in the gacha. It always spins gacha 1.
/// </summary>
[WindowName(WindowKeys.GachaMainWindow)]
public sealed class GachaMainWindow : WindowBase
{
    public const int GACHA_ID = 1;
    public const int REFILLABLE_ID = 1;
    public const int MAX_SPINS = 10;
    public const string TicketType = "premium";
    public const int TicketId = 2;
    public const string BackgroundSound = Orv.AudioSystem.Abstractions.SoundIds.Music.Gacha;
    public const string OpenClickSound = Orv.AudioSystem.Abstractions.SoundIds.GachaOpenClick;
    /// <summary>The open-one button's price while the free spin holds one.</summary>
    public const string FreeLocale = "UI_free";

    private IGachaSystem _gacha = null!;
    private IRefillablesSystem _refillables = null!;
    private ITimeSystem _time = null!;
    private IInventory _inventory = null!;
    private ICharacterService _characters = null!;
    private IOffersModel _offers = null!;
    private ILocalizationService _localization = null!;
    private ITutorialSystem _tutorial = null!;
    private IResourceLoader _loader = null!;
    private IRefillableModel? _currentRefillable;
    private IRefillableModel? _listenedRefillable;
    private List<ICharacterInstance> _unlockedHeroesList = new();
    private int? _currentOffer;
    private bool _listening;
    private bool _wired;

    public Button? OpenOneButton { get; set; }
    public Button? OpenMoreButton { get; set; }
    public Button? OpenInfoButton { get; set; }
    public ColoredButton? OpenOneButtonColored { get; set; }
    public ColoredButton? OpenMoreButtonColored { get; set; }
    public GachaBonusHint? BonusHint { get; set; }
    public Button? BonusButton { get; set; }
    public Image? BonusProgress { get; set; }
    public Label? BonusProgressText { get; set; }
    public SceneObject? BonusReadyMark { get; set; }
    public LocalizationLabel? TimerLabel { get; set; }
    public string AvailableSpinsMessage { get; set; } = "UI_Gacha_Open";
    public HudItemPanel[] HudItems { get; set; } = [];
    public long CharacterId { get; set; } = 3;
    public Image? Character { get; set; }
    public IHeroPortraitStudio? Studio { get; set; }
    public RectTransform? OfferContainer { get; set; }

    public int? CurrentOffer => _currentOffer;
    public IReadOnlyList<ICharacterInstance> UnlockedHeroesList => _unlockedHeroesList;
    public IRefillableModel? CurrentRefillable => _currentRefillable;

    /// <summary>The player left the gacha through a link of the get-resources window.</summary>
    public event Action? OnRedirected;

    public void Inject(IGachaSystem gacha, IRefillablesSystem refillables, ITimeSystem time, IInventory inventory, ICharacterService characters,
        IOffersModel offers, ILocalizationService localization, ITutorialSystem tutorial, IResourceLoader loader)
    {
        _loader = loader;
        _gacha = gacha;
        _refillables = refillables;
        _time = time;
        _inventory = inventory;
        _characters = characters;
        _offers = offers;
        _localization = localization;
        _tutorial = tutorial;
    }

    public override string GetWindowName() => WindowKeys.GachaMainWindow;

    protected override void OnInitialize()
    {
        base.OnInitialize();
        OpenOneButtonColored ??= OpenOneButton?.SceneObject.GetComponent<ColoredButton>();
        OpenMoreButtonColored ??= OpenMoreButton?.SceneObject.GetComponent<ColoredButton>();
        OpenOneButtonColored?.SetText(Format(1));
        if (_wired) return;
        _wired = true;
        OpenOneButton?.OnClick.AddListener(OpenOneClicked);
        OpenInfoButton?.OnClick.AddListener(OpenInfoClicked);
        OpenMoreButton?.OnClick.AddListener(OpenMoreClicked);
        // The bonus button collects by itself; the window only follows the progress it leaves.
        if (BonusHint is GachaBonusButton collector) collector.BonusClaimed += _ => UpdateBonusProgress();
        else BonusButton?.OnClick.AddListener(BonusClicked);
    }

    private string Format(int chests) => _localization.TranslateFormat(AvailableSpinsMessage, chests);

    protected override void OnShowCallback()
    {
        _unlockedHeroesList = _characters.GetPlayableInstances();
        if (!_listening)
        {
            _listening = true;
            _inventory.OnChanged += CheckPremiumTickets;
            // The open buttons' captions are written by code: a change of language writes them again at once.
            _localization.OnUpdated += CheckPremiumTickets;
            _listenedRefillable = _refillables.Get(REFILLABLE_ID);
            if (_listenedRefillable != null)
            {
                _listenedRefillable.OnRefilled += OnRefill;
                _listenedRefillable.OnConsumed += OnRefill;
            }
            _offers.OnOfferChanged += CheckOffer;
            if (WindowManager != null) WindowManager.OnCloseWindow += HandleWindowClose;
        }
        if (_inventory != null)
            foreach (var panel in HudItems) panel.Initialize(_inventory);
        if (_gacha.BonusSystem is { } bonus)
            Debugger.Message(string.Format(CultureInfo.InvariantCulture, "threshold: {0}, currentBonusPoints: {1}",
                bonus.GetBonusThreshold(GACHA_ID), (float)bonus.GetCurrentBonusPoints(GACHA_ID)));
        UpdateBonusProgress();
        ButtonAction.PlaySound(World, BackgroundSound);
        ShowCharacter();
        CheckOpenOneButtonAvailability();
        CheckOpenMoreButtonAvailability();
        CheckOpenOneButtonAvailability();
        UpdateOffers();
        base.OnShowCallback();
    }

    protected override void OnHideCallback()
    {
        base.OnHideCallback();
        ButtonAction.StopSound(World, BackgroundSound);
        BonusHint?.HideHints();
        Studio?.HideFigure();
        if (!_listening) return;
        _listening = false;
        _inventory.OnChanged -= CheckPremiumTickets;
        _localization.OnUpdated -= CheckPremiumTickets;
        if (_listenedRefillable != null)
        {
            _listenedRefillable.OnRefilled -= OnRefill;
            _listenedRefillable.OnConsumed -= OnRefill;
        }
        _listenedRefillable = null;
        _offers.OnOfferChanged -= CheckOffer;
        if (WindowManager != null) WindowManager.OnCloseWindow -= HandleWindowClose;
    }

    protected override void OnDisable() => _currentRefillable = null;

    private void ShowCharacter()
    {
        if (Character == null || _characters.GetCharacterTemplate(CharacterId) is not { } template) return;
        var key = Studio?.ShowFigure(template.AssetId);
        Character.SpriteKey = key;
        Character.Color = key == null ? Color.Clear : Color.White;
    }

    private IInventoryItem? Ticket => _inventory.GetItemByTypeAndId(TicketType, TicketId);

    private long Tickets => Ticket?.Quantity ?? 0;

    private ICost TicketCost(int amount) => new Orv.Cost.Abstractions.Cost(_inventory, [new CostItemModel(TicketType, TicketId, amount)]);

    private void CheckPremiumTickets()
    {
        CheckOpenOneButtonAvailability();
        CheckOpenMoreButtonAvailability();
    }

    private void OnRefill(int _) => CheckOpenOneButtonAvailability();

    /// <summary>
    /// The open-one button always shows what a press costs: "Free" while the free spin holds one (it is spent first),
    /// else one ticket; with neither it is inactive, with the countdown to the free spin and the ticket it cannot pay.
    /// </summary>
    public void CheckOpenOneButtonAvailability()
    {
        _currentRefillable = _refillables.Get(REFILLABLE_ID);
        var button = OpenOneButtonColored;
        if (button == null) return;
        var free = (_currentRefillable?.CurrentAmount ?? 0) > 0;
        button.SetTitleVisible(true);
        if (free || Tickets > 0)
        {
            button.CheckActive(true);
            button.HideHint();
            if (free)
            {
                button.SetCostText(_localization.Translate(FreeLocale));
            }
            else
            {
                button.ShowCost();
                button.SetCost(TicketCost(1), false, true, false);
            }
        }
        else
        {
            button.CheckActive(false);
            button.ShowHint();
            button.ShowCost();
            button.SetCost(TicketCost(1), false, true, false);
            UpdateTimer();
        }
        // Inactive or not, a press reaches the window (it leads to the tickets).
        button.Interactable = true;
    }

    /// <summary>The open-more button: as many chests as tickets, 2 to 10 (10 without a ticket), at that price.</summary>
    public void CheckOpenMoreButtonAvailability()
    {
        var button = OpenMoreButtonColored;
        if (button == null) return;
        var n = Tickets is >= 1 and <= 9 ? (int)Tickets : MAX_SPINS;
        button.CheckActive(true);
        button.SetText(Format(n));
        button.ShowCost();
        button.SetCost(TicketCost(n), false, true, true);
        button.Interactable = true;
    }

    public void OpenOneClicked()
    {
        BonusHint?.HideHints();
        ButtonAction.PlaySound(World, OpenClickSound);
        if (OpenOneButtonColored?.IsActive == true)
        {
            _gacha.OpenOneChest(ShowChests, GACHA_ID);
            return;
        }
        OpenGetResources();
    }

    public void OpenMoreClicked()
    {
        BonusHint?.HideHints();
        ButtonAction.PlaySound(World, OpenClickSound);
        if (Tickets > 0)
        {
            _gacha.OpenPremiumChests(ShowChests, GACHA_ID);
            return;
        }
        OpenGetResources();
    }

    /// <summary>Without tickets the get-resources window shows where to get them, once the star tutorial is done.</summary>
    private void OpenGetResources()
    {
        if (_tutorial.GetTutorialStepStatus(TutorId.UpgradeStar) != TutorialStatus.Completed) return;
        _ = WindowManager?.ShowAsync(WindowKeys.GetResourcesWindow, w =>
        {
            if (w is not IGetResourcesWindow resources) return;
            resources.OnRedirected += HandleForceRedirect;
            resources.CheckActiveQuestLink();
        });
    }

    public void OpenInfoClicked() =>
        _ = WindowManager?.ShowAsync(WindowKeys.GachaProbabilityWindow, w => (w as GachaProbabilityWindow)?.Init(GACHA_ID));

    /// <summary>The bonus button: collects the bonus once enough points are collected, else explains the progress.</summary>
    public void BonusClicked()
    {
        if (BonusHint is GachaBonusButton collector)
        {
            collector.TryCollectBonus();
            return;
        }
        var bonus = _gacha.BonusSystem;
        if (bonus == null) return;
        if (!bonus.IsBonusReady(GACHA_ID))
        {
            BonusHint?.ShowHints(_gacha);
            return;
        }
        BonusHint?.HideHints();
        bonus.ClaimBonus(GACHA_ID, rewards =>
        {
            UpdateBonusProgress();
            if (rewards.VisibleItems.Any())
                _ = WindowManager?.ShowAsync(WindowKeys.RewardWindow, w => (w as Orv.Ui.GameWindows.IRewardWindow)?.UpdateRewards(rewards));
        });
    }

    private void ShowChests(IReadOnlyList<IReward> rewards)
    {
        var before = _unlockedHeroesList;
        var list = rewards.ToList();
        _ = WindowManager?.ShowAsync(WindowKeys.GachaUnpackWindow, w =>
        {
            if (w is not GachaUnpackWindow unpack) return;
            unpack.Construct(list, before);
            unpack.OnWindowHid += UpdateUnlockedHeroesList;
        });
        CheckOpenOneButtonAvailability();
        CheckOpenMoreButtonAvailability();
        CheckOpenOneButtonAvailability();
    }

    private void UpdateUnlockedHeroesList(WindowBase window)
    {
        window.OnWindowHid -= UpdateUnlockedHeroesList;
        _unlockedHeroesList = _characters.GetPlayableInstances();
    }

    private void HandleWindowClose(WindowBase window)
    {
        if (window is not GachaUnpackWindow and not HeroUnlockedWindow) return;
        BonusHint?.HideHints();
        CheckOpenOneButtonAvailability();
        CheckOpenMoreButtonAvailability();
        CheckOpenOneButtonAvailability();
        // The shared hero figure may have shown the revealed hero meanwhile; while a hero is still presented on top
        // (the cards closing under it), the figure stays that hero's until its own window closes.
        if (IsOpened && WindowManager?.IsWindowOpened(WindowKeys.HeroUnlockedWindow) != true) ShowCharacter();
    }

    private void HandleForceRedirect()
    {
        WindowManager?.Hide(WindowKeys.GachaProbabilityWindow);
        Hide();
        OnRedirected?.Invoke();
    }

    protected override void Update()
    {
        UpdateTimer();
        UpdateBonusProgress();
    }

    /// <summary>The time until the next free spin, in whole hours past a day too.</summary>
    private void UpdateTimer()
    {
        if (_currentRefillable == null || TimerLabel == null || !TimerLabel.SceneObject.ActiveInHierarchy) return;
        TimerLabel.SetFormatValue(FormatUtils.FormatClock(_currentRefillable.GetTimeUntilNextRefill(_time.CurrentDateTime)));
    }

    private void UpdateBonusProgress()
    {
        if (_gacha.BonusSystem is not { } bonus) return;
        var threshold = bonus.GetBonusThreshold(GACHA_ID);
        var points = bonus.GetCurrentBonusPoints(GACHA_ID);
        if (BonusProgress != null) BonusProgress.FillAmount = Math.Clamp((float)points / threshold, 0f, 1f);
        if (BonusProgressText != null) BonusProgressText.Text = GachaBonusRules.ProgressText(points, threshold);
        BonusReadyMark?.SetActive(points >= threshold);
    }

    // ---- the gacha offer ----

    private bool IsGachaOffer(int offerId, out string prefab)
    {
        prefab = string.Empty;
        if (!_offers.TryGetOfferClientData(offerId, out var data) || data?.Placement != OfferPlacement.Gacha
            || data.Data?.Prefab is not { Length: > 0 } key) return false;
        prefab = key;
        return true;
    }

    private void UpdateOffers()
    {
        if (_currentOffer != null) return;
        foreach (var offer in _offers.GetAllActiveOffers().ToList())
        {
            var id = (int)offer.OfferId;
            if (!IsGachaOffer(id, out var prefab)) continue;
            _ = AddOffer(id, prefab);
            return;
        }
    }

    /// <summary>
    /// Shows the view of a gacha offer. The offer is held as the shown one while its view loads; a view that cannot be
    /// made (no template, no offer view on it, an error, or a view that removed itself because its offer is gone) leaves
    /// the window without a view and without a held offer, so the next gacha offer can take the place.
    /// </summary>
    private async Task AddOffer(int offerId, string prefab)
    {
        _currentOffer = offerId;
        SceneObject? copy = null;
        try
        {
            var template = await _loader.LoadPrefabAsync(prefab);
            if (IsDestroyed) return;
            if (template == null)
            {
                Debugger.LogError("Cant find gacha offer view " + prefab);
                DropOffer(offerId);
                return;
            }
            copy = World.Instantiate(template, OfferContainer?.Transform ?? Transform);
            var view = copy.GetComponentInChildren<IOfferInitializable>(includeInactive: true);
            if (view == null)
            {
                Debugger.LogError("Cant find OfferViewBase on prefab " + prefab);
                copy.Destroy();
                DropOffer(offerId);
                return;
            }
            view.Init(offerId);
            if (copy.IsDestroying || view is Component { SceneObject.IsDestroying: true }) DropOffer(offerId);
        }
        catch (Exception e)
        {
            Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "Failed to create gacha offer view {0}. {1}", offerId, e.Message));
            if (copy is { IsDestroying: false }) copy.Destroy();
            DropOffer(offerId);
        }
    }

    private void DropOffer(int offerId)
    {
        if (_currentOffer == offerId) _currentOffer = null;
    }

    private void CheckOffer(int offerId)
    {
        if (!IsGachaOffer(offerId, out var prefab)) return;
        if (_currentOffer == null)
        {
            if (_offers.TryGetActiveOffer(offerId, out _)) _ = AddOffer(offerId, prefab);
            return;
        }
        if (_currentOffer != offerId || _offers.TryGetActiveOffer(offerId, out _)) return;
        if (OfferContainer != null)
            foreach (var child in OfferContainer.Transform.Children.ToList()) child.SceneObject.Destroy();
        _currentOffer = null;
        UpdateOffers();
    }
}
