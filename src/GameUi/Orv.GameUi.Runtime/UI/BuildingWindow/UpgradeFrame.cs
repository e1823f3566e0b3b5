/*
 * Runs the upgrade page of a building, which has two panels: one for the building's own upgrade
 * and one for its furniture. OnShow stores the building's context, OnUpdate picks the panel with
 * ShowsFurniture and redraws it, and UpdatePerFrame keeps the timer and the skip price moving
 * during construction. Buttons send the stored building's id to the commands service, which is
 * looked up from the window. Rows come from pools and are handed back before they are rebuilt and
 * when the page hides. Inject must run before the first redraw, because prices and the income
 * preview read its services.
 */
using Orv.Localization.Runtime;
using System.Globalization;
using System.Numerics;
using Com.Morvale.Tessel.Strategic.Bonuses;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Orv.Cost.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Inventory.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Core.Runtime.UI.BuildingWindow;

/// <summary>
/// The upgrade page: the next level's duration, price and requirements with the upgrade, instant and skip buttons,
/// or, while the building's furniture can be built, the furniture list with its progress.
/// </summary>
public class UpgradeFrame : BuildingWindowFrame
{
    /// <summary>
    /// A building with this id gets the extra button that opens the gacha window; for others that
    /// button's parent is hidden.
    /// </summary>
    public const int GachaBuildingId = 5;
    public const string VisitKey = "UI_Building_Visit";
    public const string UpgradeDurationKey = "UI_Building_Upgrade_Duration";
    /// <summary>The time left on the upgrade's bar; the bar's caption ("Structure upgrade") stands over it.</summary>
    public const string TimerText = "<sprite=\"Timer\" index=0> {0}";

    private readonly RowPool<CostUIItem> _costPool = new();
    private readonly RowPool<RequirementUIItem> _reqPool = new();
    private readonly RowPool<FurnitureUiItem> _furniturePool = new();
    private readonly RowPool<DescIncomeItem> _incomePool = new();
    private readonly List<DescIncomeItem> _incomeItems = new();
    private readonly List<CostUIItem> _costItems = new();
    private readonly List<RequirementUIItem> _reqItems = new();
    private readonly List<FurnitureUiItem> _furnitureItems = new();
    /// <summary>
    /// Set in OnShow and read by redraws, per-frame updates and clicks. It is not refreshed in
    /// between, so a change of the window's building reaches this page only at the next showing.
    /// </summary>
    private IStrategicOutpostBuildingDetails? _currentContext;
    /// <summary>
    /// Points into the furniture rows, so it is cleared together with them; a row in the pool must
    /// not count as selected.
    /// </summary>
    private FurnitureUiItem? _selectedItem;
    /// <summary>
    /// The piece that the furniture button acts on. It outlives a rebuild of the rows, unlike the
    /// selected row, until the next selection replaces it.
    /// </summary>
    private IStrategicOutpostBuildingDetails? _furnitureContext;

    // Building-upgrade panel.
    public SceneObject? BuildingUpgradeUI { get; set; }
    public SceneObject? ParentCostItems { get; set; }
    public SceneObject? ParentWindowBtn { get; set; }
    public Image? ProgressBarUpgrade { get; set; }
    public Label? TxtOnBarUpgrade { get; set; }
    public SceneObject? TxtTitleUpgradePreview { get; set; }
    public ColoredButton? ColoredBtnUpgrade { get; set; }
    public ColoredButton? ColoredBtnInstantUpgrade { get; set; }
    public ColoredButton? ColoredBtnSkipUpgrade { get; set; }
    public ColoredButton? ColoredBtnWindow { get; set; }
    public Label? TxtUpgrade { get; set; }
    public Label? TxtInstantUpgrade { get; set; }
    public Label? TxtSkipUpgrade { get; set; }
    public Label? TxtWindow { get; set; }
    public SceneObject? FrameUpgradesBtn { get; set; }
    public SceneObject? FrameUpgradingBtns { get; set; }
    public Template? CostRowTemplate { set => _costPool.Template = value; }
    public Template? RequirementRowTemplate { set => _reqPool.Template = value; }
    public SceneObject? ParentIncomeItems { get; set; }
    public SceneObject? TitileIncomes { get; set; }
    public SceneObject? LineIncomes { get; set; }
    public Template? IncomeRowTemplate { set => _incomePool.Template = value; }
    public IStrategicResourceProductionManager Production { get; set; } = null!;
    public IBonusesManager Bonuses { get; set; } = null!;

