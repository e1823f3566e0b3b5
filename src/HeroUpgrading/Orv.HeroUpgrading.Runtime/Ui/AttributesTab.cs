/*
 * Runs the level-up and recruit part of the hero upgrade window and picks which controls show for
 * the current hero. Inject and Initialize supply the inventory, the window and the shared HeroData
 * snapshot; after that the tab asks the window for the current hero whenever it needs one.
 * UpdateUpgradeButtonVisibility takes an owned hero's price from the snapshot, so HeroData.Read
 * must have run for the same hero beforehand. A click changes the hero first, then calls the
 * window's UpdateView, and a level-up ends with popups built from values saved before the change.
 */
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.HeroUpgrading.Abstractions;
using Orv.HeroUpgrading.Runtime.Ui.Windows;
using Orv.Inventory.Abstractions;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.HeroUpgrading.Runtime.Ui;

/// <summary>
/// The attributes tab: the level-up of an owned hero, or the shard progress and recruit button of a hero not owned,
/// with the unmet requirements of a blocked level; after a level-up the stat and power changes pop up.
/// </summary>
public sealed class AttributesTab : Component
{
    private HeroUpgradeWindow? _window;
    private IInventory _inventory = null!;
    private IWindowManager _windowManager = null!;
    /// <summary>
    /// Shared with the caller, not copied: a later Read on the same object changes the price this
    /// tab tests.
    /// </summary>
    private HeroData? _heroData;

    public Button? NextButton { get; set; }
    public Button? PreviousButton { get; set; }
    public ColoredButton? UpgradeHeroButton { get; set; }
    public ColoredButton? RecruitHeroButton { get; set; }
    public SceneObject? UpgradeGroup { get; set; }
    public SceneObject? ProgressGroup { get; set; }
    public SceneObject? CostGroup { get; set; }
    public PuzzleView? PuzzleView { get; set; }
    public RequirementUIItem? RequirementView { get; set; }
    public StatPopupsAreaView? StatPopupsAreaView { get; set; }
    public PowerPopupItem? PowerPopup { get; set; }
    /// <summary>The attack, defence and health rows: the value now and, for an owned hero below the top level, after a level-up.</summary>
    public StatView[] LevelStatViews { get; set; } = [];

    public void Inject(IInventory inventory, IWindowManager windowManager)
    {
        _inventory = inventory;
        _windowManager = windowManager;
    }

    /// <summary>
    /// Call once per tab, because each call adds the click listeners again. A null inventory keeps
    /// the one given to Inject.
    /// </summary>
    public void Initialize(HeroUpgradeWindow window, IInventory? inventory, HeroData heroData)
    {
        _window = window;
        _inventory = inventory ?? _inventory;
        _heroData = heroData;
        UpgradeHeroButton?.Button?.OnClick.AddListener(OnUpgradeHeroButtonClicked);
        RecruitHeroButton?.Button?.OnClick.AddListener(OnRecruitHeroButtonClicked);
        if (RequirementView != null)
            RequirementView.OnNavigate += OnRequirementNavigation;
    }

    public void SetupNavigation()
    {
        NextButton?.OnClick.AddListener(Next);
        PreviousButton?.OnClick.AddListener(Previous);
    }

    /// <summary>
    /// Removes every listener added to the two buttons from code, not just Next and Previous.
    /// </summary>
    public void ClearNavigation()
    {
        NextButton?.OnClick.RemoveAllListeners();
        PreviousButton?.OnClick.RemoveAllListeners();
    }

    private void Next() => _window?.OnNavigateCharacter(true);
    private void Previous() => _window?.OnNavigateCharacter(false);

