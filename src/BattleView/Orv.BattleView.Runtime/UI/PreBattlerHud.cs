/*
 * Builds the squad picker shown before a battle and keeps its hero cards, power totals and buttons
 * in step. Init supplies the services and has to run before UpdateView, which fills the cards,
 * resets the class filter, ticks the heroes already chosen and refreshes power and buttons. A
 * click on a card changes its own selection and raises an event; the HUD then recounts from the
 * cards and passes the hero on to its subscribers. The cards hold the selection, so totals and
 * limits are derived from them each time. The controller at the end forwards calls and event
 * subscriptions to the HUD, if there is one.
 */
using System.Globalization;
using Orv.AssetsManager.Abstractions;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattleService.Abstractions;
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.GachaSystem.Abstractions;
using Orv.HeroUpgrading.Abstractions;
using Orv.SimpleDebugger.Runtime;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Tools;
using Orv.Ui.Runtime.Windows;
using User.View;

namespace Orv.BattleService.Runtime.BattleView.UI;

/// <summary>One hero card of the squad picker: picture, class, level, stars, rarity frame and selection.</summary>
public sealed class BattleSelectCharacterView : Component, IHeroCard
{
    /// <summary>
    /// The picture is looked up as prefix, template AssetId and suffix, so an AssetId of "rex" asks
    /// for "img_choice_rex_butler".
    /// </summary>
    public const string AVATAR_PREFIX = "img_choice_";
    public const string AVATAR_SUFFIX = "_butler";

    private ICharacterInstance? _characterModel;
    /// <summary>
    /// Blocks only the step from unselected to selected; a selected card can be unticked while this
    /// is false.
    /// </summary>
    private bool _canBeSelect = true;
    private bool _isSelected;
    private bool _wired;

    public Image? RankBg { get; set; }
    public Image? Avatar { get; set; }
    public Image? ClassIcon { get; set; }
    public Sprite? BruiserClassIcon { get; set; }
    public Sprite? KillerClassIcon { get; set; }
    public Sprite? BomberClassIcon { get; set; }
    public SceneObject? BruiserIconObject { get; set; }
    public SceneObject? KillerIconObject { get; set; }
    public SceneObject? BomberIconObject { get; set; }
    public Label? LevelLabel { get; set; }
    public Image[] Stars { get; set; } = [];

    /// <summary>Index 0 an empty star, the last a full star, the ones between partly filled.</summary>
    public Sprite[] StarSprites { get; set; } = [];

    /// <summary>Without star sprites a star shows its step as a fill of this many steps (0 empty to the last full).</summary>
    public int StarSteps { get; set; } = 4;
    public SceneObject? SelectedStateGroup { get; set; }
    public SceneObject? SelectedARarityGroup { get; set; }
    public SceneObject? SelectedBRarityGroup { get; set; }
    public SceneObject? SelectedSRarityGroup { get; set; }
    public SceneObject? UpgradeViewContainer { get; set; }
    public IUpgradeNotificationView? UpgradeNotificationView { get; set; }
    public Button? Button { get; set; }
    public SceneObject? LockImage { get; set; }
    public ITutorialSystem? TutorialSystem { get; set; }
    public IAssetsManager? AssetsManager { get; set; }
    public IBattlePortraits? Portraits { get; set; }

    public bool IsSelected => _isSelected;
    public bool IsLocked { get; set; }
    public bool CanBeSelect => _canBeSelect;
    public ICharacterInstance? Model => _characterModel;

    ICharacterTemplate? IHeroCard.Template => _characterModel?.Template;

    public event Action<ICharacterInstance>? OnSelected;
    public event Action<ICharacterInstance>? OnUnselected;

    protected override void Start()
    {
        Wire();
        ShowState();
    }