    // Furniture panel.
    public SceneObject? FurnitureUI { get; set; }
    public ColoredButton? BtnGoToUpgradeBuilding { get; set; }
    /// <summary>The text of the furniture button for a piece at its top level.</summary>
    public const string MaxLevelKey = "UI_MaxLevel";

    public ColoredButton? BtnUpgradeFurniture { get; set; }
    public Label? TxtUpgradeFurniture { get; set; }
    public Label? TxtOnBarFurnitureUpgrade { get; set; }
    public Label? TxtOnHeader { get; set; }
    public Label? TxtFurnitureName { get; set; }
    public Label? TxtFurnitureDescription { get; set; }
    public Image? ProgressBarOnFurniture { get; set; }
    public SceneObject? Bar { get; set; }
    public SceneObject? ParentFurnitureItems { get; set; }
    public Template? FurnitureTemplate { set => _furniturePool.Template = value; }

    /// <summary>
    /// The price rows, the income preview and the affordability check use it without a null check,
    /// so Inject has to come first.
    /// </summary>
    public IInventory Inventory { get; set; } = null!;
    /// <summary>
    /// Stays null when the manager's service does not offer these commands. The clicks then do
    /// nothing, and the instant and skip prices are missing.
    /// </summary>
    public IStrategicOutpostBuildingCommands? Commands { get; set; }
    private IWindowManager _windows = null!;

    /// <summary>The page prices the upgrade from the inventory, previews the income with the bonuses and opens the gacha.</summary>
    public void Inject(IInventory inventory, IStrategicResourceProductionManager production, IBonusesManager bonuses, IWindowManager windows)
    {
        Inventory = inventory;
        Production = production;
        Bonuses = bonuses;
        _windows = windows;
    }

    public event Action<int>? OnSelectFurniture;
    public event Action? OnSelectFurnitureFrame;
    public event Action? OnSelectBuildingUpgradeFrame;
    public event Action? OnHideUpgradeFrame;
    public event Action? ReadyToUpgrade;

    public ColoredButton? BtnUpgrade => ColoredBtnUpgrade;
    /// <summary>
    /// The panel's own active flag is the only record of which panel is open. Without a furniture
    /// panel the answer is false.
    /// </summary>
    public bool IsFurniture => FurnitureUI?.ActiveSelf ?? false;
    public IReadOnlyList<CostUIItem> CostItems => _costItems;
    public IReadOnlyList<DescIncomeItem> IncomeItems => _incomeItems;
    public IReadOnlyList<RequirementUIItem> ReqItems => _reqItems;
    public IReadOnlyList<FurnitureUiItem> FurnitureItems => _furnitureItems;
    public FurnitureUiItem? SelectedItem => _selectedItem;

    protected override void OnInitialize()
    {
        LookUpServices();
        ColoredBtnUpgrade?.Button?.OnClick.AddListener(OnClickUpgradeTurf);
        ColoredBtnSkipUpgrade?.Button?.OnClick.AddListener(OnClickSkipUpgrade);
        ColoredBtnInstantUpgrade?.Button?.OnClick.AddListener(OnClickInstantUpgrade);
        ColoredBtnWindow?.Button?.OnClick.AddListener(OnClickWindowBtn);
        BtnUpgradeFurniture?.Button?.OnClick.AddListener(OnClickUpgradeFurniture);
        BtnGoToUpgradeBuilding?.Button?.OnClick.AddListener(OnClickGoToUpgradeBuilding);
    }

