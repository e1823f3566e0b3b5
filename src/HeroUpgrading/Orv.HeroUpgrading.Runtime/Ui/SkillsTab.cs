/*
 * Shows a hero's skills as a row of buttons and describes the selected one, with its upgrade.
 * LoadAbilities hands the hero's template to the row, which passes it through each button to its
 * icon view. A press travels back as an event: the row highlights the pressed button and calls
 * SetAbilityInformation, which fills the labels, price and requirements. Initialize must run
 * before that, because without the window and the ability controller nothing is drawn. The current
 * skill kind and hero id are remembered, so a reload for the same hero keeps the selection.
 */
using System.Globalization;
using Orv.AbilityService.Abstractions;
using Orv.AddressablesSystem.Abstractions;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.HeroUpgrading.Runtime.Ui.Windows;
using Orv.Inventory.Abstractions;
using Orv.Localization.Runtime;
using Orv.Ui.Runtime;
using Orv.Utils.Runtime;

namespace Orv.HeroUpgrading.Runtime.Ui;

/// <summary>One skill icon of the skills row: frame, icon, level, lock and upgrade dot.</summary>
public sealed class SkillView : Component
{
    /// <summary>
    /// The ability whose level changes this view listens to; null while the view shows a locked
    /// skill. Unfollow keeps the subscription and this field in step.
    /// </summary>
    private IAbilityInstance? _abilityInstance;
    /// <summary>
    /// Made at the first unlocked Construct that has an inventory, then reused for later heroes.
    /// </summary>
    private UpgradeAvailabilityChecker? _checker;

    public Color SelectedColor { get; set; } = Color.FromBytes(0xF2, 0xB1, 0x3C);
    public Color DeselectedColor { get; set; } = Color.FromBytes(0x1B, 0x1F, 0x2A);
    public Image? FrameImage { get; set; }
    public Image? AbilityIcon { get; set; }
    public Label? IconText { get; set; }
    public IconView? IconGlyph { get; set; }
    public Label? LevelText { get; set; }
    public SceneObject? LevelTextObject { get; set; }
    public SceneObject? LockIconObject { get; set; }
    public SceneObject? Notification { get; set; }
    public ICharacterService? Characters { get; set; }
    public IInventory? Inventory { get; set; }

    public void Inject(ICharacterService characters, IInventory inventory)
    {
        Characters = characters;
        Inventory = inventory;
    }

    public bool IsUnlocked { get; private set; }
    public bool IsSelected { get; private set; }
    public IAbilityInstance? AbilityInstance => _abilityInstance;

    /// <summary>
    /// Draws the lock state and icon first, then follows the ability's level if the hero has it. A
    /// null template counts as locked and is drawn with kind None.
    /// </summary>
    public void Construct(IAbilityTemplate? abilityTemplate, ICharacterTemplate characterTemplate)
    {
        var type = abilityTemplate?.Type ?? AbilityType.None;
        var unlocked = abilityTemplate != null && IsAbilityUnlocked(abilityTemplate, characterTemplate);
        SetUnlocked(unlocked);
        SkillIcons.Draw(AbilityIcon, IconText, IconGlyph, type, unlocked);
        // Must come before the early returns: a view reused for a hero without this skill would
        // otherwise keep showing level changes of the previous hero's ability.
        Unfollow();
        if (!unlocked)
            return;
        var instance = Characters?.GetCharacterInstance(characterTemplate.Id);
        if (instance == null || !instance.Abilities.TryGetValue(type, out var ability))
            return;
        _abilityInstance = ability;
        ability.OnLevelChanged += HandleLevelChanged;
        SetLevel(ability);
        if (Inventory != null)
            _checker ??= new UpgradeAvailabilityChecker(Characters, Inventory);
        // Without an inventory there is no checker, the comparison with true fails, and the dot is
        // hidden.
        Notification?.SetActive(_checker?.CheckAbilityUpgrade(ability) == true);
    }

    /// <summary>
    /// Unlocked means the player's hero instance holds an ability of this kind. A hero without an
    /// instance gives null, which compares as false.
    /// </summary>
    public bool IsAbilityUnlocked(IAbilityTemplate abilityTemplate, ICharacterTemplate characterTemplate) =>
        Characters?.GetCharacterInstance(characterTemplate.Id)?.Abilities.ContainsKey(abilityTemplate.Type) == true;

