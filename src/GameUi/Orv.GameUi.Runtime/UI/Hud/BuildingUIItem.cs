using System.Globalization;
using System.Numerics;
using Orv.AddressablesSystem.Abstractions;
using Orv.Core.Runtime.UI.TurfMapHUD;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Inventory.Abstractions;
using Orv.LocalMapSystem.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.StatsSystem.Abstractions;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.Runtime.Windows;
using Orv.Utils.Runtime;
using Orv.WeaponSystem.Abstractions;
using User.View;

namespace Orv.Core.Runtime.UI;

/// <summary>
/// A HUD badge that shows itself while its condition holds and tells its listeners after every change.
/// The building label ranks the badges it holds so that at most one shows.
/// </summary>
public class HudBadge : Component, INotificationIndicator
{
    private Func<bool>? _condition;

    public event Action? StateChanged;

    public SceneObject Indicator => SceneObject;

    /// <summary>Binds the condition the badge follows (null: the badge keeps its state).</summary>
    public void Bind(Func<bool>? condition)
    {
        _condition = condition;
        Refresh();
    }

    public bool IsActiveCondition() => _condition?.Invoke() ?? SceneObject.ActiveSelf;

    /// <summary>Re-evaluates the condition, sets the object and raises <see cref="StateChanged"/>.</summary>
    public void Refresh()
    {
        if (_condition != null) SceneObject.SetActive(_condition());
        StateChanged?.Invoke();
    }

    public void Subscribe() { }

    public void UnSubscribe() => _condition = null;
}

/// <summary>
/// The label over one building of the turf map: name, level, icon, construction progress with its time left,
/// the affordable-upgrade mark, mission and capture marks and at most one attention badge.
/// Labels are pooled: <see cref="Initialize"/> binds one to a building and <see cref="OnReclaim"/> releases it.
/// </summary>
public sealed class BuildingUIItem : Component, IBuildingHudItem, Orv.Ui.GameWindows.IBuildingLabel
{
    public const int MaxIndicatorPriority = 2;
    public const int LowIndicatorPriority = 1;
    public const int CallBuildingId = 25;
    /// <summary>The hideout, the player's main building: its label always shows over the map.</summary>
    public const int HideoutBuildingId = 1;
    /// <summary>The gym: its label shows the badge of a main-character stat upgrade.</summary>
    public const int GymBuildingId = 24;

    private readonly List<(INotificationIndicator Badge, int Priority)> _indicatorPriorities = new(4);
    private readonly List<INotificationIndicator> _activeIndicators = new(4);
    private readonly HudTimeText _timeText = new();
    private readonly Action _updateItem;
    private readonly Action _updateUpgradeMention;
    private readonly Action _updateIndicators;
    private int _id;
    private ITurfBuildingLabelData? _building;
    private ITurfHudSources _sources = null!;
    private IInventory _inventory = null!;
    private IRequirementDispatcher _requirements = null!;
    private ILocalizationService _localization = null!;
    private ITutorialSystem _tutorial = null!;
    private IWindowManager _windowManager = null!;
    private Guid? _reqListenerGuid;
    private ICharacterStats _stats = null!;
    private IWeaponSystem _weapons = null!;
    /// <summary>Whether the label follows a building (from <see cref="Initialize"/> until <see cref="OnReclaim"/>).</summary>
    private bool _bound;
    private bool _statsSubscribed;
    private bool _weaponsSubscribed;
    private readonly Action<ICharacterStats> _onStatsUpgraded;
    private readonly Action<IWeapon> _onWeaponUpgraded;
    private readonly Action _refreshHeroBadges;
    private float _shownProgress = -1f;
    private int _shownLevel = -1;
    private ScreenPlacement _placement;

    public BuildingUIItem()
    {
        _updateItem = UpdateItem;
        _updateUpgradeMention = UpdateUpgradeMention;
        _updateIndicators = UpdateIndicatorsVisibility;
        _refreshHeroBadges = RefreshHeroBadges;
        _onStatsUpgraded = _ => RefreshHeroBadges();
        _onWeaponUpgraded = _ => RefreshHeroBadges();
    }