    /// <summary>
    /// Runs from Start or from SetCharacter, whichever comes first. The flag keeps the listener
    /// single, since a second one would toggle the card twice per click and leave it unchanged.
    /// </summary>
    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        Button?.OnClick.AddListener(OnClick);
    }

    protected override void OnDestroy() => Button?.OnClick.RemoveListener(OnClick);

    /// <summary>
    /// Binds the card to a hero and redraws it without touching the selection, so the HUD can call
    /// it again on a kept card to show a new level or new stars.
    /// </summary>
    public void SetCharacter(ICharacterInstance hero)
    {
        Wire();
        _characterModel = hero;
        var template = hero.Template;
        switch (template.Class)
        {
            case CharacterClassType.Bomber: SetClassIcon(BomberClassIcon, BomberIconObject); break;
            case CharacterClassType.Killer: SetClassIcon(KillerClassIcon, KillerIconObject); break;
            case CharacterClassType.Bruiser: SetClassIcon(BruiserClassIcon, BruiserIconObject); break;
        }
        switch (template.Rarity)
        {
            case CharacterRarityType.B: SelectedBRarityGroup?.SetActive(true); break;
            case CharacterRarityType.S: SelectedSRarityGroup?.SetActive(true); break;
            case CharacterRarityType.A: SelectedARarityGroup?.SetActive(true); break;
        }
        var sprite = AssetsManager?.GetAsset<Sprite>(AVATAR_PREFIX + template.AssetId + AVATAR_SUFFIX, string.Empty, AssetType.None);
        // A loaded sprite wins and the portrait key is the fallback. With neither, the avatar
        // keeps the picture it had.
        if (Avatar != null)
        {
            if (sprite != null) Avatar.Sprite = sprite;
            else if (Portraits?.HeroAvatar(template.AssetId) is { } key)
            {
                Avatar.Sprite = null;
                Avatar.SpriteKey = key;
            }
        }
        if (LevelLabel != null) Orv.Localization.Runtime.LocalizationLabel.Of(LevelLabel).SetKeyAndFormatValue("UI_Battle_Level", hero.Level.Level);
        DrawStars(hero.StarLevel.Level, hero.StarLevel.Segment);
        ShowState();
        // A missing tutorial system counts like an Unknown step: the upgrade hint stays hidden
        // until the HeroesUnlock step has some other status.
        if (TutorialSystem == null || TutorialSystem.GetTutorialStepStatus(TutorId.HeroesUnlock) == TutorialStatus.Unknown)
        {
            UpgradeNotificationView?.Hide();
            UpgradeViewContainer?.SetActive(false);
        }
        else
        {
            UpgradeNotificationView?.TryShow(template);
            UpgradeViewContainer?.SetActive(true);
        }
    }

    /// <summary>
    /// Serves two card layouts: one image whose sprite is swapped, or one object per class of which
    /// just the matching one stays on. Parts the card lacks are skipped.
    /// </summary>
    private void SetClassIcon(Sprite? sprite, SceneObject? shown)
    {
        if (ClassIcon != null && sprite != null) ClassIcon.Sprite = sprite;
        BruiserIconObject?.SetActive(ReferenceEquals(shown, BruiserIconObject));
        KillerIconObject?.SetActive(ReferenceEquals(shown, KillerIconObject));
        BomberIconObject?.SetActive(ReferenceEquals(shown, BomberIconObject));
    }

    /// <summary>Stars below the star level are full, the one at it shows the segment's step, the ones above are empty.</summary>
    public void DrawStars(int starLevel, int segment)
    {
        // The number of steps a star can show, empty and full included; sprites take precedence
        // over StarSteps.
        var count = StarSprites.Length > 0 ? StarSprites.Length : StarSteps;
        for (var i = 0; i < Stars.Length; i++)
        {
            // With 4 steps, star level 2 and segment 1, stars 0 and 1 get index 3 (full), star 2
            // gets index 2 and later stars get 0. Segment 0 already shows index 1, and the Min
            // keeps a high segment from running past the full star.
            var index = i < starLevel ? count - 1 : i == starLevel ? Math.Min(segment + 1, count - 1) : 0;
            var star = Stars[i];
            // Without sprites the index becomes a fraction, so index 2 of 4 steps fills 2/3. The
            // count check avoids dividing by zero when there is a single step.
            if (StarSprites.Length > 0) star.Sprite = StarSprites[index];
            else star.FillAmount = count > 1 ? index / (float)(count - 1) : 1f;
        }
    }

    /// <summary>
    /// Reads back the step that DrawStars put on a star. A fill of 2/3 with 4 steps gives 2,
    /// rounding away float error; a sprite that is not in StarSprites gives -1.
    /// </summary>
    public int StarStep(int i)
    {
        var star = Stars[i];
        if (StarSprites.Length > 0) return Array.IndexOf(StarSprites, star.Sprite);
        return (int)MathF.Round(star.FillAmount * (StarSteps - 1));
    }

    /// <summary>
    /// The one place where the selection changes, for clicks and for the HUD alike.
    /// </summary>
    public void SetSelectState(bool value)
    {
        // Ignores locked cards, cards without a hero and calls that change nothing, so an event
        // means a real change. The selectable flag is tested only when the card is about to be
        // ticked.
        if (IsLocked || value == _isSelected || _characterModel == null || (!_isSelected && !_canBeSelect)) return;
        // Stored before the events are raised, because the HUD's handlers recount the IsSelected
        // flags of the cards.
        _isSelected = value;
        SelectedStateGroup?.SetActive(value);
        if (value) OnSelected?.Invoke(_characterModel);
        else OnUnselected?.Invoke(_characterModel);
    }

    private void OnClick() => SetSelectState(!_isSelected);

    public void SetState(bool value) => SetSelectState(value);

    public void SetSelectable(bool value) => _canBeSelect = value;

    /// <summary>
    /// Sets the lock and the selection together. The lock is lifted first because SetSelectState
    /// ignores locked cards, and the picture is refreshed last because it depends on both values.
    /// </summary>
    public void SetLockedState(bool isLocked, bool selectState)
    {
        IsLocked = false;
        SetSelectState(selectState);
        IsLocked = isLocked;
        ShowState();
    }

    /// <summary>
    /// A card shows one state: the tick of a hero on the field (chosen by the player, or fixed on its pot by the
    /// level), or else the lock of a hero the player cannot field.
    /// </summary>
    private void ShowState()
    {
        // A card both locked and selected, such as an ally fixed by the level, shows the tick and
        // no lock.
        LockImage?.SetActive(IsLocked && !_isSelected);
        SelectedStateGroup?.SetActive(_isSelected);
    }

    public Button[] GetClickButtons() => Button != null ? [Button] : [];

    /// <summary>Presses the card (also for checks and bots that do not go through the pointer).</summary>
    public void Press() => Button?.Press();
}

