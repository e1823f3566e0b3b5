using Orv.BattlerFramework.Ability;
using Orv.BattlerFramework.InputModels;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattlerFramework.InputModels.Objects;
using Orv.BattlerFramework.Services;

namespace Orv.BattlerFramework;

/// <summary>Marker of the services of one battle.</summary>
public interface IBattleService
{
}

public interface IBattleServiceLocator
{
    void Register<T>(T service) where T : class, IBattleService;
    T Get<T>() where T : class, IBattleService;
}

/// <summary>The services of one battle, by exactly the type they were registered under.</summary>
public sealed class BattleServiceLocator : IBattleServiceLocator
{
    /// <summary>The distance at which a character walking to its target stops.</summary>
    public const float AttackSafeDistance = 3f;

    private readonly Dictionary<Type, IBattleService> _services = new();

    public void Register<T>(T service) where T : class, IBattleService => _services[typeof(T)] = service;

    public T Get<T>() where T : class, IBattleService => (T)_services[typeof(T)];
}

/// <summary>Frame counter, remaining battle time and pause flag of one battle.</summary>
public sealed class BattleTimeline
{
    public BattleTimeline(TimeSpan frameTime, TimeSpan lifeTime)
    {
        FrameTime = frameTime;
        LifeTime = lifeTime;
    }

    public event Action? OnFrameChanged;

    public bool IsPaused { get; private set; }
    public uint CurrentFrame { get; private set; }

    /// <summary>Remaining battle time.</summary>
    public TimeSpan LifeTime { get; private set; }
    public TimeSpan FrameTime { get; }

    /// <summary>The simulated time at the end of the current frame.</summary>
    public TimeSpan TimeSinceStartup => new(FrameTime.Ticks * CurrentFrame);

    public void SetPause(bool value) => IsPaused = value;

    public void MoveNextFrame()
    {
        if (!IsPaused)
        {
            CurrentFrame++;
            LifeTime -= FrameTime;
        }
        OnFrameChanged?.Invoke();
    }
}

/// <summary>
/// One squad battle: a deterministic fixed-step simulation built from one configuration. The host calls
/// <see cref="Run"/> once and then <see cref="MoveNextFrame"/> once per step while the state is Running.
/// Each frame: wipe the turn requests, update the field, carry out the uses scheduled for this frame, run
/// the state machines, play the turn queue, then check whether the battle is over.
/// </summary>
public sealed class BattleCore : IBattleCore
{
    private BattleState _state;
    private readonly BattleConfigModel _config;
    private readonly BattleTimeline _timeline;
    private readonly BattleGameField _gameField;
    private readonly BattleServiceLocator _battleServiceLocator;
    private readonly TurnQueueService _turnQueueService;
    private Dictionary<uint, List<(long OwnerId, AbilityType Type)>>? _predefinedAbilities;
    private readonly BattleTeam? _hostTeam;
    private readonly Dictionary<int, BattleTeam> _teams = new();
    private readonly List<BattleTeam> _teamOrder = new();
    private bool _subscribed;
    private readonly BattleEventStream _events;

