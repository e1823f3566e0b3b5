using Orv.AbilityService.Abstractions;
using Orv.AssetsManager.Abstractions;
using Orv.BattlerFramework;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattleService.Abstractions;
using Orv.BattleService.Runtime.BattleView;
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.GachaSystem.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.Layers;
using Orv.Ui.Runtime.Windows;
using View = Orv.BattleService.Runtime.BattleView.BattleView;

namespace Orv.BattlerPlayground;

/// <summary>Which battle level the battle test scene opens; whoever opens the scene sets it first.</summary>
public sealed class BattlePlaygroundOptions
{
    public int BattlerLevel { get; set; } = 1;
}

/// <summary>
/// Opens one battle level in the battle test scene once the game's hero, skill and battle services are ready. Its
/// binding step gives the scene's own container the three fakes (window manager, gacha, tutorial), so that code of the
/// scene asking for them is answered without touching the game's own bindings.
/// </summary>
public sealed class PlaygroundInstaller : Component
{
    private IAbilityService _abilities = null!;
    private ICharacterService _characters = null!;
    private IBattleService _battles = null!;
    private bool _entered;

    /// <summary>The id of the battle level the scene opens.</summary>
    public int BattlerLevel { get; set; } = 1;

    /// <summary>The scene's state, which enters the level (set by the scene's builder).</summary>
    public PlaygroundState? State { get; set; }

    /// <summary>The scene's hero builder (set by the scene's builder).</summary>
    public HeroBuilder? HeroBuilder { get; set; }

    /// <summary>
    /// Binds the three fakes in the scene's container; run before the scene's other objects are made. The content
    /// manager and the UI layers manager come from the application context, whose services the boot binds in the
    /// world's container.
    /// </summary>
    public static void InstallBindings(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var container = scene.Container;
        container.BindInstance<IWindowManager>(new FakeWindowManager());
        container.BindInstance<IGachaSystem>(new FakeGatchaSystem());
        container.BindInstance<ITutorialSystem>(new FakeTutorialSystem());
    }

    public void Inject(IAbilityService abilities, ICharacterService characters, IBattleService battles)
    {
        _abilities = abilities;
        _characters = characters;
        _battles = battles;
    }

    /// <summary>Skills initialised, hero instances made and battle levels joined.</summary>
    public bool AllInitialized =>
        _abilities.Status == ServiceStatus.Initialized && _characters.Status == CharacterServiceStatus.InstancesInitialized && _battles.Status == ServiceStatus.Initialized;

    protected override void Update()
    {
        if (_entered || !AllInitialized) return;
        _entered = true;
        AddNewCharacter();
        State?.Enter(BattlerLevel);
    }

    /// <summary>Asks the scene's hero builder for a new hero; it builds nothing yet.</summary>
    public void AddNewCharacter() => HeroBuilder?.AddNewHero();
}

/// <summary>
/// The squad-battle game state stripped for the battle test scene: no scene loading, windows, analytics or pause. It
/// places, starts and steps one battle of the scene's battle view, logs what the game would open at its end and goes
/// back to the placement, whose back button leaves the scene.
/// </summary>
public sealed class PlaygroundState : Component
{
    public const float START_DELAY = 2.0f;
    public const float DEFAULT_TIMESCALE = 1.0f;

    private IBattleService _battleService = null!;
    private ICharacterService _characterService = null!;
    private IBattleConfigFactory _configs = null!;
    private IBattleCoreFactory _cores = null!;
    private IMissionSystem? _missionSystem;
    private IAssetsManager _assetsManager = null!;
    private IUILayersManager _uiLayersManager = null!;
    private IWindowManager _windowManager = null!;
    private IBattleCore? _battleCore;
    private View _view = null!;
    // The view once the state has used it: leaving lets go only of a view it used.
    private View? _battleView;
    private Tween? _runBattle;
    private IBattleMission? _mission;
    private IBattleLevel? _battleLevel;
    private bool _subscribed;

    /// <summary>The scene's hero builder, which fills the squad's free slots (set by the scene's builder; none leaves the level as it is).</summary>
    public HeroBuilder? HeroBuilder { get; set; }

    /// <summary>The battle view is the one the scene's builder bound in the scene's container. The test scene boots only
    /// the modules a squad battle needs, so there is no mission system unless the scene was opened from a game that has
    /// one; without it no mission is linked and a won battle only logs what the game would open.</summary>
    public void Inject(IBattleService battleService, ICharacterService characterService, IBattleConfigFactory configs, IBattleCoreFactory cores,
        Optional<IMissionSystem> missionSystem, IAssetsManager assetsManager, IUILayersManager uiLayersManager, IWindowManager windowManager, View battleView)
    {
        _view = battleView;
        _battleService = battleService;
        _characterService = characterService;
        _configs = configs;
        _cores = cores;
        _missionSystem = missionSystem.Value;
        _assetsManager = assetsManager;
        _uiLayersManager = uiLayersManager;
        _windowManager = windowManager;
    }

