/*
 * Drives the star upgrade of the hero currently selected in a HeroUpgradeWindow. Inject supplies
 * the services and must run before Initialize, which hooks up the buttons and redraws the tab
 * whenever the inventory changes. UpdateView redraws stars, power, skills and stats, then
 * UpdateUpgradeButtons prices the next step and stores two affordability flags. The click handlers
 * read those flags to choose between UpgradeStar and the gacha window. UpgradeStar snapshots the
 * hero around the change, redraws, and reports the difference.
 */
using Orv.AddressablesSystem.Abstractions;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Cost.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.GachaSystem.Abstractions;
using Orv.HeroUpgrading.Runtime.Ui.Windows;
using Orv.Inventory.Abstractions;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.HeroUpgrading.Runtime.Ui;

/// <summary>
/// The stars tab of an owned hero: stars and pieces, power, stats now and after the next step, the step's price in
/// hero shards and, when those are short, the price with universal shards standing in; a step that completes a
/// star opens the star completed window, any other shows the changes as popups.
/// </summary>
public sealed class StarsTab : Component, IDisposable
{
    /// <summary>
    /// Compared exactly, case included, when SortUniversalFirst picks the items that go to the
    /// front.
    /// </summary>
    public const string UniversalShardType = "heroShardUniversal";

    /// <summary>
    /// Both lists only grow: row i shows price item i, and rows beyond the current price are hidden
    /// and kept for reuse.
    /// </summary>
    private readonly List<UpgradeCostView> _createdShardCostItems = new();
    private readonly List<UpgradeCostView> _createdUniversalCostItems = new();
    private HeroUpgradeWindow? _window;
    private IWindowManager _windowManager = null!;
    private IInventory _inventory = null!;
    private ILocalizationService _localization = null!;
    private IGachaSystem _gachaSystem = null!;
    /// <summary>
    /// The inventory actually subscribed to, kept apart from _inventory so that Dispose detaches
    /// from the same object even if Inject has since supplied another.
    /// </summary>
    private IInventory? _followedInventory;
    /// <summary>
    /// Both flags are set by UpdateUpgradeButtons and read by the click handlers, so a click acts
    /// on the state last drawn. They are never both true, because universal shards are checked only
    /// when hero shards fall short.
    /// </summary>
    private bool _enoughShard;
    private bool _enoughUniversal;

    public Button? NextButton { get; set; }
    public Button? PreviousButton { get; set; }
    public Label? PowerView { get; set; }
    public StatView? AtkStatView { get; set; }
    public StatView? DefStatView { get; set; }
    public StatView? HpStatView { get; set; }
    /// <summary>
    /// Must carry an UpgradeCostView component; without one UpdateCostItems stops before adding the
    /// row.
    /// </summary>
    public Template? CostViewTemplate { get; set; }
    public Transform? ShardsCostContainer { get; set; }
    public ColoredButton? ShardsButton { get; set; }
    public Transform? UniversalCostContainer { get; set; }
    public ColoredButton? UniversalButton { get; set; }
    public SceneObject? UniversalGroup { get; set; }
    public string FindLocale { get; set; } = StarButtonsState.FindLocale;
    public string UpgradeLocale { get; set; } = StarButtonsState.UpgradeLocale;
    public StarsView? StarsView { get; set; }
    public UnlockedAbilitiesView? AbilityView { get; set; }
    public StatPopupsAreaView? StatPopupsAreaView { get; set; }
    public PowerPopupItem? PowerPopup { get; set; }

    public bool EnoughShard => _enoughShard;
    public bool EnoughUniversal => _enoughUniversal;
    /// <summary>
    /// Includes hidden rows left over from longer prices, so the count can exceed the number of
    /// items in the current price.
    /// </summary>
    public IReadOnlyList<UpgradeCostView> ShardCostItems => _createdShardCostItems;
    public IReadOnlyList<UpgradeCostView> UniversalCostItems => _createdUniversalCostItems;

    public void Inject(IInventory inventory, ILocalizationService localization, IGachaSystem gachaSystem, IWindowManager windowManager)
    {
        _inventory = inventory;
        _localization = localization;
        _gachaSystem = gachaSystem;
        _windowManager = windowManager;
    }

    /// <summary>
    /// Meant to be called once, since another call would add the button listeners again. A null
    /// windowManager keeps the one given to Inject.
    /// </summary>
    public void Initialize(HeroUpgradeWindow window, IWindowManager? windowManager)
    {
        _window = window;
        _windowManager = windowManager ?? _windowManager;
        ShardsButton?.Button?.OnClick.AddListener(UpgradeStarUsingShards);
        UniversalButton?.Button?.OnClick.AddListener(UpgradeStarUsingUniversal);
        // The window is looked up at click time; true and false tell it which of the two buttons
        // was pressed.
        NextButton?.OnClick.AddListener(() => _window?.OnNavigateCharacter(true));
        PreviousButton?.OnClick.AddListener(() => _window?.OnNavigateCharacter(false));
        _followedInventory = _inventory;
        if (_followedInventory != null)
            _followedInventory.OnChanged += UpdateView;
    }