    public void SetUnlocked(bool isUnlocked)
    {
        IsUnlocked = isUnlocked;
        LockIconObject?.SetActive(!isUnlocked);
        LevelTextObject?.SetActive(isUnlocked);
        // Locking also hides the dot; unlocking leaves it alone, since Construct decides it after
        // checking the upgrade.
        if (!isUnlocked)
            Notification?.SetActive(false);
    }

    public void SetLevel(IAbilityInstance abilityInstance)
    {
        if (LevelText != null)
            LevelText.Text = abilityInstance.Level.Level.ToString(CultureInfo.InvariantCulture);
    }

    public void Select()
    {
        IsSelected = true;
        if (FrameImage != null)
            FrameImage.Color = SelectedColor;
    }

    public void Deselect()
    {
        IsSelected = false;
        if (FrameImage != null)
            FrameImage.Color = DeselectedColor;
    }

    private void HandleLevelChanged(IAbilityInstance instance) => SetLevel(instance);

    private void Unfollow()
    {
        // Uses the stored ability to unsubscribe, so the field may be cleared only after this.
        if (_abilityInstance != null)
            _abilityInstance.OnLevelChanged -= HandleLevelChanged;
        _abilityInstance = null;
    }

    protected override void OnDestroy() => Unfollow();
}

/// <summary>One button of the skills row, standing for one skill kind.</summary>
public sealed class AbilityButton : Component
{
    /// <summary>
    /// Start and Construct both call Wire, in either order; the flag keeps the click listener
    /// single.
    /// </summary>
    private bool _wired;

    public Button? Button { get; set; }
    public SkillView? SkillView { get; set; }
    public AbilityType AbilityType { get; set; }

    public event Action<AbilityType>? OnAbilitySelected;

    protected override void Start() => Wire();

    private void Wire()
    {
        if (_wired)
            return;
        _wired = true;
        // References set beforehand win; the search runs only for those left null.
        Button ??= GetComponent<Button>();
        SkillView ??= GetComponentInChildren<SkillView>();
        Button?.OnClick.AddListener(Press);
    }

    public void Press()
    {
        // Highlights this button even when nobody listens to the event. The row's handler then
        // selects it again and deselects the others.
        SkillView?.Select();
        OnAbilitySelected?.Invoke(AbilityType);
    }

    public void Construct(ICharacterTemplate characterTemplate)
    {
        // Construct may come before Start, and SkillView may still be unset then, so the wiring is
        // done here first.
        Wire();
        // A hero without this kind leaves the skill null, which the view draws as locked.
        characterTemplate.AbilitiesByType.TryGetValue(AbilityType, out var skill);
        SkillView?.Construct(skill, characterTemplate);
    }
}

/// <summary>The row of skill buttons; a press selects that kind and the tab shows it.</summary>
public sealed class SkillViews : Component
{
    /// <summary>
    /// Null until Construct; a press before that moves the highlight but describes nothing.
    /// </summary>
    private SkillsTab? _skillTab;

    public List<AbilityButton> Buttons { get; set; } = new();

    public void Construct(ICharacterTemplate characterTemplate, SkillsTab skillTab)
    {
        _skillTab = skillTab;
        foreach (var button in Buttons)
            button.Construct(characterTemplate);
    }

    protected override void OnEnable()
    {
        // Paired with OnDisable: without the removal there, each re-enabling would add another
        // handler and one press would be handled several times. Buttons should hold the same items
        // at both moments.
        foreach (var button in Buttons)
            button.OnAbilitySelected += SetButtonSelection;
    }

    protected override void OnDisable()
    {
        foreach (var button in Buttons)
            button.OnAbilitySelected -= SetButtonSelection;
    }

    /// <summary>
    /// Besides moving the highlight, this is what makes the tab describe the skill. If no button
    /// has the kind, all are deselected and the tab keeps its previous text.
    /// </summary>
    public void SetButtonSelection(AbilityType abilityType)
    {
        foreach (var button in Buttons)
        {
            if (button.AbilityType == abilityType)
            {
                button.SkillView?.Select();
                _skillTab?.SetAbilityInformation(abilityType);
            }
            else
                button.SkillView?.Deselect();
        }
    }
}

/// <summary>
/// The skills tab: the hero's skills in a row and the selected one described with its level, cooldown, star bonus,
/// values, upgrade price and blocking requirements; the upgrade button raises the skill through the skill model.
/// </summary>
public sealed class SkillsTab : Component
{
    /// <summary>
    /// The order in which SetDefaultAbility looks for a skill that can be upgraded now.
    /// </summary>
    private static readonly AbilityType[] DefaultOrder = [AbilityType.Ultra, AbilityType.SoloBuff, AbilityType.Civil];

