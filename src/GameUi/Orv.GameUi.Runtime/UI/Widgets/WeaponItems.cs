using System.Globalization;
using Orv.AddressablesSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Reward.Abstractions;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.Runtime;
using Orv.Utils.Runtime;
using Orv.WeaponSystem.Abstractions;

namespace Orv.Core.Runtime.UI;

/// <summary>One gun row of the armory: icon, name and level, equip and buy/upgrade buttons, price, unmet requirements and stats.</summary>
public class WeaponUIItem : Component
{
    public const float WEAPON_PUNCH_SCALE_VALUE = 0.03f;

    private readonly List<RequirementUIItem> _requirementItems = new();
    private readonly Stack<RequirementUIItem> _freeRequirementRows = new();
    private IWeaponSystem? _weaponSystem;
    private ILocalizationService? _localization;
    private IWeapon? _weapon;
    private string? _language;
    private Action<IWeapon>? _onChanged;

    public ColoredButton? BtnUpgrade { get; set; }
    public ColoredButton? BtnEquip { get; set; }
    public Label? UpgradeTitle { get; set; }
    public SceneObject? ParentReq { get; set; }
    public Label? CostTxt { get; set; }
    public SceneObject? EquipedBtnObj { get; set; }
    public SceneObject? MaxLvlBtnObj { get; set; }
    public Image? IconWeapon { get; set; }
    public SceneObject? BgNormal { get; set; }
    public SceneObject? BgEquipped { get; set; }
    public SceneObject? EquipCheck { get; set; }
    public SceneObject? LockItem { get; set; }
    public Label? NameWeapon { get; set; }
    public Template? RequirementTemplate { get; set; }
    public Label? DamageCurrentValue { get; set; }
    public Label? DamageNextValue { get; set; }
    public Label? SpeedCurrentValue { get; set; }
    public Label? SpeedNextValue { get; set; }
    public Label? CritCurrentValue { get; set; }
    public Label? CritNextValue { get; set; }
    /// <summary>The stat cells, which give their place to the unmet requirements while there are any.</summary>
    public SceneObject? StatsGroup { get; set; }
    public Color ColorFade { get; set; } = new(0.35f, 0.35f, 0.4f, 1f);
    public Color IconColor { get; set; } = Color.FromBytes(0xE8, 0xC0, 0x6A);

    public IWeapon? Weapon => _weapon;
    public long IDWeapon => _weapon?.Id ?? -1;
    public IReadOnlyList<RequirementUIItem> RequirementItems => _requirementItems;

    /// <param name="language">The player's language, which the row writes the gun's speed in.</param>
    public void Initialize(IWeaponSystem weaponSystem, ILocalizationService? localizationService, string? language, IWeapon weapon)
    {
        _language = language;
        _weaponSystem = weaponSystem;
        _localization = localizationService;
        _weapon = weapon;
        _onChanged = UpdateItem;
        weaponSystem.OnUpgradedWeapon += _onChanged;
        weaponSystem.OnEquipedWeapon += _onChanged;
        if (weapon.RarityColor is not (RarityColor.Blue or RarityColor.Purple or RarityColor.Gold))
            Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Unsupported weapon ({0}) rarity: {1}", weapon.Name, weapon.RarityColor));
        BtnEquip?.Button?.OnClick.AddListener(OnClickEquip);
        BtnUpgrade?.Button?.OnClick.AddListener(OnClickUpgrade);
        UpdateItem(weapon);
    }

    private string Translate(string key) => UiTexts.Translate(_localization, key);

