/*
 * Shows one outpost building as a header plus one page at a time, and connects the tabs, the
 * building's updates and outside callers to those pages. SetBuildingId must supply the building
 * before the window shows; OnShowCallback then subscribes to it, sets which tabs are visible and
 * opens the page picked by ChooseDefaultFrame. SelectFrame is the single switch between pages,
 * used by that first choice and by tab clicks, and it recomputes the header each time. While open,
 * the building's update event refreshes the current page and Update ticks it per frame.
 * OnHideCallback undoes what showing changed: the subscription, the side panels and the camera
 * controller. The interface members at the end forward to the pages, mostly the upgrade page.
 */
using System.Globalization;
using Com.Morvale.Tessel.Strategic.Outpost.Buildings;
using Orv.AddressablesSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.LocalMapSystem.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.Outpost.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.StatsSystem.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Windows;
using Orv.WeaponSystem.Abstractions;

namespace Orv.Core.Runtime.UI.BuildingWindow;

/// <summary>
/// The window of one turf building: a header (name, level, held-by badge) and one of the pages ("frames") chosen
/// by tab buttons, from which every building command starts.
/// </summary>
[WindowName(WindowKeys.TurfInfoWindow)]
public class BuildingWindow : WindowBase, IBuildingWindow, IFurnitureUpgradeFrameHost
{
    /// <summary>
    /// This id and the next tie the gym and armory pages to one building each, both for the tab and
    /// for the opening page.
    /// </summary>
    public const int GymBuildingId = 24;
    public const int GunShopBuildingId = 25;
    public const string LevelKey = "UI_Level";

    /// <summary>
    /// One delegate is kept for the window's lifetime, so showing adds and hiding removes the same
    /// handler.
    /// </summary>
    private readonly Action _updateCurrentFrame;
    /// <summary>
    /// Null until SetBuildingId finds a building; most methods here return early or fall back in
    /// that case.
    /// </summary>
    private IStrategicOutpostBuildingDetails? _buildingContext;
    /// <summary>
    /// The page matching CurrentFrameType, or null when Frames holds none of that type.
    /// </summary>
    private BuildingWindowFrame? _currentFrameObj;
    /// <summary>
    /// True only while this window has switched the camera controller off, so hiding doesn't switch
    /// on a controller that was already inactive.
    /// </summary>
    private bool _cameraDeactivated;

    public BuildingWindow() => _updateCurrentFrame = UpdateCurrentFrame;

    // Header.
    public SceneObject? HeaderObj { get; set; }
    public SceneObject? HolderFrameObj { get; set; }
    public Label? Lvl { get; set; }
    public Label? NameTurf { get; set; }
    public SceneObject? EnemyTurfTxt { get; set; }
    public Image? HolderFrameBG { get; set; }
    public Label? HolderFrameIcon { get; set; }
    public SceneObject? PersonIcon { get; set; }
    public Button? BtnExit { get; set; }
    public Color GreenHolderFrame { get; set; } = Color.FromBytes(0x3F, 0x9B, 0x45);
    public Color RedHolderFrame { get; set; } = Color.FromBytes(0xC6, 0x3F, 0x3F);
    /// <summary>Localization keys of the holder badge's word.</summary>
    public string PlayerHoldText { get; set; } = "UI_Turf_Yours";
    public string EnemyHoldText { get; set; } = "UI_Turf_Enemy";

    /// <summary>The name's left inset in the header while the holder badge shows beside it, and while it is hidden
    /// (the name then takes the badge's place rather than leave a gap).</summary>
    public float NameInsetBesideBadge { get; set; } = 150f;
    public float NameInset { get; set; } = 22f;