    public IBattleCore? BattleCore => _battleCore;
    public View BattleView => _battleView ??= _view;
    public IBattleLevel? BattleLevel => _battleLevel;

    /// <summary>The exit button was pressed: whoever opened the scene takes the player back.</summary>
    public event Action? Exited;

    public void Enter(long battleId)
    {
        _battleLevel = _battleService.GetBattleLevel(battleId);
        if (_battleLevel == null)
        {
            Debugger.LogError(string.Format("Battle level {0} not found", battleId));
            return;
        }
        if (_missionSystem?.CurrentMission is IBattleMission mission && ReferenceEquals(mission.Battle, _battleLevel))
        {
            _mission = mission;
            _mission.OnMissionComplete += OnMissionComplete;
        }
        var view = BattleView;
        if (HeroBuilder is { } builder) _battleLevel = builder.BuildSquad(_battleLevel, _characterService);
        Subscribe(view, true);
        view.Initialize(_characterService, _assetsManager, _uiLayersManager, _windowManager);
        view.StartPositionCharacters(_battleLevel);
    }

    private void Subscribe(View view, bool value)
    {
        if (_subscribed == value) return;
        _subscribed = value;
        if (value)
        {
            view.OnStartButtonClicked += OnStartButtonClicked;
            view.OnExitButtonClicked += OnExitButtonClicked;
            view.OnPauseButtonClicked += PauseMission;
            view.OnAbilityButtonClicked += OnAbilityButtonClicked;
        }
        else
        {
            view.OnStartButtonClicked -= OnStartButtonClicked;
            view.OnExitButtonClicked -= OnExitButtonClicked;
            view.OnPauseButtonClicked -= PauseMission;
            view.OnAbilityButtonClicked -= OnAbilityButtonClicked;
        }
    }

    private void OnStartButtonClicked(IReadOnlyDictionary<int, long> playerPositions, IReadOnlyDictionary<int, long> enemyPositions)
    {
        var view = BattleView;
        if (playerPositions.Count == 0 || _battleLevel == null) return;
        var config = _configs.Create(view.PositionedLevel ?? _battleLevel, playerPositions, enemyPositions, false, true);
        config.SetFrameTime(TimeSpan.FromMilliseconds(Math.Round(World.Time.FixedDeltaTime * 1000.0, MidpointRounding.AwayFromZero)));
        config.SetRandomSeed(Random.Shared.Next(0, int.MaxValue));
        var core = _cores.Create(config);
        _battleCore = core;
        core.OnStateChanged += OnBattleStateChanged;
        view.BindToCore(core);
        view.StopPositionCharacters();
        view.StartBattle();
        _runBattle?.Kill();
        _runBattle = World.Tweens().DelayedCall(START_DELAY, core.Run);
    }

    protected override void FixedUpdate()
    {
        if (_battleCore is not { State: BattleState.Running } core) return;
        core.MoveNextFrame();
        BattleView.UpdateView(core.LifeTime);
    }

    private async void OnBattleStateChanged()
    {
        var core = _battleCore;
        var view = BattleView;
        if (core == null) return;
        var state = core.State;
        if (state == BattleState.Running)
        {
            view.LinkBattleObjects(core.BattleObjects);
            return;
        }
        if (state is not (BattleState.HostWin or BattleState.HostLose or BattleState.TimeIsUp)) return;
        core.OnStateChanged -= OnBattleStateChanged;
        view.UnbindFromCore();
        view.StopBattle();
        await view.WaitAnimationsEnd();
        if (!ReferenceEquals(core, _battleCore)) return;
        if (state == BattleState.HostWin && _mission != null) _mission.CompleteMission();
        else if (state == BattleState.HostWin) OpenMissionCompleteWindow();
        else OpenMissionLoseWindow();
        PlaceAgain();
    }

    /// <summary>Back to the placement of the same level, for another try or the way out.</summary>
    private void PlaceAgain()
    {
        _battleCore = null;
        World.Time.TimeScale = DEFAULT_TIMESCALE;
        if (_battleLevel == null) return;
        var view = BattleView;
        view.Deinitialize();
        view.StartPositionCharacters(_battleLevel);
    }

    private void OnMissionComplete(IMission mission) => OpenMissionCompleteWindow();

    private void OnAbilityButtonClicked(IBattleFighter owner, IBattleSkill ability) => _battleCore?.InjectAbilityUse(owner.Id, ability.Type);

    private void OnExitButtonClicked()
    {
        Debugger.Log("Exit button clicked");
        Exited?.Invoke();
    }

    private void PauseMission() => Debugger.Log("Pause mission");

    private static void OpenMissionCompleteWindow() => Debugger.Log("Open mission complete window");

    private static void OpenMissionLoseWindow() => Debugger.Log("Open mission lose window");

    public void Exit()
    {
        World.Time.TimeScale = DEFAULT_TIMESCALE;
        if (_battleCore != null) _battleCore.OnStateChanged -= OnBattleStateChanged;
        _battleCore = null;
        _runBattle?.Kill();
        _runBattle = null;
        if (_mission != null)
        {
            _mission.OnMissionComplete -= OnMissionComplete;
            _mission = null;
        }
        if (_battleView == null) return;
        Subscribe(_battleView, false);
        _battleView.Deinitialize();
    }

