/*
 * Holds two windows about outpost residents: one takes a newcomer in, the other advises what to do
 * when a producer runs out of free staff. The injected fields stay null until the Inject methods
 * have run, so those come before any show or click. In the first window UpdateWindow fills the
 * card and remembers the resident's id, which the accept click later hands to the resident service
 * before a confirmation panel fades out. The second works out its options afresh on each show, and
 * its click handlers reuse the building id found then. It needs both of its Inject overloads, and
 * the producer id set before it is shown.
 */
using System.Globalization;
using Com.Morvale.Tessel.Strategic.Residents;
using Orv.AddressablesSystem.Abstractions;
using Orv.AssetsManager.Abstractions;
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;
using Orv.GameUi.Abstractions.TurfWindows;
using Orv.LocalMapSystem.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Navigation;
using Orv.Ui.Runtime.Windows;

namespace Orv.Core.Runtime.UI.Windows;

/// <summary>The card of a newly arrived resident: who they are, what taking them in costs, and the accept button.</summary>
[WindowName(WindowKeys.AssigneResidentWindow)]
public sealed class AssigneResidentWindow : WindowBase
{
    /// <summary>
    /// How long the confirmation panel stays at full alpha before the fade starts. With a panel the
    /// window hides after 1.5 + 0.3 = 1.8, without one after 1.5.
    /// </summary>
    public const float ConfirmTime = 1.5f;
    public const float FadeTime = 0.3f;

    private IAssetsManager _assetsManager = null!;
    private ILocalizationService _localization = null!;
    private IStrategicResidentManager _residents = null!;
    private IOutpostWindowsData _outpost = null!;
    /// <summary>
    /// Written by UpdateWindow and read by the accept click, so the card must be filled before the
    /// button is of use.
    /// </summary>
    private int _residentId;
    /// <summary>
    /// Blocks repeated accept clicks; only the next show clears it.
    /// </summary>
    private bool _accepted;

    /// <summary>
    /// MainInfo and Panel take turns: the card shows at alpha 1 while the panel is at 0, and
    /// accepting swaps them.
    /// </summary>
    public CanvasGroup? MainInfo { get; set; }
    public CanvasGroup? Panel { get; set; }
    public Image? IconResident { get; set; }
    public Label? NameResident { get; set; }
    public Label? AgeResident { get; set; }
    public Label? NumberResident { get; set; }
    public Image? IconResidentOnPanel { get; set; }
    public Label? AssignedInfoOnPanel { get; set; }
    public ColoredButton? AssigneBtn { get; set; }
    public ColoredButton? DeclineBtn { get; set; }
    public Image? BarCostLoyalty { get; set; }
    public Image? BarCostReadiness { get; set; }

    /// <summary>The line that says what taking the resident in costs, with the two amounts.</summary>
    public Label? CostsText { get; set; }

    /// <summary>The amounts written beside the two cost bars.</summary>
    public Label? CostLoyaltyText { get; set; }
    public Label? CostReadinessText { get; set; }

    /// <summary>
    /// The two arguments are finished strings such as "13%", so a translation places {0} and {1}
    /// without adding a percent sign.
    /// </summary>
    public const string CostsKey = "ui_AssigneResidentWindow_costs";

    public int ResidentId => _residentId;

    public void Inject(IStrategicResidentManager residents, IOutpostWindowsData outpost, IAssetsManager assetsManager,
        ILocalizationService localization)
    {
        _residents = residents;
        _outpost = outpost;
        _assetsManager = assetsManager;
        _localization = localization;
    }

    public override string GetWindowName() => WindowKeys.AssigneResidentWindow;

    protected override void OnInitialize()
    {
        AssigneBtn?.Button?.OnClick.AddListener(OnClickBtn);
        // Declining only closes the window; nothing is sent to the resident service.
        DeclineBtn?.Button?.OnClick.AddListener(Hide);
    }