    public RectTransform? RectTransform { get; set; }
    public Label? NameTitle { get; set; }
    public Label? LvlTxt { get; set; }
    /// <summary>Icons before the name: locked, mission (gun) and plain building; one shows at a time.</summary>
    public SceneObject? IconLocked { get; set; }
    public SceneObject? IconGun { get; set; }
    public SceneObject? IconBuilding { get; set; }
    public SceneObject? IconTitle { get; set; }
    public SceneObject? MentionUpgrade { get; set; }
    public SceneObject? UpgradingPanel { get; set; }
    public Image? ProgressBarUpgrade { get; set; }
    public Label? TxtOnProgressBarUpgrade { get; set; }
    public SceneObject? CaptureMention { get; set; }
    public Button? BtnCaptureMention { get; set; }
    public Label? TxtOnCaptureMention { get; set; }
    public SceneObject? IconCaptureMention { get; set; }
    /// <summary>The capture mark's icons: a target for buildings with missions, a hammer for the others.</summary>
    public SceneObject? CaptureIcon { get; set; }
    public SceneObject? BuildIcon { get; set; }
    public SceneObject? CallImage { get; set; }
    public SceneObject? MissionMention { get; set; }
    public Button? BtnMissionMention { get; set; }
    /// <summary>The free-resident-places badge: the outpost's own indicator, handed the building's id, or a badge that
    /// follows the label data's free places.</summary>
    public INotificationIndicator? ResidentNotification { get; set; }
    public Button? BtnResidentMention { get; set; }
    /// <summary>The gacha badge: it binds itself to the building that houses the gacha and follows the spins there.</summary>
    public INotificationIndicator? GachaNotification { get; set; }
    public Button? BtnGachaNotification { get; set; }
    public HudBadge? UpgradeStatNotification { get; set; }
    public Button? BtnUpgradeStatNotification { get; set; }
    public HudBadge? UpgradeWeaponIndicator { get; set; }
    public Button? BtnUpgradeWeaponNotification { get; set; }
    public Color TxtLockColor { get; set; } = new(0.62f, 0.64f, 0.7f, 1f);
    public SugarClueMarker? SugarClueMarker { get; set; }
    public RectTransform? FingerPositionRect { get; set; }

    public long BuildingId => _id;
    public int Id => _id;
    public ITurfBuildingLabelData? Building => _building;
    public IReadOnlyList<INotificationIndicator> ActiveIndicators => _activeIndicators;
    public bool HasRequirementListener => _reqListenerGuid.HasValue;
    public Button? GachaNotificationButton => BtnGachaNotification;

    /// <summary>Services given by the HUD layer.</summary>
    public void Inject(ITurfHudSources sources, IInventory inventory, IRequirementDispatcher requirements, ILocalizationService localization,
        ITutorialSystem tutorial, IWindowManager windowManager, ICharacterStats stats, IWeaponSystem weapons)
    {
        _sources = sources;
        _inventory = inventory;
        _requirements = requirements;
        _localization = localization;
        _tutorial = tutorial;
        _windowManager = windowManager;
        _stats = stats;
        _weapons = weapons;
    }

    public void Initialize(long id)
    {
        // A label bound again without being reclaimed first lets go of its old building, so nothing is doubled.
        if (_bound) OnReclaim();
        _bound = true;
        _id = (int)id;
        _indicatorPriorities.Clear();
        Add(ResidentNotification, MaxIndicatorPriority);
        Add(GachaNotification, LowIndicatorPriority);
        Add(UpgradeStatNotification, LowIndicatorPriority);
        Add(UpgradeWeaponIndicator, LowIndicatorPriority);
        _inventory.OnChanged += _updateUpgradeMention;
        _building = null;
        _waitingForBuilding = false;
        if (!_sources.TryGetBuilding(_id, out _building) || _building == null)
        {
            _building = null;
            Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Building View with id {0} not found", id));
            // The outpost may not know the building yet (its state arrives after the map's first frames): the label
            // asks again as its owner moves it, instead of staying nameless for good.
            _waitingForBuilding = true;
            return;
        }
        BindBuilding();
    }