    /// <summary>The scene goes: its objects go with it, so only the listeners and the pending start are let go.</summary>
    protected override void OnDestroy()
    {
        if (_battleCore != null) _battleCore.OnStateChanged -= OnBattleStateChanged;
        _battleCore = null;
        _runBattle?.Kill();
        if (_mission != null) _mission.OnMissionComplete -= OnMissionComplete;
        _mission = null;
        if (_battleView != null && !_battleView.IsDestroying) Subscribe(_battleView, false);
    }
}

/// <summary>
/// Builds the test squad of the battle test scene: the player slots that neither the level's allies nor the player's
/// own heroes can fill get lent heroes of the playable templates the player does not hold (at the builder's level and
/// stars, fixed on their slots), so that a level can be tried with a full squad. Its attack settings make nothing yet.
/// </summary>
public sealed class HeroBuilder : Component
{
    public const string BATTLE_CHARCTER_PREFIX = "BattleCharacter_";
    public const int HERO_ID = 99;
    public const string HERO_CLASS = "bruiser";
    public const int RARITY_ID = 3;
    public const int SquadSize = 5;

    public BattleCharacterPresenter? Character { get; set; }
    public int Level { get; set; } = 1;
    public int StarCount { get; set; }
    public int StarSegmentsCount { get; set; }
    public Attack? DefaultAttack { get; set; }
    public Attack? UltraAttack { get; set; }

    public void Init(ICharacterService characterService, IAbilityService abilityService) { }

    public void AddNewHero() { }

    /// <summary>The level as the scene plays it: the same level, with lent heroes on the slots left free (from slot 5 down).</summary>
    public IBattleLevel BuildSquad(IBattleLevel level, ICharacterService characters)
    {
        var own = characters.GetPlayableInstances().Where(h => !level.HiddenHeroes.Contains(h.Id)).ToList();
        var need = SquadSize - level.Allies.Count - own.Count;
        if (need <= 0) return level;
        var held = own.Select(h => h.Template.Id).ToHashSet();
        var templates = characters.GetPlayableTemplates().Where(t => !held.Contains(t.Id)).Select(t => t.Id).ToList();
        if (templates.Count == 0) return level;
        var allies = new Dictionary<int, IBattleAllyCharacter>();
        foreach (var (slot, ally) in level.Allies) allies[slot] = ally;
        for (var slot = SquadSize; slot >= 1 && need > 0; slot--)
        {
            if (allies.ContainsKey(slot)) continue;
            allies[slot] = new LentHero(templates[need % templates.Count], Level, StarCount, StarSegmentsCount);
            need--;
        }
        return new SquadLevel(level, allies);
    }

    private sealed record LentHero(long Id, int Level, int StarLevel, int StarSegment) : IBattleAllyCharacter
    {
        public int SkillLevel => 1;
        public bool IsLockPreBattle => true;
    }

    private sealed class SquadLevel(IBattleLevel level, IReadOnlyDictionary<int, IBattleAllyCharacter> allies) : IBattleLevel
    {
        public long Id => level.Id;
        public Orv.Reward.Abstractions.IRewards Reward => level.Reward;
        public IBattleLocation? Location => level.Location;
        public TimeSpan DeadlineTimeout => level.DeadlineTimeout;
        public IBattleUser EnemyUser => level.EnemyUser;
        public IReadOnlyDictionary<int, IBattleNonPlayableCharacter> Enemies => level.Enemies;
        public IReadOnlyDictionary<int, IBattleAllyCharacter> Allies => allies;
        public IReadOnlyCollection<long> HiddenHeroes => level.HiddenHeroes;
    }
}

/// <summary>Settings of one test attack (cooldown, timing, range, cone, targets, projectile, splash); it makes no ability yet.</summary>
public sealed class Attack : Component
{
    public const int ABILITY_DEFAULT = 1;
    public const int ABILITY_ULTRA = 2;

    private IAbilityService? _abilityService;

    public float Cooldown { get; set; }
    public float Duration { get; set; } = 1f;
    public float HitStartTime { get; set; } = 0.6f;
    public float HitIntervalTime { get; set; }
    public int HitCount { get; set; } = 1;
    public float Range { get; set; } = 3f;
    public float ConeAngle { get; set; } = 140f;
    public AbilityTargetFilterType TargetType { get; set; } = AbilityTargetFilterType.LiveEnemies;
    public AbilityTargetSortType TargetSort { get; set; } = AbilityTargetSortType.Closest;
    public AbilityTargetSourceType TargetSource { get; set; } = AbilityTargetSourceType.Self;
    public float ProjectileSpeed { get; set; }
    public float SplashDamageRadius { get; set; } = 3f;
    public IAbilityService? AbilityService => _abilityService;

    public void Init(IAbilityService abilityService) => _abilityService = abilityService;

    public void CreateAttack(long heroId, bool ultra) { }
}