    public void Dispose()
    {
        if (_followedInventory != null)
            _followedInventory.OnChanged -= UpdateView;
        // Clearing the reference makes a repeated call do nothing, which matters because OnDestroy
        // also ends up here.
        _followedInventory = null;
    }

    /// <summary>
    /// Needs a selected hero, as neither the window nor its instance is checked for null. On the
    /// last step Next is the current level itself and IsMax is true, so callers never receive a
    /// null level.
    /// </summary>
    public (ICharacterStarLevel Current, ICharacterStarLevel Next, bool IsMax) GetStarLevels()
    {
        var current = _window!.CurrentCharacterInstance!.StarLevel;
        return (current, current.Next ?? current, current.Next == null);
    }

    public void UpdateView()
    {
        var instance = _window?.CurrentCharacterInstance;
        if (instance == null)
            return;
        var (current, next, isMax) = GetStarLevels();
        if (StarsView != null)
        {
            // Assigned only when still empty, so a localization set on the view beforehand is
            // kept.
            StarsView.Localization ??= _localization;
            StarsView.Construct(current.Level, current.Segment);
        }
        if (PowerView != null)
            PowerView.Text = HeroLook.Number(instance.Power);
        // Skill boosts are worked out only at the last segment of a star, when the coming step
        // completes it. The row stays hidden if that star raises no skill, since
        // ShowNextStarBoosts then returns false.
        var showSkills = instance.StarLevel.Segment == CharacterStaticVars.MaxStarSegment;
        var boosts = showSkills && AbilityView != null && AbilityView.ShowNextStarBoosts(instance, key => HeroServices.Text(_localization, key));
        AbilityView?.SceneObject.SetActive(boosts);
        // When no stats after a step are available, the hero's present stats stand in, so the rows
        // still have values to draw.
        var nextStats = CharacterStatCalculator.StatsAfterStarStep(instance) ?? new Dictionary<CharacterStatType, int>(instance.Stats);
        DisplayStats(current.Stats, nextStats, isMax, instance.Template.BaseStats);
        UpdateUpgradeButtons();
    }

    public void DisplayStats(IReadOnlyDictionary<CharacterStatType, int> currentStats, IReadOnlyDictionary<CharacterStatType, int> nextStats,
        bool isMaxLevel, IReadOnlyDictionary<CharacterStatType, int> baseStats)
    {
        var template = _window?.CurrentCharacterTemplate;
        if (template == null)
            return;
        foreach (var row in new[] { AtkStatView, DefStatView, HpStatView })
        {
            if (row == null)
                continue;
            // The rows need these before Construct runs; values already set on a row are left
            // alone.
            row.Characters ??= _window!.Characters;
            row.Localization ??= _localization;
            row.Construct(currentStats, nextStats, isMaxLevel, baseStats, template);
        }
    }

    public void UpdateUpgradeButtons()
    {
        var step = _window?.CurrentCharacterInstance?.StarLevel.Next;
        var shardsContainer = ShardsCostContainer?.SceneObject;
        if (step == null)
        {
            // With no step left there is no price to judge. Clearing the flags as well keeps a
            // click from reaching UpgradeStar on the strength of an earlier result.
            ShardsButton?.CheckActive(false);
            UniversalGroup?.SetActive(false);
            shardsContainer?.SetActive(false);
            _enoughShard = false;
            _enoughUniversal = false;
            return;
        }
        var cost = step.Cost;
        shardsContainer?.SetActive(true);
        if (cost != null)
            UpdateCostItems(cost, false);
        // A step without a cost counts as not affordable: both flags end up false.
        _enoughShard = cost != null && _inventory.IsHasItems(cost) == true;
        ICost? universalCost = null;
        var gacha = _gachaSystem.TryGetActiveGachaModel(out _);
        _enoughUniversal = !_enoughShard && cost != null && _inventory.CheckHeroShardUniversalCost(cost, out universalCost);
        // For example, with hero shards short, no active gacha and enough universal shards, the
        // shards button is inactive and the universal group shows the upgrade caption. With an
        // active gacha and both kinds short, both buttons carry the find caption and lead to the
        // gacha window.
        var state = StarButtonsState.Decide(false, _enoughShard, gacha, _enoughUniversal, FindLocale, UpgradeLocale);
        ShardsButton?.CheckActive(state.ShardsButtonActive);
        if (state.ShardsCaptionKey != null)
            ShardsButton?.SetText(HeroServices.Text(_localization, state.ShardsCaptionKey));
        UniversalGroup?.SetActive(state.ShowUniversalGroup);
        if (!state.ShowUniversalGroup)
            return;
        if (universalCost == null && cost != null)
            _inventory.CheckHeroShardUniversalCost(cost, out universalCost);
        if (universalCost != null)
            UpdateCostItems(SortUniversalFirst(universalCost), true);
        if (state.UniversalCaptionKey != null)
            UniversalButton?.SetText(HeroServices.Text(_localization, state.UniversalCaptionKey));
        // Active even when universal shards are short, because the click then opens the gacha
        // window instead of upgrading.
        UniversalButton?.CheckActive(true);
    }