    // Frames.
    public SceneObject? DownPanel { get; set; }
    public UpgradeFrame? UpgradeFrameObj { get; set; }
    public GymFrame? GymFrameObj { get; set; }
    public ArmoryFrame? ArmoryFrameObj { get; set; }
    public EnemyFrame? EnemyFrameObj { get; set; }
    public ResidentsFrame? ResidentsFrameObj { get; set; }
    /// <summary>
    /// Tabs and pages are matched by FrameType, not by position. Both lists must be filled before
    /// OnInitialize, which hands the window to their entries; a page added later would refuse to
    /// show.
    /// </summary>
    public List<BuildingFrameBtn> FrameBtns { get; set; } = new();
    public List<BuildingWindowFrame> Frames { get; set; } = new();

    // Services.
    private TurfMapHud _hud = null!;
    private TurfMapCamera _camera = null!;
    private Orv.Core.Abstractions.ICommonWindowsPresenter _presenter = null!;
    public IStrategicOutpostBuildingsManager? BuildingsManager { get; set; }
    public ILocalizationService? Localization { get; set; }
    public IMissionSystem? MissionSystem { get; set; }
    public ICharacterStats? CharacterStats { get; set; }
    public IWeaponSystem? WeaponSystem { get; set; }
    public IStrategicResourceProductionManager? Production { get; set; }
    /// <summary>The player's language, which the pages write their numbers in.</summary>
    public Orv.AddressablesSystem.Abstractions.ILanguageSelection Languages { get; private set; } = null!;

    public UpgradeFrame? UpgradeFrame => UpgradeFrameObj;
    public EnemyFrame? EnemyFrame => EnemyFrameObj;
    public ArmoryFrame? ArmoryFrame => ArmoryFrameObj;
    public GymFrame? GymFrame => GymFrameObj;
    public ResidentsFrame? ResidentsFrame => ResidentsFrameObj;
    /// <summary>
    /// Set by SelectFrame even when no page of that type exists. UpdateHeader reads it to decide
    /// whether the header shows.
    /// </summary>
    public FrameType CurrentFrameType { get; private set; }
    public BuildingWindowFrame? CurrentFrame => _currentFrameObj;
    public IStrategicOutpostBuildingDetails? BuildingContext => _buildingContext;
    public int BuildingId => _buildingContext?.BuildingId ?? 0;

    public override string GetWindowName() => "BuildingWindow";

    /// <summary>Whether the building counts as held by the player (under construction or built).</summary>
    public static bool IsPlayerHeld(StrategicBuildingConstructionState state) =>
        state is StrategicBuildingConstructionState.Constructing or StrategicBuildingConstructionState.Constructed or StrategicBuildingConstructionState.ConstructionCompleted;

    public bool IsPlayerHeldBuilding => _buildingContext != null && IsPlayerHeld(_buildingContext.ConstructionState);

