using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Orv.Combat.Mob.Logic;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.Physics;

namespace Orv.Core.Runtime.Enemies;

/// <summary>
/// The street scene's targets by team, agro pairs and black list (see <see cref="ITargetingSceneCache"/>). A team's set
/// is visited in insertion order, except that a member added after a removal takes the place of the last one removed;
/// the nearest-target search relies on that order for ties. Members register and unregister themselves: a dead member
/// stays and is only passed over.
/// </summary>
public sealed class TargetingSceneCache : ITargetingSceneCache
{
    private readonly Dictionary<CombatTeam, HashSet<IDamageable>> _damageables = new()
    {
        [CombatTeam.Enemies] = NewSet(),
        [CombatTeam.Allies] = NewSet(),
    };

    private readonly Dictionary<IAttackable, IDamageable> _agroPairs = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<IDamageable> _combatBlackList = NewSet();
    private readonly List<IAttackable> _toRemoveCache = new();
    private readonly PhysicsWorld? _physics;

    /// <summary>A cache whose wall test casts in <paramref name="world"/>'s physics.</summary>
    public TargetingSceneCache(World world) => _physics = PhysicsWorld.Of(world);

    /// <summary>A cache without physics: searches that check walls find no walls.</summary>
    public TargetingSceneCache()
    {
    }

    public IReadOnlyCollection<IDamageable> Enemies => _damageables[CombatTeam.Enemies];

    public IReadOnlyDictionary<IAttackable, IDamageable> AgroPairs => _agroPairs;

    public void TryAddToDamageableList(IDamageable damageable, CombatTeam teamId)
    {
        if (!_damageables.TryGetValue(teamId, out var set)) _damageables[teamId] = set = NewSet();
        set.Add(damageable);
    }

    public void RemoveFromDamageableList(IDamageable damageable)
    {
        foreach (var set in _damageables.Values) set.Remove(damageable);
        BreakPairsOf(damageable);
    }

    public IDamageable? FindNearestEnemy(Vector3 position, float range) => FindNearest(position, range, CombatTeam.Enemies, false);

    public IDamageable? FindNearest(Vector3 position, float range, CombatTeam team, bool checkWalls)
    {
        if (!_damageables.TryGetValue(team, out var set)) return null;
        var rangeSquared = range * range;
        var best = rangeSquared;
        IDamageable? found = null;
        foreach (var member in set)
        {
            if (member == null || member.IsDead || _combatBlackList.Contains(member)) continue;
            var point = member.TargetPoint;
            if (point == null) continue;
            var t = point.Position;
            var dx = position.X - t.X;
            var dz = position.Z - t.Z;
            var distance = dx * dx + dz * dz;
            if (distance > rangeSquared || distance > best) continue;
            if (checkWalls && _physics != null && MobUtils.HasWallsBetween(_physics, position, new Vector3(t.X, position.Y, t.Z))) continue;
            found = member;
            best = distance;
        }
        return found;
    }

    public void RegisterAgro(IAttackable attacker, IDamageable target) => _agroPairs[attacker] = target;

    public void ClearAgro(IAttackable attacker) => _agroPairs.Remove(attacker);

    public bool TryGetAgroTarget(IAttackable attacker, [NotNullWhen(true)] out IDamageable? target) => _agroPairs.TryGetValue(attacker, out target);

    public void RemoveFromBlackList(IDamageable damageable) => _combatBlackList.Remove(damageable);

    public void AddToBlackList(IDamageable damageable)
    {
        _combatBlackList.Add(damageable);
        BreakPairsOf(damageable);
    }

    public bool IsInBlackList(IDamageable damageable) => _combatBlackList.Contains(damageable);

    private void BreakPairsOf(IDamageable target)
    {
        _toRemoveCache.Clear();
        foreach (var pair in _agroPairs)
        {
            if (ReferenceEquals(pair.Value, target)) _toRemoveCache.Add(pair.Key);
        }
        foreach (var attacker in _toRemoveCache) ClearAgro(attacker);
        _toRemoveCache.Clear();
    }

    private static HashSet<IDamageable> NewSet() => new(ReferenceEqualityComparer.Instance);
}

/// <summary>Whether the player is in combat: it has a target, or some attacker of the scene has one.</summary>
public sealed class CombatAgroChecker : ICombatAgroChecker
{
    private readonly IPlayer _player;
    private readonly ITargetingSceneCache _cache;

    public CombatAgroChecker(IPlayer player, ITargetingSceneCache cache)
    {
        _player = player;
        _cache = cache;
    }

    public bool CheckInCombat() => _player.CurrentTarget != null || _cache.AgroPairs.Count > 0;

    public bool CheckOutOfCombat() => !CheckInCombat();
}