    /// <summary>The price's items with the universal shards first; the other items keep their order.</summary>
    public static IReadOnlyList<ICostItem> SortUniversalFirst(ICost cost) =>
        cost.Items.OrderBy(i => i.Type == UniversalShardType ? 0 : 1).ToList();

    public void UpdateCostItems(ICost cost, bool isUniversal) => UpdateCostItems(cost.Items, isUniversal);

    /// <summary>
    /// Fills rows by index, reusing existing ones before creating more. With three rows made and
    /// two items, rows 0 and 1 are refilled and row 2 is hidden; a later price of four items shows
    /// row 2 again and creates a fourth.
    /// </summary>
    private void UpdateCostItems(IReadOnlyList<ICostItem> items, bool isUniversal)
    {
        var container = isUniversal ? UniversalCostContainer : ShardsCostContainer;
        var made = isUniversal ? _createdUniversalCostItems : _createdShardCostItems;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // An item the inventory has no entry for counts as 0 held.
            var held = _inventory.GetItemByTypeAndId(item.Type, item.Id)?.Quantity ?? 0;
            UpgradeCostView? view;
            if (i < made.Count)
            {
                view = made[i];
                view.SceneObject.SetActive(true);
            }
            else
            {
                // Leaving early skips the hiding loop below without harm: this point is reached
                // only once every existing row is in use.
                if (CostViewTemplate == null || container == null)
                    return;
                view = World.Instantiate(CostViewTemplate, container).GetComponent<UpgradeCostView>();
                if (view == null)
                    return;
                made.Add(view);
            }
            view.SetCostAmount(item, held);
        }
        for (var i = items.Count; i < made.Count; i++)
            made[i].SceneObject.SetActive(false);
    }

    /// <summary>
    /// Trusts the flag from the last redraw; when shards are short the same button becomes the way
    /// to the gacha window.
    /// </summary>
    public void UpgradeStarUsingShards()
    {
        if (_enoughShard)
            UpgradeStar(false);
        else
            NavigateToShards();
    }

    public void UpgradeStarUsingUniversal()
    {
        if (_enoughUniversal)
            UpgradeStar(true);
        else
            NavigateToShards();
    }

    /// <summary>
    /// The returned task is discarded, so the caller goes on without waiting for the window.
    /// </summary>
    public void NavigateToShards() => _ = _windowManager.ShowAsync(WindowKeys.GachaMainWindow);

    /// <summary>
    /// The price is not checked here: the click handlers consult the flags first, and a direct
    /// caller has to do the same. useUniversal is handed on to IncreaseStarLevel.
    /// </summary>
    public void UpgradeStar(bool useUniversal)
    {
        var instance = _window?.CurrentCharacterInstance;
        if (instance == null)
            return;
        var step = instance.StarLevel.Next;
        if (step == null)
        {
            Orv.SimpleDebugger.Runtime.Debugger.LogError("Can't upgrade star. Next level is null");
            return;
        }
        // The step's target star is read before the upgrade, because afterwards StarLevel refers
        // to the raised level. Going from star 2 to a step of level 3 completes a star, while a
        // step that stays at level 2 only adds a piece.
        var nextStar = step.Level;
        var currentStar = instance.StarLevel.Level;
        // Copied rather than referenced, so the old values survive whatever the upgrade does to
        // the hero's dictionary.
        var previousStats = new Dictionary<CharacterStatType, int>(instance.Stats);
        var previousPower = instance.Power;
        instance.IncreaseStarLevel(useUniversal);
        var newStats = new Dictionary<CharacterStatType, int>(instance.Stats);
        var newPower = instance.Power;
        // Recomputes the flags for the new step too, so the next click is judged against the new
        // price.
        UpdateView();
        if (currentStar < nextStar)
        {
            // The star's window shows the whole change: the popups of the earlier steps, still rising beside it, go.
            StatPopupsAreaView?.HideAll();
            PowerPopup?.HideNow();
            // The old stats and power come from the snapshots, while the new ones are read from
            // the hero when the callback runs.
            _ = _windowManager.ShowAsync<StarCompletedWindow>(w =>
                w.SetStats(instance, previousStats, new Dictionary<CharacterStatType, int>(instance.Stats), previousPower, instance.Power));
            return;
        }
        // Reached only when the step stayed within the same star.
        ShowStatPopups(previousStats, newStats);
        ShowPowerPopup(previousPower, newPower);
    }

    /// <summary>Every stat of a star step gets a popup, unchanged ones with a change of 0.</summary>
    public void ShowStatPopups(IReadOnlyDictionary<CharacterStatType, int> previousStats, IReadOnlyDictionary<CharacterStatType, int> newStats) =>
        StatPopupsAreaView?.ShowPopups(StatTexts.Changes(previousStats, newStats, skipUnchanged: false));

    /// <summary>A star step always shows its power change, "+0" when the power stayed.</summary>
    public void ShowPowerPopup(int previousPower, int newPower)
    {
        if (PowerPopup == null)
            return;
        PowerPopup.SetValue(PowerPopupItem.ChangeText(previousPower, newPower));
        PowerPopup.Show();
    }

    protected override void OnDestroy() => Dispose();
}
