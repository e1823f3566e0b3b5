/*
 * Paints the gym panel from ICharacterStats, which it reads afresh on each repaint instead of
 * keeping copies of the figures. Showing the window and pressing the upgrade button both lead to
 * UpdateWindow, which fills the labels, swaps the price and button for the top-level marker, and
 * ends in UpdateRequirements. That method trades the old requirement rows for new ones through a
 * pool made in OnInitialize. Both Inject methods have to run before the window is shown, because
 * the callbacks use the map camera holder and the stats without making them.
 */
using System.Globalization;
using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.LocalMapSystem.Abstractions;
using Orv.StatsSystem.Abstractions;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;
using Orv.Utils.Runtime;

namespace Orv.Core.Runtime.UI.Windows;

/// <summary>
/// The gym: the main character's level with health, speed and strength now and at the next level, the price and
/// the unmet requirements of the next level, and the upgrade button.
/// </summary>
[WindowName(WindowKeys.GymWindow)]
public class StatsWindow : WindowBase
{
    /// <summary>
    /// Returned by GetWindowName, while the class attribute takes its key from
    /// WindowKeys.GymWindow; changing one leaves the other as it is.
    /// </summary>
    public const string WindowNameForLogs = "StatsWindow";
    public static readonly Color UpgradeColor = Color.FromBytes(0x4C, 0xAF, 0x50);

    /// <summary>Whether the go buttons of the requirement rows can be pressed.</summary>
    public bool IsReqItemsInteractable { get; set; }

    /// <summary>
    /// The rows now taken from the pool. A row has to be reclaimed before it leaves this list,
    /// since nothing else here remembers it.
    /// </summary>
    private readonly List<RequirementUIItem> _reqItems = new();
    /// <summary>
    /// Null until OnInitialize; UpdateRequirements builds no rows without it.
    /// </summary>
    private PrefabsPool? _pool;
    private ICharacterStats _characterStats = null!;
    private Orv.AddressablesSystem.Abstractions.ILanguageSelection _languages = null!;
    /// <summary>The turf map's camera, while a turf map is loaded.</summary>
    private TurfMapCamera _mapCamera = null!;

    /// <summary>The turf map's camera, there while a map is loaded.</summary>
    public void Inject(TurfMapCamera mapCamera) => _mapCamera = mapCamera;

    /// <summary>
    /// Looked up on each use, so a map loaded or unloaded while the window is open is noticed; with
    /// no map the camera calls are skipped.
    /// </summary>
    private IMapCameraController? MapCamera => _mapCamera.Instance;

    public Button? BtnUpgrade { get; set; }
    public ColoredButton? ColoredBtnUpgrade { get; set; }
    public Label? CostTxt { get; set; }
    public Label? LevelTxt { get; set; }
    public Label? CurrentValueHealth { get; set; }
    public Label? NextValueHealth { get; set; }
    public Label? CurrentValueSpeed { get; set; }
    public Label? NextValueSpeed { get; set; }
    public Label? CurrentValueStrength { get; set; }
    public Label? NextValueStrength { get; set; }
    public SceneObject? MaxLvlBtn { get; set; }
    public Transform? ParentRequirements { get; set; }
    public Template? RequirementTemplate { get; set; }
    public UiBurst? UpgradeVFX { get; set; }

    public IReadOnlyList<RequirementUIItem> ReqItems => _reqItems;

    public void Inject(ICharacterStats characterStats, Orv.AddressablesSystem.Abstractions.ILanguageSelection languages)
    {
        _characterStats = characterStats;
        _languages = languages;
    }

    public override string GetWindowName() => WindowNameForLogs;

    protected override void OnInitialize()
    {
        _pool = SceneObject.AddComponent<PrefabsPool>();
        BtnUpgrade?.OnClick.AddListener(OnClickUpgrade);
    }

    protected override void OnShowCallback()
    {
        base.OnShowCallback();
        UpdateWindow();
        MapCamera?.DeactivateController();
    }

    /// <summary>
    /// Hides as every window does (its hide notification goes out) and gives the map camera back unless the
    /// building window is still open over the map.
    /// </summary>
    protected override void OnHideCallback()
    {
        base.OnHideCallback();
        if (WindowManager != null && WindowManager.IsWindowOpened(WindowKeys.TurfInfoWindow)) return;
        MapCamera?.ActivateController();
    }

    /// <summary>The key of the level line: the level and the next one, or the level at its top.</summary>
    public static string LevelKey(bool max) => max ? "UI_Gym_Level_Max" : "UI_Gym_Level_Next";