    private void LookUpServices()
    {
        // Called from both OnInitialize and OnShow, because the manager may not be there the first
        // time. A service that was found or assigned earlier is kept.
        Commands ??= ParentWindow?.BuildingsManager?.Service as IStrategicOutpostBuildingCommands;
    }

    /// <summary>Drops the listeners the window's opener added, so the next opening starts without them.</summary>
    public void ClearAction()
    {
        OnSelectFurniture = null;
        OnSelectFurnitureFrame = null;
        OnSelectBuildingUpgradeFrame = null;
        OnHideUpgradeFrame = null;
    }

    protected override void OnShow()
    {
        LookUpServices();
        _currentContext = ParentWindow?.BuildingContext;
    }

    protected override void OnHide()
    {
        _costPool.ReleaseAll(_costItems);
        _reqPool.ReleaseAll(_reqItems);
        _incomePool.ReleaseAll(_incomeItems);
        // Furniture rows carry event handlers, so they need this method and not a bare ReleaseAll.
        ClearFurnitureItems();
        // Raised after the rows are gone, so a listener sees the page already emptied.
        OnHideUpgradeFrame?.Invoke();
    }

    /// <summary>The furniture panel is shown while a piece of furniture can be built and the building is not being upgraded.</summary>
    public static bool ShowsFurniture(IStrategicOutpostBuildingDetails context) =>
        context.ConstructionState != StrategicBuildingConstructionState.Constructing && context.CanUpgradeOnceChildrenFurniture() && context.HasNextLevel;

    protected override void OnUpdate()
    {
        var context = _currentContext;
        if (context == null) return;
        if (ShowsFurniture(context))
        {
            BuildingUpgradeUI?.SetActive(false);
            FurnitureUI?.SetActive(true);
            // Raised on each redraw that picks this panel, not only on a change, so listeners must
            // cope with repeated calls.
            OnSelectFurnitureFrame?.Invoke();
        }
        else
        {
            BuildingUpgradeUI?.SetActive(true);
            FurnitureUI?.SetActive(false);
            OnSelectBuildingUpgradeFrame?.Invoke();
        }
        // The flags are read after the events above, so a panel switched by a listener is
        // respected. If there is no upgrade panel object, its labels are still refreshed whenever
        // the furniture panel is closed.
        if (BuildingUpgradeUI?.ActiveSelf ?? !IsFurniture) UpdateBuildingUpgradePanel(context);
        if (IsFurniture) UpdateFurnitureFrame(context);
    }

    /// <summary>Affordable: the whole price is held, or exactly one item is missing and the shop sells it.</summary>
    public bool IsAffordable(ICost? price)
    {
        // A missing price counts as not affordable, which greys the instant and skip buttons when
        // no calculator is available.
        if (price == null) return false;
        return Inventory.CheckNotEnoughResources(price, false, out var canBuy) || canBuy;
    }

