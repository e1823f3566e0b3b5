using System.Globalization;
using Com.Morvale.Tessel.Strategic.Residents;
using Orv.AddressablesSystem.Abstractions;
using Orv.Core.Runtime.UI.Windows;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.GameUi.Abstractions.TurfWindows;
using Orv.Outpost.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Core.Runtime.UI.BuildingWindow;

/// <summary>
/// The residents page of a building worked by residents: six slots, the first ones open up to the capacity, add and
/// remove buttons and the working count. The page edits its own copy and sends it when it is hidden.
/// </summary>
public class ResidentsFrame : BuildingWindowFrame
{
    public const int MaxPotentialResidentCapacity = 6;
    public const string AddedKey = "UI_ResidentAdded";
    public const string RemovedKey = "UI_ResidentRemoved";
    /// <summary>The add button's caption while a place is open and a free resident can take it.</summary>
    public const string AddKey = "UI_Residents_Add";
    /// <summary>The add button's caption while no free resident is left to move in.</summary>
    public const string NoFreeKey = "UI_Turf_NoFreeResidents";

    private readonly RowPool<BuildingResidentSlot> _pool = new();
    private readonly List<BuildingResidentSlot> _residentItems = new();
    private IStrategicResidentProducer? _producerModel;
    private List<StrategicResidentModel> _availableResidents = new();
    private List<StrategicResidentModel> _freeResidents = new();
    private bool _residentUpdated;

    public PanelAssignedWorker? AssignedPanel { get; set; }
    public SceneObject? ParentResidentItems { get; set; }
    public Label? TitleResident { get; set; }
    public Label? TxtOnResidentPanel { get; set; }
    public ColoredButton? ColoredBtnAddResident { get; set; }
    public ColoredButton? ColoredBtnRemoveResident { get; set; }
    /// <summary>The add button's caption: it says why the button is greyed when no free resident is left.</summary>
    public Label? AddCaption { get; set; }
    public Template? SlotTemplate { set => _pool.Template = value; }
    public IStrategicResidentProducers Producers { get; set; } = null!;

    private IWindowManager _windows = null!;
    private IOutpostWindowsData _outpost = null!;

    /// <summary>
    /// The page reads and sets the crews of the building's producer, offers more residents when none is free, and
    /// names a resident moved in or out as the resident's card does.
    /// </summary>
    public void Inject(IStrategicResidentProducers producers, IWindowManager windows, IOutpostWindowsData outpost)
    {
        Producers = producers;
        _windows = windows;
        _outpost = outpost;
    }

    public IReadOnlyList<BuildingResidentSlot> ResidentItems => _residentItems;
    public IReadOnlyList<StrategicResidentModel> FreeResidents => _freeResidents;
    public bool ResidentUpdated => _residentUpdated;

    public static int GetMaxPotentialResidentCapacity() => MaxPotentialResidentCapacity;

    protected override void OnInitialize()
    {
        ColoredBtnAddResident?.Button?.OnClick.AddListener(OnClickAddResident);
        ColoredBtnRemoveResident?.Button?.OnClick.AddListener(OnClickRemoveResident);
    }

    public void InitResidentIcons(IStrategicResidentProducer producer)
    {
        _producerModel = producer;
        _availableResidents = new List<StrategicResidentModel>(producer.Residents);
        _freeResidents = Producers.ProductionService.GetFreeResidentsReadyToWork();
        foreach (var slot in _residentItems) slot.Release();
        _pool.ReleaseAll(_residentItems);
        if (ParentResidentItems == null) return;
        for (var i = 0; i < MaxPotentialResidentCapacity; i++)
        {
            var slot = _pool.Take(World, ParentResidentItems.Transform);
            if (slot == null) break;
            slot.Init(i < _availableResidents.Count ? _availableResidents[i] : null, i >= producer.ResidentCapacity, OnClickAddResident);
            _residentItems.Add(slot);
        }
    }

    public BuildingResidentSlot? GetFreeSlot() => _residentItems.FirstOrDefault(s => !s.IsLocked && s.Resident == null);

    private int Working => _residentItems.Count(s => s.Resident != null);