    public void UpdateUpgradeButtonVisibility()
    {
        var template = _window?.CurrentCharacterTemplate;
        if (_window == null || template == null)
            return;
        // Sets a default layout by ownership alone; the branches below then correct it for price
        // and requirements.
        var owned = _window.GetCharacterAvailability(template.Id);
        UpgradeGroup?.SetActive(owned);
        CostGroup?.SetActive(owned);
        ProgressGroup?.SetActive(!owned);
        RecruitHeroButton?.SceneObject.SetActive(!owned);
        PuzzleView?.Construct(template);
        // Hidden on every pass, so a requirement list left from the previous hero or level goes
        // away; the blocked-level branch alone shows it again.
        RequirementView?.SceneObject.SetActive(false);
        if (owned)
        {
            UpgradeHeroButton?.SceneObject.SetActive(true);
            var next = _window.CurrentCharacterInstance?.Level.Next;
            // With no next level there is nothing to buy, so the button goes inactive and no
            // requirements are looked up.
            if (next == null)
            {
                UpgradeHeroButton?.CheckActive(false);
                return;
            }
            // A level without requirements counts as met.
            var requirementsHold = next.Requirements?.Check() ?? true;
            // A null cost keeps the button inactive; it is not treated as free.
            if (requirementsHold && _heroData?.UpgradeCost != null && _inventory.IsHasItems(_heroData.UpgradeCost) == true)
            {
                UpgradeHeroButton?.CheckActive(true);
                return;
            }
            UpgradeHeroButton?.CheckActive(false);
            var requirements = next.Requirements?.Items;
            // When the requirements hold, the price is what is lacking, so the cost group stays
            // visible to show it.
            if (requirements == null || requirements.Count == 0 || requirementsHold)
                return;
            // Lists the unmet requirements only, and they replace the cost: with three
            // requirements of which one fails, one row shows and the price is hidden.
            RequirementView?.UpdateItems(requirements.Where(r => !r.Check()), false, TitleType.None);
            RequirementView?.SceneObject.SetActive(true);
            CostGroup?.SetActive(false);
            return;
        }
        // Not owned, but the whole unlock cost is held: recruiting replaces the shard progress. A
        // hero without an unlock cost falls through to the progress layout.
        if (template.UnlockCost != null && _inventory.IsHasItems(template.UnlockCost) == true)
        {
            ProgressGroup?.SetActive(false);
            UpgradeGroup?.SetActive(true);
            CostGroup?.SetActive(false);
            RecruitHeroButton?.SceneObject.SetActive(true);
            RecruitHeroButton?.CheckActive(true);
            // The recruit button takes the upgrade button's place in the upgrade group.
            UpgradeHeroButton?.SceneObject.SetActive(false);
            return;
        }
        RecruitHeroButton?.SceneObject.SetActive(false);
        ProgressGroup?.SetActive(true);
        UpgradeGroup?.SetActive(false);
        CostGroup?.SetActive(true);
    }

    /// <summary>An owned hero's stats now and after a level-up; a hero not owned shows its base stats alone.</summary>
    public void ShowStats(ICharacterTemplate template, ICharacterInstance? instance)
    {
        var current = instance?.Stats ?? template.BaseStats;
        // Stays null for a hero not owned, so the rows get base stats with no second value.
        var next = instance != null ? CharacterStatCalculator.StatsAfterLevelUp(instance) : null;
        foreach (var row in LevelStatViews)
            row.SetStatValues(current, next);
    }

    public void OnUpgradeHeroButtonClicked()
    {
        var instance = _window?.CurrentCharacterInstance;
        if (instance == null)
            return;
        // Copied before the level-up, so the old values survive even if the instance updates its
        // dictionary in place; otherwise the comparison could find no change.
        var previousStats = new Dictionary<CharacterStatType, int>(instance.Stats);
        var previousPower = instance.Power;
        instance.IncreaseLevel();
        // The window refreshes before the popups, so they appear over a view that already shows
        // the new level.
        _window!.UpdateView();
        ShowStatPopups(previousStats, new Dictionary<CharacterStatType, int>(instance.Stats));
        ShowPowerPopup(previousPower, instance.Power);
    }

    public void OnRecruitHeroButtonClicked()
    {
        var template = _window?.CurrentCharacterTemplate;
        if (template == null)
            return;
        template.Buy();
        // The task is not awaited, so the view below refreshes without waiting for the unlocked
        // window. The hero is handed over in the callback, and a window of another type is left as
        // it is.
        _ = _windowManager.ShowAsync(WindowKeys.HeroUnlockedWindow, w => (w as Orv.GachaSystem.Abstractions.IHeroUnlockedWindow)?.SetHero(template.Id));
        _window!.UpdateView();
    }

    public void OnRequirementNavigation() => _window?.Hide();

    public void ShowStatPopups(IReadOnlyDictionary<CharacterStatType, int> previousStats, IReadOnlyDictionary<CharacterStatType, int> newStats) =>
        StatPopupsAreaView?.ShowPopups(StatTexts.Changes(previousStats, newStats, skipUnchanged: true));

    /// <summary>A level-up that leaves the power as it was shows no power popup.</summary>
    public void ShowPowerPopup(int previousPower, int newPower)
    {
        // Going from 120 to 120 shows nothing, while 120 to 135 passes both numbers to the popup
        // text.
        if (previousPower == newPower || PowerPopup == null)
            return;
        PowerPopup.SetValue(PowerPopupItem.ChangeText(previousPower, newPower));
        PowerPopup.Show();
    }

    public static string? GetStatNameLocalizationKey(CharacterStatType statType) => StatTexts.GetStatNameLocalizationKey(statType);

    /// <summary>
    /// Detaches the handler added in Initialize, so the requirement view no longer calls into a
    /// destroyed tab.
    /// </summary>
    protected override void OnDestroy()
    {
        if (RequirementView != null)
            RequirementView.OnNavigate -= OnRequirementNavigation;
    }
}