    private HeroUpgradeWindow? _window;
    /// <summary>
    /// Created by Initialize; while it is null, SetAbilityInformation returns at once.
    /// </summary>
    private AbilityController? _abilityController;
    private ICharacterService _characterService = null!;
    private IInventory _inventory = null!;
    private ILocalizationService _localization = null!;
    private Orv.AddressablesSystem.Abstractions.ILanguageSelection _languages = null!;

    public Button? SecondNextButton { get; set; }
    public Button? SecondPreviousButton { get; set; }
    public Button? PlayVideoButton { get; set; }
    public SkillViews? SkillViews { get; set; }
    public Label? AbilityTypeTitle { get; set; }
    public Label? AbilityDescription { get; set; }
    public Label? NameLabel { get; set; }
    public Label? CooldownView { get; set; }
    public Label? StarBonusTitle { get; set; }
    public Label? AbilityLvLabel { get; set; }
    public SceneObject? LockIcon { get; set; }
    public ColoredButton? UpgradeAbilityButton { get; set; }
    public SceneObject? UpgradeAbilityButtonGroup { get; set; }
    public SceneObject? StarBonusContainer { get; set; }
    public RequirementUIItem? RequirementView { get; set; }
    public PowerPopupItem? PowerPopup { get; set; }
    /// <summary>The price of the next level, drawn beside the upgrade button.</summary>
    public List<UpgradeCostView> CostViews { get; set; } = new();

    public AbilityType CurrentAbilityType { get; private set; }
    public long CurrentHeroId { get; private set; }
    public string LevelKey { get; private set; } = string.Empty;

    /// <summary>
    /// Supplies the services without a window. Initialize later overwrites all four with the
    /// window's own.
    /// </summary>
    public void Inject(ICharacterService characterService, ILocalizationService localization, IInventory inventory,
        Orv.AddressablesSystem.Abstractions.ILanguageSelection languages)
    {
        _languages = languages;
        _characterService = characterService;
        _localization = localization;
        _inventory = inventory;
    }

    /// <summary>
    /// Meant to run once per tab: a second call would attach the requirement handler again, while
    /// OnDestroy removes one.
    /// </summary>
    public void Initialize(HeroUpgradeWindow window)
    {
        _window = window;
        _abilityController = new AbilityController(window);
        _characterService = window.Characters;
        _localization = window.Localization;
        _languages = window.Languages;
        _inventory = window.Inventory;
        UpgradeAbilityButton?.Button?.OnClick.AddListener(UpgradeAbility);
        if (RequirementView != null)
            RequirementView.OnNavigate += OnRequirementNavigation;
    }

    /// <summary>
    /// Adds the listeners anew on each call, so ClearNavigation belongs between two calls;
    /// otherwise one press could move two heroes on.
    /// </summary>
    public void SetupNavigation()
    {
        SecondNextButton?.OnClick.AddListener(Next);
        SecondPreviousButton?.OnClick.AddListener(Previous);
        PlayVideoButton?.OnClick.AddListener(ShowSkillVideo);
    }

    public void ClearNavigation()
    {
        SecondNextButton?.OnClick.RemoveAllListeners();
        SecondPreviousButton?.OnClick.RemoveAllListeners();
        PlayVideoButton?.OnClick.RemoveAllListeners();
    }

    private void Next() => _window?.OnNavigateCharacter(true);
    private void Previous() => _window?.OnNavigateCharacter(false);

    /// <summary>The skill video is not offered; its button stays hidden.</summary>
    public void ShowSkillVideo() { }

    public void OnRequirementNavigation() => _window?.Hide();

    /// <summary>
    /// Redraws the row for the window's hero. The same hero keeps the selected skill, so a reload
    /// does not throw the player back to the default; another hero starts from the default.
    /// </summary>
    public void LoadAbilities()
    {
        var template = _window?.CurrentCharacterTemplate;
        if (template == null)
            return;
        SkillViews?.Construct(template, this);
        if (template.Id == CurrentHeroId && CurrentAbilityType != AbilityType.None)
            Select(CurrentAbilityType);
        else
            SetDefaultAbility();
    }

    /// <summary>
    /// Unlike LoadAbilities, showing the tab drops the previous selection.
    /// </summary>
    public void OnShowTab() => SetDefaultAbility();