    private void UpdateBuildingUpgradePanel(IStrategicOutpostBuildingDetails context)
    {
        var state = context.ConstructionState;
        var constructing = state == StrategicBuildingConstructionState.Constructing;
        ParentWindowBtn?.SetActive(context.BuildingId == GachaBuildingId);
        if (context.BuildingId == GachaBuildingId && TxtWindow != null)
            LocalizationLabel.Of(TxtWindow).SetKeyAndFormatValue(VisitKey, ParentWindow?.NameOf(context) ?? context.Name);
        // Upgrading needs a finished building above level 0 with a level to go. During
        // construction this group hides and the skip buttons take its place.
        FrameUpgradesBtn?.SetActive(state == StrategicBuildingConstructionState.Constructed && context.CurrentLevel > 0 && context.HasNextLevel);
        ProgressBarUpgrade?.SceneObject.Parent?.SetActive(constructing);
        var reason = context.GetCantConstructReason();
        // A busy queue leaves the button active, so the press still reaches StartConstruction; any
        // other reason greys it.
        ColoredBtnUpgrade?.CheckActive(reason is CantConstructReason.None or CantConstructReason.QueueIsBusy);
        if (TxtUpgrade != null)
            LocalizationLabel.Of(TxtUpgrade).SetKeyAndFormatValue(UpgradeDurationKey, "<size=46><sprite=\"Timer\" index=0> " + FormatSpan(context.UpgradeDurationTimeSpan) + "</size>");
        TxtTitleUpgradePreview?.SetActive(context.CurrentLevel >= 1 && context.HasNextLevel);
        FrameUpgradingBtns?.SetActive(constructing);
        UpdateInstantPrice(context);
        // The skip price has a meaning only while an upgrade is running, and the button group is
        // hidden otherwise.
        if (constructing) UpdateSkipPrice(context);
        // The income row must be made before the three lines after the price rows, since they read
        // its count to show the title and line and to move the costs.
        UpdateIncomeRow(context);
        UpdatePriceRows(context);
        TitileIncomes?.SetActive(_incomeItems.Count > 0);
        LineIncomes?.SetActive(_incomeItems.Count > 0);
        ShiftCostsBelowIncome(_incomeItems.Count > 0);
        UpdateProgress(context);
        ParentWindow?.UpdateHeader(true);
    }

    /// <summary>A time span as "hh:mm:ss" with the hours counted in full, so an upgrade of two days reads "48:00:00".</summary>
    public static string FormatSpan(TimeSpan span) => Orv.Utils.Runtime.FormatUtils.FormatClock(span);

    private void UpdateInstantPrice(IStrategicOutpostBuildingDetails context)
    {
        var calculator = Commands?.SpeedUpCalculator;
        var price = calculator == null ? null : context.CalculateInstanteConstractionCost(calculator);
        // The caption shows just the premium item with id 1, while the affordability check below
        // looks at the whole price. Without such an item the old caption stays.
        var premium = price?.Items.FirstOrDefault(i => i.Type == "premium" && i.Id == 1);
        if (premium != null && TxtInstantUpgrade != null)
            TxtInstantUpgrade.Text = PriceCaption(UiTexts.TranslateOr(ParentWindow?.Localization, "UI_Upgrade_Now", "Upgrade Now"), premium.ToStringWithColor(true, false));
        // Both must hold: the inventory side from IsAffordable, and the building's own permission.
        ColoredBtnInstantUpgrade?.CheckActive(IsAffordable(price) && context.CanConstructWithResources);
    }

    /// <summary>A paid button's caption in every language: the verb, then the price under it.</summary>
    public static string PriceCaption(string verb, string price, int priceSize = 46) =>
        verb + "\n<size=" + priceSize.ToString(CultureInfo.InvariantCulture) + ">" + price + "</size>";

    /// <summary>What finishing a building's upgrade under way costs now (the speed-up price), or null without a price.</summary>
    public static Orv.Cost.Abstractions.Cost? SkipPrice(IStrategicOutpostBuildingDetails context, IStrategicOutpostBuildingCommands? commands)
    {
        // Without commands there is no calculator, and so no price. UpdateSkipPrice then keeps the
        // last caption and greys the button.
        var calculator = commands?.SpeedUpCalculator;
        var item = calculator == null ? null : context.CalculateSkipConstractionCost(calculator);
        // The single item is wrapped in a cost, so it can go through the same affordability check
        // and text formatting as other prices.
        return item == null ? null : new Orv.Cost.Abstractions.Cost(new List<ICostItem> { item });
    }

    /// <summary>The speed-up price as the paid buttons write it.</summary>
    public static string? SkipPriceText(IStrategicOutpostBuildingDetails context, IStrategicOutpostBuildingCommands? commands) =>
        SkipPrice(context, commands)?.ToString(false, true);

    private void UpdateSkipPrice(IStrategicOutpostBuildingDetails context)
    {
        var price = SkipPrice(context, Commands);
        if (price != null && TxtSkipUpgrade != null) TxtSkipUpgrade.Text = PriceCaption(UiTexts.TranslateOr(ParentWindow?.Localization, "UI_Complete", "Complete"), price.ToString(false, true));
        ColoredBtnSkipUpgrade?.CheckActive(IsAffordable(price) && context.CanCompleteWithResources);
    }

