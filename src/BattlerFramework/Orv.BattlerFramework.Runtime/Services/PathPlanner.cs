/*
 * Works out where a character would stand after one walking step, without moving it. The public
 * entry points get a step length, collect the positions of the living objects in the way and apply
 * one shared rule: keep the straight step if it is safe, otherwise sidestep the obstacle nearest
 * to it. Planning ends after that single step, so a longer walk needs a new call from each new
 * position. GetNextPosition reuses one obstacle list per instance, so two such calls must not
 * overlap on the same planner.
 */
using System.Numerics;
using Orv.BattlerFramework.InputModels.Enums;

namespace Orv.BattlerFramework.Services;

/// <summary>
/// One-step local planner: steps straight at the goal, or sideways (on the side nearer the goal) when the
/// straight step would come closer than <see cref="SafeDistance"/> to another living object.
/// </summary>
public sealed class PathPlanner : IBattleService
{
    public const float WalkSpeed = 7f;
    public const float SafeDistance = 2f;
    public const float GoalThreshold = 0.1f;

    private readonly BattleGameField _battleField;
    private readonly List<Vector3> _obstacles = new();

    public PathPlanner(BattleGameField battleField) => _battleField = battleField;

    /// <summary>
    /// The step length is stepTime times WalkSpeed, so a stepTime of 0.1 gives a step of 0.7. The
    /// target is left out of the obstacles; otherwise its own safe distance would turn the
    /// character aside on arrival.
    /// </summary>
    public Vector3 GetNextPosition(BattleCharacter character, BattleObject target, float stepTime) =>
        Step(character.Position, target.Position, stepTime * WalkSpeed, character, target) ?? character.Position;

    public Vector3 GetNextPosition(BattleCharacter character, Vector3 point, float stepTime) =>
        Step(character.Position, point, stepTime * WalkSpeed, character, null) ?? character.Position;

    public List<Vector3>? FindPath(BattleObject source, BattleObject target, float stepLength) =>
        FindPath(source.Position, target.Position, stepLength, Obstacles(source, target));

    public List<Vector3>? FindPath(BattleObject source, Vector3 point, float stepLength) =>
        FindPath(source.Position, point, stepLength, Obstacles(source, null));

    /// <summary>
    /// The path holds start alone when the goal is within GoalThreshold, otherwise start and one
    /// next point; it does not run on to the target.
    /// </summary>
    public static List<Vector3>? FindPath(Vector3 start, Vector3 target, float stepLength, IReadOnlyList<Vector3> obstacles)
    {
        var path = new List<Vector3> { start };
        if (Vector3.Distance(start, target) <= GoalThreshold) return path;
        var next = NextPoint(start, target, stepLength, obstacles);
        if (next == null) return null;
        path.Add(next.Value);
        return path;
    }

    /// <summary>
    /// A distance of exactly SafeDistance still counts as safe, and so does any position when the
    /// list is empty.
    /// </summary>
    public static bool IsSafe(Vector3 position, IReadOnlyList<Vector3> obstacles)
    {
        for (var i = 0; i < obstacles.Count; i++)
        {
            if (Vector3.Distance(position, obstacles[i]) < SafeDistance) return false;
        }
        return true;
    }

    /// <summary>
    /// Null only for an empty list; of equally near obstacles the earlier one wins.
    /// </summary>
    public static Vector3? FindNearestObstacle(Vector3 position, IReadOnlyList<Vector3> obstacles)
    {
        Vector3? nearest = null;
        var best = 0f;
        for (var i = 0; i < obstacles.Count; i++)
        {
            var distance = Vector3.Distance(position, obstacles[i]);
            if (nearest == null || distance < best)
            {
                nearest = obstacles[i];
                best = distance;
            }
        }
        return nearest;
    }

    private List<Vector3> Obstacles(BattleObject source, BattleObject? target)
    {
        var result = new List<Vector3>();
        var items = _battleField.Items;
        for (var i = 0; i < items.Count; i++)
        {
            if (IsObstacle(items[i], source, target)) result.Add(items[i].Position);
        }
        return result;
    }

    private static bool IsObstacle(BattleObject obj, BattleObject source, BattleObject? target) =>
        !ReferenceEquals(obj, source) && !ReferenceEquals(obj, target) && obj.State != BattleObjectState.Dead;

    /// <summary>The next point; the obstacles go into a list kept for the purpose, so a step builds no new lists.</summary>
    private Vector3? Step(Vector3 start, Vector3 target, float stepLength, BattleObject source, BattleObject? goal)
    {
        if (Vector3.Distance(start, target) <= GoalThreshold) return start;
        _obstacles.Clear();
        var items = _battleField.Items;
        for (var i = 0; i < items.Count; i++)
        {
            if (IsObstacle(items[i], source, goal)) _obstacles.Add(items[i].Position);
        }
        return NextPoint(start, target, stepLength, _obstacles);
    }

    private static Vector3? NextPoint(Vector3 start, Vector3 target, float stepLength, IReadOnlyList<Vector3> obstacles)
    {
        var candidate = start + Direction(start, target) * stepLength;
        if (IsSafe(candidate, obstacles)) return candidate;
        var nearest = FindNearestObstacle(candidate, obstacles);
        // The null case needs an empty list, and IsSafe has already accepted the candidate then.
        return nearest == null ? null : Sideways(start, target, stepLength, nearest.Value);
    }

    /// <summary>
    /// The points must differ, because normalizing a zero vector gives NaN. Step and FindPath
    /// ensure this by returning early within GoalThreshold.
    /// </summary>
    private static Vector3 Direction(Vector3 from, Vector3 to) => Vector3.Normalize(to - from);

    private static Vector3 Sideways(Vector3 start, Vector3 target, float stepLength, Vector3 obstacle)
    {
        var away = start - obstacle;
        away.Y = 0;
        // Standing right on the obstacle's ground position: step away along the line to the goal's side.
        if (away.LengthSquared() == 0)
        {
            away = start - target;
            away.Y = 0;
            // Start, obstacle and goal share one ground position here, so any fixed direction will
            // do; UnitX makes the step go towards negative Z.
            if (away.LengthSquared() == 0) away = Vector3.UnitX;
        }
        var n = Vector3.Normalize(away);
        // The two candidates lie at right angles to the obstacle's direction, at the height of
        // start. With start (0,0,0), obstacle (1.5,0,0), goal (10,0,1) and length 0.5, n is
        // (-1,0,0), first is (0,0,0.5) and second (0,0,-0.5); first is nearer the goal and is
        // returned. A tie also gives first.
        var first = start + new Vector3(n.Z, 0, -n.X) * stepLength;
        var second = start + new Vector3(-n.Z, 0, n.X) * stepLength;
        return Vector3.Distance(second, target) < Vector3.Distance(first, target) ? second : first;
    }
}