    public BattleCore(BattleConfigModel config)
    {
        _config = config;
        SetState(BattleState.Creating);
        _timeline = new BattleTimeline(config.FrameTime, config.LifeTime);
        _gameField = new BattleGameField();
        _events = new BattleEventStream(_timeline, _gameField);
        _battleServiceLocator = new BattleServiceLocator();
        var randomizer = new Services.Randomizer(config.RandomSeed);
        _battleServiceLocator.Register(randomizer);
        var filter = new ObjectFilter(_gameField, randomizer);
        _battleServiceLocator.Register(filter);
        var sorter = new ObjectSorter(_gameField, randomizer);
        _battleServiceLocator.Register(sorter);
        _battleServiceLocator.Register(new TargetSelectorService(filter, sorter));
        _battleServiceLocator.Register(new PathPlanner(_gameField));
        _battleServiceLocator.Register(new BattleBehaviorFactory(config.DefenceK));
        _turnQueueService = new TurnQueueService(_timeline, randomizer);
        _battleServiceLocator.Register(_turnQueueService);

        foreach (var teamConfig in config.Teams)
        {
            var team = new BattleTeam(teamConfig, teamConfig.Id == config.HostTeamId);
            foreach (var model in teamConfig.Characters)
            {
                var character = CreateCharacter(model, team);
                _gameField.Add(character);
                team.Add(character);
                _events.Watch(character);
            }
            _teams[teamConfig.Id] = team;
            _teamOrder.Add(team);
        }
        foreach (var teamConfig in config.Teams)
        {
            var team = _teams[teamConfig.Id];
            foreach (var opposite in teamConfig.OppositeTeamsId) team.AddOppositeTeam(_teams[opposite]);
            if (teamConfig.Id == config.HostTeamId) _hostTeam = team;
        }
        if (config.PredefinedAbilities != null)
        {
            _predefinedAbilities = new Dictionary<uint, List<(long, AbilityType)>>();
            foreach (var (frame, uses) in config.PredefinedAbilities) _predefinedAbilities[frame] = new List<(long, AbilityType)>(uses);
        }
    }

    /// <summary>Raised after every change of the state.</summary>
    public event Action? OnStateChanged;

    /// <summary>The object events of the battle as one stream, stamped with the frame.</summary>
    public event Action<BattleSimulationEvent>? OnEvent
    {
        add => _events.OnEvent += value;
        remove => _events.OnEvent -= value;
    }

    public BattleState State => _state;

    /// <summary>The remaining battle time.</summary>
    public TimeSpan LifeTime => _timeline.LifeTime;

    public IReadOnlyList<BattleObject> BattleObjects => _gameField.Items;
    IReadOnlyList<IBattleUnit> IBattleCore.BattleObjects => _gameField.Items;
    public uint CurrentFrame => _timeline.CurrentFrame;
    public BattleGameField GameField => _gameField;
    public BattleTimeline Timeline => _timeline;
    public BattleTeam? HostTeam => _hostTeam;
    public IReadOnlyList<BattleTeam> Teams => _teamOrder;
    public IBattleServiceLocator ServiceLocator => _battleServiceLocator;

    public IUltraFreeze? UltraFreeze
    {
        get
        {
            foreach (var component in _gameField.Components)
            {
                if (component is GameFieldComponents.UltraAttackFreezeComponent freeze) return freeze;
            }
            return null;
        }
    }

    private BattleCharacter CreateCharacter(CharacterModel model, BattleTeam team)
    {
        var character = new BattleCharacter(_battleServiceLocator, model) { Team = team, IsAutoMode = model.IsAutoMode };
        foreach (var (type, abilityModel) in model.Abilities)
        {
            character.AddAbility(type, new BattleAbility(character, abilityModel, _battleServiceLocator));
        }
        return character;
    }

    public void Run()
    {
        if (!_subscribed)
        {
            _timeline.OnFrameChanged += OnTimelineFrameChanged;
            _subscribed = true;
        }
        if (_state != BattleState.Running) ApplyState(BattleState.Running);
    }

    public void MoveNextFrame()
    {
        if (_state != BattleState.Running) return;
        _timeline.MoveNextFrame();
    }

    /// <summary>Schedules a use of that ability by that object for the next frame.</summary>
    public void InjectAbilityUse(long ownerId, AbilityType abilityType)
    {
        _predefinedAbilities ??= new Dictionary<uint, List<(long, AbilityType)>>();
        var frame = _timeline.CurrentFrame + 1;
        if (!_predefinedAbilities.TryGetValue(frame, out var list))
        {
            list = new List<(long, AbilityType)>();
            _predefinedAbilities[frame] = list;
        }
        list.Add((ownerId, abilityType));
    }

