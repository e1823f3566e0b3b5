/*
 * Drives two HUD buttons that show whether something is waiting for the player. Each component
 * takes its services through Inject, which has to run before Start because Start reads them
 * without a null check. Both listen for changes only while enabled, and recompute their state when
 * enabled again, so changes missed in between are caught up. The income button turns one boolean
 * into a set of switched objects and decides what a tap does; the heroes button combines two
 * independently computed flags into one dot.
 */
using Orv.LocalMapSystem.Abstractions;
using Orv.AddressablesSystem.Abstractions;
using Orv.CharacterService.Abstractions;
using Orv.Core.Runtime.UI;
using Orv.Core.Runtime.UI.TurfMapHUD;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.GachaSystem.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.Refillables.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Runtime.Windows;
using Orv.Utils.Runtime;

namespace Orv.LocalMapSystem.Runtime;

/// <summary>
/// The income button: shows whether produced resources can be collected; a tap opens the income window or
/// says why nothing can be collected yet.
/// </summary>
public sealed class ClaimIncomeBtnIndicator : Component, INotificationIndicator, Orv.Ui.GameWindows.IClaimIncomeIndicator
{
    public const string NotWorkingText = "Your residents are not working";
    public const string NotWorkingKey = "UI_Hud_Residents_Not_Working";
    public const string NoIncomeKey = "UI_Map_NoIncomeMessage";
    public const string TimerFormat = "<sprite=\"Timer\" index=0> {0}";

    /// <summary>
    /// Kept in a field so that the same delegate is added and removed; the Action type selects the
    /// UpdateState overload without parameters.
    /// </summary>
    private readonly Action _updateState;
    private IWindowManager _windowManager = null!;
    private ITurfIncomeState? _income;
    private ILocalizationService _localization = null!;
    private ITurfHudSources _sources = null!;
    private TurfMapHud _hud = null!;
    /// <summary>
    /// One-shot override of the income check, set by CanClaimOnes and cleared by the next tap that
    /// opens the window.
    /// </summary>
    private bool _isCanClaimOnes;
    private bool _subscribed;

    public ClaimIncomeBtnIndicator() => _updateState = UpdateState;

    public SceneObject? IconCaseDisable { get; set; }
    public SceneObject? IconCaseEnable { get; set; }
    public SceneObject? FxCase { get; set; }
    public Button? BtnClaim { get; set; }
    public SceneObject? RedNotification { get; set; }

    public event Action? StateChanged;

    /// <summary>
    /// Falls back to the button's own object when no red dot is assigned, so callers get a non-null
    /// object.
    /// </summary>
    public SceneObject Indicator => RedNotification ?? SceneObject;

    public void Inject(ITurfHudSources sources, IWindowManager windowManager, ILocalizationService localization, TurfMapHud hud)
    {
        _sources = sources;
        _windowManager = windowManager;
        _localization = localization;
        _hud = hud;
    }

    protected override void Start()
    {
        // An OnEnable that ran before this point found no income state and could not subscribe, so
        // the subscription is made here. An inactive object leaves it to its next OnEnable.
        if (_income == null)
        {
            _income = _sources.Income;
            if (SceneObject.ActiveInHierarchy) Subscribe();
        }
        // Clears the whole click list first, so one tap runs the handler once; listeners added
        // elsewhere before Start are lost too.
        BtnClaim?.OnClick.RemoveAllListeners();
        BtnClaim?.OnClick.AddListener(OnClickIncome);
        UpdateState();
    }

    protected override void OnEnable()
    {
        Subscribe();
        UpdateState();
    }

    protected override void OnDisable() => UnSubscribe();

    /// <summary>
    /// Counts as not claimable until Start has fetched the income state.
    /// </summary>
    public bool IsActiveCondition() => _income?.IsCanClaim() ?? false;

    public void UpdateState()
    {
        UpdateState(IsActiveCondition());
        StateChanged?.Invoke();
    }

    /// <summary>
    /// Only switches the visuals: unlike the overload without parameters, it neither reads the
    /// income state nor raises StateChanged.
    /// </summary>
    public void UpdateState(bool on)
    {
        RedNotification?.SetActive(on);
        IconCaseEnable?.SetActive(on);
        FxCase?.SetActive(on);
        IconCaseDisable?.SetActive(!on);
    }

    public void Subscribe()
    {
        // The flag stays false while the income state is missing, so a later call can still
        // subscribe.
        if (_subscribed || _income == null) return;
        _subscribed = true;
        _income.Changed += _updateState;
    }

    public void UnSubscribe()
    {
        if (_subscribed && _income != null) _income.Changed -= _updateState;
        _subscribed = false;
        // Drops every outside listener at each disable, so a consumer must add its handler again
        // after the button is re-enabled.
        StateChanged = null;
    }

    /// <summary>The tutorial's forced state: the next tap opens the income window whatever the production says.</summary>
    public void CanClaimOnes() => _isCanClaimOnes = true;

