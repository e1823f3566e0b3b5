/*
 * Shows residents at their workplaces, for a building's window and for the residents window. In
 * the first, a slot draws a resident, a vacancy or a lock, and passes a click on a vacancy to its
 * owner's callback. In the second, a producer item edits its own copy of the workers against a
 * free list shared with its caller, raises ResidentUpdated after each move and remembers that
 * there is something to send. The caller collects the result with GetUpdatedResidentsForSend and
 * then calls MarkSent.
 */
using System.Globalization;
using Com.Morvale.Tessel.Strategic.Residents;
using Orv.AddressablesSystem.Abstractions;
using Orv.AssetsManager.Abstractions;
using Orv.Core.Runtime.UI.BuildingWindow;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.GameUi.Abstractions.TurfWindows;
using Orv.Core.Runtime.UI.Windows;
using Orv.Ui.Runtime;

namespace Orv.Core.Runtime.UI;

/// <summary>A worker slot of a producing building: the resident, a vacant place with an add button, or a lock.</summary>
public sealed class ResidentUIItemForBuildingWindow : Component
{
    public const string ICON_BG_EMPTY_RESIDENT = "bg_round_empty";
    public const string ICON_BG_BUSY_RESIDENT = "bg_round_citizen";

    private IAssetsManager? _assetsManager;
    private ILocalizationService? _localization;
    private IOutpostWindowsData? _outpost;
    private Action? _onClickAddResident;

    public Label? NameResidentTxt { get; set; }
    public SceneObject? IconLock { get; set; }
    public SceneObject? IconAdd { get; set; }
    public Image? IconResident { get; set; }
    public Image? BgIcon { get; set; }
    public Button? Btn { get; set; }

    public StrategicResidentModel? Resident { get; private set; }
    public bool IsLocked { get; private set; }

    public void Inject(IOutpostWindowsData outpost) => _outpost = outpost;

    /// <summary>
    /// Adds a click listener each time it runs, and Reclaim removes it. Call Reclaim before using
    /// the slot again, or one click would invoke the callback twice.
    /// </summary>
    public void Init(StrategicResidentModel? resident, IAssetsManager? assetsManager, ILocalizationService? localization, bool isLocked, Action? onClickAddResident)
    {
        _assetsManager = assetsManager;
        _localization = localization;
        IsLocked = isLocked;
        _onClickAddResident = onClickAddResident;
        Resident = resident;
        Btn?.OnClick.AddListener(OnClick);
        UpdateItem();
    }

    public void SetResident(StrategicResidentModel? resident)
    {
        Resident = resident;
        UpdateItem();
    }

    public void SetIsLocked(bool isLocked)
    {
        IsLocked = isLocked;
        UpdateItem();
    }

    public void UpdateItem()
    {
        // The card is null for a vacant place, without outpost data, or when the resident has no
        // card. The name is then built from an empty label and the resident's own id.
        var card = Resident != null && _outpost != null && _outpost.TryGetResidentCard(Resident.Id, out var c) ? c : null;
        if (NameResidentTxt != null)
        {
            NameResidentTxt.SceneObject.SetActive(!IsLocked);
            NameResidentTxt.Text = Resident != null
                ? WindowLook.ResidentName(_localization, card?.Label ?? string.Empty, card?.Number ?? Resident.Id)
                : WindowLook.Tr(_localization, "UI_Vacant", "Vacant");
        }
        // When no asset is found, the sprite already shown is kept instead of being cleared.
        if (BgIcon != null)
            BgIcon.Sprite = _assetsManager?.GetAsset<Sprite>(Resident != null ? ICON_BG_BUSY_RESIDENT : ICON_BG_EMPTY_RESIDENT, string.Empty, AssetType.None) ?? BgIcon.Sprite;
        IconLock?.SetActive(IsLocked);
        IconAdd?.SetActive(!IsLocked && Resident == null);
        if (IconResident != null)
        {
            IconResident.SceneObject.SetActive(Resident != null);
            if (Resident != null && card != null)
                IconResident.Sprite = _assetsManager?.GetSprite(card.IconAssetName, SpriteType.Small, string.Empty, AssetType.None) ?? IconResident.Sprite;
        }
        // The button works only on an unlocked vacant place, the same condition that shows the add
        // icon.
        if (Btn != null) Btn.Interactable = !IsLocked && Resident == null;
    }

    public void OnClick()
    {
        if (Resident == null) _onClickAddResident?.Invoke();
    }

    public void Reclaim()
    {
        // Undoes Init's listener and lets go of the owner's callback, so a reclaimed slot cannot
        // call its former owner.
        Btn?.OnClick.RemoveAllListeners();
        Resident = null;
        _onClickAddResident = null;
    }
}