    public void SetDefaultAbility()
    {
        // Takes the first kind in the order that can be upgraded, else Ultra. If just SoloBuff and
        // Civil can be, SoloBuff is chosen.
        var kind = DefaultOrder.FirstOrDefault(CanUpdateAbility, AbilityType.Ultra);
        Select(kind);
    }

    private void Select(AbilityType type)
    {
        // Goes through the row when there is one, so that highlight and description change
        // together; the row then calls SetAbilityInformation itself.
        if (SkillViews != null)
            SkillViews.SetButtonSelection(type);
        else
            SetAbilityInformation(type);
    }

    /// <summary>
    /// True when the hero is owned and has the skill, a next level exists, its price is in the
    /// inventory and its requirements are met. A null price counts as free and null requirements as
    /// met.
    /// </summary>
    public bool CanUpdateAbility(AbilityType type)
    {
        var instance = _window?.CurrentCharacterInstance;
        if (instance == null || !instance.Abilities.TryGetValue(type, out var ability))
            return false;
        var next = ability.Level.Next;
        if (next == null)
            return false;
        if (next.Cost != null && _inventory.IsHasItems(next.Cost) != true)
            return false;
        return next.Requirements?.Check() ?? true;
    }

    public void SetAbilityInformation(AbilityType abilityType)
    {
        var template = _window?.CurrentCharacterTemplate;
        if (template == null || _abilityController == null)
            return;
        // Recorded before the template is checked, so even a kind the hero lacks becomes the
        // current selection.
        CurrentAbilityType = abilityType;
        CurrentHeroId = template.Id;
        var data = _abilityController.GetAbilityData(abilityType);
        if (data.Template == null)
        {
            // A hero without this kind or an ultra skill: nothing to describe.
            SetText(NameLabel, string.Empty);
            SetText(AbilityDescription, string.Empty);
            UpgradeAbilityButtonGroup?.SetActive(false);
            RequirementView?.SceneObject.SetActive(false);
            return;
        }
        UpdateBasicAbilityInfo(data.Template, data.CurrentLevel, data.MaxLevel);
        UpdateAbilityDescription(data.Template, data.CurrentLevel);
        UpdateRequirementsUI(data.Template);
        // The price comes from the template's level table, so it is drawn even when requirements
        // or stock block the upgrade. A level without a successor or a price clears it.
        if (data.Template.Levels.TryGetValue(data.CurrentLevel, out var level) && level.Next?.Cost is { } cost)
        {
            UpgradeAbilityButton?.SetCost(cost, true, false, false);
            UpgradeAbilityButton?.ShowCost();
            DrawCost(cost);
        }
        else
        {
            UpgradeAbilityButton?.HideCost();
            DrawCost(null);
        }
    }

    /// <summary>
    /// Fills the views by index and hides the rest: with three views and a two-item price, the
    /// third is hidden. A null price hides them all.
    /// </summary>
    private void DrawCost(Orv.Cost.Abstractions.ICost? cost)
    {
        for (var i = 0; i < CostViews.Count; i++)
        {
            var item = cost != null && i < cost.Items.Count ? cost.Items[i] : null;
            CostViews[i].SceneObject.SetActive(item != null);
            // An item the inventory does not hold counts as 0 owned.
            if (item != null)
                CostViews[i].SetCostAmount(item, _inventory.GetItemByTypeAndId(item.Type, item.Id)?.Quantity ?? 0);
        }
    }

    private bool IsUnlocked(IAbilityTemplate template) =>
        _window?.CurrentCharacterInstance?.Abilities.ContainsKey(template.Type) == true;

    public bool GetAbilityUnlockStatus(IAbilityTemplate template) => IsUnlocked(template);

    /// <summary>
    /// Ignores the price, unlike CanUpdateAbility: an open but unaffordable level still gets the
    /// green level text and the next-value arrows. A missing level or a last level gives false.
    /// </summary>
    private static bool NextIsOpen(IAbilityLevel? level) => level?.Next is { } next && (next.Requirements?.Check() ?? true);

