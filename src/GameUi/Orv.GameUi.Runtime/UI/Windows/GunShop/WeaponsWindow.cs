/*
 * Drives two gun windows over one shared weapon model: the shop, where guns are browsed, upgraded
 * and equipped, and the announcement that equips a newly won gun. On show, the shop fills its
 * picker with pooled tiles and selects the equipped gun; tile presses and the arrows lead to
 * SelectWeapon, which stores the current gun and has UpdateWeapon redraw the details from the
 * model. Upgrade and equip presses change the model first and then redraw the same way. On hide,
 * the tiles are unsubscribed and go back to the pool. The announcement holds just a gun id, set
 * before it is shown, and looks the gun up whenever it needs it.
 */
using System.Globalization;
using System.Numerics;
using Orv.AssetsManager.Abstractions;
using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.LocalMapSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;
using Orv.Utils.Runtime;
using Orv.WeaponSystem.Abstractions;

namespace Orv.Core.Runtime.UI.Windows;

/// <summary>
/// The gun shop: a picker of all guns and, for the selected gun, its picture on its rarity colour, name, level,
/// upgrade price, the unmet requirements of its next level, three stat bars and the upgrade, equip and arrow
/// buttons. Upgrades and equips go through the weapon model.
/// </summary>
[WindowName(WindowKeys.GunShopWindow)]
public class WeaponsWindow : WindowBase
{
    public const string WindowNameForLogs = "WeaponsWindow";
    /// <summary>
    /// The swing PunchPicture adds to the X and Y scale, as an absolute amount and not a factor: at
    /// 0.03 a picture resting at 0.7 moves between about 0.67 and 0.73.
    /// </summary>
    public const float WEAPON_PUNCH_SCALE_VALUE = 0.03f;
    public static readonly Color EquipColor = Color.FromBytes(0xF2, 0xB1, 0x3C);
    public static readonly Color UpgradeColor = Color.FromBytes(0x4C, 0xAF, 0x50);

    private readonly List<GunShopTile> _weaponScrollItems = new();
    private readonly List<RequirementUIItem> _requirementItems = new();
    private IWeaponSystem _weaponSystem = null!;
    private Orv.AddressablesSystem.Abstractions.ILanguageSelection _languages = null!;
    private IAssetsManager _assetsManager = null!;
    /// <summary>The turf map's camera, while a turf map is loaded.</summary>
    private TurfMapCamera _mapCamera = null!;

    /// <summary>The turf map's camera, there while a map is loaded.</summary>
    public void Inject(TurfMapCamera mapCamera) => _mapCamera = mapCamera;

    /// <summary>
    /// Read afresh on each use and not cached, so showing and hiding act on the controller present
    /// at that moment; with none, the calls do nothing.
    /// </summary>
    private IMapCameraController? MapCamera => _mapCamera.Instance;
    /// <summary>
    /// Supplies both the picker tiles and the requirement rows. It is null until OnInitialize has
    /// run, and the code that builds tiles or rows skips its work until then.
    /// </summary>
    private PrefabsPool? _pool;
    private IWeapon? _currentWeapon;
    private long _currentIdWeapon;
    /// <summary>
    /// The last picture punch, kept so that a new press can stop it before starting another.
    /// </summary>
    private Orv.Ui.Runtime.Tools.UiTween? _punch;

    public Image? BgImage { get; set; }
    public Image? WeaponIcon { get; set; }
    public SceneObject? WeaponSilhouette { get; set; }
    public Image? RarityLetterIcon { get; set; }
    /// <summary>The drawn rarity gem, shown while the assets give no letter sprite.</summary>
    public IconView? RarityGem { get; set; }
    /// <summary>The badge holding the rarity letter; hidden for a rarity without a letter.</summary>
    public SceneObject? RarityLetterObj { get; set; }
    public Label? TxtLvl { get; set; }
    public Label? NameWeapon { get; set; }
    public Label? CostUpgrade { get; set; }
    public SceneObject? LockIcon { get; set; }
    public Label? LockTxt { get; set; }
    public SceneObject? EquippedObj { get; set; }
    public SceneObject? MaxLvlBtnObj { get; set; }
    public SceneObject? MaxLvlTitleObj { get; set; }
    public Button? UpgradeBtn { get; set; }
    public Button? EquipBtn { get; set; }
    public ColoredButton? ColoredBtnUpgrade { get; set; }
    public ColoredButton? ColoredBtnEquip { get; set; }
    public Button? NextWeaponBtn { get; set; }
    public Button? PreviousWeaponBtn { get; set; }
    public Transform? ParentWeaponItem { get; set; }
    public Template? WeaponItemTemplate { get; set; }
    public Transform? ParentRequirementItems { get; set; }
    public Template? RequirementItemTemplate { get; set; }
    public GunStatBar? DamageBar { get; set; }
    public GunStatBar? SpeedBar { get; set; }
    public GunStatBar? CritBar { get; set; }
    public UiBurst? SelectVFXSet { get; set; }
    public UiBurst? UpgradeVFXSet { get; set; }
    public UiBurst? EquipVFXSet { get; set; }
    public string GoldBackgroundPath { get; set; } = string.Empty;
    public string PurpleBackgroundPath { get; set; } = string.Empty;
    public string BlueBackgroundPath { get; set; } = string.Empty;
    public string LetterSPath { get; set; } = string.Empty;
    public string LetterAPath { get; set; } = string.Empty;
    public string LetterBPath { get; set; } = string.Empty;