/// <summary>
/// A resident-run producer in the residents window: its name and icon, "{0}/{1}" workers, one icon per place,
/// and add and remove buttons that move residents between it and the window's shared list of free residents.
/// Edits stay in the item's lists until the window applies them.
/// </summary>
public sealed class ResidentProducerUIItem : Component
{
    private readonly List<ResidentIconItemForProducePanel> _slotItems = new();
    /// <summary>
    /// The item's own copy of the producer's residents; the order gives the places, so worker 0 is
    /// drawn in slot 0.
    /// </summary>
    private List<StrategicResidentModel> _workingResidents = new();
    /// <summary>
    /// The caller's list itself, not a copy: a resident taken here disappears for everyone who
    /// holds the same list.
    /// </summary>
    private List<StrategicResidentModel> _freeResidents = new();
    private IResidentProducerInfo? _producerModel;
    /// <summary>
    /// True once a resident was moved after Init or the last MarkSent. It records that a move
    /// happened, not that the result differs, so adding and then removing the same resident still
    /// counts.
    /// </summary>
    private bool _residentUpdated;
    private Func<StrategicResidentModel, string> _nameOf = null!;

    public Label? ProducerName { get; set; }
    /// <summary>The names of the residents working here, in the order of their places.</summary>
    public Label? ResidentNames { get; set; }
    public Label? TxtOnResidentPanel { get; set; }
    public ColoredButton? ColoredBtnAddResident { get; set; }
    public ColoredButton? ColoredBtnRemoveResident { get; set; }
    public Transform? ParentResidentSlotItems { get; set; }
    public Image? IconBuilding { get; set; }
    /// <summary>Shows the building's own picture from the icons map when it has no art of its own.</summary>
    public IconView? BuildingIconView { get; set; }
    public Template? SlotTemplate { get; set; }

    public event Action? ResidentUpdated;

    public int ProduceId => _producerModel?.Id ?? 0;
    public IReadOnlyList<StrategicResidentModel> WorkingResidents => _workingResidents;
    public IReadOnlyList<ResidentIconItemForProducePanel> SlotItems => _slotItems;
    public IResidentProducerInfo? Producer => _producerModel;

    /// <param name="nameOf">A resident's name as the residents' cards give it, for the line naming the workers.</param>
    public void Init(string nameProduces, IResidentProducerInfo producerModel, ref List<StrategicResidentModel> freeResidents, Sprite? iconBuilding,
        Func<StrategicResidentModel, string> nameOf, int buildingId = 0)
    {
        _nameOf = nameOf;
        if (ProducerName != null) ProducerName.Text = nameProduces;
        // Used only when no sprite was given: the building's own icon if the id is not 0 and the
        // map has it, otherwise the general building icon.
        if (iconBuilding == null && BuildingIconView is { Icons: { } icons } view)
            view.Show(buildingId != 0 && icons.Contains(IconIds.BuildingOf(buildingId)) ? IconIds.BuildingOf(buildingId) : IconIds.Building);
        if (IconBuilding != null && iconBuilding != null) IconBuilding.Sprite = iconBuilding;
        _producerModel = producerModel;
        // Copied so that edits leave the producer's model as it is until they are applied.
        _workingResidents = new List<StrategicResidentModel>(producerModel.Residents);
        _freeResidents = freeResidents;
        _residentUpdated = false;
        // Slots from an earlier Init are destroyed first, since the new producer may have another
        // capacity.
        foreach (var slot in _slotItems) slot.SceneObject.Destroy();
        _slotItems.Clear();
        if (SlotTemplate != null && ParentResidentSlotItems != null)
        {
            for (var i = 0; i < producerModel.ResidentCapacity; i++)
            {
                var slot = World.Instantiate(SlotTemplate, ParentResidentSlotItems).GetComponent<ResidentIconItemForProducePanel>();
                if (slot != null) _slotItems.Add(slot);
            }
        }
        var remove = ColoredBtnRemoveResident?.Button;
        var add = ColoredBtnAddResident?.Button;
        // Cleared before adding, so that a repeated Init still leaves one handler per button and a
        // click moves one resident.
        remove?.OnClick.RemoveAllListeners();
        add?.OnClick.RemoveAllListeners();
        remove?.OnClick.AddListener(OnClickRemoveResident);
        add?.OnClick.AddListener(OnClickAddResident);
        UpdateItem();
    }

