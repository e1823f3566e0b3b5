using System.Globalization;
using Orv.AssetsManager.Abstractions;
using Orv.Cost.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Reward.Abstractions;
using Orv.Ui.Runtime;
using Orv.WeaponSystem.Abstractions;

namespace Orv.Core.Runtime.UI.Windows;

/// <summary>One tile of the gun shop's picker: the gun's name and level on its rarity colour, a lock while locked.</summary>
public class GunShopTile : Component
{
    private IWeapon? _weapon;
    private IWeaponSystem? _weaponSystem;

    public Button? BtnSelect { get; set; }
    public Image? Frame { get; set; }
    public Label? NameText { get; set; }
    public Label? LevelText { get; set; }
    public SceneObject? SelectedMark { get; set; }
    public SceneObject? LockMark { get; set; }
    public SceneObject? EquippedMark { get; set; }
    /// <summary>The price of a gun not owned yet that can be bought now; its padlock stands only while it cannot.</summary>
    public SceneObject? PriceTag { get; set; }
    public Label? PriceText { get; set; }

    public IWeapon? Weapon => _weapon;
    public bool IsSelected { get; private set; }

    public event Action<IWeapon>? SelectWeapon;

    protected override void Awake() => BtnSelect?.OnClick.AddListener(() =>
    {
        if (_weapon != null) SelectWeapon?.Invoke(_weapon);
    });

    public void Initialize(IWeaponSystem weaponSystem, IWeapon weapon)
    {
        Unsubcribe();
        _weaponSystem = weaponSystem;
        _weapon = weapon;
        weapon.UpgradeWeapon += OnWeaponChanged;
        weaponSystem.OnEquipedWeapon += OnWeaponChanged;
        Redraw();
    }

    /// <summary>Drops the tile's listeners (the model's and the window's).</summary>
    public void Unsubcribe()
    {
        if (_weapon != null) _weapon.UpgradeWeapon -= OnWeaponChanged;
        if (_weaponSystem != null) _weaponSystem.OnEquipedWeapon -= OnWeaponChanged;
        SelectWeapon = null;
        _weapon = null;
        _weaponSystem = null;
    }

    public void UpdateSelectState(bool selected)
    {
        IsSelected = selected;
        SelectedMark?.SetActive(selected);
    }

    private void OnWeaponChanged(IWeapon _) => Redraw();

    /// <summary>The name with a line-break chance after each hyphen ("Пистолет-пулемёт" may take two lines at its
    /// hyphen), so a long compound name wraps rather than shrinks to a speck; a word never breaks between letters.</summary>
    public static string Breakable(string name) => name.Replace("-", "-\u200B", StringComparison.Ordinal);

    /// <summary>A gun not owned yet whose first level asks for nothing the player lacks but its price.</summary>
    public static bool CanBuy(IWeapon weapon) => !weapon.IsUnlock && !weapon.IsMaxLvl() && (weapon.Requirements?.Check() ?? true);

    private void Redraw()
    {
        if (_weapon == null) return;
        if (NameText != null) NameText.Text = Breakable(_weapon.Name);
        if (LevelText != null)
        {
            if (_weapon.IsUnlock) Orv.Localization.Runtime.LocalizationLabel.Of(LevelText).SetKeyAndFormatValue("UI_Weapon_Level_Short", _weapon.Level);
            else
            {
                // A locked gun shows no level: the label follows no key.
                Orv.Localization.Runtime.LocalizationLabel.Of(LevelText).SetKeyNoFormat(string.Empty);
                LevelText.Text = string.Empty;
            }
        }
        if (Frame != null) Frame.Color = RarityPalette.Of(_weapon.RarityColor);
        var buyable = CanBuy(_weapon);
        LockMark?.SetActive(!_weapon.IsUnlock && !buyable);
        PriceTag?.SetActive(buyable);
        if (PriceText != null) PriceText.Text = buyable ? _weapon.UpgradeCost?.ToString(false, false) ?? string.Empty : string.Empty;
        EquippedMark?.SetActive(_weapon.IsUnlock && _weaponSystem?.EquipedWeaponID == _weapon.Id);
    }
}

/// <summary>A stat bar of the gun shop: the current figure's fill, the next level's preview fill and their texts.</summary>
public class GunStatBar : Component
{
    public Image? CurrentFill { get; set; }
    public Image? PreviewFill { get; set; }
    public Label? CurrentText { get; set; }
    public Label? NextText { get; set; }

    public void UpdateItem(float current, float preview)
    {
        if (CurrentFill != null) CurrentFill.FillAmount = current;
        if (PreviewFill != null) PreviewFill.FillAmount = preview;
    }

    /// <summary>value / last, 0 when the last level's figure is 0 (no division by zero).</summary>
    public static float Share(double value, double last) => last > 0 ? (float)Math.Clamp(value / last, 0d, 1d) : 0f;
}

/// <summary>
/// Inactive buttons read grey, active ones their own colour, whether or not a sprite styles them. A button whose price
/// cannot be paid reads grey too, though it may still take presses (they lead to the missing resources).
/// </summary>
public static class ButtonLook
{
    public static readonly Color Inactive = Color.FromBytes(0x5A, 0x5F, 0x6B);

    public static void Apply(ColoredButton? button, bool active, Color activeColor, bool canPay = true)
    {
        if (button == null) return;
        button.CheckActive(active);
        var lit = active && canPay;
        if (button.Background != null) button.Background.Color = lit ? activeColor : Inactive;
        // The edge under the face follows its own colour only while the face is lit.
        if (!lit && button.Lip != null) button.Lip.Color = ColoredButton.GreyedLip;
    }

    /// <summary>Whether every item of the price is at hand; no price asks for nothing.</summary>
    public static bool CanPay(ICost? cost) => cost == null || cost.Items.All(item => item.IsValid());
}