    public void UpdateBasicAbilityInfo(IAbilityTemplate template, int currentLevel, int maxLevel)
    {
        SetText(NameLabel, HeroServices.Text(_localization, template.Locale));
        PlayVideoButton?.SceneObject.SetActive(false);
        SetText(AbilityTypeTitle, HeroServices.Text(_localization, GetAbilityTypeKey(template.Type)));
        var unlocked = IsUnlocked(template);
        AbilityLvLabel?.SceneObject.SetActive(unlocked);
        LockIcon?.SetActive(!unlocked);
        if (unlocked)
        {
            template.Levels.TryGetValue(currentLevel, out var level);
            // The green key marks a skill whose next level is open.
            LevelKey = NextIsOpen(level) ? "UI_Lv_Green_With_Max" : "UI_Lv_With_Max";
            var format = HeroServices.Text(_localization, LevelKey);
            // Text hands back the key itself when there is no translation, so equality means a
            // built-in format is needed. Level 3 of 10 then reads "Lv. 3/10", with the 3 in green
            // if the next level is open.
            SetText(AbilityLvLabel, Format(format == LevelKey ? DefaultLevelFormat(LevelKey) : format, currentLevel, maxLevel));
        }
        // Other kinds have their cooldown label hidden, not emptied.
        var hasCooldown = template.Type is AbilityType.Default or AbilityType.Ultra;
        CooldownView?.SceneObject.SetActive(hasCooldown);
        if (hasCooldown)
            SetText(CooldownView, CooldownText(_localization, template, _languages.CurrentLanguage));
        var showStars = template.Type != AbilityType.TeamBuff;
        StarBonusContainer?.SetActive(showStars);
        if (showStars)
        {
            // A locked skill uses star 0. The progression counts stars from 1, so none is
            // highlighted and all are dimmed.
            var star = unlocked ? _window?.CurrentCharacterInstance?.StarLevel.Level ?? 0 : 0;
            SetText(StarBonusTitle, HeroServices.Text(_localization, template.StarsBonusLocale) + " "
                + SkillTexts.GetStarProgressionString(template.StarLevels, star, template.IsAbsolute, _languages.CurrentLanguage));
        }
    }

    private static string DefaultLevelFormat(string key) => key == "UI_Lv_Green_With_Max" ? "Lv. <color=#6CD001>{0}</color>/{1}" : "Lv. {0}/{1}";