    public IReadOnlyList<GunShopTile> WeaponScrollItems => _weaponScrollItems;
    public IReadOnlyList<RequirementUIItem> RequirementItems => _requirementItems;
    public IWeapon? CurrentWeapon => _currentWeapon;

    /// <summary>
    /// Must have run before the window is shown, as must the overload that takes the camera:
    /// OnShowCallback reads the weapon map and the camera holder straight away.
    /// </summary>
    public void Inject(IWeaponSystem weaponSystem, IAssetsManager assetsManager, Orv.AddressablesSystem.Abstractions.ILanguageSelection languages)
    {
        _weaponSystem = weaponSystem;
        _assetsManager = assetsManager;
        _languages = languages;
    }

    public override string GetWindowName() => WindowNameForLogs;

    protected override void OnInitialize()
    {
        // The pool has to exist before the first show, since OnShowCallback makes no tile without
        // it. The listeners are added here and not on show, so reopening the window does not add
        // them again.
        _pool = SceneObject.AddComponent<PrefabsPool>();
        UpgradeBtn?.OnClick.AddListener(OnClickUpgrade);
        EquipBtn?.OnClick.AddListener(OnClickEquip);
        NextWeaponBtn?.OnClick.AddListener(OnClickNextWeaponBtn);
        PreviousWeaponBtn?.OnClick.AddListener(OnClickPreviousWeaponBtn);
    }

    protected override void OnShowCallback()
    {
        base.OnShowCallback();
        var map = _weaponSystem.WeaponsMap;
        // Falls back to the first gun of the map when the equipped id is not found; an empty map
        // leaves nothing selected and the details as they were.
        var selected = Lookup(_weaponSystem.EquipedWeaponID) ?? map.Values.FirstOrDefault();
        var k = 1;
        foreach (var weapon in map.Values)
        {
            if (weapon == null || WeaponItemTemplate == null || ParentWeaponItem == null || _pool == null) continue;
            var tile = _pool.Get<GunShopTile>(WeaponItemTemplate, ParentWeaponItem);
            if (tile == null) continue;
            // Initialize has to come before the subscription below: it starts with Unsubcribe,
            // which clears the tile's SelectWeapon event and would drop a handler added earlier.
            tile.Initialize(_weaponSystem, weapon);
            tile.SelectWeapon += SelectWeapon;
            // Sets the order explicitly, so tiles follow the map's order whatever order the pool
            // hands them out in. The counter moves on only for tiles really made, so a skipped
            // entry leaves no gap: three tiles take 1, 2 and 3.
            tile.Transform.SiblingIndex = k++;
            _weaponScrollItems.Add(tile);
        }
        // Selecting comes after the loop because SelectWeapon sets the selected mark on the tiles
        // in the list; done earlier, it would find none to mark.
        if (selected != null) SelectWeapon(selected);
        MapCamera?.DeactivateController();
    }

    protected override void OnHideCallback()
    {
        base.OnHideCallback();
        foreach (var tile in _weaponScrollItems)
        {
            // Unsubscribing before the tile is reclaimed keeps a pooled tile from redrawing on
            // model events or reporting presses to this window. The next show subscribes it again.
            tile.Unsubcribe();
            _pool?.Reclaim(tile);
        }
        _weaponScrollItems.Clear();
        // The map camera stays off while the turf info window is still open; otherwise, hiding the
        // shop gives control back to it.
        if (WindowManager != null && WindowManager.IsWindowOpened(WindowKeys.TurfInfoWindow)) return;
        MapCamera?.ActivateController();
    }

