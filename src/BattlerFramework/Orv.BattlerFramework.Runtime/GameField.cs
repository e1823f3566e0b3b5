using Orv.BattlerFramework.GameFieldComponents;
using Orv.BattlerFramework.InputModels;
using Orv.BattlerFramework.InputModels.Enums;

namespace Orv.BattlerFramework;

/// <summary>
/// All objects of one battle, in order of addition (which decides every "first match"), and the field
/// components. Components always run before the objects; inactive (frozen) objects are not updated.
/// </summary>
public sealed class BattleGameField
{
    private readonly List<BattleObject> _objects = new();
    private readonly List<GameFieldComponent> _components = new();

    public BattleGameField()
    {
        _components.Add(new UltraAttackFreezeComponent(this));
    }

    public IReadOnlyList<BattleObject> Items => _objects;
    public IEnumerable<GameFieldComponent> Components => _components;

    public void Add(BattleObject obj)
    {
        if (_objects.Contains(obj)) return;
        for (var i = 0; i < _components.Count; i++) _components[i].Add(obj);
        _objects.Add(obj);
    }

    public void Remove(BattleObject obj)
    {
        if (!_objects.Contains(obj)) return;
        for (var i = 0; i < _components.Count; i++) _components[i].Remove(obj);
        _objects.Remove(obj);
    }

    public BattleObject? Find(Predicate<BattleObject> predicate)
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            if (predicate(_objects[i])) return _objects[i];
        }
        return null;
    }

    public List<BattleObject> FindAll(Predicate<BattleObject> predicate) => _objects.FindAll(predicate);

    public bool All(Predicate<BattleObject> predicate) => _objects.TrueForAll(predicate);

    public void Update(TimeSpan frameTime)
    {
        for (var i = 0; i < _components.Count; i++) _components[i].Update(frameTime);
        for (var i = 0; i < _objects.Count; i++)
        {
            if (_objects[i].IsActive) _objects[i].Update(frameTime);
        }
    }

    public void LateUpdate(TimeSpan frameTime)
    {
        for (var i = 0; i < _components.Count; i++) _components[i].LateUpdate(frameTime);
        for (var i = 0; i < _objects.Count; i++)
        {
            if (_objects[i].IsActive) _objects[i].LateUpdate(frameTime);
        }
    }

    public void ApplyBattleState(BattleState state)
    {
        for (var i = 0; i < _components.Count; i++) _components[i].ApplyBattleState(state);
        for (var i = 0; i < _objects.Count; i++)
        {
            if (_objects[i].IsActive) _objects[i].ApplyBattleState(state);
        }
    }
}

/// <summary>The characters of one side, its opponents, and whether it is wiped out.</summary>
public sealed class BattleTeam : IBattleSide
{
    private readonly List<BattleObject> _objects = new();
    private readonly List<BattleTeam> _oppositeTeams = new();

    public BattleTeam(TeamConfigModel config, bool isHostTeam)
    {
        Id = config.Id;
        IsHostTeam = isHostTeam;
    }

    public int Id { get; }
    public bool IsHostTeam { get; }
    public IReadOnlyList<BattleTeam> OppositeTeams => _oppositeTeams;
    public IReadOnlyList<BattleObject> Items => _objects;
    IReadOnlyList<IBattleUnit> IBattleSide.Members => _objects;

    public void Add(BattleObject obj)
    {
        if (!_objects.Contains(obj)) _objects.Add(obj);
    }

    public void Remove(BattleObject obj) => _objects.Remove(obj);

    public int IndexOf(BattleObject obj) => _objects.IndexOf(obj);

    public void AddOppositeTeam(BattleTeam team) => _oppositeTeams.Add(team);

    /// <summary>True when every member is Dead; true for a team without members.</summary>
    public bool IsDead
    {
        get
        {
            for (var i = 0; i < _objects.Count; i++)
            {
                if (_objects[i].State != BattleObjectState.Dead) return false;
            }
            return true;
        }
    }
}
