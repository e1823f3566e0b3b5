/*
 * Carries one battle scene from placing the squad to clearing the field, with the stages passing
 * their results on through the view's fields. Inject has to run before Initialize, which builds
 * the HUD services from what was injected, and StartPositionCharacters then spawns the enemies and
 * opens the pre-battle HUD. The start press stores a slot-to-id map and raises an event,
 * StopPositionCharacters collects the spawned presenters, and LinkBattleObjects joins both with
 * the simulation's units by id. StopBattle detaches the mediator and HUD, while Deinitialize also
 * removes the characters and prepares a selector for the next placement.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Orv.AddressablesSystem.Abstractions;
using Orv.AssetsManager.Abstractions;
using Orv.BattlerFramework;
using Orv.BattleService.Abstractions;
using Orv.BattleService.Runtime.BattleView.Events;
using Orv.BattleService.Runtime.BattleView.Finisher;
using Orv.BattleService.Runtime.BattleView.UI;
using Orv.BattleView.Abstractions;
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.GachaSystem.Abstractions;
using Orv.MechanicUnlocking.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.Tools.FloatTextManager.Runtime;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.Layers;
using Orv.Ui.Runtime.Windows;

namespace Orv.BattleService.Runtime.BattleView;

/// <summary>
/// Runs the battle scene for the squad battle state: the placement (enemies on their spots, the player's heroes on the
/// pots, the pre-battle HUD), the squad handed over at the start, the binding to the simulation the state builds, the
/// mediators that replay the simulation's events on the presenters, the battle HUD, and the wait for the closing
/// animations. It is also the scene's presenter provider.
/// </summary>
public sealed class BattleView : Component, IService, IPresenterProvider, IBattleView
{
    /// <summary>
    /// Seconds that WaitAnimationsEnd waits when no finisher cutscene is playing.
    /// </summary>
    public const float COMPLETE_DELAY = 3.0f;
    public const string NoHudError = "BattlerHUDController must be initialized before battle start";

    private ICharacterService? _characterService;
    private IAssetsManager? _assetsManager;
    private IUILayersManager? _uiLayers;
    private IWindowManager? _windowManager;
    private ILocalizationService _localization = null!;
    private IMechanicUnlockService _mechanicUnlocks = null!;
    private IGachaSystem _gacha = null!;
    private ITutorialSystem _tutorial = null!;
    private BattlePlacementCache _placementCache = null!;
    private IBattleLevel? _battleLevel;
    private PositionedBattleLevel? _positionedLevel;
    private BattleCharactersSelector? _charactersSelector;
    /// <summary>
    /// Keyed by character id and replaced as a whole from the instantiator by
    /// StopPositionCharacters, UpdateCharacterViews and AddNewPlayerCharacter. Don't hold on to the
    /// dictionary across those calls, because the field may then point to another one.
    /// </summary>
    private Dictionary<long, BattleObjectPresenter> _battleObjectPresenters = new();
    /// <summary>
    /// Slot to hero id, as the selector reported it at the last start press. LinkBattleObjects
    /// searches it by value to find the slot of a unit.
    /// </summary>
    private Dictionary<int, long> _playerSlots = new();
    private readonly Dictionary<int, long> _enemySlots = new();
    /// <summary>
    /// Enemies created for the placement. The view has to hand them back to the character service,
    /// which Deinitialize does by id.
    /// </summary>
    private readonly List<ICharacterInstance> _enemyInstances = new();
    /// <summary>
    /// Ally instances by level slot, including allies that are not locked and so are not put on a
    /// pot by StartPositionCharacters.
    /// </summary>
    private readonly Dictionary<int, ICharacterInstance> _allySlots = new();
    private BattleEventMediator? _eventMediator;
    private FinisherMediator? _finisherMediator;
    private IBattleCore? _battleCore;
    /// <summary>
    /// Held apart from the core so that the handler is removed from the very object it was added
    /// to. Null means that nothing is subscribed.
    /// </summary>
    private IUltraFreeze? _freeze;
    /// <summary>
    /// Characters that joined after the placement. They count towards the player's power and are
    /// removed from the character service by Deinitialize.
    /// </summary>
    private readonly List<ICharacterInstance> _runtimeAddedCharacters = new();
    private bool _hudSubscribed;
    /// <summary>
    /// The selector whose methods the pre-battle HUD calls at present, or null when the handlers
    /// are not attached. It doubles as the guard against subscribing twice.
    /// </summary>
    private BattleCharactersSelector? _preHudSelector;

    public SceneObject? PreBattleCamera { get; set; }
    public SceneObject? BattleCamera { get; set; }
    public List<BattlePotView> PlayerPots { get; set; } = new();
    public List<Transform> EnemyCharactersPositions { get; set; } = new();
    public BattleCharactersInstantiator? CharactersInstantiator { get; set; }
    public BattleObjectUIBarDirector? UIBarsDirector { get; set; }
    public FinisherPlayer? FinisherPlayer { get; set; }
    public BattlerScreenFader? ScreenFader { get; set; }
    public BattlerHUDController? BattleHud { get; set; }
    public PreBattlerHUDController? PreBattleHud { get; set; }

    public ISquadPicker? SquadPicker => PreBattleHud;
    public IFloatTextManager? FloatTextManager { get; set; }
    public IBattlePortraits? Portraits { get; set; }

    public event Action<IReadOnlyDictionary<int, long>, IReadOnlyDictionary<int, long>>? OnStartButtonClicked;
    public event Action? OnPauseButtonClicked;
    public event Action? OnExitButtonClicked;
    public event Action<IBattleFighter, IBattleSkill>? OnAbilityButtonClicked;

    public IBattleLevel? PositionedLevel => _positionedLevel;
    public IBattleLevel? BattleLevel => _battleLevel;
    public BattleCharactersSelector? Selector => _charactersSelector;
    public BattleEventMediator? EventMediator => _eventMediator;
    public FinisherMediator? FinisherMediator => _finisherMediator;
    public IReadOnlyDictionary<int, long> PlayerSlots => _playerSlots;
    public IReadOnlyDictionary<int, long> EnemySlots => _enemySlots;
    public IReadOnlyList<ICharacterInstance> EnemyInstances => _enemyInstances;
    public IReadOnlyDictionary<int, ICharacterInstance> AllySlots => _allySlots;
    public IBattleCore? BattleCore => _battleCore;

    /// <summary>The squad's last arrangement in this game, which the selectors of its placements share.</summary>
    public BattlePlacementCache PlacementCache => _placementCache;

    /// <summary>The placement is on: the squad picker shows and the pots take heroes.</summary>
    public bool IsPlacing => _positionedLevel != null && PreBattleHud?.PreBattlerHud is { } hud && hud.SceneObject.ActiveSelf;

    /// <summary>A battle is bound to the view (from the start press to its end).</summary>
    public bool IsFighting => _battleCore != null;

    /// <summary>
    /// Refilled on each fighting frame, which spares a new list per frame.
    /// </summary>
    private readonly List<BattleObjectPresenter> _standing = new();

    /// <summary>While the fight runs, the living fighters keep apart on screen (see <see cref="FighterSpacing"/>).</summary>
    protected override void LateUpdate()
    {
        if (!IsFighting) return;
        _standing.Clear();
        foreach (var presenter in _battleObjectPresenters.Values)
        {
            // Dead, disappearing or inactive characters are left out, so they take no part in the
            // spacing of those still standing.
            if (presenter is BattleCharacterPresenter { IsDead: false, IsDestroying: false } fighter && fighter.SceneObject.ActiveInHierarchy)
                _standing.Add(fighter);
        }
        FighterSpacing.Step(_standing, World.Time.DeltaTime);
    }

    /// <summary>The services of the HUDs that every scene has.</summary>
    public void Inject(ILocalizationService localization, IMechanicUnlockService mechanicUnlocks, IGachaSystem gachaSystem, ITutorialSystem tutorialSystem,
        BattlePlacementCache placementCache)
    {
        _placementCache = placementCache;
        _localization = localization;
        _mechanicUnlocks = mechanicUnlocks;
        _gacha = gachaSystem;
        _tutorial = tutorialSystem;
    }

    /// <summary>
    /// May run again: the former selector is disposed before its replacement is made. The
    /// collaborators filled with ??= keep a value that was set earlier.
    /// </summary>
    public void Initialize(ICharacterService characterService, IAssetsManager assetsManager, IUILayersManager uiLayersManager, IWindowManager? windowManager)
    {
        _windowManager = windowManager;
        _characterService = characterService;
        _assetsManager = assetsManager;
        _uiLayers = uiLayersManager;
        _charactersSelector?.Dispose();
        // The new selector gets the shared placement cache, so the remembered arrangement does not
        // depend on the lifetime of one selector.
        _charactersSelector = new BattleCharactersSelector(characterService, PlayerPots, CharactersInstantiator, PlacementCache);
        if (UIBarsDirector != null) UIBarsDirector.TutorialSystem ??= _tutorial;
        if (CharactersInstantiator != null)
        {
            CharactersInstantiator.FloatTextManager ??= FloatTextManager;
            CharactersInstantiator.PresenterProvider ??= this;
            // Prewarming comes after the number manager and presenter provider are filled in, so
            // the instantiator already has both when it starts.
            CharactersInstantiator.PrewarmCharacters(characterService, assetsManager);
        }
        if (FinisherPlayer != null) FinisherPlayer.FloatTextManager ??= FloatTextManager;
        var hud = new BattleHudServices(_localization, assetsManager, _mechanicUnlocks, uiLayersManager.HintsLayer, characterService, Portraits);
        PreBattleHud?.PreBattlerHud?.Init(new PreBattleHudServices(hud, _windowManager, _gacha, _tutorial));
        BattleHud?.BattlerHud?.Init(hud);
    }

    /// <summary>
    /// Needs Initialize first: without the character service no enemy or ally is created, and
    /// without a selector no hero is placed. The steps run from start points to enemies, allies,
    /// selector and finally HUD, since the later ones read what the earlier ones filled.
    /// </summary>
    public void StartPositionCharacters(IBattleLevel level)
    {
        _battleLevel = level;
        _positionedLevel = new PositionedBattleLevel(level);
        // List indexes start at 0 and position ids at 1, so three spots write ids 1, 2 and 3. A
        // level without a location has no PositionedLocation, and the writes are then skipped.
        for (var i = 0; i < EnemyCharactersPositions.Count; i++)
            _positionedLevel.PositionedLocation?.UpdateEnemyPositions(i + 1, EnemyCharactersPositions[i].Position.ToSimulationVector3());
        for (var i = 0; i < PlayerPots.Count; i++)
            _positionedLevel.PositionedLocation?.UpdatePlayerPositions(i + 1, PlayerPots[i].StandingPoint.Position.ToSimulationVector3());
        _enemySlots.Clear();
        // The bars' area is switched before the enemies are added below; StartBattle later
        // switches it to the battle HUD's area.
        if (PreBattleHud?.UIBarsArea is { } preArea) UIBarsDirector?.SetUIBarsArea(preArea);
        var characters = _characterService;
        if (characters != null)
        {
            foreach (var (slot, enemy) in level.Enemies)
            {
                // An enemy that the service cannot create is skipped entirely: it gets no slot,
                // adds no power and is not passed on at the start press.
                if (!characters.TryCreateCharacterInstance(false, enemy.Id, enemy.Level, enemy.StarLevel, enemy.StarSegment, enemy.SkillLevel, out var instance) || instance == null) continue;
                _enemyInstances.Add(instance);
                _enemySlots[slot] = instance.Id;
                // Slots are 1-based. With five spots, slot 5 uses index 4, while slot 6 gets no
                // character in the scene yet stays in the slot map and in the enemy power.
                if (slot >= 1 && slot <= EnemyCharactersPositions.Count)
                {
                    var spot = EnemyCharactersPositions[slot - 1];
                    CharactersInstantiator?.AddCharacter(instance, spot.Position, spot.Rotation, playerSide: false);
                }
            }
            // This pass creates the instances alone. Placing them is left to the selector below,
            // and the HUD receives the whole map.
            foreach (var (slot, ally) in level.Allies)
            {
                if (characters.TryCreateCharacterInstance(false, ally.Id, ally.Level, ally.StarLevel, ally.StarSegment, ally.SkillLevel, out var instance) && instance != null)
                    _allySlots[slot] = instance;
            }
        }
        var selector = _charactersSelector;
        if (selector != null)
        {
            selector.Reset();
            // Allies locked before battle go to the selector ahead of the cached squad, so they
            // are already set when the remembered heroes are restored. An ally whose instance
            // could not be created is passed over.
            foreach (var (slot, ally) in level.Allies)
            {
                if (ally.IsLockPreBattle && _allySlots.TryGetValue(slot, out var instance)) selector.SetAllyCharacter(instance, slot);
            }
            selector.SetCachedCharacters(level.HiddenHeroes);
        }
        foreach (var pot in PlayerPots) pot.SceneObject.SetActive(true);
        // Comes after the selector has been filled, because the HUD's initial selection is read
        // from the characters on the pots.
        ShowPreBattleHud();
        PreBattleCamera?.SetActive(true);
        BattleCamera?.SetActive(false);
        BattleLog.Info(World, "Placement of battle level " + level.Id);
    }

    private void ShowPreBattleHud()
    {
        var hud = PreBattleHud;
        if (hud == null || _battleLevel == null) return;
        // Empty pots are filtered out, so the list can be shorter than the pot count passed beside
        // it.
        var selected = PlayerPots.Where(p => p.Character != null).Select(p => p.Character!.Id).ToList();
        hud.UpdateView(_battleLevel, selected, PlayerPots.Count, _enemyInstances, _allySlots);
        // A second call without a hide in between refreshes and shows the HUD but attaches no
        // second set of handlers, which would otherwise handle one press twice.
        if (_preHudSelector == null && _charactersSelector is { } selector)
        {
            _preHudSelector = selector;
            hud.OnStartButtonClicked += HandleStartButtonClick;
            hud.OnBackButtonClicked += HandleBackButtonClick;
            hud.OnAutoDeployed += selector.SetAutoDeployedCharacters;
            hud.OnCharacterSelected += selector.SetCharacter;
            hud.OnCharacterDeselect += selector.RemoveCharacter;
        }
        hud.Show();
    }

    /// <summary>
    /// Reached from the back button, from StopPositionCharacters and from Deinitialize. A repeated
    /// call finds no remembered selector, so it detaches nothing and merely hides the HUD again.
    /// </summary>
    private void HidePreBattleHud()
    {
        var hud = PreBattleHud;
        if (hud == null) return;
        // The handlers are those of the selector that was subscribed, whichever selector the view holds now.
        if (_preHudSelector is { } selector)
        {
            _preHudSelector = null;
            hud.OnStartButtonClicked -= HandleStartButtonClick;
            hud.OnBackButtonClicked -= HandleBackButtonClick;
            hud.OnAutoDeployed -= selector.SetAutoDeployedCharacters;
            hud.OnCharacterSelected -= selector.SetCharacter;
            hud.OnCharacterDeselect -= selector.RemoveCharacter;
        }
        hud.Hide();
    }

    /// <summary>
    /// The map is stored before the check, so a press with no heroes leaves it empty and raises no
    /// event. The placement itself stays open here; closing it is the work of
    /// StopPositionCharacters.
    /// </summary>
    public void HandleStartButtonClick()
    {
        _playerSlots = _charactersSelector?.GetPositions() ?? new Dictionary<int, long>();
        if (_playerSlots.Count == 0) return;
        // Both squads are logged in slot order as slot:id pairs, for example "1:501, 2:502 against
        // 1:901".
        BattleLog.Info(World, "Start: squad " + string.Join(", ", _playerSlots.OrderBy(p => p.Key).Select(p => p.Key + ":" + p.Value))
            + " against " + string.Join(", ", _enemySlots.OrderBy(p => p.Key).Select(p => p.Key + ":" + p.Value)));
        OnStartButtonClicked?.Invoke(_playerSlots, _enemySlots);
    }

    /// <summary>
    /// The HUD is hidden and its handlers are removed before the event goes out, so listeners run
    /// with the placement already detached.
    /// </summary>
    public void HandleBackButtonClick()
    {
        HidePreBattleHud();
        OnExitButtonClicked?.Invoke();
    }

    /// <summary>
    /// Has to run before LinkBattleObjects and StartBattle, which work on the presenters gathered
    /// here. With no instantiator the map is empty and GetPresenter finds nobody.
    /// </summary>
    public void StopPositionCharacters()
    {
        _battleObjectPresenters = CharactersInstantiator?.GetCharacters() ?? new Dictionary<long, BattleObjectPresenter>();
        HidePreBattleHud();
    }

    /// <summary>
    /// Selected heroes plus those who joined later: 1200 and 900 on the pots with a newcomer of 300
    /// give 2400. A missing selector counts as 0.
    /// </summary>
    public int GetPlayerPower() =>
        (_charactersSelector?.GetCharacters().Sum(c => c.Power) ?? 0) + _runtimeAddedCharacters.Sum(c => c.Power);

    /// <summary>
    /// Includes enemies whose slot has no spot in the scene, since it sums the created instances.
    /// </summary>
    public int GetEnemyPower() => _enemyInstances.Sum(c => c.Power);

    /// <summary>
    /// The core is stored first, so IsFighting becomes true even when the core has no freeze
    /// component; in that case the error is logged and ultras do not reach the screen fader.
    /// </summary>
    public void BindToCore(IBattleCore core)
    {
        _battleCore = core;
        _freeze = core.UltraFreeze;
        if (_freeze == null)
        {
            Debugger.LogError("Can't find UltraAttackFreezeComponent");
            return;
        }
        _freeze.AllFrozenExcept += OnAllFrozenExcept;
    }

    /// <summary>
    /// An id without a presenter skips the fader, while the log line is still written.
    /// </summary>
    private void OnAllFrozenExcept(IBattleFighter character, TimeSpan duration)
    {
        var presenter = GetPresenter(character.Id);
        if (presenter != null) ScreenFader?.SetHero(presenter, duration, UltraNameKey(presenter));
        BattleLog.Info(World, "Ultra of " + character.Id + " freezes the field for " + duration.TotalSeconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " s");
    }

    /// <summary>The name of the hero's ultra as its skill page writes it; the kind's title for one without a written name.</summary>
    public string UltraNameKey(BattleObjectPresenter presenter)
    {
        // The key stays null for a presenter that is not a character, for one with no instance,
        // and for an instance with no ultra among its abilities.
        var key = presenter is BattleCharacterPresenter { CharacterInstance: { } instance }
                  && instance.Abilities.TryGetValue(Orv.BattlerFramework.InputModels.Enums.AbilityType.Ultra, out var ultra) ? ultra.Template.Locale : null;
        // An empty key, or one the localization does not know, also falls back to the kind's
        // title, so the caller gets a key that is not empty.
        return key is { Length: > 0 } && _localization != null && _localization.HasIdent(key) ? key : UltraKindKey;
    }

    /// <summary>The title of the ultra kind of skill.</summary>
    public const string UltraKindKey = "HERO_ability_type_ultra";

    /// <summary>
    /// Clearing the core makes IsFighting false, which also stops the spacing done in LateUpdate.
    /// </summary>
    public void UnbindFromCore()
    {
        if (_freeze == null) Debugger.LogError("Can't find UltraAttackFreezeComponent");
        else _freeze.AllFrozenExcept -= OnAllFrozenExcept;
        _freeze = null;
        _battleCore = null;
    }

    /// <summary>
    /// Expects StopPositionCharacters to have filled the presenters, as they are switched to battle
    /// mode here. A missing battle HUD is logged, and the cameras and the opening effect still go
    /// ahead.
    /// </summary>
    public void StartBattle()
    {
        foreach (var pot in PlayerPots) pot.SceneObject.SetActive(false);
        var hud = BattleHud;
        if (hud?.BattlerHud?.UIBarsArea is { } area) UIBarsDirector?.SetUIBarsArea(area);
        foreach (var presenter in _battleObjectPresenters.Values) presenter.SetBattleMode();
        if (hud == null)
        {
            Debugger.LogError(NoHudError);
        }
        else
        {
            if (_battleLevel != null) hud.UpdateView(_battleLevel, GetPlayerPower(), GetEnemyPower());
            SubscribeHud(hud, true);
            hud.Show();
        }
        _uiLayers?.PlayVsEffect(1f);
        PreBattleCamera?.SetActive(false);
        BattleCamera?.SetActive(true);
        BattleLog.Info(World, "Battle started: power " + GetPlayerPower() + " against " + GetEnemyPower());
    }

    /// <summary>
    /// Compares the request with the present state and returns when they match, so starting or
    /// stopping twice neither doubles the handlers nor removes them again.
    /// </summary>
    private void SubscribeHud(BattlerHUDController hud, bool subscribe)
    {
        if (subscribe == _hudSubscribed) return;
        _hudSubscribed = subscribe;
        if (subscribe)
        {
            hud.OnAbilityButtonClicked += RaiseAbility;
            hud.OnPauseButtonClicked += RaisePause;
        }
        else
        {
            hud.OnAbilityButtonClicked -= RaiseAbility;
            hud.OnPauseButtonClicked -= RaisePause;
        }
    }

    private void RaiseAbility(IBattleFighter owner, IBattleSkill ability)
    {
        BattleLog.Info(World, "Ultra of " + owner.Id + " pressed");
        OnAbilityButtonClicked?.Invoke(owner, ability);
    }

    private void RaisePause() => OnPauseButtonClicked?.Invoke();

    /// <summary>
    /// Joins simulation units to presenters by id, so it relies on the slots from the start press
    /// and the presenters from StopPositionCharacters. Without a battle HUD it returns before any
    /// mediator is created.
    /// </summary>
    public void LinkBattleObjects(IEnumerable<IBattleUnit> objects)
    {
        var hud = BattleHud;
        if (hud == null)
        {
            Debugger.LogError(NoHudError);
            return;
        }
        foreach (var battleObject in objects)
        {
            if (!_battleObjectPresenters.TryGetValue(battleObject.Id, out var presenter)) continue;
            presenter.SetModel(battleObject);
            if (battleObject is not IBattleFighter character || presenter is not BattleCharacterPresenter characterPresenter) continue;
            // Finds the slot by its hero id: with slots 1:501 and 2:502, unit 502 gets slot 2. A
            // unit absent from the player's map, such as an enemy, stays at -1 and receives no
            // ability panel.
            var slot = -1;
            foreach (var (s, id) in _playerSlots)
            {
                if (id != battleObject.Id) continue;
                slot = s;
                break;
            }
            if (slot >= 0) hud.CreateAbilityPanel(slot, character, characterPresenter);
        }
        // Built first because the event mediator takes it as an argument. Both are made after the
        // loop, so the linked presenters already have their models.
        _finisherMediator = new FinisherMediator(_battleObjectPresenters.Values, FinisherPlayer, World.Time);
        _eventMediator = new BattleEventMediator(_battleObjectPresenters.Values, _finisherMediator, World.Time);
    }

    public void UpdateView(TimeSpan lifeTime) => BattleHud?.UpdateTimer(lifeTime);

    /// <summary>
    /// Also called by Deinitialize, so it must bear running twice and running when no battle was
    /// started. The mediator is unsubscribed even if there is no HUD.
    /// </summary>
    public void StopBattle()
    {
        _eventMediator?.Unsubscribe();
        var hud = BattleHud;
        if (hud == null) return;
        SubscribeHud(hud, false);
        hud.Hide();
    }

    /// <summary>
    /// A playing finisher cutscene is awaited to its own end; otherwise the fixed delay applies.
    /// The two waits are never added together.
    /// </summary>
    public async Task WaitAnimationsEnd()
    {
        if (FinisherPlayer is { IsCutscenePlaying: true } player)
        {
            await player.WaitForEnd();
            Debugger.Log("Animations have ended");
            return;
        }
        await World.Delay(TimeSpan.FromSeconds(COMPLETE_DELAY));
    }

    public void Deinitialize()
    {
        // The picker lets go of the selector of the placement that ends before the next placement's selector is made.
        HidePreBattleHud();
        // The replacement is made at once, so another placement can start without a new
        // Initialize. Before the first Initialize there is no character service, and the selector
        // stays null.
        _charactersSelector?.Dispose();
        _charactersSelector = null;
        if (_characterService != null) _charactersSelector = new BattleCharactersSelector(_characterService, PlayerPots, CharactersInstantiator, PlacementCache);
        _battleLevel = null;
        _positionedLevel = null;
        CharactersInstantiator?.Deinitialize();
        foreach (var presenter in _battleObjectPresenters.Values)
        {
            // Presenters already on their way out are left to finish; the others are destroyed
            // here.
            if (!presenter.IsDestroying) presenter.SceneObject.Destroy();
        }
        _battleObjectPresenters.Clear();
        // The service removes characters by id, and the ids come from these collections, so they
        // must be cleared after the removal and not before.
        if (_characterService != null)
        {
            foreach (var instance in _runtimeAddedCharacters) _characterService.RemoveNonPlayableCharacter(instance.Id);
            foreach (var instance in _enemyInstances) _characterService.RemoveNonPlayableCharacter(instance.Id);
            foreach (var instance in _allySlots.Values) _characterService.RemoveNonPlayableCharacter(instance.Id);
        }
        _runtimeAddedCharacters.Clear();
        _enemyInstances.Clear();
        _allySlots.Clear();
        StopBattle();
        FinisherPlayer?.Deinitialize();
        // Numbers still rising from the battle that ended would otherwise float over the next placement.
        FloatTextManager?.HideAllNumbers();
    }

    public void SetPauseState(bool value) => BattleHud?.SetPaused(value);

    /// <summary>
    /// Fetches the current presenters first, so characters added since the last fetch are refreshed
    /// as well. Presenters without an instance have nothing to refresh from and are skipped.
    /// </summary>
    public void UpdateCharacterViews()
    {
        if (CharactersInstantiator == null) return;
        _battleObjectPresenters = CharactersInstantiator.GetCharacters();
        foreach (var presenter in _battleObjectPresenters.Values)
        {
            if (presenter is BattleCharacterPresenter { CharacterInstance: not null } character) character.UpdateInstanceView();
        }
    }

    /// <summary>
    /// Brings a character into a fight already set up: it does for one unit what the placement,
    /// StartBattle and LinkBattleObjects do for the squad. The instance is recorded even if no
    /// presenter results, so Deinitialize still removes it.
    /// </summary>
    public void AddNewPlayerCharacter(IBattleUnit battleObject, ICharacterInstance character, Transform transform)
    {
        _runtimeAddedCharacters.Add(character);
        var presenter = CharactersInstantiator?.AddCharacter(character, transform.Position, transform.Rotation, battleObject.IsHostTeam);
        // Fetched again so that GetPresenter can find the newcomer; without an instantiator the
        // present map is kept.
        _battleObjectPresenters = CharactersInstantiator?.GetCharacters() ?? _battleObjectPresenters;
        if (presenter == null) return;
        presenter.SetBattleMode();
        presenter.SetModel(battleObject);
        // Lets the running mediator replay the newcomer's events. If no mediator exists yet,
        // LinkBattleObjects will build it from the map that already holds this presenter.
        _eventMediator?.Add(presenter);
        // The newcomer has no entry in the placement's slot map, so its panel is requested with
        // slot 0. Units that are not fighters get no panel.
        if (BattleHud == null) Debugger.LogError(NoHudError);
        else if (battleObject is IBattleFighter fighter) BattleHud.CreateAbilityPanel(0, fighter, presenter);
    }

    public void SetPriorityFinisher(long heroId) => _finisherMediator?.SetPriorityFinisher(heroId);

    /// <summary>
    /// Recomputes both powers, so calling it after AddNewPlayerCharacter makes the HUD show the
    /// newcomer's share.
    /// </summary>
    public void UpdateHud()
    {
        if (BattleHud == null)
        {
            Debugger.LogError(NoHudError);
            return;
        }
        if (_battleLevel != null) BattleHud.UpdateView(_battleLevel, GetPlayerPower(), GetEnemyPower());
        BattleHud.Show();
    }

    public void ResetSelection() => PreBattleHud?.ClearAllSelection();

    /// <summary>
    /// False means that there is no HUD view and the mode was not applied.
    /// </summary>
    public bool SetAutoMode(bool availability, bool value)
    {
        if (BattleHud?.View is not { } hud) return false;
        hud.SetAutoMode(availability, value);
        return true;
    }

    /// <summary>
    /// The result tells whether a view for the ability was found. Even when it is true, the button
    /// can be null, so callers should check it separately.
    /// </summary>
    public bool TryGetAbilityPanel(IBattleSkill ability, out SceneObject? panel, out SceneObject? button)
    {
        var view = BattleHud?.View?.FindAbilityView(ability);
        panel = view?.SceneObject;
        button = view?.Button?.SceneObject;
        return view != null;
    }

    /// <summary>
    /// A missing id is logged as an error and gives null, so callers have to handle null.
    /// </summary>
    public BattleObjectPresenter? GetPresenter(long characterId)
    {
        if (_battleObjectPresenters.TryGetValue(characterId, out var presenter)) return presenter;
        Debugger.LogError(string.Format("BattleObjectPresener #{0} not found", characterId), SceneObject);
        return null;
    }

    public IEnumerable<BattleObjectPresenter> GetAllPresenters() => _battleObjectPresenters.Values;

    /// <summary>The pots' standing points as a start-position block of the battle location table.</summary>
    public string GetPlayerCharactersPositions() =>
        PositionsBlock("playerCharacterStartPositions", PlayerPots.Select(p => p.StandingPoint.Position).ToList());

    /// <summary>The enemy spots as a start-position block of the battle location table.</summary>
    public string GetEnemyCharactersPositions() =>
        PositionsBlock("enemyCharacterStartPositions", EnemyCharactersPositions.Select(t => t.Position).ToList());

    /// <summary>
    /// Writes one entry per line with ids counted from 1: label "spots" and the single point (1, 0,
    /// 2.5) give "spots": then [ then {"Id":1,"X":1,"Y":0,"Z":2.5} then ], on four lines. The
    /// result is a fragment with a trailing comma, not a complete JSON document.
    /// </summary>
    public static string PositionsBlock(string label, IReadOnlyList<Vector3> positions)
    {
        var text = new StringBuilder();
        text.Append('"').Append(label).Append("\":\n[\n");
        for (var i = 0; i < positions.Count; i++)
        {
            var p = positions[i];
            // The serializer writes floats with a dot whatever the machine's culture, which keeps
            // a decimal comma from breaking the JSON. It throws on NaN or infinity.
            text.Append("{\"Id\":").Append(i + 1)
                .Append(",\"X\":").Append(JsonSerializer.Serialize(p.X))
                .Append(",\"Y\":").Append(JsonSerializer.Serialize(p.Y))
                .Append(",\"Z\":").Append(JsonSerializer.Serialize(p.Z)).Append('}');
            // The separator is left out after the last entry, as JSON allows no trailing comma
            // inside an array.
            if (i < positions.Count - 1) text.Append(',');
            text.Append('\n');
        }
        text.Append("],");
        return text.ToString();
    }

    /// <summary>
    /// Covers a scene destroyed while a battle is still bound: the freeze component may outlive the
    /// view and would otherwise keep calling its handler.
    /// </summary>
    protected override void OnDestroy()
    {
        _charactersSelector?.Dispose();
        if (_freeze != null) _freeze.AllFrozenExcept -= OnAllFrozenExcept;
    }
}

/// <summary>
/// A level as the battle is built from it: the same level with a location of its own that carries the start points of
/// the scene's spots and pots. Writing the points changes only the copy.
/// </summary>
public sealed class PositionedBattleLevel : IBattleLevel
{
    private readonly IBattleLevel _level;

    public PositionedBattleLevel(IBattleLevel level)
    {
        _level = level;
        // A level without a location keeps none, so code that writes start points has to allow for
        // null.
        PositionedLocation = level.Location == null ? null : new PositionedBattleLocation(level.Location);
    }

    public PositionedBattleLocation? PositionedLocation { get; }

    public long Id => _level.Id;
    public Orv.Reward.Abstractions.IRewards Reward => _level.Reward;
    /// <summary>
    /// Returns the same copy that PositionedLocation exposes, so points written there are seen by
    /// anyone reading the level through its interface.
    /// </summary>
    public IBattleLocation? Location => PositionedLocation;
    public TimeSpan DeadlineTimeout => _level.DeadlineTimeout;
    public IBattleUser EnemyUser => _level.EnemyUser;
    public IReadOnlyDictionary<int, IBattleNonPlayableCharacter> Enemies => _level.Enemies;
    public IReadOnlyDictionary<int, IBattleAllyCharacter> Allies => _level.Allies;
    public IReadOnlyCollection<long> HiddenHeroes => _level.HiddenHeroes;
}

/// <summary>A copy of a battle location whose start points can be set without touching the original.</summary>
public sealed class PositionedBattleLocation : IBattleLocation
{
    private readonly IBattleLocation _location;
    private readonly Dictionary<int, Vector3> _player;
    private readonly Dictionary<int, Vector3> _enemy;

    public PositionedBattleLocation(IBattleLocation location)
    {
        _location = location;
        // New dictionaries of struct values, so later writes do not reach the source location. Ids
        // that the scene does not write keep their configured points: with five configured and
        // three pots, 4 and 5 stay as they were.
        _player = new Dictionary<int, Vector3>(location.PlayerCharacterStartPositions);
        _enemy = new Dictionary<int, Vector3>(location.EnemyCharacterStartPositions);
    }

    public int Id => _location.Id;
    public string Label => _location.Label;
    public string SceneId => _location.SceneId;
    public IReadOnlyDictionary<int, Vector3> PlayerCharacterStartPositions => _player;
    public IReadOnlyDictionary<int, Vector3> EnemyCharacterStartPositions => _enemy;
    /// <summary>
    /// Adds the id or overwrites its point, with no check of the range. The view passes ids from 1
    /// upwards.
    /// </summary>
    public void UpdatePlayerPositions(int posId, Vector3 position) => _player[posId] = position;
    public void UpdateEnemyPositions(int posId, Vector3 position) => _enemy[posId] = position;
}