    /// <summary>The gun of that id; a missing id is logged and gives none instead of throwing.</summary>
    private IWeapon? Lookup(long id)
    {
        // An entry that is present but null counts as missing too, so callers have a single null
        // case to handle.
        if (_weaponSystem.WeaponsMap.TryGetValue(id, out var weapon) && weapon != null) return weapon;
        Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "WeaponsWindow: no weapon with id {0}", id));
        return null;
    }

    /// <summary>
    /// Reached from the tiles, the arrows and the first show. The current gun is stored before
    /// UpdateWeapon runs because the requirements, the stats and the rarity error logs read the
    /// field, not the argument.
    /// </summary>
    public void SelectWeapon(IWeapon weapon)
    {
        SelectVFXSet?.Play();
        _currentWeapon = weapon;
        _currentIdWeapon = weapon.Id;
        UpdateWeapon(weapon);
        foreach (var tile in _weaponScrollItems) tile.UpdateSelectState(ReferenceEquals(tile.Weapon, weapon));
    }

    /// <summary>
    /// Expects the current gun: the name, price and buttons come from the argument, but
    /// UpdateRequirements and UpdateStats read _currentWeapon, so another gun here would mix the
    /// figures of two.
    /// </summary>
    public void UpdateWeapon(IWeapon weapon)
    {
        if (TxtLvl != null) Orv.Localization.Runtime.LocalizationLabel.Of(TxtLvl).SetKeyAndFormatValue("UI_Weapon_Level", weapon.Level);
        if (WeaponIcon != null)
        {
            var sprite = string.IsNullOrEmpty(weapon.AssetId) ? null : _assetsManager.GetSprite(weapon.AssetId, SpriteType.Small, string.Empty, AssetType.None);
            WeaponIcon.Sprite = sprite;
            WeaponIcon.SceneObject.SetActive(sprite != null);
            WeaponSilhouette?.SetActive(sprite == null);
            // Guns 1 and 5 are drawn unrotated at 0.7 scale; the others are at full scale, turned
            // 23 degrees about Z (about 0.40 radians). Both values are assigned outright, so
            // repeated redraws do not add up.
            var upright = weapon.Id is 1 or 5;
            var scale = upright ? 0.7f : 1f;
            // The pose goes on the picture's parent when it has one. PunchPicture picks its target
            // the same way, so the punch swings around the scale set here.
            var pose = WeaponIcon.Transform.Parent ?? WeaponIcon.Transform;
            pose.LocalScale = new Vector3(scale, scale, 1f);
            pose.LocalRotation = upright ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 23f * MathF.PI / 180f);
        }
        if (NameWeapon != null) NameWeapon.Text = weapon.Name;
        if (CostUpgrade != null)
        {
            CostUpgrade.Text = weapon.UpgradeCost?.ToString(false, false) ?? string.Empty;
            CostUpgrade.SceneObject.SetActive(weapon.IsUnlock);
        }
        LoadBackgroundSprite(weapon.RarityColor);
        LoadLetterSprite(weapon.RarityColor);
        // Owned, equipped and top level together choose what is visible. An owned, unequipped gun
        // below the top shows both buttons; an equipped one at the top shows the equipped mark and
        // the top-level plate instead; a locked one shows the lock and its text and neither
        // button. The buttons are switched through their parent objects.
        var u = weapon.IsUnlock;
        var e = weapon.Id == _weaponSystem.EquipedWeaponID;
        var m = weapon.IsMaxLvl();
        EquippedObj?.SetActive(e && u);
        EquipBtn?.SceneObject.Parent?.SetActive(!e && u);
        UpgradeBtn?.SceneObject.Parent?.SetActive(!m && u);
        MaxLvlBtnObj?.SetActive(m && u);
        LockIcon?.SetActive(!u);
        LockTxt?.SceneObject.SetActive(!u);
        MaxLvlTitleObj?.SetActive(m);
        ButtonLook.Apply(ColoredBtnEquip, u, EquipColor);
        ButtonLook.Apply(ColoredBtnUpgrade, weapon.IsCanUpgrade(), UpgradeColor, ButtonLook.CanPay(weapon.UpgradeCost));
        UpdateRequirements();
        UpdateStats();
    }

    public void LoadBackgroundSprite(RarityColor rarity)
    {
        if (BgImage == null) return;
        // Null marks a rarity with no background and is logged as an error, while an empty path is
        // a supported rarity that simply shows no sprite. The colour is set before that test, so
        // the palette colour applies in both cases.
        var path = rarity switch
        {
            RarityColor.Gold => GoldBackgroundPath,
            RarityColor.Purple => PurpleBackgroundPath,
            RarityColor.Blue => BlueBackgroundPath,
            _ => null,
        };
        BgImage.Color = RarityPalette.Of(rarity);
        if (path == null)
        {
            Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "WeaponsWindow: Unsupported weapon ({0}) rarity: {1}", _currentWeapon?.Name, rarity));
            BgImage.Sprite = null;
            return;
        }
        BgImage.Sprite = path.Length == 0 ? null : _assetsManager.GetSprite(path, SpriteType.Big, string.Empty, AssetType.None);
    }

    public void LoadLetterSprite(RarityColor rarity)
    {
        var path = rarity switch
        {
            RarityColor.Gold => LetterSPath,
            RarityColor.Purple => LetterAPath,
            RarityColor.Blue => LetterBPath,
            _ => null,
        };
        // The badge is switched before the early returns, so it follows the rarity even when there
        // is neither an icon nor a gem to fill.
        RarityLetterObj?.SetActive(path != null);
        if (RarityLetterIcon == null && RarityGem == null) return;
        if (path == null)
        {
            Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "WeaponsWindow: Unsupported letter ({0}) rarity: {1}", _currentWeapon?.Name, rarity));
            if (RarityLetterIcon != null) RarityLetterIcon.Sprite = null;
            return;
        }
        var sprite = path.Length == 0 ? null : _assetsManager.GetSprite(path, SpriteType.Small, string.Empty, AssetType.None);
        // The gem stands in when no sprite was found. Without a gem the icon receives the null
        // sprite, which clears the letter of the gun shown before.
        if (sprite == null && RarityGem != null) RarityGem.Show(IconIds.RarityBadge(rarity));
        else if (RarityLetterIcon != null) RarityLetterIcon.Sprite = sprite;
    }

    public void UpdateRequirements()
    {
        // The old rows go back before any early return, so moving to a gun without requirements
        // leaves none of the previous gun's rows on screen.
        foreach (var row in _requirementItems) _pool?.Reclaim(row);
        _requirementItems.Clear();
        var requirements = _currentWeapon?.Requirements?.Items;
        if (requirements == null || RequirementItemTemplate == null || ParentRequirementItems == null || _pool == null) return;
        foreach (var requirement in requirements)
        {
            var row = _pool.Get<RequirementUIItem>(RequirementItemTemplate, ParentRequirementItems);
            if (row == null) continue;
            _requirementItems.Add(row);
            row.UpdateItem(requirement, true, TitleType.None);
        }
    }

    public void UpdateStats()
    {
        var weapon = _currentWeapon;
        if (weapon == null) return;
        // Bars are measured against the last level's figures. With damage 40 now, 50 at the next
        // level and 200 at the last, the fills are 0.2 and 0.25. A missing next level counts as 0
        // and empties the preview; a missing last level empties both fills.
        var next = weapon.NextLevelModel?.Stats;
        var last = weapon.LastLevelModel?.Stats;
        var max = weapon.IsMaxLvl();
        Stat(DamageBar, weapon.CurrentDamage, next?.Damage ?? 0, last?.Damage ?? 0,
            weapon.CurrentDamage.ToString(CultureInfo.InvariantCulture), (next?.Damage ?? 0).ToString(CultureInfo.InvariantCulture), max);
        // Speed is written for the language in use at the time of the call, so a language change
        // shows at the next redraw; damage is written the same in all languages.
        Stat(SpeedBar, weapon.CurrentSpeed, next?.Speed ?? 0, last?.Speed ?? 0,
            FormatUtils.Decimal(weapon.CurrentSpeed, _languages.CurrentLanguage), FormatUtils.Decimal(next?.Speed ?? 0f, _languages.CurrentLanguage), max);
        Stat(CritBar, weapon.CurrentCritPercentage, next?.CritPercentage ?? 0, last?.CritPercentage ?? 0,
            WeaponStats.Crit(weapon.CurrentCritPercentage), WeaponStats.Crit(next?.CritPercentage ?? 0), max);
    }

    private static void Stat(GunStatBar? bar, double current, double next, double last, string currentText, string nextText, bool max)
    {
        if (bar == null) return;
        bar.UpdateItem(GunStatBar.Share(current, last), GunStatBar.Share(next, last));
        if (bar.CurrentText != null) bar.CurrentText.Text = currentText;
        // At the top level the prepared next text, which would read as a zero figure when there is
        // no next level, gives way to MAX. Below it, the tag puts an arrow picture before the
        // figure.
        if (bar.NextText != null) bar.NextText.Text = max ? "MAX" : "<sprite=\"GreenArrow\" index=0> " + nextText;
    }

    public void OnClickUpgrade()
    {
        PunchPicture();
        UpgradeVFXSet?.Play();
        if (UpgradeBtn != null) ButtonAction.ClickEffect(UpgradeBtn.SceneObject.Parent?.Transform ?? UpgradeBtn.Transform, true, true, true, ColoredButton.ClickSound);
        if (_currentWeapon == null) return;
        // The redraw below covers the details alone; the picker's tile listens to the gun's own
        // UpgradeWeapon event and redraws itself.
        _currentWeapon.Upgrade();
        UpdateWeapon(_currentWeapon);
    }

    private void PunchPicture()
    {
        var target = WeaponIcon?.Transform.Parent ?? WeaponIcon?.Transform;
        if (target == null) return;
        // The old punch is stopped before the scale is read, so that its OnKill has put the
        // resting scale back. Read the other way round, a quick second press would take a
        // mid-swing scale as its base and the picture would drift in size.
        _punch?.Kill();
        var baseScale = target.LocalScale;
        _punch = Orv.Ui.Runtime.Tools.UiTween.Start(SceneObject, 0.3f, k =>
        {
            // 10 vibrations that die out (elasticity 1): the scale swings around its own value.
            var swing = MathF.Sin(k * MathF.PI * 10f) * (1f - k);
            // Worked from the resting scale each time, so steps do not accumulate. At k = 0.05 the
            // sine is 1 and the fade 0.95, which adds 0.0285; at k = 1 nothing is added.
            target.LocalScale = baseScale + new Vector3(WEAPON_PUNCH_SCALE_VALUE, WEAPON_PUNCH_SCALE_VALUE, 0f) * swing;
        });
        _punch.OnKill = () => target.LocalScale = baseScale;
    }

    public void OnClickEquip()
    {
        EquipVFXSet?.Play();
        if (EquipBtn != null) ButtonAction.ClickEffect(EquipBtn.SceneObject.Parent?.Transform ?? EquipBtn.Transform, true, true, true, ColoredButton.ClickSound);
        if (_currentWeapon == null) return;
        // Equipping comes before the redraw because UpdateWeapon compares the gun with
        // EquipedWeaponID to swap the equip button for the equipped mark.
        _weaponSystem.EquipWeapon(_currentWeapon);
        UpdateWeapon(_currentWeapon);
    }

    /// <summary>The id after <paramref name="id"/> among 1..<paramref name="count"/>, wrapping to 1.</summary>
    public static long NextId(long id, int count) => id + 1 > count ? 1 : id + 1;

    /// <summary>The id before <paramref name="id"/> among 1..<paramref name="count"/>, wrapping to the last.</summary>
    public static long PreviousId(long id, int count) => id <= 1 ? count : id - 1;

    public void OnClickNextWeaponBtn() => Step(forward: true);

    public void OnClickPreviousWeaponBtn() => Step(forward: false);

    /// <summary>Steps through the ids 1..highest id; an id the table lacks is logged and stepped over.</summary>
    private void Step(bool forward)
    {
        if (_currentWeapon == null || _weaponSystem.WeaponsMap.Count == 0) return;
        // This is the highest id, not the number of guns. With ids 1, 2 and 5 it is 5, so going
        // forward from 2 tries 3 and 4, selects 5, and the next press wraps to 1. The empty map is
        // ruled out above because Max throws on an empty sequence.
        var count = (int)Math.Clamp(_weaponSystem.WeaponsMap.Keys.Max(), 1, int.MaxValue);
        var id = _currentWeapon.Id;
        // The limit ends the search after one full round of the ids. A lone gun with id 1 comes
        // straight back to itself and is selected again; if no id gives a gun, the selection stays
        // as it is.
        for (var tries = 0; tries < count; tries++)
        {
            id = forward ? NextId(id, count) : PreviousId(id, count);
            _currentIdWeapon = id;
            if (Lookup(id) is { } weapon)
            {
                SelectWeapon(weapon);
                return;
            }
        }
    }

    /// <summary>
    /// Locks or frees moving about the shop: the tiles, the arrows and closing. The upgrade and
    /// equip buttons are left alone, and tiles are reached only while they are in the list, between
    /// show and hide.
    /// </summary>
    public void EnabledItemsWindow(bool isOn)
    {
        foreach (var tile in _weaponScrollItems)
        {
            if (tile.BtnSelect != null) tile.BtnSelect.Interactable = isOn;
        }
        if (NextWeaponBtn != null) NextWeaponBtn.Interactable = isOn;
        if (PreviousWeaponBtn != null) PreviousWeaponBtn.Interactable = isOn;
        if (CloseButton != null) CloseButton.Interactable = isOn;
    }
}