    private void UpdateIncomeRow(IStrategicOutpostBuildingDetails context)
    {
        // Released before the early returns, so a building with no preview does not keep the row
        // of the last redraw.
        _incomePool.ReleaseAll(_incomeItems);
        ParentIncomeItems?.SetActive(context.HasNextLevel);
        if (ParentIncomeItems == null || BuildingIncome.Preview(context, Production, Bonuses, Inventory) is not { } row) return;
        var item = _incomePool.Take(World, ParentIncomeItems.Transform);
        if (item == null) return;
        // Take puts a row last among its siblings, and the income row has to stand first.
        item.Transform.SetAsFirstSibling();
        item.UpdateItem(row.ResourceLabel, row.CurrentPerMinute, row.NextPerMinute);
        _incomeItems.Add(item);
    }

    /// <summary>How far the price rows move down while the income block shows above them.</summary>
    public float IncomeBlockHeight { get; set; }

    /// <summary>
    /// The resting position of the price rows, stored before the first shift. Null means that no
    /// shift has been made yet.
    /// </summary>
    private Vector2? _costsRest;

    private void ShiftCostsBelowIncome(bool incomeShown)
    {
        if (IncomeBlockHeight <= 0f || ParentCostItems?.GetComponent<RectTransform>() is not { } rect) return;
        // Later shifts start from the stored position, so redraws do not add up. With a rest Y of
        // -40 and a block height of 120, the rows stand at -160 on each redraw with income and
        // return to -40 without it. Starting from the current position would give -280 the second
        // time.
        _costsRest ??= rect.AnchoredPosition;
        rect.AnchoredPosition = _costsRest.Value - new Vector2(0f, incomeShown ? IncomeBlockHeight : 0f);
    }

    private void UpdatePriceRows(IStrategicOutpostBuildingDetails context)
    {
        if (!context.HasNextLevel || ParentCostItems == null) return;
        var price = new Orv.Cost.Abstractions.Cost(Inventory, context.UpgradeCost);
        // Price and requirement rows share this parent, so both are shown or hidden together.
        ParentCostItems.SetActive(price.Items.Count > 0 && context.ConstructionState == StrategicBuildingConstructionState.Constructed);
        _costPool.ReleaseAll(_costItems);
        for (var i = 0; i < price.Items.Count; i++)
        {
            var row = _costPool.Take(World, ParentCostItems.Transform);
            if (row == null) break;
            row.UpdateCost(price.Items[i], true, true, false);
            // Even rows get a background, which makes stripes: on, off, on for three price rows.
            row.EnableBG(i % 2 == 0);
            _costItems.Add(row);
        }
        _reqPool.ReleaseAll(_reqItems);
        // A building without a requirements object is treated as one with an empty list.
        var requirements = context.Requirements?.Items ?? [];
        for (var i = 0; i < requirements.Count; i++)
        {
            var row = _reqPool.Take(World, ParentCostItems.Transform);
            if (row == null) break;
            row.UpdateItem(requirements[i], true, TitleType.None);
            // Counts on from the price rows to keep the stripes unbroken. After three price rows
            // the first requirement has index 3 + 0, which is odd, so it gets no background.
            row.EnableBG((_costItems.Count + i) % 2 == 0);
            _reqItems.Add(row);
        }
    }

    private void UpdateProgress(IStrategicOutpostBuildingDetails context)
    {
        // The timer may be missing even in the constructing state; the bar and text then keep
        // their last values.
        if (context.ConstructionState != StrategicBuildingConstructionState.Constructing || context.Timer is not { } timer) return;
        if (ProgressBarUpgrade != null) ProgressBarUpgrade.FillAmount = timer.NormalizedProgress;
        if (TxtOnBarUpgrade != null) TxtOnBarUpgrade.Text = string.Format(CultureInfo.InvariantCulture, TimerText, FormatSpan(timer.RemainingTime));
    }