    /// <summary>The level line in English (the keys' English rows).</summary>
    public static string LevelLine(int level, bool max) => max
        ? string.Format(CultureInfo.InvariantCulture, "Level {0} <size=58><style=Style 3 Oswald>MAX</style></size>", level)
        : string.Format(CultureInfo.InvariantCulture, "Level {0} <size=58><sprite=\"GreenArrow_Spaced\" index=0><style=Style 3 Oswald> Level {1}</style></size>", level, level + 1);

    public void UpdateWindow()
    {
        var stats = _characterStats;
        if (stats == null) return;
        var m = stats.IsMaxLvl();
        // Both numbers are passed under either key: at level 4 they are 4 and 5. The English
        // top-level line has a place for the first one only.
        if (LevelTxt != null) Orv.Localization.Runtime.LocalizationLabel.Of(LevelTxt).SetKeyAndFormatValue(LevelKey(m), stats.Level, stats.Level + 1);
        ButtonLook.Apply(ColoredBtnUpgrade, stats.IsCanUpgrade(), UpgradeColor);
        if (CostTxt != null)
        {
            CostTxt.Text = stats.CostUpgrade?.ToString(false, false) ?? string.Empty;
            CostTxt.SceneObject.SetActive(!m);
        }
        MaxLvlBtn?.SetActive(m);
        // Switches the button's parent, so whatever else sits under that parent disappears at the
        // top level along with the button.
        BtnUpgrade?.SceneObject.Parent?.SetActive(!m);
        // A missing level model turns into null texts below, which Set writes as empty.
        var current = stats.CurrentLevelModel?.Stats;
        var next = stats.NextLevelModel?.Stats;
        Set(CurrentValueHealth, NextValueHealth, current?.Hp.ToString(CultureInfo.InvariantCulture), next?.Hp.ToString(CultureInfo.InvariantCulture), m);
        Set(CurrentValueSpeed, NextValueSpeed, Shown(current?.Speed), Shown(next?.Speed), m);
        Set(CurrentValueStrength, NextValueStrength, current?.Strength.ToString(CultureInfo.InvariantCulture), next?.Strength.ToString(CultureInfo.InvariantCulture), m);
        UpdateRequirements();
    }

    /// <summary>
    /// Speed is a float and is written for the player's language, unlike health and strength, which
    /// use the invariant culture. Null stays null.
    /// </summary>
    private string? Shown(float? value) => value is { } v ? FormatUtils.Decimal(v, _languages.CurrentLanguage) : null;

    /// <summary>
    /// With now "120" and later "135" the labels read 120 and an arrow with 135. At the top level
    /// the second label reads MAX whatever later holds; below it, a null later leaves the arrow
    /// alone.
    /// </summary>
    private static void Set(Label? current, Label? next, string? now, string? later, bool max)
    {
        if (current != null) current.Text = now ?? string.Empty;
        if (next != null) next.Text = max ? "MAX" : "<sprite=\"GreenArrow_Spaced\" index=0> " + (later ?? string.Empty);
    }

    /// <summary>
    /// Rebuilds the whole list, returning the old rows first so that the pool can hand them out
    /// again. Null requirements, or a missing template, parent or pool, leave the list empty.
    /// </summary>
    public void UpdateRequirements()
    {
        foreach (var row in _reqItems) _pool?.Reclaim(row);
        _reqItems.Clear();
        var requirements = _characterStats.Requirements?.Items;
        if (requirements != null && RequirementTemplate != null && ParentRequirements != null && _pool != null)
        {
            foreach (var requirement in requirements)
            {
                var row = _pool.Get<RequirementUIItem>(RequirementTemplate, ParentRequirements);
                if (row == null) continue;
                _reqItems.Add(row);
                row.UpdateItem(requirement, true, TitleType.None);
            }
        }
        UpdateReqItemsLocked();
    }

    /// <summary>
    /// Setting IsReqItemsInteractable does not touch rows already built; this call, or a full
    /// UpdateRequirements, carries the value to their buttons.
    /// </summary>
    public void UpdateReqItemsLocked()
    {
        foreach (var row in _reqItems)
        {
            if (row.BtnGo != null) row.BtnGo.Interactable = IsReqItemsInteractable;
        }
    }

    public void OnClickUpgrade()
    {
        if (BtnUpgrade != null) ButtonAction.ClickEffect(BtnUpgrade.SceneObject.Parent?.Transform ?? BtnUpgrade.Transform, true, true, true, ColoredButton.ClickSound);
        UpgradeVFX?.Play();
        // Has to come before the repaint, which reads the level, price and requirements that the
        // upgrade leaves behind.
        _characterStats.Upgrade();
        UpdateWindow();
    }
}
