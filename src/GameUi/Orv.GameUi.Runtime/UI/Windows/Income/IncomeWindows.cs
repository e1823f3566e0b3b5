/*
 * Holds two windows about income: one lists rewards and claims them, the other compares rates per
 * minute between two assignments of residents. The collection window has two sources for its rows,
 * live production or a list given through SetExternalRewards, and one flag picks the source for
 * both Rebuild and the claim button. Hiding it returns the flag to production. The comparison
 * window does nothing until UpdateIncomes is called, which groups both assignments by resource,
 * pairs them into pooled rows and resizes the panel. Injection must come before any of this.
 */
using System.Globalization;
using Orv.AddressablesSystem.Abstractions;
using Orv.AssetsManager.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.GameUi.Abstractions.TurfWindows;
using Orv.LocalMapSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Ui.Layers;
using Orv.Ui.Runtime.Windows;
using Com.Morvale.Tessel.Strategic.ResourceProduction;

namespace Orv.Core.Runtime.UI.Windows;

/// <summary>
/// The income collection window: what the resident producers have produced since the last collection, how full
/// the production store is, how long ago income was collected, and one claim button for everything.
/// </summary>
[WindowName(WindowKeys.TurfIncomeWindow)]
public sealed class BuildingIncomeWindow : WindowBase, Orv.Ui.GameWindows.IBuildingIncomeWindow
{
    public const string WindowName = "BuildingIncomeWindow";

    /// <summary>
    /// The rows on screen, each holding the reward it was built from; the claim button flies its
    /// effects from these.
    /// </summary>
    private readonly List<ProducedIncomItem> _items = new();
    private readonly List<IReward> _externalRewards = new();
    /// <summary>
    /// True only while _externalRewards has entries, even if their amounts are below 1 and so get
    /// no row.
    /// </summary>
    private bool _useExternalRewards;
    private IOutpostWindowsData _outpost = null!;
    private IUILayersManager _layers = null!;
    private TurfMapHud _hud = null!;
    /// <summary>The turf map's camera, while a turf map is loaded.</summary>
    private TurfMapCamera _mapCamera = null!;

    /// <summary>The turf map's camera, there while a map is loaded.</summary>
    public void Inject(TurfMapCamera mapCamera) => _mapCamera = mapCamera;

    private IMapCameraController? MapCamera => _mapCamera.Instance;

    private ILocalizationService _localization = null!;

    /// <summary>The texts, for the line on the store's bar.</summary>
    public void Inject(ILocalizationService localization) => _localization = localization;

    /// <summary>The text key of the store bar's line: how long the store has been filling since the last collection.</summary>
    public const string SinceCollectKey = "UI_Turf_Store_SinceCollect";

    public Label? TxtOnBar { get; set; }
    public Image? ProgressBar { get; set; }
    public Button? ClaimBtn { get; set; }
    public Transform? ItemParent { get; set; }
    public Template? ItemTemplate { get; set; }
    /// <summary>Shown while there is nothing to collect.</summary>
    public SceneObject? EmptyHint { get; set; }

    public IReadOnlyList<ProducedIncomItem> Items => _items;
    public bool UseExternalRewards => _useExternalRewards;

    public void Inject(IOutpostWindowsData outpost, IUILayersManager layers, TurfMapHud hud)
    {
        _outpost = outpost;
        _layers = layers;
        _hud = hud;
    }

    public override string GetWindowName() => WindowName;

    /// <summary>
    /// Null while the outpost has no production; the window then lists nothing from production,
    /// fills the bar and shows a zero time.
    /// </summary>
    private IStrategicResourceProductionService? Production => _outpost.Production;

    protected override void OnInitialize() => ClaimBtn?.OnClick.AddListener(OnClickClaimBtn);

    /// <summary>
    /// Rebuilds on each opening, so the amounts are those of that moment. SetExternalRewards works
    /// before or after this, because both paths rebuild from the same flag.
    /// </summary>
    protected override void OnShowCallback()
    {
        _hud.Instance?.SetTurfHUDBtnEnabled(false);
        base.OnShowCallback();
        MapCamera?.DeactivateController();
        Rebuild();
    }

    /// <summary>
    /// Undoes the opening: the HUD buttons and the map camera come back. Dropping the external
    /// rewards here keeps them from showing up in the next opening.
    /// </summary>
    protected override void OnHideCallback()
    {
        base.OnHideCallback();
        _hud.Instance?.SetTurfHUDBtnEnabled(true);
        MapCamera?.ActivateController();
        ResetToDefaultMode();
    }

    /// <summary>
    /// Copies the rewards, so later changes to the caller's list do not reach the window. Null or
    /// an empty list selects production.
    /// </summary>
    public void SetExternalRewards(IReadOnlyList<IReward>? rewards)
    {
        _externalRewards.Clear();
        if (rewards != null) _externalRewards.AddRange(rewards);
        _useExternalRewards = _externalRewards.Count > 0;
        Rebuild();
    }

    /// <summary>
    /// Changes the source only; rows already on screen stay until the next Rebuild.
    /// </summary>
    public void ResetToDefaultMode()
    {
        _externalRewards.Clear();
        _useExternalRewards = false;
    }