    public override void UpdatePerFrame()
    {
        var context = _currentContext;
        // Nothing moves by itself outside construction, so other states skip the per-frame work.
        if (context == null || context.ConstructionState != StrategicBuildingConstructionState.Constructing) return;
        UpdateProgress(context);
        // The bar moves each frame, but the price is recalculated only on frames whose number
        // divides by 10, about six times a second at 60 frames.
        if (World.Time.FrameCount % 10 == 0) UpdateSkipPrice(context);
    }

    // Furniture panel.

    /// <summary>Levels reached and levels to reach over the building's furniture.</summary>
    public (int Done, int Total) FurnitureProgress(IStrategicOutpostBuildingDetails context)
    {
        int done = 0, total = 0;
        foreach (var (childId, _) in context.ChildIds)
        {
            // A child that is not found adds to neither sum, so it cannot hold the progress back.
            // Two pieces at levels 2 of 5 and 3 of 5 give (5, 10).
            if (!TryGetBuilding(childId, out var child)) continue;
            done += child!.CurrentLevel;
            total += child.MaxLevel;
        }
        return (done, total);
    }

    private bool TryGetBuilding(int id, out IStrategicOutpostBuildingDetails? context)
    {
        context = null;
        // Comparing with true also covers a missing window or manager, where the whole expression
        // is null.
        if (ParentWindow?.BuildingsManager?.Model.TryGetBuildingContextById(id, out var found) != true) return false;
        // A context of another kind becomes null here and is reported as not found, so a true
        // result guarantees a usable context to the callers.
        context = found as IStrategicOutpostBuildingDetails;
        return context != null;
    }

    private void UpdateFurnitureFrame(IStrategicOutpostBuildingDetails context)
    {
        var (done, total) = FurnitureProgress(context);
        // A building whose furniture sums are 0 and 0 takes the other branch and counts as ready,
        // just like one with all pieces at the top level.
        if (done < total)
        {
            BtnGoToUpgradeBuilding?.SceneObject.SetActive(false);
            Bar?.SetActive(true);
            if (ProgressBarOnFurniture != null) ProgressBarOnFurniture.FillAmount = ProgressEasing.Fraction(done, total);
            // Multiplies before dividing, because whole-number division cuts the rest: 2 of 3
            // gives 200 / 3 = 66%, while 2 / 3 first would give 0.
            if (TxtOnBarFurnitureUpgrade != null)
                TxtOnBarFurnitureUpgrade.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", total == 0 ? 0 : done * 100 / total);
        }
        else
        {
            BtnGoToUpgradeBuilding?.SceneObject.SetActive(true);
            Bar?.SetActive(false);
            // Raised again on each refresh while the furniture is complete, so a listener must
            // bear repeated calls.
            ReadyToUpgrade?.Invoke();
        }
        UpdateFurnitureItems(context);
        ParentWindow?.UpdateHeader(false);
        ParentWindow?.EnableHeader(false);
    }

    private void ClearFurnitureItems()
    {
        // Handlers go before the rows return to the pool. Init clears only the button's listeners,
        // so a reused row would otherwise keep its old OnSelect handler and run the selection
        // twice.
        foreach (var item in _furnitureItems) item.Unsubscribe();
        _furniturePool.ReleaseAll(_furnitureItems);
        _selectedItem = null;
    }