    /// <summary>
    /// Undoes what an earlier accept left behind: a hidden card, a switched-off close button and
    /// the set flag. Without this a window shown again would open blank and ignore the button.
    /// </summary>
    protected override void OnShowCallback()
    {
        base.OnShowCallback();
        _accepted = false;
        if (MainInfo != null) MainInfo.Alpha = 1f;
        if (Panel != null) Panel.Alpha = 0f;
        CloseButton?.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Fills the card from the outpost's data for this resident. An id the model does not know
    /// leaves the window and the remembered id as they were.
    /// </summary>
    public void UpdateWindow(int residentId)
    {
        if (!_residents.Model.TryGetResident(residentId, out var resident) || resident == null) return;
        _residentId = residentId;
        // Folds a failed lookup and a null card into one case, checked on the next line.
        var card = _outpost.TryGetResidentCard(residentId, out var c) ? c : null;
        if (card == null) return;
        if (NameResident != null) NameResident.Text = WindowLook.ResidentName(_localization, card.Label, card.Number);
        if (AgeResident != null) AgeResident.Text = WindowLook.Tr(_localization, "UI_Resident_Age", "Age {0}", card.Age);
        if (NumberResident != null)
        {
            // A resident without a name of its own is called by its number already: the number line would repeat it.
            var named = WindowLook.HasOwnName(_localization, card.Label);
            NumberResident.Text = named ? WindowLook.Tr(_localization, "UI_Resident_Number", "No. {0}", card.Number) : string.Empty;
            NumberResident.SceneObject.SetActive(named);
        }
        // If no sprite is found, both images keep the picture they already have.
        var sprite = _assetsManager.GetAsset<Sprite>(card.IconAssetName, string.Empty, AssetType.None);
        if (sprite != null)
        {
            if (IconResident != null) IconResident.Sprite = sprite;
            if (IconResidentOnPanel != null) IconResidentOnPanel.Sprite = sprite;
        }
        if (BarCostLoyalty != null) BarCostLoyalty.FillAmount = card.CostLoyalty;
        if (BarCostReadiness != null) BarCostReadiness.FillAmount = card.CostReadiness;
        // The same strings go into the sentence and beside the bars, so the two cannot disagree. A
        // cost of 0.125 becomes 12.5, rounds away from zero and reads "13%"; 1.2 is clamped and
        // reads "100%", while the bar gets the raw value.
        var loyalty = Percent(card.CostLoyalty);
        var readiness = Percent(card.CostReadiness);
        if (CostsText != null) CostsText.Text = WindowLook.Tr(_localization, CostsKey, "Taking them in costs {0} loyalty and {1} readiness", loyalty, readiness);
        if (CostLoyaltyText != null) CostLoyaltyText.Text = loyalty;
        if (CostReadinessText != null) CostReadinessText.Text = readiness;
    }

    /// <summary>A cost share (0 to 1) as a whole percentage.</summary>
    public static string Percent(float share) =>
        string.Format(CultureInfo.InvariantCulture, "{0}%", (int)MathF.Round(Math.Clamp(share, 0f, 1f) * 100f, MidpointRounding.AwayFromZero));

    /// <summary>
    /// Swaps the card for the confirmation panel, reports the resident as ready to work, then hides
    /// the window after a delay. The confirmation and the delayed hide also run when the resident
    /// has left the model in the meantime; only the service call is replaced by a warning.
    /// </summary>
    public void OnClickBtn()
    {
        // A second click would call the service again and schedule a second hide.
        if (_accepted) return;
        _accepted = true;
        if (MainInfo != null) MainInfo.Alpha = 0f;
        if (Panel != null) Panel.Alpha = 1f;
        CloseButton?.SceneObject.SetActive(false);
        if (!_residents.Model.TryGetResident(_residentId, out _))
            Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Failed to set resident id = {0} ready to work.", _residentId));
        else
            _residents.Service.SetReadyToWorkResident(_residentId);
        // Kept in a local because Panel can be reassigned before the delayed call runs; the delay,
        // the fade and their owner then all refer to the same object.
        var panel = Panel;
        var owner = panel?.SceneObject ?? SceneObject;
        owner.DelayedCall(ConfirmTime, () =>
        {
            if (panel == null)
            {
                Hide();
                return;
            }
            // Hide waits for the end of the fade; called directly it would cut the fade off.
            panel.FadeTo(0f, FadeTime).SetUpdate(true).SetLink(owner).OnComplete(Hide);
        }, unscaled: true);
    }
}

/// <summary>The advice shown when a producer has no free resident left: welcome residents in, move some, or build a house.</summary>
[WindowName(WindowKeys.GetMoreResidentsWindow)]
public sealed class GetMoreResidentsWindow : WindowBase, IGetMoreResidentsWindow
{
    /// <summary>
    /// Building ids in order of preference: the search returns the first unlocked one. Zero must
    /// stay out of this list, since it stands for "none found".
    /// </summary>
    public static readonly int[] RESIDENTS_HOUSES = [16, 17, 18, 19, 20, 21, 22, 23];