/// <summary>The services the squad picker uses.</summary>
public sealed record PreBattleHudServices(BattleHudServices Hud, IWindowManager? WindowManager, IGachaSystem? GachaSystem, ITutorialSystem? TutorialSystem);

/// <summary>
/// The pre-battle HUD ("BattlePreparingWindow"): both sides with their power, the time limit, the hero cards filtered
/// by class, and back, start, auto-deploy and gacha. It talks to the pots only through its events, which the battle
/// view hands to the placement.
/// </summary>
[WindowName("BattlePreparingWindow")]
public sealed class PreBattlerHUD : Component
{
    public const string PLAYER_AVATAR_ID = "main_characterNew_battlerAvatar";
    public const string AVATAR_DIRECTORY = "Avatars";
    /// <summary>
    /// Closing one of these windows makes the HUD rebuild its cards, since the heroes or their
    /// levels may differ afterwards.
    /// </summary>
    private static readonly string[] RosterWindows = [WindowKeys.GachaMainWindow, WindowKeys.HeroUpgradeWindow];

    private readonly List<ICharacterInstance> _playableCharacters = new();
    private readonly List<BattleSelectCharacterView> _characterItems = new();
    private PreBattleHudServices? _services;
    private CharacterClassType _currentFilter;
    /// <summary>
    /// The most cards that may be ticked at once; ticked cards of locked allies count towards it.
    /// </summary>
    private int _slotsCount;
    private IBattleLevel? _battleLevel;
    /// <summary>
    /// Ally instances by slot, matched with the level's own Allies entry under the same slot
    /// number.
    /// </summary>
    private IReadOnlyDictionary<int, ICharacterInstance> _allies = new Dictionary<int, ICharacterInstance>();
    private bool _wired;
    private bool _watchingWindows;