    /// <summary>Adds a character to the battle; null when the model is not a character or the team is unknown.</summary>
    public BattleObject? AddObject(ObjectModel? objModel, int teamId)
    {
        if (objModel is not CharacterModel model || !_teams.TryGetValue(teamId, out var team)) return null;
        var character = CreateCharacter(model, team);
        _gameField.Add(character);
        team.Add(character);
        _events.Watch(character);
        character.ApplyBattleState(_state);
        character.SetPause(_timeline.IsPaused);
        return character;
    }

    public void SetPause(bool value)
    {
        _timeline.SetPause(value);
        var items = _gameField.Items;
        for (var i = 0; i < items.Count; i++) items[i].SetPause(value);
    }

    public void SetObjectPause(BattleObject obj, bool value) => obj.SetPause(value);

    public void MoveObject(BattleCharacter character, System.Numerics.Vector3 position) => character.PriorityPosition = position;

    public void AttackObjects(BattleCharacter character, AbilityType abilityType, IReadOnlyList<BattleObject> targets) =>
        character.ForceApplyAbility(abilityType, targets);

    IBattleUnit? IBattleCore.AddObject(ObjectModel? model, int teamId) => AddObject(model, teamId);

    void IBattleCore.SetObjectPause(IBattleUnit unit, bool paused)
    {
        if (unit is BattleObject obj) SetObjectPause(obj, paused);
    }

    void IBattleCore.MoveObject(IBattleFighter character, System.Numerics.Vector3 position)
    {
        if (character is BattleCharacter own) MoveObject(own, position);
    }

    void IBattleCore.AttackObjects(IBattleFighter character, AbilityType abilityType, IReadOnlyList<IBattleUnit> targets)
    {
        if (character is BattleCharacter own) AttackObjects(own, abilityType, targets.OfType<BattleObject>().ToList());
    }

    public BattleObject? FindObject(Predicate<BattleObject> predicate) => _gameField.Find(predicate);

    public List<BattleObject> FindAll(Predicate<BattleObject> predicate) => _gameField.FindAll(predicate);

    private void OnTimelineFrameChanged()
    {
        _turnQueueService.Wipe();
        _gameField.Update(_timeline.FrameTime);
        CheckPredefinedAbilities();
        _gameField.LateUpdate(_timeline.FrameTime);
        _turnQueueService.CheckTurns();
        CheckBattleFinished();
    }

    private void CheckPredefinedAbilities()
    {
        if (_predefinedAbilities == null || !_predefinedAbilities.TryGetValue(_timeline.CurrentFrame, out var list)) return;
        for (var i = 0; i < list.Count; i++)
        {
            var (ownerId, type) = list[i];
            var items = _gameField.Items;
            for (var j = 0; j < items.Count; j++)
            {
                if (items[j].Id != ownerId) continue;
                if (items[j] is BattleCharacter character) character.InjectAbilityUse(type);
                break;
            }
        }
    }

    private void CheckBattleFinished()
    {
        var newState = _state;
        BattleTeam? dead = null;
        for (var i = 0; i < _teamOrder.Count; i++)
        {
            if (_teamOrder[i].IsDead)
            {
                dead = _teamOrder[i];
                break;
            }
        }
        if (dead != null) newState = ReferenceEquals(dead, _hostTeam) ? BattleState.HostLose : BattleState.HostWin;
        else if (_timeline.LifeTime <= TimeSpan.Zero) newState = BattleState.TimeIsUp;
        if (newState == _state) return;
        _state = newState;
        _gameField.ApplyBattleState(newState);
        _timeline.OnFrameChanged -= OnTimelineFrameChanged;
        _subscribed = false;
        OnStateChanged?.Invoke();
    }

    private void ApplyState(BattleState state)
    {
        _state = state;
        _gameField.ApplyBattleState(state);
        OnStateChanged?.Invoke();
    }

    private void SetState(BattleState state)
    {
        _state = state;
        OnStateChanged?.Invoke();
    }
}