    private IOutpostWindowsData _outpost = null!;
    private IStrategicResidentManager _residents = null!;
    private INavigationSystem _navigation = null!;
    private ILocalizationService _localization = null!;
    private int _producerId;
    /// <summary>
    /// Zero means no house was found; set on each show and read by the build button's handler.
    /// </summary>
    private int _buildingIdWithReward;

    public Label? CountResidents { get; set; }
    public SceneObject? Line { get; set; }
    public SceneObject? PanelWelcomeIn { get; set; }
    public ColoredButton? BtnWelcomeIn { get; set; }
    public SceneObject? PanelJobTweek { get; set; }
    public ColoredButton? BtnJobTweek { get; set; }
    public SceneObject? PanelBuild { get; set; }
    public ColoredButton? BtnBuild { get; set; }

    public int BuildingIdWithReward => _buildingIdWithReward;

    /// <summary>The producer the advice is for (its own residents are not offered to move).</summary>
    public int ProducerId => _producerId;

    public void Inject(IOutpostWindowsData outpost, IStrategicResidentManager residents, INavigationSystem navigation,
        ILocalizationService localization)
    {
        _outpost = outpost;
        _residents = residents;
        _navigation = navigation;
        _localization = localization;
    }

    /// <summary>The turf map's camera, while a turf map is loaded.</summary>
    private TurfMapCamera _mapCamera = null!;
    private ScenePart<IResidentsWaitingArea> _waitingArea = null!;

    /// <summary>The turf map's camera and the place where newcomers wait, there while a map is loaded.</summary>
    public void Inject(TurfMapCamera mapCamera, ScenePart<IResidentsWaitingArea> waitingArea)
    {
        _mapCamera = mapCamera;
        _waitingArea = waitingArea;
    }

    /// <summary>
    /// Read anew at each use, since the camera is there only while a map is loaded; callers must
    /// expect null.
    /// </summary>
    private IMapCameraController? MapCamera => _mapCamera.Instance;

    public override string GetWindowName() => WindowKeys.GetMoreResidentsWindow;

    /// <summary>
    /// Call this before showing the window: the id is read while the options are worked out, and
    /// setting it later refreshes nothing.
    /// </summary>
    public void SetProducerId(int producerId) => _producerId = producerId;

    protected override void OnInitialize()
    {
        BtnWelcomeIn?.Button?.OnClick.AddListener(OnClickWelcomeIn);
        BtnBuild?.Button?.OnClick.AddListener(OnClickBuilding);
        BtnJobTweek?.Button?.OnClick.AddListener(OnClickJobTweak);
    }