    /// <summary>The rewards the window lists now, in row order.</summary>
    public static List<IReward> SumProduce(IOutpostWindowsData outpost)
    {
        // Remembers the order in which resources first turn up, which a Dictionary does not
        // promise to keep.
        var order = new List<string>();
        var byKey = new Dictionary<string, IReward>();
        var production = outpost.Production;
        if (production == null) return new List<IReward>();
        foreach (var producer in outpost.ResidentProducers)
        {
            // The claim button applies the same test, so producers without residents are neither
            // listed nor collected.
            if (producer.Residents.Count < 1) continue;
            var reward = production.GetCollectedResourceOfProducer(producer.Id);
            if (reward == null || reward.Amount <= 0) continue;
            var key = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", reward.Type, reward.Id);
            // Two producers giving 30 and 12 of one resource become a single row of 42. A new item
            // carries the sum, leaving the reward objects that production handed out unchanged;
            // visibility is taken from the first.
            if (byKey.TryGetValue(key, out var first))
                byKey[key] = new IncomeRewardItem(first.Type, first.Id, first.Amount + reward.Amount, first.IsVisible);
            else
            {
                byKey[key] = reward;
                order.Add(key);
            }
        }
        return order.Select(k => byKey[k]).Where(r => r.Amount >= 1).ToList();
    }

    /// <summary>
    /// Discards the rows and builds them again from the current source, then refreshes the hint,
    /// the bar and the time. External rewards are not merged by resource, so each one of at least 1
    /// gets its own row.
    /// </summary>
    public void Rebuild()
    {
        foreach (var item in _items) item.SceneObject.Destroy();
        _items.Clear();
        var rewards = _useExternalRewards
            ? _externalRewards.Where(r => r.Amount >= 1).ToList()
            : SumProduce(_outpost);
        if (ItemTemplate != null && ItemParent != null)
        {
            foreach (var reward in rewards)
            {
                var row = World.Instantiate(ItemTemplate, ItemParent).GetComponent<ProducedIncomItem>();
                if (row == null) continue;
                row.UpdateItem(reward);
                _items.Add(row);
            }
        }
        EmptyHint?.SetActive(_items.Count == 0);
        // The bar runs opposite to the cap progress: a progress of 0.25 fills it to 0.75.
        if (ProgressBar != null) ProgressBar.FillAmount = 1f - (Production?.GetProgressCap() ?? 0f);
        // The store fills from the last collection on: the bar's time says how long it has been filling.
        if (TxtOnBar != null)
            TxtOnBar.Text = WindowLook.Tr(_localization, SinceCollectKey, "Since last collection: {0}", WindowLook.Clock(Production?.TimeFromLastCollect() ?? TimeSpan.Zero));
    }

    /// <summary>
    /// Collects, plays the effects and hides; hiding in turn resets the source of the rows.
    /// </summary>
    public void OnClickClaimBtn()
    {
        var layers = _layers;
        var from = ItemParent?.Position ?? System.Numerics.Vector3.Zero;
        if (_useExternalRewards)
        {
            // External rewards only get their flying effects here; production is not touched.
            foreach (var row in _items) if (row.Reward != null) layers?.FlyFxResource(from, row.Reward, null);
        }
        else
        {
            var production = Production;
            if (production != null)
                foreach (var producer in _outpost.ResidentProducers)
                    if (producer.Residents.Count > 0) production.CollectResourceFromProducer(producer.Id);
            // Uses the rewards stored in the rows, so the effects match the amounts the player saw
            // even though the producers have just been collected.
            foreach (var row in _items) if (row.Reward != null) layers?.FlyFxResource(from, row.Reward, null);
            production?.StartFirstIncomeTick();
        }
        Hide();
    }

    /// <summary>The summed amount of one resource.</summary>
    public sealed class IncomeRewardItem(string type, int id, long amount, bool isVisible) : IReward
    {
        public bool IsVisible { get; } = isVisible;
        public string Type { get; } = type;
        public int Id { get; } = id;
        public long Amount { get; } = amount;
    }
}

/// <summary>The income per minute of each resource before and after a reassignment of residents.</summary>
[WindowName(WindowKeys.ChangeIncomeWindow)]
public sealed class ChangeIncomeWindow : WindowBase
{
    /// <summary>
    /// Goes into the style tag of ChangeIncomeItem.RateFormat, as DropStyle does, so both must name
    /// text styles.
    /// </summary>
    public const string RaiseStyle = "Style 15 NotoSans";
    public const string DropStyle = "Style 13 NotoSans";

    private readonly List<ChangeIncomeItem> _incomeItems = new();
    /// <summary>
    /// Keyed by resource type and id like _changedIncomes, so the two can be matched. Its order,
    /// that of first appearance in the old assignment, is the order of the rows.
    /// </summary>
    private readonly OrderedDictionary<string, IncomeItem> _oldIncomes = new();
    private readonly OrderedDictionary<string, IncomeItem> _changedIncomes = new();
    private IAssetsManager _assetsManager = null!;
    private ILocalizationService _localization = null!;
    private IRewardDataManager _rewards = null!;
    private PrefabsPool? _pool;

