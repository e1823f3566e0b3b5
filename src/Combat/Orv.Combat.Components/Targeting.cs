using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Orv.Core.Abstractions;

/// <summary>
/// The street scene's registry of targets by team, the agro pairs (attacker to target) and the black list of
/// damageables nobody may target. One per street-mission scene.
/// </summary>
public interface ITargetingSceneCache
{
    /// <summary>The live set of the <see cref="CombatTeam.Enemies"/> team.</summary>
    IReadOnlyCollection<IDamageable> Enemies { get; }

    /// <summary>Adds the damageable to its team's set (once; the same object may stand in several teams).</summary>
    void TryAddToDamageableList(IDamageable damageable, CombatTeam teamId);

    /// <summary>Removes the damageable from every team and breaks the agro pairs whose target it is.</summary>
    void RemoveFromDamageableList(IDamageable damageable);

    /// <summary>
    /// The nearest live, not black-listed member of <paramref name="team"/> within <paramref name="range"/> on the ground
    /// plane; with <paramref name="checkWalls"/> members behind a wall are passed over. Of two at the same distance the one
    /// visited later wins.
    /// </summary>
    IDamageable? FindNearest(Vector3 position, float range, CombatTeam team, bool checkWalls);

    /// <summary>Records the attacker's target, replacing its previous one.</summary>
    void RegisterAgro(IAttackable attacker, IDamageable target);

    void ClearAgro(IAttackable attacker);

    bool TryGetAgroTarget(IAttackable attacker, [NotNullWhen(true)] out IDamageable? target);

    /// <summary>The live map of attacker to target.</summary>
    IReadOnlyDictionary<IAttackable, IDamageable> AgroPairs { get; }

    void RemoveFromBlackList(IDamageable damageable);

    /// <summary>Keeps the damageable out of every search and breaks the agro pairs whose target it is; it stays in its team.</summary>
    void AddToBlackList(IDamageable damageable);

    bool IsInBlackList(IDamageable damageable);
}

/// <summary>Whether the player is in combat; the scenario graph's combat-state condition reads it.</summary>
public interface ICombatAgroChecker
{
    /// <summary>The player has a target, or some attacker has one.</summary>
    bool CheckInCombat();

    bool CheckOutOfCombat() => !CheckInCombat();
}