    private bool _waitingForBuilding;

    private void TryBindLate()
    {
        if (!_sources.TryGetBuilding(_id, out var building) || building == null) return;
        _waitingForBuilding = false;
        _building = building;
        BindBuilding();
    }

    private void BindBuilding()
    {
        if (_building == null) return;
        foreach (var (badge, _) in _indicatorPriorities) badge.StateChanged += _updateIndicators;
        _building.OnUpdated.add(_updateItem);
        _timeText.Label = TxtOnProgressBarUpgrade;
        _timeText.Reset();
        _shownProgress = -1f;
        _shownLevel = -1;
        UpdateItem();
        Bind(BtnMissionMention, OnClickMission);
        Bind(BtnResidentMention, OnClickFocus);
        Bind(BtnUpgradeStatNotification, OnClickFocus);
        Bind(BtnUpgradeWeaponNotification, OnClickFocus);
        Bind(BtnCaptureMention, OnClickCapture);
        Bind(BtnGachaNotification, OnClickGacha);
        BindBadges();
        RectTransform ??= SceneObject.GetComponent<RectTransform>();
        SetCaptureCaption();
        SugarClueMarker?.Init(_building);
    }

    /// <summary>
    /// The resident badge follows the building's free resident places; the stat badge, on the gym above level 1, a
    /// main-character stat upgrade being possible; the weapon badge, on the gun shop once built, some gun upgrade being
    /// possible. On other buildings the stat and weapon badges keep the template's state. A badge that knows its own
    /// building (the gacha badge) is handed the building's context and binds itself only there.
    /// </summary>
    private void BindBadges()
    {
        var building = _building;
        if (building == null) return;
        if (ResidentNotification is HudBadge followsData) followsData.Bind(() => building.ResidentSlotsFree);
        if (ResidentNotification is IResidentPlacesBadge places && !SceneObject.IsDestroying) places.Initialize(_id);
        BindHeroBadges(building);
        if (SceneObject.IsDestroying || building.Context is not { } context) return;
        foreach (var (badge, _) in _indicatorPriorities)
            if (badge is IBuildingBadge own) own.Initialize(context);
    }

    private void BindHeroBadges(ITurfBuildingLabelData building)
    {
        if (SceneObject.IsDestroying) return;
        if (_id == GymBuildingId && UpgradeStatNotification != null)
        {
            var stats = _stats;
            _stats.UpgradeLevel += _onStatsUpgraded;
            _statsSubscribed = true;
            UpgradeStatNotification.Bind(() => building.Level > 1 && stats.IsCanUpgrade());
        }
        if (_id == CallBuildingId && UpgradeWeaponIndicator != null)
        {
            var weapons = _weapons;
            _weapons.OnUpgradedWeapon += _onWeaponUpgraded;
            _weaponsSubscribed = true;
            UpgradeWeaponIndicator.Bind(() => building.Level > 0 && weapons.IsCanUpgradeOneWeapon());
        }
        if (_statsSubscribed || _weaponsSubscribed) _inventory.OnChanged += _refreshHeroBadges;
    }

    private void RefreshHeroBadges()
    {
        if (_statsSubscribed) UpgradeStatNotification?.Refresh();
        if (_weaponsSubscribed) UpgradeWeaponIndicator?.Refresh();
    }

    private void Add(INotificationIndicator? badge, int priority)
    {
        if (badge != null) _indicatorPriorities.Add((badge, priority));
    }

    private static void Bind(Button? button, Action handler)
    {
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(handler);
    }

    /// <summary>The narrowest plate: room for the level or icon place and a short name.</summary>
    public const float MinPlateWidth = 120f;