/// <summary>The announcement of a gun won as a reward: its name, picture and figures, and a button that equips it.</summary>
[WindowName(WindowKeys.UnlockWeaponWindow)]
public class UnlockWeaponWindow : WindowBase
{
    private IWeaponSystem _weaponSystem = null!;
    private IAssetsManager _assetsManager = null!;
    private Orv.AddressablesSystem.Abstractions.ILanguageSelection _languages = null!;
    private long _idWeapon;

    public Button? BtnContinue { get; set; }
    public Label? NameWeapon { get; set; }
    public Label? DamageWeapon { get; set; }
    public Label? SpeedWeapon { get; set; }
    public Label? CriticalWeapon { get; set; }
    public Image? IconWeapon { get; set; }
    public SceneObject? WeaponSilhouette { get; set; }

    public long WeaponId => _idWeapon;

    public void Inject(IWeaponSystem weaponSystem, IAssetsManager assetsManager, Orv.AddressablesSystem.Abstractions.ILanguageSelection languages)
    {
        _weaponSystem = weaponSystem;
        _assetsManager = assetsManager;
        _languages = languages;
    }

    public override string GetWindowName() => WindowKeys.UnlockWeaponWindow;

    /// <summary>
    /// Call this before the window is shown: the content is filled once, on show, and a later
    /// change of id would alter what the button equips but not the figures on screen.
    /// </summary>
    public void SetWeaponId(long idWeapon) => _idWeapon = idWeapon;

