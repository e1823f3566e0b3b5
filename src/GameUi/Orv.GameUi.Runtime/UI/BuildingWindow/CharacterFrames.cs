/*
 * Draws two pages of the building window, the gun list and the main character's upgrade, with rows
 * borrowed from a RowPool. The armory page builds its rows in OnShow and hands them back in
 * OnHide, so its lookups by weapon id find a row only in between. The gym page redraws from
 * ICharacterStats in OnUpdate, and its upgrade click changes the stats and then asks for a redraw.
 * Both pages keep the rows in use in a list beside the pool, and the two must change together.
 */
using System.Globalization;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.SimpleDebugger.Runtime;
using Orv.StatsSystem.Abstractions;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Tools;
using Orv.Utils.Runtime;
using Orv.WeaponSystem.Abstractions;

namespace Orv.Core.Runtime.UI.BuildingWindow;

/// <summary>The gun shop's page: one row per gun of the weapon system, rebuilt on every showing.</summary>
public class ArmoryFrame : BuildingWindowFrame
{
    private readonly RowPool<WeaponUIItem> _pool = new();
    /// <summary>
    /// Holds the rows now on the page, in the order of WeaponsMap. A row belongs either to this
    /// list or to the pool, so it must leave through Clear.
    /// </summary>
    private readonly List<WeaponUIItem> _items = new();

    public SceneObject? ParentItems { get; set; }
    public ScrollView? ScrollRect { get; set; }
    public Template? ItemTemplate { set => _pool.Template = value; }
    public IWeaponSystem? WeaponSystem { get; set; }

    public IReadOnlyList<WeaponUIItem> Items => _items;

    protected override void OnInitialize() => WeaponSystem ??= ParentWindow?.WeaponSystem;

    protected override void OnShow()
    {
        // Rows of an earlier showing go back first; otherwise a second OnShow without an OnHide
        // would list the guns twice.
        Clear();
        // Asked for again here because the window may have had no weapon system yet when the page
        // was initialized. A system that was already set is kept.
        WeaponSystem ??= ParentWindow?.WeaponSystem;
        if (WeaponSystem == null || ParentItems == null) return;
        foreach (var weapon in WeaponSystem.WeaponsMap.Values)
        {
            var item = _pool.Take(World, ParentItems.Transform);
            // Null means the pool has neither a free row nor a template, so the next guns would
            // fail in the same way and the loop stops.
            if (item == null) break;
            item.Initialize(WeaponSystem, ParentWindow?.Localization, ParentWindow?.Languages.CurrentLanguage, weapon);
            _items.Add(item);
        }
    }

    protected override void OnHide() => Clear();

    private void Clear()
    {
        // Reclaim must run while the rows are still in the list, since ReleaseAll empties it.
        foreach (var item in _items) item.Reclaim();
        _pool.ReleaseAll(_items);
    }

    public WeaponUIItem? GetWeaponItem(long id) => _items.FirstOrDefault(i => i.IDWeapon == id);

    public WeaponUIItem? ScrollToElement(long id)
    {
        var item = GetWeaponItem(id);
        if (item == null)
        {
            Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Can't find item with id {0}", id));
            return null;
        }
        if (ScrollRect?.Content is { } content && item.SceneObject.GetComponent<RectTransform>() is { } rect)
        {
            var start = content.AnchoredPosition.Y;
            // Moves the content by the distance from the row's anchor to its top edge. With start
            // 0, a row at Y -300, height 100 and pivot 0.5, the target is 0 + 300 - 50 = 250.
            var target = start - rect.AnchoredPosition.Y - rect.SizeDelta.Y * (1f - rect.Pivot.Y);
            var scroll = ScrollRect;
            var tween = UiTween.Float(SceneObject, start, target, 0.5f, v => content.AnchoredPosition = new System.Numerics.Vector2(0f, v), unscaled: false);
            // Gives scrolling back once the half-second move has ended, which pairs with
            // OffScrollRect. The local copy keeps the same scroll view even if the property
            // changes during the move.
            tween.OnComplete = () => scroll.Enabled = true;
        }
        return item;
    }

    public void OffScrollRect()
    {
        if (ScrollRect != null) ScrollRect.Enabled = false;
    }
}

/// <summary>The gym's page: the main character's level with health, speed and strength now and next, price and requirements.</summary>
public class GymFrame : BuildingWindowFrame
{
    private readonly RowPool<RequirementUIItem> _reqPool = new();
    /// <summary>
    /// Rows drawn by the last refresh. The count also decides whether the price is visible, so it
    /// must be up to date before the price is written.
    /// </summary>
    private readonly List<RequirementUIItem> _reqItems = new();