    protected override void OnUpdate()
    {
        var context = ParentWindow?.BuildingContext;
        if (context == null || Producers.GetResidentProducerByBuildingId(context.BuildingId) is not { } producer) return;
        if (TitleResident != null)
            // The window's title names the building; the page says its level under it, in one style.
            TitleResident.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", ParentWindow!.Translate(BuildingWindow.LevelKey), context.CurrentLevel);
        var working = Working;
        var capacity = producer.ResidentCapacity;
        var anyFree = _freeResidents.Count > 0;
        ColoredBtnAddResident?.CheckActive(working < capacity && anyFree);
        // Without a free resident the greyed button still takes a press, which offers ways to get more residents.
        if (ColoredBtnAddResident != null && working < capacity && !anyFree) ColoredBtnAddResident.Interactable = true;
        // The caption says why the button is greyed only where the missing free resident is the reason.
        var captionKey = anyFree || working >= capacity ? AddKey : NoFreeKey;
        if (AddCaption != null && Orv.Localization.Runtime.LocalizationLabel.Of(AddCaption) is var caption && caption.CurrentKey != captionKey)
            caption.SetKeyNoFormat(captionKey);
        foreach (var slot in _residentItems) slot.SetOffered(anyFree);
        ColoredBtnRemoveResident?.CheckActive(working > 0);
        if (TxtOnResidentPanel != null) TxtOnResidentPanel.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", working, capacity);
        var kept = _producerModel?.ResidentCapacity ?? capacity;
        for (var i = 0; i < _residentItems.Count; i++) _residentItems[i].SetLocked(i >= kept);
    }

    /// <summary>A per-second speed as the whole-number rate per minute, 0 where the speed has no value.</summary>
    public static float PerMinute(float perSecond)
    {
        var value = perSecond * 60f;
        return float.IsFinite(value) ? value : 0f;
    }

    public void OnClickAddResident()
    {
        if (_producerModel == null) return;
        if (_freeResidents.Count == 0)
        {
            var producerId = _producerModel.ProducerId;
            _ = _windows.ShowAsync(WindowKeys.GetMoreResidentsWindow,
                w => (w as Windows.IGetMoreResidentsWindow)?.SetProducerId(producerId));
        }
        else if (GetFreeSlot() is { } slot)
        {
            var count = Working;
            var resident = _freeResidents[0];
            _freeResidents.RemoveAt(0);
            slot.SetResident(resident);
            _residentUpdated = true;
            ShowChange(resident, AddedKey, _producerModel.GetSpeedForCountResidents(count), _producerModel.GetSpeedForCountResidents(count + 1));
        }
        UpdateFrame();
    }

    public void OnClickRemoveResident()
    {
        if (_producerModel != null && _residentItems.LastOrDefault(s => s.Resident != null) is { } slot)
        {
            var count = Working;
            var resident = slot.Resident!;
            slot.SetResident(null);
            _freeResidents.Add(resident);
            _residentUpdated = true;
            ShowChange(resident, RemovedKey, _producerModel.GetSpeedForCountResidents(count), _producerModel.GetSpeedForCountResidents(count - 1));
        }
        UpdateFrame();
    }

    private void ShowChange(StrategicResidentModel resident, string key, float current, float changed)
    {
        if (AssignedPanel == null) return;
        var name = WindowLook.ResidentName(ParentWindow?.Localization, _outpost, resident.Id);
        var building = ParentWindow?.BuildingContext is { } context ? ParentWindow.NameOf(context) : string.Empty;
        var text = UiTexts.TranslateFormat(ParentWindow?.Localization, key, name, building);
        var now = PerMinute(current);
        var then = PerMinute(changed);
        AssignedPanel.UpdateItem(text, now, then, now <= then ? "Style 15 NotoSans" : "Style 13 NotoSans", ParentWindow?.Localization);
        AssignedPanel.Show();
    }

    protected override void OnHide() => TryApplyResidentsAssign();

    private void TryApplyResidentsAssign()
    {
        if (!_residentUpdated || _producerModel == null) return;
        var residents = _residentItems.Where(s => s.Resident != null).Select(s => s.Resident!).ToList();
        Producers.ProductionService.SetResidents(_producerModel.ProducerId, residents);
        _residentUpdated = false;
    }
}

/// <summary>One resident slot of the residents page: locked, free (press to add) or taken.</summary>
public class BuildingResidentSlot : Component
{
    private Action? _add;

