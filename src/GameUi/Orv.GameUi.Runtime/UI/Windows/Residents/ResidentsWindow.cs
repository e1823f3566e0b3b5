/*
 * Lets the player move residents between producers and a shared list of free ones, and shows how
 * well the outpost covers its residents' costs. Showing the window records each producer's staff
 * count, then builds one row per producer. A change in a row comes back through OnResidentChanged,
 * which sends the edited rows to the production service and refreshes rows and counters. Hiding
 * after an edit sends whatever is left, counts the staff again and passes both counts to the
 * income window. The rows must exist until that last send, so they are cleared only afterwards.
 */
using System.Globalization;
using Com.Morvale.Tessel.Strategic.Residents;
using Orv.AddressablesSystem.Abstractions;
using Orv.AssetsManager.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.GameUi.Abstractions.TurfWindows;
using Orv.LocalMapSystem.Abstractions;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Core.Runtime.UI.Windows;

/// <summary>
/// The outpost's staffing screen: every resident-run producer with its workers, moving residents between the
/// producers and the free residents, filling every vacancy at once, and the loyalty and readiness bars.
/// Each change is sent to the production service as it is made, so a closed or lost window loses nothing; on
/// closing after edits the income-change summary opens.
/// </summary>
[WindowName(WindowKeys.ResidentsWindow)]
public sealed class ResidentsWindow : WindowBase
{
    /// <summary>
    /// Ties each tab button to its frame: SelectFrame marks the buttons and opens the frames whose
    /// value matches.
    /// </summary>
    public enum FrameType
    {
        AtributeDetails = 0,
        ResidentStatus = 1,
    }

    /// <summary>
    /// Row title used when a producer has no building or its building has no name; it is not
    /// translated.
    /// </summary>
    public const string UnknownProducer = "Unknown Producer";

    private readonly List<ResidentProducerUIItem> _producerItems = new();
    /// <summary>
    /// A derived list: taken from the producers when the rows are built, and from the rows after an
    /// edit.
    /// </summary>
    private List<StrategicResidentModel> _workingResidents = new();
    /// <summary>
    /// Shared by the window and its rows, which receive it by reference. InitProduceItems replaces
    /// the list and rebuilds the rows together, so both work from the same residents.
    /// </summary>
    private List<StrategicResidentModel> _freeResidents = new();
    /// <summary>
    /// Staff per producer when the window opened, the "before" side of the income summary.
    /// </summary>
    private readonly Dictionary<IResidentProducerInfo, int> _currentCountResidents = new();
    /// <summary>
    /// Staff per producer after the last send, the "after" side of the summary.
    /// </summary>
    private readonly Dictionary<IResidentProducerInfo, int> _changedCountResidents = new();
    /// <summary>
    /// Set by an edit or by fill-all; decides whether closing sends and opens the summary.
    /// </summary>
    private bool _residentUpdated;
    private IOutpostWindowsData _outpost = null!;
    private IStrategicResidentManager _residents = null!;
    private IAssetsManager _assetsManager = null!;
    private ILocalizationService _localization = null!;
    private TurfMapHud _hud = null!;

    public Label? Title { get; set; }
    public Label? WorkingResidentsCount { get; set; }
    public Label? FreeResidentsCount { get; set; }
    public Button? BtnClose { get; set; }
    public ResidentFrameBtn[] FrameBtns { get; set; } = [];
    public ResidentFrame[] Frames { get; set; } = [];
    public ColoredButton? OptimizeBtn { get; set; }
    public Transform? ParentItems { get; set; }
    public Template? ResidentUiItem { get; set; }
    public Image? BarLoyalty { get; set; }
    public Image? BarReadiness { get; set; }
    public Image? BarGeneral { get; set; }
    /// <summary>The faces beside the loyalty, readiness and overall bars, showing the mood their value means.</summary>
    public IconView?[] MoodIcons { get; set; } = [];
    public Label? SickCount { get; set; }
    /// <summary>The line under the bars naming the residents whose costs the bars weigh.</summary>
    public Label? ResidentNames { get; set; }
    public const string ResidentNamesKey = "UI_Residents_Names";
    /// <summary>The three bars' values as percentages.</summary>
    public Label? LoyaltyValue { get; set; }
    public Label? ReadinessValue { get; set; }
    public Label? GeneralValue { get; set; }