    /// <summary>
    /// Must run before the window is shown, because showing and hiding use the HUD and the camera
    /// without a null check.
    /// </summary>
    public void Inject(IStrategicOutpostBuildingsManager buildingsManager, ILocalizationService localization, IMissionSystem missionSystem,
        ICharacterStats characterStats, IWeaponSystem weaponSystem, IStrategicResourceProductionManager production, TurfMapHud hud,
        TurfMapCamera camera, Orv.Core.Abstractions.ICommonWindowsPresenter presenter, Orv.AddressablesSystem.Abstractions.ILanguageSelection languages)
    {
        Languages = languages;
        _camera = camera;
        _presenter = presenter;
        BuildingsManager = buildingsManager;
        Localization = localization;
        MissionSystem = missionSystem;
        CharacterStats = characterStats;
        WeaponSystem = weaponSystem;
        Production = production;
        _hud = hud;
    }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        BtnExit?.OnClick.AddListener(OnClickExit);
        foreach (var frame in Frames) frame.Initialize(this);
        foreach (var button in FrameBtns) button.Initialize(this);
    }

    public string Translate(string key) => UiTexts.Translate(Localization, key);

    public string NameOf(IStrategicOutpostBuildingDetails building) => UiTexts.Name(Localization, building.Name, building.Label);

    /// <summary>
    /// Call it before showing: the update handler is added to the building held at show time and
    /// removed from the one held at hide time. An unknown id is logged and leaves the current
    /// building unchanged.
    /// </summary>
    public void SetBuildingId(int buildingId)
    {
        if (BuildingsManager != null && BuildingsManager.Model.TryGetBuildingContextById(buildingId, out var found)
            && found is IStrategicOutpostBuildingDetails details)
        {
            _buildingContext = details;
            return;
        }
        Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "Building with id {0} not found in TurfWindow", buildingId));
    }

    public void SelectFrame(FrameType frameType)
    {
        // The type is stored before the pages are shown and the header is updated, since
        // UpdateHeader depends on it.
        CurrentFrameType = frameType;
        _currentFrameObj = Frames.FirstOrDefault(f => f.FrameType == frameType);
        foreach (var button in FrameBtns) button.SetSelected(button.FrameType == frameType);
        // Pages that aren't selected get Hide even if they were never open, so their OnHide must
        // cope with that. Selecting the current page again runs its Show again.
        foreach (var frame in Frames)
        {
            if (frame.FrameType == frameType) frame.Show();
            else frame.Hide();
        }
        UpdateHeader(false);
    }

    public void EnableHeader(bool enable)
    {
        HeaderObj?.SetActive(enable);
        HolderFrameObj?.SetActive(enable);
        if (NameTurf != null)
        {
            var rect = NameTurf.RectTransform;
            // Only the left edge moves; the vertical offset is kept. With the badge shown the name
            // starts at 150 by default, otherwise at 22, and a missing badge object counts as
            // hidden.
            rect.OffsetMin = new System.Numerics.Vector2(enable && HolderFrameObj != null ? NameInsetBesideBadge : NameInset, rect.OffsetMin.Y);
        }
    }

    /// <summary>
    /// Derives the whole header from the building's current state. Passing true forces the header
    /// visible; SelectFrame passes false and lets the rule at the end decide.
    /// </summary>
    public void UpdateHeader(bool onHeader)
    {
        var context = _buildingContext;
        if (context == null) return;
        var playerHeld = IsPlayerHeld(context.ConstructionState);
        if (NameTurf != null) NameTurf.Text = NameOf(context);
        if (Lvl != null)
        {
            // A building with no next level gets the MAX mark, so level 7 at its end reads as the
            // translated level word, 7 and (MAX).
            var format = context.HasNextLevel ? "{0} {1}" : "{0} {1} <style=Style 5 Oswald>(MAX)</style>";
            Lvl.Text = string.Format(CultureInfo.InvariantCulture, format, Translate(LevelKey), context.CurrentLevel);
            // The level is hidden for buildings the player doesn't hold and for held ones still at
            // level 0, such as a first construction.
            Lvl.SceneObject.SetActive(playerHeld && context.CurrentLevel > 0);
        }
        PersonIcon?.SetActive(!playerHeld);
        EnemyTurfTxt?.SetActive(!playerHeld);
        if (HolderFrameBG != null) HolderFrameBG.Color = playerHeld ? GreenHolderFrame : RedHolderFrame;
        if (HolderFrameIcon != null)
        {
            var key = playerHeld ? PlayerHoldText : EnemyHoldText;
            // A missing service or an unknown key falls back to the fixed English word, so the
            // badge doesn't show a raw key.
            HolderFrameIcon.Text = Localization != null && Localization.HasIdent(key) ? Localization.Translate(key) : playerHeld ? "YOURS" : "ENEMY";
        }
        // True when the building can upgrade its furniture, is not under construction and has a
        // next level; on the upgrade page this hides the header.
        var furniturePanel = context.CanUpgradeOnceChildrenFurniture()
            && context.ConstructionState != StrategicBuildingConstructionState.Constructing && context.HasNextLevel;
        // The header shows when forced, for a building the player doesn't hold, or on the upgrade
        // page without the furniture panel. A held gym on its gym page therefore has no header.
        EnableHeader(onHeader || !playerHeld || (CurrentFrameType == FrameType.BuildingUpgrade && !furniturePanel));
        DownPanel?.SetActive(playerHeld);
    }

    public void UpdateAvailableFrames()
    {
        var context = _buildingContext;
        if (context == null) return;
        foreach (FrameType type in Enum.GetValues<FrameType>())
        {
            // Page types without a tab are skipped; their pages can still be selected from code.
            var button = FrameBtns.FirstOrDefault(b => b.FrameType == type);
            if (button == null) continue;
            // Decides from the building alone: residents need a producer, armory and gym need
            // their own building at level 1 or higher, and upgrade needs the player to hold it.
            // Other types, the enemy page among them, get no tab.
            var shown = type switch
            {
                FrameType.Residents => Production is IStrategicResidentProducers producers && producers.HasProducerForBuilding(context.BuildingId),
                FrameType.Armory => context.BuildingId == GunShopBuildingId && context.CurrentLevel > 0,
                FrameType.Gym => context.BuildingId == GymBuildingId && context.CurrentLevel > 0,
                FrameType.BuildingUpgrade => IsPlayerHeld(context.ConstructionState),
                _ => false,
            };
            // A tab also needs a page behind it, so a window built without that page doesn't offer
            // it.
            button.SceneObject.SetActive(shown && Frames.Any(f => f.FrameType == type));
        }
    }

    /// <summary>The page a building opens on: captured ones on their upgrade, then the building's own page when it has something to do.</summary>
    public FrameType ChooseDefaultFrame()
    {
        // Needs a building to be set; OnShowCallback checks this before calling.
        var context = _buildingContext!;
        // Without a mission system the mission counts as complete, so the building opens on its
        // upgrade page. The checks below may replace this choice, and the last one that applies
        // wins.
        var type = MissionSystem?.IsCompleteMissionByBuildingId(context.BuildingId) ?? true ? FrameType.BuildingUpgrade : FrameType.Enemy;
        if ((Production as IStrategicResidentProducers)?.GetResidentProducerByBuildingId(context.BuildingId) is { } producer)
        {
            // The icons are prepared whenever the building has a resident producer, even if
            // another page ends up being opened.
            ResidentsFrameObj?.InitResidentIcons(producer);
            // A free place makes the residents page the choice: 2 residents of 3 selects it, 3 of
            // 3 does not.
            if (producer.Residents.Count < producer.ResidentCapacity) type = FrameType.Residents;
        }
        // The gym and armory pages open first only when there is something to upgrade; otherwise
        // the earlier choice stands.
        if (context.BuildingId == GymBuildingId && context.CurrentLevel > 0 && CharacterStats?.IsCanUpgrade() == true) type = FrameType.Gym;
        if (context.BuildingId == GunShopBuildingId && context.CurrentLevel > 0 && WeaponSystem?.IsCanUpgradeOneWeapon() == true) type = FrameType.Armory;
        return type;
    }

    public void UpdateCurrentFrame() => _currentFrameObj?.UpdateFrame();

    public void OnClickExit() => Hide();

    protected override void OnShowCallback()
    {
        base.OnShowCallback();
        if (_buildingContext == null)
        {
            Debugger.LogError("BuildingContext is null in OnShowCallback");
            // Returning here leaves nothing subscribed and the camera untouched, and
            // OnHideCallback accepts a missing building.
            Hide();
            return;
        }
        _buildingContext.OnUpdated.add(_updateCurrentFrame);
        (_presenter as Windows.CommonWindowsPresenter)?.WatchBuildingLevels();
        _hud.Instance?.SetSidePanelsVisible(false);
        var camera = _camera.Instance;
        // Switches off only a controller that is active, and remembers it so that hiding can
        // restore it.
        if (camera is { IsActiveController: true })
        {
            camera.DeactivateController();
            _cameraDeactivated = true;
        }
        UpdateAvailableFrames();
        // Selecting a page doesn't change which tabs are visible, which is why the tabs are set
        // separately just before.
        SelectFrame(ChooseDefaultFrame());
        if (WindowManager?.IsWindowOpened(WindowKeys.NewQuestWindow) == true) WindowManager.Hide(WindowKeys.NewQuestWindow);
    }

    protected override void OnHideCallback()
    {
        if (_buildingContext != null)
        {
            // Without this the building would go on refreshing a page of the hidden window.
            _buildingContext.OnUpdated.remove(_updateCurrentFrame);
            _buildingContext.ExitFocus();
        }
        _hud.Instance?.SetSidePanelsVisible(true);
        if (_cameraDeactivated)
        {
            // Cleared before reactivating, so a second hide doesn't switch the controller on
            // again.
            _cameraDeactivated = false;
            _camera.Instance?.ActivateController();
        }
        base.OnHideCallback();
        UpgradeFrameObj?.ClearAction();
    }

    protected override void Update()
    {
        // Per-frame work needs an open window, a building and a selected page; the other pages are
        // not ticked.
        if (!IsOpened || _buildingContext == null || _currentFrameObj == null) return;
        _currentFrameObj.UpdatePerFrame();
    }

    /// <summary>
    /// These lookups give outside callers a control's transform, or null when the page or the
    /// control is missing.
    /// </summary>
    Transform? IBuildingWindow.UpgradeFrameUpgradeButton => UpgradeFrameObj?.BtnUpgrade?.Transform;
    Transform? IBuildingWindow.GymFrameUpgradeButton => GymFrameObj?.BtnUpgrade?.Transform;
    Transform? IBuildingWindow.EnemyFrameStartMissionButton => EnemyFrameObj?.BtnStartMission?.Transform;
    void IBuildingWindow.ArmoryOffScrollRect() => ArmoryFrameObj?.OffScrollRect();
    Transform? IBuildingWindow.ArmoryScrollToElement(int gunId) => ArmoryFrameObj?.ScrollToElement(gunId)?.BtnUpgrade?.Transform;
    Transform? IBuildingWindow.ResidentsGetFreeSlot() => ResidentsFrameObj?.GetFreeSlot()?.Transform;
    bool IBuildingWindow.IsFurnitureUpgrade => UpgradeFrameObj?.IsFurniture ?? false;

    /// <summary>
    /// Nothing is stored in the window: handlers go straight to the upgrade page. That page must be
    /// assigned before anyone subscribes, since without it the handler is dropped silently.
    /// </summary>
    event Action? IBuildingWindow.ReadyToUpgrade
    {
        add
        {
            if (UpgradeFrameObj != null) UpgradeFrameObj.ReadyToUpgrade += value;
        }
        remove
        {
            if (UpgradeFrameObj != null) UpgradeFrameObj.ReadyToUpgrade -= value;
        }
    }

    /// <summary>
    /// A new list on each read, in the order of the requirement rows. An entry is null where a row
    /// has no button, and the list is empty without an upgrade page.
    /// </summary>
    IReadOnlyList<Button?> IBuildingWindow.UpgradeRequirementGoButtons =>
        UpgradeFrameObj?.ReqItems.Select(r => r.BtnGo).ToList() ?? [];

    // The map's furniture follows the upgrade page: the building view binds these as it opens the window, and the
    // page drops them when the window hides.
    event Action<int>? IFurnitureUpgradeFrameHost.OnSelectFurniture
    {
        add { if (UpgradeFrameObj != null) UpgradeFrameObj.OnSelectFurniture += value; }
        remove { if (UpgradeFrameObj != null) UpgradeFrameObj.OnSelectFurniture -= value; }
    }

    event Action? IFurnitureUpgradeFrameHost.OnSelectBuildingUpgradeFrame
    {
        add { if (UpgradeFrameObj != null) UpgradeFrameObj.OnSelectBuildingUpgradeFrame += value; }
        remove { if (UpgradeFrameObj != null) UpgradeFrameObj.OnSelectBuildingUpgradeFrame -= value; }
    }

    event Action? IFurnitureUpgradeFrameHost.OnHideUpgradeFrame
    {
        add { if (UpgradeFrameObj != null) UpgradeFrameObj.OnHideUpgradeFrame += value; }
        remove { if (UpgradeFrameObj != null) UpgradeFrameObj.OnHideUpgradeFrame -= value; }
    }

    event Action? IFurnitureUpgradeFrameHost.OnSelectFurnitureFrame
    {
        add { if (UpgradeFrameObj != null) UpgradeFrameObj.OnSelectFurnitureFrame += value; }
        remove { if (UpgradeFrameObj != null) UpgradeFrameObj.OnSelectFurnitureFrame -= value; }
    }
}