    public Button? Button { get; set; }
    public SceneObject? LockObj { get; set; }
    public SceneObject? ResidentObj { get; set; }
    public SceneObject? EmptyObj { get; set; }
    public Label? NameText { get; set; }
    /// <summary>The "+" of an open place: green while a free resident can move in, greyed while none is free.</summary>
    public Label? PlusText { get; set; }
    public Color OfferedColor { get; set; } = Color.FromBytes(0x4C, 0xAF, 0x50);
    public Color NotOfferedColor { get; set; } = ColoredButton.GreyedFace;

    private ILocalizationService _localization = null!;
    private IOutpostWindowsData _outpost = null!;

    /// <summary>The residents' cards and texts, for the name under the resident's picture.</summary>
    public void Inject(ILocalizationService localization, IOutpostWindowsData outpost)
    {
        _localization = localization;
        _outpost = outpost;
    }

    public StrategicResidentModel? Resident { get; private set; }
    public bool IsLocked { get; private set; }

    public void Init(StrategicResidentModel? resident, bool locked, Action add)
    {
        _add = add;
        Button?.OnClick.RemoveAllListeners();
        Button?.OnClick.AddListener(() =>
        {
            if (!IsLocked && Resident == null) _add?.Invoke();
        });
        SetLocked(locked);
        SetResident(resident);
    }

    public void SetLocked(bool locked)
    {
        IsLocked = locked;
        Refresh();
    }

    public void SetResident(StrategicResidentModel? resident)
    {
        Resident = resident;
        Refresh();
    }

    /// <summary>Whether a free resident is there to take an open place.</summary>
    public void SetOffered(bool offered)
    {
        if (PlusText != null) PlusText.Color = offered ? OfferedColor : NotOfferedColor;
    }

    private void Refresh()
    {
        LockObj?.SetActive(IsLocked);
        ResidentObj?.SetActive(!IsLocked && Resident != null);
        EmptyObj?.SetActive(!IsLocked && Resident == null);
        // The resident's name as the residents' other screens write it.
        if (NameText != null) NameText.Text = Resident == null ? string.Empty : WindowLook.ResidentName(_localization, _outpost, Resident.Id);
    }

    public void Release()
    {
        Button?.OnClick.RemoveAllListeners();
        _add = null;
        Resident = null;
    }
}

/// <summary>The short-lived panel that tells what a change of residents did to the production rate.</summary>
public class PanelAssignedWorker : Component
{
    public const float TIME_SHOW_PANEL = 3.0f;

    private bool _isShowed;
    private float _showTimer;

    public CanvasGroup? CanvasGroup { get; set; }
    public Label? TxtInfoAssignedWorker { get; set; }
    public Label? TxtChangeIncome { get; set; }

    public bool IsShowed => _isShowed;

    /// <summary>The text key of the change line: the rate before, after and the signed change, per minute.</summary>
    public const string ChangeIncomeKey = "UI_Screens_Income_Change";

    public void UpdateItem(string info, float currentValue, float changedValue, string style, ILocalizationService? localization = null)
    {
        if (TxtInfoAssignedWorker != null) TxtInfoAssignedWorker.Text = info;
        if (TxtChangeIncome != null)
        {
            var change = changedValue - currentValue;
            var sign = change >= 0 ? "+" : "-";
            var line = WindowLook.Tr(localization, ChangeIncomeKey, "{0} > {1} /min ({2})",
                currentValue.ToString("0", CultureInfo.InvariantCulture), changedValue.ToString("0", CultureInfo.InvariantCulture),
                sign + Math.Abs(change).ToString("0", CultureInfo.InvariantCulture));
            TxtChangeIncome.Text = "<style=\"" + style + "\">" + line + "</style>";
        }
        if (_isShowed) Scale();
    }

    public void Show()
    {
        _showTimer = 0f;
        if (_isShowed) return;
        _isShowed = true;
        SceneObject.SetActive(true);
        if (CanvasGroup != null) CanvasGroup.Alpha = 1f;
    }

    public void Hide()
    {
        if (!_isShowed) return;
        _isShowed = false;
        if (CanvasGroup != null) CanvasGroup.Alpha = 0f;
    }

    public void Scale() => Transform.LocalScale = new System.Numerics.Vector3(1.15f, 1.15f, 1f);

    protected override void Update()
    {
        if (Transform.LocalScale.X > 1f)
        {
            var s = MathF.Max(1f, Transform.LocalScale.X - World.Time.DeltaTime * 0.75f);
            Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
        }
        if (!_isShowed) return;
        _showTimer += World.Time.DeltaTime;
        if (_showTimer > TIME_SHOW_PANEL) Hide();
    }
}
