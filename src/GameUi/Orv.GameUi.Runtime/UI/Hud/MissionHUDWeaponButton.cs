/*
 * Keeps one index into WeaponList that says which option comes next, and two inputs move it. A
 * mission-start event looks up the gun in hand and sets the index just past it; a button press
 * equips the option at the index, shows its icon and then advances. OnEnable connects both inputs
 * when IsOn is set, so Inject has to run before that for the mission start to be heard.
 */
using Orv.Core.Runtime.Managers;
using Orv.Core.Runtime.Player;
using Orv.Core.Runtime.Weapon;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.GameEvents.Runtime;
using Orv.SimpleDebugger.Runtime;
using Bus = Orv.EventBus.Runtime.EventBus;

namespace Orv.Core.Runtime.UI.Windows;

/// <summary>
/// The street-mission HUD's weapon switch: each press gives the player the next gun of a fixed list (as its permanent
/// gun) and shows that gun's icon. At the mission's start it shows the gun in hand and the next press takes the one after it.
/// </summary>
public sealed class MissionHUDWeaponButton : Component
{
    /// <summary>One entry of the list: a kind of gun and its icon.</summary>
    public sealed record WeaponOption(WeaponType Type, Sprite? Icon);

    private Bus _eventBus = null!;
    private IWeaponView? _weaponView;
    private WeaponsKeeper? _weaponsKeeper;
    private IGameDataCenter? _dataCenter;
    /// <summary>
    /// Index of the option still to be equipped, not of the last one given; it wraps to 0 past the
    /// end of the list.
    /// </summary>
    private int _lastWeaponCommandId;
    private bool _listening;

    public bool IsOn { get; set; } = true;
    public List<WeaponOption> WeaponList { get; } = new();
    public Button? WeaponsButton { get; set; }
    public Image? Icon { get; set; }

    /// <summary>The index of the option the next press equips.</summary>
    public int NextIndex => _lastWeaponCommandId;

    public void Inject(IPlayer player, Bus eventBus, IGameDataCenter dataCenter)
    {
        // The first injection wins: a later call leaves references that are already set untouched.
        _eventBus ??= eventBus;
        _weaponView ??= player.WeaponView;
        _dataCenter ??= dataCenter;
    }

    /// <summary>
    /// Looked up on first use and then kept; while the lookup yields null, the next access tries
    /// again.
    /// </summary>
    private WeaponsKeeper? Keeper => _weaponsKeeper ??= _dataCenter?.WeaponsKeeper;

    protected override void Awake() => WeaponsButton?.SceneObject.SetActive(IsOn);

    protected override void OnEnable()
    {
        // The flag keeps a repeated enable from adding the two handlers twice.
        if (!IsOn || _listening) return;
        _listening = true;
        _eventBus?.Subscribe<MissionStartEvent>(OnMissionStart);
        WeaponsButton?.OnClick.AddListener(OnChangeWeapon);
    }

    protected override void OnDisable()
    {
        if (!IsOn || !_listening) return;
        _listening = false;
        _eventBus?.Unsubscribe<MissionStartEvent>(OnMissionStart);
        WeaponsButton?.OnClick.RemoveListener(OnChangeWeapon);
    }

    public void OnMissionStart(MissionStartEvent started)
    {
        if (_weaponView is not { HasWeapon: true } view)
        {
            Debugger.LogError("Initialisation failed");
            return;
        }
        if (!TryGetWeaponIndex(view.WeaponType, out var index))
        {
            Debugger.LogError("Can't find weapon for Type: " + view.WeaponType);
            return;
        }
        ShowWeaponIcon(WeaponList[index].Icon);
        // With three options, a gun at index 1 makes the next press take 2, and a gun at index 2
        // wraps to 0.
        _lastWeaponCommandId = index + 1 >= WeaponList.Count ? 0 : index + 1;
    }

    public void OnChangeWeapon()
    {
        if (WeaponList.Count == 0) return;
        var option = WeaponList[_lastWeaponCommandId];
        SetWeapon(option.Type);
        ShowWeaponIcon(option.Icon);
        IncrementCommandIndex();
    }

    public void SetWeapon(WeaponType type)
    {
        if (_weaponView == null || Keeper == null)
        {
            Debugger.LogError("Initialisation failed");
            return;
        }
        // None has no entry to look up, so it skips the keeper and passes null as the permanent
        // gun.
        if (type == WeaponType.None)
        {
            _weaponView.SetPermanentWeapon(null);
            return;
        }
        if (Keeper.TryGet(type, out var data)) _weaponView.SetPermanentWeapon(data);
        else Debugger.LogError("Can't find weapon for Type: " + type);
    }

    public void ShowWeaponIcon(Sprite? sprite)
    {
        if (Icon != null) Icon.Sprite = sprite;
    }

    public bool TryGetWeaponIndex(WeaponType type, out int index)
    {
        // If a type is listed twice the first entry wins; -1 means it is not listed.
        index = WeaponList.FindIndex(o => o.Type == type);
        return index >= 0;
    }

    public void IncrementCommandIndex() => _lastWeaponCommandId = _lastWeaponCommandId + 1 >= WeaponList.Count ? 0 : _lastWeaponCommandId + 1;
}