    /// <summary>
    /// Translations are data, so a malformed one, such as one asking for {2} when two values are
    /// given, is shown unformatted instead of breaking the tab.
    /// </summary>
    private static string Format(string format, params object[] values)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, values);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    public static string GetAbilityTypeKey(AbilityType abilityType) => SkillTexts.GetAbilityTypeKey(abilityType);

    /// <summary>The skill's cooldown and its weapon's attack time, in seconds, as the player's language writes them.</summary>
    public static string GetAbilityCooldown(IAbilityTemplate template, string? language)
    {
        var effect = template.Effect;
        // A cooldown of 8 s with an attack lasting 1.5 s gives 9.5. A skill without a weapon adds
        // nothing.
        var seconds = (float)(effect.Cooldown + (effect.Weapon?.AttackDuration ?? TimeSpan.Zero)).TotalSeconds;
        return FormatUtils.Decimal(seconds, language);
    }

    public const string SecondsKey = "UI_Fix_Seconds_Short";

    /// <summary>"Cooldown: 9.5s": the skill's cooldown with the language's seconds unit.</summary>
    public static string CooldownText(ILocalizationService? localization, IAbilityTemplate template, string? language)
    {
        var seconds = GetAbilityCooldown(template, language);
        var format = HeroServices.Text(localization, SecondsKey);
        // Without a translated unit a plain "s" is appended; otherwise the translation places the
        // number itself.
        var withUnit = format == SecondsKey ? seconds + "s" : Format(format, seconds);
        return HeroServices.Text(localization, "UI_Heroes_Cooldown") + ": " + withUnit;
    }

    public void UpdateAbilityDescription(IAbilityTemplate template, int currentLevel) => SetText(AbilityDescription, DescriptionOf(template, currentLevel));

    /// <summary>The skill's description written from its tables; its localized text where no template tells one of its behaviours.</summary>
    public string DescriptionOf(IAbilityTemplate template, int currentLevel)
    {
        var heroName = _window == null ? string.Empty : _window.GetHeroName();
        var unlocked = IsUnlocked(template);
        // A locked skill is described at level 1 and without next-level amounts. Describe returns
        // null for a behaviour it has no template for, and the code then falls through to the
        // localized text.
        if (template.Levels.TryGetValue(unlocked ? currentLevel : 1, out var level)
            && SkillDescriptions.Describe(template, level, unlocked && NextIsOpen(level), heroName, key => HeroServices.Text(_localization, key),
                Orv.Utils.Runtime.FormatUtils.CultureOf(_languages.CurrentLanguage)) is { } written)
            return written;
        return SkillTexts.FormatDescription(HeroServices.Text(_localization, template.DescLocale), heroName, GetValues(template, currentLevel));
    }

    /// <summary>
    /// The values for the localized description, chosen by the same level and arrow rules as the
    /// written one. A level absent from the table gives an empty list.
    /// </summary>
    public List<string> GetValues(IAbilityTemplate template, int currentLevel)
    {
        var unlocked = IsUnlocked(template);
        if (!template.Levels.TryGetValue(unlocked ? currentLevel : 1, out var level))
            return new List<string>();
        return SkillTexts.GetValues(template.IsAbsolute, level, level.Next, unlocked && NextIsOpen(level), _languages.CurrentLanguage);
    }

    public void UpdateRequirementsUI(IAbilityTemplate template)
    {
        // Starts from a hidden requirement view and an inactive button, so nothing of the
        // previously shown skill remains whichever branch follows.
        RequirementView?.SceneObject.SetActive(false);
        UpgradeAbilityButton?.CheckActive(false);
        var instance = _window?.CurrentCharacterInstance;
        if (instance != null && instance.Abilities.TryGetValue(template.Type, out var ability))
        {
            var next = ability.Level.Next;
            if (next != null && (next.Requirements?.Check() ?? true))
            {
                // With the next level open the button group is shown even if the player cannot
                // pay; the button is just inactive then.
                UpgradeAbilityButton?.CheckActive(next.Cost == null || _inventory.IsHasItems(next.Cost));
                UpgradeAbilityButtonGroup?.SetActive(true);
                return;
            }
            // At the last level there is no next one, so neither requirements nor a button appear.
            if (next?.Requirements != null)
                ShowRequirements(next.Requirements.Items, TitleType.Upgrade);
        }
        else if (template.Requirements is { Items.Count: > 0 } unlock)
            ShowRequirements(unlock.Items, TitleType.Unlock);
        // Reached when the skill is locked, at its last level or blocked by requirements.
        UpgradeAbilityButtonGroup?.SetActive(false);
    }

    private void ShowRequirements(IReadOnlyList<Orv.RequirementSystem.Abstractions.IRequirement> requirements, TitleType title)
    {
        if (RequirementView == null)
            return;
        // Lists just the requirements not yet met; the title tells whether they block an upgrade
        // or the unlocking.
        RequirementView.UpdateItems(requirements.Where(r => !r.Check()), false, title);
        RequirementView.SceneObject.SetActive(true);
    }

    public void UpgradeAbility()
    {
        var instance = _window?.CurrentCharacterInstance;
        if (instance == null)
            return;
        // Read before the level is raised, because the popup compares it with the power
        // afterwards.
        var previousPower = instance.Power;
        // Checked again at the press, since items or requirements may have changed since the tab
        // was drawn; on failure the tab is redrawn to match the present state.
        if (!CanUpdateAbility(CurrentAbilityType))
        {
            SetAbilityInformation(CurrentAbilityType);
            return;
        }
        // The indexer cannot miss here: CanUpdateAbility has just found this kind on the same
        // hero. The row's view hears of the new level through its OnLevelChanged subscription.
        instance.Abilities[CurrentAbilityType].IncreaseLevel();
        ShowPowerPopup(previousPower, instance.Power);
    }

    public void ShowPowerPopup(int previousPower, int newPower)
    {
        // An upgrade that leaves the power unchanged shows no popup.
        if (previousPower == newPower || PowerPopup == null)
            return;
        PowerPopup.SetValue(PowerPopupItem.ChangeText(previousPower, newPower));
        PowerPopup.Show();
    }

    /// <summary>
    /// The tab's label texts pass through here, so the skill tags are converted in one place and a
    /// label left unset is skipped.
    /// </summary>
    private static void SetText(Label? label, string text)
    {
        if (label != null)
            label.Text = ForLabel(text);
    }

    /// <summary>
    /// The text as the game's labels draw it: the named white of the skill texts as a hex colour and the next-value
    /// arrow sprite as an arrow character.
    /// </summary>
    public static string ForLabel(string text) => text
        .Replace(SkillTexts.WhiteColorTag, "<color=#FFFFFF>", StringComparison.Ordinal)
        .Replace(SkillTexts.ArrowSprite, "→", StringComparison.Ordinal);

    /// <summary>
    /// Keeps the requirement view from calling a destroyed tab. Removing a handler that was not
    /// added does nothing, so this also holds if Initialize never ran.
    /// </summary>
    protected override void OnDestroy()
    {
        if (RequirementView != null)
            RequirementView.OnNavigate -= OnRequirementNavigation;
    }
}
