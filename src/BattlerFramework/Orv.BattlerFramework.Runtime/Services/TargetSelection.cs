/*
 * Picks which battle objects an ability may aim at. The filter decides who qualifies by side,
 * distance and cone, the sorter ranks lists, and the selector combines both rules for a
 * TargetSelectorModel. The selector does not call the list-building methods: it scans the field's
 * items once and keeps the best candidate so far, with tie rules that match what filtering,
 * sorting and taking the first would give. Random choices draw from the battle's seeded generator,
 * so the number and order of draws are part of the result and must not change by accident.
 */
using System.Numerics;
using Orv.BattlerFramework.InputModels.Ability;
using Orv.BattlerFramework.InputModels.Enums;

namespace Orv.BattlerFramework.Services;

/// <summary>Narrows objects by side, range and view cone.</summary>
public sealed class ObjectFilter : IBattleService
{
    private readonly BattleGameField _battleField;
    private readonly Randomizer _random;

    public ObjectFilter(BattleGameField battleField, Randomizer random)
    {
        _battleField = battleField;
        _random = random;
    }

    /// <summary>
    /// Lets TargetSelectorService scan the field's items directly instead of going through the
    /// list-building filters.
    /// </summary>
    internal BattleGameField Field => _battleField;

    /// <summary>
    /// The limit is inclusive and the source is not skipped, so it appears in its own result at
    /// distance 0 if the list holds it. Without a list the whole field is searched; the order of
    /// the input is kept.
    /// </summary>
    public List<BattleObject> ByRange(BattleObject source, float range, IReadOnlyList<BattleObject>? list = null)
    {
        list ??= _battleField.Items;
        var result = new List<BattleObject>();
        for (var i = 0; i < list.Count; i++)
        {
            if (Vector3.Distance(source.Position, list[i].Position) <= range) result.Add(list[i]);
        }
        return result;
    }

    public List<BattleObject> ByTargetFilter(BattleObject source, AbilityTargetFilterType filterType, IReadOnlyList<BattleObject>? list = null)
    {
        list ??= _battleField.Items;
        var result = new List<BattleObject>();
        for (var i = 0; i < list.Count; i++)
        {
            if (Passes(source, filterType, list[i])) result.Add(list[i]);
        }
        // Passes compares by reference, so more than one match means the list held the source
        // repeatedly; one entry is enough.
        if (filterType == AbilityTargetFilterType.Self && result.Count > 1) result.RemoveRange(1, result.Count - 1);
        return result;
    }

    /// <summary>Whether one candidate passes the filter for that source.</summary>
    public static bool Passes(BattleObject source, AbilityTargetFilterType filterType, BattleObject candidate)
    {
        switch (filterType)
        {
            // Self does not look at the state, so a dead source still passes, unlike in the two
            // live filters.
            case AbilityTargetFilterType.Self:
                return ReferenceEquals(source, candidate);
            case AbilityTargetFilterType.LiveTeammates:
                // Teams are compared by reference, and both objects must be characters. The source
                // is not excluded, so a living character counts among its own live teammates.
                return source is BattleCharacter me && candidate is BattleCharacter other && other.State != BattleObjectState.Dead && ReferenceEquals(other.Team, me.Team);
            case AbilityTargetFilterType.LiveEnemies:
                return source is BattleCharacter self && candidate is BattleCharacter enemy && enemy.State != BattleObjectState.Dead && !ReferenceEquals(enemy.Team, self.Team);
            default:
                // Any other filter type matches nothing, which leaves the selector without a
                // target.
                return false;
        }
    }

    public List<BattleObject> ByAngle(BattleObject source, BattleObject target, float angle, IReadOnlyList<BattleObject>? list = null)
    {
        list ??= _battleField.Items;
        var result = new List<BattleObject>();
        for (var i = 0; i < list.Count; i++)
        {
            if (InCone(source.Position, target.Position, angle, list[i].Position)) result.Add(list[i]);
        }
        return result;
    }