    public void OnClickIncome()
    {
        if (IsActiveCondition() || _isCanClaimOnes)
        {
            _ = _windowManager.ShowAsync(WindowKeys.TurfIncomeWindow);
            // Cleared even when the income was claimable anyway, so the forced state never
            // outlasts one opened window.
            _isCanClaimOnes = false;
            return;
        }
        var hud = _hud.Instance;
        if (_income != null && _income.HasResidentsInOnceProducer())
        {
            var remaining = _income.RemainingTimeForCanClaim();
            // With no time left there is nothing to count down, so the tap shows no message.
            if (remaining <= TimeSpan.Zero) return;
            var time = string.Format(System.Globalization.CultureInfo.InvariantCulture, TimerFormat, HudTime.Format(remaining));
            var text = _localization.TranslateFormat(NoIncomeKey, time);
            hud?.ShowMessage(text);
            return;
        }
        hud?.ShowMessage(_localization.HasIdent(NotWorkingKey) ? _localization.Translate(NotWorkingKey) : NotWorkingText);
    }
}

/// <summary>
/// The heroes button's red dot: an open gacha has a spin to take, or a hero can be unlocked with what the player holds.
/// The gacha half follows its availability watcher (tickets bought or spent, the free spin refilled or used); the hero
/// half follows the inventory.
/// </summary>
public sealed class HeroesBtnIndicator : Component
{
    private readonly Action _checkHeroes;
    /// <summary>
    /// Ignores the reported value and queries the checker again. Being a lambda, it must be stored,
    /// or unsubscribing would not find it.
    /// </summary>
    private readonly Action<bool> _checkGacha;
    private ICharacterService _characters = null!;
    private IInventory _inventory = null!;
    private IGachaSystem _gacha = null!;
    private IRefillablesSystem _refillables = null!;
    private GachaAvailableChecker? _gachaAvailableChecker;
    private bool _isSubscribed;
    private bool _started;

    public HeroesBtnIndicator()
    {
        _checkHeroes = CheckHeroes;
        _checkGacha = _ => CheckGacha();
    }

    public SceneObject? IndicatorObject { get; set; }
    public bool IsGacha { get; private set; }
    public bool IsHeroes { get; private set; }

    public void Inject(ICharacterService characters, IInventory inventory, IGachaSystem gacha, IRefillablesSystem refillables)
    {
        _characters = characters;
        _inventory = inventory;
        _gacha = gacha;
        _refillables = refillables;
    }

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        _gachaAvailableChecker = new GachaAvailableChecker(_gacha, _inventory, _refillables);
        // Runs after the checker exists, since Subscribe would skip a missing one yet still mark
        // itself done.
        if (SceneObject.ActiveInHierarchy) Refresh();
    }

    protected override void OnEnable()
    {
        if (_started) Refresh();
    }

    protected override void OnDisable()
    {
        if (_started) Unsubscribe();
    }

    protected override void OnDestroy()
    {
        // Must precede the disposal and the null assignment, because the handler is removed
        // through the checker field.
        Unsubscribe();
        _gachaAvailableChecker?.Dispose();
        _gachaAvailableChecker = null;
    }

    private void Refresh()
    {
        Subscribe();
        CheckGacha();
        CheckHeroes();
    }

    private void Subscribe()
    {
        if (_isSubscribed) return;
        _isSubscribed = true;
        if (_gachaAvailableChecker != null) _gachaAvailableChecker.OnAvailabilityChanged += _checkGacha;
        _inventory.OnChanged += _checkHeroes;
    }

    private void Unsubscribe()
    {
        if (!_isSubscribed) return;
        _isSubscribed = false;
        if (_gachaAvailableChecker != null) _gachaAvailableChecker.OnAvailabilityChanged -= _checkGacha;
        _inventory.OnChanged -= _checkHeroes;
    }

    public void CheckGacha()
    {
        IsGacha = _gachaAvailableChecker?.GetGachaAvailable() ?? false;
        UpdateIndicator();
    }

    public void CheckHeroes()
    {
        IsHeroes = false;
        var characters = _characters;
        var inventory = _inventory;
        // Until both services are ready the hero flag stays false; the next inventory change or
        // enable checks again.
        if (characters.Status == CharacterServiceStatus.InstancesInitialized && inventory.IsInitialized)
        {
            var owned = characters.GetPlayableInstances();
            foreach (var template in characters.GetPlayableTemplates())
            {
                // Skips heroes without an unlock cost and those already owned; the first
                // affordable one left settles the flag.
                if (template.UnlockCost == null || owned.Exists(i => i.Template.Id == template.Id)) continue;
                if (!inventory.IsHasItems(template.UnlockCost)) continue;
                IsHeroes = true;
                break;
            }
        }
        UpdateIndicator();
    }

    /// <summary>
    /// Either flag is enough: with IsGacha false and IsHeroes true the dot stays lit.
    /// </summary>
    private void UpdateIndicator() => IndicatorObject?.SetActive(IsGacha || IsHeroes);
}