    public void UpdateItem()
    {
        var capacity = _producerModel?.ResidentCapacity ?? 0;
        // Adding needs both a free resident and a free place. With capacity 3, two workers and one
        // free resident, both buttons are active, the text reads "2/3" and the third slot is drawn
        // empty.
        WindowLook.SetActive(ColoredBtnAddResident, _freeResidents.Count > 0 && _workingResidents.Count < capacity);
        WindowLook.SetActive(ColoredBtnRemoveResident, _workingResidents.Count > 0);
        if (TxtOnResidentPanel != null)
            TxtOnResidentPanel.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _workingResidents.Count, capacity);
        for (var i = 0; i < _slotItems.Count; i++)
            _slotItems[i].SetResident(i < _workingResidents.Count ? _workingResidents[i] : null);
        // Needs Init to have run if this label is set, because Select throws on a null name
        // function.
        if (ResidentNames != null) ResidentNames.Text = string.Join(", ", _workingResidents.Select(_nameOf));
    }

    public void OnClickAddResident()
    {
        if (_freeResidents.Count > 0) TryAddResident(_freeResidents[0]);
    }

    /// <summary>
    /// Returns false and changes nothing without a producer or when the places are full. The
    /// resident should come from the free list: removing one that is not there does nothing, yet it
    /// would still join the workers.
    /// </summary>
    public bool TryAddResident(StrategicResidentModel resident)
    {
        if (_producerModel == null || _workingResidents.Count >= _producerModel.ResidentCapacity) return false;
        _freeResidents.Remove(resident);
        _workingResidents.Add(resident);
        _residentUpdated = true;
        // The item does not redraw itself here or on removal. Whoever handles the event has to
        // call UpdateItem, also on other items sharing the free list, as their add buttons depend
        // on it.
        ResidentUpdated?.Invoke();
        return true;
    }

    public void OnClickRemoveResident()
    {
        if (_workingResidents.Count == 0) return;
        var last = _workingResidents[^1];
        _workingResidents.RemoveAt(_workingResidents.Count - 1);
        // The last worker goes to the end of the free list while adding takes from its start, so
        // the two are not exact opposites. With workers B, C and A free, a removal and then an
        // addition leave B, A working and C free.
        _freeResidents.Add(last);
        _residentUpdated = true;
        ResidentUpdated?.Invoke();
    }

    public bool GetUpdatedResidentsForSend(out List<StrategicResidentModel> residents)
    {
        // Hands out the live list even when the result is false; later edits change it, so a
        // caller that needs a fixed state must copy it.
        residents = _workingResidents;
        return _residentUpdated;
    }

    /// <summary>Marks the item's edits as sent: later sends carry only later edits.</summary>
    public void MarkSent() => _residentUpdated = false;

    public void Reclaim()
    {
        foreach (var slot in _slotItems) slot.Reclaim();
        _slotItems.Clear();
        // Drops the listeners of the former owner, so a reused item has to be subscribed to again.
        ResidentUpdated = null;
    }
}

/// <summary>One worker place of a producer in the residents window.</summary>
public sealed class ResidentIconItemForProducePanel : Component
{
    public const string ICON_EMPTY_RESIDENT = "icon_worker_empty";
    public const string ICON_BUSY_RESIDENT = "icon_worker_working";

    private IAssetsManager? _assetsManager;

    public Image? IconResident { get; set; }
    public Color WorkingColor { get; set; } = Color.FromBytes(0xF2, 0xB1, 0x3C);
    public Color EmptyColor { get; set; } = Color.FromBytes(0x3A, 0x40, 0x52);

    public StrategicResidentModel? Resident { get; private set; }

    public void Inject(IAssetsManager assetsManager) => _assetsManager = assetsManager;

    public void SetResident(StrategicResidentModel? resident)
    {
        Resident = resident;
        UpdateItem();
    }

    public void UpdateItem()
    {
        if (IconResident == null) return;
        var sprite = _assetsManager?.GetAsset<Sprite>(Resident != null ? ICON_BUSY_RESIDENT : ICON_EMPTY_RESIDENT, string.Empty, AssetType.None);
        // Without a sprite the old picture stays, but the colour below is still set and tells a
        // busy place from an empty one.
        if (sprite != null) IconResident.Sprite = sprite;
        IconResident.Color = Resident != null ? WorkingColor : EmptyColor;
    }

    public void Reclaim() => Resident = null;
}

/// <summary>A page of the residents window.</summary>
public sealed class ResidentFrame : FrameWindow
{
    public Windows.ResidentsWindow.FrameType FrameType { get; set; }
}

/// <summary>A page button of the residents window.</summary>
public sealed class ResidentFrameBtn : FrameBtn
{
    public Windows.ResidentsWindow.FrameType FrameType { get; set; }
}