/// <summary>A tab of the building window: a click selects its page.</summary>
public class BuildingFrameBtn : FrameBtn
{
    private BuildingWindow? _parentWindow;

    public FrameType FrameType { get; set; }

    /// <summary>
    /// Call once per tab, as each call adds another click listener. FrameType is read at the moment
    /// of the click, so it may be assigned after this.
    /// </summary>
    public void Initialize(BuildingWindow window)
    {
        _parentWindow = window;
        Btn?.OnClick.AddListener(() => _parentWindow?.SelectFrame(FrameType));
    }
}

/// <summary>The base of every building-window page: initialised once with the window, then shown, hidden and refreshed.</summary>
public class BuildingWindowFrame : FrameWindow
{
    /// <summary>
    /// Guards Show and UpdateFrame, so a page's hooks for showing and refreshing can count on
    /// ParentWindow being set.
    /// </summary>
    private bool _isInitialized;

    public FrameType FrameType { get; set; }
    protected BuildingWindow? ParentWindow { get; private set; }
    public bool IsInitialized => _isInitialized;

    /// <summary>
    /// The window and the flag are set before OnInitialize, so an override can already use
    /// ParentWindow and refresh the page.
    /// </summary>
    public virtual void Initialize(BuildingWindow window)
    {
        ParentWindow = window;
        _isInitialized = true;
        OnInitialize();
    }