    public ColoredButton? ColoredBtnUpgrade { get; set; }
    public Label? CostTxt { get; set; }
    public Label? CurrentValueStrength { get; set; }
    public Label? NextValueStrength { get; set; }
    public Label? CurrentValueSpeed { get; set; }
    public Label? NextValueSpeed { get; set; }
    public Label? CurrentValueHealth { get; set; }
    public Label? NextValueHealth { get; set; }
    public Label? LevelTxt { get; set; }
    public SceneObject? MaxLvlBtn { get; set; }
    public SceneObject? ParentRequirements { get; set; }
    public Template? RequirementRowTemplate { set => _reqPool.Template = value; }
    public ICharacterStats? CharacterStats { get; set; }

    public ColoredButton? BtnUpgrade => ColoredBtnUpgrade;
    public IReadOnlyList<RequirementUIItem> ReqItems => _reqItems;

    protected override void OnInitialize() => ColoredBtnUpgrade?.Button?.OnClick.AddListener(OnClickUpgrade);

    protected override void OnUpdate()
    {
        // Looks the stats up on first need and keeps them. Without them the page stays as it was
        // drawn before.
        var stats = CharacterStats ??= ParentWindow?.CharacterStats;
        if (stats == null) return;
        var max = stats.IsMaxLvl();
        if (LevelTxt != null)
            Orv.Localization.Runtime.LocalizationLabel.Of(LevelTxt).SetKeyAndFormatValue(Orv.Core.Runtime.UI.Windows.StatsWindow.LevelKey(max), stats.Level, stats.Level + 1);
        ColoredBtnUpgrade?.CheckActive(stats.IsCanUpgrade());
        MaxLvlBtn?.SetActive(max);
        // The button's parent is switched, not the button, so whatever else is grouped with it
        // hides at the top level, where MaxLvlBtn shows instead.
        ColoredBtnUpgrade?.SceneObject.Parent?.SetActive(!max);
        var current = stats.CurrentLevelModel?.Stats;
        // At the top level there is no next step, so the current stats stand in and SetStat writes
        // "MAX" over the next value.
        var next = max ? current : stats.NextLevelModel?.Stats;
        // A missing level model falls back to the live value for "now" and to 0 for "next".
        SetStat(CurrentValueHealth, NextValueHealth, current?.Hp ?? stats.CurrentHp, next?.Hp ?? 0, max);
        SetStat(CurrentValueSpeed, NextValueSpeed, current?.Speed ?? stats.CurrentSpeed, next?.Speed ?? 0, max);
        SetStat(CurrentValueStrength, NextValueStrength, current?.Strength ?? stats.CurrentStrength, next?.Strength ?? 0, max);
        // Released before the check below, so a stats object without requirements also clears the
        // rows of the last refresh.
        _reqPool.ReleaseAll(_reqItems);
        if (stats.Requirements is { Items.Count: > 0 } requirements && ParentRequirements != null)
        {
            foreach (var requirement in requirements.Items)
            {
                var row = _reqPool.Take(World, ParentRequirements.Transform);
                if (row == null) break;
                row.UpdateItem(requirement, true, TitleType.None);
                _reqItems.Add(row);
            }
        }
        // The price stands over the button; while a requirement is unmet, the requirement takes its place and says why.
        if (CostTxt != null)
        {
            CostTxt.Text = stats.CostUpgrade?.ToString(false, false) ?? string.Empty;
            CostTxt.SceneObject.SetActive(!max && _reqItems.Count == 0);
        }
    }

    private void SetStat(Label? current, Label? next, float now, float then, bool max)
    {
        var language = ParentWindow?.Languages.CurrentLanguage;
        if (current != null) current.Text = StatText(now, language);
        if (next != null) next.Text = max ? "MAX" : "<sprite=\"GreenArrow_Spaced\" index=0> " + StatText(then, language);
    }

    /// <summary>
    /// A stat as the page shows it: a whole value (or a large one) in the short count format; a small fractional one
    /// (a speed of 4.05) with its two decimals, since cutting them off would show a level that changes nothing.
    /// </summary>
    public static string StatText(float value, string? language) =>
        MathF.Abs(value - MathF.Round(value)) < 0.005f || MathF.Abs(value) >= 10000f
            ? FormatUtils.FormatNumberWithDecimals((long)MathF.Round(value), language)
            : value.ToString("0.##", FormatUtils.CultureOf(language));

    public void OnClickUpgrade()
    {
        if (ColoredBtnUpgrade?.SceneObject.Parent is { } group) ButtonAction.ClickEffect(group.Transform);
        var stats = CharacterStats ??= ParentWindow?.CharacterStats;
        stats?.Upgrade();
        // Redraws whether or not the upgrade went through, because the result of Upgrade is not
        // looked at here.
        UpdateFrame();
    }
}