    public FrameType CurrentFrame { get; private set; }
    public IReadOnlyList<ResidentProducerUIItem> ProducerItems => _producerItems;
    public IReadOnlyList<StrategicResidentModel> FreeResidents => _freeResidents;
    public IReadOnlyList<StrategicResidentModel> WorkingResidents => _workingResidents;
    public bool ResidentUpdated => _residentUpdated;

    public void Inject(IOutpostWindowsData outpost, IStrategicResidentManager residents, IAssetsManager assetsManager,
        ILocalizationService localization, TurfMapHud hud)
    {
        _outpost = outpost;
        _residents = residents;
        _assetsManager = assetsManager;
        _localization = localization;
        _hud = hud;
    }

    /// <summary>The turf map's camera, while a turf map is loaded.</summary>
    private TurfMapCamera _mapCamera = null!;

    /// <summary>The turf map's camera, there while a map is loaded.</summary>
    public void Inject(TurfMapCamera mapCamera) => _mapCamera = mapCamera;

    private IMapCameraController? MapCamera => _mapCamera.Instance;

    public override string GetWindowName() => WindowKeys.ResidentsWindow;

    protected override void OnInitialize()
    {
        base.OnInitialize();
        OptimizeBtn?.Button?.OnClick.AddListener(OnClickOptimize);
        foreach (var btn in FrameBtns)
        {
            // Read once here, so a button whose FrameType changes after initialization still opens
            // its earlier tab.
            var type = btn.FrameType;
            btn.Btn?.OnClick.AddListener(() => SelectFrame(type));
        }
        BtnClose?.OnClick.AddListener(Hide);
    }

    /// <summary>
    /// The counts are taken before any row exists, so no edit can slip into the "before" figures.
    /// The rows must be built before they and the counters are refreshed, since both depend on the
    /// lists filled there.
    /// </summary>
    protected override void OnShowCallback()
    {
        _currentCountResidents.Clear();
        _changedCountResidents.Clear();
        _residentUpdated = false;
        foreach (var producer in Producers()) _currentCountResidents[producer] = producer.Residents.Count;
        // Map control and the side panels are switched off while the window is open;
        // OnHideCallback must undo both.
        MapCamera?.DeactivateController();
        _hud.Instance?.SetSidePanelsVisible(false);
        SelectFrame(FrameType.ResidentStatus);
        InitProduceItems();
        UpdateItems();
        UpdateCounter();
        UpdateResidentsDetailsFrame();
        base.OnShowCallback();
    }

    protected override void OnHideCallback()
    {
        MapCamera?.ActivateController();
        _hud.Instance?.SetSidePanelsVisible(true);
        if (_residentUpdated)
        {
            // Has to run before ClearItems: the send goes through the rows, and after clearing
            // there would be none to read.
            TryApplyResidentsAssign();
            _residentUpdated = false;
        }
        ClearItems();
        base.OnHideCallback();
    }

    private IReadOnlyList<IResidentProducerInfo> Producers() => _outpost.ResidentProducers;

    public void SelectFrame(FrameType frameType)
    {
        CurrentFrame = frameType;
        foreach (var btn in FrameBtns) btn.SetSelected(btn.FrameType == frameType);
        foreach (var frame in Frames) frame.SetOpened(frame.FrameType == frameType);
    }

    /// <summary>
    /// Clears old rows first, so a second call does not double them. Both resident lists are filled
    /// before the template check, so the counters work even when no rows can be made.
    /// </summary>
    public void InitProduceItems()
    {
        ClearItems();
        var producers = Producers();
        _workingResidents = producers.SelectMany(p => p.Residents).ToList();
        // Without a production service there is nobody to hand out, and an empty list stands in.
        _freeResidents = _outpost.Production?.GetFreeResidentsReadyToWork() ?? new List<StrategicResidentModel>();
        if (ResidentUiItem == null || ParentItems == null) return;
        foreach (var producer in producers)
        {
            var row = World.Instantiate(ResidentUiItem, ParentItems).GetComponent<ResidentProducerUIItem>();
            if (row == null) continue;
            if (_outpost.TryGetProducerBuilding(producer.Id, out var buildingId, out var name, out var icon))
            {
                var sprite = string.IsNullOrEmpty(icon) ? null : _assetsManager.GetAsset<Sprite>(icon, string.Empty, AssetType.None);
                row.Init(BuildingName(name, producer), producer, ref _freeResidents, sprite, NameOf, buildingId);
            }
            else
            {
                row.Init(UnknownProducer, producer, ref _freeResidents, null, NameOf);
            }
            // Subscribed after Init, so a change raised while the row is being filled does not
            // count as an edit.
            row.ResidentUpdated += OnResidentChanged;
            _producerItems.Add(row);
        }
    }