    public BattleUserView? SelfUser { get; set; }
    public BattleUserView? EnemyUser { get; set; }
    public Label? DeadlineTimerLabel { get; set; }
    public Transform? CharacterGroup { get; set; }
    public Template? CharacterItemPrototype { get; set; }
    public TabGroup? CharTypesTabGroup { get; set; }
    public Tab? AllCharsTab { get; set; }
    public Tab? BruiserCharsTab { get; set; }
    public Tab? KillerCharsTab { get; set; }
    public Tab? BomberCharsTab { get; set; }
    public Button? BackButton { get; set; }
    public Button? StartButton { get; set; }
    public Label? StartButtonActiveLabel { get; set; }
    public Label? StartButtonInactiveLabel { get; set; }
    public Button? AutoDeployButton { get; set; }
    public Button? GachaButton { get; set; }
    public RectTransform? UIBarsArea { get; set; }

    public IReadOnlyList<BattleSelectCharacterView> CharacterItems => _characterItems;
    public CharacterClassType CurrentFilter => _currentFilter;

    public event Action? OnBackButtonClicked;
    public event Action? OnStartButtonClicked;
    public event Action<Dictionary<int, long>>? OnAutoDeployed;
    public event Action<ICharacterInstance>? OnCharacterSelected;
    public event Action<ICharacterInstance>? OnCharacterDeselect;

    /// <summary>
    /// Replaces the services and empties the lists on each call, but adds the button and tab
    /// listeners only on the first, so a repeated Init does not make a click fire twice.
    /// </summary>
    public void Init(PreBattleHudServices services)
    {
        _services = services;
        _playableCharacters.Clear();
        _characterItems.Clear();
        if (_wired) return;
        _wired = true;
        if (CharTypesTabGroup != null) CharTypesTabGroup.TabChanged += OnTabChanged;
        BackButton?.OnClick.AddListener(OnBack);
        StartButton?.OnClick.AddListener(OnStart);
        AutoDeployButton?.OnClick.AddListener(OnAutoDeploy);
        GachaButton?.OnClick.AddListener(OnGacha);
    }

    public void Show()
    {
        WatchWindows(true);
        SceneObject.SetActive(true);
    }