    /// <summary>
    /// The cone has its tip at source and its axis through target. If either target or candidate
    /// stands exactly on source there is no direction to compare, so the answer is false whatever
    /// the angle.
    /// </summary>
    internal static bool InCone(Vector3 source, Vector3 target, float angle, Vector3 candidate)
    {
        var toTarget = target - source;
        var toCandidate = candidate - source;
        if (toTarget == Vector3.Zero || toCandidate == Vector3.Zero) return false;
        return IsInFieldOfView(source, Vector3.Normalize(toTarget), candidate, angle);
    }

    /// <summary>
    /// The angle is the full opening in degrees and forward must have length 1, since the dot
    /// product is read as a cosine. An angle of 90 gives a limit of cos 45°, about 0.707: a
    /// candidate 30° off the axis scores 0.866 and passes, one 60° off scores 0.5 and fails.
    /// </summary>
    public static bool IsInFieldOfView(Vector3 sourcePosition, Vector3 forward, Vector3 otherPosition, float angle)
    {
        var direction = otherPosition - sourcePosition;
        if (direction == Vector3.Zero) return false;
        direction = Vector3.Normalize(direction);
        return MathF.Cos(angle * 0.5f * 0.0174532924f) <= Vector3.Dot(forward, direction);
    }
}

/// <summary>Orders candidates by distance, health or chance.</summary>
public sealed class ObjectSorter : IBattleService
{
    /// <summary>The health an object without an HP stat ranks at.</summary>
    public const float NoHealth = float.MaxValue;

    private readonly BattleGameField _battleField;
    private readonly Randomizer _random;

    public ObjectSorter(BattleGameField battleField, Randomizer random)
    {
        _battleField = battleField;
        _random = random;
    }

    /// <summary>
    /// Shared with TargetSelectorService so that its random picks advance the same seeded sequence
    /// as ByRandom.
    /// </summary>
    internal Randomizer Random => _random;

    /// <summary>
    /// The result differs by sort type: Random returns at most one object, and an unlisted type
    /// returns the given list itself, or the field's own items, not a copy. Treat the result as
    /// read-only.
    /// </summary>
    public IReadOnlyList<BattleObject> ByTargetSort(BattleObject source, AbilityTargetSortType sortType, IReadOnlyList<BattleObject>? list = null)
    {
        list ??= _battleField.Items;
        switch (sortType)
        {
            case AbilityTargetSortType.Closest: return ByDistance(source, list);
            case AbilityTargetSortType.Farthest:
            {
                var sorted = ByDistance(source, list);
                // Reversing also turns ties round, so of two equally distant objects the later in
                // the list comes first. BestInRange relies on this rule.
                sorted.Reverse();
                return sorted;
            }
            case AbilityTargetSortType.MinHealth: return ByHealth(list);
            case AbilityTargetSortType.MaxHealth:
            {
                var sorted = ByHealth(list);
                sorted.Reverse();
                return sorted;
            }
            case AbilityTargetSortType.Random: return ByRandom(1, list);
            default: return list;
        }
    }

    public List<BattleObject> ByDistance(BattleObject source, IReadOnlyList<BattleObject>? list = null)
    {
        list ??= _battleField.Items;
        return StableOrder(list, o => Vector3.Distance(source.Position, o.Position));
    }

    public List<BattleObject> ByHealth(IReadOnlyList<BattleObject>? list = null)
    {
        list ??= _battleField.Items;
        return StableOrder(list, Health);
    }

    /// <summary>
    /// Without an HP stat an object ranks last for MinHealth and, after the reversal, first for
    /// MaxHealth.
    /// </summary>
    internal static float Health(BattleObject obj) => obj.TryGetCurrentStat(CharacterStatType.HP, out var hp) ? hp : NoHealth;