    /// <summary>The plate takes its name's width: the icon place on its left, the name, and a margin at the end.</summary>
    private void FitPlate()
    {
        if (NameTitle == null || RectTransform == null) return;
        var name = NameTitle.RectTransform;
        var lead = name.AnchoredPosition.X;
        var box = PillFit.TextWidth(NameTitle) + PillFit.Margin;
        name.SizeDelta = new Vector2(box, name.SizeDelta.Y);
        var width = MathF.Max(MinPlateWidth, lead + box);
        RectTransform.SizeDelta = new Vector2(width, RectTransform.SizeDelta.Y);
    }

    private bool IsLocked => _building is { Level: 0, NextLevelRequirementsHold: false };

    public void UpdateItem()
    {
        var b = _building;
        if (b == null) return;
        var level = b.Level;
        var missions = b.HasMissions;
        CallImage?.SetActive(_id == CallBuildingId && level == 0);
        IconCaptureMention?.SetActive(_id != CallBuildingId || level > 0);
        if (NameTitle != null)
        {
            var name = _localization.Translate(b.Name);
            if (!string.Equals(NameTitle.Text, name, StringComparison.Ordinal))
            {
                NameTitle.Text = name;
                FitPlate();
            }
        }
        UpgradingPanel?.SetActive(b.ConstructionState == Constructing);
        LvlTxt?.SceneObject.SetActive(level > 0);
        if (LvlTxt != null && level > 0 && level != _shownLevel)
        {
            _shownLevel = level;
            LvlTxt.Text = level.ToString(CultureInfo.InvariantCulture);
        }
        var locked = IsLocked;
        if (NameTitle != null) NameTitle.Color = locked ? TxtLockColor : Color.White;
        IconLocked?.SetActive(locked);
        var unlocked = level == 0 && b.NextLevelRequirementsHold;
        var missionMark = unlocked && !b.MissionsWon;
        // The mission mark stands in the plate's icon place: the plate shows no second target beside it.
        IconGun?.SetActive(!locked && missions && !(missionMark && MissionMention != null));
        IconBuilding?.SetActive(!locked && !missions);
        IconTitle?.SetActive(level < 1);
        CaptureIcon?.SetActive(missions);
        BuildIcon?.SetActive(!missions);
        MissionMention?.SetActive(missionMark);
        CaptureMention?.SetActive(b.ConstructionState == NotConstructed && b.MissionsWon && unlocked);
        UpdateUpgradeMention();
        (ResidentNotification as HudBadge)?.Refresh();
        RefreshHeroBadges();
    }

    private const int NotConstructed = 0;
    private const int Constructing = 1;
    private const int Constructed = 2;

    private void SetCaptureCaption()
    {
        if (TxtOnCaptureMention == null || _building == null) return;
        var key = _id == CallBuildingId && _building.Level == 0 ? "UI_Call" : _building.HasMissions ? "UI_Capture" : "UI_Build";
        TxtOnCaptureMention.Text = _localization.Translate(key) + "!";
    }

    public void UpdateUpgradeMention()
    {
        var b = _building;
        var can = b != null && b.ConstructionState == Constructed && b.Level < b.MaxLevel && b.CanAffordUpgrade;
        if (can && b!.NextLevelRequirementsHold)
        {
            MentionUpgrade?.SetActive(true);
            DropRequirementListener();
            return;
        }
        MentionUpgrade?.SetActive(false);
        if (can)
        {
            if (!_reqListenerGuid.HasValue && b!.NextLevelRequirements != null)
                _reqListenerGuid = _requirements.AddListener(b.NextLevelRequirements, _updateUpgradeMention, Priority.Medium);
            return;
        }
        DropRequirementListener();
    }

    private void DropRequirementListener()
    {
        if (!_reqListenerGuid.HasValue) return;
        _requirements.RemoveListener(_reqListenerGuid.Value);
        _reqListenerGuid = null;
    }

    /// <summary>Moves the label to the screen point (pixels from the top-left) and refreshes the construction progress.</summary>
    public void RuntimeUpdate(Vector3 screenPosition)
    {
        _placement.Place(this, screenPosition);
        if (_building == null && _waitingForBuilding) TryBindLate();
        var b = _building;
        if (b == null || b.ConstructionState != Constructing) return;
        var progress = HudFraction.Clamp01(b.ConstructionProgress);
        if (ProgressBarUpgrade != null && progress != _shownProgress)
        {
            _shownProgress = progress;
            ProgressBarUpgrade.FillAmount = progress;
        }
        _timeText.Set(b.ConstructionRemaining);
    }