    protected override void OnInitialize()
    {
        BtnContinue?.OnClick.AddListener(OnContinueClicked);
    }

    private IWeapon? Weapon()
    {
        if (_weaponSystem.WeaponsMap.TryGetValue(_idWeapon, out var weapon)) return weapon;
        Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "UnlockWeaponWindow: no weapon with id {0}", _idWeapon));
        return null;
    }

    protected override void OnShowCallback()
    {
        base.OnShowCallback();
        var gun = Weapon();
        // An unknown id has already been logged by Weapon; the window then stays open with its
        // labels and picture untouched.
        if (gun == null) return;
        if (NameWeapon != null) NameWeapon.Text = gun.Name;
        if (IconWeapon != null)
        {
            var sprite = string.IsNullOrEmpty(gun.AssetId) ? null : _assetsManager.GetSprite(gun.AssetId, SpriteType.Small, string.Empty, AssetType.None);
            IconWeapon.Sprite = sprite;
            IconWeapon.SceneObject.SetActive(sprite != null);
            // The silhouette and the picture are opposites: exactly one of them is switched on,
            // depending on whether a sprite was found.
            WeaponSilhouette?.SetActive(sprite == null);
        }
        if (DamageWeapon != null) DamageWeapon.Text = gun.CurrentDamage.ToString(CultureInfo.InvariantCulture);
        if (SpeedWeapon != null) SpeedWeapon.Text = FormatUtils.Decimal(gun.CurrentSpeed, _languages.CurrentLanguage);
        if (CriticalWeapon != null) CriticalWeapon.Text = WeaponStats.Crit(gun.CurrentCritPercentage);
    }

    public void OnContinueClicked()
    {
        // The gun is looked up again by id. If it is missing, nothing is equipped, but the window
        // still closes, so the player is not held here.
        if (Weapon() is { } gun) _weaponSystem.EquipWeapon(gun);
        if (BtnContinue != null) ButtonAction.ClickEffect(BtnContinue.Transform, true, true, true, ColoredButton.ClickSound);
        Hide();
    }
}