    // The building's name is a text key; without a text for it the producer's table label reads better than the key.
    private string BuildingName(string name, IResidentProducerInfo producer)
    {
        if (string.IsNullOrEmpty(name)) return UnknownProducer;
        var translated = _localization.Translate(name);
        if (!string.IsNullOrEmpty(translated) && translated != name) return translated;
        // An underscore marks the name as an untranslated key. A producer labelled "gun_shop" then
        // reads "Gun Shop", and with a blank label the key itself is shown; a name without an
        // underscore is used as it is.
        return name.Contains('_', StringComparison.Ordinal) ? WindowLook.Title(producer.Label, name) : name;
    }

    public void UpdateItems()
    {
        foreach (var row in _producerItems) row.UpdateItem();
    }

    public void UpdateCounter()
    {
        if (FreeResidentsCount != null) FreeResidentsCount.Text = _freeResidents.Count.ToString(CultureInfo.InvariantCulture);
        if (WorkingResidentsCount != null) WorkingResidentsCount.Text = _workingResidents.Count.ToString(CultureInfo.InvariantCulture);
        // Fill-all has nothing to do without free residents; it shows as inactive then.
        WindowLook.SetActive(OptimizeBtn, _freeResidents.Count > 0);
    }

    private string NameOf(StrategicResidentModel resident) => WindowLook.ResidentName(_localization, _outpost, resident.Id);

    /// <summary>
    /// Sums the costs on the residents' cards, sets the outpost's loyalty and readiness against
    /// them, and shows the results as bars, percentages and faces.
    /// </summary>
    public void UpdateResidentsDetailsFrame()
    {
        var model = _residents.Model;
        float readinessSum = 0f, loyaltySum = 0f;
        var counted = 0;
        if (model != null)
        {
            foreach (var resident in model.GetResidents())
            {
                // A resident without a card adds neither cost nor head count; counting it would
                // lower the average cost.
                if (!_outpost.TryGetResidentCard(resident.Id, out var card) || card == null) continue;
                readinessSum += card.CostReadiness;
                loyaltySum += card.CostLoyalty;
                counted++;
            }
        }
        // Without a model, or with no cards, the count is 0 and both shares come out as 1, so the
        // bars are full.
        var (loyalty, readiness) = DetailsFractions(model?.Loyalty ?? 0f, loyaltySum, model?.Readiness ?? 0f, readinessSum, counted);
        if (BarLoyalty != null) BarLoyalty.FillAmount = loyalty;
        if (BarReadiness != null) BarReadiness.FillAmount = readiness;
        // The average uses the shares before any clamping: 1.2 and 0.6 give 0.9.
        if (BarGeneral != null) BarGeneral.FillAmount = (loyalty + readiness) / 2f;
        SetPercent(LoyaltyValue, loyalty);
        SetPercent(ReadinessValue, readiness);
        SetPercent(GeneralValue, (loyalty + readiness) / 2f);
        // The order must match MoodIcons: loyalty, readiness, overall. Shares of 0.7 and 0.3
        // average 0.5 and show the happy, sad and neutral faces.
        float[] moods = [loyalty, readiness, (loyalty + readiness) / 2f];
        for (var i = 0; i < MoodIcons.Length && i < moods.Length; i++) MoodIcons[i]?.Show(MoodIcon(moods[i]));
        // Names every resident in the model, including those without a card, whom the sums above
        // leave out.
        var residents = model?.GetResidents() ?? [];
        if (ResidentNames != null)
            ResidentNames.Text = residents.Count == 0 ? string.Empty
                : WindowLook.Tr(_localization, ResidentNamesKey, "Residents: {0}", string.Join(", ", residents.Select(NameOf)));
        if (SickCount != null) SickCount.Text = WindowLook.Tr(_localization, "ui_ResidentsWindow_sickCount", "Sick residents: {0}", 0);
    }