    /// <summary>
    /// Each object gets one drawn key and the list is sorted by it; count must not be negative.
    /// Surplus entries are dropped from the front, so the highest keys survive: with keys 5, 9, 2
    /// and count 1, the second object remains. If count exceeds the list, repeats are drawn from
    /// the result as it grows, one draw each. An empty list stays empty.
    /// </summary>
    public List<BattleObject> ByRandom(int count, IReadOnlyList<BattleObject>? list = null)
    {
        list ??= _battleField.Items;
        var keyed = new List<(int Key, int Index, BattleObject Obj)>(list.Count);
        for (var i = 0; i < list.Count; i++) keyed.Add((_random.Next(), i, list[i]));
        keyed.Sort((a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Index.CompareTo(b.Index));
        var result = new List<BattleObject>(keyed.Count);
        foreach (var entry in keyed) result.Add(entry.Obj);
        while (result.Count > count) result.RemoveAt(0);
        while (result.Count < count && result.Count > 0) result.Add(result[_random.Next(result.Count)]);
        return result;
    }

    /// <summary>
    /// List.Sort does not keep the order of equal elements, so the original index breaks ties. The
    /// key is computed once per object, before sorting.
    /// </summary>
    private static List<BattleObject> StableOrder(IReadOnlyList<BattleObject> list, Func<BattleObject, float> key)
    {
        var keyed = new List<(float Key, int Index, BattleObject Obj)>(list.Count);
        for (var i = 0; i < list.Count; i++) keyed.Add((key(list[i]), i, list[i]));
        keyed.Sort((a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Index.CompareTo(b.Index));
        var result = new List<BattleObject>(keyed.Count);
        foreach (var entry in keyed) result.Add(entry.Obj);
        return result;
    }
}

/// <summary>
/// Chooses the targets of an ability from its selector. The per-frame questions (current target,
/// reachability) scan the field once without building lists.
/// </summary>
public sealed class TargetSelectorService : IBattleService
{
    private readonly ObjectFilter _filter;
    private readonly ObjectSorter _sorter;

    public TargetSelectorService(ObjectFilter filter, ObjectSorter sorter)
    {
        _filter = filter;
        _sorter = sorter;
    }

    /// <summary>
    /// The range is inclusive, and only distance counts here; side and state are not checked again.
    /// </summary>
    public bool IsTargetReachable(BattleObject source, BattleObject? target, TargetSelectorModel model) =>
        target != null && Vector3.Distance(source.Position, target.Position) <= model.Range;

    /// <summary>The first candidate within range in the selector's order, Random counting as Closest; draws nothing.</summary>
    public BattleObject? GetNonRandomAvailableTarget(BattleObject source, TargetSelectorModel model)
    {
        var sort = model.SortType == AbilityTargetSortType.Random ? AbilityTargetSortType.Closest : model.SortType;
        return BestInRange(source, model, sort);
    }

    /// <summary>The same with the selector's own order, so a Random order draws one value per candidate.</summary>
    public BattleObject? GetHonestAvailableTarget(BattleObject source, TargetSelectorModel model)
    {
        // Other orders need no draw, so they leave the random sequence untouched.
        if (model.SortType != AbilityTargetSortType.Random) return BestInRange(source, model, model.SortType);
        var items = _filter.Field.Items;
        BattleObject? best = null;
        var bestKey = int.MinValue;
        for (var i = 0; i < items.Count; i++)
        {
            var candidate = items[i];
            if (!ObjectFilter.Passes(source, model.FilterType, candidate)) continue;
            if (Vector3.Distance(source.Position, candidate.Position) > model.Range) continue;
            // Draw only after both tests have passed. A draw for a rejected candidate would shift
            // every later result of the seeded generator.
            var key = _sorter.Random.Next();
            // The highest key wins and a tie goes to the later candidate, as in ByRandom with a
            // count of 1.
            if (best == null || key >= bestKey)
            {
                best = candidate;
                bestKey = key;
            }
        }
        return best;
    }

    /// <summary>The closest candidate by the filter at any distance.</summary>
    public BattleObject? GetPossibleTarget(BattleObject source, TargetSelectorModel model)
    {
        var items = _filter.Field.Items;
        BattleObject? best = null;
        var bestDistance = 0f;
        for (var i = 0; i < items.Count; i++)
        {
            var candidate = items[i];
            if (!ObjectFilter.Passes(source, model.FilterType, candidate)) continue;
            var distance = Vector3.Distance(source.Position, candidate.Position);
            if (best == null || distance < bestDistance)
            {
                best = candidate;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>The best target within range, else the closest candidate anywhere.</summary>
    public BattleObject? GetCurrentTarget(BattleObject source, TargetSelectorModel model) =>
        GetNonRandomAvailableTarget(source, model) ?? GetPossibleTarget(source, model);

    /// <summary>Null without an additional source; else the candidates around it inside the cone, main target excluded.</summary>
    public List<BattleObject>? GetAdditionalTargets(BattleObject source, BattleObject mainTarget, TargetSelectorModel model)
    {
        if (model.AdditionalSourceType == AbilityTargetSourceType.None) return null;
        var result = new List<BattleObject>();
        FillAdditionalTargets(source, mainTarget, model, result);
        return result;
    }

    /// <summary>
    /// Clears the caller's list before anything else, so it can be reused between calls and ends up
    /// empty when there is no additional source. Matches are added in field order; the selector's
    /// sort type plays no part.
    /// </summary>
    internal void FillAdditionalTargets(BattleObject source, BattleObject mainTarget, TargetSelectorModel model, List<BattleObject> result)
    {
        result.Clear();
        if (model.AdditionalSourceType == AbilityTargetSourceType.None) return;
        // Only the radius is measured from this centre. The cone below starts at the source in
        // either case, so with the main target as centre a candidate must be near that target and
        // also within the source's view of it.
        var centre = model.AdditionalSourceType == AbilityTargetSourceType.Self ? source.Position : mainTarget.Position;
        var items = _filter.Field.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var candidate = items[i];
            if (ReferenceEquals(candidate, mainTarget)) continue;
            if (!ObjectFilter.Passes(source, model.FilterType, candidate)) continue;
            if (Vector3.Distance(centre, candidate.Position) > model.AdditionalRadius) continue;
            // If the source is itself the main target, or stands exactly on it, the cone has no
            // axis and no candidate is added.
            if (!ObjectFilter.InCone(source.Position, mainTarget.Position, model.AdditionalConeAngle, candidate.Position)) continue;
            result.Add(candidate);
        }
    }

    /// <summary>
    /// Matches the head of the sorted list without sorting. With candidates A, B, C at distances 3,
    /// 5, 5, Closest gives A and Farthest gives C. A sort type without a key keeps the first
    /// candidate in field order.
    /// </summary>
    private BattleObject? BestInRange(BattleObject source, TargetSelectorModel model, AbilityTargetSortType sort)
    {
        var items = _filter.Field.Items;
        BattleObject? best = null;
        var bestKey = 0f;
        for (var i = 0; i < items.Count; i++)
        {
            var candidate = items[i];
            if (!ObjectFilter.Passes(source, model.FilterType, candidate)) continue;
            var distance = Vector3.Distance(source.Position, candidate.Position);
            if (distance > model.Range) continue;
            if (best == null)
            {
                best = candidate;
                bestKey = Key(sort, distance, candidate);
                continue;
            }
            var key = Key(sort, distance, candidate);
            var better = sort switch
            {
                AbilityTargetSortType.Closest or AbilityTargetSortType.MinHealth => key < bestKey,
                // A reversed stable order puts the later of equal candidates first.
                AbilityTargetSortType.Farthest or AbilityTargetSortType.MaxHealth => key >= bestKey,
                _ => false,
            };
            if (better)
            {
                best = candidate;
                bestKey = key;
            }
        }
        return best;
    }

    private static float Key(AbilityTargetSortType sort, float distance, BattleObject candidate) => sort switch
    {
        AbilityTargetSortType.Closest or AbilityTargetSortType.Farthest => distance,
        AbilityTargetSortType.MinHealth or AbilityTargetSortType.MaxHealth => ObjectSorter.Health(candidate),
        _ => 0f,
    };
}