    private void UpdateFurnitureItems(IStrategicOutpostBuildingDetails context)
    {
        ClearFurnitureItems();
        foreach (var (childId, _) in context.ChildIds)
        {
            if (!TryGetBuilding(childId, out var child))
            {
                Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Building with id {0} not found", childId));
                continue;
            }
            // Shows a piece that is already built or whose requirements are met. A piece at level
            // 0 with unmet requirements is left out, and so is one at level 0 without a
            // requirements object; at level 1 either would be shown.
            if (!(child!.Requirements?.Check() ?? false) && child.CurrentLevel <= 0) continue;
            if (ParentFurnitureItems == null) break;
            var item = _furniturePool.Take(World, ParentFurnitureItems.Transform);
            if (item == null) break;
            item.Init(child, ParentWindow?.NameOf(child) ?? child.Name);
            // Subscribed before the selection at the end of this method, which relies on the
            // handler to fill in the details.
            item.OnSelect += OnFurnitureSelected;
            _furnitureItems.Add(item);
        }
        if (TxtOnHeader != null)
            TxtOnHeader.Text = string.Format(CultureInfo.InvariantCulture,
                "<size=56><style=\"Style 1 Oswald\">{0}</style></size>  <size=42><style=\"Style 3 Oswald\">{1} {2}</style></size>",
                ParentWindow?.NameOf(context) ?? context.Name, ParentWindow?.Translate(BuildingWindow.LevelKey) ?? BuildingWindow.LevelKey, context.CurrentLevel);
        // Every rebuild selects anew, since the old selection was cleared with the rows. The first
        // piece that can be built or waits only for the queue wins; if there is none, the first
        // row does.
        var first = _furnitureItems.FirstOrDefault(i => i.FurnitureContext!.GetCantConstructReason() is CantConstructReason.None or CantConstructReason.QueueIsBusy)
            ?? _furnitureItems.FirstOrDefault();
        // Runs OnFurnitureSelected, which writes the name, description, price and button state.
        // With no rows these texts are left as they were.
        first?.Select();
    }

    private void OnFurnitureSelected(FurnitureUiItem item)
    {
        // The row has already switched its own line on, so pressing the selected row again must
        // not deselect it, or the line would vanish.
        if (!ReferenceEquals(_selectedItem, item)) _selectedItem?.Deselect();
        _selectedItem = item;
        _furnitureContext = item.FurnitureContext;
        var furniture = _furnitureContext!;
        if (TxtFurnitureDescription != null)
            TxtFurnitureDescription.Text = UiTexts.TranslateOr(ParentWindow?.Localization, "building_description_" + furniture.BuildingId.ToString(CultureInfo.InvariantCulture), string.Empty);
        if (TxtFurnitureName != null) TxtFurnitureName.Text = ParentWindow?.NameOf(furniture) ?? furniture.Name;
        var price = new Orv.Cost.Abstractions.Cost(Inventory, furniture.UpgradeCost);
        // Only the first item of the price fits on the button. An empty price falls back to an
        // amount of 0, so there is an item to format.
        var shown = price.Items.FirstOrDefault() ?? new CostItem(Inventory, "material", 1, 0);
        // A piece at its top level has no price to show: its button says so instead of "Upgrade" and a price of 0.
        if (TxtUpgradeFurniture != null)
            TxtUpgradeFurniture.Text = furniture.GetCantConstructReason() == CantConstructReason.MaxLevel
                ? ParentWindow?.Translate(MaxLevelKey) ?? MaxLevelKey
                : (ParentWindow?.Translate("UI_Upgrade") ?? "UI_Upgrade") + "\n<size=46> " + shown.ToStringWithColor(false, false) + " </size>";
        // Follows the same rule as the building's upgrade button: a busy queue does not grey it.
        BtnUpgradeFurniture?.CheckActive(furniture.GetCantConstructReason() is CantConstructReason.None or CantConstructReason.QueueIsBusy);
        // Raised last, when the page already shows the piece whose id the listener receives.
        OnSelectFurniture?.Invoke(furniture.BuildingId);
    }

    // Buttons.

    public void OnClickUpgradeTurf()
    {
        if (_currentContext != null) Commands?.StartConstruction(_currentContext.BuildingId);
    }

    public void OnClickInstantUpgrade()
    {
        if (_currentContext != null) Commands?.ConstructBuildingWithResources(_currentContext.BuildingId);
    }

    public void OnClickSkipUpgrade()
    {
        if (_currentContext != null) Commands?.CompleteConstructionWithResources(_currentContext.BuildingId);
    }