    public Label? AssignedInfo { get; set; }
    public Template? ItemTemplate { get; set; }
    public Transform? IncomeItemsParent { get; set; }
    public Button? ExitButton { get; set; }

    public IReadOnlyList<ChangeIncomeItem> IncomeItems => _incomeItems;

    public override string GetWindowName() => WindowKeys.ChangeIncomeWindow;

    /// <summary>
    /// Takes a pool already on the window's object before adding one, and keeps it for later calls.
    /// </summary>
    private PrefabsPool Pool => _pool ??= SceneObject.GetComponent<PrefabsPool>() ?? SceneObject.AddComponent<PrefabsPool>();

    public void Inject(IAssetsManager assetsManager, ILocalizationService localization, IRewardDataManager rewards)
    {
        _assetsManager = assetsManager;
        _localization = localization;
        _rewards = rewards;
    }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        ExitButton?.OnClick.AddListener(OnClickExit);
    }

    /// <summary>
    /// Both dictionaries map a producer to its number of residents, not to an income; Fill works
    /// out the rates.
    /// </summary>
    public void UpdateIncomes(IReadOnlyDictionary<IResidentProducerInfo, int> oldIncomes, IReadOnlyDictionary<IResidentProducerInfo, int> newIncomes)
    {
        foreach (var item in _incomeItems) Pool.Reclaim(item);
        _incomeItems.Clear();
        Fill(_oldIncomes, oldIncomes);
        Fill(_changedIncomes, newIncomes);
        foreach (var (key, old) in _oldIncomes)
        {
            // Only a resource present in both assignments gets a row. A producer that loses all
            // its residents therefore has to be passed with a count of 0 for its resource to be
            // compared.
            if (!_changedIncomes.TryGetValue(key, out var changed) || ItemTemplate == null) continue;
            var row = Pool.Get<ChangeIncomeItem>(ItemTemplate, IncomeItemsParent);
            if (row == null) continue;
            var assetId = _rewards.GetAssetId(old.Id, old.Type);
            var sprite = assetId.Length > 0 ? _assetsManager.GetSprite(assetId, SpriteType.Small, string.Empty, AssetType.None) : null;
            row.UpdateItem(sprite, old.Amount, changed.Amount, StyleFor(old.Amount, changed.Amount));
            _incomeItems.Add(row);
        }
        // The count reads in its label's own type: one line, one style.
        var count = newIncomes.Values.Sum().ToString(CultureInfo.InvariantCulture);
        // Counts the new assignment only, over all its producers: 2 and 3 residents read as 5.
        if (AssignedInfo != null)
            AssignedInfo.Text = WindowLook.Tr(_localization, "UI_AssignedDudesInfo", "Residents at work: {0}", count);
        // Uses the rows actually built, so it must follow the loop.
        FitToRows(_incomeItems.Count);
    }

    /// <summary>The window's panel, which takes the height its rows need (one at least, up to <see cref="MaxHeight"/>,
    /// the list scrolling beyond): its height without rows and what each row adds.</summary>
    public RectTransform? Panel { get; set; }
    public float HeightWithoutRows { get; set; }
    /// <summary>
    /// Zero, its value until set, turns the resizing off.
    /// </summary>
    public float RowStep { get; set; }
    public float MaxHeight { get; set; } = float.MaxValue;

    /// <summary>
    /// With 200 without rows and a step of 80, no rows or one give 280 and three give 440, or 400
    /// if MaxHeight is 400. The width is kept.
    /// </summary>
    private void FitToRows(int rows)
    {
        if (Panel == null || RowStep <= 0f) return;
        Panel.SizeDelta = Panel.SizeDelta with { Y = MathF.Min(MaxHeight, HeightWithoutRows + Math.Max(1, rows) * RowStep) };
    }

    /// <summary>
    /// An unchanged rate counts as a raise, the same rule by which ChangeIncomeItem colours its
    /// arrow. The one style is used for both rates in the row.
    /// </summary>
    public static string StyleFor(float oldRate, float newRate) => oldRate <= newRate ? RaiseStyle : DropStyle;

    /// <summary>
    /// Clears the target and sums the rates by resource. Each producer turns its own count into a
    /// speed before the sum, so counts are never added across producers.
    /// </summary>
    private static void Fill(OrderedDictionary<string, IncomeItem> target, IReadOnlyDictionary<IResidentProducerInfo, int> counts)
    {
        target.Clear();
        foreach (var (producer, count) in counts)
        {
            var key = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", producer.ResourceType, producer.ResourceId);
            // Multiplied by 60 to get the rate per minute: speeds of 0.5 and 0.25 for one resource
            // add up to 45.
            var rate = producer.GetSpeedForCountResidents(count) * 60f;
            if (target.TryGetValue(key, out var existing)) target[key] = existing with { Amount = existing.Amount + rate };
            else target[key] = new IncomeItem(producer.ResourceType, producer.ResourceId, rate);
        }
    }

    public void OnClickExit() => Hide();

    /// <summary>One resource's income per minute.</summary>
    public sealed record IncomeItem(string Type, long Id, float Amount);
}