    public void Hide()
    {
        WatchWindows(false);
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Listens for closing windows only between Show and Hide. The flag makes repeated calls
    /// harmless to the subscription count, and without a window manager nothing is watched.
    /// </summary>
    private void WatchWindows(bool watch)
    {
        var windows = _services?.WindowManager;
        if (windows == null || watch == _watchingWindows) return;
        _watchingWindows = watch;
        if (watch) windows.OnCloseWindow += OnWindowClosed;
        else windows.OnCloseWindow -= OnWindowClosed;
    }

    /// <summary>
    /// Redraws the whole HUD for a level. The level, allies and slot count are stored first because
    /// the steps below read them from the fields.
    /// </summary>
    public void UpdateView(IBattleLevel battleLevel, IEnumerable<long> selectedCharacters, int slotsCount, List<ICharacterInstance> enemies,
        IReadOnlyDictionary<int, ICharacterInstance> allies)
    {
        _battleLevel = battleLevel;
        _allies = allies;
        _slotsCount = slotsCount;
        var hud = _services?.Hud;
        if (DeadlineTimerLabel != null) DeadlineTimerLabel.Text = BattlerHUD.Seconds(hud?.Localization, battleLevel.DeadlineTimeout);
        SelfUser?.SetUser(hud?.Localization.Translate("UI_You") ?? "You", null);
        Avatars.Show(SelfUser?.Avatar, hud?.AssetsManager, PLAYER_AVATAR_ID, AVATAR_DIRECTORY, () => hud?.Portraits?.UserAvatar(PLAYER_AVATAR_ID));
        // The enemy's nick is used as a translation key; the raw nick appears when no translation
        // comes back.
        EnemyUser?.SetUser(hud?.Localization.Translate(battleLevel.EnemyUser.Nick) ?? battleLevel.EnemyUser.Nick, null);
        Avatars.Show(EnemyUser?.Avatar, hud?.AssetsManager, battleLevel.EnemyUser.AssetId, AVATAR_DIRECTORY, () => hud?.Portraits?.UserAvatar(battleLevel.EnemyUser.AssetId));
        EnemyUser?.SetPower(enemies.Where(e => e != null).Sum(e => e.Power));
        // The cards have to exist before they can be filtered or ticked, so this comes ahead of
        // both.
        FillCharacters();
        // The filter is also set directly, so the full list shows whether or not activating the
        // tab raises TabChanged.
        AllCharsTab?.SetActive(true);
        Filter(CharacterClassType.None);
        GachaButton?.SceneObject.SetActive(_services?.GachaSystem != null && _services.GachaSystem.TryGetActiveGachaModel(out _));
        var selected = new HashSet<long>(selectedCharacters);
        foreach (var card in _characterItems)
        {
            if (card.IsLocked || card.Model == null) continue;
            // Cards wired to the HUD report each change, so subscribers can receive select and
            // deselect events while UpdateView is still running.
            card.SetState(selected.Contains(card.Model.Id));
        }
        // Needed even after the loop: cards whose state did not change raise nothing, and locked
        // ally cards are not wired to the HUD at all.
        UpdatePlayerPower();
        UpdateInteraction();
    }

    /// <summary>
    /// Brings the cards in line with the current roster: drops cards whose hero is gone, reuses or
    /// makes one per playable hero, then adds the level's allies. Heroes are matched by reference,
    /// and a reused card keeps its tick.
    /// </summary>
    private void FillCharacters()
    {
        var hidden = _battleLevel?.HiddenHeroes ?? (IReadOnlyCollection<long>)Array.Empty<long>();
        var characters = _services?.Hud.Characters.GetPlayableInstances() ?? new List<ICharacterInstance>();
        _playableCharacters.Clear();
        // Strongest first, with equal power left in roster order: powers 50, 80, 50 become 80, the
        // first 50, the second 50.
        _playableCharacters.AddRange(characters.Where(h => !hidden.Contains(h.Id)).Select((h, i) => (h, i))
            .OrderByDescending(p => p.h.Power).ThenBy(p => p.i).Select(p => p.h));
        // Runs backwards so that RemoveAt does not shift cards still to be visited. Ally cards
        // whose instance is not in the player's list are removed here too and made anew below.
        for (var i = _characterItems.Count - 1; i >= 0; i--)
        {
            var card = _characterItems[i];
            if (card.Model != null && _playableCharacters.Any(h => ReferenceEquals(h, card.Model))) continue;
            // Unticking before destruction lets subscribers hear that the hero left the squad; a
            // locked card ignores the call.
            card.SetSelectState(false);
            card.SceneObject.Destroy();
            _characterItems.RemoveAt(i);
        }
        for (var p = 0; p < _playableCharacters.Count; p++)
        {
            var hero = _playableCharacters[p];
            var card = _characterItems.FirstOrDefault(c => ReferenceEquals(c.Model, hero)) ?? MakeCard(true);
            if (card == null) continue;
            card.SetCharacter(hero);
            card.Transform.SiblingIndex = p;
        }
        var k = 0;
        if (_battleLevel == null) return;
        // Allies get sibling indices from 0, ahead of the player's heroes on screen, although
        // their cards are appended to the end of _characterItems. Two allies take 0 and 1, and the
        // strongest hero moves to 2.
        foreach (var (slot, ally) in _allies)
        {
            if (!_battleLevel.Allies.TryGetValue(slot, out var levelAlly)) continue;
            // A locked ally's card is left unwired, so ticking it below is not reported as a
            // choice of the player.
            var card = MakeCard(!levelAlly.IsLockPreBattle);
            if (card == null) continue;
            card.SetCharacter(ally);
            // A locked ally is ticked and stays so; an unlocked one starts unticked and is chosen
            // like any other hero.
            card.SetLockedState(levelAlly.IsLockPreBattle, levelAlly.IsLockPreBattle);
            card.Transform.SiblingIndex = k++;
        }
    }

    /// <summary>
    /// Instantiates and registers a card, subscribing the HUD to it only when asked. Returns null
    /// without a prototype, or when the prototype holds no card component, and callers then skip
    /// that hero.
    /// </summary>
    private BattleSelectCharacterView? MakeCard(bool wired)
    {
        if (CharacterItemPrototype == null) return null;
        var root = World.Instantiate(CharacterItemPrototype, CharacterGroup ?? Transform);
        var card = root.GetComponent<BattleSelectCharacterView>() ?? root.GetComponentInChildren<BattleSelectCharacterView>(includeInactive: true);
        if (card == null)
        {
            root.Destroy();
            return null;
        }
        root.Name = "HeroCard" + (_characterItems.Count + 1).ToString(CultureInfo.InvariantCulture);
        // Services already set on the card are kept; only the empty ones are filled in.
        card.AssetsManager ??= _services?.Hud.AssetsManager;
        card.TutorialSystem ??= _services?.TutorialSystem;
        card.Portraits ??= _services?.Hud.Portraits;
        if (wired)
        {
            card.OnSelected += OnCardSelected;
            card.OnUnselected += OnCardUnselected;
        }
        _characterItems.Add(card);
        return card;
    }

    /// <summary>
    /// Adds up every ticked card, locked allies and cards hidden by the filter included.
    /// </summary>
    private void UpdatePlayerPower() =>
        SelfUser?.SetPower(_characterItems.Where(c => c.IsSelected && c.Model != null).Sum(c => c.Model!.Power));

    /// <summary>
    /// Recounts the ticked cards and applies the limit. With 3 slots and 3 ticked cards no further
    /// card can be ticked, yet any unlocked one can be unticked, which opens the rest again. Start
    /// needs at least one ticked card, and a locked ally is enough.
    /// </summary>
    private void UpdateInteraction()
    {
        var selected = _characterItems.Count(c => c.IsSelected);
        foreach (var card in _characterItems) card.SetSelectable(selected < _slotsCount);
        if (StartButton != null) StartButton.Interactable = selected > 0;
        StartButtonActiveLabel?.SceneObject.SetActive(selected > 0);
        StartButtonInactiveLabel?.SceneObject.SetActive(selected < 1);
    }

    /// <summary>
    /// Tabs are told apart by reference; a null or unknown tab leaves the filter as it is.
    /// </summary>
    private void OnTabChanged(Tab? oldTab, Tab? newTab)
    {
        if (newTab == null) return;
        if (ReferenceEquals(newTab, AllCharsTab)) Filter(CharacterClassType.None);
        else if (ReferenceEquals(newTab, BruiserCharsTab)) Filter(CharacterClassType.Bruiser);
        else if (ReferenceEquals(newTab, KillerCharsTab)) Filter(CharacterClassType.Killer);
        else if (ReferenceEquals(newTab, BomberCharsTab)) Filter(CharacterClassType.Bomber);
    }

    /// <summary>
    /// Only shows or hides cards. A hidden card keeps its selection and still counts for power and
    /// slots. None stands for all classes.
    /// </summary>
    private void Filter(CharacterClassType filter)
    {
        _currentFilter = filter;
        foreach (var card in _characterItems)
            card.SceneObject.SetActive(card.Model != null && (filter == CharacterClassType.None || card.Model.Template.Class == filter));
    }

    private void OnBack()
    {
        if (BackButton != null) ButtonAction.ClickEffect(BackButton.Transform, true, true, true, "sound_on_click_button");
        OnBackButtonClicked?.Invoke();
    }

    private void OnStart()
    {
        if (StartButton != null) ButtonAction.ClickEffect(StartButton.Transform, true, true, true, "sound_on_click_button");
        OnStartButtonClicked?.Invoke();
    }

    /// <summary>
    /// Clears the player's picks, lets BattleCharactersAutoDeployer choose a squad and ticks the
    /// matching cards. Without a level it stops after the clearing.
    /// </summary>
    private void OnAutoDeploy()
    {
        if (AutoDeployButton != null) ButtonAction.ClickEffect(AutoDeployButton.Transform, true, true, true, "sound_on_click_button");
        // Walks a copy, because each untick raises events whose handlers may change the card list.
        // Locked cards keep their tick.
        foreach (var card in _characterItems.ToList()) card.SetState(false);
        var level = _battleLevel;
        if (level == null) return;
        var candidates = new List<IBattleHero>();
        var hidden = level.HiddenHeroes;
        foreach (var hero in _services?.Hud.Characters.GetPlayableInstances() ?? new List<ICharacterInstance>())
        {
            if (!hidden.Contains(hero.Id)) candidates.Add(new DeployCandidate(hero));
        }
        foreach (var ally in _allies.Values)
        {
            // Instances are matched to level entries by template id, and only allies the level
            // does not lock are offered as candidates.
            if (level.Allies.Values.Any(a => a.Id == ally.Template.Id && !a.IsLockPreBattle)) candidates.Add(new DeployCandidate(ally));
        }
        // Locked allies are passed by slot, apart from the candidates, since their place is given
        // by the level.
        var fixedAllies = new Dictionary<int, long>();
        foreach (var (slot, ally) in level.Allies)
        {
            if (ally.IsLockPreBattle) fixedAllies[slot] = ally.Id;
        }
        var squad = BattleCharactersAutoDeployer.Deploy(candidates, fixedAllies);
        // Raised before the cards are ticked, so subscribers get the whole squad first and then
        // one OnCharacterSelected for each wired card that changes.
        OnAutoDeployed?.Invoke(squad);
        foreach (var (_, id) in squad)
        {
            _characterItems.FirstOrDefault(c => c.Model != null && c.Model.Id == id)?.SetState(true);
        }
    }

    /// <summary>
    /// The window is opened without waiting for it; OnWindowClosed picks up any new heroes when it
    /// closes.
    /// </summary>
    private void OnGacha()
    {
        if (GachaButton != null) ButtonAction.ClickEffect(GachaButton.Transform, true, true, true, "sound_on_click_button");
        _ = _services?.WindowManager?.ShowAsync(WindowKeys.GachaMainWindow);
    }

    private void OnWindowClosed(WindowBase window)
    {
        if (!IsRosterWindow(window.GetType())) return;
        // The refill can add, drop or redraw cards, so power and buttons are recomputed after it,
        // and the filter is applied again because new cards know nothing of the chosen tab.
        FillCharacters();
        UpdatePlayerPower();
        UpdateInteraction();
        Filter(_currentFilter);
    }

    /// <summary>
    /// Climbs the base types, so a window class derived from a named roster window is recognised
    /// through its parent's attribute.
    /// </summary>
    private static bool IsRosterWindow(Type? type)
    {
        for (; type != null; type = type.BaseType)
        {
            if (WindowNameAttribute.TryGetName(type, out var key) && RosterWindows.Contains(key)) return true;
        }
        return false;
    }

    /// <summary>
    /// Power and buttons are refreshed before the event goes out, so subscribers find the HUD
    /// already up to date.
    /// </summary>
    private void OnCardSelected(ICharacterInstance hero)
    {
        UpdatePlayerPower();
        UpdateInteraction();
        OnCharacterSelected?.Invoke(hero);
    }

    private void OnCardUnselected(ICharacterInstance hero)
    {
        UpdatePlayerPower();
        UpdateInteraction();
        OnCharacterDeselect?.Invoke(hero);
    }

    /// <summary>
    /// Unticks what the player can change; locked cards ignore SetState. The copy guards against
    /// handlers that alter the list.
    /// </summary>
    public void ClearAllSelection()
    {
        foreach (var card in _characterItems.ToList()) card.SetState(false);
    }

    /// <summary>A hero instance as the automatic deployment reads it.</summary>
    private sealed class DeployCandidate(ICharacterInstance hero) : IBattleHero
    {
        /// <summary>
        /// The instance's id, not the template's, because the deployed squad is matched back to
        /// cards through Model.Id.
        /// </summary>
        public long Id => hero.Id;
        public int Power => hero.Power;
        public CharacterClassType Class => hero.Template.Class;
        public IReadOnlyDictionary<CharacterStatType, int> Stats => hero.Stats;
        /// <summary>
        /// Candidates carry no abilities: each call returns a new empty map.
        /// </summary>
        public IReadOnlyDictionary<AbilityType, Orv.BattlerFramework.InputModels.Ability.AbilityModel> CreateAbilityModels() =>
            new Dictionary<AbilityType, Orv.BattlerFramework.InputModels.Ability.AbilityModel>();
    }
}

/// <summary>The scene's pre-battle HUD as the battle view and tutorial actions reach it.</summary>
public sealed class PreBattlerHUDController : Component, Orv.BattleView.Abstractions.ISquadPicker
{
    public PreBattlerHUD? PreBattlerHud { get; set; }