    public void OnClickWindowBtn() => _ = _windows.ShowAsync(WindowKeys.GachaMainWindow);

    public void OnClickUpgradeFurniture()
    {
        if (_furnitureContext == null) return;
        // Uses the piece selected last, and the method does not learn whether the command
        // succeeded.
        Commands?.ConstructInstantly(_furnitureContext.BuildingId);
        // Refreshes only the furniture panel, so reached levels, rows and price are read again. If
        // this was the last missing level, the bar gives way to the button that leads to the
        // building's upgrade.
        if (_currentContext != null) UpdateFurnitureFrame(_currentContext);
    }

    public void OnClickGoToUpgradeBuilding()
    {
        // Switches the panels by hand without asking ShowsFurniture, so the next OnUpdate decides
        // again and may switch back.
        BuildingUpgradeUI?.SetActive(true);
        FurnitureUI?.SetActive(false);
        if (_currentContext != null) UpdateBuildingUpgradePanel(_currentContext);
        OnSelectBuildingUpgradeFrame?.Invoke();
    }
}

/// <summary>One piece of furniture in the furniture list: icon, level badge and selection line.</summary>
public class FurnitureUiItem : Component
{
    public Button? BtnSelect { get; set; }
    public SceneObject? SelectLine { get; set; }
    public Image? BgIcon { get; set; }
    public Label? NameText { get; set; }
    public Label? LvlFurniture { get; set; }
    public SceneObject? LvlFrame { get; set; }
    public Color BgNotBuilded { get; set; } = Color.FromBytes(0x3A, 0x40, 0x52);
    public Color BgCanUpgrade { get; set; } = Color.FromBytes(0x3F, 0x9B, 0x45);
    public Color BgNotCanUpgrade { get; set; } = Color.FromBytes(0x5A, 0x4A, 0x3A);

    /// <summary>
    /// Set by Init and kept after the row is released, so it describes the piece shown last until
    /// the row is used again.
    /// </summary>
    public IStrategicOutpostBuildingDetails? FurnitureContext { get; private set; }

    public event Action<FurnitureUiItem>? OnSelect;

    public void Init(IStrategicOutpostBuildingDetails context, string name)
    {
        FurnitureContext = context;
        // A pooled row may be initialized many times. Without this, one press would call Select
        // once for each earlier use.
        BtnSelect?.OnClick.RemoveAllListeners();
        BtnSelect?.OnClick.AddListener(Select);
        if (NameText != null) NameText.Text = name;
        UpdateItem();
    }

    public void UpdateItem()
    {
        var context = FurnitureContext;
        if (context == null) return;
        LvlFrame?.SetActive(context.CurrentLevel > 0);
        if (LvlFurniture != null) LvlFurniture.Text = context.CurrentLevel.ToString(CultureInfo.InvariantCulture);
        if (BgIcon == null) return;
        // Level 0 comes first, whatever the requirements say. A built piece is then coloured by
        // its requirements, and a missing requirements object counts as unmet.
        var color = context.CurrentLevel == 0 ? BgNotBuilded : context.Requirements?.Check() ?? false ? BgCanUpgrade : BgNotCanUpgrade;
        // Unbuilt pieces are drawn half transparent; the colour's own alpha is replaced in both
        // cases.
        BgIcon.Color = color with { A = context.CurrentLevel > 0 ? 1f : 0.5f };
    }

    public void Select()
    {
        // The line is switched on before the event, so the listener has only the previously
        // selected row to switch off.
        SelectLine?.SetActive(true);
        OnSelect?.Invoke(this);
    }

    public void Deselect() => SelectLine?.SetActive(false);

    public void Unsubscribe()
    {
        BtnSelect?.OnClick.RemoveAllListeners();
        // Drops all subscribers at once, so the page needs no matching removal for the handler it
        // added.
        OnSelect = null;
        // Clears the line as well, or the row would look selected when it is taken from the pool
        // for another piece.
        Deselect();
    }
}