    public void UpdateItem(IWeapon changed)
    {
        var weapon = _weapon;
        if (weapon == null || _weaponSystem == null) return;
        var unlocked = weapon.Level > 0;
        var equipped = _weaponSystem.EquipedWeaponID == weapon.Id && unlocked;
        // The weapon system gives the name already translated, as the gun shop shows it.
        var name = string.IsNullOrEmpty(weapon.Name) ? UiTexts.Readable(weapon.Label) : weapon.Name;
        if (NameWeapon != null)
            NameWeapon.Text = unlocked
                ? string.Format(CultureInfo.InvariantCulture, "<size=60><style=\"Style 1 Oswald\">{0}</style></size>  <size=48><style=\"Style 3 Oswald\">{1} {2}</style></size>", name, Translate("UI_Level"), weapon.Level)
                : "<size=60><style=\"Style 1 Oswald\">" + name + "</style></size>";
        EquipCheck?.SetActive(equipped);
        EquipedBtnObj?.SetActive(equipped);
        BtnEquip?.SceneObject.Parent?.SetActive(unlocked && !equipped);
        BtnEquip?.CheckActive(unlocked);
        var max = weapon.IsMaxLvl();
        // Asked once: the check may offer the missing resource for sale.
        var canUpgrade = weapon.IsCanUpgrade();
        MaxLvlBtnObj?.SetActive(max);
        BtnUpgrade?.SceneObject.Parent?.SetActive(!max);
        BtnUpgrade?.CheckActive(canUpgrade);
        // A price the player cannot pay greys the face, though the button may still lead to the missing resources.
        if (!Orv.Core.Runtime.UI.Windows.ButtonLook.CanPay(weapon.UpgradeCost) && BtnUpgrade != null)
        {
            if (BtnUpgrade.Background != null) BtnUpgrade.Background.Color = ColoredButton.GreyedFace;
            if (BtnUpgrade.Lip != null) BtnUpgrade.Lip.Color = ColoredButton.GreyedLip;
        }
        if (UpgradeTitle != null) UpgradeTitle.Text = Translate(weapon.Level > 0 ? "UI_Upgrade" : "UI_Buy");
        if (CostTxt != null) CostTxt.Text = weapon.UpgradeCost?.ToString(false, false) ?? string.Empty;
        if (IconWeapon != null) IconWeapon.Color = unlocked ? IconColor : ColorFade;
        BgNormal?.SetActive(!equipped);
        BgEquipped?.SetActive(equipped);
        // The padlock stands for a gun the player cannot have yet, beside the reason (its unmet requirements, or the
        // greyed price); a gun the player can buy now is offered by its lit Buy button alone.
        LockItem?.SetActive(!unlocked && !canUpgrade);
        ReleaseRequirementRows();
        if (weapon.Requirements is { } requirements && ParentReq != null && RequirementTemplate != null)
        {
            foreach (var requirement in requirements.Items)
            {
                if (requirement.Check()) continue;
                var row = TakeRequirementRow();
                if (row == null) break;
                row.UpdateItem(requirement, true, TitleType.None);
                _requirementItems.Add(row);
            }
        }
        StatsGroup?.SetActive(_requirementItems.Count == 0);
        // A stat shows where the next level takes it only when that changes what it reads: a locked gun's first level
        // is the one it shows, so its values stand alone.
        var next = max ? null : weapon.NextLevelModel?.Stats;
        var damage = FormatUtils.FormatNumberWithDecimals(weapon.CurrentDamage, _language);
        var nextDamage = next == null ? damage : FormatUtils.FormatNumberWithDecimals(next.Damage, _language);
        // Each stat reads the same way in the same grid: its value, then the arrow and the next level's value.
        if (DamageCurrentValue != null) DamageCurrentValue.Text = damage;
        if (DamageNextValue != null) DamageNextValue.Text = max ? "MAX" : Raised(damage, nextDamage);
        var speed = FormatUtils.Decimal(weapon.CurrentSpeed, _language);
        if (SpeedCurrentValue != null) SpeedCurrentValue.Text = speed;
        if (SpeedNextValue != null) SpeedNextValue.Text = max ? "MAX" : Raised(speed, next == null ? speed : FormatUtils.Decimal(next.Speed, _language));
        var crit = WeaponStats.Crit(weapon.CurrentCritPercentage);
        if (CritCurrentValue != null) CritCurrentValue.Text = crit;
        if (CritNextValue != null)
            CritNextValue.Text = max ? "MAX" : Raised(crit, next == null ? crit : WeaponStats.Crit(next.CritPercentage));
    }

    /// <summary>The arrow and the next level's value, or nothing when the value stays as it reads now.</summary>
    private static string Raised(string now, string next) => next == now ? string.Empty : "<sprite=\"GreenArrow\" index=0> " + next;

    private RequirementUIItem? TakeRequirementRow()
    {
        if (_freeRequirementRows.TryPop(out var row))
        {
            row.SceneObject.SetActive(true);
            row.Transform.SetAsLastSibling();
            return row;
        }
        return World.Instantiate(RequirementTemplate!, ParentReq!.Transform).GetComponent<RequirementUIItem>();
    }

    private void ReleaseRequirementRows()
    {
        foreach (var row in _requirementItems)
        {
            row.SceneObject.SetActive(false);
            _freeRequirementRows.Push(row);
        }
        _requirementItems.Clear();
    }

    public void OnClickEquip()
    {
        if (BtnEquip?.SceneObject.Parent is { } group) ButtonAction.ClickEffect(group.Transform);
        if (_weapon != null) _weaponSystem?.EquipWeapon(_weapon);
    }

    public void OnClickUpgrade()
    {
        if (BtnUpgrade?.SceneObject.Parent is { } group) ButtonAction.ClickEffect(group.Transform);
        _weapon?.Upgrade();
    }

    public void Reclaim()
    {
        ReleaseRequirementRows();
        if (_weaponSystem != null && _onChanged != null)
        {
            _weaponSystem.OnUpgradedWeapon -= _onChanged;
            _weaponSystem.OnEquipedWeapon -= _onChanged;
        }
        BtnEquip?.Button?.OnClick.RemoveAllListeners();
        BtnUpgrade?.Button?.OnClick.RemoveAllListeners();
        _onChanged = null;
        _weapon = null;
    }
}

/// <summary>How a gun's stats read on every screen that shows them.</summary>
public static class WeaponStats
{
    /// <summary>The critical-hit chance, which the tables give in percent: "7%".</summary>
    public static string Crit(double percent) => percent.ToString("0.#", CultureInfo.InvariantCulture) + "%";
}
