using Orv.Core.Abstractions;
using Orv.Engine;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Runtime.Resistances;

/// <summary>One entry of a resistance list: the percent of one part of a hit that is blocked.</summary>
public sealed record ResistanceItem(float ResistancePercent, DamageType DamageType);

/// <summary>
/// The one rule of resistances, shared by <see cref="Resistance"/> and the mobs' resistance step: a resistance of p percent
/// lets 1 − p / 100 of that part of the hit through; a part without a resistance passes whole (0 percent blocked).
/// The hit points always scale, the impact and the stun only when the hit carries them.
/// </summary>
public static class ResistanceRule
{
    public static float Influence(float percent) => 1f - percent / 100f;

    public static Damage Apply(Damage damage, float damageInfluence, float stunInfluence, float impactInfluence)
    {
        damage.HitPoints *= damageInfluence;
        if (damage.EnableImpact) damage.Impact *= impactInfluence;
        if (damage.EnableStun) damage.Stun *= stunInfluence;
        return damage;
    }
}

/// <summary>
/// Scales the hits of its character (<see cref="Player.Health"/> asks it). The list set on the object is turned into a
/// map when the object wakes (or when a list is set on a live object); a type listed twice is reported with the
/// object's name and its first entry kept.
/// </summary>
public class Resistance : Component
{
    private readonly List<ResistanceItem> _resistances = new();
    private Dictionary<DamageType, float>? _resistancesMap;
    private bool _awake;

    /// <summary>The list set on the object.</summary>
    public IReadOnlyList<ResistanceItem> Resistances => _resistances;

    /// <summary>Sets the list; on a live object the map is built (and checked) at once.</summary>
    public void SetResistances(IEnumerable<ResistanceItem> items)
    {
        _resistances.Clear();
        _resistances.AddRange(items);
        _resistancesMap = null;
        if (_awake) ValidateMap();
    }

    protected override void Awake()
    {
        _awake = true;
        ValidateMap();
    }

    /// <summary>Replaces the map.</summary>
    public void Construct(IReadOnlyDictionary<DamageType, float> map) => _resistancesMap = new Dictionary<DamageType, float>(map);

    public void SetResistance(DamageType type, float percent)
    {
        ValidateMap();
        _resistancesMap![type] = percent;
    }

    /// <summary>The percent blocked; 0 for a type without an entry.</summary>
    public float GetResistance(DamageType type)
    {
        ValidateMap();
        return _resistancesMap!.TryGetValue(type, out var percent) ? percent : 0f;
    }

    /// <summary>The share of that part of a hit let through: 1 for a type without an entry.</summary>
    public float GetResistanceInfluence(DamageType type) => ResistanceRule.Influence(GetResistance(type));

    public Damage ModifyDamage(Damage damage) =>
        ResistanceRule.Apply(damage, GetResistanceInfluence(DamageType.Damage), GetResistanceInfluence(DamageType.Stun), GetResistanceInfluence(DamageType.Impact));

    /// <summary>Builds the map from the list when it is missing.</summary>
    public void ValidateMap()
    {
        if (_resistancesMap != null) return;
        _resistancesMap = new Dictionary<DamageType, float>();
        foreach (var item in _resistances)
        {
            if (_resistancesMap.TryAdd(item.DamageType, item.ResistancePercent)) continue;
            Debugger.LogError(
                $"Resistance of '{Name}': damage type {item.DamageType} is listed more than once; the first entry ({_resistancesMap[item.DamageType]}%) is kept",
                SceneObject);
        }
    }
}