    /// <summary>The hero entries in display order (none without a HUD).</summary>
    public IReadOnlyList<IHeroCard> HeroCards => PreBattlerHud?.CharacterItems ?? (IReadOnlyList<IHeroCard>)Array.Empty<IHeroCard>();

    public PreBattlerHUD? View => PreBattlerHud;

    /// <summary>
    /// Has to be injected before Awake, which walks it straight away.
    /// </summary>
    private SceneRoster<PreBattlerHUDController> _controllers = null!;

    public void Inject(SceneRoster<PreBattlerHUDController> controllers) => _controllers = controllers;

    /// <summary>
    /// Looks for a second live controller in the same scene. Those being destroyed or in another
    /// scene are passed over, so a scene change raises no alarm. A duplicate is only logged and
    /// both keep running.
    /// </summary>
    protected override void Awake()
    {
        foreach (var other in _controllers)
        {
            if (!ReferenceEquals(other, this) && !other.IsDestroying && other.SceneObject.Scene == SceneObject.Scene)
            {
                Debugger.LogError("More than one instance of PreBattlerHUDController " + Name);
                break;
            }
        }
    }

    /// <summary>
    /// This event and those below subscribe directly on the HUD. Without a HUD the handler is
    /// dropped rather than kept, so PreBattlerHud must be set before anyone subscribes.
    /// </summary>
    public event Action? OnBackButtonClicked
    {
        add { if (PreBattlerHud != null) PreBattlerHud.OnBackButtonClicked += value; }
        remove { if (PreBattlerHud != null) PreBattlerHud.OnBackButtonClicked -= value; }
    }