    /// <summary>
    /// Decides which of the three ways to get staff apply and shows only their panels. The panels
    /// must be switched before FitToOptions, which measures the active ones. Without a model the
    /// ready count is 0 and the welcome option stays hidden.
    /// </summary>
    protected override void OnShowCallback()
    {
        var model = _residents.Model;
        var ready = model?.ResidentsReadyToWorkCount ?? 0;
        // Adds up the capacity of all producers, not just the one the advice is for.
        var capacity = _outpost.ResidentProducers.Sum(p => p.ResidentCapacity);
        var readyText = string.Format(CultureInfo.InvariantCulture, "{0}", ready);
        if (CountResidents != null)
            CountResidents.Text = WindowLook.Tr(_localization, "ui_GetMoreResidentsWindow_counter", "Ready to work: {0}/{1}", readyText, capacity);
        base.OnShowCallback();
        // Those not ready to work are the ones waiting: 12 residents with 9 ready leave 3, so the
        // option shows.
        var waiting = model != null && model.TotalResidentsCount - model.ResidentsReadyToWorkCount > 0;
        PanelWelcomeIn?.SetActive(waiting);
        Line?.SetActive(waiting);
        // Moving makes sense only if another producer has someone to give and its building can be
        // found; the lookup's results are not needed here.
        var movable = _outpost.ResidentProducers.Any(p =>
            p.Id != _producerId && p.Residents.Count > 0 && _outpost.TryGetProducerBuilding(p.Id, out _, out _, out _));
        PanelJobTweek?.SetActive(movable);
        _buildingIdWithReward = FindResidentRewardInHouses();
        PanelBuild?.SetActive(_buildingIdWithReward != 0);
        FitToOptions();
        // Building is the green choice only when nobody is waiting to be welcomed in; otherwise it
        // turns purple. The background is tinted to match, provided the button carries a
        // ButtonTint.
        BtnBuild?.SetButtonColor((int)(waiting ? ButtonColor.Purple : ButtonColor.Green));
        if (BtnBuild?.SceneObject.GetComponent<ButtonTint>() is { } tint && BtnBuild.Background != null)
            BtnBuild.Background.Color = waiting ? Color.FromBytes(0x7B, 0x46, 0xB5) : tint.ActiveColor;
    }

    /// <summary>The window's panel, which takes the height of the ways shown: its height without them, and the gap
    /// between two of them.</summary>
    public RectTransform? Panel { get; set; }
    /// <summary>
    /// Zero or less turns the height fitting off, and the panel keeps its size.
    /// </summary>
    public float HeightWithoutOptions { get; set; }
    public float OptionSpacing { get; set; }

    /// <summary>
    /// Starts from the fixed base height rather than the current one, so repeated shows do not add
    /// up. With a base of 200, spacing 10 and shown heights 80, 2 and 80, the result is 200 + 162 +
    /// 20 = 382.
    /// </summary>
    private void FitToOptions()
    {
        if (Panel == null || HeightWithoutOptions <= 0f) return;
        var shown = new[] { PanelWelcomeIn, Line, PanelJobTweek, PanelBuild }.Where(o => o is { ActiveSelf: true }).ToList();
        // An object without a RectTransform counts as height 0 but still takes a gap. The lower
        // bound of 0 keeps an empty list from giving a negative gap.
        var height = shown.Sum(o => o!.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0f) + OptionSpacing * Math.Max(0, shown.Count - 1);
        Panel.SizeDelta = Panel.SizeDelta with { Y = HeightWithoutOptions + height };
    }

    /// <summary>
    /// Returns the id of the first unlocked house in list order, or 0 when none is unlocked.
    /// </summary>
    public int FindResidentRewardInHouses()
    {
        foreach (var id in RESIDENTS_HOUSES)
            if (_outpost.IsBuildingUnlocked(id)) return id;
        return 0;
    }

    public void OnClickWelcomeIn()
    {
        // With no waiting area loaded there is nowhere to look, so the windows stay open.
        if (_waitingArea.Instance is not { } area) return;
        WindowManager?.HideAllWindows();
        MapCamera?.SetPositionCameraTarget(area.SpawnWaitResidentsArea, 0.2f);
    }

    public void OnClickJobTweak()
    {
        // Hiding comes first; the other way round, the staffing window could be hidden along with
        // the rest.
        WindowManager?.HideAllWindows();
        _ = WindowManager?.ShowAsync(WindowKeys.ResidentsWindow);
    }

    public void OnClickBuilding()
    {
        if (_buildingIdWithReward == 0) return;
        // Copied because another show may overwrite the field before the delayed call runs.
        var id = _buildingIdWithReward;
        WindowManager?.HideAllWindows();
        // Bound to the map camera's object (the windows are hidden by now); without a map, to the window manager's.
        var owner = MapCamera?.CameraObject ?? (WindowManager as Component)?.SceneObject ?? SceneObject;
        owner.DelayedCall(1f, () => _navigation.NavigateToBuilding(id), unscaled: true);
    }
}