    public string TimeText => _timeText.Text;

    /// <summary>Whether the label's mission or capture mark waits for the player's tap: such a label always shows.</summary>
    public bool WaitsForTap => MissionMention is { ActiveSelf: true } || CaptureMention is { ActiveSelf: true };

    /// <summary>Whether the label shows something to act on or to wait for beside the name: a mission or capture mark,
    /// the construction timer, the upgrade mark or a badge. Such a label keeps its place before a plain one.</summary>
    public bool HasMarks =>
        MissionMention is { ActiveSelf: true } || CaptureMention is { ActiveSelf: true } || UpgradingPanel is { ActiveSelf: true }
        || MentionUpgrade is { ActiveSelf: true } || _indicatorPriorities.Exists(b => b.Badge.Indicator.ActiveSelf);

    /// <summary>Keeps the highest-priority active badge and hides the others (ties keep resident, gacha, stat, weapon).</summary>
    public void UpdateIndicatorsVisibility()
    {
        _activeIndicators.Clear();
        for (var p = MaxIndicatorPriority; p >= 0; p--)
        {
            foreach (var (badge, priority) in _indicatorPriorities)
                if (priority == p && badge.Indicator.ActiveInHierarchy) _activeIndicators.Add(badge);
        }
        if (_activeIndicators.Count < 2) return;
        for (var i = 1; i < _activeIndicators.Count; i++) _activeIndicators[i].Indicator.SetActive(false);
    }

    private void OnClickMission()
    {
        if (_building == null || (_building.ConstructionState == Constructing && _building.Level == 0)) return;
        _building.EnterFocus();
    }

    private void OnClickFocus() => _building?.EnterFocus();

    private void OnClickCapture()
    {
        if (_building == null) return;
        if (_building.CanConstructInstantly) _building.ConstructInstantly();
        else _building.StartConstruction();
    }

    private void OnClickGacha()
    {
        if (_tutorial.GetTutorialStepStatus(TutorId.UpgradeAbility) != TutorialStatus.Completed) return;
        _ = _windowManager.ShowAsync(WindowKeys.GachaMainWindow);
    }

    /// <summary>The hand's anchor while one of its children shows, else the label itself.</summary>
    public Transform FingerPosition
    {
        get
        {
            if (FingerPositionRect != null)
            {
                foreach (var child in FingerPositionRect.Transform.Children)
                    if (child.SceneObject.ActiveInHierarchy) return FingerPositionRect.Transform;
            }
            return Transform;
        }
    }

    public void OnReclaim()
    {
        _waitingForBuilding = false;
        foreach (var (badge, _) in _indicatorPriorities) badge.StateChanged -= _updateIndicators;
        _building?.OnUpdated.remove(_updateItem);
        _bound = false;
        // The label keeps its services: a pooled label bound again follows the inventory once more.
        _inventory.OnChanged -= _updateUpgradeMention;
        _inventory.OnChanged -= _refreshHeroBadges;
        // A bound gacha badge hides itself here, so the next building of this pooled label does not inherit it.
        foreach (var (badge, _) in _indicatorPriorities) badge.UnSubscribe();
        // A bound hero badge is hidden on release, so the next building of this pooled label does not inherit it.
        if (_statsSubscribed)
        {
            _stats.UpgradeLevel -= _onStatsUpgraded;
            UpgradeStatNotification?.SceneObject.SetActive(false);
        }
        if (_weaponsSubscribed)
        {
            _weapons.OnUpgradedWeapon -= _onWeaponUpgraded;
            UpgradeWeaponIndicator?.SceneObject.SetActive(false);
        }
        _statsSubscribed = false;
        _weaponsSubscribed = false;
        DropRequirementListener();
        SugarClueMarker?.CleanUp();
        _building = null;
    }
}