    /// <summary>
    /// Clamps before rounding, so a share of 1.2 reads "100%" and 0.666 reads "67%".
    /// </summary>
    private static void SetPercent(Label? label, float fraction)
    {
        if (label != null)
            label.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", (int)MathF.Round(Math.Clamp(fraction, 0f, 1f) * 100f, MidpointRounding.AwayFromZero));
    }

    /// <summary>The face a share from 0 to 1 shows: content from two thirds, indifferent from one third, unhappy below.</summary>
    public static string MoodIcon(float share) => share >= 2f / 3f ? IconIds.MoodHappy : share >= 1f / 3f ? IconIds.MoodNeutral : IconIds.MoodSad;

    /// <summary>
    /// The outpost's loyalty and readiness against what its residents cost; full bars when they cost nothing. The
    /// outpost's values are shares per resident, so they are set against the residents' average cost, not the total.
    /// </summary>
    public static (float Loyalty, float Readiness) DetailsFractions(float loyalty, float loyaltyCost, float readiness, float readinessCost, int residents) =>
        (Share(loyalty, loyaltyCost, residents), Share(readiness, readinessCost, residents));

    /// <summary>
    /// Equals the value divided by the average cost. A value of 0.3 for 4 residents costing 2.0 in
    /// all gives 0.3 * 4 / 2.0 = 0.6. The result can exceed 1, and the guard prevents a division by
    /// zero.
    /// </summary>
    private static float Share(float perResident, float totalCost, int residents) =>
        totalCost == 0f || residents <= 0 ? 1f : perResident * residents / totalCost;

    /// <summary>
    /// Runs on each row's change event. The working list is rebuilt from the rows, which hold the
    /// edit, and all rows are refreshed because they share the free residents.
    /// </summary>
    public void OnResidentChanged()
    {
        _residentUpdated = true;
        _workingResidents = _producerItems.SelectMany(r => r.WorkingResidents).ToList();
        SendEdits();
        UpdateItems();
        UpdateCounter();
    }

    /// <summary>
    /// Fills the rows in display order, each until it refuses. With 5 free residents and room for 3
    /// in the first row, the second is offered the remaining 2.
    /// </summary>
    public void OnClickOptimize()
    {
        if (_freeResidents.Count == 0) return;
        foreach (var row in _producerItems)
        {
            // The first free resident is offered again and again, so a successful add must take it
            // off the free list; otherwise this loop would not end.
            while (_freeResidents.Count > 0 && row.TryAddResident(_freeResidents[0]))
            {
            }
            if (_freeResidents.Count == 0) break;
        }
        // Makes closing send the edits and open the summary without relying on the rows' own
        // events.
        _residentUpdated = true;
    }

    /// <summary>Sends every row edited since its last send; the model gets its own copy of the list.</summary>
    private void SendEdits()
    {
        var production = _outpost.Production;
        foreach (var row in _producerItems)
        {
            if (!row.GetUpdatedResidentsForSend(out var residents)) continue;
            production?.SetResidents(row.ProduceId, new List<StrategicResidentModel>(residents));
            // Marked only after the hand-over, so the next call skips this row until it is edited
            // again.
            row.MarkSent();
        }
    }

    /// <summary>
    /// Sends first and counts afterwards, so the last edits can show in the "after" figures.
    /// </summary>
    public void TryApplyResidentsAssign()
    {
        SendEdits();
        foreach (var producer in Producers()) _changedCountResidents[producer] = producer.Residents.Count;
        // Copies, because the callback may run after a new show has cleared both dictionaries.
        var before = new Dictionary<IResidentProducerInfo, int>(_currentCountResidents);
        var after = new Dictionary<IResidentProducerInfo, int>(_changedCountResidents);
        _ = WindowManager?.ShowAsync(WindowKeys.ChangeIncomeWindow, w => (w as ChangeIncomeWindow)?.UpdateIncomes(before, after));
    }

    /// <summary>
    /// Each row is reclaimed while its object still exists, then destroyed. Emptying the list keeps
    /// later refreshes and sends away from destroyed rows.
    /// </summary>
    public void ClearItems()
    {
        foreach (var row in _producerItems)
        {
            row.Reclaim();
            row.SceneObject.Destroy();
        }
        _producerItems.Clear();
    }
}