    public event Action? OnStartButtonClicked
    {
        add { if (PreBattlerHud != null) PreBattlerHud.OnStartButtonClicked += value; }
        remove { if (PreBattlerHud != null) PreBattlerHud.OnStartButtonClicked -= value; }
    }

    public event Action<Dictionary<int, long>>? OnAutoDeployed
    {
        add { if (PreBattlerHud != null) PreBattlerHud.OnAutoDeployed += value; }
        remove { if (PreBattlerHud != null) PreBattlerHud.OnAutoDeployed -= value; }
    }

    public event Action<ICharacterInstance>? OnCharacterSelected
    {
        add { if (PreBattlerHud != null) PreBattlerHud.OnCharacterSelected += value; }
        remove { if (PreBattlerHud != null) PreBattlerHud.OnCharacterSelected -= value; }
    }

    public event Action<ICharacterInstance>? OnCharacterDeselect
    {
        add { if (PreBattlerHud != null) PreBattlerHud.OnCharacterDeselect += value; }
        remove { if (PreBattlerHud != null) PreBattlerHud.OnCharacterDeselect -= value; }
    }

    public RectTransform? UIBarsArea => PreBattlerHud?.UIBarsArea;

    public void Show() => PreBattlerHud?.Show();
    public void Hide() => PreBattlerHud?.Hide();

    public void UpdateView(IBattleLevel battleLevel, IEnumerable<long> selectedCharacters, int slotsCount, List<ICharacterInstance> enemies,
        IReadOnlyDictionary<int, ICharacterInstance> allies) =>
        PreBattlerHud?.UpdateView(battleLevel, selectedCharacters, slotsCount, enemies, allies);

    public void ClearAllSelection() => PreBattlerHud?.ClearAllSelection();
}