    /// <summary>
    /// The order is fixed: the page is opened, OnShow prepares it, then UpdateFrame fills it
    /// through OnUpdate. An uninitialised page logs an error and stays closed.
    /// </summary>
    public virtual void Show()
    {
        if (!_isInitialized)
        {
            Debugger.LogError("Frame " + GetType().Name + " not initialized!");
            return;
        }
        SetOpened(true);
        OnShow();
        UpdateFrame();
    }

    /// <summary>
    /// Has no initialised check, unlike Show, so OnHide may run on a page that was never set up or
    /// shown.
    /// </summary>
    public virtual void Hide()
    {
        SetOpened(false);
        OnHide();
    }

    /// <summary>
    /// Reached from Show and from the building's update event; before initialisation it does
    /// nothing and logs nothing.
    /// </summary>
    public virtual void UpdateFrame()
    {
        if (_isInitialized) OnUpdate();
    }

    /// <summary>
    /// Hooks for derived pages, empty here so that a page overrides just what it needs. OnUpdate
    /// answers changes in the building, while UpdatePerFrame runs on each frame the page is
    /// current.
    /// </summary>
    protected virtual void OnInitialize() { }
    protected virtual void OnShow() { }
    protected virtual void OnHide() { }
    protected virtual void OnUpdate() { }
    public virtual void UpdatePerFrame() { }

    /// <summary>
    /// Lets a page release what it holds when it is destroyed without being hidden. After a normal
    /// hide this is a repeat call, so OnHide must be safe to run twice.
    /// </summary>
    protected override void OnDestroy() => OnHide();
}
